using Orbvale.RemoteData.Adapters;
using Skyramp.Engine;
using Skyramp.Game.PlatformLayer;

namespace Orbvale.RemoteData;

/// <summary>Told, on the main thread, that the remote values have been loaded.</summary>
public delegate void RemoteConfigLoadedAction();

/// <summary>The registry of remote parameters: each has its key in the remote service, a type and a
/// built-in default, and is read by name through typed getters. Until the values are loaded every
/// getter answers the built-in default. As soon as it wakes it starts loading through the cloud
/// adapter; listeners added with <see cref="AddListener"/> are told each time values are loaded
/// (once normally, twice when the load timeout comes before a slow fetch).
/// A library singleton: found or created on first use, survives scene loads.</summary>
public sealed class RemoteConfigManager : Component
{
    public const string ObjectName = "RemoteConfigManager";
    public const long DefaultLongParameter = 1;
    public const double DefaultDoubleParameter = 1.0;
    public const string DefaultStringParameter = "";

    private sealed class ClassState
    {
        public readonly LibrarySingleton<RemoteConfigManager> sInstance = new();
        public readonly CallbackList<RemoteConfigLoadedAction> onRemoteConfigLoaded = new();
    }

    private static ClassState Shared => EngineSingleton<ClassState>.Value ?? (EngineSingleton<ClassState>.Value = new ClassState());

    /// <summary>False until the first load completion; true for the rest of the run.</summary>
    public bool IsLoaded { get; private set; }

    public readonly RemoteConfigParameter[] defaultParameters = DefaultTable();
    private Dictionary<RemoteConfigParameterName, RemoteConfigParameter>? remoteConfigParameters;
    private Dictionary<string, object?>? defaultValues;
    private IRemoteConfigAdapter? configLoader;
    private bool isAwakeDone;

    private static RemoteConfigParameter[] DefaultTable() =>
    [
        new("MemAdvisorMB", RemoteValue.Of("0.2,400,0.3,500"), RemoteConfigParameterName.MemAdvisorMB, RemoteConfigParameterType.String),
        new("AdvisorSDKs", RemoteValue.Of("33,32,31,30,29,28,27,26,25,24,23,22"), RemoteConfigParameterName.AdvisorSDKs, RemoteConfigParameterType.String),
        new("Remote_Menu_SmallBannerLeft", RemoteValue.Of("Yes"), RemoteConfigParameterName.Remote_Menu_SmallBannerLeft, RemoteConfigParameterType.String),
        new("Remote_Menu_SmallBannerRight", RemoteValue.Of("Yes"), RemoteConfigParameterName.Remote_Menu_SmallBannerRight, RemoteConfigParameterType.String),
        new("RemoteSmallBannerLeft", RemoteValue.Of("Yes"), RemoteConfigParameterName.RemoteSmallBannerLeft, RemoteConfigParameterType.String),
        new("RemoteRectBanner", RemoteValue.Of("Yes"), RemoteConfigParameterName.RemoteRectBanner, RemoteConfigParameterType.String),
        new("RemoteAdaptiveBanner", RemoteValue.Of("Yes"), RemoteConfigParameterName.RemoteAdaptiveBanner, RemoteConfigParameterType.String),
        new("RemoteSmallBannerRight", RemoteValue.Of("Yes"), RemoteConfigParameterName.RemoteSmallBannerRight, RemoteConfigParameterType.String),
        new("RemoteInterstitial", RemoteValue.Of("Yes"), RemoteConfigParameterName.RemoteInterstitial, RemoteConfigParameterType.String),
        new("LevelCompleteAdCount", RemoteValue.Of(2L), RemoteConfigParameterName.LevelCompleteAdCount, RemoteConfigParameterType.Long),
        new("FreeCoins", RemoteValue.Of("Yes"), RemoteConfigParameterName.FreeCoins, RemoteConfigParameterType.String),
        // The service's key has a lower-case u; the game asks for the name FreeUnlockLevels.
        new("FreeunlockLevels", RemoteValue.Of("Yes"), RemoteConfigParameterName.FreeUnlockLevels, RemoteConfigParameterType.String),
    ];

    /// <summary>The registry, woken and loading: the registered one, else one found among the loaded
    /// objects, else a new object named "RemoteConfigManager".</summary>
    public static RemoteConfigManager Instance
    {
        get => Shared.sInstance.Get(ObjectName, c => c.WakeUp());
    }

    /// <summary>The registered registry of the current engine, or null; never creates one.</summary>
    public static RemoteConfigManager? sInstance => EngineSingleton<ClassState>.Value?.sInstance.Live;

    internal IRemoteConfigAdapter? ConfigLoader => configLoader;

    protected override void Awake() => WakeUp();

    private void WakeUp()
    {
        var s = Shared;
        if (s.sInstance.IsDuplicate(this))
        {
            Owner.Destroy();
            return;
        }
        Owner.KeepAcrossSceneLoads();
        if (isAwakeDone) return;
        isAwakeDone = true;
        s.sInstance.Register(this);
        InitDefaultgParameters();
        // Registered and filled before the adapter starts: the adapter may create the memory
        // advisor, whose wake-up reads this registry through Instance.
        configLoader = new CindralRemoteAdapter();
        configLoader.StartLoadRemoteConfig(defaultValues!, OnRemoteConfigLoaded);
    }

    public void InitDefaultgParameters()
    {
        remoteConfigParameters = new Dictionary<RemoteConfigParameterName, RemoteConfigParameter>();
        defaultValues = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var p in defaultParameters)
        {
            remoteConfigParameters.Add(p.ParameterName, p);
            defaultValues.Add(p.Key, p.Value.Boxed);
        }
    }

    /// <summary>The load completion, called on the main thread by the adapter.</summary>
    public void OnRemoteConfigLoaded()
    {
        if (remoteConfigParameters is null) return;
        configLoader?.ReadConfig(remoteConfigParameters);
        IsLoaded = true;
        Log.Info("Remote values loaded: " + string.Join(", ", defaultParameters.Select(p => p.ToString())));
        var listeners = Shared.onRemoteConfigLoaded.Snapshot;
        for (int i = 0; i < listeners.Length; i++) listeners[i]();
    }

    public RemoteConfigParameter? GetParameter(RemoteConfigParameterName name) =>
        remoteConfigParameters is not null && remoteConfigParameters.TryGetValue(name, out var p) ? p : null;

    public long GetLongValue(RemoteConfigParameterName name) =>
        GetParameter(name) is { } p && p.Value.TryGetLong(out long v) ? v : DefaultLongParameter;

    public double GetDoubleValue(RemoteConfigParameterName name) =>
        GetParameter(name) is { } p && p.Value.TryGetDouble(out double v) ? v : DefaultDoubleParameter;

    public string GetStringValue(RemoteConfigParameterName name) =>
        GetParameter(name) is { } p && p.Value.TryGetString(out string v) ? v : DefaultStringParameter;

    public bool GetBoolValue(RemoteConfigParameterName name) =>
        GetParameter(name) is { } p && p.Value.TryGetBoolean(out bool v) && v;

    /// <summary>Adds a listener of the "values loaded" notification. When values are already loaded
    /// it is called once at once, before this returns (the other listeners are not).</summary>
    public void AddListener(RemoteConfigLoadedAction action)
    {
        Shared.onRemoteConfigLoaded.Add(action);
        if (action is not null && IsLoaded) action();
    }

    /// <summary>Removes the last listener equal to <paramref name="action"/> (same object and method).</summary>
    public void RemoveListener(RemoteConfigLoadedAction action)
    {
        var listeners = Shared.onRemoteConfigLoaded;
        if (listeners.Count > 0) listeners.Remove(action);
    }

    internal static int ListenerCount => Shared.onRemoteConfigLoaded.Count;
}
