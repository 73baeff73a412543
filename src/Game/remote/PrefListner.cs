using Skyramp.Engine;
using Skyramp.Game.Boot;
using Skyramp.Game.PlatformLayer;
using Skyramp.Services.Host;

namespace Orbvale;

/// <summary>Reports the game's scenes to the maker's host initialiser: the activity, the name of
/// every loaded scene, the handler registration and a wait time. When the initialiser cannot be
/// obtained every host call is skipped; the game never depends on an answer.</summary>
public static class PrefListner
{
    public const string SavedStatisticsKey = "isSavedStatistis";
    public const string NoLevel = "-2";

    public static string appId = "1";
    public static HostObject? vunetInitializer;
    public static HostObject? mActivity;

    private static EngineContext? boundEngine;
    private static EngineContext? listeningTo;
    // The load StartListening already reported; its own notification is not reported again.
    private static (long Frame, int Scene) reportedLoad = (-1, -1);

    private static void EnsureInitialised()
    {
        var engine = HostBridge.Engine;
        if (boundEngine == engine) return;
        boundEngine = engine;
        appId = "1";
        vunetInitializer = null;
        mActivity = null;
        try
        {
            mActivity = HostBridge.CurrentActivity();
            vunetInitializer = HostBridge.Class(HostRuntime.InitializerClass).InvokeStatic("getInstance", mActivity) as HostObject;
        }
        catch (HostException ex)
        {
            engine.Log.Warning($"Host initialiser unavailable, scene reports are skipped: {ex.Message}");
        }
        try
        {
            if (AppPreferences.GetInt(SavedStatisticsKey, 0) == 0)
            {
                AppPreferences.SetInt(SavedStatisticsKey, 1);
                AppPreferences.Save();
            }
        }
        catch (HostException ex)
        {
            engine.Log.Warning($"Host preferences unavailable: {ex.Message}");
        }
    }

    private static void Send(string method, params object?[] args)
    {
        EnsureInitialised();
        if (vunetInitializer is null) return;
        try { vunetInitializer.Invoke(method, args); }
        catch (HostException ex) { HostBridge.Engine.Log.Warning($"Host call {method} failed: {ex.Message}"); }
    }

    public static void StartListening()
    {
        EnsureInitialised();
        var engine = HostBridge.Engine;
        if (vunetInitializer is not null)
        {
            reportedLoad = (engine.Time.FrameCount, engine.Scenes.ActiveIndex);
            Send("CurrentLoadedScene", mActivity, engine.Scenes.ActiveName, getLoadedLevel(), getUnlockedLevels());
        }
        // One subscription for the run, however often listening is started.
        if (listeningTo == engine) return;
        listeningTo = engine;
        engine.Scenes.SceneLoaded += OnLevelFinishedLoading;
    }

    /// <summary>Reports the scene that is active now; the notification's own scene is not used.</summary>
    public static void OnLevelFinishedLoading(SceneEntry scene)
    {
        _ = scene;
        var engine = HostBridge.Engine;
        if (reportedLoad == (engine.Time.FrameCount, engine.Scenes.ActiveIndex))
        {
            reportedLoad = (-1, -1);
            return;
        }
        Send("CurrentLoadedScene", mActivity, engine.Scenes.ActiveName, getLoadedLevel(), getUnlockedLevels());
    }

    public static void SetHandler() => Send("SetHandler", mActivity);

    public static void UpdateWaitTime(long waitTime) => Send("updateWaitTime", waitTime);

    public static void ReadyToClose(long delay) => Send("ReadyToClose", mActivity, delay);

    public static void CancelToClose() => Send("CancelToClose", mActivity);

    /// <summary>The host's statistics; without a host initialiser, "_" and the platform's name.</summary>
    public static string GetStatistics()
    {
        EnsureInitialised();
        if (vunetInitializer is not null)
        {
            try { return vunetInitializer.Invoke<string>("GetStatistics"); }
            catch (HostException ex) { HostBridge.Engine.Log.Warning($"Host call GetStatistics failed: {ex.Message}"); }
        }
        return "_" + HostBridge.Engine.Platform.Name;
    }

    public static void SaveStatistics() { }

    public static string getLoadedLevel() => NoLevel;

    public static string getUnlockedLevels() => NoLevel;

    // Diagnostic entry points of the host; nothing in the game calls them.
    public static void TestSleep() => Send(nameof(TestSleep), mActivity);
    public static void InfiniteLoop() => Send(nameof(InfiniteLoop), mActivity);
    public static void DeadLock() => Send(nameof(DeadLock), mActivity);
    public static void Crash() => Send(nameof(Crash), mActivity);
    public static void CrashCatch() => Send(nameof(CrashCatch), mActivity);

    internal static void ResetForTests()
    {
        if (listeningTo is not null) listeningTo.Scenes.SceneLoaded -= OnLevelFinishedLoading;
        listeningTo = null;
        boundEngine = null;
        vunetInitializer = null;
        mActivity = null;
        appId = "1";
        reportedLoad = (-1, -1);
    }
}
