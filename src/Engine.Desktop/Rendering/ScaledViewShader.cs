using System.Numerics;
using Raylib_cs;

namespace Skyramp.Engine.Desktop.Rendering;

/// <summary>Stretches the world's reduced-size picture over the window and, in the same pass, puts the UI's
/// kept picture (premultiplied, window-sized) over it: a still dialog over a moving world then costs one
/// texture read a pixel instead of a second blended pass over the whole screen.</summary>
internal sealed class ScaledViewShader : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0; // the world, reduced
        uniform sampler2D ui;       // the kept UI, window-sized, stored bottom row first like the window
        out vec4 finalColor;
        void main()
        {
            vec3 world = texture(texture0, fragTexCoord).rgb;
            vec4 over = texelFetch(ui, ivec2(gl_FragCoord.xy), 0);
            finalColor = vec4(over.rgb + (1.0 - over.a) * world, 1.0);
        }
        """;

    private Shader _shader;
    private int _ui;
    private int _loaded; // 0 not tried, 1 made, -1 this system cannot make it

    /// <summary>Draws <paramref name="world"/>'s <paramref name="viewW"/> x <paramref name="viewH"/> picture over the
    /// <paramref name="width"/> x <paramref name="height"/> window with the texture <paramref name="ui"/> over it; false
    /// when the shader could not be made (the caller then stretches and puts the UI on as two passes).</summary>
    public bool Draw(Texture2D world, int viewW, int viewH, uint ui, int width, int height)
    {
        if (_loaded == 0) _loaded = Load() ? 1 : -1;
        if (_loaded < 0) return false;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValueTexture(_shader, _ui,
            new Texture2D { Id = ui, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        // Render textures are stored bottom-up: flip while stretching to the window.
        Raylib.DrawTexturePro(world, new Rectangle(0, 0, viewW, -viewH), new Rectangle(0, 0, width, height),
            Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        return true;
    }

    private bool Load()
    {
        _shader = Raylib.LoadShaderFromMemory(null, Fragment);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault()) return false;
        _ui = Raylib.GetShaderLocation(_shader, "ui");
        return _ui >= 0;
    }

    public void Dispose()
    {
        if (_shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(_shader);
    }
}
