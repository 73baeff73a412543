/*
 * Plays the stunt challenges headless: what each scene builds, which challenge files the reader
 * refuses, how a fall or a finish ends, and what the horn, the speed button, the arena mirror, the
 * menu entry and the frame counter do. Most tests get a running engine from Scene and press
 * buttons found through Active, so a button must be visible before it can be tapped. Those that
 * play a level tap Ok on the opening dialog first. Results that take time are reached by stepping
 * frames, and a test that follows a scene change looks its objects up again.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Content.Menu;
using Skyramp.Game.Content.Stunts;
using Skyramp.Game.Gameplay.Display;
using Skyramp.Game.Gameplay.Effects;
using Skyramp.Game.Gameplay.Levels;
using Skyramp.Game.Gameplay.Stunts;
using Skyramp.Services.Configuration;

namespace Skyramp.Game.Tests.Stunts;

/// <summary>The challenge scenes as shipped, built from their files and played headless.</summary>
public class StuntChallengeTests
{
    /// <summary>
    /// The stored callback runs before the scene loads, so scripts that read settings while
    /// starting up find its values. Two frames then pass, giving components their first updates
    /// before a test looks at them. The caller owns the engine and has to dispose it.
    /// </summary>
    private static EngineContext Scene(string name, Action<SettingsStore>? stored = null)
    {
        var e = TestEngines.Create();
        stored?.Invoke(e.Settings);
        GameScenes.Register(e);
        e.Scenes.LoadNow(name);
        e.Frames(2);
        return e;
    }

    /// <summary>
    /// Several screens may hold objects of the same name, so this takes the first one whose parents
    /// are active as well. It throws with the name when there is none, which tells a missing or
    /// hidden button apart from a tap that had no effect.
    /// </summary>
    private static SceneObject Active(EngineContext e, string name) =>
        e.Objects.All.FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy) ?? throw new InvalidOperationException($"no active \"{name}\"");

    private static bool RunUntil(EngineContext e, Func<bool> condition, double seconds) => new HeadlessHost(e).RunUntil(condition, seconds);

    /// <summary>
    /// Yields the arena and then the numbered levels from 1 up to and including StuntLevelCount, so
    /// raising that count brings the new level under test without a change here.
    /// </summary>
    public static TheoryData<string> Challenges()
    {
        var data = new TheoryData<string> { SceneTable.StuntArenaName };
        for (int n = 1; n <= SceneTable.StuntLevelCount; n++) data.Add(SceneTable.StuntLevelName(n));
        return data;
    }

    /// <summary>
    /// Looks at each scene as it stands after loading, before any tap: the objective dialog must
    /// still be open and time must run at full speed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Challenges))]
    public void Every_challenge_builds_its_stunt_finish_fail_zone_barriers_and_screens(string name)
    {
        using var e = Scene(name);
        Assert.Equal(name, e.Scenes.ActiveName);
        var car = e.Objects.FindWithTag("Player")!;
        Assert.NotNull(car.GetComponent<StuntFinalPosition>()?.completeText);
        Assert.NotNull(car.GetComponent<StuntFailScript>()?.failedimage);

        // Assert.Single fails on none as well as on two, so a scene has exactly one finish
        // trigger.
        var final = Assert.Single(e.Objects.FindAllWithTag("stuntfinalposition"));
        Assert.True(final.GetComponent<BoxCollider>()!.IsTrigger);
        var failZone = e.Objects.Find("stuntfailshow")!;
        Assert.Equal("stuntfail", failZone.Tag);
        // Top and bottom of the zone are taken as the object's height plus and minus half the box,
        // which counts on a collider centred on its object and not scaled.
        var box = failZone.GetComponent<BoxCollider>()!;
        Assert.True(box.IsTrigger && box.Enabled);
        // the zone lies wholly below the road, above the water
        Assert.True(failZone.Transform.Position.Y + box.Size.Y / 2f < final.Transform.Position.Y - 5f);
        Assert.True(failZone.Transform.Position.Y - box.Size.Y / 2f > 0f);
        Assert.NotEmpty(e.Objects.FindAllWithTag("water"));
        // nothing of the main flow's finish and fall rules is left to pay or respawn
        Assert.Null(e.Objects.FindComponent<LevelFailed>(includeInactive: true));
        Assert.Null(e.Objects.FindComponent<LevelCompleteDector>(includeInactive: true));

        var challenge = e.Objects.FindComponent<ObjectiveDialogScript>()!;
        Assert.True(challenge.ObjectiveDialog!.ActiveSelf);
        // The objective is read from the text on screen, so the wording in the dialog decides
        // which further rule applies below.
        string objective = challenge.ObjectiveDialog.Transform.Find("Window")!.Find("Objective")!.Owner.GetComponent<Text>()!.Content;
        Assert.Contains(objective, new[] { "REACH THE FINAL PLATFORM", "KNOCK THE BARRIERS", "LAND THE JUMP" });
        if (objective == "KNOCK THE BARRIERS") Assert.True(e.Objects.FindAllWithTag("barrier").Count >= 3);
        // Assert.All passes on an empty list, so a challenge without barriers gets through here;
        // where there are some, they must start out kinematic and not be moved by physics.
        Assert.All(e.Objects.FindAllWithTag("barrier"), b => Assert.True(b.GetComponent<Rigidbody>()!.IsKinematic));

        // The flag says whether the object must also carry an AudioSource; Meter only has to
        // exist.
        foreach (var (obj, source) in new[] { ("buttonclick", true), ("GamePlaySound", true), ("Meter", false) })
        {
            var o = e.Objects.Find(obj);
            Assert.NotNull(o);
            if (source) Assert.NotNull(o!.GetComponent<AudioSource>());
        }
        var menu = MenuCOntroller.instance!;
        // The count comes first because the null check after it would pass on an empty array.
        Assert.Equal(4, menu.panels.Length);
        Assert.All(menu.panels, p => Assert.NotNull(p));
        Assert.NotNull(e.Objects.FindComponent<LightsCOntroller>());
        // Comparing two booleans tests both directions: the arena must have the reflection
        // manager, and a numbered level must not.
        Assert.Equal(name == SceneTable.StuntArenaName, e.Objects.FindComponent<MyReflectionManager>() is not null);
        Assert.Equal(1f, e.Time.TimeScale);
    }

    /// <summary>
    /// Messages name the file, then the field, then the piece or row counted from 1, then the
    /// reason. Some rows also fix the order of the checks: the first has an empty track but only
    /// the missing objective is reported, and the third has no track but the unknown field is
    /// reported. A limit is shown by a value just past it, such as a count of 9 where 1 to 8 is
    /// allowed.
    /// </summary>
    [Theory]
    [InlineData("""{"light": "day", "track": {}}""", "stunt99.json: objective: missing; one of reach, barriers, jump")]
    [InlineData("""{"objective": "loop", "track": {}}""", "stunt99.json: objective: \"loop\" is not one of reach, barriers, jump")]
    [InlineData("""{"objective": "reach", "colour": 1}""", "stunt99.json: colour: unknown field; known fields are objective, light, floor, barrierRows, track")]
    [InlineData("""{"objective": "reach"}""", "stunt99.json: track: missing")]
    [InlineData("""{"objective": "reach", "track": {"name": "A", "par": 30, "accent": "#FFFFFF", "pieces": [{"type": "straight", "length": 1, "checkpoint": true}, {"type": "finish", "length": 20}]}}""",
        "stunt99.json: track: piece 1: length: 1 is outside 4 to 400")]
    [InlineData("""{"objective": "barriers", "track": {"name": "A", "par": 30, "accent": "#FFFFFF", "pieces": [{"type": "straight", "length": 40, "checkpoint": true}, {"type": "finish", "length": 20}]}}""",
        "stunt99.json: barrierRows: a barriers challenge needs at least one row")]
    [InlineData("""{"objective": "reach", "barrierRows": [{"piece": 3, "count": 2}], "track": {"name": "A", "par": 30, "accent": "#FFFFFF", "pieces": [{"type": "straight", "length": 40, "checkpoint": true}, {"type": "finish", "length": 20}]}}""",
        "stunt99.json: barrierRows: row 1: piece: 3 is past the track's 2 pieces")]
    [InlineData("""{"objective": "reach", "barrierRows": [{"piece": 1, "count": 9}], "track": {"name": "A", "par": 30, "accent": "#FFFFFF", "pieces": [{"type": "straight", "length": 40, "checkpoint": true}, {"type": "finish", "length": 20}]}}""",
        "stunt99.json: barrierRows: row 1: count: 9 is outside 1 to 8")]
    [InlineData("""{"objective": "jump", "track": {"name": "A", "par": 30, "accent": "#FFFFFF", "pieces": [{"type": "straight", "length": 40, "checkpoint": true}, {"type": "finish", "length": 20}]}}""",
        "stunt99.json: track: pieces: a jump challenge needs a gap to jump")]
    [InlineData("""{"objective": "reach", "floor": "mirror", "track": {"name": "A", "par": 30, "accent": "#FFFFFF", "pieces": [{"type": "straight", "length": 40, "checkpoint": true}, {"type": "ramp", "length": 20, "rise": 3}, {"type": "finish", "length": 20}]}}""",
        "stunt99.json: floor: a mirror floor needs a flat track (no ramps, kickers, gaps, loops or banked turns)")]
    [InlineData("""{"objective": "reach", "track": [1]}""", "stunt99.json: track: must be an object in the level format")]
    public void A_bad_challenge_file_is_refused_with_its_file_and_field(string json, string message)
    {
        // Parse gets the text directly, so no stunt99.json has to exist; the name only serves to
        // begin the message.
        var ex = Assert.Throws<ConfigurationException>(() => StuntFileReader.Parse("stunt99.json", json));
        Assert.Equal(message, ex.Message);
    }

    /// <summary>Puts the car beside the road so it drops into whatever lies below.</summary>
    private static void DropOffTheSide(SceneObject car)
    {
        // The shift of 40 units along X takes the car clear of the road. The body is kinematic
        // only while it is moved, so physics does not act on it meanwhile, and it must be made
        // dynamic again or it would hang there instead of falling.
        var body = car.GetComponent<Rigidbody>()!;
        var p = car.Transform.Position + new Vector3(40f, 0f, 0f);
        body.IsKinematic = true;
        car.Transform.Position = p;
        body.IsKinematic = false;
    }

    /// <summary>
    /// Covers the failure path from the fall to the retry: the flag, the slow motion and the image
    /// come at once, the screen only after a delay.
    /// </summary>
    [Fact]
    public void A_fall_into_the_stunt_fail_zone_slows_time_flashes_the_image_then_opens_the_failure_screen()
    {
        using var e = Scene("Level1");
        var car = e.Objects.FindWithTag("Player")!;
        var fail = car.GetComponent<StuntFailScript>()!;
        var gameplay = GameplayScript.instance!;
        e.Tap(Active(e, "Ok"));
        DropOffTheSide(car);
        Assert.True(RunUntil(e, () => fail.isgamefail, 5), "the car falls into the stunt-fail zone");
        Assert.Equal(0.5f, e.Time.TimeScale);
        Assert.True(fail.failedimage!.Enabled);
        Assert.False(gameplay.FailScreen!.ActiveSelf);
        // 1.9 s at half speed are 0.95 s of game time, just short of the delay; the 0.2 s that
        // follow bring it to 1.05 s, just past it. A change of either the delay or the time scale
        // breaks one of the two checks.
        e.Seconds(1.9f);                                  // 1 s of game time at half speed
        Assert.False(gameplay.FailScreen.ActiveSelf);
        e.Seconds(0.2f);
        Assert.False(fail.failedimage.Enabled);
        Assert.True(gameplay.FailScreen.ActiveSelf);
        Assert.False(gameplay.CompleteScreen!.ActiveSelf);

        e.Tap(Active(e, "TryAgain"));
        Assert.Equal("Level1", e.Scenes.ActiveName);
        Assert.Equal(1f, e.Time.TimeScale);
        // The retry loads the scene anew, so the player is looked up again; the car and fail
        // variables still point at the objects of the first run.
        Assert.False(e.Objects.FindWithTag("Player")!.GetComponent<StuntFailScript>()!.isgamefail);
    }

    /// <summary>
    /// Finishing must win over a later fall: the car reaches the platform first, is then dropped
    /// into the water, and the completion screen is the one that opens.
    /// </summary>
    [Fact]
    public void After_the_final_platform_a_fall_into_the_water_opens_no_failure_screen()
    {
        using var e = Scene("Level1");
        var car = e.Objects.FindWithTag("Player")!;
        var gameplay = GameplayScript.instance!;
        e.Tap(Active(e, "Ok"));
        var final = e.Objects.FindWithTag("stuntfinalposition")!;
        var body = car.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        // Starts the car 6 units short of the platform's centre and slightly above it. At 8 units
        // per second it covers that in about 0.75 s, well inside the 3 s limit. The velocity is
        // set once the body is dynamic again.
        car.Transform.Position = final.Transform.Position + new Vector3(0, 1.2f, -6f);
        body.IsKinematic = false;
        body.Velocity = new Vector3(0, 0, 8f);
        Assert.True(RunUntil(e, () => StuntFinalPosition.isOver, 3));
        Assert.True(e.Objects.Find("CompleteText")!.ActiveSelf);
        // Finishing switches off the zone's collider, so the next fall passes through it and ends
        // in the water.
        Assert.False(e.Objects.Find("stuntfailshow")!.GetComponent<BoxCollider>()!.Enabled);

        DropOffTheSide(car);
        var fail = car.GetComponent<StuntFailScript>()!;
        // The water sets the same isgamefail flag as the zone, so the flag alone does not tell
        // which was hit; the log line and the unchanged time scale below do.
        Assert.True(RunUntil(e, () => fail.isgamefail, 8), "the car reaches the water");
        Assert.Contains("waterTriggered", e.Log.Captured.Select(l => l.Message));
        Assert.Equal(1f, e.Time.TimeScale);                // the stunt-fail zone was off: no slow motion
        // Time runs at full speed here, so 1.5 s is longer than the 1 s after which a fall into
        // the zone opens the failure screen.
        e.Seconds(1.5f);
        Assert.True(gameplay.CompleteScreen!.ActiveSelf);
        Assert.False(gameplay.FailScreen!.ActiveSelf);
    }

    [Fact]
    public void The_horn_button_beeps_and_holding_H_blows_the_long_horn()
    {
        using var e = Scene("Level2");
        e.Tap(Active(e, "Ok"));
        var sources = new List<AudioSource>();
        // Both horn sounds sit on one object and are told apart by component order: index 0 is the
        // short beep, index 1 the long horn. Swapping them on the car would break the checks
        // below.
        var hornObject = e.Objects.FindWithTag("Player")!.Transform.Find("CarHorn")!.Owner;
        hornObject.GetComponents(sources);
        Assert.Equal(2, sources.Count);

        e.Tap(Active(e, "Horn"));
        Assert.True(sources[0].IsPlaying);
        Assert.False(sources[1].IsPlaying);
        // Gives the beep from the tap time to end, so that the one checked after pressing H is a
        // new one.
        e.Seconds(1f);

        e.Input.SetKey(Key.H, true);
        e.Frames(2);
        Assert.True(sources[0].IsPlaying);
        // The long horn must still be silent after two frames and 0.3 s of holding, and must sound
        // 0.25 s later, so the hold time that starts it lies between roughly 0.3 and 0.6 s.
        e.Seconds(0.3f);
        Assert.False(sources[1].IsPlaying);
        e.Seconds(0.25f);
        Assert.True(sources[1].IsPlaying);
        e.Input.SetKey(Key.H, false);
    }

    [Fact]
    public void Barrier_lamps_blink_and_the_speed_up_button_spins_the_tyre_and_the_sea()
    {
        using var e = Scene("Level2");
        e.Tap(Active(e, "Ok"));
        // The name alone is not enough, so the first Lamp that also has a blink component is
        // taken.
        var lamp = e.Objects.All.First(o => o.Name == "Lamp" && o.GetComponent<blink>() is not null).GetComponent<blink>()!;
        var paint = lamp.Owner.GetComponent<MeshRenderer>()!.Material!;
        e.Frames(1);
        var seen = new HashSet<Color>();
        // The material is fetched once before the loop, so blink has to change that same instance
        // to be seen. A set of exactly two colours over 30 frames rules out a lamp that stays
        // still as well as one that fades through shades between.
        for (int i = 0; i < 30; i++) { e.Frames(1); seen.Add(paint.Emission); }
        Assert.Equal(2, seen.Count);                        // red and white phases reach the lamp

        var tyre = RotateTyre.instance!;
        var sea = MoveTexture.instance!;
        float spin = tyre.sliderX, scroll = sea.scrollX;
        // Three taps must add 1500 to the spin and take 3 from the scroll, which is 500 and 1 for
        // each tap.
        for (int i = 0; i < 3; i++) e.Tap(Active(e, "SpeedUp"));
        Assert.Equal(spin + 1500f, tyre.sliderX);
        Assert.Equal(scroll - 3f, sea.scrollX, 4);
        var before = tyre.Transform.LocalRotation;
        // No tap happens in this frame, so the tyre has to turn by its own update.
        e.Frames(1);
        Assert.NotEqual(before, tyre.Transform.LocalRotation);
    }

    [Fact]
    public void The_arena_floor_receives_the_mirror_image_of_a_hidden_camera_below_it()
    {
        using var e = Scene(SceneTable.StuntArenaName);
        var mirror = e.Objects.FindComponent<MyReflectionManager>()!;
        Assert.Equal(Camera.Main(e)!.Owner, mirror.Owner);
        // The reflection camera stays disabled, so it draws when RenderReflection asks for it and
        // not as a camera of its own in the frame.
        Assert.False(mirror.ReflectionCamera!.Enabled);
        Assert.Equal(e.Platform.ScreenWidth, mirror.RenderTarget!.Width);
        var road = e.Objects.All.First(o => o.Name.StartsWith("Road ", StringComparison.Ordinal)).GetComponent<MeshRenderer>()!;
        // The road must share the very instance of the floor material, since the mirror image is
        // set on that one and a copy would not show it.
        Assert.Same(mirror.floorMaterial, road.Material);
        // The 2.5f is a tolerance in units, as the argument is a float; the whole numbers 3 and 4
        // in the checks below are decimal places.
        Assert.Equal(mirror.reflectionPlane!.Transform.Position.Y, e.Objects.FindWithTag("Player")!.Transform.Position.Y, 2.5f);

        // Called directly so that the texture and the camera position match the main camera as it
        // stands now, with no frame in between to move it.
        mirror.RenderReflection();
        Assert.Same(mirror.RenderTarget, mirror.floorMaterial!.GetTexture(Material.ReflectionTexture));
        var main = Camera.Main(e)!.Transform.Position;
        var below = mirror.ReflectionCamera.Transform.Position;
        float plane = mirror.reflectionPlane.Transform.Position.Y;
        // The hidden camera must be as far below the plane as the main one is above it: with the
        // plane at 1 and the main camera at 6, it belongs at -4.
        Assert.Equal(main.Y - plane, plane - below.Y, 3);
        e.Frames(1);
        Assert.Equal(0.42f, e.RenderSettings.GetGlobalFloat(Material.ReflectionFactor), 4);
    }

    /// <summary>
    /// With nothing stored, Level1 opens; 7 opens Level7; 31 falls back to Level1 and the stored
    /// number returns to 1. The null row reads the setting with a default of 1, so it passes
    /// whether the menu writes 1 or leaves the key out.
    /// </summary>
    [Theory]
    [InlineData(null, "Level1", 1)]
    [InlineData(7, "Level7", 7)]
    [InlineData(31, "Level1", 1)]
    public void The_main_menu_opens_the_stored_challenge_and_leaves_the_main_flow_alone(int? stored, string scene, int after)
    {
        var e = TestEngines.Create();
        using var _ = e;
        if (stored is { } s) e.Settings.SetInt("CurrentLevel", s);
        // The main flow keeps its progress under other keys. The values 4 and 5 differ from every
        // expected CurrentLevel, so a write to the wrong key would show.
        e.Settings.SetInt("level", 4);
        e.Settings.SetInt("Unlockedlevel", 5);
        GameScenes.Register(e);
        e.Scenes.LoadNow(SceneTable.MainMenu);
        e.Frames(2);
        e.Tap(Active(e, StuntChallengeEntry.ButtonName));
        e.Frames(1);
        Assert.Equal(scene, e.Scenes.ActiveName);
        Assert.Equal(after, e.Settings.GetInt("CurrentLevel", 1));
        Assert.Equal(4, e.Settings.GetInt("level"));
        Assert.Equal(5, e.Settings.GetInt("Unlockedlevel"));
    }

    /// <summary>
    /// The switch and the F3 key act on one state, so the test changes it by turns: on by the
    /// switch, off by the key, on by the switch.
    /// </summary>
    [Fact]
    public void The_settings_switch_shows_the_frame_counter_and_follows_F3()
    {
        var e = TestEngines.Create();
        using var _ = e;
        GameScenes.Register(e);
        // The counter is built before the menu loads and the same badge is checked to the end, so
        // it has to outlive the scene change.
        var counter = Skyramp.Game.Content.Display.FrameCounterBuilder.Build(e);
        var badge = counter.fpsDisplay!.Owner.Transform.Parent!.Owner;
        e.Scenes.LoadNow(SceneTable.MainMenu);
        e.Frames(2);
        Assert.False(badge.ActiveSelf);
        e.Tap(Active(e, "Settings"));
        // Gives the settings screen time to open before the toggle is searched for, as Active
        // finds only visible objects.
        e.Frames(30);
        var toggle = Active(e, FrameCounterToggle.ToggleName).GetComponent<Toggle>()!;
        Assert.False(toggle.IsOn);
        e.Tap(toggle.Owner);
        Assert.True(toggle.IsOn);
        Assert.Equal(1, e.Settings.GetInt("FrameCounter"));
        Assert.True(badge.ActiveSelf);

        e.Tap(Active(e, "SettingsClose"));
        e.Frames(30);
        // A frame runs after the press and another after the release; without the first, the key
        // would be up again before any update could see it down.
        e.Input.SetKey(Key.F3, true); e.Frames(1); e.Input.SetKey(Key.F3, false); e.Frames(1);
        Assert.False(badge.ActiveSelf);
        e.Tap(Active(e, "Settings"));
        e.Frames(30);
        Assert.False(toggle.IsOn);                          // the screen shows what F3 chose
        e.Tap(toggle.Owner);
        Assert.True(badge.ActiveSelf);
    }
}
