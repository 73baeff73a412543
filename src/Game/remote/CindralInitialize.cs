using Orbvale;
using Skyramp.Engine;
using Skyramp.Game.PlatformLayer;
using Skyramp.Services.Cloud;

namespace Skyramp.Game.Remote;

/// <summary>The scene's cloud start-up check, which push messaging waits for. It runs the
/// dependency check, logs every unavailable result and tries again every 10 seconds of unscaled
/// time until the services report themselves available. Its subscribers are called from the
/// check's completion, on a worker thread, at every check that reports available.</summary>
public sealed class CindralInitialize : Component
{
    public const string UnresolvedLine = "Could not resolve all Cindral dependencies: {0}";
    public const float RetrySeconds = 10f;

    public delegate void InitializeAction();

    private sealed class ClassState
    {
        public CindralInitialize? sInstance;
        public readonly CallbackList<InitializeAction> OnCindralInitialize = new();
    }

    private static ClassState Shared => EngineSingleton<ClassState>.Value ?? (EngineSingleton<ClassState>.Value = new ClassState());

    /// <summary>Called on a worker thread at every check that reports the services available.</summary>
    public static event InitializeAction OnCindralInitialize
    {
        add => Shared.OnCindralInitialize.Add(value);
        remove => Shared.OnCindralInitialize.Remove(value);
    }

    /// <summary>This engine's subscriber list, for callers on a worker thread (where there is no current engine).</summary>
    public static CallbackList<InitializeAction> Subscribers => Shared.OnCindralInitialize;

    private int dependencyStatus = (int)DependencyStatus.UnavailableOther;
    public float lastCheckTime;

    /// <summary>Written by the check's worker thread, read by the main thread.</summary>
    public DependencyStatus DependencyStatus => (DependencyStatus)Volatile.Read(ref dependencyStatus);

    /// <summary>The registered instance, else one found among the loaded objects, else null. Never creates one.</summary>
    public static CindralInitialize? inistance
    {
        get
        {
            var s = Shared;
            if (s.sInstance is { IsDestroyed: false } live) return live;
            s.sInstance = EngineContext.Current?.Objects.FindComponent<CindralInitialize>();
            return s.sInstance;
        }
    }

    public bool isInitialized() => DependencyStatus == DependencyStatus.Available;

    protected override void Awake()
    {
        Shared.sInstance = this;
        lastCheckTime = Time.UnscaledNow + RetrySeconds;
        Owner.KeepAcrossSceneLoads();
    }

    protected override void Start()
    {
        Shared.sInstance = this;
        Inisialize();
    }

    /// <summary>Starts one check; a check still running does not hold back the next.</summary>
    public void Inisialize()
    {
        var checker = GameServices.Cloud(Engine).Dependencies;
        var subscribers = Shared.OnCindralInitialize;
        var log = Log;
        checker.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            // A check cut short by shutdown reports nothing.
            if (task.IsCanceled) return;
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            Volatile.Write(ref dependencyStatus, (int)status);
            if (status != DependencyStatus.Available)
            {
                log.Error(string.Format(UnresolvedLine, status));
                return;
            }
            var list = subscribers.Snapshot;
            for (int i = 0; i < list.Length; i++)
            {
                try { list[i](); }
                catch (Exception ex) { log.Error($"Cloud start-up subscriber failed: {ex.GetType().Name}: {ex.Message}"); }
            }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    protected override void Update()
    {
        if (DependencyStatus == DependencyStatus.Available) return;
        float now = Time.UnscaledNow;
        if (now > lastCheckTime)
        {
            lastCheckTime = now + RetrySeconds;
            Inisialize();
        }
    }
}
