using System.Numerics;
using Skyramp.Engine;
using static Skyramp.Engine.Tests.Physics.PhysicsFixture;

namespace Skyramp.Engine.Tests.Physics;

public class WorldLifetimeTests
{
    [Fact]
    public void Interpolating_body_moves_smoothly_on_frames_without_a_physics_step()
    {
        using var e = NewEngine();
        var (ball, rb) = DynamicSphere(e, "Ball", Vector3.Zero, gravity: false);
        rb.Interpolate = true;
        rb.Velocity = new Vector3(0, 0, 6);   // 0.1 m per 60 Hz frame
        var host = new HeadlessHost(e);
        host.Step(30);
        float last = ball.Transform.Position.Z;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            float z = ball.Transform.Position.Z;
            Assert.InRange(z - last, 0.07f, 0.13f);   // without interpolation every sixth frame would stand still
            last = z;
        }
        // the body itself is exactly where the steps put it; the transform trails by less than a step
        Assert.InRange(rb.Position.Z - ball.Transform.Position.Z, 0f, 6f * GameTime.FixedStep + 1e-4f);
    }

    [Fact]
    public void Without_interpolation_the_transform_is_the_body_pose_after_each_step()
    {
        using var e = NewEngine();
        var (ball, rb) = DynamicSphere(e, "Ball", Vector3.Zero, gravity: false);
        rb.Velocity = new Vector3(0, 0, 6);
        new HeadlessHost(e).Step(31);
        Assert.Equal(rb.Position, ball.Transform.Position);
    }

    [Fact]
    public void Moving_an_interpolated_body_from_code_still_teleports_it()
    {
        using var e = NewEngine();
        var (ball, rb) = DynamicSphere(e, "Ball", Vector3.Zero, gravity: false);
        rb.Interpolate = true;
        rb.Velocity = new Vector3(0, 0, 6);
        var host = new HeadlessHost(e);
        host.Step(10);
        ball.Transform.Position = new Vector3(50, 0, 0);
        host.Step(2);
        Assert.True(Vector3.Distance(new Vector3(50, 0, 0.2f), ball.Transform.Position) < 0.25f, $"at {ball.Transform.Position}");
    }

    [Fact]
    public void Disposing_the_engine_frees_the_world_and_later_teardown_is_harmless()
    {
        var e = NewEngine();
        Ground(e);
        var (ball, rb) = DynamicSphere(e, "Ball", new Vector3(0, 5, 0));
        rb.Velocity = new Vector3(2, 0, 0);
        e.Step(0.02f);
        var moving = rb.Velocity;
        var world = PhysicsWorld.Of(e);
        e.Dispose();
        // every body was let go before its memory was freed, so nothing below reads freed memory
        Assert.Equal(0, world.BodyCount);
        Assert.Null(ball.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.Equal(moving, rb.Velocity);   // kept from before the world went
        world.Step(0.02f);          // does nothing once freed
        Assert.False(world.Raycast(new Vector3(0, 10, 0), -MathX.Up, out _));
        rb.Mass = 3f;
        rb.IsKinematic = true;
        rb.AddForce(MathX.Up, ForceMode.Impulse);
        ball.Destroy();             // leaving a freed world is fine too
        Assert.Equal(0, world.BodyCount);
    }
}
