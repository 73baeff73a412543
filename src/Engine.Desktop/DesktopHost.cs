using System.Diagnostics;
using Raylib_cs;
using Skyramp.Engine.Desktop.Audio;
using Skyramp.Engine.Desktop.Rendering;
using Skyramp.Engine.Desktop.Window;

namespace Skyramp.Engine.Desktop;

/// <summary>How the game window opens and when it closes.</summary>
public sealed record DesktopHostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string Title { get; init; } = "Skyramp";
    public bool VSync { get; init; } = true;
    public bool Antialiasing { get; init; } = true;
    /// <summary>Quit after this much unscaled game time.</summary>
    public double? RunFor { get; init; }
    /// <summary>Save the last frame before quitting as a PNG here.</summary>
    public string? ScreenshotPath { get; init; }
}

/// <summary>Runs the engine in a desktop window: the same frame loop as the headless host, fed with
/// the real frame time, the mouse and keyboard, drawn by <see cref="RaylibRenderer"/> and heard through
/// <see cref="RaylibAudioBackend"/>. F11 toggles full screen; focus and minimising reach the platform.</summary>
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
        var flags = ConfigFlags.ResizableWindow;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        if (_options.Antialiasing) flags |= ConfigFlags.Msaa4xHint;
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

        var renderer = new RaylibRenderer(_engine);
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
            SyncScreen();
            _engine.Platform.RaiseFocus(Raylib.IsWindowFocused());
            _engine.Platform.RaisePause(Raylib.IsWindowMinimized());
            input.Feed(_engine.Platform.ScreenHeight);
            _engine.Step(dt);
            if (end is { } e && _engine.Time.UnscaledTimeSinceStart >= e) break;
        }
    }

    private void SyncScreen()
    {
        _engine.Platform.ScreenWidth = Math.Max(1, Raylib.GetRenderWidth());
        _engine.Platform.ScreenHeight = Math.Max(1, Raylib.GetRenderHeight());
    }
}
