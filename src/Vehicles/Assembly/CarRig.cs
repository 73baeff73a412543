using Skyramp.Engine;

namespace Skyramp.Vehicles;

/// <summary>Puts the driving parts on a car object: rigid body, body collider, controller with
/// four wheels and driver input. The collider sits on the car object itself, so triggers see the
/// car's own name and tag. The car's looks are added separately; hand the wheel models to
/// <see cref="CarWheel.Visual"/>.</summary>
public static class CarRig
{
    public static CarController Fit(SceneObject car, CarTuning? tuning = null, CarLayout? layout = null, bool driverInput = true)
    {
        tuning ??= CarTuning.Default;
        layout ??= CarLayout.Default;
        var body = car.GetComponent<Rigidbody>() ?? car.AddComponent<Rigidbody>();
        body.ContinuousCollision = true;
        body.Interpolate = true;
        body.Friction = 0.35f;
        car.AddComponent(new BoxCollider { Size = layout.BodySize, Center = layout.BodyCenter });

        var controller = car.AddComponent(new CarController { Tuning = tuning });
        controller.AddWheels(layout);
        if (driverInput) car.AddComponent<DriverInput>();
        return controller;
    }
}
