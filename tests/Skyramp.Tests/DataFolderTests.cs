using Skyramp.Cli;
using Skyramp.Engine;

namespace Skyramp.Tests;

/// <summary>Saved progress against a second copy of the game, kills at any moment and data folders
/// and files that cannot be used: every case ends in a message or a run that goes on, never a crash.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyramp-data-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Settings => Path.Combine(_dir, "settings.json");

    /// <summary>The settings file reads whole: an object of typed entries, nothing skipped. Opening
    /// it the way the next start does may take up a newer temporary file a killed run left.</summary>
    private SettingsStore ReadWhole()
    {
        var read = JsonEntries.Read(File.ReadAllBytes(Settings));
        Assert.Null(read.Broken);
        Assert.Empty(read.Skipped);
        var log = new Log(console: false, capture: true);
        var store = new SettingsStore(Settings, log);
        Assert.DoesNotContain(log.Captured, l => l.Level != LogLevel.Info && !l.Message.StartsWith("Settings recovered from", StringComparison.Ordinal));
        Assert.Null(JsonEntries.Read(File.ReadAllBytes(Settings)).Broken);
        return store;
    }

    private static void WaitFor(Func<bool> condition, GameProcess game, int seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until || game.HasExited) throw new TimeoutException("The game never got there. Output:\n" + game.Output);
            Thread.Sleep(50);
        }
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_refuses_in_one_line_and_the_first_keeps_its_progress()
    {
        // Headless time runs faster than the clock: an hour of it keeps the first copy busy.
        using var first = GameProcess.Start("--headless", "--run-for", "3600", "--data-dir", _dir, "--seed", "1");
        // Until the first launch's defaults are on disk; read as bytes, so nothing here touches its files.
        WaitFor(() => File.Exists(Settings) && JsonEntries.Read(File.ReadAllBytes(Settings)).Entries.Any(e => e.Key == "Music"), first);

        using var second = GameProcess.Start("--headless", "--run-for", "6", "--data-dir", _dir, "--seed", "2");
        Assert.Equal(2, second.Wait());
        string message = second.Errors.Trim();
        Assert.Contains("another copy of the game is already using the data folder", message);
        Assert.Single(message.Split('\n'));
        Assert.False(first.HasExited);

        first.Kill();
        var store = ReadWhole();
        Assert.Equal(1, store.GetInt("appLaunchCount"));
        Assert.Equal("On", store.GetString("Music"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void Killed_at_any_moment_the_settings_stay_whole_and_the_next_start_leaves_no_temporary_file()
    {
        var random = new Random(9);
        int lastCount = 0;
        for (int run = 0; run < 30; run++)
        {
            using (var game = GameProcess.Start("--headless", "--run-for", "60", "--data-dir", _dir, "--seed", "1"))
            {
                Thread.Sleep(random.Next(200, 2500));
                game.Kill();
            }
            if (!File.Exists(Settings)) continue;
            var store = ReadWhole();
            int count = store.GetInt("appLaunchCount");
            Assert.True(count >= lastCount, $"run {run}: the launch count went back from {lastCount} to {count}");
            lastCount = count;
        }
        using (var last = GameProcess.Start("--headless", "--run-for", "0.5", "--data-dir", _dir))
            Assert.Equal(0, last.Wait());
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        Assert.True(ReadWhole().GetInt("appLaunchCount") >= lastCount);
    }

    public static TheoryData<string, string> UnusableLogPlaces() => new()
    {
        { "logs", "a file" },
        { "logs/skyramp.log", "a folder" },
    };

    [Theory]
    [MemberData(nameof(UnusableLogPlaces))]
    public void A_log_that_cannot_be_opened_leaves_the_game_running_on_the_console(string place, string kind)
    {
        string path = Path.Combine(_dir, place);
        if (kind == "a file") File.WriteAllText(path, "not a folder");
        else Directory.CreateDirectory(path);
        int rc = GameLauncher.Run(new LaunchOptions { Headless = true, RunFor = 2, DataDir = _dir, Seed = 1 });
        Assert.Equal(0, rc);
        Assert.Equal(1, ReadWhole().GetInt("appLaunchCount"));
    }

    [Fact]
    public void Unusable_data_folders_and_a_failing_trace_end_in_a_message_or_a_run_that_goes_on()
    {
        // A folder that exists but cannot be written, and one whose name is too long for the system.
        using (var ro = GameProcess.Start("--headless", "--run-for", "1", "--data-dir", "/sys/kernel"))
        {
            Assert.Equal(2, ro.Wait());
            Assert.Contains("cannot be written", ro.Errors);
        }
        using (var tooLong = GameProcess.Start("--headless", "--run-for", "1", "--data-dir", Path.Combine(_dir, new string('x', 300))))
        {
            Assert.Equal(2, tooLong.Wait());
            Assert.Contains("--data-dir", tooLong.Errors);
        }
        // A trace to a device that refuses every write: one warning, the run completes.
        using (var full = GameProcess.Start("--headless", "--run-for", "2", "--data-dir", _dir, "--trace", "/dev/full"))
        {
            Assert.Equal(0, full.Wait());
            Assert.Contains("could not be written", File.ReadAllText(Path.Combine(_dir, "logs", "skyramp.log")));
        }
        // A folder name with a byte that is not text would silently become another folder.
        using (var odd = GameProcess.StartThroughShell($"--headless --run-for 1 --data-dir \"$(printf '{_dir}/odd\\377')\""))
        {
            Assert.Equal(2, odd.Wait());
            Assert.Contains("represent exactly", odd.Errors);
            Assert.False(Directory.Exists(Path.Combine(_dir, "odd\uFFFD")));
        }
    }

    [Fact]
    public void The_list_of_start_up_methods_is_kept_for_the_next_launch_and_a_broken_one_is_only_replaced()
    {
        string profile = Path.Combine(_dir, StartupCompileProfile.HeadlessFile);
        using (var first = GameProcess.Start("--headless", "--run-for", "1", "--data-dir", _dir))
            Assert.Equal(0, first.Wait());
        Assert.True(new FileInfo(profile).Length > 1000, "the first launch leaves the methods it compiled");

        File.WriteAllText(profile, "not a list of methods");
        using (var next = GameProcess.Start("--headless", "--run-for", "1", "--data-dir", _dir))
        {
            Assert.Equal(0, next.Wait());
            Assert.DoesNotContain("[error]", next.Output);
        }
        Assert.True(new FileInfo(profile).Length > 1000, "a list that cannot be read is written anew");
        Assert.False(File.Exists(Path.Combine(_dir, StartupCompileProfile.WindowFile)), "a headless run keeps only its own list");
    }
}
