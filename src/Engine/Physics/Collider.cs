using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skyramp.Engine;

/// <summary>A solid or trigger volume. It belongs to the nearest live <see cref="Rigidbody"/> on
/// its object or an ancestor; without one it is fixed in place where its transform is.
/// Disabling it, or deactivating its object, takes it out of the world.</summary>
public abstract class Collider : Component
{
    private static int _nextId;
    private bool _isTrigger;
    private Vector3 _center;
    private float _friction = 0.8f;

    internal readonly int Id = Interlocked.Increment(ref _nextId);
    internal readonly List<RigidBodyShape> Shapes = new();
    internal BodyHost? Host;
    internal PhysicsWorld? World;
    internal int Slot = -1;
    internal bool Queued;

    /// <summary>Overlaps are reported (trigger enter/exit) but nothing bounces off it.</summary>
    public bool IsTrigger { get => _isTrigger; set { if (_isTrigger == value) return; _isTrigger = value; Changed(); } }

    /// <summary>Offset of the shape's centre in the object's local frame.</summary>
    public Vector3 Center { get => _center; set { if (_center == value) return; _center = value; Changed(); } }

    /// <summary>Friction of a fixed collider; a rigid body's own friction covers its colliders.</summary>
    public float Friction { get => _friction; set { _friction = Math.Max(0f, value); if (Host is { Rigidbody: null } h) h.Body.Friction = _friction; } }

    /// <summary>The rigid body this collider moves with, or null when it is fixed.</summary>
    public Rigidbody? AttachedRigidbody => Host?.Rigidbody;

    /// <summary>Call after changing a shape setting so the world rebuilds the shape.</summary>
    protected void Changed() => World?.OnColliderChanged(this);

    protected internal override void OnEnable() => PhysicsWorld.Of(Engine).AddCollider(this);
    protected internal override void OnDisable() => World?.RemoveCollider(this);

    /// <summary>Builds the shapes of this collider, in a frame where <paramref name="toBody"/>
    /// maps the collider's local space (scale included) to the body's frame.</summary>
    internal abstract void BuildShapes(in ShapeFrame toBody, List<RigidBodyShape> into);

    /// <summary>Wraps a shape centred on the collider's local <paramref name="localCenter"/> into the body frame.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, in ShapeFrame frame, Vector3 localCenter)
    {
        var offset = frame.TransformPoint(localCenter);
        if (frame.Rotation == Quaternion.Identity && offset.LengthSquared() < 1e-12f) return shape;
        var rot = JMatrix.CreateFromQuaternion(frame.Rotation);
        JVector t = offset;
        return new TransformedShape(shape, in t, in rot);
    }
}

/// <summary>Where a collider sits in its body's frame: rotation, translation and the collider's world scale.</summary>
internal readonly record struct ShapeFrame(Quaternion Rotation, Vector3 Translation, Vector3 Scale)
{
    public Vector3 TransformPoint(Vector3 local) => Translation + Vector3.Transform(local * Scale, Rotation);
    public Vector3 AbsScale => Vector3.Abs(Scale);
}

/// <summary>A box of <see cref="Size"/> (full extents, local axes) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size { get => _size; set { if (_size == value) return; _size = value; Changed(); } }

    internal override void BuildShapes(in ShapeFrame toBody, List<RigidBodyShape> into)
    {
        var s = Vector3.Max(_size * toBody.AbsScale, new Vector3(1e-3f));
        into.Add(Place(new BoxShape(s.X, s.Y, s.Z), toBody, Center));
    }
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius { get => _radius; set { if (_radius == value) return; _radius = value; Changed(); } }

    internal override void BuildShapes(in ShapeFrame toBody, List<RigidBodyShape> into)
    {
        var s = toBody.AbsScale;
        float r = Math.Max(1e-3f, _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
        into.Add(Place(new SphereShape(r), toBody, Center));
    }
}

/// <summary>A capsule standing along the local Y axis: <see cref="Height"/> is the full height, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f, _height = 2f;

    public float Radius { get => _radius; set { if (_radius == value) return; _radius = value; Changed(); } }
    public float Height { get => _height; set { if (_height == value) return; _height = value; Changed(); } }

    internal override void BuildShapes(in ShapeFrame toBody, List<RigidBodyShape> into)
    {
        var s = toBody.AbsScale;
        float r = Math.Max(1e-3f, _radius * MathF.Max(s.X, s.Z));
        float length = Math.Max(0f, _height * s.Y - 2f * r);
        into.Add(Place(new CapsuleShape(r, length), toBody, Center));
    }
}

/// <summary>The convex hull of a set of points (for example a mesh's vertices), in local space.</summary>
public sealed class ConvexHullCollider : Collider
{
    private Vector3[] _points = Array.Empty<Vector3>();

    public Vector3[] Points { get => _points; set { _points = value ?? Array.Empty<Vector3>(); Changed(); } }

    /// <summary>Uses the vertices of <paramref name="mesh"/>.</summary>
    public Mesh Mesh { set => Points = value.Vertices; }

    internal override void BuildShapes(in ShapeFrame toBody, List<RigidBodyShape> into)
    {
        if (_points.Length < 4)
        {
            Log.Warning($"Convex hull collider on \"{Name}\" needs at least 4 points; it has {_points.Length}.");
            return;
        }
        var pts = new JVector[_points.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = toBody.TransformPoint(_points[i] + Center);
        into.Add(new PointCloudShape(pts));
    }
}

/// <summary>A triangle mesh for track pieces and terrain. It is meant for fixed and kinematic
/// objects; on a moving rigid body it is left out (use convex shapes there).</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;

    public Mesh? Mesh { get => _mesh; set { _mesh = value; Changed(); } }

    internal override void BuildShapes(in ShapeFrame toBody, List<RigidBodyShape> into)
    {
        if (_mesh is null || _mesh.Indices.Length == 0) return;
        if (AttachedRigidbody is { IsKinematic: false })
        {
            Log.Warning($"Mesh collider on \"{Name}\" is on a moving rigid body; it is ignored.");
            return;
        }
        var verts = new JVector[_mesh.Vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = toBody.TransformPoint(_mesh.Vertices[i] + Center);
        // Our meshes wind counter-clockwise seen from outside; the solver expects the opposite order.
        var s = toBody.Scale;
        bool mirrored = s.X * s.Y * s.Z < 0f;
        var src = _mesh.Indices;
        var indices = new int[src.Length];
        for (int i = 0; i < src.Length; i += 3)
        {
            indices[i] = src[i];
            indices[i + 1] = mirrored ? src[i + 1] : src[i + 2];
            indices[i + 2] = mirrored ? src[i + 2] : src[i + 1];
        }
        var mesh = new TriangleMesh(verts, indices, true);
        foreach (var tri in TriangleShape.CreateAllShapes(mesh)) into.Add(tri);
    }
}
