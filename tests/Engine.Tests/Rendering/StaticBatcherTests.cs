/*
 * Builds a small level with one piece for each reason to merge or to leave alone, combines it, and
 * inspects the resulting mesh down to its corners and triangle winding. Combine takes the root, a
 * filter and a cell size; it disables the renderers it merged and adds a child holding the joined
 * mesh. A second class checks that procedural textures are shared between calls with equal
 * arguments.
 */
using System.Numerics;

namespace Skyramp.Engine.Tests.Rendering;

/// <summary>Fixed scenery merged per material and grid cell, in the right place, with the rest untouched.</summary>
public sealed class StaticBatcherTests
{
    [Fact]
    public void Merges_by_material_and_cell_and_keeps_moving_transparent_and_hidden_parts_apart()
    {
        using var e = TestEngine.Create();
        var level = e.CreateObject("Level");
        // The root is moved off the origin so that local and world coordinates differ, and mixing
        // them up shows as a 10 unit offset.
        level.Transform.Position = new Vector3(10, 0, 0);
        var paint = new Material(Color.White, name: "paint");
        var other = new Material(Color.Red, name: "other");
        var glass = new Material(new Color(1, 1, 1, 0.5f), name: "glass") { Transparent = true };
        // Creates a box under the level, optionally turned, scaled or inactive, and returns its
        // renderer so the test can check Enabled later.
        MeshRenderer Piece(string name, Material m, Vector3 at, float yaw = 0, bool active = true, Vector3? scale = null)
        {
            var o = new SceneObject(e, name, level.Transform, active);
            o.Transform.LocalPosition = at;
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(MathX.Up, yaw);
            if (scale is { } s) o.Transform.LocalScale = s;
            return (MeshRenderer)o.AddComponent(new MeshRenderer { Mesh = Primitives.Box, Material = m });
        }
        var a = Piece("Road 1", paint, new Vector3(0, 0, 0));
        // The negative X scale mirrors the box, which reverses the winding of its triangles unless
        // the merge turns them back.
        var b = Piece("Road 2", paint, new Vector3(0, 0, 4), MathF.PI / 2, scale: new Vector3(-1, 1, 1));
        // With cells of 80, z = 500 falls in cell 6 along that axis while the first pieces lie
        // near cell 0.
        var far = Piece("Road 3", paint, new Vector3(0, 0, 500));           // another cell
        var lone = Piece("Road 4", other, new Vector3(2, 0, 0));            // alone in its group
        var clear = Piece("Road 5", glass, new Vector3(4, 0, 0));
        var clear2 = Piece("Road 6", glass, new Vector3(6, 0, 0));
        var hidden = Piece("Road 7", paint, new Vector3(0, 0, 8), active: false);
        // Same material and close by, so the name filter is what keeps it out, as a moving object
        // must be.
        var spinning = Piece("Pickup", paint, new Vector3(0, 0, 12));

        int merged = StaticBatcher.Combine(level, r => r.Owner.Name.StartsWith("Road", StringComparison.Ordinal), cellSize: 80f);

        // Counts the pieces merged, not the meshes made: two roads become one mesh.
        Assert.Equal(2, merged);
        Assert.False(a.Enabled);
        Assert.False(b.Enabled);
        // Enabled belongs to the renderer and is separate from the object being active, so the
        // hidden piece is expected to read true as well.
        Assert.All(new[] { far, lone, clear, clear2, hidden, spinning }, r => Assert.True(r.Enabled));
        var holders = new List<SceneObject>();
        for (int i = 0; i < level.Transform.ChildCount; i++)
            if (level.Transform.GetChild(i).Owner.Name == StaticBatcher.MergedName) holders.Add(level.Transform.GetChild(i).Owner);
        var holder = Assert.Single(holders);
        var renderer = holder.GetComponent<MeshRenderer>()!;
        Assert.Same(paint, renderer.Material);
        var mesh = renderer.Mesh!;
        Assert.Equal(2 * Primitives.Box.Vertices.Length, mesh.Vertices.Length);
        // Every merged corner sits where its piece put it in the world.
        for (int k = 0; k < Primitives.Box.Vertices.Length; k++)
        {
            // The first piece's corners come first in the merged mesh and the second piece's
            // follow, offset by one box's vertex count.
            Assert.Equal(a.Transform.TransformPoint(Primitives.Box.Vertices[k]), holder.Transform.TransformPoint(mesh.Vertices[k]));
            var expected = b.Transform.TransformPoint(Primitives.Box.Vertices[k]);
            var actual = holder.Transform.TransformPoint(mesh.Vertices[Primitives.Box.Vertices.Length + k]);
            // The second piece is rotated as well as mirrored, so its corners carry rounding
            // errors and get a tolerance where the first is compared exactly.
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"corner {k}: {actual} instead of {expected}");
        }
        // Both pieces, the mirrored one too, keep their faces turned outwards: each triangle's winding
        // (counter-clockwise seen from outside) agrees with its vertices' normals.
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 p0 = mesh.Vertices[mesh.Indices[t]], p1 = mesh.Vertices[mesh.Indices[t + 1]], p2 = mesh.Vertices[mesh.Indices[t + 2]];
            // The operand order matters, with p2 first. For (0,0,0), (1,0,0), (0,1,0) it gives
            // (0,0,-1); swapping the operands would flip the sign for the whole mesh.
            var face = Vector3.Cross(p2 - p0, p1 - p0);
            Assert.True(Vector3.Dot(face, mesh.Normals[mesh.Indices[t]]) > 0, $"triangle {t / 3} winds inwards");
        }
    }
}

/// <summary>Textures painted in code are painted once per run and shared by every scene build.</summary>
public sealed class ProceduralTextureTests
{
    [Fact]
    public void Same_arguments_give_the_same_texture_and_different_ones_a_new_one()
    {
        var road = ProceduralTextures.Asphalt(new Color(0.31f, 0.32f, 0.36f), seed: 913);
        // The colour is built anew, so the lookup has to compare arguments by value to return the
        // same texture.
        Assert.Same(road, ProceduralTextures.Asphalt(new Color(0.31f, 0.32f, 0.36f), seed: 913));
        Assert.NotSame(road, ProceduralTextures.Asphalt(new Color(0.31f, 0.32f, 0.36f), seed: 914));
        var kerb = ProceduralTextures.Stripes(Color.Red, Color.White, 2, 0.25f);
        Assert.Same(kerb, ProceduralTextures.Stripes(Color.Red, Color.White, 2, 0.25f));
        // Differs from the first kerb in the last argument alone, so leaving that one out of the
        // lookup would be caught here.
        Assert.NotSame(kerb, ProceduralTextures.Stripes(Color.Red, Color.White, 2, 0.5f));
        Assert.NotSame(ProceduralTextures.Checks(Color.Red, Color.White, 4), ProceduralTextures.Checks(Color.Red, Color.White, 8));
    }
}
