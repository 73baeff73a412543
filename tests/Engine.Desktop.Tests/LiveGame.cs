using System.Diagnostics;
using System.Text.Json;

namespace Skyramp.Engine.Desktop.Tests;

/// <summary>The built game running in its own window for a test that drives it from outside with xdotool
/// (the X server's real mouse, keyboard and window manager requests), with a trace to read afterwards.</summary>
public sealed class LiveGame : IDisposable
{
    private readonly Process _game;
    private readonly Task<string> _output;

    public LiveGame(string name, params string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("This test drives a game window and needs DISPLAY: run it under xvfb-run, as CI does.");
        if (!File.Exists("/usr/bin/xdotool"))
            throw new InvalidOperationException("This test drives the window with xdotool; install it (.ci/install-deps does).");
        Folder = Path.Combine(Path.GetTempPath(), $"skyramp-{name}-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Folder);
        TracePath = Path.Combine(Folder, "trace.jsonl");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { GameWindowRun.GameAssembly, "--trace", TracePath,
                     "--data-dir", Path.Combine(Folder, "data") }.Concat(args))
            psi.ArgumentList.Add(a);
        _game = Process.Start(psi)!;
        _output = _game.StandardOutput.ReadToEndAsync();
        _ = _game.StandardError.ReadToEndAsync();
        Window = Xdotool("search", "--sync", "--name", "^Skyramp$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
    }

    public string Folder { get; }
    public string TracePath { get; }
    /// <summary>The X window id of the game's window.</summary>
    public string Window { get; }

    public static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            // "search --sync" waits for ever when the window never comes
            p.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} did not finish within a minute");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
        return output.GetAwaiter().GetResult();
    }

    /// <summary>Waits for the game to quit by itself (its run time is up) and returns its exit code.</summary>
    public int WaitForExit()
    {
        Assert.True(_game.WaitForExit(90_000), "the game did not quit after its run time");
        return _game.ExitCode;
    }

    /// <summary>The trace's lines of one kind ("click", "key", "scene").</summary>
    public List<JsonElement> Events(string kind) => File.ReadAllLines(TracePath).Select(l => JsonDocument.Parse(l).RootElement.Clone())
        .Where(e => e.GetProperty("event").GetString() == kind).ToList();

    public void Dispose()
    {
        if (!_game.HasExited) _game.Kill(entireProcessTree: true);
        _game.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { /* a leftover temp folder is harmless */ }
    }
}
