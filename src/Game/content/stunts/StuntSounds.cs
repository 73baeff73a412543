using Skyramp.Engine;

namespace Skyramp.Game.Content.Stunts;

/// <summary>The challenge scenes' own sounds, synthesised once: the button click and the car's two
/// horns (a short bright beep and a long two-tone blast).</summary>
public static class StuntSounds
{
    private const int Rate = 22050;

    private static readonly Lazy<AudioClip> s_click = new(() => new AudioClip("stunt-click", Click(), Rate));
    private static readonly Lazy<AudioClip> s_beep = new(() => new AudioClip("horn-beep", HornTone(0.28f, 392f, 494f), Rate));
    private static readonly Lazy<AudioClip> s_blast = new(() => new AudioClip("horn-blast", HornTone(0.9f, 311f, 370f), Rate));

    public static AudioClip ButtonClick => s_click.Value;
    public static AudioClip HornBeep => s_beep.Value;
    public static AudioClip HornBlast => s_blast.Value;

    private static float[] Click()
    {
        var s = new float[(int)(0.05f * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] = MathF.Sin(MathF.Tau * 1800f * t) * MathF.Exp(-t * 90f) * 0.6f;
        }
        return s;
    }

    /// <summary>Two reedy tones a third apart (square-ish waves with a soft attack and release).</summary>
    private static float[] HornTone(float seconds, float low, float high)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Min(1f, t / 0.02f) * MathF.Min(1f, (seconds - t) / 0.05f);
            float a = MathF.Tanh(3f * MathF.Sin(MathF.Tau * low * t));
            float b = MathF.Tanh(3f * MathF.Sin(MathF.Tau * high * t));
            s[i] = (a + b) * 0.22f * env;
        }
        return s;
    }
}
