namespace Skyramp.Engine.UI;

/// <summary>A UI element the player can press.</summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>True while the pointer is down on it (for the pressed look).</summary>
    public bool IsPressed { get; internal set; }
    /// <summary>True while the pointer hovers over it (desktop).</summary>
    public bool IsHovered { get; internal set; }
}
