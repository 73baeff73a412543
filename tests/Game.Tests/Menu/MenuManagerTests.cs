/*
 * Tests MenuManager's own rules on the hand-built fixture: what its start does to coins,
 * promotions and control marks, and what its public methods do to panels, links and scenes.
 * Starting conditions go in through the fixture's hooks, because the manager has already started
 * when the constructor returns. Later starts are imitated by adding a second MenuManager to the
 * same engine, which keeps the settings and lets a test see what happens on the next visit.
 */
using Skyramp.Game.Ads;
using Skyramp.Game.Menu;

namespace Skyramp.Game.Tests.Menu;

public class MenuManagerTests
{
    /// <summary>
    /// The grant needs the exact text Yes and no Freecoins key. Presence of the key decides, not
    /// its value: the second row stores 0 under it and still keeps its 250 coins. The lowercase yes
    /// grants nothing.
    /// </summary>
    [Theory]
    // free-coins switch, "Freecoins" present, coins before -> coins after
    [InlineData("Yes", false, 1000, 100000)]
    [InlineData("Yes", true, 250, 250)]
    [InlineData("yes", false, 1000, 1000)]
    [InlineData(null, false, 1000, 1000)]
    public void Free_coins_replace_the_balance_once_per_installation(string? freeCoins, bool granted, int before, int after)
    {
        using var f = new MenuFixture(s =>
        {
            s.SetInt("coins", before);
            if (granted) s.SetInt("Freecoins", 0);
        }, ads => ads.FreeCoins = freeCoins);
        Assert.Equal(after, f.StoredCoins);
        Assert.Equal(granted || freeCoins == "Yes", f.Store.HasKey("Freecoins"));
    }

    [Fact]
    public void Promotions_at_later_menu_starts_leave_spent_coins_and_keep_levels_open()
    {
        using var f = new MenuFixture(ads: a => { a.FreeCoins = "Yes"; a.FreeUnlockLevels = "Yes"; });
        Assert.Equal(100000, f.StoredCoins);
        Assert.Equal(1, f.Store.GetInt("UnlockAllLevels"));

        // Imitates a later visit: the coins are spent and the unlock offer is withdrawn. The
        // second start must neither grant the coins again nor take the opened levels back.
        f.Store.SetInt("coins", 40);
        AdsManager.Instance.FreeUnlockLevels = "No";
        var second = new Skyramp.Engine.SceneObject(f.E, "MenuManager2").AddComponent<MenuManager>();
        f.E.Frames(1);
        // The static instance moves to the manager that started last.
        Assert.Same(second, MenuManager.instance);
        Assert.Equal(40, f.StoredCoins);
        Assert.Equal(1, f.Store.GetInt("UnlockAllLevels"));
    }

    [Theory]
    [InlineData(false, 0, 100)]
    [InlineData(true, 1000, 1000)]
    [InlineData(true, 0, 0)]
    public void Menu_start_gives_100_coins_only_when_there_is_no_balance(bool present, int stored, int expected)
    {
        // A stored balance of 0 differs from no balance at all: just the missing key is replaced
        // by 100, so a player who has spent everything stays at 0.
        using var f = new MenuFixture(s => { if (present) s.SetInt("coins", stored); });
        Assert.Equal(expected, f.StoredCoins);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Menu_start_records_the_network_state(bool online, int stored)
    {
        using var f = new MenuFixture(online: online);
        Assert.Equal(stored, f.Store.GetInt("Internet"));
    }

    [Fact]
    public void Menu_start_shows_car_0_promotions_at_5_and_marks_the_stored_control()
    {
        // The promotions appear with the counter at 5 and stay hidden at 4, which the second
        // fixture checks on an engine of its own.
        using var f = new MenuFixture(s => { s.SetInt("CustomAds", 5); s.SetInt("ControlType", 1); });
        Assert.True(f.Cars[0].ActiveSelf);
        Assert.All(f.Promos, p => Assert.True(p.ActiveSelf));
        Assert.True(f.SteeringMark.ActiveSelf);
        Assert.False(f.ButtonMark.ActiveSelf);

        using var g = new MenuFixture(s => s.SetInt("CustomAds", 4));
        Assert.All(g.Promos, p => Assert.False(p.ActiveSelf));
        Assert.True(g.ButtonMark.ActiveSelf);

        // a mark the scene left on stays on: the start only switches the stored choice's mark on
        f.ButtonMark.SetActive(true);
        // This manager is given just the two control objects, found as the parents of their marks.
        // It shares the first fixture's settings, where the stored control type is still 1.
        new Skyramp.Engine.SceneObject(f.E, "MenuManager2").AddComponent(new MenuManager
        {
            buttonControl = f.ButtonMark.Transform.Parent!.Owner, steeringControl = f.SteeringMark.Transform.Parent!.Owner,
        });
        f.E.Frames(1);
        Assert.True(f.SteeringMark.ActiveSelf && f.ButtonMark.ActiveSelf);
    }

    [Fact]
    public void Coin_labels_follow_the_balance_within_a_frame()
    {
        using var f = new MenuFixture(s => s.SetInt("coins", 1000));
        Assert.All(f.Coins, c => Assert.Equal("1000", c.Content));
        f.Store.SetInt("coins", 7);
        f.E.Frames(1);
        Assert.All(f.Coins, c => Assert.Equal("7", c.Content));
        // The balance does not change here, so a label refreshed only on balance changes would
        // keep the wrong text.
        f.Coins[1].Content = "tampered";
        f.E.Frames(1);
        Assert.Equal("7", f.Coins[1].Content);
    }

    [Fact]
    public void Play_shows_loading_for_three_seconds_even_when_the_player_turns_back()
    {
        using var f = new MenuFixture();
        // Camera, light and loading panel switch at once; the garage panel alone waits for the
        // timer.
        f.Menu.play(true);
        Assert.True(f.Loading.ActiveSelf);
        Assert.True(f.Camera.ActiveSelf);
        Assert.False(f.Main.ActiveSelf);
        Assert.Equal(MenuManager.GarageLightIntensity, f.Sun.Intensity);

        f.E.Seconds(1f);
        f.Menu.play(false);
        Assert.False(f.Camera.ActiveSelf);
        Assert.True(f.Main.ActiveSelf);
        Assert.Equal(MenuManager.MenuLightIntensity, f.Sun.Intensity);
        Assert.False(f.Garage.ActiveSelf);

        // The time adds up to 1 + 1.9 = 2.9 seconds, just short of three; the next 0.2 brings it
        // to 3.1. Turning back after one second neither stops nor restarts the wait.
        f.E.Seconds(1.9f);
        Assert.False(f.Garage.ActiveSelf);
        f.E.Seconds(0.2f);
        Assert.True(f.Garage.ActiveSelf);
        Assert.False(f.Loading.ActiveSelf);
    }

    [Fact]
    public void Panels_switch_as_their_buttons_ask()
    {
        using var f = new MenuFixture();
        // Settings hide the button group but leave the main panel on, whereas the garage below
        // replaces the main panel as a whole.
        f.Menu.Setting(true);
        Assert.True(f.Settings.ActiveSelf);
        Assert.False(f.Buttons.ActiveSelf);
        Assert.True(f.Main.ActiveSelf);
        f.Menu.Setting(false);
        Assert.True(f.Buttons.ActiveSelf);

        f.Menu.CarSelection(true);
        Assert.True(f.Garage.ActiveSelf);
        Assert.False(f.Main.ActiveSelf);
        f.Menu.CarSelection(false);
        Assert.True(f.Main.ActiveSelf);

        // These two panels are independent: opening the second does not close the first.
        f.Menu.Quit(true);
        f.Menu.MoreGames(true);
        Assert.True(f.Quit.ActiveSelf);
        Assert.True(f.More.ActiveSelf);
    }

    [Fact]
    public void Links_open_their_pages_and_close_their_panels_also_offline()
    {
        using var f = new MenuFixture(online: false);
        // The links are replaced after the menu has started, so the methods below must read them
        // at the time of the call.
        f.Menu.Links = new MenuLinks("https://a.example/store", "https://a.example/dev", "https://a.example/privacy");
        f.Menu.RateUs(true);
        f.Menu.RateUsYes();
        f.Menu.MoreGames(true);
        f.Menu.MoreGamesYes();
        f.Menu.PrivacyPolicy(true);
        f.Menu.ReadPrivacyPolicy();
        Assert.Equal(new[] { "https://a.example/store", "https://a.example/dev", "https://a.example/privacy" },
            f.Urls.Opened.Select(u => u.ToString()));
        Assert.False(f.Rate.ActiveSelf || f.More.ActiveSelf || f.Privacy.ActiveSelf);
    }

    [Theory]
    [InlineData(1, true, false)]
    [InlineData(0, false, true)]
    public void Control_choice_is_stored_and_marked(int choice, bool steering, bool buttons)
    {
        using var f = new MenuFixture();
        // The opposite control is chosen first (for choice 1 that is 0, then 1), so the mark has
        // to move from one button to the other and the old one must go out.
        f.Menu.Controles(1 - choice);
        f.Menu.Controles(choice);
        Assert.Equal(choice, f.Store.GetInt("ControlType"));
        Assert.Equal(steering, f.SteeringMark.ActiveSelf);
        Assert.Equal(buttons, f.ButtonMark.ActiveSelf);
    }

    [Fact]
    public void Start_goes_straight_to_gameplay()
    {
        using var f = new MenuFixture();
        // Skips the loading wait that play goes through: a single frame is enough for the gameplay
        // scene to load and become active.
        f.Menu.start();
        f.E.Frames(1);
        Assert.Equal(1, f.GameplayLoads);
        Assert.Equal(SceneTable.Gameplay, f.E.Scenes.ActiveIndex);
    }
}
