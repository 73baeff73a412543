/*
 * Computes a 50 ms click on first use and hands the same clip to later callers.
 */
using Skyramp.Engine;

namespace Skyramp.Game.Content.Stunts;

/// <summary>The challenge scenes' button click, synthesised once.</summary>
public static class StuntSounds
{
    private const int Rate = 22050;

    private static readonly Lazy<AudioClip> s_click = new(() => new AudioClip("stunt-click", Click(), Rate));

    public static AudioClip ButtonClick => s_click.Value;

    private static float[] Click()
    {
        var s = new float[(int)(0.05f * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // The 1800 Hz tone decays to about 1% by the end (e to the -4.5), so it stops without
            // an audible cut.
            s[i] = MathF.Sin(MathF.Tau * 1800f * t) * MathF.Exp(-t * 90f) * 0.6f;
        }
        return s;
    }
}
