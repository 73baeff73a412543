/*
 * Carries the advertising settings from the scene and the remote registry to the objects that use
 * them. AdsSceneObjects.Build fills the public fields, and enabling the component registers a
 * listener with the registry. Each load report schedules Start111, which copies everything first
 * and only then starts advertising, because the first requests read the copied ids. A repeated
 * report copies the values again, but InitializeAds returns at once after its first run.
 */
using Orbvale.RemoteData;
using Skyramp.Engine;
using Skyramp.Services.Ads;

namespace Skyramp.Game.Ads;

/// <summary>Starts advertising: one second after the remote registry reports its values loaded it
/// copies the remote switches and this object's unit ids and banner positions into the facade and
/// the app-open manager, initialises advertising (once) and hides every banner.</summary>
public sealed class InitializeAdsManager : Component
{
    public const float CopyDelay = 1f;

    // The documented defaults of the remote switches; the registry's built-in defaults are the same.
    public const string Remote_Menu_SmallLeftBannerString = "Yes";
    public const string Remote_Menu_SmallRightBannerString = "Yes";
    public const string RemoteSmallLeftBannerString = "Yes";
    public const string RemoteSmallRightBannerString = "Yes";
    public const string RemoteAdaptiveBannerString = "Yes";
    public const string RemoteRectBannerString = "Yes";
    public const string RemoteInterstitialString = "Yes";
    public const string FreeCoins = "Yes";
    public const string FreeUnlockLevels = "Yes";
    public const long LevelCompleteAdCount = 2;

    /// <summary>
    /// AdsSceneObjects.Build sets these in an object initialiser, so they hold their values before
    /// the component is attached to its object.
    /// </summary>
    public string? AppOpenID;
    public string? RemoteSmallBannerID;
    public string? SmallBannerID;
    public AdPosition SmallBannerPosition;
    public string? AdaptiveBannerID;
    public AdPosition AdaptiveBannerPosition;
    public string? NativeAdvanceID;
    public string? RectBannerID;
    public AdPosition RectBannerPosition;
    public string? MainMenu_LeftSmallBannerID;
    public AdPosition MainMenu_LeftSmallBannerPosition;
    public string? MainMenu_RightSmallBannerID;
    public AdPosition MainMenu_RightSmallBannerPosition;
    public string? InterstitialID;
    public string? RewardedID;
    public string? myVunetGameID;

    private RemoteConfigLoadedAction? _listener;

    /// <summary>
    /// Listening lasts only while the component is enabled; OnDisable takes the registration away
    /// again.
    /// </summary>
    protected override void OnEnable()
    {
        _listener = OnRemoteConfigLoad;
        RemoteConfigManager.Instance.AddListener(_listener);
    }

    protected override void OnDisable()
    {
        // A callback built again from this component and method equals the registered one.
        RemoteConfigManager.Instance.RemoveListener(OnRemoteConfigLoad);
    }

    /// <summary>
    /// The call is scheduled by method name, and nameof keeps that name correct if Start111 is
    /// renamed.
    /// </summary>
    public void OnRemoteConfigLoad() => DelayedCall(nameof(Start111), CopyDelay);

    public void Start111()
    {
        // Reading Instance creates the facade if there is none yet, and throws when no engine is
        // running.
        var ads = AdsManager.Instance;
        var appOpen = AppopenManager.Instance;
        var remote = RemoteConfigManager.Instance;

        // Five positions for six banners: the remote banner's slot has a fixed one.
        ads.Menu_Left_Banner_Position = MainMenu_LeftSmallBannerPosition;
        ads.Menu_Right_Banner_Position = MainMenu_RightSmallBannerPosition;
        ads.Banner_Position = SmallBannerPosition;
        ads.RectBanner_Position = RectBannerPosition;
        ads.AdaptiveBanner_Position = AdaptiveBannerPosition;

        // The left switch goes with the remote banner's id and the right switch with the small
        // banner's, matching the slot table. With left "No" and right "Yes", ShowRemoteBanner does
        // nothing while ShowBannerTop still works. Swapping a pair here would put the wrong banner
        // under each switch.
        ads.RemoteSmallLeftBannerString = remote.GetStringValue(RemoteConfigParameterName.RemoteSmallBannerLeft);
        ads.PeltaRemoteBannerID = RemoteSmallBannerID;
        ads.RemoteSmallRightBannerString = remote.GetStringValue(RemoteConfigParameterName.RemoteSmallBannerRight);
        ads.PeltaBannerID = SmallBannerID;
        ads.RemoteAdaptiveBannerString = remote.GetStringValue(RemoteConfigParameterName.RemoteAdaptiveBanner);
        ads.PeltaAdaptiveBannerID = AdaptiveBannerID;
        ads.RemoteRectBannerString = remote.GetStringValue(RemoteConfigParameterName.RemoteRectBanner);
        ads.RectBannerID = RectBannerID;
        ads.Remote_Menu_SmallLeftBannerString = remote.GetStringValue(RemoteConfigParameterName.Remote_Menu_SmallBannerLeft);
        ads.PeltaMainMenu_LeftBannerID = MainMenu_LeftSmallBannerID;
        ads.Remote_Menu_SmallRightBannerString = remote.GetStringValue(RemoteConfigParameterName.Remote_Menu_SmallBannerRight);
        ads.PeltaMainMenu_RightBannerID = MainMenu_RightSmallBannerID;
        ads.PeltaNativeAdvanceID = NativeAdvanceID;
        ads.RemoteInterstitialString = remote.GetStringValue(RemoteConfigParameterName.RemoteInterstitial);
        ads.PeltaIntersID = InterstitialID;
        ads.myPeltaRewardedID = RewardedID;
        // With a null or empty game id the fallback network is not started and an error is logged;
        // the primary network starts regardless.
        ads.VunetGameID = myVunetGameID;
        // This must be set before InitializeAds, which makes the app-open manager load with this
        // id straight away.
        appOpen.PeltaAppOpenID = AppOpenID;
        ads.LevelCompleteAdCount = remote.GetLongValue(RemoteConfigParameterName.LevelCompleteAdCount);
        ads.FreeCoins = remote.GetStringValue(RemoteConfigParameterName.FreeCoins);
        ads.FreeUnlockLevels = remote.GetStringValue(RemoteConfigParameterName.FreeUnlockLevels);

        // On a later run this starts nothing, yet the copies above still count: switches apply at
        // the next show and the interstitial and rewarded ids at the next request, while banner
        // views already created keep their id and position.
        ads.InitializeAds();
        // Has to follow InitializeAds, since hiding is ignored until isInitialized is true. It
        // also runs on a repeated report, so a banner on display then disappears until its screen
        // shows it again.
        ads.HideAllBannerAds();
    }
}
