using System.Numerics;
using Skyramp.DevScenes;
using Skyramp.Engine.UI;

namespace Skyramp.Engine.Desktop.Tests;

/// <summary>The engine test scene built headless at the window's size, to say where things must appear:
/// world objects projected through the main camera, UI elements from their rectangles.</summary>
public sealed class TestSceneLayout : IDisposable
{
    private readonly EngineContext _engine;

    public TestSceneLayout(int width, int height)
    {
        _engine = Automation.NewEngine(throwOnError: false);
        _engine.Platform.ScreenWidth = width;
        _engine.Platform.ScreenHeight = height;
        DevSceneCatalog.Register(_engine);
        _engine.Scenes.LoadNow(EngineTestScene.Index);
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }
    public Camera MainCamera => Camera.Main(_engine)!;

    /// <summary>Pixel (from the top-left, as in the PNG) where an object's centre appears.</summary>
    public (int x, int y) ScreenOf(string objectName)
    {
        var o = _engine.Objects.Find(objectName) ?? throw new ArgumentException($"no object {objectName}");
        var s = MainCamera.WorldToScreenPoint(o.Transform.Position);
        return ((int)MathF.Round(s.X), Height - 1 - (int)MathF.Round(s.Y));
    }

    /// <summary>Pixel where the reflection of a point of an object (its centre moved by <paramref name="offset"/>)
    /// in the puddle's plane appears.</summary>
    public (int x, int y) MirroredInPuddle(string objectName, Vector3 offset)
    {
        var o = _engine.Objects.Find(objectName)!;
        float planeY = _engine.Objects.Find("Puddle")!.Transform.Position.Y;
        var p = o.Transform.Position + offset;
        var s = MainCamera.WorldToScreenPoint(new Vector3(p.X, 2 * planeY - p.Y, p.Z));
        return ((int)MathF.Round(s.X), Height - 1 - (int)MathF.Round(s.Y));
    }

    /// <summary>A UI element's rectangle in screen pixels from the top-left: left, top, width, height.</summary>
    public (float x, float y, float w, float h) RectOf(string elementName)
    {
        var o = _engine.Objects.Find(elementName, includeInactive: true) ?? throw new ArgumentException($"no element {elementName}");
        var r = o.GetComponent<RectTransform>()!.GetScaledRect();
        float k = Canvas.ScaleFor(Width, Height);
        return (r.X * k, Height - (r.Y + r.Height) * k, r.Width * k, r.Height * k);
    }

    /// <summary>Where a screen point (0..1 from the bottom-left) lands inside a UI element's rectangle.</summary>
    public (int x, int y) InsideRect(string elementName, Vector2 normalised)
    {
        var (x, y, w, h) = RectOf(elementName);
        return ((int)MathF.Round(x + normalised.X * w), (int)MathF.Round(y + (1 - normalised.Y) * h));
    }

    public void Dispose() => _engine.Dispose();
}
