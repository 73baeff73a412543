using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Ads;
using Skyramp.Game.Boot;
using Skyramp.Services.Ads;
using Skyramp.Game.Tests.Boot;

namespace Skyramp.Game.Tests.Ads;

public sealed class AdsManagerTests : IDisposable
{
    private readonly EngineContext _engine = BootTestEngine.Create();

    public void Dispose() => _engine.Dispose();

    private sealed class FakeBanner : IBannerView
    {
        public int Shown, Hidden, Destroyed;
        public void Show() => Shown++;
        public void Hide() => Hidden++;
        public void Destroy() => Destroyed++;
    }

    private sealed class FakeFullScreen(bool ready) : IFullScreenAd
    {
        public int Shown, Destroyed;
        public bool CanShowAd() => ready;
        public void Show() => Shown++;
        public void Destroy() => Destroyed++;
    }

    private sealed class OrderedBanner(string name, List<string> journal) : IBannerView
    {
        public void Show() => journal.Add("show " + name);
        public void Hide() => journal.Add("hide " + name);
        public void Destroy() => journal.Add("destroy " + name);
    }

    private sealed class FakeRewarded(bool ready) : IRewardedAd
    {
        public Action? PendingReward;
        public bool CanShowAd() => ready;
        public void Show(Action onReward) => PendingReward = onReward;
    }

    private sealed class FakeFallback : IFallbackAdNetwork
    {
        public readonly List<string> Shown = new();
        public void Show(string placementId) => Shown.Add(placementId);
    }

    private sealed class FakeLevel : Component, ILevelSkipTarget
    {
        public int Skips;
        public void SkipLevel() => Skips++;
    }

    private sealed class FakeMenu : Component, ICoinLabelTarget
    {
        public readonly Text[] Labels = [new Text(), new Text()];
        public IReadOnlyList<Text> CoinLabels => Labels;
    }

    [Fact]
    public void Instance_is_created_once_survives_loads_and_starts_empty()
    {
        _engine.Scenes.Register(0, "A", _ => { });
        _engine.Scenes.Register(1, "B", _ => { });
        _engine.Scenes.LoadNow(0);
        var ads = AdsManager.Instance;
        Assert.Equal(AdsManager.ObjectName, ads.Owner.Name);
        Assert.Same(ads, AdsManager.Instance);
        _engine.Scenes.LoadNow(1);
        Assert.Same(ads, AdsManager.Instance);
        Assert.False(ads.IsDestroyed);
        Assert.Equal("rewardedVideo", ads.vunetAdsRewardedZone);
        Assert.Equal("video", ads.vunetAdsInterstitialZone);
        Assert.Null(ads.RemoteInterstitialString);
        Assert.Equal(AdPosition.Top, ads.Banner_Position);
        Assert.Equal(0, ads.rewardType);
        Assert.False(AdsManager.isInitialized);

        ads.Owner.Destroy();
        var again = AdsManager.Instance;
        Assert.NotSame(ads, again);
        Assert.False(again.IsDestroyed);
    }

    [Theory]
    [InlineData(false, "Yes", 0)]   // before initialisation
    [InlineData(true, "yes", 0)]    // switch is case-sensitive
    [InlineData(true, null, 0)]
    [InlineData(true, "", 0)]
    [InlineData(true, "Yes", 1)]
    public void Interstitial_needs_initialisation_and_the_exact_switch(bool initialised, string? remoteSwitch, int expectedShows)
    {
        var ads = AdsManager.Instance;
        var fallback = new FakeFallback();
        var interstitial = new FakeFullScreen(ready: true);
        ads.FallbackNetwork = fallback;
        ads.interstitialAd = interstitial;
        ads.RemoteInterstitialString = remoteSwitch;
        if (initialised) AdsManager.MarkInitializedForTests();

        ads.ShowInterstitial();

        Assert.Equal(expectedShows, interstitial.Shown);
        Assert.Empty(fallback.Shown);
    }

    [Fact]
    public void Interstitial_without_a_ready_one_goes_to_the_fallback_network()
    {
        var ads = AdsManager.Instance;
        var fallback = new FakeFallback();
        ads.FallbackNetwork = fallback;
        ads.RemoteInterstitialString = AdsManager.Yes;
        AdsManager.MarkInitializedForTests();

        ads.ShowInterstitial();
        ads.interstitialAd = new FakeFullScreen(ready: false);
        ads.ShowInterstitial();

        Assert.Equal(["video", "video"], fallback.Shown);
    }

    [Fact]
    public void Rewarded_video_before_initialisation_records_the_type_and_grants_nothing()
    {
        var ads = AdsManager.Instance;
        var fallback = new FakeFallback();
        var rewarded = new FakeRewarded(ready: true);
        ads.FallbackNetwork = fallback;
        ads.rewardedAd = rewarded;
        _engine.Settings.SetInt(SettingsKeys.coins, 100);

        ads.ShowRewardBasedVideo(1);

        Assert.Equal(1, ads.rewardType);
        Assert.Null(rewarded.PendingReward);
        Assert.Empty(fallback.Shown);
        Assert.Equal(100, _engine.Settings.GetInt(SettingsKeys.coins));
    }

    [Fact]
    public void The_last_requested_type_is_what_a_completed_video_grants()
    {
        var ads = AdsManager.Instance;
        var rewarded = new FakeRewarded(ready: true);
        ads.rewardedAd = rewarded;
        AdsManager.MarkInitializedForTests();
        var level = _engine.CreateObject("Gameplay").AddComponent<FakeLevel>();
        _engine.Settings.SetInt(SettingsKeys.coins, 100);

        ads.ShowRewardBasedVideo(2);
        ads.ShowRewardBasedVideo(1);
        rewarded.PendingReward!();

        Assert.Equal(0, level.Skips);
        Assert.Equal(600, _engine.Settings.GetInt(SettingsKeys.coins));
        Assert.True(_engine.Log.Contains(AdsManager.GiveRewardLine));
        Assert.Equal(1, ads.rewardType); // not cleared after granting
    }

    [Fact]
    public void Rewarded_video_without_a_ready_one_goes_to_the_fallback_rewarded_placement()
    {
        var ads = AdsManager.Instance;
        var fallback = new FakeFallback();
        ads.FallbackNetwork = fallback;
        ads.rewardedAd = new FakeRewarded(ready: false);
        AdsManager.MarkInitializedForTests();

        ads.ShowRewardBasedVideo(0);

        Assert.Equal(["rewardedVideo"], fallback.Shown);
    }

    [Theory]
    [InlineData(0, 100, 500)]  // cash
    [InlineData(1, 600, 0)]    // coins
    [InlineData(2, 100, 0)]    // level skip: no currency
    [InlineData(7, 100, 0)]    // unknown type
    public void Reward_dispatch_by_type(int type, int expectedCoins, int expectedCash)
    {
        var ads = AdsManager.Instance;
        var menu = _engine.CreateObject("Menu").AddComponent<FakeMenu>();
        _engine.Settings.SetInt(SettingsKeys.coins, 100);

        ads.ShowRewardBasedVideo(type);
        ads.GiveRewardsMine(12345);

        Assert.Equal(expectedCoins, _engine.Settings.GetInt(SettingsKeys.coins));
        Assert.Equal(expectedCash, _engine.Settings.GetInt(SettingsKeys.Cash));
        Assert.Equal(type == 0 ? 1 : 0, _engine.Settings.HasKey(SettingsKeys.Cash) ? 1 : 0);
        if (type == 1) Assert.All(menu.Labels, l => Assert.Equal("600", l.Content));
        else Assert.All(menu.Labels, l => Assert.Equal("", l.Content));
    }

    [Fact]
    public void Level_skip_reaches_only_a_live_level_attempt()
    {
        var ads = AdsManager.Instance;
        ads.rewardType = 2;
        ads.GiveReward(); // main menu showing, no level attempt: nothing happens

        var gameplay = _engine.CreateObject("Gameplay");
        var level = gameplay.AddComponent<FakeLevel>();
        ads.GiveReward();
        Assert.Equal(1, level.Skips);

        gameplay.Destroy(); // its scene was unloaded: the reference is stale, the reward is dropped
        ads.GiveReward();
        Assert.Equal(1, level.Skips);
    }

    [Fact]
    public void Coins_are_added_even_with_no_live_menu()
    {
        var ads = AdsManager.Instance;
        var menuObject = _engine.CreateObject("Menu");
        var menu = menuObject.AddComponent<FakeMenu>();
        menuObject.Destroy();
        ads.rewardType = 1;

        ads.GiveRewardsMine(0);

        Assert.Equal(500, _engine.Settings.GetInt(SettingsKeys.coins));
        Assert.Equal("", menu.Labels[0].Content);
    }

    [Fact]
    public void Banners_show_only_after_initialisation_with_their_own_switch_and_hide_only_after_initialisation()
    {
        var ads = AdsManager.Instance;
        var top = new FakeBanner(); var adaptive = new FakeBanner(); var rect = new FakeBanner();
        var remote = new FakeBanner(); var left = new FakeBanner(); var right = new FakeBanner();
        ads.bannerView = top; ads.adaptivebannerView = adaptive; ads.rectBannerView = rect;
        ads.RemotebannerView = remote; ads.Menu_Left_bannerView = left; ads.Menu_Right_bannerView = right;
        ads.RemoteSmallRightBannerString = "Yes";
        ads.RemoteAdaptiveBannerString = "Yes";
        ads.RemoteRectBannerString = "Yes";
        ads.RemoteSmallLeftBannerString = "Yes";
        ads.Remote_Menu_SmallLeftBannerString = "Yes";
        ads.Remote_Menu_SmallRightBannerString = "No";

        void ShowAll()
        {
            ads.ShowBannerTop(); ads.ShowAdaptiveBannerTop(); ads.ShowBannerRectangle();
            ads.ShowRemoteBanner(); ads.Show_Menu_Left_BannerTop(); ads.Show_Menu_Right_BannerTop();
        }

        ShowAll();
        ads.HideAllBannerAds();
        FakeBanner[] all = [top, adaptive, rect, remote, left, right];
        Assert.All(all, b => Assert.Equal((0, 0), (b.Shown, b.Hidden)));

        AdsManager.MarkInitializedForTests();
        ShowAll();
        ads.HideAllBannerAds();
        Assert.Equal([1, 1, 1, 1, 1, 0], all.Select(b => b.Shown));
        Assert.All(all, b => Assert.Equal(1, b.Hidden));

        // The remote (top-left) slot follows the left small-banner switch, the small top one the right switch.
        ads.RemoteSmallLeftBannerString = "No";
        ads.ShowRemoteBanner(); ads.ShowBannerTop();
        Assert.Equal((1, 2), (remote.Shown, top.Shown));

        ads.DestroyPeltaBannerTop(); ads.DestroyAdaptiveBanner(); ads.DestroyPeltaRectangle();
        ads.DestroyRemoteBanner(); ads.DestroyPeltaBannerMenu_Left(); ads.DestroyPeltaBannerMenu_Right();
        Assert.All(all, b => Assert.Equal(1, b.Destroyed));
        ads.bannerView = null;
        ads.DestroyPeltaBannerTop(); // an absent slot is skipped
        ads.DestroyInterstitial();
        var interstitial = new FakeFullScreen(ready: true);
        ads.interstitialAd = interstitial;
        ads.DestroyInterstitial();
        Assert.Equal(1, interstitial.Destroyed);
    }

    [Fact]
    public void Hiding_all_banners_goes_top_rectangle_adaptive_remote_menu_left_menu_right()
    {
        var ads = AdsManager.Instance;
        var journal = new List<string>();
        ads.bannerView = new OrderedBanner("top", journal);
        ads.rectBannerView = new OrderedBanner("rectangle", journal);
        ads.adaptivebannerView = new OrderedBanner("adaptive", journal);
        ads.RemotebannerView = new OrderedBanner("remote", journal);
        ads.Menu_Left_bannerView = new OrderedBanner("menu left", journal);
        ads.Menu_Right_bannerView = new OrderedBanner("menu right", journal);
        AdsManager.MarkInitializedForTests();

        ads.HideAllBannerAds();

        Assert.Equal(["hide top", "hide rectangle", "hide adaptive", "hide remote", "hide menu left", "hide menu right"], journal);
    }

    [Fact]
    public void Coming_back_to_the_foreground_shows_a_held_app_open_ad_without_any_other_gate()
    {
        var ads = AdsManager.Instance;
        _engine.Platform.RaisePause(true);
        _engine.Platform.RaisePause(false);
        Assert.True(_engine.Log.Contains("App State is Background"));
        Assert.True(_engine.Log.Contains("App State is Foreground"));

        var appOpen = new FakeFullScreen(ready: true);
        AppopenManager.Instance.ad = appOpen;
        ads.OnAppStateChanged(AppState.Foreground);
        Assert.Equal(1, appOpen.Shown);
        Assert.False(AdsManager.isInitialized);

        AppopenManager.Instance.isShowingAd = true;
        ads.OnAppStateChanged(AppState.Foreground);
        Assert.Equal(1, appOpen.Shown);
    }

    [Fact]
    public void App_open_manager_is_one_object_and_holds_nothing_until_loaded()
    {
        var manager = AppopenManager.Instance;
        Assert.Same(manager, AppopenManager.Instance);
        Assert.False(manager.IsAdAvailable);
        manager.ShowAdIfAvailable(); // nothing held: nothing happens
        Assert.False(manager.isShowingAd);

        // A held ad is shown with no other gate: not the network's readiness, not initialisation, not a switch.
        var ad = new FakeFullScreen(ready: false);
        manager.ad = ad;
        Assert.True(manager.IsAdAvailable);
        manager.ShowAdIfAvailable();
        Assert.Equal(1, ad.Shown);
        Assert.False(AdsManager.isInitialized);

        manager.isShowingAd = true; // one is on screen: no second one
        manager.ShowAdIfAvailable();
        Assert.Equal(1, ad.Shown);
    }
}
