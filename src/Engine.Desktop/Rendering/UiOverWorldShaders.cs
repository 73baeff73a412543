using Raylib_cs;
using Skyramp.Engine.Desktop.UI;

namespace Skyramp.Engine.Desktop.Rendering;

/// <summary>The forms of a pass that puts the world's picture on the window, and the drawing of that pass. Over
/// the world go the UI's kept picture and, between the two, the live UI's picture (a dialog kept over a
/// changing HUD). Both pictures are window-sized, premultiplied and stored bottom row first like the window,
/// so each costs one texture read a pixel in a pass the frame makes anyway; where the kept picture is known to
/// be one colour (its tiles, <see cref="KeptUiTiles"/>) that colour comes with the rectangle's corners instead
/// and nothing is read. The pass's fragment source calls <c>withUi(colour)</c> last. A source that knows the
/// define <c>UI_COVERS</c> gets a form of its own for the one-colour rectangles that let at most
/// <see cref="CoverShare"/> of the world through (a dialog's face over its backdrop): there it may read the world
/// more cheaply, since what it reads is all but hidden.</summary>
internal sealed class UiOverWorldShaders : IDisposable
{
    private const string Compose = """
        in vec4 fragColor;
        #ifdef KEPT_UI
        uniform sampler2D ui;
        #endif
        #ifdef LIVE_UI
        uniform sampler2D live;
        #endif
        vec3 withUi(vec3 c)
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
        #ifdef LIVE_UI
            vec4 under = texelFetch(live, p, 0);
            c = under.rgb + (1.0 - under.a) * c;
        #endif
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

    // What goes over the world in a rectangle: nothing, one colour, one colour that all but hides the world,
    // or the kept picture read a pixel at a time.
    private enum Over { None, Flat, Covered, Kept }

    private static readonly string[] OverDefines = ["", "#define FLAT_UI", "#define FLAT_UI\n#define UI_COVERS", "#define KEPT_UI"];

    /// <summary>The coverage (alpha byte) from which a one-colour rectangle takes the covered form: the world then
    /// shows through at under 5.1 %. Reading it from one sample instead of averaging four, or from the nearest
    /// texel instead of blending four (that texel weighs at least a quarter in the blend), moves a pixel by at most
    /// 0.051 x 3/4 of the full range: under 10 levels, at an edge of white against black, and mostly not at all.</summary>
    public const byte CoverAlpha = 242;

    /// <summary>The share of the world at most seen through a rectangle in the covered form.</summary>
    public const float CoverShare = 1f - CoverAlpha / 255f;

    private readonly Shader[] _forms = new Shader[8]; // by Over, each without and with the live picture under it
    private readonly int[] _uiAt = new int[8], _liveAt = new int[8];
    private int _loaded; // 0 not tried, 1 made, -1 this system cannot make them
    private bool _covers; // whether the pass's source has a cheaper read for covered rectangles
    private string _body = "";
    private Action<Shader>? _prepare;

    /// <summary>Makes the plain form from <paramref name="fragment"/> (a #version 330 source whose body calls
    /// <c>withUi</c> and takes the vertex colour from it) at the first call; false when this system cannot make it.
    /// The other forms are made at their first use (each linked program costs the renderer memory, and most scenes
    /// use four of the eight); <paramref name="prepare"/> sets a form's own uniforms once it is made.</summary>
    public bool Load(string fragment, Action<Shader>? prepare = null)
    {
        if (_loaded != 0) return _loaded > 0;
        _covers = fragment.Contains("UI_COVERS", StringComparison.Ordinal);
        _body = fragment.Replace("#version 330", "#version 330\n{0}\n" + Compose);
        _prepare = prepare;
        _loaded = 1;
        return Make(0);
    }

    // Makes form i if it is not made yet; false when it cannot be. The pass is then unavailable from the next
    // frame on, except for a covered form: its rectangles are drawn as plain one-colour ones instead.
    private bool Make(int i)
    {
        if (Made(_forms[i])) return true;
        if (_loaded < 0) return false;
        bool optional = (Over)(i / 2) == Over.Covered;
        string defines = OverDefines[i / 2] + (i % 2 == 1 ? "\n#define LIVE_UI" : "");
        var shader = Raylib.LoadShaderFromMemory(null, _body.Replace("{0}", defines));
        int ui = (Over)(i / 2) == Over.Kept ? Raylib.GetShaderLocation(shader, "ui") : 0;
        int live = i % 2 == 1 ? Raylib.GetShaderLocation(shader, "live") : 0;
        if (!Made(shader) || ui < 0 || live < 0)
        {
            if (Made(shader)) Raylib.UnloadShader(shader);
            if (optional) _covers = false;
            else _loaded = -1;
            return false;
        }
        (_forms[i], _uiAt[i], _liveAt[i]) = (shader, ui, live);
        _prepare?.Invoke(shader);
        return true;
    }

    /// <summary>Pixels the last pass drew in the covered form (diagnostics, tests and benchmarks).</summary>
    public long CoveredPixels { get; private set; }

    /// <summary>Covers the <paramref name="width"/> x <paramref name="height"/> window once, replacing its pixels,
    /// with the kept picture <paramref name="ui"/> (0: none) over the live one <paramref name="live"/> (0: none;
    /// only under a kept picture) over the world. <paramref name="tiles"/> says where the kept picture is one
    /// colour (null: read it everywhere). <paramref name="world"/> is bound as the first texture, and a window
    /// point (x, y from the bottom) samples it at (x / width * uv.X, y / height * uv.Y).</summary>
    public void Draw(uint ui, uint live, KeptUiTiles? tiles, int width, int height, uint world, System.Numerics.Vector2 uv)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend(); // every pixel is replaced
        CoveredPixels = 0;
        int liveForm = live != 0 ? 1 : 0;
        if (ui == 0) Pass(Over.None, liveForm, ui, live, null, width, height, world, uv);
        else if (tiles is null) Pass(Over.Kept, liveForm, ui, live, null, width, height, world, uv);
        else
        {
            // A covered form that cannot be made turns covering off before the one-colour rectangles are drawn.
            int covered = (int)Over.Covered * 2 + liveForm;
            if (_covers && !Made(_forms[covered]) && Needed(Over.Covered, tiles)) Make(covered);
            Pass(Over.None, liveForm, ui, live, tiles, width, height, world, uv);
            Pass(Over.Flat, liveForm, ui, live, tiles, width, height, world, uv);
            if (_covers) Pass(Over.Covered, liveForm, ui, live, tiles, width, height, world, uv);
            Pass(Over.Kept, liveForm, ui, live, tiles, width, height, world, uv);
        }
        Rlgl.EnableColorBlend();
    }

    // One form's share of the window: all of it without tiles, else the tiles' rectangles that take it.
    private void Pass(Over over, int liveForm, uint ui, uint live, KeptUiTiles? tiles, int width, int height, uint world,
        System.Numerics.Vector2 uv)
    {
        int form = (int)over * 2 + liveForm;
        bool begun = false;
        if (tiles is null)
        {
            if (!Make(form)) return;
            Begin(form, over, ui, live, width, height, world);
            begun = true;
            Quad(0, 0, width, height, 0xFFFFFFFFu, 0xFFFFFFFFu, width, height, uv);
        }
        else
        {
            var rects = tiles.Rects;
            for (int i = 0; i < rects.Count; i++)
            {
                var r = rects[i];
                if (Takes(r) != over) continue;
                if (!begun)
                {
                    if (!Make(form)) return;
                    Begin(form, over, ui, live, width, height, world);
                    begun = true;
                }
                Quad(r.X0, r.Y0, r.X1, r.Y1, r.Colour, r.Top, width, height, uv);
                if (over == Over.Covered) CoveredPixels += (long)(r.X1 - r.X0) * (r.Y1 - r.Y0);
            }
        }
        if (!begun) return;
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
    }

    private bool Needed(Over over, KeptUiTiles tiles)
    {
        var rects = tiles.Rects;
        for (int i = 0; i < rects.Count; i++) if (Takes(rects[i]) == over) return true;
        return false;
    }

    private Over Takes(in KeptUiTiles.Rect r)
    {
        if (r.Mixed) return Over.Kept;
        if (r.Colour == 0 && r.Top == 0) return Over.None;
        // Both ends at least that opaque: the shade between them is too.
        return _covers && r.Colour >> 24 >= CoverAlpha && r.Top >> 24 >= CoverAlpha ? Over.Covered : Over.Flat;
    }

    private void Begin(int form, Over over, uint ui, uint live, int width, int height, uint world)
    {
        var shader = _forms[form];
        Raylib.BeginShaderMode(shader);
        if (over == Over.Kept) Raylib.SetShaderValueTexture(shader, _uiAt[form], Picture(ui, width, height));
        if (live != 0) Raylib.SetShaderValueTexture(shader, _liveAt[form], Picture(live, width, height));
        Rlgl.SetTexture(world);
        Rlgl.Begin(DrawMode.Quads);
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

    /// <summary>Sets the next vertices' colour from a map colour (RGBA bytes as stored, red lowest).</summary>
    internal static void Colour(uint rgba) => Rlgl.Color4ub((byte)rgba, (byte)(rgba >> 8), (byte)(rgba >> 16), (byte)(rgba >> 24));

    private static Texture2D Picture(uint id, int width, int height) =>
        new() { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private static bool Made(Shader s) => s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault();

    public void Dispose()
    {
        foreach (var s in _forms) if (Made(s)) Raylib.UnloadShader(s);
    }
}
