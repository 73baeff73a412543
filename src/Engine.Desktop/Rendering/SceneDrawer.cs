using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Skyramp.Engine.Desktop.Rendering;

/// <summary>Draws what one camera sees into the current target: its clear (colour or depth only), opaque
/// renderers near to far, the sky in whatever pixels they left, then transparent renderers far to near.
/// Opaque surfaces go nearest first so that hidden pixels fail the depth test before they are shaded, and
/// the sky comes after them for the same reason. Nothing here allocates per frame.</summary>
public sealed unsafe class SceneDrawer : IDisposable
{
    private readonly RenderRegistry _registry;
    private readonly MeshCache _meshes;
    private readonly TextureCache _textures;
    private readonly LitShaderForms _forms = new();
    private LitShader? _viewLit;
    private LitShaderForm _viewForm;
    private bool _viewClipped;
    private SunShadows _viewShadows;
    private readonly SkyShader _sky;
    private readonly MeshBatch _batch = new();
    private uint _shadowTexture;
    private readonly List<(MeshRenderer renderer, float depth)> _transparent = new();
    private readonly List<(MeshRenderer renderer, float depth, int slot)> _opaque = new();
    private static readonly Comparison<(MeshRenderer renderer, float depth)> FarFirst = static (a, b) => b.depth.CompareTo(a.depth);
    // Ties keep the registry's order, so surfaces at the same distance never swap from frame to frame.
    private static readonly Comparison<(MeshRenderer renderer, float depth, int slot)> NearFirst = static (a, b) =>
    {
        int c = a.depth.CompareTo(b.depth);
        return c != 0 ? c : a.slot.CompareTo(b.slot);
    };

    // Made on the first frame that draws shadows, at the quality level's size: a map made ahead at another
    // size is a depth target the first frame throws away (and, with shadows off, one never used).
    private ShadowMap? _shadows;

    public SceneDrawer(RenderRegistry registry, MeshCache meshes, TextureCache textures, Log? log = null)
    {
        _log = log;
        _registry = registry;
        _meshes = meshes;
        _textures = textures;
        _sky = new SkyShader();
    }

    public SceneLighting Lighting { get; } = new();

    /// <summary>The quality level's drawing choices (shadow map size, update rate, filtering).</summary>
    public Quality.QualityProfile Quality { get; set; } = Rendering.Quality.QualityProfile.For(QualityLevel.High);

    /// <summary>When set, the visible screen view's draws are copied here (benchmarks).</summary>
    public DrawList? Recording { get; set; }
    private bool _recordView;

    /// <summary>Renderers drawn in the last view (after culling), for diagnostics and benchmarks.</summary>
    public int DrawnLastView { get; private set; }

    /// <summary>Gathers the sun, point lights, ambient and fog for this frame.</summary>
    public void GatherLighting(RenderSettings settings, Vector3 around)
    {
        var l = Lighting;
        l.Ambient = Rgb(settings.Ambient);
        l.FogColor = Rgb(settings.FogColor);
        l.FogStart = settings.FogStart;
        l.FogEnd = settings.FogEnd;
        l.PointCount = 0;
        bool sun = false;
        var lights = _registry.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (light.Kind == LightKind.Directional)
            {
                if (sun) continue;
                sun = true;
                l.SunDirection = Vector3.Normalize(light.Transform.Forward);
                l.SunColor = Rgb(light.Color) * light.Intensity;
            }
            else if (l.PointCount < LitShader.MaxPointLights)
            {
                var p = light.Transform.Position;
                if (Vector3.Distance(p, around) > light.Range + 200f) continue;
                l.PointPositions[l.PointCount] = new Vector4(p, light.Range);
                l.PointColors[l.PointCount] = new Vector4(Rgb(light.Color) * light.Intensity, 1f);
                l.PointCount++;
            }
        }
        if (!sun) l.SunColor = Vector3.Zero;
    }

    /// <summary>Draws the sun's shadow map around <paramref name="camera"/> (once a frame, before the views).</summary>
    public void DrawShadows(RenderSettings settings, Camera? camera)
    {
        if (!Quality.Shadows && _shadows is not null)
        {
            // Switched off by the player: the depth target goes until they are switched on again.
            _shadows.Dispose();
            _shadows = null;
        }
        if (!settings.Shadows || !Quality.Shadows || camera is null || Lighting.SunColor == Vector3.Zero)
        {
            ShadowsReady = false;
            _shadows?.Reset();
            return;
        }
        if (_shadows is null || _shadows.Size != Quality.ShadowMapSize)
        {
            _shadows?.Dispose();
            _shadows = new ShadowMap(Quality.ShadowMapSize);
        }
        var t = camera.Transform;
        _shadows.Draw(_registry.Renderers, _meshes, Lighting.SunDirection, t.Position + t.Forward * 22f, Recording, Quality.ShadowInterval);
        ShadowsReady = _shadows.Drawn;
        ShadowStrength = MathX.Clamp01(settings.ShadowStrength);
    }

    /// <summary>Parts of the surface shader left out of every view while set (the bench's measure of what
    /// each part costs).</summary>
    internal LitShaderParts MeasuredWithout { get => _forms.Without; set => _forms.Without = value; }

    /// <summary>The forms of the surface shader built and kept so far (it allocates).</summary>
    internal List<LitShaderForm> ShaderFormsBuilt() => _forms.Built();

    private bool ShadowsReady;
    private float ShadowStrength;

    /// <summary>Draws <paramref name="camera"/>'s view into the current target of the given size; the caller
    /// has begun drawing (screen or texture) and the 2D state is current.</summary>
    public void DrawView(Camera camera, int width, int height, RenderSettings settings)
    {
        _target = camera.TargetTexture;
        _settings = settings;
        float aspect = (float)width / Math.Max(1, height);
        // Where the camera is and how it is turned, from its view (which may be set directly).
        var view = camera.ViewMatrix;
        var cameraToWorld = Matrix4x4.Invert(view, out var inv) ? inv : camera.Transform.LocalToWorld;
        var rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(
            Matrix4x4.CreateWorld(Vector3.Zero, Vector3.Normalize(-new Vector3(cameraToWorld.M31, cameraToWorld.M32, cameraToWorld.M33)),
                Vector3.Normalize(new Vector3(cameraToWorld.M21, cameraToWorld.M22, cameraToWorld.M23)))));
        switch (camera.Clear)
        {
            case CameraClear.Sky:
                Raylib.ClearBackground(ToRl(settings.FogColor));
                break;
            case CameraClear.SolidColor:
                Raylib.ClearBackground(ToRl(camera.BackgroundColor));
                break;
            case CameraClear.DepthOnly:
                Rlgl.DrawRenderBatchActive();
                if (!Gl.ClearDepth() && !_warnedDepth)
                {
                    _warnedDepth = true;
                    _log?.Warning("Cannot clear the depth buffer on this system; cameras that draw over others may be hidden behind them.");
                }
                break;
        }
        Rlgl.DrawRenderBatchActive();

        float near = MathF.Max(camera.NearClip, 0.01f), far = MathF.Max(camera.FarClip, near + 0.1f);
        var projection = GlSpace.Perspective(camera.FieldOfView, aspect, near, far, camera.MirrorX);
        var saved = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixProjection(GlSpace.ToRaylib(projection));
        Rlgl.SetMatrixModelView(GlSpace.ToRaylib(GlSpace.ViewToGl(view)));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        _cullingOff = false; // culling was just switched back on, whatever the last view's last surface left
        // A mirrored image turns every triangle's winding around, so the other face is the back.
        int cullBack = camera.MirrorX ? 0 : 1;
        Rlgl.SetCullFace(cullBack);

        Vector3 eye = cameraToWorld.Translation;
        _recordView = Recording is not null && camera.TargetTexture is null;
        if (_recordView && camera.Clear is CameraClear.Sky or CameraClear.SolidColor)
        {
            var rec = Recording!;
            rec.View.Clear();
            rec.Sky = camera.Clear == CameraClear.Sky;
            rec.Background = camera.Clear == CameraClear.Sky ? settings.FogColor : camera.BackgroundColor;
            rec.SkyRotation = rotation;
            rec.FieldOfView = camera.FieldOfView;
            rec.ViewProjection = Rlgl.GetMatrixProjection();
            rec.ModelView = Rlgl.GetMatrixModelview();
            rec.Eye = eye;
            rec.ShadowsOn = ShadowsReady;
            rec.WorldToShadow = _shadows?.WorldToShadow ?? Matrix4x4.Identity;
            rec.ShadowSize = _shadows?.Size ?? 0;
            rec.ShadowTexel = _shadows?.TexelWorld ?? 0f;
        }
        var shadows = ShadowsReady ? _shadows : null;
        _forms.BeginView(Lighting, eye, new Vector2(width, height), camera.ClipPlane,
            shadows?.WorldToShadow ?? Matrix4x4.Identity, shadows?.TexelWorld ?? 0f, shadows?.Size ?? 1, ShadowStrength);
        _viewClipped = camera.ClipPlane is not null;
        _viewShadows = shadows is null ? SunShadows.Off : Quality.SoftShadows ? SunShadows.Soft : SunShadows.Hard;
        _viewLit = null;
        _shadowTexture = shadows?.DepthTexture ?? 0;
        var frustum = new ViewFrustum(view, camera.FieldOfView, aspect, near, far);

        int drawn = 0;
        _transparent.Clear();
        _opaque.Clear();
        var renderers = _registry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is not { } mesh || r.Material is not { } material || !camera.Draws(r.Owner.Layer)) continue;
            var world = r.Transform.LocalToWorld;
            if (!frustum.Sees(mesh, world, out float depth, out float radius)) continue;
            Prepare(mesh, material);
            if (material.Transparent) _transparent.Add((r, depth));
            else _opaque.Add((r, depth + radius, i)); // the far side of its bounds: a big floor goes after the car on it
        }
        _opaque.Sort(NearFirst);
        _batch.Begin();
        foreach (var (r, _, _) in _opaque)
        {
            DrawRenderer(r, cullBack);
            drawn++;
        }
        _batch.End();
        if (camera.Clear == CameraClear.Sky)
        {
            Rlgl.DrawRenderBatchActive();
            var projection3D = Rlgl.GetMatrixProjection();
            var modelView3D = Rlgl.GetMatrixModelview();
            Rlgl.SetMatrixProjection(saved);
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            _sky.Draw(width, height, rotation, camera.FieldOfView, aspect, camera.MirrorX, settings, Lighting, SkyFloor(camera, eye, far));
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(cullBack);
            _cullingOff = false;
            Rlgl.EnableDepthMask();
            Rlgl.SetMatrixProjection(projection3D);
            Rlgl.SetMatrixModelView(modelView3D);
        }
        if (_transparent.Count > 0)
        {
            _transparent.Sort(FarFirst);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            _batch.Begin();
            _viewLit = null;
            foreach (var (r, _) in _transparent)
            {
                DrawRenderer(r, cullBack);
                drawn++;
            }
            _batch.End();
            Rlgl.EnableDepthMask();
        }
        DrawnLastView = drawn;

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(saved);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    /// <summary>Where the camera's opaque floor covers the view: directions whose height component is
    /// below the value returned meet the floor a little nearer than the far clip. Null when the whole
    /// sky must be drawn (no floor, a view clipped to a mirror plane, an eye at or below the floor).</summary>
    internal static float? SkyFloor(Camera camera, Vector3 eye, float far)
    {
        if (camera.OpaqueFloorHeight is not { } floor || camera.ClipPlane is not null || !(eye.Y > floor + 0.01f)) return null;
        // A direction d (with its forward part 1) meets the floor at depth (eye.Y - floor) / -d.Y; drawn
        // floor is assumed only out to 97 % of the far clip, where depth precision is still sure.
        return -(eye.Y - floor) / (far * 0.97f);
    }

    private bool _cullingOff;
    private bool _warnedDepth;
    private readonly Log? _log;
    private RenderTexture? _target;
    private RenderSettings? _settings;

    /// <summary>Uploads what a visible renderer draws with before the view's draws begin: making or updating
    /// a texture binds it, which would undo what the batch keeps bound.</summary>
    private void Prepare(Mesh mesh, Engine.Material material)
    {
        _meshes.Get(mesh);
        if (material.Texture is { } tex) _textures.Get(tex);
        if (material.GetTexture(Engine.Material.ReflectionTexture) is RenderTexture mirror && !ReferenceEquals(mirror, _target))
            _textures.Get(mirror);
    }

    private void DrawRenderer(MeshRenderer renderer, int cullBack)
    {
        var mesh = renderer.Mesh!;
        var material = renderer.Material!;
        var world = renderer.Transform.LocalToWorld;
        var chunks = _meshes.Get(mesh);
        if (chunks.Length == 0) return;
        uint texture = material.Texture is { } tex ? _textures.Get(tex).Id : Rlgl.GetTextureIdDefault();
        var e = material.Emission;
        float reflection = 0f;
        uint mirrorTexture = 0;
        // A surface never samples the image it is being drawn into.
        if (material.GetTexture(Engine.Material.ReflectionTexture) is RenderTexture mirror && !ReferenceEquals(mirror, _target))
        {
            reflection = MathX.Clamp01(material.HasProperty(Engine.Material.ReflectionFactor)
                ? material.GetFloat(Engine.Material.ReflectionFactor)
                : _settings!.GetGlobalFloat(Engine.Material.ReflectionFactor));
            mirrorTexture = _textures.Get(mirror).Id;
        }
        var form = material.Unlit ? LitShaderForm.UnlitForm(_viewClipped)
            : new LitShaderForm(Lighting.PointCount, _viewShadows, reflection > 0f, Clipped: _viewClipped);
        if (_viewLit is null || _viewForm != form)
        {
            _viewForm = form;
            _viewLit = _forms.Get(form);
            _batch.Use(_viewLit.Shader);
        }
        _batch.SetTexture(0, texture);
        _batch.SetTexture(1, _shadowTexture);
        _batch.SetTexture(2, mirrorTexture);
        _viewLit.SetSurface(new Vector4(material.TextureScale, material.TextureOffset.X, material.TextureOffset.Y),
            new Vector4(e.R, e.G, e.B, material.Unlit ? 1f : 0f), reflection);
        if (material.DoubleSided != _cullingOff)
        {
            _cullingOff = material.DoubleSided;
            if (_cullingOff) Rlgl.DisableBackfaceCulling(); else { Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(cullBack); }
        }
        var m = GlSpace.ToRaylib(world);
        if (_viewLit.Form.Shadows != SunShadows.Off) _viewLit.SetShadowModel(GlSpace.ToRaylib(_shadows!.WorldInMap(renderer, world)));
        var colour = ToRl(material.Color);
        for (int i = 0; i < chunks.Length; i++) _batch.Draw(chunks[i], m, colour);
        if (_recordView)
            for (int i = 0; i < chunks.Length; i++)
                Recording!.View.Add(new DrawList.MeshDraw(chunks[i], m, texture, material.Color,
                    new Vector4(material.TextureScale, material.TextureOffset.X, material.TextureOffset.Y),
                    new Vector4(e.R, e.G, e.B, material.Unlit ? 1f : 0f), material.DoubleSided, _viewLit.Form));
    }

    internal static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    internal static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        _forms.Dispose();
        _sky.Dispose();
        _shadows?.Dispose();
    }
}

/// <summary>The camera's viewing volume in engine view space, for skipping renderers out of sight.</summary>
public readonly struct ViewFrustum
{
    private readonly Matrix4x4 _view;
    private readonly float _near, _far, _ty, _tx, _ny, _nx;

    public ViewFrustum(Matrix4x4 view, float fovY, float aspect, float near, float far)
    {
        _view = view;
        _near = near;
        _far = far;
        _ty = MathF.Tan(fovY * MathF.PI / 360f);
        _tx = _ty * aspect;
        _ny = 1f / MathF.Sqrt(1f + _ty * _ty);
        _nx = 1f / MathF.Sqrt(1f + _tx * _tx);
    }

    /// <summary>True when the mesh's bounding sphere at <paramref name="world"/> may be visible;
    /// <paramref name="depth"/> is its centre's distance along the view.</summary>
    public bool Sees(Mesh mesh, Matrix4x4 world, out float depth) => Sees(mesh, world, out depth, out _);

    /// <summary>As above; <paramref name="radius"/> is the bounding sphere's radius in the world.</summary>
    public bool Sees(Mesh mesh, Matrix4x4 world, out float depth, out float radius)
    {
        (var centre, radius) = BoundingSphere.Of(mesh, world);
        var c = Vector3.Transform(centre, _view);
        depth = c.Z;
        if (c.Z + radius < _near || c.Z - radius > _far) return false;
        if ((MathF.Abs(c.Y) - _ty * c.Z) * _ny > radius) return false;
        if ((MathF.Abs(c.X) - _tx * c.Z) * _nx > radius) return false;
        return true;
    }
}
