/*
 * Checks the level board: which levels are locked, how it is entered, and what a level tap or the
 * video button does. Entering with true passes through a loading panel and honours the stored
 * promotion; entering with false does neither. Delays are pinned by stepping to just before and
 * just after them. Levels count from 0 while "Unlockedlevel" is a count, so a stored 3 opens
 * levels 0 to 2.
 */
using Skyramp.Game.Ads;
using Skyramp.Game.Menu;

namespace Skyramp.Game.Tests.Menu;

public class LevelBoardTests
{
    [Theory]
    // stored count (null: absent), open buttons
    [InlineData(null, 1)]
    [InlineData(5, 5)]
    [InlineData(30, 30)]
    [InlineData(31, 30)]
    public void The_board_opens_the_levels_below_the_stored_count(int? stored, int open)
    {
        using var f = new MenuFixture(s => { if (stored is { } n) s.SetInt("Unlockedlevel", n); });
        f.Menu.LevelSelection(false);
        f.E.Frames(1);
        Assert.Same(f.BoardComponent, LevelSelection.Instance);
        // A missing count reads back as 1 once the board has opened. A count of 31, which
        // finishing the thirtieth level leaves, stays stored although only 30 buttons exist.
        Assert.Equal(stored ?? 1, f.Store.GetInt("Unlockedlevel"));
        for (int k = 0; k < 30; k++) Assert.Equal(k >= open, f.LockShown(k));
        Assert.Contains(f.E.Log.Captured, l => l.Message == "30"); // the length of the video-opened list
    }

    [Fact]
    public void All_levels_open_after_entering_with_loading_when_the_promotion_is_stored()
    {
        using var f = new MenuFixture(s => { s.SetInt("UnlockAllLevels", 1); s.SetInt("Unlockedlevel", 3); });
        f.Menu.LevelSelection(true);
        Assert.False(f.Garage.ActiveSelf);
        Assert.True(f.Loading.ActiveSelf);
        Assert.False(f.Board.ActiveSelf);
        // Together with the 0.2 below this brackets the delay: still loading at 2.9 seconds, on
        // the board by 3.1.
        f.E.Seconds(2.9f);
        Assert.False(f.Board.ActiveSelf);
        f.E.Seconds(0.2f);
        Assert.True(f.Board.ActiveSelf);
        Assert.False(f.Loading.ActiveSelf);
        Assert.All(Enumerable.Range(0, 30), k => Assert.False(f.LockShown(k)));
    }

    [Fact]
    public void Entering_without_loading_ignores_the_promotion()
    {
        using var f = new MenuFixture(s => { s.SetInt("UnlockAllLevels", 1); s.SetInt("Unlockedlevel", 3); });
        f.Menu.LevelSelection(false);
        f.E.Seconds(4f);
        Assert.False(f.LockShown(2));
        Assert.True(f.LockShown(3));
    }

    [Fact]
    public void A_level_tap_stores_it_asks_for_an_interstitial_at_1s_and_loads_gameplay_at_3s()
    {
        using var f = new MenuFixture(ads: a => a.RemoteInterstitialString = "Yes");
        AdsManager.MarkInitializedForTests();
        var ad = new CountingAd();
        AdsManager.Instance.interstitialAd = ad;
        f.Menu.LevelSelection(false);
        f.E.Frames(1);

        f.Menu.LevelPLay(4);
        Assert.Equal(4, f.Store.GetInt("level"));
        Assert.False(f.Board.ActiveSelf);
        Assert.True(f.Loading.ActiveSelf);
        // The steps add up to 0.95 and 1.05 seconds around the interstitial, then 2.9 and 3.05
        // around the scene load.
        f.E.Seconds(0.95f);
        Assert.Equal(0, ad.Shown);
        f.E.Seconds(0.1f);
        Assert.Equal(1, ad.Shown);
        f.E.Seconds(1.85f);
        Assert.Equal(0, f.GameplayLoads);
        f.E.Seconds(0.15f);
        Assert.Equal(1, f.GameplayLoads);
        Assert.Equal(SceneTable.Gameplay, f.E.Scenes.ActiveIndex);
    }

    [Fact]
    public void The_video_button_remembers_its_level_and_opens_nothing_in_the_menu()
    {
        using var f = new MenuFixture();
        AdsManager.MarkInitializedForTests();
        AdsManager.Instance.rewardedAd = new CountingAd();
        f.Menu.LevelSelection(false);
        f.E.Frames(1);
        f.BoardComponent.a(6);
        f.BoardComponent.unlock();
        Assert.Equal(6, f.BoardComponent.unlockedLevelIndex);
        Assert.Equal(2, AdsManager.Instance.rewardType);
        // Neither the lock nor the stored count changes here; only the level index and the reward
        // type are kept.
        Assert.True(f.LockShown(6));
        Assert.Equal(1, f.Store.GetInt("Unlockedlevel"));
    }
}
