/*
 * Follows driver input from its source to the car: keys, gamepad, touch buttons and the on-screen
 * wheel, and back out to the speedometer. Small parts such as SpeedMeter and SteeringWheel are
 * tested alone on a bare engine; the rest runs in the full gameplay scene through a fixture. Input
 * is set first and takes effect when frames are stepped, so assertions on the car or the HUD come
 * after Frames or Seconds. Held keys and pointers stay down until a test releases them. The last
 * class covers the intro, during which the controls must not move the car.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Boot;
using Skyramp.Game.Gameplay;
using Skyramp.Game.Gameplay.Effects;
using Skyramp.Vehicles;

namespace Skyramp.Game.Tests.Gameplay;

public class SpeedometerTests
{
    /// <summary>
    /// The shown number is the speed times 3, without sign and cut to a whole number: -12.5 gives
    /// 37.5 and so 37. The needle turns 0.8 degrees per displayed unit before the cut, so 37.5
    /// gives 30 degrees. Clockwise is negative Z, and reversing turns the needle the same way.
    /// </summary>
    [Theory]
    [InlineData(-12.5f, "37", -30f)]
    [InlineData(0f, "0", 0f)]
    [InlineData(100f / 3f, "100", -80f)]
    [InlineData(200f / 3f, "200", -160f)]
    public void Shows_three_times_the_stored_speed_with_the_needle_turned_clockwise(float stored, string shown, float angle)
    {
        using var e = TestEngines.Create();
        var meter = e.CreateObject("Meter");
        var needle = e.CreateObject("Needle", meter.Transform);
        var text = (Text)e.CreateObject("Text", meter.Transform).AddComponent(new Text());
        meter.AddComponent(new SpeedMeter { busSpeedText = text, needle = needle.Transform });
        e.Settings.SetFloat(SettingsKeys.BusSpeed, stored);
        e.Frames(1);
        Assert.Equal(shown, text.Content);
        // Euler angles can come back in the range 0 to 360, so 330 is folded to -30 before
        // comparing.
        float z = needle.Transform.LocalEulerAngles.Z;
        Assert.Equal(angle, z > 180f ? z - 360f : z, 0.01f);
    }

    [Fact]
    public void The_live_speed_is_fed_from_the_car_and_never_written_to_the_settings_file()
    {
        var dir = Directory.CreateTempSubdirectory("skyramp-speed-").FullName;
        try
        {
            // The inner block disposes the engine before the file is read, so the check sees what
            // remains on disk after shutdown.
            using (var f = new GameplayFixtureOnDisk(dir))
            {
                f.E.Input.SetKey(Key.W, true);
                f.E.Seconds(2f);
                float speed = f.E.Settings.GetFloat(SettingsKeys.BusSpeed);
                // Makes sure the car is really moving; at a standstill the comparisons below would
                // match trivially at 0.
                Assert.True(speed > 5f, $"speed {speed}");
                Assert.Equal(speed, f.Car.GetComponent<CarController>()!.ForwardSpeed, 0.5f);
                var meterText = f.S.Hud.SpeedMeter.busSpeedText!.Content;
                // Repeats the meter's own rule, including the cut by the int cast: 12.5 becomes
                // 37.
                Assert.Equal(((int)MathF.Abs(speed * 3f)).ToString(), meterText);
                // driving changes the reading every frame but leaves the store clean
                Assert.False(f.E.Settings.IsDirty);
            }
            var text = File.ReadAllText(Path.Combine(dir, "settings.json"));
            Assert.DoesNotContain(SettingsKeys.BusSpeed, text);
            // Another key being present shows that settings were written at all, so the missing
            // speed means something.
            Assert.Contains(SettingsKeys.Fail, text);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>The gameplay scene on a real data folder.</summary>
    private sealed class GameplayFixtureOnDisk : IDisposable
    {
        public readonly EngineContext E;
        /// <summary>
        /// Null until the scene builder registered below runs inside LoadNow; reading it earlier
        /// fails.
        /// </summary>
        public Skyramp.Game.Content.Gameplay.GameplaySceneBuilder.Result S = null!;

        public GameplayFixtureOnDisk(string dir)
        {
            E = new EngineContext(new EngineOptions { DataDir = dir, LogToConsole = false, Seed = 1, ThrowOnComponentError = true });
            E.Platform.ScreenWidth = 1280;
            E.Platform.ScreenHeight = 720;
            E.Scenes.Register(SceneTable.Gameplay, SceneTable.GameplayName, e => S = Skyramp.Game.Content.Gameplay.GameplaySceneBuilder.BuildScene(e));
            // 2 has to equal SceneTable.Gameplay, the only scene registered on this engine.
            E.Scenes.LoadNow(2);
            E.Frames(1);
            // Skips the intro: the pending calls are cancelled first, then the hand-over runs at
            // once. Without the cancel they could fire later, in the middle of the test.
            S.Cutscene.CancelDelayedCalls();
            S.Cutscene.timeLineHandler();
        }

        /// <summary>
        /// Looked up on each access, so it follows CarIndex in the current build result.
        /// </summary>
        public SceneObject Car => S.Cars[S.CarIndex];
        public void Dispose() => E.Dispose();
    }
}

public class SteeringWheelTests
{
    /// <summary>A wheel of 400 pixels centred at (300, 300) on the screen, sending to a recorder.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly EngineContext E = TestEngines.Create();
        public readonly SteeringWheel Wheel;
        public readonly Recorder Received;
        public static readonly Vector2 Center = new(300, 300);

        /// <summary>
        /// The flags give three set-ups. Without a controller the wheel has no target. With a
        /// controller but no receiver, the target is an empty object that lacks SetSteerInput. By
        /// default the target carries the recorder.
        /// </summary>
        public Rig(bool controller = true, bool receiver = true)
        {
            E.Platform.ScreenWidth = 1920;
            E.Platform.ScreenHeight = 1080;
            var canvas = E.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>();
            var o = E.CreateObject("SteeringWheel", canvas.Transform);
            // The lower left corner is at 100 and the side is 400 long, so the centre lies at 100
            // + 200 = 300 on both axes.
            o.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 400), Vector2.Zero);
            var image = (Image)o.AddComponent(new Image());
            var target = E.CreateObject("Car");
            Received = (Recorder)target.AddComponent(new Recorder());
            if (!receiver) Received.Enabled = false;
            Wheel = (SteeringWheel)o.AddComponent(new SteeringWheel { UI_Element = image, InputController = controller ? (receiver ? target : E.CreateObject("Empty")) : null });
            // The wheel needs a frame after it is added before tests read centerPoint or send it
            // pointer events.
            E.Frames(1);
        }

        public PointerEvent At(float x, float y) => new() { ScreenPosition = new Vector2(x, y), Position = new Vector2(x, y) };
        /// <summary>A finger on the circle of radius 150 round the centre, at a clockwise angle from the top.</summary>
        public PointerEvent OnCircle(float degrees, float radius = 150f) =>
            At(Center.X + radius * MathF.Sin(degrees * MathX.Deg2Rad), Center.Y + radius * MathF.Cos(degrees * MathX.Deg2Rad));
        public void Dispose() => E.Dispose();
    }

    private sealed class Recorder : Component
    {
        /// <summary>
        /// NaN is close to no number, so a check on the value cannot pass before something has been
        /// sent.
        /// </summary>
        public float Last = float.NaN;
        public int Count;
        /// <summary>
        /// The wheel receives only the target object and cannot know this private type, so the
        /// method must be found by name. Renaming it would cut the connection.
        /// </summary>
        public void SetSteerInput(float value) { Last = value; Count++; }
    }

    [Fact]
    public void Centre_comes_from_the_wheel_rectangle()
    {
        using var r = new Rig();
        Assert.Equal(Rig.Center, r.Wheel.centerPoint);
    }

    [Fact]
    public void A_quarter_turn_clockwise_sends_0_45_and_turns_the_image()
    {
        using var r = new Rig();
        // The press sets the starting angle and adds no turn. Angle 0 lies straight above the
        // centre, and 90 lies to its right, at (450, 300).
        r.Wheel.PressEvent(r.OnCircle(0));
        for (int d = 10; d <= 90; d += 10) r.Wheel.DragEvent(r.OnCircle(d));
        Assert.Equal(90f, r.Wheel.GetAngle(), 0.01f);
        r.E.Frames(1);
        // The sent value is the angle divided by the maximum of 200: 90 / 200 = 0.45.
        Assert.Equal(0.45f, r.Received.Last, 0.001f);
        Assert.Equal(0.45f, r.Wheel.GetClampedValue(), 0.001f);
        float z = r.Wheel.Transform.LocalEulerAngles.Z;
        Assert.Equal(-90f, z > 180f ? z - 360f : z, 0.01f);
    }

    [Fact]
    public void Turning_counter_clockwise_on_the_left_half_steers_left()
    {
        using var r = new Rig();
        // Starting at -10 and ending at -100 makes nine steps of 10, so the wheel stands at -90
        // and not at -100.
        r.Wheel.PressEvent(r.OnCircle(-10));
        for (int d = -20; d >= -100; d -= 10) r.Wheel.DragEvent(r.OnCircle(d));
        Assert.Equal(-90f, r.Wheel.GetAngle(), 0.01f);
    }

    [Fact]
    public void Winding_past_the_maximum_stays_at_200_and_sends_1()
    {
        using var r = new Rig();
        r.Wheel.PressEvent(r.OnCircle(0));
        // round and round clockwise: the right half adds as the angle rises, the left as it falls
        for (int d = 7; d <= 1000; d += 7) r.Wheel.DragEvent(r.OnCircle(d));
        // The drags add up to 994 degrees, far past the limit, and full lock sends 200 / 200 = 1.
        Assert.Equal(200f, r.Wheel.GetAngle());
        r.E.Frames(1);
        Assert.Equal(1f, r.Received.Last);
    }

    [Fact]
    public void Letting_go_at_90_returns_to_exactly_zero_within_0_09_s()
    {
        using var r = new Rig();
        r.Wheel.PressEvent(r.OnCircle(0));
        r.Wheel.DragEvent(r.OnCircle(90));
        r.Wheel.ReleaseEvent(r.OnCircle(90));
        Assert.False(r.Wheel.wheelBeingHeld);
        // At a steady 1000 degrees per second, five frames of 1/60 s take off about 83 of the 90
        // degrees, leaving roughly 7. The sixth step would take about 17, so it has to stop at 0.
        r.E.Frames(5);
        Assert.True(r.Wheel.GetAngle() > 0f);
        r.E.Frames(1);   // 6 frames = 0.1 s; the last step lands on 0 instead of overshooting
        Assert.Equal(0f, r.Wheel.GetAngle());
        Assert.Equal(0f, r.Received.Last);
    }

    [Fact]
    public void Inside_the_20_pixel_circle_the_wheel_does_not_turn_but_follows_the_finger_angle()
    {
        using var r = new Rig();
        r.Wheel.PressEvent(r.OnCircle(0));
        // A finger this near the centre turns nothing, but its angle still becomes the previous
        // one.
        r.Wheel.DragEvent(r.OnCircle(90, radius: 15f));
        Assert.Equal(0f, r.Wheel.GetAngle());
        Assert.Equal(90f, r.Wheel.wheelPrevAngle, 0.01f);
        // Only the change since the stored 90 counts, so moving to 120 adds 30. Had the previous
        // angle stayed at 0, the wheel would jump by 120.
        r.Wheel.DragEvent(r.OnCircle(120));
        Assert.Equal(30f, r.Wheel.GetAngle(), 0.01f);
    }

    [Fact]
    public void Without_an_input_controller_nothing_is_sent_and_without_a_receiver_an_error_is_logged()
    {
        using (var r = new Rig(controller: false))
        {
            r.E.Frames(3);
            // The recorder sits on an object the wheel was never given, so its count stays 0.
            Assert.Equal(0, r.Received.Count);
        }
        // Here a target exists but nothing on it accepts the call, and that must be reported in
        // the log instead of passing silently.
        using (var r = new Rig(controller: true, receiver: false))
        {
            r.E.Frames(2);
            Assert.Contains(r.E.Log.Captured, l => l.ToString().Contains("SetSteerInput"));
        }
    }

    [Fact]
    public void The_wheel_steers_the_car_through_its_driver_input()
    {
        using var f = new GameplayFixture(s => s.SetInt(SettingsKeys.ControlType, 1));
        var wheel = f.S.Hud.Wheel;
        var center = wheel.centerPoint;
        // From 100 pixels above the centre to 100 pixels right of it is a quarter turn, so 90 /
        // 200 = 0.45 should reach the car.
        wheel.PressEvent(new PointerEvent { ScreenPosition = center + new Vector2(0, 100) });
        wheel.DragEvent(new PointerEvent { ScreenPosition = center + new Vector2(100, 0) });
        f.E.Frames(3);
        Assert.Equal(0.45f, f.Car.GetComponent<CarController>()!.SteerInput, 0.01f);
    }
}

public class ControlSwitchTests
{
    /// <summary>
    /// 0 picks the buttons and 1 the wheel. Another number, such as 5, leaves the keyboard alone
    /// with neither control shown.
    /// </summary>
    [Theory]
    [InlineData(0, MobileInputMode.TouchButtons, true, false)]
    [InlineData(1, MobileInputMode.SteeringWheel, false, true)]
    [InlineData(5, MobileInputMode.KeyboardOnly, false, false)]
    public void The_stored_control_type_picks_the_input_mode_and_the_controls_shown(int stored, MobileInputMode mode, bool buttons, bool wheel)
    {
        using var f = new GameplayFixture(s => s.SetInt(SettingsKeys.ControlType, stored));
        Assert.Equal(mode, f.Car.GetComponent<DriverInput>()!.Mode);
        Assert.Equal(buttons, f.S.Hud.SteerButtons.ActiveSelf);
        Assert.Equal(wheel, f.S.Hud.WheelGroup.ActiveSelf);
        // A number outside the known ones is kept as stored and not corrected.
        Assert.Equal(stored, f.Store.GetInt(SettingsKeys.ControlType));
        Assert.Equal(stored == 1, f.E.Log.Contains(ControlTypeSwitch.SteeringLog));
        // The wheel is connected to the car in all three cases, even while its group is hidden.
        Assert.Same(f.Car, f.S.Hud.Wheel.InputController);
    }

    [Fact]
    public void Touch_buttons_drive_and_steer_the_car()
    {
        using var f = new GameplayFixture();
        var car = f.Car.GetComponent<CarController>()!;
        // one finger (the mouse) at a time
        Press(f, "Gas");
        f.E.Frames(2);
        Assert.Equal(1f, car.ThrottleInput);
        // There is a single pointer, so it must be let go before the next button can be pressed.
        Release(f);
        Assert.Equal(0f, car.ThrottleInput);
        Press(f, "SteerLeft");
        f.E.Frames(2);
        Assert.Equal(-1f, car.SteerInput);
        Release(f);
        Press(f, "Brake");
        f.E.Frames(2);
        // Braking is negative throttle, not a separate input.
        Assert.Equal(-1f, car.ThrottleInput);
    }

    private static void Release(GameplayFixture f)
    {
        f.E.Input.SetPointerButton(false);
        f.E.Frames(2);
    }

    /// <summary>
    /// Leaves the pointer down on purpose, so callers can step more frames and must call Release
    /// before pressing another button. The Held check catches a button that is covered or
    /// misplaced.
    /// </summary>
    private static void Press(GameplayFixture f, string name)
    {
        var o = f.E.Objects.Find(name)!;
        f.E.Input.SetPointer(f.E.UI.ScreenCenterOf(o)!.Value);
        f.E.Input.SetPointerButton(true);
        f.E.Frames(1);
        Assert.True(o.GetComponent<HoldButton>()!.Held);
        // the finger stays down while the test looks
    }
}

public class GameplayKeysTests
{
    [Fact]
    public void Escape_pauses_and_on_the_pause_panel_resumes()
    {
        using var f = new GameplayFixture();
        Tap(f, Key.Escape);
        // Pausing deactivates the car object, so its active flag tells whether the game is paused.
        Assert.False(f.Car.ActiveSelf);
        Assert.Equal("GAME PAUSED", f.OverlayText);
        f.E.Seconds(3.1f);
        Tap(f, Key.P);
        Assert.True(f.Car.ActiveSelf);
        Assert.False(f.S.Panels.PausePanel.ActiveSelf);
    }

    [Fact]
    public void Shift_or_N_hold_the_nitro_only_once_a_pickup_has_revealed_the_button()
    {
        using var f = new GameplayFixture();
        var nitro = f.Car.GetComponent<VehicleNitro>()!;
        f.E.Input.SetKey(Key.LeftShift, true);
        f.E.Frames(2);
        // The key is down but the button is still hidden, so the nitro must not start.
        Assert.False(nitro.NitroClicked);
        f.E.Input.SetKey(Key.LeftShift, false);
        // Does by hand what driving over a pickup does, without needing a level that has one.
        f.S.Hud.Nitro.SetActive(true);
        f.E.Input.SetKey(Key.N, true);
        f.E.Frames(2);
        Assert.True(nitro.NitroClicked);
        Assert.True(nitro.Car1AfterBurner1!.ActiveSelf);
        f.E.Input.SetKey(Key.N, false);
        f.E.Frames(1);
        Assert.False(nitro.NitroClicked);
    }

    [Fact]
    public void Driving_over_the_pickup_reveals_the_nitro_button()
    {
        // The stored level counts from 0, so 3 selects level 4.
        using var f = new GameplayFixture(s => s.SetInt(SettingsKeys.level, 3));   // level 4 has a nitro can
        Assert.False(f.S.Hud.Nitro.ActiveSelf);
        f.E.Input.SetKey(Key.W, true);
        var host = new HeadlessHost(f.E);
        Assert.True(host.RunUntil(() => f.S.Hud.Nitro.ActiveSelf, 40));
    }

    [Fact]
    public void C_and_the_camera_button_switch_the_view_and_R_puts_the_car_back()
    {
        using var f = new GameplayFixture();
        var main = f.S.Camera;
        // The orbit camera is off while the main one is on, so the search must include inactive
        // objects.
        var orbit = f.E.Objects.Find(Skyramp.Game.Content.Gameplay.Cameras.GameplayCameraRig.OrbitCameraName, includeInactive: true)!;
        Assert.True(main.ActiveSelf);
        Tap(f, Key.C);
        Assert.False(main.ActiveSelf);
        Assert.True(orbit.ActiveSelf);
        // Camera.Main has to follow the switch; code that asks for it would otherwise keep using
        // the hidden view.
        Assert.Same(orbit.GetComponent<Camera>(), Camera.Main(f.E));
        f.Click("CameraChange");
        Assert.True(main.ActiveSelf);
        Assert.False(orbit.ActiveSelf);
        var start = f.Car.Transform.Position;
        f.E.Input.SetKey(Key.W, true);
        f.E.Seconds(2f);
        // The key is released before the reset so that the car does not drive away again from its
        // restored place.
        f.E.Input.SetKey(Key.W, false);
        Assert.True(f.Car.Transform.Position.Z > start.Z + 5f);
        Tap(f, Key.R);
        Assert.Equal(start.Z, f.Car.Transform.Position.Z, 1f);
    }

    [Fact]
    public void A_gamepad_steers_with_the_stick_drives_with_the_triggers_and_pauses_with_start()
    {
        using var f = new GameplayFixture();
        var input = f.E.Input;
        input.SetGamepadConnected(true);
        // Half the remaining travel gives half the steering, which puts the dead zone at 0.15:
        // (0.575 - 0.15) / 0.85 = 0.5.
        input.SetGamepadAxis(GamepadAxis.LeftX, -0.575f);   // half way past the dead zone
        input.SetGamepadAxis(GamepadAxis.RightTrigger, 1f);
        f.E.Frames(2);
        var car = f.Car.GetComponent<CarController>()!;
        Assert.Equal(-0.5f, car.SteerInput, 0.01f);
        Assert.Equal(1f, car.ThrottleInput);
        // 0.1 lies inside the dead zone, so it must read as exactly 0 and not as a small steer.
        input.SetGamepadAxis(GamepadAxis.LeftX, 0.1f);
        input.SetGamepadAxis(GamepadAxis.RightTrigger, 0f);
        // The left trigger counts as negative throttle, so half a pull gives -0.5.
        input.SetGamepadAxis(GamepadAxis.LeftTrigger, 0.5f);
        input.SetGamepadButton(GamepadMapping.Handbrake, true);
        f.E.Frames(2);
        Assert.Equal(0f, car.SteerInput);
        Assert.Equal(-0.5f, car.ThrottleInput);
        Assert.True(car.HandbrakeInput);

        input.SetGamepadButton(GamepadMapping.Pause, true);
        f.E.Frames(1);
        Assert.False(f.Car.ActiveSelf);

        // unplugged, the pad reads nothing
        input.SetGamepadConnected(false);
        // The left trigger and the handbrake are still set from above, so the zero and the false
        // come from the lost connection alone.
        f.E.Frames(1);
        Assert.Equal(0f, GamepadMapping.Throttle(input));
        Assert.False(GamepadMapping.HandbrakeHeld(input));
    }

    /// <summary>
    /// The second frame lets the engine see the key up; without it a following tap of the same key
    /// might not count as a new press.
    /// </summary>
    private static void Tap(GameplayFixture f, Key key)
    {
        f.E.Input.SetKey(key, true);
        f.E.Frames(1);
        f.E.Input.SetKey(key, false);
        f.E.Frames(1);
    }
}

public class SpeedIncreaserTests
{
    [Fact]
    public void Three_speed_ups_reverse_the_scroll_and_spin_the_tyre_at_1500()
    {
        using var e = TestEngines.Create();
        var road = e.CreateObject("Road");
        road.AddComponent(new MeshRenderer { Mesh = Primitives.Box, Material = new Material(Color.White) });
        var texture = (MoveTexture)road.AddComponent(new MoveTexture());
        var tyre = (RotateTyre)e.CreateObject("Tyre").AddComponent(new RotateTyre());
        var control = (SpeedIncreaser)e.CreateObject("SpeedUp").AddComponent(new SpeedIncreaser());
        // The speed control is given no reference to the road or the tyre, so it must find both in
        // the scene. They are created before it, and this frame lets all three start.
        e.Frames(1);
        for (int k = 0; k < 3; k++) control.AddMoreSpeed();
        Assert.Equal(-2.5f, texture.scrollX);
        Assert.Equal(1500f, tyre.sliderX);
    }
}

public class IntroHandOverTests
{
    [Fact]
    public void During_the_own_car_intro_the_keys_do_not_drive_and_after_the_hand_over_they_do()
    {
        // Keeps the intro running, whereas the other tests here start with control already handed
        // over.
        using var f = new GameplayFixture(handOver: false, timeline: Skyramp.Game.Gameplay.Cutscene.TimelineScript.OwnCar);
        Assert.True(f.Car.ActiveSelf);
        Assert.False(f.S.Hud.Canvas.ActiveSelf);
        f.E.Seconds(0.5f);   // settled on the road
        var start = f.Car.Transform.Position;
        // Key and trigger stay held to the end, so the same input is ignored before the hand-over
        // and obeyed after it, without a new press.
        f.E.Input.SetKey(Key.W, true);
        f.E.Input.SetGamepadConnected(true);
        f.E.Input.SetGamepadAxis(GamepadAxis.RightTrigger, 1f);
        f.E.Seconds(8.7f);
        // By now 0.5 + 8.7 = 9.2 seconds have passed and the intro still runs; the next 0.2 must
        // bring the hand-over. A changed intro length needs both waits adjusted.
        Assert.False(f.S.Hud.Canvas.ActiveSelf);
        Assert.True(MathF.Abs(f.Car.Transform.Position.Z - start.Z) < 0.3f, $"the car waits for the hand-over, moved {f.Car.Transform.Position - start}");
        f.E.Seconds(0.2f);
        Assert.True(f.S.Hud.Canvas.ActiveSelf);
        Assert.True(f.S.Camera.ActiveSelf);
        f.E.Seconds(2f);
        Assert.True(f.Car.Transform.Position.Z > start.Z + 5f);
    }
}
