using Skyramp.Engine;

namespace Orbvale.Quality;

/// <summary>Runs queued actions on the main thread, each after a delay in unscaled time, so they
/// still run while the game's clock is stopped. Any thread may queue; the per-frame pass runs them.
/// A library singleton: found or created on first use, survives scene loads, a duplicate removes itself.</summary>
public sealed class On0TimeScaleHandler : Component
{
    public const string ObjectName = "On0TimeScaleHandler";

    private sealed class ClassState
    {
        public readonly LibrarySingleton<On0TimeScaleHandler> sInstance = new();
        public bool isAwakeDone;
    }

    private static ClassState Shared => EngineSingleton<ClassState>.Value ?? (EngineSingleton<ClassState>.Value = new ClassState());

    private readonly List<TimeScaleHandlerData> runnables = new();
    private readonly List<TimeScaleHandlerData> due = new();
    private int queued;
    private int updI;
    private int runableSize;
    private TimeScaleHandlerData? objUpd;

    /// <summary>The registered handler; found among the loaded objects or created (on the main thread) when there is none.</summary>
    public static On0TimeScaleHandler Instance
    {
        get => Shared.sInstance.Get(ObjectName, c => c.WakeUp());
    }

    /// <summary>The registered handler of the current engine, or null; never creates one.</summary>
    public static On0TimeScaleHandler? sInstance => EngineSingleton<ClassState>.Value?.sInstance.Live;

    protected override void Awake() => WakeUp();

    private void WakeUp()
    {
        var s = Shared;
        if (s.sInstance.IsDuplicate(this))
        {
            Owner.Destroy();
            return;
        }
        if (s.isAwakeDone) return;
        s.isAwakeDone = true;
        s.sInstance.Register(this);
        Owner.KeepAcrossSceneLoads();
    }

    /// <summary>Runs <paramref name="action"/> at the first pass that sees it.</summary>
    public void Run(Action action) => Run(new TimeScaleHandlerData { remainingTime = -10f, action = action });

    /// <summary>Runs <paramref name="action"/> <paramref name="delay"/> seconds of unscaled time after the first pass that sees it.</summary>
    public void Run(float delay, Action action) => Run(new TimeScaleHandlerData(delay, action));

    /// <summary>Queues a prepared entry; safe from any thread.</summary>
    public void Run(TimeScaleHandlerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        lock (runnables)
        {
            runnables.Add(data);
            queued = runnables.Count;
        }
    }

    public void Deactivate() { }

    /// <summary>Entries waiting (for tests and diagnostics).</summary>
    public int PendingCount => Volatile.Read(ref queued);

    protected override void Update()
    {
        if (Volatile.Read(ref queued) == 0) return;
        float now = Time.UnscaledNow;
        lock (runnables)
        {
            runableSize = runnables.Count;
            for (updI = 0; updI < runableSize;)
            {
                objUpd = runnables[updI];
                if (objUpd.inisialTime == -1f) objUpd.inisialTime = now + objUpd.remainingTime;
                if (objUpd.inisialTime < now)
                {
                    runnables.RemoveAt(updI);
                    runableSize--;
                    due.Add(objUpd);
                }
                else updI++;
            }
            queued = runnables.Count;
            objUpd = null;
        }
        for (int i = 0; i < due.Count; i++)
        {
            var entry = due[i];
            try { entry.action?.Invoke(); }
            catch (Exception ex) { Log.Error($"On0TimeScaleHandler action failed: {ex.GetType().Name}: {ex.Message}"); }
            entry.action = null;
        }
        due.Clear();
    }
}
