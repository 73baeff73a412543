using Skyramp.Services.Ads;

namespace Skyramp.Game.Ads;

/// <summary>The fallback network: initialised last, it loads its two placements and shows them
/// when the primary network has nothing ready. The facade is its listener.</summary>
public sealed partial class AdsManager
{
    public void InitializeVunetAds()
    {
        if (string.IsNullOrEmpty(VunetGameID))
        {
            Log.Error("Failed to initialize Vunet Ads. Game ID is null or empty.");
            return;
        }
        Log.Info($"Initialize Vunet Ads using Game ID {VunetGameID} with Test Mode disabled.");
        FallbackNetwork.Initialize(VunetGameID, false, this);
    }

    public void LoadVunetAD()
    {
        FallbackNetwork.Load(vunetAdsInterstitialZone, this);
        FallbackNetwork.Load(vunetAdsRewardedZone, this);
    }

    /// <summary>The fallback network's interstitial placement, whether or not it has one loaded.</summary>
    public void ShowVunetAds() => FallbackNetwork.Show(vunetAdsInterstitialZone, this);

    /// <summary>The fallback network's rewarded placement; its completion grants the pending reward.</summary>
    public void ShowVunetRewardedVideo() => FallbackNetwork.Show(vunetAdsRewardedZone, this);

    public void OnInitializationComplete()
    {
        Log.Info("Vunet Ads initialization complete.");
        LoadVunetAD();
    }

    public void OnInitializationFailed(FallbackInitializationError error, string message) =>
        Log.Info($"Vunet Ads Initialization Failed: {error} - {message}");

    public void OnVunetAdsAdLoaded(string adUnitId) => Log.Info("Ad Loaded: " + adUnitId);

    public void OnVunetAdsFailedToLoad(string adUnitId, FallbackLoadError error, string message) =>
        Log.Info($"Error loading Ad Unit: {adUnitId} - {error} - {message}");

    public void OnVunetAdsShowFailure(string adUnitId, FallbackShowError error, string message) =>
        Log.Info($"Error showing Ad Unit {adUnitId}: {error} - {message}");

    public void OnVunetAdsShowStart(string adUnitId) { }

    public void OnVunetAdsShowClick(string adUnitId) { }

    public void OnVunetAdsShowComplete(string adUnitId, ShowCompletionState showCompletionState)
    {
        if (!string.Equals(adUnitId, vunetAdsRewardedZone, StringComparison.Ordinal)) return;
        if (showCompletionState != ShowCompletionState.Completed) return;
        Log.Info("Vunet Ads Rewarded Ad Completed");
        GiveRewardsMine(0);
        FallbackNetwork.Load(vunetAdsRewardedZone, this);
    }
}
