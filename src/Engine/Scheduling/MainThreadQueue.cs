namespace Skyramp.Engine;

/// <summary>Actions posted from any thread, run on the main thread at the start of the next frame.</summary>
public sealed class MainThreadQueue
{
    private readonly object _lock = new();
    private List<Action> _pending = new();
    private List<Action> _running = new();
    private readonly EngineContext _engine;

    internal MainThreadQueue(EngineContext engine) => _engine = engine;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_lock) _pending.Add(action);
    }

    internal void Drain()
    {
        lock (_lock)
        {
            if (_pending.Count == 0) return;
            (_pending, _running) = (_running, _pending);
        }
        foreach (var a in _running)
        {
            try { a(); }
            catch (Exception ex) { _engine.ReportException(ex, null); }
        }
        _running.Clear();
    }
}
