using System.Globalization;
using Skyramp.Engine;
using Skyramp.Game.Boot;
using Skyramp.Services.Ads;

namespace Skyramp.Game.Ads;

/// <summary>The one place every screen asks for advertisements. It survives scene loads and
/// shows nothing until advertising has been initialised, so any screen may call it from the first frame.</summary>
public sealed class AdsManager : Component
{
    public const string ObjectName = "AdsManager";
    public const string Yes = "Yes";
    public const string GiveRewardLine = "Give reward to player !!";

    /// <summary>False until advertising is initialised; never reset for the life of the engine.</summary>
    public static bool isInitialized
    {
        get => EngineSingleton<AdsInitialisation>.Value?.Done ?? false;
        private set => EngineSingleton<AdsInitialisation>.Value = value ? AdsInitialisation.Finished : null;
    }

    private sealed class AdsInitialisation
    {
        public static readonly AdsInitialisation Finished = new() { Done = true };
        public bool Done { get; private init; }
    }

    public AdPosition Menu_Left_Banner_Position;
    public AdPosition Menu_Right_Banner_Position;
    public AdPosition Banner_Position;
    public AdPosition AdaptiveBanner_Position;
    public AdPosition RectBanner_Position;
    public string? Remote_Menu_SmallLeftBannerString;
    public string? Remote_Menu_SmallRightBannerString;
    public string? RemoteSmallLeftBannerString;
    public string? RemoteSmallRightBannerString;
    public string? RemoteRectBannerString;
    public string? RemoteInterstitialString;
    public string? RemoteAdaptiveBannerString;
    public long LevelCompleteAdCount;
    public string? FreeCoins;
    public string? FreeUnlockLevels;
    public string? PeltaMainMenu_LeftBannerID;
    public string? PeltaMainMenu_RightBannerID;
    public string? PeltaRemoteBannerID;
    public string? PeltaBannerID;
    public string? PeltaAdaptiveBannerID;
    public string? RectBannerID;
    public string? PeltaNativeAdvanceID;
    public string? PeltaIntersID;
    public string? myPeltaRewardedID;
    public string? VunetGameID;
    public string vunetAdsRewardedZone = "rewardedVideo";
    public string vunetAdsInterstitialZone = "video";
    public IBannerView? Menu_Left_bannerView;
    public IBannerView? Menu_Right_bannerView;
    public IBannerView? RemotebannerView;
    public IBannerView? bannerView;
    public IBannerView? adaptivebannerView;
    public IBannerView? rectBannerView;
    public IFullScreenAd? interstitialAd;
    public IRewardedAd? rewardedAd;
    public int rewardType;

    /// <summary>The fallback network; the facade shows its placements when the primary one has nothing ready.</summary>
    public IFallbackAdNetwork? FallbackNetwork { get; set; }

    private Action<bool>? _pauseHandler;

    /// <summary>The facade, created on first use on an object of its own that survives scene loads.</summary>
    public static AdsManager Instance
    {
        get
        {
            var engine = EngineContext.Current ?? throw new InvalidOperationException("AdsManager needs a running engine.");
            var instance = EngineSingleton<AdsManager>.Value;
            if (instance is null || instance.IsDestroyed || instance.Owner.IsDestroyed)
            {
                var holder = engine.CreateObject(ObjectName);
                holder.KeepAcrossSceneLoads();
                // Stored before the component attaches so its creation hook already sees itself as the facade.
                instance = new AdsManager();
                EngineSingleton<AdsManager>.Value = instance;
                holder.AddComponent(instance);
            }
            return instance;
        }
    }

    /// <summary>The facade if it exists, without creating it.</summary>
    public static AdsManager? Existing => EngineSingleton<AdsManager>.Value is { IsDestroyed: false } i && !i.Owner.IsDestroyed ? i : null;

    protected override void Awake()
    {
        // The app going to the background and coming back drives the app-open advertisement.
        _pauseHandler = paused => OnAppStateChanged(paused ? AppState.Background : AppState.Foreground);
        Engine.Platform.PauseChanged += _pauseHandler;
    }

    protected override void OnDestroy()
    {
        if (_pauseHandler is not null) Engine.Platform.PauseChanged -= _pauseHandler;
        Engine.Singletons.Release(this);
    }

    /// <summary>A remote switch is on only when it reads exactly "Yes".</summary>
    public static bool IsOn(string? remoteSwitch) => string.Equals(remoteSwitch, Yes, StringComparison.Ordinal);

    // ---- full-screen advertisements --------------------------------------------------------

    public void ShowInterstitial()
    {
        if (!IsOn(RemoteInterstitialString)) return;
        if (!isInitialized) return;
        if (interstitialAd is not null && interstitialAd.CanShowAd())
        {
            interstitialAd.Show();
            return;
        }
        ShowVunetAds();
    }

    public void ShowRewardBasedVideo(int myrewardType)
    {
        rewardType = myrewardType;
        if (!isInitialized) return;
        if (rewardedAd is not null && rewardedAd.CanShowAd())
        {
            rewardedAd.Show(() =>
            {
                Log.Info(GiveRewardLine);
                GiveRewardsMine(0);
            });
            return;
        }
        ShowVunetRewardedVideo();
    }

    /// <summary>The fallback network's interstitial placement, whether or not it has one loaded.</summary>
    public void ShowVunetAds() => ShowFallback(vunetAdsInterstitialZone);

    /// <summary>The fallback network's rewarded placement; its completion grants the pending reward.</summary>
    public void ShowVunetRewardedVideo() => ShowFallback(vunetAdsRewardedZone);

    private void ShowFallback(string placement)
    {
        if (FallbackNetwork is null)
        {
            Log.Warning($"No fallback ad network to show \"{placement}\"");
            return;
        }
        FallbackNetwork.Show(placement);
    }

    // ---- rewards ---------------------------------------------------------------------------

    /// <summary>Grants the pending reward; the argument is not used, <see cref="rewardType"/> decides.</summary>
    public void GiveRewardsMine(int a)
    {
        _ = a;
        var settings = Engine.Settings;
        switch (rewardType)
        {
            case 2:
                // A level skip only means something while a level attempt is running.
                LiveTarget<ILevelSkipTarget>()?.SkipLevel();
                break;
            case 1:
                settings.SetInt(SettingsKeys.coins, settings.GetInt(SettingsKeys.coins) + SettingsDefaults.RewardAmount);
                if (LiveTarget<ICoinLabelTarget>() is { } menu)
                {
                    var labels = menu.CoinLabels;
                    if (labels.Count > 0) labels[0].Content = settings.GetInt(SettingsKeys.coins).ToString(CultureInfo.InvariantCulture);
                    if (labels.Count > 1) labels[1].Content = settings.GetInt(SettingsKeys.coins).ToString(CultureInfo.InvariantCulture);
                }
                break;
            case 0:
                settings.SetInt(SettingsKeys.Cash, settings.GetInt(SettingsKeys.Cash) + SettingsDefaults.RewardAmount);
                break;
        }
    }

    /// <summary>Same as <see cref="GiveRewardsMine"/>, for binding to a scene control.</summary>
    public void GiveReward() => GiveRewardsMine(0);

    // A screen's controller counts only while its scene is loaded: a destroyed one is stale.
    private T? LiveTarget<T>() where T : class => Engine.Objects.FindComponent<T>(includeInactive: true);

    // ---- banners ---------------------------------------------------------------------------

    public void ShowBannerTop() => ShowBanner(bannerView, RemoteSmallRightBannerString);
    public void ShowAdaptiveBannerTop() => ShowBanner(adaptivebannerView, RemoteAdaptiveBannerString);
    public void ShowBannerRectangle() => ShowBanner(rectBannerView, RemoteRectBannerString);
    public void ShowRemoteBanner() => ShowBanner(RemotebannerView, RemoteSmallLeftBannerString);
    public void Show_Menu_Left_BannerTop() => ShowBanner(Menu_Left_bannerView, Remote_Menu_SmallLeftBannerString);
    public void Show_Menu_Right_BannerTop() => ShowBanner(Menu_Right_bannerView, Remote_Menu_SmallRightBannerString);

    public void HidePeltaBannerTop() => HideBanner(bannerView);
    public void HidePeltaBannerRectangle() => HideBanner(rectBannerView);
    public void HideAdaptiveBannerTop() => HideBanner(adaptivebannerView);
    public void HideRemoteBannerTop() => HideBanner(RemotebannerView);
    public void HidePelta_Menu_Left_Banner() => HideBanner(Menu_Left_bannerView);
    public void HidePelta_Menu_right_Banner() => HideBanner(Menu_Right_bannerView);

    public void HideAllBannerAds()
    {
        HidePeltaBannerTop();
        HidePeltaBannerRectangle();
        HideAdaptiveBannerTop();
        HideRemoteBannerTop();
        HidePelta_Menu_Left_Banner();
        HidePelta_Menu_right_Banner();
    }

    // Hand a slot's view (or the interstitial) to the network to release; the field keeps its handle.
    public void DestroyPeltaBannerTop() => bannerView?.Destroy();
    public void DestroyPeltaBannerMenu_Left() => Menu_Left_bannerView?.Destroy();
    public void DestroyPeltaBannerMenu_Right() => Menu_Right_bannerView?.Destroy();
    public void DestroyAdaptiveBanner() => adaptivebannerView?.Destroy();
    public void DestroyPeltaRectangle() => rectBannerView?.Destroy();
    public void DestroyRemoteBanner() => RemotebannerView?.Destroy();
    public void DestroyInterstitial() => interstitialAd?.Destroy();

    private static void ShowBanner(IBannerView? view, string? remoteSwitch)
    {
        if (view is not null && isInitialized && IsOn(remoteSwitch)) view.Show();
    }

    private static void HideBanner(IBannerView? view)
    {
        if (view is not null && isInitialized) view.Hide();
    }

    // ---- app state -------------------------------------------------------------------------

    public void OnAppStateChanged(AppState state)
    {
        Log.Info("App State is " + (state == AppState.Foreground ? "Foreground" : "Background"));
        if (state == AppState.Foreground) AppopenManager.Instance.ShowAdIfAvailable();
    }

    // ---- for tests -------------------------------------------------------------------------

    internal static void MarkInitializedForTests() => isInitialized = true;
}
