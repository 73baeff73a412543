/*
 * Holds triangle geometry in arrays that the constructor checks once and then keeps by reference,
 * so whoever passed them can still edit the mesh through them. Such edits change neither the
 * bounds nor the version until Apply is called.
 */
using System.Numerics;

namespace Skyramp.Engine;

/// <summary>Triangles with positions, normals and texture coordinates (counter-clockwise seen from outside
/// in the engine's frame). Bump <see cref="Version"/> with <see cref="Apply"/> after editing.</summary>
public sealed class Mesh
{
    public Mesh(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, string name = "mesh")
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
            throw new ArgumentException("Normals and texture coordinates must match the vertices.");
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in triangles.");
        // The unsigned cast turns a negative index into a huge one, so a single comparison rejects
        // both ends of the range.
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.");
        Vertices = vertices; Normals = normals; Uvs = uvs; Indices = indices; Name = name;
        RecalculateBounds();
    }

    public string Name { get; set; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    /// <summary>Optional per-vertex colours multiplied with the material colour.</summary>
    public Color[]? Colors { get; set; }
    public int[] Indices { get; }
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public int Version { get; private set; }

    /// <summary>
    /// Call it after the edits, since it reads the vertices as they stand; the index checks of the
    /// constructor are not run again.
    /// </summary>
    public void Apply()
    {
        RecalculateBounds();
        Version++;
    }

    private void RecalculateBounds()
    {
        // Without vertices the loop would leave min at its largest and max at its smallest value,
        // so an empty mesh gets zero bounds.
        if (Vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = min; BoundsMax = max;
    }
}
