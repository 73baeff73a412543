using System.Numerics;
using Raylib_cs;
using Skyramp.Engine.Desktop.UI;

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
        uniform sampler2D texture0; // the world, reduced
        out vec4 finalColor;
        void main()
        {
        #ifdef UI_COVERS
            // The UI over this pixel all but hides the world: the texel the blend would weigh most is enough.
            vec3 c = texelFetch(texture0, ivec2(fragTexCoord * vec2(textureSize(texture0, 0))), 0).rgb;
        #else
            vec3 c = texture(texture0, fragTexCoord).rgb;
        #endif
            finalColor = vec4(withUi(c), 1.0);
        }
        """;

    private readonly UiOverWorldShaders _forms = new();

    /// <summary>Pixels the last pass read the world's nearest texel at, under UI that all but hides it.</summary>
    public long CoveredPixels => _forms.CoveredPixels;

    /// <summary>Whether the shaders could be made on this system (made at the first ask).</summary>
    public bool Available => _forms.Load(Fragment);

    /// <summary>Draws <paramref name="world"/>'s <paramref name="viewW"/> x <paramref name="viewH"/> picture over the
    /// <paramref name="width"/> x <paramref name="height"/> window, with the UI's kept picture <paramref name="ui"/>
    /// and the live one <paramref name="live"/> under it (0: none), the kept one read only where
    /// <paramref name="tiles"/> (null: everywhere) says it is not one colour; false when the shaders could not be made.</summary>
    public bool Draw(Texture2D world, int viewW, int viewH, uint ui, uint live, KeptUiTiles? tiles, int width, int height)
    {
        if (!Available) return false;
        // Render textures are stored bottom-up like the window: the window's bottom row samples the picture's first.
        var uv = new Vector2((float)viewW / world.Width, (float)viewH / world.Height);
        _forms.Draw(ui, live, tiles, width, height, world.Id, uv);
        return true;
    }

    public void Dispose() => _forms.Dispose();
}
