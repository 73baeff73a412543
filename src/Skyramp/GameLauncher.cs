using Skyramp.Cli;
using Skyramp.Engine;
using Skyramp.DevScenes;
using Skyramp.Engine.Desktop;
using Skyramp.Game;

namespace Skyramp;

/// <summary>The composition root: makes the engine, registers every scene and runs the chosen host.</summary>
public static class GameLauncher
{
    public static int Run(LaunchOptions options)
    {
        string dataDir = Path.GetFullPath(options.DataDir ?? LaunchOptions.DefaultDataDir());
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"skyramp: --data-dir \"{dataDir}\" cannot be used: {ex.Message}");
            return 2;
        }

        using var folderLock = DataFolderLock.TryAcquire(dataDir, out var lockProblem);
        if (folderLock is null)
        {
            Console.Error.WriteLine($"skyramp: {lockProblem}");
            if (!options.Headless) MessageWindow.Show("Skyramp", lockProblem!);
            return 2;
        }

        StartupCompileProfile.Start(dataDir, options.Headless);
        // The window takes a while to open; the first scene's code gets compiled meanwhile. Headless runs and
        // runs that start elsewhere build their scene at once, so there is nothing to overlap.
        var warmUp = options.Headless || options.Scene is not null ? null : StartSceneWarmUp.Start(Skyramp.Game.SceneTable.Start);
        EngineContext composed;
        try
        {
            composed = Compose(new EngineOptions
            {
                DataDir = dataDir,
                Seed = options.Seed ?? Environment.TickCount,
                Offline = options.Offline,
            }, new GameSetup { RemoteConfigUrl = options.RemoteConfigUrl, AdFill = options.AdFill });
        }
        catch (Skyramp.Services.Configuration.ConfigurationException ex)
        {
            Console.Error.WriteLine($"skyramp: configuration {ex.Message}");
            return 2;
        }
        using var engine = composed;
        warmUp?.ContinueWith(t => { if (t.Result is { } failed) engine.Log.Warning(failed); }, TaskContinuationOptions.ExecuteSynchronously);
        if (options.Autopilot) Skyramp.Game.Gameplay.Autopilot.AutopilotSwitch.Install(engine);
        engine.Platform.ScreenWidth = options.Width;
        engine.Platform.ScreenHeight = options.Height;
        UnhandledExceptionEventHandler lastResort = (_, e) =>
        {
            // A thread of our own failed: the runtime ends the process after this, so say why and save first.
            Stop(engine, e.ExceptionObject as Exception);
            Environment.Exit(UnexpectedErrorStatus);
        };
        AppDomain.CurrentDomain.UnhandledException += lastResort;
        try { return RunComposed(engine, options); }
        catch (Exception ex)
        {
            Stop(engine, ex);
            return UnexpectedErrorStatus;
        }
        finally { AppDomain.CurrentDomain.UnhandledException -= lastResort; }
    }

    /// <summary>The exit status of a run stopped by an error nothing else caught.</summary>
    public const int UnexpectedErrorStatus = 70;

    /// <summary>The last resort: one log line with the stack, the settings saved, one line on the console.</summary>
    private static void Stop(EngineContext engine, Exception? ex)
    {
        string what = ex is null ? "an unknown error" : $"{ex.GetType().Name}: {ex.Message}";
        try { engine.Log.Error($"The game stopped on an unexpected error, {what} {ex?.StackTrace}"); }
        catch (Exception logEx) when (logEx is IOException or ObjectDisposedException) { /* the console line below still says it */ }
        try { engine.Settings.Save(); }
        catch (Exception saveEx) when (saveEx is IOException or UnauthorizedAccessException or ObjectDisposedException) { /* already logged by the store */ }
        Console.Error.WriteLine($"skyramp: the game stopped on an unexpected error ({what}); progress up to now is saved, details are in the log.");
    }

    private static int RunComposed(EngineContext engine, LaunchOptions options)
    {

        if (!TryResolveStartScene(engine, options.Scene, out var start, out var sceneError))
        {
            Console.Error.WriteLine($"skyramp: --scene {sceneError}");
            return 2;
        }
        // The first level loads quickly when the gameplay scene was readied during the menus. It starts
        // once the first frame is on screen (posted twice: run at the start of the second frame), so the
        // window does not wait for it; a run that starts in the gameplay scene builds it right away, and
        // a second build on a worker would only compete with that.
        if (start != Skyramp.Game.SceneTable.Gameplay)
            engine.MainThread.Post(() => engine.MainThread.Post(() => _ = Skyramp.Game.Content.Gameplay.GameplayWarmUp.Start(engine.Log,
                withSound: engine.Audio.Backend is not NullAudioBackend)));

        ScriptedInput? script = null;
        if (options.InputFile is not null)
        {
            var (parsed, inputError) = ScriptedInput.Load(options.InputFile);
            if (parsed is null)
            {
                Console.Error.WriteLine($"skyramp: --input {inputError}");
                return 2;
            }
            script = parsed;
            script.Attach(engine);
        }

        using var trace = options.TraceFile is null ? null : TraceWriter.Open(options.TraceFile, engine);
        if (options.TraceFile is not null && trace is null) return 2;

        if (options.Headless)
        {
            engine.Platform.UrlOpener = new RecordingUrlOpener();
            engine.Scenes.LoadNow(start);
            var host = new HeadlessHost(engine);
            if (options.RunFor is { } seconds) host.RunFor(seconds);
            else host.RunUntil(() => false, double.PositiveInfinity);
            return 0;
        }
        return RunWindowed(engine, options, start);
    }

    /// <summary>The game with the development scenes, on a new engine.</summary>
    public static EngineContext Compose(EngineOptions options, GameSetup? setup = null) =>
        GameComposition.Create(options, DevSceneCatalog.Register, setup);

    private static bool TryResolveStartScene(EngineContext engine, string? requested, out int index, out string? error)
    {
        error = null;
        index = 0;
        if (requested is null)
        {
            var first = engine.Scenes.BuildList.FirstOrDefault();
            if (first is null) { error = "no scene is registered"; return false; }
            index = first.Index;
            return true;
        }
        if (int.TryParse(requested, out int i))
        {
            if (engine.Scenes.Has(i)) { index = i; return true; }
        }
        else if (engine.Scenes.TryGet(requested, out var entry)) { index = entry.Index; return true; }
        error = $"\"{requested}\" is not a scene; known: " + string.Join(", ", engine.Scenes.BuildList.Select(e => $"{e.Index} {e.Name}"));
        return false;
    }

    private static int RunWindowed(EngineContext engine, LaunchOptions options, int start)
    {
        var host = new DesktopHost(engine, new DesktopHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            RunFor = options.RunFor,
            ScreenshotPath = options.ScreenshotFile,
            Quality = options.Quality,
        });
        return host.Run(() => engine.Scenes.LoadNow(start));
    }
}
