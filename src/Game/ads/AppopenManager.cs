using Skyramp.Engine;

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
    public IFullScreenAd? ad;
    /// <summary>True from the moment an advertisement reports it is on screen until it is closed.</summary>
    public bool isShowingAd;

    public bool IsAdAvailable => ad is not null;

    /// <summary>Shows the held advertisement unless there is none or one is already showing.</summary>
    public void ShowAdIfAvailable()
    {
        if (ad is null || isShowingAd) return;
        ad.Show();
    }
}
