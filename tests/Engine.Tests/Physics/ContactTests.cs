/*
 * Checks which contact reactions objects receive, how often, and with which collider as the other
 * party. Each test places boxes and balls of known size, puts a ContactRecorder on the objects of
 * interest before time runs, then steps the engine and compares the recorded events. Bodies mostly
 * fly without gravity, so their paths follow from speed and time alone. The private components
 * change the scene from within a reaction or report contacts themselves.
 */
using System.Numerics;
using Skyramp.Engine;
using static Skyramp.Engine.Tests.Physics.PhysicsFixture;

namespace Skyramp.Engine.Tests.Physics;

public class ContactTests
{
    private sealed class RemovesItselfOnEnter : Component
    {
        /// <summary>
        /// Removing the component here changes its object's component list while the contact is
        /// still being delivered.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => Owner.RemoveComponent(this);
    }

    [Fact]
    public void A_reaction_that_removes_itself_does_not_make_the_next_component_miss_the_contact()
    {
        using var e = NewEngine();
        var gate = StaticBox(e, "Gate", new Vector3(0, 1, 5), new Vector3(4, 4, 1), trigger: true);
        // It is added before the recorder, so its removal would shift the recorder into its place;
        // a plain walk by index over the live list would then skip the recorder.
        gate.AddComponent<RemovesItselfOnEnter>();
        var gateLog = gate.AddComponent<ContactRecorder>();
        var (_, rb) = DynamicSphere(e, "Ball", new Vector3(0, 1, 0), gravity: false);
        rb.Velocity = new Vector3(0, 0, 5);
        RunSeconds(e, 2);
        Assert.Equal(1, gateLog.Count("TriggerEnter"));
        Assert.Null(gate.GetComponent<RemovesItselfOnEnter>());
    }

    [Theory]
    [InlineData(5f, 1f)]     // a slow pass through a gate
    [InlineData(40f, 1f)]    // a fast car through a thin gate
    public void Trigger_reports_one_enter_and_one_exit_per_pass_with_the_other_collider(float speed, float thickness)
    {
        using var e = NewEngine();
        var gate = StaticBox(e, "Gate", new Vector3(0, 1, 10), new Vector3(4, 4, thickness), trigger: true);
        var gateLog = gate.AddComponent<ContactRecorder>();
        var (ball, rb) = DynamicSphere(e, "Ball", new Vector3(0, 1, 0), gravity: false);
        var ballLog = ball.AddComponent<ContactRecorder>();
        rb.Velocity = new Vector3(0, 0, speed);

        // The ball covers 30 m at either speed, ending well past the gate at 10 m. At 40 m/s it
        // moves 0.8 m in a fixed step of 1/50 s, so few steps see it inside.
        RunSeconds(e, 30f / speed);
        Assert.Equal(new[] { "TriggerEnter:Ball", "TriggerExit:Ball" }, gateLog.Events);
        Assert.Equal(new[] { "TriggerEnter:Gate", "TriggerExit:Gate" }, ballLog.Events);
        // Each side must be handed the collider of the other object, not its own.
        Assert.Same(gate.GetComponent<Collider>(), ballLog.Others[0]);
        Assert.Same(ball.GetComponent<Collider>(), gateLog.Others[0]);
        Assert.True(rb.Velocity.Z > speed * 0.99f, "a trigger does not slow anything down");

        // back through: a second pass is a second enter and exit
        rb.Velocity = new Vector3(0, 0, -speed);
        RunSeconds(e, 30f / speed);
        // The counts include the first pass, so 2 means one more enter and one more exit on the
        // way back.
        Assert.Equal(2, gateLog.Count("TriggerEnter"));
        Assert.Equal(2, gateLog.Count("TriggerExit"));
    }

    [Fact]
    public void Body_resting_inside_a_trigger_gets_no_exit_while_it_sleeps()
    {
        using var e = NewEngine();
        Ground(e);
        var zone = StaticBox(e, "Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var log = zone.AddComponent<ContactRecorder>();
        DynamicBox(e, "Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        // The zone spans heights 0 to 2, so the crate lies inside it from the start. Eight seconds
        // give it time to settle and sleep, which must not be taken for leaving.
        RunSeconds(e, 8.0);
        Assert.Equal(new[] { "TriggerEnter:Crate" }, log.Events);
    }

    [Fact]
    public void Collisions_reach_both_objects_and_the_rigid_body_owner_of_a_child_collider()
    {
        using var e = NewEngine();
        var ground = Ground(e);
        var groundLog = ground.AddComponent<ContactRecorder>();
        var car = e.CreateObject("Car");
        car.Transform.Position = new Vector3(0, 1.5f, 0);
        car.AddComponent<Rigidbody>().Mass = 500f;
        var carLog = car.AddComponent<ContactRecorder>();
        var chassis = e.CreateObject("Chassis", car.Transform);
        // The collider sits on a child without a Rigidbody of its own, so it belongs to the car's
        // body. Its underside starts 0.75 above the ground.
        chassis.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        chassis.AddComponent(new BoxCollider { Size = new Vector3(2, 0.5f, 4) });
        var chassisLog = chassis.AddComponent<ContactRecorder>();

        RunSeconds(e, 2.0);
        // The car's body and the chassis that holds the collider both hear of the contact. The
        // ground hears of it once, with the chassis as the other object, because reactions name
        // the collider's own object.
        Assert.Equal(new[] { "CollisionEnter:Ground" }, carLog.Events);
        Assert.Equal(new[] { "CollisionEnter:Ground" }, chassisLog.Events);
        Assert.Equal(new[] { "CollisionEnter:Chassis" }, groundLog.Events);
        Assert.Same(chassis.GetComponent<Collider>()!.AttachedRigidbody, car.GetComponent<Rigidbody>());
        // the chassis box (0.5 high, 0.5 below the origin) rests on the ground
        Assert.InRange(car.Transform.Position.Y, 0.7f, 0.8f);

        // The upward speed lifts the car off the ground, which must end the contact for both
        // sides.
        car.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 6, 0);
        RunSeconds(e, 0.3);
        Assert.Equal(new[] { "CollisionEnter:Ground", "CollisionExit:Ground" }, carLog.Events);
        Assert.Equal(new[] { "CollisionEnter:Chassis", "CollisionExit:Chassis" }, groundLog.Events);
    }

    [Theory]
    [InlineData(2f, false)]
    [InlineData(15f, false)]
    [InlineData(15f, true)]    // a kinematic barrier, as a car meets one
    public void Body_that_rolls_into_a_wall_and_stops_there_collides_with_it(float speed, bool kinematicWall)
    {
        using var e = NewEngine();
        var wall = StaticBox(e, "Wall", new Vector3(0, 1, 10), new Vector3(4, 4, 1));
        if (kinematicWall) wall.AddComponent<Rigidbody>().IsKinematic = true;
        var wallLog = wall.AddComponent<ContactRecorder>();
        var (ball, rb) = DynamicSphere(e, "Ball", new Vector3(0, 1, 0.1f), gravity: false, mass: 500f);
        var ballLog = ball.AddComponent<ContactRecorder>();
        rb.Velocity = new Vector3(0, 0, speed);
        // The ball needs 8.9 m to reach the wall, and this allows time for 12 m plus one second,
        // so it also spends a while resting there.
        RunSeconds(e, 12f / speed + 1f);
        // The wall's near face is at 9.5 and the ball's radius is 0.5, so the centre stops close
        // to 9.0.
        Assert.InRange(ball.Transform.Position.Z, 8.9f, 9.02f);   // stopped at the wall
        // Exactly one enter shows that settling against the wall does not break and renew the
        // contact.
        Assert.Equal(1, wallLog.Count("CollisionEnter"));
        Assert.Equal(1, ballLog.Count("CollisionEnter"));
        Assert.Same(ball.GetComponent<Collider>(), wallLog.Others[0]);
        Assert.Same(wall.GetComponent<Collider>(), ballLog.Others[0]);
    }

    [Fact]
    public void Bodies_that_overlap_deeply_touch_at_once()
    {
        using var e = NewEngine();
        var wall = StaticBox(e, "Wall", new Vector3(0, 1, 10), new Vector3(4, 4, 1));
        var wallLog = wall.AddComponent<ContactRecorder>();
        var (ball, _) = DynamicSphere(e, "Ball", new Vector3(0, 1, 9.3f), gravity: false);   // 0.3 m into the wall
        var ballLog = ball.AddComponent<ContactRecorder>();
        // A frame as long as one fixed step, so the events must come from the very first physics
        // step.
        e.Step(GameTime.FixedStep);
        Assert.Equal(new[] { "CollisionEnter:Ball" }, wallLog.Events);
        Assert.Equal(new[] { "CollisionEnter:Wall" }, ballLog.Events);
    }

    [Fact]
    public void Trigger_on_a_child_of_a_moving_body_reports_to_the_body_object()
    {
        using var e = NewEngine();
        var pickup = StaticBox(e, "Pickup", new Vector3(0, 1, 6), new Vector3(2, 2, 2), trigger: true);
        pickup.Tag = "nitro";
        var (car, rb) = DynamicBox(e, "Car", new Vector3(0, 1, 0), Vector3.One, gravity: false);
        var carLog = car.AddComponent<ContactRecorder>();
        // The sensor sits at the car's centre and has no recorder. Its contact is counted only if
        // it is passed up to the car, which owns the body.
        var sensor = e.CreateObject("Sensor", car.Transform);
        sensor.AddComponent(new SphereCollider { Radius = 0.3f });
        rb.Velocity = new Vector3(0, 0, 10);
        RunSeconds(e, 2.0);
        Assert.Equal(2, carLog.Count("TriggerEnter"));   // once for the car's box, once for its child sphere
        Assert.All(carLog.Others, c => Assert.Equal("nitro", c.Owner.Tag));
    }

    [Fact]
    public void Reaction_that_deactivates_the_other_object_is_safe_and_no_exit_follows()
    {
        using var e = NewEngine();
        var gate = StaticBox(e, "Gate", new Vector3(0, 1, 5), new Vector3(4, 4, 1), trigger: true);
        gate.AddComponent<HideOther>();
        var (ball, rb) = DynamicSphere(e, "Ball", new Vector3(0, 1, 0), gravity: false);
        var ballLog = ball.AddComponent<ContactRecorder>();
        rb.Velocity = new Vector3(0, 0, 10);
        // The ball would cover 20 m and pass right through the gate, so an exit would show up if
        // it were still tracked after being deactivated.
        RunSeconds(e, 2.0);
        Assert.False(ball.ActiveSelf);
        Assert.Empty(ballLog.Events);   // the gate's reaction ran first and took the ball out
        Assert.DoesNotContain(e.Log.Captured, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Disabled_collider_stops_colliding()
    {
        using var e = NewEngine();
        var ground = Ground(e);
        var (ball, _) = DynamicSphere(e, "Ball", new Vector3(0, 0.5f, 0));
        RunSeconds(e, 0.5);
        ground.GetComponent<Collider>()!.Enabled = false;
        RunSeconds(e, 0.5);
        // The ball rests with its centre 0.5 above the ground's top at 0, so a negative height
        // means it fell through.
        Assert.True(ball.Transform.Position.Y < 0f);
    }

    [Fact]
    public void Reported_contacts_enter_once_and_exit_when_the_reports_stop()
    {
        using var e = NewEngine();
        var road = Ground(e);
        var roadLog = road.AddComponent<ContactRecorder>();
        // The car hangs at height 5 without gravity and touches nothing, so its contact events can
        // come only from the reporter.
        var (car, _) = DynamicBox(e, "Car", new Vector3(0, 5, 0), Vector3.One, gravity: false);
        var carLog = car.AddComponent<ContactRecorder>();
        var reporter = car.AddComponent(new Reporter { Other = road.GetComponent<Collider>()! });
        RunSeconds(e, 1.0);
        Assert.Equal(new[] { "CollisionEnter:Ground" }, carLog.Events);
        Assert.Equal(new[] { "CollisionEnter:Car" }, roadLog.Events);
        // A disabled component gets no FixedUpdate, so the reports stop, and the missing report
        // ends the contact.
        reporter.Enabled = false;
        RunSeconds(e, 0.5);
        Assert.Equal(new[] { "CollisionEnter:Ground", "CollisionExit:Ground" }, carLog.Events);
    }

    /// <summary>Says its object touches <see cref="Other"/> every fixed step, as a car's wheels do.</summary>
    private sealed class Reporter : Component
    {
        /// <summary>
        /// Must be set when the reporter is created, because the first fixed step already uses it.
        /// </summary>
        public Collider Other = null!;
        protected internal override void FixedUpdate() => PhysicsWorld.Of(Engine).ReportContact(GetComponent<Collider>()!, Other);
    }

    private sealed class HideOther : Component
    {
        /// <summary>
        /// Runs in the middle of delivering a contact, so the ball goes inactive before its own
        /// reaction is called.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => other.Owner.SetActive(false);
    }
}
