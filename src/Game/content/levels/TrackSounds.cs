/*
 * Synthesises the checkpoint chime on first use and keeps that one clip for later calls.
 */
using Skyramp.Engine;

namespace Skyramp.Game.Content.Levels;

/// <summary>The track's own sound: the two-note chime of a checkpoint, synthesised once.</summary>
internal static class TrackSounds
{
    private const int Rate = 22050;
    private static readonly Lazy<AudioClip> s_checkpoint = new(() => new AudioClip("checkpoint", (int)(0.45f * Rate), Chime, Rate));

    public static AudioClip Checkpoint => s_checkpoint.Value;

    private static float[] Chime()
    {
        var s = new float[(int)(0.45f * Rate)];
        for (int n = 0; n < s.Length; n++)
        {
            float t = (float)n / Rate;
            float f = t < 0.12f ? 880f : 1318.5f;
            // The decay restarts at 0.12 s, so the second note strikes at full level; both
            // partials together stay under 0.35 × 1.3 = 0.455.
            float local = t < 0.12f ? t : t - 0.12f;
            s[n] = 0.35f * MathF.Exp(-local * 9f) * (MathF.Sin(MathF.Tau * f * t) + 0.3f * MathF.Sin(MathF.Tau * 2f * f * t));
        }
        return s;
    }
}
