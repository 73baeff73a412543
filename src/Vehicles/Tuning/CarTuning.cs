using System.Numerics;

namespace Skyramp.Vehicles;

/// <summary>How one car drives. Every car of the garage can have its own; the defaults make a
/// nimble, forgiving stunt car. Forces are in newtons, so a heavier car pulls away more slowly,
/// while the suspension and tyre grip follow the car's current mass and hold it up at any weight.</summary>
public sealed record CarTuning
{
    public static CarTuning Default { get; } = new();

    /// <summary>Mass given to the rigid body when the car wakes (the game may change it later).</summary>
    public float Mass { get; init; } = 1000f;
    /// <summary>Centre of mass in the car's frame; low keeps it on its wheels.</summary>
    public Vector3 CenterOfMass { get; init; } = new(0f, -0.4f, 0.05f);

    // engine and brakes
    public float EngineForce { get; init; } = 5200f;
    /// <summary>The engine gives nothing at this speed (m/s), so the car levels off below it.</summary>
    public float TopSpeed { get; init; } = 36f;
    public float ReverseForce { get; init; } = 3200f;
    public float ReverseTopSpeed { get; init; } = 12f;
    public float BrakeForce { get; init; } = 16000f;
    public float HandbrakeForce { get; init; } = 9000f;
    /// <summary>Rolling resistance, newtons per m/s per wheel.</summary>
    public float RollingResistance { get; init; } = 4f;
    /// <summary>Air drag, newtons per (m/s)².</summary>
    public float AirDrag { get; init; } = 0.6f;

    // steering
    public float MaxSteerAngle { get; init; } = 34f;
    /// <summary>Steering lock at and above <see cref="SteerFalloffSpeed"/>.</summary>
    public float HighSpeedSteerAngle { get; init; } = 9f;
    public float SteerFalloffSpeed { get; init; } = 30f;
    /// <summary>How fast the front wheels turn, degrees per second.</summary>
    public float SteerRate { get; init; } = 140f;

    // suspension (per wheel, relative to the share of the mass it carries)
    public float SuspensionTravel { get; init; } = 0.35f;
    public float SpringFrequency { get; init; } = 1.7f;
    public float DampingRatio { get; init; } = 0.55f;
    /// <summary>Anti-roll bar stiffness as a fraction of the spring rate.</summary>
    public float AntiRoll { get; init; } = 0.8f;

    // tyres
    /// <summary>Friction limit: the most a tyre can push, as a multiple of its load.</summary>
    public float TyreGrip { get; init; } = 1.35f;
    /// <summary>Share of a tyre's sideways slip removed per step (0..1).</summary>
    public float LateralStiffness { get; init; } = 0.55f;
    /// <summary>Rear grip while the handbrake is held, as a fraction of normal grip.</summary>
    public float HandbrakeGrip { get; init; } = 0.45f;
    /// <summary>Tyre forces act this far above the contact patch (towards the centre of mass), taming body roll.</summary>
    public float TyreForceLift { get; init; } = 0.3f;

    // aero and air control
    /// <summary>Downforce as an acceleration per (m/s)², while any wheel is down.</summary>
    public float Downforce { get; init; } = 0.0025f;
    /// <summary>Angular acceleration the player commands in the air (rad/s²).</summary>
    public float AirControl { get; init; } = 2.5f;
    /// <summary>How strongly the car levels itself in the air (rad/s² per radian of tilt).</summary>
    public float AirLevelling { get; init; } = 3.0f;
    /// <summary>Damping of tumbling in the air (1/s).</summary>
    public float AirSpinDamping { get; init; } = 3.5f;
}

/// <summary>Where a car's wheels and body are, in the car's frame (origin at the body's centre).</summary>
public sealed record CarLayout
{
    public static CarLayout Default { get; } = new();

    public Vector3 BodySize { get; init; } = new(1.75f, 0.55f, 4.0f);
    public Vector3 BodyCenter { get; init; } = Vector3.Zero;
    public float WheelBase { get; init; } = 2.6f;
    public float TrackWidth { get; init; } = 1.9f;
    public float WheelRadius { get; init; } = 0.36f;
    /// <summary>Height of the suspension mounts; the wheel hangs below by up to the travel.</summary>
    public float MountHeight { get; init; } = -0.05f;
    /// <summary>Shift of both axles along the car (positive moves them forward).</summary>
    public float AxleOffset { get; init; }
    public bool FrontWheelDrive { get; init; } = true;
    public bool RearWheelDrive { get; init; } = true;
}
