namespace Skyramp.Engine.UI;

/// <summary>Something drawn on a canvas in its RectTransform's rectangle.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Takes pointer hits (and blocks elements under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform? RectTransform => Owner.GetComponent<RectTransform>();
}
