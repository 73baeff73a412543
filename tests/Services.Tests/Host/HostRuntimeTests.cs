/*
 * Drives HostRuntime through its string-based interface: a class is looked up by name, then its
 * methods and fields are reached by name with loosely typed arguments. Most tests start from the
 * current activity, which getInstance calls take as their argument. Where files matter, the
 * runtime gets a temporary data folder, and building a second HostRuntime on that folder plays the
 * part of a restart. Clock, log and memory sources are passed in through HostOptions, so results
 * do not depend on the machine, except in the test of the real memory figures.
 */
using Skyramp.Tests.Shared;
using Skyramp.Engine;
using Skyramp.Services.Host;

namespace Skyramp.Services.Tests.Host;

public sealed class HostRuntimeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyramp-hostrt-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static HostObject Activity(HostRuntime host) =>
        host.Class(HostRuntime.PlayerClass).ReadStaticField<HostObject>(HostRuntime.CurrentActivityField);

    /// <summary>
    /// The preferences object is reached only with an activity as argument; a plain string in its
    /// place is refused, as the first test checks.
    /// </summary>
    private static HostObject Prefs(HostRuntime host) =>
        host.Class(HostRuntime.PreferencesClass).InvokeStatic<HostObject>("getInstance", Activity(host));

    [Fact]
    public void Missing_classes_methods_and_wrong_arguments_are_clear_errors()
    {
        var host = new HostRuntime();
        var prefs = Prefs(host);
        Assert.Contains("not found", Assert.Throws<HostException>(() => host.Class("com.example.Nothing")).Message);
        Assert.Contains("no method \"getLong\"", Assert.Throws<HostException>(() => prefs.Invoke("getLong", "k", 1L)).Message);
        // Arguments are numbered from one in the message, so the float after "k" is argument 2. It
        // is refused rather than converted to int.
        Assert.Contains("argument 2 must be an int", Assert.Throws<HostException>(() => prefs.Invoke("getInt", "k", 1.0f)).Message);
        Assert.Contains("takes 2 argument(s)", Assert.Throws<HostException>(() => prefs.Invoke("getInt", "k")).Message);
        Assert.Throws<HostException>(() => host.Class(HostRuntime.PreferencesClass).InvokeStatic("getInstance", "not an activity"));
        prefs.Invoke("putString", "k", "v");
        Assert.Equal(7, prefs.Invoke<int>("getInt", "k", 7)); // a key of another type reads as the default
    }

    [Fact]
    public void Preferences_survive_a_restart_only_once_applied_and_the_file_is_replaced_whole()
    {
        var first = new HostRuntime(new HostOptions { DataDir = _dir });
        var prefs = Prefs(first);
        // One runtime hands out one preferences object, so values put through one reference are
        // seen through another before they are applied.
        Assert.Same(prefs, Prefs(first));
        prefs.Invoke("putInt", "isSavedStatistis", 1);
        prefs.Invoke("apply");
        // Put after apply and never applied itself, so this value must be gone when the second
        // runtime reads the file.
        prefs.Invoke("putInt", "unsaved", 5);

        var second = Prefs(new HostRuntime(new HostOptions { DataDir = _dir }));
        Assert.Equal(1, second.Invoke<int>("getInt", "isSavedStatistis", 0));
        Assert.False(second.Invoke<bool>("contains", "unsaved"));
        // An exact match on the listing shows that saving leaves no temporary file beside the real
        // one. GetFiles does not look into subfolders, so a logs folder would not count.
        Assert.Equal(["host-preferences.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void An_unreadable_preferences_file_is_kept_aside_and_the_store_starts_empty()
    {
        File.WriteAllText(Path.Combine(_dir, HostRuntime.PreferencesFileName), "{ not json");
        var log = new Log(capture: true, console: false);
        var prefs = Prefs(new HostRuntime(new HostOptions { DataDir = _dir, Log = log }));

        Assert.Equal(0, prefs.Invoke<int>("getInt", "isSavedStatistis", 0));
        Assert.True(log.Contains("unreadable", LogLevel.Error));
        // The end of the name is matched by a wildcard, and exactly one copy is expected.
        Assert.Single(Directory.GetFiles(_dir, "host-preferences.json.corrupt-*"));
    }

    public static TheoryData<DamagedJsonFiles.Case> Damaged() => new(DamagedJsonFiles.All());

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_preferences_file_keeps_every_readable_entry(DamagedJsonFiles.Case c)
    {
        string path = Path.Combine(_dir, HostRuntime.PreferencesFileName);
        File.WriteAllBytes(path, c.Content);
        var prefs = Prefs(new HostRuntime(new HostOptions { DataDir = _dir, Log = new Log(capture: true, console: false) }));
        // The default of -1 cannot be mistaken for a stored amount. In the duplicate key case 5
        // comes before 1000, so reading 1000 also proves that the last entry wins.
        Assert.Equal(c.CoinsSurvive ? 1000 : -1, prefs.Invoke<int>("getInt", "coins", -1));
        bool setAside = Directory.GetFiles(_dir, HostRuntime.PreferencesFileName + ".corrupt-*").Length > 0;
        // Copied and moved files both leave a ".corrupt-" file, so this check separates only
        // KeptInPlace from the other two outcomes.
        Assert.Equal(c.Outcome != DamagedJsonFiles.Outcome.KeptInPlace, setAside);
        // Saving after damage must write the rescued entries back together with the new one; the
        // second runtime then reads both from the file.
        prefs.Invoke("putInt", "later", 7);
        prefs.Invoke("apply");
        var again = Prefs(new HostRuntime(new HostOptions { DataDir = _dir }));
        Assert.Equal(7, again.Invoke<int>("getInt", "later", 0));
        Assert.Equal(c.CoinsSurvive ? 1000 : -1, again.Invoke<int>("getInt", "coins", -1));
    }

    [Fact]
    public void Initialiser_calls_are_recorded_in_order_with_the_clock_one_line_each()
    {
        double now = 0;
        // The lambda captures the variable, so assigning to now later moves the runtime's clock
        // without any waiting.
        var host = new HostRuntime(new HostOptions { DataDir = _dir, Clock = () => now });
        var activity = Activity(host);
        var init = host.Class(HostRuntime.InitializerClass).InvokeStatic<HostObject>("getInstance", activity);
        init.Invoke("CurrentLoadedScene", activity, "Odd \"name\"\nwith a break", "-2", "-2");
        now = 1.25;
        init.Invoke("updateWaitTime", 2000L);
        // The literal 2000 is boxed as an int and is not widened to long. The refused call must
        // leave no trace in the log, which the counts below depend on.
        Assert.Throws<HostException>(() => init.Invoke("updateWaitTime", 2000)); // a long, not an int
        init.Invoke("Crash", activity); // recorded, never acts

        var lines = File.ReadAllLines(Path.Combine(_dir, "logs", HostRuntime.CallLogFileName));
        Assert.Equal(4, lines.Length);
        Assert.Equal("t=0.000 CurrentLoadedScene(activity, \"Odd \\\"name\\\"\\u000awith a break\", \"-2\", \"-2\")", lines[1]);
        Assert.Equal("t=1.250 updateWaitTime(2000)", lines[2]);
        Assert.Equal("t=1.250 Crash(activity)", lines[3]);
        Assert.Equal(3, host.Journal.Calls.Count);
    }

    [Fact]
    public void Memory_figures_come_from_the_configured_sources_and_the_api_level_is_configurable()
    {
        const long MB = 1024 * 1024;
        // One object serves as both the heap source and the system source. The heap figures are
        // maximum, total and free, in that order, as the assertion on the runtime object shows.
        var memory = new FixedMemory(new HeapFigures(400 * MB, 250 * MB, 50 * MB), new SystemMemoryFigures(450 * MB, 4096 * MB));
        var host = new HostRuntime(new HostOptions { ApiLevel = 31, Heap = memory, SystemMemory = memory });

        Assert.Equal(31, host.Class(HostRuntime.VersionClass).ReadStaticField<int>("SDK_INT"));
        var runtime = host.Class(HostRuntime.RuntimeClass).InvokeStatic<HostObject>("getRuntime");
        Assert.Equal((400 * MB, 250 * MB, 50 * MB),
            (runtime.Invoke<long>("maxMemory"), runtime.Invoke<long>("totalMemory"), runtime.Invoke<long>("freeMemory")));

        var manager = Activity(host).Invoke<HostObject>("getSystemService", "activity");
        // An unknown service name gives null, unlike an unknown class or method, which throws.
        Assert.Null(Activity(host).Invoke("getSystemService", "camera"));
        // The caller builds this object and getMemoryInfo fills its fields in place, so the same
        // object can be passed again for a later reading.
        var info = host.Class(HostRuntime.MemoryInfoClass).Construct();
        manager.Invoke("getMemoryInfo", info);
        Assert.Equal(450 * MB, info.ReadField<long>("availMem"));
        Assert.Equal(4096 * MB, info.ReadField<long>("totalMem"));

        memory.System = new SystemMemoryFigures(100 * MB, 4096 * MB);
        manager.Invoke("getMemoryInfo", info); // refilled at every query
        Assert.Equal(100 * MB, info.ReadField<long>("availMem"));
    }

    [Fact]
    public void The_machine_figures_are_plausible()
    {
        // Real figures differ between machines, so only their order is checked: free is at most
        // total, and total is at most the maximum. InRange includes both ends.
        var heap = new GcHeapFigures(HostRuntime.DefaultHeapLimitBytes).Read();
        Assert.InRange(heap.FreeBytes, 0, heap.TotalBytes);
        Assert.InRange(heap.TotalBytes, 1, heap.MaxBytes);

        var system = new OsSystemMemory().Read();
        Assert.InRange(system.AvailableBytes, 1, system.TotalBytes);
    }

    /// <summary>
    /// Figures in kB are multiplied by 1024, so 8000000 kB becomes 8192000000 bytes, more than an
    /// int can hold. MemFree is present in the first case to show that it is not taken for the
    /// available figure. The value -1 marks text that must give null: one case lacks MemAvailable,
    /// the other has a total that is not a number.
    /// </summary>
    [Theory]
    [InlineData("MemTotal:       16000000 kB\nMemFree: 1 kB\nMemAvailable:    8000000 kB\n", 8000000L * 1024, 16000000L * 1024)]
    [InlineData("MemTotal: 100 kB\n", -1L, -1L)]
    [InlineData("MemTotal: lots kB\nMemAvailable: 5 kB\n", -1L, -1L)]
    public void Meminfo_is_read_for_available_and_total(string text, long available, long total)
    {
        var figures = OsSystemMemory.ParseMeminfo(text);
        if (available < 0) Assert.Null(figures);
        else Assert.Equal(new SystemMemoryFigures(available, total), figures);
    }
}
