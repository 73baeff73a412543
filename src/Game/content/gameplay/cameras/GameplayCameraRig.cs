using Skyramp.Engine;
using Skyramp.Game.Gameplay.Cameras;
using Skyramp.Vehicles;

namespace Skyramp.Game.Content.Gameplay.Cameras;

/// <summary>The gameplay scene's cameras: the main camera chasing the car with the vehicle
/// package's follow camera, and an orbit camera turned by the pointer. The camera button
/// (<see cref="CamChange.ChangeCam"/> on the main camera) switches between them; both carry the
/// "MainCamera" tag, so whichever is shown is the main camera.</summary>
public static class GameplayCameraRig
{
    public const string MainCameraName = "Main Camera", OrbitCameraName = "Orbit Camera";

    /// <summary>Where the follow camera sits behind the car and what it aims at, metres. The
    /// cutscenes end on this view so the hand-over does not jump.</summary>
    public const float FollowDistance = 7.5f, FollowHeight = 2.8f, FollowLookHeight = 1.0f, FieldOfView = 60f;
    public const float FarClip = 2000f;

    /// <summary>Builds both cameras and returns the main camera object: Camera, CarFollowCamera,
    /// CamChange and the component that aims both cameras at the level's car when it starts.</summary>
    /// <param name="seaHeight">The height of a sea that fills the view below the horizon out to the far
    /// clip, when the scene has one: the sky is then drawn only above it.</param>
    public static SceneObject Build(EngineContext engine, float? seaHeight = null)
    {
        var main = engine.CreateObject(MainCameraName);
        main.Tag = Camera.MainCameraTag;
        var camera = (Camera)main.AddComponent(new Camera { FieldOfView = FieldOfView, FarClip = FarClip, OpaqueFloorHeight = seaHeight });
        main.AddComponent(new CarFollowCamera
        {
            Distance = FollowDistance, Height = FollowHeight, LookHeight = FollowLookHeight, FieldOfView = FieldOfView,
        });

        var orbit = engine.CreateObject(OrbitCameraName, active: false);
        orbit.Tag = Camera.MainCameraTag;
        orbit.AddComponent(new Camera { FieldOfView = FieldOfView, FarClip = FarClip, OpaqueFloorHeight = seaHeight });
        orbit.AddComponent(new MatchCameraPose { Source = camera });
        var controller = (VehicleCameraController)orbit.AddComponent(new VehicleCameraController
        {
            mode = VehicleCameraController.Mode.MouseOrbit,
            // the game's own camera key drives the camera button; the orbit does not cycle by itself
            changeCameraKey = Key.None,
            orbitSettings = new CameraOrbitSettings { distance = 9f },
        });
        orbit.AddComponent(new FieldOfViewReturn { FieldOfView = FieldOfView });

        main.AddComponent(new GameplayCameraTargets { Orbit = controller });
        main.AddComponent(new CamChange { CamOrbit = main, Cam = orbit });
        return main;
    }

    /// <summary>What the camera button and the camera key call.</summary>
    public static void ChangeCamera(SceneObject mainCamera) => mainCamera.GetComponent<CamChange>()?.ChangeCam();

    /// <summary>Aims both cameras at <paramref name="car"/> now (the rig also does it by itself when it starts).</summary>
    public static void Follow(SceneObject mainCamera, Transform car)
    {
        mainCamera.GetComponent<CarFollowCamera>()?.SetTarget(car);
        var orbit = mainCamera.GetComponent<GameplayCameraTargets>()?.Orbit;
        if (orbit is not null) orbit.target = car;
    }
}
