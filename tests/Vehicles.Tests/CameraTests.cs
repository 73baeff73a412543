/*
 * Tests the two vehicle cameras against a simulated car instead of made-up positions. DriveFixture
 * supplies the engine and the car, and f.Drive(throttle, steer, seconds) holds the controls while
 * it runs the frames that move both car and cameras. The car heads along +Z, so a camera behind it
 * has the smaller Z. Most checks use ranges, because the cameras ease towards their place and
 * trail a moving car.
 */
using System.Numerics;
using Skyramp.Engine;

namespace Skyramp.Vehicles.Tests;

public class CameraTests
{
    [Fact]
    public void Follow_camera_chases_the_car_and_stays_put_once_its_target_is_cleared()
    {
        using var f = new DriveFixture(500f);
        var cam = f.Engine.CreateObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        var follow = cam.AddComponent<CarFollowCamera>();
        follow.SetTarget(f.Car.Transform);
        f.Drive(1f, 0f, 4.0);
        var car = f.Car.Transform.Position;
        var offset = cam.Transform.Position - car;
        Assert.True(offset.Z < -3f && offset.Z > -14f, $"behind the car: {offset}");
        Assert.InRange(offset.Y, 1f, 5f);
        // A dot product of 0.95 allows the view to be about 18 degrees off the car.
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(car - cam.Transform.Position)) > 0.95f, "looks at the car");

        // a car that jumps ahead is caught up with smoothly, not in one frame
        var before = cam.Transform.Position;
        f.Car.Transform.Position += new Vector3(0, 0, 10);
        f.Drive(1f, 0f, 1f / 60f);
        float moved = (cam.Transform.Position - before).Z;
        // The car jumped 10 m. After one frame the camera must have moved at least 0.5 m, so it
        // reacts, but at most 6 m, so it does not snap to its new place.
        Assert.InRange(moved, 0.5f, 6f);
        f.Drive(1f, 0f, 2.0);
        Assert.True((cam.Transform.Position - f.Car.Transform.Position).Z > -14f, "caught up again");

        follow.ClearTarget();
        var parked = cam.Transform.Position;
        var aim = cam.Transform.Rotation;
        // The car drives on under throttle, so a camera still tied to it would fail the exact
        // comparisons below.
        f.Drive(1f, 0f, 1.0);
        Assert.Equal(parked, cam.Transform.Position);
        Assert.Equal(aim, cam.Transform.Rotation);

        // a widened view (the nitro's) eases back on its own
        camera.FieldOfView = 75f;
        f.Drive(0f, 0f, 0.5);
        // Part-way after 0.5 s: the view has left 75 but not reached 60. The exact 60 two seconds
        // later means the easing really arrives instead of creeping closer for ever. It also works
        // with the target cleared.
        Assert.InRange(camera.FieldOfView, 60.01f, 74.9f);
        f.Drive(0f, 0f, 2.0);
        Assert.Equal(60f, camera.FieldOfView);
    }

    [Fact]
    public void Orbit_camera_turns_around_its_car_when_dragged()
    {
        using var f = new DriveFixture(500f);
        f.Drive(0f, 0f, 1.0);
        var cam = f.Engine.CreateObject("Player Camera");
        var orbit = cam.AddComponent<CarOrbitCamera>();
        orbit.Target = f.Car.Transform;
        f.Drive(0f, 0f, 1.0);
        // The camera circles a point LookHeight above the car's position, so offsets and distance
        // are measured from there.
        var focus = f.Car.Transform.Position + MathX.Up * orbit.LookHeight;
        Assert.True(cam.Transform.Position.Z < focus.Z - 4f, "starts behind the car");

        orbit.Drag(new PointerEvent { Delta = new Vector2(360, 0) });   // 90 degrees round
        f.Drive(0f, 0f, 1.5);
        var rel = cam.Transform.Position - focus;
        // A drag to the right carries the camera to the car's left, which is -X while the car
        // faces +Z.
        Assert.True(rel.X < -4f && MathF.Abs(rel.Z) < 1.5f, $"moved round to the car's side: {rel}");
        Assert.Equal(orbit.Distance, rel.Length(), 1);

        orbit.Drag(new PointerEvent { Delta = new Vector2(0, -10000) });
        // No frame runs after the drag, so the limit must be applied within Drag itself, and
        // exactly.
        Assert.Equal(orbit.MaxPitch, orbit.Pitch);
    }
}
