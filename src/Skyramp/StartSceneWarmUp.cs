using Skyramp.Engine;
using Skyramp.Game;

namespace Skyramp;

/// <summary>While the window opens, builds the first scene once in a private headless engine on a worker
/// thread and runs it for a few frames, so that the code the real build and the first frames need is
/// compiled by the time the window is there. The private engine keeps nothing on disk, goes nowhere on the
/// network and is thrown away.</summary>
internal static class StartSceneWarmUp
{
    private const int Frames = 3;

    /// <summary>Starts the warm-up of <paramref name="scene"/>. It ends with null, or with the line to log
    /// when it failed: a failure costs only the time.</summary>
    public static Task<string?> Start(int scene) => Task.Run(() =>
    {
        try
        {
            Run(scene);
            return null;
        }
        catch (Exception ex)
        {
            return (string?)$"Start-up warm-up failed ({ex.GetType().Name}: {ex.Message}); the first frame came a little later.";
        }
    });

    public static void Run(int scene)
    {
        using var engine = GameComposition.Create(new EngineOptions { DataDir = null, Seed = 1, Offline = true, LogToConsole = false });
        engine.Platform.ScreenWidth = 1280;
        engine.Platform.ScreenHeight = 720;
        engine.Platform.UrlOpener = new RecordingUrlOpener();
        engine.Scenes.LoadNow(scene);
        for (int i = 0; i < Frames; i++) engine.Step(HeadlessHost.FrameTime);
    }
}
