/*
 * Drives AutoQuality with made-up frame times and reads back the level it picks, so no window or
 * real clock is involved. The first two tests share Feed and cover the two modes: measuring on a
 * first start, and watching during play once a measurement exists. The other two go through an
 * engine's settings store, checking which level QualityProfile starts from and that saved graphics
 * settings load back equal. Frame counts come from AutoQuality's own constants, so the feeds
 * follow when those change.
 */
using Skyramp.Engine.Desktop.Rendering.Quality;

namespace Skyramp.Engine.Desktop.Tests;

/// <summary>Quality settings: what is stored, where auto starts, how it measures and steps down.</summary>
public sealed class QualityTests
{
    /// <summary>
    /// Observe takes seconds, hence the division. The level is recorded whenever Observe returns
    /// true, even if it is the same level as before, so settling also leaves an entry.
    /// </summary>
    private static void Feed(AutoQuality auto, int frames, double ms, List<QualityLevel>? changes = null)
    {
        for (int i = 0; i < frames; i++)
            if (auto.Observe(ms / 1000.0)) changes?.Add(auto.Level);
    }

    [Fact]
    public void First_start_steps_down_while_the_median_misses_the_budget_then_settles()
    {
        var auto = new AutoQuality(QualityLevel.High, measuredBefore: false, targetFps: 60);
        var changes = new List<QualityLevel>();
        // Warm-up frames and loading hitches do not count.
        Feed(auto, AutoQuality.WarmupFrames, 100, changes);
        Feed(auto, 20, 400, changes);
        Assert.Empty(changes);
        // At 60 fps the budget is about 16.7 ms, so a full measurement at 30 ms steps High down to
        // Medium.
        Feed(auto, AutoQuality.MeasureFrames, 30, changes);                         // too slow at high
        Assert.Equal(new[] { QualityLevel.Medium }, changes);
        // Leaves room for a new warm-up before the measurement. 15 ms fits the budget, so Observe
        // reports once more without changing the level, which gives the second Medium.
        Feed(auto, AutoQuality.WarmupFrames + AutoQuality.MeasureFrames, 15, changes); // fine at medium
        Assert.Equal(new[] { QualityLevel.Medium, QualityLevel.Medium }, changes);
        Assert.True(auto.Settled);
        Assert.Equal(QualityLevel.Medium, auto.Level);
    }

    [Fact]
    public void In_play_only_frames_that_keep_missing_step_down_and_never_below_low()
    {
        var auto = new AutoQuality(QualityLevel.Medium, measuredBefore: true, targetFps: 60);
        Feed(auto, AutoQuality.WarmupFrames, 16);
        // Two slow windows and a good one: no step.
        Feed(auto, 2 * AutoQuality.WatchFrames, 40);
        Feed(auto, AutoQuality.WatchFrames, 16);
        // The good window broke the run, so these two slow ones count from zero. The third slow
        // window in a row, fed below, brings the step.
        Feed(auto, 2 * AutoQuality.WatchFrames, 40);
        Assert.Equal(QualityLevel.Medium, auto.Level);
        Feed(auto, AutoQuality.WatchFrames, 40);
        Assert.Equal(QualityLevel.Low, auto.Level);
        Feed(auto, AutoQuality.WarmupFrames + 10 * AutoQuality.WatchFrames, 80);
        Assert.Equal(QualityLevel.Low, auto.Level);
    }

    /// <summary>
    /// A fixed choice beats the renderer, and under auto a stored measurement beats it too. An
    /// unknown word acts like auto, so "nonsense" on softpipe starts at Low.
    /// </summary>
    [Theory]
    [InlineData("auto", null, "llvmpipe (LLVM 15.0.6, 256 bits)", QualityLevel.Low)]
    [InlineData("auto", null, "AMD Radeon RX 6600", QualityLevel.High)]
    [InlineData("auto", "medium", "llvmpipe", QualityLevel.Medium)]
    [InlineData("high", null, "llvmpipe", QualityLevel.High)]
    [InlineData("nonsense", null, "softpipe", QualityLevel.Low)]
    public void Start_level_comes_from_the_choice_then_the_last_measurement_then_the_renderer(string choice, string? measured, string renderer, QualityLevel expected)
    {
        using var engine = new EngineContext(new EngineOptions { DataDir = null, LogToConsole = false, Seed = 1 });
        engine.Settings.SetString(GraphicsSettings.QualityKey, choice);
        if (measured is not null) engine.Settings.SetString(GraphicsSettings.AutoLevelKey, measured);
        Assert.Equal(expected, QualityProfile.StartLevel(GraphicsSettings.Load(engine.Settings), renderer));
    }

    [Fact]
    public void Settings_round_trip_through_the_store_and_switches_override_the_level()
    {
        using var engine = new EngineContext(new EngineOptions { DataDir = null, LogToConsole = false, Seed = 1 });
        var chosen = new GraphicsSettings
        {
            Quality = QualityChoice.Medium, Antialiasing = GraphicsSwitch.On, Shadows = GraphicsSwitch.Off,
            FrameCap = FrameCap.Fps30, ShowFrameTime = true, AutoLevel = QualityLevel.Low,
        };
        chosen.Save(engine.Settings);
        Assert.Equal("30", engine.Settings.GetString(GraphicsSettings.FrameCapKey));
        Assert.Equal(chosen, GraphicsSettings.Load(engine.Settings));

        // The switches win over the level passed in: antialiasing on and shadows off, whatever
        // Medium would give.
        var profile = QualityProfile.For(QualityLevel.Medium, chosen);
        Assert.True(profile.Antialiasing);
        Assert.False(profile.Shadows);
        Assert.True(QualityProfile.For(QualityLevel.High).Antialiasing);
        Assert.True(QualityProfile.For(QualityLevel.Low).ResolutionScale < 1f);
    }
}
