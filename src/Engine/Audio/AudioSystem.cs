namespace Skyramp.Engine;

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
