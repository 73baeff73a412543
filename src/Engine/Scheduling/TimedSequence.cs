namespace Skyramp.Engine;

/// <summary>A routine that runs in steps with waits in between (a C# iterator yielding <see cref="Wait"/>).</summary>
public sealed class TimedSequence
{
    internal readonly Component Owner;
    internal readonly IEnumerator<Wait?> Routine;
    internal Wait? Current;
    internal long StartedFrame;
    internal long YieldedFrame; // frame of the last step, so a one-frame wait never ends in that frame
    internal TimedSequence? PrevOfOwner, NextOfOwner; // the owner's running sequences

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
        Unlink();
        Routine.Dispose();
    }

    internal void Link()
    {
        NextOfOwner = Owner.FirstSequence;
        if (NextOfOwner is not null) NextOfOwner.PrevOfOwner = this;
        Owner.FirstSequence = this;
        Owner.RunningSequences++;
    }

    private void Unlink()
    {
        if (PrevOfOwner is not null) PrevOfOwner.NextOfOwner = NextOfOwner;
        else Owner.FirstSequence = NextOfOwner;
        if (NextOfOwner is not null) NextOfOwner.PrevOfOwner = PrevOfOwner;
        PrevOfOwner = NextOfOwner = null;
        Owner.RunningSequences--;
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
        seq.Link();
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
        seq.YieldedFrame = _engine.Time.FrameCount;
        seq.Current?.Begin(_engine.Time);
    }

    internal void Resume()
    {
        _batch.AddRange(_running);
        for (int i = 0; i < _batch.Count; i++)
        {
            var s = _batch[i];
            if (!s.IsRunning) continue;
            // A one-frame wait yielded in this frame (a sequence started during Update) resumes next frame.
            if ((s.Current is null || s.Current.IsFrameWait) && s.YieldedFrame == _engine.Time.FrameCount) continue;
            if (s.Current is not null && !s.Current.IsOver(_engine.Time)) continue;
            Advance(s);
        }
        _batch.Clear();
        _running.RemoveAll(static s => !s.IsRunning);
    }

    // Each component knows its own sequences, so tearing down a scene stays linear. Stopping runs
    // the iterator's finally blocks, which may start or stop other sequences.
    internal void StopAll(Component owner)
    {
        for (int n = owner.RunningSequences; n > 0 && owner.FirstSequence is { } s; n--) s.Stop();
    }

    internal void StopAllOn(SceneObject o)
    {
        var list = o.Components;
        for (int i = 0; i < list.Count; i++) StopAll(list[i]);
    }
}
