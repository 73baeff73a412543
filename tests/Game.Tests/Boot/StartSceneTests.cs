/*
 * Plays the start scene in game time and checks what it stores, shows and loads, from the first
 * launch to later ones. The stored privacy key picks the path: absent means consent with a 25 s
 * timer, 0 means consent without it, and 1 means the loading bar at once. Each path ends in the
 * menu 8 s after acceptance, or 8 s after the start for a returning player. Further classes
 * relaunch on a real settings file and measure allocations per frame. Settings and probes are set
 * before the scene loads, since it reads them as it starts.
 */
using Orbvale.RemoteData;
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Ads;
using Skyramp.Game.Boot;
using Skyramp.Game.Content.Start;
using Skyramp.Game.PlatformLayer;
using Skyramp.Game.Tests.Boot;
using Skyramp.Tests.Shared;

namespace Skyramp.Game.Tests.Boot;

/// <summary>The start scene's timelines: first launch, returning player, an unaccepted earlier launch.</summary>
public sealed class StartSceneTests : IDisposable
{
    private readonly EngineContext _engine = BootTestEngine.Create();
    /// <summary>
    /// Filled by the SceneLoaded handler with the game time of each load; the timeline checks read
    /// the menu's arrival from it.
    /// </summary>
    private readonly List<(double Time, int Index)> _loads = new();
    private readonly RecordingUrlOpener _urls = new();

    public StartSceneTests()
    {
        // Links are recorded here instead of being opened, and the probe below makes the game
        // online unless a test replaces it.
        _engine.Platform.UrlOpener = _urls;
        _engine.Platform.ReachabilityProbe = () => true;
        _engine.Scenes.Register(StartSceneBuilder.Index, StartSceneBuilder.Name, StartSceneBuilder.Build);
        _engine.Scenes.Register(SceneTable.MainMenu, SceneTable.MainMenuName, _ => { });
        _engine.Scenes.SceneLoaded += e => _loads.Add((_engine.Time.TimeSinceStart, e.Index));
    }

    public void Dispose() => _engine.Dispose();

    private SettingsStore Settings => _engine.Settings;
    private SceneObject Find(string name) => _engine.Objects.Find(name, includeInactive: true)!;
    private bool Shown(string name) => Find(name).ActiveInHierarchy;

    private void Launch()
    {
        _loads.Clear();
        _engine.Scenes.LoadNow(StartSceneBuilder.Index);
        // Drops the start scene's own load, so an empty list later means that no scene has
        // followed it.
        _loads.Clear();
    }

    /// <summary>
    /// Single fails on no match and on two, so each use also proves that the menu was loaded
    /// exactly once.
    /// </summary>
    private double MenuLoadTime() => Assert.Single(_loads, l => l.Index == SceneTable.MainMenu).Time;

    /// <summary>
    /// Placed in AppopenManager's ad slot, it notes the game time of each request to show it, so a
    /// test can check both whether and when the ad was asked for.
    /// </summary>
    private sealed class RecordingAppOpen(EngineContext engine) : Skyramp.Game.Tests.Ads.ReadyAd
    {
        public readonly List<double> ShownAt = new();
        public override void Show() => ShownAt.Add(engine.Time.TimeSinceStart);
    }

    [Fact]
    public void First_launch_shows_consent_writes_defaults_and_accepts_by_itself_at_25_s()
    {
        Launch();
        _engine.Frames(2);
        Assert.True(Shown(StartSceneBuilder.ConsentPanelName));
        Assert.False(Shown(StartSceneBuilder.LoadingObjectName));
        Assert.Equal(0, Settings.GetInt(SettingsKeys.privacy));
        Assert.True(Settings.HasKey(SettingsKeys.privacy));
        Assert.Equal(1000, Settings.GetInt(SettingsKeys.coins));
        Assert.Equal(0, Settings.GetInt(SettingsKeys.next));
        Assert.True(Settings.HasKey(SettingsKeys.next));
        Assert.Equal(0, Settings.GetInt(SettingsKeys.CustomAds));
        Assert.True(Settings.HasKey(SettingsKeys.CustomAds));
        Assert.Equal(1, Settings.GetInt(SettingsKeys.appLaunchCount));
        Assert.Equal("", Settings.GetString(SettingsKeys.Music)); // read as on by readers that test for "Off"

        // Checks on both sides of 25 s pin the automatic acceptance to a window of 0.15 s.
        _engine.RunUntil(24.9);
        Assert.Equal(0, Settings.GetInt(SettingsKeys.privacy));
        _engine.RunUntil(25.05);
        Assert.Equal(1, Settings.GetInt(SettingsKeys.privacy));
        Assert.Equal("On", Settings.GetString(SettingsKeys.Music));
        Assert.Equal("On", Settings.GetString(SettingsKeys.Sounds));
        Assert.Equal("button", Settings.GetString(SettingsKeys.CarControls));
        Assert.False(Shown(StartSceneBuilder.ConsentPanelName));
        Assert.True(Shown(StartSceneBuilder.LoadingObjectName));
        Assert.Empty(_loads);

        _engine.RunUntil(34);
        // Acceptance at 25 s plus the 8 s wait gives 33, compared to one decimal place.
        Assert.Equal(33, MenuLoadTime(), 1);
        // Nothing else is written by the start scene; the Internet flag is the returning player's.
        Assert.False(Settings.HasKey(SettingsKeys.Internet));
        // The full list is compared, so an extra key written by the start scene fails here as well
        // as a missing one. Ordinal order puts capitals before small letters.
        Assert.Equal(
            ["CarControls", "CustomAds", "Music", "Sounds", "appLaunchCount", "coins", "next", "privacy"],
            Settings.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Accepting_at_3_s_loads_the_menu_at_11_s_and_asks_for_no_app_open_ad()
    {
        var appOpen = new RecordingAppOpen(_engine);
        // With an ad in place, an empty ShownAt means that nobody asked for it, not that there was
        // none to show.
        AppopenManager.Instance.ad = appOpen;
        Launch();
        _engine.RunUntil(3);
        Find(StartSceneBuilder.AcceptButtonName).GetComponent<Button>()!.Press();
        Assert.Equal(1, Settings.GetInt(SettingsKeys.privacy));

        _engine.RunUntil(40);
        Assert.Equal(11, MenuLoadTime(), 1);
        Assert.Empty(appOpen.ShownAt);
    }

    [Fact]
    public void A_manual_acceptance_shortly_before_the_timer_loads_the_menu_once_from_the_earlier_schedule()
    {
        Launch();
        _engine.RunUntil(20);
        Find(StartSceneBuilder.AcceptButtonName).GetComponent<Button>()!.Press();
        // Acceptance at 20 s gives the menu at 28 s. The run goes on past 33 s, where the 25 s
        // timer would bring a second load if it still took effect.
        _engine.RunUntil(40);
        Assert.Equal(28, MenuLoadTime(), 1);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Returning_player_gets_the_loading_bar_an_app_open_request_at_7_s_and_the_menu_at_8_s(bool online, int internet)
    {
        Settings.SetInt(SettingsKeys.privacy, 1);
        Settings.SetInt(SettingsKeys.coins, 250);
        // Must be set before Launch: the start scene stores the probe's answer in the Internet
        // key, 1 or 0, within the first two frames.
        _engine.Platform.ReachabilityProbe = () => online;
        var appOpen = new RecordingAppOpen(_engine);
        AppopenManager.Instance.ad = appOpen;

        Launch();
        _engine.Frames(2);
        Assert.False(Shown(StartSceneBuilder.ConsentPanelName));
        Assert.True(Shown(StartSceneBuilder.LoadingObjectName));
        Assert.Equal(internet, Settings.GetInt(SettingsKeys.Internet));
        Assert.Equal(250, Settings.GetInt(SettingsKeys.coins));

        _engine.RunUntil(10);
        // The ad request comes one second before the menu, and Single also rejects a repeated
        // request.
        Assert.Equal(7, Assert.Single(appOpen.ShownAt), 1);
        Assert.Equal(8, MenuLoadTime(), 1);
    }

    [Fact]
    public void Returning_player_with_no_app_open_ad_loaded_still_reaches_the_menu_at_8_s()
    {
        Settings.SetInt(SettingsKeys.privacy, 1);
        Launch();
        _engine.RunUntil(10);
        Assert.Equal(8, MenuLoadTime(), 1);
    }

    [Fact]
    public void A_launch_that_was_closed_before_accepting_shows_consent_again_without_the_timer()
    {
        // A stored 0 is not the same as a missing key: the missing key makes a first launch, with
        // the timer and 1000 coins, while this 0 leaves the 40 coins alone.
        Settings.SetInt(SettingsKeys.privacy, 0);
        Settings.SetInt(SettingsKeys.coins, 40);
        Launch();
        // Well past 33 s, by when a first launch would have accepted by itself and reached the
        // menu.
        _engine.RunUntil(60);

        Assert.Equal(0, Settings.GetInt(SettingsKeys.privacy));
        Assert.Equal(40, Settings.GetInt(SettingsKeys.coins));
        Assert.True(Shown(StartSceneBuilder.ConsentPanelName));
        Assert.Empty(_loads);

        Find(StartSceneBuilder.AcceptButtonName).GetComponent<Button>()!.Press();
        _engine.RunUntil(70);
        // The wait counts from the press, not from the launch: 60 + 8 = 68.
        Assert.Equal(68, MenuLoadTime(), 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Read_more_opens_the_policy_only_when_online_and_counts_as_accepting(bool online)
    {
        _engine.Platform.ReachabilityProbe = () => online;
        Launch();
        _engine.RunUntil(2);
        Find(StartSceneBuilder.ReadMoreButtonName).GetComponent<Button>()!.Press();

        // Acceptance is checked before the branch because it holds offline too, when no page
        // opens.
        Assert.Equal(1, Settings.GetInt(SettingsKeys.privacy));
        if (online)
            Assert.Equal("https://skyramp.example/privacy", Assert.Single(_urls.Opened).AbsoluteUri);
        else
            Assert.Empty(_urls.Opened);
        _engine.RunUntil(12);
        Assert.Equal(10, MenuLoadTime(), 1);
    }

    [Fact]
    public void The_loading_bar_on_the_start_screen_fills_over_the_wait_for_the_menu_and_restarts_each_time_it_is_shown()
    {
        Settings.SetInt(SettingsKeys.privacy, 1);
        Launch();
        var bar = Find(StartSceneBuilder.LoadingBarName).Transform.Find("Fill")!.Owner.GetComponent<Image>()!;
        _engine.RunUntil(2);
        // The fill is elapsed time over the whole wait: with the menu at 8 s, 2 s gives 0.25 and 6
        // s gives 0.75, each within 0.02.
        Assert.Equal(2 / privacyPolicy.MenuDelay, bar.FillAmount, 0.02);
        _engine.RunUntil(6);
        Assert.Equal(6 / privacyPolicy.MenuDelay, bar.FillAmount, 0.02); // still moving: the menu is 2 s away
        // Stops just short of the menu load, which ends the start scene; 7.9 of 8 s is about 0.99,
        // above the limit of 0.97.
        _engine.RunUntil(privacyPolicy.MenuDelay - 0.1);
        Assert.True(bar.FillAmount > 0.97f);

        var group = Find(StartSceneBuilder.LoadingObjectName);
        // No frame runs between hiding, showing and the check, so the reset has to happen as the
        // group is activated and not in a later update.
        group.SetActive(false);
        group.SetActive(true);
        Assert.Equal(0f, bar.FillAmount);
    }

    [Fact]
    public void The_loading_bar_runs_twice_as_fast_outside_the_start_scene()
    {
        // The index differs from the start scene's, which is what should make the bar use its
        // other speed.
        _engine.Scenes.Register(2, "Elsewhere", e =>
        {
            var o = e.CreateObject("Bar");
            o.AddComponent<RectTransform>();
            o.AddComponent(new Image { FillMethod = FillMethod.Horizontal });
            o.AddComponent<loading>();
        });
        _engine.Scenes.LoadNow(2);
        var bar = Find("Bar").GetComponent<Image>()!;
        _engine.Frames(60);
        // The fill is compared with the rate itself, so the check takes the 60 frames as one
        // second of game time.
        Assert.Equal(loading.Rate, bar.FillAmount, 0.01);
    }

    [Fact]
    public void The_no_internet_flag_holder_and_the_host_reports_outlive_the_start_scene()
    {
        Launch();
        _engine.Frames(1);
        var holder = mainmenu.Instance;
        Assert.NotNull(holder);
        Assert.False(holder.checkNet);
        // Changed from its starting value so that the checks after the scene change cover the
        // holder's state as well as its identity.
        holder.checkNet = true;

        _engine.Scenes.LoadNow(SceneTable.MainMenu);
        Assert.Same(holder, mainmenu.Instance);
        Assert.False(holder.IsDestroyed);
        Assert.True(mainmenu.Instance!.checkNet);
        Assert.NotNull(_engine.Objects.Find("PrefListner"));
    }
}

/// <summary>Launch counting and the launch-by-launch life of the stored keys, with a real settings file.</summary>
public sealed class LaunchLifecycleTests : IDisposable
{
    /// <summary>
    /// Launches within a test share this folder, so settings.json carries over; xUnit creates the
    /// class anew for each test, which gives each its own folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("skyramp-boot-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Returns the engine still running, so a test can look inside the launch or run it further.
    /// The caller disposes it, and does so before launching again on the same folder.
    /// </summary>
    private EngineContext Launch(double seconds)
    {
        var engine = BootTestEngine.Create(_dir);
        engine.Platform.ReachabilityProbe = () => true;
        engine.Scenes.Register(StartSceneBuilder.Index, StartSceneBuilder.Name, StartSceneBuilder.Build);
        engine.Scenes.Register(SceneTable.MainMenu, SceneTable.MainMenuName, _ => { });
        engine.Scenes.LoadNow(SceneTable.Start);
        engine.RunUntil(seconds);
        return engine;
    }

    [Fact]
    public void The_launch_count_is_saved_at_once_and_later_launches_reset_only_next()
    {
        using (var first = Launch(0.1))
        {
            Assert.Equal(1, first.GetComponentOf<UseOfRemoteConfig>().appLaunchCount);
            // Saved at once: the file already holds it while the first launch runs.
            Assert.Contains("\"appLaunchCount\"", File.ReadAllText(Path.Combine(_dir, "settings.json")));
            // Passes the automatic acceptance at 25 s, which is where the second launch gets its
            // privacy of 1 and Music "On".
            first.RunUntil(40);
            // A value other than 0, so that a key left alone can be told from one that the second
            // launch resets.
            first.Settings.SetInt(SettingsKeys.next, 7);
        }

        using var second = Launch(0.1);
        Assert.Equal(2, second.Settings.GetInt(SettingsKeys.appLaunchCount));
        Assert.Equal(0, second.Settings.GetInt(SettingsKeys.next));
        Assert.Equal(1, second.Settings.GetInt(SettingsKeys.privacy));
        Assert.Equal(1000, second.Settings.GetInt(SettingsKeys.coins));
        Assert.Equal("On", second.Settings.GetString(SettingsKeys.Music));
    }
}

internal static class EngineLookups
{
    /// <summary>
    /// Searches inactive objects as well, and throws with the type's name so that a missing
    /// component fails at the lookup instead of as a null later.
    /// </summary>
    public static T GetComponentOf<T>(this EngineContext engine) where T : class =>
        engine.Objects.FindComponent<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name}");
}

[Collection(AllocationChecks.Name)]
public sealed class StartSceneAllocationTests
{
    [Fact]
    public void The_waiting_consent_screen_and_the_filling_bar_allocate_nothing_per_frame()
    {
        // Answers the remote values request on this machine with an empty JSON object. The address
        // and the zero delay are set before the scene loads, so they are in place when the cloud
        // start-up begins.
        using var remote = new LocalHttpServer("{}");
        using var engine = BootTestEngine.Create();
        GameServices.UseRemoteConfigAddress(engine, remote.Url);
        GameServices.Cloud(engine).Dependencies.Delay = TimeSpan.Zero;
        engine.Scenes.Register(SceneTable.Start, SceneTable.StartName, StartSceneBuilder.Build);
        engine.Settings.SetInt(SettingsKeys.privacy, 0); // stays on the consent screen
        engine.Scenes.LoadNow(SceneTable.Start);
        CloudStartUpArrives(engine);
        engine.RunUntil(4); // past the start-up host reports and the ad loads the remote values set off
        Measure(engine, seconds: 8);

        // The press swaps the panels, which is one-off work; five frames let it pass before
        // measuring. Those frames and the 6 s stay within the 8 s wait, so the menu load is not
        // measured either.
        engine.Objects.Find(StartSceneBuilder.AcceptButtonName)!.GetComponent<Button>()!.Press();
        engine.Frames(5);
        Measure(engine, seconds: 6); // loading bar filling; the menu is due 8 s after the press
    }

    /// <summary>Push messaging's registration token and the remote values come from worker threads,
    /// at a moment the machine decides, and set off one-off work on the game thread (the ad loads
    /// among it). Frames of no length run until both have been handed over, so they arrive before
    /// game time moves, as on a quick network, and never inside a measured frame.</summary>
    private static void CloudStartUpArrives(EngineContext engine)
    {
        // Real time, because game time stands still during frames of zero length and could never
        // end the loop.
        var bound = System.Diagnostics.Stopwatch.StartNew();
        // Goes on while either is outstanding; a manager that does not exist yet counts as not
        // loaded.
        while (RemoteConfigManager.sInstance is not { IsLoaded: true } || !engine.Log.Contains("Received Registration Token: "))
        {
            Assert.True(bound.Elapsed < TimeSpan.FromSeconds(30), "the cloud start-up never reached the game"); // a hang guard only
            // The frame lets the game thread take over what the workers have finished, and the
            // yield gives them a chance to run.
            engine.Step(0f);
            Thread.Yield();
        }
    }

    private static void Measure(EngineContext engine, float seconds)
    {
        // A running total for this thread alone: a garbage collection does not lower it, and
        // allocations on worker threads do not show up in it. The frames must therefore run on the
        // calling thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        engine.Seconds(seconds);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
