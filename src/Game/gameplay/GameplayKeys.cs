using Skyramp.Engine;

namespace Skyramp.Game.Gameplay;

/// <summary>The keyboard and gamepad beyond driving: Shift or N (or the gamepad's nitro button)
/// hold the nitro once a pickup has revealed its button, C cycles the camera, Escape or P (or
/// Start) pause and, on the pause panel, resume, R puts the car back on the track. The keys drive
/// the car only while the in-game controls show (not during the intro or under an overlay).</summary>
public sealed class GameplayKeys : Component
{
    public GameplayManager? Manager;
    /// <summary>The HUD's pause button and the pause panel's resume button, selected before the
    /// controller's button dispatch runs, as a click would.</summary>
    public SceneObject? PauseButton;
    public SceneObject? ResumeButton;
    /// <summary>The on-screen nitro button; the keys work only while it shows.</summary>
    public SceneObject? NitroButton;
    /// <summary>Cycles the gameplay camera (null when the camera reads its own key).</summary>
    public Action? CameraChange;
    /// <summary>The uncounted respawn of the level.</summary>
    public Action? Respawn;

    private bool _nitroHeld;
    private SceneObject? _carObject;
    private Skyramp.Vehicles.DriverInput? _driverInput;

    protected override void Update()
    {
        var m = Manager;
        if (m is null) return;
        var input = Engine.Input;

        bool wantNitro = (input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) || input.GetKey(Key.N) || GamepadMapping.NitroHeld(input))
                         && NitroButton is { ActiveInHierarchy: true };
        if (wantNitro != _nitroHeld)
        {
            _nitroHeld = wantNitro;
            if (wantNitro) m.NitroButtonClickedDown();
            else m.NitroButtonClickedUp();
        }

        bool driving = m.UiButtons is null || m.UiButtons.ActiveInHierarchy;
        if (m.CurrentCar != _carObject)
        {
            _carObject = m.CurrentCar;
            _driverInput = _carObject?.GetComponent<Skyramp.Vehicles.DriverInput>();
        }
        if (_driverInput is not null) _driverInput.KeyboardEnabled = driving;
        if (driving && (input.GetKeyDown(Key.C) || GamepadMapping.CameraPressed(input))) CameraChange?.Invoke();
        if (driving && input.GetKeyDown(Key.R)) Respawn?.Invoke();
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.P) || GamepadMapping.PausePressed(input))
        {
            if (PauseButton is { ActiveInHierarchy: true }) Dispatch(m, PauseButton);
            else if (ResumeButton is { ActiveInHierarchy: true }) Dispatch(m, ResumeButton);
        }
    }

    private void Dispatch(GameplayManager m, SceneObject button)
    {
        Engine.UI.Selected = button;
        m.ButtonClicked();
    }
}
