namespace Skyramp.Engine;

/// <summary>Mono samples in -1..1 made by the game's synthesiser.</summary>
public sealed class AudioClip
{
    private float[]? _samples;
    private readonly Func<float[]>? _synthesise;
    private readonly object _synthesising = new();

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        _samples = samples;
        SampleCount = samples.Length;
        SampleRate = sampleRate;
    }

    /// <summary>A clip of <paramref name="sampleCount"/> samples made by <paramref name="synthesise"/>
    /// the first time something listens to it: a run without a sound device never pays for it.</summary>
    public AudioClip(string name, int sampleCount, Func<float[]> synthesise, int sampleRate = 44100)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        Name = name;
        SampleCount = sampleCount;
        _synthesise = synthesise ?? throw new ArgumentNullException(nameof(synthesise));
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public int SampleCount { get; }
    public int SampleRate { get; }
    public float Length => (float)SampleCount / SampleRate;

    /// <summary>The samples, synthesised on first use (from any thread, once).</summary>
    public float[] Samples
    {
        get
        {
            if (Volatile.Read(ref _samples) is { } ready) return ready;
            lock (_synthesising)
            {
                if (_samples is not null) return _samples;
                var made = _synthesise!();
                if (made.Length != SampleCount)
                    throw new InvalidOperationException($"Clip \"{Name}\" was synthesised with {made.Length} samples, not the {SampleCount} it promised.");
                Volatile.Write(ref _samples, made);
                return made;
            }
        }
    }

    /// <summary>Whether the samples exist yet.</summary>
    public bool IsSynthesised => Volatile.Read(ref _samples) is not null;
}
