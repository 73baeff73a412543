namespace Skyramp.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. Override only the reactions you need:
/// the engine notices which ones a type overrides and skips the rest.
/// </summary>
public abstract class Component
{
    internal ComponentState State;
    internal bool AwakeDone;
    internal bool StartDone;
    internal bool Live;              // OnEnable ran and OnDisable has not yet
    internal bool InStartQueue;
    internal int UpdateSlot = -1, FixedSlot = -1, LateSlot = -1;
    internal long CreationOrder;     // when it was added to its object; reactions run in this order
    internal int PendingCalls;       // delayed calls waiting for this component
    internal int RunningSequences;   // timed sequences owned by this component
    internal TimedSequence? FirstSequence;
    private bool _enabled = true;
    private SceneObject? _owner;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner => _owner ?? throw new InvalidOperationException("Component is not attached to an object.");

    internal void Attach(SceneObject owner) => _owner = owner;

    public Transform Transform => Owner.Transform;
    public EngineContext Engine => Owner.Engine;
    public GameTime Time => Owner.Engine.Time;
    public Log Log => Owner.Engine.Log;
    public bool IsDestroyed => State == ComponentState.Destroyed;
    public string Name => Owner.Name;
    public string Tag => Owner.Tag;

    /// <summary>Enabled components receive OnEnable/Update/OnDisable while their object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_owner is null || State != ComponentState.Created) return; // not while being destroyed
            if (value) _owner.Engine.Lifecycle.TryEnable(this);
            else _owner.Engine.Lifecycle.TryDisable(this);
        }
    }

    /// <summary>Enabled and on an object active in its hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Trigger contacts; <paramref name="other"/> is the other collider.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>Collision contacts; <paramref name="other"/> is the other collider.</summary>
    protected internal virtual void OnCollisionEnter(Collider other) { }
    protected internal virtual void OnCollisionExit(Collider other) { }

    /// <summary>Pointer reactions for UI elements; the event carries position and delta in canvas pixels.</summary>
    protected internal virtual void OnPointerDown(PointerEvent e) { }
    protected internal virtual void OnPointerUp(PointerEvent e) { }
    protected internal virtual void OnPointerClick(PointerEvent e) { }
    protected internal virtual void OnBeginDrag(PointerEvent e) { }
    protected internal virtual void OnDrag(PointerEvent e) { }
    protected internal virtual void OnEndDrag(PointerEvent e) { }

    /// <summary>Runs after a camera rendered the frame; <paramref name="camera"/> is that camera component.</summary>
    protected internal virtual void OnAfterRender(Component camera) { }

    // ---- conveniences -------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after
    /// <paramref name="seconds"/> of scaled time. Use nameof at the call site.</summary>
    public void DelayedCall(string methodName, float seconds) => Engine.DelayedCalls.Schedule(this, methodName, seconds);

    /// <summary>Is a delayed call of <paramref name="methodName"/> pending (any, when null)?</summary>
    public bool IsDelayedCallPending(string? methodName = null) => Engine.DelayedCalls.IsPending(this, methodName);

    /// <summary>Drops pending delayed calls of this component (only those of one method when named).</summary>
    public void CancelDelayedCalls(string? methodName = null) => Engine.DelayedCalls.Cancel(this, methodName);

    /// <summary>Starts a timed sequence: it runs to its first wait at once and then in the
    /// sequence phase of each frame. It ends when this object is deactivated or destroyed.</summary>
    public TimedSequence StartSequence(IEnumerator<Wait?> routine) => Engine.Sequences.Start(this, routine);

    public void StopSequence(TimedSequence sequence) => sequence.Stop();
    public void StopAllSequences() => Engine.Sequences.StopAll(this);

    public override string ToString() => $"{GetType().Name} on {(_owner?.Name ?? "<detached>")}";
}

internal enum ComponentState : byte { Created, Destroying, Destroyed }
