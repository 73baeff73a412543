using Skyramp.Engine;
using Skyramp.Game.PlatformLayer;

namespace Skyramp.Game.Ads;

/// <summary>The start scene's advertising objects: the configuration step, with the unit ids and
/// banner positions of the game's configuration file, kept across scene loads so a late load of the
/// remote values still reaches it; and the consent check.</summary>
public static class AdsSceneObjects
{
    public const string SetupObjectName = "InitializeAdsManager";
    public const string ConsentObjectName = "GDPRScript";

    public static void Build(EngineContext engine)
    {
        var ids = GameServices.Configuration(engine).Ads;
        var setup = engine.CreateObject(SetupObjectName);
        setup.KeepAcrossSceneLoads();
        setup.AddComponent(new InitializeAdsManager
        {
            AppOpenID = ids.AppOpenId,
            RemoteSmallBannerID = ids.RemoteSmallBanner.Id,
            SmallBannerID = ids.SmallBanner.Id,
            SmallBannerPosition = ids.SmallBanner.Position,
            AdaptiveBannerID = ids.AdaptiveBanner.Id,
            AdaptiveBannerPosition = ids.AdaptiveBanner.Position,
            NativeAdvanceID = ids.NativeAdvanceId,
            RectBannerID = ids.RectangleBanner.Id,
            RectBannerPosition = ids.RectangleBanner.Position,
            MainMenu_LeftSmallBannerID = ids.MenuLeftBanner.Id,
            MainMenu_LeftSmallBannerPosition = ids.MenuLeftBanner.Position,
            MainMenu_RightSmallBannerID = ids.MenuRightBanner.Id,
            MainMenu_RightSmallBannerPosition = ids.MenuRightBanner.Position,
            InterstitialID = ids.InterstitialId,
            RewardedID = ids.RewardedId,
            myVunetGameID = ids.FallbackGameId,
        });
        engine.CreateObject(ConsentObjectName).AddComponent<GDPRScript>();
    }
}
