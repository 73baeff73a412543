using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Skyramp.Cli;

namespace Skyramp.Tests;

/// <summary>A level attempt played headless from the level board through scripted input: level 1
/// starts, the intro cutscene hands over at its timeline's time, the car drives under the keys,
/// a pause freezes it and a resume puts it back where it stood, Home returns to the menu at 3 s.</summary>
public sealed class GameplayRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyramp-gameplay-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed record Sample(double T, string Scene, float? Z, float Speed);

    [Fact]
    public void Level_one_from_the_board_cutscene_drive_pause_resume_and_home()
    {
        string input = Path.Combine(_dir, "input.txt"), trace = Path.Combine(_dir, "trace.jsonl");
        File.WriteAllLines(input,
        [
            "1.0 click Play", "5.0 click Select", "9.0 click LevelButton1",
            "24.0 key down W", "28.0 key up W",
            "28.5 key down Escape", "28.6 key up Escape",
            "32.0 click Resume",
            "32.5 key down W", "34.5 key up W",
            "35.0 key down P", "35.1 key up P",
            "38.5 click Home",
        ]);
        int rc = GameLauncher.Run(new LaunchOptions
        {
            Headless = true, RunFor = 43, DataDir = _dir, InputFile = input, TraceFile = trace, Seed = 1, Offline = true,
            Scene = "MainMenu",
        });
        Assert.Equal(0, rc);

        var lines = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var loads = lines.Where(l => l.GetProperty("event").GetString() == "scene")
            .Select(l => (T: l.GetProperty("t").GetDouble(), Index: l.GetProperty("index").GetInt32())).ToList();
        Assert.Equal([1, 2, 1], loads.Select(l => l.Index));
        double start = loads[1].T;
        Assert.Equal(12.0, start, 0.1);                      // 3 s after the level button
        Assert.Equal(38.5 + 3.0, loads[2].T, 0.1);            // Home: the menu 3 s after the click

        var samples = lines.Where(l => l.GetProperty("event").GetString() == "sample").Select(l =>
        {
            var p = l.GetProperty("player");
            return new Sample(l.GetProperty("t").GetDouble(), l.GetProperty("scene").GetString()!,
                p.ValueKind == JsonValueKind.Null ? null : p.GetProperty("pos")[2].GetSingle(),
                p.ValueKind == JsonValueKind.Null ? 0f : p.GetProperty("speed").GetSingle());
        }).ToList();
        Sample At(double t) => samples.First(s => Math.Abs(s.T - t) < 0.01);

        // the cutscene's choice, from the log: the aircraft ones hide the car from 0.5 s until the hand-over
        var log = File.ReadAllText(Path.Combine(_dir, "logs", "skyramp.log"));
        var m = Regex.Match(log, @"Intro timeline (\d) \([a-z ]+\), ([\d.]+) s");
        Assert.True(m.Success, "the log names the intro timeline");
        int timeline = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        double handOver = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.Equal(timeline switch { 0 => 11.0, 1 => 11.3, _ => 9.3 }, handOver, 3);
        var during = samples.Where(s => s.T > start + 0.6 && s.T < start + handOver - 0.1).ToList();
        Assert.NotEmpty(during);
        if (timeline != 2) Assert.All(during, s => Assert.Null(s.Z));
        var after = samples.Where(s => s.T > start + handOver + 0.1 && s.T < 24.0).ToList();
        Assert.NotEmpty(after);
        Assert.All(after, s => Assert.NotNull(s.Z));
        float startZ = after[0].Z!.Value;
        Assert.All(after, s => Assert.True(s.Speed < 1f, "the car waits for the keys"));

        // four seconds of W
        var driven = At(28.0);
        Assert.True(driven.Z > startZ + 30f, $"drove from {startZ} to {driven.Z}");
        Assert.True(driven.Speed > 15f);

        // paused: the car is gone from the track while the overlay and the panel show
        Assert.Null(At(29.0).Z);
        Assert.Null(At(31.5).Z);
        // resumed where it stood, at rest, and driving on under W
        var resumed = At(32.5);
        Assert.NotNull(resumed.Z);
        Assert.Equal(At(28.5).Z!.Value, resumed.Z!.Value, 1.5f);
        Assert.True(resumed.Speed < 1f);
        Assert.True(At(34.5).Z > resumed.Z + 5f);
        // P pauses again, and the car stays hidden until Home
        Assert.Null(At(36.0).Z);
    }
}
