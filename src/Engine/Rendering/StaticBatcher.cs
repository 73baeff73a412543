using System.Numerics;

namespace Skyramp.Engine;

/// <summary>Merges scenery that never moves into a few big meshes: the renderers under a root that share a
/// material (and shadow and layer settings) and lie in the same cell of a coarse grid become one renderer
/// on a new child of the root, so a level of hundreds of pieces draws in a handful of calls while the grid
/// still lets the camera skip what is out of sight. The original renderers are switched off; their
/// objects, colliders and triggers stay as they were. Transparent surfaces are left alone (they are drawn
/// sorted far to near).</summary>
public static class StaticBatcher
{
    /// <summary>Name of the objects that carry merged meshes.</summary>
    public const string MergedName = "Merged Scenery";

    /// <summary>Merges the enabled renderers under <paramref name="root"/> (inactive children included) that
    /// <paramref name="include"/> admits; returns how many renderers were merged away.</summary>
    public static int Combine(SceneObject root, Func<MeshRenderer, bool> include, float cellSize = 80f)
    {
        var groups = new Dictionary<(Material material, bool shadows, int layer, int cx, int cz), List<MeshRenderer>>();
        Collect(root.Transform, include, cellSize, groups, isRoot: true);
        var toRoot = root.Transform.WorldToLocal;
        int merged = 0;
        foreach (var (key, renderers) in groups)
        {
            if (renderers.Count < 2) continue;
            var mesh = Merge(renderers, toRoot, $"{MergedName} {key.material.Name} {key.cx},{key.cz}");
            var holder = new SceneObject(root.Engine, MergedName, root.Transform) { Layer = key.layer };
            holder.AddComponent(new MeshRenderer { Mesh = mesh, Material = key.material, CastShadows = key.shadows });
            foreach (var r in renderers) r.Enabled = false;
            merged += renderers.Count;
        }
        return merged;
    }

    private static void Collect(Transform t, Func<MeshRenderer, bool> include, float cellSize,
        Dictionary<(Material, bool, int, int, int), List<MeshRenderer>> groups, bool isRoot)
    {
        var o = t.Owner;
        if (!isRoot && !o.ActiveSelf) return; // switched-off scenery stays switched off
        foreach (var c in o.Components)
        {
            if (c is not MeshRenderer { Enabled: true, Mesh: { } mesh, Material: { Transparent: false } material } r || !include(r)) continue;
            var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, t.LocalToWorld);
            var key = (material, r.CastShadows, o.Layer, (int)MathF.Floor(centre.X / cellSize), (int)MathF.Floor(centre.Z / cellSize));
            if (!groups.TryGetValue(key, out var list)) groups.Add(key, list = new List<MeshRenderer>());
            list.Add(r);
        }
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), include, cellSize, groups, isRoot: false);
    }

    /// <summary>One mesh in the root's space from every renderer's mesh at its pose.</summary>
    internal static Mesh Merge(List<MeshRenderer> renderers, Matrix4x4 toRoot, string name)
    {
        int vertices = 0, indices = 0;
        bool colours = false;
        foreach (var r in renderers)
        {
            vertices += r.Mesh!.Vertices.Length;
            indices += r.Mesh.Indices.Length;
            colours |= r.Mesh.Colors is not null;
        }
        var pos = new Vector3[vertices];
        var nrm = new Vector3[vertices];
        var uvs = new Vector2[vertices];
        var col = colours ? new Color[vertices] : null;
        var idx = new int[indices];
        int v0 = 0, i0 = 0;
        foreach (var r in renderers)
        {
            var m = r.Mesh!;
            var toMerged = r.Transform.LocalToWorld * toRoot;
            var normalMatrix = Matrix4x4.Invert(toMerged, out var inv) ? Matrix4x4.Transpose(inv) : toMerged;
            for (int k = 0; k < m.Vertices.Length; k++)
            {
                pos[v0 + k] = Vector3.Transform(m.Vertices[k], toMerged);
                var n = Vector3.TransformNormal(m.Normals[k], normalMatrix);
                nrm[v0 + k] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : n;
                uvs[v0 + k] = m.Uvs[k];
                if (col is not null) col[v0 + k] = m.Colors is { } c && c.Length == m.Vertices.Length ? c[k] : Color.White;
            }
            // A mirroring pose turns the winding around; swap two corners to keep faces pointing out.
            bool mirrored = toMerged.GetDeterminant() < 0f;
            for (int k = 0; k < m.Indices.Length; k += 3)
            {
                idx[i0 + k] = v0 + m.Indices[k];
                idx[i0 + k + 1] = v0 + m.Indices[mirrored ? k + 2 : k + 1];
                idx[i0 + k + 2] = v0 + m.Indices[mirrored ? k + 1 : k + 2];
            }
            v0 += m.Vertices.Length;
            i0 += m.Indices.Length;
        }
        return new Mesh(pos, nrm, uvs, idx, name) { Colors = col };
    }
}
