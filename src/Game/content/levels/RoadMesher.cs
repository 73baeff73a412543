/*
 * Builds the meshes of one stretch of road by stepping along its samples and joining each
 * cross-section to the next. The mesh methods take the samples between two indices, both included,
 * so the end index must exist in the list, and equal indices give no strips. Edge turns a sample
 * into a point across the road, Strip and Face add four-cornered patches, and both leave the
 * winding to Tri, which takes it from the normal. Nothing is kept between calls.
 */
using System.Numerics;
using Skyramp.Engine;

namespace Skyramp.Game.Content.Levels;

/// <summary>Turns a run of centre-line samples into road meshes: the driving surface, the kerbs
/// along both edges, and the slab's sides and underside.</summary>
internal static class RoadMesher
{
    public const float KerbWidth = 0.75f;
    public const float SlabDepth = 0.9f;

    /// <summary>The driving surface, <paramref name="uvLength"/> metres of road to one texture repeat.</summary>
    public static Mesh Surface(IReadOnlyList<TrackSample> s, int from, int to, float uvLength, string name)
    {
        var b = new MeshBuilder();
        for (int i = from; i < to; i++)
        {
            var p = s[i]; var q = s[i + 1];
            // The texture's v follows the distance along the whole track, not along the piece, so
            // it runs on unbroken between pieces with the same uvLength: at 100 m and 8 m a repeat
            // it is 12.5.
            Strip(b, Edge(p, -0.5f), Edge(p, 0.5f), Edge(q, -0.5f), Edge(q, 0.5f), p.Up, q.Up,
                new Vector2(0, p.Distance / uvLength), new Vector2(1, q.Distance / uvLength));
        }
        return b.Build(name);
    }

    /// <summary>Red-and-white kerbs, a little proud of the road along both edges.</summary>
    public static Mesh Kerbs(IReadOnlyList<TrackSample> s, int from, int to, string name, float kerbWidth = KerbWidth)
    {
        var b = new MeshBuilder();
        for (int i = from; i < to; i++)
        {
            var p = s[i]; var q = s[i + 1];
            foreach (float side in new[] { -1f, 1f })
            {
                // The outer value is a share of the road's width, the inset a length in metres.
                // Both carry the sign of the side, so subtracting Right times the inset moves
                // towards the middle on either edge.
                float outer = 0.5f * side, inset = kerbWidth * side;
                var lift = 0.05f;
                var po = Edge(p, outer) + p.Up * lift; var pi = Edge(p, outer) - p.Right * inset + p.Up * lift;
                var qo = Edge(q, outer) + q.Up * lift; var qi = Edge(q, outer) - q.Right * inset + q.Up * lift;
                // stripes run along u: one red and one white band every three metres
                var (a0, a1) = side < 0 ? (po, pi) : (pi, po);
                // Both cross-sections are put in left-to-right order, so Strip joins matching
                // corners on either edge and does not cross over.
                var (b0, b1) = side < 0 ? (qo, qi) : (qi, qo);
                Strip(b, a0, a1, b0, b1, p.Up, q.Up, new Vector2(p.Distance / 3f, 0), new Vector2(q.Distance / 3f, 1), alongU: true);
            }
        }
        return b.Build(name);
    }

    /// <summary>The slab under the road: both sides and the underside.</summary>
    public static Mesh Slab(IReadOnlyList<TrackSample> s, int from, int to, string name)
    {
        var b = new MeshBuilder();
        for (int i = from; i < to; i++)
        {
            var p = s[i]; var q = s[i + 1];
            var pl = Edge(p, -0.5f); var pr = Edge(p, 0.5f); var ql = Edge(q, -0.5f); var qr = Edge(q, 0.5f);
            // The depth is measured against the road's own up, so the slab leans with a banked
            // road.
            var pd = p.Up * -SlabDepth; var qd = q.Up * -SlabDepth;
            Face(b, pl, ql, ql + qd, pl + pd, -p.Right);
            Face(b, pr, qr, qr + qd, pr + pd, p.Right);
            Face(b, pl + pd, ql + qd, qr + qd, pr + pd, -p.Up);
        }
        // Closes the two open ends, which would show at a gap. An empty run has no ends to close.
        if (to > from)
        {
            var first = s[from]; var last = s[to];
            Face(b, Edge(first, -0.5f), Edge(first, 0.5f), Edge(first, 0.5f) - first.Up * SlabDepth, Edge(first, -0.5f) - first.Up * SlabDepth, -first.Forward);
            Face(b, Edge(last, -0.5f), Edge(last, 0.5f), Edge(last, 0.5f) - last.Up * SlabDepth, Edge(last, -0.5f) - last.Up * SlabDepth, last.Forward);
        }
        return b.Build(name);
    }

    /// <summary>Low rails along both edges, solid so a car that drifts wide is kept on.</summary>
    public static Mesh Rails(IReadOnlyList<TrackSample> s, int from, int to, string name)
    {
        const float height = 0.7f, thick = 0.3f;
        var b = new MeshBuilder();
        for (int i = from; i < to; i++)
        {
            var p = s[i]; var q = s[i + 1];
            foreach (float side in new[] { -1f, 1f })
            {
                var po = Edge(p, 0.5f * side); var qo = Edge(q, 0.5f * side);
                var pin = po - p.Right * (thick * side); var qin = qo - q.Right * (thick * side);
                var ph = p.Up * height; var qh = q.Up * height;
                Face(b, pin, qin, qin + qh, pin + ph, -p.Right * side);
                Face(b, po, qo, qo + qh, po + ph, p.Right * side);
                Face(b, pin + ph, qin + qh, qo + qh, po + ph, p.Up);
            }
        }
        return b.Build(name);
    }

    /// <summary>
    /// The across value runs from -0.5 at the left edge to 0.5 at the right: on a road 10 m wide,
    /// 0.5 is 5 m to the right of the centre.
    /// </summary>
    public static Vector3 Edge(in TrackSample s, float across) => s.Position + s.Right * (s.Width * across);

    /// <summary>A quad between two cross-sections a0-a1 and b0-b1, facing along the given normals.</summary>
    private static void Strip(MeshBuilder b, Vector3 a0, Vector3 a1, Vector3 b0, Vector3 b1, Vector3 na, Vector3 nb, Vector2 uvA, Vector2 uvB, bool alongU = false)
    {
        Vector2 Uv(float across, float along0, float along1, bool atB) => alongU
            ? new Vector2(atB ? along1 : along0, across)
            : new Vector2(across, atB ? along1 : along0);
        float alongA = alongU ? uvA.X : uvA.Y, alongB = alongU ? uvB.X : uvB.Y;
        float across0 = alongU ? uvA.Y : uvA.X, across1 = alongU ? uvB.Y : uvB.X;
        int i0 = b.AddVertex(a0, na, Uv(across0, alongA, alongB, false));
        int i1 = b.AddVertex(a1, na, Uv(across1, alongA, alongB, false));
        int i2 = b.AddVertex(b1, nb, Uv(across1, alongA, alongB, true));
        int i3 = b.AddVertex(b0, nb, Uv(across0, alongA, alongB, true));
        // Only the sign of the dot product matters in Tri, so the sum of the normals need not be
        // brought to length 1.
        var n = na + nb;
        Tri(b, i0, i1, i2, a0, a1, b1, n);
        Tri(b, i0, i2, i3, a0, b1, b0, n);
    }

    /// <summary>
    /// The corners go round the rim in order, in either direction. Each face gets its own vertices,
    /// so neighbouring faces keep a hard edge between them.
    /// </summary>
    private static void Face(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d, Vector3 e, Vector3 normal)
    {
        int i0 = b.AddVertex(a, normal, new Vector2(0, 0));
        int i1 = b.AddVertex(c, normal, new Vector2(1, 0));
        int i2 = b.AddVertex(d, normal, new Vector2(1, 1));
        int i3 = b.AddVertex(e, normal, new Vector2(0, 1));
        Tri(b, i0, i1, i2, a, c, d, normal);
        Tri(b, i0, i2, i3, a, d, e, normal);
    }

    /// <summary>Adds a triangle wound so that it faces <paramref name="normal"/>.</summary>
    private static void Tri(MeshBuilder b, int i, int j, int k, Vector3 pi, Vector3 pj, Vector3 pk, Vector3 normal)
    {
        // For a normal of +Y, corners at the origin, +X and +Z give a cross product of +Y and keep
        // their order; origin, +Z and +X give -Y, so the last two are swapped.
        if (Vector3.Dot(Vector3.Cross(pk - pi, pj - pi), normal) >= 0f) b.AddTriangle(i, j, k);
        else b.AddTriangle(i, k, j);
    }
}
