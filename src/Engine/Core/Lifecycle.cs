namespace Skyramp.Engine;

/// <summary>Runs the per-component reactions in the engine's fixed order and keeps the lists
/// of components that want Update, FixedUpdate and LateUpdate.</summary>
public sealed class Lifecycle
{
    private readonly EngineContext _engine;
    private readonly ReactionList _update = new(ReactionKind.Update);
    private readonly ReactionList _fixed = new(ReactionKind.Fixed);
    private readonly ReactionList _late = new(ReactionKind.Late);
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<SceneObject> _deferredActivations = new();
    private int _suspendDepth;
    private long _creationOrder;

    internal Lifecycle(EngineContext engine) => _engine = engine;

    internal long NextCreationOrder() => ++_creationOrder;

    internal int UpdateCount => _update.Count;

    /// <summary>While suspended (a scene build), activation reactions wait until the build ends,
    /// so the builder can configure fields before Awake runs.</summary>
    internal bool ActivationSuspended => _suspendDepth > 0;

    internal void Suspend() => _suspendDepth++;

    internal void Resume()
    {
        if (--_suspendDepth > 0) return;
        for (int i = 0; i < _deferredActivations.Count; i++)
        {
            var o = _deferredActivations[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy) ActivateComponents(o);
        }
        _deferredActivations.Clear();
    }

    internal void OnObjectActivated(SceneObject o)
    {
        if (ActivationSuspended) { _deferredActivations.Add(o); return; }
        ActivateComponents(o);
    }

    internal void OnComponentAddedToActive(Component c)
    {
        if (ActivationSuspended) { _deferredActivations.Add(c.Owner); return; }
        ActivateOne(c);
    }

    private void ActivateComponents(SceneObject o)
    {
        o.BeginComponentWalk();
        try { ActivateEach(o); }
        finally { o.EndComponentWalk(); }
    }

    private void ActivateEach(SceneObject o)
    {
        var list = o.Components;
        // Awake for every component first, then OnEnable, as each one becomes active.
        for (int i = 0; i < list.Count; i++)
        {
            if (!o.ActiveInHierarchy) return;
            var c = list[i];
            if (c.IsDestroyed || c.AwakeDone) continue;
            RunAwake(c);
        }
        for (int i = 0; i < list.Count; i++)
        {
            if (!o.ActiveInHierarchy) return;
            var c = list[i];
            if (!c.IsDestroyed && c.Enabled && !c.Live) Enable(c);
        }
    }

    private void ActivateOne(Component c)
    {
        if (!c.AwakeDone) RunAwake(c);
        if (!c.IsDestroyed && c.Enabled && !c.Live && c.Owner.ActiveInHierarchy) Enable(c);
    }

    private void RunAwake(Component c)
    {
        c.AwakeDone = true;
        try { c.Awake(); }
        catch (Exception ex) { _engine.ReportException(ex, c); }
    }

    internal void TryEnable(Component c)
    {
        if (c.Owner.ActiveInHierarchy && !c.Live)
        {
            if (ActivationSuspended) { _deferredActivations.Add(c.Owner); return; }
            ActivateOne(c);
        }
    }

    internal void TryDisable(Component c)
    {
        if (c.Live) Disable(c);
    }

    internal void OnObjectDeactivated(SceneObject o)
    {
        o.BeginComponentWalk();
        try
        {
            var list = o.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i].Live) Disable(list[i]);
            _engine.Sequences.StopAllOn(o);
        }
        finally { o.EndComponentWalk(); }
    }

    private void Enable(Component c)
    {
        c.Live = true;
        var info = ComponentTypeInfo.Get(c.GetType());
        if (info.HasUpdate) _update.Add(c);
        if (info.HasFixedUpdate) _fixed.Add(c);
        if (info.HasLateUpdate) _late.Add(c);
        if (!c.StartDone && !c.InStartQueue)
        {
            c.InStartQueue = true;
            _startQueue.Add(c);
        }
        _engine.Objects.OnComponentEnabled(c);
        try { c.OnEnable(); }
        catch (Exception ex) { _engine.ReportException(ex, c); }
    }

    private void Disable(Component c)
    {
        c.Live = false;
        _update.Remove(c);
        _fixed.Remove(c);
        _late.Remove(c);
        _engine.Objects.OnComponentDisabled(c);
        try { c.OnDisable(); }
        catch (Exception ex) { _engine.ReportException(ex, c); }
    }

    internal void DestroyComponent(Component c)
    {
        if (c.State != ComponentState.Created) return; // also when asked again from its own OnDisable
        c.State = ComponentState.Destroying;
        if (c.Live) Disable(c);
        c.State = ComponentState.Destroyed;
        _engine.DelayedCalls.DropFor(c);
        _engine.Sequences.StopAll(c);
        _engine.Objects.OnComponentDestroyed(c);
        if (!c.AwakeDone) return;
        try { c.OnDestroy(); }
        catch (Exception ex) { _engine.ReportException(ex, c); }
    }

    /// <summary>Runs Start for every live component still waiting for it, including those
    /// enabled by another Start.</summary>
    internal void RunPendingStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                c.InStartQueue = false;
                if (c.StartDone || !c.Live) continue;   // disabled before it started: Start waits for the next enable
                c.StartDone = true;
                try { c.Start(); }
                catch (Exception ex) { _engine.ReportException(ex, c); }
            }
            _startBatch.Clear();
        }
    }

    internal void RunFixedUpdate() => _fixed.Run();
    internal void RunUpdate() => _update.Run();
    internal void RunLateUpdate() => _late.Run();
}

internal enum ReactionKind { Update, Fixed, Late }

/// <summary>A list of live components for one per-frame reaction, kept in creation order (a
/// component enabled again takes its old place). Removal during a pass leaves a hole that is
/// compacted after the pass; additions during a pass wait for the next.</summary>
internal sealed class ReactionList
{
    private Component?[] _items = new Component?[64];
    private Component?[] _spare = Array.Empty<Component?>();
    private int _count;
    private int _holes;
    private int _running; // >0 while a pass iterates
    private long _lastOrder;
    private int _unsortedFrom = -1; // items from here on were added out of creation order
    private readonly ReactionKind _kind;

    public ReactionList(ReactionKind kind) => _kind = kind;

    public int Count => _count - _holes;

    private ref int Slot(Component c)
    {
        switch (_kind)
        {
            case ReactionKind.Update: return ref c.UpdateSlot;
            case ReactionKind.Fixed: return ref c.FixedSlot;
            default: return ref c.LateSlot;
        }
    }

    public void Add(Component c)
    {
        ref int slot = ref Slot(c);
        if (slot >= 0) return;
        if (_count == _items.Length)
        {
            if (_holes > 0 && _running == 0) Compact();
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        }
        // New components come last in creation order; one enabled again is put back in its
        // place before the next pass.
        if (c.CreationOrder > _lastOrder) _lastOrder = c.CreationOrder;
        else if (_unsortedFrom < 0) _unsortedFrom = _count;
        slot = _count;
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        ref int slot = ref Slot(c);
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
        // Holes are squeezed out lazily (after a pass, or when many pile up), so tearing down a
        // scene of thousands of components stays linear.
        if (_running == 0 && _holes > 32 && _holes * 2 > _count) Compact();
    }

    public void Run()
    {
        if (_running == 0 && _unsortedFrom >= 0) Compact();
        _running++;
        int n = _count; // components added during the pass run from the next pass on
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = _items[i];
                if (c is null || !c.StartDone) continue;
                try
                {
                    switch (_kind)
                    {
                        case ReactionKind.Update: c.Update(); break;
                        case ReactionKind.Fixed: c.FixedUpdate(); break;
                        default: c.LateUpdate(); break;
                    }
                }
                catch (Exception ex) { c.Engine.ReportException(ex, c); }
            }
        }
        finally
        {
            _running--;
            if (_running == 0 && (_holes > 0 || _unsortedFrom >= 0)) Compact();
        }
    }

    private void Compact()
    {
        if (_unsortedFrom >= 0) { Reorder(); return; }
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            Slot(c) = w;
            _items[w++] = c;
        }
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = 0;
    }

    // The items before _unsortedFrom are in creation order (with holes); the tail after it is
    // short (components enabled again this frame) or nearly in order (a scene's new objects):
    // an insertion sort of the tail and one merge put everything back in order without allocating.
    private void Reorder()
    {
        int start = _unsortedFrom, tail = start;
        for (int r = start; r < _count; r++)
            if (_items[r] is { } c) _items[tail++] = c;
        for (int i = start + 1; i < tail; i++)
        {
            var x = _items[i]!;
            int j = i - 1;
            while (j >= start && _items[j]!.CreationOrder > x.CreationOrder) { _items[j + 1] = _items[j]; j--; }
            _items[j + 1] = x;
        }
        if (_spare.Length < _items.Length) _spare = new Component?[_items.Length];
        int a = 0, b = start, w = 0;
        while (true)
        {
            while (a < start && _items[a] is null) a++;
            if (a >= start && b >= tail) break;
            Component next;
            if (b >= tail || (a < start && _items[a]!.CreationOrder < _items[b]!.CreationOrder)) next = _items[a++]!;
            else next = _items[b++]!;
            Slot(next) = w;
            _spare[w++] = next;
        }
        Array.Clear(_items, 0, _count);
        (_items, _spare) = (_spare, _items);
        _count = w;
        _holes = 0;
        _unsortedFrom = -1;
        _lastOrder = w > 0 ? _items[w - 1]!.CreationOrder : 0;
    }
}
