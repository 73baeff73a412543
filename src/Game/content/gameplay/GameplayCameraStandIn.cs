using Skyramp.Engine;
using Skyramp.Vehicles;

namespace Skyramp.Game.Content.Gameplay;

/// <summary>The gameplay camera until the game's own camera rig arrives: the main camera with the
/// vehicle package's follow camera, and its orbit camera as the second view of the camera button.</summary>
public static class GameplayCameraStandIn
{
    public sealed record Result(SceneObject Camera, CarFollowCamera Follow, CarOrbitCamera Orbit)
    {
        /// <summary>Switches between following and orbiting the car.</summary>
        public void Cycle()
        {
            bool orbit = !Orbit.Enabled;
            Orbit.Enabled = orbit;
            Follow.Enabled = !orbit;
            if (!orbit && Follow.Target is { } t) Follow.SetTarget(t);
        }
    }

    public static Result Build(EngineContext engine, SceneObject car)
    {
        var cam = engine.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent(new Camera { FieldOfView = 60f, FarClip = 1500f });
        cam.Transform.Position = car.Transform.Position + new System.Numerics.Vector3(0, 3f, -8f);
        cam.Transform.LookAt(car.Transform.Position);
        var follow = cam.AddComponent<CarFollowCamera>();
        follow.SetTarget(car.Transform);
        var orbit = cam.AddComponent<CarOrbitCamera>();
        orbit.Target = car.Transform;
        orbit.Enabled = false;
        return new Result(cam, follow, orbit);
    }
}
