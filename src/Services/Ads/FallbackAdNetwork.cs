/*
 * Placements move through three steps: Load puts an id in a loading set, a successful answer
 * stores a house ad under that id, and Show takes it out again and opens a FullScreenAdScreen.
 * Initialize must have completed first, or Load and Show report an error to their listener.
 * Outcomes are simulated from the Fallback settings, the platform's network state and the
 * runtime's random draws. Listener calls are scheduled through the runtime's After, apart from
 * clicks and completion, which come straight from the screen.
 */
namespace Skyramp.Services.Ads;

/// <summary>The fallback ad network on the desktop: initialised once with a game id, then
/// placements are loaded (after the configured latency, filled or not) and shown by id. A shown
/// placement is used up until it is loaded again. Its listeners are called on the main thread.</summary>
public sealed class FallbackAdNetwork : IFallbackAdNetwork
{
    public const string Brand = "Vunet Video";

    private readonly AdRuntime _rt;
    /// <summary>
    /// Ads ready to show, by placement id. Ids are compared exactly, so "Video" and "video" are two
    /// placements.
    /// </summary>
    private readonly Dictionary<string, HouseAd> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private bool _initializing;
    private FullScreenAdScreen? _screen;

    public FallbackAdNetwork(AdRuntime runtime) => _rt = runtime;

    public bool IsInitialized { get; private set; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }
    /// <summary>
    /// The last screen stays referenced after it closes, so its own IsOpen decides, not whether the
    /// field is null.
    /// </summary>
    public bool IsShowing => _screen is { IsOpen: true };
    public bool IsLoaded(string placementId) => _loaded.ContainsKey(placementId);

    private NetworkBehaviour Behaviour => _rt.Settings.Fallback;

    public void Initialize(string gameId, bool testMode, IFallbackInitializationListener listener)
    {
        // A call during or after a successful start is dropped and its listener hears nothing.
        // After a failure both flags are false, so the game may try again.
        if (IsInitialized || _initializing) return;
        _initializing = true;
        GameId = gameId;
        TestMode = testMode;
        _rt.After(Behaviour.InitSeconds, () =>
        {
            // Cleared before the listener is called, so a failure handler can call Initialize
            // again at once.
            _initializing = false;
            if (!PrimaryAdNetwork.IsValidUnitId(gameId))
                listener.OnInitializationFailed(FallbackInitializationError.InvalidArgument, $"Game id \"{gameId}\" is not valid");
            else if (Behaviour.InitFailure || !_rt.Engine.Platform.IsNetworkReachable)
                listener.OnInitializationFailed(FallbackInitializationError.InternalError, "The ad service could not be reached");
            else
            {
                IsInitialized = true;
                listener.OnInitializationComplete();
            }
        });
    }

    public void Load(string placementId, IFallbackLoadListener listener)
    {
        if (!IsInitialized)
        {
            _rt.After(0, () => listener.OnVunetAdsFailedToLoad(placementId, FallbackLoadError.Initialization, "The network is not initialised"));
            return;
        }
        if (string.IsNullOrEmpty(placementId))
        {
            _rt.After(0, () => listener.OnVunetAdsFailedToLoad(placementId ?? "", FallbackLoadError.InvalidArgument, "No placement id"));
            return;
        }
        // The second caller's listener is not called; the answer goes to the listener of the load
        // already running.
        if (!_loading.Add(placementId)) return; // one load of a placement at a time
        // Latency, failure mode and fill rate all come from the behaviour read here, at the call.
        // The network state is read when the answer is due.
        var b = Behaviour;
        _rt.After(_rt.Latency(b), () =>
        {
            // Released before the listener runs, so a failure handler can ask for the same
            // placement again.
            _loading.Remove(placementId);
            // The tests run from the broadest cause to the narrowest, and the first match is
            // reported. The fill draw comes last: with a FillRate of 0.8, a draw of 0.79 fills and
            // a draw of 0.8 is a no-fill.
            if (!_rt.Engine.Platform.IsNetworkReachable || b.Failure == LoadFailureMode.NetworkError)
                listener.OnVunetAdsFailedToLoad(placementId, FallbackLoadError.Timeout, "The ad server did not answer");
            else if (b.Failure == LoadFailureMode.BadUnitId)
                listener.OnVunetAdsFailedToLoad(placementId, FallbackLoadError.InvalidArgument, $"Placement \"{placementId}\" does not exist");
            else if (b.Failure == LoadFailureMode.NoFill || _rt.NextDouble() >= b.FillRate)
                listener.OnVunetAdsFailedToLoad(placementId, FallbackLoadError.NoFill, $"No ad for placement \"{placementId}\"");
            else
            {
                // Loading an id that is already loaded replaces its ad; there is one ad per
                // placement.
                _loaded[placementId] = _rt.PickHouseAd();
                listener.OnVunetAdsAdLoaded(placementId);
            }
        });
    }

    public void Show(string placementId, IFallbackShowListener listener)
    {
        if (!IsInitialized) { Fail(FallbackShowError.NotInitialized, "The network is not initialised"); return; }
        if (_rt.FullScreenShowing) { Fail(FallbackShowError.AlreadyShowing, "Another ad is on screen"); return; }
        // Remove both checks and consumes the placement. It comes after the checks for
        // initialisation and for another ad on screen, so a refusal there keeps the ad, but before
        // the playback draw, so a failed video uses it up.
        if (!_loaded.Remove(placementId, out var ad)) { Fail(FallbackShowError.NotReady, $"Placement \"{placementId}\" is not ready"); return; }
        if (_rt.NextDouble() < Behaviour.ShowFailureRate) { Fail(FallbackShowError.VideoPlayerError, "The video could not be played"); return; }

        // The placement's name picks the kind: "Rewarded_Video" contains "reward" in any case and
        // gets the video that asks before closing early, while "level_end" gets the skippable one.
        bool rewarded = placementId.Contains("reward", StringComparison.OrdinalIgnoreCase);
        // onEarned does nothing because this network reports the result at closing: watched is
        // true when the video reached its end, and becomes Completed, otherwise Skipped.
        _screen = FullScreenAdScreen.Open(_rt, rewarded ? FullScreenKind.RewardedVideo : FullScreenKind.SkippableVideo, ad, Brand, Behaviour,
            onClick: () =>
            {
                _rt.Engine.Platform.OpenUrl(ad.Url);
                listener.OnVunetAdsShowClick(placementId);
            },
            onEarned: () => { },
            onClosed: watched => listener.OnVunetAdsShowComplete(placementId, watched ? ShowCompletionState.Completed : ShowCompletionState.Skipped));
        _rt.After(0, () => listener.OnVunetAdsShowStart(placementId));

        void Fail(FallbackShowError error, string message) => _rt.After(0, () => listener.OnVunetAdsShowFailure(placementId, error, message));
    }

    /// <summary>The screen while one is on (tests and screenshots).</summary>
    internal FullScreenAdScreen? Screen => _screen;
}
