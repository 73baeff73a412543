/*
 * The three full-screen loads share Fill, which waits out the latency and picks a creative or an
 * error, and Deliver, which chooses the thread the game's callback runs on. A filled load becomes
 * a PrimaryFullScreenAd, which can be presented once through a FullScreenAdScreen and turns that
 * screen's callbacks into ad events. Behaviour is read from the runtime's settings, so changed
 * settings affect later loads and shows. Consent is created alongside, but the load methods do not
 * consult it.
 */
using System.Globalization;
using Skyramp.Engine;

namespace Skyramp.Services.Ads;

/// <summary>The primary ad network on the desktop: loads answer after the configured latency and
/// fill with one of the house ads, or fail (no fill, no network, a bad unit id); banners and
/// full-screen ads are drawn on the ad overlay. Ad events arrive on a worker thread unless the
/// game asks for the main thread.</summary>
public sealed class PrimaryAdNetwork : IPrimaryAdNetwork
{
    public const string Brand = "Pelta Ads";

    private readonly AdRuntime _rt;
    private bool _initialized, _initializing;
    private int _responses;

    public PrimaryAdNetwork(AdRuntime runtime)
    {
        _rt = runtime;
        Consent = new ConsentService(runtime);
        var platform = runtime.Engine.Platform;
        // Focus changes go straight to the subscribers, on the thread that raises FocusChanged;
        // Deliver and the main-thread setting play no part here.
        platform.FocusChanged += focused => AppStateChanged?.Invoke(focused ? AppState.Foreground : AppState.Background);
    }

    public bool RaiseAdEventsOnMainThread { get; private set; }
    public bool PauseAppWhileFullScreen { get; private set; }
    public bool IsInitialized => _initialized;
    public IConsentService Consent { get; }
    public event Action<AppState>? AppStateChanged;

    private NetworkBehaviour Behaviour => _rt.Settings.Primary;

    public void SetRaiseAdEventsOnMainThread(bool value) => RaiseAdEventsOnMainThread = value;
    public void SetPauseAppWhileFullScreen(bool value) => PauseAppWhileFullScreen = value;

    public void Initialize(Action<string> onComplete)
    {
        // A repeated call returns without invoking its onComplete, so a caller that comes late has
        // to check IsInitialized.
        if (_initialized || _initializing) return;
        _initializing = true;
        _rt.After(Behaviour.InitSeconds, () =>
        {
            // Set before the callback is delivered, so the handler finds the network initialised.
            _initialized = true;
            Deliver(() => onComplete("ready"));
        });
    }

    public AdSize GetAnchoredAdaptiveSize(ScreenOrientation orientation, int width)
    {
        var p = _rt.Engine.Platform;
        // Converts screen pixels to dp by scaling the height to a 1080-unit canvas. At 2160 pixels
        // high, one pixel is 0.5 canvas units, which is then divided by CanvasPixelsPerDp. Max
        // keeps a reported height of zero from dividing by zero.
        float dpPerPixel = 1080f / Math.Max(1, p.ScreenHeight) / AdSize.CanvasPixelsPerDp;
        return AdSize.AnchoredAdaptive(orientation, width, p.ScreenWidth * dpPerPixel, p.ScreenHeight * dpPerPixel);
    }

    public IBannerView CreateBanner(string? unitId, AdSize size, AdPosition position) => new BannerView(this, _rt, unitId, size, position);

    /// <summary>
    /// Exactly one of the two callback arguments is non-null. The ad object is created inside the
    /// delivered action, so it comes into being on the thread the game is called on.
    /// </summary>
    public void LoadInterstitial(string? unitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded) =>
        Fill(unitId, (ad, error) => Deliver(() => onLoaded(ad is null ? null : new PrimaryFullScreenAd(this, _rt, FullScreenKind.Interstitial, ad, NextResponse()), error)));

    public void LoadRewarded(string? unitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded) =>
        Fill(unitId, (ad, error) => Deliver(() => onLoaded(ad is null ? null : new PrimaryFullScreenAd(this, _rt, FullScreenKind.RewardedVideo, ad, NextResponse()), error)));

    public void LoadAppOpen(string? unitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded) =>
        Fill(unitId, (ad, error) => Deliver(() => onLoaded(ad is null ? null : new PrimaryFullScreenAd(this, _rt, FullScreenKind.AppOpen, ad, NextResponse()), error)));

    /// <summary>
    /// Ids are a running count in six hex digits: the first is 000001, the sixteenth 000010. The
    /// latency is the configured one in milliseconds, so 0.5 seconds gives 500, not the delay this
    /// load actually had.
    /// </summary>
    private ResponseInfo NextResponse()
    {
        _responses++;
        return new ResponseInfo(_responses.ToString("x6", CultureInfo.InvariantCulture), "house", (int)(Behaviour.LatencySeconds * 1000));
    }

    /// <summary>Answers a load after the network's latency: a creative, or why there is none.
    /// The answer itself comes on the main thread; <see cref="Deliver"/> decides where events go.</summary>
    internal void Fill(string? unitId, Action<HouseAd?, AdError?> answer)
    {
        // The behaviour is taken at the call and used for both delay and outcome, while the
        // network state is checked when the answer is due.
        var b = Behaviour;
        _rt.After(_rt.Latency(b), () =>
        {
            // The id is tested first, so a bad one is reported as such even when offline. The
            // random fill draw is made last, and a draw equal to FillRate is already a no-fill: at
            // a rate of 0 no draw from zero up can fill.
            if (!IsValidUnitId(unitId) || b.Failure == LoadFailureMode.BadUnitId)
                answer(null, new AdError(AdErrorCode.InvalidUnitId, $"Invalid ad unit id \"{unitId}\""));
            else if (!_rt.Engine.Platform.IsNetworkReachable || b.Failure == LoadFailureMode.NetworkError)
                answer(null, new AdError(AdErrorCode.NetworkError, "Network error: the ad server cannot be reached"));
            else if (b.Failure == LoadFailureMode.NoFill || _rt.NextDouble() >= b.FillRate)
                answer(null, new AdError(AdErrorCode.NoFill, "No fill: no ad to show for this unit"));
            else answer(_rt.PickHouseAd(), null);
        });
    }

    /// <summary>Unit ids are non-empty and made of letters, digits and dashes.</summary>
    public static bool IsValidUnitId(string? id)
    {
        // Ids longer than 120 characters are refused as well as empty ones. The fallback network
        // applies the same test to its game id.
        if (string.IsNullOrEmpty(id) || id.Length > 120) return false;
        // Underscore and slash pass too, and letters must be ASCII: "unit/12_a" is valid, while
        // "unit 12" and "é1" are not.
        foreach (char c in id)
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_' && c != '/') return false;
        return true;
    }

    /// <summary>Hands an event to the game: on the main thread when asked for, otherwise on a worker thread.</summary>
    internal void Deliver(Action action)
    {
        // In main-thread mode the action runs at once on the caller's thread, before Deliver
        // returns. Otherwise it is queued to the thread pool, where two separate deliveries have
        // no guaranteed order, so events that must keep their order belong in one action.
        if (RaiseAdEventsOnMainThread) action();
        else ThreadPool.QueueUserWorkItem(static a => ((Action)a!)(), action);
    }

    internal NetworkBehaviour CurrentBehaviour => Behaviour;
}

/// <summary>A loaded interstitial, rewarded video or app-open ad of the primary network.</summary>
internal sealed class PrimaryFullScreenAd : IInterstitialAd, IRewardedAd, IAppOpenAd
{
    private readonly PrimaryAdNetwork _network;
    private readonly AdRuntime _rt;
    private readonly FullScreenKind _kind;
    private readonly HouseAd _ad;
    private readonly ResponseInfo _response;
    private bool _shown, _destroyed;
    private FullScreenAdScreen? _screen;

    public PrimaryFullScreenAd(PrimaryAdNetwork network, AdRuntime rt, FullScreenKind kind, HouseAd ad, ResponseInfo response)
    {
        _network = network;
        _rt = rt;
        _kind = kind;
        _ad = ad;
        _response = response;
    }

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    public ResponseInfo? GetResponseInfo() => _response;

    /// <summary>
    /// Tells whether this ad is still unused; another ad on screen does not change it, and Present
    /// checks that separately.
    /// </summary>
    public bool CanShowAd() => !_shown && !_destroyed;

    public void Show() => Present(null);

    public void Show(Action<RewardItem> onReward) => Present(onReward);

    public void Destroy()
    {
        _destroyed = true;
        // Closing an open screen raises the closed event as if the player had done it. If no
        // screen was opened, or it is already closed, nothing happens.
        _screen?.Close();
    }

    private void Present(Action<RewardItem>? onReward)
    {
        // A refusal leaves _shown as it was, so an ad turned away because another one is on screen
        // can be shown later.
        if (!CanShowAd() || _rt.FullScreenShowing)
        {
            // The reasons are ranked: an ad both shown and destroyed reports that it was
            // destroyed. All three share the AlreadyShown code, and the message tells them apart.
            var why = _destroyed ? "The ad was destroyed" : _shown ? "The ad has already been shown" : "Another full-screen ad is on screen";
            Fail(new AdError(AdErrorCode.AlreadyShown, why));
            return;
        }
        // Set before the playback draw, so an ad that fails to play is spent and a new one must be
        // loaded.
        _shown = true;
        if (_rt.NextDouble() < _network.CurrentBehaviour.ShowFailureRate)
        {
            Fail(new AdError(AdErrorCode.ShowFailed, "The ad could not be played"));
            return;
        }
        // The reward callback fires when the screen reports the video's end, which it does for the
        // rewarded kind alone; Show without a callback drops the reward. The watched flag at
        // closing is ignored, since the reward has been handled by then.
        _screen = FullScreenAdScreen.Open(_rt, _kind, _ad, PrimaryAdNetwork.Brand, _network.CurrentBehaviour,
            onClick: () =>
            {
                _rt.Engine.Platform.OpenUrl(_ad.Url);
                _network.Deliver(() => OnAdClicked?.Invoke());
            },
            onEarned: () =>
            {
                if (onReward is not null) _network.Deliver(() => onReward(new RewardItem("Reward", 1)));
            },
            onClosed: _ => _network.Deliver(() => OnAdFullScreenContentClosed?.Invoke()));
        // The amount is 800 plus a random share of 3200: a draw of 0.5 gives 2400. It is drawn
        // here, once, before the events are scheduled.
        var paid = new AdValue(800 + (long)(_rt.NextDouble() * 3200), _rt.Settings.Currency);
        // The three events travel in one delivered action, so opened, impression and paid keep
        // this order even on a worker thread.
        _rt.After(0, () => _network.Deliver(() =>
        {
            OnAdFullScreenContentOpened?.Invoke();
            OnAdImpressionRecorded?.Invoke();
            OnAdPaid?.Invoke(paid);
        }));
    }

    private void Fail(AdError error) => _rt.After(0, () => _network.Deliver(() => OnAdFullScreenContentFailed?.Invoke(error)));

    /// <summary>The screen while on it (tests and screenshots).</summary>
    internal FullScreenAdScreen? Screen => _screen;
}
