using Raylib_cs;
using Skyramp.Engine.Desktop.UI;

namespace Skyramp.Engine.Desktop.Rendering;

/// <summary>Puts the world's multisampled picture on the window, averaging each pixel's samples, with the UI's
/// pictures over it in the same pass (<see cref="UiOverWorldShaders"/>).</summary>
internal sealed class MultisampleViewShader : IDisposable
{
    private const int WorldUnit = 7; // a unit the drawing library's batches never bind

    private const string Fragment = """
        #version 330
        uniform sampler2DMS world; // the views, same size as the window, stored bottom row first like it
        out vec4 finalColor;
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
        #ifdef UI_COVERS
            // The UI over this pixel all but hides the world: its edges need no averaging.
            vec3 c = texelFetch(world, p, 0).rgb;
        #else
            vec3 c = (texelFetch(world, p, 0).rgb + texelFetch(world, p, 1).rgb
                    + texelFetch(world, p, 2).rgb + texelFetch(world, p, 3).rgb) * 0.25;
        #endif
            finalColor = vec4(withUi(c), 1.0);
        }
        """;

    private readonly UiOverWorldShaders _forms = new();
    private int _loaded; // 0 not tried, 1 made, -1 this system cannot make them

    /// <summary>Draws <paramref name="target"/>'s picture over the <paramref name="width"/> x <paramref name="height"/>
    /// window, with the UI's kept picture <paramref name="ui"/> and the live one <paramref name="live"/> under it
    /// (0: none), read only where <paramref name="tiles"/> (null: everywhere) says it is not one colour; false
    /// when the shaders could not be made.</summary>
    public bool Draw(MultisampleTarget target, uint ui, uint live, KeptUiTiles? tiles, int width, int height)
    {
        if (!Available) return false;
        Rlgl.DrawRenderBatchActive();
        target.BindColor(WorldUnit, bind: true);
        _forms.Draw(ui, live, tiles, width, height, world: 0, System.Numerics.Vector2.Zero);
        target.BindColor(WorldUnit, bind: false);
        return true;
    }

    /// <summary>Pixels the last pass read one sample of the world at, under UI that all but hides it.</summary>
    public long CoveredPixels => _forms.CoveredPixels;

    /// <summary>Whether the shaders could be made on this system (made at the first ask).</summary>
    public bool Available
    {
        get
        {
            if (_loaded == 0) _loaded = Load() ? 1 : -1;
            return _loaded > 0;
        }
    }

    // The multisampled picture is always bound to the same unit: each form's sampler is set once.
    private bool Load() => _forms.Load(Fragment, shader =>
    {
        int world = Raylib.GetShaderLocation(shader, "world");
        int unit = WorldUnit;
        if (world >= 0) Raylib.SetShaderValue(shader, world, unit, ShaderUniformDataType.Int);
    });

    public void Dispose() => _forms.Dispose();
}
