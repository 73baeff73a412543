/*
 * Plays timelines on an in-memory engine and checks what their tracks do to scene objects: pose,
 * visibility, scale and camera field of view. Fixture builds a small timeline under an inactive
 * root, so nothing plays until a test activates that root; time then moves only as the test steps
 * frames. Two tests skip playback and sample the pose track directly, and one only constructs
 * tracks to see bad keys refused. The last test builds its own larger timeline to measure
 * allocation.
 */
using System.Numerics;
using Skyramp.Engine.Timeline;

namespace Skyramp.Engine.Tests.Timeline;

/// <summary>
/// Classes that name the same xUnit collection do not run in parallel with each other, which keeps
/// the allocation measurement apart from the other class in this collection.
/// </summary>
[Collection(AllocationChecks.Name)]
public class TimelinePlayerTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A timeline object (inactive) with a child it moves along three keys and a child it
    /// shows from 1 s to 2 s.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly EngineContext Engine = TestEngine.Create();
        public readonly SceneObject Timeline, Mover, Prop;
        public readonly TimelinePlayer Player;

        /// <summary>
        /// The root is created inactive so that adding the player starts nothing and the tracks are
        /// in place before the first activation. The mover goes from x 0 to 10 while yawing to 90
        /// degrees in the first second, then from z 0 to 20 over the next two, so the last key sets
        /// a duration of 3 s.
        /// </summary>
        public Fixture(KeyInterpolation interpolation = KeyInterpolation.Linear, ActivationAfterPlay afterPlay = ActivationAfterPlay.Revert)
        {
            Timeline = Engine.CreateObject("timeline", active: false);
            Mover = Engine.CreateObject("mover", Timeline.Transform);
            Prop = Engine.CreateObject("prop", Timeline.Transform, active: false);
            Player = Timeline.AddComponent<TimelinePlayer>();
            Player.Add(new PoseTrack(Mover.Transform, interpolation,
                new PoseKey(0f, Vector3.Zero, Quaternion.Identity),
                new PoseKey(1f, new Vector3(10f, 0f, 0f), new Vector3(0f, 90f, 0f)),
                new PoseKey(3f, new Vector3(10f, 0f, 20f), new Vector3(0f, 90f, 0f))));
            Player.Add(new ActivationTrack(Prop, afterPlay, new ActiveSpan(1f, 2f)));
        }

        /// <summary>
        /// Turns seconds into whole 1/60 s frames. Rounding matters because a bare cast would cut a
        /// quotient such as 29.99 down to 29 frames; 0.5 s gives 30.
        /// </summary>
        public void Seconds(float s) => Engine.Frames((int)MathF.Round(s / Frame));
        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// At 2 s the linear track is halfway between the keys at 1 s and 3 s, so z is 10 of 20 while x
    /// and yaw, equal in both keys, stay put. Step keeps the last key passed: at 2.9 s that is
    /// still the key at 1 s, with z 0.
    /// </summary>
    [Theory]
    [InlineData(KeyInterpolation.Linear, 0.5f, 5f, 0f, 45f)]
    [InlineData(KeyInterpolation.Linear, 2f, 10f, 10f, 90f)]
    [InlineData(KeyInterpolation.Step, 0.5f, 0f, 0f, 0f)]
    [InlineData(KeyInterpolation.Step, 2.9f, 10f, 0f, 90f)]
    [InlineData(KeyInterpolation.Smooth, 1f, 10f, 0f, 90f)]  // a curve still passes every key
    [InlineData(KeyInterpolation.Linear, -1f, 0f, 0f, 0f)]   // before the first key: the first
    [InlineData(KeyInterpolation.Smooth, 9f, 10f, 20f, 90f)] // after the last: the last
    public void Pose_tracks_interpolate_between_keys(KeyInterpolation interpolation, float time, float x, float z, float yaw)
    {
        using var f = new Fixture(interpolation);
        var track = (PoseTrack)f.Player.Tracks[0];
        var (position, rotation) = track.Sample(time);
        Assert.Equal(x, position.X, 3);
        Assert.Equal(z, position.Z, 3);
        Assert.Equal(yaw, MathX.DeltaAngle(0f, Euler.ToEuler(rotation).Y), 1);
    }

    [Fact]
    public void Smooth_paths_curve_through_the_keys_without_corners()
    {
        using var f = new Fixture(KeyInterpolation.Smooth);
        var track = (PoseTrack)f.Player.Tracks[0];
        // unlike the straight line, the curve leaves the x axis before the corner key
        Assert.NotEqual(0f, track.Sample(0.8f).Position.Z, 2);
        // direction just before and just after the middle key agree
        var before = track.Sample(1f).Position - track.Sample(0.99f).Position;
        var after = track.Sample(1.01f).Position - track.Sample(1f).Position;
        // Normalising leaves only direction, so a change of speed at the key does not matter. A
        // dot product above 0.95 allows a turn of about 18 degrees; straight segments would turn
        // 90 degrees here and give 0.
        Assert.True(Vector3.Dot(Vector3.Normalize(before), Vector3.Normalize(after)) > 0.95f);
    }

    [Fact]
    public void Playing_moves_the_target_in_scaled_game_time()
    {
        using var f = new Fixture();
        f.Timeline.SetActive(true);
        Assert.True(f.Player.IsPlaying);
        Assert.Equal(Vector3.Zero, f.Mover.Transform.LocalPosition);
        f.Seconds(0.5f);
        Assert.Equal(5f, f.Mover.Transform.LocalPosition.X, 1);

        // At half scale, 0.5 s of frames adds 0.25 s, taking the play time from 0.5 to 0.75. At
        // scale 0 a further second of frames adds nothing.
        f.Engine.Time.TimeScale = 0.5f;
        f.Seconds(0.5f);
        Assert.Equal(0.75f, f.Player.PlayTime, 2);
        f.Engine.Time.TimeScale = 0f;
        f.Seconds(1f);
        Assert.Equal(0.75f, f.Player.PlayTime, 2);
    }

    [Fact]
    public void Activation_tracks_show_their_object_only_inside_the_span()
    {
        using var f = new Fixture();
        f.Timeline.SetActive(true);
        var seen = new List<(float, bool)>();
        for (int i = 0; i < 180; i++)
        {
            f.Engine.Step(Frame);
            seen.Add((f.Player.PlayTime, f.Prop.ActiveSelf));
        }
        // The span is half open: visible at exactly 1 s, hidden again at exactly 2 s. The Contains
        // check below proves the run really reached the span, since a clock stuck before 1 s would
        // satisfy this line with the object hidden throughout.
        Assert.All(seen, s => Assert.Equal(s.Item1 >= 1f && s.Item1 < 2f, s.Item2));
        Assert.Contains(seen, s => s.Item2);
    }

    [Theory]
    [InlineData(ActivationAfterPlay.Revert, false)]
    [InlineData(ActivationAfterPlay.LeaveAsIs, true)]
    [InlineData(ActivationAfterPlay.Active, true)]
    [InlineData(ActivationAfterPlay.Inactive, false)]
    public void Disabling_stops_playback_and_finishes_the_tracks(ActivationAfterPlay afterPlay, bool propActiveAfter)
    {
        using var f = new Fixture(afterPlay: afterPlay);
        f.Timeline.SetActive(true);
        // Stopping at 1.5 s falls inside the 1 s to 2 s span, while the prop is shown. Revert then
        // differs from LeaveAsIs, because the prop was inactive before playback.
        f.Seconds(1.5f);
        Assert.True(f.Prop.ActiveSelf);
        f.Timeline.SetActive(false);
        Assert.False(f.Player.IsPlaying);
        Assert.Equal(propActiveAfter, f.Prop.ActiveSelf);

        // nothing moves while it is off
        var pose = f.Mover.Transform.LocalPosition;
        f.Seconds(1f);
        Assert.Equal(pose, f.Mover.Transform.LocalPosition);
        // Disabling stops the clock without rewinding it; the return to 0 comes with the next
        // enabling, as the following test shows.
        Assert.Equal(1.5f, f.Player.PlayTime, 1);
    }

    [Fact]
    public void Enabling_again_restarts_from_the_beginning()
    {
        using var f = new Fixture();
        f.Timeline.SetActive(true);
        // By 2.5 s the mover has left the origin. The checks after reactivation run before any
        // frame is stepped, so enabling itself must rewind the clock and apply the first pose.
        f.Seconds(2.5f);
        f.Timeline.SetActive(false);
        f.Timeline.SetActive(true);
        Assert.Equal(0f, f.Player.PlayTime);
        Assert.Equal(Vector3.Zero, f.Mover.Transform.LocalPosition);
        Assert.False(f.Prop.ActiveSelf);
        f.Seconds(1.5f);
        Assert.True(f.Prop.ActiveSelf);
    }

    [Theory]
    [InlineData(TimelineWrap.Hold, 3f, true)]
    [InlineData(TimelineWrap.Stop, 3f, false)]
    [InlineData(TimelineWrap.Loop, 1f, true)]
    public void At_the_end_it_holds_stops_or_loops(TimelineWrap wrap, float timeAfter4s, bool playing)
    {
        using var f = new Fixture();
        f.Player.Wrap = wrap;
        f.Timeline.SetActive(true);
        Assert.Equal(3f, f.Player.Duration);
        // Four seconds overrun the 3 s timeline by one. Hold and Stop both rest at 3 and differ
        // only in IsPlaying, while Loop wraps to 4 - 3 = 1.
        f.Seconds(4f);
        Assert.Equal(timeAfter4s, f.Player.PlayTime, 1);
        Assert.Equal(playing, f.Player.IsPlaying);
    }

    [Fact]
    public void Scale_tracks_grow_their_object_between_keys()
    {
        using var f = new Fixture();
        // The first key is at 1 s, so its zero scale already applies at time 0, although the prop
        // is still inactive. At 1.25 s the scale is halfway, (1, 2, 1); at 2.25 s, past the last
        // key, it keeps that key's value.
        f.Player.Add(new ScaleTrack(f.Prop.Transform, new ScaleKey(1f, Vector3.Zero), new ScaleKey(1.5f, new Vector3(2f, 4f, 2f))));
        f.Timeline.SetActive(true);
        Assert.Equal(Vector3.Zero, f.Prop.Transform.LocalScale);
        f.Seconds(1.25f);
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 1f), f.Prop.Transform.LocalScale) < 0.05f);
        f.Seconds(1f);
        Assert.Equal(new Vector3(2f, 4f, 2f), f.Prop.Transform.LocalScale);
    }

    [Fact]
    public void Field_of_view_tracks_set_the_camera()
    {
        using var e = TestEngine.Create();
        var o = e.CreateObject("shot", active: false);
        var cam = o.AddComponent<Camera>();
        var player = o.AddComponent<TimelinePlayer>();
        player.Add(new FieldOfViewTrack(cam, new FloatKey(0f, 30f), new FloatKey(2f, 60f)));
        o.SetActive(true);
        Assert.Equal(30f, cam.FieldOfView);
        e.Frames(60);
        Assert.Equal(45f, cam.FieldOfView, 1);
        // These frames bring the time to 3 s, past the last key at 2 s, so the value must be
        // exactly that key's 60.
        e.Frames(120);
        Assert.Equal(60f, cam.FieldOfView);
    }

    [Fact]
    public void Keys_out_of_order_are_refused()
    {
        using var e = TestEngine.Create();
        var o = e.CreateObject("o");
        Assert.Throws<ArgumentException>(() => new PoseTrack(o.Transform, KeyInterpolation.Linear,
            new PoseKey(1f, Vector3.Zero, Quaternion.Identity), new PoseKey(0f, Vector3.One, Quaternion.Identity)));
        // The spans start in ascending order, so it is their overlap from 1 s to 2 s that is
        // refused.
        Assert.Throws<ArgumentException>(() => new ActivationTrack(o, ActivationAfterPlay.Revert, new ActiveSpan(0f, 2f), new ActiveSpan(1f, 3f)));
    }

    [Fact]
    public void Playback_allocates_nothing_per_frame()
    {
        using var e = TestEngine.Create();
        var root = e.CreateObject("timeline", active: false);
        var player = root.AddComponent<TimelinePlayer>();
        player.Wrap = TimelineWrap.Loop;
        for (int i = 0; i < 50; i++)
        {
            var o = e.CreateObject("o" + i, root.Transform);
            var keys = new PoseKey[40];
            // Forty keys 0.25 s apart end at 9.75 s. The 720 frames run below last 12 s, so the
            // measured part includes a loop back to the start as well as activation changes.
            for (int k = 0; k < keys.Length; k++) keys[k] = new PoseKey(k * 0.25f, new Vector3(k, i, 0), new Vector3(0, k * 9f, 0));
            player.Add(new PoseTrack(o.Transform, (KeyInterpolation)(i % 3), keys));
            player.Add(new ActivationTrack(e.CreateObject("a" + i, root.Transform), ActivationAfterPlay.Revert, new ActiveSpan(1f, 3f), new ActiveSpan(5f, 7f)));
        }
        root.SetActive(true);
        // Two seconds of warm-up let one-time allocations happen before the baseline is read. The
        // counter covers only the current thread, so the frames must be stepped on this same
        // thread.
        e.Frames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        e.Frames(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
