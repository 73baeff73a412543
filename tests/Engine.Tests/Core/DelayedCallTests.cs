/*
 * Pins down how calls scheduled by method name behave: when they fall due in scaled time, in which
 * order they run, and what cancels them. Each test makes its own engine, schedules on a Caller,
 * steps frames and reads the Calls list, where the Caller notes the method and the engine time. An
 * empty or short list therefore means that a call was held back or dropped.
 */
using Skyramp.Engine;

namespace Skyramp.Engine.Tests.Core;

public class DelayedCallTests
{
    internal sealed class Caller : Component
    {
        public readonly List<(string what, double at)> Calls = new();
        public void Ping() => Calls.Add(("Ping", Time.TimeSinceStart));
        public void Pong() => Calls.Add(("Pong", Time.TimeSinceStart));
        private void Secret() => Calls.Add(("Secret", Time.TimeSinceStart));
        /// <summary>
        /// Scheduled from inside the class because nameof(Secret) does not compile outside it.
        /// </summary>
        public void ScheduleSecret(float s) => DelayedCall(nameof(Secret), s);
    }

    [Theory]
    [InlineData(1f, 8f, 480)]    // 8 s at full speed: frame 480
    [InlineData(0.5f, 1f, 120)]  // half speed: twice as many frames
    [InlineData(1f, 0f, 1)]      // due at once: the next frame's call phase
    public void Call_happens_after_scaled_seconds(float scale, float delay, int expectedFrame)
    {
        using var e = TestEngine.Create();
        var c = e.CreateObject("o").AddComponent<Caller>();
        e.Time.TimeScale = scale;
        c.DelayedCall(nameof(Caller.Ping), delay);
        int frame = 0;
        // Counts frames until the call lands. At scale 0.5 a frame adds 1/120 s, so 1 s takes 120
        // frames. The 2000 limit ends the loop if the call never comes.
        while (c.Calls.Count == 0 && frame < 2000) { e.Step(1f / 60f); frame++; }
        Assert.Equal(expectedFrame, frame);
    }

    [Fact]
    public void Time_scale_zero_holds_calls_until_time_runs_again()
    {
        using var e = TestEngine.Create();
        var c = e.CreateObject("o").AddComponent<Caller>();
        c.DelayedCall(nameof(Caller.Ping), 0.5f);
        e.Time.TimeScale = 0f;
        e.Frames(600);
        Assert.Empty(c.Calls);
        e.Time.TimeScale = 1f;
        // The full 0.5 s is still to run here, since the 600 frames at scale zero counted for
        // nothing.
        e.Frames(30);
        Assert.Single(c.Calls);
    }

    [Fact]
    public void Calls_run_in_due_order_then_schedule_order_and_private_methods_resolve()
    {
        using var e = TestEngine.Create();
        var c = e.CreateObject("o").AddComponent<Caller>();
        c.DelayedCall(nameof(Caller.Pong), 1f);
        c.DelayedCall(nameof(Caller.Ping), 0.5f);
        // Due at the same moment as Pong but scheduled after it, so it must come second of the
        // two.
        c.ScheduleSecret(1f);
        e.Frames(70);
        Assert.Equal(new[] { "Ping", "Pong", "Secret" }, c.Calls.Select(x => x.what));
        // Compared to two decimals, so a call one sixtieth of a second late (0.517, rounded to
        // 0.52) would fail.
        Assert.Equal(0.5, c.Calls[0].at, 2);
    }

    [Fact]
    public void Calls_keep_running_while_inactive_and_end_with_the_object()
    {
        using var e = TestEngine.Create();
        var c = e.CreateObject("o").AddComponent<Caller>();
        c.DelayedCall(nameof(Caller.Ping), 0.1f);
        c.DelayedCall(nameof(Caller.Pong), 1f);
        c.Owner.SetActive(false);
        // Long enough for the 0.1 s call but not for the 1 s one, which must still be pending when
        // the object is destroyed.
        e.Frames(12);
        Assert.Equal(new[] { "Ping" }, c.Calls.Select(x => x.what));
        Assert.True(c.IsDelayedCallPending(nameof(Caller.Pong)));
        c.Owner.Destroy();
        Assert.False(c.IsDelayedCallPending());
        e.Frames(120);
        Assert.Single(c.Calls);
    }

    [Fact]
    public void Scene_load_drops_calls_except_on_objects_that_survive()
    {
        using var e = TestEngine.Create();
        Caller? scoped = null, kept = null;
        e.Scenes.Register(0, "first", en =>
        {
            scoped = en.CreateObject("scoped").AddComponent<Caller>();
            kept = en.CreateObject("kept").AddComponent<Caller>();
        });
        e.Scenes.Register(1, "second", _ => { });
        e.Scenes.LoadNow(0);
        kept!.Owner.KeepAcrossSceneLoads();
        scoped!.DelayedCall(nameof(Caller.Ping), 1f);
        kept.DelayedCall(nameof(Caller.Ping), 1f);

        // Only requests the load. The frames that follow carry out the switch and then pass the 1
        // s mark, where only the surviving object's call may run.
        e.Scenes.Load(1);
        e.Frames(120);

        Assert.True(scoped.IsDestroyed);
        Assert.Empty(scoped.Calls);
        Assert.Single(kept.Calls);
        Assert.False(kept.IsDestroyed);
    }

    [Fact]
    public void Unknown_method_logs_an_error_and_schedules_nothing()
    {
        using var e = TestEngine.Create();
        var c = e.CreateObject("o").AddComponent<Caller>();
        c.DelayedCall("Nope", 1f);
        Assert.True(e.Log.Contains("\"Nope\"", LogLevel.Error));
        Assert.Equal(0, e.DelayedCalls.PendingCount);
    }

    [Fact]
    public void Cancel_by_name_keeps_other_calls()
    {
        using var e = TestEngine.Create();
        var c = e.CreateObject("o").AddComponent<Caller>();
        c.DelayedCall(nameof(Caller.Ping), 0.2f);
        c.DelayedCall(nameof(Caller.Pong), 0.2f);
        c.CancelDelayedCalls(nameof(Caller.Ping));
        e.Frames(20);
        Assert.Equal(new[] { "Pong" }, c.Calls.Select(x => x.what));
    }
}
