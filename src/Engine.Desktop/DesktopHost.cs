using System.Diagnostics;
using Raylib_cs;
using Skyramp.Engine.Desktop.Audio;
using Skyramp.Engine.Desktop.Rendering;
using Skyramp.Engine.Desktop.Rendering.Quality;
using Skyramp.Engine.Desktop.Window;

namespace Skyramp.Engine.Desktop;

/// <summary>How the game window opens and when it closes.</summary>
public sealed record DesktopHostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string Title { get; init; } = "Skyramp";
    /// <summary>False turns the frame cap off whatever the settings say (tests, benchmarks).</summary>
    public bool VSync { get; init; } = true;
    /// <summary>False keeps antialiasing off whatever the quality level says.</summary>
    public bool Antialiasing { get; init; } = true;
    /// <summary>A quality for this run only, over the one in the settings (the --quality option).</summary>
    public QualityChoice? Quality { get; init; }
    /// <summary>Quit after this much unscaled game time.</summary>
    public double? RunFor { get; init; }
    /// <summary>Advance the game by this many seconds a frame instead of by the clock, so that a run takes the
    /// same frames however fast the machine draws them (tests). Frame-time measuring still sees the clock.</summary>
    public float? FrameStep { get; init; }
    /// <summary>Save the last frame before quitting as a PNG here.</summary>
    public string? ScreenshotPath { get; init; }
}

/// <summary>Runs the engine in a desktop window: the same frame loop as the headless host, fed with
/// the real frame time, the mouse and keyboard, drawn by <see cref="RaylibRenderer"/> and heard through
/// <see cref="RaylibAudioBackend"/>. F11 toggles full screen, F3 the frame-time display; focus and
/// minimising reach the platform. The graphics settings choose the quality level, antialiasing, shadows
/// and the frame cap; "auto" quality measures and steps down as <see cref="AutoQuality"/> says.</summary>
public sealed class DesktopHost
{
    private readonly EngineContext _engine;
    private readonly DesktopHostOptions _options;

    public DesktopHost(EngineContext engine, DesktopHostOptions options)
    {
        _engine = engine;
        _options = options;
    }

    /// <summary>Opens the window, runs <paramref name="start"/> (e.g. loading the first scene) and the frame
    /// loop until the window closes, the game quits or the run time is up. Returns the process exit code.</summary>
    public int Run(Action start)
    {
        var log = _engine.Log;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            log.Error("No display to open the window on (DISPLAY is not set); use --headless or run under a desktop or xvfb-run.");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var graphics = GraphicsSettings.Load(_engine.Settings);
        if (_options.Quality is { } forced) graphics = graphics with { Quality = forced };
        // The window itself is never multisampled: antialiased views are drawn into a multisampled target of
        // their own, so the switch (and auto quality stepping down) takes effect at once.
        var cap = _options.VSync ? graphics.FrameCap : FrameCap.Uncapped;
        var flags = ConfigFlags.ResizableWindow;
        if (cap == FrameCap.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            log.Error("Could not open the game window (no OpenGL 3.3 display available).");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        if (_options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        Raylib.SetTargetFPS(cap is FrameCap.Fps30 or FrameCap.Fps60 or FrameCap.Fps120 ? GraphicsSettings.TargetFps(cap) : 0);

        string? rendererName = GraphicsDevice.RendererName();
        var level = QualityProfile.StartLevel(graphics, rendererName);
        _auto = graphics.Quality == QualityChoice.Auto
            ? new AutoQuality(level, graphics.AutoLevel is not null, GraphicsSettings.TargetFps(cap)) : null;
        _graphics = graphics;
        var renderer = new RaylibRenderer(_engine);
        renderer.Quality = Profile(level, graphics);
        log.Info($"Graphics: {rendererName ?? "unknown renderer"}; quality {GraphicsSettings.Name(graphics.Quality)} at {GraphicsSettings.Name(level)}, antialiasing {(renderer.Quality.Antialiasing ? "4x" : "off")}, frame cap {GraphicsSettings.Name(cap)}");
        renderer.FrameTime.Visible = graphics.ShowFrameTime;
        renderer.ReturnMemoryAfterLoad = true;
        renderer.FrameTime.Label = GraphicsSettings.Name(level);
        _renderer = renderer;
        var audio = RaylibAudioBackend.TryOpen(log);
        var events = WindowEventQueue.TryInstall(out var whyNot);
        if (events is null) log.Info($"Mouse and key changes are read once a frame ({whyNot}); a tap shorter than a frame may be missed.");
        var input = new InputFeeder(_engine.Input, events);
        _engine.Renderer = renderer;
        if (audio is not null) _engine.Audio.Backend = audio;
        double? end = _options.RunFor is { } seconds ? _engine.Time.UnscaledTimeSinceStart + seconds - 1e-9 : null;
        if (_options.ScreenshotPath is not null)
        {
            renderer.CapturePath = _options.ScreenshotPath;
            renderer.CaptureWhen = () => _engine.Platform.QuitRequested || (end is { } e && _engine.Time.UnscaledTimeSinceStart >= e);
        }
        try
        {
            SyncScreen();
            start();
            Loop(input, end);
            if (_options.ScreenshotPath is not null && !renderer.Captured)
                log.Warning("The window closed before the last frame could be saved; no screenshot was written.");
        }
        finally
        {
            RememberAutoLevel();
            events?.Uninstall();
            _engine.Renderer = NullRenderer.Instance;
            _engine.Audio.Backend = NullAudioBackend.Instance;
            audio?.Dispose();
            renderer.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    private void Loop(InputFeeder input, double? end)
    {
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds - 1.0 / 60.0;
        while (!Raylib.WindowShouldClose() && !_engine.Platform.QuitRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)(now - last);
            last = now;
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) ToggleFrameTime();
            ObserveFrame(dt);
            SyncScreen();
            _engine.Platform.RaiseFocus(Raylib.IsWindowFocused());
            _engine.Platform.RaisePause(Raylib.IsWindowMinimized());
            input.Feed(_engine.Platform.ScreenHeight);
            _engine.Step(_options.FrameStep ?? dt);
            if (!_firstFrameLogged) LogFirstFrame();
            if (end is { } e && _engine.Time.UnscaledTimeSinceStart >= e) break;
        }
    }

    private bool _firstFrameLogged;

    private void LogFirstFrame()
    {
        _firstFrameLogged = true;
        using var self = Process.GetCurrentProcess();
        double seconds = (DateTime.Now - self.StartTime).TotalSeconds;
        _engine.Log.Info($"First frame shown {seconds.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)} s after the process started; {self.WorkingSet64 / (1024 * 1024)} MiB in use");
    }

    private AutoQuality? _auto;
    private GraphicsSettings _graphics = new();
    private RaylibRenderer? _renderer;

    private void ToggleFrameTime()
    {
        var r = _renderer!;
        r.FrameTime.Visible = !r.FrameTime.Visible;
        _graphics = _graphics with { ShowFrameTime = r.FrameTime.Visible };
        _engine.Settings.SetInt(GraphicsSettings.FrameTimeKey, r.FrameTime.Visible ? 1 : 0);
    }

    // The settings screen writes the graphics keys; every half second the window looks whether they
    // changed (comparing the stored strings by reference, so looking allocates nothing).
    private const int SettingsPollFrames = 30;
    private int _pollCountdown;
    private readonly string?[] _seen = new string?[4];
    private int _seenFrameTime = -1;
    private static readonly string[] PolledKeys =
        [GraphicsSettings.QualityKey, GraphicsSettings.ShadowsKey, GraphicsSettings.AntialiasingKey, GraphicsSettings.FrameCapKey];

    private void PollSettings()
    {
        if (--_pollCountdown > 0) return;
        _pollCountdown = SettingsPollFrames;
        var store = _engine.Settings;
        bool changed = false;
        for (int i = 0; i < PolledKeys.Length; i++)
        {
            string? v = store.HasKey(PolledKeys[i]) ? store.GetString(PolledKeys[i]) : null;
            if (!ReferenceEquals(v, _seen[i])) { changed |= _seenFrameTime >= 0; _seen[i] = v; }
        }
        int frameTime = store.GetInt(GraphicsSettings.FrameTimeKey);
        if (frameTime != _seenFrameTime)
        {
            if (_seenFrameTime >= 0) _renderer!.FrameTime.Visible = frameTime != 0;
            _seenFrameTime = frameTime;
        }
        if (changed) ApplySettings(GraphicsSettings.Load(store));
    }

    private void ApplySettings(GraphicsSettings changed)
    {
        var r = _renderer!;
        if (_options.Quality is { } forced) changed = changed with { Quality = forced };
        var level = changed.Quality == QualityChoice.Auto ? _auto?.Level ?? r.Quality.Level : QualityProfile.StartLevel(changed, null);
        if (changed.Quality == QualityChoice.Auto && _auto is null)
            _auto = new AutoQuality(level, measuredBefore: true, GraphicsSettings.TargetFps(changed.FrameCap));
        else if (changed.Quality != QualityChoice.Auto) _auto = null;
        r.Quality = Profile(level, changed);
        r.FrameTime.Label = GraphicsSettings.Name(level);
        if (_options.VSync && changed.FrameCap != _graphics.FrameCap)
        {
            if (changed.FrameCap == FrameCap.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(changed.FrameCap is FrameCap.Fps30 or FrameCap.Fps60 or FrameCap.Fps120 ? GraphicsSettings.TargetFps(changed.FrameCap) : 0);
        }
        _graphics = changed;
        _engine.Log.Info($"Graphics: settings changed; quality {GraphicsSettings.Name(changed.Quality)} at {GraphicsSettings.Name(level)}, frame cap {GraphicsSettings.Name(changed.FrameCap)}");
    }

    private QualityProfile Profile(QualityLevel level, GraphicsSettings settings)
    {
        var p = QualityProfile.For(level, settings);
        return _options.Antialiasing ? p : p with { Antialiasing = false };
    }

    private void ObserveFrame(double seconds)
    {
        var r = _renderer!;
        PollSettings();
        r.FrameTime.Observe(seconds);
        if (_auto is null || !_auto.Observe(seconds)) return;
        var level = _auto.Level;
        if (level != r.Quality.Level)
        {
            r.Quality = Profile(level, _graphics);
            r.FrameTime.Label = GraphicsSettings.Name(level);
            _engine.Log.Info($"Graphics: frames keep missing their budget; quality steps down to {GraphicsSettings.Name(level)}");
        }
        _settledLevel = _auto.Settled ? level : null;
    }

    // Kept when the window closes, so frames never pay for a settings write.
    private QualityLevel? _settledLevel;

    private void RememberAutoLevel()
    {
        if (_settledLevel is { } level && _graphics.AutoLevel != level)
            _engine.Settings.SetString(GraphicsSettings.AutoLevelKey, GraphicsSettings.Name(level));
    }

    private void SyncScreen()
    {
        _engine.Platform.ScreenWidth = Math.Max(1, Raylib.GetRenderWidth());
        _engine.Platform.ScreenHeight = Math.Max(1, Raylib.GetRenderHeight());
    }
}
