using System.Numerics;

namespace Skyramp.Engine;

/// <summary>A flat quad in screen space: 0..1 on both axes, origin bottom-left, drawn without depth.
/// <see cref="UvMin"/> is the texture coordinate at <see cref="Min"/>, <see cref="UvMax"/> at <see cref="Max"/>
/// (swap their X to mirror the texture left to right).</summary>
public readonly record struct ScreenQuad(Vector2 Min, Vector2 Max, Color Color, Texture? Texture, Vector2 UvMin, Vector2 UvMax)
{
    /// <summary>Drawn with this material's colour and texture instead. A material that receives a planar
    /// reflection (it has a "_ReflectionTex" texture) shows the reflection on its own surfaces, mirrored in
    /// screen space, so a quad drawn with it adds nothing on top.</summary>
    public Material? Material { get; init; }
}

/// <summary>Immediate-mode quads for the current frame (fades, flashes, overlays drawn from code).
/// Quads added during a camera's after-render reaction are drawn into that camera's image; quads added
/// at any other time are drawn over the screen after all cameras and under the UI. The list empties
/// at the end of every frame, so a quad shows only in the frame that added it.</summary>
public sealed class ScreenQuads
{
    private readonly List<ScreenQuad> _quads = new();

    private ScreenQuads(EngineContext engine) => engine.AddEndOfFrame(_quads.Clear);

    /// <summary>The quad list of <paramref name="engine"/>, made on first use.</summary>
    public static ScreenQuads Of(EngineContext engine)
    {
        var q = engine.GetService<ScreenQuads>();
        if (q is null)
        {
            q = new ScreenQuads(engine);
            engine.SetService(q);
        }
        return q;
    }

    public int Count => _quads.Count;
    public ScreenQuad this[int index] => _quads[index];

    /// <summary>Queues a quad from <paramref name="min"/> to <paramref name="max"/> (0..1, origin bottom-left).</summary>
    public void Draw(Vector2 min, Vector2 max, Color color, Texture? texture = null) =>
        _quads.Add(new ScreenQuad(min, max, color, texture, Vector2.Zero, Vector2.One));

    public void Draw(ScreenQuad quad) => _quads.Add(quad);

    /// <summary>Queues a quad drawn with <paramref name="material"/>, texture coordinates given at both corners.</summary>
    public void Draw(Vector2 min, Vector2 max, Material material, Vector2 uvMin, Vector2 uvMax) =>
        _quads.Add(new ScreenQuad(min, max, material.Color, material.Texture, uvMin, uvMax) { Material = material });

    /// <summary>A quad over the whole screen (fades).</summary>
    public void DrawFullScreen(Color color) => Draw(Vector2.Zero, Vector2.One, color);

    /// <summary>Drops the quads from <paramref name="start"/> on (the renderer, once it drew them).</summary>
    public void RemoveFrom(int start)
    {
        if (start < _quads.Count) _quads.RemoveRange(start, _quads.Count - start);
    }

    public void Clear() => _quads.Clear();
}
