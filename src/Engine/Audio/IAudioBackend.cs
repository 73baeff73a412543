namespace Skyramp.Engine;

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
