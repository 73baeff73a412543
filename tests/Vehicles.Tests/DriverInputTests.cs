/*
 * Checks how keys, messages, touch buttons and an on-screen wheel end up as throttle, steer and
 * handbrake values on the car. NewCar supplies an engine with a car that has a DriverInput; a test
 * then changes the simulated input, steps the engine and reads the controller. Hold and Release
 * wrap the same cycle for a pointer press on a screen element. Each test disposes the engine it
 * was given.
 */
using System.Numerics;
using Skyramp.Engine;

namespace Skyramp.Vehicles.Tests;

public class DriverInputTests
{
    private static (EngineContext e, CarController car, DriverInput input) NewCar()
    {
        var e = Automation.NewEngine();
        // A fixed screen size gives the on-screen controls known surroundings, as the pointer
        // tests aim at screen positions.
        e.Platform.ScreenWidth = 1920;
        e.Platform.ScreenHeight = 1080;
        var o = e.CreateObject("Car");
        var car = CarRig.Fit(o);
        return (e, car, o.GetComponent<DriverInput>()!);
    }

    [Theory]
    [InlineData(Key.W, 1f, 0f)]
    [InlineData(Key.Up, 1f, 0f)]
    [InlineData(Key.S, -1f, 0f)]
    [InlineData(Key.Down, -1f, 0f)]
    [InlineData(Key.A, 0f, -1f)]
    [InlineData(Key.Left, 0f, -1f)]
    [InlineData(Key.D, 0f, 1f)]
    [InlineData(Key.Right, 0f, 1f)]
    public void Keys_drive_the_car(Key key, float throttle, float steer)
    {
        var (e, car, _) = NewCar();
        using var _e = e;
        // The simulated key stays down until it is set to false, so a single step is enough to
        // read it.
        e.Input.SetKey(key, true);
        e.Step(1f / 60f);
        Assert.Equal(throttle, car.ThrottleInput);
        Assert.Equal(steer, car.SteerInput);
        // Letting go and pressing Space before the same step shows both that the throttle falls
        // back to zero at once and that the handbrake has its own key.
        e.Input.SetKey(key, false);
        e.Input.SetKey(Key.Space, true);
        e.Step(1f / 60f);
        Assert.Equal(0f, car.ThrottleInput);
        Assert.True(car.HandbrakeInput);
    }

    [Fact]
    public void SetSteerInput_message_steers_until_it_stops_coming()
    {
        var (e, car, _) = NewCar();
        using var _e = e;
        // The message goes to the car's object by name. The returned true proves that some
        // component took it, so a renamed handler fails here and not in the steering check below.
        Assert.True(car.Owner.SendMessage("SetSteerInput", 0.45f, receiverRequired: true));
        e.Step(1f / 60f);
        Assert.Equal(0.45f, car.SteerInput, 4);
        // Out of range on purpose: 7 must arrive at the car as the full lock of 1.
        car.Owner.SendMessage("SetSteerInput", 7f);
        e.Step(1f / 60f);
        Assert.Equal(1f, car.SteerInput);
        e.Input.SetKey(Key.A, true);   // the keyboard wins while held
        e.Step(1f / 60f);
        Assert.Equal(-1f, car.SteerInput);
        e.Input.SetKey(Key.A, false);
        // The last message asked for 1, so a steer of zero after this half second proves that the
        // message value ran out, and not only that the key was released.
        new HeadlessHost(e).RunFor(0.5);
        Assert.Equal(0f, car.SteerInput);
        Assert.DoesNotContain(e.Log.Captured, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Mode_selects_which_on_screen_controls_show_and_unknown_modes_are_refused()
    {
        var (e, _, input) = NewCar();
        using var _e = e;
        Assert.Null(input.Controls);   // keyboard only until a mode is set

        input.SetMobileInputMode(0);
        // The root is fetched once and used again after the mode changes, so both control sets
        // must stay under it, and Find must reach a set that is switched off.
        var root = input.Controls!.Root.Transform;
        Assert.True(root.Find("Touch Buttons")!.Owner.ActiveSelf);
        Assert.False(root.Find("Steering Wheel Set")!.Owner.ActiveSelf);

        input.SetMobileInputMode(2);
        Assert.False(root.Find("Touch Buttons")!.Owner.ActiveSelf);
        Assert.True(root.Find("Steering Wheel Set")!.Owner.ActiveSelf);

        // The mode set by 2 has to survive the refused 5, with a warning in the log as the only
        // trace.
        input.SetMobileInputMode(5);
        Assert.Equal(MobileInputMode.SteeringWheel, input.Mode);
        Assert.True(e.Log.Contains("Mobile input mode 5 is unknown", LogLevel.Warning));

        input.Owner.SetActive(false);   // a paused car hides its controls
        // No step runs between the switch and this check, so the controls must hide and return at
        // once.
        Assert.False(input.Controls.IsShown);
        input.Owner.SetActive(true);
        Assert.True(input.Controls.IsShown);

        input.ShowOnScreenControls = false;   // a game with its own wheel
        Assert.False(input.Controls.IsShown);
        Assert.Equal(MobileInputMode.SteeringWheel, input.Mode);
    }

    [Fact]
    public void Touch_buttons_are_read_while_held()
    {
        var (e, car, input) = NewCar();
        using var _e = e;
        input.SetMobileInputMode(MobileInputMode.TouchButtons);
        e.Step(1f / 60f);
        // The path names the button under the controls root. Each press below is released before
        // the next, so that every button gets a press of its own instead of a pointer sliding over
        // already held down.
        Hold(e, input.Controls!.Root.Transform.Find("Touch Buttons/Gas")!.Owner);
        Assert.Equal(1f, car.ThrottleInput);
        Release(e);
        Assert.Equal(0f, car.ThrottleInput);
        Hold(e, input.Controls.Root.Transform.Find("Touch Buttons/Left")!.Owner);
        Assert.Equal(-1f, car.SteerInput);
        Release(e);
        Hold(e, input.Controls.Root.Transform.Find("Touch Buttons/Right")!.Owner);
        Assert.Equal(1f, car.SteerInput);
        Release(e);
        Hold(e, input.Controls.Root.Transform.Find("Touch Buttons/Brake")!.Owner);
        Assert.Equal(-1f, car.ThrottleInput);
        Release(e);
    }

    [Fact]
    public void Steering_wheel_turns_right_for_a_clockwise_drag_and_springs_back()
    {
        var (e, car, input) = NewCar();
        using var _e = e;
        input.SetMobileInputMode(MobileInputMode.SteeringWheel);
        e.Step(1f / 60f);
        var wheel = input.Controls!.Wheel;
        // The wheel's screen centre is read once, and the whole drag is plotted around it at a
        // radius of 120.
        var center = e.UI.ScreenCenterOf(wheel.Owner)!.Value;
        // from the top of the wheel a quarter turn clockwise to its right side
        e.Input.SetPointer(center + new Vector2(0, 120));
        e.Input.SetPointerButton(true);
        e.Step(1f / 60f);
        for (int i = 1; i <= 9; i++)
        {
            // Each pass moves 10 degrees clockwise: i = 1 gives 80 degrees, i = 9 gives 0, which
            // is the right side. Stepping every time lets the wheel follow a path; a single jump
            // would not show the drag being tracked.
            float a = MathF.PI / 2 - i * MathF.PI / 18;
            e.Input.SetPointer(center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 120);
            e.Step(1f / 60f);
        }
        Assert.InRange(wheel.Angle, 60f, 91f);   // the first few pixels only start the drag
        Assert.True(car.SteerInput > 0.3f);
        e.Input.SetPointerButton(false);
        e.Step(1f / 60f);
        // Half a second is allowed for the spring back, after which wheel and steer must both be
        // exactly zero.
        new HeadlessHost(e).RunFor(0.5);
        Assert.Equal(0f, wheel.Angle);
        Assert.Equal(0f, car.SteerInput);

        Hold(e, input.Controls.Root.Transform.Find("Steering Wheel Set/Gas Pedal")!.Owner);
        Assert.Equal(1f, car.ThrottleInput);
        Release(e);
        Hold(e, input.Controls.Root.Transform.Find("Steering Wheel Set/Brake Pedal")!.Owner);
        Assert.Equal(-1f, car.ThrottleInput);
        Release(e);
    }

    /// <summary>
    /// Moves the pointer to the element's centre, presses, and steps one frame so that the caller
    /// can read the car right away. The button stays down until Release. An element without a
    /// screen centre makes this throw.
    /// </summary>
    private static void Hold(EngineContext e, SceneObject element)
    {
        e.Input.SetPointer(e.UI.ScreenCenterOf(element)!.Value);
        e.Input.SetPointerButton(true);
        e.Step(1f / 60f);
    }

    /// <summary>
    /// Lifts the button where the pointer is and steps a frame, so the controls have seen the
    /// release before the next check.
    /// </summary>
    private static void Release(EngineContext e)
    {
        e.Input.SetPointerButton(false);
        e.Step(1f / 60f);
    }
}
