/*
 * Drops the car below a short test track and checks the fall counters, the respawn marker and the
 * failing of the level. Fall puts the car into a zone; the LevelFailed on that zone counts it,
 * resets the car to the marker three times and fails the level at the fourth. The marker starts at
 * the track's start pose and moves when a checkpoint is passed, which changes where later falls
 * put the car. Outcomes are read from log lines, settings and the state of the scene's objects.
 */
using System.Numerics;
using Skyramp.Game.Content.Levels;
using Skyramp.Game.Gameplay.Levels;

namespace Skyramp.Game.Tests.Levels;

public class FailZoneTests
{
    /// <summary>Four straights, the last three with checkpoints at their middles (z 60, 100, 140), then the finish.</summary>
    internal static LevelDefinition Straights => LevelTestScene.Level("""
        [ { "type": "straight", "length": 40 },
          { "type": "straight", "length": 40, "checkpoint": true },
          { "type": "straight", "length": 40, "checkpoint": true },
          { "type": "straight", "length": 40, "checkpoint": true },
          { "type": "finish", "length": 30 } ]
        """);

    /// <summary>
    /// Has to match the height the level is built at, because the zone points (y 49) and the
    /// checkpoint teleports (y 61) are measured from it.
    /// </summary>
    private const float Altitude = 60f;
    // below the first piece only, and below the second piece only
    private static readonly Vector3 ZoneA = new(0, Altitude - 11f, 5f), ZoneB = new(0, Altitude - 11f, 60f);

    /// <summary>
    /// Steps five frames before handing the scene over, so that the level is built and the zones,
    /// checkpoints and marker can be looked up.
    /// </summary>
    private static LevelTestScene Scene()
    {
        var scene = LevelTestScene.Load(level: 0, definition: Straights);
        scene.Engine.Frames(5);
        return scene;
    }

    /// <summary>
    /// Gives the car about 26 m/s spread over all three axes, so that a reset which moved it
    /// without stopping it would fail the speed checks. The three frames let the zone react.
    /// </summary>
    private static void Fall(LevelTestScene scene, Vector3 into)
    {
        scene.Car.Transform.Position = into;
        scene.Body.Velocity = new Vector3(3, -25, 8);
        scene.Engine.Frames(3);
    }

    /// <summary>
    /// Compares whole lines, so the space at the end of "Resetting car " is part of the match.
    /// </summary>
    private static int Count(LevelTestScene scene, string line) => scene.LogLines.Count(l => l == line);

    /// <summary>
    /// Zones are named from 1: "FailZone 1" lies below the first piece, where ZoneA is.
    /// </summary>
    private static LevelFailed ZoneOf(LevelTestScene scene, int piece) => scene.Find("FailZone " + piece).GetComponent<LevelFailed>()!;

    [Fact]
    public void Three_falls_into_one_zone_put_the_car_back_at_rest_on_the_marker_and_the_fourth_fails_the_level()
    {
        using var scene = Scene();
        var (start, startRotation) = LevelContainerBuilder.StartPose(scene.Track.Line!);
        // Started by hand, so that the silence asserted after the fourth fall shows that the music
        // was stopped.
        scene.Sounds.Gameplay!.Play();
        for (int fall = 1; fall <= 3; fall++)
        {
            Fall(scene, ZoneA);
            Assert.Equal(fall, Count(scene, "Resetting car "));
            Assert.True(Vector3.Distance(start, scene.Body.Position) < 0.3f, $"fall {fall}: car at {scene.Body.Position}, marker's scene pose {start}");
            // A dot product of 0.999 allows a turn of about 5 degrees away from the marker.
            Assert.True(Quaternion.Dot(startRotation, scene.Body.Rotation) > 0.999f);
            Assert.True(scene.Body.Velocity.Length() < 1f, $"speed {scene.Body.Velocity.Length()} after the reset");
            Assert.False(scene.Body.IsKinematic);
        }
        Assert.Equal(0, Count(scene, "calling game over "));
        // The fourth fall raises the counter to 4 but adds no reset line: the level fails instead
        // of putting the car back.
        Fall(scene, ZoneA);
        Assert.Equal(3, Count(scene, "Resetting car "));
        Assert.Equal(1, Count(scene, "calling game over "));
        Assert.True(scene.Body.IsKinematic);
        Assert.False(scene.Car.ActiveSelf);
        Assert.False(scene.Manager.UiButtons!.ActiveSelf);
        Assert.False(scene.Sounds.Gameplay!.IsPlaying);
        Assert.True(scene.Sounds.Levelfaild!.IsPlaying);
        Assert.Equal(1, scene.Engine.Settings.GetInt("Fail"));
        Assert.Equal(4, ZoneOf(scene, 1).counter);
    }

    [Fact]
    public void Each_zone_counts_its_own_falls()
    {
        using var scene = Scene();
        // Four falls in all would fail the level if the zones shared a counter. Counted apart,
        // each zone stands at 2 and the car drives on.
        Fall(scene, ZoneA); Fall(scene, ZoneB); Fall(scene, ZoneA); Fall(scene, ZoneB);
        Assert.Equal(4, Count(scene, "Resetting car "));
        Assert.Equal(0, Count(scene, "calling game over "));
        Assert.Equal(2, ZoneOf(scene, 1).counter);
        Assert.Equal(2, ZoneOf(scene, 2).counter);
        Assert.True(scene.Car.ActiveSelf);
        Fall(scene, ZoneA with { Z = 35f });   // near where two straights meet: one zone, one reset
        Assert.Equal(5, Count(scene, "Resetting car "));
    }

    [Fact]
    public void The_respawn_button_counts_against_no_zone()
    {
        using var scene = Scene();
        for (int i = 0; i < 3; i++) Fall(scene, ZoneA);
        scene.Car.Transform.Position += new Vector3(3, 0, 30);
        scene.Body.Velocity = new Vector3(0, 0, 12);
        // The button logs the same line as a fall, hence 4 resets, but leaves the zone's counter
        // at 3. The next fall is therefore the zone's fourth and ends the level.
        scene.Levels.RespawnPlayer();
        scene.Engine.Frames(1);
        Assert.Equal(4, Count(scene, "Resetting car "));
        Assert.True(Vector3.Distance(LevelContainerBuilder.StartPose(scene.Track.Line!).Position, scene.Body.Position) < 0.3f);
        Assert.True(scene.Body.Velocity.Length() < 0.5f);
        Assert.Equal(3, ZoneOf(scene, 1).counter);
        Fall(scene, ZoneA);
        Assert.Equal(1, Count(scene, "calling game over "));
    }

    [Fact]
    public void The_sea_and_the_catch_all_below_it_are_fail_zones_too()
    {
        using var scene = Scene();
        // The first point is beside the track at sea height, the second kilometres away and 60 m
        // below zero; each of the two zones must count exactly one fall.
        Fall(scene, new Vector3(400, 0.5f, 300));
        Fall(scene, new Vector3(-3000, -60, 5000));
        Assert.Equal(2, Count(scene, "Resetting car "));
        Assert.Equal(1, scene.Find(TrackBuilder.SeaName).GetComponent<LevelFailed>()!.counter);
        Assert.Equal(1, scene.Find(TrackBuilder.CatchAllName).GetComponent<LevelFailed>()!.counter);
        Assert.Equal("water", scene.Find(TrackBuilder.SeaName).Tag);
    }

    [Fact]
    public void Checkpoints_move_the_marker_in_the_order_passed_and_are_gone_a_second_later()
    {
        using var scene = Scene();
        var third = scene.Find("CheckPoint 3");
        var second = scene.Find("CheckPoint 2");
        // Takes the spawn pose as the checkpoint's last child, so a child appended after it would
        // break this lookup; the name check below catches that for checkpoint 2.
        var thirdPose = third.Transform.GetChild(third.Transform.ChildCount - 1).Position;
        var secondPose = second.Transform.GetChild(second.Transform.ChildCount - 1).Position;
        Assert.Equal(TrackBuilder.SpawnPoseName, second.Transform.GetChild(second.Transform.ChildCount - 1).Owner.Name);

        scene.Teleport(new Vector3(0, Altitude + 1f, 140f));
        // The checkpoints of a level share one marker, so whichever of them the static instance
        // holds leads to the same object.
        var marker = CheckPoints.instance!.SpwanPoint!;
        Assert.True(Vector3.Distance(thirdPose, marker.Transform.Position) < 0.01f);
        Assert.True(third.GetComponent<Skyramp.Engine.AudioSource>()!.IsPlaying);
        scene.Teleport(new Vector3(0, Altitude + 1f, 100f));   // the skipped checkpoint 2 takes the marker back
        Assert.True(Vector3.Distance(secondPose, marker.Transform.Position) < 0.01f);

        scene.Engine.Seconds(1.1f);
        Assert.True(third.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.False(scene.Find("CheckPoint 1").IsDestroyed);
        // Checkpoint 2 is destroyed by now, yet the car still lands on its pose, because the
        // marker is an object of its own.
        Fall(scene, ZoneA);
        Assert.True(Vector3.Distance(secondPose, scene.Body.Position) < 0.3f, $"car at {scene.Body.Position}, checkpoint 2's pose {secondPose}");
    }
}
