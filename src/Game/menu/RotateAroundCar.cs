using System.Numerics;
using Skyramp.Engine;

namespace Skyramp.Game.Menu;

/// <summary>Turns its object steadily around the vertical axis through the target, for the idle
/// turntable.</summary>
public sealed class RotateAroundCar : Component
{
    public const float DegreesPerSecond = 20f;

    public SceneObject? target;

    protected override void LateUpdate()
    {
        if (target is null || target.IsDestroyed) return;
        Transform.RotateAround(target.Transform.Position, MathX.Up, DegreesPerSecond * Time.DeltaTime);
    }
}
