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

    /// <summary>What the listener keeps for the engine it reports on; a new engine starts afresh.</summary>
    private sealed class State
    {
        public string AppId = "1";
        public HostObject? Initializer;
        public HostObject? Activity;
        public bool Initialised;
        public bool Listening;
        // The load StartListening already reported; its own notification is not reported again.
        public (long Frame, int Scene) ReportedLoad = (-1, -1);
    }

    private static State Current
    {
        get
        {
            var state = EngineSingleton<State>.Value;
            if (state is null) EngineSingleton<State>.Value = state = new State();
            return state;
        }
    }

    public static string appId { get => Current.AppId; set => Current.AppId = value; }
    public static HostObject? vunetInitializer { get => Current.Initializer; set => Current.Initializer = value; }
    public static HostObject? mActivity { get => Current.Activity; set => Current.Activity = value; }

    private static void EnsureInitialised()
    {
        var engine = HostBridge.Engine;
        var state = Current;
        if (state.Initialised) return;
        state.Initialised = true;
        try
        {
            state.Activity = HostBridge.CurrentActivity();
            state.Initializer = HostBridge.Class(HostRuntime.InitializerClass).InvokeStatic("getInstance", state.Activity) as HostObject;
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
        var state = Current;
        if (state.Initializer is not null)
        {
            state.ReportedLoad = (engine.Time.FrameCount, engine.Scenes.ActiveIndex);
            Send("CurrentLoadedScene", state.Activity, engine.Scenes.ActiveName, getLoadedLevel(), getUnlockedLevels());
        }
        // One subscription for the run, however often listening is started.
        if (state.Listening) return;
        state.Listening = true;
        engine.Scenes.SceneLoaded += OnLevelFinishedLoading;
    }

    /// <summary>Reports the scene that is active now; the notification's own scene is not used.</summary>
    public static void OnLevelFinishedLoading(SceneEntry scene)
    {
        _ = scene;
        var engine = HostBridge.Engine;
        var state = Current;
        if (state.ReportedLoad == (engine.Time.FrameCount, engine.Scenes.ActiveIndex))
        {
            state.ReportedLoad = (-1, -1);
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
}
