using Skyramp.Engine;

namespace Skyramp.Game.Gameplay.Levels;

/// <summary>Puts the current car back at the level's respawn marker: the reset shared by the fail
/// zones and the respawn button.</summary>
internal static class CarRespawn
{
    public static Rigidbody? BodyOf(SceneObject? car) => car?.GetComponent<Rigidbody>();

    public static void SetKinematic(SceneObject? car, bool kinematic)
    {
        if (BodyOf(car) is { } body) body.IsKinematic = kinematic;
    }

    /// <summary>Logs the reset, moves the car onto the marker's pose and lets physics have it again,
    /// at rest: the car was made kinematic first, which cleared its speed and spin.</summary>
    public static void ResetToMarker(EngineContext engine)
    {
        var car = GameplayManager.Instance?.CurrentCar;
        engine.Log.Info("Resetting car ");
        var marker = CheckPoints.instance?.SpwanPoint;
        if (car is not null && marker is not null && !marker.IsDestroyed)
        {
            car.Transform.Rotation = marker.Transform.Rotation;
            car.Transform.Position = marker.Transform.Position;
        }
        SetKinematic(car, false);
        if (BodyOf(car) is { } body)
        {
            body.Velocity = default;
            body.AngularVelocity = default;
        }
    }

    /// <summary>The respawn button's reset: counts against no fail zone.</summary>
    public static void Uncounted(EngineContext engine)
    {
        SetKinematic(GameplayManager.Instance?.CurrentCar, true);
        ResetToMarker(engine);
    }
}
