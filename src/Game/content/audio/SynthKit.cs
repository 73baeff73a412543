namespace Skyramp.Game.Content.Audio;

/// <summary>The small pieces the game's sound synthesis is made of: notes, basic waveforms by
/// cycle count, a repeatable noise and a fade at both ends of a loop.</summary>
public static class SynthKit
{
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    public static float Saw(float cycles) => 2f * (cycles % 1f) - 1f;
    public static float Square(float cycles, float duty) => cycles % 1f < duty ? 1f : -1f;
    public static float Triangle(float cycles) { float p = cycles % 1f; return 4f * MathF.Abs(p - 0.5f) - 1f; }

    /// <summary>White noise in -1..1, the same for the same sample index.</summary>
    public static float Noise(int n)
    {
        uint x = (uint)n * 747796405u + 2891336453u;
        x = ((x >> (int)((x >> 28) + 4u)) ^ x) * 277803737u;
        return ((x >> 22) ^ x) / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>Fades the first and last <paramref name="samples"/> samples in and out.</summary>
    public static void Fade(float[] s, int samples)
    {
        for (int k = 0; k < samples && k < s.Length; k++)
        {
            float g = (float)k / samples;
            s[k] *= g;
            s[^(k + 1)] *= g;
        }
    }

    /// <summary>A siren's wail: the pitch sweeps <paramref name="baseHz"/> ± <paramref name="swingHz"/>
    /// once every two seconds, starting at <paramref name="startRadians"/> of the sweep, and
    /// <paramref name="voice"/> turns the running phase (in cycles) into the sample.</summary>
    public static float[] Wail(int samples, int rate, float baseHz, float swingHz, float startRadians, Func<double, float> voice)
    {
        var s = new float[samples];
        double phase = 0;
        for (int n = 0; n < samples; n++)
        {
            float t = (float)n / rate;
            phase += (baseHz + swingHz * MathF.Sin(MathF.Tau * t / 2f + startRadians)) / rate;
            s[n] = voice(phase);
        }
        return s;
    }
}
