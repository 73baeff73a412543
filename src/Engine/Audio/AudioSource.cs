/*
 * Playback here is a clock, not audio work: Play and Stop set the state and tell the backend,
 * while AudioSystem calls Advance with unscaled time at the end of each frame to move the position
 * and wrap or end the clip.
 */
namespace Skyramp.Engine;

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
        // The remainder keeps the overshoot: 2.1 s into a 2 s loop becomes 0.1 s. The floor avoids
        // a remainder by zero, NaN, for an empty clip.
        if (Loop) PlaybackTime %= MathF.Max(Clip.Length, 1e-3f);
        else Stop();
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }
}
