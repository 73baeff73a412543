using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skyramp.Engine;

/// <summary>How a value passed to AddForce changes the body.</summary>
public enum ForceMode
{
    /// <summary>Newtons, spread over the next fixed step (mass matters).</summary>
    Force,
    /// <summary>Metres per second squared over the next fixed step (mass does not matter).</summary>
    Acceleration,
    /// <summary>Newton-seconds, at once (mass matters).</summary>
    Impulse,
    /// <summary>Metres per second, at once (mass does not matter).</summary>
    VelocityChange,
}

/// <summary>Makes its object move under gravity, forces and contacts. The object's transform
/// follows the body after every fixed step; moving the transform from code teleports the body.
/// Colliders on the object and its children form the body's shape.</summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _kinematic;
    private bool _useGravity = true;
    private bool _continuous = true;
    private float _friction = 0.6f, _restitution;
    private Vector3 _centerOfMass;
    private Vector3 _velocity, _angularVelocity;   // kept while the body is out of the world
    private Vector3 _force, _torque;               // accumulated until the next fixed step

    internal BodyHost? Host;
    internal PhysicsWorld? World;

    private RigidBody? Body => Host?.Body;

    /// <summary>Kilograms; must be positive. Inertia scales along with it.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive and finite.");
            _mass = value;
            Host?.UpdateMass();
        }
    }

    /// <summary>A kinematic body is moved only by code; making a body kinematic stops it.</summary>
    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            _velocity = _angularVelocity = Vector3.Zero;
            _force = _torque = Vector3.Zero;
            if (Body is { } b)
            {
                b.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                if (!value) { Host!.UpdateMass(); b.SetActivationState(true); }
            }
        }
    }

    public bool UseGravity { get => _useGravity; set { _useGravity = value; if (Body is { } b) b.AffectedByGravity = value; } }

    /// <summary>Continuous collision detection, so fast bodies do not pass through thin pieces.</summary>
    public bool ContinuousCollision { get => _continuous; set { _continuous = value; if (Body is { } b) b.EnableCcd = value; } }

    public float Friction { get => _friction; set { _friction = Math.Max(0f, value); if (Body is { } b) b.Friction = _friction; } }
    public float Restitution { get => _restitution; set { _restitution = MathX.Clamp01(value); if (Body is { } b) b.Restitution = _restitution; } }

    /// <summary>Between fixed steps the transform shows the body part way from its previous pose to
    /// its current one (smooth motion on screen; the transform then trails the body by up to a step).</summary>
    public bool Interpolate { get; set; }

    /// <summary>Fraction of linear speed lost per second (0 = none).</summary>
    public float LinearDrag { get; set; }
    /// <summary>Fraction of angular speed lost per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Centre of mass in the object's local frame. A low centre keeps cars upright.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            if (_centerOfMass == value) return;
            _centerOfMass = value;
            if (Host is { } h) World!.RebuildBody(this);
        }
    }

    /// <summary>World-space velocity of the centre of mass, m/s. Always zero for a kinematic body.</summary>
    public Vector3 Velocity
    {
        get => Body is { } b ? (Vector3)b.Velocity : _velocity;
        set
        {
            if (_kinematic) return;
            if (Body is { } b) { b.Velocity = value; if (value != Vector3.Zero) b.SetActivationState(true); }
            else _velocity = value;
        }
    }

    /// <summary>World-space angular velocity, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? (Vector3)b.AngularVelocity : _angularVelocity;
        set
        {
            if (_kinematic) return;
            if (Body is { } b) { b.AngularVelocity = value; if (value != Vector3.Zero) b.SetActivationState(true); }
            else _angularVelocity = value;
        }
    }

    /// <summary>Where the object's origin is according to the simulation (between steps this is the transform's position).</summary>
    public Vector3 Position => InSync(out var b) ? (Vector3)b.Position - Vector3.Transform(_centerOfMass, Rotation) : Transform.Position;
    public Quaternion Rotation => InSync(out var b) ? (Quaternion)b.Orientation : Transform.Rotation;
    public Vector3 WorldCenterOfMass => InSync(out var b) ? b.Position : Transform.TransformPoint(_centerOfMass);

    /// <summary>The body, when the transform has not been moved by code since the last step.</summary>
    private bool InSync(out RigidBody body)
    {
        body = Host?.Body!;
        return Host is { } h && h.Transform.Version == h.SyncedVersion;
    }

    /// <summary>True while the body rests and the simulation skips it.</summary>
    public bool IsSleeping => Body is { } b && !b.IsActive;

    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    // ---- forces --------------------------------------------------------------------------

    /// <summary>Pushes the body along a world-space vector. Kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_kinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _force += force * _mass; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
        Body?.SetActivationState(true);
    }

    /// <summary>Like <see cref="AddForce"/> with the vector in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Turns the body about a world-space axis (length = strength).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_kinematic || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: AngularVelocityChange(torque * GameTime.FixedStep); break;
            case ForceMode.Impulse: AngularVelocity += ApplyInverseInertia(torque); break;
            case ForceMode.VelocityChange: AngularVelocityChange(torque); break;
        }
        Body?.SetActivationState(true);
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>A force applied at a world point: it pushes and, off the centre of mass, turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (_kinematic || !IsFinite(force)) return;
        var arm = worldPoint - WorldCenterOfMass;
        AddForce(force, mode);
        var torque = Vector3.Cross(arm, force);
        if (mode == ForceMode.Force || mode == ForceMode.Impulse) AddTorque(torque, mode);
        else AddTorque(torque * _mass, mode == ForceMode.Acceleration ? ForceMode.Force : ForceMode.Impulse);
    }

    /// <summary>Moves a body to a pose at once (kinematic bodies and teleports).</summary>
    public void MovePosition(Vector3 position)
    {
        Transform.Position = position;
        Host?.PullFromTransform();
    }

    public void MoveRotation(Quaternion rotation)
    {
        Transform.Rotation = rotation;
        Host?.PullFromTransform();
    }

    private void AngularVelocityChange(Vector3 dw) => AngularVelocity += dw;

    private Vector3 ApplyInverseInertia(Vector3 worldTorque)
    {
        if (Body is not { } b) return worldTorque / _mass;
        ref var data = ref b.Data;
        JVector t = worldTorque;
        return JVector.Transform(in t, in data.InverseInertiaWorld);
    }

    /// <summary>Turns the forces gathered since the last step into velocity over <paramref name="dt"/>, with drag.</summary>
    internal void ApplyPendingForces(float dt)
    {
        if (Body is not { } b || _kinematic || !b.IsActive) return;
        if (_force == Vector3.Zero && _torque == Vector3.Zero && !(LinearDrag > 0f) && !(AngularDrag > 0f)) return;
        // Written straight into the body's state: the public setters also refresh the body's place in
        // the broad phase, which nothing reads between sub-steps and the step refreshes at its end.
        ref var data = ref b.Data;
        Vector3 v = data.Velocity, w = data.AngularVelocity;
        if (_force != Vector3.Zero) v += _force * (dt / _mass);
        if (_torque != Vector3.Zero) w += ApplyInverseInertia(_torque) * dt;
        if (LinearDrag > 0f) v *= 1f / (1f + LinearDrag * dt);
        if (AngularDrag > 0f) w *= 1f / (1f + AngularDrag * dt);
        data.Velocity = v;
        data.AngularVelocity = w;
    }

    internal void ClearPendingForces() => _force = _torque = Vector3.Zero;

    // ---- world membership ----------------------------------------------------------------

    protected internal override void OnEnable() => PhysicsWorld.Of(Engine).AddRigidbody(this);

    protected internal override void OnDisable()
    {
        KeepMotion();
        World?.RemoveRigidbody(this);
    }

    /// <summary>Remembers the body's motion, so it carries on when the body comes back.</summary>
    private void KeepMotion()
    {
        if (Body is { } b) { _velocity = b.Velocity; _angularVelocity = b.AngularVelocity; }
    }

    /// <summary>The world is being freed: keep the motion and drop the body.</summary>
    internal void LeaveWorld()
    {
        KeepMotion();
        Host = null;
    }

    /// <summary>Copies the settings into a freshly made simulation body.</summary>
    internal void Configure(RigidBody b)
    {
        b.MotionType = _kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = _useGravity;
        b.EnableCcd = _continuous;
        b.Friction = _friction;
        b.Restitution = _restitution;
        b.Damping = (0f, 0f);
        if (!_kinematic) { b.Velocity = _velocity; b.AngularVelocity = _angularVelocity; }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
