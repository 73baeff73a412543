namespace Skyramp.Vehicles;

/// <summary>Further driving controls a game adds to the keys (its own on-screen buttons, a
/// gamepad): <see cref="DriverInput"/> adds their throttle and takes their steering when the keys
/// do not steer.</summary>
public interface IDriveInputSource
{
    /// <summary>Gas minus brake, -1..1.</summary>
    float Throttle { get; }
    /// <summary>-1 full left .. 1 full right.</summary>
    float Steer { get; }
    bool Handbrake { get; }
}
