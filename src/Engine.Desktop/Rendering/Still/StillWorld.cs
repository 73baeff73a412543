using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skyramp.Engine.Desktop.Rendering.Quality;

namespace Skyramp.Engine.Desktop.Rendering.Still;

/// <summary>Keeps the world's picture while nothing it is drawn from changes: a paused race under its pause
/// panel, a car standing at the finish under the results. After a few identical frames the picture is copied
/// once; later frames put the copy on the screen and draw only what lies over the world (screen quads, UI)
/// instead of every camera, shadow pass and surface again. Anything the views are drawn from (a camera, a
/// renderer, its mesh or material, a light, the fog and sky, the quality level, the window's size) that
/// changes makes that frame draw the world again.</summary>
public sealed class StillWorld : IDisposable
{
    private readonly WorldInputs _inputs = new();
    private uint _copyTexture;
    private int _copyWidth, _copyHeight;
    private bool _kept;

    /// <summary>When false every frame draws the world (benchmarks compare both).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Frames in a row whose views were drawn from the same inputs as the frame before.</summary>
    public int SameFrames { get; private set; }

    /// <summary>True when the last frame showed the kept picture instead of drawing the world.</summary>
    public bool ShowedKept { get; private set; }

    /// <summary>Frames that showed the kept picture since the renderer started.</summary>
    public long KeptFramesShown { get; private set; }

    /// <summary>Writes down what this frame's views are drawn from and says whether the kept picture shows them.</summary>
    public bool Begin(IReadOnlyList<Camera> cameras, Camera? shadowCamera, RenderRegistry registry, SceneLighting lighting,
        RenderSettings settings, QualityProfile quality, int width, int height, int viewWidth, int viewHeight)
    {
        _inputs.Begin();
        Describe(cameras, shadowCamera, registry, lighting, settings, quality, width, height, viewWidth, viewHeight);
        bool same = _inputs.SameAsLast();
        SameFrames = same ? SameFrames + 1 : 0;
        if (!same) _kept = false;
        ShowedKept = Enabled && _kept;
        if (ShowedKept) KeptFramesShown++;
        return ShowedKept;
    }

    /// <summary>Something drew during the views that is not written down (a reaction queued a quad or asked a
    /// camera to render): this frame's picture is not kept and the next frame draws the world again.</summary>
    public void Refuse()
    {
        _inputs.Refuse();
        _kept = false;
    }

    /// <summary>After the views were drawn: once the world has stood still long enough (the shadow map redraws
    /// only every few frames, so it may lag behind), the picture is kept. A picture drawn into the reduced-size
    /// view target is kept there; one drawn on the screen is copied.</summary>
    public void AfterViews(QualityProfile quality, bool inViewTarget, int width, int height)
    {
        if (!Enabled || _kept || !_inputs.Usable || SameFrames < FramesBeforeKeeping(quality)) return;
        if (!inViewTarget && !CopyScreen(width, height)) return;
        _kept = true;
    }

    /// <summary>Identical frames needed before the picture is kept.</summary>
    public static int FramesBeforeKeeping(QualityProfile quality) => Math.Max(2, quality.ShadowInterval + 1);

    /// <summary>Puts the copied picture on the screen (the caller has begun drawing on it).</summary>
    public void ShowCopy(int width, int height)
    {
        if (_copyTexture == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend(); // the picture replaces whatever is there, its alpha included
        var texture = new Texture2D { Id = _copyTexture, Width = _copyWidth, Height = _copyHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Read back bottom row first: flip while drawing.
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, _copyWidth, -_copyHeight), new Rectangle(0, 0, width, height),
            Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Drops the kept picture and its copy (a scene load: the old picture is of no further use).</summary>
    public void Forget()
    {
        _kept = false;
        SameFrames = 0;
        ReleaseCopy();
    }

    // Reads the screen back (averaging multisampled pixels as the window shows them) into a colour texture of
    // its size. Once per still stretch, so the buffer it goes through is not kept.
    private unsafe bool CopyScreen(int width, int height)
    {
        if (_copyTexture == 0 || _copyWidth != width || _copyHeight != height)
        {
            ReleaseCopy();
            _copyTexture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            if (_copyTexture == 0) { Enabled = false; return false; } // cannot keep pictures here: draw every frame
            (_copyWidth, _copyHeight) = (width, height);
        }
        Rlgl.DrawRenderBatchActive();
        nuint bytes = (nuint)width * (nuint)height * 4;
        void* pixels = NativeMemory.Alloc(bytes);
        try
        {
            if (!Gl.ReadPixels(width, height, pixels)) { Enabled = false; return false; }
            Rlgl.UpdateTexture(_copyTexture, 0, 0, width, height, PixelFormat.UncompressedR8G8B8A8, pixels);
            return true;
        }
        finally { NativeMemory.Free(pixels); }
    }

    private void ReleaseCopy()
    {
        if (_copyTexture != 0) Rlgl.UnloadTexture(_copyTexture);
        _copyTexture = 0;
        _copyWidth = _copyHeight = 0;
    }

    private void Describe(IReadOnlyList<Camera> cameras, Camera? shadowCamera, RenderRegistry registry, SceneLighting lighting,
        RenderSettings settings, QualityProfile quality, int width, int height, int viewWidth, int viewHeight)
    {
        var w = _inputs;
        w.Add(width); w.Add(height); w.Add(viewWidth); w.Add(viewHeight);
        w.AddRef(quality); // a changed level or switch is a new profile

        w.Add(settings.SkyTop); w.Add(settings.SkyHorizon); w.Add(settings.FogColor);
        w.Add(settings.FogStart); w.Add(settings.FogEnd); w.Add(settings.Shadows); w.Add(settings.ShadowStrength);
        w.Add(lighting.Ambient); w.Add(lighting.SunDirection); w.Add(lighting.SunColor);
        w.Add(lighting.PointCount);
        for (int i = 0; i < lighting.PointCount; i++) { w.Add(lighting.PointPositions[i]); w.Add(lighting.PointColors[i]); }

        w.AddRef(shadowCamera);
        if (shadowCamera is not null) w.Add(shadowCamera.Transform.LocalToWorld);
        w.Add(cameras.Count);
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (cam.TargetTexture is not null) w.Refuse(); // a mirror or a picture in a texture: drawn every frame
            w.AddRef(cam);
            w.Add(cam.ViewMatrix);
            w.Add(cam.FieldOfView); w.Add(cam.NearClip); w.Add(cam.FarClip);
            w.Add((int)cam.Clear); w.Add(cam.BackgroundColor); w.Add(cam.CullingMask); w.Add(cam.MirrorX);
            w.Add(cam.ClipPlane.HasValue);
            if (cam.ClipPlane is { } plane) w.Add(plane);
        }

        var renderers = registry.Renderers;
        w.Add(renderers.Count);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            w.AddRef(r);
            w.Add(r.Transform.LocalToWorld);
            w.Add(r.Owner.Layer);
            w.Add(r.CastShadows);
            var mesh = r.Mesh;
            w.AddRef(mesh);
            if (mesh is not null) w.Add(mesh.Version);
            if (r.Material is { } m) DescribeMaterial(m);
            else w.AddRef(null);
        }
    }

    private void DescribeMaterial(Material m)
    {
        var w = _inputs;
        w.AddRef(m);
        w.Add(m.Color); w.Add(m.Emission);
        w.Add(new Vector4(m.TextureScale, m.TextureOffset.X, m.TextureOffset.Y));
        w.Add(m.Unlit); w.Add(m.Transparent); w.Add(m.DoubleSided);
        var t = m.Texture;
        w.AddRef(t);
        if (t is not null)
        {
            w.Add(t.Version);
            if (t is RenderTexture || t.IsPaintPending) w.Refuse();
        }
        if (m.GetTexture(Material.ReflectionTexture) is not null) w.Refuse();
    }

    public void Dispose() => ReleaseCopy();
}
