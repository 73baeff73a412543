using System.Numerics;
using Skyramp.Engine;

namespace Skyramp.Vehicles;

/// <summary>One wheel of a car: where it hangs, what it does, the model that shows it, and
/// what it touched in the last physics step.</summary>
public sealed class CarWheel
{
    public CarWheel(string name, Vector3 mountPoint, float radius, bool steers, bool driven)
    {
        Name = name;
        MountPoint = mountPoint;
        Radius = radius;
        Steers = steers;
        Driven = driven;
    }

    public string Name { get; }
    /// <summary>Top of the suspension in the car's frame; the wheel centre hangs below it.</summary>
    public Vector3 MountPoint { get; }
    public float Radius { get; }
    public bool Steers { get; }
    public bool Driven { get; }
    public bool IsLeft => MountPoint.X < 0f;
    public bool IsFront => MountPoint.Z > 0f;

    /// <summary>The wheel's model. It is placed, spun and steered every frame; its rotation
    /// relative to the car when first seen is kept as the model's rest pose.</summary>
    public Transform? Visual { get; set; }

    // ---- state from the last physics step ---------------------------------------------------

    public bool Grounded { get; internal set; }
    /// <summary>Distance from the mount to the wheel centre.</summary>
    public float SpringLength { get; internal set; }
    public Vector3 ContactPoint { get; internal set; }
    public Vector3 ContactNormal { get; internal set; } = MathX.Up;
    public Collider? Ground { get; internal set; }
    /// <summary>Load on the tyre (newtons).</summary>
    public float Load { get; internal set; }
    /// <summary>Sideways sliding speed at the contact patch (m/s).</summary>
    public float SideSlip { get; internal set; }
    /// <summary>Spin in radians per second (positive rolls forward).</summary>
    public float AngularSpeed { get; internal set; }
    /// <summary>Accumulated spin angle in degrees, for the model.</summary>
    public float SpinAngle { get; internal set; }

    internal Quaternion VisualRest;
    internal Transform? VisualRestOf;
}
