using System.Diagnostics;
using Orbvale.RemoteData;
using Skyramp.Engine;
using Skyramp.Game.Boot;
using Skyramp.Game.PlatformLayer;
using Skyramp.Services.Host;

namespace Skyramp.Game.Tests.Boot;

/// <summary>The whole game, headless, from a fresh data folder: what two launches leave behind.</summary>
public sealed class WholeGameRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyramp-run-").FullName;
    private readonly Skyramp.Tests.Shared.LocalHttpServer _remote = new("{}");

    public void Dispose()
    {
        _remote.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private sealed record Run(List<(double Time, int Index)> Loads);

    /// <summary>One launch the way the launcher does it: every game scene, the services, scene 0, fixed frames.</summary>
    private Run Launch(double seconds)
    {
        using var engine = GameComposition.Create(new EngineOptions { DataDir = _dir, LogToConsole = false, Seed = 1 },
            setup: new GameSetup { RemoteConfigUrl = _remote.Url });
        engine.Platform.UrlOpener = new RecordingUrlOpener();
        engine.Platform.ReachabilityProbe = () => true;
        GameServices.Cloud(engine).Dependencies.Delay = TimeSpan.Zero;
        var loads = new List<(double, int)>();
        engine.Scenes.SceneLoaded += e => loads.Add((engine.Time.UnscaledTimeSinceStart, e.Index));
        engine.Scenes.LoadNow(SceneTable.Start);
        // The remote values arrive before game time moves, as on a quick network; the headless clock
        // runs far ahead of the real one, so waiting in game time would make the result depend on the machine.
        var guard = Stopwatch.StartNew();
        while (RemoteConfigManager.sInstance is not { IsLoaded: true } && guard.Elapsed < TimeSpan.FromSeconds(20))
        {
            engine.Step(0f);
            Thread.Yield();
        }
        new HeadlessHost(engine).RunFor(seconds);
        return new Run(loads);
    }

    private static double MenuTime(Run run) => Assert.Single(run.Loads, l => l.Index == SceneTable.MainMenu).Time;

    [Fact]
    public void Two_launches_from_a_fresh_data_folder()
    {
        var first = Launch(40);
        Assert.Equal([SceneTable.Start, SceneTable.MainMenu], first.Loads.Select(l => l.Index));
        Assert.Equal(33, MenuTime(first), 1);

        var settings = new SettingsStore(Path.Combine(_dir, "settings.json"), new Log(console: false));
        Assert.Equal(1, settings.GetInt(SettingsKeys.privacy));
        Assert.Equal(0, settings.GetInt(SettingsKeys.next));
        // The consent screen writes 1000 coins, and the first menu start replaces them with the
        // free-coins promotion (on by default): advertising copied the switch in a second after the
        // remote values loaded, long before the menu came.
        Assert.Equal(SettingsDefaults.FreeCoinsBalance, settings.GetInt(SettingsKeys.coins));
        Assert.Equal(1, settings.GetInt(SettingsKeys.UnlockAllLevels));
        Assert.Equal(0, settings.GetInt(SettingsKeys.CustomAds));
        Assert.True(settings.HasKey(SettingsKeys.CustomAds));
        Assert.Equal(1, settings.GetInt(SettingsKeys.appLaunchCount));
        Assert.Equal("On", settings.GetString(SettingsKeys.Music));
        Assert.Equal("On", settings.GetString(SettingsKeys.Sounds));
        Assert.Equal("button", settings.GetString(SettingsKeys.CarControls));

        var second = Launch(12);
        Assert.Equal([SceneTable.Start, SceneTable.MainMenu], second.Loads.Select(l => l.Index));
        Assert.Equal(8, MenuTime(second), 1);
        settings = new SettingsStore(Path.Combine(_dir, "settings.json"), new Log(console: false));
        Assert.Equal(2, settings.GetInt(SettingsKeys.appLaunchCount));
        Assert.Equal(1, settings.GetInt(SettingsKeys.Internet));

        // The host heard each run's start-up sequence in order.
        var log = File.ReadAllLines(Path.Combine(_dir, "logs", HostRuntime.CallLogFileName));
        var sessions = Split(log);
        Assert.Equal(2, sessions.Count);
        foreach (var calls in sessions)
        {
            Assert.Equal(
            [
                "t=0.000 CurrentLoadedScene(activity, \"Start\", \"-2\", \"-2\")",
                "t=0.000 SetHandler(activity)",
                "t=1.000 updateWaitTime(2000)",
                "t=1.000 SetHandler(activity)",
                "t=2.000 SetHandler(activity)",
                "t=3.000 SetHandler(activity)",
            ], calls.Take(6));
        }
        double[] menuAt = [33, 8];
        for (int i = 0; i < 2; i++)
        {
            var report = Assert.Single(sessions[i], l => l.EndsWith("CurrentLoadedScene(activity, \"MainMenu\", \"-2\", \"-2\")", StringComparison.Ordinal));
            Assert.Equal(menuAt[i], double.Parse(report[2..report.IndexOf(' ')], System.Globalization.CultureInfo.InvariantCulture), 1);
        }
        Assert.Contains("\"isSavedStatistis\"", File.ReadAllText(Path.Combine(_dir, HostRuntime.PreferencesFileName)));
    }

    private static List<List<string>> Split(string[] lines)
    {
        var sessions = new List<List<string>>();
        foreach (var line in lines)
        {
            if (line.StartsWith("--- host session", StringComparison.Ordinal)) sessions.Add(new List<string>());
            else sessions[^1].Add(line);
        }
        return sessions;
    }
}
