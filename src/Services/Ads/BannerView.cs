/*
 * Runs one banner slot from request to tap. LoadAd asks the network for a creative; the answer is
 * stored, drawn by Rebuild, announced through the network's Deliver, and followed by a repeating
 * refresh timer. Show and Hide record the caller's wish and toggle the current view, so they work
 * before, during and after a load. A generation number ties answers and timers to the load that
 * started them, and Destroy ends the slot for good.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.UI;

namespace Skyramp.Services.Ads;

/// <summary>A banner of the primary network: a slot at one of the seven positions that loads a
/// creative after the network's latency and draws it on the ad overlay while shown. Loaded
/// banners refresh their creative now and then, as real ones do.</summary>
public sealed class BannerView : IBannerView
{
    /// <summary>
    /// Counted in unscaled time by AdRuntime.After, starting when a load succeeds, not when the
    /// banner is shown.
    /// </summary>
    public const double RefreshSeconds = 45;
    public const string ClickName = "AdClick";

    private readonly PrimaryAdNetwork _network;
    private readonly AdRuntime _rt;
    private SceneObject? _view;
    private HouseAd? _ad;
    /// <summary>
    /// Number of the latest load. Fill answers and refresh timers capture it and give up once it
    /// has moved on, since nothing here cancels them directly. After two quick LoadAd calls the
    /// answer holding 1 is dropped without an event and only the one holding 2 counts.
    /// </summary>
    private int _loadGeneration;
    /// <summary>
    /// The caller's wish, kept apart from the view because there may be no view yet: Show before
    /// the first answer takes effect at the end of Rebuild. It starts false, so a banner that is
    /// loaded but not shown stays hidden.
    /// </summary>
    private bool _wantVisible;

    internal BannerView(PrimaryAdNetwork network, AdRuntime rt, string? unitId, AdSize size, AdPosition position)
    {
        _network = network;
        _rt = rt;
        UnitId = unitId ?? "";
        Size = size;
        Position = position;
    }

    public string UnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    /// <summary>
    /// A failed reload leaves the earlier creative in place, so this stays true.
    /// </summary>
    public bool IsLoaded => _ad is not null;
    public bool IsVisible => _view is { IsDestroyed: false, ActiveSelf: true };
    public bool IsDestroyed { get; private set; }
    /// <summary>
    /// Counts requests as they are made, whether or not they succeed; timed refreshes are not
    /// included.
    /// </summary>
    public int LoadCount { get; private set; }
    public event Action? Loaded;
    public event Action<AdError>? LoadFailed;
    public event Action? Clicked;

    /// <summary>The drawn creative while there is one (for tests and screenshots).</summary>
    public SceneObject? ViewObject => _view;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        _ = request;
        LoadCount++;
        int generation = ++_loadGeneration;
        _network.Fill(UnitId, (ad, error) =>
        {
            if (IsDestroyed || generation != _loadGeneration) return;
            if (ad is null)
            {
                _network.Deliver(() => LoadFailed?.Invoke(error!));
                return;
            }
            _ad = ad;
            // Drawn before Loaded is delivered, so a handler already finds the new creative in
            // ViewObject.
            Rebuild();
            _network.Deliver(() => Loaded?.Invoke());
            ScheduleRefresh(generation);
        });
    }

    /// <summary>
    /// Re-arms itself with the same generation, giving one chain of timers per successful load,
    /// which ends at the next LoadAd or at Destroy. A refresh picks a house ad directly and raises
    /// no event.
    /// </summary>
    private void ScheduleRefresh(int generation) => _rt.After(RefreshSeconds, () =>
    {
        if (IsDestroyed || generation != _loadGeneration) return;
        // While hidden, the swap is skipped but the timer keeps its rhythm: a banner loaded at 0
        // and first shown at 100 seconds changes at 135.
        if (_wantVisible) { _ad = _rt.PickHouseAd(); Rebuild(); }
        ScheduleRefresh(generation);
    });

    public void Show()
    {
        if (IsDestroyed) return;
        _wantVisible = true;
        _view?.SetActive(true);
    }

    public void Hide()
    {
        if (IsDestroyed) return;
        _wantVisible = false;
        _view?.SetActive(false);
    }

    /// <summary>
    /// Final: LoadAd, Show, Hide and a second Destroy return at once afterwards, without raising an
    /// event.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        _loadGeneration++;
        _view?.Destroy();
        _view = null;
    }

    /// <summary>
    /// Needs _ad to be set. The old view goes first, so a slot has at most one view.
    /// </summary>
    private void Rebuild()
    {
        _view?.Destroy();
        var ad = _ad!;
        var engine = _rt.Engine;
        // Built inactive and switched to the wanted state only when complete, so a reload does not
        // reveal a hidden banner.
        var root = new SceneObject(engine, "Banner " + UnitId, _rt.BannerLayer, active: false);
        var rt = root.AddComponent<RectTransform>();
        var anchor = AdUi.Anchor(Position);
        var size = new Vector2(Size.Width, Size.Height) * AdSize.CanvasPixelsPerDp;
        // Anchors from 0 to 1 make the width follow the layer, so SizeDelta adds nothing in x.
        // Only the vertical part of the position matters here: TopLeft and TopRight both look like
        // Top.
        if (Size.FullWidth)
        {
            rt.AnchorMin = new Vector2(0f, anchor.Y);
            rt.AnchorMax = new Vector2(1f, anchor.Y);
            rt.Pivot = new Vector2(0.5f, anchor.Y);
            rt.SizeDelta = new Vector2(0, size.Y);
            rt.AnchoredPosition = Vector2.Zero;
        }
        else rt.Place(anchor, Vector2.Zero, size, anchor);
        root.AddComponent(new Image { Color = ad.Bottom, GradientTop = ad.Top, RaycastTarget = true });

        var t = root.Transform;
        float h = size.Y;
        // The limit is in the units of AdSize, before canvas scaling. The layout gets the measured
        // rectangle because a full-width banner's real width comes from its parent, not from Size.
        if (Size.Height >= 200) BuildRectangle(t, ad, rt.GetRect().Size);
        else BuildStrip(t, ad, rt.GetRect().Size);
        AdUi.AdBadge(t, new Vector2(0f, 1f), new Vector2(6, -6), MathF.Min(1f, h / 135f));

        // Added last so that it lies over everything else: transparent but tappable, it makes the
        // entire banner one button.
        var click = new SceneObject(engine, ClickName, t);
        click.AddComponent<RectTransform>().Stretch();
        click.AddComponent(new Image { Color = Color.Clear, RaycastTarget = true });
        click.AddComponent<Button>().Clicked += OnClick;
        _view = root;
        root.SetActive(_wantVisible);
    }

    /// <summary>
    /// Text gets whatever width the icon and button leave. For 1000 by 100: icon 72 wide starting
    /// at 62, text from 156, button 240, text width 564. The 40 taken off is a gap of 20 before the
    /// button plus its margin of 20.
    /// </summary>
    private static void BuildStrip(Transform t, HouseAd ad, Vector2 size)
    {
        float h = size.Y;
        float icon = h - 28f;
        float iconLeft = h * 0.62f; // clear of the "Ad" mark
        AdUi.AppIcon(t, ad, new Vector2(0f, 0.5f), new Vector2(iconLeft + icon / 2, 0), icon);
        float textLeft = iconLeft + icon + 22;
        float buttonW = MathF.Min(240f, size.X * 0.26f);
        float textW = size.X - textLeft - buttonW - 40;
        AdUi.Label(t, "Title", ad.Title, new Vector2(0f, 0.5f), new Vector2(textLeft + textW / 2, h * 0.17f), new Vector2(textW, h * 0.42f),
            h * 0.34f, Color.White, TextAlign.Left, shadow: true);
        AdUi.Label(t, "Tagline", ad.Tagline, new Vector2(0f, 0.5f), new Vector2(textLeft + textW / 2, -h * 0.2f), new Vector2(textW, h * 0.32f),
            h * 0.22f, AdUi.UiShade(Color.White, 0.92f), TextAlign.Left, bold: false);
        var cta = AdUi.Box(t, "Install", new Vector2(1f, 0.5f), new Vector2(-20 - buttonW / 2, 0), new Vector2(buttonW, h * 0.56f), ad.Accent, h * 0.2f);
        AdUi.Label(cta.Transform, "Label", "PLAY FREE", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(buttonW - 16, h * 0.4f), h * 0.24f, AdUi.Ink);
    }

    private static void BuildRectangle(Transform t, HouseAd ad, Vector2 size)
    {
        var posterHolder = AdUi.Layer(t, "Art");
        var prt = posterHolder.GetComponent<RectTransform>()!;
        // The holder matches the poster's size because Poster centres itself in its parent. At a
        // height of 500 it is 300 high with its centre 164 down, leaving a margin of 14 on top.
        prt.Place(new Vector2(0.5f, 1f), new Vector2(0, -size.Y * 0.3f - 14), new Vector2(size.X - 28, size.Y * 0.6f));
        AdUi.Poster(posterHolder.Transform, ad, new Vector2(size.X - 28, size.Y * 0.6f));
        float icon = size.Y * 0.2f;
        AdUi.AppIcon(t, ad, new Vector2(0f, 0f), new Vector2(20 + icon / 2, size.Y * 0.2f), icon);
        AdUi.Label(t, "Title", ad.Title, new Vector2(0f, 0f), new Vector2(40 + icon + (size.X - icon - 60) / 2, size.Y * 0.27f),
            new Vector2(size.X - icon - 60, size.Y * 0.1f), size.Y * 0.08f, Color.White, TextAlign.Left, shadow: true);
        AdUi.Label(t, "Tagline", ad.Tagline, new Vector2(0f, 0f), new Vector2(40 + icon + (size.X - icon - 60) / 2, size.Y * 0.19f),
            new Vector2(size.X - icon - 60, size.Y * 0.07f), size.Y * 0.05f, Color.White, TextAlign.Left, bold: false);
        var cta = AdUi.Box(t, "Install", new Vector2(1f, 0f), new Vector2(-20 - size.X * 0.2f, size.Y * 0.08f), new Vector2(size.X * 0.4f, size.Y * 0.09f), ad.Accent, 16f);
        AdUi.Label(cta.Transform, "Label", "PLAY FREE", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.X * 0.38f, size.Y * 0.07f), size.Y * 0.05f, AdUi.Ink);
    }

    /// <summary>
    /// Opens the address of the creative now on display, since a refresh replaces _ad together with
    /// the view.
    /// </summary>
    private void OnClick()
    {
        if (_ad is null) return;
        _rt.Engine.Platform.OpenUrl(_ad.Url);
        _network.Deliver(() => Clicked?.Invoke());
    }
}
