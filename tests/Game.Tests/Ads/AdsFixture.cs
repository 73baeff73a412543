/*
 * Sets up an engine with scripted primary and fallback ad networks, and gives ad tests short ways
 * to drive it. The constructor fixes the platform's answers and installs the ad services;
 * Initialised then fills in the facade and starts it, for tests that do not go through the
 * configuration component. Seconds and Settle move time by stepping frames, Tap presses buttons by
 * name, and Count and Lines read the captured log.
 */
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Ads;
using Skyramp.Game.PlatformLayer;
using Skyramp.Game.Tests.Boot;
using Skyramp.Services.Ads;

namespace Skyramp.Game.Tests.Ads;

/// <summary>An engine with both ad networks in scripted mode: answers after exactly the given
/// latency, fill as told, short videos. Time only moves when the test steps frames.</summary>
internal sealed class AdsFixture : IDisposable
{
    public const double Latency = 0.5;
    public const double Video = 3;
    public const double CloseAfter = 1;

    /// <summary>
    /// Each hook receives its network's settings with the fill rate already applied, so it can
    /// override anything, fill included. Without hooks the two networks differ only in fill rate.
    /// </summary>
    public AdsFixture(double primaryFill = 1, double fallbackFill = 1, string? dataDir = null,
        Func<NetworkBehaviour, NetworkBehaviour>? primary = null, Func<NetworkBehaviour, NetworkBehaviour>? fallback = null,
        bool consentEea = true)
    {
        Engine = BootTestEngine.Create(dataDir);
        Engine.Platform.ScreenWidth = 1280;
        Engine.Platform.ScreenHeight = 720;
        Engine.Platform.ReachabilityProbe = () => true;
        // Property initialisers run before the constructor body, so the recorder already exists
        // here.
        Engine.Platform.UrlOpener = Opened;
        // Zero jitter makes every load take exactly Latency, which Settle relies on.
        var basis = new NetworkBehaviour
        {
            InitSeconds = 0.2, LatencySeconds = Latency, LatencyJitterSeconds = 0, VideoSeconds = Video, CloseAfterSeconds = CloseAfter,
        };
        var settings = new AdNetworkSettings
        {
            Primary = (primary ?? (b => b))(basis with { FillRate = primaryFill }),
            Fallback = (fallback ?? (b => b))(basis with { FillRate = fallbackFill }),
            ConsentRegionEea = consentEea,
            ConsentSeconds = 0.2,
        };
        Services = AdServices.Install(Engine, settings);
    }

    public EngineContext Engine { get; }
    public AdServices Services { get; }
    public RecordingUrlOpener Opened { get; } = new();
    public AdsManager Ads => AdsManager.Instance;

    /// <summary>The facade with the shipped unit ids, every switch "Yes", initialised.</summary>
    public AdsManager Initialised(string gameId = "skyramp-fallback-5500001")
    {
        var ads = Ads;
        ads.PeltaBannerID = "banner-small"; ads.PeltaAdaptiveBannerID = "banner-adaptive"; ads.RectBannerID = "banner-rect";
        ads.PeltaRemoteBannerID = "banner-remote"; ads.PeltaMainMenu_LeftBannerID = "banner-left"; ads.PeltaMainMenu_RightBannerID = "banner-right";
        ads.PeltaIntersID = "interstitial"; ads.myPeltaRewardedID = "rewarded"; ads.VunetGameID = gameId;
        AppopenManager.Instance.PeltaAppOpenID = "app-open";
        ads.RemoteSmallLeftBannerString = ads.RemoteSmallRightBannerString = ads.RemoteAdaptiveBannerString = ads.RemoteRectBannerString =
            ads.Remote_Menu_SmallLeftBannerString = ads.Remote_Menu_SmallRightBannerString = ads.RemoteInterstitialString = AdsManager.Yes;
        // The ids and switches are set before this call so that initialisation finds them. The
        // banners are hidden afterwards, so a test starts with none showing.
        ads.InitializeAds();
        ads.HideAllBannerAds();
        return ads;
    }

    /// <summary>
    /// Rounds to whole frames, so a time shorter than half a frame steps nothing.
    /// </summary>
    public void Seconds(double seconds) => Engine.Frames((int)Math.Round(seconds / HeadlessHost.FrameTime));

    /// <summary>Lets every pending load answer.</summary>
    public void Settle() => Seconds(Latency + 0.3);

    public SceneObject? Find(string name) => Engine.Objects.Find(name);

    public bool FullScreenOpen => Services.Runtime.FullScreenShowing;

    /// <summary>Taps the active UI element of that name, as a player would.</summary>
    public void Tap(string name)
    {
        // Takes the first match that is active in the hierarchy and has a Button. A missing one
        // throws, so the test stops here and not at a later, less clear assertion.
        var target = Engine.Objects.All.FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy && o.GetComponent<Button>() is not null)
                     ?? throw new InvalidOperationException($"No active button named \"{name}\".");
        Engine.Tap(target);
    }

    /// <summary>
    /// Counts messages that contain the text, case-sensitively; a message containing it twice
    /// counts once.
    /// </summary>
    public int Count(string line) => Engine.Log.Captured.Count(l => l.Message.Contains(line, StringComparison.Ordinal));

    public IEnumerable<string> Lines => Engine.Log.Captured.Select(l => l.Message);

    public void Dispose() => Engine.Dispose();
}
