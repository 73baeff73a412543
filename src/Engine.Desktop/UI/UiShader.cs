using System.Numerics;
using Raylib_cs;

namespace Skyramp.Engine.Desktop.UI;

/// <summary>Draws every UI element, rounded rectangles, their soft shadows, textured images and glyphs,
/// with one shader, so the whole canvas goes out in as few batches as its textures allow. Each quad
/// carries its own shape in its vertices: a shape's texture coordinate is the pixel's offset from the
/// element's centre (so the corners give its half size), a glyph's its place in the font atlas; the
/// position's z packs what kind of quad it is with the blur and the corner radius. Only fill masks
/// (bars, radial timers) need a uniform, so only they cost a batch of their own.</summary>
public sealed unsafe class UiShader : IDisposable
{
    private const int Untextured = 0, Textured = 1, Glyph = 2, OverShadow = 3;

    /// <summary>The z code of a glyph quad.</summary>
    public const float GlyphCode = Glyph;

    /// <summary>The z code of a shape quad: kind in the low two bits, then the blur in eighths of a pixel
    /// (ten bits) and the corner radius in quarters of a pixel (twelve bits); exact in a float.</summary>
    public static float ShapeCode(bool textured, float blur, float radius) =>
        Code(textured ? Textured : Untextured, blur, radius);

    /// <summary>The z code of a plain shape that also paints, under itself, its own drop shadow of
    /// softness <paramref name="shadowBlur"/> (see <see cref="ShadowDrop"/>), so that the shadow quad
    /// beneath it only needs the ring around it.</summary>
    public static float ShadowedShapeCode(float shadowBlur, float radius) => Code(OverShadow, shadowBlur, radius);

    /// <summary>How far a shadow sits below its element and how much larger it is on each side, in
    /// screen pixels, against its softness in screen pixels: the drawer's softness 14 and drop 6 canvas
    /// pixels scaled alike, so the shader works both out from the blur in the code alone.</summary>
    public const float ShadowDropPerBlur = 6f / 14f, ShadowGrowPerBlurSquared = 1f / 28f;

    /// <summary>A shadow's opacity against its element's.</summary>
    public const float ShadowOpacity = 0.38f;

    /// <summary>How far, in screen pixels, a shape without blur reaches past its edge: the shader fades the edge
    /// out over the pixel either side of it, so the picture does not depend on how the quad's own edge is
    /// rasterised (with or without multisampling).</summary>
    public const float EdgeMargin = 1f;

    /// <summary>True when a shape of this blur is drawn <see cref="EdgeMargin"/> past its edge (a blurred one
    /// already fades out inside its quad).</summary>
    public static bool HasEdgeMargin(float blur) => Math.Clamp((int)MathF.Round(blur * 8f), 0, 1023) == 0;

    private static float Code(int kind, float blur, float radius)
    {
        int b = Math.Clamp((int)MathF.Round(blur * 8f), 0, 1023);
        int r = Math.Clamp((int)MathF.Round(radius * 4f), 0, 4095);
        return kind + 4 * (b + 1024 * r);
    }

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec4 fragShape;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            // Every corner of a shape sits at plus or minus its half size, so the provoking one tells it.
            fragShape = vec4(abs(vertexTexCoord), 0.0, vertexPosition.z);
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;   // shapes: pixels from the element's centre, y up; glyphs: atlas coordinates
        in vec4 fragColor;
        flat in vec4 fragShape; // half width, half height (screen pixels), unused, code
        uniform sampler2D texture0;
        uniform vec4 fill;      // method (0 none, 1 horizontal, 2 vertical, 3 radial), amount, origin, clockwise
        uniform vec4 under;     // a backdrop the shape paints under its shadow itself (alpha 0: none)
        out vec4 finalColor;

        float roundedBox(vec2 p, vec2 halfSize, float r)
        {
            vec2 q = abs(p) - halfSize + r;
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }

        void main()
        {
            int code = int(fragShape.w + 0.5);
            int kind = code & 3;
            if (kind == 2) { finalColor = texture(texture0, fragTexCoord) * fragColor; return; }
            bool textured = kind == 1;
            bool overShadow = kind == 3;
            float codeBlur = float((code >> 2) & 1023) / 8.0;
            float blur = overShadow ? 0.0 : codeBlur;
            float radius = float(code >> 12) / 4.0;
            vec2 halfSize = fragShape.xy - vec2(blur > 0.0 ? 0.0 : EDGE_MARGIN); // see EdgeMargin
            vec2 size = 2.0 * halfSize;
            vec2 p = fragTexCoord;
            float r = min(radius, min(halfSize.x, halfSize.y));
            float d = roundedBox(p, halfSize - vec2(blur), max(r, blur));
            float alpha = blur > 0.0 ? 1.0 - smoothstep(-blur, blur, d) : clamp(0.5 - d, 0.0, 1.0);
            vec2 local = p / max(size, vec2(1e-4)) + 0.5; // 0..1 across the element, origin bottom-left

            int method = int(fill.x + 0.5);
            float amount = fill.y;
            if (method == 1) {
                float x = fill.z > 0.5 ? 1.0 - local.x : local.x;
                alpha *= clamp((amount - x) * size.x + 0.5, 0.0, 1.0);
            } else if (method == 2) {
                float y = fill.z > 0.5 ? 1.0 - local.y : local.y;
                alpha *= clamp((amount - y) * size.y + 0.5, 0.0, 1.0);
            } else if (method == 3) {
                // Origin 0 starts at the bottom, 1 right, 2 top, 3 left; w > 0.5 runs clockwise.
                vec2 c = local - 0.5;
                float from = -1.5707963 + fill.z * 1.5707963;
                float delta = fill.w > 0.5 ? from - atan(c.y, c.x) : atan(c.y, c.x) - from;
                float t = fract(delta / 6.2831853 + 1.0);
                alpha *= (amount >= 1.0 || t <= amount) ? 1.0 : 0.0;
            }
            // Past the image's edge (the edge margin) its outermost texels are repeated, not the far side's.
            vec2 halfTexel = 0.5 / vec2(textureSize(texture0, 0));
            vec4 tex = textured ? texture(texture0, clamp(local, halfTexel, 1.0 - halfTexel)) : vec4(1.0);
            finalColor = vec4(tex.rgb * fragColor.rgb, tex.a * fragColor.a * alpha);
            if (overShadow) {
                // The element's own drop shadow, the same shape the shadow quad would have drawn here,
                // blended under the element in one go instead of a second layer of pixels.
                float sb = codeBlur;
                float grow = sb * sb * SHADOW_GROW;
                vec2 sHalf = halfSize + vec2(grow);
                vec2 sp = p + vec2(0.0, sb * SHADOW_DROP);
                float sr = min(radius + sb, min(sHalf.x, sHalf.y));
                float sd = roundedBox(sp, sHalf - vec2(sb), max(sr, sb));
                float shade = (1.0 - smoothstep(-sb, sb, sd)) * SHADOW_OPACITY * fragColor.a;
                // Backdrop, then shadow, then the shape, blended into one colour over what lies beneath.
                float a = finalColor.a;
                float keep = (1.0 - a) * (1.0 - shade);
                vec3 painted = finalColor.rgb * a + keep * under.a * under.rgb;
                float outA = 1.0 - keep * (1.0 - under.a);
                finalColor = vec4(outA > 0.0 ? painted / outA : vec3(0.0), outA);
            }
        }
        """;

    private readonly int _fill, _under;
    private Vector4 _lastFill;

    public UiShader()
    {
        var fragment = Fragment
            .Replace("SHADOW_GROW", ShadowGrowPerBlurSquared.ToString("R", System.Globalization.CultureInfo.InvariantCulture))
            .Replace("SHADOW_DROP", ShadowDropPerBlur.ToString("R", System.Globalization.CultureInfo.InvariantCulture))
            .Replace("SHADOW_OPACITY", ShadowOpacity.ToString("R", System.Globalization.CultureInfo.InvariantCulture))
            .Replace("EDGE_MARGIN", EdgeMargin.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
        Shader = Raylib.LoadShaderFromMemory(Vertex, fragment);
        _fill = Raylib.GetShaderLocation(Shader, "fill");
        _under = Raylib.GetShaderLocation(Shader, "under");
    }

    public Shader Shader { get; }

    /// <summary>Sets the fill mask for the quads that follow; the caller flushed what came before.</summary>
    public void SetFill(Vector4 fill)
    {
        if (fill == _lastFill) return;
        _lastFill = fill;
        Raylib.SetShaderValue(Shader, _fill, &fill, ShaderUniformDataType.Vec4);
    }

    /// <summary>Sets the backdrop colour that shadowed shapes which follow paint under themselves (zero
    /// alpha for none); the caller flushed what came before.</summary>
    public void SetUnder(Vector4 colour) => Raylib.SetShaderValue(Shader, _under, &colour, ShaderUniformDataType.Vec4);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
