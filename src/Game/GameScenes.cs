/*
 * Hands the engine's scene registry an index, a name and a build entry for the start, menu and
 * gameplay scenes.
 */
using Skyramp.Engine;
using Skyramp.Game.Content.Gameplay;
using Skyramp.Game.Content.Menu;
using Skyramp.Game.Content.Start;
using Skyramp.Game.Content.Stunts;

namespace Skyramp.Game;

/// <summary>The game's build list: every scene with its index and name.</summary>
public static class GameScenes
{
    public static void Register(EngineContext engine)
    {
        engine.Scenes.Register(StartSceneBuilder.Index, StartSceneBuilder.Name, StartSceneBuilder.Build);
        engine.Scenes.Register(MainMenuSceneBuilder.Index, MainMenuSceneBuilder.Name, MainMenuSceneBuilder.Build);
        engine.Scenes.Register(GameplaySceneBuilder.Index, GameplaySceneBuilder.Name, GameplaySceneBuilder.Build);
        // The stunt builder receives the engine itself and does its own registering, so no index
        // or name passes here.
        StuntSceneBuilder.Register(engine);
    }
}
