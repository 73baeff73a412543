namespace Skyramp.Engine;

/// <summary>Pending calls of component methods by name, due after some seconds of scaled time.
/// They keep running while their object is inactive and end when it is destroyed.</summary>
public sealed class DelayedCalls
{
    private struct Entry
    {
        public Component Target;
        public Action<Component> Call;
        public string Method;
        public double Due;
        public long Sequence;
    }

    private readonly EngineContext _engine;
    private Entry[] _entries = new Entry[64];
    private int _count;
    private Entry[] _due = new Entry[64];
    private long _sequence;
    private int _dropped; // entries of destroyed components, swept out by the next RunDue

    internal DelayedCalls(EngineContext engine) => _engine = engine;

    public int PendingCount => _count - _dropped;

    internal void Schedule(Component target, string methodName, float seconds)
    {
        if (target.IsDestroyed) return;
        var call = ComponentTypeInfo.Get(target.GetType()).FindCall(methodName);
        if (call is null)
        {
            _engine.Log.Error($"Delayed call: {target.GetType().Name} has no parameterless method \"{methodName}\".");
            return;
        }
        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, _entries.Length * 2);
            Array.Resize(ref _due, _entries.Length); // a frame's batch never outgrows the pending list
        }
        target.PendingCalls++;
        _entries[_count++] = new Entry
        {
            Target = target, Call = call, Method = methodName,
            Due = _engine.Time.TimeSinceStart + Math.Max(0f, seconds), Sequence = _sequence++,
        };
    }

    internal bool IsPending(Component target, string? methodName)
    {
        if (target.PendingCalls == 0) return false;
        for (int i = 0; i < _count; i++)
            if (_entries[i].Target == target && (methodName is null || _entries[i].Method == methodName)) return true;
        return false;
    }

    internal void Cancel(Component target, string? methodName)
    {
        // Most components have nothing pending: destroying a scene's thousands of them stays linear.
        if (target.PendingCalls == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            ref var e = ref _entries[r];
            if (e.Target == target && (methodName is null || e.Method == methodName)) { target.PendingCalls--; continue; }
            _entries[w++] = e;
        }
        Array.Clear(_entries, w, _count - w);
        _count = w;
    }

    /// <summary>A destroyed component's calls are left in place and swept out by the next
    /// <see cref="RunDue"/>, which reads every entry anyway: destroying a scene stays linear.</summary>
    internal void DropFor(Component target)
    {
        _dropped += target.PendingCalls;
        target.PendingCalls = 0;
    }

    /// <summary>Runs every call that is due, earliest first (scheduling order among equals).</summary>
    internal void RunDue()
    {
        double now = _engine.Time.TimeSinceStart + 1e-7;
        int dueCount = 0, w = 0;
        for (int r = 0; r < _count; r++)
        {
            ref var e = ref _entries[r];
            if (e.Target.IsDestroyed) continue;
            if (e.Due <= now)
            {
                e.Target.PendingCalls--;
                _due[dueCount++] = e;
            }
            else _entries[w++] = e;
        }
        Array.Clear(_entries, w, _count - w);
        _count = w;
        _dropped = 0;
        if (dueCount == 0) return;
        if (dueCount > 1) SortDue(dueCount);
        for (int i = 0; i < dueCount; i++)
        {
            var e = _due[i];
            _due[i] = default;
            // A call earlier in this batch may have destroyed the target or loaded nothing yet;
            // destroyed targets are skipped.
            if (e.Target.IsDestroyed) continue;
            _engine.Guard(e.Call, e.Target);
        }
    }

    private static bool Before(in Entry a, in Entry b) => a.Due < b.Due || (a.Due == b.Due && a.Sequence < b.Sequence);

    // Insertion sort: a frame's due calls are few and mostly in order already, and it allocates nothing.
    private void SortDue(int n)
    {
        for (int i = 1; i < n; i++)
        {
            var x = _due[i];
            int j = i - 1;
            while (j >= 0 && Before(x, _due[j])) { _due[j + 1] = _due[j]; j--; }
            _due[j + 1] = x;
        }
    }
}
