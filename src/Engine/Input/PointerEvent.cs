using System.Numerics;

namespace Skyramp.Engine;

/// <summary>A pointer event delivered to UI elements. Positions are in reference-canvas pixels.</summary>
public sealed class PointerEvent
{
    public int PointerId { get; set; }
    public Vector2 Position { get; set; }
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    /// <summary>Position in screen pixels (origin bottom-left).</summary>
    public Vector2 ScreenPosition { get; set; }
    public Vector2 ScreenDelta { get; set; }
    public bool Dragging { get; set; }
    public SceneObject? PressedObject { get; set; }
}
