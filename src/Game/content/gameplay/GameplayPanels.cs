/*
 * Builds the full-screen message, the pause, completion and failure windows and the loading screen
 * on one canvas that sorts above the driving controls. Build makes each of them inactive and
 * returns their root objects; GameplaySceneBuilder stores these in the controller. The controller
 * must therefore exist before Build runs, since each window button subscribes to its
 * ButtonClicked, but it receives its panels only afterwards. Window and PanelButton give the three
 * windows their common layout.
 */
using System.Globalization;
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Boot;
using Skyramp.Game.Content.Menu;
using Skyramp.Game.Content.UI;
using Skyramp.Game.Gameplay;
using static Skyramp.Game.Content.UI.UiFactory;

namespace Skyramp.Game.Content.Gameplay;

/// <summary>The gameplay scene's screens over the drive, in the menu's look: the overlay message
/// (<c>AdLoadingImage</c>, its first child the text), the pause, completion and failure panels, and
/// the loading panel. Every button goes through the controller's button dispatch by its name.</summary>
public static class GameplayPanels
{
    public const string OverlayName = "AdLoadingImage", PausePanelName = "PausePanel", CompletePanelName = "CompletePanel";
    public const string FailPanelName = "FailPanel", LoadingPanelName = "LoadingPanel";
    /// <summary>
    /// Passed to the loading bar's animation as its duration.
    /// </summary>
    public const float LoadingSeconds = 2f;

    /// <summary>
    /// ResumeButton is returned apart from its panel because the keyboard handler needs that one
    /// button.
    /// </summary>
    public sealed record Result(SceneObject Overlay, SceneObject PausePanel, SceneObject CompletePanel, SceneObject FailPanel, SceneObject LoadingPanel,
        SceneObject ResumeButton);

    /// <summary>
    /// The completion window is 100 taller to make room for the reward; Window uses the difference
    /// to place the short ones.
    /// </summary>
    private static readonly Vector2 WindowSize = new(1080, 760), ShortWindow = new(1080, 660);

    public static Result Build(EngineContext engine, GameplayManager manager, int level)
    {
        // the overlay says what happened; the window under it names the level
        string title = "LEVEL " + (level + 1).ToString(CultureInfo.InvariantCulture);
        // Sort order 20 against the driving controls' 5 puts every panel in front of them.
        var canvas = Canvas(engine, "GameplayPanelsCanvas", sortOrder: 20);
        var t = canvas.Transform;
        var overlay = BuildOverlay(t);

        // The root is what gets shown and hidden, while the buttons are placed inside the window.
        var (pause, pauseWindow) = Window(t, PausePanelName, title, "Catch your breath. The track waits.", ShortWindow);
        var resume = PanelButton(pauseWindow, manager, "Resume", "RESUME", new Vector2(0, 260), new Vector2(520, 140), ButtonStyle.Primary);
        PanelButton(pauseWindow, manager, "Restart", "RESTART", new Vector2(-200, 95), new Vector2(360, 120), ButtonStyle.Secondary);
        PanelButton(pauseWindow, manager, "Home", "HOME", new Vector2(200, 95), new Vector2(360, 120), ButtonStyle.Secondary);

        // The empty message makes Window leave out its message label, and BuildReward fills that
        // space.
        var (complete, completeWindow) = Window(t, CompletePanelName, title, "", WindowSize);
        BuildReward(completeWindow.Transform);
        PanelButton(completeWindow, manager, "Next", "NEXT LEVEL", new Vector2(0, 250), new Vector2(560, 140), ButtonStyle.Primary);
        // The dispatch goes by object name, so this restart button has a name of its own, as does
        // the one on the failure panel. "Home" is repeated on all three panels and so means the
        // same action everywhere.
        PanelButton(completeWindow, manager, "RestartComplete", "REPLAY", new Vector2(-200, 95), new Vector2(360, 120), ButtonStyle.Secondary);
        PanelButton(completeWindow, manager, "Home", "HOME", new Vector2(200, 95), new Vector2(360, 120), ButtonStyle.Secondary);

        var (fail, failWindow) = Window(t, FailPanelName, title, "Four falls into the same drop.\nTry again, or watch a video to skip it.", ShortWindow);
        PanelButton(failWindow, manager, "RestartFail", "TRY AGAIN", new Vector2(0, 250), new Vector2(560, 140), ButtonStyle.Primary);
        PanelButton(failWindow, manager, "Skip", "SKIP LEVEL", new Vector2(-200, 95), new Vector2(360, 120), ButtonStyle.Reward);
        PanelButton(failWindow, manager, "Home", "HOME", new Vector2(200, 95), new Vector2(360, 120), ButtonStyle.Secondary);

        // Built last, so it lies over the other panels on this canvas.
        var loading = BuildLoading(t);
        return new Result(overlay, pause, complete, fail, loading, resume.Owner);
    }

    /// <summary>A darkened screen with the message in big letters; it keeps taps off the drive.</summary>
    private static SceneObject BuildOverlay(Transform parent)
    {
        // The last two hex digits are the alpha: C0 is 192 of 255, about 75 percent, so the drive
        // stays dimly visible.
        var o = Backdrop(parent, OverlayName, active: false, color: Color.FromHex("#05080FC0"));
        // first child: the message the controller writes
        var text = Label(o.Transform, "Message", "", Center, new Vector2(0, 420), new Vector2(1600, 150), 120f, color: UiPalette.Text);
        // The stripe must be created after the message, because the controller expects the text as
        // the overlay's first child.
        var stripe = new SceneObject(parent.Owner.Engine, "Stripe", o.Transform);
        Place(stripe, Center, new Vector2(0, 340), new Vector2(520, 10));
        stripe.AddComponent(new Image { Color = UiPalette.Accent, GradientTop = UiPalette.AccentTop, CornerRadius = 5f, RaycastTarget = false });
        return o;
    }

    /// <summary>
    /// Makes an inactive root stretched over the screen and a centred window inside it, and returns
    /// both. The root has no image of its own; the darkening comes from the separate overlay.
    /// </summary>
    private static (SceneObject root, SceneObject window) Window(Transform parent, string name, string title, string message, Vector2 size)
    {
        var root = new SceneObject(parent.Owner.Engine, name, parent, active: false);
        root.AddComponent<RectTransform>().Stretch();
        // Lowers a shorter window by half the missing height so that all bottom edges line up: a
        // height of 760 sits at -70 and 660 at -120, and both end at -450. Their tops, at 310 and
        // 210, stay below the overlay's stripe at 340.
        var window = Panel(root.Transform, "Window", Center, new Vector2(0, -70 - (WindowSize.Y - size.Y) / 2f), size);
        // Stops taps on the window's empty areas from reaching what lies behind it.
        window.AddComponent<TapBlocker>();
        Title(window.Transform, "Title", title, Top, new Vector2(0, -80), new Vector2(size.X - 80, 100), 66f);
        if (message.Length > 0)
            Label(window.Transform, "Message", message, Top, new Vector2(0, -215), new Vector2(size.X - 140, 130), 40f, color: UiPalette.TextMuted);
        return (root, window);
    }

    /// <summary>
    /// Positions are measured from the window's bottom edge, so the button rows sit alike in
    /// windows of either height. The paired buttons at x -200 and 200 are 360 wide, which leaves 40
    /// between them.
    /// </summary>
    private static Button PanelButton(SceneObject window, GameplayManager manager, string name, string label, Vector2 position, Vector2 size, ButtonStyle style)
    {
        var b = Button(window.Transform, name, label, Bottom, position, size, style);
        // All buttons share this one handler, so a new button also needs its name handled in the
        // controller.
        b.Clicked += manager.ButtonClicked;
        return b;
    }

    /// <summary>The coins this finish paid, with the coin, and the new balance below.</summary>
    private static void BuildReward(Transform window)
    {
        var engine = window.Owner.Engine;
        Label(window, "EarnedCaption", "COINS EARNED", Top, new Vector2(0, -170), new Vector2(500, 44), 32f, color: UiPalette.TextMuted);
        var row = new SceneObject(engine, "Reward", window);
        Place(row, Top, new Vector2(0, -265), new Vector2(420, 130));
        row.AddComponent(new Image { Color = UiPalette.PanelInset, CornerRadius = 65f, RaycastTarget = false });
        Icon(row.Transform, "CoinIcon", UiTextures.Coin, Left, new Vector2(85, 0), new Vector2(110, 110));
        // The text is written once, when the scene is built, from the RewardAmount constant.
        Label(row.Transform, "Earned", "+" + SettingsDefaults.RewardAmount.ToString(CultureInfo.InvariantCulture), Left, new Vector2(270, 4),
            new Vector2(230, 96), 80f, TextAlign.Left, UiPalette.Gold);
        var balance = CoinBadge(window, "Balance", Top, new Vector2(0, -395), 340f);
        // No amount is set here; showing the balance is left to this component, which sits on the
        // badge's own label.
        balance.Owner.AddComponent<CoinBalanceLabel>();
    }

    private static SceneObject BuildLoading(Transform parent)
    {
        var root = new SceneObject(parent.Owner.Engine, LoadingPanelName, parent, active: false);
        root.AddComponent<RectTransform>().Stretch();
        // Neither colour has alpha digits, so the screen is opaque and hides the scene completely.
        root.AddComponent(new Image { Color = Color.FromHex("#0A1020"), GradientTop = Color.FromHex("#24365E") });
        root.AddComponent<TapBlocker>();
        Title(root.Transform, "Title", "SKYRAMP", Center, new Vector2(0, 170), new Vector2(1000, 170), 150f);
        Label(root.Transform, "Caption", "LOADING...", Center, new Vector2(0, 10), new Vector2(800, 70), 52f, color: UiPalette.AccentTop);
        var bar = ProgressBar(root.Transform, "Bar", Center, new Vector2(0, -90), new Vector2(900, 44));
        Label(root.Transform, "Tip", "TIP: PICK UP A NITRO CAN TO UNLOCK THE NITRO BUTTON", Bottom, new Vector2(0, 120), new Vector2(1500, 50), 34f,
            color: UiPalette.TextMuted);
        // The animation gets the bar it drives and its duration, and sits on the panel's root,
        // which starts inactive.
        root.AddComponent(new LoadingPanelAnimation { Bar = bar, Seconds = LoadingSeconds });
        return root;
    }
}
