/*
 * Keeps one interstitial and one rewarded video in stock for the facade's show methods. Each
 * request clears the held advertisement, asks the network for another and, in the load callback,
 * stores it and attaches its events. When that advertisement closes or fails to open, its event
 * runs the same request again, which renews the cycle. Rewards are not granted here but in the
 * callback that ShowRewardBasedVideo passes to Show.
 */
using System.Globalization;
using Skyramp.Services.Ads;

namespace Skyramp.Game.Ads;

/// <summary>Loading the primary network's interstitial and rewarded video, what their events log,
/// and the fresh request after each one closes or fails to open.</summary>
public sealed partial class AdsManager
{
    public const string RequestKeyword = "cjqds-tgxbv-fnzjjx";

    public void RequestInterstitial()
    {
        // Clearing the field before the load means ShowInterstitial finds null while the request
        // is pending and turns to the fallback network instead of a released advertisement.
        if (interstitialAd is not null)
        {
            interstitialAd.Destroy();
            interstitialAd = null;
        }
        var request = new AdRequest().AddKeyword(RequestKeyword);
        Primary.LoadInterstitial(PeltaIntersID, request, (ad, error) =>
        {
            // Either sign of failure is enough. The callback then stores nothing and starts no new
            // request, so shows keep going to the fallback network until a later request succeeds.
            if (ad is null || error is not null)
            {
                Log.Info("Interstitial ad failed to load" + error);
                return;
            }
            Log.Info("Interstitial ad loaded !!" + ad.GetResponseInfo());
            interstitialAd = ad;
            InterstitialEvent(ad);
        });
    }

    public void RequestRewardBasedVideo()
    {
        // Same order as for the interstitial: until the new video arrives, ShowRewardBasedVideo
        // uses the fallback network's rewarded placement.
        if (rewardedAd is not null)
        {
            rewardedAd.Destroy();
            rewardedAd = null;
        }
        var request = new AdRequest().AddKeyword(RequestKeyword);
        Primary.LoadRewarded(myPeltaRewardedID, request, (ad, error) =>
        {
            if (ad is null || error is not null)
            {
                Log.Info("Rewarded failed to load" + error);
                return;
            }
            Log.Info("Rewarded ad loaded !!");
            rewardedAd = ad;
            RewardedAdEvents(ad);
        });
    }

    public void InterstitialEvent(IInterstitialAd ad) => Attach(ad, "Interstitial", RequestInterstitial);

    public void RewardedAdEvents(IRewardedAd ad) => Attach(ad, "Rewarded", RequestRewardBasedVideo);

    /// <summary>
    /// Handlers belong to a single advertisement, so this has to run for each one loaded. The
    /// reload action must match the kind, or closing one kind would refill the other.
    /// </summary>
    private void Attach(IFullScreenAd ad, string kind, Action reload)
    {
        ad.OnAdPaid += value => Log.Info(PaidLine(kind, value));
        ad.OnAdImpressionRecorded += () => Log.Info($"{kind} ad recorded an impression.");
        ad.OnAdClicked += () => Log.Info($"{kind} ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => Log.Info($"{kind} ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            Log.Info($"{kind} ad full screen content closed.");
            // The field still holds the advertisement just closed, so the request method destroys
            // it before loading its successor.
            reload();
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            Log.Error($"{kind} ad failed to open full screen content with error : {error}");
            // A failed opening uses up the advertisement just as closing does.
            reload();
        };
    }

    /// <summary>"Interstitial ad paid 1250 USD." and its rewarded twin.</summary>
    public static string PaidLine(string kind, AdValue value) =>
        string.Format(CultureInfo.InvariantCulture, "{0} ad paid {1} {2}.", kind, value.Amount, value.CurrencyCode);
}
