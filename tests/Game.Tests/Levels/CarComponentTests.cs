/*
 * Places a box-shaped car among solid and trigger boxes in a bare engine and checks how the car's
 * components react to the tags they touch. Box and Car build the objects, Put moves the car and
 * steps the engine so that contacts are noticed, and the tests then read masses, flags, tags, the
 * time scale or the log. To prove that something happens once, a test undoes the first effect by
 * hand, parks the car elsewhere and enters again.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Gameplay.Levels;

namespace Skyramp.Game.Tests.Levels;

/// <summary>The components on the player's car, on a bare test ground: the mass switch, the stunt
/// finish with its barriers, and the stunt failure.</summary>
public class CarComponentTests
{
    /// <summary>
    /// Adds no Rigidbody, so a box stays where it is put unless the test gives it one, as the
    /// barrier gets.
    /// </summary>
    private static SceneObject Box(EngineContext e, string name, string tag, Vector3 at, Vector3 size, bool trigger)
    {
        var o = e.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = at;
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        return o;
    }

    /// <summary>
    /// The box is 1 m high, so the car's underside lies 0.5 m below its position; the heights
    /// chosen in the tests depend on that.
    /// </summary>
    private static SceneObject Car(EngineContext e, Vector3 at)
    {
        var car = e.CreateObject("Car");
        car.Tag = "Player";
        car.Transform.Position = at;
        car.AddComponent(new Rigidbody { Mass = 500f });
        car.AddComponent(new BoxCollider { Size = new Vector3(2, 1, 4) });
        return car;
    }

    /// <summary>
    /// Clears the velocity so that speed from an earlier fall does not carry the car past the new
    /// spot. The frames are needed for the contact to be noticed; gravity acts during them unless
    /// the test has switched it off.
    /// </summary>
    private static void Put(SceneObject car, Vector3 at, int frames = 2)
    {
        car.Transform.Position = at;
        car.GetComponent<Rigidbody>()!.Velocity = default;
        car.Engine.Frames(frames);
    }

    [Fact]
    public void A_speed_breaker_makes_the_car_heavy_until_it_next_touches_the_ground()
    {
        using var e = TestEngines.Create();
        Box(e, "Road", "Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), trigger: false);
        // The breaker spans y 7 to 9 and the untagged sign 4.5 to 5.5. The car's underside starts
        // at 9.5, so it falls through both before it meets the road's top at 0.
        Box(e, "Breaker", "SpeedBreaker", new Vector3(0, 8, 0), new Vector3(6, 2, 6), trigger: true);
        Box(e, "Sign", "Untagged", new Vector3(0, 5, 0), new Vector3(6, 1, 6), trigger: true);
        var car = Car(e, new Vector3(0, 10, 0));
        car.AddComponent<PlayerManager>();
        var body = car.GetComponent<Rigidbody>()!;
        // 1000 is neither of the masses expected below, so both asserts prove that the component
        // wrote the value.
        body.Mass = 1000f;
        e.Seconds(0.5f);   // through the breaker, still in the air
        Assert.Equal(2000f, body.Mass);
        e.Seconds(1.5f);   // on the road
        Assert.Equal(500f, body.Mass);
    }

    [Fact]
    public void The_stunt_finish_reacts_once_and_each_barrier_falls_once()
    {
        using var e = TestEngines.Create();
        var text = e.CreateObject("Completed", active: false);
        // Stands 50 m off the car's path, so that its collider is switched off by the finish and
        // not by a touch.
        var failShow = Box(e, "stuntfailshow", "stuntfail", new Vector3(50, 5, 0), new Vector3(4, 4, 4), trigger: true);
        var final = Box(e, "Final", "stuntfinalposition", new Vector3(0, 20, 0), new Vector3(6, 4, 6), trigger: true);
        var barrier = Box(e, "Barrier", "barrier", new Vector3(-30, 1, 0), new Vector3(1, 2, 4), trigger: false);
        barrier.AddComponent(new Rigidbody { Mass = 50, IsKinematic = true });
        Box(e, "Floor", "Ground", new Vector3(-30, -0.5f, 0), new Vector3(20, 1, 20), trigger: false);
        var car = Car(e, new Vector3(0, 40, 0));
        car.AddComponent(new StuntFinalPosition { completeText = text });
        e.Frames(1);
        Assert.False(StuntFinalPosition.isOver);

        Put(car, final.Transform.Position);
        Assert.True(StuntFinalPosition.isOver);
        Assert.True(text.ActiveSelf);
        var zone = failShow.GetComponent<BoxCollider>()!;
        Assert.False(zone.Enabled);
        // Both effects are undone by hand: a second reaction would switch the zone off or the text
        // on again and fail the asserts after the next entry.
        zone.Enabled = true;
        text.SetActive(false);
        Put(car, new Vector3(0, 40, 0));
        Put(car, final.Transform.Position);
        Assert.True(zone.Enabled);
        Assert.False(text.ActiveSelf);

        var barrierBody = barrier.GetComponent<Rigidbody>()!;
        // The barrier's top is at y 2 and the car's underside at 2.3, so the car drops 0.3 m onto
        // it within the 40 frames.
        Put(car, new Vector3(-30, 2.8f, 0), frames: 40);
        Assert.False(barrierBody.IsKinematic);
        Assert.Equal(SceneObject.Untagged, barrier.Tag);
        // Stands the barrier up again but leaves its tag untagged, so a second release would show
        // as a body that is no longer kinematic.
        barrierBody.IsKinematic = true;
        barrier.Transform.Position = new Vector3(-30, 1, 0);
        Put(car, new Vector3(-30, 2.8f, 0), frames: 40);
        Assert.True(barrierBody.IsKinematic);

        using var other = TestEngines.Create();   // the finished flag belongs to its engine
        Assert.False(StuntFinalPosition.isOver);
        // Stepping the first engine makes the static flag read that engine's value again, which is
        // still true.
        e.Frames(1);
        Assert.True(StuntFinalPosition.isOver);
    }

    [Fact]
    public void The_stunt_failure_slows_time_once_and_water_schedules_the_image_off_every_time()
    {
        using var e = TestEngines.Create();
        var canvas = e.CreateObject("Canvas");
        var image = e.CreateObject("Failed", canvas.Transform).AddComponent<Image>();
        image.Enabled = false;
        var fail = Box(e, "Stunt Fail", "stuntfail", new Vector3(0, 100, 0), new Vector3(6, 4, 6), trigger: true);
        var water = Box(e, "Water", "water", new Vector3(0, 0, 0), new Vector3(40, 2, 40), trigger: true);
        var car = Car(e, new Vector3(30, 200, 30));
        var script = (StuntFailScript)car.AddComponent(new StuntFailScript { failedimage = image });
        // Without gravity the car hovers at its parking place and cannot drop out of a zone
        // between the steps.
        car.GetComponent<Rigidbody>()!.UseGravity = false;
        e.Frames(1);

        Put(car, fail.Transform.Position);
        Assert.True(image.Enabled);
        Assert.Equal(0.5f, e.Time.TimeScale);
        Assert.True(script.isgamefail);
        // Normal speed is restored by hand, so that a second slowdown at the next entry would be
        // seen.
        e.Time.TimeScale = 1f;
        Put(car, new Vector3(30, 200, 30));
        Put(car, fail.Transform.Position);
        Assert.Equal(1f, e.Time.TimeScale);
        Assert.Single(e.Log.Captured, l => l.Message == "coming here");
        e.Seconds(1.1f);
        Assert.False(image.Enabled);

        Put(car, water.Transform.Position);
        // Sets the two water entries about half a second apart, so that their delayed calls come
        // due apart too. With a delay of, say, 1 s, the first is over after the 0.55 s wait below
        // while the second is still pending when the image is switched on by hand.
        e.Seconds(0.5f);
        Put(car, new Vector3(30, 200, 30));
        Put(car, water.Transform.Position);
        Assert.Equal(2, e.Log.Captured.Count(l => l.Message == "waterTriggered"));
        e.Seconds(0.55f);
        Assert.False(image.Enabled);     // the first entry's call
        image.Enabled = true;
        e.Seconds(0.5f);
        Assert.False(image.Enabled);     // and the second's
    }
}
