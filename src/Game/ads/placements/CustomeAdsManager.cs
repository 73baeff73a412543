using Skyramp.Engine;
using Skyramp.Game.Boot;
using Skyramp.Game.PlatformLayer;

namespace Skyramp.Game.Ads;

/// <summary>Cross-promotion of the studio's other games: once it is switched on ("CustomAds" 5)
/// one random promotion tile shows, drawn again every minute. Its buttons open the store pages.</summary>
public sealed class CustomeAdsManager : Component
{
    public const float PickSeconds = 60f;

    public SceneObject?[] ads = [];

    protected override void Start() => Pick();

    public void Chnages() => Pick();

    private void Pick()
    {
        foreach (var o in ads) o?.SetActive(false);
        if (ads.Length > 0)
        {
            int r = Engine.Platform.RandomRange(0, ads.Length);
            if (Engine.Settings.GetInt(SettingsKeys.CustomAds) == SettingsDefaults.CustomAdsOn) ads[r]?.SetActive(true);
        }
        DelayedCall(nameof(Chnages), PickSeconds);
    }

    /// <summary>Opens promotion link i + 1 for i = 0 to 8; any other value does nothing.</summary>
    public void CustomeAds(int i) => PromotionLinks.Open(Engine, i);
}

/// <summary>The nine store pages of the studio's other games (L1 to L9, from the configuration).</summary>
public static class PromotionLinks
{
    /// <summary>Opens L(<paramref name="link"/> + 1); false when there is no such link.</summary>
    public static bool Open(EngineContext engine, int link)
    {
        if (link < 0 || link > 8) return false;
        var urls = GameServices.Configuration(engine).PromotionUrls;
        if (link >= urls.Count) return false;
        engine.Platform.OpenUrl(urls[link]);
        return true;
    }

    /// <summary>The main menu's promotion buttons: i = 0..9 open L2, L1, L3, L4, L5, L9, L6, L7, L8, L2.</summary>
    private static readonly int[] MenuOrder = [1, 0, 2, 3, 4, 8, 5, 6, 7, 1];

    public static bool OpenForMenu(EngineContext engine, int i) => i >= 0 && i < MenuOrder.Length && Open(engine, MenuOrder[i]);
}
