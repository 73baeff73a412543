using System.Numerics;
using Raylib_cs;

namespace Skyramp.Engine.Desktop.UI;

/// <summary>Draws UI rectangles in one pass per element: rounded corners with smooth edges, a blurred
/// variant for drop shadows, optional texture, and horizontal, vertical or radial fill masks.</summary>
public sealed unsafe class UiShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;   // 0..1 across the element, origin bottom-left
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 size;      // element size in screen pixels
        uniform float radius;   // corner radius in screen pixels
        uniform float blur;     // 0 for a crisp edge, else the shadow's softness in pixels
        uniform vec4 fill;      // method (0 none, 1 horizontal, 2 vertical, 3 radial), amount, origin, clockwise
        uniform vec4 uvRect;    // texture coordinates at the element's min and max corners
        out vec4 finalColor;

        float roundedBox(vec2 p, vec2 halfSize, float r)
        {
            vec2 q = abs(p) - halfSize + r;
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }

        void main()
        {
            vec2 p = (fragTexCoord - 0.5) * size;
            float r = min(radius, 0.5 * min(size.x, size.y));
            float d = roundedBox(p, size * 0.5 - vec2(blur), max(r, blur));
            float alpha = blur > 0.0 ? 1.0 - smoothstep(-blur, blur, d) : clamp(0.5 - d, 0.0, 1.0);

            int method = int(fill.x + 0.5);
            float amount = fill.y;
            if (method == 1) {
                float x = fill.z > 0.5 ? 1.0 - fragTexCoord.x : fragTexCoord.x;
                alpha *= clamp((amount - x) * size.x + 0.5, 0.0, 1.0);
            } else if (method == 2) {
                float y = fill.z > 0.5 ? 1.0 - fragTexCoord.y : fragTexCoord.y;
                alpha *= clamp((amount - y) * size.y + 0.5, 0.0, 1.0);
            } else if (method == 3) {
                // Origin 0 starts at the bottom, 1 right, 2 top, 3 left; w > 0.5 runs clockwise.
                vec2 c = fragTexCoord - 0.5;
                float from = -1.5707963 + fill.z * 1.5707963;
                float delta = fill.w > 0.5 ? from - atan(c.y, c.x) : atan(c.y, c.x) - from;
                float t = fract(delta / 6.2831853 + 1.0);
                alpha *= (amount >= 1.0 || t <= amount) ? 1.0 : 0.0;
            }
            vec2 uv = mix(uvRect.xy, uvRect.zw, fragTexCoord);
            vec4 tex = texture(texture0, uv);
            finalColor = vec4(tex.rgb * fragColor.rgb, tex.a * fragColor.a * alpha);
        }
        """;

    private readonly int _size, _radius, _blur, _fill, _uvRect;

    public UiShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _size = Raylib.GetShaderLocation(Shader, "size");
        _radius = Raylib.GetShaderLocation(Shader, "radius");
        _blur = Raylib.GetShaderLocation(Shader, "blur");
        _fill = Raylib.GetShaderLocation(Shader, "fill");
        _uvRect = Raylib.GetShaderLocation(Shader, "uvRect");
    }

    public Shader Shader { get; }

    /// <summary>Sets one element's shape; the caller flushed the batch and has the shader active.</summary>
    public void SetShape(Vector2 size, float radius, float blur, Vector4 fill, Vector4 uvRect)
    {
        Raylib.SetShaderValue(Shader, _size, &size, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _radius, &radius, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _blur, &blur, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _fill, &fill, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _uvRect, &uvRect, ShaderUniformDataType.Vec4);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
