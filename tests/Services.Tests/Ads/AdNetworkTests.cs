/*
 * Runs a PrimaryAdNetwork inside a headless engine and checks loads, full-screen ads, banners and
 * the settings file. The constructor gives both networks a fixed one-second latency, so a test
 * steps the engine to just short of an expected moment, checks that nothing came, then steps past
 * it. Seconds and Tap are what move the frames on; _online feeds the reachability probe and
 * _opened records the links that ads open. xUnit builds a new instance for each test, so a test
 * may change these fields freely.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Services.Ads;

namespace Skyramp.Services.Tests.Ads;

/// <summary>The ad networks on their own: timing, failures, where events arrive, what they draw.</summary>
public sealed class AdNetworkTests : IDisposable
{
    private readonly EngineContext _engine;
    private readonly AdRuntime _rt;
    private readonly PrimaryAdNetwork _primary;
    private readonly RecordingUrlOpener _opened = new();
    /// <summary>
    /// The probe lambda reads this field at each call, so assigning it cuts or restores the
    /// connection in the middle of a test.
    /// </summary>
    private bool _online = true;

    public AdNetworkTests()
    {
        _engine = new EngineContext(new EngineOptions { DataDir = null, LogToConsole = false, CaptureLog = true, Seed = 3, ThrowOnComponentError = true });
        _engine.Platform.ScreenWidth = 1280;
        _engine.Platform.ScreenHeight = 720;
        _engine.Platform.ReachabilityProbe = () => _online;
        _engine.Platform.UrlOpener = _opened;
        // Zero jitter and a fill rate of 1 make the timing exact: a load is still open after 0.9 s
        // and answered after 1.1 s. Both networks share this one object.
        var b = new NetworkBehaviour { LatencySeconds = 1, LatencyJitterSeconds = 0, FillRate = 1, InitSeconds = 0.5, VideoSeconds = 2, CloseAfterSeconds = 1 };
        _rt = new AdRuntime(_engine, new AdNetworkSettings { Primary = b, Fallback = b }, HouseAd.Catalogue(["https://store.skyramp.example/apps/a"]));
        _primary = new PrimaryAdNetwork(_rt);
        // With events on the main thread, callbacks run inside Step, so the tests can write plain
        // locals and lists without locks and read them once stepping returns.
        _primary.SetRaiseAdEventsOnMainThread(true);
    }

    public void Dispose() => _engine.Dispose();

    private void Seconds(double s)
    {
        // Rounds to whole frames: 0.9 s is 54 steps and 1.1 s is 66. Truncating could lose a frame
        // when the product lands just under a whole number.
        for (int i = 0; i < (int)Math.Round(s * 60); i++) _engine.Step(1f / 60f);
    }

    private void Tap(string name)
    {
        // First throws when no active button has this name, so tapping a hidden button fails the
        // test instead of quietly missing.
        var o = _engine.Objects.All.First(x => x.Name == name && x.ActiveInHierarchy && x.GetComponent<Button>() is not null);
        _engine.Input.SetPointer(_engine.UI.ScreenCenterOf(o)!.Value);
        // Press and release are both set before a frame runs; the two steps then carry the click
        // through, so a caller can assert its effect as soon as Tap returns.
        _engine.Input.SetPointerButton(true);
        _engine.Input.SetPointerButton(false);
        _engine.Step(1f / 60f);
        _engine.Step(1f / 60f);
    }

    [Fact]
    public void Loads_answer_after_their_latency_and_say_why_they_failed()
    {
        var answers = new List<string>();
        // Answers are logged in order of arrival, either as "ad" or as the error code's name. A
        // callback with neither an ad nor an error would throw here.
        void Load(string? id) => _primary.LoadInterstitial(id, new AdRequest(), (ad, e) => answers.Add(ad is not null ? "ad" : e!.Code.ToString()));
        Load("interstitial");
        Seconds(0.9);
        Assert.Empty(answers);
        Seconds(0.2);
        Assert.Equal(["ad"], answers);

        Load("");
        Load("bad id with spaces");
        // No frame runs between these three loads, so the connection is already gone when time
        // moves on. The two bad ids still answer InvalidUnitId; just the well-formed one gets
        // NetworkError.
        _online = false;
        Load("interstitial");
        Seconds(1.1);
        Assert.Equal(["ad", "InvalidUnitId", "InvalidUnitId", "NetworkError"], answers);

        _online = true;
        // The settings are replaced after _primary was built and still count for the next load, so
        // the network must read them from the runtime. A rate of 0 leaves nothing to the random
        // seed.
        _rt.Settings = _rt.Settings.WithFillRate(0);
        Load("interstitial");
        Seconds(1.1);
        Assert.Equal("NoFill", answers[^1]);
    }

    [Fact]
    public void Events_come_on_a_worker_thread_unless_the_main_thread_is_asked_for()
    {
        int main = Environment.CurrentManagedThreadId;
        var threads = new System.Collections.Concurrent.ConcurrentBag<int>();
        using var done = new ManualResetEventSlim();
        _primary.SetRaiseAdEventsOnMainThread(false);
        _primary.LoadRewarded("rewarded", new AdRequest(), (_, _) => { threads.Add(Environment.CurrentManagedThreadId); done.Set(); });
        Seconds(1.1);
        // The worker's callback may run after the stepping has ended, hence the wait. It also
        // proves that the callback came, since the check below would pass on an empty bag.
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.DoesNotContain(main, threads);

        _primary.SetRaiseAdEventsOnMainThread(true);
        int? on = null;
        _primary.LoadRewarded("rewarded", new AdRequest(), (_, _) => on = Environment.CurrentManagedThreadId);
        Seconds(1.1);
        Assert.Equal(main, on);
    }

    [Fact]
    public void A_rewarded_video_takes_all_input_counts_down_and_rewards_only_at_its_end()
    {
        IRewardedAd? ad = null;
        _primary.LoadRewarded("rewarded", new AdRequest(), (a, _) => ad = a);
        Seconds(1.1);
        var rewards = new List<RewardItem>();
        int closed = 0, clicked = 0;
        ad!.OnAdFullScreenContentClosed += () => closed++;
        ad.OnAdClicked += () => clicked++;
        // The key goes down before the ad opens and is not released. Reading it as up during the
        // ad and as down after closing shows that input is masked, not cleared.
        _engine.Input.SetKey(Key.W, true);
        ad.Show(rewards.Add);
        _engine.Step(1f / 60f);

        Assert.True(_rt.FullScreenShowing);
        Assert.False(_engine.Input.GetKey(Key.W));           // the game behind gets no keys
        var top = _engine.UI.Raycast(new Vector2(200, 540));   // nor the pointer
        Assert.NotNull(top);
        Assert.Equal(AdRuntime.OverlayName, top!.Transform.Root.Owner.Name);
        // One frame into the two-second video about 1.98 s are left, and the text still shows 2.
        Assert.Equal("Reward in 2 s", _engine.Objects.Find("Countdown")!.GetComponentInChildren<Text>()!.Content);
        Assert.False(ad.CanShowAd());

        Tap("AdClick");
        Assert.Equal(1, clicked);
        Assert.Contains(_opened.Opened.Single().AbsoluteUri, _rt.HouseAds.Select(a => new Uri(a.Url).AbsoluteUri));
        // One frame after Show, two in Tap and 90 here make 93 frames, or 1.55 s, short of the
        // two-second video. The next 36 bring it to 2.15 s, past the end.
        Seconds(1.5);
        Assert.Empty(rewards);
        Seconds(0.6);
        Assert.Single(rewards);
        Tap("AdClose");
        Assert.Equal(1, closed);
        Assert.False(_rt.FullScreenShowing);
        Assert.True(_engine.Input.GetKey(Key.W));

        // Subscribed only now, so the list can hold nothing but the failure of the second Show.
        var failures = new List<AdError>();
        ad.OnAdFullScreenContentFailed += failures.Add;
        ad.Show(rewards.Add); // a shown ad cannot be shown twice
        Seconds(0.1);
        Assert.Equal(AdErrorCode.AlreadyShown, Assert.Single(failures).Code);
    }

    [Theory]
    [InlineData(AdPosition.Top, 0.5f, 1f)]
    [InlineData(AdPosition.BottomRight, 1f, 0f)]
    [InlineData(AdPosition.Center, 0.5f, 0.5f)]
    public void Banners_sit_at_their_position_at_their_size_in_dp(AdPosition position, float ax, float ay)
    {
        var banner = (BannerView)_primary.CreateBanner("banner", AdSize.Banner, position);
        banner.LoadAd(new AdRequest());
        banner.Show();
        // Show was called before the load could answer, so the view must appear by itself within
        // this time; ViewObject is read next without a null check.
        Seconds(1.1);
        var rect = banner.ViewObject!.GetComponent<RectTransform>()!.GetRect();
        var canvas = new Rect(0, 0, 1920, 1080);
        Assert.Equal(320 * AdSize.CanvasPixelsPerDp, rect.Width, 0.5f);
        Assert.Equal(50 * AdSize.CanvasPixelsPerDp, rect.Height, 0.5f);
        // The same fraction is taken of the canvas and of the banner, and the two points must
        // meet. For BottomRight, X plus the width is 1920 and Y is 0, so Y counts up from the
        // bottom edge.
        Assert.Equal(canvas.Width * ax, rect.X + rect.Width * ax, 0.5f);
        Assert.Equal(canvas.Height * ay, rect.Y + rect.Height * ay, 0.5f);
        Assert.True(banner.IsVisible);

        var adaptive = _primary.GetAnchoredAdaptiveSize(ScreenOrientation.Landscape, AdSize.FullWidthMarker);
        Assert.True(adaptive.FullWidth);
        Assert.InRange(adaptive.Height, 50, 90);
    }

    [Fact]
    public void The_network_file_is_written_with_its_defaults_and_a_bad_field_is_named()
    {
        var dir = Directory.CreateTempSubdirectory("skyramp-ads-").FullName;
        try
        {
            var errors = new List<string>();
            var first = AdNetworkSettings.Load(dir, errors.Add);
            Assert.Empty(errors);
            Assert.Equal(new AdNetworkSettings().Primary, first.Primary);
            Assert.Equal(first.Primary, AdNetworkSettings.Load(dir, errors.Add).Primary); // the commented file reads back
            Assert.Equal(15, first.Primary.VideoSeconds);

            File.WriteAllText(Path.Combine(dir, AdNetworkSettings.FileName), """{ "primary": { "fillRate": 0.25, "failure": "noFill" }, "fallback": { "initFailure": true } }""");
            var custom = AdNetworkSettings.Load(dir, errors.Add);
            Assert.Equal((0.25, LoadFailureMode.NoFill, true), (custom.Primary.FillRate, custom.Primary.Failure, custom.Fallback.InitFailure));
            Assert.Equal(1.0, custom.WithFillRate(1).Fallback.FillRate);

            File.WriteAllText(Path.Combine(dir, AdNetworkSettings.FileName), """{ "primary": { "fillRate": 2 } }""");
            AdNetworkSettings.Load(dir, errors.Add);
            // Load reports a bad field through the callback instead of throwing. The list is
            // shared by all the loads above, so a single entry also shows that the valid custom
            // file raised no error.
            Assert.Contains("primary.fillRate: 2 is outside 0 to 1", Assert.Single(errors));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
