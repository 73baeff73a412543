/*
 * Checks the maths between engine space and GL without opening a window. Cameras made in a
 * headless engine supply view matrices, GlSpace supplies projections, and the results are compared
 * with the engine's own screen points or with the way triangles wind. The last test covers
 * splitting a large mesh into chunks with their own small index ranges.
 */
using System.Numerics;
using Skyramp.Engine.Desktop.Rendering;

namespace Skyramp.Engine.Desktop.Tests;

/// <summary>The hand-over from the engine's world to GL: points land where the engine's camera says,
/// and every primitive's outside faces are the ones GL keeps once Z is mirrored.</summary>
public sealed class GlSpaceTests : IDisposable
{
    private readonly EngineContext _engine = new(new EngineOptions { DataDir = null, LogToConsole = false, CaptureLog = true, Seed = 1 });

    public void Dispose() => _engine.Dispose();

    private Camera MakeCamera(Vector3 position, Vector3 target, float fov = 60f)
    {
        var o = _engine.CreateObject("cam");
        var cam = new Camera { FieldOfView = fov };
        o.AddComponent(cam);
        o.Transform.Position = position;
        o.Transform.LookAt(target);
        return cam;
    }

    public static TheoryData<Vector3, Vector3> Views => new()
    {
        { new Vector3(0, 0, -5), Vector3.Zero },
        { new Vector3(3, 2, -4), Vector3.Zero },
        { new Vector3(-4, 3, 3), new Vector3(0.5f, 0, 0) },
        { new Vector3(2, -3, 4), Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Projection_puts_points_where_the_engine_camera_does(Vector3 eye, Vector3 target)
    {
        // The screen size must be set before the camera's aspect is read, and it must match the
        // 1280 and 720 used to scale the results below.
        _engine.Platform.ScreenWidth = 1280;
        _engine.Platform.ScreenHeight = 720;
        var cam = MakeCamera(eye, target, 55f);
        var proj = GlSpace.Perspective(cam.FieldOfView, cam.Aspect, 0.1f, 100f);
        var rng = new Random(3);
        for (int i = 0; i < 50; i++)
        {
            // Points fall within one unit of the target on each axis, and the fixed seed gives the
            // same fifty each run.
            var p = target + new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * 2f;
            var ndc = GlSpace.ToNdc(p, cam.ViewMatrix, proj);
            var expected = cam.WorldToScreenPoint(p);
            // Normalised coordinates run from -1 to 1, so 0 maps to pixel 640 across. The last
            // argument is a tolerance of two pixels.
            Assert.Equal(expected.X, (ndc.X + 1) / 2 * 1280, 2f);
            Assert.Equal(expected.Y, (ndc.Y + 1) / 2 * 720, 2f);
            Assert.InRange(ndc.Z, -1f, 1f);
        }
        // One unit to the camera's right would normally land at a positive X; mirroring must flip
        // its sign.
        var mirrored = GlSpace.ToNdc(target + cam.Transform.Right, cam.ViewMatrix, GlSpace.Perspective(55f, cam.Aspect, 0.1f, 100f, mirrorX: true));
        Assert.True(mirrored.X < 0, "a mirrored camera shows its right on the left");
    }

    public static TheoryData<string> PrimitiveNames => new() { "Box", "Wedge", "Cylinder", "Sphere", "Plane", "Quad" };

    /// <summary>
    /// Any name without an arm of its own yields the quad, so a new entry in PrimitiveNames needs
    /// an arm here too.
    /// </summary>
    private static Mesh Primitive(string name) => name switch
    {
        "Box" => Primitives.Box,
        "Wedge" => Primitives.Wedge,
        "Cylinder" => Primitives.Cylinder,
        "Sphere" => Primitives.Sphere,
        "Plane" => Primitives.Plane,
        _ => Primitives.Quad,
    };

    [Theory]
    [MemberData(nameof(PrimitiveNames))]
    public void Faces_turned_to_the_camera_wind_counter_clockwise_on_screen(string name)
    {
        var mesh = Primitive(name);
        var eyes = new[] { new Vector3(0.3f, 0.4f, -6), new Vector3(5, 3, 2), new Vector3(-4, 2.5f, -3), new Vector3(0.2f, 6, 0.5f), new Vector3(1, -5, 2) };
        int checkedFaces = 0;
        foreach (var eye in eyes)
        {
            var cam = MakeCamera(eye, Vector3.Zero, 70f);
            foreach (bool mirror in new[] { false, true })
            {
                var proj = GlSpace.Perspective(70f, 1f, 0.1f, 100f, mirror);
                // View space has positive Z ahead of the camera. The limit of 0.2 stays clear of
                // the near plane at 0.1, where projected corners stop being meaningful.
                bool InFront(Vector3 p) => Vector3.Transform(p, cam.ViewMatrix).Z > 0.2f;
                for (int t = 0; t < mesh.Indices.Length; t += 3)
                {
                    Vector3 a = mesh.Vertices[mesh.Indices[t]], b = mesh.Vertices[mesh.Indices[t + 1]], c = mesh.Vertices[mesh.Indices[t + 2]];
                    var normal = mesh.Normals[mesh.Indices[t]] + mesh.Normals[mesh.Indices[t + 1]] + mesh.Normals[mesh.Indices[t + 2]];
                    var centre = (a + b + c) / 3;
                    // This is the cosine between the face's normal and the direction to the eye:
                    // positive when the outside is seen, close to zero when edge-on.
                    float facing = Vector3.Dot(Vector3.Normalize(normal), Vector3.Normalize(eye - centre));
                    if (MathF.Abs(facing) < 0.1f) continue; // edge-on: no clear answer
                    if (!InFront(a) || !InFront(b) || !InFront(c)) continue; // clipped by GL, not culled
                    var pa = GlSpace.ToNdc(a, cam.ViewMatrix, proj);
                    var pb = GlSpace.ToNdc(b, cam.ViewMatrix, proj);
                    var pc = GlSpace.ToNdc(c, cam.ViewMatrix, proj);
                    // Twice the signed area on screen. Corners (0,0), (1,0), (0,1) give +1,
                    // counter-clockwise; swapping the last two gives -1.
                    float area = (pb.X - pa.X) * (pc.Y - pa.Y) - (pc.X - pa.X) * (pb.Y - pa.Y);
                    if (MathF.Abs(area) < 1e-7f) continue;
                    // The condition below reads from the left, as (counterClockwise == (facing >
                    // 0)) != mirror. An outside face passes when counter-clockwise in the plain
                    // view and when clockwise in the mirrored one.
                    bool counterClockwise = area > 0;
                    // GL keeps counter-clockwise triangles; a mirrored camera culls the other side instead.
                    Assert.True(counterClockwise == (facing > 0) != mirror,
                        $"{name} triangle {t / 3} seen from {eye}{(mirror ? " (mirrored)" : "")}: facing {facing:0.00}, area {area}");
                    checkedFaces++;
                }
            }
            cam.Owner.Destroy();
        }
        // Without this count the test would pass even if the skips above had left out every
        // triangle.
        Assert.True(checkedFaces > 0);
    }

    [Fact]
    public void Large_meshes_split_into_chunks_that_keep_every_triangle()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 20_000; i++)
            b.AddQuad(new Vector3(i, 0, 0), new Vector3(i, 1, 0), new Vector3(i + 1, 1, 0), new Vector3(i + 1, 0, 0));
        var mesh = b.Build("strip");
        // Confirms the strip really exceeds the limit of one chunk; otherwise the split would not
        // be exercised.
        Assert.True(mesh.Vertices.Length > 65535);

        var chunks = MeshChunks.Split(mesh, 65535);
        Assert.Equal(2, chunks.Count);
        Assert.All(chunks, c => Assert.True(c.VertexIds.Length <= 65535 && c.Indices.All(i => i < c.VertexIds.Length)));
        // Chunk indices are local and lead through VertexIds back to the mesh, so triangles are
        // compared by corner positions. Their order and winding must survive as well.
        var original = Triangles(mesh.Indices, i => mesh.Vertices[i]);
        var rebuilt = chunks.SelectMany(c => Triangles(c.Indices, i => mesh.Vertices[c.VertexIds[i]])).ToList();
        Assert.Equal(original, rebuilt);

        var small = Primitives.Box;
        // A mesh within the limit must come back as one chunk with its indices unchanged.
        var single = Assert.Single(MeshChunks.Split(small, 65535));
        Assert.Equal(small.Indices, single.Indices);
    }

    private static IEnumerable<(Vector3, Vector3, Vector3)> Triangles(int[] indices, Func<int, Vector3> at)
    {
        for (int t = 0; t < indices.Length; t += 3) yield return (at(indices[t]), at(indices[t + 1]), at(indices[t + 2]));
    }
}
