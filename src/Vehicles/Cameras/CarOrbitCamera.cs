using System.Numerics;
using Skyramp.Engine;

namespace Skyramp.Vehicles;

/// <summary>The player's camera around a car: it looks at the car from a yaw and pitch relative to
/// the car's heading and turns when dragged. The game forwards UI drags to <see cref="Drag"/>.</summary>
public sealed class CarOrbitCamera : Component
{
    private float _yaw, _pitch = 15f, _shownYaw, _shownPitch = 15f;

    public Transform? Target { get; set; }
    public float Distance { get; set; } = 6.5f;
    public float LookHeight { get; set; } = 0.8f;
    /// <summary>Degrees of turn per canvas pixel dragged.</summary>
    public float DragSpeed { get; set; } = 0.25f;
    public float MinPitch { get; set; } = -5f;
    public float MaxPitch { get; set; } = 70f;
    /// <summary>How quickly the view catches up with the dragged angles (1/s).</summary>
    public float Damping { get; set; } = 10f;

    /// <summary>Yaw relative to the car's heading, degrees (0 = behind the car).</summary>
    public float Yaw { get => _yaw; set => _yaw = MathX.Repeat(value, 360f); }
    public float Pitch { get => _pitch; set => _pitch = Math.Clamp(value, MinPitch, MaxPitch); }

    /// <summary>A drag over the screen: sideways turns around the car, up and down tilts.</summary>
    public void Drag(PointerEvent e)
    {
        Yaw += e.Delta.X * DragSpeed;
        Pitch -= e.Delta.Y * DragSpeed;
    }

    protected override void OnDrag(PointerEvent e) => Drag(e);

    protected override void LateUpdate()
    {
        if (Target is null || Target.Owner.IsDestroyed) return;
        float k = 1f - MathF.Exp(-Damping * Time.DeltaTime);
        _shownYaw = MathX.LerpAngle(_shownYaw, _yaw, k);
        _shownPitch = MathX.Lerp(_shownPitch, _pitch, k);
        var fwd = Target.Forward;
        float carYaw = MathF.Atan2(fwd.X, fwd.Z) * MathX.Rad2Deg;
        var rot = Euler.FromEuler(_shownPitch, carYaw + _shownYaw, 0f);
        var focus = Target.Position + MathX.Up * LookHeight;
        Transform.Position = focus + Vector3.Transform(new Vector3(0f, 0f, -Distance), rot);
        Transform.LookAt(focus);
    }
}
