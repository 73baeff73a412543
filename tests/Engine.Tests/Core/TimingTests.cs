/*
 * Checks the engine's clocks and the number of fixed steps they produce, by feeding frames of
 * known length and comparing totals. A frame's length is capped at 1/3 s and then multiplied by
 * the time scale, and fixed steps follow that scaled time at 50 per second.
 */
using Skyramp.Engine;

namespace Skyramp.Engine.Tests.Core;

public class TimingTests
{
    private sealed class FixedCounter : Component
    {
        public int Steps;
        public float SeenDelta;
        /// <summary>
        /// Time.DeltaTime is read inside the fixed step, where it must equal the fixed step and not
        /// the frame's length.
        /// </summary>
        protected internal override void FixedUpdate() { Steps++; SeenDelta = Time.DeltaTime; }
    }

    [Theory]
    [InlineData(1f / 60f, 1f, 60, 50)]   // 1 s of frames at 60 Hz: 50 fixed steps
    [InlineData(1f / 30f, 1f, 30, 50)]
    [InlineData(0.05f, 1f, 20, 50)]      // slow frames take 2 or 3 steps each
    [InlineData(1f / 60f, 0.5f, 60, 25)] // half speed
    [InlineData(1f / 60f, 0f, 60, 0)]    // paused: none
    [InlineData(1f, 1f, 3, 50)]          // a 1 s hitch counts as 1/3 s
    public void Fixed_steps_follow_scaled_time(float dt, float scale, int frames, int expectedSteps)
    {
        using var e = TestEngine.Create();
        var c = e.CreateObject("o").AddComponent<FixedCounter>();
        e.Time.TimeScale = scale;
        e.Frames(frames, dt);
        Assert.Equal(expectedSteps, c.Steps);
        if (expectedSteps > 0) Assert.Equal(GameTime.FixedStep, c.SeenDelta);
    }

    [Fact]
    public void Clocks_scale_cap_and_restart_at_scene_load()
    {
        using var e = TestEngine.Create();
        e.Scenes.Register(0, "a", _ => { });
        e.Scenes.Register(1, "b", _ => { });
        e.Scenes.LoadNow(0);
        e.Time.TimeScale = 0.5f;
        e.Frames(60);                 // 1 s unscaled
        e.Step(2f);                   // capped to 1/3 s
        Assert.Equal(1.0 + 1.0 / 3.0, e.Time.UnscaledTimeSinceStart, 4);
        Assert.Equal(0.5 + 1.0 / 6.0, e.Time.TimeSinceStart, 4);
        // The capped 1/3 s at half speed gives a delta of 1/6 s.
        Assert.Equal(1f / 6f, e.Time.DeltaTime, 4);

        e.Scenes.Load("b");
        // Load takes effect during this step, and its 0.1 s does not count towards the new scene's
        // clock.
        e.Step(0.1f);
        Assert.Equal(0.0, e.Time.TimeSinceSceneLoad, 6);
        e.Frames(60);
        Assert.Equal(0.5, e.Time.TimeSinceSceneLoad, 4);
    }

    [Fact]
    public void Negative_time_scale_is_refused()
    {
        using var e = TestEngine.Create();
        Assert.Throws<ArgumentOutOfRangeException>(() => e.Time.TimeScale = -1f);
    }
}
