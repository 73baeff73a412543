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
    private readonly DrawInputs _inputs = new();
    private ScreenCopy _world, _frame;
    private bool _kept;
    // The whole frame, UI included, is kept too while the UI draws the same as the frame before.
    private bool _frameKept, _uiCheckedLastFrame;

    /// <summary>When false every frame draws the world (benchmarks compare both).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Frames in a row whose views were drawn from the same inputs as the frame before.</summary>
    public int SameFrames { get; private set; }

    /// <summary>True when the last frame showed the kept picture instead of drawing the world.</summary>
    public bool ShowedKept { get; private set; }

    /// <summary>Frames that showed the kept picture since the renderer started.</summary>
    public long KeptFramesShown { get; private set; }

    /// <summary>Frames in a row over the kept world whose UI drew the same as the frame before.</summary>
    public int SameUiFrames { get; private set; }

    /// <summary>True when the last frame showed the kept whole frame (world and UI) as it was.</summary>
    public bool ShowedWholeFrame { get; private set; }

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
        else ForgetFrame();
        ShowedWholeFrame = false;
        return ShowedKept;
    }

    /// <summary>The UI covers the whole screen this frame and no screen view is drawn: the kept world picture
    /// stays for when it shows again (the next frame that draws checks it against the world as it is then),
    /// the kept whole frame does not.</summary>
    public void Covered()
    {
        ShowedKept = false;
        ShowedWholeFrame = false;
        ForgetFrame();
    }

    /// <summary>Something drew during the views that is not written down (a reaction queued a quad or asked a
    /// camera to render): this frame's picture is not kept and the next frame draws the world again.</summary>
    public void Refuse()
    {
        _inputs.Refuse();
        _kept = false;
        ForgetFrame();
    }

    /// <summary>Over the kept world: whether the whole kept frame can be shown, given whether the UI would draw
    /// what it drew the frame before (null when it was not asked, e.g. with screen quads this frame).</summary>
    public bool ShowsWholeFrame(bool? uiSame)
    {
        if (uiSame is not { } same) { ForgetFrame(); return false; }
        SameUiFrames = same && _uiCheckedLastFrame ? SameUiFrames + 1 : 0;
        _uiCheckedLastFrame = true;
        if (!same) _frameKept = false;
        ShowedWholeFrame = Enabled && _frameKept;
        return ShowedWholeFrame;
    }

    /// <summary>After the UI was drawn over the kept world: once it has drawn the same twice, the whole frame is kept.</summary>
    public void AfterUi(int width, int height)
    {
        if (!Enabled || !ShowedKept || _frameKept || SameUiFrames < 2) return;
        _frameKept = _frame.Take(width, height);
        if (!_frameKept) Enabled = false;
    }

    /// <summary>Puts the kept whole frame on the screen.</summary>
    public void ShowFrame(int width, int height) => _frame.Show(width, height);

    private void ForgetFrame()
    {
        _frameKept = false;
        _uiCheckedLastFrame = false;
        SameUiFrames = 0;
    }

    /// <summary>After the views were drawn: once the world has stood still long enough (the shadow map redraws
    /// only every few frames, so it may lag behind), the picture is kept. A picture drawn into the reduced-size
    /// view target is kept there; one drawn on the screen is copied.</summary>
    public void AfterViews(QualityProfile quality, bool inViewTarget, int width, int height)
    {
        if (!Enabled || _kept || !_inputs.Usable || SameFrames < FramesBeforeKeeping(quality)) return;
        if (!inViewTarget && !_world.Take(width, height))
        {
            Enabled = false; // this system cannot read the screen back: every frame draws the world, as before
            return;
        }
        _kept = true;
    }

    /// <summary>Identical frames needed before the picture is kept.</summary>
    public static int FramesBeforeKeeping(QualityProfile quality) => Math.Max(2, quality.ShadowInterval + 1);

    /// <summary>Puts the copied world picture on the screen (the caller has begun drawing on it).</summary>
    public void ShowCopy(int width, int height) => _world.Show(width, height);

    /// <summary>Drops the kept picture and its copy (a scene load: the old picture is of no further use).</summary>
    public void Forget()
    {
        _kept = false;
        SameFrames = 0;
        ForgetFrame();
        _world.Release();
        _frame.Release();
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

    public void Dispose()
    {
        _world.Release();
        _frame.Release();
    }

    /// <summary>A picture read back from the screen into a colour texture of its size.</summary>
    private struct ScreenCopy
    {
        private const int RowsAtOnce = 64; // read in bands, so the memory it passes through stays small
        private uint _texture;
        private int _width, _height;

        /// <summary>Reads the current screen (averaging multisampled pixels as the window shows them); false
        /// when this system cannot.</summary>
        public unsafe bool Take(int width, int height)
        {
            if (_texture == 0 || _width != width || _height != height)
            {
                Release();
                _texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
                if (_texture == 0) return false;
                (_width, _height) = (width, height);
            }
            Rlgl.DrawRenderBatchActive();
            int rows = Math.Min(RowsAtOnce, height);
            void* band = NativeMemory.Alloc((nuint)width * (nuint)rows * 4);
            try
            {
                for (int y = 0; y < height; y += rows)
                {
                    int n = Math.Min(rows, height - y);
                    if (!Gl.ReadPixels(0, y, width, n, band)) return false;
                    Rlgl.UpdateTexture(_texture, 0, y, width, n, PixelFormat.UncompressedR8G8B8A8, band);
                }
                return true;
            }
            finally { NativeMemory.Free(band); }
        }

        public readonly void Show(int width, int height)
        {
            if (_texture == 0) return;
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend(); // the picture replaces whatever is there, its alpha included
            var texture = new Texture2D { Id = _texture, Width = _width, Height = _height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // Read back bottom row first: flip while drawing.
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, _width, -_height), new Rectangle(0, 0, width, height),
                Vector2.Zero, 0f, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }

        public void Release()
        {
            if (_texture != 0) Rlgl.UnloadTexture(_texture);
            _texture = 0;
            _width = _height = 0;
        }
    }
}
