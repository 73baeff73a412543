/*
 * Checks how InitializeAdsManager hands its unit ids and the remote switches to AdsManager and
 * AppopenManager after a one-second delay. Each test sets parameters in the registry, announces
 * them with OnRemoteConfigLoaded, and steps the fixture's frames to just before or just after the
 * second is up. The tests cover a late and an early announcement, a repeated one, and a component
 * destroyed or disabled.
 */
using Orbvale.RemoteData;
using Skyramp.Game.Ads;
using Skyramp.Game.PlatformLayer;
using Skyramp.Services.Ads;
using Skyramp.Services.Cloud;

namespace Skyramp.Game.Tests.Ads;

/// <summary>Copying the remote switches and the unit ids into the facade one second after the
/// registry reports its values loaded. The cloud check is held, so the registry reports only when
/// the test says so, with the values the test put in.</summary>
public sealed class AdsConfigurationTests : IDisposable
{
    private readonly AdsFixture _f = new();
    private readonly RemoteConfigManager _registry;

    /// <summary>
    /// xUnit builds a new instance for each test, so each starts with its own engine and cloud. The
    /// task held here never completes, as nothing keeps its source, so the dependency check stays
    /// pending and cannot announce values by itself.
    /// </summary>
    public AdsConfigurationTests()
    {
        var cloud = new CloudServices(new CloudOptions { Log = _f.Engine.Log, IsOffline = () => true });
        cloud.Dependencies.HoldUntil = new TaskCompletionSource().Task;
        GameServices.UseCloud(_f.Engine, cloud);
        _registry = RemoteConfigManager.Instance;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Changes only the registry. The facade sees the value after the next announcement and its
    /// one-second delay.
    /// </summary>
    private void Remote(RemoteConfigParameterName name, string value) => _registry.GetParameter(name)!.Value = RemoteValue.Of(value);

    /// <summary>
    /// Each id is a different string, so a copy into the wrong field shows up in the assertions.
    /// </summary>
    private InitializeAdsManager Setup() => _f.Engine.CreateObject("InitializeAdsManager").AddComponent(new InitializeAdsManager
    {
        AppOpenID = "app-open", SmallBannerID = "small", SmallBannerPosition = AdPosition.Bottom, AdaptiveBannerID = "adaptive",
        RectBannerID = "rect", RectBannerPosition = AdPosition.Center, RemoteSmallBannerID = "remote", MainMenu_LeftSmallBannerID = "left",
        MainMenu_RightSmallBannerID = "right", InterstitialID = "interstitial", RewardedID = "rewarded", myVunetGameID = "game-5500001",
    }) as InitializeAdsManager ?? throw new InvalidOperationException();

    [Fact]
    public void One_second_after_the_values_load_everything_is_copied_initialised_and_hidden()
    {
        Setup();
        Remote(RemoteConfigParameterName.RemoteInterstitial, "No");
        // Waiting before the announcement shows where the delay begins: at the next check 1.45 s
        // have passed since the component was added but only 0.95 s since the announcement, and
        // nothing is copied yet.
        _f.Seconds(0.5);
        _registry.OnRemoteConfigLoaded();
        _f.Seconds(0.95);
        Assert.False(AdsManager.isInitialized);
        Assert.Null(_f.Ads.PeltaIntersID);

        _f.Seconds(0.1);
        var ads = _f.Ads;
        Assert.True(AdsManager.isInitialized);
        Assert.Equal(("interstitial", "rewarded", "game-5500001", "small"), (ads.PeltaIntersID, ads.myPeltaRewardedID, ads.VunetGameID, ads.PeltaBannerID));
        Assert.Equal("app-open", AppopenManager.Instance.PeltaAppOpenID);
        Assert.Equal((AdPosition.Bottom, AdPosition.Center), (ads.Banner_Position, ads.RectBanner_Position));
        // Only the interstitial switch was changed, so the "Yes" values are what the registry
        // holds by default.
        Assert.Equal(("No", "Yes", "Yes", "Yes"), (ads.RemoteInterstitialString, ads.RemoteAdaptiveBannerString, ads.FreeCoins, ads.FreeUnlockLevels));
        Assert.Equal(2, ads.LevelCompleteAdCount);
        Assert.False(ads.bannerView!.IsVisible);

        // Switched off, the interstitial never shows, though everything else was set up.
        _f.Settle();
        Assert.NotNull(ads.interstitialAd);
        Assert.NotNull(ads.rewardedAd);
        Assert.True(AppopenManager.Instance.IsAdAvailable);
        Assert.True(_f.Services.Fallback.IsInitialized);
        ads.ShowInterstitial();
        _f.Seconds(0.2);
        Assert.False(_f.FullScreenOpen);
    }

    [Fact]
    public void Already_loaded_values_start_the_copy_one_second_after_enabling()
    {
        _registry.OnRemoteConfigLoaded();
        // The values load with no component listening, and three seconds go by. The delay must
        // still run in full from enabling, not from the time of loading.
        _f.Seconds(3);
        Setup();
        _f.Seconds(0.95);
        Assert.False(AdsManager.isInitialized);
        _f.Seconds(0.1);
        Assert.True(AdsManager.isInitialized);
    }

    [Fact]
    public void A_second_notification_copies_again_hides_every_banner_and_initialises_nothing_twice()
    {
        Setup();
        _registry.OnRemoteConfigLoaded();
        _f.Seconds(1.1);
        _f.Settle();
        var ads = _f.Ads;
        // A banner is put on screen first, so that the second copy has something visible to hide.
        ads.ShowBannerTop();
        Assert.True(ads.bannerView!.IsVisible);

        Remote(RemoteConfigParameterName.RemoteSmallBannerRight, "yes");
        Remote(RemoteConfigParameterName.FreeUnlockLevels, "No");
        _registry.OnRemoteConfigLoaded();
        _f.Seconds(1.1);
        Assert.False(ads.bannerView.IsVisible);
        Assert.Equal(("yes", "No"), (ads.RemoteSmallRightBannerString, ads.FreeUnlockLevels));
        ads.ShowBannerTop(); // "yes" is not "Yes"
        Assert.False(ads.bannerView.IsVisible);
        // The log counts cover both rounds, so a repeated banner load or initialisation would make
        // them 2.
        Assert.Equal(1, _f.Count(AdsManager.LoadingBannerLine));
        Assert.Equal(1, _f.Count("Ads Initialised !!"));
    }

    [Fact]
    public void A_component_gone_within_the_second_copies_nothing_and_a_disabled_one_stops_listening()
    {
        var setup = Setup();
        _registry.OnRemoteConfigLoaded();
        setup.Owner.Destroy();
        _f.Seconds(2);
        Assert.False(AdsManager.isInitialized);

        var other = Setup(); // the values are loaded: it is told at once
        _f.Seconds(1.1);
        Assert.True(AdsManager.isInitialized);
        // Disabled after a completed copy, the component must ignore the next announcement, so the
        // facade keeps the earlier "Yes".
        other.Owner.SetActive(false);
        Remote(RemoteConfigParameterName.RemoteInterstitial, "No");
        _registry.OnRemoteConfigLoaded();
        _f.Seconds(2);
        Assert.Equal("Yes", _f.Ads.RemoteInterstitialString);
    }
}
