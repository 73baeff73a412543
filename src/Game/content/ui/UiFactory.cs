using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.UI;

namespace Skyramp.Game.Content.UI;

/// <summary>Builds the game's UI elements in its one look. Positions and sizes are reference-canvas
/// pixels (1920x1080); <c>anchor</c> is the point of the parent the element hangs from, and the
/// element is centred on <c>position</c> from that point unless a pivot says otherwise.</summary>
public static class UiFactory
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>A canvas root; higher sort orders draw over lower ones and take the pointer first.</summary>
    public static SceneObject Canvas(EngineContext engine, string name, int sortOrder = 0)
    {
        var o = engine.CreateObject(name);
        o.AddComponent(new Canvas { SortOrder = sortOrder });
        o.AddComponent<RectTransform>();
        return o;
    }

    /// <summary>An empty element (a group to switch on and off together).</summary>
    public static SceneObject Group(Transform parent, string name, bool active = true)
    {
        var o = new SceneObject(parent.Owner.Engine, name, parent, active);
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    public static RectTransform Place(SceneObject o, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        (o.GetComponent<RectTransform>() ?? o.AddComponent(new RectTransform())).Place(anchor, position, size, pivot);

    /// <summary>A full-screen dimming layer that also keeps taps from reaching what lies under it.</summary>
    public static SceneObject Backdrop(Transform parent, string name, bool active = true, Color? color = null)
    {
        var o = new SceneObject(parent.Owner.Engine, name, parent, active);
        o.AddComponent<RectTransform>().Stretch();
        o.AddComponent(new Image { Color = color ?? UiPalette.Backdrop });
        o.AddComponent<TapBlocker>();
        return o;
    }

    /// <summary>A rounded translucent dark panel with a soft shadow.</summary>
    public static SceneObject Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        float radius = 36f, bool active = true)
    {
        var o = new SceneObject(parent.Owner.Engine, name, parent, active);
        Place(o, anchor, position, size);
        o.AddComponent(new Image { Color = UiPalette.Panel, GradientTop = UiPalette.PanelTop, CornerRadius = radius, Shadow = true });
        return o;
    }

    /// <summary>A dialog: a backdrop over the whole screen with a panel in the middle carrying a
    /// title and a message. Returns the backdrop (the object to show and hide) and the panel.</summary>
    public static (SceneObject root, SceneObject panel) Dialog(Transform parent, string name, string title, string message,
        Vector2 size, bool active = false)
    {
        var root = Backdrop(parent, name, active);
        var panel = Panel(root.Transform, "Window", Center, Vector2.Zero, size);
        Title(panel.Transform, "Title", title, Top, new Vector2(0, -80), new Vector2(size.X - 80, 100), 68f);
        if (message.Length > 0)
            Label(panel.Transform, "Message", message, Center, new Vector2(0, 30), new Vector2(size.X - 120, 160), 42f, color: UiPalette.TextMuted);
        return (root, panel);
    }

    public static Text Label(Transform parent, string name, string content, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 40f, TextAlign align = TextAlign.Center, Color? color = null)
    {
        var o = new SceneObject(parent.Owner.Engine, name, parent);
        Place(o, anchor, position, size);
        return o.AddComponent(new Text
        {
            Content = content, FontSize = fontSize, Align = align, Color = color ?? UiPalette.Text, Bold = true, Shadow = true,
        });
    }

    public static Text Title(Transform parent, string name, string content, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 96f) => Label(parent, name, content, anchor, position, size, fontSize);

    /// <summary>A large rounded button with a text label (child "Label").</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        ButtonStyle style = ButtonStyle.Primary, float fontSize = 0f)
    {
        var o = new SceneObject(parent.Owner.Engine, name, parent);
        Place(o, anchor, position, size);
        var (bottom, top) = Colors(style);
        o.AddComponent(new Image { Color = bottom, GradientTop = top, CornerRadius = MathF.Min(size.Y / 2f, 40f), Shadow = true });
        var button = o.AddComponent<Button>();
        o.AddComponent(new ButtonLook { Base = bottom, BaseTop = top });
        if (label.Length > 0)
        {
            var text = Label(o.Transform, "Label", label, Center, Vector2.Zero, new Vector2(size.X - 36, size.Y - 16),
                fontSize > 0 ? fontSize : MathF.Min(size.Y * 0.42f, 56f));
            text.RaycastTarget = false;
        }
        return button;
    }

    /// <summary>A round button showing an icon texture (arrows, close, settings).</summary>
    public static Button IconButton(Transform parent, string name, Texture icon, Vector2 anchor, Vector2 position, float size,
        ButtonStyle style = ButtonStyle.Secondary)
    {
        var button = Button(parent, name, "", anchor, position, new Vector2(size, size), style);
        button.Owner.GetComponent<Image>()!.CornerRadius = size / 2f;
        Icon(button.Transform, "Icon", icon, Center, Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f));
        return button;
    }

    /// <summary>The "back to the previous screen" pill of the top-left corner: an arrow and the word BACK,
    /// so it never reads as one of a screen's own arrows.</summary>
    public static Button BackButton(Transform parent, string name)
    {
        var button = Button(parent, name, "", TopLeft, new Vector2(185, -100), new Vector2(290, 116), ButtonStyle.Secondary);
        Icon(button.Transform, "Icon", UiTextures.BackArrow, Left, new Vector2(62, 0), new Vector2(70, 70));
        Label(button.Transform, "Label", "BACK", Left, new Vector2(180, 0), new Vector2(150, 80), 44f).RaycastTarget = false;
        return button;
    }

    public static Image Icon(Transform parent, string name, Texture texture, Vector2 anchor, Vector2 position, Vector2 size,
        Color? tint = null)
    {
        var o = new SceneObject(parent.Owner.Engine, name, parent);
        Place(o, anchor, position, size);
        return o.AddComponent(new Image { Texture = texture, Color = tint ?? Color.White, RaycastTarget = false, PreserveAspect = true });
    }

    /// <summary>The coin balance: a dark pill with the coin icon and the amount. Returns the amount text.</summary>
    public static Text CoinBadge(Transform parent, string name, Vector2 anchor, Vector2 position, float width = 360f)
    {
        const float h = 96f;
        var o = new SceneObject(parent.Owner.Engine, name, parent);
        Place(o, anchor, position, new Vector2(width, h));
        o.AddComponent(new Image { Color = UiPalette.Panel, GradientTop = UiPalette.PanelTop, CornerRadius = h / 2f, Shadow = true, RaycastTarget = false });
        Icon(o.Transform, "CoinIcon", UiTextures.Coin, Left, new Vector2(h / 2f + 4f, 0), new Vector2(h - 8f, h - 8f));
        return Label(o.Transform, "Amount", "0", Left, new Vector2(h + (width - h - 28f) / 2f, 0), new Vector2(width - h - 28f, h - 20f),
            50f, TextAlign.Right, UiPalette.Gold);
    }

    /// <summary>A lock over a level or car button: a dark veil with a padlock. It takes the taps,
    /// so a locked button cannot be pressed through it.</summary>
    public static SceneObject LockMark(Transform parent, string name = "Lock", float radius = 28f)
    {
        var o = new SceneObject(parent.Owner.Engine, name, parent);
        o.AddComponent<RectTransform>().Stretch();
        o.AddComponent(new Image { Color = Color.FromHex("#262E40F5"), GradientTop = Color.FromHex("#3A4560F5"), CornerRadius = radius });
        o.AddComponent<TapBlocker>();
        var rt = o.GetComponent<RectTransform>()!;
        float s = MathF.Min(rt.GetRect().Width, rt.GetRect().Height) * 0.55f;
        Icon(o.Transform, "Padlock", UiTextures.Padlock, Center, Vector2.Zero, new Vector2(s, s));
        return o;
    }

    /// <summary>A labelled on/off switch. The toggle sits on the switch track (named
    /// <paramref name="name"/>); its check mark is the "On" fill.</summary>
    public static Toggle Switch(Transform parent, string name, string label, Vector2 anchor, Vector2 position, bool isOn = true)
    {
        var engine = parent.Owner.Engine;
        var row = new SceneObject(engine, name + "Row", parent);
        Place(row, anchor, position, new Vector2(720, 110));
        Label(row.Transform, "Caption", label, Left, new Vector2(200, 0), new Vector2(400, 90), 48f, TextAlign.Left);

        var o = new SceneObject(engine, name, row.Transform);
        Place(o, Right, new Vector2(-110, 0), new Vector2(200, 96));
        var track = o.AddComponent(new Image { Color = UiPalette.Track, CornerRadius = 48f, Shadow = true });
        var on = new SceneObject(engine, "On", o.Transform, isOn);
        on.AddComponent<RectTransform>().Stretch();
        on.AddComponent(new Image { Color = UiPalette.Accent, GradientTop = UiPalette.AccentTop, CornerRadius = 48f, RaycastTarget = false });
        var state = Label(o.Transform, "State", isOn ? "ON" : "OFF", Center, Vector2.Zero, new Vector2(100, 70), 32f);
        var knob = new SceneObject(engine, "Knob", o.Transform);
        var knobRt = Place(knob, Center, Vector2.Zero, new Vector2(84, 84));
        knob.AddComponent(new Image { Color = Color.White, CornerRadius = 42f, Shadow = true, RaycastTarget = false });

        var toggle = o.AddComponent<Toggle>();
        toggle.Checkmark = on;
        toggle.SetIsOnWithoutNotify(isOn);
        o.AddComponent(new SwitchLook { Track = track, Knob = knobRt, StateText = state, Travel = 52f });
        return toggle;
    }

    /// <summary>A horizontal bar on a dark track; returns the fill image (set its FillAmount).</summary>
    public static Image ProgressBar(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? fill = null)
    {
        var engine = parent.Owner.Engine;
        var o = new SceneObject(engine, name, parent);
        Place(o, anchor, position, size);
        o.AddComponent(new Image { Color = UiPalette.Track, CornerRadius = size.Y / 2f, RaycastTarget = false });
        var f = new SceneObject(engine, "Fill", o.Transform);
        f.AddComponent<RectTransform>().Stretch();
        var c = fill ?? UiPalette.Accent;
        return f.AddComponent(new Image
        {
            Color = c, GradientTop = UiPalette.Shade(c, 1.35f), CornerRadius = size.Y / 2f,
            FillMethod = FillMethod.Horizontal, FillAmount = 0f, RaycastTarget = false,
        });
    }

    private static (Color bottom, Color top) Colors(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => (UiPalette.Accent, UiPalette.AccentTop),
        ButtonStyle.Danger => (UiPalette.Danger, UiPalette.DangerTop),
        ButtonStyle.Reward => (UiPalette.Positive, UiPalette.PositiveTop),
        _ => (UiPalette.Secondary, UiPalette.SecondaryTop),
    };
}
