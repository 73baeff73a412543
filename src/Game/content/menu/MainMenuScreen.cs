/*
 * Builds the main menu's panel in two groups, the buttons and the header, and wires each button to
 * a MenuManager method, except the stunt challenges, which open through StuntChallengeEntry. The
 * panel and the promo box are stored on the menu so it can reach them later. The coin label is
 * returned instead, because the scene builder collects it together with the garage's.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Game.Content.UI;
using Skyramp.Game.Menu;
using static Skyramp.Game.Content.UI.UiFactory;

namespace Skyramp.Game.Content.Menu;

/// <summary>The main-menu panel: child 0 holds the buttons (hidden while settings are open),
/// child 1 the title and the coin balance.</summary>
public static class MainMenuScreen
{
    /// <returns>The coin label of the main menu.</returns>
    public static Engine.UI.Text Build(SceneObject canvas, MenuManager menu)
    {
        var panel = Group(canvas.Transform, "MainMenu_P");
        menu.MainMenu_P = panel;

        // This group has to be created before the header: their order under the panel makes them
        // child 0 and child 1.
        var buttons = Group(panel.Transform, "Buttons");
        var play = Button(buttons.Transform, "Play", "PLAY", Right, new Vector2(-400, 60), new Vector2(600, 200), ButtonStyle.Primary, 96f);
        play.Clicked += () => menu.play(true);
        Label(buttons.Transform, "PlayHint", "PICK A CAR, THEN A LEVEL", Right, new Vector2(-400, -80), new Vector2(600, 50), 30f,
            color: UiPalette.TextMuted);
        var stunts = Button(buttons.Transform, StuntChallengeEntry.ButtonName, "STUNT CHALLENGES", Right, new Vector2(-400, -190), new Vector2(600, 120),
            ButtonStyle.Secondary, 44f);
        stunts.Clicked += () => StuntChallengeEntry.Open(canvas.Engine);

        // The row of smaller buttons ends under PLAY's right edge, so the two read as one column of actions.
        string[] names = { "Settings", "RateUs", "MoreGames", "Privacy" };
        string[] labels = { "SETTINGS", "RATE US", "MORE GAMES", "PRIVACY" };
        // The names, labels and actions are matched by position, so an entry added to one array
        // needs its partner at the same place in the other two.
        Action[] actions = { () => menu.Setting(true), () => menu.RateUs(true), () => menu.MoreGames(true), () => menu.PrivacyPolicy(true) };
        const float rowWidth = 300f, rowGap = 20f, rowRight = 100f;
        for (int k = 0; k < names.Length; k++)
        {
            // Distance from the screen's right edge to the button's centre, counted so that the
            // last button is the outermost. PRIVACY (k = 3) gets 100 + 0 + 150 = 250 and SETTINGS
            // (k = 0) gets 100 + 960 + 150 = 1210. PLAY's right edge is also at 100, from 400 -
            // 300, so moving PLAY means changing rowRight too.
            float fromRight = rowRight + (names.Length - 1 - k) * (rowWidth + rowGap) + rowWidth / 2f;
            var b = Button(buttons.Transform, names[k], labels[k], BottomRight, new Vector2(-fromRight, 110), new Vector2(rowWidth, 110),
                ButtonStyle.Secondary, 36f);
            var act = actions[k];
            b.Clicked += act;
        }
        var quit = Button(buttons.Transform, "Quit", "QUIT", BottomLeft, new Vector2(170, 110), new Vector2(220, 110), ButtonStyle.Danger, 38f);
        // Asks the menu for the quit dialog; the game itself is closed from that dialog's own QUIT
        // button.
        quit.Clicked += () => menu.Quit(true);

        // Starts hidden and is handed to the menu through CustomAds, so nothing here shows it.
        var promo = Panel(buttons.Transform, "CrossPromo", BottomLeft, new Vector2(330, 330), new Vector2(440, 200), 32f, active: false);
        Icon(promo.Transform, "Star", UiTextures.Star, Left, new Vector2(90, 0), new Vector2(110, 110), UiPalette.Gold);
        Label(promo.Transform, "Caption", "NEW GAMES", Left, new Vector2(280, 30), new Vector2(260, 60), 42f);
        Label(promo.Transform, "Sub", "FROM OUR STUDIO", Left, new Vector2(280, -30), new Vector2(260, 40), 26f, color: UiPalette.TextMuted);
        // The button component sits on the panel itself, so the box as a whole is the click area;
        // it does the same as MORE GAMES in the row below.
        var promoButton = promo.AddComponent<Engine.UI.Button>();
        promoButton.Clicked += () => menu.MoreGames(true);
        menu.CustomAds = [promo];

        var header = Group(panel.Transform, "Header");
        Title(header.Transform, "Title", "SKYRAMP", TopLeft, new Vector2(420, -120), new Vector2(760, 150), 140f);
        // the same ribbon as on the start screen: white on the accent colour, readable over any sky
        var ribbon = new SceneObject(canvas.Engine, "Subtitle", header.Transform);
        Place(ribbon, TopLeft, new Vector2(420, -240), new Vector2(500, 66));
        // The corner radius is half the ribbon's height of 66, which makes the ends fully round.
        // It is decoration only, so it is kept out of pointer hits.
        ribbon.AddComponent(new Engine.UI.Image
        {
            Color = UiPalette.Accent, GradientTop = UiPalette.AccentTop, CornerRadius = 33f, Shadow = true, RaycastTarget = false,
        });
        Label(ribbon.Transform, "Caption", "STUNT  DRIVING", Center, Vector2.Zero, new Vector2(470, 54), 40f);
        return CoinBadge(header.Transform, "MenuCoins", TopRight, new Vector2(-230, -90), 380f);
    }
}
