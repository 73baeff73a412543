/*
 * Runs the launcher in-process without a window on a temporary data folder and judges it from
 * outside: by its exit code, the trace and log files it leaves, its error text and the requests a
 * local HTTP server received. GameLauncher.Run returns once the run is over, so the files can be
 * read straight after the call. xUnit builds a new instance for each test, so no two tests share a
 * folder, and Dispose deletes it.
 */
using System.Text.Json;
using Skyramp.Cli;
using Skyramp.Tests.Shared;

namespace Skyramp.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyramp-run-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Headless_run_writes_scene_loads_and_a_sample_every_half_second()
    {
        string trace = Path.Combine(_dir, "trace.jsonl");
        int rc = GameLauncher.Run(new LaunchOptions { Headless = true, RunFor = 5, DataDir = _dir, TraceFile = trace, Seed = 1 });
        Assert.Equal(0, rc);

        var lines = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var first = lines[0];
        Assert.Equal("scene", first.GetProperty("event").GetString());
        Assert.Equal(0.0, first.GetProperty("t").GetDouble());
        var samples = lines.Where(l => l.GetProperty("event").GetString() == "sample").ToList();
        // 5 s at one sample per 0.5 s makes 10, or 11 when both ends of the run get one.
        Assert.InRange(samples.Count, 10, 11);
        var times = samples.Select(s => s.GetProperty("t").GetDouble()).ToList();
        // Precision 1 compares to one decimal, so a gap of about 0.45 to 0.55 s passes.
        for (int i = 1; i < times.Count; i++) Assert.Equal(0.5, times[i] - times[i - 1], 1);
        Assert.All(samples, s => Assert.True(s.TryGetProperty("player", out _) && s.TryGetProperty("scene", out _) && s.TryGetProperty("index", out _)));
        // Each sample says what its frames cost: a positive mean in milliseconds.
        Assert.All(samples, s => Assert.True(s.GetProperty("frameMs").GetDouble() > 0, $"frameMs in {s}"));
        Assert.True(File.Exists(Path.Combine(_dir, "logs", "skyramp.log")));
    }

    [Fact]
    public void Unknown_start_scene_and_unreadable_input_exit_2()
    {
        var err = new StringWriter();
        var saved = Console.Error;
        // Console.Error belongs to the whole process, so the finally block puts it back even when
        // an assertion throws. Both runs write into the same buffer, which is searched afterwards
        // for each option's name.
        Console.SetError(err);
        try
        {
            Assert.Equal(2, GameLauncher.Run(new LaunchOptions { Headless = true, RunFor = 1, DataDir = _dir, Scene = "NoSuchScene" }));
            Assert.Equal(2, GameLauncher.Run(new LaunchOptions { Headless = true, RunFor = 1, DataDir = _dir, InputFile = Path.Combine(_dir, "missing.txt") }));
        }
        finally { Console.SetError(saved); }
        Assert.Contains("--scene", err.ToString());
        Assert.Contains("--input", err.ToString());
    }

    [Fact]
    public void Remote_config_points_the_run_at_another_address()
    {
        using var server = new LocalHttpServer("""{"RemoteInterstitial": "No"}""");
        int rc = GameLauncher.Run(new LaunchOptions { Headless = true, RunFor = 200, DataDir = _dir, Seed = 1, RemoteConfigUrl = server.Url });
        Assert.Equal(0, rc);
        // The list must match exactly, so a second request during the 200 s run would fail this as
        // well as a missing one.
        Assert.Equal(["/config.json"], server.Paths);
    }
}
