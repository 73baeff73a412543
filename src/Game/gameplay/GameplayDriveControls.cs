using Skyramp.Engine;
using Skyramp.Vehicles;

namespace Skyramp.Game.Gameplay;

/// <summary>The gameplay HUD's driving buttons and the gamepad, handed to the current car's
/// driver input as its extra controls (the keys and the steering wheel reach it on their own).
/// While the controls are hidden (the intro, the overlays) they give nothing.</summary>
public sealed class GameplayDriveControls : Component, IDriveInputSource
{
    public HoldButton? SteerLeft;
    public HoldButton? SteerRight;
    public HoldButton? Gas;
    public HoldButton? Brake;

    private static float Of(HoldButton? b) => b is { Held: true, IsActiveAndEnabled: true } ? 1f : 0f;

    public float Throttle => IsActiveAndEnabled ? Math.Clamp(Of(Gas) - Of(Brake) + GamepadMapping.Throttle(Engine.Input), -1f, 1f) : 0f;

    public float Steer
    {
        get
        {
            if (!IsActiveAndEnabled) return 0f;
            float buttons = Of(SteerRight) - Of(SteerLeft);
            return buttons != 0f ? buttons : GamepadMapping.Steer(Engine.Input);
        }
    }

    public bool Handbrake => IsActiveAndEnabled && GamepadMapping.HandbrakeHeld(Engine.Input);

    protected override void Start()
    {
        var input = GameplayManager.Instance?.CurrentCar?.GetComponent<DriverInput>();
        if (input is not null) input.ExtraInput = this;
    }
}
