/*
 * Checks On0TimeScaleHandler, a queue that takes actions from any thread and runs them in the
 * engine's frames on the main thread. Run queues an action with or without a delay, and frames
 * then carry out what is due. Delays follow unscaled time, so they pass while the game's time
 * stands still. The tests cover concurrent queuing, the order of actions, a failing action and a
 * duplicate handler in a later scene.
 */
using Orbvale.Quality;
using Skyramp.Engine;

namespace Skyramp.Game.Tests.Remote;

public sealed class On0TimeScaleHandlerTests
{
    [Fact]
    public void Actions_queued_from_many_threads_each_run_once_on_the_main_thread()
    {
        using var engine = TestEngines.Create();
        var handler = On0TimeScaleHandler.Instance;
        const int threads = 8, perThread = 2000;
        // Each action owns one slot: action 5 of thread 3 writes index 3 * 2000 + 5 = 6005. A lost
        // action leaves 0 there and a repeated one leaves 2.
        var runs = new int[threads * perThread];
        int mainThread = Environment.CurrentManagedThreadId;
        int offMain = 0;
        // The gate holds the workers back until all are started, so that their calls overlap.
        using var go = new ManualResetEventSlim();
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            go.Wait();
            for (int i = 0; i < perThread; i++)
            {
                int id = t * perThread + i;
                Action action = () =>
                {
                    runs[id]++;
                    if (Environment.CurrentManagedThreadId != mainThread) offMain++;
                };
                // Alternating the two overloads puts both under the same contention.
                if (i % 2 == 0) handler.Run(action); else handler.Run(0f, action);
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        go.Set();
        // Frames run while the workers queue.
        while (workers.Any(w => w.IsAlive)) engine.Frames(1);
        // Actions queued after the loop's last frame still need a pass of their own.
        engine.Frames(2);
        Assert.All(runs, r => Assert.Equal(1, r));
        Assert.Equal(0, offMain);
        Assert.Equal(0, handler.PendingCount);
    }

    [Fact]
    public void Delays_count_in_unscaled_time_from_the_first_pass_that_sees_the_entry()
    {
        using var engine = TestEngines.Create();
        var handler = On0TimeScaleHandler.Instance;
        engine.Frames(1);
        // Game time is frozen from here on, so only unscaled time can bring the delays to an end.
        engine.Time.TimeScale = 0f;
        var order = new List<(string Name, double At)>();
        void Record(string name) => order.Add((name, engine.Time.UnscaledTimeSinceStart));
        double queuedAt = engine.Time.UnscaledTimeSinceStart;
        // The longest delay is queued first, to show that due time and not queuing order decides.
        handler.Run(35f, () => Record("35 s"));
        handler.Run(() => Record("now"));
        handler.Run(0f, () => Record("zero"));
        handler.Run(1f, () => Record("1 s a"));
        handler.Run(1f, () =>
        {
            Record("1 s b");
            // An action queued from inside a running one has to wait for the next pass, about one
            // frame later.
            handler.Run(() => Record("queued by an action"));
        });
        // The exception must not stop the pass: the action queued behind it still runs at the same
        // time, and one error is logged.
        handler.Run(1f, () => throw new InvalidOperationException("broken"));
        handler.Run(1f, () => Record("after the broken one"));

        engine.Frames(1);
        Assert.Equal(["now", "zero"], order.Select(o => o.Name));
        while (engine.Time.UnscaledTimeSinceStart < queuedAt + 40) engine.Frames(1);

        Assert.Equal(["now", "zero", "1 s a", "1 s b", "after the broken one", "queued by an action", "35 s"], order.Select(o => o.Name));
        var byName = order.ToDictionary(o => o.Name, o => o.At);
        Assert.Equal(byName["1 s a"], byName["1 s b"]);
        Assert.Equal(byName["1 s a"], byName["after the broken one"]);
        Assert.InRange(byName["queued by an action"] - byName["1 s b"], 0.01, 0.02);
        Assert.InRange(byName["35 s"] - queuedAt, 35, 35.05);
        // Rounded to one decimal, game time is still 0 after some 40 s; only the frame before the
        // freeze has moved it.
        Assert.Equal(0.0, engine.Time.TimeSinceStart, 1);
        Assert.Single(engine.Log.Captured, l => l.Level == LogLevel.Error && l.Message.Contains("broken", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_handler_in_a_later_scene_destroys_itself_and_the_queue_of_the_first_runs_on()
    {
        using var engine = TestEngines.Create();
        var first = On0TimeScaleHandler.Instance;
        int ran = 0;
        first.Run(2f, () => ran++);
        engine.Scenes.Register(50, "Other", e => e.CreateObject("Duplicate").AddComponent<On0TimeScaleHandler>());
        engine.Scenes.LoadNow(50);
        Assert.Null(engine.Objects.Find("Duplicate"));
        Assert.Same(first, On0TimeScaleHandler.Instance);
        // The scene change must not drop the queue: the 2 s action was queued before it and falls
        // due within these 3 s.
        engine.Seconds(3);
        Assert.Equal(1, ran);
    }
}
