using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skyramp.Engine;

/// <summary>Finds which collider pairs touch or overlap in a step and turns the changes since
/// the previous step into enter and exit reactions. Trigger pairs are tested here and kept out
/// of the solver; solid pairs are read from the solver's contacts after the step.</summary>
internal sealed class ContactTracker : IBroadPhaseFilter
{
    /// <summary>Solid contacts closer than this (or overlapping) count as touching; predicted contacts further apart do not.</summary>
    private const float TouchSlop = 0.01f;

    private readonly PhysicsWorld _world;
    private Dictionary<ulong, Pair> _current = new();
    private Dictionary<ulong, Pair> _previous = new();
    private readonly List<ContactEvent> _events = new();
    private readonly List<Pair> _reported = new();

    public ContactTracker(PhysicsWorld world) => _world = world;

    /// <summary>Steps a solid pair may go untouched before it counts as parted: a hit ends with the
    /// bodies held a little apart, and they settle together a few steps later.</summary>
    private const int PartingSteps = 4;

    /// <summary><paramref name="Missed"/>: steps in a row that a solid pair was not seen touching.</summary>
    private readonly record struct Pair(Collider A, Collider B, bool Trigger, int Missed = 0);

    private enum EventKind : byte { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit }

    private readonly record struct ContactEvent(Collider A, Collider B, EventKind Kind);

    private static ulong Key(Collider a, Collider b) =>
        a.Id < b.Id ? ((ulong)(uint)a.Id << 32) | (uint)b.Id : ((ulong)(uint)b.Id << 32) | (uint)a.Id;

    public void BeginStep() => _current.Clear();

    // Trigger pairs: an exact overlap test, then no contact at all.
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        var ca = _world.OwnerOf(a);
        var cb = _world.OwnerOf(b);
        if (ca is null || cb is null) return true;
        if (!ca.IsTrigger && !cb.IsTrigger) return true;
        if (ca == cb || a.RigidBody == b.RigidBody) return false;
        if (ca.Host?.Rigidbody is null && cb.Host?.Rigidbody is null) return false;   // fixed pieces never enter each other
        var ba = a.RigidBody!;
        var bb = b.RigidBody!;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        if (NarrowPhase.Overlap(a, b, in oa, in ob, in pa, in pb))
            _current.TryAdd(Key(ca, cb), new Pair(ca, cb, true));
        return false;
    }

    /// <summary>Records the solid pairs of <paramref name="body"/> whose contact points actually touch.</summary>
    public void CollectTouching(RigidBody body)
    {
        foreach (var arbiter in body.Contacts)
        {
            ref var cd = ref arbiter.Handle.Data;
            if ((cd.UsageMask & ContactData.MaskContactAll) != 0 && Touches(arbiter, ref cd)) AddSolid(cd.Key);
        }
    }

    /// <summary>Records the solid pairs of <paramref name="body"/> that the solver pushed apart in the
    /// sub-step just taken. A predicted contact stops a moving body a little short of what it hits (the
    /// solver keeps a margin there, and the contact may break in the same step), so without this a
    /// ball rolling into a wall would never touch it.</summary>
    public void CollectPushed(RigidBody body)
    {
        foreach (var arbiter in body.Contacts)
        {
            ref var cd = ref arbiter.Handle.Data;
            uint mask = cd.UsageMask;
            if ((mask & InUse) == 0) continue;
            if (Pushed(in cd.Contact0, mask, 0) || Pushed(in cd.Contact1, mask, 1)
                || Pushed(in cd.Contact2, mask, 2) || Pushed(in cd.Contact3, mask, 3)) AddSolid(cd.Key);
        }
    }

    /// <summary>Usage bits of contact slots that are live (0 to 3) or were just solved (4 to 7).</summary>
    private const uint InUse = ContactData.MaskContactAll | ContactData.MaskContactAll << 4;

    private static bool Pushed(in ContactData.Contact c, uint mask, int slot) =>
        (mask & (0x11u << slot)) != 0 && c.Impulse > 0f;

    private void AddSolid(in ArbiterKey key)
    {
        var ca = _world.OwnerOf(key.Key1);
        var cb = _world.OwnerOf(key.Key2);
        if (ca is not null && cb is not null && ca != cb) _current.TryAdd(Key(ca, cb), new Pair(ca, cb, false));
    }

    private static bool Touches(Arbiter arbiter, ref ContactData cd)
    {
        JVector p1 = arbiter.Body1.Position, p2 = arbiter.Body2.Position;
        return (cd.UsageMask & ContactData.MaskContact0) != 0 && Separation(in cd.Contact0, p1, p2) < TouchSlop
            || (cd.UsageMask & ContactData.MaskContact1) != 0 && Separation(in cd.Contact1, p1, p2) < TouchSlop
            || (cd.UsageMask & ContactData.MaskContact2) != 0 && Separation(in cd.Contact2, p1, p2) < TouchSlop
            || (cd.UsageMask & ContactData.MaskContact3) != 0 && Separation(in cd.Contact3, p1, p2) < TouchSlop;
    }

    /// <summary>Gap between the two contact points along the normal; below zero the shapes overlap.</summary>
    private static float Separation(in ContactData.Contact c, in JVector body1, in JVector body2) =>
        JVector.Dot(body2 + c.RelativePosition2 - (body1 + c.RelativePosition1), c.Normal);

    /// <summary>A touch found outside the solver (a wheel's ray on the road), counted with the next step's contacts.</summary>
    public void Report(Collider a, Collider b)
    {
        if (a != b) _reported.Add(new Pair(a, b, false));
    }

    /// <summary>Compares this step's pairs with the last step's and queues the reactions.</summary>
    public void EndStep()
    {
        _events.Clear();
        for (int i = 0; i < _reported.Count; i++)
        {
            var p = _reported[i];
            if (p.A.Host is not null && p.B.Host is not null) _current.TryAdd(Key(p.A, p.B), p);
        }
        _reported.Clear();
        foreach (var (key, p) in _current)
            if (!_previous.ContainsKey(key))
                _events.Add(new ContactEvent(p.A, p.B, p.Trigger ? EventKind.TriggerEnter : EventKind.CollisionEnter));
        foreach (var (key, p) in _previous)
        {
            if (_current.ContainsKey(key)) continue;
            if (p.Missed == 0 && BothResting(p)) { _current[key] = p; continue; }   // not tested while asleep: still touching
            if (!p.Trigger && p.Missed < PartingSteps) { _current[key] = p with { Missed = p.Missed + 1 }; continue; }
            _events.Add(new ContactEvent(p.A, p.B, p.Trigger ? EventKind.TriggerExit : EventKind.CollisionExit));
        }
        (_previous, _current) = (_current, _previous);
        _current.Clear();
    }

    private static bool BothResting(in Pair p) =>
        p.A.Host is { } ha && p.B.Host is { } hb && !ha.Body.IsActive && !hb.Body.IsActive;

    /// <summary>A collider leaving the world drops its pairs without reactions.</summary>
    public void Forget(Collider c)
    {
        RemoveWith(_previous, c);
        RemoveWith(_current, c);
    }

    private static void RemoveWith(Dictionary<ulong, Pair> pairs, Collider c)
    {
        foreach (var (key, p) in pairs)
            if (p.A == c || p.B == c) pairs.Remove(key);   // removing during enumeration is allowed for Dictionary
    }

    /// <summary>Runs the queued reactions on both objects (and on the rigid body's object of a child collider).</summary>
    public void Dispatch()
    {
        // A reaction that deactivates an object keeps the reactions queued for it from running,
        // because only live components receive them.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            Deliver(e.A, e.B, e.Kind);
            Deliver(e.B, e.A, e.Kind);
        }
        _events.Clear();
    }

    private void Deliver(Collider self, Collider other, EventKind kind)
    {
        var owner = self.Owner;
        DeliverTo(owner, other, kind);
        var rbOwner = self.AttachedRigidbody?.Owner;
        if (rbOwner is not null && rbOwner != owner) DeliverTo(rbOwner, other, kind);
    }

    private void DeliverTo(SceneObject target, Collider other, EventKind kind)
    {
        if (target.IsDestroyed) return;
        var comps = target.Components;
        // A reaction may remove a component; the walk guard keeps the list steady until we finish.
        target.BeginComponentWalk();
        try
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
                try
                {
                    switch (kind)
                    {
                        case EventKind.TriggerEnter: c.OnTriggerEnter(other); break;
                        case EventKind.TriggerExit: c.OnTriggerExit(other); break;
                        case EventKind.CollisionEnter: c.OnCollisionEnter(other); break;
                        default: c.OnCollisionExit(other); break;
                    }
                }
                catch (Exception ex) { _world.Engine.ReportException(ex, c); }
            }
        }
        finally { target.EndComponentWalk(); }
    }
}
