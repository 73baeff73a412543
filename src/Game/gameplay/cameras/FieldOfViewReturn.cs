using Skyramp.Engine;

namespace Skyramp.Game.Gameplay.Cameras;

/// <summary>Eases a camera's field of view back to its normal value, so a widening (the nitro's)
/// fades out on a camera whose controller leaves the field of view alone.</summary>
public sealed class FieldOfViewReturn : Component
{
    public float FieldOfView = 60f;
    /// <summary>Degrees per second.</summary>
    public float Rate = 12f;
    private Camera? _camera;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (_camera is not null && _camera.FieldOfView != FieldOfView)
            _camera.FieldOfView = MathX.MoveTowards(_camera.FieldOfView, FieldOfView, Rate * Time.DeltaTime);
    }
}
