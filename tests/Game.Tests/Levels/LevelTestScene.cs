/*
 * Assembles a playable gameplay scene on a test engine. Load stores the settings, installs the
 * autopilot if asked, registers Build as the builder of the gameplay scene and loads that scene at
 * once. Build makes the sounds, car and camera first because the manager is handed them, and the
 * level container last. Tests then step the engine through Teleport, RunUntil or directly, and
 * read the state through the properties. Disposing the scene disposes its engine.
 */
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Content;
using Skyramp.Game.Content.Gameplay;
using Skyramp.Game.Content.Levels;
using Skyramp.Game.Gameplay;
using Skyramp.Game.Gameplay.Autopilot;
using Skyramp.Game.Gameplay.Levels;
using Skyramp.Vehicles;

namespace Skyramp.Game.Tests.Levels;

/// <summary>A small gameplay scene for the level tests: the controller with its panels and sounds,
/// one garage car at the level's start under the follow camera, and the level container.</summary>
internal sealed class LevelTestScene : IDisposable
{
    public EngineContext Engine { get; }
    /// <summary>
    /// These properties look their object up on each access, so they follow a change of car or
    /// level. The ! only quiets the compiler: a missing object surfaces as a null reference in the
    /// caller.
    /// </summary>
    public SceneObject Car => Manager.CurrentCar!;
    public GameplayManager Manager => GameplayManager.Instance!;
    public GameplaySounds Sounds => GameplaySounds.Instance!;
    public LevelsManager Levels => LevelsManager.Instance!;
    public Rigidbody Body => Car.GetComponent<Rigidbody>()!;
    public CarFollowCamera Camera { get; private set; } = null!;

    private LevelTestScene(EngineContext engine) => Engine = engine;

    /// <summary>Loads the scene with "level" = <paramref name="level"/> and "currentCar" = <paramref name="car"/>;
    /// <paramref name="setup"/> may store more settings before the load.</summary>
    public static LevelTestScene Load(int level, int car = 3, bool autopilot = false, Action<EngineContext>? setup = null, bool throwOnError = true,
        LevelDefinition? definition = null)
    {
        var engine = TestEngines.Create(throwOnError);
        var scene = new LevelTestScene(engine);
        engine.Settings.SetInt("level", level);
        engine.Settings.SetInt("currentCar", car);
        engine.Settings.SetInt("Unlockedlevel", 1);
        engine.Settings.SetString("Sounds", "On");
        // Runs after the defaults so that it can replace them. Build takes its level and car from
        // the arguments, so overriding "level" or "currentCar" here would not change the car built
        // or its start pose.
        setup?.Invoke(engine);
        if (autopilot) AutopilotSwitch.Install(engine);
        engine.Scenes.Register(SceneTable.Gameplay, SceneTable.GameplayName, e => scene.Build(e, level, car, definition));
        engine.Scenes.LoadNow(SceneTable.Gameplay);
        return scene;
    }

    private void Build(EngineContext e, int level, int carIndex, LevelDefinition? definition)
    {
        var soundHolder = e.CreateObject("GameplaySounds");
        var sources = new AudioSource[6];
        for (int k = 0; k < sources.Length; k++)
            sources[k] = e.CreateObject("Source " + k, soundHolder.Transform).AddComponent(new AudioSource { Clip = new AudioClip("tone " + k, new float[44100 * 4]), Loop = k == 1 });
        var sounds = new GameplaySounds
        {
            Gameplay = sources[1], LevelWin = sources[2], Levelfaild = sources[3], PoliceSiren = sources[4], CrowdSound = sources[5],
        };
        soundHolder.AddComponent(sounds);

        var overlay = e.CreateObject("AdLoadingImage", active: false);
        e.CreateObject("Message", overlay.Transform).AddComponent<Text>();
        // Only the slot at carIndex is filled, so the stored "currentCar" has to be the same
        // index, and it must lie between 0 and 11.
        var cars = new SceneObject?[12];
        var car = GameplayCarFactory.Build(e, carIndex);
        // Added only when the factory has not done so, which avoids a second one on the same car.
        if (car.GetComponent<PlayerManager>() is null) car.AddComponent<PlayerManager>();
        // A test's own definition has its own line, so the start pose must come from that line and
        // not from the library level at this index.
        var (pos, rot) = definition is null ? LevelContainerBuilder.StartPose(level) : LevelContainerBuilder.StartPose(LevelLibrary.LineOf(definition));
        car.Transform.SetPositionAndRotation(pos, rot);
        cars[carIndex] = car;

        var cam = e.CreateObject("Main Camera");
        cam.Tag = Skyramp.Engine.Camera.MainCameraTag;
        cam.AddComponent(new Skyramp.Engine.Camera { FieldOfView = 60f, FarClip = 1500f });
        Camera = cam.AddComponent<CarFollowCamera>();
        Camera.SetTarget(car.Transform);

        // The fields are set before AddComponent receives the manager, so they are already filled
        // when it joins the scene.
        e.CreateObject("GameplayManager").AddComponent(new GameplayManager
        {
            cars = cars,
            UiButtons = e.CreateObject("UiButtons"),
            CompletePanel = e.CreateObject("CompletePanel", active: false),
            PausePanel = e.CreateObject("PausePanel", active: false),
            FailPanel = e.CreateObject("FailPanel", active: false),
            LoadingPanel = e.CreateObject("LoadingPanel", active: false),
            AdLoadingImage = overlay,
            sounds = sounds,
            kvxCamScript = Camera,
        });
        var container = LevelContainerBuilder.Build(e);
        // Swaps the definition on the track at child index level, which ties the container's child
        // order to the level numbers. It happens after the container is built, so it relies on the
        // track not having used its definition yet.
        if (definition is not null) container.Transform.GetChild(level).Owner.GetComponent<LevelTrack>()!.Definition = definition;
    }

    /// <summary>A level written in the test: "pieces" is the JSON list of its pieces.</summary>
    public static LevelDefinition Level(string pieces, float par = 120) =>
        LevelFileReader.Parse("test.json", "{ \"name\": \"Test\", \"par\": " + par.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", \"accent\": \"#FFB238\", \"pieces\": " + pieces + " }");

    public LevelTrack Track => Levels.Current!.GetComponent<LevelTrack>()!;

    /// <summary>
    /// Throws with the name, so a renamed object fails here and not later as a null.
    /// </summary>
    public SceneObject Find(string name) => Engine.Objects.Find(name) ?? throw new InvalidOperationException($"no \"{name}\"");

    /// <summary>Puts the car at <paramref name="position"/> at rest and runs a few physics steps.</summary>
    public void Teleport(System.Numerics.Vector3 position, int frames = 3)
    {
        // Only position and velocity are set; the car keeps its heading.
        Car.Transform.Position = position;
        Body.Velocity = default;
        Engine.Frames(frames);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds or <paramref name="seconds"/> of game time pass.</summary>
    public bool RunUntil(Func<bool> done, float seconds)
    {
        // The count is cut to whole frames, so a time shorter than one frame steps nothing and
        // returns false. The condition is asked once after each step and never before the first,
        // so callers can count frames in it.
        int frames = (int)(seconds / HeadlessHost.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            Engine.Step(HeadlessHost.FrameTime);
            if (done()) return true;
        }
        return false;
    }

    /// <summary>
    /// Reads the captured log afresh on each access, so a later query also sees the lines written
    /// since.
    /// </summary>
    public IEnumerable<string> LogLines => Engine.Log.Captured.Select(l => l.Message);

    public void Dispose() => Engine.Dispose();
}
