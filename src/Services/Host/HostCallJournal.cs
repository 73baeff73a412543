using System.Globalization;
using System.Text;
using Skyramp.Engine;

namespace Skyramp.Services.Host;

/// <summary>One call the game made on the host: when, which method, and its arguments as text.</summary>
public readonly record struct HostCall(double Time, string Method, string Arguments)
{
    public override string ToString() => $"{Method}({Arguments})";
}

/// <summary>The record of the calls made on the maker's initialiser: kept in memory and, with a data
/// folder, appended line by line to logs/host.log (each run starts with a session line).
/// Calls are few, so each line opens, appends and closes the file: nothing is lost on a crash.</summary>
public sealed class HostCallJournal
{
    private readonly List<HostCall> _calls = new();
    private readonly Func<double> _clock;
    private readonly Log? _log;
    private bool _writable;

    internal HostCallJournal(string? path, Func<double> clock, Log? log)
    {
        _clock = clock;
        _log = log;
        Path = path;
        if (path is null) return;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            _writable = true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Host call log {path} cannot be written: {ex.Message}");
        }
        Append($"--- host session {DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture)}");
    }

    private void Append(string line)
    {
        if (!_writable) return;
        try { File.AppendAllText(Path!, line + "\n"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Host call log {Path} stopped: {ex.Message}");
            _writable = false;
        }
    }

    public string? Path { get; }

    public IReadOnlyList<HostCall> Calls => _calls;

    internal void Record(string method, object?[] args)
    {
        var call = new HostCall(_clock(), method, Format(args));
        _calls.Add(call);
        Append(string.Create(CultureInfo.InvariantCulture, $"t={call.Time:0.000} {call}"));
    }

    private static string Format(object?[] args)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < args.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            switch (args[i])
            {
                case null: sb.Append("null"); break;
                case string s: AppendQuoted(sb, s); break;
                case ActivityObject: sb.Append("activity"); break;
                case HostObject o: sb.Append(o.ClassName); break;
                case IFormattable f: sb.Append(f.ToString(null, CultureInfo.InvariantCulture)); break;
                case var other: sb.Append(other); break;
            }
        }
        return sb.ToString();
    }

    // Scene names end up here: keep every line a single line whatever they contain.
    private static void AppendQuoted(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case < ' ': sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
                default: sb.Append(c); break;
            }
        }
        sb.Append('"');
    }
}
