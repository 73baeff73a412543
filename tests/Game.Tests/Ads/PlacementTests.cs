/*
 * Puts the game's banner panels, loading bar and promotion tiles into the scripted engine and
 * checks which banners, overlays and store pages result. A panel reacts as soon as its component
 * is added to an active object, so connectivity and any no-internet holder must be set up before
 * the panel is built. Results are read from banner visibility, the panel's own active state, the
 * settings keys and the recorded store pages.
 */
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Ads;
using Skyramp.Game.Boot;
using Skyramp.Game.Menu;

namespace Skyramp.Game.Tests.Ads;

/// <summary>The panels' banner components, the loading bar's interstitial and the cross-promotion.</summary>
public sealed class PlacementTests : IDisposable
{
    private readonly AdsFixture _f = new();
    private bool _online = true;

    /// <summary>
    /// The probe reads the field at each call and does not capture its value, so a test can go
    /// offline and come back by assigning _online.
    /// </summary>
    public PlacementTests() => _f.Engine.Platform.ReachabilityProbe = () => _online;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The component's enable reaction runs while it is being added, so callers can check the
    /// result without advancing a frame.
    /// </summary>
    private SceneObject Panel<T>(bool active = true) where T : Component, new()
    {
        var o = _f.Engine.CreateObject(typeof(T).Name + "Panel", active: active);
        o.AddComponent<T>();
        return o;
    }

    /// <summary>
    /// The offline branches raise checkNet on this component, so it has to exist and be started
    /// before the panel is built.
    /// </summary>
    private mainmenu NoInternetHolder()
    {
        var holder = _f.Engine.CreateObject("mainmenu").AddComponent<mainmenu>();
        _f.Engine.Frames(1); // it registers itself when it starts
        return holder;
    }

    [Fact]
    public void RectBanner_online_hides_every_banner_then_shows_only_the_rectangle()
    {
        var ads = _f.Initialised();
        _f.Settle();
        // Two other banners are put on screen first; otherwise hiding them would leave nothing to
        // observe.
        ads.ShowBannerTop();
        ads.ShowAdaptiveBannerTop();

        var panel = Panel<RectBanner>();
        Assert.True(ads.rectBannerView!.IsVisible);
        Assert.False(ads.bannerView!.IsVisible || ads.adaptivebannerView!.IsVisible);
        Assert.Equal(1, _f.Engine.Settings.GetInt(SettingsKeys.Internet));
        // Deactivating the panel is how the game closes it, and the banner has to go with it.
        panel.SetActive(false);
        Assert.False(ads.rectBannerView.IsVisible);
    }

    [Fact]
    public void Adaptive_shows_its_banner_hides_the_rectangle_and_hides_its_banner_when_closed()
    {
        var ads = _f.Initialised();
        _f.Settle();
        ads.ShowBannerRectangle();
        var panel = Panel<Adaptive>();
        Assert.True(ads.adaptivebannerView!.IsVisible);
        Assert.False(ads.rectBannerView!.IsVisible);
        panel.SetActive(false);
        Assert.False(ads.adaptivebannerView.IsVisible);
    }

    [Fact]
    public void Before_initialisation_a_placement_makes_nothing_visible()
    {
        Panel<ShowSmallBanner>();
        Panel<RectBanner>();
        _f.Seconds(1);
        Assert.Null(_f.Ads.bannerView);
        // The layer has no children, so no banner was drawn by any route, not just through the
        // facade's own slots.
        Assert.Equal(0, _f.Services.Runtime.BannerLayer.ChildCount);
    }

    [Fact]
    public void ShowRectBanner_offline_hides_all_takes_its_panel_away_and_logs_once()
    {
        var ads = _f.Initialised();
        _f.Settle();
        ads.ShowBannerTop();
        // The network goes away after the top banner is shown, so the panel has something to hide.
        _online = false;
        var panel = Panel<ShowRectBanner>();
        Assert.False(panel.ActiveSelf);
        Assert.False(ads.bannerView!.IsVisible || ads.rectBannerView!.IsVisible);
        Assert.Equal(1, _f.Count(BannerPlacement.NoInternetLine));
    }

    [Fact]
    public void Offline_branch_A_raises_the_flag_and_a_later_gameplay_banner_panel_stays_away()
    {
        var holder = NoInternetHolder();
        holder.Owner.KeepAcrossSceneLoads();
        _f.Initialised();
        _f.Settle();
        _online = false;
        var panel = Panel<Adaptive>();
        Assert.False(panel.ActiveSelf);
        Assert.True(holder.checkNet);
        Assert.Equal(0, _f.Engine.Settings.GetInt(SettingsKeys.Internet));
        // This key separates the two offline branches: both set Internet to 0, but only this one
        // also writes checkadsdestroy.
        Assert.Equal(1, _f.Engine.Settings.GetInt(SettingsKeys.checkadsdestroy));

        _online = true; // back online, but the flag stays for the run
        var later = Panel<AdsBGpanelGamePlay>();
        Assert.True(_f.Ads.adaptivebannerView!.IsVisible); // its enable reaction runs first ...
        _f.Engine.Frames(1);
        Assert.False(later.ActiveSelf);                     // ... then its start takes it away
        Assert.False(_f.Ads.adaptivebannerView.IsVisible);
    }

    [Fact]
    public void Offline_branch_B_clears_the_internet_key_but_not_the_destroy_key()
    {
        var holder = NoInternetHolder();
        _online = false;
        var panel = Panel<RectBanner>();
        Assert.False(panel.ActiveSelf);
        Assert.True(holder.checkNet);
        Assert.Equal(0, _f.Engine.Settings.GetInt(SettingsKeys.Internet));
        // HasKey tells a key that was never written from one written as 0; GetInt would return 0
        // for both.
        Assert.False(_f.Engine.Settings.HasKey(SettingsKeys.checkadsdestroy));
    }

    [Fact]
    public void The_loading_bar_asks_for_one_interstitial_as_it_passes_40_and_stops_after_100()
    {
        _f.Initialised();
        _f.Settle();
        var o = _f.Engine.CreateObject("LoadingBar");
        var bar = o.AddComponent<LoadingAd>();
        bar.slider = o.AddComponent(new Slider { MaxValue = 100 }) as Slider;
        bar.percentageText = _f.Engine.CreateObject("Percent").AddComponent<Text>();

        // The bar passes 40 somewhere between frames 790 and 810. At a steady pace it reaches 100
        // between frames 1975 and 2025, so the 2110 frames run in total go past the end.
        _f.Engine.Frames(790);
        Assert.False(_f.FullScreenOpen);
        _f.Engine.Frames(20);
        Assert.True(_f.FullScreenOpen);
        _f.Engine.Frames(1300);
        // Still one after the bar has spent many frames above 40, so the request is tied to the
        // crossing and not repeated on each frame.
        Assert.Equal(1, _f.Count("Interstitial ad full screen content opened."));
        Assert.Equal("100%", bar.percentageText.Content);
    }

    /// <summary>
    /// Halves go to the even neighbour: 40.5 becomes 40 and 41.5 becomes 42. The first row is the
    /// telling one, as rounding halves up would give 41.
    /// </summary>
    [Theory]
    [InlineData(40.5f, "40%")]
    [InlineData(41.5f, "42%")]
    [InlineData(0.04f, "0%")]
    public void The_percentage_rounds_half_to_even(float value, string label)
    {
        var o = _f.Engine.CreateObject("LoadingBar");
        var bar = o.AddComponent<LoadingAd>();
        bar.slider = o.AddComponent(new Slider { MaxValue = 100 }) as Slider;
        bar.percentageText = _f.Engine.CreateObject("Percent").AddComponent<Text>();
        bar.UpdateSlider(value);
        Assert.Equal(label, bar.percentageText.Content);
    }

    [Theory]
    [InlineData(5, 1)]
    [InlineData(4, 0)]
    public void A_promotion_tile_is_drawn_every_60_s_only_while_cross_promotion_is_on(int customAds, int shown)
    {
        _f.Engine.Settings.SetInt(SettingsKeys.CustomAds, customAds);
        var tile = _f.Engine.CreateObject("Tile");
        var manager = _f.Engine.CreateObject("Promotions").AddComponent<CustomeAdsManager>();
        // With a single tile the random draw has only one possible result.
        manager.ads = [tile];
        _f.Engine.Frames(1);
        Assert.Equal(shown == 1, tile.ActiveSelf);
        // Puts the tile in the opposite state so the next draw can be seen: with 5 it is hidden
        // and must come back, with 4 it is shown and must disappear.
        tile.SetActive(customAds != 5);
        // Stops just short of the 60-second draw; the 0.2 seconds that follow carry the clock past
        // it.
        _f.Seconds(59.9);
        Assert.Equal(customAds != 5, tile.ActiveSelf);
        _f.Seconds(0.2);
        Assert.Equal(shown == 1, tile.ActiveSelf);
    }

    [Fact]
    public void The_result_windows_promotion_shows_one_game_whose_button_opens_its_store_page()
    {
        _f.Engine.Settings.SetInt(SettingsKeys.CustomAds, SettingsDefaults.CustomAdsOn);
        var canvas = _f.Engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var manager = PromotionTiles.Build(canvas.Transform, new(1f, 0.5f), new(-210, 0));
        _f.Engine.Frames(1);
        var shown = Assert.Single(manager.ads, t => t!.ActiveSelf)!;
        // A tile's position in the array is also the position of its store page in PromotionUrls.
        int link = Array.IndexOf(manager.ads, shown);
        _f.Tap("PromoPlay");
        var urls = Skyramp.Game.PlatformLayer.GameServices.Configuration(_f.Engine).PromotionUrls;
        // Both sides go through Uri, so differences in how an address is written do not matter.
        Assert.Equal(new Uri(urls[link]).AbsoluteUri, Assert.Single(_f.Opened.Opened).AbsoluteUri);
    }

    [Fact]
    public void Promotion_buttons_open_the_studio_games_in_their_tables()
    {
        var urls = Skyramp.Game.PlatformLayer.GameServices.Configuration(_f.Engine).PromotionUrls;
        // The object is inactive, so the menu's start-up does not run and only the direct calls
        // open pages.
        var menu = _f.Engine.CreateObject("Menu", active: false).AddComponent<MenuManager>();
        menu.CustomeAds(9);
        menu.CustomeAds(0);
        menu.CustomeAds(5);
        menu.CustomeAds(10);
        var tiles = _f.Engine.CreateObject("Promotions", active: false).AddComponent<CustomeAdsManager>();
        tiles.CustomeAds(8);
        tiles.CustomeAds(-1);
        // Six calls give four pages, so two of the numbers open nothing and must do so without
        // throwing. The pages are compared in the order they were opened.
        string[] expected = [urls[1], urls[1], urls[8], urls[8]]; // L2, L2, L9, L9
        Assert.Equal(expected.Select(u => new Uri(u).AbsoluteUri), _f.Opened.Opened.Select(u => u.AbsoluteUri));
    }
}
