using System.Numerics;
using Skyramp.Engine;
using Skyramp.Game.Boot;
using Skyramp.Game.Content.Cars;
using Skyramp.Game.Gameplay;
using Skyramp.Vehicles;

namespace Skyramp.Game.Content.Gameplay;

/// <summary>Builds scene 2, where every level is driven: the sky and the sea, the level container,
/// the twelve garage cars (only the chosen one is built in full), the camera, the controller with its
/// sounds, the in-game controls and the screens over the drive.</summary>
public static class GameplaySceneBuilder
{
    public const int Index = SceneTable.Gameplay;
    public const string Name = SceneTable.GameplayName;
    public const string ControllerName = "GameplayManager", SoundsName = "GameplaySounds";

    /// <summary>What the scene is made of, for the tests and tools that drive it.</summary>
    public sealed record Result(GameplayManager Manager, GameplaySounds Sounds, SceneObject[] Cars, int CarIndex, SceneObject Levels,
        GameplayHud.Result Hud, GameplayPanels.Result Panels, SceneObject Camera, GameplayKeys Keys);

    public static void Build(EngineContext engine) => BuildScene(engine);

    public static Result BuildScene(EngineContext engine)
    {
        var settings = engine.Settings;
        int level = Math.Clamp(settings.GetInt(SettingsKeys.level), 0, SettingsDefaults.LevelCount - 1);
        int carIndex = settings.GetInt(SettingsKeys.currentCar);
        if ((uint)carIndex >= (uint)CarCatalog.Count) carIndex = 0;

        BuildSky(engine);
        var levels = GameplayTestLevel.Build(engine);
        var (startPosition, startRotation) = GameplayTestLevel.StartPose(level);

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

        var camera = GameplayCameraStandIn.Build(engine, chosen);
        var (sounds, nitroSound) = BuildSounds(engine);

        var controllerObject = engine.CreateObject(ControllerName);
        var manager = controllerObject.AddComponent(new GameplayManager
        {
            cars = cars, UiButtons = hud.UiButtons, sounds = sounds, nitrobuttonsound = nitroSound, kvxCamScript = camera.Follow,
        });
        var panels = GameplayPanels.Build(engine, manager);
        manager.CompletePanel = panels.CompletePanel;
        manager.PausePanel = panels.PausePanel;
        manager.FailPanel = panels.FailPanel;
        manager.LoadingPanel = panels.LoadingPanel;
        manager.AdLoadingImage = panels.Overlay;
        Skyramp.Game.Ads.ScreenPlacements.ForGameplay(manager);

        void Respawn() { if (manager.CurrentCar is { } c) GameplayTestLevel.Respawn(c); }
        var keys = controllerObject.AddComponent(new GameplayKeys
        {
            Manager = manager, PauseButton = hud.Pause.Owner, ResumeButton = panels.ResumeButton, NitroButton = hud.Nitro,
            CameraChange = camera.Cycle, Respawn = Respawn,
        });
        controllerObject.AddComponent<SpeedReporter>();

        hud.Pause.Clicked += manager.ButtonClicked;
        hud.CameraChange.Clicked += camera.Cycle;
        hud.Respawn.Clicked += Respawn;
        hud.NitroHold.Pressed += manager.NitroButtonClickedDown;
        hud.NitroHold.Released += manager.NitroButtonClickedUp;

        // until the intro cutscene hands over, the car is on the track from the start
        chosen.SetActive(true);
        return new Result(manager, sounds, cars, carIndex, levels, hud, panels, camera.Camera, keys);
    }

    private static void BuildSky(EngineContext engine)
    {
        (LookPreset.Game with { FogStart = 160f, FogEnd = 900f, SunAngles = new Vector3(48f, -30f, 0f) }).Apply(engine);
        var sea = engine.CreateObject("SeaSurface");
        sea.Transform.Position = new Vector3(0, 0, 200f);
        sea.Transform.LocalScale = new Vector3(400f, 1f, 400f);
        sea.AddComponent(new MeshRenderer
        {
            Mesh = Primitives.Plane, CastShadows = false,
            Material = new Material(Color.White, ProceduralTextures.Checks(Color.FromHex("#1E6FA8"), Color.FromHex("#2378B2"), 16), "sea")
            {
                TextureScale = new Vector2(40f, 40f),
            },
        });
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
