using Skyramp.Engine;

namespace Skyramp.Game.Gameplay;

/// <summary>How a gamepad drives: the left stick steers, the right trigger is gas and the left one
/// brake, the west face button the handbrake, the south one the nitro, the north one the camera,
/// Start pauses. Reads nothing while no gamepad is connected.</summary>
public static class GamepadMapping
{
    /// <summary>Stick travel that counts as centred.</summary>
    public const float DeadZone = 0.15f;
    public const GamepadButton Nitro = GamepadButton.South;
    public const GamepadButton Handbrake = GamepadButton.West;
    public const GamepadButton Camera = GamepadButton.North;
    public const GamepadButton Pause = GamepadButton.Start;

    public static float Throttle(InputState input) =>
        input.GetGamepadAxis(GamepadAxis.RightTrigger) - input.GetGamepadAxis(GamepadAxis.LeftTrigger);

    /// <summary>The left stick's sideways travel beyond the dead zone, rescaled to -1..1.</summary>
    public static float Steer(InputState input)
    {
        float x = input.GetGamepadAxis(GamepadAxis.LeftX);
        float a = MathF.Abs(x);
        if (a <= DeadZone) return 0f;
        return MathF.Sign(x) * MathF.Min(1f, (a - DeadZone) / (1f - DeadZone));
    }

    public static bool HandbrakeHeld(InputState input) => input.GetGamepadButton(Handbrake);
    public static bool NitroHeld(InputState input) => input.GetGamepadButton(Nitro);
    public static bool CameraPressed(InputState input) => input.GetGamepadButtonDown(Camera);
    public static bool PausePressed(InputState input) => input.GetGamepadButtonDown(Pause);
}
