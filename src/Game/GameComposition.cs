using Skyramp.Engine;
using Skyramp.Game.PlatformLayer;

namespace Skyramp.Game;

/// <summary>What a launch may set about the game's outside services.</summary>
public sealed record GameSetup
{
    /// <summary>Where remote configuration is fetched from, in place of the configured address.</summary>
    public string? RemoteConfigUrl { get; init; }
    /// <summary>The share of ad requests the stand-in networks fill, 0..1.</summary>
    public double? AdFill { get; init; }
}

/// <summary>Puts the game together on a new engine: every scene of the build list and the game's
/// services. The launcher and the whole-game tests both start here.</summary>
public static class GameComposition
{
    /// <summary>A new engine with the game's scenes (and <paramref name="moreScenes"/>) registered and
    /// its services installed. A bad configuration file throws
    /// <see cref="Skyramp.Services.Configuration.ConfigurationException"/>, with the engine disposed.</summary>
    public static EngineContext Create(EngineOptions options, Action<EngineContext>? moreScenes = null, GameSetup? setup = null)
    {
        var engine = new EngineContext(options);
        try
        {
            GameScenes.Register(engine);
            moreScenes?.Invoke(engine);
            GameServices.Install(engine);
            if (setup?.RemoteConfigUrl is { } remoteConfig) GameServices.UseRemoteConfigAddress(engine, remoteConfig);
            AdServices.Install(engine, fillRate: setup?.AdFill);
            return engine;
        }
        catch
        {
            engine.Dispose();
            throw;
        }
    }
}
