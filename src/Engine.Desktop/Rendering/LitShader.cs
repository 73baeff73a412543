using System.Numerics;
using Raylib_cs;

namespace Skyramp.Engine.Desktop.Rendering;

/// <summary>The game's surface shader: a directional sun with wrap-around diffuse and a soft highlight,
/// a sky/ground ambient, up to four point lights, emission, texture offset and scale, and distance fog
/// towards the horizon colour. Lighting is worked out in engine world coordinates.</summary>
public sealed unsafe class LitShader : IDisposable
{
    public const int MaxPointLights = 4;

    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform; // xy scale, zw offset
        uniform vec4 colDiffuse;
        uniform vec4 emission;    // rgb, w = 1 for unlit
        uniform float reflection; // strength of the planar reflection (0 for none)
        uniform mat4 lightVP;
        uniform vec4 shadowParams; // on, texel size in metres, strength, one texel of the map in its coordinates
        uniform vec3 sunDirection;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragShadow;       // where the point lies in the sun's shadow map (0..1 inside it)
        flat out vec4 fragSurface; // emission rgb; w: -1 unlit, else the reflection's strength
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor * colDiffuse;
            fragSurface = vec4(emission.rgb, emission.w > 0.5 ? -1.0 : reflection);
            // The sun's view is orthographic, so its coordinates are affine in the position and interpolate
            // exactly: worked out here once a vertex instead of once a pixel. The offset along the normal (on
            // the side the sun is on, for double-sided surfaces) keeps a surface from shadowing itself.
            vec3 towardSun = dot(fragNormal, sunDirection) <= 0.0 ? fragNormal : -fragNormal;
            vec4 lp = lightVP * vec4(fragPosition + towardSun * (shadowParams.y * 1.5), 1.0);
            fragShadow = lp.xyz / lp.w * 0.5 + 0.5;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;           // the vertex colour times the surface's diffuse colour
        in vec3 fragShadow;
        flat in vec4 fragSurface;
        uniform sampler2D texture0;
        uniform vec3 sunDirection;   // the way the light travels
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;       // start, end in metres
        uniform int pointCount;
        uniform vec4 pointPositions[4]; // xyz, w = range
        uniform vec4 pointColors[4];
        uniform sampler2D texture1;  // the sun's shadow depth
        uniform vec4 shadowParams;   // on, texel size in metres, strength, one texel of the map in its coordinates
        uniform float shadowSoft;    // 1 for 3x3 filtered edges, 0 for one sample
        uniform sampler2D texture2;  // a planar reflection of the scene, mirrored left to right
        uniform vec2 viewport;       // the target's size in pixels
        uniform vec4 clipPlane;      // keep where dot(xyz, position) >= w
        out vec4 finalColor;

        float tap(vec2 p, float z) { return z <= texture(texture1, p).r ? 1.0 : 0.0; }

        float sunVisibility()
        {
            vec3 s = fragShadow;
            vec2 edge = abs(s.xy - 0.5) * 2.0;
            float outer = max(edge.x, edge.y);
            if (outer >= 1.0 || s.z >= 1.0) return 1.0;
            float z = s.z - 0.0002;
            float lit;
        #ifdef WITHOUT_SOFT_SHADOWS
            if (false)
        #else
            if (shadowSoft > 0.5)
        #endif
            {
                // The middle and the four corners first: where they agree the pixel is well inside light or
                // shadow (most of any surface), and the four edge taps would only agree with them.
                float d = shadowParams.w * 1.25;
                lit = tap(s.xy, z)
                    + tap(s.xy + vec2(-d, -d), z)
                    + tap(s.xy + vec2(d, -d), z)
                    + tap(s.xy + vec2(-d, d), z)
                    + tap(s.xy + vec2(d, d), z);
                if (lit > 0.5 && lit < 4.5)
                {
                    lit += tap(s.xy + vec2(-d, 0.0), z)
                        + tap(s.xy + vec2(d, 0.0), z)
                        + tap(s.xy + vec2(0.0, -d), z)
                        + tap(s.xy + vec2(0.0, d), z);
                    lit *= 1.0 / 9.0;
                }
                else lit *= 0.2;
            }
            else lit = tap(s.xy, z);
            lit = mix(lit, 1.0, smoothstep(0.8, 1.0, outer));
            return mix(1.0, lit, shadowParams.z);
        }

        void main()
        {
        #ifdef CLIPPED
            if (dot(clipPlane.xyz, fragPosition) < clipPlane.w) discard;
        #endif
        #ifdef WITHOUT_TEXTURE
            vec4 base = fragColor;
        #else
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
        #endif
        #ifdef WITHOUT_LIGHTING
            finalColor = base; return;
        #endif
            if (fragSurface.w < -0.5) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            vec3 toEye = viewPosition - fragPosition;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-4);
            if (dot(n, v) < 0.0) n = -n; // both faces of double-sided surfaces light alike
            vec3 l = -sunDirection;
            float ndl = dot(n, l);
            float diffuse = clamp(ndl * 0.85 + 0.15, 0.0, 1.0);
            vec3 ambient = ambientColor * (0.75 + 0.25 * n.y);
            vec3 h = normalize(l + v);
            float sun = 1.0;
        #ifndef WITHOUT_SHADOWS
            if (ndl > 0.0 && shadowParams.x > 0.5) sun = sunVisibility(); // faces turned away are dark already
        #endif
            // The highlight's power of 48 by squaring: a pow costs a log and an exp, far dearer on a software renderer.
            float s1 = max(dot(n, h), 0.0), s3 = s1 * s1 * s1, s6 = s3 * s3, s12 = s6 * s6, s24 = s12 * s12;
            float shine = s24 * s24 * step(0.0, ndl) * 0.25 * sun;
            vec3 light = ambient + sunColor * diffuse * sun;
        #ifndef WITHOUT_POINT_LIGHTS
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPositions[i].xyz - fragPosition;
                float d2 = dot(d, d);
                float r = max(pointPositions[i].w, 0.01);
                if (d2 < r * r)
                {
                    float inv = inversesqrt(max(d2, 1e-8));
                    float att = 1.0 - d2 * inv / r;
                    light += pointColors[i].rgb * (max(dot(n, d), 0.0) * inv * att * att);
                }
            }
        #endif
            vec3 color = base.rgb * light + sunColor * shine + fragSurface.rgb;
            if (fragSurface.w > 0.0)
            {
                vec2 screen = gl_FragCoord.xy / viewport;
                color = mix(color, texture(texture2, vec2(1.0 - screen.x, screen.y)).rgb, fragSurface.w);
            }
            float fog = smoothstep(fogRange.x, fogRange.y, dist);
            color = mix(color, fogColor, fog * fog);
            // A soft shoulder instead of a hard clip for very bright light.
            color = mix(color, 0.8 + 0.2 * (1.0 - exp(-(color - 0.8) * 5.0)), step(0.8, color));
            finalColor = vec4(color, base.a);
        }
        """;

    private readonly int _lightVP, _shadowParams, _shadowSoft, _reflection, _viewport, _clipPlane;
    private float _lastReflection = float.NaN;
    private readonly int _sunDirection, _sunColor, _ambient, _viewPos, _fogColor, _fogRange, _emission, _uv,
        _pointCount, _pointPositions, _pointColors;
    private Vector4 _lastUv = new(float.NaN), _lastEmission = new(float.NaN);

    /// <param name="clipped">Builds the variant that drops what lies behind a clip plane (views from under a
    /// mirror). Only that variant discards pixels: a shader that may discard keeps a software renderer
    /// from rejecting hidden pixels before shading them, so ordinary views use the other one.</param>
    /// <param name="without">Parts left out, to measure what each costs (the bench); the game uses none.</param>
    public LitShader(bool clipped = false, LitShaderParts without = LitShaderParts.None)
    {
        Clipped = clipped;
        var defines = new List<string>();
        if (clipped) defines.Add("CLIPPED");
        foreach (var part in Enum.GetValues<LitShaderParts>())
            if (part != LitShaderParts.None && without.HasFlag(part)) defines.Add("WITHOUT_" + PartDefine(part));
        Shader = Raylib.LoadShaderFromMemory(VertexSource, WithDefines(FragmentSource, defines));
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
        _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPosition");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _uv = Raylib.GetShaderLocation(Shader, "uvTransform");
        _pointCount = Raylib.GetShaderLocation(Shader, "pointCount");
        _pointPositions = Raylib.GetShaderLocation(Shader, "pointPositions");
        _pointColors = Raylib.GetShaderLocation(Shader, "pointColors");
        _lightVP = Raylib.GetShaderLocation(Shader, "lightVP");
        _shadowParams = Raylib.GetShaderLocation(Shader, "shadowParams");
        _shadowSoft = Raylib.GetShaderLocation(Shader, "shadowSoft");
        Shader.Locs[(int)ShaderLocationIndex.MapSpecular] = Raylib.GetShaderLocation(Shader, "texture1");
        Shader.Locs[(int)ShaderLocationIndex.MapNormal] = Raylib.GetShaderLocation(Shader, "texture2");
        _reflection = Raylib.GetShaderLocation(Shader, "reflection");
        _viewport = Raylib.GetShaderLocation(Shader, "viewport");
        _clipPlane = Raylib.GetShaderLocation(Shader, "clipPlane");
    }

    public bool Clipped { get; }

    private static string PartDefine(LitShaderParts part) => part switch
    {
        LitShaderParts.Texture => "TEXTURE",
        LitShaderParts.Lighting => "LIGHTING",
        LitShaderParts.Shadows => "SHADOWS",
        LitShaderParts.SoftShadows => "SOFT_SHADOWS",
        LitShaderParts.PointLights => "POINT_LIGHTS",
        _ => throw new ArgumentOutOfRangeException(nameof(part)),
    };

    private static string WithDefines(string source, List<string> defines)
    {
        if (defines.Count == 0) return source;
        int line = source.IndexOf('\n') + 1; // after #version, which must stay first
        var text = new System.Text.StringBuilder(source, 0, line, source.Length + 32 * defines.Count);
        foreach (var d in defines) text.Append("#define ").Append(d).Append('\n');
        return text.Append(source, line, source.Length - line).ToString();
    }

    /// <summary>The sun's shadow map for this view (or none): <paramref name="texelWorld"/> is one of its texels
    /// in metres, <paramref name="mapSize"/> its texels along a side.</summary>
    public void SetShadows(bool on, Matrix4x4 worldToShadow, float texelWorld, int mapSize, float strength, bool soft = true)
    {
        if (on) Raylib.SetShaderValueMatrix(Shader, _lightVP, GlSpace.ToRaylib(worldToShadow));
        Set(_shadowParams, new Vector4(on ? 1f : 0f, texelWorld, strength, 1f / Math.Max(mapSize, 1)));
        float s = soft ? 1f : 0f;
        Raylib.SetShaderValue(Shader, _shadowSoft, &s, ShaderUniformDataType.Float);
    }

    public Shader Shader { get; }

    /// <summary>False when the GL refused the program (the drawing library then hands back its default one).</summary>
    public bool IsValid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Values shared by every surface of one camera's view.</summary>
    public void SetScene(in SceneLighting lighting, Vector3 viewPosition, Vector2 viewport, Vector4? clipPlane)
    {
        Set(_viewport, viewport);
        if (Clipped) Set(_clipPlane, clipPlane ?? new Vector4(0f, 0f, 0f, -1f));
        Set(_sunDirection, lighting.SunDirection);
        Set(_sunColor, lighting.SunColor);
        Set(_ambient, lighting.Ambient);
        Set(_viewPos, viewPosition);
        Set(_fogColor, lighting.FogColor);
        Set(_fogRange, new Vector2(lighting.FogStart, MathF.Max(lighting.FogEnd, lighting.FogStart + 1f)));
        int count = lighting.PointCount;
        Raylib.SetShaderValue(Shader, _pointCount, &count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            fixed (Vector4* p = lighting.PointPositions) Raylib.SetShaderValueV(Shader, _pointPositions, p, ShaderUniformDataType.Vec4, count);
            fixed (Vector4* c = lighting.PointColors) Raylib.SetShaderValueV(Shader, _pointColors, c, ShaderUniformDataType.Vec4, count);
        }
    }

    /// <summary>Per-material values; only sent when they change.</summary>
    public void SetSurface(Vector4 uvTransform, Vector4 emission, float reflection)
    {
        if (reflection != _lastReflection)
        {
            _lastReflection = reflection;
            Raylib.SetShaderValue(Shader, _reflection, &reflection, ShaderUniformDataType.Float);
        }
        if (uvTransform != _lastUv) { _lastUv = uvTransform; Set(_uv, uvTransform); }
        if (emission != _lastEmission) { _lastEmission = emission; Set(_emission, emission); }
    }

    private void Set(int loc, Vector2 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec2);
    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
    private void Set(int loc, Vector4 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec4);

    public void Dispose() => Raylib.UnloadShader(Shader);
}

/// <summary>Parts of the surface shader that a measurement can leave out.</summary>
[Flags]
public enum LitShaderParts
{
    None = 0,
    /// <summary>The surface's texture (its colour alone is used).</summary>
    Texture = 1,
    /// <summary>All light: the surface shows its texture and colour as they are.</summary>
    Lighting = 2,
    /// <summary>The sun's shadows.</summary>
    Shadows = 4,
    /// <summary>The shadows' soft edges (one tap of the map, as at lower quality).</summary>
    SoftShadows = 8,
    /// <summary>The point lights.</summary>
    PointLights = 16,
}

/// <summary>The scene's lights as the shader wants them, gathered once per frame.</summary>
public sealed class SceneLighting
{
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
    public Vector3 SunColor = new(1f, 0.96f, 0.88f);
    public Vector3 Ambient = new(0.45f, 0.5f, 0.6f);
    public Vector3 FogColor = new(0.78f, 0.86f, 0.94f);
    public float FogStart = 150f, FogEnd = 900f;
    public int PointCount;
    public readonly Vector4[] PointPositions = new Vector4[LitShader.MaxPointLights];
    public readonly Vector4[] PointColors = new Vector4[LitShader.MaxPointLights];
}
