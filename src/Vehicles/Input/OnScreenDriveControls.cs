/*
 * Builds a button set and a steering wheel set once, under a single canvas root, and switches
 * between them. Pointer events set held flags or turn the wheel, and Throttle and Steer work out
 * their values from that state whenever they are read. Show activates the set for the chosen mode
 * and releases the controls of the others, so a finger held during a switch leaves nothing
 * pressed. The wheel component adds up changes of the pointer's angle around its centre while held
 * and unwinds to zero in Update once released.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.UI;

namespace Skyramp.Vehicles;

/// <summary>The on-screen driving controls of one car, on their own canvas: a set of touch buttons
/// (left, right, gas, brake) and a steering wheel with gas and brake pedals. One set shows at a time.</summary>
public sealed class OnScreenDriveControls : IDisposable
{
    private static readonly Color Panel = new(0.08f, 0.09f, 0.12f, 0.55f);
    private static readonly Color Accent = Color.FromHex("#FFB238");

    private readonly SceneObject _root;
    private readonly SceneObject _buttons, _wheelSet;
    private readonly HeldControl _left, _right, _gas, _brake, _pedalGas, _pedalBrake;

    public OnScreenDriveControls(EngineContext engine, string carName)
    {
        _root = engine.CreateObject($"Drive Controls ({carName})");
        _root.AddComponent(new Canvas { SortOrder = 10 });
        _root.AddComponent<RectTransform>().Stretch();

        _buttons = Group(engine, "Touch Buttons");
        // Left and right are 240 apart and 200 wide, which leaves a gap of 40. The brake and gas
        // use negative offsets from the right edge to mirror this.
        _left = HoldButton(engine, _buttons, "Left", "<", new Vector2(0, 0), new Vector2(60, 50), Panel);
        _right = HoldButton(engine, _buttons, "Right", ">", new Vector2(0, 0), new Vector2(300, 50), Panel);
        _brake = HoldButton(engine, _buttons, "Brake", "BRAKE", new Vector2(1, 0), new Vector2(-300, 50), Panel);
        _gas = HoldButton(engine, _buttons, "Gas", "GAS", new Vector2(1, 0), new Vector2(-60, 50), Accent.WithAlpha(0.8f));

        _wheelSet = Group(engine, "Steering Wheel Set");
        var wheel = engine.CreateObject("Steering Wheel", _wheelSet.Transform);
        wheel.AddComponent<RectTransform>().Place(new Vector2(0, 0), new Vector2(230, 210), new Vector2(340, 340));
        // The corner radius is half of the 340 size, which makes the square a circle.
        wheel.AddComponent(new Image { Color = Panel, CornerRadius = 170, Shadow = true });
        // The bars are children of the wheel, so they turn with it and make its rotation visible.
        Bar(engine, wheel, "Spoke", new Vector2(300, 34), Vector2.Zero, Color.White.WithAlpha(0.75f));
        Bar(engine, wheel, "Top Mark", new Vector2(30, 70), new Vector2(0, 125), Accent);
        Wheel = wheel.AddComponent<OnScreenSteeringWheel>();
        _pedalBrake = HoldButton(engine, _wheelSet, "Brake Pedal", "BRAKE", new Vector2(1, 0), new Vector2(-300, 50), Panel);
        _pedalGas = HoldButton(engine, _wheelSet, "Gas Pedal", "GAS", new Vector2(1, 0), new Vector2(-60, 50), Accent.WithAlpha(0.8f));

        // Both sets start inactive to match the null ShownMode; nothing appears before Show is
        // called.
        _buttons.SetActive(false);
        _wheelSet.SetActive(false);
    }

    public OnScreenSteeringWheel Wheel { get; }
    public MobileInputMode? ShownMode { get; private set; }
    /// <summary>
    /// Also checks the root, as it can be destroyed from outside while ShownMode still holds a
    /// mode.
    /// </summary>
    public bool IsShown => ShownMode is not null && !_root.IsDestroyed;
    public SceneObject Root => _root;

    /// <summary>Gas minus brake of the shown set, -1..1.</summary>
    public float Throttle => ShownMode switch
    {
        MobileInputMode.TouchButtons => (_gas.Held ? 1f : 0f) - (_brake.Held ? 1f : 0f),
        MobileInputMode.SteeringWheel => (_pedalGas.Held ? 1f : 0f) - (_pedalBrake.Held ? 1f : 0f),
        _ => 0f,
    };

    /// <summary>Steering of the shown set, -1 (left) .. 1 (right).</summary>
    public float Steer => ShownMode switch
    {
        MobileInputMode.TouchButtons => (_right.Held ? 1f : 0f) - (_left.Held ? 1f : 0f),
        MobileInputMode.SteeringWheel => Wheel.Value,
        _ => 0f,
    };

    public void Show(MobileInputMode mode)
    {
        if (_root.IsDestroyed) return;
        // KeyboardOnly is stored as null, so IsShown is false and Throttle and Steer read 0.
        ShownMode = mode == MobileInputMode.KeyboardOnly ? null : mode;
        _buttons.SetActive(mode == MobileInputMode.TouchButtons);
        _wheelSet.SetActive(mode == MobileInputMode.SteeringWheel);
        // A control deactivated under a finger cannot be relied on to get its pointer up, so its
        // held state is cleared here. Calling Show again with the same mode leaves that set's
        // controls as they are, and a held pedal stays held.
        if (mode != MobileInputMode.TouchButtons) { _left.Release(); _right.Release(); _gas.Release(); _brake.Release(); }
        if (mode != MobileInputMode.SteeringWheel) { _pedalGas.Release(); _pedalBrake.Release(); Wheel.Release(); }
    }

    public void Hide()
    {
        if (_root.IsDestroyed) return;
        // KeyboardOnly matches neither set, so this deactivates and releases both.
        Show(MobileInputMode.KeyboardOnly);
    }

    public void Dispose()
    {
        // The check allows disposal after the root has already been destroyed elsewhere.
        if (!_root.IsDestroyed) _root.Destroy();
    }

    private SceneObject Group(EngineContext engine, string name)
    {
        var g = engine.CreateObject(name, _root.Transform);
        g.AddComponent<RectTransform>().Stretch();
        return g;
    }

    private static HeldControl HoldButton(EngineContext engine, SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Color color)
    {
        var o = engine.CreateObject(name, parent.Transform);
        o.AddComponent<RectTransform>().Place(anchor, position, new Vector2(200, 200), anchor);
        o.AddComponent(new Image { Color = color, CornerRadius = 36, Shadow = true });
        var text = engine.CreateObject("Label", o.Transform);
        text.AddComponent<RectTransform>().Stretch();
        // Single characters such as the arrows get the large font; words get the smaller one to
        // fit the button.
        text.AddComponent(new Text { Content = label, FontSize = label.Length > 1 ? 46 : 90, Color = Color.White });
        // Both handlers capture this one object, and the caller keeps it to read the state.
        var held = new HeldControl();
        var trigger = o.AddComponent<EventTrigger>();
        trigger.PointerDown += _ => held.Press();
        trigger.PointerUp += _ => held.Release();
        return held;
    }

    private static void Bar(EngineContext engine, SceneObject parent, string name, Vector2 size, Vector2 position, Color color)
    {
        var o = engine.CreateObject(name, parent.Transform);
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), position, size);
        // Ignores the pointer so that a press on a bar reaches the wheel beneath it.
        o.AddComponent(new Image { Color = color, CornerRadius = 12, RaycastTarget = false });
    }

    /// <summary>A pedal or button that is held between pointer down and up.</summary>
    private sealed class HeldControl
    {
        public bool Held { get; private set; }
        public void Press() => Held = true;
        /// <summary>
        /// A flag and not a count, so releasing a control that is not held changes nothing; Show
        /// depends on this.
        /// </summary>
        public void Release() => Held = false;
    }
}

/// <summary>An on-screen wheel turned with one finger around its centre; it springs back when let go.
/// <see cref="Value"/> is -1 (full left) .. 1 (full right).</summary>
public sealed class OnScreenSteeringWheel : Component
{
    /// <summary>A finger this close to the centre (canvas pixels) does not turn the wheel.</summary>
    private const float DeadRadius = 20f;
    /// <summary>
    /// Pointer angle at the last press or turn, in degrees; Turn measures each change from it.
    /// </summary>
    private float _previousPointerAngle;

    /// <summary>
    /// Limit to either side in degrees, and the divisor for Value: an angle of 90 with a limit of
    /// 180 reads 0.5. Zero or less makes Value 0.
    /// </summary>
    public float MaxAngle { get; set; } = 180f;
    /// <summary>Return speed after release, degrees per second.</summary>
    public float ReturnSpeed { get; set; } = 540f;
    /// <summary>Degrees, positive clockwise (to the right).</summary>
    public float Angle { get; private set; }
    public bool Held { get; private set; }
    public float Value => MaxAngle > 0f ? Angle / MaxAngle : 0f;

    protected override void Awake()
    {
        var trigger = Owner.GetComponent<EventTrigger>() ?? Owner.AddComponent<EventTrigger>();
        trigger.PointerDown += Press;
        trigger.Drag += Turn;
        // Turns once more before letting go, so movement since the last drag event still counts.
        // The order matters, as Turn ignores a wheel that is not held.
        trigger.PointerUp += e => { Turn(e); Release(); };
    }

    public void Press(PointerEvent e)
    {
        Held = true;
        // Only the starting angle is noted, so the wheel can be grabbed anywhere on its rim
        // without jumping to the finger.
        _previousPointerAngle = PointerAngle(e.Position);
    }

    public void Turn(PointerEvent e)
    {
        if (!Held) return;
        var center = Center();
        float now = PointerAngle(e.Position);
        // DeltaAngle takes the short way round: from 170 to -170 degrees is a change of +20, not
        // -340, and turns the wheel 20 to the left. Movement beyond the limit is dropped, so
        // turning back responds at once.
        if (Vector2.Distance(e.Position, center) > DeadRadius)
            Angle = Math.Clamp(Angle - MathX.DeltaAngle(_previousPointerAngle, now), -MaxAngle, MaxAngle);   // pointer angles turn counter-clockwise
        // Updated even inside the dead radius; otherwise the wheel would jump when the finger left
        // the centre.
        _previousPointerAngle = now;
    }

    public void Release() => Held = false;

    protected override void Update()
    {
        // At 540 degrees per second, a wheel at 180 is centred again after a third of a second.
        if (!Held && Angle != 0f) Angle = MathX.MoveTowards(Angle, 0f, ReturnSpeed * Time.DeltaTime);
        // Negated because a positive Z rotation turns counter-clockwise, while Angle is positive
        // clockwise.
        Transform.LocalEulerAngles = new Vector3(0f, 0f, -Angle);
    }

    protected override void OnDisable()
    {
        // Update does not unwind a disabled wheel, so it is centred at once and comes back
        // straight.
        Held = false;
        Angle = 0f;
    }

    /// <summary>
    /// Looked up on each call, so a moved or rescaled canvas is followed.
    /// </summary>
    private Vector2 Center() => Owner.GetComponent<RectTransform>()?.GetScaledRect().Center ?? Vector2.Zero;

    private float PointerAngle(Vector2 p)
    {
        var d = p - Center();
        // Runs from -180 to 180 degrees, counter-clockwise from the right; a pointer exactly on
        // the centre gives 0.
        return MathF.Atan2(d.Y, d.X) * MathX.Rad2Deg;
    }
}
