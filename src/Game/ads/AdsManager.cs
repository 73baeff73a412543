using System.Globalization;
using Skyramp.Engine;
using Skyramp.Game.Boot;
using Skyramp.Game.Gameplay;
using Skyramp.Game.PlatformLayer;
using Skyramp.Services.Ads;

namespace Skyramp.Game.Ads;

/// <summary>The one place every screen asks for advertisements. It survives scene loads and
/// shows nothing until advertising has been initialised, so any screen may call it from the first frame.</summary>
public sealed partial class AdsManager : Component, IFallbackInitializationListener, IFallbackLoadListener, IFallbackShowListener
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
    public IInterstitialAd? interstitialAd;
    public IRewardedAd? rewardedAd;
    public int rewardType;

    private Action<AppState>? _appStateHandler;
    private IPrimaryAdNetwork? _primary;

    /// <summary>The primary network; the engine's own unless a test puts another in.</summary>
    public IPrimaryAdNetwork Primary
    {
        get => _primary ??= AdServices.For(Engine).Primary;
        set => _primary = value;
    }

    /// <summary>The fallback network, which shows its placements when the primary one has nothing ready.</summary>
    public IFallbackAdNetwork FallbackNetwork
    {
        get => _fallback ??= AdServices.For(Engine).Fallback;
        set => _fallback = value;
    }
    private IFallbackAdNetwork? _fallback;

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
        _appStateHandler = OnAppStateChanged;
        Primary.AppStateChanged += _appStateHandler;
    }

    protected override void OnDestroy()
    {
        if (_appStateHandler is not null) Primary.AppStateChanged -= _appStateHandler;
        Engine.Singletons.Release(this);
    }

    /// <summary>A remote switch is on only when it reads exactly "Yes".</summary>
    public static bool IsOn(string? remoteSwitch) => string.Equals(remoteSwitch, Yes, StringComparison.Ordinal);

    // ---- initialisation --------------------------------------------------------------------

    /// <summary>The one-time start of all advertising, once the remote values have been copied in.</summary>
    public void InitializeAds()
    {
        if (isInitialized) return;
        isInitialized = true;
        var network = Primary;
        network.SetPauseAppWhileFullScreen(true);
        network.SetRaiseAdEventsOnMainThread(true);
        network.Initialize(_ => Log.Info("Ads Initialised !!"));
        RequestBanner();
        RequestInterstitial();
        RequestRewardBasedVideo();
        AppopenManager.Instance.LoadAd();
        InitializeVunetAds();
    }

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
            rewardedAd.Show(_ =>
            {
                Log.Info(GiveRewardLine);
                GiveRewardsMine(0);
            });
            return;
        }
        ShowVunetRewardedVideo();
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
                EngineSingleton<GameplayManager>.Live?.SkipLevel();
                break;
            case 1:
                settings.AddInt(SettingsKeys.coins, SettingsDefaults.RewardAmount);
                if (Engine.Objects.FindComponent<ICoinLabelTarget>(includeInactive: true) is { } menu)
                {
                    var labels = menu.CoinLabels;
                    if (labels.Count > 0 && labels[0] is { } first) first.Content = settings.GetInt(SettingsKeys.coins).ToString(CultureInfo.InvariantCulture);
                    if (labels.Count > 1 && labels[1] is { } second) second.Content = settings.GetInt(SettingsKeys.coins).ToString(CultureInfo.InvariantCulture);
                }
                break;
            case 0:
                settings.AddInt(SettingsKeys.Cash, SettingsDefaults.RewardAmount);
                break;
        }
    }

    /// <summary>Same as <see cref="GiveRewardsMine"/>, for binding to a scene control.</summary>
    public void GiveReward() => GiveRewardsMine(0);

    // ---- app state -------------------------------------------------------------------------

    public void OnAppStateChanged(AppState state)
    {
        Log.Info("App State is " + (state == AppState.Foreground ? "Foreground" : "Background"));
        if (state == AppState.Foreground) AppopenManager.Instance.ShowAdIfAvailable();
    }

    // ---- for tests -------------------------------------------------------------------------

    internal static void MarkInitializedForTests() => isInitialized = true;
}
