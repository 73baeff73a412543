/*
 * Drives the start scene and the AppPreferences bridge against an in-process host, then reads the
 * host's journal, log and preferences file to see what arrived. Each test has its own temporary
 * folder, and NewRun opens an engine on it. Tests of stored values dispose the engine and call
 * NewRun again, so the second run reads what the first left on disk. Host and Calls go through the
 * _engine field and so follow the current run.
 */
using Orbvale;
using Skyramp.Engine;
using Skyramp.Game.Boot;
using Skyramp.Game.PlatformLayer;
using Skyramp.Services.Host;

namespace Skyramp.Game.Tests.Boot;

/// <summary>The host preferences bridge and the host scene reports, against the host stand-in.</summary>
public sealed class HostBridgeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyramp-host-").FullName;
    /// <summary>
    /// Replaced by tests that imitate a relaunch; they dispose the old engine first, and Dispose
    /// closes the last one before it deletes the folder.
    /// </summary>
    private EngineContext _engine;

    public HostBridgeTests() => _engine = NewRun();

    public void Dispose()
    {
        _engine.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private EngineContext NewRun()
    {
        var engine = BootTestEngine.Create(_dir);
        // The scene holds just the PrefListner object and the menu is empty, so the reports are
        // tested without consent, ads or loading bar.
        engine.Scenes.Register(SceneTable.Start, SceneTable.StartName, e => e.CreateObject("PrefListner").AddComponent<UseOfPrefListner>());
        engine.Scenes.Register(SceneTable.MainMenu, SceneTable.MainMenuName, _ => { });
        return engine;
    }

    private HostRuntime Host => GameServices.Host(_engine);

    private string[] Calls() => Host.Journal.Calls.Select(c => c.ToString()).ToArray();

    [Fact]
    public void The_start_up_sequence_reaches_the_host_in_order_and_in_time()
    {
        _engine.Scenes.LoadNow(SceneTable.Start);
        _engine.RunUntil(5);
        _engine.Scenes.Load(SceneTable.MainMenu);
        _engine.Frames(1);

        Assert.Equal(
        [
            "CurrentLoadedScene(activity, \"Start\", \"-2\", \"-2\")",
            "SetHandler(activity)",
            "updateWaitTime(2000)",
            "SetHandler(activity)",
            "SetHandler(activity)",
            "SetHandler(activity)",
            "CurrentLoadedScene(activity, \"MainMenu\", \"-2\", \"-2\")",
        ], Calls());
        // Rounding to one decimal absorbs the frame on which a call lands. The times pair up with
        // the calls above: SetHandler at 0, 1, 2 and 3 s, updateWaitTime at 1 s, the menu report
        // at 5 s.
        Assert.Equal([0, 0, 1, 1, 2, 3, 5], Host.Journal.Calls.Select(c => Math.Round(c.Time, 1)));

        var log = File.ReadAllLines(Path.Combine(_dir, "logs", "host.log"));
        Assert.StartsWith("--- host session", log[0]);
        // The header line is skipped and the time stamp cut at the first space, so "t=1.000
        // updateWaitTime(2000)" is compared as "updateWaitTime(2000)".
        Assert.Equal(Calls(), log.Skip(1).Select(l => l[(l.IndexOf(' ') + 1)..]));
    }

    [Fact]
    public void The_reports_go_on_when_the_start_scene_is_left_within_3_s()
    {
        _engine.Scenes.LoadNow(SceneTable.Start);
        _engine.RunUntil(0.5);
        // At 0.5 s the reports due at 1, 2 and 3 s are still to come, so a total of four
        // SetHandler calls is reached only if the reporting goes on after the scene change.
        _engine.Scenes.LoadNow(SceneTable.MainMenu);
        _engine.RunUntil(4);
        Assert.Equal(4, Calls().Count(c => c == "SetHandler(activity)"));
        Assert.Equal(1, Calls().Count(c => c.StartsWith("updateWaitTime(2000)", StringComparison.Ordinal)));
        Assert.Equal(2, Calls().Count(c => c.StartsWith("CurrentLoadedScene", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_saved_statistics_flag_goes_to_1_on_the_first_run_only()
    {
        _engine.Scenes.LoadNow(SceneTable.Start);
        Assert.Equal(1, AppPreferences.GetInt(PrefListner.SavedStatisticsKey));
        Assert.Equal(1, Host.Preferences.ApplyCount);
        Assert.Contains("\"isSavedStatistis\"", File.ReadAllText(Path.Combine(_dir, HostRuntime.PreferencesFileName)));

        // The new run has its own host, whose ApplyCount starts again from 0, while the flag comes
        // from the file in the shared folder.
        _engine.Dispose();
        _engine = NewRun();
        _engine.Scenes.LoadNow(SceneTable.Start);
        Assert.Equal(1, AppPreferences.GetInt(PrefListner.SavedStatisticsKey));
        Assert.Equal(0, Host.Preferences.ApplyCount); // read as 1, not written again
    }

    [Fact]
    public void Without_a_host_initialiser_every_report_is_skipped_and_the_game_goes_on()
    {
        // Has to precede the scene load, because the first reports go out at time 0.
        Host.Unregister(HostRuntime.InitializerClass);
        _engine.Scenes.LoadNow(SceneTable.Start);
        _engine.RunUntil(4);
        _engine.Scenes.LoadNow(SceneTable.MainMenu);

        Assert.Empty(Host.Journal.Calls);
        Assert.Null(PrefListner.vunetInitializer);
        // With no host to ask, the statistics fall back to an underscore followed by the
        // platform's name.
        Assert.Equal("_" + _engine.Platform.Name, PrefListner.GetStatistics());
        Assert.True(_engine.Log.Contains("Host initialiser unavailable", LogLevel.Warning));
        Assert.Equal(1, AppPreferences.GetInt(PrefListner.SavedStatisticsKey)); // the preference is still set
    }

    [Fact]
    public void A_host_initialiser_that_answers_nothing_is_treated_as_missing()
    {
        // Here the class stays registered but its answer is empty; the journal must end up as bare
        // as when the class is missing.
        Host.InitializerRefuses = true;
        _engine.Scenes.LoadNow(SceneTable.Start);
        _engine.RunUntil(4);
        Assert.Empty(Host.Journal.Calls);
    }

    [Fact]
    public void Statistics_come_from_the_host_when_it_is_there()
    {
        _engine.Scenes.LoadNow(SceneTable.Start);
        string stats = PrefListner.GetStatistics();
        Assert.Contains("scenes=1", stats);
        // The request for statistics is journalled like any other call, so it is the latest entry.
        Assert.Equal("GetStatistics()", Calls()[^1]);
        Assert.Equal("1", PrefListner.appId);
        Assert.Equal("-2", PrefListner.getLoadedLevel());
        Assert.Equal("-2", PrefListner.getUnlockedLevels());
    }

    [Fact]
    public void Preferences_bridge_passes_defaults_and_values_through()
    {
        // No scene has been loaded in this test, so the start scene has not yet written its 1 and
        // the flag reads as the default.
        Assert.Equal(0, AppPreferences.GetInt("isSavedStatistis"));
        Assert.Equal("", AppPreferences.GetString("absent"));
        Assert.Equal("fallback", AppPreferences.GetString("absent", "fallback"));
        Assert.Equal(1.5f, AppPreferences.GetFloat("absent", 1.5f));
        Assert.False(AppPreferences.HasKey("isSavedStatistis"));

        AppPreferences.SetInt("isSavedStatistis", 1);
        AppPreferences.SetString("name", "Skyramp");
        AppPreferences.SetFloat("volume", 0.25f);
        AppPreferences.Save();
        Assert.True(AppPreferences.HasKey("isSavedStatistis"));
        // No Save follows, so the deletion holds for this run alone; the next run finding
        // "Skyramp" also shows that disposing the engine does not save it.
        AppPreferences.DeleteKey("name");
        Assert.False(AppPreferences.HasKey("name"));

        // A new run reads what was saved.
        _engine.Dispose();
        _engine = NewRun();
        Assert.Equal(1, AppPreferences.GetInt("isSavedStatistis"));
        Assert.Equal(0.25f, AppPreferences.GetFloat("volume"));
        Assert.Equal("Skyramp", AppPreferences.GetString("name")); // removed after the last save
        AppPreferences.DeleteAll();
        Assert.False(AppPreferences.HasKey("volume"));
    }

    [Fact]
    public void A_missing_preferences_class_reaches_the_caller()
    {
        // Unlike a missing initialiser, which costs a warning and the reports, a missing
        // preferences class throws, and the message names the class.
        Host.Unregister(HostRuntime.PreferencesClass);
        var ex = Assert.Throws<HostException>(() => AppPreferences.GetInt("isSavedStatistis"));
        Assert.Contains(HostRuntime.PreferencesClass, ex.Message);
    }
}
