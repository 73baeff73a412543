namespace Skyramp.Engine;

public enum LightKind { Directional, Point }

public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Reach of a point light in metres.</summary>
    public float Range { get; set; } = 10f;
}
