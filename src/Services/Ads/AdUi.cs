/*
 * Builds the pieces of ad overlays as scene objects carrying a RectTransform plus an Image, Text
 * or Button, sized in reference-canvas pixels. Box and Label do the basic work, and the button,
 * badge, icon and poster are composed from them; Layer and Blocker stretch over their parent
 * instead. Each builder takes the engine from the parent's owner, so a parent must exist first.
 * Only fixed colours are stored here, so the caller has to keep the returned root if it wants to
 * hide or destroy what was built.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.UI;

namespace Skyramp.Services.Ads;

/// <summary>Builds the networks' overlays from the engine's UI elements (reference-canvas pixels).</summary>
internal static class AdUi
{
    /// <summary>
    /// Also colours the poster's wheels, the banners' install labels and the consent form's
    /// headings, so a change here reaches all of them.
    /// </summary>
    public static readonly Color Ink = Color.FromHex("#0B0F17");
    public static readonly Color Paper = Color.FromHex("#F7F8FA");
    public static readonly Color Badge = Color.FromHex("#F5B800");
    public static readonly Color Dim = Color.FromHex("#0B0F17");
    public static readonly Color Muted = Color.FromHex("#5B6475");

    /// <summary>
    /// Fractions of the parent with y pointing up: TopRight gives (1, 1) and Bottom gives (0.5, 0).
    /// BannerView uses the result as pivot too, which keeps the banner inside the screen edge it is
    /// anchored to. Center takes the default arm, as would an undefined value.
    /// </summary>
    public static Vector2 Anchor(AdPosition p) => p switch
    {
        AdPosition.Top => new(0.5f, 1f),
        AdPosition.Bottom => new(0.5f, 0f),
        AdPosition.TopLeft => new(0f, 1f),
        AdPosition.TopRight => new(1f, 1f),
        AdPosition.BottomLeft => new(0f, 0f),
        AdPosition.BottomRight => new(1f, 0f),
        _ => new(0.5f, 0.5f),
    };

    /// <summary>
    /// Has no Image, so it only groups its children and draws nothing itself. Passing active as
    /// false builds a page that stays hidden until its owner switches it on.
    /// </summary>
    public static SceneObject Layer(Transform parent, string name, bool active = true)
    {
        var o = new SceneObject(parent.Owner.Engine, name, parent, active);
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    /// <summary>
    /// Taps pass through unless blocks is true, so decoration laid over a tappable object does not
    /// take its input.
    /// </summary>
    public static SceneObject Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        float radius = 0f, Color? top = null, bool blocks = false, Vector2? pivot = null)
    {
        var o = new SceneObject(parent.Owner.Engine, name, parent);
        o.AddComponent<RectTransform>().Place(anchor, position, size, pivot);
        o.AddComponent(new Image { Color = color, GradientTop = top, CornerRadius = radius, RaycastTarget = blocks });
        return o;
    }

    /// <summary>A full-screen layer that takes every tap.</summary>
    public static SceneObject Blocker(Transform parent, string name, Color color)
    {
        // The image has to remain a raycast target, since that is what catches taps landing beside
        // a window placed on this layer.
        var o = new SceneObject(parent.Owner.Engine, name, parent);
        o.AddComponent<RectTransform>().Stretch();
        o.AddComponent(new Image { Color = color, RaycastTarget = true });
        return o;
    }

    public static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize, Color color, TextAlign align = TextAlign.Center, bool bold = true, bool shadow = false)
    {
        var o = new SceneObject(parent.Owner.Engine, name, parent);
        o.AddComponent<RectTransform>().Place(anchor, position, size);
        return (Text)o.AddComponent(new Text { Content = text, FontSize = fontSize, Color = color, Align = align, Bold = bold, Shadow = shadow });
    }

    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, Color textColor, float fontSize = 0f)
    {
        // The radius is half the height up to 28: a button 40 high gets fully round ends, one 110
        // high gets corners of 28. It blocks because the Button needs a raycast target to receive
        // taps.
        var o = Box(parent, name, anchor, position, size, color, MathF.Min(size.Y / 2f, 28f), blocks: true);
        var image = o.GetComponent<Image>()!;
        image.Shadow = true;
        var b = o.AddComponent<Button>();
        // An empty label leaves the button without a text child. A fontSize of 0 derives the size
        // from the height: 100 high gives 45, and from 120 upwards the cap of 54 holds.
        if (label.Length > 0)
            Label(o.Transform, "Label", label, new(0.5f, 0.5f), Vector2.Zero, size - new Vector2(24, 10),
                fontSize > 0 ? fontSize : MathF.Min(size.Y * 0.45f, 54f), textColor);
        return b;
    }

    /// <summary>The small "Ad" mark every creative carries.</summary>
    public static void AdBadge(Transform parent, Vector2 anchor, Vector2 position, float scale = 1f)
    {
        // The anchor doubles as the pivot, so with (0, 1) and position (6, -6) the mark's own
        // top-left corner lies 6 right of and 6 below the parent's.
        var badge = Box(parent, "AdBadge", anchor, position, new Vector2(62, 38) * scale, Badge, 8f * scale, pivot: anchor);
        Label(badge.Transform, "Text", "Ad", new(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 34) * scale, 28f * scale, Ink);
    }

    /// <summary>A creative's app icon: a rounded square in the game's colours with its initials.</summary>
    public static void AppIcon(Transform parent, HouseAd ad, Vector2 anchor, Vector2 position, float size)
    {
        // Every part is a fraction of size: at 100 the corners are 22, the sun is 28 wide with
        // radius 14, hence a circle, and the initials are 42 high.
        var icon = Box(parent, "AppIcon", anchor, position, new Vector2(size, size), ad.Bottom, size * 0.22f, ad.Top);
        icon.GetComponent<Image>()!.Shadow = true;
        Box(icon.Transform, "Sun", new(0.72f, 0.72f), Vector2.Zero, new Vector2(size, size) * 0.28f, ad.Accent, size * 0.14f);
        Label(icon.Transform, "Initials", ad.Initials, new(0.5f, 0.42f), Vector2.Zero, new Vector2(size, size * 0.6f), size * 0.42f, Color.White, shadow: true);
    }

    /// <summary>A poster of the game: sky, a low sun, two peaks behind the ground, a road with a ramp and a car.</summary>
    public static void Poster(Transform parent, HouseAd ad, Vector2 size)
    {
        // Creation order is drawing order: the ground must follow the peaks it hides, and the
        // stripes must follow the road.
        var sky = Box(parent, "Poster", new(0.5f, 0.5f), Vector2.Zero, size, ad.Bottom, 24f, ad.Top);
        var t = sky.Transform;
        float h = size.Y, w = size.X;
        Box(t, "Sun", new(0.78f, 0.7f), Vector2.Zero, new Vector2(h * 0.3f, h * 0.3f), ad.Accent, h * 0.15f);
        // Peaks: squares turned on a corner whose lower half hides behind the ground.
        float peak = h * 0.3f;
        // Both peaks are centred at 0.26 of the height, exactly the ground's top edge. With h =
        // 100 the back square of 30, turned by 45 degrees, rises about 21 above the ground.
        Box(t, "PeakBack", new(0.22f, 0.26f), Vector2.Zero, new Vector2(peak, peak), UiShade(ad.Bottom, 0.7f)).Transform.LocalEulerAngles = new Vector3(0, 0, 45f);
        Box(t, "PeakFront", new(0.4f, 0.26f), Vector2.Zero, new Vector2(peak * 0.8f, peak * 0.8f), UiShade(ad.Bottom, 0.55f)).Transform.LocalEulerAngles = new Vector3(0, 0, 45f);
        var ground = Box(t, "Ground", new(0.5f, 0f), new Vector2(0, h * 0.13f), new Vector2(w, h * 0.26f), UiShade(ad.Bottom, 0.4f), 0f);
        ground.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        Box(t, "Road", new(0.5f, 0f), new Vector2(0, h * 0.09f), new Vector2(w, h * 0.1f), Color.FromHex("#2A2E36"));
        // Stripe centres fall at 0.1, 0.3, 0.5, 0.7 and 0.9 of the width; each is 0.07 wide,
        // leaving gaps of 0.13.
        for (int i = 0; i < 5; i++)
            Box(t, "Stripe", new((i + 0.5f) / 5f, 0f), new Vector2(0, h * 0.09f), new Vector2(w * 0.07f, h * 0.015f), Color.White);
        var ramp = Box(t, "Ramp", new(0.62f, 0f), new Vector2(0, h * 0.2f), new Vector2(w * 0.2f, h * 0.05f), ad.Accent, 6f);
        ramp.Transform.LocalEulerAngles = new Vector3(0, 0, 16f);
        // Cabin and wheels are children, so moving the car moves them. With h = 100 the body's
        // bottom is at 15 and the wheels, centred on it, reach down to 11.5, inside the road's
        // band from 4 to 14.
        var car = Box(t, "Car", new(0.36f, 0f), new Vector2(0, h * 0.19f), new Vector2(w * 0.12f, h * 0.08f), Color.FromHex("#E8412C"), h * 0.03f);
        Box(car.Transform, "Cabin", new(0.45f, 1f), new Vector2(0, h * 0.02f), new Vector2(w * 0.06f, h * 0.05f), Color.FromHex("#F6F1E7"), h * 0.02f);
        Box(car.Transform, "WheelBack", new(0.22f, 0f), Vector2.Zero, new Vector2(h * 0.07f, h * 0.07f), Ink, h * 0.035f);
        Box(car.Transform, "WheelFront", new(0.78f, 0f), Vector2.Zero, new Vector2(h * 0.07f, h * 0.07f), Ink, h * 0.035f);
    }

    /// <summary>
    /// Scales the channels and leaves alpha alone; k below 1 darkens, and the clamp keeps a k above
    /// 1 from leaving the 0 to 1 range. The poster goes from 0.7 to 0.55 to 0.4 so that nearer
    /// shapes are darker.
    /// </summary>
    public static Color UiShade(Color c, float k) => new(MathX.Clamp01(c.R * k), MathX.Clamp01(c.G * k), MathX.Clamp01(c.B * k), c.A);
}
