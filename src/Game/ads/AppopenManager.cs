using System.Globalization;
using Skyramp.Engine;
using Skyramp.Game.PlatformLayer;
using Skyramp.Services.Ads;

namespace Skyramp.Game.Ads;

/// <summary>Keeps at most one loaded app-open advertisement and shows it when asked and nothing
/// else is on screen. A plain object that lives for the whole process.</summary>
public sealed class AppopenManager
{
    public static AppopenManager Instance
    {
        get
        {
            var held = EngineSingleton<AppopenManager>.Value;
            if (held is null) EngineSingleton<AppopenManager>.Value = held = new AppopenManager();
            return held;
        }
    }

    /// <summary>Unit id of the app-open advertisement, copied in with the other ad settings.</summary>
    public string? PeltaAppOpenID;
    /// <summary>The loaded advertisement, or null.</summary>
    public IAppOpenAd? ad;
    /// <summary>True from the moment an advertisement reports it is on screen until it is closed.</summary>
    public bool isShowingAd;

    public bool IsAdAvailable => ad is not null;

    private static EngineContext Engine => GameServices.CurrentEngine;

    /// <summary>Starts loading an app-open advertisement; a failed load is dropped silently.</summary>
    public void LoadAd()
    {
        var request = new AdRequest();
        AdServices.For(Engine).Primary.LoadAppOpen(PeltaAppOpenID, ScreenOrientation.Landscape, request, (loaded, error) =>
        {
            if (error is not null || loaded is null) return;
            ad = loaded;
            loaded.OnAdFullScreenContentOpened += HandleAdDidPresentFullScreenContent;
            loaded.OnAdFullScreenContentClosed += HandleAdDidDismissFullScreenContent;
            loaded.OnAdFullScreenContentFailed += HandleAdFailedToPresentFullScreenContent;
            loaded.OnAdImpressionRecorded += HandleAdDidRecordImpression;
            loaded.OnAdPaid += HandlePaidEvent;
        });
    }

    /// <summary>Shows the held advertisement unless there is none or one is already showing.</summary>
    public void ShowAdIfAvailable()
    {
        if (ad is null || isShowingAd) return;
        ad.Show();
    }

    public void HandleAdDidPresentFullScreenContent()
    {
        Engine.Log.Info("Displayed app open ad");
        isShowingAd = true;
    }

    public void HandleAdDidDismissFullScreenContent()
    {
        Engine.Log.Info("Closed app open ad");
        ad = null;
        isShowingAd = false;
        LoadAd();
    }

    public void HandleAdFailedToPresentFullScreenContent(AdError error)
    {
        Engine.Log.Info($"Failed to present the ad (reason: {error.Message})");
        ad = null;
        LoadAd();
    }

    public void HandleAdDidRecordImpression() => Engine.Log.Info("Recorded ad impression");

    public void HandlePaidEvent(AdValue value) => Engine.Log.Info(PaidLine(value));

    /// <summary>"Received paid event. (currency: EUR, value: 42" — the line ends with the amount.</summary>
    public static string PaidLine(AdValue value) =>
        string.Format(CultureInfo.InvariantCulture, "Received paid event. (currency: {0}, value: {1}", value.CurrencyCode, value.Amount);

}
