using System.Numerics;
using Skyramp.Engine;

namespace Skyramp.Vehicles;

/// <summary>Chases its target car from behind and above, smoothing position and aim. Without a
/// target (see <see cref="ClearTarget"/>) it stays where it is. It also eases the camera's field
/// of view back to <see cref="FieldOfView"/>, so effects that widen it fade out by themselves.</summary>
public sealed class CarFollowCamera : Component
{
    private Camera? _camera;
    private float _heading;
    private bool _placed;

    public Transform? Target { get; set; }
    public float Distance { get; set; } = 7.5f;
    public float Height { get; set; } = 2.8f;
    /// <summary>The camera aims this far above the car's origin.</summary>
    public float LookHeight { get; set; } = 1.0f;
    /// <summary>How quickly the camera closes on its place behind the car (1/s).</summary>
    public float PositionDamping { get; set; } = 6f;
    /// <summary>How quickly it swings round behind a turning car (1/s).</summary>
    public float HeadingDamping { get; set; } = 3.5f;
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Degrees per second at which a widened field of view returns.</summary>
    public float FieldOfViewReturn { get; set; } = 12f;

    /// <summary>Stops following; the camera keeps its current place and aim.</summary>
    public void ClearTarget() => Target = null;

    /// <summary>Starts following <paramref name="target"/> and jumps straight behind it.</summary>
    public void SetTarget(Transform target)
    {
        Target = target;
        _placed = false;
    }

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (_camera is not null && _camera.FieldOfView != FieldOfView)
            _camera.FieldOfView = MathX.MoveTowards(_camera.FieldOfView, FieldOfView, FieldOfViewReturn * Time.DeltaTime);
        if (Target is null || Target.Owner.IsDestroyed) return;

        var fwd = Target.Forward;
        float wanted = MathF.Abs(fwd.X) + MathF.Abs(fwd.Z) > 1e-3f ? MathF.Atan2(fwd.X, fwd.Z) * MathX.Rad2Deg : _heading;
        float dt = Time.DeltaTime;
        if (!_placed)
        {
            _heading = wanted;
            _placed = true;
            dt = float.PositiveInfinity;
        }
        _heading = MathX.LerpAngle(_heading, wanted, 1f - MathF.Exp(-HeadingDamping * dt));
        var back = Vector3.Transform(-Vector3.UnitZ, Quaternion.CreateFromAxisAngle(MathX.Up, _heading * MathX.Deg2Rad));
        var desired = Target.Position + back * Distance + MathX.Up * Height;
        Transform.Position = Vector3.Lerp(Transform.Position, desired, 1f - MathF.Exp(-PositionDamping * dt));
        Transform.LookAt(Target.Position + MathX.Up * LookHeight);
    }
}
