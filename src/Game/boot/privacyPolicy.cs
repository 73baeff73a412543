using Skyramp.Engine;
using Skyramp.Game.Ads;
using Skyramp.Game.PlatformLayer;

namespace Skyramp.Game.Boot;

/// <summary>The start scene's consent screen. A first launch shows the privacy panel, writes the
/// first-launch defaults and accepts by itself after 25 s; acceptance leads to the menu 8 s later.
/// A returning player who accepted before goes straight to the loading bar: an app-open ad is
/// asked for at 7 s and the menu loads at 8 s.</summary>
public sealed class privacyPolicy : Component
{
    public const float AutoAcceptDelay = 25f;
    public const float MenuDelay = 8f;
    public const float AppOpenDelay = 7f;
    public const int MenuSceneIndex = SceneTable.MainMenu;

    /// <summary>The consent panel with its accept and read-more buttons.</summary>
    public SceneObject? pravacy_policy;
    /// <summary>The loading object, shown while the menu is on its way.</summary>
    public SceneObject? loading;

    protected override void Start()
    {
        var settings = Engine.Settings;
        settings.SetInt(SettingsKeys.next, 0);
        if (!settings.HasKey(SettingsKeys.privacy))
        {
            settings.SetInt(SettingsKeys.privacy, 0);
            DelayedCall(nameof(privacy_accept), AutoAcceptDelay);
            settings.SetInt(SettingsKeys.coins, SettingsDefaults.FirstLaunchCoins);
        }
        if (settings.GetInt(SettingsKeys.privacy) == 1)
        {
            settings.SetInt(SettingsKeys.Internet, Engine.Platform.IsNetworkReachable ? 1 : 0);
            pravacy_policy?.SetActive(false);
            loading?.SetActive(true);
            DelayedCall(nameof(ShowAppOpen), AppOpenDelay);
            DelayedCall(nameof(menu), MenuDelay);
        }
        if (!settings.HasKey(SettingsKeys.CustomAds)) settings.SetInt(SettingsKeys.CustomAds, 0);
    }

    /// <summary>The accept button, and the automatic acceptance.</summary>
    public void privacy_accept()
    {
        var settings = Engine.Settings;
        settings.SetInt(SettingsKeys.privacy, 1);
        pravacy_policy?.SetActive(false);
        loading?.SetActive(true);
        settings.SetString(SettingsKeys.Music, SettingsDefaults.On);
        settings.SetString(SettingsKeys.Sounds, SettingsDefaults.On);
        settings.SetString(SettingsKeys.CarControls, SettingsDefaults.ButtonControls);
        DelayedCall(nameof(menu), MenuDelay);
    }

    /// <summary>The read-more button: opens the policy page when online; reading it counts as accepting.</summary>
    public void read_more()
    {
        if (Engine.Platform.IsNetworkReachable)
            Engine.Platform.OpenUrl(GameServices.Configuration(Engine).PrivacyPolicyUrl);
        privacy_accept();
    }

    public void ShowAppOpen() => AppopenManager.Instance.ShowAdIfAvailable();

    public void menu() => Engine.Scenes.Load(MenuSceneIndex);
}
