using Skyramp.Services.Ads;

namespace Skyramp.Services.Configuration;

/// <summary>One banner slot's unit id and screen position.</summary>
public sealed record BannerSlotConfig(string Id, AdPosition Position);

/// <summary>Advertising identifiers and banner positions.</summary>
public sealed record AdsConfig(
    string AppOpenId,
    string InterstitialId,
    string RewardedId,
    string NativeAdvanceId,
    string FallbackGameId,
    BannerSlotConfig SmallBanner,
    BannerSlotConfig RemoteSmallBanner,
    BannerSlotConfig AdaptiveBanner,
    BannerSlotConfig RectangleBanner,
    BannerSlotConfig MenuLeftBanner,
    BannerSlotConfig MenuRightBanner);

/// <summary>What the host stand-in reports about the device.</summary>
public sealed record HostConfig(int ApiLevel, int HeapLimitMB);

/// <summary>The game's configuration: web addresses, advertising ids and positions, and the host's
/// device figures. Shipped as skyramp-config.json next to the game; a file of the same name in the
/// data folder overrides any of its fields.</summary>
public sealed record GameConfiguration(
    string StoreUrl,
    string DeveloperPageUrl,
    string PrivacyPolicyUrl,
    IReadOnlyList<string> PromotionUrls,
    string RemoteConfigUrl,
    string InternetCheckUrl,
    AdsConfig Ads,
    HostConfig Host)
{
    public const string FileName = "skyramp-config.json";
    public const int PromotionCount = 9;

    /// <summary>The file shipped next to the game's assemblies.</summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>Loads the shipped file and, when <paramref name="dataDir"/> holds a file of the same
    /// name, lays its fields over it. A bad file is a <see cref="ConfigurationException"/> naming the file and field.</summary>
    public static GameConfiguration Load(string? dataDir, string? shippedPath = null) =>
        ConfigurationLoader.Load(shippedPath ?? ShippedPath, dataDir is null ? null : Path.Combine(dataDir, FileName));
}

/// <summary>A configuration file that cannot be used; the message names the file and the field.</summary>
public sealed class ConfigurationException(string file, string field, string problem) : FieldException(file, field, problem);
