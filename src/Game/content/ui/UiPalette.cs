using Skyramp.Engine;

namespace Skyramp.Game.Content.UI;

/// <summary>The game's one look: a warm accent for primary actions, cool dark glass for panels,
/// white bold text, gold for money.</summary>
public static class UiPalette
{
    public static readonly Color Accent = Color.FromHex("#FF7A1A");
    public static readonly Color AccentTop = Color.FromHex("#FFB444");
    public static readonly Color Secondary = Color.FromHex("#2B3A55");
    public static readonly Color SecondaryTop = Color.FromHex("#435A80");
    public static readonly Color Positive = Color.FromHex("#27B25A");
    public static readonly Color PositiveTop = Color.FromHex("#5BDB83");
    public static readonly Color Danger = Color.FromHex("#D8353B");
    public static readonly Color DangerTop = Color.FromHex("#F36A5C");

    public static readonly Color Panel = Color.FromHex("#0E1524D9");
    public static readonly Color PanelTop = Color.FromHex("#1E2B45D9");
    public static readonly Color PanelInset = Color.FromHex("#FFFFFF14");
    public static readonly Color Backdrop = Color.FromHex("#05080FB3");

    public static readonly Color Text = Color.White;
    public static readonly Color TextMuted = Color.FromHex("#B9C6DD");
    public static readonly Color Gold = Color.FromHex("#FFCF3A");
    public static readonly Color GoldDark = Color.FromHex("#C98A12");

    public static readonly Color Track = Color.FromHex("#FFFFFF26");
    public static readonly Color Disabled = Color.FromHex("#59606E");

    /// <summary>Lighter (k &gt; 1) or darker (k &lt; 1) version of a colour, same alpha.</summary>
    public static Color Shade(Color c, float k) => new(MathX.Clamp01(c.R * k), MathX.Clamp01(c.G * k), MathX.Clamp01(c.B * k), c.A);
}
