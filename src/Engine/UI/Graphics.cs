namespace Skyramp.Engine.UI;

/// <summary>Something drawn on a canvas in its RectTransform's rectangle.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Takes pointer hits (and blocks elements under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform? RectTransform => Owner.GetComponent<RectTransform>();
}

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

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A line or block of text.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Content { get; set; } = "";
    /// <summary>Height of the font in canvas pixels.</summary>
    public float FontSize { get; set; } = 36f;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Bold { get; set; } = true;
    public bool Shadow { get; set; } = true;
    /// <summary>Shrink to fit the rectangle's width instead of overflowing it.</summary>
    public bool ShrinkToFit { get; set; } = true;
}
