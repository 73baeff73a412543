using Skyramp.Services.Ads;

namespace Skyramp.Game.Tests.Ads;

/// <summary>A stand-in for a loaded ad that is always ready and raises no events, for tests of the
/// screens that ask for ads (their timing, not the networks').</summary>
internal abstract class ReadyAd : IInterstitialAd, IRewardedAd, IAppOpenAd
{
    public event Action<AdValue>? OnAdPaid { add { } remove { } }
    public event Action? OnAdImpressionRecorded { add { } remove { } }
    public event Action? OnAdClicked { add { } remove { } }
    public event Action? OnAdFullScreenContentOpened { add { } remove { } }
    public event Action? OnAdFullScreenContentClosed { add { } remove { } }
    public event Action<AdError>? OnAdFullScreenContentFailed { add { } remove { } }
    public ResponseInfo? GetResponseInfo() => null;
    public bool CanShowAd() => true;
    public void Destroy() { }
    public abstract void Show();
    public virtual void Show(Action<RewardItem> onReward) => Show();
}
