/*
 * Runs a small scene per test through the physics engine and compares where bodies end up, or how
 * fast they move, with values worked out by hand. A test takes an engine from NewEngine, adds
 * bodies with the fixture's helpers, advances time with RunSeconds or Step, then reads the
 * Transform or the Rigidbody. Game time moves in frames while physics moves in fixed steps of 0.02
 * s, so the two counts differ and tolerances must allow for it. Pusher exists for that reason: it
 * applies forces from FixedUpdate, where they can be counted per step.
 */
using System.Numerics;
using Skyramp.Engine;
using static Skyramp.Engine.Tests.Physics.PhysicsFixture;

namespace Skyramp.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void Box_at_rest_on_the_ground_stays_put_for_ten_seconds()
    {
        using var e = NewEngine();
        Ground(e);
        var (box, _) = DynamicBox(e, "Crate", new Vector3(0, 0.52f, 0), Vector3.One);
        // The box starts 0.02 above its resting height, more than the 0.01 drift allowed below, so
        // it has to settle before the reference pose is taken.
        RunSeconds(e, 1.0);
        var settled = box.Transform.Position;
        var settledRot = box.Transform.Rotation;
        Assert.InRange(settled.Y, 0.45f, 0.55f);

        RunSeconds(e, 10.0);
        Assert.True(Vector3.Distance(settled, box.Transform.Position) < 0.01f, $"drifted to {box.Transform.Position} from {settled}");
        Assert.True(Euler.Angle(settledRot, box.Transform.Rotation) < 0.5f);
    }

    [Fact]
    public void Dropped_sphere_falls_under_gravity_and_lands_on_the_ground()
    {
        using var e = NewEngine();
        Ground(e);
        var (ball, rb) = DynamicSphere(e, "Ball", new Vector3(0, 5, 0));
        RunSeconds(e, 0.5);
        // free fall: 5 - g t^2 / 2 at t = 0.5 s (0.48 s of fixed steps have run)
        Assert.InRange(ball.Transform.Position.Y, 3.7f, 4.0f);
        // With g about 9.81, 0.48 s of steps gives roughly -4.7 m/s and a full 0.5 s gives -4.9,
        // so the range accepts either count of steps.
        Assert.InRange(rb.Velocity.Y, -5.2f, -4.4f);
        RunSeconds(e, 3.0);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    /// <summary>
    /// A mass of 2 tells the modes apart: Force and Impulse divide by it, Acceleration and
    /// VelocityChange do not. With a mass of 1 the rows would agree in pairs and a mix-up would go
    /// unnoticed.
    /// </summary>
    public static TheoryData<ForceMode, float, Vector3, Vector3> ForceCases => new()
    {
        // mode, mass, value applied once per fixed step for 10 steps (or once for the instant modes), expected velocity
        { ForceMode.Acceleration, 2f, new Vector3(0, 0, 10), new Vector3(0, 0, 2f) },       // 10 m/s² × 0.2 s
        { ForceMode.Force, 2f, new Vector3(0, 0, 10), new Vector3(0, 0, 1f) },              // 10 N / 2 kg × 0.2 s
        { ForceMode.VelocityChange, 2f, new Vector3(3, 0, 0), new Vector3(3, 0, 0) },
        { ForceMode.Impulse, 2f, new Vector3(3, 0, 0), new Vector3(1.5f, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(ForceCases))]
    public void Forces_give_the_velocity_the_mode_predicts(ForceMode mode, float mass, Vector3 value, Vector3 expected)
    {
        using var e = NewEngine();
        var (_, rb) = DynamicSphere(e, "Ball", new Vector3(0, 10, 0), gravity: false, mass: mass);
        bool continuous = mode is ForceMode.Force or ForceMode.Acceleration;
        // The pusher counts its own pushes, because half a second holds more than ten fixed steps
        // and the expected velocity depends on exactly ten.
        var pusher = rb.Owner.AddComponent(new Pusher { Body = rb, Value = value, Mode = mode, Steps = continuous ? 10 : 1 });
        RunSeconds(e, 0.5);
        // Checked before the velocity, so a wrong number of pushes is not mistaken for wrong force
        // arithmetic.
        Assert.Equal(continuous ? 10 : 1, pusher.Applied);
        AssertNear(expected, rb.Velocity, 1e-3f);
    }

    [Fact]
    public void Relative_force_pushes_along_the_body_axes()
    {
        using var e = NewEngine();
        var (ball, rb) = DynamicSphere(e, "Ball", new Vector3(0, 10, 0), gravity: false);
        ball.Transform.EulerAngles = new Vector3(0, 90, 0);   // local +Z is world +X
        e.Step(1f / 60f);
        // No step follows before the velocity is read, so a VelocityChange has to show at once.
        // Local (0, 0, 4) turned 90 degrees about Y is world (4, 0, 0).
        rb.AddRelativeForce(new Vector3(0, 0, 4), ForceMode.VelocityChange);
        AssertNear(new Vector3(4, 0, 0), rb.Velocity, 1e-4f);
    }

    [Fact]
    public void Kinematic_body_stops_and_ignores_forces_and_gravity()
    {
        using var e = NewEngine();
        var (ball, rb) = DynamicSphere(e, "Ball", new Vector3(0, 10, 0));
        // The body gets a real speed first, so the zero read after the switch comes from the
        // switch and not from a ball that never moved.
        rb.Velocity = new Vector3(5, 0, 0);
        RunSeconds(e, 0.2);
        rb.IsKinematic = true;
        Assert.Equal(Vector3.Zero, rb.Velocity);
        var held = ball.Transform.Position;
        // Goes through the whole enum, so a force mode added later is covered without touching
        // this test.
        foreach (var mode in Enum.GetValues<ForceMode>()) rb.AddForce(new Vector3(0, 100, 100), mode);
        rb.Velocity = new Vector3(1, 1, 1);
        RunSeconds(e, 1.0);
        // Exact equality on purpose: a kinematic body must not creep at all, not even by a
        // rounding error.
        Assert.Equal(held, ball.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        // moved by code it stays where it was put
        ball.Transform.Position = new Vector3(3, 4, 5);
        RunSeconds(e, 0.5);
        Assert.Equal(new Vector3(3, 4, 5), ball.Transform.Position);

        // Half a second of free fall from height 4 covers a little over 1 m, so the ball should be
        // near 2.9, well under the 3.5 limit.
        rb.IsKinematic = false;
        RunSeconds(e, 0.5);
        Assert.True(ball.Transform.Position.Y < 3.5f, "falls again once it is dynamic");
    }

    [Fact]
    public void Moving_the_transform_teleports_a_dynamic_body()
    {
        using var e = NewEngine();
        Ground(e);
        var (ball, rb) = DynamicSphere(e, "Ball", new Vector3(0, 0.5f, 0));
        RunSeconds(e, 0.5);
        ball.Transform.Position = new Vector3(10, 0.5f, 10);
        RunSeconds(e, 0.5);
        Assert.True(Vector3.Distance(new Vector3(10, 0.5f, 10), ball.Transform.Position) < 0.05f);
        // The body's own position is compared as well, since a teleport that moved just the
        // transform would leave the two apart.
        Assert.True(Vector3.Distance(rb.Position, ball.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Rigid_body_added_later_takes_over_the_objects_colliders()
    {
        using var e = NewEngine();
        var crate = StaticBox(e, "Crate", new Vector3(0, 5, 0), Vector3.One);
        RunSeconds(e, 0.5);
        Assert.Equal(5f, crate.Transform.Position.Y);   // fixed while it has no rigid body
        var rb = crate.AddComponent<Rigidbody>();
        RunSeconds(e, 0.5);
        // Falling for about half a second from 5 ends near 3.8, which leaves a wide margin below
        // 4.5.
        Assert.True(crate.Transform.Position.Y < 4.5f);
        Assert.Same(rb, crate.GetComponent<Collider>()!.AttachedRigidbody);

        rb.IsKinematic = true;
        rb.Mass = 2000f;   // a kinematic body may change mass too
        // Back to dynamic before the mass is read, so the value set while kinematic must survive
        // the switch.
        rb.IsKinematic = false;
        Assert.Equal(2000f, rb.Mass);
        crate.RemoveComponent(rb);   // and without it the collider is fixed again
        // Read after the removal, because the crate has been falling and its height before that is
        // not known exactly.
        var at = crate.Transform.Position;
        RunSeconds(e, 0.5);
        Assert.Equal(at, crate.Transform.Position);
        Assert.Null(crate.GetComponent<Collider>()!.AttachedRigidbody);
    }

    [Fact]
    public void Mass_must_be_positive()
    {
        using var e = NewEngine();
        var (_, rb) = DynamicSphere(e, "Ball", Vector3.Zero);
        // A value set by hand gives the last assertion something to recognise: after two refused
        // writes the mass must still be 2000.
        rb.Mass = 2000f;
        Assert.Equal(2000f, rb.Mass);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0f);
        // NaN needs its own case because comparisons with it are false, so a plain test for mass
        // <= 0 would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = float.NaN);
        Assert.Equal(2000f, rb.Mass);
    }

    [Fact]
    public void Deactivated_objects_leave_the_world_and_come_back()
    {
        using var e = NewEngine();
        var ground = Ground(e);
        var (ball, rb) = DynamicSphere(e, "Ball", new Vector3(0, 0.5f, 0));
        RunSeconds(e, 0.5);
        // The ball is already resting when its support goes, so it also has to start moving again
        // without being touched.
        ground.SetActive(false);
        RunSeconds(e, 0.5);
        Assert.True(ball.Transform.Position.Y < -0.3f, "falls through where the ground was");

        ball.SetActive(false);
        var parked = ball.Transform.Position;
        RunSeconds(e, 0.5);
        Assert.Equal(parked, ball.Transform.Position);

        ground.SetActive(true);
        // The position is changed while the ball is inactive, so reactivating must put the body at
        // the new place. From height 2 it then lands on the restored ground.
        ball.Transform.Position = new Vector3(0, 2, 0);
        ball.SetActive(true);
        RunSeconds(e, 2.0);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Fast_body_does_not_pass_through_a_thin_wall()
    {
        using var e = NewEngine();
        StaticBox(e, "Wall", new Vector3(0, 1, 20), new Vector3(6, 6, 0.05f));
        var (ball, rb) = DynamicSphere(e, "Ball", new Vector3(0, 1, 0), radius: 0.3f, gravity: false);
        // At 90 m/s a 0.02 s step carries the ball 1.8 m, three times its diameter and far more
        // than the 0.05 m wall. It gets there after about 0.22 s, so a Z still below 20 after a
        // full second means it was stopped.
        rb.Velocity = new Vector3(0, 0, 90);
        RunSeconds(e, 1.0);
        Assert.True(ball.Transform.Position.Z < 20f, $"ended at {ball.Transform.Position}");
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Applies the same force once per fixed step until Steps pushes are done, then stays idle.
    /// Applied is left readable so a test can confirm the count.
    /// </summary>
    private sealed class Pusher : Component
    {
        public Rigidbody Body = null!;
        public Vector3 Value;
        public ForceMode Mode;
        public int Steps;
        public int Applied;

        protected internal override void FixedUpdate()
        {
            if (Applied >= Steps) return;
            Body.AddForce(Value, Mode);
            Applied++;
        }
    }

    [Fact]
    public void An_interpolated_body_shows_where_it_was_put_before_its_first_step_and_after_a_teleport()
    {
        using var e = PhysicsFixture.NewEngine();
        PhysicsFixture.Ground(e);
        // No coordinate is zero, so a body shown at the origin for lack of an earlier pose would
        // fail.
        var start = new Vector3(3f, 20f, 7f);
        var (o, rb) = PhysicsFixture.DynamicSphere(e, "Ball", start);
        rb.Interpolate = true;
        e.Step(1f / 60f);   // shorter than a physics step: none has run yet
        Assert.Equal(start.X, o.Transform.Position.X, 0.01f);
        Assert.Equal(start.Z, o.Transform.Position.Z, 0.01f);
        Assert.InRange(o.Transform.Position.Y, start.Y - 0.05f, start.Y + 0.01f);
        for (int k = 0; k < 30; k++) e.Step(1f / 60f);
        // About 20 m from where the ball has fallen to, so a blend between old and new place would
        // miss by metres. The 0.2 m tolerance still leaves room for a step at the roughly 5 m/s
        // gained by falling.
        var there = new Vector3(-10f, 30f, -4f);
        o.Transform.Position = there;
        e.Step(1f / 60f);
        Assert.True(Vector3.Distance(there, o.Transform.Position) < 0.2f, $"shown at {o.Transform.Position}");
    }
}
