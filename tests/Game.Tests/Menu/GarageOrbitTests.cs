/*
 * Checks the garage camera's orbit, its zoom and saved pose, the turntable, and the drag panel of
 * the player camera. Most tests use Rig, which hangs a camera with PinchZoom and garageOrbit under
 * a pivot and runs one frame, so they begin after the first easing step. They feed in drags,
 * pinches, scrolls or pointer moves, step frames and read back yaw, pitch, velocity and distance.
 * Velocity fades with each frame, so the number of frames stepped is part of the expected values.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Game.Menu;

namespace Skyramp.Game.Tests.Menu;

public class GarageOrbitTests
{
    private sealed class Rig : IDisposable
    {
        public readonly EngineContext E = TestEngines.Create();
        public readonly SceneObject Pivot, CameraObject;
        public readonly Camera Camera;
        public readonly PinchZoom Pinch;
        public readonly garageOrbit Orbit;

        /// <summary>
        /// The stored callback runs before the objects exist, so a saved pose is in the settings
        /// when the orbit starts. With pinchRuns false, PinchZoom does not overwrite a touchWhell
        /// value the test sets by hand.
        /// </summary>
        public Rig(Action<SettingsStore>? stored = null, float sceneDistance = 5f, bool pinchRuns = true)
        {
            stored?.Invoke(E.Settings);
            Pivot = new SceneObject(E, "CarPivot");
            Pivot.Transform.Position = new Vector3(0, 1, 0);
            CameraObject = new SceneObject(E, "CameraCarSelection", Pivot.Transform);
            // Without a saved pose the orbit takes its first pitch, 15, and yaw, 140, from this
            // rotation.
            CameraObject.Transform.LocalRotation = Euler.FromEuler(15f, 140f, 0f);
            Camera = CameraObject.AddComponent<Camera>();
            Pinch = CameraObject.AddComponent(new PinchZoom { nGuiCam = Camera, Enabled = pinchRuns });
            Orbit = CameraObject.AddComponent(new garageOrbit
            {
                nGuiCam = Camera, target = Pivot.Transform, touchZoom = Pinch, distance = sceneDistance,
            });
            E.Frames(1);
        }

        /// <summary>
        /// Calls the handler directly, without going through the UI's hit test.
        /// </summary>
        public void Drag(float dx, float dy) => Orbit.OnUiDrag(new PointerEvent { ScreenDelta = new Vector2(dx, dy) });

        public void Dispose() => E.Dispose();
    }

    [Fact]
    public void First_visit_starts_from_the_camera_placement_and_eases_to_13()
    {
        using var r = new Rig(sceneDistance: 5f);
        Assert.Equal(140f, r.Orbit.Yaw, 3);
        Assert.Equal(15f, r.Orbit.Pitch, 3);
        Assert.Equal(13f, r.Orbit.TargetDistance);
        float first = r.Orbit.distance;
        // The single frame run by Rig has covered between 0.1 and 1 of the 8 units from 5 to 13.
        Assert.InRange(first, 5.1f, 6f);
        r.E.Seconds(3f);
        Assert.Equal(13f, r.Orbit.distance, 1);
        // the camera sits on its orbit around the pivot and looks at it
        var offset = r.CameraObject.Transform.Position - r.Pivot.Transform.Position;
        Assert.Equal(r.Orbit.distance, offset.Length(), 3);
        // A dot product above 0.999 means the camera looks within about 2.6 degrees of the pivot.
        Assert.True(Vector3.Dot(Vector3.Normalize(-offset), r.CameraObject.Transform.Forward) > 0.999f);
    }

    [Fact]
    public void A_10_pixel_drag_spins_at_24_degrees_a_frame_and_dies_away()
    {
        using var r = new Rig();
        float yaw = r.Orbit.Yaw;
        r.Drag(10, 0);
        // A UI drag gives 2.4 degrees a frame for each pixel.
        Assert.Equal(24f, r.Orbit.VelocityX, 4);
        r.E.Frames(1);
        Assert.Equal(yaw + 24f, r.Orbit.Yaw, 3);
        // The frame first adds the whole velocity to the yaw and then fades it by 2/60, from 24 to
        // 23.2.
        Assert.Equal(24f * (1f - 2f / 60f), r.Orbit.VelocityX, 3);
        // A drag replaces the velocity, so one without movement stops the spin at once.
        r.Drag(0, 0);
        Assert.Equal(0f, r.Orbit.VelocityX);
        r.Drag(10, 0);
        // Some 300 frames at a factor of 58/60 leave about 0.001 of the 24.
        r.E.Seconds(5f);
        Assert.True(r.Orbit.VelocityX < 0.01f);
    }

    [Theory]
    [InlineData(0, -50)]
    [InlineData(0, 50)]
    [InlineData(300, 400)]
    public void Pitch_stays_between_the_limits_whatever_the_drag(float dx, float dy)
    {
        using var r = new Rig();
        for (int k = 0; k < 30; k++)
        {
            r.Drag(dx, dy);
            r.E.Frames(1);
            // Checked after each frame, so an overshoot corrected a frame later would fail too.
            Assert.InRange(r.Orbit.Pitch, -20f, 80f);
        }
        // A positive dy lowers the pitch. The equality is exact because clamping returns the limit
        // itself.
        Assert.Equal(dy > 0 ? -20f : 80f, r.Orbit.Pitch);
    }

    /// <summary>
    /// The target starts at 13. The last case shows 20 units taking off 1, or 0.05 a unit; at that
    /// rate the other two would reach -37 and 63, and stop at the limits 0.5 and 15.
    /// </summary>
    [Theory]
    [InlineData(1000f, 0.5f)]
    [InlineData(-1000f, 15f)]
    [InlineData(20f, 12f)]
    public void Pinches_move_the_target_distance_within_its_limits(float pinch, float expected)
    {
        using var r = new Rig(pinchRuns: false);
        r.Pinch.touchWhell = pinch;
        r.E.Frames(1);
        Assert.Equal(expected, r.Orbit.TargetDistance, 4);
    }

    [Fact]
    public void The_mouse_wheel_zooms_as_a_pinch_would()
    {
        using var r = new Rig();
        r.E.Input.AddScroll(1f);
        r.E.Frames(1);
        // One notch of the wheel moves the target as far as a pinch of 20.
        Assert.Equal(12f, r.Orbit.TargetDistance, 4);
        r.E.Frames(1);
        // Without new scrolling the value falls back to 0; if it stayed, the target would go on
        // shrinking each frame.
        Assert.Equal(0f, r.Pinch.touchWhell);
        Assert.Equal(12f, r.Orbit.TargetDistance, 4);
    }

    [Fact]
    public void Pinch_measures_the_gap_change_and_keeps_its_value_when_a_finger_is_on_an_object()
    {
        using var r = new Rig();
        // The touches are now 200 apart. Taking back their deltas puts them at 110 and 290, 180
        // apart, so the measured change is 180 - 200 = -20.
        var t0 = new Touch(0, new Vector2(100, 100), new Vector2(-10, 0), TouchPhase.Moved);
        var t1 = new Touch(1, new Vector2(300, 100), new Vector2(10, 0), TouchPhase.Moved);
        r.Pinch.Measure(2, t0, t1, 0f);
        Assert.Equal(-20f, r.Pinch.touchWhell, 4); // apart: negative

        // a box straight ahead of the camera catches the ray of a touch in the screen centre
        var box = new SceneObject(r.E, "Box");
        box.Transform.Position = r.CameraObject.Transform.Position + r.CameraObject.Transform.Forward * 3f;
        box.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 1f) });
        r.E.Frames(1);
        var centre = new Vector2(r.E.Platform.ScreenWidth / 2f, r.E.Platform.ScreenHeight / 2f);
        var onBox = new Touch(1, centre, new Vector2(40, 0), TouchPhase.Moved);
        // Measured again because PinchZoom ran during the frame above with no touches, which
        // clears the value. The next call must then leave this -20 alone.
        r.Pinch.Measure(2, t0, t1, 0f);
        r.Pinch.Measure(2, t0, onBox, 0f);
        Assert.Equal(-20f, r.Pinch.touchWhell, 4);
        Assert.False(r.Orbit.isValidTouch(onBox));
        box.Tag = garageOrbit.PanelTag;
        Assert.True(r.Orbit.isValidTouch(onBox));
        Assert.True(r.Orbit.isValidTouch(t0));

        // Fewer than two touches reset the value, whereas a touch blocked by an object keeps the
        // old one.
        r.Pinch.Measure(1, t0, t1, 0f);
        Assert.Equal(0f, r.Pinch.touchWhell);
    }

    [Fact]
    public void Touch_input_adds_the_moves_of_touches_on_nothing_or_on_the_touch_panel()
    {
        using var r = new Rig();
        var centre = new Vector2(r.E.Platform.ScreenWidth / 2f, r.E.Platform.ScreenHeight / 2f);
        r.E.Input.SetPointer(centre);
        r.E.Input.SetPointerButton(true);
        r.E.Frames(1);
        r.Orbit.mobInput(); // the touch only began
        Assert.Equal((0f, 0f), (r.Orbit.VelocityX, r.Orbit.VelocityY));

        r.E.Input.SetPointer(centre + new Vector2(30, -10));
        r.E.Frames(1);
        r.Orbit.mobInput();
        r.Orbit.mobInput(); // added, not replaced
        // Each call adds 120 * 30 * 0.01 = 36 to X and -12 to Y, so two calls in one frame give 72
        // and -24.
        Assert.Equal(2 * 120f * 30f * 0.01f, r.Orbit.VelocityX, 3);
        Assert.Equal(2 * 120f * -10f * 0.01f, r.Orbit.VelocityY, 3);

        // a scene object under the finger takes the touch unless it is the touch panel
        r.Orbit.enorbit = false; // hold the camera still while the box is in front of it
        var box = new SceneObject(r.E, "Box");
        box.Transform.Position = r.CameraObject.Transform.Position + r.CameraObject.Transform.Forward * 3f;
        box.AddComponent(new BoxCollider { Size = new Vector3(2f, 2f, 2f) });
        r.E.Input.SetPointer(centre);
        r.E.Frames(1);
        // Read after the frame, so any fading during it does not disturb the comparison below.
        float vx = r.Orbit.VelocityX;
        r.Orbit.mobInput();
        Assert.Equal(vx, r.Orbit.VelocityX);
        box.Tag = garageOrbit.PanelTag;
        r.Orbit.mobInput();
        // The pointer went back from +30 to the centre, so this touch moved by -30 and takes 36
        // off.
        Assert.Equal(vx - 120f * 30f * 0.01f, r.Orbit.VelocityX, 3);
    }

    [Fact]
    public void The_pose_is_saved_when_the_garage_closes_and_restored_next_time()
    {
        using var r = new Rig();
        r.Drag(30, -5);
        r.Pinch.touchWhell = 0;
        r.E.Seconds(1f);
        // The scroll comes one frame before closing, so the distance is still easing towards its
        // new target. That makes it visible below that the target is saved and not the current
        // distance.
        r.E.Input.AddScroll(2f);
        r.E.Frames(1);
        float yaw = r.Orbit.Yaw, pitch = r.Orbit.Pitch, target = r.Orbit.TargetDistance;
        r.CameraObject.SetActive(false);
        // The keys are named after the axis turned around: yaw is stored under Y and pitch under
        // X.
        Assert.Equal(yaw, r.E.Settings.GetFloat("rotationYAxis"));
        Assert.Equal(pitch, r.E.Settings.GetFloat("rotationXAxis"));
        Assert.Equal(target, r.E.Settings.GetFloat("distance"));
        Assert.NotEqual(r.Orbit.distance, target);

        var settings = r.E.Settings;
        // The second rig has its own engine and settings, so the saved values are carried over by
        // hand.
        using var next = new Rig(s =>
        {
            s.SetFloat("rotationYAxis", settings.GetFloat("rotationYAxis"));
            s.SetFloat("rotationXAxis", settings.GetFloat("rotationXAxis"));
            s.SetFloat("distance", settings.GetFloat("distance"));
        });
        Assert.Equal(yaw, next.Orbit.Yaw, 3);
        Assert.Equal(pitch, next.Orbit.Pitch, 3);
        Assert.Equal(target, next.Orbit.TargetDistance);
    }

    [Fact]
    public void Closing_the_garage_in_the_frame_it_opened_keeps_the_saved_pose()
    {
        using var e = TestEngines.Create();
        e.Settings.SetFloat("rotationYAxis", 33f);
        e.Settings.SetFloat("distance", 9f);
        var cam = new SceneObject(e, "CameraCarSelection", active: false);
        cam.AddComponent(new garageOrbit());
        e.Frames(1);
        // No frame runs between opening and closing, so the orbit has not taken up the saved pose
        // and must not write its own values over it. The missing pitch key shows that nothing was
        // written.
        cam.SetActive(true);
        cam.SetActive(false);
        Assert.Equal(33f, e.Settings.GetFloat("rotationYAxis"));
        Assert.Equal(9f, e.Settings.GetFloat("distance"));
        Assert.False(e.Settings.HasKey("rotationXAxis"));
    }

    [Fact]
    public void Without_a_target_the_orbit_stands_still()
    {
        using var r = new Rig();
        // The distance would still be easing from 5 towards 13, so an unmoved camera shows that
        // the easing stops as well as the spin.
        r.Orbit.target = null;
        var before = r.CameraObject.Transform.LocalPosition;
        r.Drag(50, 0);
        r.E.Frames(10);
        Assert.Equal(before, r.CameraObject.Transform.LocalPosition);
    }

    /// <summary>
    /// One wrap takes -370 to -10 and -719 to -359. The wide limits of the last case let the
    /// wrapped value through unclamped.
    /// </summary>
    [Theory]
    [InlineData(-370f, -20f, 80f, -10f)]
    [InlineData(370f, -20f, 80f, 10f)]
    [InlineData(100f, -20f, 80f, 80f)]
    [InlineData(-30f, -20f, 80f, -20f)]
    [InlineData(-719f, -400f, 400f, -359f)]
    public void ClampAngle_wraps_once_then_clamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, garageOrbit.ClampAngle(angle, min, max), 4);

    [Fact]
    public void The_turntable_turns_20_degrees_a_second_around_its_target()
    {
        using var e = TestEngines.Create();
        var centre = new SceneObject(e, "Centre");
        centre.Transform.Position = new Vector3(2, 0, 0);
        var car = new SceneObject(e, "Car");
        car.Transform.Position = new Vector3(2, 0, 3);
        car.AddComponent(new RotateAroundCar { target = centre });
        e.Seconds(1.5f);
        var offset = car.Transform.Position - centre.Transform.Position;
        Assert.Equal(3f, offset.Length(), 3);
        // The car starts straight along Z from the centre, at angle 0, so 1.5 seconds at 20
        // degrees give 30, measured from Z towards X.
        Assert.Equal(30f, MathF.Atan2(offset.X, offset.Z) * MathX.Rad2Deg, 1);
    }
}

/// <summary>
/// Follows a drag through the whole input path: pointer, canvas, the UI_Drag on the panel, and then
/// the yaw of the camera it is tied to.
/// </summary>
public class UiDragTests
{
    [Fact]
    public void Drags_on_the_element_reach_the_player_camera_unchanged()
    {
        using var e = TestEngines.Create();
        var cam = (Skyramp.Vehicles.CarOrbitCamera)new SceneObject(e, "PlayerCamera").AddComponent(new Skyramp.Vehicles.CarOrbitCamera());
        var canvas = Skyramp.Game.Content.UI.UiFactory.Canvas(e, "Canvas");
        var panel = Skyramp.Game.Content.UI.UiFactory.Panel(canvas.Transform, "DragPanel", Skyramp.Game.Content.UI.UiFactory.Center,
            Vector2.Zero, new Vector2(1000, 600));
        panel.AddComponent(new UI_Drag { Cam = cam });
        e.Frames(1);
        float yaw = cam.Yaw;
        var start = e.UI.ScreenCenterOf(panel)!.Value;
        e.Input.SetPointer(start);
        e.Input.SetPointerButton(true);
        // The press gets a frame of its own, so the moves that follow belong to a pointer already
        // held down on the panel.
        e.Frames(1);
        for (int k = 1; k <= 5; k++)
        {
            e.Input.SetPointer(start + new Vector2(20 * k, 0));
            e.Frames(1);
        }
        e.Input.SetPointerButton(false);
        e.Frames(1);
        // Only the direction and a minimum are checked: 100 pixels to the right must raise the yaw
        // by more than 5 degrees.
        Assert.True(cam.Yaw > yaw + 5f);
    }
}
