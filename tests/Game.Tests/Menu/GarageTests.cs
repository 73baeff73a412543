/*
 * Checks the garage menu: buying, prices, browsing and the video that pays coins. Each test seeds
 * the settings through MenuFixture, usually brings a car on screen with ShowCar, calls the menu's
 * handlers directly and compares the stored values with what is shown. Cars count from 0 but their
 * ownership keys from 1, so car 5 is owned through "unlockCar6".
 */
using Skyramp.Game.Ads;

namespace Skyramp.Game.Tests.Menu;

public class GarageTests
{
    /// <summary>
    /// The charged amount is separate from the badge price tested below: car 5 shows 18000 but is
    /// charged 25000, so 20000 coins are refused and 25001 leave 1.
    /// </summary>
    [Theory]
    // car, coins, bought?, coins left
    [InlineData(1, 6000, false, 6000)]
    [InlineData(1, 6001, true, 1)]
    [InlineData(5, 20000, false, 20000)]
    [InlineData(5, 25000, false, 25000)]
    [InlineData(5, 25001, true, 1)]
    [InlineData(9, 20001, true, 1)]
    [InlineData(8, 69999, false, 69999)]
    [InlineData(11, 24001, true, 1)]
    public void A_purchase_needs_strictly_more_than_the_charged_amount(int car, int coins, bool bought, int left)
    {
        using var f = new MenuFixture(s => s.SetInt("coins", coins));
        f.ShowCar(car);
        f.Menu.Click_buy();
        Assert.Equal(left, f.StoredCoins);
        Assert.Equal(bought ? 1 : 0, f.Store.GetInt("unlockCar" + (car + 1)));
        Assert.Equal(!bought, f.Less.ActiveSelf);
        Assert.Equal(bought, f.Select.ActiveSelf);
        Assert.Equal(!bought, f.Buy.ActiveSelf);
    }

    [Theory]
    [InlineData(1, "6000")]
    [InlineData(5, "18000")]
    [InlineData(6, "25000")]
    [InlineData(8, "50000")]
    [InlineData(9, "70000")]
    [InlineData(11, "24000")]
    public void A_locked_car_shows_its_badge_price(int car, string shown)
    {
        using var f = new MenuFixture();
        f.ShowCar(car);
        Assert.Equal(shown, f.Price.Content);
        Assert.True(f.Badge.ActiveSelf);
        Assert.True(f.Buy.ActiveSelf);
        Assert.False(f.Select.ActiveSelf);
        // Bringing a car on screen already stores it as the current one under both keys, even
        // while it is locked.
        Assert.Equal(car, f.Store.GetInt("currentCar"));
        Assert.Equal(car, f.Store.GetInt("Current_Car"));
        float[] bars = car == 1 ? [0.5f, 0.7f, 0.6f] : [0.7f, 0.9f, 0.8f];
        Assert.Equal(bars, f.Bars.Select(b => b.FillAmount));
    }

    /// <summary>
    /// The price text is compared exactly: car 1 leaves a single space, the others an empty text.
    /// </summary>
    [Theory]
    [InlineData(1, " ", false)]
    [InlineData(4, "", false)]
    [InlineData(11, "", true)]
    public void An_owned_car_shows_select_and_only_the_last_keeps_its_badge(int car, string priceText, bool badge)
    {
        using var f = new MenuFixture(s => s.SetInt("unlockCar" + (car + 1), 1));
        f.ShowCar(car);
        Assert.True(f.Select.ActiveSelf);
        Assert.False(f.Buy.ActiveSelf);
        Assert.Equal(priceText, f.Price.Content);
        Assert.Equal(badge, f.Badge.ActiveSelf);
    }

    [Fact]
    public void Browsing_moves_one_model_at_a_time_and_stops_at_both_ends()
    {
        using var f = new MenuFixture();
        f.Menu.Privous_car();
        // Stepping back from the first car must write nothing, hence the check for a missing key
        // and not for 0.
        Assert.False(f.Store.HasKey("currentCar"));
        Assert.Equal(0, f.Menu.ShownCar);

        f.Menu.Next_car();
        f.Menu.Privous_car();
        Assert.True(f.Cars[0].ActiveSelf);
        Assert.False(f.Cars[1].ActiveSelf);
        Assert.False(f.Badge.ActiveSelf);
        Assert.Equal([0.3f, 0.5f, 0.2f], f.Bars.Select(b => b.FillAmount));
        Assert.Equal(0, f.Store.GetInt("currentCar"));

        f.ShowCar(11);
        // 99 is no car's index, so it would be replaced if stepping past the last car still stored
        // something.
        f.Store.SetInt("currentCar", 99);
        f.Menu.Next_car();
        Assert.Equal(11, f.Menu.ShownCar);
        Assert.Equal(99, f.Store.GetInt("currentCar"));
        Assert.Single(f.Cars, c => c.ActiveSelf);
        Assert.True(f.Cars[11].ActiveSelf);
    }

    [Fact]
    public void The_free_car_is_not_for_sale_and_opening_the_garage_keeps_the_stored_car()
    {
        using var f = new MenuFixture(s => { s.SetInt("coins", 1_000_000); s.SetInt("currentCar", 7); });
        // Car 0 is on screen although car 7 is stored. Buying it is refused with the same panel as
        // too few coins, despite the million.
        f.Menu.Click_buy();
        Assert.True(f.Less.ActiveSelf);
        Assert.Equal(1_000_000, f.StoredCoins);
        Assert.Equal(7, f.Store.GetInt("currentCar"));
        f.Menu.Fail_Buy_Car(false);
        Assert.False(f.Less.ActiveSelf);

        f.Menu.LevelSelection(true); // select without stepping: car 0 on screen, car 7 to drive
        // Waits just past the three seconds of loading, so the whole way to the level board has
        // run.
        f.E.Seconds(3.1f);
        Assert.Equal(7, f.Store.GetInt("currentCar"));
    }

    [Fact]
    public void A_watched_coins_video_raises_both_labels_in_the_same_frame_and_pays_the_next_purchase()
    {
        using var f = new MenuFixture(s => s.SetInt("coins", 5600));
        AdsManager.MarkInitializedForTests();
        var video = new CountingAd();
        AdsManager.Instance.rewardedAd = video;
        f.ShowCar(1);

        f.Menu.CoinsOnViewAd();
        Assert.Equal(1, video.Shown);
        // The video pays 500 on top of 5600. No frame runs before the labels are checked, so the
        // call itself must update them. Car 1 then costs 6000 and leaves 100.
        Assert.Equal(6100, f.StoredCoins);
        Assert.All(f.Coins, c => Assert.Equal("6100", c.Content));

        f.Menu.Click_buy();
        Assert.Equal(100, f.StoredCoins);
        Assert.Equal(1, f.Store.GetInt("unlockCar2"));
    }

    [Fact]
    public void A_coins_video_before_the_ads_start_shows_nothing_and_pays_nothing()
    {
        using var f = new MenuFixture(s => s.SetInt("coins", 100));
        f.Menu.CoinsOnViewAd();
        Assert.Equal(100, f.StoredCoins);
        // The reward type is set even though no video is shown; 1 stands for the coins, while the
        // level board's video uses 2.
        Assert.Equal(1, AdsManager.Instance.rewardType);
    }
}
