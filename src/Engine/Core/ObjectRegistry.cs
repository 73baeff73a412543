namespace Skyramp.Engine;

/// <summary>Every live object of the engine, its root order, and lookups by name, tag and type.</summary>
public sealed class ObjectRegistry
{
    private readonly EngineContext _engine;
    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneObject> _all = new();

    internal ObjectRegistry(EngineContext engine) => _engine = engine;

    /// <summary>Raised when a component becomes live or stops being live (for subsystems such
    /// as physics and rendering that keep their own lists).</summary>
    public event Action<Component>? ComponentEnabled;
    public event Action<Component>? ComponentDisabled;
    public event Action<Component>? ComponentAdded;
    public event Action<Component>? ComponentDestroyed;

    public IReadOnlyList<SceneObject> Roots => _roots;
    public IReadOnlyList<SceneObject> All => _all;

    internal void Register(SceneObject o)
    {
        o.SceneIndex = _engine.Scenes.BuildingIndex ?? _engine.Scenes.ActiveIndex;
        _all.Add(o);
        _roots.Add(o);
    }

    internal void AddRoot(SceneObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(SceneObject o)
    {
        // Searched from the end: a scene builder parents objects right after creating them.
        int i = _roots.LastIndexOf(o);
        if (i >= 0) _roots.RemoveAt(i);
    }
    internal int RootIndex(SceneObject o) => _roots.IndexOf(o);

    internal void OnComponentAdded(Component c) => ComponentAdded?.Invoke(c);
    internal void OnComponentEnabled(Component c) => ComponentEnabled?.Invoke(c);
    internal void OnComponentDisabled(Component c) => ComponentDisabled?.Invoke(c);
    internal void OnComponentDestroyed(Component c) => ComponentDestroyed?.Invoke(c);

    private int _unloading; // >0 while a scene load tears down: one Compact at its end

    internal void Destroy(SceneObject o)
    {
        if (o.IsDestroyed) return;
        TearDown(o);
        if (_unloading == 0) Compact();
    }

    private void TearDown(SceneObject o)
    {
        if (o.IsDestroyed) return;
        // Leave the hierarchy first so the whole subtree reads as inactive, then tear down.
        if (o.ActiveSelf && o.ActiveInHierarchy) o.SetActive(false);
        DestroyTree(o);
        if (o.Transform.Parent is not null) o.Transform.DetachFromParentForDestroy();
    }

    private void DestroyTree(SceneObject o)
    {
        // OnDestroy of one child may destroy its siblings, which leave the list at once.
        for (int i = o.Transform.ChildCount - 1; i >= 0; i--)
            if (i < o.Transform.ChildCount) DestroyTree(o.Transform.GetChild(i).Owner);
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) _engine.Lifecycle.DestroyComponent(comps[i]);
        o.IsDestroyed = true;
    }

    // Removing destroyed objects in one pass keeps a scene load linear in the number of objects.
    private void Compact()
    {
        _all.RemoveAll(static x => x.IsDestroyed);
        _roots.RemoveAll(static x => x.IsDestroyed);
    }

    /// <summary>Destroys every root not marked to survive scene loads, including objects that
    /// OnDisable or OnDestroy create while the scene goes.</summary>
    internal void DestroySceneObjects()
    {
        for (int pass = 0; pass < 8; pass++)
        {
            _unloading++;
            try
            {
                for (int i = _roots.Count - 1; i >= 0; i--)
                {
                    if (i >= _roots.Count) continue;
                    var r = _roots[i];
                    if (!r.SurvivesSceneLoads) TearDown(r);
                }
            }
            finally { _unloading--; }
            Compact();
            if (!AnySceneRootLeft()) return;
        }
        _engine.Log.Warning("Objects kept being created while the scene was unloaded; some are left over.");
    }

    private bool AnySceneRootLeft()
    {
        for (int i = 0; i < _roots.Count; i++)
            if (!_roots[i].SurvivesSceneLoads) return true;
        return false;
    }

    public SceneObject? Find(string name, bool includeInactive = false)
    {
        foreach (var o in _all)
            if (o.Name == name && (includeInactive || o.ActiveInHierarchy)) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _all)
            if (o.ActiveInHierarchy && o.CompareTag(tag)) return o;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in _all)
            if (o.ActiveInHierarchy && o.CompareTag(tag)) list.Add(o);
        return list;
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in _all)
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c.Enabled)) return t;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in _all)
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c.Enabled)) list.Add(t);
        }
        return list;
    }
}
