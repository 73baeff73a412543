/*
 * Splits the chase between two callbacks that share the wanted heading. FixedUpdate derives it,
 * and the field of view, from the car's rotation and velocity; LateUpdate eases the camera's own
 * yaw and height towards their goals and places it. Both do nothing while no car is set.
 */
using System.Numerics;
using Skyramp.Engine;

namespace Skyramp.Game.Gameplay.Cameras;

/// <summary>A chase camera behind the car that swings round to face the car's front while it
/// reverses and widens its field of view with speed.</summary>
public sealed class CarCameraScript : Component
{
    public Transform? car;
    public float distance = 6.4f;
    public float height = 1.4f;
    public float rotationDamping = 3f;
    public float heightDamping = 2f;
    public float zoomRatio = 0.5f;
    public float defaultFOV = 60f;

    /// <summary>The y component is the heading (degrees) the camera turns towards.</summary>
    private Vector3 _rotationVector;
    private Camera? _camera;
    private Transform? _bodyOf;
    private Rigidbody? _body;

    public float WantedHeading => _rotationVector.Y;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void FixedUpdate()
    {
        if (car is null) return;
        // The body is looked up again only when a different car is assigned.
        if (!ReferenceEquals(_bodyOf, car))
        {
            _bodyOf = car;
            _body = car.Owner.GetComponent<Rigidbody>();
        }
        var velocity = _body?.Velocity ?? Vector3.Zero;
        var local = car.InverseTransformDirection(velocity);
        float heading = car.EulerAngles.Y;
        // Velocity in the car's own axes tells reversing from driving; the 0.1 margin stops tiny
        // backward drift from flipping the view. Heading 30 becomes 210.
        if (local.Z < -0.1f) heading += 180f;
        _rotationVector.Y = heading;
        if (_camera is not null) _camera.FieldOfView = defaultFOV + velocity.Length() * zoomRatio * Time.DeltaTime;
    }

    protected override void LateUpdate()
    {
        if (car is null) return;
        float dt = Time.DeltaTime;
        var self = Transform;
        float heading = MathX.LerpAngle(self.EulerAngles.Y, _rotationVector.Y, rotationDamping * dt);
        var carPosition = car.Position;
        float h = MathX.Lerp(self.Position.Y, carPosition.Y + height, heightDamping * dt);
        // Heading 0 gives (0, 0, 6.4), so subtracting it puts the camera 6.4 behind.
        var back = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(MathX.Up, heading * MathX.Deg2Rad)) * distance;
        var position = carPosition - back;
        // Only height lags; horizontal distance stays exact.
        position.Y = h;
        self.Position = position;
        self.LookAt(carPosition);
    }
}
