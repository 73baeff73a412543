namespace Skyramp.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Message, double Time);

/// <summary>Single-line diagnostics to the console and to logs/skyramp.log in the data folder.
/// Tests attach a capture to read the lines back.</summary>
public sealed class Log : IDisposable
{
    private readonly object _lock = new();
    private StreamWriter? _file;
    private readonly List<LogLine>? _captured;
    private readonly Func<double> _clock;

    public Log(string? filePath = null, bool console = true, bool capture = false, Func<double>? clock = null)
    {
        WriteToConsole = console;
        _clock = clock ?? (() => 0);
        if (capture) _captured = new List<LogLine>();
        if (filePath is not null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
                _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // A read-only folder, a "logs" that is a file, a log that is a folder, a path too long:
                // the game still runs, and says once where its log is not.
                FileProblem = ex.Message;
                Warning($"The log file {filePath} cannot be written ({ex.Message}); logging to the console only.");
            }
        }
    }

    /// <summary>Why the log file could not be opened; null when it is being written (or none was asked for).</summary>
    public string? FileProblem { get; }

    public bool WriteToConsole { get; set; }

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public event Action<LogLine>? LineWritten;

    public IReadOnlyList<LogLine> Captured
    {
        get { lock (_lock) return _captured?.ToArray() ?? Array.Empty<LogLine>(); }
    }

    public bool Contains(string text, LogLevel? level = null)
    {
        lock (_lock)
            return _captured?.Exists(l => l.Message.Contains(text, StringComparison.Ordinal) && (level is null || l.Level == level)) ?? false;
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        // One line per entry, always.
        message = message.Replace("\r", " ").Replace("\n", " ");
        var line = new LogLine(level, message, _clock());
        string text = $"{DateTime.Now:HH:mm:ss.fff} {Prefix(level)} {message}";
        lock (_lock)
        {
            _captured?.Add(line);
            if (WriteToConsole)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(text);
                else Console.WriteLine(text);
            }
            try { _file?.WriteLine(text); }
            catch (IOException) { _file = null; }
        }
        LineWritten?.Invoke(line);
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Info => "[info]",
        LogLevel.Warning => "[warn]",
        _ => "[error]",
    };

    public void Dispose()
    {
        lock (_lock)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
