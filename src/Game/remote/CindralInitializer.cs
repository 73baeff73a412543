using Orbvale;
using Orbvale.Quality;
using Skyramp.Engine;
using Skyramp.Game.PlatformLayer;
using Skyramp.Services.Cloud;

namespace Skyramp.Game.Remote;

/// <summary>The cloud start-up check the remote-configuration adapter waits for. It runs the
/// dependency check once, on the main thread through a timed sequence, treats the cloud services as
/// usable as soon as the check has ended (whatever it found), calls its subscribers once and then
/// forgets them. A library singleton: found or created on first use, survives scene loads.</summary>
public sealed class CindralInitializer : Component
{
    public const string ObjectName = "CindralInitializer";

    public delegate void InitializeAction();

    private sealed class ClassState
    {
        public readonly LibrarySingleton<CindralInitializer> sInstance = new();
        public readonly CallbackList<InitializeAction> OnCindralInitialize = new();
    }

    private static ClassState Shared => EngineSingleton<ClassState>.Value ?? (EngineSingleton<ClassState>.Value = new ClassState());

    /// <summary>Told once, when the check has ended; a callback added after that is never called.</summary>
    public static event InitializeAction OnCindralInitialize
    {
        add => Shared.OnCindralInitialize.Add(value);
        remove => Shared.OnCindralInitialize.Remove(value);
    }

    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    /// <summary>When this reads Critical as the component starts, the check is skipped; nothing in the game sets it.</summary>
    public MemoryState memoryState = MemoryState.OK;
    public float lastCheckTime;
    private bool isAwakeDone;

    public static CindralInitializer Instance
    {
        get => Shared.sInstance.Get(ObjectName, c => c.WakeUp());
    }

    /// <summary>The registered instance, or null; never creates one.</summary>
    public static CindralInitializer? sInstance => EngineSingleton<ClassState>.Value?.sInstance.Live;

    public bool isInitialized() => dependencyStatus == DependencyStatus.Available;

    protected override void Awake() => WakeUp();

    private void WakeUp()
    {
        var s = Shared;
        if (s.sInstance.IsDuplicate(this))
        {
            Owner.Destroy();
            return;
        }
        if (isAwakeDone) return;
        s.sInstance.Register(this);
        isAwakeDone = true;
        lastCheckTime = Time.UnscaledNow + 10f;
        Owner.KeepAcrossSceneLoads();
    }

    protected override void Start()
    {
        if (memoryState == MemoryState.Critical) return;
        StartSequence(Inisialize());
    }

    /// <summary>The check: start it, wait for its task, then mark the services usable and tell the subscribers once.</summary>
    public IEnumerator<Wait?> Inisialize()
    {
        var check = new YieldTask(GameServices.Cloud(Engine).Dependencies.CheckAndFixDependenciesAsync());
        yield return check.Wait;

        dependencyStatus = DependencyStatus.Available;
        var evt = Shared.OnCindralInitialize;
        var subscribers = evt.Snapshot;
        for (int i = 0; i < subscribers.Length; i++)
        {
            try { subscribers[i](); }
            catch (Exception ex) { Log.Error($"Cloud start-up subscriber failed: {ex.GetType().Name}: {ex.Message}"); }
        }
        evt.Clear();
    }
}
