namespace Skyramp.Engine;

/// <summary>A routine that runs in steps with waits in between (a C# iterator yielding <see cref="Wait"/>).</summary>
public sealed class TimedSequence
{
    internal readonly Component Owner;
    internal readonly IEnumerator<Wait?> Routine;
    internal Wait? Current;
    internal long StartedFrame;

    internal TimedSequence(Component owner, IEnumerator<Wait?> routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public bool IsRunning { get; internal set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Routine.Dispose();
    }
}

/// <summary>The running timed sequences, resumed once per frame after Update.</summary>
public sealed class TimedSequences
{
    private readonly EngineContext _engine;
    private readonly List<TimedSequence> _running = new();
    private readonly List<TimedSequence> _batch = new();

    internal TimedSequences(EngineContext engine) => _engine = engine;

    public int RunningCount => _running.Count;

    internal TimedSequence Start(Component owner, IEnumerator<Wait?> routine)
    {
        var seq = new TimedSequence(owner, routine) { StartedFrame = _engine.Time.FrameCount };
        if (owner.IsDestroyed || !owner.Owner.ActiveInHierarchy)
        {
            _engine.Log.Warning($"Sequence not started: \"{owner.Owner.Name}\" is inactive.");
            seq.IsRunning = false;
            return seq;
        }
        _running.Add(seq);
        Advance(seq);
        return seq;
    }

    private void Advance(TimedSequence seq)
    {
        bool more;
        try { more = seq.Routine.MoveNext(); }
        catch (Exception ex)
        {
            _engine.ReportException(ex, seq.Owner);
            more = false;
        }
        if (!more || !seq.IsRunning) { seq.Stop(); return; }
        seq.Current = seq.Routine.Current;
        seq.Current?.Begin(_engine.Time);
    }

    internal void Resume()
    {
        _batch.AddRange(_running);
        for (int i = 0; i < _batch.Count; i++)
        {
            var s = _batch[i];
            if (!s.IsRunning) continue;
            // A one-frame wait yielded at start in this frame resumes next frame.
            if (s.Current is null && s.StartedFrame == _engine.Time.FrameCount) continue;
            if (s.Current is not null && !s.Current.IsOver(_engine.Time)) continue;
            Advance(s);
        }
        _batch.Clear();
        _running.RemoveAll(static s => !s.IsRunning);
    }

    internal void StopAll(Component owner)
    {
        foreach (var s in _running)
            if (s.Owner == owner) s.Stop();
    }

    internal void StopAllOn(SceneObject o)
    {
        foreach (var s in _running)
            if (s.Owner.Owner == o) s.Stop();
    }
}
