/*
 * Builds cars from the catalogue by index and inspects the finished objects: wheel names and
 * positions, lamp materials, police lights and differences between designs. Each test creates its
 * own engine and disposes it on leaving, so cars built in one test do not reach another. Valid
 * indices run from 0 to CarCatalog.Count - 1.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Game.Content.Cars;

namespace Skyramp.Game.Tests.Content;

public class CarModelTests
{
    [Fact]
    public void Every_car_has_four_named_wheels_on_the_ground_and_lamps_front_and_back()
    {
        using var e = TestEngines.Create();
        for (int k = 0; k < CarCatalog.Count; k++)
        {
            var car = CarModelBuilder.Build(e, k);
            var model = car.GetComponent<CarModel>()!;
            Assert.Equal(k, model.CarIndex);
            // Zip pairs by position, so the order of model.Wheels is fixed too: front left, front
            // right, rear left, rear right.
            foreach (var (wheel, name) in model.Wheels.Zip(new[] { CarModel.FrontLeftName, CarModel.FrontRightName, CarModel.RearLeftName, CarModel.RearRightName }))
            {
                Assert.Same(wheel, car.Transform.Find(name));
                // A centre one radius up puts the bottom of the tyre at height 0.
                Assert.Equal(model.WheelRadius, wheel.Position.Y, 4);
            }
            Assert.True(model.FrontLeft!.LocalPosition.Z > 0 && model.RearLeft!.LocalPosition.Z < 0);
            Assert.True(model.FrontLeft.LocalPosition.X < 0 && model.FrontRight!.LocalPosition.X > 0);
            var lamps = new List<MeshRenderer>();
            car.GetComponentsInChildren(lamps);
            Assert.Contains(lamps, r => r.Material!.Name == "headlight" && r.Transform.Position.Z > 0);
            Assert.Contains(lamps, r => r.Material!.Name == "taillight" && r.Transform.Position.Z < 0);
        }
    }

    [Fact]
    public void Cars_0_1_and_7_carry_police_lights_and_no_two_cars_look_alike()
    {
        using var e = TestEngines.Create();
        // A car whose Lights is null counts as having no police lights instead of throwing.
        var police = Enumerable.Range(0, CarCatalog.Count)
            .Where(k => CarModelBuilder.Build(e, k).GetComponent<CarModel>()!.Lights?.GetComponent<Skyramp.Game.Gameplay.Effects.PoliceCarTopLights>() is not null)
            .ToArray();
        Assert.Equal(new[] { 0, 1, 7 }, police);
        Assert.All(Enumerable.Range(0, CarCatalog.Count), k =>
            Assert.True(CarModelBuilder.Build(e, k).GetComponent<CarModel>()!.Headlights!.CompareTag(CarModel.LightsTag)));
        // Tuples compare by value, so the set shrinks only when two designs agree in all four
        // parts; sharing a paint alone is allowed.
        var looks = CarCatalog.Designs.Select(d => (d.Paint, d.Length, d.Cabin, d.WheelRadius)).ToHashSet();
        Assert.Equal(CarCatalog.Count, looks.Count);
        Assert.Equal(CarCatalog.Count, CarCatalog.Designs.Select(d => d.Name).Distinct().Count());
    }

    [Fact]
    public void A_car_index_outside_the_catalogue_is_refused()
    {
        using var e = TestEngines.Create();
        // 12 has to stay past the last valid index; a longer catalogue needs a larger number here.
        Assert.Throws<ArgumentOutOfRangeException>(() => CarModelBuilder.Build(e, 12));
    }
}
