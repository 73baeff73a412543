using System.Globalization;
using Skyramp.Engine;
using Skyramp.Game.Boot;

namespace Skyramp.Game.Ads;

/// <summary>What every banner placement shares: the facade, the network check and the three
/// offline branches that hide the banners, take the panel away and raise the no-internet flag.</summary>
public abstract class BannerPlacement : Component
{
    public const string NoInternetLine = "No Internet";

    protected static AdsManager Ads => AdsManager.Instance;

    protected bool Online => Engine.Platform.IsNetworkReachable;

    /// <summary>Offline on a screen that carries the adaptive banner.</summary>
    protected void OfflineBranchA()
    {
        Engine.Settings.SetInt(SettingsKeys.Internet, 0);
        Engine.Settings.SetInt(SettingsKeys.checkadsdestroy, 1);
        Ads.HideAdaptiveBannerTop();
        Ads.HidePeltaBannerRectangle();
        Owner.SetActive(false);
        RaiseNoInternet();
    }

    /// <summary>Offline on a screen that carries the rectangle banner.</summary>
    protected void OfflineBranchB()
    {
        Engine.Settings.SetInt(SettingsKeys.Internet, 0);
        Ads.HideAdaptiveBannerTop();
        Ads.HidePeltaBannerRectangle();
        Owner.SetActive(false);
        RaiseNoInternet();
    }

    /// <summary>Offline on a screen that shows one banner among others.</summary>
    protected void OfflineBranchC()
    {
        Ads.HideAllBannerAds();
        Owner.SetActive(false);
        Log.Info(NoInternetLine);
    }

    private static void RaiseNoInternet()
    {
        if (mainmenu.Instance is { } holder) holder.checkNet = true;
    }

    protected void MarkOnline() => Engine.Settings.SetInt(SettingsKeys.Internet, 1);
}

/// <summary>Shows the adaptive banner while its panel is open (and hides the rectangle).</summary>
public sealed class Adaptive : BannerPlacement
{
    protected override void OnEnable()
    {
        Ads.HidePeltaBannerRectangle();
        if (Online)
        {
            MarkOnline();
            Ads.ShowAdaptiveBannerTop();
        }
        else OfflineBranchA();
    }

    protected override void OnDisable() => Ads.HideAdaptiveBannerTop();
}

/// <summary>The gameplay panels' adaptive banner; once the game has found no network it stays away.</summary>
public sealed class AdsBGpanelGamePlay : BannerPlacement
{
    protected override void OnEnable()
    {
        Log.Info(Engine.Settings.GetInt(SettingsKeys.Unlockedlevel).ToString(CultureInfo.InvariantCulture));
        if (Online)
        {
            Ads.ShowAdaptiveBannerTop();
            MarkOnline();
        }
        else OfflineBranchA();
    }

    protected override void Start()
    {
        if (mainmenu.Instance is { checkNet: true }) Owner.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (Online) Ads.HideAdaptiveBannerTop();
    }
}

/// <summary>Shows only the rectangle banner while its panel is open.</summary>
public sealed class RectBanner : BannerPlacement
{
    protected override void OnEnable()
    {
        Ads.HideAllBannerAds();
        if (Online)
        {
            MarkOnline();
            Ads.ShowBannerRectangle();
        }
        else OfflineBranchB();
    }

    protected override void OnDisable() => Ads.HidePeltaBannerRectangle();
}

/// <summary>Adds the rectangle banner while its panel is open; closing the panel hides every banner.</summary>
public sealed class ShowRectBanner : BannerPlacement
{
    protected override void OnEnable()
    {
        if (Online) Ads.ShowBannerRectangle();
        else OfflineBranchC();
    }

    protected override void OnDisable() => Ads.HideAllBannerAds();
}

/// <summary>Adds the small top banner while its panel is open; closing the panel hides every banner.</summary>
public sealed class ShowSmallBanner : BannerPlacement
{
    protected override void OnEnable()
    {
        if (Online) Ads.ShowBannerTop();
        else OfflineBranchC();
    }

    protected override void OnDisable() => Ads.HideAllBannerAds();
}
