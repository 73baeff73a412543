using Skyramp.Engine;
using Skyramp.Game.Gameplay.Effects;

namespace Skyramp.Game.Content.Effects;

/// <summary>A car's horn: a child of the car with two synthesised horns (a short bright beep, then a
/// long two-tone blast) that the horn button and the H key sound.</summary>
public static class CarHorn
{
    public const string ObjectName = "CarHorn";
    private const int Rate = 22050;

    private static readonly Lazy<AudioClip> s_beep = new(() => new AudioClip("horn-beep", HornTone(0.28f, 392f, 494f), Rate));
    private static readonly Lazy<AudioClip> s_blast = new(() => new AudioClip("horn-blast", HornTone(0.9f, 311f, 370f), Rate));

    public static AudioClip Beep => s_beep.Value;
    public static AudioClip Blast => s_blast.Value;

    public static HornControl Build(SceneObject car)
    {
        var o = new SceneObject(car.Engine, ObjectName, car.Transform);
        o.AddComponent(new AudioSource { Clip = Beep, Volume = 0.8f });
        o.AddComponent(new AudioSource { Clip = Blast, Volume = 0.8f });
        return o.Add(new HornControl { Horn = o.Add(new Horn()) });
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
