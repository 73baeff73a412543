using Skyramp.Engine;

namespace Skyramp.Game.Tests.Boot;

/// <summary>An in-memory engine (or one on <paramref name="dataDir"/>) for the start-up tests.</summary>
internal static class BootTestEngine
{
    public static EngineContext Create(string? dataDir = null) => Automation.NewEngine(dataDir);

    /// <summary>Steps frames until <paramref name="seconds"/> of game time have passed since the engine started.</summary>
    public static void RunUntil(this EngineContext engine, double seconds) => engine.RunUntilGameTime(seconds);
}
