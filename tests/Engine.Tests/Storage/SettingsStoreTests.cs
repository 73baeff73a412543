/*
 * Tests the typed key and value store that keeps settings in a JSON file, with weight on what
 * survives crashes, damaged files and failed writes. Open stands for a fresh run of the program:
 * it builds a new store over the same path, so whatever it reads must have come from disk. Values
 * change in memory first and reach the file through Save, or through the engine at the end of a
 * frame when the store is dirty. Stores under test write to a temporary folder that Dispose
 * removes.
 */
using Skyramp.Engine;
using Skyramp.Tests.Shared;

namespace Skyramp.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class per test case, so each case gets an empty folder
    /// and files cannot leak between them.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("skyramp-settings-").FullName;
    private string FilePath => Path.Combine(_dir, "settings.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private SettingsStore Open(Log? log = null) => new(FilePath, log ?? new Log(console: false, capture: true));

    [Fact]
    public void Values_round_trip_through_the_file_with_their_types()
    {
        var s = Open();
        s.SetInt("coins", 1000);
        s.SetFloat("volume", 0.75f);
        s.SetString("Music", "On");
        s.SetString("empty", "");
        s.Save();

        var again = Open();
        Assert.Equal(1000, again.GetInt("coins"));
        Assert.Equal(0.75f, again.GetFloat("volume"));
        Assert.Equal("On", again.GetString("Music"));
        // HasKey is needed here because GetString returns an empty text for an absent key too.
        Assert.True(again.HasKey("empty"));
        // Fixes the layout on disk, where a value sits under its type name. Carriage returns are
        // dropped so the check holds with either kind of line ending.
        Assert.Contains("\"coins\": {\n    \"int\": 1000\n  }", File.ReadAllText(FilePath).Replace("\r", ""));
    }

    [Theory]
    [InlineData("absent")]
    [InlineData("Music")] // stored as a string: an int read gets the default
    public void Absent_or_differently_typed_keys_read_as_defaults(string key)
    {
        var s = Open();
        s.SetString("Music", "On");
        Assert.Equal(0, s.GetInt(key));
        Assert.Equal(7, s.GetInt(key, 7));
        Assert.Equal(0f, s.GetFloat(key));
        Assert.Equal(2.5f, s.GetFloat(key, 2.5f));
        // String reads are checked for the absent key alone, since "Music" does hold a string and
        // would return it.
        if (key == "absent")
        {
            Assert.Equal("", s.GetString(key));
            Assert.Equal("x", s.GetString(key, "x"));
            Assert.False(s.HasKey(key));
        }
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        var s = Open();
        s.SetInt("Unlockedlevel", 3);
        Assert.Equal(0, s.GetInt("UnlockedLevel"));
    }

    [Fact]
    public void Save_replaces_the_file_whole_and_a_stale_temporary_file_is_harmless()
    {
        var s = Open();
        s.SetInt("coins", 1);
        s.Save();
        File.WriteAllText(FilePath + ".tmp", "{ half written");   // a crash mid-write
        var reopened = Open();
        Assert.Equal(1, reopened.GetInt("coins"));
        reopened.SetInt("coins", 2);
        reopened.Save();
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Equal(2, Open().GetInt("coins"));
        // One file left means neither a temporary file nor a set-aside copy remains.
        Assert.Single(Directory.GetFiles(_dir));
    }

    public static TheoryData<DamagedJsonFiles.Case> Damaged() => new(DamagedJsonFiles.All());

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_files_keep_every_readable_entry_and_are_set_aside_only_when_nothing_is_readable(DamagedJsonFiles.Case c)
    {
        File.WriteAllBytes(FilePath, c.Content);
        var log = new Log(console: false, capture: true);
        var s = Open(log);
        Assert.Equal(c.CoinsSurvive ? 1000 : 0, s.GetInt("coins"));
        // Listed right after opening and before the save below, so it shows what loading alone
        // did.
        var aside = Directory.GetFiles(_dir, "settings.json.corrupt-*");
        switch (c.Outcome)
        {
            case DamagedJsonFiles.Outcome.KeptInPlace:
                Assert.Empty(aside);
                // Compared byte for byte: loading a file with skipped entries must not rewrite it.
                Assert.Equal(c.Content, File.ReadAllBytes(FilePath));
                break;
            case DamagedJsonFiles.Outcome.CopiedAside:
                Assert.Equal(c.Content, File.ReadAllBytes(Assert.Single(aside)));
                Assert.True(log.Contains("damaged", LogLevel.Error));
                break;
            case DamagedJsonFiles.Outcome.MovedAside:
                // Nothing was readable, so the store starts empty while the damaged bytes live on
                // under the new name.
                Assert.Equal(0, s.Count);
                Assert.Equal(c.Content, File.ReadAllBytes(Assert.Single(aside)));
                Assert.True(log.Contains("unreadable", LogLevel.Error));
                break;
        }
        // The store goes on working, and what it writes reads back whole.
        s.SetInt("level", 3);
        s.Save();
        var again = Open();
        Assert.Equal(3, again.GetInt("level"));
        // Coins were never set in this test, so finding 1000 shows that recovered entries are
        // written back along with new ones.
        Assert.Equal(c.CoinsSurvive ? 1000 : 0, again.GetInt("coins"));
    }

    [Fact]
    public void A_skipped_entry_is_logged_by_its_key()
    {
        // The level is a bare number without its type wrapper, so that entry is skipped while the
        // well-formed coins beside it still load.
        File.WriteAllText(FilePath, "{\"level\": 4242, \"coins\": {\"int\": 1000}}");
        var log = new Log(console: false, capture: true);
        Assert.Equal(1000, Open(log).GetInt("coins"));
        Assert.True(log.Contains("\"level\"", LogLevel.Warning));
    }

    [Fact]
    public void A_newer_complete_temporary_file_from_a_killed_run_is_taken_and_older_or_broken_ones_removed()
    {
        var s = Open();
        s.SetInt("coins", 1);
        s.Save();
        // Ageing the main file by two minutes makes the choice depend on timestamps set here and
        // not on how fast the test writes.
        File.SetLastWriteTimeUtc(FilePath, DateTime.UtcNow.AddMinutes(-2));
        File.WriteAllText(FilePath + ".4242.tmp", "{\"coins\": {\"int\": 1500}}");   // renamed never happened
        File.WriteAllText(FilePath + ".4343.tmp", "{\"coins\": {\"int\": 15");        // killed mid-write
        File.WriteAllText(FilePath + ".tmp", "{\"coins\": {\"int\": 9}}");             // older than the file
        File.SetLastWriteTimeUtc(FilePath + ".tmp", DateTime.UtcNow.AddMinutes(-5));
        var log = new Log(console: false, capture: true);
        // The numbers tell which file won: 1 is the main file, 9 the outdated one, 1500 the newer
        // complete one.
        Assert.Equal(1500, Open(log).GetInt("coins"));
        Assert.True(log.Contains("recovered", LogLevel.Warning));
        Assert.Equal([FilePath], Directory.GetFiles(_dir));
    }

    [Fact]
    public void Counters_saturate_instead_of_wrapping()
    {
        var s = Open();
        s.SetInt("coins", int.MaxValue - 100);
        // The true sum is 400 above int.MaxValue and would wrap to a negative count without the
        // clamp.
        Assert.Equal(int.MaxValue, s.AddInt("coins", 500));
        Assert.Equal(int.MaxValue, s.GetInt("coins"));
        s.SetInt("coins", int.MinValue + 1);
        Assert.Equal(int.MinValue, s.AddInt("coins", -500));
        // An absent key starts from the given default, so the result is 1000 + 500.
        Assert.Equal(1500, s.AddInt("fresh", 500, defaultValue: 1000));
    }

    [Fact]
    public void A_save_that_keeps_failing_logs_one_error_and_writes_once_it_can()
    {
        using var e = TestEngine.Create(_dir);
        // Has to match the name the store gives its temporary file, process id included; otherwise
        // the directory below blocks nothing.
        string tmp = $"{FilePath}.{Environment.ProcessId}.tmp";
        Directory.CreateDirectory(tmp); // the temporary file cannot be made
        e.Settings.SetInt("coins", 5);
        e.Frames(30);
        Assert.Single(e.Log.Captured, l => l.Level == LogLevel.Error);
        // The store stays dirty after a failed save, which is what makes later frames try again.
        Assert.True(e.Settings.IsDirty);

        Directory.Delete(tmp);
        e.Frames(1);
        Assert.False(e.Settings.IsDirty);
        Assert.Equal(5, Open().GetInt("coins"));
        e.Settings.SetInt("coins", 6);
        Directory.CreateDirectory(tmp);
        e.Frames(3);
        // The successful save in between ends the first run of failures, so a new one is reported
        // once more: two errors in total, not one per frame.
        Assert.Equal(2, e.Log.Captured.Count(l => l.Level == LogLevel.Error));
        Directory.Delete(tmp);
    }

    [Fact]
    public void Engine_writes_at_the_end_of_a_frame_that_changed_something()
    {
        using (var e = TestEngine.Create(_dir))
        {
            e.Step(0.01f);
            Assert.False(File.Exists(FilePath));
            e.Settings.SetInt("level", 4);
            // Setting a value does not write by itself; the file appears with the next step.
            Assert.False(File.Exists(FilePath));
            e.Step(0.01f);
            Assert.True(File.Exists(FilePath));
            var stamp = File.GetLastWriteTimeUtc(FilePath);
            e.Settings.SetInt("level", 4); // same value: nothing to write
            Assert.False(e.Settings.IsDirty);
        }
        Assert.Equal(4, Open().GetInt("level"));
    }

    [Fact]
    public void A_volatile_key_reads_and_writes_in_memory_but_never_dirties_the_store_or_reaches_the_file()
    {
        File.WriteAllText(FilePath, "{\"speed\": {\"float\": 3.5}, \"coins\": {\"int\": 7}}");
        var s = Open();
        s.MarkVolatile("speed");
        Assert.Equal(3.5f, s.GetFloat("speed"));   // an older file's value is still read
        for (int k = 0; k < 100; k++) s.SetFloat("speed", k * 0.5f);
        Assert.False(s.IsDirty);
        // The last pass has k = 99, and 99 * 0.5 is 49.5.
        Assert.Equal(49.5f, s.GetFloat("speed"));
        s.DeleteKey("speed");
        Assert.False(s.IsDirty);
        // The volatile key is given a value again before coins makes the store dirty, so the save
        // has something to leave out. The speed loaded from the old file has to vanish from the
        // text as well.
        s.SetFloat("speed", 12f);
        s.SetInt("coins", 8);
        Assert.True(s.IsDirty);
        s.Save();
        var text = File.ReadAllText(FilePath);
        Assert.DoesNotContain("speed", text);
        Assert.Equal(8, Open().GetInt("coins"));
    }
}
