/*
 * Checks that collider shapes match the scaled, moved and resized objects they belong to. Shapes
 * are tested either by letting a body come to rest on a mesh floor and reading its height, or by
 * casting a ray straight down and comparing the hit with a surface worked out by hand. Rays go
 * through the PhysicsWorld obtained from the engine.
 */
using System.Numerics;
using Skyramp.Engine;
using static Skyramp.Engine.Tests.Physics.PhysicsFixture;

namespace Skyramp.Engine.Tests.Physics;

public class ShapeTests
{
    private static readonly Vector3[] CubeCorners =
    {
        new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f),
        new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f),
    };

    public static TheoryData<string, float> Shapes => new()
    {
        // shape on an object scaled by 2, and the height its origin comes to rest at
        { "box", 1f },          // unit box, 2 high
        { "sphere", 1f },       // radius 0.5 -> 1
        { "capsule", 2f },      // 2 high -> 4 high, standing
        { "hull", 1f },         // unit cube corners
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_comes_to_rest_on_a_mesh_floor_at_its_scaled_size(string shape, float restHeight)
    {
        using var e = NewEngine();
        var floor = e.CreateObject("Floor");
        floor.Transform.LocalScale = new Vector3(40, 1, 40);
        // A box one unit high centred at -0.5 has its top at height 0, so the resting height of a
        // shape equals its half height.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent(new MeshCollider { Mesh = Primitives.Box });

        var o = e.CreateObject(shape);
        o.Transform.Position = new Vector3(0, restHeight + 1f, 0);
        o.Transform.LocalScale = new Vector3(2f);
        o.AddComponent<Rigidbody>();
        // The cast in the last arm gives the switch a common type, Collider, which the other arms
        // convert to.
        o.AddComponent(shape switch
        {
            "box" => new BoxCollider(),
            "sphere" => new SphereCollider(),
            "capsule" => new CapsuleCollider { Radius = 0.25f, Height = 2f },
            _ => (Collider)new ConvexHullCollider { Points = CubeCorners },
        });
        RunSeconds(e, 3.0);
        Assert.InRange(o.Transform.Position.Y, restHeight - 0.05f, restHeight + 0.05f);
    }

    [Fact]
    public void Mesh_collider_faces_outwards_and_follows_its_transform()
    {
        using var e = NewEngine();
        var ramp = e.CreateObject("Ramp");
        ramp.Transform.Position = new Vector3(0, 1, 0);
        ramp.Transform.LocalScale = new Vector3(4, 2, 8);
        ramp.AddComponent(new MeshCollider { Mesh = Primitives.Wedge });
        var world = PhysicsWorld.Of(e);

        // the slope rises from z = -4 (height 0) to z = 4 (height 2)
        Assert.True(world.Raycast(new Vector3(0, 10, 2), -MathX.Up, out var hit));
        // The slope climbs 2 over a length of 8, so at z = 2 its height is (2 + 4) / 8 * 2 = 1.5.
        Assert.Equal(1.5f, hit.Point.Y, 2);
        // That slope has the normal (0, 0.97, -0.24). A face wound the wrong way would point down
        // and fail the Y test.
        Assert.True(hit.Normal.Y > 0.9f && hit.Normal.Z < -0.1f, $"slope normal {hit.Normal}");

        ramp.Transform.Position = new Vector3(100, 1, 0);
        e.Step(0.02f);
        Assert.False(world.Raycast(new Vector3(0, 10, 2), -MathX.Up, out _));
        Assert.True(world.Raycast(new Vector3(100, 10, 2), -MathX.Up, out hit));
    }

    [Fact]
    public void Changing_a_collider_rebuilds_its_shape()
    {
        using var e = NewEngine();
        var o = StaticBox(e, "Block", Vector3.Zero, Vector3.One);
        var world = PhysicsWorld.Of(e);
        Assert.True(world.Raycast(new Vector3(0, 10, 0), -MathX.Up, out var hit));
        Assert.Equal(9.5f, hit.Distance, 3);
        // No step runs before the next ray, so the query must already see the new size. The top
        // moves from 0.5 to 2, which shortens the distance from 9.5 to 8.
        o.GetComponent<BoxCollider>()!.Size = new Vector3(1, 4, 1);
        Assert.True(world.Raycast(new Vector3(0, 10, 0), -MathX.Up, out hit));
        Assert.Equal(8f, hit.Distance, 3);
    }
}
