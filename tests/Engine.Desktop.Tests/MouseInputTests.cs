using System.Diagnostics;
using System.Numerics;
using System.Text.Json;

namespace Skyramp.Engine.Desktop.Tests;

/// <summary>The real pointer and keyboard: the X server's mouse and keys, moved, clicked and tapped from
/// outside the game, reach the UI as touch 0 (with the screen's y axis turned the engine's way up) and the
/// game's keys, however short the press.</summary>
[Collection(WindowCollection.Name)]
public sealed class MouseInputTests
{
    private static string Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(30_000);
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
        return output;
    }

    [Fact]
    public void Mouse_clicks_press_the_button_and_the_toggle_under_the_pointer()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("This test drives the X server's mouse and needs DISPLAY: run it under xvfb-run, as CI does.");
        if (!File.Exists("/usr/bin/xdotool"))
            throw new InvalidOperationException("This test moves the mouse with xdotool; install it (.ci/install-deps does).");

        string folder = Path.Combine(Path.GetTempPath(), "skyramp-mouse-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        string trace = Path.Combine(folder, "trace.jsonl");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { GameWindowRun.GamePath, "--scene", "EngineTest", "--run-for", "8",
                     "--trace", trace, "--data-dir", Path.Combine(folder, "data") })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        var output = game.StandardOutput.ReadToEndAsync();
        try
        {
            string window = Run("xdotool", "search", "--sync", "--name", "^Skyramp$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
            Thread.Sleep(1500); // the scene loads after the window opens
            using var layout = new TestSceneLayout(GameWindowRun.Width, GameWindowRun.Height);
            foreach (var name in new[] { "TestButton", "TestToggle" })
            {
                var (x, y) = layout.InsideRect(name, new Vector2(0.5f, 0.5f));
                Run("xdotool", "mousemove", "--window", window, $"{x}", $"{y}");
                Thread.Sleep(300);
                // Held over a few frames: a press and release inside one frame is no click for the window library.
                Run("xdotool", "mousedown", "1");
                Thread.Sleep(250);
                Run("xdotool", "mouseup", "1");
                Thread.Sleep(500);
            }
            Assert.True(game.WaitForExit(60_000), "the game did not quit after its run time");
            var clicks = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement)
                .Where(e => e.GetProperty("event").GetString() == "click").ToList();
            Assert.Contains(clicks, e => e.GetProperty("name").GetString() == "TestButton");
            var toggle = Assert.Single(clicks, e => e.GetProperty("name").GetString() == "TestToggle");
            Assert.True(toggle.GetProperty("toggle").GetBoolean());
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Clicks_and_key_taps_with_no_hold_time_all_arrive()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("This test drives the X server's mouse and needs DISPLAY: run it under xvfb-run, as CI does.");
        if (!File.Exists("/usr/bin/xdotool"))
            throw new InvalidOperationException("This test moves the mouse with xdotool; install it (.ci/install-deps does).");

        string folder = Path.Combine(Path.GetTempPath(), "skyramp-taps-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        string trace = Path.Combine(folder, "trace.jsonl");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { GameWindowRun.GamePath, "--scene", "EngineTest", "--run-for", "9",
                     "--trace", trace, "--data-dir", Path.Combine(folder, "data") })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        var output = game.StandardOutput.ReadToEndAsync();
        try
        {
            string window = Run("xdotool", "search", "--sync", "--name", "^Skyramp$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
            Thread.Sleep(1500);
            using var layout = new TestSceneLayout(GameWindowRun.Width, GameWindowRun.Height);
            var (x, y) = layout.InsideRect("TestButton", new Vector2(0.5f, 0.5f));
            Run("xdotool", "mousemove", "--window", window, $"{x}", $"{y}");
            Thread.Sleep(300);
            const int Clicks = 3, Taps = 3;
            for (int k = 0; k < Clicks; k++)
            {
                // Press and release sent back to back: both reach the window between two of its frames.
                Run("xdotool", "mousedown", "1", "mouseup", "1");
                Thread.Sleep(400);
            }
            for (int k = 0; k < Taps; k++)
            {
                Run("xdotool", "key", "--delay", "0", "Escape");
                Thread.Sleep(400);
            }
            Assert.True(game.WaitForExit(60_000), "the game did not quit after its run time");
            var events = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
            Assert.Equal(Clicks, events.Count(e => e.GetProperty("event").GetString() == "click" && e.GetProperty("name").GetString() == "TestButton"));
            var escapes = events.Where(e => e.GetProperty("event").GetString() == "key" && e.GetProperty("key").GetString() == "Escape").ToList();
            Assert.Equal(Taps, escapes.Count(e => e.GetProperty("down").GetBoolean()));
            Assert.Equal(Taps, escapes.Count(e => !e.GetProperty("down").GetBoolean()));
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
