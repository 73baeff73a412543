using System.Numerics;
using Skyramp.Engine;

namespace Skyramp.Game.Content.Gameplay.Cutscene;

/// <summary>Turns its object about a local axis at a steady rate in game time: rotors and propellers.</summary>
public sealed class Spinner : Component
{
    public Vector3 Axis { get; set; } = MathX.Up;
    /// <summary>Degrees per second.</summary>
    public float Speed { get; set; } = 720f;

    protected override void Update() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Axis, Speed * MathX.Deg2Rad * Time.DeltaTime);
}
