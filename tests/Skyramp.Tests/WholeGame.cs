using Skyramp.Engine;
using Skyramp.Game;

namespace Skyramp.Tests;

/// <summary>The whole game headless as the launcher composes it, offline, with no ads filled,
/// started in the main menu.</summary>
internal static class WholeGame
{
    public static EngineContext LaunchAtMenu(string dataDir, Action<EngineContext>? beforeStart = null)
    {
        var engine = GameLauncher.Compose(new EngineOptions { DataDir = dataDir, Seed = 1, Offline = true, LogToConsole = false, CaptureLog = true });
        engine.Platform.ScreenWidth = 1280;
        engine.Platform.ScreenHeight = 720;
        engine.Platform.UrlOpener = new RecordingUrlOpener();
        beforeStart?.Invoke(engine);
        Skyramp.Game.PlatformLayer.AdServices.Install(engine, fillRate: 0);
        engine.Scenes.LoadNow(SceneTable.MainMenu);
        return engine;
    }
}
