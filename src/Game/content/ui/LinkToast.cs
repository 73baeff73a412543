using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.UI;

namespace Skyramp.Game.Content.UI;

/// <summary>A short notice at the bottom of the screen when a link could not be opened (no browser,
/// no system opener), with the address so the player can type it in themselves.</summary>
public sealed class LinkToast : Component
{
    public const float ShowSeconds = 5f;

    private float _left;
    private Action<string>? _handler;

    public SceneObject? Card { get; set; }
    public Text? Address { get; set; }

    /// <summary>Adds the notice on top of everything else on <paramref name="canvas"/>.</summary>
    public static LinkToast Build(Transform canvas, float fromBottom = 260f)
    {
        var holder = new SceneObject(canvas.Owner.Engine, "LinkToast", canvas);
        holder.AddComponent<RectTransform>().Stretch();
        var card = UiFactory.Panel(holder.Transform, "Card", UiFactory.Bottom, new Vector2(0, fromBottom), new Vector2(1300, 150), 40f, active: false);
        card.GetComponent<Image>()!.RaycastTarget = false;
        UiFactory.Label(card.Transform, "Caption", "COULD NOT OPEN THE LINK", UiFactory.Top, new Vector2(0, -42), new Vector2(1200, 50), 38f,
            color: UiPalette.AccentTop);
        var address = UiFactory.Label(card.Transform, "Address", "", UiFactory.Bottom, new Vector2(0, 42), new Vector2(1220, 46), 32f);
        return holder.AddComponent(new LinkToast { Card = card, Address = address });
    }

    public void Show(string url)
    {
        if (Address is not null) Address.Content = url;
        Card?.SetActive(true);
        _left = ShowSeconds;
    }

    protected override void OnEnable()
    {
        _handler ??= Show;
        Engine.Platform.UrlOpenFailed += _handler;
    }

    protected override void OnDisable()
    {
        if (_handler is not null) Engine.Platform.UrlOpenFailed -= _handler;
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f) Card?.SetActive(false);
    }
}
