using System.Numerics;
using Skyramp.Engine;

namespace Skyramp.Game.Gameplay.Effects;

/// <summary>Spins its object about its local x axis (a tyre on display).</summary>
public sealed class RotateTyre : Component
{
    /// <summary>The spinner whose scene started last; the speed-up control reaches it here.</summary>
    public static RotateTyre? instance
    {
        get => EngineSingleton<RotateTyre>.Value;
        set => EngineSingleton<RotateTyre>.Value = value;
    }

    /// <summary>Degrees per second.</summary>
    public float sliderX;

    protected override void Start() => instance = this;

    protected override void Update() => Transform.Rotate(Vector3.UnitX, sliderX * Time.DeltaTime, Space.Self);
}
