using System.Collections.Concurrent;
using Skyramp.Services.Cloud;

namespace Skyramp.Services.Tests.Cloud;

public sealed class CoalescingRunTests
{
    [Fact]
    public void Requests_made_during_a_run_return_at_once_and_that_run_goes_again_once_before_it_ends()
    {
        int me = Environment.CurrentManagedThreadId;
        var runs = new List<int>();
        int runsAfterTheRequests = -1;
        CoalescingRun? gate = null;
        gate = new CoalescingRun(() =>
        {
            runs.Add(Environment.CurrentManagedThreadId);
            if (runs.Count > 1) return;
            // The inbox scan's case: a notification comes while the scan is under way, here three of them.
            var others = Enumerable.Range(0, 3).Select(_ => new Thread(() => gate!.Request())).ToList();
            foreach (var other in others)
            {
                other.Start();
                // It returns without waiting for this run (the bound only keeps one that waits from hanging the suite).
                Assert.True(other.Join(TimeSpan.FromSeconds(30)), "a request waited for the run under way");
            }
            runsAfterTheRequests = runs.Count;
        });

        gate.Request();

        Assert.Equal(1, runsAfterTheRequests);
        Assert.Equal([me, me], runs);
        gate.Request();
        Assert.Equal([me, me, me], runs);
    }

    [Fact]
    public void Work_handed_in_from_many_threads_at_once_is_all_done_by_the_time_the_requests_return()
    {
        var queue = new ConcurrentQueue<int>();
        int done = 0, running = 0, overlapped = 0;
        var gate = new CoalescingRun(() =>
        {
            if (Interlocked.Increment(ref running) > 1) Interlocked.Increment(ref overlapped);
            while (queue.TryDequeue(out _)) Interlocked.Increment(ref done);
            Interlocked.Decrement(ref running);
        });
        // Rounds of four threads handing in one item each at the same moment: every round ends
        // with all of its requests returned, and an item still queued then was forgotten.
        const int threads = 4, rounds = 20000;
        var left = new List<(int Round, int Items)>();
        int round = 0;
        using var start = new Barrier(threads);
        using var end = new Barrier(threads, b =>
        {
            if (!queue.IsEmpty) left.Add((round, queue.Count));
            while (queue.TryDequeue(out _)) { }
            round++;
        });
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (int r = 0; r < rounds; r++)
            {
                start.SignalAndWait();
                queue.Enqueue(t);
                gate.Request();
                end.SignalAndWait();
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        Assert.Empty(left);
        Assert.Equal(threads * rounds, done);
        Assert.Equal(0, overlapped);
    }

    [Fact]
    public void A_run_that_throws_lets_the_next_request_run()
    {
        int runs = 0;
        var gate = new CoalescingRun(() =>
        {
            if (++runs == 1) throw new IOException("disk gone");
        });
        Assert.Throws<IOException>(gate.Request);
        // From another thread, which could not take the run had the failed one kept it.
        var other = new Thread(gate.Request);
        other.Start();
        other.Join();
        Assert.Equal(2, runs);
    }
}
