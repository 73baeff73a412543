/*
 * Keeps one voice per audio source and mirrors the source's state onto raylib. TryOpen is the way
 * in, as the constructor is private and expects an open device. Play prepares and starts a voice,
 * then Update must run each frame to refill streams, pass on volume and pitch, and drop voices of
 * destroyed sources. Sounds are cached per clip until Dispose, while voices hold only aliases of
 * them or a stream of their own.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skyramp.Engine.Desktop.Audio;

/// <summary>Plays the engine's sources on the sound device. One-shot clips play as sounds (they start at
/// once); looping clips are streamed so they loop without a gap. Volumes, pitches and the listener volume
/// reach the device every frame.</summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int StreamChunk = 2048;

    /// <summary>
    /// The raylib handles are structs that cannot be null, so the Has flags tell whether each is
    /// loaded. A voice can hold both after its source's Loop changes; Streaming tells which is in
    /// use.
    /// </summary>
    private sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Alias;
        public bool HasAlias;
        public AudioStream Stream;
        public bool HasStream;
        public bool Streaming;
        public bool Playing;
        public int ReadPosition;
    }

    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _ended = new();
    /// <summary>
    /// One scratch buffer serves all voices, as Feed fills it and hands it over before going on.
    /// </summary>
    private readonly float* _chunk;

    private RaylibAudioBackend()
    {
        _chunk = (float*)NativeMemory.Alloc(StreamChunk, sizeof(float));
    }

    /// <summary>Opens the sound device; without one, logs a single warning and returns null (the game runs silent).</summary>
    public static RaylibAudioBackend? TryOpen(Log log)
    {
        if (!AudioDeviceProbe.LooksAvailable())
        {
            log.Warning("No audio device found: the game runs without sound.");
            return null;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                log.Warning("No audio device found: the game runs without sound.");
                return null;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warning($"No audio device found: the game runs without sound ({ex.Message}).");
            return null;
        }
        finally
        {
            // Runs on the early return too, so later raylib warnings are shown again.
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        // Must come before any stream is loaded: Feed hands over exactly this many samples at a
        // time, so the stream's buffers have to be the same size.
        Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
        return new RaylibAudioBackend();
    }

    public void Play(AudioSource source)
    {
        var clip = source.Clip;
        // Feed reads a sample before it checks for the end, so an empty clip must not get through.
        if (clip is null || clip.Samples.Length == 0) return;
        if (!_voices.TryGetValue(source, out var v))
        {
            v = new Voice();
            _voices.Add(source, v);
        }
        StopVoice(v);
        // An alias belongs to one clip's sound and a stream to one sample rate, so a new clip
        // needs new ones; replaying the same clip reuses them.
        if (v.Clip != clip) Release(v);
        v.Clip = clip;
        if (source.Loop)
        {
            if (!v.HasStream)
            {
                v.Stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1);
                v.HasStream = true;
            }
            v.ReadPosition = 0;
            // Apply picks its target by this flag, so it is set first. Feeding before the start
            // gives the device samples to play at once.
            v.Streaming = true;
            Apply(source, v);
            Feed(v);
            Raylib.PlayAudioStream(v.Stream);
            v.Playing = true;
        }
        else
        {
            if (!v.HasAlias)
            {
                // An alias shares the cached samples but plays on its own, so several sources can
                // sound the same clip together.
                v.Alias = Raylib.LoadSoundAlias(SoundOf(clip));
                v.HasAlias = true;
            }
            v.Streaming = false;
            Apply(source, v);
            Raylib.PlaySound(v.Alias);
            v.Playing = true;
        }
    }

    public void Stop(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var v)) StopVoice(v);
    }

    public void Update(AudioSystem system)
    {
        Raylib.SetMasterVolume(system.ListenerVolume);
        foreach (var (source, v) in _voices)
        {
            if (!source.IsPlaying || source.IsDestroyed)
            {
                StopVoice(v);
                // Collected here and removed after the loop, so the dictionary is not changed
                // while it is being walked.
                if (source.IsDestroyed) _ended.Add(source);
                continue;
            }
            Apply(source, v);
            if (v.Streaming) Feed(v);
        }
        foreach (var s in _ended)
        {
            Release(_voices[s]);
            _voices.Remove(s);
        }
        _ended.Clear();
    }

    private static void Apply(AudioSource source, Voice v)
    {
        float volume = source.Mute ? 0f : source.Volume;
        // A zero or negative pitch becomes 0.05.
        float pitch = Math.Clamp(source.Pitch, 0.05f, 4f);
        if (v.Streaming && v.HasStream)
        {
            Raylib.SetAudioStreamVolume(v.Stream, volume);
            Raylib.SetAudioStreamPitch(v.Stream, pitch);
        }
        else if (v.HasAlias)
        {
            Raylib.SetSoundVolume(v.Alias, volume);
            Raylib.SetSoundPitch(v.Alias, pitch);
        }
    }

    /// <summary>Tops up a looping stream with the clip's samples, wrapping round at its end.</summary>
    private void Feed(Voice v)
    {
        var samples = v.Clip!.Samples;
        while (Raylib.IsAudioStreamProcessed(v.Stream))
        {
            for (int i = 0; i < StreamChunk; i++)
            {
                _chunk[i] = samples[v.ReadPosition];
                // Wrapping inside the chunk hides the seam. With 3000 samples, the second chunk
                // takes the last 952 and then the first 1096.
                if (++v.ReadPosition >= samples.Length) v.ReadPosition = 0;
            }
            Raylib.UpdateAudioStream(v.Stream, _chunk, StreamChunk);
        }
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s)) return s;
        // The array is pinned only for this call, in which raylib makes its own copy.
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = data };
            s = Raylib.LoadSoundFromWave(wave);
        }
        _sounds.Add(clip, s);
        return s;
    }

    private static void StopVoice(Voice v)
    {
        if (!v.Playing) return;
        v.Playing = false;
        if (v.HasAlias) Raylib.StopSound(v.Alias);
        if (v.HasStream) Raylib.StopAudioStream(v.Stream);
        v.Streaming = false;
    }

    private static void Release(Voice v)
    {
        StopVoice(v);
        if (v.HasAlias) Raylib.UnloadSoundAlias(v.Alias);
        if (v.HasStream) Raylib.UnloadAudioStream(v.Stream);
        v.HasAlias = v.HasStream = false;
    }

    public void Dispose()
    {
        // Aliases go before the sounds whose samples they share, and the device closes last.
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        NativeMemory.Free(_chunk);
        Raylib.CloseAudioDevice();
    }
}
