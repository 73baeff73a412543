/*
 * Assembles the garage panel once, inactive, and wires it to the menu, the orbit camera and the
 * turntable. Buttons call straight into MenuManager, and the objects it has to update later
 * (panel, stat bars, price and its badge, buy and select buttons) are stored in its fields here.
 * Arrow states and the turntable's pose are left to GarageBrowse, which watches the shown car each
 * frame. The returned coin label lets the caller keep the balance current.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Content.UI;
using Skyramp.Game.Menu;
using static Skyramp.Game.Content.UI.UiFactory;

namespace Skyramp.Game.Content.Menu;

/// <summary>The garage panel over the orbiting camera: browse arrows, the car's name and bars,
/// price badge, buy or select, coins for a video, and a touch panel that turns drags into orbit.</summary>
public static class GarageScreen
{
    /// <returns>The coin label of the garage.</returns>
    public static Text Build(SceneObject canvas, MenuManager menu, garageOrbit orbit, Transform turntable)
    {
        var panel = Group(canvas.Transform, "CarSelection_P", active: false);
        menu.CarSelection_P = panel;

        // Behind everything else: drags anywhere on the car turn the camera.
        var touch = new SceneObject(canvas.Engine, "GarageTouchPanel", panel.Transform);
        // The panel is created first and stretched over the screen, so the controls added after it
        // lie on top and only drags that miss them reach the orbit.
        touch.AddComponent<RectTransform>().Stretch();
        // A fully clear image is invisible but still gives the pointer something to hit.
        touch.AddComponent(new Image { Color = Color.Clear });
        touch.AddComponent<EventTrigger>().Drag += orbit.OnUiDrag;

        var back = BackButton(panel.Transform, "GarageBack");
        back.Clicked += () => { menu.play(false); menu.CarSelection(false); };
        // Low enough to leave the top strip to the small banner.
        Title(panel.Transform, "Title", "GARAGE", Top, new Vector2(0, -165), new Vector2(700, 120), 100f);
        var coins = CoinBadge(panel.Transform, "GarageCoins", TopRight, new Vector2(-230, -100), 380f);

        var previous = IconButton(panel.Transform, "PreviousCar", UiTextures.ChevronLeft, Left, new Vector2(130, 40), 150f);
        previous.Clicked += menu.Privous_car;
        var next = IconButton(panel.Transform, "NextCar", UiTextures.ChevronRight, Right, new Vector2(-130, 40), 150f);
        next.Clicked += menu.Next_car;
        // The arrow handlers only ask the menu for another car; this component then notices that
        // ShownCar changed, greys the arrows at either end and turns the new car to the camera. It
        // dims each button's child named "Icon", so that name has to stay.
        panel.AddComponent(new GarageBrowse { Menu = menu, Previous = previous, Next = next, Turntable = turntable, Orbit = orbit });

        var info = Panel(panel.Transform, "CarInfo", BottomLeft, new Vector2(340, 215), new Vector2(600, 350));
        var name = Label(info.Transform, "CarName", "SENTRY", TopLeft, new Vector2(210, -60), new Vector2(380, 80), 62f, TextAlign.Left);
        var count = Label(info.Transform, "CarCount", "1 / 12", TopRight, new Vector2(-90, -60), new Vector2(140, 60), 34f, TextAlign.Right,
            UiPalette.TextMuted);
        panel.AddComponent(new ShownCarLabel { Menu = menu, NameText = name, CountText = count });
        string[] bars = { "SPEED", "HANDLING", "POWER" };
        float[] start = { 0.3f, 0.5f, 0.2f };
        // The names, starting fills and images share one index, 0 for speed, 1 for handling and 2
        // for power. Reordering one array means reordering the others, and whatever reads
        // menu.specification.
        var fills = new Image[3];
        for (int k = 0; k < 3; k++)
        {
            // Rows step down by 64, at -150, -214 and -278, inside a panel 350 high.
            float y = -150 - k * 64;
            Label(info.Transform, "Stat" + k, bars[k], TopLeft, new Vector2(125, y), new Vector2(210, 50), 30f, TextAlign.Left, UiPalette.TextMuted);
            fills[k] = ProgressBar(info.Transform, "Bar" + k, TopLeft, new Vector2(390, y), new Vector2(330, 30));
            fills[k].FillAmount = start[k];
        }
        menu.specification = fills;

        // price badge over the buy button
        var badge = new SceneObject(canvas.Engine, "PriceBadge", panel.Transform, active: false);
        Place(badge, Bottom, new Vector2(0, 300), new Vector2(360, 100));
        // The radius is half the badge's height of 100, which rounds the ends fully. With
        // RaycastTarget off, the badge's background does not catch the pointer.
        badge.AddComponent(new Image { Color = UiPalette.Panel, GradientTop = UiPalette.PanelTop, CornerRadius = 50f, Shadow = true, RaycastTarget = false });
        Icon(badge.Transform, "CoinIcon", UiTextures.Coin, Left, new Vector2(56, 0), new Vector2(84, 84));
        // The text starts empty, and the badge stays hidden until it is activated through
        // menu.priceImage.
        menu.price = Label(badge.Transform, "Price", "", Left, new Vector2(220, 0), new Vector2(220, 80), 54f, TextAlign.Center, UiPalette.Gold);
        menu.priceImage = badge;

        var buy = Button(panel.Transform, "Buy", "BUY", Bottom, new Vector2(0, 150), new Vector2(480, 150), ButtonStyle.Primary, 72f);
        buy.Clicked += menu.Click_buy;
        // Buy and Select share the same position and size, so only one may be active at a time.
        // Select is the one showing at first; the menu swaps them through Buy_btn and Select_btn.
        buy.Owner.SetActive(false);
        menu.Buy_btn = buy.Owner;
        var select = Button(panel.Transform, "Select", "SELECT", Bottom, new Vector2(0, 150), new Vector2(480, 150), ButtonStyle.Primary, 72f);
        select.Clicked += () => menu.LevelSelection(true);
        menu.Select_btn = select.Owner;

        var video = Button(panel.Transform, "WatchAdCoins", "", BottomRight, new Vector2(-250, 150), new Vector2(400, 150), ButtonStyle.Reward);
        video.Clicked += menu.CoinsOnViewAd;
        Icon(video.Transform, "CoinIcon", UiTextures.Coin, Left, new Vector2(80, 0), new Vector2(96, 96));
        // This amount is plain text: editing it changes the label alone, since the click is
        // handled by menu.CoinsOnViewAd.
        Label(video.Transform, "Amount", "+500", Left, new Vector2(240, 22), new Vector2(200, 70), 58f);
        Label(video.Transform, "Caption", "WATCH VIDEO", Left, new Vector2(240, -38), new Vector2(220, 40), 28f);
        return coins;
    }
}
