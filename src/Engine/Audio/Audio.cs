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

/// <summary>The sound device behind the engine's sources. The null device plays nothing.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    /// <summary>Called once a frame so volumes, pitches and the listener volume reach the device.</summary>
    void Update(AudioSystem system);
}

public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend Instance = new();
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void Update(AudioSystem system) { }
}

/// <summary>All live sources and the global listener volume.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = new();
    private float _listenerVolume = 1f;

    internal AudioSystem(EngineContext engine)
    {
        engine.Objects.ComponentEnabled += c => { if (c is AudioSource s) _sources.Add(s); };
        engine.Objects.ComponentDisabled += c => { if (c is AudioSource s) { s.Stop(); _sources.Remove(s); } };
        engine.AddEndOfFrame(() => Advance(engine.Time.UnscaledDeltaTime));
    }

    public IAudioBackend Backend { get; set; } = NullAudioBackend.Instance;
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Master volume 0..1 applied to every source.</summary>
    public float ListenerVolume { get => _listenerVolume; set => _listenerVolume = MathX.Clamp01(value); }

    /// <summary>A source's playback ends by itself when a non-looping clip runs out.</summary>
    private void Advance(float dt)
    {
        for (int i = 0; i < _sources.Count; i++) _sources[i].Advance(dt);
        Backend.Update(this);
    }
}

/// <summary>Plays a clip from its object.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public float Volume { get => _volume; set => _volume = MathX.Clamp01(value); }
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnEnable { get; set; }
    public bool Mute { get; set; }
    public bool IsPlaying { get; private set; }
    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime { get; private set; }

    private AudioSystem Audio => Engine.Audio;

    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled) return;
        PlaybackTime = 0;
        IsPlaying = true;
        Audio.Backend.Play(this);
    }

    public void PlayOneShot(AudioClip clip)
    {
        Clip = clip;
        Play();
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        Audio.Backend.Stop(this);
    }

    internal void Advance(float dt)
    {
        if (!IsPlaying || Clip is null) return;
        PlaybackTime += dt * MathF.Max(Pitch, 0f);
        if (PlaybackTime < Clip.Length) return;
        if (Loop) PlaybackTime %= MathF.Max(Clip.Length, 1e-3f);
        else Stop();
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }
}
