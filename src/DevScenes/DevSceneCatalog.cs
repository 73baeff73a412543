using Skyramp.Engine;

namespace Skyramp.DevScenes;

/// <summary>Development scenes (not part of the game's flow), reachable with --scene.
/// They sit at build indices from 100 up so the game's own indices stay free.</summary>
public static class DevSceneCatalog
{
    public static void Register(EngineContext engine)
    {
        engine.Scenes.Register(Skyramp.Game.SceneTable.Sandbox, "Sandbox", SandboxScene.Build);
        engine.Scenes.Register(EngineTestScene.Index, EngineTestScene.Name, EngineTestScene.Build);
        VehicleTestTrack.Register(engine);
        engine.Scenes.Register(CutsceneTestScene.Index, CutsceneTestScene.Name, CutsceneTestScene.Build);
        LevelPreviewScene.Register(engine);
    }
}
