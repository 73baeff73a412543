using Skyramp.Engine;
using Skyramp.Game.PlatformLayer;

namespace Skyramp.Game;

/// <summary>Puts the game together on a new engine: every scene of the build list and the game's
/// services. The launcher and the whole-game tests both start here.</summary>
public static class GameComposition
{
    /// <summary>A new engine with the game's scenes (and <paramref name="moreScenes"/>) registered and
    /// its services installed. A bad configuration file throws
    /// <see cref="Skyramp.Services.Configuration.ConfigurationException"/>, with the engine disposed.</summary>
    public static EngineContext Create(EngineOptions options, Action<EngineContext>? moreScenes = null)
    {
        var engine = new EngineContext(options);
        try
        {
            GameScenes.Register(engine);
            moreScenes?.Invoke(engine);
            GameServices.Install(engine);
            return engine;
        }
        catch
        {
            engine.Dispose();
            throw;
        }
    }
}
