using System.Numerics;
using Skyramp.Engine;
using Skyramp.Game.Boot;
using Skyramp.Game.Content.Cars;
using Skyramp.Game.Content.Gameplay.Cameras;
using Skyramp.Game.Content.Gameplay.Cutscene;
using Skyramp.Game.Content.Levels;
using Skyramp.Game.Gameplay;
using Skyramp.Game.Gameplay.Cutscene;
using Skyramp.Game.Gameplay.Levels;
using Skyramp.Vehicles;

namespace Skyramp.Game.Content.Gameplay;

/// <summary>Builds scene 2, where every level is driven: the sky, the level container (with its sea),
/// the twelve garage cars (only the chosen one is built in full), the cameras, the intro cutscene,
/// the controller with its sounds, the in-game controls and the screens over the drive.</summary>
public static class GameplaySceneBuilder
{
    public const int Index = SceneTable.Gameplay;
    public const string Name = SceneTable.GameplayName;
    public const string ControllerName = "GameplayManager", SoundsName = "GameplaySounds";

    /// <summary>What the scene is made of, for the tests and tools that drive it.</summary>
    public sealed record Result(GameplayManager Manager, GameplaySounds Sounds, SceneObject[] Cars, int CarIndex, SceneObject Levels,
        GameplayHud.Result Hud, GameplayPanels.Result Panels, SceneObject Camera, GameplayKeys Keys, TimelineScript Cutscene);

    public static void Build(EngineContext engine) => BuildScene(engine);

    public static Result BuildScene(EngineContext engine)
    {
        var settings = engine.Settings;
        int level = Math.Clamp(settings.GetInt(SettingsKeys.level), 0, SettingsDefaults.LevelCount - 1);
        int carIndex = settings.GetInt(SettingsKeys.currentCar);
        if ((uint)carIndex >= (uint)CarCatalog.Count) carIndex = 0;

        BuildSky(engine);
        var levels = LevelContainerBuilder.Build(engine);
        var (startPosition, startRotation) = LevelContainerBuilder.StartPose(level);

        var hud = GameplayHud.Build(engine, level);
        var cars = new SceneObject[CarCatalog.Count];
        for (int k = 0; k < cars.Length; k++)
        {
            var car = k == carIndex ? GameplayCarFactory.Build(engine, k) : GameplayCarFactory.BuildDeferred(engine, k, hud.Nitro);
            car.Transform.SetPositionAndRotation(startPosition, startRotation);
            car.SetActive(false);
            cars[k] = car;
        }
        var chosen = cars[carIndex];
        chosen.GetComponent<VehicleNitro>()!.NitroButton = hud.Nitro;

        // the cameras come on when the cutscene hands over (the aircraft cutscenes show them at once)
        var camera = GameplayCameraRig.Build(engine, TrackBuilder.SeaHeight);
        GameplayCameraRig.Follow(camera, chosen.Transform);
        camera.SetActive(false);
        void ChangeCamera() => GameplayCameraRig.ChangeCamera(camera);
        var (sounds, nitroSound) = BuildSounds(engine);

        var controllerObject = engine.CreateObject(ControllerName);
        var manager = controllerObject.AddComponent(new GameplayManager
        {
            cars = cars, UiButtons = hud.UiButtons, sounds = sounds, nitrobuttonsound = nitroSound,
            kvxCamScript = camera.GetComponent<CarFollowCamera>(),
        });
        var panels = GameplayPanels.Build(engine, manager, level);
        manager.CompletePanel = panels.CompletePanel;
        manager.PausePanel = panels.PausePanel;
        manager.FailPanel = panels.FailPanel;
        manager.LoadingPanel = panels.LoadingPanel;
        manager.AdLoadingImage = panels.Overlay;

        static void Respawn() => LevelsManager.Instance?.RespawnPlayer();
        var keys = controllerObject.AddComponent(new GameplayKeys
        {
            Manager = manager, PauseButton = hud.Pause.Owner, ResumeButton = panels.ResumeButton, NitroButton = hud.Nitro,
            CameraChange = ChangeCamera, Respawn = Respawn,
        });
        controllerObject.AddComponent<SpeedReporter>();
        // the headlights go off 12.5 s in; H sounds the chosen car's horn
        controllerObject.AddComponent<Skyramp.Game.Gameplay.Effects.LightsCOntroller>();
        Effects.CarHorn.Build(chosen);

        hud.Pause.Clicked += manager.ButtonClicked;
        hud.CameraChange.Clicked += ChangeCamera;
        hud.Respawn.Clicked += Respawn;
        hud.NitroHold.Pressed += manager.NitroButtonClickedDown;
        hud.NitroHold.Released += manager.NitroButtonClickedUp;

        // the cutscene shows the car, and hands the camera and the controls over when it ends
        var cutscene = IntroCutsceneBuilder.Build(engine, new IntroCutsceneSetup
        {
            MainCamera = camera, Canvas = hud.Canvas, StartPosition = startPosition, StartRotation = startRotation,
        });
        return new Result(manager, sounds, cars, carIndex, levels, hud, panels, camera, keys, cutscene.GetComponent<TimelineScript>()!);
    }

    private static void BuildSky(EngineContext engine)
    {
        (LookPreset.Game with
        {
            SkyTop = Color.FromHex("#2A64D0"), SkyHorizon = Color.FromHex("#CFE6F7"), FogColor = Color.FromHex("#D6E6F2"),
            Ambient = Color.FromHex("#737C96"), FogStart = 160f, FogEnd = 900f,
            SunColor = new Color(1f, 0.95f, 0.86f), SunIntensity = 1.15f, SunAngles = new Vector3(48f, -30f, 0f),
        }).Apply(engine);
    }

    /// <summary>The five sources on children of the sounds object: the music first (the "Sounds"
    /// setting leaves child 0 alone), then the effects, then the engine and the nitro button's roar.</summary>
    private static (GameplaySounds sounds, AudioSource nitro) BuildSounds(EngineContext engine)
    {
        var root = engine.CreateObject(SoundsName);
        AudioSource Source(string name, AudioClip clip, float volume, bool loop, bool playOnEnable)
        {
            var o = engine.CreateObject(name, root.Transform);
            return o.AddComponent(new AudioSource { Clip = clip, Volume = volume, Loop = loop, PlayOnEnable = playOnEnable });
        }
        var music = Source("Gameplay", GameplaySoundClips.Music, 0.45f, loop: true, playOnEnable: true);
        var win = Source("LevelWin", GameplaySoundClips.Win, 0.9f, loop: false, playOnEnable: false);
        var fail = Source("Levelfaild", GameplaySoundClips.Fail, 0.9f, loop: false, playOnEnable: false);
        var siren = Source("PoliceSiren", GameplaySoundClips.Siren, 0.18f, loop: true, playOnEnable: true);
        var crowd = Source("CrowdSound", GameplaySoundClips.Crowd, 0.7f, loop: false, playOnEnable: false);
        var engineSound = Source("Engine", GameplaySoundClips.Engine, 0.35f, loop: true, playOnEnable: false);
        engineSound.Owner.AddComponent<EngineSound>();
        var nitro = Source("NitroButton", GameplaySoundClips.Nitro, 0.6f, loop: true, playOnEnable: false);
        var sounds = root.AddComponent(new GameplaySounds { Gameplay = music, LevelWin = win, Levelfaild = fail, PoliceSiren = siren, CrowdSound = crowd });
        return (sounds, nitro);
    }
}
