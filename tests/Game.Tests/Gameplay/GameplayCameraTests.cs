/*
 * Checks the gameplay cameras by moving a car or the pointer, stepping the engine and comparing
 * the camera's pose with values worked out by hand. The nested Rig serves the tests of the vehicle
 * camera controller, while the chase camera, the camera switch and the complete gameplay rig are
 * set up inside their own tests. Smoothed values are read only after enough frames for them to
 * settle. Pointer tests first run a frame with a known pointer position, because the axes report
 * movement since the previous frame.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Game.Content.Gameplay.Cameras;
using Skyramp.Game.Gameplay;
using Skyramp.Game.Gameplay.Cameras;
using Skyramp.Vehicles;
using Mode = Skyramp.Game.Gameplay.Cameras.VehicleCameraController.Mode;

namespace Skyramp.Game.Tests.Gameplay;

public class GameplayCameraTests
{
    /// <summary>
    /// Drive uses this value both to move the car and to step the engine, so the speed the
    /// controller can derive from positions equals the velocity passed in.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>A car (a plain object moved by the test) and a camera with the controller.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly EngineContext Engine = TestEngines.Create();
        public readonly SceneObject Car, Cam;
        public readonly VehicleCameraController Controller;

        public Rig(Mode mode = Mode.SmoothFollow, float carYaw = 0f)
        {
            Car = Engine.CreateObject("Car");
            Car.Transform.EulerAngles = new Vector3(0, carYaw, 0);
            // The camera stays inactive until its pose, mode and target are set, so the controller
            // first becomes active with its final values. The order matters because an orbit takes
            // its starting angles from the camera's rotation.
            Cam = Engine.CreateObject("Camera", active: false);
            Cam.Transform.Position = new Vector3(0, 3, -10);
            Cam.AddComponent<Camera>();
            Controller = Cam.AddComponent(new VehicleCameraController { mode = mode, target = Car.Transform }) as VehicleCameraController ?? throw new InvalidOperationException();
            Cam.SetActive(true);
        }

        /// <summary>Moves the car at <paramref name="velocity"/> for <paramref name="seconds"/>.</summary>
        public void Drive(Vector3 velocity, float seconds)
        {
            // Rounding guards against a lost step: 6 s should give 360 steps, but a quotient just
            // below that would be cut to 359.
            for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++)
            {
                // The car moves before the step, so the camera update in that step already sees
                // the new position.
                Car.Transform.Position += velocity * Frame;
                Engine.Step(Frame);
            }
        }

        public float CameraHeading => Cam.Transform.EulerAngles.Y;
        public void Dispose() => Engine.Dispose();
    }

    [Theory]
    [InlineData(Mode.Fixed, Mode.SmoothFollow)]
    [InlineData(Mode.SmoothFollow, Mode.MouseOrbit)]
    [InlineData(Mode.MouseOrbit, Mode.SmoothFollow)]
    public void The_camera_button_cycles_follow_and_orbit_and_never_returns_to_fixed(Mode from, Mode to)
    {
        using var r = new Rig(from);
        r.Controller.CameraButtonClicked();
        Assert.Equal(to, r.Controller.mode);
        // The static function is held to the same table as the button, so the two cannot drift
        // apart unnoticed.
        Assert.Equal(to, VehicleCameraController.Next(from));
    }

    [Fact]
    public void The_change_key_cycles_once_per_press()
    {
        using var r = new Rig(Mode.SmoothFollow);
        r.Engine.Input.SetKey(Key.C, true);
        // Ten frames with the key down count as one press. The frame with the key up further down
        // is needed before another press can register.
        r.Engine.Frames(10);
        Assert.Equal(Mode.MouseOrbit, r.Controller.mode);
        r.Engine.Input.SetKey(Key.C, false);
        r.Engine.Frames(1);
        r.Engine.Input.SetKey(Key.C, true);
        r.Engine.Frames(1);
        Assert.Equal(Mode.SmoothFollow, r.Controller.mode);
    }

    [Fact]
    public void Smooth_follow_trails_the_direction_of_travel_and_holds_its_heading_when_the_car_stops()
    {
        using var r = new Rig(Mode.SmoothFollow);
        r.Drive(new Vector3(10, 0, 0), 6f); // the car faces +Z but slides along +X
        Assert.Equal(90f, r.Controller.WantedHeading, 1);
        Assert.Equal(90f, r.CameraHeading, 1);
        // Six seconds is past the 4.5 s mark at which the controller replaces its distance and
        // height, so these offsets reflect the replaced values. Travel along +X makes "behind" the
        // -X side.
        var offset = r.Cam.Transform.Position - r.Car.Transform.Position;
        Assert.Equal(-7f, offset.X, 1);   // distance forced to 7
        Assert.Equal(2.5f, offset.Y, 1);  // height forced to 2.5
        // The camera looks at a point 1.25 above the car's origin, half of the follow height, and
        // not at the origin itself.
        var aim = r.Car.Transform.Position + MathX.Up * 1.25f;
        Assert.True(Vector3.Dot(r.Cam.Transform.Forward, Vector3.Normalize(aim - r.Cam.Transform.Position)) > 0.9999f);

        // standing (or creeping below 1 m/s) and turning round: the camera does not follow the turn
        r.Car.Transform.EulerAngles = new Vector3(0, 200, 0);
        r.Drive(new Vector3(0, 0, 0.5f), 3f);
        Assert.Equal(90f, r.Controller.WantedHeading, 1);
        Assert.Equal(90f, r.CameraHeading, 1);

        // following the car's heading instead of its travel
        r.Controller.smoothFollowSettings.followVelocity = false;
        // A standing car would keep the old heading of 90 if velocity still counted, so reaching
        // 200 shows that the car's own rotation is used. Four seconds give the smoothing time to
        // cover the 110 degrees.
        r.Drive(Vector3.Zero, 4f);
        Assert.Equal(200f, r.CameraHeading, 1);
    }

    [Fact]
    public void Changing_mode_restarts_the_follow_from_the_cars_own_heading()
    {
        using var r = new Rig(Mode.SmoothFollow, carYaw: 30f);
        r.Drive(new Vector3(-10, 0, 0), 2f);
        // Travel along -X may be reported as 270 or as -90. DeltaAngle folds both to -90.
        Assert.Equal(-90f, MathX.DeltaAngle(0f, r.Controller.WantedHeading), 1);
        r.Controller.CameraButtonClicked();
        r.Engine.Frames(1);
        var forward = r.Car.Transform.Forward;
        // The mode change discards the tracked travel and starts again with two units along the
        // car's forward. That vector points at 30 degrees, so the wanted heading leaves -90 at
        // once although the car is standing still.
        Assert.True(Vector3.Distance(forward * 2f, r.Controller.TrackedVelocity) < 1e-4f);
        Assert.Equal(30f, r.Controller.WantedHeading, 2);
    }

    [Fact]
    public void The_orbit_turns_with_the_pointer_axes_and_keeps_within_its_limits()
    {
        using var r = new Rig(Mode.MouseOrbit);
        var input = r.Engine.Input;
        input.SetPointer(new Vector2(600, 300));
        r.Engine.Frames(1);
        // The yaw is read after a frame at the first pointer position, so the jump to that
        // position is not part of the measured turn.
        float yaw = r.Controller.OrbitYaw;
        input.SetPointer(new Vector2(620, 300)); // 20 pixels right: 2 units of "Mouse X"
        r.Engine.Frames(1);
        // Two axis units turn the view by 10 degrees, which is 5 degrees per unit.
        Assert.Equal(yaw + 10f, r.Controller.OrbitYaw, 3);

        input.SetPointer(new Vector2(620, -100000)); // far down: pitch up to the limit
        r.Engine.Frames(1);
        // The pointer and scroll inputs are far larger than the ranges, so the limits decide the
        // results: pitch from -20 to 80 and distance from 5 to 50.
        Assert.Equal(80f, r.Controller.OrbitPitch);
        input.SetPointer(new Vector2(620, 100000));
        r.Engine.Frames(1);
        Assert.Equal(-20f, r.Controller.OrbitPitch);

        input.AddScroll(100f);
        r.Engine.Frames(1);
        Assert.Equal(5f, r.Controller.orbitSettings.distance);
        input.AddScroll(-100f);
        r.Engine.Frames(1);
        Assert.Equal(50f, r.Controller.orbitSettings.distance);

        // settled: the camera sits on the orbit at the clamped distance, looking at the car
        r.Engine.Frames(600);
        // Six hundred frames, about ten seconds, let the camera glide out to the distance that the
        // last scroll set.
        var toCar = r.Car.Transform.Position - r.Cam.Transform.Position;
        Assert.Equal(50f, toCar.Length(), 1);
        Assert.True(Vector3.Dot(r.Cam.Transform.Forward, Vector3.Normalize(toCar)) > 0.999f);
    }

    [Fact]
    public void A_camera_tilted_up_starts_its_orbit_at_a_small_negative_pitch()
    {
        using var e = TestEngines.Create();
        var car = e.CreateObject("Car");
        var cam = e.CreateObject("Camera", active: false);
        // An angle read back from a rotation can come as 350 instead of -10. Clamped like that to
        // the range of -20 to 80 it would become 80, so it has to be folded first.
        cam.Transform.EulerAngles = new Vector3(-10f, 0f, 0f);
        var c = cam.AddComponent(new VehicleCameraController { mode = Mode.MouseOrbit, target = car.Transform }) as VehicleCameraController;
        cam.SetActive(true);
        Assert.Equal(-10f, c!.OrbitPitch, 2);
    }

    [Fact]
    public void Without_a_target_the_camera_stays_where_it_is()
    {
        foreach (var mode in new[] { Mode.SmoothFollow, Mode.MouseOrbit, Mode.Fixed })
        {
            using var r = new Rig(mode);
            // The target is removed after the controller became active, which covers a car lost
            // during play.
            r.Controller.target = null;
            var pose = (r.Cam.Transform.Position, r.Cam.Transform.Rotation);
            // This movement would turn an orbit that still had a target, so the unchanged pose is
            // not just a result of missing input.
            r.Engine.Input.SetPointer(new Vector2(100, 100));
            r.Engine.Frames(30);
            Assert.Equal(pose, (r.Cam.Transform.Position, r.Cam.Transform.Rotation));
        }
    }

    [Fact]
    public void Four_and_a_half_seconds_after_the_start_the_follow_is_set_to_our_values()
    {
        // Fixed mode shows that the values are replaced whatever the camera is doing. The checks
        // at 4.4 s and 4.6 s enclose the moment.
        using var r = new Rig(Mode.Fixed);
        r.Engine.Seconds(4.4f);
        Assert.Equal(17f, r.Controller.smoothFollowSettings.distance);
        Assert.False(r.Engine.Log.Contains(VehicleCameraController.ValuesSetMessage));
        r.Engine.Seconds(0.2f);
        Assert.Equal(7f, r.Controller.smoothFollowSettings.distance);
        Assert.Equal(2.5f, r.Controller.smoothFollowSettings.height);
        Assert.True(r.Engine.Log.Contains(VehicleCameraController.ValuesSetMessage, LogLevel.Info));
    }

    /// <summary>
    /// The field of view grows with the size of the speed, not its sign: 30 adds 0.3 and -5 adds
    /// 0.05 to the base of 60. The heading turns round only when the car moves backwards faster
    /// than 0.1 m/s.
    /// </summary>
    [Theory]
    [InlineData(30f, 90f, 60.3f)]   // forwards at 30 m/s: behind the car, 60 + 30 x 0.5 x 0.02
    [InlineData(-5f, 270f, 60.05f)] // reversing: round to face the car's front
    [InlineData(-0.05f, 90f, 60.0005f)] // creeping back slower than 0.1 m/s still counts as forwards
    public void The_chase_camera_faces_the_front_while_reversing_and_widens_with_speed(float speed, float heading, float fov)
    {
        using var e = TestEngines.Create();
        var car = e.CreateObject("Car");
        car.Transform.EulerAngles = new Vector3(0, 90, 0);
        // Gravity is off so that falling does not add to the velocity the test sets.
        var body = car.AddComponent(new Rigidbody { UseGravity = false, AngularDrag = 0f }) as Rigidbody;
        var cam = e.CreateObject("Chase");
        var camera = cam.AddComponent<Camera>();
        var chase = cam.AddComponent(new CarCameraScript { car = car.Transform }) as CarCameraScript;
        // The car has a yaw of 90, so its forward is +X. A negative speed moves it towards -X,
        // which is heading 270.
        body!.Velocity = car.Transform.Forward * speed;
        e.Frames(2); // the first physics step falls in the second frame
        Assert.Equal(heading, chase!.WantedHeading, 2);
        Assert.Equal(fov, camera.FieldOfView, 3);

        // held still: the camera settles that far behind its wanted heading, raised by the height
        for (int i = 0; i < 600; i++)
        {
            // Velocity is set and position reset before each step, so the camera keeps reading the
            // test speed while the car stays near the origin and the view can settle.
            body.Velocity = car.Transform.Forward * speed;
            car.Transform.Position = Vector3.Zero;
            e.Step(Frame);
        }
        var back = cam.Transform.Position - car.Transform.Position;
        // The camera belongs 6.4 behind the wanted heading and 1.4 up: heading 90 gives (-6.4,
        // 1.4, 0) and heading 270 gives (6.4, 1.4, 0).
        var expected = -Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(MathX.Up, heading * MathX.Deg2Rad)) * 6.4f + MathX.Up * 1.4f;
        Assert.True(Vector3.Distance(expected, back) < 0.3f, $"camera offset {back}, wanted {expected}");
    }

    [Fact]
    public void Cam_change_shows_cam_first_and_swaps_back_on_the_next_press()
    {
        using var e = TestEngines.Create();
        var orbit = e.CreateObject("CamOrbit");
        var cam = e.CreateObject("Cam", active: false);
        var change = e.CreateObject("Button").AddComponent(new CamChange { CamOrbit = orbit, Cam = cam }) as CamChange;
        change!.ChangeCam();
        Assert.False(orbit.ActiveSelf);
        Assert.True(cam.ActiveSelf);
        // After each press the flag agrees with whether the orbit object is active: false on the
        // first, true on the second.
        Assert.False(change.CamSwitch);
        change.ChangeCam();
        Assert.True(orbit.ActiveSelf);
        Assert.False(cam.ActiveSelf);
        Assert.True(change.CamSwitch);
    }

    [Fact]
    public void The_gameplay_rig_follows_the_level_car_and_the_button_switches_to_the_pointer_orbit()
    {
        using var e = TestEngines.Create();
        // Both are assigned inside the scene's build callback, so they may be used only after
        // LoadNow has run it.
        SceneObject main = null!, car = null!;
        e.Scenes.Register(SceneTable.Gameplay, SceneTable.GameplayName, en =>
        {
            car = en.CreateObject("PlayerCar0");
            car.Transform.Position = new Vector3(5, 1, 20);
            en.CreateObject("GameplayManager").AddComponent(new GameplayManager { cars = [car] });
            main = GameplayCameraRig.Build(en);
        });
        e.Scenes.LoadNow(SceneTable.Gameplay);
        e.Frames(2);

        var follow = main.GetComponent<CarFollowCamera>()!;
        // Build is given only the engine, so the rig has to find the level's car itself.
        Assert.Same(car.Transform, follow.Target);
        Assert.Same(main.GetComponent<Camera>(), Camera.Main(e));
        Assert.Equal(Camera.MainCameraTag, main.Tag);
        var behind = main.Transform.Position - car.Transform.Position;
        // The car is not rotated and faces +Z, so a camera behind it has a negative Z offset.
        Assert.Equal(-GameplayCameraRig.FollowDistance, behind.Z, 1);

        GameplayCameraRig.ChangeCamera(main);
        Assert.False(main.ActiveSelf);
        // Switching deactivates the follow camera, and the main camera lookup then has to return
        // the orbit camera. Code that asks for the main camera therefore needs a new lookup after
        // a switch.
        var orbitCamera = Camera.Main(e)!;
        Assert.Equal(GameplayCameraRig.OrbitCameraName, orbitCamera.Owner.Name);
        var orbit = orbitCamera.Owner.GetComponent<VehicleCameraController>()!;
        Assert.Equal(Mode.MouseOrbit, orbit.mode);
        Assert.Same(car.Transform, orbit.target);
        Assert.True(Vector3.Distance(main.Transform.Position, orbitCamera.Transform.Position) < 1e-3f, "starts from the follow view");

        // moving the mouse turns the view round the car; the C key is left to the game's own mapping
        e.Input.SetPointer(new Vector2(640, 360));
        e.Frames(1);
        float yaw = orbit.OrbitYaw;
        e.Input.SetPointer(new Vector2(700, 360));
        e.Input.SetKey(Key.C, true);
        e.Frames(1);
        // Sixty pixels are 6 axis units, and at 5 degrees each they turn the view by 30.
        Assert.Equal(yaw + 30f, orbit.OrbitYaw, 2);
        Assert.Equal(Mode.MouseOrbit, orbit.mode);

        // The same follow object is passed again although it is inactive now, so callers can keep
        // one reference for switching both ways.
        GameplayCameraRig.ChangeCamera(main);
        Assert.True(main.ActiveSelf);
        Assert.False(orbitCamera.Owner.ActiveSelf);
        Assert.Same(main.GetComponent<Camera>(), Camera.Main(e));
    }
}
