/*
 * Builds a MenuManager by hand on bare scene objects, so tests can call its methods directly and
 * read panels, labels and settings without the real scene. The constructor works in a fixed order:
 * platform and scene stubs, then the caller's settings and advertisement hooks, then the objects,
 * then the manager, and last the frame in which it starts. Tests hold the fixture in a using
 * statement, because disposing it disposes the engine. CountingAd stands apart from the fixture
 * and records advertisement showings.
 */
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Ads;
using Skyramp.Game.Menu;

namespace Skyramp.Game.Tests.Menu;

/// <summary>A menu controller wired to plain objects standing in for the panels, twelve car
/// models, thirty level buttons (child 1 the lock mark), coin labels, price and bars.</summary>
internal sealed class MenuFixture : IDisposable
{
    public readonly EngineContext E;
    public readonly MenuManager Menu;
    public readonly SceneObject Main, Buttons, Garage, Board, Loading, Settings, Quit, Rate, More, Privacy, Less, Camera;
    public readonly SceneObject Buy, Select, Badge, ButtonMark, SteeringMark;
    public readonly SceneObject[] Cars = new SceneObject[12];
    public readonly SceneObject[] Levels = new SceneObject[30];
    public readonly SceneObject[] Promos = new SceneObject[2];
    public readonly Text[] Coins;
    public readonly Text Price;
    public readonly Image[] Bars;
    public readonly Light Sun;
    public readonly LevelSelection BoardComponent;
    public readonly RecordingUrlOpener Urls = new();
    /// <summary>
    /// Raised by the stub gameplay scene's build callback, so it counts loads without building any
    /// gameplay.
    /// </summary>
    public int GameplayLoads;

    /// <summary>
    /// Both hooks run before the manager exists, because its start reads what they set. The ads
    /// hook changes the shared AdsManager.Instance, not a copy owned by the fixture.
    /// </summary>
    public MenuFixture(Action<SettingsStore>? stored = null, Action<AdsManager>? ads = null, bool online = true)
    {
        E = TestEngines.Create();
        E.Platform.UrlOpener = Urls;
        E.Platform.ReachabilityProbe = () => online;
        E.Scenes.Register(SceneTable.Gameplay, SceneTable.GameplayName, _ => GameplayLoads++);
        stored?.Invoke(E.Settings);
        ads?.Invoke(AdsManager.Instance);

        SceneObject O(string name, Transform? parent = null, bool active = true) => new(E, name, parent, active);
        Main = O("MainMenu_P");
        Buttons = O("Buttons", Main.Transform);
        O("Header", Main.Transform);
        // Panels other than the main one begin inactive, so a test that finds one active knows the
        // menu opened it.
        Garage = O("CarSelection_P", active: false);
        Board = O("LevelSelection_P", active: false);
        Loading = O("Loading_P", active: false);
        Settings = O("Setting_P", active: false);
        Quit = O("Quit_P", active: false);
        Rate = O("RateUs_P", active: false);
        More = O("MoreGames_P", active: false);
        Privacy = O("Privacy_P", active: false);
        Less = O("LessBalance", active: false);
        Camera = O("CameraCarSelection", active: false);
        // No car is shown at first; the manager's start has to switch car 0 on.
        for (int k = 0; k < Cars.Length; k++) Cars[k] = O("Player" + k, active: false);
        for (int k = 0; k < Promos.Length; k++) Promos[k] = O("Promo" + k, active: false);
        var parent = O("Levels", Board.Transform);
        for (int k = 0; k < Levels.Length; k++)
        {
            // Names count from 1 while the array counts from 0. The label must be created before
            // the lock, because LockShown takes the lock as child 1.
            Levels[k] = O("LevelButton" + (k + 1), parent.Transform);
            O("Label", Levels[k].Transform);
            // Level 1 alone begins without its lock mark.
            O("Lock", Levels[k].Transform, active: k != 0);
        }
        Buy = O("Buy", Garage.Transform, active: false);
        Select = O("Select", Garage.Transform);
        Badge = O("PriceBadge", Garage.Transform, active: false);
        var buttonControl = O("ButtonsControl");
        // Both control marks begin off, so a lit mark after the start comes from the stored
        // control type.
        ButtonMark = O("Selected", buttonControl.Transform, active: false);
        var steeringControl = O("SteeringControl");
        SteeringMark = O("Selected", steeringControl.Transform, active: false);
        Coins = [O("Coins0").AddComponent<Text>(), O("Coins1").AddComponent<Text>()];
        Price = Badge.AddComponent<Text>();
        Bars = [O("Bar0").AddComponent<Image>(), O("Bar1").AddComponent<Image>(), O("Bar2").AddComponent<Image>()];
        Sun = O("Sun").AddComponent<Light>();
        // The array needs one entry per level button, thirty here, and begins with zeros.
        BoardComponent = Board.AddComponent(new LevelSelection { Levels = Levels, unlockedLevelsByViewAd = new int[30] });

        Menu = (MenuManager)O("MenuManager").AddComponent(new MenuManager
        {
            players = Cars, Quit_P = Quit, RateUs_P = Rate, Loading_P = Loading, Setting_P = Settings, MainMenu_P = Main,
            MoreGames_P = More, CarSelection_P = Garage, LevelSelection_P = Board, Privacy_P = Privacy, CameraCarSelection = Camera,
            LevelObjectParent = parent, CustomAds = Promos, DirectionalLight = Sun, Buy_btn = Buy, Select_btn = Select,
            LessBalance = Less, buttonControl = buttonControl, steeringControl = steeringControl, coins = Coins, price = Price,
            priceImage = Badge, specification = Bars,
        });
        // Without this frame the manager would not have started, and balances, marks and labels
        // would still be unset.
        E.Frames(1); // the menu starts
    }

    public SettingsStore Store => E.Settings;
    public int StoredCoins => Store.GetInt("coins");

    /// <summary>
    /// Steps forward only: an index at or below the shown car changes nothing. The index must be
    /// that of an existing car, 0 to 11, for the loop to end.
    /// </summary>
    public void ShowCar(int index)
    {
        while (Menu.ShownCar < index) Menu.Next_car();
    }

    /// <summary>
    /// The level is zero-based, so 0 asks about LevelButton1.
    /// </summary>
    public bool LockShown(int level) => Levels[level].Transform.GetChild(1).Owner.ActiveSelf;

    public void Dispose() => E.Dispose();
}

/// <summary>A full-screen advertisement that is always ready and counts its showings.</summary>
internal sealed class CountingAd : Skyramp.Game.Tests.Ads.ReadyAd
{
    /// <summary>
    /// Counts showings through either overload.
    /// </summary>
    public int Shown;
    public override void Show() => Shown++;
    /// <summary>
    /// Hands over the reward before returning, so a test can check its effect straight after the
    /// call, with no frame in between.
    /// </summary>
    public override void Show(Action<Skyramp.Services.Ads.RewardItem> onReward)
    {
        Shown++;
        onReward(new Skyramp.Services.Ads.RewardItem("Reward", 1));
    }
}
