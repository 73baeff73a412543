using Skyramp.Engine.Desktop.Audio;

namespace Skyramp.Engine.Desktop.Tests;

/// <summary>The sound device backend: silent with one warning where there is no device; where there is
/// one, sources play, loop, change pitch and volume, stop and die without errors.</summary>
public sealed class AudioBackendTests : IDisposable
{
    private readonly EngineContext _engine = new(new EngineOptions { DataDir = null, LogToConsole = false, CaptureLog = true, Seed = 1 });

    public void Dispose() => _engine.Dispose();

    private static AudioClip Tone(string name, float seconds, float hz)
    {
        var samples = new float[(int)(44100 * seconds)];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.2f * MathF.Sin(MathF.Tau * hz * i / 44100f);
        return new AudioClip(name, samples);
    }

    [Fact]
    public void Plays_where_a_device_exists_and_runs_silent_with_one_warning_where_none_does()
    {
        var backend = RaylibAudioBackend.TryOpen(_engine.Log);
        if (backend is null)
        {
            Assert.Single(_engine.Log.Captured, l => l.Level == LogLevel.Warning && l.Message.Contains("audio device"));
            return;
        }
        using (backend)
        {
            _engine.Audio.Backend = backend;
            var host = new HeadlessHost(_engine);
            var o = _engine.CreateObject("speaker");
            var shot = new AudioSource { Clip = Tone("click", 0.1f, 880f) };
            var engineHum = new AudioSource { Clip = Tone("engine", 0.05f, 110f), Loop = true, Volume = 0.4f, Pitch = 1.5f };
            o.AddComponent(shot);
            o.AddComponent(engineHum);
            shot.Play();
            engineHum.Play();
            host.Step(3);
            Assert.True(shot.IsPlaying && engineHum.IsPlaying);
            engineHum.Pitch = 0.7f;
            _engine.Audio.ListenerVolume = 0.5f;
            host.RunFor(0.3);
            Assert.False(shot.IsPlaying);        // the one-shot ran out
            Assert.True(engineHum.IsPlaying);    // the loop goes on past its clip's length
            shot.Play();
            o.Destroy();                         // playing sources die with their object
            host.Step(2);
            Assert.DoesNotContain(_engine.Log.Captured, l => l.Level == LogLevel.Error);
            _engine.Audio.Backend = NullAudioBackend.Instance;
        }
    }
}
