using System.Numerics;
using Raylib_cs;

namespace Skyramp.Engine.Desktop.Rendering;

/// <summary>Stretches the world's reduced-size picture over the window, with the UI's pictures over it in the
/// same pass (<see cref="UiOverWorldShaders"/>). The picture replaces the window's pixels rather than blending
/// over them: where a see-through surface (a flame's glow) left the world's alpha under one, blending would
/// darken it against the cleared window.</summary>
internal sealed class ScaledViewShader : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0; // the world, reduced
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(withUi(texture(texture0, fragTexCoord).rgb), 1.0);
        }
        """;

    private readonly UiOverWorldShaders _forms = new();

    /// <summary>Whether the shaders could be made on this system (made at the first ask).</summary>
    public bool Available => _forms.Load(Fragment);

    /// <summary>Draws <paramref name="world"/>'s <paramref name="viewW"/> x <paramref name="viewH"/> picture over the
    /// <paramref name="width"/> x <paramref name="height"/> window, with the UI's kept picture <paramref name="ui"/>
    /// and the live one <paramref name="live"/> under it (0: none); false when the shaders could not be made.</summary>
    public bool Draw(Texture2D world, int viewW, int viewH, uint ui, uint live, int width, int height)
    {
        if (!Available) return false;
        Rlgl.DrawRenderBatchActive();
        _forms.Begin(ui, live, width, height);
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom-up: flip while stretching to the window.
        Raylib.DrawTexturePro(world, new Rectangle(0, 0, viewW, -viewH), new Rectangle(0, 0, width, height),
            Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
        return true;
    }

    public void Dispose() => _forms.Dispose();
}
