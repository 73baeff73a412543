/*
 * Drives the ad facade through a fixture that owns an engine and two scripted networks, then reads
 * the results from the overlay, the log lines and the coin and cash settings. A typical test calls
 * Initialised, then Settle so the first loads can finish, then a show method, and moves engine
 * time on with Seconds, since loads, countdowns and videos all wait for it. Tests that need other
 * fill or failure rates build a fixture of their own. Journalling wrappers around the network and
 * the banners record the order of calls where the order itself is the rule under test.
 */
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Ads;
using Skyramp.Game.Boot;
using Skyramp.Game.Gameplay;
using Skyramp.Services.Ads;

namespace Skyramp.Game.Tests.Ads;

/// <summary>The facade's gates, reward dispatch and banner table, against the scripted networks.</summary>
public sealed class AdsManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each fact and each data row, so settings, log
    /// counts and loaded ads do not carry over through this field.
    /// </summary>
    private readonly AdsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Plays the part of a menu that displays the balance. It holds two labels, so a grant that
    /// refreshed just the first one would fail the test.
    /// </summary>
    private sealed class MenuLabels : Component, ICoinLabelTarget
    {
        public readonly Text[] Labels = [new Text(), new Text()];
        public IReadOnlyList<Text> CoinLabels => Labels;
    }

    [Fact]
    public void Instance_is_created_once_survives_loads_and_starts_empty()
    {
        var e = _f.Engine;
        // Both scenes get empty builders, so the ads object cannot come from scene content; it has
        // to be made by reading Instance.
        e.Scenes.Register(0, "A", _ => { });
        e.Scenes.Register(1, "B", _ => { });
        e.Scenes.LoadNow(SceneTable.Start);
        var ads = AdsManager.Instance;
        Assert.Equal(AdsManager.ObjectName, ads.Owner.Name);
        e.Scenes.LoadNow(SceneTable.MainMenu);
        // The same object after a second scene load shows that the facade's owner is kept when the
        // scene around it is replaced.
        Assert.Same(ads, AdsManager.Instance);
        Assert.Equal(("rewardedVideo", "video"), (ads.vunetAdsRewardedZone, ads.vunetAdsInterstitialZone));
        Assert.Null(ads.RemoteInterstitialString);
        Assert.Equal(AdPosition.Top, ads.Banner_Position);
        Assert.Equal(0, ads.rewardType);
        Assert.False(AdsManager.isInitialized);
        Assert.Null(ads.bannerView);
    }

    [Theory]
    [InlineData(false, "Yes")]  // before initialisation
    [InlineData(true, "yes")]   // the switch is case-sensitive
    [InlineData(true, null)]
    [InlineData(true, "No")]
    public void Interstitial_gates_show_nothing_and_leave_the_fallback_alone(bool initialised, string? remoteSwitch)
    {
        // The uninitialised row passes the accepted value "Yes", so only the missing
        // initialisation can stop it. The other rows are initialised, so only the switch can.
        var ads = initialised ? _f.Initialised() : _f.Ads;
        // Loads finish before the show is tried, so in the initialised rows a refusal cannot be
        // put down to an ad that has not arrived yet.
        _f.Settle();
        ads.RemoteInterstitialString = remoteSwitch;

        ads.ShowInterstitial();
        _f.Seconds(0.2);

        Assert.False(_f.FullScreenOpen);
        // A fallback that was asked would either open an overlay or log this error. With neither
        // present, the gate returned before reaching it.
        Assert.Equal(0, _f.Count("Error showing Ad Unit"));
        Assert.Equal(0, _f.Count("Interstitial ad full screen content opened."));
    }

    [Fact]
    public void A_loaded_interstitial_shows_opens_closes_and_is_requested_again_once()
    {
        var ads = _f.Initialised();
        _f.Settle();
        Assert.NotNull(ads.interstitialAd);
        // Keeps a handle on the first ad, because the facade puts a newly loaded one in its field
        // after the close.
        var first = ads.interstitialAd!;

        ads.ShowInterstitial();
        _f.Seconds(0.1);
        Assert.True(_f.FullScreenOpen);
        Assert.False(first.CanShowAd());       // shown once: the facade would now go to the fallback
        Assert.Null(_f.Find(FullScreenNames.Close)); // the close button waits for its countdown
        _f.Seconds(AdsFixture.CloseAfter);
        _f.Tap(FullScreenNames.Close);
        Assert.False(_f.FullScreenOpen);
        // Closing starts a new request, and its result arrives only after some engine time has
        // passed.
        _f.Settle();

        var lines = _f.Lines.Where(l => l.StartsWith("Interstitial ad", StringComparison.Ordinal)).ToList();
        int opened = lines.IndexOf("Interstitial ad full screen content opened.");
        int impression = lines.IndexOf("Interstitial ad recorded an impression.");
        int closed = lines.IndexOf("Interstitial ad full screen content closed.");
        // IndexOf gives -1 for a missing line, and the chain covers that for all three: with
        // opened at 3 and no impression, 3 < -1 is false and the test fails.
        Assert.True(opened >= 0 && opened < impression && impression < closed, string.Join("\n", lines));
        Assert.Single(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^Interstitial ad paid \d+ USD\.$"));
        // One load comes from initialisation and one from the close; a third would mean the close
        // was handled twice.
        Assert.Equal(2, _f.Count("Interstitial ad loaded !!"));
        Assert.NotSame(first, ads.interstitialAd);
        Assert.True(ads.interstitialAd!.CanShowAd());
    }

    [Fact]
    public void With_nothing_loaded_the_interstitial_goes_to_the_fallback_and_its_second_show_fails()
    {
        // The primary network never fills and the fallback always does, so whatever opens here
        // comes from the fallback.
        using var f = new AdsFixture(primaryFill: 0, fallbackFill: 1);
        var ads = f.Initialised();
        f.Settle();
        Assert.Null(ads.interstitialAd);
        // The facade's text and the network's error are joined without a space, and the expected
        // text has to match that. Count accepts part of a line, which is why the shorter text
        // further down finds the same entry.
        Assert.Equal(1, f.Count("Interstitial ad failed to loadNo fill"));

        ads.ShowInterstitial();
        f.Seconds(0.1);
        Assert.True(f.FullScreenOpen);
        Assert.NotNull(f.Find("Brand"));
        Assert.Equal(FallbackAdNetwork.Brand, f.Find("Brand")!.GetComponent<Text>()!.Content);
        f.Seconds(AdsFixture.CloseAfter);
        f.Tap(FullScreenNames.Close); // "video" may be skipped; nothing follows a fallback interstitial

        // The first show used up the fallback's only loaded ad and no reload follows it, so this
        // one ends in NotReady instead of an overlay.
        ads.ShowInterstitial();
        f.Seconds(0.1);
        Assert.False(f.FullScreenOpen);
        Assert.Equal(1, f.Count("Error showing Ad Unit video: NotReady"));
        // Ten seconds leave ample time for a retry to fail and raise the count to 2.
        f.Seconds(10);
        Assert.Equal(1, f.Count("Interstitial ad failed to load")); // a failed load is never retried
    }

    [Fact]
    public void A_request_while_one_is_held_releases_it_first()
    {
        var ads = _f.Initialised();
        _f.Settle();
        var held = ads.interstitialAd!;
        ads.RequestInterstitial();
        // No engine time has passed since the request, so the old ad is released inside the call
        // itself, while the replacement arrives only after Settle. Between the two the facade
        // holds no interstitial.
        Assert.Null(ads.interstitialAd);
        Assert.False(held.CanShowAd());
        _f.Settle();
        Assert.NotNull(ads.interstitialAd);
    }

    [Fact]
    public void A_failure_to_open_is_logged_as_an_error_and_requests_again()
    {
        // Only showing fails: the ad still loads normally, so the test reaches the open-failure
        // path and not the no-fill path.
        using var f = new AdsFixture(primary: b => b with { ShowFailureRate = 1 });
        var ads = f.Initialised();
        f.Settle();
        ads.ShowInterstitial();
        f.Seconds(0.1);
        Assert.False(f.FullScreenOpen);
        Assert.True(f.Engine.Log.Contains("Interstitial ad failed to open full screen content with error : The ad could not be played", LogLevel.Error));
        f.Settle();
        // The first load belongs to initialisation, the second to the request made by the failure;
        // without that request the facade would keep an ad that cannot play.
        Assert.Equal(2, f.Count("Interstitial ad loaded !!"));
    }

    [Fact]
    public void Rewarded_video_before_initialisation_records_the_type_and_grants_nothing()
    {
        // A starting balance of 100 makes a wrong grant visible, since a coin reward would turn it
        // into 600.
        _f.Engine.Settings.SetInt(SettingsKeys.coins, 100);
        _f.Ads.ShowRewardBasedVideo(1);
        _f.Seconds(1);
        // The type is stored before the initialisation gate is checked, so even a refused call
        // changes it.
        Assert.Equal(1, _f.Ads.rewardType);
        Assert.False(_f.FullScreenOpen);
        Assert.Equal(100, _f.Engine.Settings.GetInt(SettingsKeys.coins));
    }

    [Fact]
    public void A_video_watched_to_the_end_grants_the_last_requested_type()
    {
        var ads = _f.Initialised();
        _f.Settle();
        _f.Engine.Settings.SetInt(SettingsKeys.coins, 100);
        var menu = _f.Engine.CreateObject("Menu").AddComponent<MenuLabels>();

        // Type 2 pays no coins. The reward type is read when the video ends, not when it starts,
        // so the later call with type 1 decides the outcome: 100 + 500 = 600.
        ads.ShowRewardBasedVideo(2);   // opens the loaded video
        ads.ShowRewardBasedVideo(1);   // that one is taken: the fallback is asked and refuses, the type is now 1
        // Runs just past the end of the video. The reward arrives at that point, before the
        // overlay is closed.
        _f.Seconds(AdsFixture.Video + 0.2);

        Assert.Equal(600, _f.Engine.Settings.GetInt(SettingsKeys.coins));
        Assert.All(menu.Labels, l => Assert.Equal("600", l.Content));
        Assert.Equal(1, _f.Count(AdsManager.GiveRewardLine));
        Assert.Equal(1, ads.rewardType); // not cleared after granting
        _f.Tap(FullScreenNames.Close);
        _f.Settle();
        Assert.Equal(2, _f.Count("Rewarded ad loaded !!"));
        // The balance is read again after the close and the reload, to show that neither of them
        // pays a second time.
        Assert.Equal(600, _f.Engine.Settings.GetInt(SettingsKeys.coins));
    }

    [Fact]
    public void Closing_a_video_early_asks_first_and_giving_up_grants_nothing()
    {
        var ads = _f.Initialised();
        _f.Settle();
        _f.Engine.Settings.SetInt(SettingsKeys.coins, 100);
        ads.ShowRewardBasedVideo(1);
        // One second in, the video is still running and the reward is not yet earned, so closing
        // leads to the question and not straight out.
        _f.Seconds(1);

        _f.Tap(FullScreenNames.Close);
        _f.Tap(FullScreenNames.KeepWatching);          // back to the video; the clock was held meanwhile
        _f.Tap(FullScreenNames.Close);
        // Waits a full video length. If the clock ran behind the question, the reward would be
        // granted here and the balance would become 600.
        _f.Seconds(AdsFixture.Video);                  // the question is open: the video does not run on
        _f.Tap(FullScreenNames.GiveUp);

        Assert.False(_f.FullScreenOpen);
        Assert.Equal(100, _f.Engine.Settings.GetInt(SettingsKeys.coins));
        Assert.Equal(0, _f.Count(AdsManager.GiveRewardLine));
        // Giving up still counts as a close, and that close is what brings the second load checked
        // below.
        Assert.Equal(1, _f.Count("Rewarded ad full screen content closed."));
        _f.Settle();
        Assert.Equal(2, _f.Count("Rewarded ad loaded !!"));
    }

    [Theory]
    [InlineData(0, 100, 500)]  // cash
    [InlineData(1, 600, 0)]    // coins
    [InlineData(2, 100, 0)]    // level skip: no currency, and no level attempt is live
    [InlineData(7, 100, 0)]    // unknown type
    public void Reward_dispatch_by_type(int type, int expectedCoins, int expectedCash)
    {
        // Sets the type directly on the facade and involves no network, so only the dispatch is
        // tested.
        var ads = _f.Ads;
        _f.Engine.Settings.SetInt(SettingsKeys.coins, 100);
        ads.rewardType = type;
        // The amount passed in does not affect the grant: with 12345 the coins still go from 100
        // to 600, and the cash from unset, which reads as 0, to 500.
        ads.GiveRewardsMine(12345);
        Assert.Equal(expectedCoins, _f.Engine.Settings.GetInt(SettingsKeys.coins));
        Assert.Equal(expectedCash, _f.Engine.Settings.GetInt(SettingsKeys.Cash));
    }

    [Fact]
    public void A_level_skip_reaches_only_a_live_level_attempt()
    {
        var ads = _f.Ads;
        var settings = _f.Engine.Settings;
        settings.SetInt(SettingsKeys.level, 3);
        settings.SetInt(SettingsKeys.Unlockedlevel, 4);
        var gameplay = _f.Engine.CreateObject("GameplayManager");
        // No frame runs between adding the component and granting the reward, so the level attempt
        // must be reachable as soon as it is added.
        gameplay.AddComponent<GameplayManager>();
        ads.rewardType = 2;
        ads.GiveReward();
        // The skip moves both values up by one: level 3 becomes 4 and the unlocked level 4 becomes
        // 5.
        Assert.Equal((4, 5), (settings.GetInt(SettingsKeys.level), settings.GetInt(SettingsKeys.Unlockedlevel)));

        gameplay.Destroy(); // its scene was unloaded: the reference is stale and the reward is dropped
        ads.GiveReward();
        // A reward that still reached the destroyed attempt would have made this 5.
        Assert.Equal(4, settings.GetInt(SettingsKeys.level));
    }

    [Fact]
    public void Banners_are_created_loaded_and_hidden_at_initialisation_and_show_only_with_their_switch()
    {
        var ads = _f.Ads;
        // Positions are set before initialisation because the slots take them when they are
        // created.
        ads.Banner_Position = AdPosition.Bottom;
        ads.RectBanner_Position = AdPosition.Center;
        ads.ShowBannerTop(); // before initialisation: there is no slot
        ads.HideAllBannerAds();
        _f.Initialised();
        // The line is logged once for the whole request, not once per slot.
        Assert.Equal(1, _f.Count(AdsManager.LoadingBannerLine));
        _f.Settle();

        IBannerView[] all = [ads.bannerView!, ads.adaptivebannerView!, ads.rectBannerView!, ads.RemotebannerView!, ads.Menu_Left_bannerView!, ads.Menu_Right_bannerView!];
        Assert.All(all, b => Assert.True(b.IsLoaded && !b.IsVisible));
        Assert.Equal(AdSize.Banner, ads.bannerView!.Size);
        Assert.Equal(AdSize.MediumRectangle, ads.rectBannerView!.Size);
        Assert.True(ads.adaptivebannerView!.Size.FullWidth);
        Assert.Equal(AdPosition.Bottom, ads.bannerView.Position);
        Assert.Equal(AdPosition.TopLeft, ads.RemotebannerView!.Position); // whatever the scene says

        ads.RemoteRectBannerString = "No";
        // The rectangle's switch is "No" and the top banner's is untouched, so the two calls
        // together show that each banner obeys its own switch.
        ads.ShowBannerRectangle();
        ads.ShowBannerTop();
        ads.ShowRemoteBanner(); // follows the left small-banner switch
        Assert.False(ads.rectBannerView.IsVisible);
        Assert.True(ads.bannerView.IsVisible && ads.RemotebannerView.IsVisible);
        ads.RemoteSmallLeftBannerString = "No";
        // Hides the banner first, so that if it were visible afterwards only the refused show
        // could have caused it.
        ads.HideRemoteBannerTop();
        ads.ShowRemoteBanner();
        Assert.False(ads.RemotebannerView.IsVisible);

        // A second request creates nothing new and loads every slot again.
        ads.RequestBanner();
        Assert.Same(all[0], ads.bannerView);
        // Two loads per slot: one from initialisation and one from the repeated request, which
        // reuses the existing handles.
        Assert.All(all, b => Assert.Equal(2, ((BannerView)b).LoadCount));

        // A destroyed slot keeps its handle, so it is not created again either.
        ads.DestroyPeltaBannerTop();
        ads.RequestBanner();
        Assert.Same(all[0], ads.bannerView);
        Assert.True(ads.bannerView.IsDestroyed);
    }

    [Fact]
    public void Hiding_all_banners_goes_top_rectangle_adaptive_remote_menu_left_menu_right()
    {
        var ads = _f.Ads;
        var journal = new List<string>();
        // The slots are filled by hand without initialising, so the journal receives calls only
        // from the facade's hide method.
        ads.bannerView = new JournalBanner("top", journal);
        ads.rectBannerView = new JournalBanner("rectangle", journal);
        ads.adaptivebannerView = new JournalBanner("adaptive", journal);
        ads.RemotebannerView = new JournalBanner("remote", journal);
        ads.Menu_Left_bannerView = new JournalBanner("menu left", journal);
        ads.Menu_Right_bannerView = new JournalBanner("menu right", journal);
        ads.HideAllBannerAds();
        Assert.Empty(journal); // not initialised: hides do nothing
        // Opens the initialisation gate without creating slots, so the journalling banners stay in
        // place.
        AdsManager.MarkInitializedForTests();
        ads.HideAllBannerAds();
        Assert.Equal(["top", "rectangle", "adaptive", "remote", "menu left", "menu right"], journal);
    }

    [Fact]
    public void Slots_are_created_menu_left_first_and_loaded_small_top_first()
    {
        var ads = _f.Ads;
        var journal = new List<string>();
        // The wrapper has to be in place before Initialised, because the slots are created and
        // first loaded through Primary during that call.
        ads.Primary = new JournalNetwork(_f.Services.Primary, journal);
        _f.Initialised();
        Assert.Equal(
        [
            "create banner-left", "create banner-right", "create banner-small", "create banner-adaptive", "create banner-rect", "create banner-remote",
            "load banner-small", "load banner-adaptive", "load banner-rect", "load banner-remote", "load banner-left", "load banner-right",
        ], journal);
    }

    /// <summary>The real network, with a note of every banner it makes and loads.</summary>
    private sealed class JournalNetwork(IPrimaryAdNetwork inner, List<string> journal) : IPrimaryAdNetwork
    {
        public void SetRaiseAdEventsOnMainThread(bool value) => inner.SetRaiseAdEventsOnMainThread(value);
        public void SetPauseAppWhileFullScreen(bool value) => inner.SetPauseAppWhileFullScreen(value);
        public void Initialize(Action<string> onComplete) => inner.Initialize(onComplete);
        public IBannerView CreateBanner(string? unitId, AdSize size, AdPosition position)
        {
            journal.Add("create " + unitId);
            // The banner is wrapped as well, so its later load goes into the same list as the
            // creations and one journal shows the order of both.
            return new LoadNote(inner.CreateBanner(unitId, size, position), journal);
        }
        public AdSize GetAnchoredAdaptiveSize(ScreenOrientation orientation, int width) => inner.GetAnchoredAdaptiveSize(orientation, width);
        public void LoadInterstitial(string? unitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded) => inner.LoadInterstitial(unitId, request, onLoaded);
        public void LoadRewarded(string? unitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded) => inner.LoadRewarded(unitId, request, onLoaded);
        public void LoadAppOpen(string? unitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded) => inner.LoadAppOpen(unitId, orientation, request, onLoaded);
        /// <summary>
        /// Subscriptions go straight to the inner network, so handlers are held and called there
        /// and the wrapper raises nothing itself.
        /// </summary>
        public event Action<AppState>? AppStateChanged { add => inner.AppStateChanged += value; remove => inner.AppStateChanged -= value; }
        public IConsentService Consent => inner.Consent;
    }

    private sealed class LoadNote(IBannerView inner, List<string> journal) : IBannerView
    {
        public string UnitId => inner.UnitId;
        public AdSize Size => inner.Size;
        public AdPosition Position => inner.Position;
        public bool IsLoaded => inner.IsLoaded;
        public bool IsVisible => inner.IsVisible;
        public bool IsDestroyed => inner.IsDestroyed;
        /// <summary>
        /// The note is written before the call is passed on, so the journal shows the order in
        /// which loads were asked for, not the order in which they finished.
        /// </summary>
        public void LoadAd(AdRequest request) { journal.Add("load " + UnitId); inner.LoadAd(request); }
        public void Show() => inner.Show();
        public void Hide() => inner.Hide();
        public void Destroy() => inner.Destroy();
    }

    /// <summary>
    /// Records nothing but Hide. It reports itself as not visible, so the journal also shows that
    /// the facade hides every slot without asking whether it is on screen.
    /// </summary>
    private sealed class JournalBanner(string name, List<string> journal) : IBannerView
    {
        public string UnitId => name;
        public AdSize Size => AdSize.Banner;
        public AdPosition Position => AdPosition.Top;
        public bool IsLoaded => true;
        public bool IsVisible => false;
        public bool IsDestroyed => false;
        public void LoadAd(AdRequest request) { }
        public void Show() { }
        public void Hide() => journal.Add(name);
        public void Destroy() { }
    }
}

/// <summary>The names the ad overlays give their controls.</summary>
internal static class FullScreenNames
{
    /// <summary>
    /// Taps and lookups find objects by these strings, so they must equal the names set by the
    /// overlays. A mismatch shows up as a failing tap, not as a compile error.
    /// </summary>
    public const string Close = "AdClose";
    public const string Click = "AdClick";
    /// <summary>
    /// This and the next name are the two answers to the question asked when a rewarded video is
    /// closed early.
    /// </summary>
    public const string GiveUp = "RewardGiveUp";
    public const string KeepWatching = "RewardKeepWatching";
    public const string Continue = "AppOpenContinue";
}
