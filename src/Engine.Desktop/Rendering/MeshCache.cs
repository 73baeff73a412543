using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Skyramp.Engine.Desktop.Rendering;

/// <summary>Engine meshes uploaded to the GPU, once per <see cref="Mesh.Version"/>. Meshes with more
/// vertices than 16-bit indices reach are split into chunks. Nothing is unloaded while a scene runs, so
/// meshes that leave the view and come back are never uploaded again; <see cref="Sweep"/> (after a scene
/// load) frees what the new scene does not use.</summary>
public sealed unsafe class MeshCache : IDisposable
{
    private const int MaxChunkVertices = 65535;

    private sealed class Entry
    {
        public RlMesh[] Chunks = Array.Empty<RlMesh>();
        public int Version = -1;
        public long LastUsed;
    }

    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _sweep = new();
    private long _frame;

    public int Count => _entries.Count;

    /// <summary>Meshes uploaded so far (a mesh edited and uploaded again counts again).</summary>
    public int Uploads { get; private set; }

    /// <summary>The GPU chunks of <paramref name="mesh"/>, uploading it if new or edited.</summary>
    public RlMesh[] Get(Mesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry();
            _entries.Add(mesh, e);
        }
        e.LastUsed = _frame;
        if (e.Version != mesh.Version)
        {
            Unload(e);
            e.Chunks = Upload(mesh);
            e.Version = mesh.Version;
            Uploads++;
        }
        return e.Chunks;
    }

    /// <summary>Once a frame: counts frames.</summary>
    public void EndFrame() => _frame++;

    /// <summary>The frame counter <see cref="EndFrame"/> advances.</summary>
    public long Frame => _frame;

    /// <summary>Unloads meshes not drawn since frame <paramref name="usedSince"/> and not in <paramref name="keep"/>.</summary>
    public void Sweep(long usedSince, HashSet<Mesh> keep)
    {
        foreach (var (mesh, e) in _entries)
            if (e.LastUsed < usedSince && !keep.Contains(mesh)) _sweep.Add(mesh);
        foreach (var mesh in _sweep)
        {
            Unload(_entries[mesh]);
            _entries.Remove(mesh);
        }
        _sweep.Clear();
    }

    private static RlMesh[] Upload(Mesh mesh)
    {
        var chunks = MeshChunks.Split(mesh, MaxChunkVertices);
        var result = new RlMesh[chunks.Count];
        for (int i = 0; i < chunks.Count; i++) result[i] = Build(mesh, chunks[i].VertexIds, chunks[i].Indices, 0, chunks[i].Indices.Length);
        return result;
    }

    /// <summary>One raylib mesh from the engine vertices listed in <paramref name="vertexIds"/> and triangles
    /// in <paramref name="indices"/> (already local to those vertices).</summary>
    private static RlMesh Build(Mesh src, int[] vertexIds, int[] indices, int start, int count)
    {
        int n = vertexIds.Length;
        var m = new RlMesh { VertexCount = n, TriangleCount = count / 3 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(count * sizeof(ushort)));
        for (int i = 0; i < n; i++)
        {
            int s = vertexIds[i];
            Vector3 p = src.Vertices[s], nn = src.Normals[s];
            Vector2 uv = src.Uvs[s];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
        }
        if (src.Colors is { } colors && colors.Length == src.Vertices.Length)
        {
            m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
            for (int i = 0; i < n; i++)
            {
                var (r, g, b, a) = colors[vertexIds[i]].ToBytes();
                m.Colors[i * 4] = r; m.Colors[i * 4 + 1] = g; m.Colors[i * 4 + 2] = b; m.Colors[i * 4 + 3] = a;
            }
        }
        for (int i = 0; i < count; i++) m.Indices[i] = (ushort)indices[start + i];
        Raylib.UploadMesh(ref m, false);
        // The GL buffers hold the vertices now; drawing only needs the index array to be there (it tells
        // indexed drawing from plain), so the other copies go.
        FreeAttribute(ref m.Vertices);
        FreeAttribute(ref m.Normals);
        FreeAttribute(ref m.TexCoords);
        FreeAttribute(ref m.Colors);
        return m;
    }

    private static void FreeAttribute<T>(ref T* data) where T : unmanaged
    {
        if (data == null) return;
        Raylib.MemFree(data);
        data = null;
    }

    private static void Unload(Entry e)
    {
        foreach (var c in e.Chunks) Raylib.UnloadMesh(c);
        e.Chunks = Array.Empty<RlMesh>();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Unload(e);
        _entries.Clear();
    }
}

/// <summary>Cuts a mesh into pieces small enough for 16-bit indices, keeping every triangle whole.</summary>
public static class MeshChunks
{
    /// <summary>One piece: which engine vertices it uses, and its triangles indexing into that list.</summary>
    public readonly record struct Chunk(int[] VertexIds, int[] Indices);

    public static List<Chunk> Split(Mesh mesh, int maxVertices)
    {
        var chunks = new List<Chunk>();
        if (mesh.Indices.Length == 0) return chunks;
        if (mesh.Vertices.Length <= maxVertices)
        {
            var all = new int[mesh.Vertices.Length];
            for (int i = 0; i < all.Length; i++) all[i] = i;
            chunks.Add(new Chunk(all, (int[])mesh.Indices.Clone()));
            return chunks;
        }
        var map = new Dictionary<int, int>();
        var order = new List<int>();
        var local = new List<int>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            if (order.Count + 3 > maxVertices)
            {
                chunks.Add(new Chunk(order.ToArray(), local.ToArray()));
                map.Clear(); order.Clear(); local.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int src = mesh.Indices[t + k];
                if (!map.TryGetValue(src, out int dst))
                {
                    dst = order.Count;
                    map.Add(src, dst);
                    order.Add(src);
                }
                local.Add(dst);
            }
        }
        if (local.Count > 0) chunks.Add(new Chunk(order.ToArray(), local.ToArray()));
        return chunks;
    }
}
