namespace Skyramp.Game.Ads;

/// <summary>The app moving to the background or back to the foreground.</summary>
public enum AppState { Background, Foreground }

/// <summary>A banner created by the ad network; the facade owns it for the life of the process.</summary>
public interface IBannerView
{
    void Show();
    void Hide();
    void Destroy();
}

/// <summary>A loaded full-screen advertisement (interstitial or app-open).</summary>
public interface IFullScreenAd
{
    /// <summary>The network's own answer to "may this be shown now".</summary>
    bool CanShowAd();
    void Show();
    void Destroy();
}

/// <summary>A loaded rewarded video; <paramref name="onReward"/> runs once when it was watched to the end.</summary>
public interface IRewardedAd
{
    bool CanShowAd();
    void Show(Action onReward);
}

/// <summary>The fallback network's show calls, by placement id.</summary>
public interface IFallbackAdNetwork
{
    void Show(string placementId);
}

/// <summary>A running level attempt that a type-2 rewarded video can skip (the gameplay controller).</summary>
public interface ILevelSkipTarget
{
    void SkipLevel();
}

/// <summary>A main menu with coin labels that a type-1 rewarded video refreshes.</summary>
public interface ICoinLabelTarget
{
    /// <summary>The menu's coin labels; the first two are refreshed.</summary>
    IReadOnlyList<Engine.UI.Text> CoinLabels { get; }
}
