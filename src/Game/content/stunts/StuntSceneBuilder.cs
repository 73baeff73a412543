/*
 * Turns a challenge into a playable scene. Register stores one builder for the arena and one for
 * each numbered challenge; a builder fetches its challenge from StuntLibrary and calls BuildScene.
 * BuildScene works in order of need: the track comes from a single TrackLine, the car stands at
 * that line's start pose, the camera follows the car, and the HUD and flow scripts are tied to
 * these at the end. Scripts and screens refer to each other, so the scripts are created first,
 * StuntScreens.Build hooks its buttons to them, and the finished screens are then assigned back to
 * the script fields.
 */
using System.Globalization;
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Game.Boot;
using Skyramp.Game.Content.Cars;
using Skyramp.Game.Content.Effects;
using Skyramp.Game.Content.Gameplay;
using Skyramp.Game.Content.Gameplay.Cameras;
using Skyramp.Game.Content.Levels;
using Skyramp.Game.Content.UI;
using Skyramp.Game.Gameplay;
using Skyramp.Game.Gameplay.Display;
using Skyramp.Game.Gameplay.Effects;
using Skyramp.Game.Gameplay.Levels;
using Skyramp.Game.Gameplay.Stunts;
using static Skyramp.Game.Content.UI.UiFactory;

namespace Skyramp.Game.Content.Stunts;

/// <summary>Builds a stunt challenge scene ("Level1".."Level30", and the stunt arena at index 3) from its
/// challenge file: the track above the sea with the stunt finish and fail zone, the chosen car with the
/// stunt finish and failure on it, the cameras, the in-game controls, and the flow's screens.</summary>
public static class StuntSceneBuilder
{
    public const string ControllerName = "StuntController", TrackName = "Challenge";
    public const string ClickName = "buttonclick", MusicName = "GamePlaySound", MeterName = "Meter";
    public const string HornName = "Horn", SpeedUpName = "SpeedUp", ReflectionPlaneName = "ReflectionPlane";

    /// <summary>
    /// Gives the caller direct references to what was built, so it need not search the scene by
    /// name. Reflection is null unless the challenge asks for the mirror floor.
    /// </summary>
    public sealed record Result(StuntChallenge Challenge, SceneObject Car, SceneObject Track, SceneObject Camera, GameplayHud.Result Hud,
        StuntScreens.Result Screens, StuntScreens.Scripts Scripts, GameplayScript Gameplay, ChallengeControls Controls,
        MyReflectionManager? Reflection);

    /// <summary>Registers the arena and the thirty challenges in the build list.</summary>
    public static void Register(EngineContext engine)
    {
        // The challenge is fetched inside the lambda, so its file is read when the builder runs
        // and not while the list is filled.
        engine.Scenes.Register(SceneTable.StuntArena, SceneTable.StuntArenaName, e => BuildScene(e, StuntLibrary.Arena, "STUNT ARENA"));
        for (int n = 1; n <= SceneTable.StuntLevelCount; n++)
        {
            // A C# for loop has one n that all its lambdas share. Captured directly, n would read
            // StuntLevelCount + 1 once the loop is over, and StuntLibrary.Get would throw; the
            // copy keeps each builder's own number.
            int number = n;
            engine.Scenes.Register(SceneTable.StuntLevelIndex(n), SceneTable.StuntLevelName(n),
                e => BuildScene(e, StuntLibrary.Get(number), "CHALLENGE " + number.ToString(CultureInfo.InvariantCulture)));
        }
    }

    /// <summary>
    /// The challenge comes from StuntLibrary's cache, so the same instance returns when a scene is
    /// built again. Treat it as read-only here: a change to it would carry over into the next
    /// build.
    /// </summary>
    public static Result BuildScene(EngineContext engine, StuntChallenge challenge, string title)
    {
        var def = challenge.Track;
        ChallengeLook.Apply(engine, challenge.Dusk);
        // the frame counter comes with the start scene; a run started straight in a challenge gets it here
        if (engine.Objects.Find(Display.FrameCounterBuilder.ObjectName, includeInactive: true) is null) Display.FrameCounterBuilder.Build(engine);

        // the track, with the stunt rules in place of the main flow's finish and fall zones
        var track = engine.CreateObject(TrackName);
        // The finish pad, fail zone, barriers, tyre and start pose are all placed from this same
        // line, which keeps them on the road that TrackBuilder lays.
        var line = TrackLine.Build(def, LevelLibrary.Origin(def));
        TrackBuilder.Build(track, def, line);
        // Must follow TrackBuilder.Build, because it searches the track's children for the finish
        // and fall components to remove.
        StuntProps.StripMainFlowRules(track);
        // Piece indexes count from 0 here, while a barrier row's Piece counts from 1. With 12
        // pieces the finish is index 11, the same piece that a row calls 12.
        int finishPiece = def.Pieces.Count - 1;
        StuntProps.FinalPlatform(track.Transform, line, finishPiece, def.Accent);
        StuntProps.StuntFailZone(track.Transform, line);
        for (int r = 0; r < challenge.BarrierRows.Count; r++) StuntProps.BarrierRow(track.Transform, line, challenge.BarrierRows[r], r + 1);
        // The tyre stands 34 along the line, or at 30% of its length on a short track: a line of
        // 100 puts it at 30, and from about 114 upwards the 34 applies.
        StuntProps.DisplayTyre(track.Transform, line, MathF.Min(34f, line.Length * 0.3f));
        StuntProps.ScrollingSea(track);

        // the chosen car, with the stunt finish and failure
        int carIndex = engine.Settings.GetInt(SettingsKeys.currentCar);
        // The cast to uint checks both ends at once: a stored -1 becomes 4294967295, which is past
        // Count, so it falls back to car 0 just as a too large index does. The setting itself is
        // left as it was.
        if ((uint)carIndex >= (uint)CarCatalog.Count) carIndex = 0;
        var car = GameplayCarFactory.Build(engine, carIndex);
        var (startPosition, startRotation) = LevelContainerBuilder.StartPose(line);
        car.Transform.SetPositionAndRotation(startPosition, startRotation);
        var horn = CarHorn.Build(car);

        var camera = GameplayCameraRig.Build(engine, TrackBuilder.SeaHeight);
        GameplayCameraRig.Follow(camera, car.Transform);
        void ChangeCamera() => GameplayCameraRig.ChangeCamera(camera);
        MyReflectionManager? reflection = null;
        if (challenge.Mirror)
        {
            // The same material instance goes to the road pieces and to the reflection manager, so
            // what the manager sets on it shows on the road. Two separate copies would break that
            // link.
            var floor = StuntProps.PolishedFloor();
            StuntProps.PolishRoads(track, floor);
            var plane = engine.CreateObject(ReflectionPlaneName);
            plane.Transform.Position = LevelLibrary.Origin(def);
            reflection = camera.Add(new MyReflectionManager { reflectionPlane = plane, floorMaterial = floor, reflectionFactor = 0.42f });
        }

        // the objects the flow finds by name
        engine.CreateObject(ClickName).AddComponent(new AudioSource { Clip = StuntSounds.ButtonClick, Volume = 0.8f });
        engine.CreateObject(MusicName).AddComponent(new AudioSource { Clip = GameplaySoundClips.Music, Volume = 0.4f, Loop = true });
        var nitroSound = engine.CreateObject("NitroSound").Add(new AudioSource { Clip = GameplaySoundClips.Nitro, Volume = 0.6f, Loop = true });

        // the in-game controls: the gameplay scene's HUD, with a horn and a speed-up for the tyre
        var hud = GameplayHud.Build(engine, 0);
        // The pause dialog's two options choose between buttons and wheel here, through UseWheel,
        // so the HUD's own switch is turned off.
        hud.UiButtons.GetComponent<ControlTypeSwitch>()!.Enabled = false;
        hud.Respawn.Owner.SetActive(false);
        if (hud.UiButtons.Transform.Find("LevelBadge")?.Find("Label")?.Owner.GetComponent<Engine.UI.Text>() is { } badge) badge.Content = title;
        var ui = hud.UiButtons.Transform;
        var hornButton = Button(ui, HornName, "HORN", BottomRight, new Vector2(-440, 360), new Vector2(190, 120), ButtonStyle.Secondary, 36f);
        var hornHold = hornButton.Owner.Add(new HoldButton());
        var speedUp = Button(ui, SpeedUpName, "SPIN UP", TopRight, new Vector2(-340, -110), new Vector2(240, 120), ButtonStyle.Secondary, 36f);
        var increaser = speedUp.Owner.Add(new SpeedIncreaser());
        speedUp.Clicked += increaser.AddMoreSpeed;
        var meter = Panel(ui, MeterName, Bottom, new Vector2(0, 330), new Vector2(640, 90), 45f);
        meter.GetComponent<Engine.UI.Image>()!.RaycastTarget = false;
        Label(meter.Transform, "Caption", "HOLD GAS (OR W) TO DRIVE", Center, Vector2.Zero, new Vector2(600, 70), 36f).RaycastTarget = false;
        // the nitro button's flame blinks red and white while the button shows
        var flame = hud.Nitro.Transform.Find("Icon")!.Owner;
        // StartBlinking looks for a blink on its own object when it starts and does nothing if
        // there is none, so the two belong together.
        flame.AddComponent<blink>();
        flame.AddComponent<StartBlinking>();

        var controller = engine.CreateObject(ControllerName);
        var gameplay = controller.Add(new GameplayScript { nitrobutton = hud.Nitro, nitrobuttonsound = nitroSound });
        // Created before the screens, because StuntScreens.Build subscribes these very instances
        // to its buttons. Their dialog and panel fields stay unset until the assignments below.
        var scripts = new StuntScreens.Scripts(
            controller.Add(new PauseMenuScript()), controller.Add(new GameCompleteScript()), controller.Add(new GameFailScript()),
            controller.Add(new ObjectiveDialogScript()), controller.Add(new MenuCOntroller()));
        var screens = StuntScreens.Build(engine, title, challenge, scripts);
        scripts.Pause.PauseDialog = screens.PauseDialog;
        scripts.Pause.buttonsTick = screens.ButtonsTick;
        scripts.Pause.steeringTick = screens.SteeringTick;
        scripts.Pause.LeftButton = hud.SteerButtons;
        scripts.Pause.RightButton = hud.SteerButtons;
        scripts.Pause.Steering = hud.WheelGroup;
        scripts.Objective.ObjectiveDialog = screens.ObjectiveDialog;
        scripts.Menu.panels = [screens.FailScreen, screens.CompleteScreen, screens.PauseDialog, screens.Loading];
        scripts.Menu.noInternet = screens.NoInternet;
        scripts.Menu.steering = hud.WheelGroup;
        scripts.Menu.leftRightBtns = hud.SteerButtons;
        gameplay.CompleteScreen = screens.CompleteScreen;
        gameplay.FailScreen = screens.FailScreen;
        controller.AddComponent<LightsCOntroller>();

        // The final platform and the fail zone are only tagged triggers; the components that carry
        // the stunt finish and failure sit on the car, so a car without them would pass through
        // with no result.
        car.Add(new StuntFinalPosition { completeText = screens.CompleteText });
        car.Add(new StuntFailScript { failedimage = screens.FailedImage });
        var nitro = car.GetComponent<VehicleNitro>()!;
        nitro.NitroButton = hud.Nitro;
        var controls = controller.Add(new ChallengeControls
        {
            Car = car, DriveControls = hud.DriveControls, SteerButtons = hud.SteerButtons, Wheel = hud.WheelGroup, SteeringWheel = hud.Wheel,
            Pause = scripts.Pause, PauseButton = hud.Pause.Owner, NitroButton = hud.Nitro, CameraChange = ChangeCamera,
        });
        // StuntScreens.Build has already subscribed the pause script to this button, and handlers
        // run in the order they were added, so the script handles the click before UseWheel does.
        screens.ButtonsOption.Clicked += () => controls.UseWheel(false);
        screens.SteeringOption.Clicked += () => controls.UseWheel(true);

        hud.Pause.Clicked += scripts.Pause.PauseButtonClicked;
        hud.CameraChange.Clicked += ChangeCamera;
        hud.NitroHold.Pressed += gameplay.NitroButtonClickedDown;
        hud.NitroHold.Released += gameplay.NitroButtonClickedUp;
        hornHold.Pressed += horn.HornDown;
        hornHold.Released += horn.HornUp;
        return new Result(challenge, car, track, camera, hud, screens, scripts, gameplay, controls, reflection);
    }
}
