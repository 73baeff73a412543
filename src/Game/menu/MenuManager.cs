using System.Globalization;
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Ads;
using Skyramp.Game.Boot;

namespace Skyramp.Game.Menu;

/// <summary>Runs the main-menu scene: its panels and their timed loading, the garage (browsing,
/// buying, coins for a video), the level board's entry and level start, the control-type choice,
/// the store and policy links and the remote promotions. Fields are wired by the scene.</summary>
public sealed partial class MenuManager : Component, ICoinLabelTarget
{
    public const float LoadingSeconds = 3f;
    public const float GarageLightIntensity = 10f;
    public const float MenuLightIntensity = 2.27f;
    public const int GameplaySceneIndex = SceneTable.Gameplay;

    /// <summary>The menu controller of the loaded menu scene.</summary>
    public static MenuManager? instance
    {
        get => EngineSingleton<MenuManager>.Value;
        set => EngineSingleton<MenuManager>.Value = value;
    }

    public SceneObject[] players = [];
    public SceneObject? Quit_P;
    public SceneObject? RateUs_P;
    public SceneObject? Loading_P;
    public SceneObject? Setting_P;
    public SceneObject? MainMenu_P;
    public SceneObject? MoreGames_P;
    public SceneObject? CarSelection_P;
    public SceneObject? LevelSelection_P;
    public SceneObject? Privacy_P;
    public SceneObject? CameraCarSelection;
    public SceneObject? LevelObjectParent;
    public SceneObject[] CustomAds = [];
    public Light? DirectionalLight;
    public SceneObject? Buy_btn;
    public SceneObject? Select_btn;
    public SceneObject? LessBalance;
    public SceneObject? buttonControl;
    public SceneObject? steeringControl;
    public Text[] coins = [];
    public Text? price;
    public SceneObject? priceImage;
    public Image[] specification = [];

    /// <summary>Where the rate, more-games and privacy links lead.</summary>
    public MenuLinks Links { get; set; } = MenuLinks.Default;

    private int i;
    private readonly CoinLabelCache _labelText = new();

    IReadOnlyList<Text> ICoinLabelTarget.CoinLabels => coins;

    /// <summary>The car the garage shows.</summary>
    public int ShownCar => i;

    private SettingsStore Settings => Engine.Settings;

    protected override void Start()
    {
        instance = this;
        UnlockRemote();
        Settings.SetInt(SettingsKeys.Internet, Engine.Platform.IsNetworkReachable ? 1 : 0);
        if (!Settings.HasKey(SettingsKeys.coins)) Settings.SetInt(SettingsKeys.coins, SettingsDefaults.MenuStartCoins);
        if (players.Length > 0) players[0]?.SetActive(true);
        if (Settings.GetInt(SettingsKeys.CustomAds) == SettingsDefaults.CustomAdsOn)
            foreach (var promo in CustomAds) promo?.SetActive(true);
        var mark = Settings.GetInt(SettingsKeys.ControlType) != 0 ? steeringControl : buttonControl;
        SelectedMark(mark)?.SetActive(true);
    }

    protected override void OnDestroy()
    {
        Engine.Singletons.Release(this);
    }

    protected override void Update()
    {
        for (int k = 0; k < coins.Length && k < 2; k++)
        {
            var label = coins[k];
            if (label is not null) label.Content = _labelText.For(Settings.GetInt(SettingsKeys.coins));
        }
    }

    /// <summary>The remote promotions: free coins once per installation, all levels open while on.</summary>
    public void UnlockRemote()
    {
        var ads = AdsManager.Instance;
        if (AdsManager.IsOn(ads.FreeCoins) && !Settings.HasKey(SettingsKeys.Freecoins))
        {
            Settings.SetInt(SettingsKeys.coins, SettingsDefaults.FreeCoinsBalance);
            Settings.SetInt(SettingsKeys.Freecoins, 0);
        }
        if (AdsManager.IsOn(ads.FreeUnlockLevels))
            Settings.SetInt(SettingsKeys.UnlockAllLevels, 1);
    }

    /// <summary>The main menu's promotion buttons: i = 0..9 open the studio's other games' store pages.</summary>
    public void CustomeAds(int i) => PromotionLinks.OpenForMenu(Engine, i);

    // ---- panels ---------------------------------------------------------------------------

    public void play(bool b)
    {
        if (b && CarSelection_P is not null) StartSequence(Invokeloading(CarSelection_P));
        CameraCarSelection?.SetActive(b);
        MainMenu_P?.SetActive(!b);
        if (DirectionalLight is not null) DirectionalLight.Intensity = b ? GarageLightIntensity : MenuLightIntensity;
    }

    public void CarSelection(bool b)
    {
        CarSelection_P?.SetActive(b);
        MainMenu_P?.SetActive(!b);
    }

    public void Setting(bool b)
    {
        Setting_P?.SetActive(b);
        if (MainMenu_P is { } menu && menu.Transform.ChildCount > 0) menu.Transform.GetChild(0).Owner.SetActive(!b);
    }

    public void Quit(bool b) => Quit_P?.SetActive(b);
    public void RateUs(bool b) => RateUs_P?.SetActive(b);
    public void MoreGames(bool b) => MoreGames_P?.SetActive(b);
    public void PrivacyPolicy(bool b) => Privacy_P?.SetActive(b);

    public void RateUsYes()
    {
        Engine.Platform.OpenUrl(Links.StorePage);
        RateUs(false);
    }

    public void MoreGamesYes()
    {
        Engine.Platform.OpenUrl(Links.DeveloperPage);
        MoreGames(false);
    }

    public void ReadPrivacyPolicy()
    {
        Engine.Platform.OpenUrl(Links.PrivacyPolicy);
        PrivacyPolicy(false);
    }

    /// <summary>Straight into the gameplay scene, with no loading panel and no advertisement.</summary>
    public void start() => Engine.Scenes.Load(GameplaySceneIndex);

    /// <summary>Shows the loading panel for three seconds, then the next panel.</summary>
    public IEnumerator<Wait?> Invokeloading(SceneObject NextPanel)
    {
        Loading_P?.SetActive(true);
        yield return Wait.Seconds(LoadingSeconds);
        NextPanel.SetActive(true);
        Loading_P?.SetActive(false);
    }

    /// <summary>Stores the control type (0 on-screen buttons, 1 steering wheel) and marks the choice.</summary>
    public void Controles(int s)
    {
        Settings.SetInt(SettingsKeys.ControlType, s);
        SelectedMark(steeringControl)?.SetActive(s != 0);
        SelectedMark(buttonControl)?.SetActive(s == 0);
    }

    private static SceneObject? SelectedMark(SceneObject? button) =>
        button is not null && button.Transform.ChildCount > 0 ? button.Transform.GetChild(0).Owner : null;

    /// <summary>The decimal text of a balance, made again only when the balance changes.</summary>
    private sealed class CoinLabelCache
    {
        private int _value;
        private string? _text;

        public string For(int value)
        {
            if (_text is null || value != _value)
            {
                _value = value;
                _text = value.ToString(CultureInfo.InvariantCulture);
            }
            return _text;
        }
    }
}
