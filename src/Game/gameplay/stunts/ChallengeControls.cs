using Skyramp.Engine;
using Skyramp.Game.Boot;
using Skyramp.Vehicles;

namespace Skyramp.Game.Gameplay.Stunts;

/// <summary>Hands a challenge's car to the player: the on-screen controls (buttons or the wheel, as
/// stored in "ControlType") drive it, and the keys act as the buttons do: Escape or P pause and
/// resume, C changes the camera, and Shift or N hold the nitro once its button shows.</summary>
public sealed class ChallengeControls : Component
{
    public SceneObject? Car;
    public GameplayDriveControls? DriveControls;
    public SceneObject? SteerButtons;
    public SceneObject? Wheel;
    public SteeringWheel? SteeringWheel;
    public PauseMenuScript? Pause;
    public SceneObject? PauseButton;
    public SceneObject? NitroButton;
    public Action? CameraChange;

    private DriverInput? _input;
    private bool _nitroHeld;

    private CarController? _car;
    private Rigidbody? _body;

    protected override void Awake() => Engine.Settings.MarkVolatile(SettingsKeys.BusSpeed);

    protected override void Start()
    {
        _car = Car?.GetComponent<CarController>();
        _body = Car?.GetComponent<Rigidbody>();
        _input = Car?.GetComponent<DriverInput>();
        if (_input is not null)
        {
            _input.ExtraInput = DriveControls;
            if (Engine.Settings.GetInt(SettingsKeys.ControlType) == 1) _input.SetMobileInputMode(MobileInputMode.SteeringWheel);
            else _input.SetMobileInputMode(MobileInputMode.TouchButtons);
        }
        bool wheel = _input?.Mode == MobileInputMode.SteeringWheel;
        SteerButtons?.SetActive(!wheel);
        Wheel?.SetActive(wheel);
        if (SteeringWheel is not null) SteeringWheel.InputController = Car;
    }

    /// <summary>The pause dialog's control options: the wheel, or the left and right buttons.</summary>
    public void UseWheel(bool wheel)
    {
        _input?.SetMobileInputMode(wheel ? MobileInputMode.SteeringWheel : MobileInputMode.TouchButtons);
        Engine.Settings.SetInt(SettingsKeys.ControlType, wheel ? 1 : 0);
    }

    /// <summary>Once the car is on the final platform the platform's brakes catch it: each physics
    /// step keeps this share of its speed over the ground (a fall still falls), and the controls let go.</summary>
    public const float PlatformBrake = 0.94f;

    protected override void FixedUpdate()
    {
        if (!Levels.StuntFinalPosition.isOver || _body is not { IsKinematic: false } body) return;
        if (_input is { Enabled: true }) _input.Enabled = false;
        var v = body.Velocity;
        body.Velocity = new System.Numerics.Vector3(v.X * PlatformBrake, v.Y, v.Z * PlatformBrake);
    }

    protected override void Update()
    {
        // the speedometer reads the car's speed from the store, as in the gameplay scene
        Engine.Settings.SetFloat(SettingsKeys.BusSpeed, _car is not null && Car!.ActiveInHierarchy ? _car.ForwardSpeed : 0f);
        var input = Engine.Input;
        bool paused = PauseMenuScript.isGamePaused;
        if (_input is not null) _input.KeyboardEnabled = !paused;

        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.P) || GamepadMapping.PausePressed(input))
        {
            if (paused) Pause?.ResumeButtonClicked();
            else if (PauseButton is { ActiveInHierarchy: true }) Pause?.PauseButtonClicked();
        }
        if (paused) return;
        if (input.GetKeyDown(Key.C) || GamepadMapping.CameraPressed(input)) CameraChange?.Invoke();

        bool wantNitro = (input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) || input.GetKey(Key.N) || GamepadMapping.NitroHeld(input))
                         && NitroButton is { ActiveInHierarchy: true };
        if (wantNitro != _nitroHeld)
        {
            _nitroHeld = wantNitro;
            if (wantNitro) GameplayScript.instance?.NitroButtonClickedDown();
            else GameplayScript.instance?.NitroButtonClickedUp();
        }
    }

}
