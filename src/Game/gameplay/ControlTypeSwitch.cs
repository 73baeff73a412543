using Skyramp.Engine;
using Skyramp.Game.Boot;
using Skyramp.Vehicles;

namespace Skyramp.Game.Gameplay;

/// <summary>Applies the stored control type when the gameplay scene starts: "ControlType" 0 puts the
/// car's input in touch-button mode (0) and shows the left and right buttons, 1 in steering-wheel
/// mode (2) and shows the wheel; any other value leaves the input's mode as it was.</summary>
public sealed class ControlTypeSwitch : Component
{
    public const string SteeringLog = "steeeeeeeeeeeeeee";

    /// <summary>The left and right buttons.</summary>
    public SceneObject? SteerButtons;
    /// <summary>The steering wheel's group.</summary>
    public SceneObject? Wheel;

    protected override void Start()
    {
        var car = GameplayManager.Instance?.CurrentCar;
        var input = car?.GetComponent<DriverInput>();
        var settings = Engine.Settings;
        switch (settings.GetInt(SettingsKeys.ControlType))
        {
            case 0:
                input?.SetMobileInputMode((int)MobileInputMode.TouchButtons);
                settings.SetInt(SettingsKeys.ControlType, 0);
                break;
            case 1:
                input?.SetMobileInputMode((int)MobileInputMode.SteeringWheel);
                settings.SetInt(SettingsKeys.ControlType, 1);
                Log.Info(SteeringLog);
                break;
        }
        var mode = input?.Mode ?? MobileInputMode.KeyboardOnly;
        SteerButtons?.SetActive(mode == MobileInputMode.TouchButtons);
        Wheel?.SetActive(mode == MobileInputMode.SteeringWheel);
        var wheel = Wheel?.GetComponentInChildren<SteeringWheel>(includeInactive: true);
        if (wheel is not null && car is not null) wheel.InputController = car;
    }
}
