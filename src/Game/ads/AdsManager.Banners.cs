/*
 * Drives six banners through one set of private methods, with a table of slots saying which fields
 * of the facade each banner uses. RequestBanner creates the missing views and loads them; it reads
 * unit ids and positions from the facade, so those must be filled in first. The public show and
 * hide methods only pick a slot and pass it to ShowBanner or HideBanner. Both do nothing until a
 * view exists and isInitialized is true, and showing also needs the slot's remote switch to be on.
 */
using Skyramp.Services.Ads;

namespace Skyramp.Game.Ads;

/// <summary>The six banner slots: created and loaded once at initialisation, then shown and hidden
/// by the screens' placement components.</summary>
public sealed partial class AdsManager
{
    public const string LoadingBannerLine = "Loading banner ad.";

    /// <summary>One slot of the banner table: its view field, unit id, size and position.</summary>
    private readonly record struct Slot(Func<AdsManager, IBannerView?> View, Action<AdsManager, IBannerView?> Store,
        Func<AdsManager, string?> UnitId, Func<AdsManager, AdSize> Size, Func<AdsManager, AdPosition> Position, Func<AdsManager, string?> Switch);

    /// <summary>
    /// The slots are static, so they hold functions that take the manager instead of fixed values.
    /// An id or position copied into the facade later is therefore still picked up when Create
    /// runs. This slot follows the "right" small-banner switch; the "left" one belongs to Remote.
    /// </summary>
    private static readonly Slot SmallTop = new(m => m.bannerView, (m, v) => m.bannerView = v,
        m => m.PeltaBannerID, _ => AdSize.Banner, m => m.Banner_Position, m => m.RemoteSmallRightBannerString);
    /// <summary>
    /// The size is asked of the primary network each time the view is created, for a landscape
    /// screen at full width; the other slots use fixed sizes.
    /// </summary>
    private static readonly Slot AdaptiveSlot = new(m => m.adaptivebannerView, (m, v) => m.adaptivebannerView = v,
        m => m.PeltaAdaptiveBannerID, m => m.Primary.GetAnchoredAdaptiveSize(ScreenOrientation.Landscape, AdSize.FullWidthMarker),
        m => m.AdaptiveBanner_Position, m => m.RemoteAdaptiveBannerString);
    private static readonly Slot Rectangle = new(m => m.rectBannerView, (m, v) => m.rectBannerView = v,
        m => m.RectBannerID, _ => AdSize.MediumRectangle, m => m.RectBanner_Position, m => m.RemoteRectBannerString);
    // The remote banner always sits at the top-left, whatever the scene says.
    private static readonly Slot Remote = new(m => m.RemotebannerView, (m, v) => m.RemotebannerView = v,
        m => m.PeltaRemoteBannerID, _ => AdSize.Banner, _ => AdPosition.TopLeft, m => m.RemoteSmallLeftBannerString);
    private static readonly Slot MenuLeft = new(m => m.Menu_Left_bannerView, (m, v) => m.Menu_Left_bannerView = v,
        m => m.PeltaMainMenu_LeftBannerID, _ => AdSize.Banner, m => m.Menu_Left_Banner_Position, m => m.Remote_Menu_SmallLeftBannerString);
    private static readonly Slot MenuRight = new(m => m.Menu_Right_bannerView, (m, v) => m.Menu_Right_bannerView = v,
        m => m.PeltaMainMenu_RightBannerID, _ => AdSize.Banner, m => m.Menu_Right_Banner_Position, m => m.Remote_Menu_SmallRightBannerString);

    /// <summary>
    /// Both arrays must name the same six slots. One left out here would get no view from
    /// RequestBanner and be skipped by its load loop; one left out of LoadOrder would be created
    /// but not loaded there.
    /// </summary>
    private static readonly Slot[] CreationOrder = [MenuLeft, MenuRight, SmallTop, AdaptiveSlot, Rectangle, Remote];
    private static readonly Slot[] LoadOrder = [SmallTop, AdaptiveSlot, Rectangle, Remote, MenuLeft, MenuRight];

    /// <summary>Creates every slot that has no view yet, then loads all six with one fresh request.</summary>
    public void RequestBanner()
    {
        foreach (var slot in CreationOrder)
            if (slot.View(this) is null) Create(slot);
        var request = new AdRequest();
        Log.Info(LoadingBannerLine);
        // One request object serves all the loads, and a slot without a view is skipped.
        foreach (var slot in LoadOrder) slot.View(this)?.LoadAd(request);
    }

    /// <summary>
    /// Unlike RequestBanner, these replace a view that already exists. They do not load the new
    /// one; the next RequestBanner does.
    /// </summary>
    public void CreateBannerView() => Create(SmallTop);
    public void CreateAdaptiveBannerView() => Create(AdaptiveSlot);
    public void CreateRectBannerView() => Create(Rectangle);
    public void CreateRemoteBannerView() => Create(Remote);
    public void Create_Menu_Left_BannerView() => Create(MenuLeft);
    public void Create_Menu_Right_BannerView() => Create(MenuRight);

    private void Create(Slot slot)
    {
        // The old view is released before its handle is overwritten, since afterwards the slot
        // could no longer reach it.
        slot.View(this)?.Destroy();
        slot.Store(this, Primary.CreateBanner(slot.UnitId(this), slot.Size(this), slot.Position(this)));
    }

    public void ShowBannerTop() => ShowBanner(SmallTop);
    public void ShowAdaptiveBannerTop() => ShowBanner(AdaptiveSlot);
    public void ShowBannerRectangle() => ShowBanner(Rectangle);
    public void ShowRemoteBanner() => ShowBanner(Remote);
    public void Show_Menu_Left_BannerTop() => ShowBanner(MenuLeft);
    public void Show_Menu_Right_BannerTop() => ShowBanner(MenuRight);

    public void HidePeltaBannerTop() => HideBanner(SmallTop);
    public void HidePeltaBannerRectangle() => HideBanner(Rectangle);
    public void HideAdaptiveBannerTop() => HideBanner(AdaptiveSlot);
    public void HideRemoteBannerTop() => HideBanner(Remote);
    public void HidePelta_Menu_Left_Banner() => HideBanner(MenuLeft);
    public void HidePelta_Menu_right_Banner() => HideBanner(MenuRight);

    /// <summary>
    /// Does nothing before initialisation, because each call ends in HideBanner's check.
    /// </summary>
    public void HideAllBannerAds()
    {
        HidePeltaBannerTop();
        HidePeltaBannerRectangle();
        HideAdaptiveBannerTop();
        HideRemoteBannerTop();
        HidePelta_Menu_Left_Banner();
        HidePelta_Menu_right_Banner();
    }

    // Hand a slot's view (or the interstitial) to the network to release; the field keeps its handle,
    // so a later RequestBanner does not create that slot again.
    public void DestroyPeltaBannerTop() => bannerView?.Destroy();
    public void DestroyPeltaBannerMenu_Left() => Menu_Left_bannerView?.Destroy();
    public void DestroyPeltaBannerMenu_Right() => Menu_Right_bannerView?.Destroy();
    public void DestroyAdaptiveBanner() => adaptivebannerView?.Destroy();
    public void DestroyPeltaRectangle() => rectBannerView?.Destroy();
    public void DestroyRemoteBanner() => RemotebannerView?.Destroy();
    public void DestroyInterstitial() => interstitialAd?.Destroy();

    private void ShowBanner(Slot slot)
    {
        // The switch is read at each call: "Yes" shows the banner, while "yes", "No" or null
        // leaves it as it was. A refused call is not remembered, so the screen has to ask again.
        if (slot.View(this) is { } view && isInitialized && IsOn(slot.Switch(this))) view.Show();
    }

    private void HideBanner(Slot slot)
    {
        // The switch is left out here on purpose of the rule that a visible banner can still be
        // hidden after its switch has changed to something other than "Yes".
        if (slot.View(this) is { } view && isInitialized) view.Hide();
    }
}
