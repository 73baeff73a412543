/*
 * Simulates a car as one rigid body held up by a downward ray per wheel, and poses the wheel
 * models to match. SetInput only stores values; FixedUpdate consumes them, first turning the
 * steering, then casting each wheel's ray, pushing up with the spring load and passing that load
 * to ApplyTyre as the basis of its friction limit. Anti-roll, air drag and air control come after
 * the wheel loop because they read the spring lengths and grounded count it leaves behind.
 * LateUpdate reads that wheel state to place the models. Physics steps do nothing until Awake has
 * set the body and OnEnable the world.
 */
using System.Numerics;
using Skyramp.Engine;

namespace Skyramp.Vehicles;

/// <summary>Drives a car on one rigid body with ray-cast wheels: spring-damper suspension,
/// engine, brakes and reverse, speed-sensitive steering, tyre grip with a friction limit,
/// anti-roll bars, a little downforce and gentle control in the air.
/// Inputs come from <see cref="SetInput"/> (a <see cref="DriverInput"/> on the car calls it each frame).</summary>
public sealed class CarController : Component
{
    private const float Gravity = 9.81f;
    private readonly List<CarWheel> _wheels = new();
    private Rigidbody? _body;
    private Collider? _shell;
    /// <summary>
    /// Reused by Shell so that a search does not allocate a new list; it is empty between calls.
    /// </summary>
    private readonly List<Collider> _colliderScratch = new();
    private PhysicsWorld? _world;
    private float _throttle, _steer;
    private bool _handbrake;
    private float _steerAngle;

    public CarTuning Tuning { get; set; } = CarTuning.Default;
    /// <summary>When true the rigid body takes the tuning's mass and centre of mass as the car wakes.</summary>
    public bool ApplyTuningMass { get; set; } = true;

    public IReadOnlyList<CarWheel> Wheels => _wheels;
    public Rigidbody? Body => _body;

    /// <summary>Throttle -1..1 (below zero brakes, then reverses), steering -1 (left) .. 1 (right), handbrake.</summary>
    public void SetInput(float throttle, float steer, bool handbrake)
    {
        _throttle = Clean(throttle);
        _steer = Clean(steer);
        _handbrake = handbrake;
    }

    public float ThrottleInput => _throttle;
    public float SteerInput => _steer;
    public bool HandbrakeInput => _handbrake;
    /// <summary>Current angle of the steered wheels, degrees (positive to the right).</summary>
    public float SteerAngle => _steerAngle;
    public float Speed => _body?.Velocity.Length() ?? 0f;
    /// <summary>Speed along the car's nose (negative when reversing).</summary>
    public float ForwardSpeed => _body is null ? 0f : Vector3.Dot(_body.Velocity, Vector3.Transform(Vector3.UnitZ, _body.Rotation));
    public int GroundedWheelCount { get; private set; }
    /// <summary>
    /// A car without wheels does not count as airborne, so an unfinished setup is not mistaken for
    /// a jump.
    /// </summary>
    public bool IsAirborne => _wheels.Count > 0 && GroundedWheelCount == 0;

    public CarWheel AddWheel(CarWheel wheel)
    {
        _wheels.Add(wheel);
        return wheel;
    }

    /// <summary>Four wheels at the corners of <paramref name="layout"/>: front pair steers.</summary>
    public void AddWheels(CarLayout layout)
    {
        // The signs matter beyond placement: CarWheel derives IsLeft from a negative X and IsFront
        // from a positive Z. A track width of 1.6 gives mounts at X -0.8 and 0.8. The axle offset
        // shifts both axles, so it must stay smaller than half the wheel base or a wheel changes
        // its front or rear role.
        float x = layout.TrackWidth / 2f, z = layout.WheelBase / 2f, y = layout.MountHeight, o = layout.AxleOffset;
        AddWheel(new CarWheel("Wheel FL", new Vector3(-x, y, z + o), layout.WheelRadius, true, layout.FrontWheelDrive));
        AddWheel(new CarWheel("Wheel FR", new Vector3(x, y, z + o), layout.WheelRadius, true, layout.FrontWheelDrive));
        AddWheel(new CarWheel("Wheel RL", new Vector3(-x, y, -z + o), layout.WheelRadius, false, layout.RearWheelDrive));
        AddWheel(new CarWheel("Wheel RR", new Vector3(x, y, -z + o), layout.WheelRadius, false, layout.RearWheelDrive));
    }

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>() ?? Owner.AddComponent<Rigidbody>();
        if (ApplyTuningMass)
        {
            // Mass and centre of mass are copied just once, here. Tuning assigned later changes
            // springs, engine and tyres from the next step on, but not these two.
            _body.Mass = Tuning.Mass;
            _body.CenterOfMass = Tuning.CenterOfMass;
        }
        _body.AngularDrag = 0.3f;
    }

    protected override void OnEnable() => _world = PhysicsWorld.Of(Engine);

    /// <summary>The car's own solid collider, in whose name its wheels report touching the road.</summary>
    private Collider? Shell()
    {
        // The cached collider is reused only while it is still enabled, solid and attached to this
        // body; otherwise the children are searched again and the first match is kept. The result
        // is null when none qualifies, and then no contact is reported.
        if (_shell is { IsActiveAndEnabled: true, IsTrigger: false } s && s.AttachedRigidbody == _body) return s;
        _shell = null;
        _colliderScratch.Clear();
        Owner.GetComponentsInChildren(_colliderScratch);
        foreach (var c in _colliderScratch)
            if (!c.IsTrigger && c.IsActiveAndEnabled && c.AttachedRigidbody == _body) { _shell = c; break; }
        _colliderScratch.Clear();
        return _shell;
    }

    protected override void FixedUpdate()
    {
        // Leaving early keeps the wheels' state from the last simulated step.
        if (_body is null || _world is null || !_body.IsActiveAndEnabled || _body.IsKinematic) return;
        float dt = Time.DeltaTime;
        // ApplyTyre divides by the step length, so a zero step must not get that far.
        if (dt <= 0f) return;
        var t = Tuning;
        var rot = _body.Rotation;
        var pos = _body.Position;
        var up = Vector3.Transform(MathX.Up, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        float mass = _body.Mass;
        float forwardSpeed = Vector3.Dot(_body.Velocity, forward);

        // Must run before the wheel loop, as ApplyTyre reads the new steering angle.
        UpdateSteering(forwardSpeed, dt);

        int drivenCount = 0;
        for (int i = 0; i < _wheels.Count; i++) if (_wheels[i].Driven) drivenCount++;
        // Each wheel carries an equal share of the mass, and the rates follow from the wanted
        // frequency: stiffness = m * omega², damping = 2 * ratio * m * omega. With 300 kg per
        // wheel and 1.5 Hz, omega is about 9.42 and the stiffness about 26,600 N/m. Changing the
        // mass therefore keeps the same bounce and ride height.
        float wheelMass = mass / Math.Max(1, _wheels.Count);
        float omega = MathF.Tau * t.SpringFrequency;
        float springRate = wheelMass * omega * omega;
        float damperRate = 2f * t.DampingRatio * wheelMass * omega;
        var (drive, brake) = DriveAndBrake(forwardSpeed);

        GroundedWheelCount = 0;
        for (int i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            var mount = pos + Vector3.Transform(w.MountPoint, rot);
            // Long enough to find ground that a fully extended wheel would just touch.
            float reach = t.SuspensionTravel + w.Radius;
            if (_world.Raycast(mount, -up, out var hit, reach, RayFilter.SolidExcept(_body)))
            {
                GroundedWheelCount++;
                w.Grounded = true;
                w.Ground = hit.Collider;
                w.ContactPoint = hit.Point;
                w.ContactNormal = hit.Normal;
                // With a radius of 0.35, a hit at 0.5 gives a spring length of 0.15. A hit nearer
                // than the radius would go negative, so it counts as a fully compressed spring.
                w.SpringLength = MathF.Max(0f, hit.Distance - w.Radius);
                if (Shell() is { } shell) _world.ReportContact(shell, hit.Collider);   // wheels on the road count as the car touching it
                float compression = t.SuspensionTravel - w.SpringLength;
                // Positive when the mount moves up, away from the road, which lowers the load;
                // sinking raises it.
                float closing = Vector3.Dot(_body.GetPointVelocity(mount), up);
                // Clamped at zero because the road can push the car but not pull it down.
                float load = MathF.Max(0f, springRate * compression - damperRate * closing);
                w.Load = load;
                _body.AddForceAtPosition(up * load, mount);
                // Drive is split among the driven wheels, braking among all wheels. The load has
                // to be stored before this call, since it sets the grip limit.
                ApplyTyre(w, hit, rot, wheelMass, dt, w.Driven ? drive / Math.Max(1, drivenCount) : 0f, brake / _wheels.Count);
            }
            else
            {
                w.Grounded = false;
                w.Ground = null;
                w.Load = 0f;
                w.SideSlip = 0f;
                // Full extension, so ApplyAntiRoll sees a lifted wheel as the less compressed
                // side.
                w.SpringLength = t.SuspensionTravel;
                // a free wheel spins with the engine or slowly runs down
                float target = w.Driven ? drive / MathF.Max(1f, t.EngineForce) * t.TopSpeed / w.Radius : 0f;
                w.AngularSpeed = MathX.Lerp(w.AngularSpeed, target, MathX.Clamp01(dt * 1.5f));
            }
            w.SpinAngle = MathX.Repeat(w.SpinAngle + w.AngularSpeed * dt * MathX.Rad2Deg, 360f);
        }

        ApplyAntiRoll(springRate * t.AntiRoll, rot, pos, up);
        ApplyAero(up);
        if (GroundedWheelCount == 0 && _wheels.Count > 0) ApplyAirControl(up, rot);
    }

    private void UpdateSteering(float forwardSpeed, float dt)
    {
        var t = Tuning;
        // The steering lock shrinks with speed: from 35 to 10 degrees with a falloff speed of 30
        // m/s, it is 22.5 at 15 m/s. The floor of 0.1 prevents division by zero.
        float lockAngle = MathX.Lerp(t.MaxSteerAngle, t.HighSpeedSteerAngle, MathX.Clamp01(MathF.Abs(forwardSpeed) / MathF.Max(0.1f, t.SteerFalloffSpeed)));
        _steerAngle = MathX.MoveTowards(_steerAngle, _steer * lockAngle, t.SteerRate * dt);
    }

    /// <summary>Engine force (signed, along the nose) and brake force for the whole car.</summary>
    private (float drive, float brake) DriveAndBrake(float forwardSpeed)
    {
        // Throttle against the direction of travel brakes until the speed is within 1 m/s, then
        // drives the other way. Full reverse at 10 m/s brakes; at 0.5 m/s it gives a negative
        // drive force. At most one of the two results is non-zero, and a throttle within 0.01 of
        // zero gives neither.
        var t = Tuning;
        float drive = 0f, brake = 0f;
        if (_throttle > 0.01f)
        {
            if (forwardSpeed < -1f) brake = t.BrakeForce * _throttle;   // rolling backwards: brake first
            else drive = t.EngineForce * _throttle * Curve(forwardSpeed, t.TopSpeed);
        }
        else if (_throttle < -0.01f)
        {
            if (forwardSpeed > 1f) brake = t.BrakeForce * -_throttle;
            else drive = -t.ReverseForce * -_throttle * Curve(-forwardSpeed, t.ReverseTopSpeed);
        }
        return (drive, brake);
    }

    /// <summary>Share of full engine force left at <paramref name="speed"/>: 1 at rest, 0 at the top speed.</summary>
    private static float Curve(float speed, float top)
    {
        if (top <= 0f) return 0f;
        // Half the top speed leaves 0.75 of the force. Speed in the opposite direction clamps to 0
        // and so gets full force.
        float r = MathX.Clamp01(speed / top);
        return 1f - r * r;
    }

    private void ApplyTyre(CarWheel w, in RaycastHit hit, Quaternion rot, float wheelMass, float dt, float drive, float brake)
    {
        var t = Tuning;
        var n = hit.Normal;
        var heading = w.Steers ? Quaternion.Normalize(rot * Quaternion.CreateFromAxisAngle(MathX.Up, _steerAngle * MathX.Deg2Rad)) : rot;
        var fwd = Vector3.Transform(Vector3.UnitZ, heading);
        // Flattens the heading onto the road surface so tyre forces act along it. If almost
        // nothing remains, the wheel points along the normal, has no rolling direction and gets no
        // tyre force.
        fwd -= n * Vector3.Dot(fwd, n);
        if (fwd.LengthSquared() < 1e-6f) return;
        fwd = Vector3.Normalize(fwd);
        var side = Vector3.Cross(n, fwd);

        var patch = hit.Point;
        var v = _body!.GetPointVelocity(patch);
        float vLong = Vector3.Dot(v, fwd), vLat = Vector3.Dot(v, side);
        w.SideSlip = vLat;
        // A grounded wheel rolls without slipping, so its spin is taken straight from the road
        // speed.
        w.AngularSpeed = vLong / w.Radius;

        float grip = t.TyreGrip;
        bool handbraked = _handbrake && !w.IsFront;
        if (handbraked) grip *= t.HandbrakeGrip;
        float limit = grip * w.Load;

        // The force that would cancel the sideways speed within one step, scaled by the stiffness.
        // Sliding at 0.5 m/s with 300 kg and a 0.02 s step gives 7500 N at stiffness 1.
        float lat = -vLat * wheelMass / dt * t.LateralStiffness;
        float lon = drive - vLong * t.RollingResistance;
        // Halved per wheel, so a pair of rear wheels together applies the full handbrake force.
        float stopping = brake + (handbraked ? t.HandbrakeForce / 2f : 0f);
        bool idle = MathF.Abs(_throttle) < 0.01f && drive == 0f;
        if (idle && MathF.Abs(vLong) < 1.5f) stopping = MathF.Max(stopping, wheelMass * Gravity);   // holds a parked car
        if (stopping > 0f)
        {
            // never more than what stops the wheel this step, so it does not push backwards
            float stop = MathF.Min(stopping, MathF.Abs(vLong) * wheelMass / dt);
            lon -= MathF.Sign(vLong) * stop;
        }

        float total = MathF.Sqrt(lat * lat + lon * lon);
        // Sideways and lengthwise force share one friction limit. With 6000 and 8000 N the total
        // is 10,000; a limit of 5000 scales them to 3000 and 4000, so hard braking leaves less
        // grip for cornering.
        if (total > limit && total > 0f)
        {
            float k = limit / total;
            lat *= k;
            lon *= k;
        }
        var force = side * lat + fwd * lon;
        // Raising the point of attack towards the centre of mass shortens the lever, so cornering
        // rolls the body less.
        var at = patch + Vector3.Transform(MathX.Up, rot) * t.TyreForceLift;
        _body.AddForceAtPosition(force, at);
    }

    private void ApplyAntiRoll(float rate, Quaternion rot, Vector3 pos, Vector3 up)
    {
        if (rate <= 0f) return;
        for (int i = 0; i < _wheels.Count; i++)
        {
            var a = _wheels[i];
            if (!a.IsLeft) continue;
            for (int j = 0; j < _wheels.Count; j++)
            {
                var b = _wheels[j];
                // Pairs each left wheel with the first right wheel mounted within 5 cm of it along
                // the car, which means the same axle.
                if (b.IsLeft || MathF.Abs(b.MountPoint.Z - a.MountPoint.Z) > 0.05f) continue;
                float diff = b.SpringLength - a.SpringLength;   // > 0: left side more compressed
                // Spring lengths of 0.10 left and 0.16 right at a rate of 8000 give 480 N, up on
                // the left and down on the right. A wheel off the ground gets no force.
                float f = diff * rate;
                if (a.Grounded) _body!.AddForceAtPosition(up * f, pos + Vector3.Transform(a.MountPoint, rot));
                if (b.Grounded) _body!.AddForceAtPosition(-up * f, pos + Vector3.Transform(b.MountPoint, rot));
                break;
            }
        }
    }

    private void ApplyAero(Vector3 up)
    {
        var v = _body!.Velocity;
        float speed = v.Length();
        if (speed < 0.01f) return;
        // Multiplying the velocity by its length makes drag grow with the square of speed. Drag
        // also acts in the air, downforce only with a wheel on the ground.
        _body.AddForce(-v * speed * Tuning.AirDrag);
        if (GroundedWheelCount > 0) _body.AddForce(-up * Tuning.Downforce * speed * speed, ForceMode.Acceleration);
    }

    private void ApplyAirControl(Vector3 up, Quaternion rot)
    {
        var t = Tuning;
        var body = _body!;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        // lean back towards level and damp tumbling, leaving the heading free
        var level = Vector3.Cross(up, MathX.Up) * t.AirLevelling;
        var w = body.AngularVelocity;
        var tumble = w - MathX.Up * w.Y;
        var accel = level - tumble * t.AirSpinDamping;
        accel += right * (_throttle * t.AirControl * 0.5f) + MathX.Up * (_steer * t.AirControl);
        // Applied as a velocity change, hence the step length; the throttle pitches the car and
        // the steering yaws it about the world's vertical.
        body.AddTorque(accel * Time.DeltaTime, ForceMode.VelocityChange);
    }

    // ---- wheel models ----------------------------------------------------------------------

    protected override void LateUpdate()
    {
        var car = Transform;
        var carRot = car.Rotation;
        for (int i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            var visual = w.Visual;
            if (visual is null) continue;
            if (w.VisualRestOf != visual)
            {
                // Captured once per model, relative to the car, so the way it was authored
                // survives. Assigning another Visual captures afresh.
                w.VisualRest = Quaternion.Normalize(Quaternion.Inverse(carRot) * visual.Rotation);
                w.VisualRestOf = visual;
            }
            var local = w.MountPoint - MathX.Up * w.SpringLength;
            var steer = w.Steers ? Quaternion.CreateFromAxisAngle(MathX.Up, _steerAngle * MathX.Deg2Rad) : Quaternion.Identity;
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.SpinAngle * MathX.Deg2Rad);
            visual.Position = car.TransformPoint(local);
            // The rightmost rotation acts first: rest pose, spin about the axle, steering, then
            // the car. Swapping spin and steering would make a steered wheel wobble.
            visual.Rotation = Quaternion.Normalize(carRot * steer * spin * w.VisualRest);
        }
    }

    /// <summary>
    /// Non-finite input becomes 0, because Math.Clamp lets NaN through and it would spread into the
    /// body's forces.
    /// </summary>
    private static float Clean(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
}
