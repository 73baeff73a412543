using Skyramp.Engine;
using Skyramp.Engine.UI;

namespace Skyramp.Services.Ads;

/// <summary>What both ad networks share inside one engine: their settings and random numbers, a
/// clock of unscaled time for latencies and countdowns, and the overlay canvas above the game's
/// on which their ads are drawn. Full-screen ads take all input while they are on screen.</summary>
public sealed class AdRuntime
{
    public const string OverlayName = "AdOverlay";
    public const int OverlaySortOrder = 1000;

    private readonly Random _random;
    private SceneObject? _root;
    private Transform? _banners, _fullScreen;
    private AdClock? _clock;
    private int _fullScreenCount;

    public AdRuntime(EngineContext engine, AdNetworkSettings settings, IReadOnlyList<HouseAd> houseAds)
    {
        Engine = engine;
        Settings = settings;
        HouseAds = houseAds.Count > 0 ? houseAds : HouseAd.Catalogue(null);
        _random = new Random(engine.Options.Seed ^ 0x5A17);
    }

    public EngineContext Engine { get; }
    public AdNetworkSettings Settings { get; set; }
    public IReadOnlyList<HouseAd> HouseAds { get; }
    public Log Log => Engine.Log;

    /// <summary>True while a full-screen ad of either network is on screen.</summary>
    public bool FullScreenShowing => _fullScreenCount > 0;

    public double Now => Engine.Time.UnscaledTimeSinceStart;

    public double NextDouble() => _random.NextDouble();

    /// <summary>How long one answer of a network takes.</summary>
    public double Latency(NetworkBehaviour b) => b.LatencySeconds + b.LatencyJitterSeconds * _random.NextDouble();

    public HouseAd PickHouseAd() => HouseAds[_random.Next(HouseAds.Count)];

    /// <summary>Runs <paramref name="action"/> on the main thread once <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void After(double seconds, Action action)
    {
        EnsureOverlay();
        _clock!.Schedule(Now + Math.Max(0, seconds), action);
    }

    /// <summary>The layer banners are drawn on.</summary>
    public Transform BannerLayer { get { EnsureOverlay(); return _banners!; } }

    /// <summary>The layer full-screen ads are drawn on, above the banners.</summary>
    public Transform FullScreenLayer { get { EnsureOverlay(); return _fullScreen!; } }

    internal void FullScreenOpened()
    {
        _fullScreenCount++;
        Engine.Input.KeysBlocked = true;
    }

    internal void FullScreenClosed()
    {
        _fullScreenCount = Math.Max(0, _fullScreenCount - 1);
        Engine.Input.KeysBlocked = _fullScreenCount > 0;
    }

    private void EnsureOverlay()
    {
        if (_root is { IsDestroyed: false }) return;
        var root = Engine.CreateObject(OverlayName);
        root.KeepAcrossSceneLoads();
        root.AddComponent(new Canvas { SortOrder = OverlaySortOrder });
        root.AddComponent<RectTransform>();
        _clock = root.AddComponent<AdClock>();
        _clock.Runtime = this;
        _banners = AdUi.Layer(root.Transform, "Banners").Transform;
        _fullScreen = AdUi.Layer(root.Transform, "FullScreen").Transform;
        _root = root;
        _fullScreenCount = 0;
    }
}

/// <summary>Runs the networks' timed answers at their due times, in the order they were asked for.</summary>
public sealed class AdClock : Component
{
    private readonly List<(double due, Action action)> _pending = new();
    private readonly List<Action> _due = new();

    internal AdRuntime? Runtime { get; set; }

    public int PendingCount => _pending.Count;

    internal void Schedule(double due, Action action) => _pending.Add((due, action));

    protected override void Update()
    {
        if (_pending.Count == 0) return;
        double now = Engine.Time.UnscaledTimeSinceStart + 1e-9;
        int keep = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.due <= now) _due.Add(p.action);
            else _pending[keep++] = p;
        }
        _pending.RemoveRange(keep, _pending.Count - keep);
        for (int i = 0; i < _due.Count; i++)
        {
            var action = _due[i];
            if (Engine.Options.ThrowOnComponentError) action();
            else
            {
                try { action(); }
                catch (Exception ex) { Log.Error($"{ex.GetType().Name} in an ad network callback: {ex.Message}"); }
            }
        }
        _due.Clear();
    }
}
