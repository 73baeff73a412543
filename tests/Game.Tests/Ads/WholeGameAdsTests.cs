/*
 * Plays the composed game through its scenes by tapping named buttons and advancing engine time,
 * then checks the scene reached, the player's balances and what the ads show. A test may first
 * write a returning player's files, then launches, then steps through waits chosen to outlast the
 * game's own delays. Launch waits in real time for the remote values while game time stands still;
 * afterwards time moves only when a test advances it. The data folder, the server and the engine
 * belong to a single test and are released together.
 */
using System.Diagnostics;
using Orbvale.RemoteData;
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Ads;
using Skyramp.Game.Boot;
using Skyramp.Game.Gameplay;
using Skyramp.Game.PlatformLayer;
using Skyramp.Game.Tests.Boot;
using Skyramp.Services.Ads;
using Skyramp.Tests.Shared;

namespace Skyramp.Game.Tests.Ads;

/// <summary>The whole game, headless, from a fresh data folder, with the ad chain running: the
/// remote values (from a local server), the one-second copy, both networks (scripted timing).</summary>
public sealed class WholeGameAdsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyramp-ads-run-").FullName;
    private readonly LocalHttpServer _remote = new("{}");
    private EngineContext? _engine;

    public void Dispose()
    {
        // The engine goes first because it uses both the server and the folder; the folder is
        // deleted last, once nothing works in it. The engine is null if the test failed before
        // launching.
        _engine?.Dispose();
        _remote.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// With no jitter a load always takes 0.5 seconds, which lets the tests use fixed waits. Only
    /// the primary's fill rate can be changed; the fallback always fills.
    /// </summary>
    private static AdNetworkSettings Scripted(double primaryFill = 1) => new()
    {
        Primary = new NetworkBehaviour { InitSeconds = 0.3, LatencySeconds = 0.5, LatencyJitterSeconds = 0, FillRate = primaryFill, VideoSeconds = 3, CloseAfterSeconds = 1 },
        Fallback = new NetworkBehaviour { InitSeconds = 0.3, LatencySeconds = 0.5, LatencyJitterSeconds = 0, FillRate = 1, VideoSeconds = 3, CloseAfterSeconds = 1 },
        ConsentSeconds = 0.2,
    };

    /// <summary>Starts the game the way the launcher does and lets the remote values arrive before
    /// game time moves, as they would on a quick network.</summary>
    private EngineContext Launch(AdNetworkSettings ads, bool offline = false)
    {
        // The fixed seed makes random choices repeat from run to run, and the captured log can be
        // searched by the tests.
        var engine = GameComposition.Create(new EngineOptions { DataDir = _dir, LogToConsole = false, CaptureLog = true, Seed = 1, Offline = offline },
            setup: new GameSetup { RemoteConfigUrl = _remote.Url });
        // Stored before the wait below, so Dispose still releases the engine if that wait times
        // out.
        _engine = engine;
        engine.Platform.UrlOpener = new RecordingUrlOpener();
        // The probe reports a network even in the offline run; there it is the engine's Offline
        // option that cuts the game off.
        engine.Platform.ReachabilityProbe = () => true;
        // The networks and the zero delay are installed before the first scene loads, because its
        // components start using them at once.
        AdServices.Install(engine, ads);
        GameServices.Cloud(engine).Dependencies.Delay = TimeSpan.Zero;
        engine.Scenes.LoadNow(SceneTable.Start);
        var guard = Stopwatch.StartNew();
        // The pattern is false both while the manager does not exist and while it is still
        // loading, so one loop covers both.
        while (RemoteConfigManager.sInstance is not { IsLoaded: true })
        {
            if (guard.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("The remote values never arrived.");
            // A step of zero seconds runs the engine's work without moving its countdowns, so the
            // tests' waits start from the same point however long the download took.
            engine.Step(0f);
            Thread.Yield();
        }
        return engine;
    }

    /// <summary>A returning player: privacy accepted and consent given in an earlier run.</summary>
    private void Returning(params (string key, int value)[] more)
    {
        // Must be written before Launch, since the game reads the saved consent and settings as it
        // starts.
        File.WriteAllText(Path.Combine(_dir, ConsentService.FileName), """{ "personalisedAds": true }""");
        var store = new SettingsStore(Path.Combine(_dir, "settings.json"), new Log(console: false));
        store.SetInt(SettingsKeys.privacy, 1);
        // Extra values are set after the privacy flag, so a test could override that too.
        foreach (var (key, value) in more) store.SetInt(key, value);
        store.Save();
    }

    /// <summary>
    /// Rounds to the nearest whole frame; plain truncation could lose one when the division lands
    /// just under a whole number.
    /// </summary>
    private static void Seconds(EngineContext e, double s) => e.Frames((int)Math.Round(s / HeadlessHost.FrameTime));

    /// <summary>
    /// Requires an active button because hidden panels may hold objects with the same name. First
    /// throws when there is no match, so a missing button fails at the tap.
    /// </summary>
    private static SceneObject Button(EngineContext e, string name) =>
        e.Objects.All.First(o => o.Name == name && o.ActiveInHierarchy && o.GetComponent<Button>() is not null);

    private static void Tap(EngineContext e, string name) => e.Tap(Button(e, name));

    /// <summary>
    /// A slot that was never created counts as not visible, so the checks also work when the view
    /// is null.
    /// </summary>
    private static bool Visible(IBannerView? view) => view is { IsVisible: true };

    [Fact]
    public void A_fresh_install_reaches_the_menu_with_the_promotions_and_its_banner_and_a_garage_video_pays_500()
    {
        var e = Launch(Scripted());
        Seconds(e, 1);
        Tap(e, "ConsentAgree");       // the consent form comes first on a first launch
        // The wait adds up as 25 + 8 = 33 seconds, on top of the second already spent before
        // agreeing.
        Seconds(e, 33);               // the privacy screen accepts by itself at 25 s, the menu follows 8 s later
        Assert.Equal(SceneTable.MainMenu, e.Scenes.ActiveIndex);
        Assert.Equal(SettingsDefaults.FreeCoinsBalance, e.Settings.GetInt(SettingsKeys.coins));
        Assert.Equal(1, e.Settings.GetInt(SettingsKeys.UnlockAllLevels));
        Assert.True(e.Settings.HasKey(SettingsKeys.Freecoins));
        var ads = AdsManager.Instance;
        Assert.True(Visible(ads.bannerView));
        Assert.False(Visible(ads.adaptivebannerView) || Visible(ads.rectBannerView));

        Tap(e, "Play");
        Seconds(e, 3.2);
        Assert.True(Visible(ads.bannerView)); // the garage carries the small banner too
        Tap(e, "WatchAdCoins");
        var labels = e.Objects.FindComponent<Skyramp.Game.Menu.MenuManager>()!.coins;
        // Advances one frame at a time and stops in the frame where the balance changes, so the
        // labels are checked before a later frame could refresh them. The limit of 400 frames ends
        // the loop if no reward comes.
        for (int frame = 0; frame < 400 && e.Settings.GetInt(SettingsKeys.coins) == SettingsDefaults.FreeCoinsBalance; frame++) e.Frames(1);
        // The starting balance of 100000 plus the 500 coins of the video.
        Assert.Equal(100500, e.Settings.GetInt(SettingsKeys.coins));
        Assert.All(labels, l => Assert.Equal("100500", l.Content)); // in the frame the reward came
        Tap(e, "AdClose");
        Assert.False(AdServices.For(e).Runtime.FullScreenShowing);
    }

    [Fact]
    public void The_gameplay_skip_video_skips_the_level()
    {
        Returning((SettingsKeys.level, 2), (SettingsKeys.Unlockedlevel, 3));
        var e = Launch(Scripted());
        Seconds(e, 8.5);
        // An open overlay takes every tap, so it is dismissed if present; the test does not depend
        // on whether it appeared.
        if (AdServices.For(e).Runtime.FullScreenShowing) Tap(e, "AppOpenContinue"); // the returning player's app-open ad
        e.Scenes.Load(SceneTable.Gameplay);
        Seconds(e, 2);
        GameplayManager.Instance!.Failed();
        Seconds(e, 3.2);
        Tap(e, "AdClose");            // the failure's interstitial came first and takes every tap
        Tap(e, "Skip");
        // The video lasts 3 seconds, so 3.2 seconds reach the reward without the overlay being
        // closed.
        Seconds(e, 3.2);
        Assert.Equal(3, e.Settings.GetInt(SettingsKeys.level));
        Assert.Equal(4, e.Settings.GetInt(SettingsKeys.Unlockedlevel));
        int loads = 0;
        // Subscribed after the skip has been granted, so it counts only the reload that follows;
        // exactly one means the next level is not started twice.
        e.Scenes.SceneLoaded += s => { if (s.Index == SceneTable.Gameplay) loads++; };
        Seconds(e, 2.2);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void With_no_fill_everything_still_flows_and_the_fallback_shows_the_level_start_ad()
    {
        Returning();
        // The primary network never fills, so any full-screen ad in this run must come from the
        // fallback.
        var e = Launch(Scripted(primaryFill: 0));
        Seconds(e, 9);
        Assert.Equal(SceneTable.MainMenu, e.Scenes.ActiveIndex);
        Tap(e, "Play");
        Seconds(e, 3.2);
        Tap(e, "Select");
        Seconds(e, 3.2);
        Tap(e, "LevelButton1");
        Seconds(e, 1.2);
        Assert.True(AdServices.For(e).Runtime.FullScreenShowing);
        Assert.Equal(FallbackAdNetwork.Brand, e.Objects.Find("Brand")!.GetComponent<Text>()!.Content);
        // The ad is deliberately left open, to show that the scene change does not wait for it.
        Seconds(e, 2);
        Assert.Equal(SceneTable.Gameplay, e.Scenes.ActiveIndex); // the game went on behind the ad
        Assert.Contains(e.Log.Captured, l => l.Message.StartsWith("Interstitial ad failed to loadNo fill", StringComparison.Ordinal));
    }

    [Fact]
    public void Offline_no_banner_shows_the_no_internet_flag_is_set_and_the_menu_stays()
    {
        Returning();
        var e = Launch(Scripted(), offline: true);
        Seconds(e, 9);
        Assert.Equal(SceneTable.MainMenu, e.Scenes.ActiveIndex);
        var ads = AdsManager.Instance;
        // Initialisation completes even offline, so the banners are missing because nothing loaded
        // and not because the facade's gate is shut.
        Assert.True(AdsManager.isInitialized);
        Assert.False(Visible(ads.bannerView) || Visible(ads.adaptivebannerView) || Visible(ads.rectBannerView));
        Assert.Equal(0, AdServices.For(e).Runtime.BannerLayer.ChildCount); // nothing ever loaded
        Assert.True(e.Objects.Find("MainMenu_P")!.ActiveInHierarchy);
        Tap(e, "Play");
        Seconds(e, 3.2);
        Tap(e, "Select");
        Seconds(e, 3.2);
        Assert.True(mainmenu.Instance!.checkNet); // the board's banner slot found no network
        Assert.Equal(0, e.Settings.GetInt(SettingsKeys.Internet));
    }
}
