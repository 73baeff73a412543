using Raylib_cs;

namespace Skyramp.Engine.Desktop.Rendering;

/// <summary>The three forms of a pass that puts the world's picture on the window: alone, with the UI's kept
/// picture over it, and with the live UI's picture between the two (a dialog kept over a changing HUD). Both
/// pictures are window-sized, premultiplied and stored bottom row first like the window, so each costs one
/// texture read a pixel in a pass the frame makes anyway. The pass's fragment source calls
/// <c>withUi(colour)</c> last.</summary>
internal sealed class UiOverWorldShaders : IDisposable
{
    private const string Compose = """
        #ifdef KEPT_UI
        uniform sampler2D ui;
        #ifdef LIVE_UI
        uniform sampler2D live;
        #endif
        #endif
        vec3 withUi(vec3 c)
        {
        #ifdef KEPT_UI
            ivec2 p = ivec2(gl_FragCoord.xy);
        #ifdef LIVE_UI
            vec4 under = texelFetch(live, p, 0);
            c = under.rgb + (1.0 - under.a) * c;
        #endif
            vec4 over = texelFetch(ui, p, 0);
            c = over.rgb + (1.0 - over.a) * c;
        #endif
            return c;
        }
        """;

    private readonly Shader[] _forms = new Shader[3]; // alone, kept, kept over live
    private int _keptUi, _liveKeptUi, _live;
    private int _loaded; // 0 not tried, 1 made, -1 this system cannot make them

    /// <summary>Makes the three forms from <paramref name="fragment"/> (a #version 330 source whose body calls
    /// <c>withUi</c>) at the first call; false when this system cannot make them.</summary>
    public bool Load(string fragment)
    {
        if (_loaded != 0) return _loaded > 0;
        _loaded = -1;
        string body = fragment.Replace("#version 330", "#version 330\n{0}\n" + Compose);
        _forms[0] = Raylib.LoadShaderFromMemory(null, body.Replace("{0}", ""));
        _forms[1] = Raylib.LoadShaderFromMemory(null, body.Replace("{0}", "#define KEPT_UI"));
        _forms[2] = Raylib.LoadShaderFromMemory(null, body.Replace("{0}", "#define KEPT_UI\n#define LIVE_UI"));
        foreach (var s in _forms) if (!Made(s)) return false;
        _keptUi = Raylib.GetShaderLocation(_forms[1], "ui");
        _liveKeptUi = Raylib.GetShaderLocation(_forms[2], "ui");
        _live = Raylib.GetShaderLocation(_forms[2], "live");
        if (_keptUi < 0 || _liveKeptUi < 0 || _live < 0) return false;
        _loaded = 1;
        return true;
    }

    /// <summary>Every form, for uniforms set once.</summary>
    public IReadOnlyList<Shader> Forms => _forms;

    /// <summary>Begins the form for <paramref name="ui"/> (0: none) and <paramref name="live"/> (0: none; only
    /// under a kept picture) with their textures set.</summary>
    public void Begin(uint ui, uint live, int width, int height)
    {
        var shader = ui == 0 ? _forms[0] : live == 0 ? _forms[1] : _forms[2];
        Raylib.BeginShaderMode(shader);
        if (ui == 0) return;
        Raylib.SetShaderValueTexture(shader, live == 0 ? _keptUi : _liveKeptUi, Picture(ui, width, height));
        if (live != 0) Raylib.SetShaderValueTexture(shader, _live, Picture(live, width, height));
    }

    private static Texture2D Picture(uint id, int width, int height) =>
        new() { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private static bool Made(Shader s) => s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault();

    public void Dispose()
    {
        foreach (var s in _forms) if (Made(s)) Raylib.UnloadShader(s);
    }
}
