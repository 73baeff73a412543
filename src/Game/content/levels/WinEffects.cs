/*
 * Builds two celebrations under the finish arch and animates them. Each builder creates an
 * inactive root, fills it with small unlit parts and adds a component that receives their
 * transforms. ConfettiFall keeps a velocity and spin per flake and recycles flakes that fall too
 * low, while FireworkBursts keeps only a clock and computes each spark's place from it. The parts
 * are reused throughout, so nothing is created while the effects play.
 */
using System.Numerics;
using Skyramp.Engine;
using static Skyramp.Game.Content.MeshParts;

namespace Skyramp.Game.Content.Levels;

/// <summary>The finish arch's celebrations, built inactive; the finish shows them.</summary>
internal static class WinEffects
{
    public const string ConfettiName = "Confetti";
    public const string FireworksName = "Fireworks";

    private static readonly Color[] Palette =
    [
        Color.FromHex("#FFD23F"), Color.FromHex("#EE4266"), Color.FromHex("#3BCEAC"), Color.FromHex("#540D6E"), Color.White,
    ];

    public static SceneObject Confetti(Transform arch, Color accent, float halfWidth)
    {
        var root = new SceneObject(arch.Owner.Engine, ConfettiName, arch, active: false);
        root.Transform.LocalPosition = new Vector3(0, 7.4f, 0);
        var materials = Materials(accent);
        // The fixed seed makes the confetti fall start from the same random sequence in each
        // build.
        var rng = new Random(7);
        const int count = 60;
        var flakes = new Transform[count];
        for (int i = 0; i < count; i++)
        {
            var m = materials[i % materials.Length];
            flakes[i] = Part(root.Transform, "Flake", Primitives.Box, m, Vector3.Zero, new Vector3(0.28f, 0.02f, 0.18f)).Transform;
        }
        // Flakes and Seed are set before the component is added because its Awake sizes the arrays
        // and places the flakes from them.
        root.AddComponent(new ConfettiFall { Flakes = flakes, HalfWidth = halfWidth, Seed = rng.Next() });
        return root;
    }

    public static SceneObject Fireworks(Transform arch, Color accent, float halfWidth)
    {
        var root = new SceneObject(arch.Owner.Engine, FireworksName, arch, active: false);
        root.Transform.LocalPosition = new Vector3(0, 8f, 0);
        var materials = Materials(accent);
        const int bursts = 4, sparks = 18;
        var all = new Transform[bursts * sparks];
        for (int i = 0; i < all.Length; i++)
            all[i] = Part(root.Transform, "Spark", Primitives.Sphere, materials[i / sparks % materials.Length], Vector3.Zero, new Vector3(0.35f)).Transform;
        root.AddComponent(new FireworkBursts { Sparks = all, SparksPerBurst = sparks, HalfWidth = halfWidth });
        return root;
    }

    private static Material[] Materials(Color accent)
    {
        var list = new Material[Palette.Length + 1];
        for (int i = 0; i < Palette.Length; i++) list[i] = new Material(Palette[i], name: "celebration") { Unlit = true, Emission = Palette[i] * 0.6f };
        // The accent goes in the last slot, after the palette, so confetti flakes 5, 11, 17 and so
        // on wear it.
        list[^1] = new Material(accent, name: "celebration accent") { Unlit = true, Emission = accent * 0.6f };
        return list;
    }
}

/// <summary>Flakes drift down from the arch, tumbling, and start again at the top.</summary>
internal sealed class ConfettiFall : Component
{
    public Transform[] Flakes = [];
    public float HalfWidth = 6f;
    public int Seed;
    private Vector3[] _velocity = [];
    private Vector3[] _spin = [];
    private Random _rng = new(1);

    protected override void Awake()
    {
        _rng = new Random(Seed);
        _velocity = new Vector3[Flakes.Length];
        _spin = new Vector3[Flakes.Length];
        for (int i = 0; i < Flakes.Length; i++) Restart(i, spread: true);
    }

    /// <summary>
    /// Places one flake and draws new motion for it. The first placing scatters heights over ±1.5
    /// so the flakes do not start in one sheet; later ones begin at 0.5. The upward speed is 0 to
    /// 4, so a flake pops up before it sinks.
    /// </summary>
    private void Restart(int i, bool spread)
    {
        float r() => (float)_rng.NextDouble() * 2f - 1f;
        Flakes[i].LocalPosition = new Vector3(r() * HalfWidth, spread ? r() * 1.5f : 0.5f, r() * 1.5f);
        _velocity[i] = new Vector3(r() * 2.5f, 2f + r() * 2f, r() * 2.5f);
        _spin[i] = new Vector3(r() * 400f, r() * 400f, r() * 400f);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < Flakes.Length; i++)
        {
            var v = _velocity[i];
            // Only the fall is limited: a flake starting at 4 reaches -2.2 after about (4 + 2.2) /
            // 6 = 1.03 s, while its sideways speed stays constant.
            v.Y = MathF.Max(v.Y - 6f * dt, -2.2f);   // paper falls slowly
            _velocity[i] = v;
            var t = Flakes[i];
            t.LocalPosition += v * dt;
            t.LocalRotation *= Euler.FromEuler(_spin[i] * dt);
            // The root hangs 7.4 above the arch's origin, so flakes are recycled about 0.1 below
            // that origin.
            if (t.LocalPosition.Y < -7.5f) Restart(i, spread: false);
        }
    }
}

/// <summary>Bursts of sparks over the arch, one after another.</summary>
internal sealed class FireworkBursts : Component
{
    private const float BurstSeconds = 1.6f;
    public Transform[] Sparks = [];
    public int SparksPerBurst = 18;
    public float HalfWidth = 6f;
    private float _clock;

    protected override void Update()
    {
        _clock += Time.DeltaTime;
        // Whole bursts only are animated, and the Max avoids a division by zero when
        // SparksPerBurst is 0.
        int bursts = Sparks.Length / Math.Max(1, SparksPerBurst);
        for (int b = 0; b < bursts; b++)
        {
            // Staggers the bursts evenly over the cycle: with four of them, each runs 0.4 s ahead
            // of the one before.
            float t = (_clock + b * BurstSeconds / bursts) % BurstSeconds;
            // Spreads the centres from -HalfWidth to +HalfWidth, at base heights of 3 and 5 in
            // turn; a single burst lands in the middle because the divisor is kept at 1 or more.
            var center = new Vector3((b - (bursts - 1) / 2f) / Math.Max(1, bursts - 1) * HalfWidth * 2f, 3f + (b % 2) * 2f + t * 1.5f, 0);
            float radius = 5f * (1f - MathF.Exp(-t * 3f));
            // Sparks shrink to nothing as the cycle ends, which hides their jump back to the
            // centre.
            float scale = 0.45f * (1f - t / BurstSeconds);
            for (int k = 0; k < SparksPerBurst; k++)
            {
                // Successive sparks step round the circle and cycle through elevations of -0.6, 0
                // and 0.6 radians, giving the burst depth instead of a flat ring.
                float a = MathF.Tau * k / SparksPerBurst, e = (k % 3 - 1) * 0.6f;
                var dir = new Vector3(MathF.Cos(a) * MathF.Cos(e), MathF.Sin(e) + MathF.Sin(a) * 0.6f, MathF.Sin(a) * MathF.Cos(e) * 0.5f);
                var spark = Sparks[b * SparksPerBurst + k];
                spark.LocalPosition = center + dir * radius - MathX.Up * (t * t * 1.2f);
                spark.LocalScale = new Vector3(scale);
            }
        }
    }
}
