using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Skyramp.Engine;

/// <summary>The engine's rigid-body world. It is made on first use, runs one step per fixed
/// step (after every FixedUpdate) and then delivers the step's trigger and collision reactions.</summary>
public sealed partial class PhysicsWorld : IFixedStepSystem, IDisposable
{
    private readonly EngineContext _engine;
    private readonly World _world = new();
    private readonly SlotList<BodyHost> _moving = new();      // bodies of rigid bodies
    private readonly SlotList<BodyHost> _fixed = new();       // bodies of colliders without one
    private readonly SlotList<Collider> _colliders = new();
    private readonly List<Collider> _pending = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private readonly ContactTracker _contacts;
    private bool _hierarchyDirty;

    private PhysicsWorld(EngineContext engine)
    {
        _engine = engine;
        _world.SubstepCount = 4;
        _world.Gravity = new Vector3(0f, -9.81f, 0f);
        _contacts = new ContactTracker(this);
        _world.BroadPhaseFilter = _contacts;
        _world.DynamicTree.Filter = PairTable.Keeps;
        PairTable.Shrink(_world.DynamicTree);
        _world.PreSubStep += ApplyForcesForSubstep;
        _world.PostSubStep += CollectPushedPairs;
        engine.DisposeWithEngine(this);
        engine.AddAfterFixedSteps(Interpolate);
    }

    /// <summary>The world of <paramref name="engine"/>, made and registered on first use.</summary>
    public static PhysicsWorld Of(EngineContext engine)
    {
        var w = engine.GetService<PhysicsWorld>();
        if (w is not null) return w;
        w = new PhysicsWorld(engine);
        engine.SetService(w);
        engine.AddFixedStepSystem(w);
        return w;
    }

    internal EngineContext Engine => _engine;

    public Vector3 Gravity { get => _world.Gravity; set => _world.Gravity = value; }

    /// <summary>Solver sub-steps per fixed step (more is stiffer and slower).</summary>
    public int Substeps { get => _world.SubstepCount; set => _world.SubstepCount = Math.Max(1, value); }

    public int BodyCount => _moving.Count + _fixed.Count;

    /// <summary>Slots of the broad phase's pair table, which every step reads through.</summary>
    public int PairTableSlots => PairTable.Slots(_world.DynamicTree);

    // ---- the step ------------------------------------------------------------------------

    public void Step(float dt)
    {
        if (_disposed) return;
        Prepare();
        for (int i = 0; i < _fixed.Count; i++)
        {
            var h = _fixed[i];
            if (h.Transform.Version != h.SyncedVersion) h.PullFromTransform();
        }
        for (int i = 0; i < _moving.Count; i++)
        {
            var h = _moving[i];
            if (h.Transform.Version != h.SyncedVersion) h.PullFromTransform();
            h.RememberPose();
        }
        _contacts.BeginStep();
        _world.Step(dt, false);
        for (int i = 0; i < _moving.Count; i++)
        {
            var h = _moving[i];
            h.Rigidbody!.ClearPendingForces();
            if (h.IsDynamic && h.Body.IsActive) h.PushToTransform();
            _contacts.CollectTouching(h.Body);
        }
        _contacts.EndStep();
        _contacts.Dispatch();
    }

    /// <summary>Forces gathered since the last step act evenly over its sub-steps, alongside gravity,
    /// so a body held up by a force reads as still.</summary>
    private void ApplyForcesForSubstep(TimeStep step)
    {
        float dt = step.SubstepDt;
        for (int i = 0; i < _moving.Count; i++) _moving[i].Rigidbody!.ApplyPendingForces(dt);
    }

    private void CollectPushedPairs(TimeStep step)
    {
        for (int i = 0; i < _moving.Count; i++)
        {
            var b = _moving[i].Body;
            if (b.IsActive) _contacts.CollectPushed(b);
        }
    }

    /// <summary>Between fixed steps, shows interpolating bodies part way from their previous pose to
    /// their current one, so motion looks smooth at any frame rate.</summary>
    private void Interpolate()
    {
        if (_disposed || _engine.Time.TimeScale <= 0f) return;
        float alpha = (float)Math.Clamp(_engine.Time.Accumulator / GameTime.FixedStep, 0.0, 1.0);
        for (int i = 0; i < _moving.Count; i++)
        {
            var h = _moving[i];
            if (h.Rigidbody!.Interpolate && h.IsDynamic && h.Body.IsActive) h.ShowBetweenPoses(alpha);
        }
    }

    /// <summary>Attaches colliders that became live or changed, and re-homes colliders after
    /// rigid bodies came or went. Runs before each step and each query.</summary>
    private void Prepare()
    {
        if (_hierarchyDirty)
        {
            _hierarchyDirty = false;
            for (int i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                if (c.Host is null || FindRigidbody(c) != c.Host.Rigidbody) Queue(c);
            }
        }
        if (_pending.Count == 0) return;
        for (int i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            c.Queued = false;
            if (!c.IsActiveAndEnabled || c.World != this) continue;
            Detach(c);
            Attach(c);
        }
        _pending.Clear();
    }

    private static Rigidbody? FindRigidbody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.Owner.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { IsActiveAndEnabled: true, Host: not null } rb) return rb;
        }
        return null;
    }

    // ---- membership ----------------------------------------------------------------------

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.Host is not null || _disposed) return;
        var body = _world.CreateRigidBody();
        var host = new BodyHost(body, rb.Transform, rb);
        rb.Host = host;
        rb.World = this;
        rb.Configure(body);
        host.PullFromTransform();
        host.UpdateMass();
        _moving.Add(host, ref host.Slot);
        _hierarchyDirty = true;
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.Host is not { } host) return;
        for (int i = host.Colliders.Count - 1; i >= 0; i--)
        {
            var c = host.Colliders[i];
            Detach(c);
            if (c.IsActiveAndEnabled) Queue(c);
        }
        _moving.Remove(ref host.Slot);
        if (!_disposed) _world.Remove(host.Body);
        rb.Host = null;
        _hierarchyDirty = true;
    }

    /// <summary>Rebuilds a body's shapes after its centre of mass moved.</summary>
    internal void RebuildBody(Rigidbody rb)
    {
        if (rb.Host is not { } host) return;
        for (int i = 0; i < host.Colliders.Count; i++) Queue(host.Colliders[i]);
        host.PullFromTransform();
    }

    internal void AddCollider(Collider c)
    {
        c.World = this;
        if (c.Slot < 0) _colliders.Add(c, ref c.Slot);
        Queue(c);
    }

    internal void RemoveCollider(Collider c)
    {
        Detach(c);
        if (c.Slot >= 0) _colliders.Remove(ref c.Slot);
        c.World = null;   // a queued entry for it is skipped
    }

    internal void OnColliderChanged(Collider c)
    {
        if (c.IsActiveAndEnabled) Queue(c);
    }

    private void Queue(Collider c)
    {
        if (c.Queued) return;
        c.Queued = true;
        _pending.Add(c);
    }

    private void Attach(Collider c)
    {
        if (_disposed) return;
        var rb = FindRigidbody(c);
        BodyHost host;
        ShapeFrame frame;
        if (rb?.Host is { } rbHost)
        {
            host = rbHost;
            var inv = Quaternion.Inverse(rbHost.Transform.Rotation);
            var rel = Vector3.Transform(c.Transform.Position - rbHost.Transform.Position, inv) - rb.CenterOfMass;
            frame = new ShapeFrame(Quaternion.Normalize(inv * c.Transform.Rotation), rel, c.Transform.LossyScale);
        }
        else
        {
            var body = _world.CreateRigidBody();
            host = new BodyHost(body, c.Transform, null);
            body.MotionType = MotionType.Static;
            body.Friction = c.Friction;
            host.PullFromTransform();
            _fixed.Add(host, ref host.Slot);
            frame = new ShapeFrame(Quaternion.Identity, Vector3.Zero, c.Transform.LossyScale);
        }

        _shapeScratch.Clear();
        c.Host = host;
        try { c.BuildShapes(frame, _shapeScratch); }
        catch (Exception ex) { _engine.Log.Error($"Collider on \"{c.Name}\" could not be built: {ex.Message}"); _shapeScratch.Clear(); }
        for (int i = 0; i < _shapeScratch.Count; i++)
        {
            var s = _shapeScratch[i];
            host.AddShape(s);
            c.Shapes.Add(s);
            _shapeOwners[s.ShapeId] = c;
        }
        host.Colliders.Add(c);
        host.UpdateMass();
        host.Body.SetActivationState(true);
    }

    private void Detach(Collider c)
    {
        if (c.Host is not { } host) return;
        _contacts.Forget(c);
        bool live = !_disposed && host.Body.IsValid;
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            var s = c.Shapes[i];
            _shapeOwners.Remove(s.ShapeId);
            if (live) host.RemoveShape(s);
        }
        c.Shapes.Clear();
        host.Colliders.Remove(c);
        c.Host = null;
        if (host.Rigidbody is null)
        {
            _fixed.Remove(ref host.Slot);
            if (live) _world.Remove(host.Body);
        }
        else if (live)
        {
            host.UpdateMass();
            host.Body.SetActivationState(true);
        }
    }

    /// <summary>Counts two colliders as touching in the coming step, for contacts the solver does not
    /// see (a car's ray-cast wheels on the road): they get collision enter and exit like any other pair.</summary>
    public void ReportContact(Collider self, Collider other)
    {
        if (self.World == this && other.World == this) _contacts.Report(self, other);
    }

    internal Collider? OwnerOf(RigidBodyShape shape) => OwnerOf(shape.ShapeId);
    internal Collider? OwnerOf(ulong shapeId) => _shapeOwners.TryGetValue(shapeId, out var c) ? c : null;

    private bool _disposed;

    /// <summary>Frees the simulation's memory; the engine does this when it is disposed.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        // Body state lives in the simulation's unmanaged memory. Objects can outlive the world (they
        // are torn down later, or never), so every component lets go of its body first and keeps
        // what it needs: touching a freed body reads memory that may already be gone.
        while (_moving.Count > 0)
        {
            var h = _moving[_moving.Count - 1];
            h.Rigidbody!.LeaveWorld();
            _moving.Remove(ref h.Slot);
        }
        while (_fixed.Count > 0) _fixed.Remove(ref _fixed[_fixed.Count - 1].Slot);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c.Host = null;
            c.Shapes.Clear();
        }
        _shapeOwners.Clear();
        _pending.Clear();
        _disposed = true;
        _world.Dispose();
    }
}
