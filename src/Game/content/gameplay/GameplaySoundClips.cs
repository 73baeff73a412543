using Skyramp.Engine;
using static Skyramp.Game.Content.Audio.SynthKit;

namespace Skyramp.Game.Content.Gameplay;

/// <summary>The gameplay scene's sounds, synthesised once when first heard: a driving music loop, the
/// win and fail stings, a police siren, a cheering crowd, the nitro's roar and an engine loop whose
/// pitch the game follows with the car's speed.</summary>
public static class GameplaySoundClips
{
    private const int Rate = 22050;

    private static readonly Lazy<AudioClip> _music = new(() => new AudioClip("gameplay-music", SynthMusicLength(), SynthMusic, Rate));
    private static readonly Lazy<AudioClip> _win = new(() => new AudioClip("level-win", SynthWinLength(), SynthWin, Rate));
    private static readonly Lazy<AudioClip> _fail = new(() => new AudioClip("level-fail", SynthFailLength(), SynthFail, Rate));
    private static readonly Lazy<AudioClip> _siren = new(() => new AudioClip("police-siren", SynthSirenLength(), SynthSiren, Rate));
    private static readonly Lazy<AudioClip> _crowd = new(() => new AudioClip("crowd", SynthCrowdLength(), SynthCrowd, Rate));
    private static readonly Lazy<AudioClip> _nitro = new(() => new AudioClip("nitro", SynthNitroLength(), SynthNitro, Rate));
    private static readonly Lazy<AudioClip> _engine = new(() => new AudioClip("engine", SynthEngineLength(), SynthEngine, Rate));

    public static AudioClip Music => _music.Value;
    public static AudioClip Win => _win.Value;
    public static AudioClip Fail => _fail.Value;
    public static AudioClip Siren => _siren.Value;
    public static AudioClip Crowd => _crowd.Value;
    public static AudioClip Nitro => _nitro.Value;
    public static AudioClip Engine => _engine.Value;

    /// <summary>Every clip of the gameplay scene.</summary>
    public static IEnumerable<AudioClip> All => [Music, Win, Fail, Siren, Crowd, Nitro, Engine];

    /// <summary>Frequency of the engine loop at pitch 1; the engine sound scales it with speed.</summary>
    public const float EngineBaseHz = 55f;

    private static int SynthMusicLength()
    {
        const float bpm = 140f, beat = 60f / bpm;
        const int bars = 8;
        return (int)(bars * 4 * beat * Rate);
    }

    /// <summary>Four bars at 140 beats a minute in A minor (Am F C G): a driving bass on the eighths, a
    /// bright lead riff, a kick on every beat and a snare on two and four. The loop has no seam.</summary>
    private static float[] SynthMusic()
    {
        const float bpm = 140f, beat = 60f / bpm;
        int total = SynthMusicLength();
        var s = new float[total];
        int[] roots = { -24, -28, -21, -26 };             // A F C G, two octaves down
        int[] riff = { 0, 3, 7, 10, 12, 10, 7, 3 };       // minor-pentatonic run over the root
        for (int n = 0; n < total; n++)
        {
            float t = (float)n / Rate;
            int beatIndex = (int)(t / beat);
            int bar = beatIndex / 4;
            float inBeat = t - beatIndex * beat;
            int root = roots[bar % 4];
            float v = 0f;
            float eighth = beat / 2f;
            int eighthIndex = (int)(t / eighth);
            float inEighth = t - eighthIndex * eighth;
            v += 0.2f * MathF.Exp(-inEighth * 5f) * Saw(Note(root) * t);
            // lead on the eighths in the second half of every two bars
            if (bar % 2 == 1)
            {
                int k = eighthIndex % riff.Length;
                v += 0.08f * MathF.Exp(-inEighth * 7f) * Square(Note(root + 24 + riff[k]) * t, 0.5f);
            }
            // power-chord pad
            v += 0.04f * (MathF.Sin(MathF.Tau * Note(root + 12) * t) + MathF.Sin(MathF.Tau * Note(root + 19) * t));
            v += 0.4f * MathF.Exp(-inBeat * 20f) * MathF.Sin(MathF.Tau * (50f + 100f * MathF.Exp(-inBeat * 35f)) * inBeat);
            if (beatIndex % 2 == 1) v += 0.18f * MathF.Exp(-inBeat * 28f) * Noise(n);
            float off = (t + eighth / 2f) % eighth;
            v += 0.03f * MathF.Exp(-off * 80f) * Noise(n + 7);
            s[n] = MathF.Tanh(v * 1.3f) * 0.65f;
        }
        Fade(s, 64);
        return s;
    }

    private static int SynthWinLength()
    {
        return (int)(Rate * 2.2f);
    }

    /// <summary>A rising major arpeggio ending on a held chord.</summary>
    private static float[] SynthWin()
    {
        int total = SynthWinLength();
        var s = new float[total];
        int[] notes = { 3, 7, 10, 15 };   // C E G C
        for (int n = 0; n < total; n++)
        {
            float t = (float)n / Rate;
            float v = 0f;
            for (int k = 0; k < notes.Length; k++)
            {
                float start = k * 0.13f;
                if (t < start) continue;
                float dt = t - start;
                float hold = k == notes.Length - 1 ? 1.6f : 0.25f;
                float env = MathF.Min(1f, dt * 200f) * MathF.Exp(-dt * (k == notes.Length - 1 ? 1.6f : 9f)) * (dt < hold + 0.6f ? 1f : 0f);
                v += 0.22f * env * (Square(Note(notes[k]) * t, 0.5f) * 0.5f + MathF.Sin(MathF.Tau * Note(notes[k] + 12) * t) * 0.5f);
            }
            s[n] = MathF.Tanh(v) * 0.8f;
        }
        Fade(s, 64);
        return s;
    }

    private static int SynthFailLength()
    {
        return (int)(Rate * 1.8f);
    }

    /// <summary>Three falling notes and a low buzz.</summary>
    private static float[] SynthFail()
    {
        int total = SynthFailLength();
        var s = new float[total];
        int[] notes = { -2, -5, -9 };
        for (int n = 0; n < total; n++)
        {
            float t = (float)n / Rate;
            float v = 0f;
            for (int k = 0; k < notes.Length; k++)
            {
                float start = k * 0.28f;
                if (t < start) continue;
                float dt = t - start;
                float env = MathF.Min(1f, dt * 150f) * MathF.Exp(-dt * (k == notes.Length - 1 ? 2f : 6f));
                float bend = k == notes.Length - 1 ? MathF.Pow(2f, -dt * 0.4f) : 1f;
                v += 0.25f * env * Saw(Note(notes[k] - 12) * bend * t);
            }
            s[n] = MathF.Tanh(v * 1.1f) * 0.75f;
        }
        Fade(s, 64);
        return s;
    }

    private static int SynthSirenLength()
    {
        return Rate * 2;
    }

    /// <summary>A two-tone wail, two seconds a cycle, close by.</summary>
    private static float[] SynthSiren() =>
        Wail(SynthSirenLength(), Rate, 700f, 350f, -MathF.PI / 2f,
            phase => 0.3f * (float)Math.Sin(Math.Tau * phase) + 0.03f * Math.Sign(Math.Sin(Math.Tau * phase * 2)));

    private static int SynthCrowdLength()
    {
        return Rate * 3;
    }

    /// <summary>Three seconds of a crowd: filtered noise that swells, with claps on top.</summary>
    private static float[] SynthCrowd()
    {
        int total = SynthCrowdLength();
        var s = new float[total];
        float low = 0f, band = 0f;
        for (int n = 0; n < total; n++)
        {
            float t = (float)n / Rate;
            float white = Noise(n);
            low += 0.12f * (white - low);
            band += 0.35f * (low - band);
            float swell = MathF.Min(1f, t * 3f) * (0.7f + 0.3f * MathF.Sin(t * 5.3f)) * MathF.Min(1f, (3f - t) * 2f);
            float clap = (n * 7919 % 2377) < 9 ? Noise(n + 99) * 0.6f : 0f;
            s[n] = MathF.Tanh((low - band) * 3.2f * swell + clap * swell) * 0.7f;
        }
        return s;
    }

    private static int SynthNitroLength()
    {
        return Rate;
    }

    /// <summary>A roaring jet loop: low noise with a throbbing burn, one second.</summary>
    private static float[] SynthNitro()
    {
        int total = SynthNitroLength();
        var s = new float[total];
        float low = 0f;
        for (int n = 0; n < total; n++)
        {
            float t = (float)n / Rate;
            low += 0.25f * (Noise(n) - low);
            float throb = 0.8f + 0.2f * MathF.Sin(MathF.Tau * 12f * t);
            s[n] = MathF.Tanh(low * 2.6f * throb + 0.1f * Saw(110f * t)) * 0.6f;
        }
        Fade(s, 256);
        return s;
    }

    private static int SynthEngineLength()
    {
        return Rate;
    }

    /// <summary>One second of a four-cylinder idle at <see cref="EngineBaseHz"/>: firing pulses rich
    /// in harmonics; whole cycles so it loops cleanly at any pitch.</summary>
    private static float[] SynthEngine()
    {
        int total = SynthEngineLength();
        var s = new float[total];
        for (int n = 0; n < total; n++)
        {
            float t = (float)n / Rate;
            float p = EngineBaseHz * t;
            float pulse = MathF.Pow(MathF.Max(0f, MathF.Sin(MathF.Tau * p)), 3f);
            float v = 0.35f * pulse + 0.15f * Saw(p * 2f) + 0.06f * MathF.Sin(MathF.Tau * p * 0.5f) + 0.02f * Noise(n);
            s[n] = MathF.Tanh(v * 1.5f) * 0.6f;
        }
        return s;
    }
}
