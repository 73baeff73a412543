namespace Skyramp.Services.Ads;

/// <summary>A banner created by the primary network: loads into its slot and is shown or hidden there.</summary>
public interface IBannerView
{
    string UnitId { get; }
    AdSize Size { get; }
    AdPosition Position { get; }
    bool IsLoaded { get; }
    bool IsVisible { get; }
    bool IsDestroyed { get; }
    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
}

/// <summary>The events every full-screen ad of the primary network raises.</summary>
public interface IFullScreenAdEvents
{
    event Action<AdValue>? OnAdPaid;
    event Action? OnAdImpressionRecorded;
    event Action? OnAdClicked;
    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
    event Action<AdError>? OnAdFullScreenContentFailed;
}

/// <summary>A loaded full-screen ad. Once shown it reports that it cannot be shown again.</summary>
public interface IFullScreenAd : IFullScreenAdEvents
{
    ResponseInfo? GetResponseInfo();
    bool CanShowAd();
    void Destroy();
}

public interface IInterstitialAd : IFullScreenAd
{
    void Show();
}

public interface IAppOpenAd : IFullScreenAd
{
    void Show();
}

/// <summary>A loaded rewarded video; <c>onReward</c> runs once, only when it was watched to the end.</summary>
public interface IRewardedAd : IFullScreenAd
{
    void Show(Action<RewardItem> onReward);
}

/// <summary>The primary ad network as the game reaches it.</summary>
public interface IPrimaryAdNetwork
{
    /// <summary>Deliver every ad event on the engine's main thread (otherwise they arrive on a worker thread).</summary>
    void SetRaiseAdEventsOnMainThread(bool value);
    /// <summary>Pause the app while a full-screen ad is on screen; a phone-only option that changes nothing here.</summary>
    void SetPauseAppWhileFullScreen(bool value);
    void Initialize(Action<string> onComplete);

    IBannerView CreateBanner(string? unitId, AdSize size, AdPosition position);
    AdSize GetAnchoredAdaptiveSize(ScreenOrientation orientation, int width);

    void LoadInterstitial(string? unitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded);
    void LoadRewarded(string? unitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded);
    void LoadAppOpen(string? unitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded);

    /// <summary>The app going to the background and coming back (from the window's focus).</summary>
    event Action<AppState>? AppStateChanged;

    IConsentService Consent { get; }
}

// ---- fallback network ----------------------------------------------------------------------

public enum FallbackInitializationError { Unknown, InternalError, InvalidArgument, AdBlockerDetected }
public enum FallbackLoadError { Unknown, Initialization, InternalError, InvalidArgument, NoFill, Timeout }
public enum FallbackShowError { Unknown, NotInitialized, NotReady, VideoPlayerError, InvalidArgument, NoConnection, AlreadyShowing, InternalError }
public enum ShowCompletionState { Skipped, Completed, Unknown }

public interface IFallbackInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(FallbackInitializationError error, string message);
}

public interface IFallbackLoadListener
{
    void OnVunetAdsAdLoaded(string adUnitId);
    void OnVunetAdsFailedToLoad(string adUnitId, FallbackLoadError error, string message);
}

public interface IFallbackShowListener
{
    void OnVunetAdsShowFailure(string adUnitId, FallbackShowError error, string message);
    void OnVunetAdsShowStart(string adUnitId);
    void OnVunetAdsShowClick(string adUnitId);
    void OnVunetAdsShowComplete(string adUnitId, ShowCompletionState showCompletionState);
}

/// <summary>The fallback ad network: placements loaded and shown by id.</summary>
public interface IFallbackAdNetwork
{
    bool IsInitialized { get; }
    void Initialize(string gameId, bool testMode, IFallbackInitializationListener listener);
    void Load(string placementId, IFallbackLoadListener listener);
    void Show(string placementId, IFallbackShowListener listener);
}

// ---- consent ---------------------------------------------------------------------------------

public enum ConsentStatus { Unknown, NotRequired, Required, Obtained }
public enum DebugGeography { Disabled, EEA, NotEEA }

public sealed class ConsentDebugSettings
{
    public DebugGeography DebugGeography { get; set; }
    public List<string> TestDeviceHashedIds { get; set; } = new();
}

public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; set; }
    public ConsentDebugSettings? ConsentDebugSettings { get; set; }
}

public sealed record FormError(int ErrorCode, string Message)
{
    public override string ToString() => $"{Message} (code {ErrorCode})";
}

/// <summary>A loaded consent form, shown at most once.</summary>
public interface IConsentForm
{
    void Show(Action<FormError?> onDismissed);
}

/// <summary>Whether the player must agree to personalised ads, and the form that asks.</summary>
public interface IConsentService
{
    void Update(ConsentRequestParameters request, Action<FormError?> onUpdated);
    bool IsConsentFormAvailable();
    ConsentStatus ConsentStatus { get; }
    void LoadForm(Action<IConsentForm?, FormError?> onLoaded);
}
