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
    private float _rayMax;
    private bool _rayCollectAll;
    // The nearest mesh triangle the ray met, tested by our own edge-inclusive routine (see TriangleHit).
    private Collider? _triCollider;
    private Vector3 _triNormal;
    private float _triLambda;
    private DynamicTree.RayCastFilterPre? _rayPre;
    private DynamicTree.RayCastFilterPost? _rayPostAll;
    private static readonly IComparer<RaycastHit> ByDistance = Comparer<RaycastHit>.Create((a, b) => a.Distance.CompareTo(b.Distance));

    /// <summary>The nearest collider along a ray from <paramref name="origin"/>. Queries see colliders
    /// where the last physics step left them (objects moved since then count from the next step).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, RayFilter? filter = null)
    {
        hit = default;
        if (_disposed || !Normalize(ref direction) || !(maxDistance > 0f)) return false;
        BeginRay(origin, direction, maxDistance, filter, collectAll: false);
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin, direction, _rayPre!, null, out var proxy, out var normal, out float lambda)
            : _world.DynamicTree.RayCast(origin, direction, maxDistance, _rayPre!, null, out proxy, out normal, out lambda);
        Collider? collider = found && proxy is RigidBodyShape shape ? OwnerOf(shape) : null;
        if (_triCollider is not null && (collider is null || _triLambda < lambda))
        {
            collider = _triCollider;
            normal = _triNormal;
            lambda = _triLambda;
        }
        _triCollider = null;
        if (collider is null) return false;
        hit = new RaycastHit(collider, origin + direction * lambda, normal, lambda);
        return true;
    }

    /// <summary>Every collider along a ray, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, RayFilter? filter = null)
    {
        results.Clear();
        if (_disposed || !Normalize(ref direction) || !(maxDistance > 0f)) return 0;
        BeginRay(origin, direction, maxDistance, filter, collectAll: true);
        _rayPostAll ??= CollectHit;
        _rayResults = results;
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

    private void BeginRay(Vector3 origin, Vector3 direction, float maxDistance, RayFilter? filter, bool collectAll)
    {
        Prepare();
        _rayFilter = filter ?? RayFilter.Default;
        _rayPre ??= AcceptProxy;
        _rayOrigin = origin;
        _rayDirection = direction;
        _rayMax = maxDistance;
        _rayCollectAll = collectAll;
        _triCollider = null;
    }

    private bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || OwnerOf(shape) is not { } c) return false;
        var f = _rayFilter;
        if (c.IsTrigger && !f.HitTriggers) return false;
        if (f.Ignore is not null && c.Host == f.Ignore.Host) return false;
        if (f.LayerMask != RayFilter.AllLayers && (f.LayerMask & (1 << (c.Owner.Layer & 31))) == 0) return false;
        if (shape is TriangleShape triangle)
        {
            // Mesh triangles are tested here rather than by the physics library, whose test lets a
            // ray through the shared edge of two triangles (a wheel over a track's diagonal seam).
            if (TriangleHit(triangle, out var normal, out float lambda)) RecordTriangleHit(c, normal, lambda);
            return false;
        }
        return true;
    }

    private void RecordTriangleHit(Collider c, Vector3 normal, float lambda)
    {
        if (_rayCollectAll)
        {
            var results = _rayResults!;
            // A ray through a shared edge meets both triangles: one hit for the surface.
            for (int i = 0; i < results.Count; i++)
                if (results[i].Collider == c && MathF.Abs(results[i].Distance - lambda) <= 1e-5f * (1f + lambda)) return;
            results.Add(new RaycastHit(c, _rayOrigin + _rayDirection * lambda, normal, lambda));
        }
        else if (_triCollider is null || lambda < _triLambda)
        {
            _triCollider = c;
            _triNormal = normal;
            _triLambda = lambda;
        }
    }

    /// <summary>Where the ray meets the front face of <paramref name="triangle"/>, its edges and corners
    /// included. Front is the side its winding faces, the side the physics library collides with.</summary>
    private bool TriangleHit(TriangleShape triangle, out Vector3 normal, out float lambda)
    {
        normal = default;
        lambda = 0f;
        triangle.GetWorldVertices(out var ja, out var jb, out var jc);
        Vector3 a = ja, b = jb, c = jc;
        Vector3 ab = b - a, ac = c - a;
        Vector3 n = Vector3.Cross(ab, ac);
        float facing = Vector3.Dot(_rayDirection, n);
        if (!(facing < 0f)) return false;   // edge-on, from behind, or a degenerate triangle

        // Moller-Trumbore: barycentric coordinates of the crossing point and the distance to it.
        Vector3 p = Vector3.Cross(_rayDirection, ac);
        float det = Vector3.Dot(ab, p);
        if (det == 0f) return false;
        Vector3 ao = _rayOrigin - a;
        float u = Vector3.Dot(ao, p) / det;
        Vector3 q = Vector3.Cross(ao, ab);
        float v = Vector3.Dot(_rayDirection, q) / det;
        const float Slack = 1e-5f;
        if (u < -Slack || v < -Slack || u + v > 1f + Slack) return false;
        float t = Vector3.Dot(ac, q) / det;
        if (!(t >= 0f) || t > _rayMax) return false;
        normal = Vector3.Normalize(n);
        lambda = t;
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
