using System.Globalization;
using System.Text;
using System.Text.Json;
using Skyramp.Engine;

namespace Skyramp.Services.Host;

/// <summary>The maker's preferences store on the host: typed get (with the caller's default for an
/// absent key), put, contains, remove, clear and apply. Changes are kept in memory and written to
/// its own JSON file ({"key": {"int": 1}}) by "apply", atomically (temporary file, flush, rename).</summary>
public sealed class PreferencesObject : HostObject
{
    private enum Kind { Int, Float, String }

    private readonly record struct Entry(Kind Kind, int I, float F, string? S);

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log? _log;

    internal PreferencesObject(string? path, Log? log)
    {
        _path = path;
        _log = log;
        if (path is not null) Load(path);
    }

    public override string ClassName => HostRuntime.PreferencesClass;

    public string? FilePath => _path;

    /// <summary>How many times "apply" wrote the store.</summary>
    public int ApplyCount { get; private set; }

    protected override object? InvokeCore(string method, object?[] args)
    {
        switch (method)
        {
            case "getString":
            {
                var a = new HostArgs(ClassName, method, args, 2);
                string key = a.String(0), fallback = a.String(1);
                return Get(key, Kind.String, out var e) ? e.S : fallback;
            }
            case "getInt":
            {
                var a = new HostArgs(ClassName, method, args, 2);
                string key = a.String(0); int fallback = a.Int(1);
                return Get(key, Kind.Int, out var e) ? e.I : fallback;
            }
            case "getFloat":
            {
                var a = new HostArgs(ClassName, method, args, 2);
                string key = a.String(0); float fallback = a.Float(1);
                return Get(key, Kind.Float, out var e) ? e.F : fallback;
            }
            case "contains":
                return _values.ContainsKey(new HostArgs(ClassName, method, args, 1).String(0));
            case "remove":
                _values.Remove(new HostArgs(ClassName, method, args, 1).String(0));
                return null;
            case "clear":
                _ = new HostArgs(ClassName, method, args, 0);
                _values.Clear();
                return null;
            case "putString":
            {
                var a = new HostArgs(ClassName, method, args, 2);
                _values[a.String(0)] = new Entry(Kind.String, 0, 0, a.String(1));
                return null;
            }
            case "putInt":
            {
                var a = new HostArgs(ClassName, method, args, 2);
                _values[a.String(0)] = new Entry(Kind.Int, a.Int(1), 0, null);
                return null;
            }
            case "putFloat":
            {
                var a = new HostArgs(ClassName, method, args, 2);
                _values[a.String(0)] = new Entry(Kind.Float, 0, a.Float(1), null);
                return null;
            }
            case "apply":
                _ = new HostArgs(ClassName, method, args, 0);
                Write();
                return null;
            default:
                return base.InvokeCore(method, args);
        }
    }

    private bool Get(string key, Kind kind, out Entry entry)
    {
        if (!_values.TryGetValue(key, out entry)) return false;
        if (entry.Kind != kind)
            throw new HostException($"{ClassName}: \"{key}\" holds a {entry.Kind.ToString().ToLowerInvariant()}, not a {kind.ToString().ToLowerInvariant()}");
        return true;
    }

    private void Write()
    {
        ApplyCount++;
        if (_path is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            string tmp = _path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(Serialize());
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory; the next apply tries again.
            _log?.Error($"Host preferences could not be saved to {_path}: {ex.Message}");
        }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, e) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.Int: w.WriteNumber("int", e.I); break;
                    case Kind.Float when float.IsFinite(e.F): w.WriteNumber("float", e.F); break;
                    case Kind.Float: w.WriteString("float", e.F.ToString(CultureInfo.InvariantCulture)); break;
                    default: w.WriteString("string", e.S); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            foreach (var prop in doc.RootElement.EnumerateObject())
                _values[prop.Name] = Parse(prop.Name, prop.Value);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            _values.Clear();
            string aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(path, aside, overwrite: true); }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException) { aside = "(could not move it aside)"; }
            _log?.Error($"Host preferences file {path} is unreadable ({ex.Message}); kept as {aside}, starting empty.");
        }
    }

    private static Entry Parse(string key, JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "int" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i): return new Entry(Kind.Int, i, 0, null);
                    case "float" when p.Value.ValueKind == JsonValueKind.Number: return new Entry(Kind.Float, 0, p.Value.GetSingle(), null);
                    case "float" when p.Value.ValueKind == JsonValueKind.String &&
                                      float.TryParse(p.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f): return new Entry(Kind.Float, 0, f, null);
                    case "string" when p.Value.ValueKind == JsonValueKind.String: return new Entry(Kind.String, 0, 0, p.Value.GetString());
                }
            }
        }
        throw new FormatException($"key \"{key}\" has no valid int, float or string value");
    }
}
