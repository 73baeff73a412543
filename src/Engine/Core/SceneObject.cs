using System.Buffers;

namespace Skyramp.Engine;

/// <summary>An object of a loaded scene: name, tag, active flag, transform and components.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>Creates an object in the engine's current scene (or as a child of
    /// <paramref name="parent"/>). Outside a scene build it activates at once.</summary>
    public SceneObject(EngineContext engine, string name, Transform? parent = null, bool active = true)
    {
        Engine = engine;
        Name = name;
        _activeSelf = active;
        Transform = new Transform(this);
        engine.Objects.Register(this);
        if (parent is not null) Transform.SetParent(parent, keepWorldPose: false);
        else RecomputeActiveInHierarchy(runReactions: true);
    }

    public EngineContext Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public int Layer { get; set; }
    public Transform Transform { get; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>Kept across scene loads (only meaningful on root objects).</summary>
    public bool SurvivesSceneLoads { get; private set; }

    /// <summary>The build index of the scene the object was made in; -1 when it survives loads.</summary>
    public int SceneIndex { get; internal set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Marks the object's root to survive scene loads.</summary>
    public void KeepAcrossSceneLoads()
    {
        var root = Transform.Root.Owner;
        if (root.SurvivesSceneLoads) return;
        root.SurvivesSceneLoads = true;
        root.SceneIndex = -1;
    }

    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        _activeSelf = value;
        RecomputeActiveInHierarchy(runReactions: true);
    }

    internal void RecomputeActiveInHierarchy(bool runReactions)
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent is null || parent.Owner._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (now)
        {
            if (runReactions) Engine.Lifecycle.OnObjectActivated(this);
        }
        else if (runReactions) Engine.Lifecycle.OnObjectDeactivated(this);
        int n = Transform.ChildCount;
        if (n == 0) return;
        // Reactions may reparent children, so walk a copy; a pooled one, since objects with
        // children are shown and hidden during play.
        var children = ArrayPool<Transform>.Shared.Rent(n);
        try
        {
            for (int i = 0; i < n; i++) children[i] = Transform.GetChild(i);
            for (int i = 0; i < n; i++)
            {
                if (now && !_activeInHierarchy) break; // a reaction deactivated us again
                children[i].Owner.RecomputeActiveInHierarchy(runReactions);
            }
        }
        finally
        {
            Array.Clear(children, 0, n);
            ArrayPool<Transform>.Shared.Return(children);
        }
    }

    // ---- components -----------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches <paramref name="component"/> and returns it. On an active object its Awake
    /// (and OnEnable) run at once; during a scene build they run when the build finishes.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object \"{Name}\".");
        component.Attach(this);
        component.CreationOrder = Engine.Lifecycle.NextCreationOrder();
        _components.Add(component);
        Engine.Objects.OnComponentAdded(component);
        if (_activeInHierarchy) Engine.Lifecycle.OnComponentAddedToActive(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"Object \"{Name}\" has no {typeof(T).Name}.");

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).Owner.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).Owner.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.Owner.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Removes one component: OnDisable (if live) and OnDestroy run at once.</summary>
    public void RemoveComponent(Component component)
    {
        if (component.Owner != this || component.IsDestroyed) return;
        Engine.Lifecycle.DestroyComponent(component);
        // Inside a reaction that walks this object's components, the list keeps its shape
        // (the destroyed component is skipped) until the walk ends.
        if (_componentWalks > 0) _removalPending = true;
        else _components.Remove(component);
    }

    private int _componentWalks;
    private bool _removalPending;

    internal void BeginComponentWalk() => _componentWalks++;

    internal void EndComponentWalk()
    {
        if (--_componentWalks > 0 || !_removalPending) return;
        _removalPending = false;
        _components.RemoveAll(static c => c.IsDestroyed);
    }

    internal void ClearComponentsAfterDestroy() => _components.Clear();

    // ---- destruction -------------------------------------------------------------------

    /// <summary>Destroys this object and its children now: OnDisable and OnDestroy run, pending
    /// delayed calls and sequences are dropped, and the object leaves the scene.</summary>
    public void Destroy() => Engine.Objects.Destroy(this);

    // ---- messages ----------------------------------------------------------------------

    /// <summary>Calls the method named <paramref name="message"/> on every component of this
    /// object that has one (no parameters, or one parameter that accepts <paramref name="argument"/>).
    /// With <paramref name="receiverRequired"/>, no handler at all logs an error line.</summary>
    public bool SendMessage(string message, object? argument = null, bool receiverRequired = false) =>
        SendMessage<object?>(message, argument, receiverRequired);

    /// <summary>Like <see cref="SendMessage(string, object?, bool)"/> for a typed argument, without
    /// boxing it: a handler taking exactly <typeparamref name="T"/> is called directly.</summary>
    public bool SendMessage<T>(string message, T argument, bool receiverRequired = false)
    {
        bool handled = false;
        BeginComponentWalk();
        try
        {
            for (int i = 0; i < _components.Count; i++)
            {
                var c = _components[i];
                if (c.IsDestroyed) continue;
                var info = ComponentTypeInfo.Get(c.GetType());
                var typed = info.FindTypedMessageHandler<T>(message);
                if (typed is not null) { typed(c, argument); handled = true; continue; }
                var handler = info.FindMessageHandler(message);
                if (handler is null) continue;
                handler.Invoke(c, argument);
                handled = true;
            }
        }
        finally { EndComponentWalk(); }
        if (!handled && receiverRequired)
            Engine.Log.Error($"Message \"{message}\" sent to \"{Name}\" has no receiver.");
        return handled;
    }

    public override string ToString() => Name;
}
