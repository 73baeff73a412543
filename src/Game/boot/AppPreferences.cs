using Skyramp.Game.PlatformLayer;
using Skyramp.Services.Host;

namespace Skyramp.Game.Boot;

/// <summary>The host's own preferences store (separate from the settings store), reached through
/// the host bridge. Every operation is one call on the host object; nothing is cached. A missing
/// host class or method is a <see cref="HostException"/> that reaches the caller.</summary>
public static class AppPreferences
{
    private static HostObject? appPreferences;
    private static HostRuntime? boundHost;

    private static HostObject Prefs
    {
        get
        {
            var host = HostBridge.Host;
            if (appPreferences is null || boundHost != host) Initialise(host);
            return appPreferences!;
        }
    }

    // Runs on first use; a failed attempt is tried again by the next call rather than poisoning the class.
    private static void Initialise(HostRuntime host)
    {
        appPreferences = null;
        boundHost = null;
        var activity = HostBridge.CurrentActivity();
        appPreferences = host.Class(HostRuntime.PreferencesClass).InvokeStatic<HostObject>("getInstance", activity);
        boundHost = host;
    }

    public static string GetString(string key) => GetString(key, "");
    public static string GetString(string key, string value) => Prefs.Invoke<string>("getString", key, value);
    public static int GetInt(string key) => GetInt(key, 0);
    public static int GetInt(string key, int value) => Prefs.Invoke<int>("getInt", key, value);
    public static float GetFloat(string key) => GetFloat(key, 0f);
    public static float GetFloat(string key, float value) => Prefs.Invoke<float>("getFloat", key, value);
    public static bool HasKey(string key) => Prefs.Invoke<bool>("contains", key);
    public static void DeleteKey(string key) => Prefs.Invoke("remove", key);
    public static void DeleteAll() => Prefs.Invoke("clear");
    public static void SetString(string key, string value) => Prefs.Invoke("putString", key, value);
    public static void SetInt(string key, int value) => Prefs.Invoke("putInt", key, value);
    public static void SetFloat(string key, float value) => Prefs.Invoke("putFloat", key, value);
    public static void Save() => Prefs.Invoke("apply");

    internal static void ResetForTests()
    {
        appPreferences = null;
        boundHost = null;
    }
}
