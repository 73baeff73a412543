/*
 * Paints each icon the first time its property is read and keeps the texture in a static field for
 * later reads. Paint hands a painter the position of each texel in 0..1, with larger y drawn as
 * up. The painters compute a distance that is negative inside the shape, Cover turns it into
 * coverage, and Over stacks the layers, so later calls land on top.
 */
using System.Numerics;
using Skyramp.Engine;

namespace Skyramp.Game.Content.UI;

/// <summary>Icons painted in code once and shared by every screen: the coin, the padlock and the
/// arrow chevrons. Each pixel is anti-aliased by its distance to the shape's edge.</summary>
public static class UiTextures
{
    private static Texture? _coin, _padlock, _chevronRight, _chevronLeft, _star, _backArrow;

    public static Texture Coin => _coin ??= Paint("coin", 128, PaintCoin);
    public static Texture Padlock => _padlock ??= Paint("padlock", 128, PaintPadlock);
    public static Texture ChevronRight => _chevronRight ??= Paint("chevron-right", 128, (x, y) => PaintChevron(x, y));
    /// <summary>
    /// Flipping x mirrors the right chevron: its tip at 0.66 lands at 0.34.
    /// </summary>
    public static Texture ChevronLeft => _chevronLeft ??= Paint("chevron-left", 128, (x, y) => PaintChevron(1f - x, y));
    public static Texture Star => _star ??= Paint("star", 128, PaintStar);
    /// <summary>An arrow with a shaft pointing left: "back to the previous screen".</summary>
    public static Texture BackArrow => _backArrow ??= Paint("back-arrow", 128, PaintBackArrow);

    /// <summary>
    /// Cover's edge ramp is one texel wide only at size 128; another size would blur or harden the
    /// edges.
    /// </summary>
    private static Texture Paint(string name, int size, Func<float, float, Color> paint)
    {
        var t = new Texture(size, size) { Name = name, Wrap = TextureWrap.Clamp };
        // The half step samples texel centres, which keeps the picture symmetric about 0.5.
        t.Fill((x, y) => paint((x + 0.5f) / size, (y + 0.5f) / size));
        return t;
    }

    /// <summary>Coverage of a shape edge at signed distance d (negative inside), in texture units.</summary>
    private static float Cover(float d) => MathX.Clamp01(0.5f - d * 128f);

    /// <summary>
    /// Colours are weighted by alpha, then divided by the resulting alpha. White at coverage 0.5
    /// over clear thus stays white at alpha 0.5 instead of turning grey.
    /// </summary>
    private static Color Over(Color under, Color over, float coverage)
    {
        float a = over.A * coverage;
        float outA = a + under.A * (1f - a);
        if (outA <= 0f) return Color.Clear;
        return new Color(
            (over.R * a + under.R * under.A * (1f - a)) / outA,
            (over.G * a + under.G * under.A * (1f - a)) / outA,
            (over.B * a + under.B * under.A * (1f - a)) / outA,
            outA);
    }

    private static Color PaintCoin(float x, float y)
    {
        var p = new Vector2(x - 0.5f, y - 0.5f);
        float r = p.Length();
        var c = Color.Clear;
        c = Over(c, UiPalette.GoldDark, Cover(r - 0.48f));
        // Brightness rises towards the upper left; the centre gets 0.75, hence a shade of 0.9
        // below.
        float light = MathX.Clamp01(0.75f + (p.Y - p.X) * 0.9f);
        c = Over(c, UiPalette.Shade(UiPalette.Gold, light + 0.15f), Cover(r - 0.41f));
        // Taking the absolute value turns the disc into a thin ring, from radius 0.312 to 0.348.
        c = Over(c, UiPalette.Shade(UiPalette.GoldDark, 1.05f), Cover(MathF.Abs(r - 0.33f) - 0.018f));
        c = Over(c, Color.FromHex("#FFF4C2"), Cover(StarDistance(p, 0.2f, 0.09f)));
        return c;
    }

    private static Color PaintStar(float x, float y) =>
        Over(Color.Clear, Color.White, Cover(StarDistance(new Vector2(x - 0.5f, y - 0.5f), 0.46f, 0.2f)));

    /// <summary>Approximate signed distance to a five-pointed star (outer and inner radius).</summary>
    private static float StarDistance(Vector2 p, float outer, float inner)
    {
        // X comes first so that angle 0 points straight up, where a tip lies.
        float angle = MathF.Atan2(p.X, p.Y);
        float sector = MathF.Tau / 5f;
        // Folds the angle into one arm: 0 at a tip, 1 at a notch. At 36 degrees the shifted angle
        // wraps to 0, giving 1.
        float a = MathF.Abs(MathX.Repeat(angle + sector / 2f, sector) - sector / 2f) / (sector / 2f);
        float edge = MathX.LerpUnclamped(outer, inner, a);
        return (p.Length() - edge) * 0.8f;
    }

    private static Color PaintPadlock(float x, float y)
    {
        var c = Color.Clear;
        // shackle: a ring segment above the body
        var s = new Vector2(x - 0.5f, y - 0.58f);
        float ring = MathF.Abs(s.Length() - 0.2f) - 0.055f;
        // Drops the ring's lower half by pushing it far outside; the legs continue from there.
        if (s.Y < 0f) ring = MathF.Max(ring, 1f);
        // Max intersects, so these are two bars from y 0.45 to 0.6. Their lower ends hide under
        // the body, whose top is at 0.55.
        float legs = MathF.Max(MathF.Abs(MathF.Abs(x - 0.5f) - 0.2f) - 0.055f, MathF.Max(y - 0.6f, 0.45f - y));
        c = Over(c, Color.FromHex("#D8DEE8"), Cover(MathF.Min(ring, legs)));
        // body: a rounded box
        var b = new Vector2(MathF.Abs(x - 0.5f) - 0.26f, MathF.Abs(y - 0.3f) - 0.2f);
        // Distance outside the box plus negative depth inside; subtracting 0.05 grows the box and
        // rounds its corners.
        float body = new Vector2(MathF.Max(b.X, 0), MathF.Max(b.Y, 0)).Length() + MathF.Min(MathF.Max(b.X, b.Y), 0) - 0.05f;
        c = Over(c, Color.FromHex("#F2B631"), Cover(body));
        // keyhole
        float hole = MathF.Min(new Vector2(x - 0.5f, y - 0.33f).Length() - 0.055f,
            MathF.Max(MathF.Abs(x - 0.5f) - 0.025f, MathF.Max(y - 0.33f, 0.2f - y)));
        c = Over(c, Color.FromHex("#6B4A0E"), Cover(hole));
        return c;
    }

    private static Color PaintChevron(float x, float y)
    {
        // two thick strokes meeting at the right
        float d1 = SegmentDistance(new Vector2(x, y), new Vector2(0.36f, 0.2f), new Vector2(0.66f, 0.5f));
        float d2 = SegmentDistance(new Vector2(x, y), new Vector2(0.36f, 0.8f), new Vector2(0.66f, 0.5f));
        // Min joins the strokes, and 0.075 is half their thickness.
        return Over(Color.Clear, Color.White, Cover(MathF.Min(d1, d2) - 0.075f));
    }

    private static Color PaintBackArrow(float x, float y)
    {
        var p = new Vector2(x, y);
        var tip = new Vector2(0.2f, 0.5f);
        float shaft = SegmentDistance(p, tip, new Vector2(0.8f, 0.5f));
        float head = MathF.Min(SegmentDistance(p, tip, new Vector2(0.45f, 0.25f)), SegmentDistance(p, tip, new Vector2(0.45f, 0.75f)));
        return Over(Color.Clear, Color.White, Cover(MathF.Min(shaft, head) - 0.065f));
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping stops at the end points, which gives strokes round caps; a and b must differ,
        // as the length is a divisor.
        float t = MathX.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t);
    }
}
