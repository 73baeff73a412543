namespace Skyramp.Engine;

/// <summary>Runs the engine without a window at a fixed frame time, as fast as the CPU allows.</summary>
public sealed class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    public HeadlessHost(EngineContext engine) => Engine = engine;

    public EngineContext Engine { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(FrameTime);
    }

    /// <summary>Steps until <paramref name="seconds"/> of unscaled time have passed (or quit).</summary>
    public void RunFor(double seconds)
    {
        double end = Engine.Time.UnscaledTimeSinceStart + seconds - 1e-9;
        while (Engine.Time.UnscaledTimeSinceStart < end && !Engine.Platform.QuitRequested)
            Engine.Step(FrameTime);
    }

    /// <summary>Steps until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> pass; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        double end = Engine.Time.UnscaledTimeSinceStart + maxSeconds;
        while (!condition())
        {
            if (Engine.Time.UnscaledTimeSinceStart >= end || Engine.Platform.QuitRequested) return false;
            Engine.Step(FrameTime);
        }
        return true;
    }
}
