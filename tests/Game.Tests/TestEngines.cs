using Skyramp.Engine;

namespace Skyramp.Game.Tests;

/// <summary>In-memory engines for game tests: no files, captured log, fixed seed, 1280x720.</summary>
internal static class TestEngines
{
    public static EngineContext Create(bool throwOnError = true)
    {
        Skyramp.Game.Ads.AdsManager.ResetForTests();
        Skyramp.Game.Menu.MenuManager.instance = null;
        Skyramp.Game.Menu.LevelSelection.Instance = null;
        var e = new EngineContext(new EngineOptions
        {
            DataDir = null, LogToConsole = false, CaptureLog = true, Seed = 1, ThrowOnComponentError = throwOnError,
        });
        e.Platform.ScreenWidth = 1280;
        e.Platform.ScreenHeight = 720;
        e.Platform.ReachabilityProbe = () => true;
        e.Platform.UrlOpener = new RecordingUrlOpener();
        return e;
    }

    public static void Frames(this EngineContext engine, int count, float dt = HeadlessHost.FrameTime)
    {
        for (int i = 0; i < count; i++) engine.Step(dt);
    }

    public static void Seconds(this EngineContext engine, float seconds) =>
        engine.Frames((int)MathF.Round(seconds / HeadlessHost.FrameTime));

    /// <summary>Presses and releases the pointer on the centre of an active UI element.</summary>
    public static void Tap(this EngineContext engine, SceneObject element)
    {
        var at = engine.UI.ScreenCenterOf(element) ?? throw new InvalidOperationException($"\"{element.Name}\" is not on screen.");
        engine.Input.SetPointer(at);
        engine.Input.SetPointerButton(true);
        engine.Input.SetPointerButton(false);
        engine.Frames(2);
    }
}
