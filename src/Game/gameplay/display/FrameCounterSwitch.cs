using Skyramp.Engine;
using Skyramp.Game.Boot;

namespace Skyramp.Game.Gameplay.Display;

/// <summary>Shows or hides the frame counter's badge: F3 flips it, and the choice is kept in the
/// stored "FrameCounter" (1 shown, 0 or absent hidden).</summary>
public sealed class FrameCounterSwitch : Component
{
    public SceneObject? badge;

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (!Engine.Input.GetKeyDown(Key.F3)) return;
        Engine.Settings.SetInt(SettingsKeys.FrameCounter, Shown ? 0 : 1);
        Apply();
    }

    public bool Shown => Engine.Settings.GetInt(SettingsKeys.FrameCounter) == 1;

    /// <summary>Brings the badge in line with the stored choice (the settings screen calls this too).</summary>
    public void Apply() => badge?.SetActive(Shown);
}
