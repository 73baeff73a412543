using System.Numerics;

namespace Skyramp.Engine.UI;

/// <summary>A rectangle in canvas pixels (origin bottom-left, y up).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public Vector2 Size => new(Width, Height);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>Layout of a UI element inside its parent: anchors (fractions of the parent), pivot,
/// size beyond the anchors and position of the pivot from the anchor point.</summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Size added to the anchored area (the element's size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Anchors both corners at one point of the parent and sets a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return this;
    }

    /// <summary>Stretches over the parent with the given insets.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        return this;
    }

    /// <summary>The element's rectangle in canvas pixels before its own scale and rotation.</summary>
    public Rect GetRect()
    {
        var parentRect = ParentRect();
        var aMin = parentRect.Min + AnchorMin * parentRect.Size;
        var aMax = parentRect.Min + AnchorMax * parentRect.Size;
        var size = aMax - aMin + SizeDelta;
        var pivotPos = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        var min = pivotPos - size * Pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The pivot point in canvas pixels.</summary>
    public Vector2 PivotPosition
    {
        get { var r = GetRect(); return r.Min + r.Size * Pivot; }
    }

    /// <summary>The rectangle after the scale of this element and its parents (about each pivot), for hit tests.</summary>
    public Rect GetScaledRect()
    {
        var r = GetRect();
        var s = Transform.LossyScale;
        if (s.X == 1f && s.Y == 1f) return r;
        var p = r.Min + r.Size * Pivot;
        var size = r.Size * new Vector2(s.X, s.Y);
        var min = p - size * Pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Rotation about the view axis in degrees (counter-clockwise positive), including parents.</summary>
    public float WorldRotationZ
    {
        get
        {
            float z = 0;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                float a = t.LocalEulerAngles.Z;
                z += a > 180 ? a - 360 : a;
            }
            return z;
        }
    }

    private Rect ParentRect()
    {
        var p = Transform.Parent;
        if (p is null)
        {
            var canvas = Owner.GetComponent<Canvas>();
            return canvas?.CanvasRect ?? new Rect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        }
        var canvasHere = p.Owner.GetComponent<Canvas>();
        if (canvasHere is not null && p.Parent is null) return canvasHere.CanvasRect;
        var prt = p.Owner.GetComponent<RectTransform>();
        return prt?.GetRect() ?? new Rect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
    }
}

/// <summary>The root of a UI tree, laid out on a 1920x1080 reference screen scaled to fit the window:
/// the scale is set by whichever side is shorter relative to the reference, so the canvas is never
/// narrower than 1920 nor lower than 1080 (wider windows get a wider canvas, squarer ones a taller one)
/// and elements anchored to its edges follow the window's edges.</summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    /// <summary>Canvases draw and take input in increasing sort order.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas pixel on a <paramref name="width"/> x <paramref name="height"/> screen.</summary>
    public static float ScaleFor(float width, float height) =>
        MathF.Max(MathF.Min(width / ReferenceWidth, height / ReferenceHeight), 1e-6f);

    /// <summary>The canvas's size in canvas pixels on a <paramref name="width"/> x <paramref name="height"/> screen.</summary>
    public static Vector2 SizeFor(float width, float height)
    {
        float k = ScaleFor(width, height);
        return new Vector2(width / k, height / k);
    }

    /// <summary>Screen pixels per canvas pixel.</summary>
    public float ScaleFactor => ScaleFor(Engine.Platform.ScreenWidth, Engine.Platform.ScreenHeight);

    public Rect CanvasRect
    {
        get
        {
            var size = SizeFor(Engine.Platform.ScreenWidth, Engine.Platform.ScreenHeight);
            return new Rect(0, 0, size.X, size.Y);
        }
    }

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;
}
