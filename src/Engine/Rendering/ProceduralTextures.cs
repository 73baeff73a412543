namespace Skyramp.Engine;

/// <summary>Textures painted in code: stripes (kerbs, chevrons), checks (finish lines, floors) and
/// asphalt noise (roads). Sizes are powers of two so the renderer can mipmap them. Each one is painted
/// once per run and shared: the same arguments give the same texture, so building a scene again paints
/// nothing and uploads nothing. Treat the textures as read-only.</summary>
public static class ProceduralTextures
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string kind, Color a, Color b, float x, int n, int size), Texture> Painted = new();

    public static Texture Stripes(Color a, Color b, int bands = 8, float slant = 0f, int size = 128) =>
        Painted.GetOrAdd(("stripes", a, b, slant, bands, size), static k => PaintStripes(k.a, k.b, k.n, k.x, k.size));

    public static Texture Checks(Color a, Color b, int cells = 8, int size = 128) =>
        Painted.GetOrAdd(("checks", a, b, 0f, cells, size), static k => PaintChecks(k.a, k.b, k.n, k.size));

    public static Texture Asphalt(Color baseColor, int seed = 7, int size = 256) =>
        Painted.GetOrAdd(("asphalt", baseColor, default, 0f, seed, size), static k => PaintAsphalt(k.a, k.n, k.size));

    /// <summary>Vertical bands alternating <paramref name="a"/> and <paramref name="b"/>, <paramref name="bands"/> in all;
    /// <paramref name="slant"/> shifts each row sideways (1 gives 45-degree stripes on a square texture).</summary>
    private static Texture PaintStripes(Color a, Color b, int bands, float slant, int size)
    {
        var t = new Texture(size, size) { Name = "stripes" };
        t.Fill((x, y) =>
        {
            float u = (x + y * slant) / size * bands;
            return ((int)MathF.Floor(u) & 1) == 0 ? a : b;
        });
        return t;
    }

    /// <summary>A checkerboard of <paramref name="cells"/> x <paramref name="cells"/> squares.</summary>
    private static Texture PaintChecks(Color a, Color b, int cells, int size)
    {
        var t = new Texture(size, size) { Name = "checks" };
        int cell = Math.Max(1, size / cells);
        t.Fill((x, y) => (((x / cell) + (y / cell)) & 1) == 0 ? a : b);
        return t;
    }

    /// <summary>Grey asphalt: fine grain over soft blotches, tiling seamlessly.</summary>
    private static Texture PaintAsphalt(Color baseColor, int seed, int size)
    {
        var t = new Texture(size, size) { Name = "asphalt" };
        var rng = new Random(seed);
        int coarse = 16;
        var blotch = new float[coarse * coarse];
        for (int i = 0; i < blotch.Length; i++) blotch[i] = (float)rng.NextDouble();
        float Blotch(float u, float v)
        {
            float fx = u * coarse, fy = v * coarse;
            int x0 = (int)fx, y0 = (int)fy;
            float tx = fx - x0, ty = fy - y0;
            tx = tx * tx * (3 - 2 * tx); ty = ty * ty * (3 - 2 * ty);
            float S(int x, int y) => blotch[((y % coarse + coarse) % coarse) * coarse + ((x % coarse + coarse) % coarse)];
            float top = S(x0, y0) + (S(x0 + 1, y0) - S(x0, y0)) * tx;
            float bottom = S(x0, y0 + 1) + (S(x0 + 1, y0 + 1) - S(x0, y0 + 1)) * tx;
            return top + (bottom - top) * ty;
        }
        t.Fill((x, y) =>
        {
            float grain = (float)rng.NextDouble();
            float k = 0.82f + 0.12f * Blotch((float)x / size, (float)y / size) + 0.12f * (grain - 0.5f);
            if (grain > 0.985f) k += 0.25f; // light pebbles
            return new Color(baseColor.R * k, baseColor.G * k, baseColor.B * k, 1f);
        });
        return t;
    }
}
