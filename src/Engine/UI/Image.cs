namespace Skyramp.Engine.UI;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>A coloured, optionally textured and rounded rectangle that can be partly filled.</summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    public Texture? Texture { get; set; }
    /// <summary>Corner radius in canvas pixels.</summary>
    public float CornerRadius { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.None;
    /// <summary>0 fills from left/bottom/top (radial) ; 1 from right/top.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    /// <summary>How much of the image shows, 0..1 (values outside are clamped).</summary>
    public float FillAmount { get => _fill; set => _fill = MathX.Clamp01(float.IsNaN(value) ? 0f : value); }
    public bool PreserveAspect { get; set; }
    /// <summary>Soft drop shadow under the image.</summary>
    public bool Shadow { get; set; }
    /// <summary>Vertical gradient: colour at the top (null for a flat colour).</summary>
    public Color? GradientTop { get; set; }
}
