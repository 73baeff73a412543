/*
 * Builds the menu's five two-button dialogs through one helper, Confirm, and stores each in the
 * MenuManager property through which it is later shown and closed. The left button dismisses the
 * dialog and the right one carries out the offer. The coin notice starts out the same way, then
 * gets a larger window, a balance badge and a component that rewrites its message.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Game.Content.UI;
using Skyramp.Game.Menu;
using static Skyramp.Game.Content.UI.UiFactory;

namespace Skyramp.Game.Content.Menu;

/// <summary>The small confirmation dialogs of the menu: quit, rate, more games, privacy, and the
/// not-enough-coins notice of the garage.</summary>
public static class MenuDialogs
{
    private static readonly Vector2 Size = new(1000, 560);

    public static void Build(SceneObject canvas, MenuManager menu)
    {
        var t = canvas.Transform;
        // Staying goes through the menu, which MenuBackKey also calls on Escape; quitting goes
        // straight to the platform.
        menu.Quit_P = Confirm(t, "Quit_P", "QUIT GAME?", "Your progress is saved.\nSee you on the ramps!",
            ("QuitNo", "STAY", ButtonStyle.Secondary, () => menu.Quit(false)),
            ("QuitYes", "QUIT", ButtonStyle.Danger, () => menu.Engine.Platform.Quit()));
        menu.RateUs_P = Confirm(t, "RateUs_P", "ENJOYING SKYRAMP?", "Tell other drivers with a rating.\nIt takes a second!",
            ("RateNo", "LATER", ButtonStyle.Secondary, () => menu.RateUs(false)),
            ("RateYes", "RATE NOW", ButtonStyle.Primary, menu.RateUsYes));
        menu.MoreGames_P = Confirm(t, "MoreGames_P", "MORE GAMES", "Discover more games\nfrom our studio.",
            ("MoreGamesNo", "LATER", ButtonStyle.Secondary, () => menu.MoreGames(false)),
            ("MoreGamesYes", "SHOW ME", ButtonStyle.Primary, menu.MoreGamesYes));
        menu.Privacy_P = Confirm(t, "Privacy_P", "PRIVACY POLICY", "Read how the game uses\nand protects your data.",
            ("PrivacyClose", "CLOSE", ButtonStyle.Secondary, () => menu.PrivacyPolicy(false)),
            ("PrivacyRead", "READ POLICY", ButtonStyle.Primary, menu.ReadPrivacyPolicy));
        // The video button closes the notice before it asks for the video, so the notice is not
        // left open behind it. The window is 100 higher than the standard one to make room for the
        // balance badge.
        var less = Confirm(t, "LessBalance", "NOT ENOUGH COINS", "Finish levels or watch a video\nto earn more coins.",
            ("LessBalanceOk", "OK", ButtonStyle.Secondary, () => menu.Fail_Buy_Car(false)),
            ("LessBalanceVideo", "+500 VIDEO", ButtonStyle.Reward, () => { menu.Fail_Buy_Car(false); menu.CoinsOnViewAd(); }),
            new Vector2(1100, 660));
        // The names "Window" and "Message" must match those that Dialog gives its objects. The
        // lookups have no fallback, so a renamed object would stop the menu from being built.
        var window = less.Transform.Find("Window")!;
        var coins = CoinBadge(window, "Balance", Top, new Vector2(0, -200), 320f);
        coins.Owner.AddComponent<CoinBalanceLabel>();
        var message = window.Find("Message")!.Owner;
        var rt = message.GetComponent<Engine.UI.RectTransform>()!;
        // Moves the message to just below the window's middle, clear of the badge above it. The
        // width of 1020 leaves 40 on each side of the 1100 window.
        rt.AnchoredPosition = new Vector2(0, -25);
        rt.SizeDelta = new Vector2(1020, 130);
        var text = message.GetComponent<Engine.UI.Text>()!;
        text.FontSize = 38f;
        // Replaces the text on each opening with the shown car's price and the missing coins; the
        // general wording given above stays if that car is not for sale.
        less.AddComponent(new LessBalanceMessage { Menu = menu, Message = text });
        menu.LessBalance = less;
    }

    /// <summary>
    /// Each tuple holds a button's object name, caption, style and action. The buttons are 380 wide
    /// with centres 220 to either side of the middle, which leaves a gap of 60. A null size means
    /// the standard Size, since a static field cannot be a default parameter value.
    /// </summary>
    private static SceneObject Confirm(Transform parent, string name, string title, string message,
        (string name, string label, ButtonStyle style, Action act) left, (string name, string label, ButtonStyle style, Action act) right,
        Vector2? size = null)
    {
        var (root, window) = Dialog(parent, name, title, message, size ?? Size);
        Button(window.Transform, left.name, left.label, Bottom, new Vector2(-220, 100), new Vector2(380, 130), left.style).Clicked += left.act;
        Button(window.Transform, right.name, right.label, Bottom, new Vector2(220, 100), new Vector2(380, 130), right.style).Clicked += right.act;
        return root;
    }
}
