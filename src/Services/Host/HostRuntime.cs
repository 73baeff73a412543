using Skyramp.Engine;

namespace Skyramp.Services.Host;

/// <summary>How the host stand-in is set up.</summary>
public sealed record HostOptions
{
    /// <summary>Data folder for the preferences file and logs/host.log; null keeps both in memory.</summary>
    public string? DataDir { get; init; }
    /// <summary>The operating-system API level the host reports.</summary>
    public int ApiLevel { get; init; } = HostRuntime.DefaultApiLevel;
    /// <summary>Largest size the game's managed heap may grow to, as the host reports it.</summary>
    public long HeapLimitBytes { get; init; } = HostRuntime.DefaultHeapLimitBytes;
    /// <summary>Seconds shown in front of every recorded call (the game's clock).</summary>
    public Func<double>? Clock { get; init; }
    /// <summary>Where the host writes its own diagnostics (an unreadable preferences file, a failed write).</summary>
    public Log? Log { get; init; }
    /// <summary>Heap figures; the .NET collector when null.</summary>
    public IHeapFigures? Heap { get; init; }
    /// <summary>System memory figures; the operating system's when null.</summary>
    public ISystemMemory? SystemMemory { get; init; }
}

/// <summary>The host side of the game: classes and objects reached by class and method name,
/// as the game would reach its phone host. On the desktop it keeps the maker's preferences in
/// a file of its own, records every call of the maker's initialiser in logs/host.log, and
/// answers memory and API-level questions from the machine it runs on.</summary>
public sealed class HostRuntime
{
    public const int DefaultApiLevel = 33;
    public const long DefaultHeapLimitBytes = 512L * 1024 * 1024;

    public const string PlayerClass = "skyramp.engine.HostPlayer";
    public const string ActivityClass = "skyramp.engine.GameActivity";
    public const string CurrentActivityField = "currentActivity";
    public const string PreferencesClass = "com.orbvale.pref.AppPreferences";
    public const string InitializerClass = "com.orbvale.VunetInitializer";
    public const string RuntimeClass = "java.lang.Runtime";
    public const string VersionClass = "android.os.Build$VERSION";
    public const string ActivityManagerClass = "android.app.ActivityManager";
    public const string MemoryInfoClass = "android.app.ActivityManager$MemoryInfo";
    public const string PreferencesFileName = "host-preferences.json";
    public const string CallLogFileName = "host.log";

    private readonly Dictionary<string, HostClass> _classes = new(StringComparer.Ordinal);

    public HostRuntime(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        Journal = new HostCallJournal(
            Options.DataDir is null ? null : Path.Combine(Options.DataDir, "logs", CallLogFileName),
            Options.Clock ?? (() => 0), Options.Log);
        var heap = Options.Heap ?? new GcHeapFigures(Options.HeapLimitBytes);
        var memory = Options.SystemMemory ?? new OsSystemMemory();
        var activityManager = new ActivityManagerObject(memory);
        Activity = new ActivityObject(activityManager);
        Preferences = new PreferencesObject(
            Options.DataDir is null ? null : Path.Combine(Options.DataDir, PreferencesFileName), Options.Log);
        Initializer = new InitializerObject(Journal, this);

        Register(new StaticFieldClass(PlayerClass, CurrentActivityField, () => Activity));
        Register(new InstanceProviderClass(PreferencesClass, () => Preferences, this));
        Register(new InstanceProviderClass(InitializerClass, () => Initializer, this));
        Register(new RuntimeHostClass(new RuntimeObject(heap)));
        Register(new StaticFieldClass(VersionClass, "SDK_INT", () => Options.ApiLevel));
        Register(new MemoryInfoHostClass());
        Register(new PlainClass(ActivityManagerClass));
        Register(new PlainClass(ActivityClass));
    }

    public HostOptions Options { get; }

    /// <summary>Every call made on the maker's initialiser, in order.</summary>
    public HostCallJournal Journal { get; }

    public ActivityObject Activity { get; }
    public PreferencesObject Preferences { get; }
    public InitializerObject Initializer { get; }

    /// <summary>When set, the initialiser's "getInstance" answers null (a host that refuses).</summary>
    public bool InitializerRefuses { get; set; }

    public void Register(HostClass hostClass) => _classes[hostClass.Name] = hostClass;

    /// <summary>Takes a class away (a host without it).</summary>
    public bool Unregister(string className) => _classes.Remove(className);

    public bool HasClass(string className) => _classes.ContainsKey(className);

    /// <summary>The class named <paramref name="className"/>; a missing class is a <see cref="HostException"/>.</summary>
    public HostClass Class(string className) =>
        _classes.TryGetValue(className, out var c) ? c : throw new HostException($"host class {className} not found");

    // ---- the classes ------------------------------------------------------------------------

    private sealed class PlainClass(string name) : HostClass(name);

    private sealed class StaticFieldClass(string name, string field, Func<object?> value) : HostClass(name)
    {
        protected override object? ReadStaticFieldCore(string f) =>
            f == field ? value() : base.ReadStaticFieldCore(f);
    }

    /// <summary>A maker class whose static "getInstance"(activity) hands out its one object.</summary>
    private sealed class InstanceProviderClass(string name, Func<HostObject> instance, HostRuntime host) : HostClass(name)
    {
        protected override object? InvokeStaticCore(string method, object?[] args)
        {
            if (method != "getInstance") return base.InvokeStaticCore(method, args);
            var a = new HostArgs(Name, method, args, 1);
            a.Object<ActivityObject>(0);
            if (Name == InitializerClass && host.InitializerRefuses) return null;
            return instance();
        }
    }

    private sealed class RuntimeHostClass(RuntimeObject runtime) : HostClass(RuntimeClass)
    {
        protected override object? InvokeStaticCore(string method, object?[] args)
        {
            if (method != "getRuntime") return base.InvokeStaticCore(method, args);
            _ = new HostArgs(Name, method, args, 0);
            return runtime;
        }
    }

    private sealed class MemoryInfoHostClass() : HostClass(MemoryInfoClass)
    {
        protected override HostObject ConstructCore(object?[] args)
        {
            _ = new HostArgs(Name, "<init>", args, 0);
            return new MemoryInfoObject();
        }
    }
}
