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

        EngineContext composed;
        try
        {
            composed = Compose(new EngineOptions
            {
                DataDir = dataDir,
                Seed = options.Seed ?? Environment.TickCount,
                Offline = options.Offline,
            });
            if (options.RemoteConfigUrl is { } remoteConfig) Skyramp.Game.PlatformLayer.GameServices.UseRemoteConfigAddress(composed, remoteConfig);
            Skyramp.Game.PlatformLayer.AdServices.Install(composed, fillRate: options.AdFill);
        }
        catch (Skyramp.Services.Configuration.ConfigurationException ex)
        {
            Console.Error.WriteLine($"skyramp: configuration {ex.Message}");
            return 2;
        }
        using var engine = composed;
        if (options.Autopilot) Skyramp.Game.Gameplay.Autopilot.AutopilotSwitch.Install(engine);
        engine.Platform.ScreenWidth = options.Width;
        engine.Platform.ScreenHeight = options.Height;

        if (!TryResolveStartScene(engine, options.Scene, out var start, out var sceneError))
        {
            Console.Error.WriteLine($"skyramp: --scene {sceneError}");
            return 2;
        }
        // the first level loads quickly when the gameplay scene was readied during the menus; a run
        // that starts in the gameplay scene loads it at once, and a warm-up beside it would only compete
        if (start != SceneTable.Gameplay) _ = Skyramp.Game.Content.Gameplay.GameplayWarmUp.Start(engine.Log);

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
    public static EngineContext Compose(EngineOptions options) => GameComposition.Create(options, DevSceneCatalog.Register);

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
