using Orbvale;
using Skyramp.Engine;
using Skyramp.Game.Ads;
using Skyramp.Game.Boot;

namespace Skyramp.Game.Tests.Boot;

/// <summary>An in-memory engine with the game's process-wide singletons cleared.</summary>
internal static class BootTestEngine
{
    public static EngineContext Create(string? dataDir = null)
    {
        ResetGameSingletons();
        return new EngineContext(new EngineOptions
        {
            DataDir = dataDir,
            LogToConsole = false,
            CaptureLog = true,
            Seed = 1,
            ThrowOnComponentError = true,
        });
    }

    public static void ResetGameSingletons()
    {
        AdsManager.ResetForTests();
        AppopenManager.ResetForTests();
        mainmenu.ResetForTests();
        AppPreferences.ResetForTests();
        PrefListner.ResetForTests();
    }

    public static void Frames(this EngineContext engine, int count)
    {
        for (int i = 0; i < count; i++) engine.Step(HeadlessHost.FrameTime);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of game time have passed since the engine started.</summary>
    public static void RunUntil(this EngineContext engine, double seconds)
    {
        while (engine.Time.TimeSinceStart < seconds - 1e-6) engine.Step(HeadlessHost.FrameTime);
    }
}
