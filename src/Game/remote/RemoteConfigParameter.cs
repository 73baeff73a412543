namespace Orbvale.RemoteData;

/// <summary>The names of remote parameters. 0 to 15 belong to the library's vocabulary but have no
/// entry in this game's table.</summary>
public enum RemoteConfigParameterName
{
    peltaAppOpen = 0,
    SmallBannerHf, SmallBannerMf, SmallBannerLf,
    AdaptiveBannerHf, AdaptiveBannerMf, AdaptiveBannerLf,
    RectBannerHf, RectBannerMf, RectBannerLf,
    InterstitialHf, InterstitialMf, InterstitialLf,
    RewardedHf, RewardedMf, RewardedLf,
    RemoteSmallBannerLeft = 16,
    Remote_Menu_SmallBannerLeft,
    Remote_Menu_SmallBannerRight,
    RemoteRectBanner,
    RemoteAdaptiveBanner,
    RemoteSmallBannerRight,
    RemoteInterstitial,
    LevelCompleteAdCount,
    FreeCoins,
    FreeUnlockLevels,
    MemAdvisorMB,
    AdvisorSDKs,
}

public enum RemoteConfigParameterType
{
    String = 0,
    Long = 1,
    Double = 2,
    Boolean = 3,
}

/// <summary>One parameter: its key in the remote service, its current value, its name and its type.
/// Loading overwrites <see cref="Value"/> in place, so a record handed out earlier shows the loaded value.</summary>
public sealed class RemoteConfigParameter(string key, RemoteValue value, RemoteConfigParameterName parameterName, RemoteConfigParameterType parameterType)
{
    public string Key = key;
    public RemoteValue Value = value;
    public RemoteConfigParameterName ParameterName = parameterName;
    public RemoteConfigParameterType ParameterType = parameterType;

    public override string ToString() => $"{Key}={Value}";
}
