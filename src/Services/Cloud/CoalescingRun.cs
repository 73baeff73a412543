namespace Skyramp.Services.Cloud;

/// <summary>Runs an action on one thread at a time. A request made while a run is under way
/// returns at once and has that run go round again when it ends, so what changed during a run is
/// never left waiting for the next request, and requests never queue up behind one another.</summary>
internal sealed class CoalescingRun
{
    private readonly object _lock = new();
    private readonly Action _run;
    private int _wanted;

    public CoalescingRun(Action run) => _run = run;

    /// <summary>Runs the action on this thread, or, when another thread is running it, has that run go again.</summary>
    public void Request()
    {
        Interlocked.Exchange(ref _wanted, 1);
        while (Monitor.TryEnter(_lock))
        {
            try
            {
                while (Interlocked.Exchange(ref _wanted, 0) != 0) _run();
            }
            finally { Monitor.Exit(_lock); }
            // A request that came after the last look found the lock still taken and returned:
            // look once more now that it is free, and go again for it.
            if (Volatile.Read(ref _wanted) == 0) return;
        }
    }

    /// <summary>Returns once no run is under way.</summary>
    public void WaitForRun()
    {
        lock (_lock) { }
    }
}
