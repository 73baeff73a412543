/*
 * Rates memory pressure by comparing the managed runtime's heap figures and the system's available
 * memory with configurable thresholds. Waking registers the instance and reads the thresholds from
 * the remote registry; starting then listens for one remote load and makes the first calculation.
 * Each calculation obtains the host handles if they are still missing, reads the figures, passes
 * them to Classify, and calls the subscribers when the state differs from the stored one.
 * Subscribers are held in per-engine shared state rather than in the component, so they can be
 * added before an instance exists.
 */
using System.Globalization;
using Orbvale.RemoteData;
using Skyramp.Engine;
using Skyramp.Game.PlatformLayer;
using Skyramp.Services.Host;

namespace Orbvale.Quality;

/// <summary>Tells how close the device is to running out of memory (OK, approaching the limit,
/// critical) from the host's heap figures and the activity manager's memory information, with
/// thresholds and the supported API levels from remote values. It computes only when asked, never
/// per frame; after the first supported calculation a calculation allocates nothing.
/// A library singleton: found or created on first use, survives scene loads.</summary>
public sealed class MemoryAdvisor : Component
{
    public const string ObjectName = "MemoryAdvisor";
    /// <summary>
    /// Field order as assignValues reads it: critical free-heap fraction, critical available MB,
    /// near-critical free-heap fraction, near-critical available MB.
    /// </summary>
    public const string MemAdvisorMB = "0.2,400,0.3,500";
    public const string ADVISOR_SDKs = "33,32,31,30,29,28,27,26,25,24,23,22";
    public const long BytesPerMB = 1024 * 1024;

    private sealed class ClassState
    {
        public readonly LibrarySingleton<MemoryAdvisor> sInstance = new();
        public readonly CallbackList<MemoryStateChanged> onMemoryStateChanged = new();
    }

    private static ClassState Shared => EngineSingleton<ClassState>.Value ?? (EngineSingleton<ClassState>.Value = new ClassState());

    public int[] advisorSDKs = [33, 32, 31, 30, 29, 28, 27, 26, 25, 24, 23, 22];
    public double criticalHeap = 0.2;
    public long criticalRamMB = 400;
    public double nearCriticalHeap = 0.3;
    public long nearCriticalRamMB = 500;
    public MemoryState memoryState = MemoryState.OK;
    /// <summary>
    /// Set once WakeUp has registered this component, because both Awake and the singleton's Get
    /// can call WakeUp on the same instance.
    /// </summary>
    private bool isAwakeDone;

    private HostClass? clsRuntime;
    private HostObject? objRuntime;
    private HostClass? vunetPlayerClass;
    private HostObject? currentActivity;
    private HostObject? systemService;
    /// <summary>
    /// Doubles as the sign that the host handles are ready: while it is null, calculateForAndroid
    /// tries to obtain them.
    /// </summary>
    private HostObject? memoryInfo;
    /// <summary>
    /// Holds memoryInfo as the only argument of getMemoryInfo, built once so that each calculation
    /// can reuse the array.
    /// </summary>
    private object?[]? memoryInfoArgs;
    /// <summary>
    /// The host's API level; a negative value means it has not been read yet.
    /// </summary>
    public int sdkVer = -1;

    /// <summary>Host memory reads so far (for tests: an unsupported level reads none).</summary>
    public int HostReads { get; private set; }

    public static MemoryAdvisor Instance
    {
        get => Shared.sInstance.Get(ObjectName, c => c.WakeUp());
    }

    public static void AddOnMemoryStateChanged(MemoryStateChanged callback) => Shared.onMemoryStateChanged.Add(callback);

    public static void RemoveOnMemoryStateChanged(MemoryStateChanged callback) => Shared.onMemoryStateChanged.Remove(callback);

    protected override void Awake() => WakeUp();

    private void WakeUp()
    {
        var s = Shared;
        // A duplicate leaves before it registers or reads any thresholds, so the live instance
        // stays in place.
        if (s.sInstance.IsDuplicate(this))
        {
            Owner.Destroy();
            return;
        }
        if (isAwakeDone) return;
        s.sInstance.Register(this);
        isAwakeDone = true;
        Owner.KeepAcrossSceneLoads();
        assignValues();
    }

    protected override void Start()
    {
        RemoteConfigManager.Instance.AddListener(OnRemoteConfigLoad);
        calculateForAndroid();
    }

    /// <summary>Takes the thresholds of the first remote load only, then recomputes.</summary>
    public void OnRemoteConfigLoad()
    {
        // Unsubscribes before parsing, so the first load ends the listening whether or not its
        // values can be used.
        RemoteConfigManager.Instance.RemoveListener(OnRemoteConfigLoad);
        if (assignValues()) calculateForAndroid();
    }

    /// <summary>
    /// Without recalculation this returns the result of the last completed calculation, or OK if
    /// there has been none.
    /// </summary>
    public MemoryState GetMemoryState(bool recalculate)
    {
        if (recalculate) calculateForAndroid();
        return memoryState;
    }

    public void CalculateMemoryState() => calculateForAndroid();

    /// <summary>Reads the API levels and thresholds from the registry. The first piece that is missing
    /// or does not parse ends the step with an error line (false): the levels change only when all
    /// parse, thresholds read before the bad piece keep their new values.</summary>
    public bool assignValues()
    {
        var registry = RemoteConfigManager.Instance;
        string sdkText = registry.GetStringValue(RemoteConfigParameterName.AdvisorSDKs);
        var pieces = sdkText.Split(',');
        // Parsed into a separate array so that a bad piece leaves advisorSDKs untouched; "33,32,"
        // fails, for example, because its last piece is empty.
        var levels = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            if (!int.TryParse(pieces[i].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out levels[i]))
                return Fail("AdvisorSDKs", sdkText, pieces[i]);
        }
        advisorSDKs = levels;

        string memText = registry.GetStringValue(RemoteConfigParameterName.MemAdvisorMB);
        var fields = memText.Split(',');
        // Each threshold is stored as soon as it parses. With "0.25,450,x,600" the critical pair
        // becomes 0.25 and 450, then index 2 fails and both near-critical values stay as they
        // were.
        if (!TryFraction(fields, 0, out double heap)) return Fail("MemAdvisorMB", memText, Piece(fields, 0));
        criticalHeap = heap;
        if (!TryMB(fields, 1, out long ram)) return Fail("MemAdvisorMB", memText, Piece(fields, 1));
        criticalRamMB = ram;
        if (!TryFraction(fields, 2, out heap)) return Fail("MemAdvisorMB", memText, Piece(fields, 2));
        nearCriticalHeap = heap;
        if (!TryMB(fields, 3, out ram)) return Fail("MemAdvisorMB", memText, Piece(fields, 3));
        nearCriticalRamMB = ram;
        return true;
    }

    private static string Piece(string[] fields, int i) => i < fields.Length ? fields[i] : "(missing)";

    private static bool TryFraction(string[] fields, int i, out double value)
    {
        // Assigned up front because the bounds check can skip TryParse, which would otherwise
        // leave the out parameter unset.
        value = 0;
        return i < fields.Length && double.TryParse(fields[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    private static bool TryMB(string[] fields, int i, out long value)
    {
        value = 0;
        return i < fields.Length && long.TryParse(fields[i].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// Always returns false, so a caller can log and leave in one statement.
    /// </summary>
    private bool Fail(string parameter, string text, string piece)
    {
        Log.Error($"Memory advisor: {parameter} \"{text}\" cannot be used (\"{piece.Trim()}\" is not a number); the thresholds it has are kept");
        return false;
    }

    /// <summary>
    /// Matches exact levels, not a range: with the built-in list, 34 counts as unsupported.
    /// </summary>
    public bool isSDKMatched(int level) => Array.IndexOf(advisorSDKs, level) >= 0;

    public void calculateForAndroid()
    {
        MemoryState next;
        long avlRam;
        try
        {
            // If obtaining the handles throws, memoryInfo stays null and the next calculation
            // tries again.
            if (memoryInfo is null)
            {
                if (sdkVer < 0) sdkVer = HostBridge.Class(HostRuntime.VersionClass).ReadStaticField<int>("SDK_INT");
                if (isSDKMatched(sdkVer)) ObtainHandles();
            }
            // The level is checked again because a remote load may have replaced advisorSDKs after
            // the handles were obtained.
            if (!isSDKMatched(sdkVer) || memoryInfo is null)
            {
                next = MemoryState.OK;
                avlRam = -1;
            }
            else
            {
                // Fills the memoryInfo object passed as its argument, so it must run before
                // availMem is read below.
                systemService!.Invoke("getMemoryInfo", memoryInfoArgs!);
                long maxMemory = objRuntime!.InvokeLong("maxMemory", []);
                long totalMemory = objRuntime.InvokeLong("totalMemory", []);
                long freeMemory = objRuntime.InvokeLong("freeMemory", []);
                _ = memoryInfo.ReadLongField("totalMem");
                long availMem = memoryInfo.ReadLongField("availMem");
                // Reached only when all the reads above have succeeded.
                HostReads++;
                next = Classify(maxMemory, totalMemory, freeMemory, availMem);
                avlRam = availMem;
            }
        }
        catch (HostException ex)
        {
            Log.Error($"Memory advisor cannot read the host's memory figures: {ex.Message}");
            // Leaves memoryState as it was and calls no subscriber.
            return;
        }

        // Subscribers run only on a change, and before the field is updated: during the callbacks
        // memoryState still holds the previous state, while the new one arrives as the argument.
        if (next != memoryState)
        {
            var subscribers = Shared.onMemoryStateChanged.Snapshot;
            for (int i = 0; i < subscribers.Length; i++) subscribers[i](next, avlRam);
        }
        memoryState = next;
    }

    /// <summary>The state for the given figures (bytes) under the current thresholds.</summary>
    public MemoryState Classify(long maxMemory, long totalMemory, long freeMemory, long availMem)
    {
        long used = totalMemory - freeMemory;
        // The free share is measured against the heap's maximum, not its current size: with a
        // maximum of 1024 MB, a total of 300 and 100 free, 200 are used and about 0.80 is free.
        double heapFree = 1.0 - (double)used / maxMemory;
        // Integer division drops the fraction, so 400.9 MB counts as 400 and is not below a limit
        // of 400.
        long availMB = availMem / BytesPerMB;
        // Critical is tested first because its conditions can overlap the milder ones. The middle
        // test asks whether the heap could still grow by more than the system has available: with
        // 824 MB left to grow and 600 MB available the state is critical, although both default
        // thresholds are met.
        if (heapFree < criticalHeap || maxMemory - used > availMem || availMB < criticalRamMB) return MemoryState.Critical;
        if (heapFree < nearCriticalHeap || availMB < nearCriticalRamMB) return MemoryState.ApproachingLimit;
        return MemoryState.OK;
    }

    /// <summary>
    /// memoryInfo is constructed after every other handle, so a failure on the way cannot make the
    /// set look ready.
    /// </summary>
    private void ObtainHandles()
    {
        clsRuntime = HostBridge.Class(HostRuntime.RuntimeClass);
        objRuntime = clsRuntime.InvokeStatic<HostObject>("getRuntime");
        vunetPlayerClass = HostBridge.Class(HostRuntime.PlayerClass);
        currentActivity = vunetPlayerClass.ReadStaticField<HostObject>(HostRuntime.CurrentActivityField);
        systemService = currentActivity.Invoke<HostObject>("getSystemService", "activity");
        memoryInfo = HostBridge.Class(HostRuntime.MemoryInfoClass).Construct();
        memoryInfoArgs = [memoryInfo];
    }
}
