using System.Diagnostics;

namespace Skyramp.Tests;

/// <summary>The built game as a process of its own, for what only a whole process shows: two
/// copies on one folder, a kill at any moment, bytes in a command line that are not text.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly Task<string> _stdout, _stderr;

    private GameProcess(ProcessStartInfo psi)
    {
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        _process = Process.Start(psi)!;
        _stdout = _process.StandardOutput.ReadToEndAsync();
        _stderr = _process.StandardError.ReadToEndAsync();
    }

    private static string Game => Path.Combine(AppContext.BaseDirectory, "Skyramp.dll");

    public static GameProcess Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet");
        psi.ArgumentList.Add(Game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return new GameProcess(psi);
    }

    /// <summary>Runs through the shell, so <paramref name="shellArgs"/> may build bytes with printf.</summary>
    public static GameProcess StartThroughShell(string shellArgs) =>
        new(new ProcessStartInfo("/bin/sh") { ArgumentList = { "-c", $"exec dotnet '{Game}' {shellArgs}" } });

    public int Wait(int seconds = 120)
    {
        if (!_process.WaitForExit(seconds * 1000))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not finish within {seconds} s. Output:\n{Output}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Ends the process at once, as kill -9 does.</summary>
    public void Kill()
    {
        try { _process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { /* it had already ended */ }
        _process.WaitForExit();
    }

    public bool HasExited => _process.HasExited;

    public string Output => (_stdout.IsCompleted ? _stdout.Result : "") + (_stderr.IsCompleted ? _stderr.Result : "");

    public string Errors { get { _process.WaitForExit(); return _stderr.Result; } }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
    }
}
