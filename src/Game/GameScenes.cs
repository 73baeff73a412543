using Skyramp.Engine;

namespace Skyramp.Game;

/// <summary>The game's build list: every scene with its index and name.</summary>
public static class GameScenes
{
    public static void Register(EngineContext engine)
    {
        _ = engine;
    }
}
