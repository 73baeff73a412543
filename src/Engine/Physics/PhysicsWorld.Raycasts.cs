using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skyramp.Engine;

public sealed partial class PhysicsWorld
{
    private RayFilter _rayFilter;
    private List<RaycastHit>? _rayResults;
    private Vector3 _rayOrigin, _rayDirection;
    private DynamicTree.RayCastFilterPre? _rayPre;
    private DynamicTree.RayCastFilterPost? _rayPostAll;
    private static readonly IComparer<RaycastHit> ByDistance = Comparer<RaycastHit>.Create((a, b) => a.Distance.CompareTo(b.Distance));

    /// <summary>The nearest collider along a ray from <paramref name="origin"/>. Queries see colliders
    /// where the last physics step left them (objects moved since then count from the next step).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, RayFilter? filter = null)
    {
        hit = default;
        if (_disposed || !Normalize(ref direction) || !(maxDistance > 0f)) return false;
        Prepare();
        _rayFilter = filter ?? RayFilter.Default;
        _rayPre ??= AcceptProxy;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin, direction, _rayPre, null, out var proxy, out var normal, out float lambda)
            : _world.DynamicTree.RayCast(origin, direction, maxDistance, _rayPre, null, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape shape || OwnerOf(shape) is not { } collider) return false;
        hit = new RaycastHit(collider, origin + direction * lambda, normal, lambda);
        return true;
    }

    /// <summary>Every collider along a ray, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, RayFilter? filter = null)
    {
        results.Clear();
        if (_disposed || !Normalize(ref direction) || !(maxDistance > 0f)) return 0;
        Prepare();
        _rayFilter = filter ?? RayFilter.Default;
        _rayPre ??= AcceptProxy;
        _rayPostAll ??= CollectHit;
        _rayResults = results;
        _rayOrigin = origin;
        _rayDirection = direction;
        try
        {
            if (float.IsPositiveInfinity(maxDistance))
                _world.DynamicTree.RayCast(origin, direction, _rayPre, _rayPostAll, out _, out _, out _);
            else
                _world.DynamicTree.RayCast(origin, direction, maxDistance, _rayPre, _rayPostAll, out _, out _, out _);
        }
        finally { _rayResults = null; }
        results.Sort(ByDistance);
        return results.Count;
    }

    /// <summary>The nearest collider under a screen pixel (origin bottom-left) seen through <paramref name="camera"/>.</summary>
    public bool Raycast(Camera camera, Vector2 screenPoint, out RaycastHit hit, float maxDistance = float.PositiveInfinity, RayFilter? filter = null)
    {
        var (origin, dir) = camera.ScreenPointToRay(screenPoint);
        return Raycast(origin, dir, out hit, maxDistance, filter);
    }

    public int RaycastAll(Camera camera, Vector2 screenPoint, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, RayFilter? filter = null)
    {
        var (origin, dir) = camera.ScreenPointToRay(screenPoint);
        return RaycastAll(origin, dir, results, maxDistance, filter);
    }

    private bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || OwnerOf(shape) is not { } c) return false;
        var f = _rayFilter;
        if (c.IsTrigger && !f.HitTriggers) return false;
        if (f.Ignore is not null && c.Host == f.Ignore.Host) return false;
        if (f.LayerMask != RayFilter.AllLayers && (f.LayerMask & (1 << (c.Owner.Layer & 31))) == 0) return false;
        return true;
    }

    private bool CollectHit(DynamicTree.RayCastResult result)
    {
        if (result.Entity is RigidBodyShape shape && OwnerOf(shape) is { } c)
            _rayResults!.Add(new RaycastHit(c, _rayOrigin + _rayDirection * result.Lambda, result.Normal, result.Lambda));
        return false;   // keep looking: every hit is collected
    }

    private static bool Normalize(ref Vector3 direction)
    {
        float len = direction.Length();
        if (!(len > 1e-9f) || !float.IsFinite(len)) return false;
        direction /= len;
        return true;
    }
}
