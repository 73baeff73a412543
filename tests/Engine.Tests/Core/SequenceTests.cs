/*
 * Checks how sequences, iterators that yield waits, advance with the engine's frames and end with
 * the object that runs them. Each test builds its own engine, starts sequences through a component
 * on a scene object, steps frames by hand and then compares a log, tick counts or the number still
 * running. Engine time moves only in those steps, so the expected frame numbers and times are
 * exact.
 */
using Skyramp.Engine;

namespace Skyramp.Engine.Tests.Core;

public class SequenceTests
{
    private sealed class Host : Component { }

    /// <summary>
    /// A line is logged only when the wait before it is over, so the list's length shows how far
    /// the sequence has come.
    /// </summary>
    private static IEnumerator<Wait?> Steps(List<string> log, GameTime time, Func<bool> gate, Task task)
    {
        log.Add($"start {time.FrameCount}");
        yield return null;
        log.Add($"frame {time.FrameCount}");
        yield return Wait.Seconds(1f);
        log.Add($"seconds {time.TimeSinceStart:0.00}");
        yield return Wait.Until(gate);
        log.Add("gate");
        yield return Wait.ForTask(task);
        log.Add("task");
    }

    [Fact]
    public void Sequence_waits_for_frame_seconds_condition_and_task()
    {
        using var e = TestEngine.Create();
        var host = e.CreateObject("o").AddComponent<Host>();
        var log = new List<string>();
        bool open = false;
        var tcs = new TaskCompletionSource();
        // One frame runs first, so the start is logged in frame 1. StartSequence itself runs the
        // body up to its first yield, which is why that entry exists before the next frame.
        e.Step(1f / 60f);
        var seq = host.StartSequence(Steps(log, e.Time, () => open, tcs.Task));
        Assert.Equal(new[] { "start 1" }, log);

        e.Frames(1);
        Assert.Equal("frame 2", log[1]);
        // The wait begins in frame 2, at 2/60 s, and is over 60 frames later, at 62/60 = 1.03 s.
        // The 61st frame is slack: resuming there would log 1.05.
        e.Frames(61);
        Assert.Equal("seconds 1.03", log[2]);
        e.Frames(10);
        Assert.Equal(3, log.Count);
        open = true;
        e.Frames(1);
        Assert.Equal("gate", log[3]);
        e.Frames(5);
        Assert.True(seq.IsRunning);
        tcs.SetResult();
        e.Frames(1);
        Assert.Equal("task", log[4]);
        Assert.False(seq.IsRunning);
    }

    private sealed class StartsInUpdate : Component
    {
        public Func<TimedSequence>? Start_;
        protected internal override void Update() { Start_?.Invoke(); Start_ = null; }
    }

    [Fact]
    public void One_frame_waits_yielded_during_update_resume_in_the_next_frame()
    {
        using var e = TestEngine.Create();
        var log = new List<string>();
        IEnumerator<Wait?> Steps(string name, Wait? wait)
        {
            log.Add($"{name} {e.Time.FrameCount}");
            yield return wait;
            log.Add($"{name} {e.Time.FrameCount}");
        }
        var host = e.CreateObject("o").AddComponent<StartsInUpdate>();
        // Both start inside the Update of frame 1, and the delegate can return just one of them.
        // Neither wait may end later in that same frame, so both resume in frame 2.
        host.Start_ = () => { host.StartSequence(Steps("null", null)); return host.StartSequence(Steps("next", Wait.NextFrame())); };
        e.Frames(3);
        Assert.Equal(new[] { "null 1", "next 1", "null 2", "next 2" }, log);
    }

    [Fact]
    public void A_sequence_whose_cleanup_starts_another_can_be_ended()
    {
        using var e = TestEngine.Create();
        var a = e.CreateObject("a").AddComponent<Host>();
        var b = e.CreateObject("b").AddComponent<Host>();
        IEnumerator<Wait?> Idle() { while (true) yield return null; }
        IEnumerator<Wait?> WithCleanup()
        {
            // Disposing an iterator suspended in the try runs the finally block, so b gains a
            // sequence while those of a are still being ended.
            try { while (true) yield return null; }
            finally { b.StartSequence(Idle()); }
        }
        a.StartSequence(WithCleanup());
        a.StartSequence(Idle());
        e.Frames(1);

        a.Owner.SetActive(false);

        e.Frames(1);
        Assert.Equal(1, e.Sequences.RunningCount);
        b.Owner.Destroy();
        e.Frames(1);
        Assert.Equal(0, e.Sequences.RunningCount);
    }

    [Fact]
    public void Deactivation_and_destruction_end_sequences()
    {
        using var e = TestEngine.Create();
        var a = e.CreateObject("a").AddComponent<Host>();
        var b = e.CreateObject("b").AddComponent<Host>();
        int ticksA = 0, ticksB = 0;
        IEnumerator<Wait?> Tick(Action count) { while (true) { count(); yield return null; } }
        var sa = a.StartSequence(Tick(() => ticksA++));
        var sb = b.StartSequence(Tick(() => ticksB++));
        e.Frames(3);
        a.Owner.SetActive(false);
        b.Owner.Destroy();
        e.Frames(3);
        a.Owner.SetActive(true);
        e.Frames(3);
        // One tick at the start plus one in each of three frames; reactivating a does not revive
        // its sequence.
        Assert.Equal(4, ticksA);
        Assert.Equal(4, ticksB);
        Assert.False(sa.IsRunning);
        Assert.False(sb.IsRunning);
    }

    [Fact]
    public void Sequence_on_inactive_object_does_not_start()
    {
        using var e = TestEngine.Create();
        var a = e.CreateObject("a", active: false).AddComponent<Host>();
        bool ran = false;
        IEnumerator<Wait?> Once() { ran = true; yield break; }
        var s = a.StartSequence(Once());
        // The body runs only when the iterator is first advanced, so a false flag proves it was
        // not entered.
        Assert.False(ran);
        Assert.False(s.IsRunning);
    }
}
