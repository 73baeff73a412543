namespace Skyramp.Engine.UI;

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
