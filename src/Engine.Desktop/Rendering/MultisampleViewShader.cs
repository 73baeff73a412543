using Raylib_cs;

namespace Skyramp.Engine.Desktop.Rendering;

/// <summary>Puts the world's multisampled picture on the window, averaging each pixel's samples, and in the
/// same pass the UI's kept picture (premultiplied, window-sized) over it: a still dialog over a moving world
/// then costs one more texture read a pixel instead of a second blended pass over the whole screen.</summary>
internal sealed class MultisampleViewShader : IDisposable
{
    private const int WorldUnit = 7; // a unit the drawing library's batches never bind

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2DMS world; // the views, same size as the window, stored bottom row first like it
        #ifdef KEPT_UI
        uniform sampler2D ui;      // the kept UI, window-sized, stored the same way
        #endif
        out vec4 finalColor;
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            vec3 c = (texelFetch(world, p, 0).rgb + texelFetch(world, p, 1).rgb
                    + texelFetch(world, p, 2).rgb + texelFetch(world, p, 3).rgb) * 0.25;
        #ifdef KEPT_UI
            vec4 over = texelFetch(ui, p, 0);
            c = over.rgb + (1.0 - over.a) * c;
        #endif
            finalColor = vec4(c, 1.0);
        }
        """;

    private Shader _plain, _withUi;
    private int _ui;
    private int _loaded; // 0 not tried, 1 made, -1 this system cannot make them

    /// <summary>Draws <paramref name="target"/>'s picture over the <paramref name="width"/> x <paramref name="height"/>
    /// window, with the texture <paramref name="ui"/> over it unless 0; false when the shaders could not be made.</summary>
    public bool Draw(MultisampleTarget target, uint ui, int width, int height)
    {
        if (!Available) return false;
        var shader = ui != 0 ? _withUi : _plain;
        Rlgl.DrawRenderBatchActive();
        target.BindColor(WorldUnit, bind: true);
        Raylib.BeginShaderMode(shader);
        if (ui != 0)
            Raylib.SetShaderValueTexture(shader, _ui,
                new Texture2D { Id = ui, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        Rlgl.DisableColorBlend(); // every pixel is replaced
        Raylib.DrawRectangle(0, 0, width, height, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
        target.BindColor(WorldUnit, bind: false);
        return true;
    }

    /// <summary>Whether the shaders could be made on this system (made at the first ask).</summary>
    public bool Available
    {
        get
        {
            if (_loaded == 0) _loaded = Load() ? 1 : -1;
            return _loaded > 0;
        }
    }

    private bool Load()
    {
        _plain = Raylib.LoadShaderFromMemory(null, Fragment);
        _withUi = Raylib.LoadShaderFromMemory(null, Fragment.Replace("#version 330", "#version 330\n#define KEPT_UI"));
        if (!Made(_plain) || !Made(_withUi)) return false;
        int plainWorld = Raylib.GetShaderLocation(_plain, "world"), uiWorld = Raylib.GetShaderLocation(_withUi, "world");
        _ui = Raylib.GetShaderLocation(_withUi, "ui");
        if (plainWorld < 0 || uiWorld < 0 || _ui < 0) return false;
        // The multisampled picture is always bound to the same unit: its samplers are set once.
        int unit = WorldUnit;
        Raylib.SetShaderValue(_plain, plainWorld, unit, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_withUi, uiWorld, unit, ShaderUniformDataType.Int);
        return true;
    }

    private static bool Made(Shader s) => s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault();

    public void Dispose()
    {
        if (Made(_plain)) Raylib.UnloadShader(_plain);
        if (Made(_withUi)) Raylib.UnloadShader(_withUi);
    }
}
