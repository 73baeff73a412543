/*
 * Lays the challenge flow's dialogs and notices on one canvas and sends their button clicks to the
 * flow scripts. Build takes scripts that already exist and returns the objects it made; the caller
 * must then hand those objects to the scripts, since Build sets no script fields itself. The
 * objective dialog is built active, while the win message, the no-internet notice and the loading
 * panel are built inactive and the failure flash has only its image disabled. HideAfter closes the
 * notice again, with a timer that begins when the object is enabled.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Content.Menu;
using Skyramp.Game.Content.UI;
using Skyramp.Game.Gameplay.Stunts;
using static Skyramp.Game.Content.UI.UiFactory;

namespace Skyramp.Game.Content.Stunts;

/// <summary>The challenge flow's screens over the drive, in the menu's look: the objective dialog, the
/// pause dialog with the control options, the completion and failure screens, the failure flash, the
/// win message, the no-internet notice and the loading panel.</summary>
public static class StuntScreens
{
    public const string ObjectiveDialogName = "ObjectiveDialog", PauseDialogName = "PauseDialog";
    public const string CompleteScreenName = "CompleteScreen", FailScreenName = "FailScreen", LoadingPanelName = "LoadingPanel";
    public const string FailedImageName = "FailedImage", CompleteTextName = "CompleteText", NoInternetName = "NoInternet";

    /// <summary>
    /// FailedImage is an Image because the flash is shown by enabling that component on an active
    /// object; CompleteText is a SceneObject because the win message is shown by activating the
    /// whole object, caption included.
    /// </summary>
    public sealed record Result(SceneObject ObjectiveDialog, SceneObject PauseDialog, SceneObject CompleteScreen, SceneObject FailScreen,
        SceneObject Loading, SceneObject NoInternet, Image FailedImage, SceneObject CompleteText, Button ButtonsOption, Button SteeringOption,
        SceneObject ButtonsTick, SceneObject SteeringTick);

    public sealed record Scripts(PauseMenuScript Pause, GameCompleteScript Complete, GameFailScript Fail, ObjectiveDialogScript Objective,
        MenuCOntroller Menu);

    /// <summary>
    /// The click handlers are bound to the instances in s, so those must be the same components
    /// that sit in the scene. Passing other instances would leave the buttons driving scripts that
    /// have no screens.
    /// </summary>
    public static Result Build(EngineContext engine, string title, StuntChallenge challenge, Scripts s)
    {
        var canvas = Canvas(engine, "StuntScreensCanvas", sortOrder: 20);
        var t = canvas.Transform;

        // the failure flash: a red wash the stunt failure switches on for a second
        var flash = new SceneObject(engine, FailedImageName, t);
        flash.AddComponent<RectTransform>().Stretch();
        // The last two hex digits are the alpha: 66 is 102 of 255, or 40%, so the drive stays
        // visible through the red. It takes no raycasts, which lets presses reach the controls
        // under it.
        var failedImage = flash.Add(new Image { Color = Color.FromHex("#D8353B66"), RaycastTarget = false, Enabled = false });

        var completeText = new SceneObject(engine, CompleteTextName, t, active: false);
        Place(completeText, Center, new Vector2(0, 260), new Vector2(900, 150));
        // The radius of 75 is half the height of 150, which rounds the ends into full half
        // circles; change the two together.
        completeText.AddComponent(new Image { Color = UiPalette.Accent, GradientTop = UiPalette.AccentTop, CornerRadius = 75f, Shadow = true, RaycastTarget = false });
        Label(completeText.Transform, "Caption", "STUNT LANDED!", Center, Vector2.Zero, new Vector2(860, 120), 88f);

        // The message is passed empty because the dialog gets two labels of its own, a large gold
        // objective and a smaller muted hint.
        var (objective, objectiveWindow) = Dialog(t, ObjectiveDialogName, title, "", new Vector2(1100, 700), active: true);
        Label(objectiveWindow.Transform, "Objective", challenge.ObjectiveText, Center, new Vector2(0, 90), new Vector2(1000, 110), 72f, color: UiPalette.Gold);
        Label(objectiveWindow.Transform, "Hint", challenge.ObjectiveHint, Center, new Vector2(0, -30), new Vector2(980, 110), 38f, color: UiPalette.TextMuted);
        Button(objectiveWindow.Transform, "Ok", "OK, GO!", Bottom, new Vector2(0, 110), new Vector2(480, 140)).Clicked += s.Objective.OkButtonClicked;

        var (pause, pauseWindow) = Dialog(t, PauseDialogName, "PAUSED", "", new Vector2(1100, 820));
        var w = pauseWindow.Transform;
        Button(w, "Resume", "RESUME", Top, new Vector2(0, -230), new Vector2(560, 140)).Clicked += s.Pause.ResumeButtonClicked;
        Button(w, "Restart", "RESTART", Top, new Vector2(-200, -390), new Vector2(360, 120), ButtonStyle.Secondary).Clicked += s.Pause.RestartButtonClicked;
        Button(w, "Home", "HOME", Top, new Vector2(200, -390), new Vector2(360, 120), ButtonStyle.Secondary).Clicked += s.Pause.HomeButtonClicked;
        Label(w, "ControlsCaption", "CONTROLS", Top, new Vector2(0, -510), new Vector2(600, 60), 40f, color: UiPalette.TextMuted);
        // The ticks are returned apart from the buttons because the pause script needs them as
        // objects to switch, while the buttons are needed for their clicks.
        var (buttonsOption, buttonsTick) = ControlChoice(w, "ButtonsOption", "BUTTONS", new Vector2(-220, -640));
        var (steeringOption, steeringTick) = ControlChoice(w, "SteeringOption", "STEERING", new Vector2(220, -640));
        buttonsOption.Clicked += s.Pause.ButtonsOptionClicked;
        steeringOption.Clicked += s.Pause.SteeringOptionClicked;

        var (complete, completeWindow) = Dialog(t, CompleteScreenName, "CHALLENGE COMPLETE", "", new Vector2(1100, 720));
        Label(completeWindow.Transform, "Objective", challenge.ObjectiveText, Center, new Vector2(0, 80), new Vector2(1000, 90), 54f, color: UiPalette.Gold);
        Label(completeWindow.Transform, "Sub", "Nicely done. The next challenge is waiting.", Center, new Vector2(0, -20), new Vector2(980, 70), 38f, color: UiPalette.TextMuted);
        // The uneven offsets centre a pair of unequal widths: 420 wide at -200 spans -410 to 10,
        // and 320 wide at 250 spans 90 to 410, so both outer edges lie 410 from the middle.
        Button(completeWindow.Transform, "Next", "NEXT", Bottom, new Vector2(-200, 110), new Vector2(420, 140)).Clicked += s.Complete.NextButtonClicked;
        Button(completeWindow.Transform, "CompleteHome", "HOME", Bottom, new Vector2(250, 110), new Vector2(320, 140), ButtonStyle.Secondary).Clicked += s.Complete.HomeButtonClicked;

        var (fail, failWindow) = Dialog(t, FailScreenName, "STUNT FAILED", "You fell off the track.", new Vector2(1100, 720));
        Button(failWindow.Transform, "TryAgain", "TRY AGAIN", Bottom, new Vector2(-250, 110), new Vector2(420, 140)).Clicked += s.Fail.RestartButtonClicked;
        // Skipping goes to the menu script, which also holds the no-internet notice and the
        // loading panel; the other two buttons here go to the fail script.
        Button(failWindow.Transform, "Skip", "SKIP", Bottom, new Vector2(130, 110), new Vector2(260, 140), ButtonStyle.Reward).Clicked += s.Menu.SkipLevel;
        Button(failWindow.Transform, "FailHome", "HOME", Bottom, new Vector2(390, 110), new Vector2(220, 140), ButtonStyle.Secondary).Clicked += s.Fail.HomeButtonClicked;

        var noInternet = Panel(t, NoInternetName, Top, new Vector2(0, -300), new Vector2(900, 130), 40f, active: false);
        Label(noInternet.Transform, "Caption", "NO INTERNET CONNECTION", Center, Vector2.Zero, new Vector2(860, 90), 50f, color: UiPalette.Gold);
        // Seconds is set in the initialiser, before the component is added, so OnEnable reads 2.5
        // and not the default of 2.
        noInternet.AddComponent(new HideAfter { Seconds = 2.5f });

        var loading = Backdrop(t, LoadingPanelName, active: false, color: Color.FromHex("#0A1020"));
        Title(loading.Transform, "Title", "SKYRAMP", Center, new Vector2(0, 120), new Vector2(1000, 170), 150f);
        Label(loading.Transform, "Caption", "LOADING...", Center, new Vector2(0, -40), new Vector2(800, 70), 52f, color: UiPalette.AccentTop);

        return new Result(objective, pause, complete, fail, loading, noInternet, failedImage, completeText, buttonsOption, steeringOption,
            buttonsTick, steeringTick);
    }

    /// <summary>
    /// Builds one option and its selection mark. The mark starts inactive, so neither option looks
    /// chosen until a script activates one.
    /// </summary>
    private static (Button, SceneObject) ControlChoice(Transform parent, string name, string label, Vector2 position)
    {
        // The button's own caption stays empty; the label is added after the mark, so that the
        // filled mark lies behind the text and does not cover it.
        var button = Button(parent, name, "", Top, position, new Vector2(400, 130), ButtonStyle.Secondary);
        var mark = new SceneObject(parent.Owner.Engine, "Selected", button.Transform, active: false);
        mark.AddComponent<RectTransform>().Stretch();
        // The mark stretches over the whole button, so it must not take raycasts, or it would
        // catch the presses meant for the button.
        mark.AddComponent(new Image { Color = UiPalette.Accent, GradientTop = UiPalette.AccentTop, CornerRadius = 40f, RaycastTarget = false });
        Label(button.Transform, "Label", label, Center, Vector2.Zero, new Vector2(360, 100), 48f).RaycastTarget = false;
        return (button, mark);
    }
}

/// <summary>Hides its object a while after it shows (a notice that needs no button).</summary>
public sealed class HideAfter : Component
{
    /// <summary>
    /// Read when the object is enabled; a later change counts from the next showing.
    /// </summary>
    public float Seconds = 2f;

    /// <summary>
    /// The delay starts on each showing, not once at creation. The call is made by name, and nameof
    /// keeps that name in step if Hide is renamed.
    /// </summary>
    protected override void OnEnable() => DelayedCall(nameof(Hide), Seconds);

    /// <summary>
    /// Deactivating the whole object, not just its image, is what lets the next activation run
    /// OnEnable and start a new delay.
    /// </summary>
    public void Hide() => Owner.SetActive(false);
}
