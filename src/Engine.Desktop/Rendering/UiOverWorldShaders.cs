using Raylib_cs;
using Skyramp.Engine.Desktop.UI;

namespace Skyramp.Engine.Desktop.Rendering;

/// <summary>The forms of a pass that puts the world's picture on the window, and the drawing of that pass. Over
/// the world goes the UI's kept picture: window-sized, premultiplied and stored bottom row first like the
/// window, so it costs one texture read a pixel in a pass the frame makes anyway; where it is known to be one
/// colour (its tiles, <see cref="KeptUiTiles"/>) that colour comes with the rectangle's corners instead and
/// nothing is read. Where changing canvases under it draw (<see cref="LiveUiCover"/>) the pass puts the world
/// alone, for them to be drawn and the kept picture to go over them after. The pass's fragment source calls
/// <c>withUi(colour)</c> last.</summary>
internal sealed class UiOverWorldShaders : IDisposable
{
    private const string Compose = """
        in vec4 fragColor;
        #ifdef KEPT_UI
        uniform sampler2D ui;
        #endif
        vec3 withUi(vec3 c)
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
        #ifdef KEPT_UI
            vec4 over = texelFetch(ui, p, 0);
            c = over.rgb + (1.0 - over.a) * c;
        #endif
        #ifdef FLAT_UI
            c = fragColor.rgb + (1.0 - fragColor.a) * c;
        #endif
            return c;
        }
        """;

    // What goes over the world in a rectangle: nothing, one colour, or the kept picture read a pixel at a time.
    private enum Over { None, Flat, Kept }

    private static readonly string[] OverDefines = ["", "#define FLAT_UI", "#define KEPT_UI"];

    private readonly Shader[] _forms = new Shader[3]; // by Over
    private readonly int[] _uiAt = new int[3];
    private int _loaded; // 0 not tried, 1 made, -1 this system cannot make them

    /// <summary>Makes the forms from <paramref name="fragment"/> (a #version 330 source whose body calls
    /// <c>withUi</c> and takes the vertex colour from it) at the first call; false when this system cannot make them.</summary>
    public bool Load(string fragment)
    {
        if (_loaded != 0) return _loaded > 0;
        _loaded = -1;
        string body = fragment.Replace("#version 330", "#version 330\n{0}\n" + Compose);
        for (int i = 0; i < _forms.Length; i++) _forms[i] = Raylib.LoadShaderFromMemory(null, body.Replace("{0}", OverDefines[i]));
        foreach (var s in _forms) if (!Made(s)) return false;
        for (int i = 0; i < _forms.Length; i++)
        {
            _uiAt[i] = (Over)i == Over.Kept ? Raylib.GetShaderLocation(_forms[i], "ui") : 0;
            if (_uiAt[i] < 0) return false;
        }
        _loaded = 1;
        return true;
    }

    /// <summary>Every form, for uniforms set once.</summary>
    public IReadOnlyList<Shader> Forms => _forms;

    /// <summary>Covers the <paramref name="width"/> x <paramref name="height"/> window once, replacing its pixels,
    /// with the kept picture <paramref name="ui"/> (0: none) over the world, but for the rectangles of
    /// <paramref name="under"/> (null: none), which get the world alone. <paramref name="tiles"/> says where the
    /// kept picture is one colour (null: read it everywhere). <paramref name="world"/> is bound as the first
    /// texture, and a window point (x, y from the bottom) samples it at (x / width * uv.X, y / height * uv.Y).</summary>
    public void Draw(uint ui, KeptUiTiles? tiles, LiveUiCover? under, int width, int height, uint world, System.Numerics.Vector2 uv)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend(); // every pixel is replaced
        if (ui == 0) Whole(Over.None, ui, width, height, world, uv);
        else if (tiles is null) Whole(Over.Kept, ui, width, height, world, uv);
        else
        {
            Tiles(Over.None, ui, tiles, width, height, world, uv);
            Tiles(Over.Flat, ui, tiles, width, height, world, uv);
            Tiles(Over.Kept, ui, tiles, width, height, world, uv);
        }
        if (ui != 0 && under is { Rects.Count: > 0 })
        {
            // Drawn again over what the kept picture went on: the few tiles of the canvases under it.
            Begin(Over.None, ui, width, height, world);
            var rects = under.Rects;
            for (int i = 0; i < rects.Count; i++) Quad(rects[i].X0, rects[i].Y0, rects[i].X1, rects[i].Y1, 0xFFFFFFFFu, 0xFFFFFFFFu, width, height, uv);
            End();
        }
        Rlgl.EnableColorBlend();
    }

    private void Whole(Over over, uint ui, int width, int height, uint world, System.Numerics.Vector2 uv)
    {
        Begin(over, ui, width, height, world);
        Quad(0, 0, width, height, 0xFFFFFFFFu, 0xFFFFFFFFu, width, height, uv);
        End();
    }

    // One form's share of the window: the tiles' rectangles that take it.
    private void Tiles(Over over, uint ui, KeptUiTiles tiles, int width, int height, uint world, System.Numerics.Vector2 uv)
    {
        bool begun = false;
        var rects = tiles.Rects;
        for (int i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            var takes = r.Mixed ? Over.Kept : r.Colour == 0 && r.Top == 0 ? Over.None : Over.Flat;
            if (takes != over) continue;
            if (!begun) { Begin(over, ui, width, height, world); begun = true; }
            Quad(r.X0, r.Y0, r.X1, r.Y1, r.Colour, r.Top, width, height, uv);
        }
        if (begun) End();
    }

    private void Begin(Over over, uint ui, int width, int height, uint world)
    {
        var shader = _forms[(int)over];
        Raylib.BeginShaderMode(shader);
        if (over == Over.Kept) Raylib.SetShaderValueTexture(shader, _uiAt[(int)over], Picture(ui, width, height));
        Rlgl.SetTexture(world);
        Rlgl.Begin(DrawMode.Quads);
    }

    private static void End()
    {
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
    }

    // A window rectangle given from the bottom-left (as the pictures are stored), its colour shading from
    // <bottom> to <top>, drawn in the window's top-down coordinates, counter-clockwise as seen.
    private static void Quad(int x0, int y0, int x1, int y1, uint bottom, uint top, int width, int height, System.Numerics.Vector2 uv)
    {
        float u0 = (float)x0 / width * uv.X, u1 = (float)x1 / width * uv.X;
        float v0 = (float)y0 / height * uv.Y, v1 = (float)y1 / height * uv.Y;
        Colour(top); Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, height - y1);
        Colour(bottom); Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, height - y0);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, height - y0);
        Colour(top); Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, height - y1);
    }

    private static void Colour(uint rgba) => Rlgl.Color4ub((byte)rgba, (byte)(rgba >> 8), (byte)(rgba >> 16), (byte)(rgba >> 24));

    private static Texture2D Picture(uint id, int width, int height) =>
        new() { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private static bool Made(Shader s) => s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault();

    public void Dispose()
    {
        foreach (var s in _forms) if (Made(s)) Raylib.UnloadShader(s);
    }
}
