using System.Numerics;
using Raylib_cs;
using Skyramp.Engine.Desktop.Rendering.Quality;
using Skyramp.Engine.Desktop.Rendering.Still;
using Skyramp.Engine.Desktop.UI;

namespace Skyramp.Engine.Desktop.Rendering;

/// <summary>Draws one frame in the window (step 6 of the engine's frame): cameras that render into
/// textures first, then screen cameras by depth, each followed by its after-render reactions and the
/// quads those queued; then the frame's other screen quads, then the UI. Can save the finished frame
/// as a PNG before it is shown.</summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly EngineContext _engine;
    private readonly List<Camera> _order = new();
    private static readonly Comparison<Camera> ByTargetThenDepth = static (a, b) =>
    {
        int ta = a.TargetTexture is null ? 1 : 0, tb = b.TargetTexture is null ? 1 : 0;
        return ta != tb ? ta.CompareTo(tb) : a.Depth.CompareTo(b.Depth);
    };

    public RaylibRenderer(EngineContext engine)
    {
        _engine = engine;
        Registry = new RenderRegistry(engine);
        Meshes = new MeshCache();
        Textures = new TextureCache();
        Scene = new SceneDrawer(Registry, Meshes, Textures, engine.Log);
        Canvas = new CanvasDrawer(new FontLibrary(engine.Log), Textures);
        Quads = new QuadDrawer(Textures);
        FrameTime = new FrameTimeOverlay(Canvas.Fonts);
        engine.Scenes.SceneLoaded += _ =>
        {
            _sweepAtFrame = Meshes.Frame + SweepDelayFrames;
            Still.Forget();
            Canvas.ReleaseKeptLayer();
        };
    }

    // A few frames after a scene load, what the old scene alone used is freed: by then the new scene has
    // drawn what it shows, and whatever its renderers hold is kept even if out of sight.
    private const int SweepDelayFrames = 3;
    private long _sweepAtFrame = -1;
    private readonly HashSet<Mesh> _keepMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Texture> _keepTextures = new(ReferenceEqualityComparer.Instance);

    private void SweepAfterLoad()
    {
        if (Meshes.Frame != _sweepAtFrame) return;
        long since = _sweepAtFrame - SweepDelayFrames;
        var renderers = Registry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is { } m) _keepMeshes.Add(m);
            if (r.Material?.Texture is { } t) _keepTextures.Add(t);
        }
        var cams = Registry.AllCameras;
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].TargetTexture is { } rt) _keepTextures.Add(rt);
        Meshes.Sweep(since, _keepMeshes);
        Textures.Sweep(since, _keepTextures);
        _keepMeshes.Clear();
        _keepTextures.Clear();
        if (ReturnMemoryAfterLoad)
        {
            // The collector otherwise keeps the emptied regions of the old scene and of the build committed
            // (about 7 MiB on entering a level); it takes 3-4 ms. The native heap keeps the old scene's
            // textures and the renderer's freed command memory the same way.
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            NativeHeap.Trim();
        }
    }

    /// <summary>Whether the sweep after a scene load also hands the memory the collector has emptied back
    /// to the system (the game's window: its scene loads happen behind a loading screen).</summary>
    public bool ReturnMemoryAfterLoad { get; set; }

    public RenderRegistry Registry { get; }
    public MeshCache Meshes { get; }
    public TextureCache Textures { get; }
    public SceneDrawer Scene { get; }
    public CanvasDrawer Canvas { get; }
    public QuadDrawer Quads { get; }
    /// <summary>Keeps the world's picture while nothing in it changes.</summary>
    public StillWorld Still { get; } = new();

    /// <summary>When set, each frame's visible draws are copied here (benchmarks replay them).</summary>
    public DrawList? Recording
    {
        get => Scene.Recording;
        set { Scene.Recording = value; Canvas.Recording = value; }
    }

    /// <summary>Where to save the frame when <see cref="CaptureWhen"/> holds at the end of drawing.</summary>
    public string? CapturePath { get; set; }
    public Func<bool>? CaptureWhen { get; set; }
    /// <summary>True once a frame was saved to <see cref="CapturePath"/>.</summary>
    public bool Captured { get; private set; }

    /// <summary>What the quality level draws; set by the host (and by auto quality as it steps down).</summary>
    public QualityProfile Quality
    {
        get => _quality;
        set
        {
            _quality = value;
            Scene.Quality = value;
            Textures.TargetScale = value.MirrorScale;
        }
    }
    private QualityProfile _quality = QualityProfile.For(QualityLevel.High);

    /// <summary>The frame-time display (F3).</summary>
    public FrameTimeOverlay FrameTime { get; }

    // The 3D views at a reduced resolution, scaled up to the window under the UI.
    private RenderTexture2D _scaled;
    private bool _hasScaled;
    // The 3D views with antialiasing: drawn multisampled, averaged onto the window (or into the reduced-size picture).
    private readonly MultisampleTarget _multisample = new();
    private readonly MultisampleViewShader _resolve = new();
    private bool _multisampled;
    private bool _warnedNoMultisample;

    /// <summary>When set, the views drawn into their own target the last frame are put on the window again
    /// instead of drawn anew (benchmarks: what the pass that puts them on the window and the UI cost, alone).</summary>
    internal bool RepeatViews { get; set; }
    private (int, int, bool, bool) _heldViews;

    public void Render(EngineContext engine)
    {
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        int viewW = width, viewH = height;
        bool scaled = _quality.ResolutionScale < 0.999f;
        if (scaled)
        {
            viewW = Math.Max(1, (int)(width * _quality.ResolutionScale));
            viewH = Math.Max(1, (int)(height * _quality.ResolutionScale));
            EnsureScaledTarget(viewW, viewH);
        }
        _multisampled = UseMultisampling(viewW, viewH);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        Canvas.BeginFrame();

        CollectCameras();
        _screenTarget = _multisampled ? _multisample.Target : scaled ? _scaled : null;
        // Shadows and point lights follow the view the player sees: the screen camera drawn last.
        var main = Camera.Main(engine);
        var seen = _order.Count > 0 && _order[^1].TargetTexture is null ? _order[^1] : main;
        Scene.GatherLighting(engine.RenderSettings, seen?.Transform.Position ?? Vector3.Zero);
        Recording?.BeginUi();
        if (Canvas.CoversScreen(engine, width, height))
        {
            // An opaque shape over the whole screen (a full-screen advertisement) hides every screen camera's
            // view: only cameras that draw into textures draw, and the UI goes over the cleared screen.
            Recording?.BeginViews();
            Still.Covered();
            var hiddenQuads = ScreenQuads.Of(engine);
            DrawWorld(engine, seen, hiddenQuads, hiddenQuads.Count, scaled, viewW, viewH, width, height, screenCameras: false);
            Canvas.Draw(engine, width, height);
            EndFrame(width, height);
            return;
        }
        bool kept = Still.Begin(_order, seen, Registry, Scene.Lighting, engine.RenderSettings, _quality, width, height, viewW, viewH);
        Recording?.BeginViews(keepView: kept);
        var quads = ScreenQuads.Of(engine);
        int frameQuads = quads.Count;

        if (!kept)
        {
            var views = (viewW, viewH, _multisampled, scaled);
            if (RepeatViews && _heldViews == views || DrawWorld(engine, seen, quads, frameQuads, scaled, viewW, viewH, width, height))
            {
                _heldViews = views;
                PresentWorld(engine, frameQuads, scaled, viewW, viewH, width, height);
            }
            else _heldViews = default;
            Quads.Draw(quads, 0, frameQuads, width, height);
            Canvas.Draw(engine, width, height);
        }
        else if (Still.ShowsWholeFrame(frameQuads == 0 ? Canvas.SameAsLastWalk(engine, width, height) : null))
        {
            // Nothing in the world or the UI changed: the whole kept frame goes on the screen.
            Still.ShowFrame(width, height);
            RunReactions(quads, frameQuads, width, height);
        }
        else
        {
            ShowKeptWorld(engine, quads, frameQuads, scaled, viewW, viewH, width, height);
            Quads.Draw(quads, 0, frameQuads, width, height);
            Canvas.Draw(engine, width, height);
            Still.AfterUi(width, height);
        }
        EndFrame(width, height);
    }

    private void EndFrame(int width, int height)
    {
        FrameTime.Draw(width, height);
        if (CapturePath is not null && CaptureWhen?.Invoke() == true) Capture(CapturePath);
        Raylib.EndDrawing();
        SweepAfterLoad();
        Meshes.EndFrame();
        Textures.EndFrame();
    }

    /// <summary>Draws every camera's view (only those into textures when not <paramref name="screenCameras"/>); true
    /// when the screen's views went into a target of their own (reduced-size or multisampled) and are yet to be
    /// put on the window.</summary>
    private bool DrawWorld(EngineContext engine, Camera? seen, ScreenQuads quads, int frameQuads, bool scaled,
        int viewW, int viewH, int width, int height, bool screenCameras = true)
    {
        if (!screenCameras && !AnyTextureCamera()) return false;
        Scene.DrawShadows(engine.RenderSettings, seen);
        bool screenBegun = false;
        for (int i = 0; i < _order.Count; i++)
        {
            var cam = _order[i];
            if (!screenCameras && cam.TargetTexture is null) continue;
            if (cam.TargetTexture is { } rt)
            {
                var target = Textures.GetTarget(rt);
                Raylib.BeginTextureMode(target);
                Scene.DrawView(cam, target.Texture.Width, target.Texture.Height, engine.RenderSettings);
                AfterRender(cam, quads, frameQuads, target.Texture.Width, target.Texture.Height);
                Raylib.EndTextureMode();
            }
            else
            {
                if (_screenTarget is { } own && !screenBegun) { Raylib.BeginTextureMode(own); Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255)); }
                screenBegun = true;
                Scene.DrawView(cam, viewW, viewH, engine.RenderSettings);
                AfterRender(cam, quads, frameQuads, viewW, viewH);
            }
        }
        if (!screenCameras) return false;
        if (_screenTarget is null) Still.AfterViews(_quality, inViewTarget: false, width, height);
        else if (screenBegun)
        {
            Raylib.EndTextureMode();
            if (_multisampled && scaled) _multisample.ResolveInto(_scaled.Id);
            Still.AfterViews(_quality, inViewTarget: true, width, height);
            return true;
        }
        return false;
    }

    /// <summary>Pixels of the last frame where the kept UI all but hid the world, so that it was read from one
    /// sample or its nearest texel there (diagnostics, tests and benchmarks).</summary>
    public long WorldPixelsUnderCover { get; private set; }

    /// <summary>The world's picture from its own target goes over the window: stretched from the reduced-size
    /// one, or its samples averaged from the multisampled one. With no screen quads to go between them, a kept
    /// picture of the UI's first, still canvases (and of the changing ones under it) goes on in the same pass.</summary>
    private void PresentWorld(EngineContext engine, int frameQuads, bool scaled, int viewW, int viewH, int width, int height)
    {
        bool composes = frameQuads == 0 && (scaled ? _stretch.Available : _resolve.Available);
        uint live = 0;
        KeptUiTiles? tiles = null;
        uint ui = composes ? Canvas.KeptLayerForWorldPass(engine, width, height, out live, out tiles) : 0;
        WorldPixelsUnderCover = 0;
        if (!scaled)
        {
            if (!_resolve.Draw(_multisample, ui, live, tiles, width, height)) _multisample.ResolveInto(0);
            else WorldPixelsUnderCover = _resolve.CoveredPixels;
            return;
        }
        if (_stretch.Draw(_scaled.Texture, viewW, viewH, ui, live, tiles, width, height)) WorldPixelsUnderCover = _stretch.CoveredPixels;
        else
        {
            // Render textures are stored bottom-up: flip while stretching to the window.
            Raylib.DrawTexturePro(_scaled.Texture, new Rectangle(0, 0, viewW, -viewH), new Rectangle(0, 0, width, height),
                Vector2.Zero, 0f, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
        }
    }

    /// <summary>Whether this frame's views are drawn multisampled (antialiasing on and this system able to);
    /// the target is freed while antialiasing is off.</summary>
    private bool UseMultisampling(int viewW, int viewH)
    {
        if (!_quality.Antialiasing)
        {
            _multisample.Release();
            return false;
        }
        if (_multisample.Ensure(viewW, viewH)) return true;
        if (_multisample.Usable || _warnedNoMultisample) return false; // a window without size draws nothing anyway
        _warnedNoMultisample = true;
        _engine.Log.Warning("Antialiasing is not available on this system's GL; the views are drawn without it.");
        return false;
    }

    private readonly ScaledViewShader _stretch = new();

    private bool AnyTextureCamera()
    {
        for (int i = 0; i < _order.Count; i++)
            if (_order[i].TargetTexture is not null) return true;
        return false;
    }

    // The world stood still: its kept picture goes on the screen, and the cameras' reactions still run
    // (one that draws or asks for a render makes the next frame draw the world again).
    private void ShowKeptWorld(EngineContext engine, ScreenQuads quads, int frameQuads, bool scaled, int viewW, int viewH, int width, int height)
    {
        if (_screenTarget is not null) PresentWorld(engine, frameQuads, scaled, viewW, viewH, width, height);
        else Still.ShowCopy(width, height);
        RunReactions(quads, frameQuads, width, height);
    }

    private void RunReactions(ScreenQuads quads, int frameQuads, int width, int height)
    {
        for (int i = 0; i < _order.Count; i++) AfterRender(_order[i], quads, frameQuads, width, height);
    }

    private void CollectCameras()
    {
        _order.Clear();
        var all = Registry.AllCameras;
        for (int i = 0; i < all.Count; i++)
        {
            var cam = all[i];
            bool requested = cam.ConsumeRenderRequests() > 0;
            bool auto = cam.AutoRender && cam.IsActiveAndEnabled;
            if (cam.IsDestroyed || !(auto || (requested && cam.TargetTexture is not null))) continue;
            _order.Add(cam);
        }
        _order.Sort(ByTargetThenDepth);
        DropHiddenScreenCameras(_order);
    }

    /// <summary>Every screen camera covers the whole screen, so one that clears it (sky or colour) hides all
    /// screen cameras drawn before it: those are not drawn at all. Cameras drawing into textures stay.</summary>
    internal static void DropHiddenScreenCameras(List<Camera> order)
    {
        int cover = -1;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var cam = order[i];
            if (cam.TargetTexture is null && cam.Clear is CameraClear.Sky or CameraClear.SolidColor) { cover = i; break; }
        }
        if (cover <= 0) return;
        int w = 0;
        for (int i = 0; i < order.Count; i++)
            if (i >= cover || order[i].TargetTexture is not null) order[w++] = order[i];
        order.RemoveRange(w, order.Count - w);
    }

    private void AfterRender(Camera cam, ScreenQuads quads, int frameQuads, int width, int height)
    {
        cam.RunAfterRenderHooks();
        RenderRequestedNow(cam);
        if (quads.Count > frameQuads)
        {
            Still.Refuse();
            Quads.Draw(quads, frameQuads, quads.Count, width, height);
            quads.RemoveFrom(frameQuads);
        }
    }

    /// <summary>Cameras asked to render during an after-render reaction (a reflection following the camera
    /// that just drew) render at once, into their textures, so quads queued after the request see the image.</summary>
    private void RenderRequestedNow(Camera outer)
    {
        var all = Registry.AllCameras;
        for (int i = 0; i < all.Count; i++)
        {
            var cam = all[i];
            if (cam == outer || cam.IsDestroyed || cam.TargetTexture is not { } rt || cam.ConsumeRenderRequests() == 0) continue;
            Still.Refuse();
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(Textures.GetTarget(rt));
            var target = Textures.GetTarget(rt);
            Scene.DrawView(cam, target.Texture.Width, target.Texture.Height, _engine.RenderSettings);
            Raylib.EndTextureMode();
            if (outer.TargetTexture is { } back) Raylib.BeginTextureMode(Textures.GetTarget(back)); // back into the outer image
            else if (_screenTarget is { } screen) Raylib.BeginTextureMode(screen);
        }
    }

    private RenderTexture2D? _screenTarget;

    private void EnsureScaledTarget(int w, int h)
    {
        if (_hasScaled && _scaled.Texture.Width == w && _scaled.Texture.Height == h) return;
        if (_hasScaled) Raylib.UnloadRenderTexture(_scaled);
        _scaled = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_scaled.Texture, Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_scaled.Texture, Raylib_cs.TextureWrap.Clamp);
        _hasScaled = true;
    }

    private void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) { Captured = true; _engine.Log.Info($"Screenshot saved to {full}"); }
            else _engine.Log.Error($"Could not save the screenshot to {full}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _engine.Log.Error($"Could not save the screenshot to {path}: {ex.Message}");
        }
    }

    public void Dispose()
    {
        if (_hasScaled) Raylib.UnloadRenderTexture(_scaled);
        _stretch.Dispose();
        _resolve.Dispose();
        _multisample.Dispose();
        Still.Dispose();
        Canvas.Dispose();
        Canvas.Fonts.Dispose();
        Scene.Dispose();
        Meshes.Dispose();
        Textures.Dispose();
    }
}

/// <summary>Draws immediate-mode screen quads (0..1, origin bottom-left) over the current target.</summary>
public sealed class QuadDrawer
{
    private readonly TextureCache _textures;

    public QuadDrawer(TextureCache textures) => _textures = textures;

    public void Draw(ScreenQuads quads, int from, int to, int width, int height)
    {
        if (to <= from) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int i = from; i < to; i++)
        {
            var q = quads[i];
            if (q.Material?.GetTexture(Material.ReflectionTexture) is not null) continue; // shown by the mirroring surface itself
            uint tex = q.Texture is { } t ? _textures.Get(t).Id : Rlgl.GetTextureIdDefault();
            float x0 = q.Min.X * width, x1 = q.Max.X * width;
            float yTop = (1f - q.Max.Y) * height, yBottom = (1f - q.Min.Y) * height;
            var (r, g, b, a) = q.Color.ToBytes();
            Rlgl.SetTexture(tex);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(r, g, b, a);
            Rlgl.TexCoord2f(q.UvMin.X, q.UvMax.Y); Rlgl.Vertex2f(x0, yTop);
            Rlgl.TexCoord2f(q.UvMin.X, q.UvMin.Y); Rlgl.Vertex2f(x0, yBottom);
            Rlgl.TexCoord2f(q.UvMax.X, q.UvMin.Y); Rlgl.Vertex2f(x1, yBottom);
            Rlgl.TexCoord2f(q.UvMax.X, q.UvMax.Y); Rlgl.Vertex2f(x1, yTop);
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }
}
