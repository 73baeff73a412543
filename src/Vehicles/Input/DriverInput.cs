using Skyramp.Engine;

namespace Skyramp.Vehicles;

/// <summary>Turns the player's keys, the on-screen controls of the current mobile input mode and
/// an outside steering value ("SetSteerInput") into the inputs of the car it sits on.</summary>
public sealed class DriverInput : Component
{
    /// <summary>An outside steering value older than this no longer steers.</summary>
    private const float ExternalSteerTimeout = 0.25f;

    private CarController? _car;
    private OnScreenDriveControls? _controls;
    private float _externalSteer;
    private double _externalSteerAt = double.NegativeInfinity;

    public MobileInputMode Mode { get; private set; } = MobileInputMode.KeyboardOnly;

    /// <summary>The game's own controls, read every frame besides the keys and the package's controls.</summary>
    public IDriveInputSource? ExtraInput { get; set; }
    public bool KeyboardEnabled { get; set; } = true;

    /// <summary>When false the mode is still kept but no on-screen controls are shown (for a game
    /// that draws its own and steers through "SetSteerInput").</summary>
    public bool ShowOnScreenControls
    {
        get => _showOnScreen;
        set { _showOnScreen = value; if (IsActiveAndEnabled) ShowControls(); }
    }
    private bool _showOnScreen = true;
    /// <summary>The on-screen controls of the current mode, once shown.</summary>
    public OnScreenDriveControls? Controls => _controls;

    /// <summary>Selects the on-screen controls: 0 touch buttons, 1 none, 2 steering wheel with pedals.
    /// Any other value is refused with a warning and leaves the mode as it was.</summary>
    public void SetMobileInputMode(int mode)
    {
        if (!Enum.IsDefined(typeof(MobileInputMode), mode))
        {
            Log.Warning($"Mobile input mode {mode} is unknown; keeping {(int)Mode}.");
            return;
        }
        SetMobileInputMode((MobileInputMode)mode);
    }

    public void SetMobileInputMode(MobileInputMode mode)
    {
        Mode = mode;
        if (IsActiveAndEnabled) ShowControls();
    }

    /// <summary>Steering from an outside wheel: -1 full left .. 1 full right (received by message name).</summary>
    public void SetSteerInput(float value)
    {
        _externalSteer = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
        _externalSteerAt = Time.UnscaledTimeSinceStart;
    }

    protected override void Awake() => _car = GetComponent<CarController>();

    protected override void OnEnable() => ShowControls();

    protected override void OnDisable()
    {
        _controls?.Hide();
        _car?.SetInput(0f, 0f, false);
    }

    protected override void OnDestroy() => _controls?.Dispose();

    private void ShowControls()
    {
        if (Mode == MobileInputMode.KeyboardOnly || !_showOnScreen) { _controls?.Hide(); return; }
        _controls ??= new OnScreenDriveControls(Engine, Name);
        _controls.Show(Mode);
    }

    protected override void Update()
    {
        if (_car is null) return;
        float throttle = 0f, steer = 0f;
        bool handbrake = false;
        if (KeyboardEnabled)
        {
            var input = Engine.Input;
            throttle = (input.GetKey(Key.W) || input.GetKey(Key.Up) ? 1f : 0f) - (input.GetKey(Key.S) || input.GetKey(Key.Down) ? 1f : 0f);
            steer = (input.GetKey(Key.D) || input.GetKey(Key.Right) ? 1f : 0f) - (input.GetKey(Key.A) || input.GetKey(Key.Left) ? 1f : 0f);
            handbrake = input.GetKey(Key.Space);
        }
        if (_controls is { IsShown: true } c)
        {
            throttle += c.Throttle;
            if (steer == 0f) steer = c.Steer;
        }
        if (ExtraInput is { } extra)
        {
            throttle += extra.Throttle;
            if (steer == 0f) steer = extra.Steer;
            handbrake |= extra.Handbrake;
        }
        if (steer == 0f && Time.UnscaledTimeSinceStart - _externalSteerAt <= ExternalSteerTimeout) steer = _externalSteer;
        _car.SetInput(Math.Clamp(throttle, -1f, 1f), Math.Clamp(steer, -1f, 1f), handbrake);
    }
}
