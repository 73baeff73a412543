using Skyramp.Engine;
using static Skyramp.Game.Content.Audio.SynthKit;

namespace Skyramp.Game.Content.Menu;

/// <summary>The menu's sounds, synthesised once: an upbeat music loop, a distant siren loop and a
/// button click.</summary>
public static class MenuSounds
{
    private const int Rate = 22050;
    private static AudioClip? _music, _siren, _click;

    public static AudioClip Music => _music ??= new AudioClip("menu-music", SynthMusicLength(), SynthMusic, Rate);
    public static AudioClip Siren => _siren ??= new AudioClip("menu-siren", SynthSirenLength(), SynthSiren, Rate);
    public static AudioClip Click => _click ??= new AudioClip("click", SynthClickLength(), SynthClick, Rate);


    private static int SynthMusicLength()
    {
        const float bpm = 120f, beat = 60f / bpm;
        const int bars = 8;
        return (int)(bars * 4 * beat * Rate);
    }

    /// <summary>Eight bars at 120 beats a minute over I-V-vi-IV in C: bass, chord pad, arpeggio, a
    /// soft kick and hats. Ends where it begins so the loop has no seam.</summary>
    private static float[] SynthMusic()
    {
        const float bpm = 120f, beat = 60f / bpm;
        int total = SynthMusicLength();
        var s = new float[total];
        int[][] chords = { new[] { -9, -5, -2 }, new[] { -14, -10, -7 }, new[] { -12, -9, -5 }, new[] { -16, -12, -9 } }; // C G Am F
        int[] roots = { -21, -26, -24, -28 };
        for (int n = 0; n < total; n++)
        {
            float t = (float)n / Rate;
            int beatIndex = (int)(t / beat);
            int bar = beatIndex / 4;
            var chord = chords[bar % 4];
            float inBeat = t - beatIndex * beat;
            float v = 0f;
            // bass on the eighths
            float eighth = beat / 2f, inEighth = t % eighth;
            float bassEnv = MathF.Exp(-inEighth * 6f);
            v += 0.22f * bassEnv * Square(Note(roots[bar % 4]) * t, 0.3f);
            // pad
            foreach (int k in chord) v += 0.05f * MathF.Sin(MathF.Tau * Note(k) * t) * (0.8f + 0.2f * MathF.Sin(t * 3f));
            // arpeggio on the sixteenths
            float sixteenth = beat / 4f;
            int step = (int)(t / sixteenth);
            float inStep = t - step * sixteenth;
            int arpNote = chord[step % 3] + 12 * ((step / 3) % 2);
            v += 0.09f * MathF.Exp(-inStep * 18f) * Triangle(Note(arpNote + 12) * t);
            // kick on every beat, hat on the off-beats
            v += 0.35f * MathF.Exp(-inBeat * 22f) * MathF.Sin(MathF.Tau * (55f + 90f * MathF.Exp(-inBeat * 30f)) * inBeat);
            float off = (t + beat / 2f) % beat;
            v += 0.05f * MathF.Exp(-off * 60f) * Noise(n);
            s[n] = MathF.Tanh(v * 1.2f) * 0.7f;
        }
        Fade(s, 64);
        return s;
    }

    private static int SynthSirenLength()
    {
        return Rate * 2;
    }

    /// <summary>Two seconds of a rising and falling wail, quiet, as if a few streets away.</summary>
    private static float[] SynthSiren() =>
        Wail(SynthSirenLength(), Rate, 650f, 300f, 0f,
            phase => 0.25f * (float)Math.Sin(Math.Tau * phase) + 0.08f * (float)Math.Sin(Math.Tau * phase * 2));

    private static int SynthClickLength()
    {
        return Rate / 20;
    }

    private static float[] SynthClick()
    {
        int total = SynthClickLength();
        var s = new float[total];
        for (int n = 0; n < total; n++)
        {
            float t = (float)n / Rate;
            s[n] = 0.5f * MathF.Exp(-t * 90f) * MathF.Sin(MathF.Tau * (1400f - 6000f * t) * t) + 0.1f * MathF.Exp(-t * 200f) * Noise(n);
        }
        return s;
    }
}
