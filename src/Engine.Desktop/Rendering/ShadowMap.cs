using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Skyramp.Engine.Desktop.Rendering;

/// <summary>The sun's shadows: the shadow-casting renderers near the camera are drawn into a depth texture
/// as the sun sees them (an orthographic box that follows the camera in whole texels, so shadows do not
/// crawl as it moves). The surface shader compares against it. The map is only drawn again when a caster,
/// the sun or the box moved, and at most every <c>interval</c> frames, which the quality level sets.</summary>
public sealed unsafe class ShadowMap : IDisposable
{
    public const int DefaultSize = 2048;
    private const float HalfExtent = 38f;      // metres covered either side of the focus
    private const float Depth = 300f;

    private const string Fragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private readonly RenderTexture2D _target;
    private readonly Shader _shader;
    private RlMaterial _material;
    private readonly List<(MeshRenderer renderer, Mesh mesh, Matrix4x4 world)> _casters = new();
    // Where each caster stood when the map was last drawn (the map is not drawn every frame at lower quality).
    private readonly Dictionary<MeshRenderer, Matrix4x4> _worldsInMap = new(ReferenceEqualityComparer.Instance);
    private int _lastSignature, _framesSinceDrawn;

    public ShadowMap(int size = DefaultSize)
    {
        Size = size;
        _shader = Raylib.LoadShaderFromMemory(ShaderSources.PositionOnlyVertex, Fragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        var t = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        t.Texture = new Texture2D { Width = Size, Height = Size };
        t.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(Size, Size, false), Width = Size, Height = Size, Mipmaps = 1, Format = (PixelFormat)19 };
        Rlgl.EnableFramebuffer(t.Id);
        Rlgl.FramebufferAttach(t.Id, t.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        IsValid = Rlgl.FramebufferComplete(t.Id);
        Rlgl.DisableFramebuffer();
        _target = t;
    }

    /// <summary>Texels along each side of the map.</summary>
    public int Size { get; }

    /// <summary>False when the GL driver refused the depth target; the scene then draws without shadows.</summary>
    public bool IsValid { get; }

    /// <summary>The depth texture to sample.</summary>
    public uint DepthTexture => _target.Depth.Id;

    /// <summary>World (engine coordinates) to the shadow texture's clip space, for the surface shader.</summary>
    public Matrix4x4 WorldToShadow { get; private set; }

    /// <summary>Texel size of the map in metres (for the shader's normal offset).</summary>
    public float TexelWorld => 2f * HalfExtent / Size;

    public bool Drawn { get; private set; }

    /// <summary>Draws the casters into the map for a sun travelling along <paramref name="sunDirection"/>,
    /// centred on <paramref name="focus"/>.</summary>
    public void Draw(IReadOnlyList<MeshRenderer> renderers, MeshCache meshes, Vector3 sunDirection, Vector3 focus,
        DrawList? recording = null, int interval = 1)
    {
        if (!IsValid || sunDirection.LengthSquared() < 1e-6f) { Drawn = false; return; }
        var dir = Vector3.Normalize(sunDirection);
        var up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : MathX.Up;
        var rotation = Euler.LookRotation(dir, up);
        var toLight = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));
        // Snap the focus to whole texels in the light's plane.
        var f = Vector3.Transform(focus, toLight);
        float texel = TexelWorld;
        f.X = MathF.Floor(f.X / texel) * texel;
        f.Y = MathF.Floor(f.Y / texel) * texel;
        var view = toLight * Matrix4x4.CreateTranslation(-f.X, -f.Y, -f.Z + Depth * 0.5f);
        var projection = Ortho(HalfExtent, 0.5f, Depth);
        var glView = GlSpace.ViewToGl(view);

        // What the map would show: the box and every caster in it. Unchanged means the map still holds.
        _casters.Clear();
        var signature = new HashCode();
        signature.Add(view);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastShadows || r.Mesh is not { } mesh || r.Material is { Transparent: true } || r.Material is null) continue;
            var world = r.Transform.LocalToWorld;
            if (!InsideBox(mesh, world, view)) continue;
            _casters.Add((r, mesh, world));
            signature.Add(world);
            signature.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(mesh));
            signature.Add(mesh.Version);
        }
        int sig = signature.ToHashCode();
        _framesSinceDrawn++;
        if (Drawn && (sig == _lastSignature || _framesSinceDrawn < interval)) return;

        WorldToShadow = glView * projection;
        if (recording is not null)
        {
            recording.ShadowProjection = GlSpace.ToRaylib(projection);
            recording.ShadowModelView = GlSpace.ToRaylib(glView);
            recording.Shadow.Clear();
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_target);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        var saved = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixProjection(GlSpace.ToRaylib(projection));
        Rlgl.SetMatrixModelView(GlSpace.ToRaylib(glView));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling(); // thin and open meshes cast too
        _worldsInMap.Clear();
        for (int i = 0; i < _casters.Count; i++)
        {
            var (renderer, mesh, world) = _casters[i];
            _worldsInMap[renderer] = world;
            var chunks = meshes.Get(mesh);
            var m = GlSpace.ToRaylib(world);
            for (int c = 0; c < chunks.Length; c++) Raylib.DrawMesh(chunks[c], _material, m);
            if (recording is not null)
                for (int c = 0; c < chunks.Length; c++) recording.Shadow.Add(new DrawList.MeshDraw(chunks[c], m, 0, Color.White, default, default, false));
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(saved);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Raylib.EndTextureMode();
        Drawn = true;
        _lastSignature = sig;
        _framesSinceDrawn = 0;
    }

    /// <summary>Where <paramref name="renderer"/> stood when the map was drawn, or <paramref name="now"/> if it
    /// is not in the map. A surface looks itself up in the map where it stood then: a caster that has moved
    /// since would otherwise lie in the shadow of its own earlier place.</summary>
    public Matrix4x4 WorldInMap(MeshRenderer renderer, Matrix4x4 now) => _worldsInMap.TryGetValue(renderer, out var then) ? then : now;

    /// <summary>Forgets the map's content (no shadows this frame); the next draw fills it again.</summary>
    public void Reset() => Drawn = false;

    private static bool InsideBox(Mesh mesh, Matrix4x4 world, Matrix4x4 view)
    {
        var (worldCentre, r) = BoundingSphere.Of(mesh, world);
        var centre = Vector3.Transform(worldCentre, view);
        return MathF.Abs(centre.X) - r < HalfExtent && MathF.Abs(centre.Y) - r < HalfExtent && centre.Z + r > 0 && centre.Z - r < Depth;
    }

    /// <summary>GL orthographic projection for row vectors (view looks down -Z).</summary>
    private static Matrix4x4 Ortho(float half, float near, float far) => new(
        1f / half, 0, 0, 0,
        0, 1f / half, 0, 0,
        0, 0, -2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(_target.Id);
        Rlgl.UnloadTexture(_target.Depth.Id);
        Raylib.UnloadShader(_shader);
    }
}
