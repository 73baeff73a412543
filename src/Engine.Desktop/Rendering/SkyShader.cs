using System.Numerics;
using Raylib_cs;

namespace Skyramp.Engine.Desktop.Rendering;

/// <summary>A full-screen sky: the horizon colour rising into the zenith colour, with a faint sun glow,
/// worked out per pixel from the camera's view direction. It lies on the far plane, so drawn after the
/// scene with the depth test on it fills only the pixels nothing else covered.</summary>
public sealed unsafe class SkyShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            gl_Position.z = gl_Position.w;
        }
        """;

    private const string Fragment = """
        #version 330
        uniform vec2 viewport;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 lens;       // tan(fov/2) * aspect, tan(fov/2)
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 groundColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / viewport * 2.0 - 1.0;
            vec3 dir = normalize(camForward + camRight * ndc.x * lens.x + camUp * ndc.y * lens.y);
            float up = dir.y;
            vec3 color = up >= 0.0
                ? mix(skyHorizon, skyTop, pow(clamp(up, 0.0, 1.0), 0.55))
                : mix(skyHorizon, groundColor, clamp(-up * 6.0, 0.0, 1.0));
            float sun = max(dot(dir, -sunDirection), 0.0);
            // The sun's disc (a power of 350) and glow (12) by squaring: each pow is a log and an exp.
            float s2 = sun * sun, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8, s32 = s16 * s16, s64 = s32 * s32;
            float glow = s8 * s4, disc = s64 * s64 * s64 * s64 * s64 * s16 * glow * s2;
            color += sunColor * (disc * 0.9 + glow * 0.12);
            finalColor = vec4(color, 1.0);
        }
        """;

    private readonly int _viewport, _right, _up, _forward, _lens, _top, _horizon, _ground, _sunDir, _sunColor;

    public SkyShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _viewport = Raylib.GetShaderLocation(Shader, "viewport");
        _right = Raylib.GetShaderLocation(Shader, "camRight");
        _up = Raylib.GetShaderLocation(Shader, "camUp");
        _forward = Raylib.GetShaderLocation(Shader, "camForward");
        _lens = Raylib.GetShaderLocation(Shader, "lens");
        _top = Raylib.GetShaderLocation(Shader, "skyTop");
        _horizon = Raylib.GetShaderLocation(Shader, "skyHorizon");
        _ground = Raylib.GetShaderLocation(Shader, "groundColor");
        _sunDir = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
    }

    public Shader Shader { get; }

    /// <summary>Fills the current target (<paramref name="width"/> x <paramref name="height"/> pixels, 2D
    /// drawing state; where the depth test is on, only pixels still at the far plane) with the sky seen through a camera whose world rotation is <paramref name="rotation"/>.</summary>
    public void Draw(int width, int height, Quaternion rotation, float fovY, float aspect, bool mirrorX,
        RenderSettings settings, SceneLighting lighting, float? floorBelow = null)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(Shader);
        float tan = MathF.Tan(fovY * MathF.PI / 360f);
        var right = Vector3.Transform(Vector3.UnitX, rotation) * (mirrorX ? -1f : 1f);
        var up = Vector3.Transform(MathX.Up, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var lens = new Vector2(tan * aspect, tan);
        Set(_viewport, new Vector2(width, height));
        Set(_right, right);
        Set(_up, up);
        Set(_forward, forward);
        Set(_lens, lens);
        Set(_top, Rgb(settings.SkyTop));
        Set(_horizon, Rgb(settings.SkyHorizon));
        Set(_ground, Rgb(settings.FogColor) * 0.85f);
        Set(_sunDir, lighting.SunDirection);
        Set(_sunColor, lighting.SunColor);
        if (floorBelow is not { } k) Raylib.DrawRectangle(0, 0, width, height, Raylib_cs.Color.White);
        else
        {
            // The view direction through a pixel is forward + right * x * lens.x + up * y * lens.y (x, y the
            // pixel's place from -1 to 1), so the pixels whose direction climbs above k form a half-plane.
            Span<Vector2> area = stackalloc Vector2[5];
            int n = SkyArea(new Vector3(right.Y * lens.X, up.Y * lens.Y, forward.Y - k), area);
            if (n >= 3)
            {
                Rlgl.Begin(DrawMode.Triangles);
                Rlgl.Color4ub(255, 255, 255, 255);
                for (int i = 1; i + 1 < n; i++)
                {
                    Pixel(area[0], width, height);
                    Pixel(area[i], width, height);
                    Pixel(area[i + 1], width, height);
                }
                Rlgl.End();
            }
        }
        Raylib.EndShaderMode();
    }

    /// <summary>The part of the view (x and y from -1 to 1, y up) where a*x + b*y + c >= 0 for the plane
    /// (a, b, c): a convex polygon of up to five corners written to <paramref name="corners"/>; returns
    /// how many.</summary>
    public static int SkyArea(Vector3 plane, Span<Vector2> corners)
    {
        ReadOnlySpan<Vector2> square = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
        int n = 0;
        for (int i = 0; i < 4; i++)
        {
            Vector2 p = square[i], q = square[(i + 1) & 3];
            float dp = plane.X * p.X + plane.Y * p.Y + plane.Z, dq = plane.X * q.X + plane.Y * q.Y + plane.Z;
            if (dp >= 0f) corners[n++] = p;
            if ((dp >= 0f) != (dq >= 0f)) corners[n++] = p + (q - p) * (dp / (dp - dq));
        }
        return n;
    }

    private static void Pixel(Vector2 ndc, int width, int height) =>
        Rlgl.Vertex2f((ndc.X + 1f) * 0.5f * width, (1f - ndc.Y) * 0.5f * height);

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
    private void Set(int loc, Vector2 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec2);
    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
