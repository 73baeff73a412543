/*
 * Checks menu details that depend on state: which garage arrows respond, how a car is turned when
 * it appears, the wording of the coin notice, the loading tips and the notice for a link that
 * fails. Menu loads the real scene with a chosen balance and, if given, a replacement link opener;
 * Click then taps visible controls by name. Most checks read text or component state straight
 * after a tap, while timed ones advance the engine first.
 */
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Content.Menu;
using Skyramp.Game.Content.UI;
using Skyramp.Game.Menu;

namespace Skyramp.Game.Tests.Menu;

/// <summary>What the player reads and sees on the menu beyond the buttons' own work: the garage's arrows
/// and car pose, the not-enough-coins notice, the loading tips, the notice when a link cannot open.</summary>
public class MenuDetailsTests
{
    /// <summary>
    /// Fails on any address, which forces the menu down its failed-link path. The program name
    /// given to the exception turns up later in the expected log line.
    /// </summary>
    private sealed class NoOpener : IUrlOpener
    {
        public void Open(Uri url) => throw new UrlOpenerMissingException("xdg-open");
    }

    private static EngineContext Menu(int coins = 100, IUrlOpener? opener = null)
    {
        var e = TestEngines.Create();
        // The opener and the balance are set before the scene loads, so the menu never runs with
        // the defaults.
        if (opener is not null) e.Platform.UrlOpener = opener;
        e.Settings.SetInt("coins", coins);
        GameScenes.Register(e);
        e.Scenes.LoadNow(MainMenuSceneBuilder.Index);
        e.Frames(2);
        return e;
    }

    private static void Click(EngineContext e, string name) =>
        e.Tap(e.Objects.All.First(o => o.Name == name && o.ActiveInHierarchy && o.GetComponent<Selectable>() is not null));

    private static Button ButtonNamed(EngineContext e, string name) => e.Objects.Find(name, includeInactive: true)!.GetComponent<Button>()!;

    [Fact]
    public void Garage_arrows_grey_out_at_the_ends_and_each_car_comes_on_nose_first()
    {
        using var e = Menu();
        Click(e, "Play");
        e.Seconds(3.2f);
        var previous = ButtonNamed(e, "PreviousCar");
        var next = ButtonNamed(e, "NextCar");
        var turntable = e.Objects.Find("Turntable")!.Transform;
        var orbit = e.Objects.Find("CameraCarSelection")!.GetComponent<garageOrbit>()!;
        Assert.False(previous.Interactable);
        Assert.True(next.Interactable);

        // Measures the turntable's turn from the direction opposite the orbit's yaw as an angle
        // difference, so passing 360 degrees does not upset the comparison.
        float YawOffCamera() => MathX.DeltaAngle(orbit.Yaw + 180f, turntable.EulerAngles.Y);
        Click(e, "NextCar");
        Assert.True(previous.Interactable && next.Interactable);
        // the car was set to its front corner when it came on; the turntable has turned on only for a frame since
        Assert.InRange(YawOffCamera(), -GarageBrowse.ShowAngle - 1f, -GarageBrowse.ShowAngle + 1f);

        // Browsing starts from car 1 here, so ten clicks reach car 11 and the last two land on a
        // greyed arrow without wrapping round.
        for (int k = 0; k < 12; k++) Click(e, "NextCar");
        Assert.Equal(11, MenuManager.instance!.ShownCar);
        Assert.False(next.Interactable);
        Click(e, "NextCar"); // a greyed arrow takes no click
        Assert.Equal(11, MenuManager.instance.ShownCar);
        Assert.True(previous.Interactable);
    }

    /// <summary>
    /// The missing amount is price minus coins plus one, as the balance must exceed the price: 6000
    /// - 100 + 1 = 5901, 25000 - 24000 + 1 = 1001, and 6000 - 6000 + 1 = 1.
    /// </summary>
    [Theory]
    [InlineData(1, 100, "6000", "5901")]
    [InlineData(5, 24000, "25000", "1001")] // the amount a purchase takes, not the badge's
    [InlineData(1, 6000, "6000", "1")] // a purchase needs more than the price
    public void Not_enough_coins_names_the_price_and_what_is_missing(int car, int coins, string price, string missing)
    {
        using var e = Menu(coins);
        Click(e, "Play");
        e.Seconds(3.2f);
        // The garage opens on car 0 with fresh settings, so the number of clicks equals the car's
        // index in the catalog.
        for (int k = 0; k < car; k++) Click(e, "NextCar");
        Click(e, "Buy");
        var message = MenuManager.instance!.LessBalance!.Transform.Find("Window")!.Find("Message")!.Owner.GetComponent<Text>()!.Content;
        Assert.StartsWith($"{Skyramp.Game.Content.Cars.CarCatalog.Designs[car].Name} costs {price} coins: you need {missing} more", message,
            StringComparison.Ordinal);
    }

    [Fact]
    public void Each_loading_shows_another_tip_about_something_the_menu_has()
    {
        using var e = Menu();
        // The loading panel is still off at this point, so the search has to include inactive
        // objects.
        var tip = e.Objects.Find("Loading_P", includeInactive: true)!.Transform.Find("Tip")!.Owner.GetComponent<Text>()!;
        var seen = new List<string>();
        Click(e, "Play");
        // Read right after the tap, while this loading is on screen; the next loading overwrites
        // the same label.
        seen.Add(tip.Content);
        e.Seconds(3.2f);
        Click(e, "Select");
        seen.Add(tip.Content);
        Assert.Equal(2, seen.Distinct().Count());
        Assert.All(seen, s => Assert.Contains(s, LoadingTips.Tips));
        Assert.DoesNotContain(LoadingTips.Tips, t => t.Contains("NITRO", StringComparison.Ordinal));
    }

    [Fact]
    public void A_link_that_cannot_open_logs_one_warning_and_shows_its_address_for_a_few_seconds()
    {
        using var e = Menu(opener: new NoOpener());
        var toast = e.Objects.Find("LinkToast")!.GetComponent<LinkToast>()!;
        Click(e, "RateUs");
        Click(e, "RateYes");
        Assert.True(toast.Card!.ActiveSelf);
        Assert.StartsWith("https://", toast.Address!.Content, StringComparison.Ordinal);
        // One failed link must leave exactly one matching line, at warning level, with nothing
        // logged as an error.
        var lines = e.Log.Captured.Where(l => l.Message.Contains("Could not open", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("xdg-open is not installed", line.Message);
        Assert.DoesNotContain(e.Log.Captured, l => l.Level == LogLevel.Error);
        // Runs 0.2 seconds beyond the display time so that frame rounding cannot leave the card
        // up.
        e.Seconds(LinkToast.ShowSeconds + 0.2f);
        Assert.False(toast.Card.ActiveSelf);
    }
}
