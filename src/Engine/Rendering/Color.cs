/*
 * An immutable colour value that is parsed from hex text, blended and scaled as floats, then
 * handed on as a vector or as bytes. The operators do not clamp, so a component can pass 1 until
 * ToBytes limits it.
 */
using System.Globalization;
using System.Numerics;

namespace Skyramp.Engine;

/// <summary>Linear RGBA colour with components in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        // The '#' is optional, and each digit pair becomes a byte over 255: "#FF8000" gives 1,
        // 0.502, 0 and, lacking a fourth pair, alpha 1.
        var h = hex.TrimStart('#');
        if (h.Length != 6 && h.Length != 8) throw new FormatException($"Not a colour: {hex}");
        byte P(int i) => byte.Parse(h.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Color(P(0) / 255f, P(2) / 255f, P(4) / 255f, h.Length == 8 ? P(6) / 255f : 1f);
    }

    public Color WithAlpha(float a) => this with { A = a };
    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathX.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
    /// <summary>
    /// Scales brightness only; alpha stays as it was, unlike in the product of two colours.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public Vector4 ToVector4() => new(R, G, B, A);
    /// <summary>
    /// Adding half before the truncating cast rounds to nearest: 0.5 gives 127.5 + 0.5 = 128.
    /// </summary>
    public (byte r, byte g, byte b, byte a) ToBytes() =>
        ((byte)(MathX.Clamp01(R) * 255f + 0.5f), (byte)(MathX.Clamp01(G) * 255f + 0.5f), (byte)(MathX.Clamp01(B) * 255f + 0.5f), (byte)(MathX.Clamp01(A) * 255f + 0.5f));
}
