namespace Skyramp.Services.Cloud;

/// <summary>Checks, and where it can fixes, what the cloud services need on this machine. The check
/// always ends on a worker thread after <see cref="Delay"/>; what it reports is scriptable, so a
/// run can play a device whose services are missing or being updated.</summary>
public sealed class DependencyChecker : IDisposable
{
    public static readonly TimeSpan DefaultDelay = TimeSpan.FromMilliseconds(20);

    private readonly CancellationTokenSource _disposed = new();
    private int _checksStarted;

    /// <summary>How long one check takes.</summary>
    public TimeSpan Delay { get; set; } = DefaultDelay;

    /// <summary>What every check reports.</summary>
    public DependencyStatus Result { get; set; } = DependencyStatus.Available;

    /// <summary>When set, a check does not end before this task has (a check that hangs, or ends on cue).</summary>
    public Task? HoldUntil { get; set; }

    public int ChecksStarted => Volatile.Read(ref _checksStarted);

    private int _checksEnded;

    /// <summary>Checks whose task has ended, counted once the task is complete, so whoever polls a check's
    /// task sees it done before this counts it.</summary>
    public int ChecksEnded => Volatile.Read(ref _checksEnded);

    /// <summary>The check started last, or null before the first.</summary>
    public Task<DependencyStatus>? LastCheck { get; private set; }

    /// <summary>Makes every later check report the status of that name ("Available", "UnavailableMissing", ...).</summary>
    public void Script(string statusName)
    {
        if (!Enum.TryParse<DependencyStatus>(statusName, ignoreCase: false, out var status) || !Enum.IsDefined(status)
            || statusName.Trim().Length == 0 || char.IsDigit(statusName.Trim()[0]))
            throw new ArgumentException($"\"{statusName}\" is not a dependency status; known: {string.Join(", ", Enum.GetNames<DependencyStatus>())}", nameof(statusName));
        Result = status;
    }

    /// <summary>Starts one check. The task ends on a worker thread with the status; it is
    /// cancelled when the checker is disposed.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        Interlocked.Increment(ref _checksStarted);
        var delay = Delay;
        var result = Result;
        var hold = HoldUntil;
        var cancel = _disposed.Token;
        var check = Task.Run(async () =>
        {
            if (delay > TimeSpan.Zero) await Task.Delay(delay, cancel).ConfigureAwait(false);
            if (hold is not null)
            {
                await hold.WaitAsync(cancel).ConfigureAwait(false);
                // whoever released the hold may have run us on its own thread: end on a worker
                await Task.Yield();
            }
            return result;
        }, cancel);
        LastCheck = check;
        check.ContinueWith(static (_, state) => Interlocked.Increment(ref ((DependencyChecker)state!)._checksEnded), this,
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return check;
    }

    public void Dispose()
    {
        // Not disposed itself: a check asked for after shutdown is simply cancelled.
        _disposed.Cancel();
    }
}
