using System.Numerics;
using Skyramp.Engine;

namespace Skyramp.Game.Content.Levels;

/// <summary>Turns a pickup slowly and bobs it, so it reads as something to drive through.</summary>
internal sealed class PickupSpin : Component
{
    private const float DegreesPerSecond = 90f;
    private Vector3 _home;
    private float _angle;

    protected override void Awake() => _home = Transform.LocalPosition;

    protected override void Update()
    {
        _angle = MathX.Repeat(_angle + DegreesPerSecond * Time.DeltaTime, 360f);
        Transform.LocalPosition = _home + MathX.Up * (0.15f * MathF.Sin(_angle * MathX.Deg2Rad * 2f));
        Transform.Rotate(MathX.Up, DegreesPerSecond * Time.DeltaTime, Space.Self);
    }
}
