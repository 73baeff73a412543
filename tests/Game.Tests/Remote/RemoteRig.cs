using Orbvale.Quality;
using Orbvale.RemoteData;
using Skyramp.Engine;
using Skyramp.Game.PlatformLayer;
using Skyramp.Services.Cloud;
using Skyramp.Services.Host;
using Skyramp.Tests.Shared;

namespace Skyramp.Game.Tests.Remote;

/// <summary>An engine with the cloud services pointed at a local HTTP server, a host with scripted
/// memory figures, and helpers that wait for worker threads without letting game time run away.</summary>
internal sealed class RemoteRig : IDisposable
{
    public const long MB = 1024 * 1024;
    public static HeapFigures HealthyHeap => new(512 * MB, 100 * MB, 50 * MB);
    public static SystemMemoryFigures Plenty => new(4096 * MB, 8192 * MB);

    public RemoteRig(string? json = "{}", string? address = null, int apiLevel = 33, SystemMemoryFigures? system = null,
        HeapFigures? heap = null, string? dataDir = null, bool realMemory = false)
    {
        Engine = TestEngines.Create();
        Memory = new FixedMemory(heap ?? HealthyHeap, system ?? Plenty);
        Host = new HostRuntime(new HostOptions
        {
            ApiLevel = apiLevel,
            Heap = realMemory ? null : Memory,
            SystemMemory = realMemory ? null : Memory,
            Log = Engine.Log,
        });
        Engine.SetService(Host);
        if (json is not null && address is null) Server = new LocalHttpServer(json);
        Cloud = new CloudServices(new CloudOptions
        {
            RemoteConfigAddress = address ?? Server?.Url,
            DataDir = dataDir,
            Log = Engine.Log,
            Dispatch = Engine.MainThread.Post,
            RequestTimeout = TimeSpan.FromSeconds(5),
        });
        Cloud.Dependencies.Delay = TimeSpan.Zero;
        GameServices.UseCloud(Engine, Cloud);
    }

    public EngineContext Engine { get; }
    public LocalHttpServer? Server { get; }
    public CloudServices Cloud { get; }
    public HostRuntime Host { get; }
    public FixedMemory Memory { get; }

    public double Now => Engine.Time.UnscaledTimeSinceStart;

    /// <summary>A fetch the test lets end when it wants: the server holds its answer until <see cref="ReleaseFetch"/>.</summary>
    public void HoldFetch(string json)
    {
        _gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var gate = _gate.Task;
        Server!.Reply = () => LocalHttpReply.Json(json) with { HoldUntil = gate };
    }

    private TaskCompletionSource? _gate;

    public void ReleaseFetch() => _gate!.SetResult();

    public void Frames(int n) => Engine.Frames(n);

    /// <summary>Steps until <paramref name="seconds"/> of unscaled time have passed since start.</summary>
    public void RunTo(double seconds)
    {
        while (Now < seconds - 1e-6) Engine.Step(HeadlessHost.FrameTime);
    }

    // Bounds are generous: the whole suite runs its projects side by side, and a loaded machine is slow to schedule a worker.
    /// <summary>Waits (wall clock, bounded) without stepping frames, so game time stands still while a worker finishes.</summary>
    public static bool WaitFor(Func<bool> condition, double seconds = 30)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; bounded by wall-clock seconds.</summary>
    public bool StepUntil(Func<bool> condition, double wallSeconds = 30)
    {
        var end = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            Engine.Step(HeadlessHost.FrameTime);
        }
        return true;
    }

    /// <summary>Lets the start-up check end and the fetch reach the server while game time stands
    /// (almost) still: one frame starts the check, the next sees it ended and starts the fetch.</summary>
    public void StartLoading(bool expectRequest = true)
    {
        Frames(1);
        // Two components each start a check; the fetch waits for the one it holds, which may end last.
        var checks = Cloud.Dependencies;
        Assert.True(WaitFor(() => checks.ChecksStarted > 0 && checks.ChecksEnded == checks.ChecksStarted), "the start-up check never ended");
        Frames(1);
        if (expectRequest && Server is not null) Assert.True(WaitFor(() => Server.RequestCount > 0), "the fetch never reached the server");
    }

    /// <summary>Waits until the fetch's completion has been posted to the handler (the load timeout is the other entry).</summary>
    public void WaitForFetchPosted(int entries = 2) =>
        Assert.True(WaitFor(() => On0TimeScaleHandler.Instance.PendingCount >= entries), "the fetch never reported back");

    public int FetchFailedLines => Engine.Log.Captured.Count(l => l.Message.StartsWith("Remote config fetch failed", StringComparison.Ordinal));

    /// <summary>The registry and a listener that records the game time and RemoteInterstitial of each load.</summary>
    public (RemoteConfigManager Registry, List<(double Time, string Interstitial)> Loads) RegistryWithListener()
    {
        var registry = RemoteConfigManager.Instance;
        var loads = new List<(double, string)>();
        var probe = new LoadProbe(this, registry, loads);
        registry.AddListener(probe.OnLoaded);
        return (registry, loads);
    }

    private sealed class LoadProbe(RemoteRig rig, RemoteConfigManager registry, List<(double, string)> loads)
    {
        public void OnLoaded() => loads.Add((rig.Now, registry.GetStringValue(RemoteConfigParameterName.RemoteInterstitial)));
    }

    public void Dispose()
    {
        Engine.Dispose();
        Server?.Dispose();
    }
}
