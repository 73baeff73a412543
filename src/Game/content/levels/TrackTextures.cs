/*
 * Paints the track's surfaces and signs pixel by pixel or through ProceduralTextures. Each texture
 * sits behind a Lazy, so it is painted when its property is first read and the same instance is
 * handed out after that. A change made to a returned texture therefore shows wherever it is used.
 */
using Skyramp.Engine;

namespace Skyramp.Game.Content.Levels;

/// <summary>The painted textures of the stunt tracks, made once and shared by every level.</summary>
internal static class TrackTextures
{
    public static readonly Color KerbRed = Color.FromHex("#E0312B");
    public static readonly Color Tarmac = new(0.30f, 0.31f, 0.34f);
    public static readonly Color Ink = Color.FromHex("#1E222A");

    private static readonly Lazy<Texture> s_asphalt = new(() => ProceduralTextures.Asphalt(Tarmac));
    private static readonly Lazy<Texture> s_kerb = new(() => ProceduralTextures.Stripes(KerbRed, Color.White, 2));
    private static readonly Lazy<Texture> s_hazard = new(() => ProceduralTextures.Stripes(Color.FromHex("#FFD400"), Ink, 4, slant: 1f));
    private static readonly Lazy<Texture> s_checks = new(() => ProceduralTextures.Checks(Color.White, Ink, 4));
    private static readonly Lazy<Texture> s_chevrons = new(() => Chevrons(Color.White, Tarmac * 0.8f, up: true));
    private static readonly Lazy<Texture> s_arrowRight = new(() => Arrows(right: true));
    private static readonly Lazy<Texture> s_arrowLeft = new(() => Arrows(right: false));
    private static readonly Lazy<Texture> s_water = new(() => Water());

    public static Texture Asphalt => s_asphalt.Value;
    public static Texture Kerb => s_kerb.Value;
    public static Texture Hazard => s_hazard.Value;
    public static Texture FinishChecks => s_checks.Value;
    /// <summary>White arrow heads on dark, pointing up the texture (along the road).</summary>
    public static Texture ChevronBands => s_chevrons.Value;
    public static Texture Arrow(bool right) => right ? s_arrowRight.Value : s_arrowLeft.Value;
    public static Texture Sea => s_water.Value;

    private static Texture Chevrons(Color a, Color b, bool up)
    {
        const int size = 128;
        var t = new Texture(size, size) { Name = "chevrons" };
        t.Fill((x, y) =>
        {
            float u = (float)x / size, v = (float)y / size;
            if (!up) v = 1f - v;
            float f = v * 2f - MathF.Abs(u - 0.5f) * 1.6f;
            // Four bands fit along v, an even number, so the pattern repeats without a seam from
            // one tile to the next. Adding 8 keeps the value positive for the parity test without
            // changing the parity: at u = 0.5, v = 0 gives 8 (colour a) and v = 0.25 gives 9
            // (colour b).
            return ((int)MathF.Floor(f * 2f + 8f) & 1) == 0 ? a : b;
        });
        return t;
    }

    /// <summary>A sign face: white arrow heads on red pointing into the turn, with a white border.</summary>
    private static Texture Arrows(bool right)
    {
        const int size = 128;
        var t = new Texture(size, size) { Name = right ? "arrow-right" : "arrow-left" };
        t.Fill((x, y) =>
        {
            float u = (float)x / size, v = (float)y / size;
            if (u < 0.05f || u > 0.95f || v < 0.08f || v > 0.92f) return Color.White;
            // the board's face runs the texture's v across it
            float along = right ? v : 1f - v;
            // Flipping v is what turns the right-hand sign into the left-hand one. At the centre
            // column, along = 0.5 gives floor(10.5) = 10, white, and along = 0.3 gives floor(9.5)
            // = 9, red.
            float f = along * 2f - MathF.Abs(u - 0.5f) * 1.4f;
            return ((int)MathF.Floor(f * 2.5f + 8f) & 1) == 0 ? Color.White : KerbRed;
        });
        return t;
    }

    private static Texture Water()
    {
        const int size = 128;
        var t = new Texture(size, size) { Name = "sea" };
        var deep = Color.FromHex("#1B6FA8");
        var light = Color.FromHex("#3FA3D6");
        t.Fill((x, y) =>
        {
            // long soft swells: fine ripples would shimmer from high above
            float a = MathF.Sin(x * MathF.Tau / size + MathF.Sin(y * MathF.Tau / size) * 1.2f);
            // Both waves run through whole periods in x and y, so the sea tiles without seams;
            // keep the multipliers of x and y whole numbers.
            float b = MathF.Sin(y * MathF.Tau / size * 2f + MathF.Cos(x * MathF.Tau / size) * 1.5f);
            // The sum a + b stays within ±2, so k runs from 0.06 to 0.94, and squaring it keeps
            // the blend towards the light colour below about 22 percent.
            float k = MathX.Clamp01(0.5f + 0.22f * (a + b));
            return Color.Lerp(deep, light, k * k * 0.25f);
        });
        return t;
    }
}
