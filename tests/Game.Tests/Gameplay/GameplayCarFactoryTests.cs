/*
 * Builds each car of the catalog through the factory and checks it twice: once for the parts it
 * must carry, and once by driving it over a ramp. The drive runs real physics steps on the ground
 * made by Track, with only the throttle key pressed, and gathers extremes on the way for the
 * checks at the end. Both tests take their cases from AllCars, so a car added to the catalog is
 * covered without changes here.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Game.Content.Cars;
using Skyramp.Game.Content.Gameplay;
using Skyramp.Game.Gameplay;
using Skyramp.Game.Gameplay.Effects;
using Skyramp.Vehicles;

namespace Skyramp.Game.Tests.Gameplay;

public class GameplayCarFactoryTests
{
    public static TheoryData<int> AllCars()
    {
        var data = new TheoryData<int>();
        for (int k = 0; k < CarCatalog.Count; k++) data.Add(k);
        return data;
    }

    /// <summary>A long flat road with a kicker half way: a 1.2 m wedge over 8 m.</summary>
    private static EngineContext Track(out float kickerZ)
    {
        var engine = TestEngines.Create();
        var ground = engine.CreateObject("Ground");
        ground.Tag = "Ground";
        // The box is 1 high and centred at -0.5, which puts the road surface at y = 0. The wheel
        // height check relies on that.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(60, 1, 1200) });
        kickerZ = 60f;
        var kicker = engine.CreateObject("Kicker");
        // Half of the 1.2 height places the foot of the wedge on the road surface, so the car
        // meets no step.
        kicker.Transform.Position = new Vector3(0, 0.6f, kickerZ);
        kicker.Transform.LocalScale = new Vector3(10, 1.2f, 8);
        kicker.AddComponent(new MeshCollider { Mesh = Primitives.Wedge });
        return engine;
    }

    [Theory]
    [MemberData(nameof(AllCars))]
    public void Every_car_is_a_tagged_drivable_car_with_nitro_flames_and_its_garage_model(int carIndex)
    {
        using var engine = TestEngines.Create();
        var car = GameplayCarFactory.Build(engine, carIndex);
        Assert.Equal("Player", car.Tag);
        Assert.NotNull(car.GetComponent<Rigidbody>());
        Assert.NotNull(car.GetComponent<CarController>());
        Assert.NotNull(car.GetComponent<DriverInput>());
        var model = car.GetComponentInChildren<CarModel>()!;
        Assert.Equal(carIndex, model.CarIndex);
        var nitro = car.GetComponent<VehicleNitro>()!;
        Assert.NotNull(nitro.Car1AfterBurner1);
        Assert.NotNull(nitro.Car1AfterBurner2);
        Assert.False(nitro.Car1AfterBurner1!.ActiveSelf);
        Assert.False(nitro.Car1AfterBurner2!.ActiveSelf);
        bool police = GameplayManager.IsSirenCar(carIndex);
        // The flashers and the light model must be present on siren cars and absent on the others,
        // so a mismatch in either direction fails.
        Assert.Equal(police, car.GetComponentInChildren<PoliceCarTopLights>() is not null);
        Assert.Equal(police, model.Lights is not null);
    }

    [Theory]
    [MemberData(nameof(AllCars))]
    public void Every_car_pulls_away_hits_a_kicker_flat_out_and_lands_on_its_wheels(int carIndex)
    {
        using var engine = Track(out float kickerZ);
        var car = GameplayCarFactory.Build(engine, carIndex);
        car.Transform.Position = new Vector3(0, 1.5f, 0);
        var controller = car.GetComponent<CarController>()!;
        var body = car.GetComponent<Rigidbody>()!;
        // The car is dropped from 1.5, and this second lets the suspension settle before the
        // wheels are counted and measured.
        engine.Seconds(1f);
        Assert.Equal(4, controller.GroundedWheelCount);
        // the model's tyres touch the road at rest
        var wheel = car.GetComponentInChildren<CarModel>()!.FrontLeft!;
        // On a road at y = 0 a wheel that just touches has its centre one radius up. A radius of
        // 0.35 would accept heights from 0.27 to 0.43.
        Assert.InRange(wheel.Position.Y, CarCatalog.Designs[carIndex].WheelRadius - 0.08f, CarCatalog.Designs[carIndex].WheelRadius + 0.08f);

        float minUp = 1f, topSpeed = 0f;
        bool airborne = false;
        engine.Input.SetKey(Key.W, true);
        // The run ends 120 m past the kicker or after 720 frames, about 12 s. The frame limit
        // keeps a stuck car from looping forever, and the distance check below then reports it.
        for (int f = 0; f < 60 * 12 && car.Transform.Position.Z < kickerZ + 120f; f++)
        {
            engine.Step(HeadlessHost.FrameTime);
            // The product is 1 for an upright car and 0 for one on its side. The limit of 0.6
            // allows a tilt of about 53 degrees.
            minUp = MathF.Min(minUp, Vector3.Dot(car.Transform.Up, MathX.Up));
            topSpeed = MathF.Max(topSpeed, body.Velocity.Length());
            // The flag stays set once a single frame has been airborne, since the car is back on
            // the ground by the end.
            airborne |= controller.IsAirborne;
        }
        engine.Input.SetKey(Key.W, false);
        // Two seconds without throttle let the car settle before all four wheels must be touching
        // again.
        engine.Seconds(2f);
        Assert.True(car.Transform.Position.Z > kickerZ + 100f, $"car {carIndex} only reached z = {car.Transform.Position.Z:F1}");
        Assert.True(airborne, "the kicker throws the car");
        Assert.InRange(topSpeed, 25f, 45f);
        Assert.True(minUp > 0.6f, $"car {carIndex} tipped to up·Y = {minUp:F2}");
        Assert.Equal(4, controller.GroundedWheelCount);
        // No steering key is pressed, so a sideways drift of more than 3 m means the car does not
        // run or land straight.
        Assert.InRange(MathF.Abs(car.Transform.Position.X), 0f, 3f);
    }
}
