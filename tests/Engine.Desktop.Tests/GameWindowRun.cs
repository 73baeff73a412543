using System.Diagnostics;
using System.Reflection;
using System.Text.Json;

namespace Skyramp.Engine.Desktop.Tests;

/// <summary>Runs the built game once in a real window on the engine test scene, with scripted clicks,
/// a trace and a screenshot, and keeps what it left behind for the tests to look at. Needs an X display
/// (CI provides one with xvfb-run).</summary>
public sealed class GameWindowRun : IDisposable
{
    /// <summary>The built game, started as a child process by the window tests.</summary>
    public static string GameAssembly { get; } = typeof(GameWindowRun).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "GameAssembly").Value!;

    public const int Width = 1280, Height = 720;

    public GameWindowRun()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException(
                "The window tests need an X display and DISPLAY is not set. Run them as CI does: " +
                "xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet test Skyramp.slnx");

        Folder = Path.Combine(Path.GetTempPath(), "skyramp-window-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Folder);
        ScreenshotPath = Path.Combine(Folder, "frame.png");
        TracePath = Path.Combine(Folder, "trace.jsonl");
        string input = Path.Combine(Folder, "input.txt");
        // Well apart: the first frames (shader and font set-up) can be long, and each click needs two frames.
        File.WriteAllLines(input, ["0.5 click TestButton", "1.3 click TestToggle"]);

        var game = GameAssembly;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { game, "--scene", "EngineTest", "--run-for", "2", "--width", $"{Width}", "--height", $"{Height}",
                     "--screenshot", ScreenshotPath, "--input", input, "--trace", TracePath, "--data-dir", Path.Combine(Folder, "data"), "--seed", "1" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The game window run did not finish within two minutes.");
        }
        ExitCode = p.ExitCode;
        Output = stdout.Result + stderr.Result;
        if (ExitCode != 0 || !File.Exists(ScreenshotPath))
            throw new InvalidOperationException($"The game exited with {ExitCode} and no screenshot. Output:\n{Output}");
        Screenshot = PngImage.Load(ScreenshotPath);
        Trace = File.ReadAllLines(TracePath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    public string Folder { get; }
    public string ScreenshotPath { get; }
    public string TracePath { get; }
    public int ExitCode { get; }
    public string Output { get; }
    public PngImage Screenshot { get; }
    public List<JsonElement> Trace { get; }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { /* a leftover temp folder is harmless */ }
    }
}
