using Skyramp.Engine;
using Skyramp.Vehicles;

namespace Skyramp.Game.Gameplay.Cameras;

/// <summary>Points the gameplay cameras at the car of this level attempt when the camera starts,
/// unless the scene has already given them a target.</summary>
public sealed class GameplayCameraTargets : Component
{
    public VehicleCameraController? Orbit;

    protected override void Start()
    {
        var car = GameplayManager.Instance?.CurrentCar;
        if (car is null) return;
        var follow = GetComponent<CarFollowCamera>();
        if (follow is { Target: null }) follow.SetTarget(car.Transform);
        if (Orbit is { target: null }) Orbit.target = car.Transform;
    }
}
