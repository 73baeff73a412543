/*
 * Advances a test engine's clock and checks the small timed or triggered effects: headlights,
 * police flashers, horn, warning blinker, scrolling water and spinning tyre. Timed tests stop
 * shortly before and after a change is due, or step by its interval, so the chosen durations
 * belong to the intervals in the components. A change to such an interval needs the matching
 * durations here changed too.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Gameplay.Effects;

namespace Skyramp.Game.Tests.Gameplay;

public class EffectsTests
{
    /// <summary>
    /// The samples are all zero because the horn test asks only whether a source is playing.
    /// </summary>
    private static readonly AudioClip Beep = new("beep", new float[4410]);

    [Fact]
    public void Lights_go_off_at_twelve_and_a_half_seconds_and_not_before()
    {
        using var e = TestEngines.Create();
        var lights = new SceneObject(e, "Headlights") { Tag = "Lights" };
        new SceneObject(e, "Controller").AddComponent<LightsCOntroller>();
        // The two steps end at 12.4 s and 12.6 s, on either side of the switch-off at 12.5 s.
        e.Seconds(12.4f);
        Assert.True(lights.ActiveSelf);
        e.Seconds(0.2f);
        Assert.False(lights.ActiveSelf);
    }

    [Fact]
    public void Without_lights_at_the_switch_off_the_next_call_only_looks_them_up()
    {
        using var e = TestEngines.Create();
        var controller = new SceneObject(e, "Controller").AddComponent<LightsCOntroller>();
        e.Seconds(13f);
        Assert.Null(controller.currentlights);

        var lights = new SceneObject(e, "Headlights") { Tag = "Lights" };
        lights.SetActive(false);
        lights.SetActive(true);
        // The timed switch-off found nothing to hold, so this call only finds and stores the
        // lights and leaves them on. The next call already has them and turns them off.
        controller.TurnOffLights();
        Assert.Same(lights, controller.currentlights);
        Assert.True(lights.ActiveSelf);
        controller.TurnOffLights();
        Assert.False(lights.ActiveSelf);
        controller.TurnOnlights();
        Assert.True(lights.ActiveSelf);
    }

    [Fact]
    public void Police_lights_start_blue_and_swap_every_three_tenths_until_the_car_goes()
    {
        using var e = TestEngines.Create();
        // The car stays inactive while it is put together, so flashing begins at SetActive(true)
        // and the 0.3 s steps are counted from there.
        var car = new SceneObject(e, "Car", active: false);
        var red = new SceneObject(e, "Red", car.Transform);
        var blue = new SceneObject(e, "Blue", car.Transform);
        e.Build(() => car.AddComponent(new PoliceCarTopLights { flareRed = red, flareBlue = blue }));
        car.SetActive(true);
        Assert.False(red.ActiveSelf);
        Assert.True(blue.ActiveSelf);

        var states = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            e.Seconds(0.3f);
            states.Add(red.ActiveSelf);
            Assert.NotEqual(red.ActiveSelf, blue.ActiveSelf);
        }
        Assert.Equal([true, false, true, false], states);

        car.SetActive(false);
        bool redWhenParked = red.ActiveSelf;
        // One second would hold three more swaps, an odd number that would leave red changed. An
        // unchanged flare therefore shows that deactivating the car stopped the cycle.
        e.Seconds(1f);
        Assert.Equal(redWhenParked, red.ActiveSelf);
    }

    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, false, true)]
    public void The_second_horn_needs_a_second_source(int sources, bool firstPlays, bool secondPlays)
    {
        using var e = TestEngines.Create();
        var o = new SceneObject(e, "Horn");
        var list = new List<AudioSource>();
        // The sources are added in list order and before the horn. Horn1 uses the second one and
        // does nothing when there is only one, while BeepHorn uses the first.
        for (int i = 0; i < sources; i++) list.Add((AudioSource)o.AddComponent(new AudioSource { Clip = Beep }));
        var horn = o.AddComponent<Horn>();
        e.Frames(1);
        horn.Horn1();
        Assert.Equal(firstPlays, list[0].IsPlaying);
        if (sources > 1) Assert.Equal(secondPlays, list[1].IsPlaying);
        horn.BeepHorn();
        Assert.True(list[0].IsPlaying);
    }

    [Fact]
    public void Blinking_alternates_and_a_second_switch_ends_on_white_after_the_pending_phase()
    {
        using var e = TestEngines.Create();
        var o = new SceneObject(e, "Warning");
        var image = o.AddComponent<Image>();
        var b = o.AddComponent<blink>();
        e.Frames(1);

        b.Blinker();
        e.Frames(1);
        Assert.Equal(blink.Red, image.Color);
        // A phase lasts about 0.1 s. The checks fall roughly 0.02, 0.14 and 0.24 s after the
        // start, which gives red, white and red.
        e.Seconds(0.12f);
        Assert.Equal(blink.White, image.Color);
        e.Seconds(0.1f);
        Assert.Equal(blink.Red, image.Color);

        // Three calls switch the blinking off, on and off again, so it ends off. The half second
        // then lets the pending phase run out, which must leave white and schedule nothing more.
        b.Blinker();
        b.Blinker();
        b.Blinker();
        Assert.False(b.IsBlinking);
        e.Seconds(0.5f);
        Assert.Equal(blink.White, b.Colour);
        Assert.False(b.IsDelayedCallPending());
    }

    [Fact]
    public void Blinking_twice_within_a_phase_leaves_white_and_nothing_pending()
    {
        using var e = TestEngines.Create();
        var b = new SceneObject(e, "Warning").AddComponent<blink>();
        e.Frames(1);
        b.Blinker();
        // Half a phase has passed here, so the second call arrives while the first colour change
        // is still pending.
        e.Seconds(0.05f);
        b.Blinker();
        e.Seconds(0.3f);
        Assert.Equal(blink.White, b.Colour);
        Assert.False(b.IsDelayedCallPending());
    }

    [Fact]
    public void Scrolling_and_spinning_follow_scaled_time_and_freeze_at_time_scale_zero()
    {
        using var e = TestEngines.Create();
        var water = new SceneObject(e, "Water");
        var material = new Material(Color.White);
        water.AddComponent(new MeshRenderer { Mesh = Primitives.Box, Material = material });
        var scroll = water.AddComponent<MoveTexture>();
        var tyre = new SceneObject(e, "Tyre").AddComponent<RotateTyre>();
        e.Frames(1);
        Assert.Same(scroll, MoveTexture.instance);
        Assert.Same(tyre, RotateTyre.instance);

        tyre.sliderX = 90f;
        e.Seconds(1f);
        float t = (float)e.Time.TimeSinceStart;
        // The offset is half the total elapsed time, so after about 1.02 s it is near 0.51 on both
        // axes.
        Assert.Equal(t * 0.5f, material.TextureOffset.X, 4);
        Assert.Equal(t * 0.5f, material.TextureOffset.Y, 4);
        var spun = tyre.Transform.LocalRotation;
        // The slider value acts as degrees per second. The band around 90 allows for the step size
        // of the frames.
        Assert.InRange(Angle(Quaternion.Identity, spun), 88f, 92f);

        e.Time.TimeScale = 0f;
        var offset = material.TextureOffset;
        e.Seconds(1f);
        Assert.Equal(offset, material.TextureOffset);
        Assert.True(Angle(spun, tyre.Transform.LocalRotation) < 0.01f);
    }

    private static float Angle(Quaternion a, Quaternion b)
    {
        // A quaternion and its negative describe the same rotation, hence the absolute value.
        // Rounding can push the product just above 1, where Acos returns NaN, hence the cap. A dot
        // of 0.7071 gives a half angle of 45 and a result of 90 degrees.
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }
}
