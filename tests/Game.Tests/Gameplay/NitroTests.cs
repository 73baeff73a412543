/*
 * Checks how the nitro pushes the car, shows its flames, widens the camera's view and uses up
 * pickups. All tests but the last use Rig, a body without gravity or ground, so a change of speed
 * comes from the nitro alone; the last goes through the gameplay controller in the built scene. A
 * press lasts until the matching release call, and the tests step time in between. Acceleration
 * works per physics step of 0.02 s and impulse per frame, so the expected numbers depend on which
 * of the two is counted.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Game.Gameplay;

namespace Skyramp.Game.Tests.Gameplay;

public class NitroTests
{
    /// <summary>A weightless body gliding along +Z with the nitro, two flames and the main camera.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly EngineContext E = TestEngines.Create();
        public readonly Rigidbody Body;
        public readonly VehicleNitro Nitro;
        public readonly Camera Camera;
        public readonly SceneObject Flame1, Flame2, Button;

        /// <summary>
        /// Flames and button start inactive so that a test can see them come on. The camera is
        /// created after the nitro and never passed to it, so the nitro has to find it by itself,
        /// later than the moment it is added.
        /// </summary>
        public Rig(VehicleNitro.Mode mode = VehicleNitro.Mode.Acceleration, float speed = 0f, float fov = 60f)
        {
            var car = E.CreateObject("Car");
            car.Tag = "Player";
            Body = car.AddComponent<Rigidbody>();
            Body.UseGravity = false;
            car.AddComponent(new BoxCollider { Size = Vector3.One });
            Flame1 = E.CreateObject("Flame1", car.Transform, active: false);
            Flame2 = E.CreateObject("Flame2", car.Transform, active: false);
            Button = E.CreateObject("NitroButton", active: false);
            Nitro = (VehicleNitro)car.AddComponent(new VehicleNitro
            {
                mode = mode, EndLook = 70f, Car1AfterBurner1 = Flame1, Car1AfterBurner2 = Flame2, NitroButton = Button,
            });
            Body.Velocity = new Vector3(0, 0, speed);
            var cam = E.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            Camera = (Camera)cam.AddComponent(new Camera { FieldOfView = fov });
        }

        public float Speed => Body.Velocity.Length();
        public void Dispose() => E.Dispose();
    }

    /// <summary>
    /// 20 plus 10 a second for one second gives 30; the 0.3 tolerance allows for one physics step
    /// more or less, worth 0.2. The second wait shows that the speed is kept, not lost, after
    /// release.
    /// </summary>
    [Fact]
    public void Held_nitro_adds_ten_a_second_below_the_cap_with_flames_and_stops_at_once_on_release()
    {
        using var r = new Rig(speed: 20f);
        r.Nitro.NitroButtonClickedDown1();
        Assert.True(r.Flame1.ActiveSelf && r.Flame2.ActiveSelf);
        r.E.Seconds(1f);
        Assert.Equal(30f, r.Speed, 0.3f);
        r.Nitro.NitroButtonClickedUp1();
        Assert.False(r.Flame1.ActiveSelf || r.Flame2.ActiveSelf);
        r.E.Seconds(1f);
        Assert.Equal(30f, r.Speed, 0.3f);
    }

    /// <summary>
    /// The flames follow the button alone, while the push and the wider view both need a speed
    /// below the cap.
    /// </summary>
    [Fact]
    public void At_or_above_the_cap_the_nitro_shows_flames_and_pushes_nothing_nor_widens_the_view()
    {
        using var r = new Rig(speed: 50f);
        r.Nitro.NitroButtonClickedDown1();
        r.E.Seconds(1f);
        Assert.Equal(50f, r.Speed, 0.01f);
        Assert.Equal(60f, r.Camera.FieldOfView);
        Assert.True(r.Flame1.ActiveSelf);
    }

    /// <summary>
    /// Forty degrees a second is 0.8 per physics step, so twelve steps take 60 to 69.6. The
    /// thirteenth would give 70.4 and is held at EndLook, 70.
    /// </summary>
    [Fact]
    public void The_view_widens_forty_degrees_a_second_up_to_end_look_and_never_past_it()
    {
        using var r = new Rig(speed: 0f);
        r.Nitro.NitroButtonClickedDown1();
        float widest = 0f;
        for (int k = 0; k < 15; k++) { r.E.Step(HeadlessHost.FrameTime); widest = MathF.Max(widest, r.Camera.FieldOfView); }
        Assert.Equal(69.6f, r.Camera.FieldOfView, 0.01f);   // 0.25 s: twelve physics steps of 0.02 s
        r.E.Frames(1);
        Assert.Equal(70f, r.Camera.FieldOfView, 0.001f);    // the thirteenth reaches it
        r.E.Seconds(2f);
        Assert.Equal(70f, r.Camera.FieldOfView);
        Assert.True(widest <= 70f);
        r.Nitro.NitroButtonClickedUp1();
        r.E.Seconds(1f);
        Assert.Equal(70f, r.Camera.FieldOfView);   // the nitro never narrows it again
    }

    /// <summary>
    /// Ten frames at value 1 give a speed of 10, although only about eight physics steps fit in
    /// that time, so the push is counted by frames.
    /// </summary>
    [Fact]
    public void Impulse_mode_adds_the_value_every_frame_and_leaves_the_view()
    {
        using var r = new Rig(VehicleNitro.Mode.Impulse, speed: 0f);
        r.Nitro.value = 1f;
        r.Nitro.NitroButtonClickedDown1();
        r.E.Frames(10);
        Assert.Equal(10f, r.Speed, 0.01f);
        Assert.Equal(60f, r.Camera.FieldOfView);
    }

    /// <summary>
    /// At speed 10 the car's front meets the untagged trigger first and reaches the pickup after
    /// about 0.2 s, well inside the 60 frames allowed. Its rear clears the pickup at about 0.4 s,
    /// so one more second is enough for the pickup to go.
    /// </summary>
    [Fact]
    public void A_pickup_reveals_the_button_hides_its_mesh_and_fire_and_goes_when_the_car_leaves()
    {
        using var r = new Rig(speed: 10f);
        var pickup = r.E.CreateObject("Pickup");
        pickup.Tag = VehicleNitro.PickupTag;
        pickup.Transform.Position = new Vector3(0, 0, 3f);
        var mesh = (MeshRenderer)pickup.AddComponent(new MeshRenderer { Mesh = Primitives.Box });
        pickup.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 1), IsTrigger = true });
        var fire = r.E.CreateObject(VehicleNitro.PickupFireName, pickup.Transform);
        var other = r.E.CreateObject("Other");
        other.Transform.Position = new Vector3(0, 0, 1.5f);
        other.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 0.5f), IsTrigger = true });

        for (int k = 0; k < 60 && !r.Button.ActiveSelf; k++) r.E.Step(HeadlessHost.FrameTime);
        Assert.True(r.Button.ActiveSelf);
        Assert.False(mesh.Enabled);
        Assert.False(fire.ActiveSelf);
        Assert.True(pickup.ActiveSelf);
        r.E.Seconds(1f);
        Assert.False(pickup.ActiveSelf);
        Assert.True(other.ActiveSelf, "an untagged trigger is left alone");
        Assert.True(r.Button.ActiveSelf, "the button stays for the level attempt");
    }

    /// <summary>
    /// Both pairs of calls switch the current car's nitro, but only the NitroButtonClicked pair
    /// handles the sound; boostUp must leave it silent.
    /// </summary>
    [Fact]
    public void Controller_nitro_button_starts_and_stops_the_current_car_with_its_sound()
    {
        using var f = new GameplayFixture();
        var nitro = f.Car.GetComponent<VehicleNitro>()!;
        var sound = f.M.nitrobuttonsound!;
        f.M.NitroButtonClickedDown();
        Assert.True(nitro.NitroClicked);
        Assert.True(sound.IsPlaying);
        f.M.NitroButtonClickedUp();
        Assert.False(nitro.NitroClicked);
        Assert.False(sound.IsPlaying);
        f.M.boostUp();
        Assert.True(nitro.NitroClicked);
        Assert.False(sound.IsPlaying);
        f.M.boostDown();
        Assert.False(nitro.NitroClicked);
    }
}
