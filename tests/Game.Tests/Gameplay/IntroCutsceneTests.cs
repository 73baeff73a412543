/*
 * Follows the intro cutscene from the choice of one of three timelines to the moment the car, main
 * camera and canvas are handed over. The choice is made from the platform's random seed when the
 * scene's objects come on, so length and models can be read before any frame runs; the timeline
 * itself starts with the first step. Two tests use a bare engine and one the whole gameplay scene,
 * while the others use a CutsceneFixture given the timeline, the stored car and sometimes a level.
 * They then step frames at sixty a second and compare TimelineScript's state with the scene.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.Timeline;
using Skyramp.Game.Boot;
using Skyramp.Game.Content.Cars;
using Skyramp.Game.Content.Gameplay.Cameras;
using Skyramp.Game.Content.Gameplay.Cutscene;
using Skyramp.Game.Gameplay;
using Skyramp.Game.Gameplay.Cutscene;

namespace Skyramp.Game.Tests.Gameplay;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters here
/// because the class also measures allocations.
/// </summary>
[Collection(AllocationChecks.Name)]
public class IntroCutsceneTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Times are measured from the first step, and the 0.02 s tolerance is little more than one
    /// frame of 1/60 s. The loop runs 14 s, so even the longest timeline, 11.3 s, leaves over two
    /// seconds in which a car hidden again would be noticed. Car 11 is the last garage index.
    /// </summary>
    [Theory]
    [InlineData(TimelineScript.Airplane, 3, 11f)]
    [InlineData(TimelineScript.Helicopter, 4, 11.3f)]
    [InlineData(TimelineScript.OwnCar, 0, 9.3f)]
    [InlineData(TimelineScript.Airplane, 11, 11f)]
    public void Each_timeline_shows_its_model_hides_the_car_and_hands_over_on_time(int timeline, int car, float length)
    {
        using var f = new CutsceneFixture(timeline, car);
        var s = f.Script;

        // chosen when the scene's objects come on
        Assert.Equal(length, s.timeToEnd);
        Assert.Equal(length, f.Engine.Settings.GetFloat(SettingsKeys.TotalTimeToEnd));
        for (int i = 0; i < CarCatalog.Count; i++)
        {
            Assert.Equal(timeline == TimelineScript.Airplane && i == car, s.carsAirplane[i]!.ActiveSelf);
            Assert.Equal(timeline == TimelineScript.Helicopter && i == car, s.carsHelicopter[i]!.ActiveSelf);
        }
        // For the two aircraft timelines the main camera is on before the first step; for the
        // own-car timeline it is off until the hand-over.
        Assert.Equal(timeline != TimelineScript.OwnCar, f.MainCamera.ActiveSelf);

        // then it plays, and watch when things change
        double started = -1, carHidden = -1, handedOver = -1;
        bool carEverHiddenAfter = false;
        for (int frame = 0; frame < 60 * 14; frame++)
        {
            f.Engine.Step(Frame);
            double now = f.Engine.Time.TimeSinceStart;
            // On the first step the canvas goes off and exactly one timeline comes on, while the
            // real car is still shown; it is hidden HideCarAfter seconds later.
            if (started < 0)
            {
                started = now;
                Assert.False(f.Canvas.ActiveSelf);
                Assert.True(s.timeLines[timeline]!.ActiveSelf);
                Assert.True(f.CurrentCar.ActiveSelf);
                Assert.Same(s, TimelineScript.instance);
                for (int k = 0; k < 3; k++) Assert.Equal(k == timeline, s.timeLines[k]!.ActiveSelf);
            }
            if (carHidden < 0 && !f.CurrentCar.ActiveSelf) carHidden = now - started;
            if (handedOver < 0 && f.Canvas.ActiveSelf) handedOver = now - started;
            if (handedOver >= 0 && !f.CurrentCar.ActiveSelf) carEverHiddenAfter = true;
        }

        Assert.Equal(length, handedOver, 0.02);
        if (timeline == TimelineScript.OwnCar) Assert.Equal(-1, carHidden);
        else Assert.Equal(TimelineScript.HideCarAfter, carHidden, 0.02);
        Assert.False(carEverHiddenAfter);
        Assert.False(s.timeLines[timeline]!.ActiveSelf);
        Assert.True(f.MainCamera.ActiveSelf);
        Assert.True(f.CurrentCar.ActiveSelf);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
    }

    /// <summary>
    /// Fifteen seconds is past the longest timeline, yet the canvas stays hidden and the timeline
    /// stays on, because the hand-over needs a level from 0 to 30.
    /// </summary>
    [Theory]
    [InlineData(31)]
    [InlineData(-1)]
    public void A_level_outside_the_board_gets_no_hand_over(int level)
    {
        using var f = new CutsceneFixture(TimelineScript.Helicopter, 2, level);
        f.Engine.Frames(60 * 15);
        Assert.False(f.Canvas.ActiveSelf);
        Assert.True(f.Script.timeLines[TimelineScript.Helicopter]!.ActiveSelf);
    }

    /// <summary>
    /// Both ends of the range count as inside. 9.5 s is just past the own-car timeline's 9.3 s.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    public void The_first_and_last_levels_hand_over(int level)
    {
        using var f = new CutsceneFixture(TimelineScript.OwnCar, 5, level);
        f.Engine.Frames((int)(60 * 9.5f));
        Assert.True(f.Canvas.ActiveSelf);
    }

    /// <summary>The choice alone, on a bare object, for many seeds.</summary>
    [Fact]
    public void The_three_timelines_come_up_about_equally_often()
    {
        // Seeds 0 to 899 are fixed, so the counts are the same on every run. Each seed gets a new
        // engine, so no state carries over from the previous choice.
        var counts = new int[3];
        const int runs = 900;
        for (int seed = 0; seed < runs; seed++)
        {
            using var e = TestEngines.Create();
            e.Platform.Reseed(seed);
            var o = e.CreateObject("TimelineScript");
            var script = o.AddComponent<TimelineScript>();
            // No frame is stepped first: adding the script to an active object makes the choice
            // and stores its length at once.
            counts[script.whichTimeline]++;
            Assert.Equal(TimelineScript.LengthOf(script.whichTimeline), e.Settings.GetFloat(SettingsKeys.TotalTimeToEnd));
        }
        // An even split is 300 each, so 240 to 360 is accepted. That is about four standard
        // deviations (roughly 14) either way, wide enough for chance but not for a timeline that
        // is clearly favoured.
        Assert.All(counts, c => Assert.InRange(c, runs / 3 - 60, runs / 3 + 60));
    }

    [Fact]
    public void Airplane_script_shows_the_chosen_model_and_does_nothing_without_a_cutscene()
    {
        using var e = TestEngines.Create();
        e.Settings.SetInt(SettingsKeys.currentCar, 2);
        var lone = e.CreateObject("lone").AddComponent<AirplanTimelineript>();
        lone.CarActivate(); // no cutscene yet: nothing to show, nothing thrown

        var models = new SceneObject?[] { e.CreateObject("m0", active: false), e.CreateObject("m1", active: false), e.CreateObject("m2", active: false) };
        // The holder is inactive so that the script does not make its own random choice; the test
        // therefore sets the shared instance by hand, which is where CarActivate finds the models.
        var o = e.CreateObject("TimelineScript", active: false);
        o.AddComponent(new TimelineScript { carsAirplane = models });
        TimelineScript.instance = o.GetComponent<TimelineScript>();
        lone.CarActivate();
        Assert.True(models[2]!.ActiveSelf);
        Assert.False(models[0]!.ActiveSelf || models[1]!.ActiveSelf);
    }

    /// <summary>
    /// 12 is one past the last car and -3 is below the first. The cutscene and the controller must
    /// both fall back to car 0, or one car would fly in and another be driven.
    /// </summary>
    [Theory]
    [InlineData(12)]
    [InlineData(-3)]
    public void A_stored_car_outside_the_garage_flies_in_as_the_free_car_that_is_then_driven(int stored)
    {
        using var f = new CutsceneFixture(TimelineScript.Airplane, stored);
        Assert.True(f.Script.carsAirplane[0]!.ActiveSelf);
        Assert.All(f.Script.carsAirplane.Skip(1), m => Assert.False(m!.ActiveSelf));
        Assert.Same(f.Cars[0], GameplayManager.Instance!.CurrentCar); // the controller falls back to the free car
        f.Engine.Frames((int)(60 * 11.2f));
        Assert.True(f.Canvas.ActiveSelf);
        Assert.True(f.Cars[0].ActiveSelf);
    }

    /// <summary>
    /// Stops 0.05 s, three frames, before the end, while the timeline is still on and its last
    /// poses can be read. The distance tolerances cover the little movement that is left.
    /// </summary>
    [Theory]
    [InlineData(TimelineScript.Airplane, 6)]
    [InlineData(TimelineScript.Helicopter, 9)]
    [InlineData(TimelineScript.OwnCar, 1)]
    public void Timelines_are_laid_out_round_the_start_and_end_on_the_follow_view(int timeline, int car)
    {
        using var f = new CutsceneFixture(timeline, car);
        var line = f.Script.timeLines[timeline]!;
        var camera = line.Transform.Find(CutsceneTimelines.CameraName)!.Owner.GetComponent<Camera>()!;
        Assert.True(camera.Depth > 0f, "draws over the main camera");
        f.Engine.Frames((int)(60 * (f.Script.timeToEnd - 0.05f)));
        Assert.True(line.ActiveSelf);

        // the cutscene's last view is where the follow camera will put the main camera
        var rot = CutsceneFixture.StartRotation;
        // The offset is in the car's own frame, FollowHeight up and FollowDistance behind, and is
        // then turned by the start rotation. A change to the follow camera's constants thus moves
        // the expected end of the cutscene as well.
        var follow = CutsceneFixture.Start + Vector3.Transform(new Vector3(0, GameplayCameraRig.FollowHeight, -GameplayCameraRig.FollowDistance), rot);
        Assert.True(Vector3.Distance(follow, camera.Transform.Position) < 0.15f, $"camera ends at {camera.Transform.Position}, follow view {follow}");
        var aim = CutsceneFixture.Start + MathX.Up * GameplayCameraRig.FollowLookHeight;
        // A dot product above 0.999 means the view is within about 2.6 degrees of the aim point.
        Assert.True(Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(aim - camera.Transform.Position)) > 0.999f);
        Assert.Equal(60f, camera.FieldOfView, 0.5);

        // the car's model comes down right where the real car stands, facing the same way
        if (timeline == TimelineScript.OwnCar) return;
        var models = timeline == TimelineScript.Airplane ? f.Script.carsAirplane : f.Script.carsHelicopter;
        var model = models[car]!;
        Assert.True(model.ActiveInHierarchy);
        // The landing is judged by the model's parent, the cargo object that carries it, not by
        // the model's own offset within it.
        var cargo = model.Transform.Parent!;
        Assert.True(Vector3.Distance(CutsceneFixture.Start, cargo.Position) < 0.05f, $"lands at {cargo.Position}");
        Assert.True(Euler.Angle(cargo.Rotation, rot) < 1f);
    }

    /// <summary>
    /// The main camera is silenced by disabling its Camera component while its object stays active.
    /// Camera.Main must therefore return the cutscene's camera during the shot and the main one
    /// again afterwards.
    /// </summary>
    [Theory]
    [InlineData(TimelineScript.Airplane)]
    [InlineData(TimelineScript.OwnCar)]
    public void While_a_cutscene_camera_shows_the_main_camera_does_not_draw(int timeline)
    {
        using var f = new CutsceneFixture(timeline, 3);
        f.MainCamera.SetActive(true); // as a scene that starts with its main camera on
        f.Engine.Frames(30);
        var mainCamera = f.MainCamera.GetComponent<Camera>()!;
        var shot = Camera.Main(f.Engine)!;
        Assert.Equal(CutsceneTimelines.CameraName, shot.Owner.Name);
        Assert.False(mainCamera.Enabled);
        Assert.True(f.MainCamera.ActiveSelf);

        // These frames come on top of the 30 already run, so the check falls about half a second
        // after the hand-over.
        f.Engine.Frames((int)(60 * f.Script.timeToEnd));
        Assert.True(mainCamera.Enabled);
        Assert.Same(mainCamera, Camera.Main(f.Engine));
    }

    /// <summary>
    /// The cutscene picks a model by the stored car's index, so slot i has to hold car i; a changed
    /// order would fly in the wrong car.
    /// </summary>
    [Fact]
    public void The_aircraft_carry_one_model_of_every_garage_car()
    {
        using var f = new CutsceneFixture(TimelineScript.OwnCar, 0);
        foreach (var models in new[] { f.Script.carsAirplane, f.Script.carsHelicopter })
        {
            Assert.Equal(CarCatalog.Count, models.Length);
            for (int i = 0; i < models.Length; i++) Assert.Equal(i, models[i]!.GetComponent<CarModel>()!.CarIndex);
        }
        Assert.NotNull(f.Script.timeLines[TimelineScript.Airplane]!.GetComponent<AirplanTimelineript>());
        Assert.All(f.Script.timeLines, t => Assert.NotNull(t!.GetComponent<TimelinePlayer>()));
    }

    /// <summary>Scene 2 as the game builds it: the aircraft keep a model of every garage car, but only
    /// the one that flies in is ever built, and only when its timeline shows it.</summary>
    [Theory]
    [InlineData(TimelineScript.Airplane, 5)]
    [InlineData(TimelineScript.Helicopter, 11)]
    [InlineData(TimelineScript.OwnCar, 0)]
    public void Building_scene_2_builds_no_aircraft_model_but_the_one_flown_in(int timeline, int stored)
    {
        using var f = new GameplayFixture(s => s.SetInt(SettingsKeys.currentCar, stored), handOver: false, timeline: timeline);
        var script = f.S.Cutscene;
        Assert.Equal(timeline, script.whichTimeline);
        // A model counts as built when its CarModel has a Body and child objects. For the own-car
        // timeline neither carrier matches, so all models must stay unbuilt. It runs before and
        // after the cutscene, so a model built late is caught too.
        void AssertBuilt()
        {
            foreach (var (models, carrier) in new[] { (script.carsAirplane, TimelineScript.Airplane), (script.carsHelicopter, TimelineScript.Helicopter) })
                for (int i = 0; i < CarCatalog.Count; i++)
                {
                    var model = models[i]!;
                    bool shown = carrier == timeline && i == stored;
                    Assert.Equal(shown, model.GetComponent<CarModel>()!.Body is not null);
                    Assert.Equal(shown, model.Transform.ChildCount > 0);
                    Assert.Equal(shown, model.ActiveSelf);
                }
        }
        AssertBuilt();
        f.E.Frames((int)(60 * (script.timeToEnd + 0.5f)));
        Assert.False(script.timeLines[timeline]!.ActiveSelf); // played through and handed over
        AssertBuilt();
    }

    /// <summary>
    /// Five seconds is not quite half of the 11 s flight, so the cargo must hang well above the
    /// start point, 4 to 26 units.
    /// </summary>
    [Fact]
    public void The_dropped_car_is_in_the_air_mid_cutscene_and_its_parachute_is_open()
    {
        using var f = new CutsceneFixture(TimelineScript.Airplane, 1);
        f.Engine.Frames(60 * 5);
        var cargo = f.Script.carsAirplane[1]!.Transform.Parent!;
        Assert.InRange(cargo.Position.Y - CutsceneFixture.Start.Y, 4f, 26f);
        Assert.True(cargo.Find("Parachute")!.Owner.ActiveSelf);
    }

    /// <summary>
    /// The first 60 frames keep start-up allocations out of the count. The 240 measured ones cover
    /// seconds 1 to 5 of an 11.3 s timeline, so the hand-over is not included, and work on other
    /// threads is not counted.
    /// </summary>
    [Fact]
    public void Steady_cutscene_frames_allocate_nothing()
    {
        using var f = new CutsceneFixture(TimelineScript.Helicopter, 7);
        f.Engine.Frames(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Engine.Frames(240);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
