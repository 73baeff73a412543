/*
 * Checks ray queries against boxes and a mesh: which object is hit, at what distance, and what
 * filters leave out. Most tests start from Row, three unit boxes along the Z axis, and query the
 * PhysicsWorld of that engine directly, without stepping it first. Expected distances are to the
 * near face, so a box centred at 5 is hit at 4.5.
 */
using System.Numerics;
using Skyramp.Engine;
using static Skyramp.Engine.Tests.Physics.PhysicsFixture;

namespace Skyramp.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// The caller owns the engine and must dispose it. Middle is a trigger, so filters can tell it
    /// from the two solid boxes.
    /// </summary>
    private static EngineContext Row(out SceneObject near, out SceneObject middle, out SceneObject far)
    {
        var e = NewEngine();
        // built far-to-near so creation order cannot stand in for distance
        far = StaticBox(e, "Far", new Vector3(0, 0, 15), Vector3.One);
        middle = StaticBox(e, "Middle", new Vector3(0, 0, 10), Vector3.One, trigger: true);
        near = StaticBox(e, "Near", new Vector3(0, 0, 5), Vector3.One);
        return e;
    }

    [Fact]
    public void Ray_returns_the_nearest_hit_and_all_hits_nearest_first()
    {
        using var e = Row(out var near, out _, out _);
        var world = PhysicsWorld.Of(e);
        // The direction has length 3 on purpose: the distance must still come out in world units,
        // 4.5 and not 1.5.
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ * 3f, out var hit));
        Assert.Same(near, hit.Object);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);

        var hits = new List<RaycastHit>();
        Assert.Equal(3, world.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits));
        Assert.Equal(new[] { "Near", "Middle", "Far" }, hits.Select(h => h.Object.Name));

        // The same list is passed again and ends with two entries, so RaycastAll replaces old
        // results. Triggers are hit unless the filter turns them off.
        Assert.Equal(2, world.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, filter: new RayFilter(HitTriggers: false)));
        Assert.Equal(new[] { "Near", "Far" }, hits.Select(h => h.Object.Name));
    }

    [Fact]
    public void Ray_respects_its_length_layers_and_inactive_objects()
    {
        using var e = Row(out var near, out var middle, out var far);
        var world = PhysicsWorld.Of(e);
        // The nearest face is at 4.5, just out of reach of 4. A zero direction counts as a miss
        // and does not throw.
        Assert.False(world.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 4f));
        Assert.False(world.Raycast(Vector3.Zero, Vector3.Zero, out _));

        near.Layer = 3;
        // The mask has every bit set but bit 3, so the ray passes through Near and stops at
        // Middle.
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, filter: new RayFilter(LayerMask: ~(1 << 3))));
        Assert.Same(middle, hit.Object);

        near.SetActive(false);
        middle.SetActive(false);
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(far, hit.Object);
    }

    [Fact]
    public void Ray_through_a_screen_point_hits_what_the_camera_shows_there()
    {
        using var e = Row(out var near, out _, out _);
        // The screen size fixes how pixels map to rays, so it is set before the camera is used;
        // (640, 360) is then the centre.
        e.Platform.ScreenWidth = 1280;
        e.Platform.ScreenHeight = 720;
        StaticBox(e, "Left", new Vector3(-6, 0, 10), Vector3.One);
        var cam = e.CreateObject("Main Camera").AddComponent<Camera>();
        var world = PhysicsWorld.Of(e);

        Assert.True(world.Raycast(cam, new Vector2(640, 360), out var hit, 100f));
        Assert.Same(near, hit.Object);

        // Takes the middle of the near face of Left to a pixel and casts back through it, so both
        // conversions must agree.
        var screen = cam.WorldToScreenPoint(new Vector3(-6, 0, 9.5f));
        Assert.True(world.Raycast(cam, new Vector2(screen.X, screen.Y), out hit, 100f));
        Assert.Equal("Left", hit.Object.Name);
        Assert.False(world.Raycast(cam, new Vector2(640, 700), out _, 100f));
    }

    [Fact]
    public void Ray_can_skip_one_rigid_body()
    {
        using var e = NewEngine();
        Ground(e);
        var (_, rb) = DynamicBox(e, "Car", new Vector3(0, 2, 0), Vector3.One, gravity: false);
        var world = PhysicsWorld.Of(e);
        Assert.True(world.Raycast(new Vector3(0, 2, 0), -MathX.Up, out var hit));
        Assert.Equal("Car", hit.Object.Name);   // from inside its own box
        // With the car's body left out, the same ray reaches the ground's top at height 0, 2 m
        // below.
        Assert.True(world.Raycast(new Vector3(0, 2, 0), -MathX.Up, out hit, filter: RayFilter.SolidExcept(rb)));
        Assert.Equal("Ground", hit.Object.Name);
        Assert.Equal(2f, hit.Distance, 3);
    }

    [Fact]
    public void Rays_onto_a_mesh_hit_its_seams_and_corners_from_the_front_only()
    {
        using var e = NewEngine();
        var deck = e.CreateObject("Deck");
        deck.Transform.Position = new Vector3(0, 1, 0);
        // The scale stretches the plane to 20 either side of the centre, as the hits at 20 and the
        // miss at 20.1 below show.
        deck.Transform.LocalScale = new Vector3(4, 1, 4);
        deck.AddComponent(new MeshCollider { Mesh = Primitives.Plane });
        var world = PhysicsWorld.Of(e);
        e.Step(0.02f);

        // Every corner and every diagonal seam of the deck's grid, exactly and a hair off it.
        var missed = new List<Vector2>();
        // A fixed seed repeats the same points, so a missed seam can be reproduced.
        var rnd = new Random(3);
        for (int i = -40; i <= 40; i++)
        {
            // The first value runs from -20 to 20 in steps of 0.5, rim included; the second gives
            // uneven points along the diagonals.
            float x = i * 0.5f, along = i * 0.37f + (float)rnd.NextDouble() * 0.1f;
            foreach (var p in new[] { new Vector2(x, x), new Vector2(x, -x), new Vector2(along, along), new Vector2(along, along + 1e-6f), new Vector2(along, -along) })
            {
                // Misses are gathered, not asserted at once, so a failure lists them all. The Y of
                // p is the world's Z.
                if (!world.Raycast(new Vector3(p.X, 5, p.Y), -MathX.Up, out var hit)) { missed.Add(p); continue; }
                Assert.Equal(4f, hit.Distance, 4);
                Assert.Equal(Vector3.UnitY, hit.Normal);
            }
        }
        Assert.Empty(missed);

        var hits = new List<RaycastHit>();
        Assert.Equal(1, world.RaycastAll(new Vector3(0, 5, 0), -MathX.Up, hits));   // one surface, though four triangles meet there
        Assert.False(world.Raycast(new Vector3(0.5f, -5, 0.5f), MathX.Up, out _));   // from behind
        // The deck is 4 below the ray's start, so a reach of 3.9 falls short.
        Assert.False(world.Raycast(new Vector3(0.5f, 5, 0.5f), -MathX.Up, out _, maxDistance: 3.9f));
        Assert.False(world.Raycast(new Vector3(20.1f, 5, 0), -MathX.Up, out _));      // past its rim
    }
}
