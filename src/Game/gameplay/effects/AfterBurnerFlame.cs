using System.Numerics;
using Skyramp.Engine;

namespace Skyramp.Game.Gameplay.Effects;

/// <summary>Makes an after-burner flame lick: its length and girth flutter a little every frame
/// while it shows.</summary>
public sealed class AfterBurnerFlame : Component
{
    private Vector3 _baseScale;
    private float _phase;

    /// <summary>How far the length swings either way, as a share of the flame's length.</summary>
    public float Flutter { get; set; } = 0.22f;

    protected override void Awake()
    {
        _baseScale = Transform.LocalScale;
        // two flames of one car start out of step
        _phase = (Owner.Name.Length * 7 + (int)(Transform.LocalPosition.X * 100f)) * 0.37f;
    }

    protected override void Update()
    {
        float t = (float)Time.TimeSinceStart * 31f + _phase;
        float k = 1f + Flutter * (0.6f * MathF.Sin(t) + 0.4f * MathF.Sin(t * 2.7f + 1.3f));
        float g = 1f + Flutter * 0.3f * MathF.Sin(t * 1.9f + 0.4f);
        Transform.LocalScale = new Vector3(_baseScale.X * g, _baseScale.Y * k, _baseScale.Z * g);
    }

    protected override void OnDisable() => Transform.LocalScale = _baseScale;
}
