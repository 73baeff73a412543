using System.Numerics;
using Skyramp.Engine;

namespace Skyramp.Game.Gameplay.Cameras;

/// <summary>A camera with three modes round the followed car: fixed (left where it is), smooth
/// follow (behind the car's direction of travel) and pointer orbit (turned by the pointer axes,
/// zoomed by the scroll wheel). The camera button or <see cref="changeCameraKey"/> cycles
/// follow and orbit; fixed is only ever the starting mode.</summary>
public sealed class VehicleCameraController : Component
{
    public enum Mode { Fixed = 0, SmoothFollow = 1, MouseOrbit = 2 }

    public const string ValuesSetMessage = "Camera is set to our values";

    public Mode mode = Mode.SmoothFollow;
    public Transform? target;
    public Transform? targetFixedPosition;
    public Key changeCameraKey = Key.C;
    public CameraOrbitSettings orbitSettings = new();
    public CameraSmoothFollowSettings smoothFollowSettings = new();

    private Transform? _self;
    private Mode _previousMode = Mode.SmoothFollow;
    private Vector3 _lastTargetPosition;
    private Vector3 _trackedVelocity;
    private float _wantedHeading;
    private float _orbitYaw, _orbitPitch, _orbitDistance;

    /// <summary>The heading (degrees) the smooth follow is turning towards.</summary>
    public float WantedHeading => _wantedHeading;
    public Vector3 TrackedVelocity => _trackedVelocity;
    public float OrbitYaw => _orbitYaw;
    public float OrbitPitch => _orbitPitch;
    public float OrbitDistance => _orbitDistance;

    protected override void OnEnable()
    {
        _self = Transform;
        _orbitDistance = orbitSettings.distance;
        var euler = _self.EulerAngles;
        _orbitYaw = euler.Y;
        // Euler angles come back in 0..360; a camera tilted up by 10 degrees reads 350, which the
        // pitch limits would otherwise turn into looking straight down.
        _orbitPitch = MathX.DeltaAngle(0f, euler.X);
        ResetCamera();
    }

    protected override void Start() => DelayedCall(nameof(CameraValuesInvoke), 4.5f);

    /// <summary>The adjustment a moment after the scene starts.</summary>
    public void CameraValuesInvoke()
    {
        Log.Info(ValuesSetMessage);
        smoothFollowSettings.distance = 7f;
        smoothFollowSettings.height = 2.5f;
    }

    /// <summary>The on-screen camera button.</summary>
    public void CameraButtonClicked() => mode = Next(mode);

    /// <summary>Orbit goes back to follow; any other mode goes on to the next.</summary>
    public static Mode Next(Mode current) => current == Mode.MouseOrbit ? Mode.SmoothFollow : current + 1;

    /// <summary>Starts the smooth follow afresh from where the target is and how it faces.</summary>
    public void ResetCamera()
    {
        if (target is null) return;
        _lastTargetPosition = target.Position;
        _trackedVelocity = target.Forward * 2f;
        _wantedHeading = target.EulerAngles.Y;
    }

    /// <summary>Puts the camera on the fixed placement (or on the target when there is none). The
    /// fixed mode itself leaves the camera alone.</summary>
    public void PlaceAtFixedPosition()
    {
        var place = targetFixedPosition ?? target;
        if (place is null) return;
        Transform.SetPositionAndRotation(place.Position, place.Rotation);
    }

    protected override void LateUpdate()
    {
        if (changeCameraKey != Key.None && Engine.Input.GetKeyDown(changeCameraKey)) CameraButtonClicked();
        if (mode != _previousMode)
        {
            ResetCamera();
            _previousMode = mode;
        }
        switch (mode)
        {
            case Mode.SmoothFollow: SmoothFollow(); break;
            case Mode.MouseOrbit: Orbit(); break;
        }
    }

    private void SmoothFollow()
    {
        if (target is null) return;
        var s = smoothFollowSettings;
        s.distance = 7f;
        s.height = 2.5f;
        float dt = Time.DeltaTime;
        var self = Transform;
        var targetPosition = target.Position;
        if (dt > 0f)
        {
            var measured = (targetPosition - _lastTargetPosition) / dt;
            measured.Y = 0f;
            _lastTargetPosition = targetPosition;
            if (measured.Length() > 1f)
            {
                _trackedVelocity = Vector3.Lerp(_trackedVelocity, measured, MathX.Clamp01(s.velocityDamping * dt));
                _wantedHeading = MathF.Atan2(_trackedVelocity.X, _trackedVelocity.Z) * MathX.Rad2Deg;
            }
        }
        if (!s.followVelocity) _wantedHeading = target.EulerAngles.Y;

        float heading = MathX.LerpAngle(self.EulerAngles.Y, _wantedHeading, s.rotationDamping * dt);
        float height = MathX.Lerp(self.Position.Y, targetPosition.Y + s.height, s.heightDamping * dt);
        var back = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(MathX.Up, heading * MathX.Deg2Rad)) * s.distance;
        var position = targetPosition - back;
        position.Y = height;
        self.Position = position;
        self.LookAt(targetPosition + MathX.Up * (s.height * s.viewHeightRatio));
    }

    private void Orbit()
    {
        if (target is null) return;
        var o = orbitSettings;
        var input = Engine.Input;
        float dt = Time.DeltaTime;
        _orbitYaw += input.GetAxis("Mouse X") * o.horizontalSpeed;
        _orbitPitch -= input.GetAxis("Mouse Y") * o.verticalSpeed;
        o.distance -= input.GetAxis("Mouse ScrollWheel") * o.distanceSpeed;
        _orbitPitch = MathX.Clamp(_orbitPitch, o.minVerticalAngle, o.maxVerticalAngle);
        o.distance = MathX.Clamp(o.distance, o.minDistance, o.maxDistance);
        _orbitDistance = MathX.Lerp(_orbitDistance, o.distance, o.distanceDamping * dt);

        var self = Transform;
        var rotation = MathX.Slerp(self.Rotation, Euler.FromEuler(_orbitPitch, _orbitYaw, 0f), o.orbitDamping * dt);
        self.Rotation = rotation;
        self.Position = target.Position + Vector3.Transform(new Vector3(0f, 0f, -_orbitDistance), rotation);
    }
}
