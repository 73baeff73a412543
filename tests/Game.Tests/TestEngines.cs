using Skyramp.Engine;

namespace Skyramp.Game.Tests;

/// <summary>In-memory engines for game tests: no files, captured log, fixed seed, 1280x720. The
/// stepping and tapping go through the engine's automation harness.</summary>
internal static class TestEngines
{
    public static EngineContext Create(bool throwOnError = true)
    {
        var e = Automation.NewEngine(throwOnError: throwOnError);
        e.Platform.ScreenWidth = 1280;
        e.Platform.ScreenHeight = 720;
        e.Platform.ReachabilityProbe = () => true;
        e.Platform.UrlOpener = new RecordingUrlOpener();
        return e;
    }

    public static void Frames(this EngineContext engine, int count, float dt = HeadlessHost.FrameTime) => Automation.Frames(engine, count, dt);

    public static void Seconds(this EngineContext engine, float seconds) => Automation.Seconds(engine, seconds);

    /// <summary>Presses and releases the pointer on the centre of an active UI element.</summary>
    public static void Tap(this EngineContext engine, SceneObject element) => Automation.Tap(engine, element);
}
