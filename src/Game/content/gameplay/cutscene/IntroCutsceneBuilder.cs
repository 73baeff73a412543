using Skyramp.Engine;
using Skyramp.Game.Gameplay.Cutscene;

namespace Skyramp.Game.Content.Gameplay.Cutscene;

/// <summary>Builds the intro cutscene of the gameplay scene: the <see cref="TimelineScript"/> object at
/// the level's start pose with its three timelines (airplane, helicopter, the player's own car) and
/// a model of every garage car for each aircraft.</summary>
public static class IntroCutsceneBuilder
{
    public const string Name = "TimelineScript";

    public static SceneObject Build(EngineContext engine, IntroCutsceneSetup setup)
    {
        var root = new SceneObject(engine, Name);
        root.Transform.SetPositionAndRotation(setup.StartPosition, setup.StartRotation);
        var airplane = CutsceneTimelines.Airplane(engine, root.Transform, setup.MainCamera, out var carsAirplane);
        var helicopter = CutsceneTimelines.Helicopter(engine, root.Transform, setup.MainCamera, out var carsHelicopter);
        var ownCar = CutsceneTimelines.OwnCar(engine, root.Transform, setup.MainCamera);
        root.AddComponent(new TimelineScript
        {
            timeLines = [airplane, helicopter, ownCar],
            carsAirplane = carsAirplane,
            carsHelicopter = carsHelicopter,
            mainCamera = setup.MainCamera,
            canvas = setup.Canvas,
        });
        return root;
    }
}
