namespace Skyramp.Engine;

/// <summary>The engine's clocks. Totals are kept in double so long sessions and exact
/// timings (8 s = 480 frames at 60 Hz) do not drift.</summary>
public sealed class GameTime
{
    public const float FixedStep = 0.02f;
    public const float MaxFrameTime = 1f / 3f;

    private float _timeScale = 1f;

    /// <summary>Scaled frame time; inside FixedUpdate it is the fixed step.</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime => FixedStep;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be 0 or more.");
            _timeScale = value;
        }
    }

    /// <summary>Scaled seconds since the engine started.</summary>
    public double TimeSinceStart { get; internal set; }
    public double UnscaledTimeSinceStart { get; internal set; }
    /// <summary>Scaled seconds since the current scene finished loading.</summary>
    public double TimeSinceSceneLoad => TimeSinceStart - SceneLoadedAt;
    internal double SceneLoadedAt { get; set; }

    public float Now => (float)TimeSinceStart;
    public float UnscaledNow => (float)UnscaledTimeSinceStart;
    public long FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Fixed steps not yet taken, in seconds of scaled time.</summary>
    internal double Accumulator { get; set; }
}
