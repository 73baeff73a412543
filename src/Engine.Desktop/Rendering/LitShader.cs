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
        uniform mat4 matShadowModel; // where the surface stood when the shadow map was drawn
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
            // the side the sun is on, for double-sided surfaces) keeps a surface from shadowing itself. The
            // map may be a frame old: the surface looks itself up where it stood when the map was drawn.
            vec3 towardSun = dot(fragNormal, sunDirection) <= 0.0 ? fragNormal : -fragNormal;
            vec3 inMap = vec3(matShadowModel * vec4(vertexPosition, 1.0));
            vec4 lp = lightVP * vec4(inMap + towardSun * (shadowParams.y * 1.5), 1.0);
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
        uniform vec4 pointPositions[4]; // xyz, w = range
        uniform vec4 pointColors[4];
        uniform sampler2D texture1;  // the sun's shadow depth
        uniform vec4 shadowParams;   // on, texel size in metres, strength, one texel of the map in its coordinates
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
        #ifdef SOFT_SHADOWS
            // The middle and the four corners first: where they agree the pixel is well inside light or
            // shadow (most of any surface), and the four edge taps would only agree with them.
            float d = shadowParams.w * 1.25;
            float lit = tap(s.xy, z)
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
        #else
            float lit = tap(s.xy, z);
        #endif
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
        #if defined(WITHOUT_LIGHTING) || defined(UNLIT)
            finalColor = base;
        #else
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
        #ifdef SHADOWS
            if (ndl > 0.0) sun = sunVisibility(); // faces turned away are dark already
        #endif
            // The highlight's power of 48 by squaring: a pow costs a log and an exp, far dearer on a software renderer.
            float s1 = max(dot(n, h), 0.0), s3 = s1 * s1 * s1, s6 = s3 * s3, s12 = s6 * s6, s24 = s12 * s12;
            float shine = s24 * s24 * step(0.0, ndl) * 0.25 * sun;
            vec3 light = ambient + sunColor * diffuse * sun;
            for (int i = 0; i < POINT_LIGHTS; i++)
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
            vec3 color = base.rgb * light + sunColor * shine + fragSurface.rgb;
        #ifdef REFLECTION
            vec2 screen = gl_FragCoord.xy / viewport;
            color = mix(color, texture(texture2, vec2(1.0 - screen.x, screen.y)).rgb, fragSurface.w);
        #endif
            float fog = smoothstep(fogRange.x, fogRange.y, dist);
            color = mix(color, fogColor, fog * fog);
            // A soft shoulder instead of a hard clip for very bright light.
            color = mix(color, 0.8 + 0.2 * (1.0 - exp(-(color - 0.8) * 5.0)), step(0.8, color));
            finalColor = vec4(color, base.a);
        #endif
        }
        """;

    private readonly int _lightVP, _shadowParams, _shadowModel, _reflection, _viewport, _clipPlane;
    private float _lastReflection = float.NaN;
    private readonly int _sunDirection, _sunColor, _ambient, _viewPos, _fogColor, _fogRange, _emission, _uv,
        _pointPositions, _pointColors;
    private Vector4 _lastUv = new(float.NaN), _lastEmission = new(float.NaN);

    /// <param name="form">What the surfaces drawn with it need; see <see cref="LitShaderForm"/>.</param>
    /// <param name="without">Parts left out, to measure what each costs (the bench); the game uses none.</param>
    public LitShader(LitShaderForm form = default, LitShaderParts without = LitShaderParts.None)
    {
        Form = form = form.Without(without);
        var defines = new List<string> { "POINT_LIGHTS " + form.PointLights };
        if (form.Clipped) defines.Add("CLIPPED");
        if (form.Unlit) defines.Add("UNLIT");
        if (form.Reflection) defines.Add("REFLECTION");
        if (form.Shadows != SunShadows.Off) defines.Add("SHADOWS");
        if (form.Shadows == SunShadows.Soft) defines.Add("SOFT_SHADOWS");
        if (without.HasFlag(LitShaderParts.Texture)) defines.Add("WITHOUT_TEXTURE");
        if (without.HasFlag(LitShaderParts.Lighting)) defines.Add("WITHOUT_LIGHTING");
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
        _pointPositions = Raylib.GetShaderLocation(Shader, "pointPositions");
        _pointColors = Raylib.GetShaderLocation(Shader, "pointColors");
        _lightVP = Raylib.GetShaderLocation(Shader, "lightVP");
        _shadowParams = Raylib.GetShaderLocation(Shader, "shadowParams");
        _shadowModel = Raylib.GetShaderLocation(Shader, "matShadowModel");
        Shader.Locs[(int)ShaderLocationIndex.MapSpecular] = Raylib.GetShaderLocation(Shader, "texture1");
        Shader.Locs[(int)ShaderLocationIndex.MapNormal] = Raylib.GetShaderLocation(Shader, "texture2");
        _reflection = Raylib.GetShaderLocation(Shader, "reflection");
        _viewport = Raylib.GetShaderLocation(Shader, "viewport");
        _clipPlane = Raylib.GetShaderLocation(Shader, "clipPlane");
    }

    /// <summary>What this program was built for, after any parts left out.</summary>
    public LitShaderForm Form { get; }

    private static string WithDefines(string source, List<string> defines)
    {
        int line = source.IndexOf('\n') + 1; // after #version, which must stay first
        var text = new System.Text.StringBuilder(source, 0, line, source.Length + 32 * defines.Count);
        foreach (var d in defines) text.Append("#define ").Append(d).Append('\n');
        return text.Append(source, line, source.Length - line).ToString();
    }

    /// <summary>The sun's shadow map for this view: <paramref name="texelWorld"/> is one of its texels in
    /// metres, <paramref name="mapSize"/> its texels along a side. Only forms that sample it use it.</summary>
    public void SetShadows(Matrix4x4 worldToShadow, float texelWorld, int mapSize, float strength)
    {
        if (Form.Shadows == SunShadows.Off) return;
        Raylib.SetShaderValueMatrix(Shader, _lightVP, GlSpace.ToRaylib(worldToShadow));
        Set(_shadowParams, new Vector4(1f, texelWorld, strength, 1f / Math.Max(mapSize, 1)));
    }

    /// <summary>Where the next surface stood when the shadow map was drawn (the drawing library's matrix
    /// layout); the program must be the current one.</summary>
    public void SetShadowModel(Matrix4x4 transform)
    {
        if (_shadowModel != -1) Rlgl.SetUniformMatrix(_shadowModel, transform);
    }

    public Shader Shader { get; }

    /// <summary>False when the GL refused the program (the drawing library then hands back its default one).</summary>
    public bool IsValid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Values shared by every surface of one camera's view. The form's point lights are the first
    /// of <paramref name="lighting"/>'s.</summary>
    public void SetScene(in SceneLighting lighting, Vector3 viewPosition, Vector2 viewport, Vector4? clipPlane)
    {
        if (Form.Clipped) Set(_clipPlane, clipPlane ?? new Vector4(0f, 0f, 0f, -1f));
        if (Form.Unlit) return;
        if (Form.Reflection) Set(_viewport, viewport);
        Set(_sunDirection, lighting.SunDirection);
        Set(_sunColor, lighting.SunColor);
        Set(_ambient, lighting.Ambient);
        Set(_viewPos, viewPosition);
        Set(_fogColor, lighting.FogColor);
        Set(_fogRange, new Vector2(lighting.FogStart, MathF.Max(lighting.FogEnd, lighting.FogStart + 1f)));
        int count = Math.Min(Form.PointLights, lighting.PointCount);
        if (count > 0)
        {
            fixed (Vector4* p = lighting.PointPositions) Raylib.SetShaderValueV(Shader, _pointPositions, p, ShaderUniformDataType.Vec4, count);
            fixed (Vector4* c = lighting.PointColors) Raylib.SetShaderValueV(Shader, _pointColors, c, ShaderUniformDataType.Vec4, count);
        }
    }

    /// <summary>Per-material values; only sent when they change.</summary>
    public void SetSurface(Vector4 uvTransform, Vector4 emission, float reflection)
    {
        if (Form.Reflection && reflection != _lastReflection)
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

/// <summary>How a surface is shadowed by the sun: not at all, with one tap of the map, or with soft edges.</summary>
public enum SunShadows { Off, Hard, Soft }

/// <summary>What one compiled form of the surface shader does. A software renderer runs every branch of a
/// shader and at least one pass of every loop whatever the values decide, so a part a surface does not need
/// costs nothing only when it is compiled out: the number of point lights is fixed per form, and shadows, the
/// mirror's reflection and lighting itself are in the forms that need them.</summary>
public readonly record struct LitShaderForm(int PointLights = 0, SunShadows Shadows = SunShadows.Off, bool Reflection = false,
    bool Unlit = false, bool Clipped = false)
{
    private const int LitForms = (LitShader.MaxPointLights + 1) * 3 * 2 * 2;

    /// <summary>How many distinct forms there are (for a table indexed by <see cref="Index"/>).</summary>
    public const int Count = LitForms + 2;

    /// <summary>The form for an unlit surface: it shows its texture and colour as they are.</summary>
    public static LitShaderForm UnlitForm(bool clipped) => new(Unlit: true, Clipped: clipped);

    /// <summary>A place in 0..Count-1 of its own for every form.</summary>
    public int Index => Unlit
        ? LitForms + (Clipped ? 1 : 0)
        : ((Math.Clamp(PointLights, 0, LitShader.MaxPointLights) * 3 + (int)Shadows) * 2 + (Reflection ? 1 : 0)) * 2 + (Clipped ? 1 : 0);

    /// <summary>This form with the measured parts left out.</summary>
    public LitShaderForm Without(LitShaderParts parts)
    {
        var f = this;
        if (parts.HasFlag(LitShaderParts.PointLights)) f = f with { PointLights = 0 };
        if (parts.HasFlag(LitShaderParts.Shadows)) f = f with { Shadows = SunShadows.Off };
        if (parts.HasFlag(LitShaderParts.SoftShadows) && f.Shadows == SunShadows.Soft) f = f with { Shadows = SunShadows.Hard };
        return f;
    }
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
