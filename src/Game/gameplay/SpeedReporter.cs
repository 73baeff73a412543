using Skyramp.Engine;
using Skyramp.Game.Boot;
using Skyramp.Vehicles;

namespace Skyramp.Game.Gameplay;

/// <summary>Feeds the speedometer: stores the current car's speed along its nose as "BusSpeed"
/// every frame. The key is kept in memory only (a volatile key of the store), so the live reading
/// never becomes a write of the settings file.</summary>
public sealed class SpeedReporter : Component
{
    private CarController? _car;
    private SceneObject? _carObject;

    protected override void Awake() => Engine.Settings.MarkVolatile(SettingsKeys.BusSpeed);

    protected override void Update()
    {
        var current = GameplayManager.Instance?.CurrentCar;
        if (current != _carObject)
        {
            _carObject = current;
            _car = current?.GetComponent<CarController>();
        }
        float speed = _car is not null && current!.ActiveInHierarchy ? _car.ForwardSpeed : 0f;
        Engine.Settings.SetFloat(SettingsKeys.BusSpeed, speed);
    }
}
