/*
 * Registers two development scenes and builds them from the level and car numbers kept in the
 * settings. Both builders set up sky and sun, place a main camera and leave the track itself to
 * LevelContainerBuilder. The preview puts a car with an autopilot on the level's start pose and
 * ties the follow camera to it; the overview has no car and aims a fixed camera at the middle of
 * the track line.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Game;
using Skyramp.Game.Boot;
using Skyramp.Game.Content.Gameplay;
using Skyramp.Game.Content.Levels;
using Skyramp.Game.Gameplay;
using Skyramp.Game.Gameplay.Autopilot;
using Skyramp.Game.Gameplay.Levels;
using Skyramp.Vehicles;

namespace Skyramp.DevScenes;

/// <summary>Two ways to look at the stored level: "LevelPreview" drives the stored car round it
/// on the autopilot under the follow camera; "LevelOverview" shows the whole track from above.</summary>
public static class LevelPreviewScene
{
    public const string PreviewName = "LevelPreview";
    public const string OverviewName = "LevelOverview";

    public static void Register(EngineContext engine)
    {
        engine.Scenes.Register(SceneTable.LevelPreview, PreviewName, BuildPreview);
        engine.Scenes.Register(SceneTable.LevelOverview, OverviewName, BuildOverview);
    }

    /// <summary>
    /// Brings an out-of-range setting back to a real level: with 5 levels, 9 becomes 4 and -1
    /// becomes 0. Needs at least one level, as Math.Clamp throws when the upper bound is -1.
    /// </summary>
    private static int StoredLevel(EngineContext engine) => Math.Clamp(engine.Settings.GetInt(SettingsKeys.level), 0, LevelLibrary.Count - 1);

    private static void Sky(EngineContext engine, float fogEnd)
    {
        var rs = engine.RenderSettings;
        rs.SkyTop = Color.FromHex("#2F6FD6");
        rs.SkyHorizon = Color.FromHex("#CFE6F7");
        rs.FogColor = Color.FromHex("#D9E8F2");
        rs.FogStart = 150f;
        rs.FogEnd = fogEnd;
        rs.Ambient = new Color(0.5f, 0.53f, 0.6f);
        var sun = engine.CreateObject("Sun");
        sun.AddComponent(new Light { Color = new Color(1f, 0.95f, 0.86f), Intensity = 1.1f });
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
    }

    public static void BuildPreview(EngineContext engine)
    {
        Sky(engine, 900f);
        int level = StoredLevel(engine);
        // The limit of 11 fits the 12 slots of the cars array below, where the car goes in at this
        // same index.
        int carIndex = Math.Clamp(engine.Settings.GetInt(SettingsKeys.currentCar), 0, 11);
        var car = GameplayCarFactory.Build(engine, carIndex);
        if (car.GetComponent<PlayerManager>() is null) car.AddComponent<PlayerManager>();
        car.AddComponent<TrackAutopilot>();
        var (pos, rot) = LevelContainerBuilder.StartPose(level);
        car.Transform.SetPositionAndRotation(pos, rot);

        var cam = engine.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent(new Camera { FieldOfView = 60f, FarClip = 2000f });
        // The offset is turned by the start rotation, so the camera begins behind the car
        // whichever way the track sets off.
        cam.Transform.SetPositionAndRotation(pos + Vector3.Transform(new Vector3(0, 3f, -8f), rot), rot);
        var follow = cam.AddComponent<CarFollowCamera>();
        follow.SetTarget(car.Transform);

        var cars = new SceneObject?[12];
        cars[carIndex] = car;
        engine.CreateObject("GameplayManager").AddComponent(new GameplayManager { cars = cars, kvxCamScript = follow });
        LevelContainerBuilder.Build(engine);
    }

    public static void BuildOverview(EngineContext engine)
    {
        Sky(engine, 4000f);
        int level = StoredLevel(engine);
        var line = LevelLibrary.LineOf(LevelLibrary.Get(level));
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var s in line.Samples) { min = Vector3.Min(min, s.Position); max = Vector3.Max(max, s.Position); }
        var centre = (min + max) / 2f;
        // The longer ground side sets the camera distance, with 60 as the least. A track 1000 by
        // 400 gives 1000: the camera stands 420 off on X and Z and 500 up, about 776 from the
        // centre.
        float size = MathF.Max(60f, MathF.Max(max.X - min.X, max.Z - min.Z));

        var cam = engine.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent(new Camera { FieldOfView = 50f, FarClip = 6000f });
        cam.Transform.Position = centre + new Vector3(-0.42f * size, 0.5f * size, -0.42f * size);
        cam.Transform.LookAt(centre, MathX.Up);

        LevelContainerBuilder.Build(engine);
    }
}
