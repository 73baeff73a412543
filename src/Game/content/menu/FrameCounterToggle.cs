using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Boot;
using Skyramp.Game.Gameplay.Display;

namespace Skyramp.Game.Content.Menu;

/// <summary>The settings screen's frame counter switch: it shows the stored "FrameCounter" choice
/// whenever the screen opens (F3 may have changed it), and a flip stores the choice and shows or
/// hides the counter at once.</summary>
public sealed class FrameCounterToggle : Component
{
    public const string ToggleName = "FrameCounterToggle";

    public Toggle? Toggle;

    protected override void Awake()
    {
        if (Toggle is not null) Toggle.ValueChanged += Changed;
    }

    protected override void OnEnable() => Toggle?.SetIsOnWithoutNotify(Engine.Settings.GetInt(SettingsKeys.FrameCounter) == 1);

    private void Changed(bool on)
    {
        Engine.Settings.SetInt(SettingsKeys.FrameCounter, on ? 1 : 0);
        Engine.Objects.FindComponent<FrameCounterSwitch>(includeInactive: true)?.Apply();
    }
}
