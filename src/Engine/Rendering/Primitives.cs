using System.Numerics;

namespace Skyramp.Engine;

/// <summary>Unit-sized primitive meshes centred on the origin (shared instances; do not edit them).</summary>
public static class Primitives
{
    private static Mesh? _box, _wedge, _cylinder, _tube, _sphere, _plane, _quad;

    /// <summary>1x1x1 cube.</summary>
    public static Mesh Box => _box ??= MeshBuilder.Box(Vector3.One).Build("box");
    /// <summary>A ramp 1 wide, 1 high, 1 long: rises from the -Z edge (height 0) to the +Z edge (height 1), base at y = -0.5.</summary>
    public static Mesh Wedge => _wedge ??= MeshBuilder.Wedge().Build("wedge");
    /// <summary>Cylinder of diameter 1 and height 1 along Y.</summary>
    public static Mesh Cylinder => _cylinder ??= MeshBuilder.Cylinder(24).Build("cylinder");
    /// <summary>A cylinder's side without its ends.</summary>
    public static Mesh Tube => _tube ??= MeshBuilder.Cylinder(24, caps: false).Build("tube");
    /// <summary>Sphere of diameter 1.</summary>
    public static Mesh Sphere => _sphere ??= MeshBuilder.Sphere(24, 16).Build("sphere");
    /// <summary>10x10 plane in XZ facing +Y.</summary>
    public static Mesh Plane => _plane ??= MeshBuilder.Plane(10, 10).Build("plane");
    /// <summary>1x1 quad in XY facing -Z (towards a camera looking down +Z).</summary>
    public static Mesh Quad => _quad ??= MeshBuilder.Quad().Build("quad");
}

/// <summary>Accumulates triangles and builds a <see cref="Mesh"/>; used for primitives and track pieces.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _i = new();

    public int VertexCount => _v.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _v.Add(position); _n.Add(normal); _uv.Add(uv);
        return _v.Count - 1;
    }

    public void AddTriangle(int a, int b, int c) { _i.Add(a); _i.Add(b); _i.Add(c); }

    /// <summary>A flat quad a-b-c-d, counter-clockwise seen from the side its normal points to.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2? uvScale = null)
    {
        var s = uvScale ?? Vector2.One;
        var n = Vector3.Normalize(Vector3.Cross(c - a, b - a));
        int i0 = AddVertex(a, n, new Vector2(0, 0));
        int i1 = AddVertex(b, n, new Vector2(s.X, 0));
        int i2 = AddVertex(c, n, new Vector2(s.X, s.Y));
        int i3 = AddVertex(d, n, new Vector2(0, s.Y));
        AddTriangle(i0, i1, i2); AddTriangle(i0, i2, i3);
    }

    public void AddTriangleFace(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Normalize(Vector3.Cross(c - a, b - a));
        AddTriangle(AddVertex(a, n, new Vector2(0, 0)), AddVertex(b, n, new Vector2(1, 0)), AddVertex(c, n, new Vector2(0.5f, 1)));
    }

    /// <summary>Appends another builder's triangles moved by <paramref name="m"/>.</summary>
    public void Append(MeshBuilder other, Matrix4x4 m)
    {
        int baseIndex = _v.Count;
        for (int k = 0; k < other._v.Count; k++)
        {
            _v.Add(Vector3.Transform(other._v[k], m));
            _n.Add(Vector3.Normalize(Vector3.TransformNormal(other._n[k], m)));
            _uv.Add(other._uv[k]);
        }
        foreach (int idx in other._i) _i.Add(baseIndex + idx);
    }

    public Mesh Build(string name = "mesh") => new(_v.ToArray(), _n.ToArray(), _uv.ToArray(), _i.ToArray(), name);

    // Every face's normal is Cross(c - a, b - a) of its first three corners and points outwards.

    public static MeshBuilder Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size / 2;
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        b.AddQuad(P(-1, -1, 1), P(-1, 1, 1), P(1, 1, 1), P(1, -1, 1), new Vector2(size.X, size.Y));    // +Z
        b.AddQuad(P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), P(-1, -1, -1), new Vector2(size.X, size.Y)); // -Z
        b.AddQuad(P(1, -1, 1), P(1, 1, 1), P(1, 1, -1), P(1, -1, -1), new Vector2(size.Z, size.Y));    // +X
        b.AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1), new Vector2(size.Z, size.Y)); // -X
        b.AddQuad(P(-1, 1, 1), P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), new Vector2(size.X, size.Z));    // +Y
        b.AddQuad(P(-1, -1, -1), P(-1, -1, 1), P(1, -1, 1), P(1, -1, -1), new Vector2(size.X, size.Z)); // -Y
        return b;
    }

    public static MeshBuilder Wedge()
    {
        var b = new MeshBuilder();
        Vector3 a0 = new(-0.5f, -0.5f, -0.5f), a1 = new(0.5f, -0.5f, -0.5f);
        Vector3 b0 = new(-0.5f, -0.5f, 0.5f), b1 = new(0.5f, -0.5f, 0.5f);
        Vector3 t0 = new(-0.5f, 0.5f, 0.5f), t1 = new(0.5f, 0.5f, 0.5f);
        b.AddQuad(a0, a1, t1, t0);                 // slope
        b.AddQuad(b0, t0, t1, b1);                 // back wall (+Z)
        b.AddQuad(a0, b0, b1, a1);                 // bottom
        b.AddTriangleFace(a1, b1, t1);             // +X side
        b.AddTriangleFace(b0, a0, t0);             // -X side
        return b;
    }

    /// <param name="caps">False leaves the ends open: for a skirt whose ends are always hidden, so they
    /// are not drawn for nothing.</param>
    public static MeshBuilder Cylinder(int segments, bool caps = true)
    {
        var b = new MeshBuilder();
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
            var p0 = new Vector3(MathF.Sin(a0) * 0.5f, 0, MathF.Cos(a0) * 0.5f);
            var p1 = new Vector3(MathF.Sin(a1) * 0.5f, 0, MathF.Cos(a1) * 0.5f);
            var up = new Vector3(0, 0.5f, 0);
            // side
            int i0 = b.AddVertex(p0 - up, Vector3.Normalize(p0), new Vector2((float)s / segments, 0));
            int i1 = b.AddVertex(p1 - up, Vector3.Normalize(p1), new Vector2((float)(s + 1) / segments, 0));
            int i2 = b.AddVertex(p1 + up, Vector3.Normalize(p1), new Vector2((float)(s + 1) / segments, 1));
            int i3 = b.AddVertex(p0 + up, Vector3.Normalize(p0), new Vector2((float)s / segments, 1));
            b.AddTriangle(i0, i3, i2); b.AddTriangle(i0, i2, i1);
            if (!caps) continue;
            int c = b.AddVertex(up, MathX.Up, new Vector2(0.5f, 0.5f));
            int c0 = b.AddVertex(p0 + up, MathX.Up, new Vector2(0.5f + p0.X, 0.5f + p0.Z));
            int c1 = b.AddVertex(p1 + up, MathX.Up, new Vector2(0.5f + p1.X, 0.5f + p1.Z));
            b.AddTriangle(c, c1, c0);
            int d = b.AddVertex(-up, -MathX.Up, new Vector2(0.5f, 0.5f));
            int d0 = b.AddVertex(p0 - up, -MathX.Up, new Vector2(0.5f + p0.X, 0.5f + p0.Z));
            int d1 = b.AddVertex(p1 - up, -MathX.Up, new Vector2(0.5f + p1.X, 0.5f + p1.Z));
            b.AddTriangle(d, d0, d1);
        }
        return b;
    }

    public static MeshBuilder Sphere(int segments, int rings)
    {
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float v = (float)r / rings, phi = v * MathF.PI;
            for (int s = 0; s <= segments; s++)
            {
                float u = (float)s / segments, th = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(th), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                b.AddVertex(n * 0.5f, n, new Vector2(u, v));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, c = a + row;
                b.AddTriangle(a, c, c + 1); b.AddTriangle(a, c + 1, a + 1);
            }
        return b;
    }

    public static MeshBuilder Plane(float width, float length)
    {
        var b = new MeshBuilder();
        float w = width / 2, l = length / 2;
        b.AddQuad(new(-w, 0, -l), new(w, 0, -l), new(w, 0, l), new(-w, 0, l), new Vector2(width, length));
        return b;
    }

    public static MeshBuilder Quad()
    {
        var b = new MeshBuilder();
        b.AddQuad(new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0));
        return b;
    }
}
