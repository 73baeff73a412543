using System.Numerics;
using Raylib_cs;
using Skyramp.Engine.Desktop.Rendering;
using Skyramp.Engine.UI;

namespace Skyramp.Engine.Desktop.UI;

/// <summary>The picture of a run of canvases that have stopped changing (a level board, a dialog over a
/// moving world), kept in a screen-sized texture with its colours premultiplied by their coverage. Put over
/// the frame it is one blended pass over its box, instead of every shape, shadow and glyph blended again.
/// Painting "over" into a clear texture and then putting that over the frame gives the same colours as
/// blending each element over the frame in turn.</summary>
internal sealed unsafe class KeptUiLayer : IDisposable
{
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private uint _framebuffer, _texture;
    private int _width, _height;
    private Canvas[] _canvases = new Canvas[4];
    private int _canvasCount, _firstPart;
    private long _paintedAtLook = -1;

    /// <summary>The GL texture holding the picture (window-sized, bottom row first), 0 before the first paint.</summary>
    public uint TextureId => _texture;

    /// <summary>The first part and the part after the last of the picture held (-1 before the first paint or
    /// once forgotten).</summary>
    public int HeldFrom => _paintedAtLook < 0 ? -1 : _firstPart;
    public int HeldTo => _paintedAtLook < 0 ? -1 : _firstPart + _canvasCount;

    /// <summary>Times the layer was painted (diagnostics and tests).</summary>
    public long Paints { get; private set; }

    /// <summary>True when the layer holds the picture of parts <paramref name="from"/>..<paramref name="to"/> of
    /// this look, none of which has changed since it was painted.</summary>
    public bool Holds(CanvasParts parts, int from, int to, long look, int width, int height)
    {
        if (_paintedAtLook < 0 || _width != width || _height != height || from != _firstPart || to - from != _canvasCount) return false;
        long since = look - _paintedAtLook;
        for (int i = from; i < to; i++)
        {
            ref readonly var p = ref parts[i];
            if (!ReferenceEquals(p.Canvas, _canvases[i - from]) || p.SameLooks < since) return false;
        }
        return true;
    }

    /// <summary>Starts painting parts <paramref name="from"/>..<paramref name="to"/> into the layer, cleared; false
    /// when this system cannot make the texture (the caller then draws them on the screen).</summary>
    public bool BeginPaint(CanvasParts parts, int from, int to, long look, int width, int height)
    {
        if (!Ensure(width, height)) return false;
        _canvasCount = to - from;
        if (_canvases.Length < _canvasCount) _canvases = new Canvas[Math.Max(_canvasCount, _canvases.Length * 2)];
        for (int i = from; i < to; i++) _canvases[i - from] = parts[i].Canvas;
        _firstPart = from;
        _paintedAtLook = look;
        Paints++;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(Target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Colour blended as on the screen, coverage accumulated: the texture ends up premultiplied.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        return true;
    }

    public void EndPaint()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.EndTextureMode();
        _mapped = _mapAsked = false;
    }

    private readonly KeptUiTiles _tiles = new();
    private uint[] _band = [];
    private bool _mapped, _mapAsked, _unmappable;

    /// <summary>Where the picture held is one colour; null until it has been read back (<see cref="MapIfAsked"/>),
    /// and when this system cannot read it back: the whole picture is then read wherever it goes over the world.</summary>
    public KeptUiTiles? Tiles()
    {
        if (_paintedAtLook < 0 || _unmappable) return null;
        if (_mapped) return _tiles;
        _mapAsked = true;
        return null;
    }

    /// <summary>Reads the picture back for its tiles when they were asked for since it was painted. Called before
    /// the frame draws anything: reading it back in the frame that painted it would wait for everything the
    /// renderer has queued before the paint (the whole world's view); by the next frame all of it is done.</summary>
    public void MapIfAsked()
    {
        if (!_mapAsked || _mapped || _paintedAtLook < 0 || _unmappable) return;
        _mapAsked = false;
        int rows = Math.Min(KeptUiTiles.Tile, _height);
        if (_band.Length < _width * rows) _band = new uint[_width * rows];
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        try
        {
            _tiles.Begin(_width, _height);
            fixed (uint* band = _band)
            {
                for (int y0 = 0; y0 < _height; y0 += KeptUiTiles.Tile)
                {
                    int n = Math.Min(KeptUiTiles.Tile, _height - y0);
                    if (!Gl.ReadPixels(0, y0, _width, n, band)) { _unmappable = true; return; }
                    _tiles.Band(_band.AsSpan(0, _width * n), y0);
                }
            }
            _tiles.End();
        }
        finally { Rlgl.DisableFramebuffer(); }
        _mapped = true;
    }

    /// <summary>Puts the layer's pixels inside the screen box x0..x1, y0..y1 over the frame (no shader of the
    /// caller's may be active).</summary>
    public void Show(float x0, float y0, float x1, float y1)
    {
        int left = Math.Clamp((int)MathF.Floor(x0), 0, _width), right = Math.Clamp((int)MathF.Ceiling(x1), 0, _width);
        int top = Math.Clamp((int)MathF.Floor(y0), 0, _height), bottom = Math.Clamp((int)MathF.Ceiling(y1), 0, _height);
        if (right <= left || bottom <= top) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        // Render textures are stored bottom row first: the box's rows are counted from the bottom, and flipped.
        Raylib.DrawTexturePro(Target.Texture, new Rectangle(left, _height - bottom, right - left, -(bottom - top)),
            new Rectangle(left, top, right - left, bottom - top), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>Puts the picture over the frame by its map: nothing where it is clear, the colours at the
    /// rectangles' corners where it is one colour or an even shade, and its pixels only where it is neither
    /// (no shader of the caller's may be active).</summary>
    public void Show(KeptUiTiles tiles)
    {
        var rects = tiles.Rects;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            if (r.Mixed || r.Colour == 0 && r.Top == 0) continue;
            // Rows counted from the bottom, as stored, onto the top-down screen; the colours are premultiplied.
            float left = r.X0, right = r.X1, top = _height - r.Y1, bottom = _height - r.Y0;
            UiOverWorldShaders.Colour(r.Top); Rlgl.Vertex2f(left, top);
            UiOverWorldShaders.Colour(r.Colour); Rlgl.Vertex2f(left, bottom);
            Rlgl.Vertex2f(right, bottom);
            UiOverWorldShaders.Colour(r.Top); Rlgl.Vertex2f(right, top);
        }
        Rlgl.End();
        for (int i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            if (!r.Mixed) continue;
            int w = r.X1 - r.X0, h = r.Y1 - r.Y0;
            Raylib.DrawTexturePro(Target.Texture, new Rectangle(r.X0, r.Y0, w, -h), new Rectangle(r.X0, _height - r.Y1, w, h),
                Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>Forgets the picture and frees the texture (a scene load, a window closing).</summary>
    public void Release()
    {
        if (_texture != 0) Rlgl.UnloadTexture(_texture);
        if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer);
        _framebuffer = _texture = 0;
        _width = _height = 0;
        Forget();
    }

    // Keeps the texture but not its picture.
    private void Forget()
    {
        _paintedAtLook = -1;
        Array.Clear(_canvases, 0, _canvasCount);
        _canvasCount = 0;
    }

    private RenderTexture2D Target => new()
    {
        Id = _framebuffer,
        Texture = new Texture2D { Id = _texture, Width = _width, Height = _height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
    };

    // Colour only: the UI needs no depth, and a screen-sized depth buffer would cost as much again.
    private bool Ensure(int width, int height)
    {
        if (_framebuffer != 0 && _width == width && _height == height) return true;
        Release();
        _texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (_texture == 0) return false;
        _framebuffer = Rlgl.LoadFramebuffer();
        if (_framebuffer == 0) { Release(); return false; }
        Rlgl.FramebufferAttach(_framebuffer, _texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_framebuffer)) { Release(); return false; }
        (_width, _height) = (width, height);
        return true;
    }

    public void Dispose() => Release();
}
