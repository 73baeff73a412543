using Skyramp.Engine;
using Skyramp.Game.PlatformLayer;
using Skyramp.Services.Host;

namespace Skyramp.Game.Boot;

/// <summary>The host's own preferences store (separate from the settings store), reached through
/// the host bridge. Every operation is one call on the host object; nothing is cached. A missing
/// host class or method is a <see cref="HostException"/> that reaches the caller.</summary>
public static class AppPreferences
{
    /// <summary>The host's preferences object, obtained once per host.</summary>
    private sealed record Binding(HostRuntime Host, HostObject Prefs);

    private static HostObject Prefs
    {
        get
        {
            var host = HostBridge.Host;
            var bound = EngineSingleton<Binding>.Value;
            if (bound is null || bound.Host != host) bound = Initialise(host);
            return bound.Prefs;
        }
    }

    // Runs on first use; a failed attempt is tried again by the next call rather than poisoning the class.
    private static Binding Initialise(HostRuntime host)
    {
        EngineSingleton<Binding>.Value = null;
        var activity = HostBridge.CurrentActivity();
        var bound = new Binding(host, host.Class(HostRuntime.PreferencesClass).InvokeStatic<HostObject>("getInstance", activity));
        EngineSingleton<Binding>.Value = bound;
        return bound;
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
}
