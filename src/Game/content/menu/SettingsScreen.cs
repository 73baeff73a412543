/*
 * Builds the settings dialog under the given canvas and splits its controls between two owners.
 * The menu manager receives the dialog root and the two control choices, so it must exist before
 * Build runs, and the clicks call back into it. The music and sounds toggles go back to the
 * caller, while the frame counter switch gets a component of its own.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Content.UI;
using Skyramp.Game.Menu;
using static Skyramp.Game.Content.UI.UiFactory;

namespace Skyramp.Game.Content.Menu;

/// <summary>The settings dialog: music and sounds switches and the choice between on-screen
/// buttons and the steering wheel (each choice's child 0 is its selected mark) on the left, the
/// graphics options on the right.</summary>
public static class SettingsScreen
{
    /// <summary>
    /// Returns the two sound toggles unwired: nothing here reads or stores their state, so the
    /// caller has to connect them.
    /// </summary>
    public static (Toggle music, Toggle sounds) Build(SceneObject canvas, MenuManager menu)
    {
        var (root, window) = Dialog(canvas.Transform, "Setting_P", "SETTINGS", "", new Vector2(1700, 920));
        menu.Setting_P = root;
        var music = Switch(window.Transform, "MusicToggle", "MUSIC", Top, new Vector2(-400, -200));
        var sounds = Switch(window.Transform, "SoundsToggle", "SOUNDS", Top, new Vector2(-400, -315));
        var frames = Switch(window.Transform, FrameCounterToggle.ToggleName, "FRAME COUNTER", Top, new Vector2(-400, -430), isOn: false);
        frames.Owner.AddComponent(new FrameCounterToggle { Toggle = frames });
        Label(window.Transform, "ControlsCaption", "CONTROLS", Top, new Vector2(-400, -525), new Vector2(600, 60), 40f, color: UiPalette.TextMuted);
        // The number passed to Controles identifies the choice: 0 for the buttons, 1 for the
        // steering wheel. Keep each number with its matching field.
        menu.buttonControl = ControlChoice(window.Transform, "ButtonsControl", "BUTTONS", new Vector2(-620, -620), () => menu.Controles(0));
        menu.steeringControl = ControlChoice(window.Transform, "SteeringControl", "STEERING", new Vector2(-180, -620), () => menu.Controles(1));
        GraphicsOptions.Build(window.Transform, new Vector2(420, -150));
        Button(window.Transform, "SettingsClose", "DONE", Bottom, new Vector2(0, 90), new Vector2(360, 120), ButtonStyle.Primary)
            .Clicked += () => menu.Setting(false);
        return (music, sounds);
    }

    private static SceneObject ControlChoice(Transform parent, string name, string label, Vector2 position, Action choose)
    {
        var button = Button(parent, name, "", Top, position, new Vector2(400, 130), ButtonStyle.Secondary);
        // The mark has to be child 0, so it is added before the label, and the button itself is
        // given an empty caption. It starts inactive, and its image ignores raycasts so that it
        // does not take the button's clicks.
        var mark = new SceneObject(parent.Owner.Engine, "Selected", button.Transform, active: false);
        mark.AddComponent<RectTransform>().Stretch();
        mark.AddComponent(new Image { Color = UiPalette.Accent, GradientTop = UiPalette.AccentTop, CornerRadius = 40f, RaycastTarget = false });
        Label(button.Transform, "Label", label, Center, Vector2.Zero, new Vector2(360, 100), 48f);
        button.Clicked += choose;
        return button.Owner;
    }
}
