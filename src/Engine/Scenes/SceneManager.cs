namespace Skyramp.Engine;

/// <summary>A scene of the build list: its index, its name and the code that builds it.</summary>
public sealed record SceneEntry(int Index, string Name, Action<EngineContext> Build);

/// <summary>The build list and scene loading. A requested load happens at the end of the frame.</summary>
public sealed class SceneManager
{
    private readonly EngineContext _engine;
    private readonly SortedDictionary<int, SceneEntry> _byIndex = new();
    private readonly Dictionary<string, SceneEntry> _byName = new(StringComparer.Ordinal);
    private SceneEntry? _requested;

    internal SceneManager(EngineContext engine) => _engine = engine;

    public int ActiveIndex { get; private set; } = -1;
    public string ActiveName { get; private set; } = "";
    public IEnumerable<SceneEntry> BuildList => _byIndex.Values;
    internal int? BuildingIndex { get; private set; }

    /// <summary>Raised after a loaded scene's objects ran Awake/OnEnable; argument is the entry.</summary>
    public event Action<SceneEntry>? SceneLoaded;

    public void Register(int index, string name, Action<EngineContext> build)
    {
        if (_byIndex.ContainsKey(index)) throw new InvalidOperationException($"Scene index {index} is already registered.");
        if (_byName.ContainsKey(name)) throw new InvalidOperationException($"Scene name \"{name}\" is already registered.");
        var entry = new SceneEntry(index, name, build);
        _byIndex[index] = entry;
        _byName[name] = entry;
    }

    public bool Has(int index) => _byIndex.ContainsKey(index);
    public bool Has(string name) => _byName.ContainsKey(name);
    public bool TryGet(string name, out SceneEntry entry) => _byName.TryGetValue(name, out entry!);
    public bool TryGet(int index, out SceneEntry entry) => _byIndex.TryGetValue(index, out entry!);

    /// <summary>Asks for a load at the end of this frame. The last request of a frame wins.</summary>
    public void Load(int index)
    {
        if (_byIndex.TryGetValue(index, out var e)) _requested = e;
        else _engine.Log.Error($"Scene {index} is not in the build list.");
    }

    public void Load(string name)
    {
        if (_byName.TryGetValue(name, out var e)) _requested = e;
        else _engine.Log.Error($"Scene \"{name}\" is not in the build list.");
    }

    public bool LoadPending => _requested is not null;

    internal void RunRequestedLoad()
    {
        var e = _requested;
        if (e is null) return;
        _requested = null;
        LoadNow(e);
    }

    /// <summary>Loads a scene immediately (start-up, tests).</summary>
    public void LoadNow(int index)
    {
        if (!_byIndex.TryGetValue(index, out var e)) throw new ArgumentException($"Scene {index} is not in the build list.");
        LoadNow(e);
    }

    public void LoadNow(string name)
    {
        if (!_byName.TryGetValue(name, out var e)) throw new ArgumentException($"Scene \"{name}\" is not in the build list.");
        LoadNow(e);
    }

    private void LoadNow(SceneEntry e)
    {
        _engine.Objects.DestroySceneObjects();
        ActiveIndex = e.Index;
        ActiveName = e.Name;
        BuildingIndex = e.Index;
        _engine.Lifecycle.Suspend();
        try { e.Build(_engine); }
        finally
        {
            BuildingIndex = null;
            _engine.Time.SceneLoadedAt = _engine.Time.TimeSinceStart;
            _engine.Lifecycle.Resume();
        }
        _engine.Log.Info($"Scene loaded: {e.Index} \"{e.Name}\"");
        var handlers = SceneLoaded;
        if (handlers is null) return;
        // One failing listener neither stops the others nor the frame, as with components.
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<SceneEntry>)h)(e); }
            catch (Exception ex) { _engine.ReportFailure(ex, $"scene-loaded listener {h.Method.Name}"); }
        }
    }
}
