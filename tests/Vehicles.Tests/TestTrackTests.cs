/*
 * Drives a car through the vehicle test track in simulated time and checks the jump, the banked
 * curve, the triggers and the scene's place in the build list. LoadTrack registers and loads the
 * scene and hands back the engine, the tagged car and its controller. The driving tests then set
 * inputs before every step and sample the car after it, judging extremes or counts gathered over
 * the run. The caller disposes the engine.
 */
using System.Numerics;
using Skyramp.DevScenes;
using Skyramp.Engine;
using Skyramp.Game;

namespace Skyramp.Vehicles.Tests;

public class TestTrackTests
{
    private static (EngineContext engine, SceneObject car, CarController controller) LoadTrack(float mass)
    {
        var engine = Automation.NewEngine();
        VehicleTestTrack.Register(engine);
        engine.Scenes.LoadNow(VehicleTestTrack.Name);
        var car = engine.Objects.FindWithTag("Player")!;
        var controller = car.GetComponent<CarController>()!;
        // Replaces the mass the scene gave the car, so one track serves light and heavy runs.
        car.GetComponent<Rigidbody>()!.Mass = mass;
        return (engine, car, controller);
    }

    [Theory]
    [InlineData(500f)]
    [InlineData(2000f)]
    public void Car_drives_up_the_ramp_clears_the_gap_and_lands_on_its_wheels(float mass)
    {
        var (engine, car, controller) = LoadTrack(mass);
        using var _ = engine;
        // The lowest height starts at the largest float so that the first sample over the gap
        // replaces it.
        float highest = 0f, lowestOverGap = float.MaxValue;
        bool airborne = false;
        double limit = 25.0;
        // The run ends 12 units past the gap or at 25 simulated seconds, so a stuck car fails the
        // position check below instead of looping forever.
        while (car.Transform.Position.Z < VehicleTestTrack.GapEnd + 12f && engine.Time.UnscaledTimeSinceStart < limit)
        {
            controller.SetInput(1f, 0f, false);
            engine.Step(HeadlessHost.FrameTime);
            var p = car.Transform.Position;
            highest = MathF.Max(highest, p.Y);
            if (p.Z > VehicleTestTrack.GapStart && p.Z < VehicleTestTrack.GapEnd) lowestOverGap = MathF.Min(lowestOverGap, p.Y);
            // Latches: one airborne frame is enough, even though the car is back on its wheels by
            // the end.
            airborne |= controller.IsAirborne;
        }
        Assert.True(car.Transform.Position.Z >= VehicleTestTrack.GapEnd + 12f, $"stuck at {car.Transform.Position}");
        Assert.True(airborne, "left the ground at the lip");
        Assert.True(lowestOverGap > VehicleTestTrack.DeckHeight, $"dipped to {lowestOverGap:F2} over the gap");

        // settles on the deck, upright, on all four wheels
        for (int i = 0; i < 90; i++)
        {
            // Full negative throttle for 90 frames slows the car while it settles on the deck.
            controller.SetInput(-1f, 0f, false);
            engine.Step(HeadlessHost.FrameTime);
        }
        // Counting the wheels first makes a lifted wheel fail here, before the next line relies on
        // each wheel having a ground.
        Assert.Equal(4, controller.GroundedWheelCount);
        Assert.All(controller.Wheels, w => Assert.Equal("Deck", w.Ground!.Owner.Name));
        // The dot product is the cosine of the tilt, so 0.97 allows about 14 degrees.
        Assert.True(Vector3.Dot(car.Transform.Up, MathX.Up) > 0.97f);
        Assert.InRange(car.Transform.Position.Y, VehicleTestTrack.DeckHeight + 0.4f, VehicleTestTrack.DeckHeight + 1f);
    }

    [Fact]
    public void Car_rides_round_the_banked_curve_leaning_into_it()
    {
        var (engine, car, controller) = LoadTrack(500f);
        using var _ = engine;
        var center = VehicleTestTrack.CurveCenter;
        // Starting 10 units short of the curve centre in Z leaves a short straight, driven with
        // zero steer, before the bend.
        car.Transform.Position = new Vector3(0, 1f, center.Z - 10f);
        var body = car.GetComponent<Rigidbody>()!;
        engine.Step(HeadlessHost.FrameTime);
        body.Velocity = car.Transform.Forward * 20f;
        int onCurve = 0;
        float minUp = 1f;
        for (int i = 0; i < 60 * 6; i++)
        {
            // a driver holding the middle of the curve
            var p = car.Transform.Position;
            float r = new Vector2(p.X - center.X, p.Z - center.Z).Length();
            // Steers by distance from the curve's centre. On the middle line the steer is 0.3,
            // which holds the turn; one unit too far out gives 0.6, one unit too far in gives 0.
            // The clamp keeps larger errors within full lock.
            float steer = p.Z < center.Z ? 0f : Math.Clamp((r - VehicleTestTrack.CurveRadius) * 0.3f + 0.3f, -1f, 1f);
            // Throttle is given only below 20 units per second, which holds the speed near the
            // starting value.
            controller.SetInput(body.Velocity.Length() < 20f ? 0.8f : 0f, steer, false);
            engine.Step(HeadlessHost.FrameTime);
            // A frame counts only when all four wheels rest on the curve. Wheels in the air have
            // no ground, hence the null check.
            if (controller.Wheels.All(w => w.Ground?.Owner.Name == "Banked Curve")) onCurve++;
            minUp = MathF.Min(minUp, Vector3.Dot(car.Transform.Up, MathX.Up));
        }
        Assert.True(onCurve > 60 * 3, $"on the curve for {onCurve} frames");
        // As cosines, the bounds ask for a greatest lean between about 11 and 37 degrees: 0.98
        // proves the bank was felt, 0.8 rules out a roll.
        Assert.InRange(minUp, 0.8f, 0.98f);   // leaned into the bank, nowhere near rolling
        Assert.True(car.Transform.Forward.Z < -0.8f, "came round to head back");
        Assert.Equal(4, controller.GroundedWheelCount);
    }

    [Fact]
    public void Gate_and_speed_breaker_log_the_car_once_each()
    {
        var (engine, car, controller) = LoadTrack(500f);
        using var _ = engine;
        while (car.Transform.Position.Z < VehicleTestTrack.GateZ + 10f && engine.Time.UnscaledTimeSinceStart < 15.0)
        {
            controller.SetInput(0.6f, 0f, false);
            engine.Step(HeadlessHost.FrameTime);
        }
        // Single fails on no entry as well as on two, so a trigger that fires once per wheel or
        // per frame is caught too.
        Assert.Single(engine.Log.Captured, l => l.Message == "Gate: \"Player Car\" entered");
        Assert.Single(engine.Log.Captured, l => l.Message == "Speed Breaker: \"Player Car\" entered");
        Assert.DoesNotContain(engine.Log.Captured, l => l.Message.Contains("\"Kerb\"") || l.Message.Contains("\"Ground\""));
    }

    [Fact]
    public void Track_keeps_to_its_development_index()
    {
        using var engine = Automation.NewEngine();
        VehicleTestTrack.Register(engine);
        // Index 2 must stay free of any scene once the track is registered; the track has to
        // appear under its own index and name.
        Assert.DoesNotContain(engine.Scenes.BuildList, s => s.Index == 2);
        Assert.Contains(engine.Scenes.BuildList, s => s.Index == VehicleTestTrack.Index && s.Name == VehicleTestTrack.Name);
    }
}
