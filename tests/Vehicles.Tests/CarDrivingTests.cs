/*
 * Checks the car's physics by driving it. A test builds a DriveFixture for one mass, usually lets
 * the car settle for a second, may set a velocity straight on the body, then holds the controls
 * with f.Drive(throttle, steer, seconds, callback). The callback runs once per frame and records
 * peaks and first times that the end state would hide. The car faces +Z, speeds are in metres per
 * second, and negative throttle brakes and then reverses.
 */
using System.Numerics;
using Skyramp.Engine;

namespace Skyramp.Vehicles.Tests;

public class CarDrivingTests
{
    /// <summary>
    /// A light and a heavy car; theories that use this run once with each, so tuning that suits one
    /// mass only shows up.
    /// </summary>
    public static TheoryData<float> Masses => new() { 500f, 2000f };

    [Theory]
    [MemberData(nameof(Masses))]
    public void Car_settles_on_its_wheels_and_stays_still(float mass)
    {
        using var f = new DriveFixture(mass);
        f.Drive(0f, 0f, 3.0);
        Assert.Equal(4, f.Controller.GroundedWheelCount);
        var parked = f.Car.Transform.Position;
        Assert.InRange(parked.Y, 0.45f, 0.9f);   // held up by the springs, body clear of the ground
        f.Drive(0f, 0f, 5.0);
        // 2 cm in 5 s is 4 mm/s: enough room for the springs to settle, too little for a slow
        // creep.
        Assert.True(Vector3.Distance(parked, f.Car.Transform.Position) < 0.02f, $"crept from {parked} to {f.Car.Transform.Position}");
        Assert.True(f.Speed < 0.05f);
        Assert.True(Vector3.Dot(f.Up, MathX.Up) > 0.995f);
    }

    [Fact]
    public void Full_throttle_reaches_20_the_heavy_car_later_and_both_level_off_below_50()
    {
        var light = TimeTo20AndTopSpeed(500f);
        var heavy = TimeTo20AndTopSpeed(2000f);
        Assert.True(light.timeTo20 < heavy.timeTo20, $"light {light.timeTo20:F1} s, heavy {heavy.timeTo20:F1} s");
        Assert.InRange(light.timeTo20, 1.0, 8.0);
        Assert.InRange(heavy.timeTo20, 2.0, 20.0);
        Assert.InRange(light.top, 25f, 45f);
        Assert.InRange(heavy.top, 25f, 45f);
    }

    /// <summary>
    /// Gives the seconds from standstill to 20 and the speed after 53 s of full throttle, checking
    /// on the way that the car ran straight, stayed upright and stopped gaining speed.
    /// </summary>
    private static (double timeTo20, float top) TimeTo20AndTopSpeed(float mass)
    {
        using var f = new DriveFixture(mass);
        f.Drive(0f, 0f, 1.0);
        double start = f.Engine.Time.UnscaledTimeSinceStart, at20 = double.NaN;
        // NaN stands for "not reached yet", so only the first frame at 20 or more sets the time.
        // If the car stays slower, NaN comes back and fails the caller's comparisons.
        f.Drive(1f, 0f, 45.0, () => { if (double.IsNaN(at20) && f.Speed >= 20f) at20 = f.Engine.Time.UnscaledTimeSinceStart - start; });
        float topSoFar = f.Speed;
        // Eight more seconds may change the speed by less than 1; without this, a car still
        // accelerating through the allowed range would pass.
        f.Drive(1f, 0f, 8.0);
        Assert.True(MathF.Abs(f.Speed - topSoFar) < 1.0f, "speed has levelled off");
        Assert.True(Vector3.Dot(f.Up, MathX.Up) > 0.99f, "still upright");
        Assert.True(MathF.Abs(f.Car.Transform.Position.X) < 2f, "ran straight");
        return (at20, f.Speed);
    }

    [Theory]
    [InlineData(500f, 1f)]
    [InlineData(500f, -1f)]
    [InlineData(2000f, 1f)]
    [InlineData(2000f, -1f)]
    public void Turns_either_way_at_15_without_rolling_over(float mass, float steer)
    {
        using var f = new DriveFixture(mass);
        f.Drive(0f, 0f, 1.0);
        // Set directly to skip the run-up. The second of rest before it gives the wheels time to
        // find the ground.
        f.Body.Velocity = f.Car.Transform.Forward * 15f;
        float startYaw = f.Car.Transform.EulerAngles.Y;
        float minUp = 1f, turned = 0f, lastYaw = startYaw;
        f.Drive(0.35f, steer, 4.0, () =>
        {
            // Keeps the worst tilt of the whole turn, so a car that nearly rolls and rights itself
            // still fails. The limit of 0.9 is about 26 degrees.
            minUp = MathF.Min(minUp, Vector3.Dot(f.Up, MathX.Up));
            float yaw = f.Car.Transform.EulerAngles.Y;
            // Adds up signed steps because the yaw wraps: from 350 to 10 counts as +20, where
            // subtracting the angles would give -340.
            turned += MathX.DeltaAngle(lastYaw, yaw);
            lastYaw = yaw;
        });
        Assert.True(minUp > 0.9f, $"tilted to up·Y = {minUp:F2}");
        // Multiplying by steer makes one check serve both directions: -70 degrees with steer -1
        // gives 70.
        Assert.True(turned * steer > 60f, $"turned {turned:F0} degrees");
        Assert.Equal(4, f.Controller.GroundedWheelCount);
        Assert.InRange(f.Speed, 8f, 25f);
    }

    [Theory]
    [MemberData(nameof(Masses))]
    public void Tyres_slide_rather_than_pull_more_than_their_grip(float mass)
    {
        using var f = new DriveFixture(mass);
        f.Drive(0f, 0f, 1.0);
        f.Body.Velocity = f.Car.Transform.Forward * 28f;
        float most = 0f;
        var last = f.Body.Velocity;
        int frame = 0;
        f.Drive(0.5f, 1f, 3.0, () =>
        {
            if (++frame % 6 != 0) return;   // sideways acceleration over each 0.1 s
            var v = f.Body.Velocity;
            // Only the part along the car's right side counts, which leaves out the throttle's
            // push. Dividing by 0.1 s gives an acceleration: a change of 1.35 m/s is 13.5 m/s²,
            // about 1.4 g. The lower bound below makes sure the tyres do grip.
            most = MathF.Max(most, MathF.Abs(Vector3.Dot(v - last, f.Car.Transform.Right)) / 0.1f);
            last = v;
        });
        // grip 1.35 g plus a little downforce; unlimited tyres pull several g at full lock
        Assert.InRange(most / 9.81f, 0.8f, 2.0f);
        Assert.InRange(f.Controller.SteerAngle, 5f, 20f);   // at speed the lock is well short of the 34 degrees at rest
    }

    [Theory]
    [MemberData(nameof(Masses))]
    public void Car_tilted_in_the_air_levels_itself_before_it_lands(float mass)
    {
        // A fall from 25 m takes about 2.2 s, so the 2.5 s drive covers the landing.
        using var f = new DriveFixture(mass, start: new Vector3(0, 25f, -2800f));
        f.Car.Transform.EulerAngles = new Vector3(25f, 0f, 35f);
        float upNearTheGround = 0f;
        f.Drive(0f, 0f, 2.5, () =>
        {
            // Overwritten in every airborne frame below 4 m, so the value left is the one just
            // before touchdown. It stays 0, and fails, if the car does not come down that far.
            if (f.Controller.IsAirborne && f.Car.Transform.Position.Y < 4f) upNearTheGround = Vector3.Dot(f.Up, MathX.Up);
        });
        Assert.True(upNearTheGround > 0.98f, $"came down tilted: up·Y = {upNearTheGround:F3}");
        Assert.Equal(4, f.Controller.GroundedWheelCount);
    }

    [Theory]
    [MemberData(nameof(Masses))]
    public void Brakes_stop_the_car_and_holding_brake_then_reverses(float mass)
    {
        using var f = new DriveFixture(mass);
        f.Drive(0f, 0f, 1.0);
        f.Body.Velocity = f.Car.Transform.Forward * 20f;
        double start = f.Engine.Time.UnscaledTimeSinceStart, stoppedAt = double.NaN;
        // Records the first frame below 0.5 m/s. Later frames, when the car is already reversing,
        // do not change it, and NaN fails the range check if the car does not stop.
        f.Drive(-1f, 0f, 8.0, () => { if (double.IsNaN(stoppedAt) && f.Controller.ForwardSpeed < 0.5f) stoppedAt = f.Engine.Time.UnscaledTimeSinceStart - start; });
        Assert.InRange(stoppedAt, 0.5, 5.0);
        Assert.InRange(f.Controller.ForwardSpeed, -13f, -3f);   // reversing, under the reverse top speed
    }

    [Fact]
    public void Fast_car_does_not_pass_through_thin_track_pieces()
    {
        using var f = new DriveFixture(500f);
        var wall = f.Engine.CreateObject("Thin Wall");
        wall.Transform.Position = new Vector3(0, 1.5f, -2740f);
        // At 48 m/s and 60 frames a second the car covers 0.8 m per frame, ten times the wall's
        // 0.08 m. A collision test of frame positions alone could step right over it.
        wall.AddComponent(new BoxCollider { Size = new Vector3(8, 3, 0.08f) });
        var deck = f.Engine.CreateObject("Thin Deck");
        // Set 40 m to the side, out of the way of the run at the wall.
        deck.Transform.Position = new Vector3(40, 10f, -2800f);
        deck.AddComponent(new BoxCollider { Size = new Vector3(10, 0.08f, 10) });

        f.Drive(0f, 0f, 1.0);
        f.Body.Velocity = f.Car.Transform.Forward * 48f;
        f.Drive(1f, 0f, 2.0);
        Assert.True(f.Car.Transform.Position.Z < -2740f, $"went through the wall to {f.Car.Transform.Position}");

        // dropped from 40 m above a thin deck it lands on it (about 28 m/s at impact)
        f.Car.Transform.SetPositionAndRotation(new Vector3(40, 50, -2800f), Quaternion.Identity);
        // Clears what is left of the wall run, so the car drops straight down onto a deck only 10
        // m wide.
        f.Body.Velocity = Vector3.Zero;
        f.Drive(0f, 0f, 5.0);
        // The deck's top is at 10.04 m, and the car rides somewhat under a metre above the surface
        // it stands on.
        Assert.InRange(f.Car.Transform.Position.Y, 10f, 12f);
        Assert.Equal(4, f.Controller.GroundedWheelCount);
    }

    [Fact]
    public void Wheels_on_the_ground_count_as_the_car_touching_it()
    {
        using var f = new DriveFixture(500f, start: new Vector3(0, 3f, -2800f));
        var log = f.Car.AddComponent<TouchLog>();
        f.Drive(0f, 0f, 2.0);
        // Four wheels on the same ground make one touch, so a single "enter" is expected and
        // "exit" comes only when the last wheel has left.
        Assert.Equal(new[] { "enter Ground" }, log.Lines);   // the body itself never scrapes the ground

        // 7 m/s upwards lifts the car about 2.5 m and brings it back after some 1.4 s, well within
        // the 3 s driven.
        f.Body.Velocity = new Vector3(0, 7, 0);           // a hop: all four wheels leave the ground
        f.Drive(0f, 0f, 3.0);
        Assert.Equal(new[] { "enter Ground", "exit Ground", "enter Ground" }, log.Lines);
    }

    /// <summary>
    /// Keeps touches in the order they arrive, named by the other object's tag, so a test can
    /// compare the whole sequence.
    /// </summary>
    private sealed class TouchLog : Component
    {
        public readonly List<string> Lines = new();
        protected override void OnCollisionEnter(Collider other) => Lines.Add("enter " + other.Owner.Tag);
        protected override void OnCollisionExit(Collider other) => Lines.Add("exit " + other.Owner.Tag);
    }

    [Fact]
    public void Wheel_models_spin_with_speed_and_turn_with_steering()
    {
        using var f = new DriveFixture(500f);
        var models = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            models[i] = f.Engine.CreateObject("Wheel Model " + i, f.Car.Transform).Transform;
            // The controller poses whatever transform is set here, so these empty objects show
            // what a wheel model would do. Index 0 is a front wheel and 2 a rear one.
            f.Controller.Wheels[i].Visual = models[i];
        }
        f.Drive(0f, 0f, 1.0);
        var front = models[0];
        // Undoing the car's rotation leaves the wheel's own turn relative to the body, so the
        // car's pitch or heading does not count.
        var rest = Quaternion.Inverse(f.Car.Transform.Rotation) * front.Rotation;
        Assert.True(Euler.Angle(rest, Quaternion.Identity) < 1f);
        Assert.True(front.LocalPosition.Y < f.Controller.Wheels[0].MountPoint.Y - 0.1f, "hangs below its mount");

        f.Drive(0.4f, 0f, 1.0);
        float spin = f.Controller.Wheels[2].SpinAngle;
        var rearBefore = Quaternion.Inverse(f.Car.Transform.Rotation) * models[2].Rotation;
        // Kept short because rotations only compare within one turn; a wheel that had gone round
        // exactly once would look unmoved.
        f.Drive(0.4f, 0f, 0.1);
        Assert.NotEqual(spin, f.Controller.Wheels[2].SpinAngle);
        Assert.True(f.Controller.Wheels[2].AngularSpeed > 5f, "rolls forward");
        var rearAfter = Quaternion.Inverse(f.Car.Transform.Rotation) * models[2].Rotation;
        Assert.True(Euler.Angle(rearBefore, rearAfter) > 10f, "the model turns with the wheel");

        f.Drive(0f, 1f, 0.5);
        var local = Quaternion.Inverse(f.Car.Transform.Rotation) * front.Rotation;
        // Spinning about the axle leaves the axle's direction alone, so this vector shows steering
        // only. Turned right by 20 degrees it is about (0.94, 0, -0.34), and Atan2(0.34, 0.94)
        // gives the 20 back.
        var axle = Vector3.Transform(Vector3.UnitX, local);
        float yaw = MathF.Atan2(-axle.Z, axle.X) * MathX.Rad2Deg;
        Assert.InRange(yaw, 5f, 40f);   // front wheel turned to the right
        var rearAxle = Vector3.Transform(Vector3.UnitX, Quaternion.Inverse(f.Car.Transform.Rotation) * models[2].Rotation);
        // The same measure for a rear wheel: 0.01 sideways is about 0.6 degrees.
        Assert.True(MathF.Abs(rearAxle.Z) < 0.01f, "rear wheels do not steer");
    }
}
