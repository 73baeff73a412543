using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Skyramp.Engine;

/// <summary>The persistent key-value store of 32-bit integers, floats and strings.
/// It lives in one JSON file ({"coins": {"int": 1000}, "Music": {"string": "On"}}) that is
/// replaced atomically at the end of any frame that changed it and on <see cref="Save"/>.</summary>
public sealed class SettingsStore
{
    private enum Kind { Int, Float, String }

    private readonly struct Value
    {
        public readonly Kind Kind;
        public readonly int I;
        public readonly float F;
        public readonly string? S;
        public Value(int i) { Kind = Kind.Int; I = i; F = 0; S = null; }
        public Value(float f) { Kind = Kind.Float; I = 0; F = f; S = null; }
        public Value(string s) { Kind = Kind.String; I = 0; F = 0; S = s; }
    }

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _volatile = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log _log;
    private bool _saveFailing;

    /// <summary>A store kept in <paramref name="path"/>, or only in memory when null.</summary>
    public SettingsStore(string? path, Log log)
    {
        _path = path;
        _log = log;
        if (path is not null) Load(path);
    }

    public string? FilePath => _path;
    public bool IsDirty { get; private set; }
    public int Count => _values.Count;
    public IEnumerable<string> Keys => _values.Keys;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Keeps <paramref name="key"/> in memory only: it reads and writes like any other key,
    /// but changing it never makes the store dirty and the file never holds it. For values that
    /// change every frame (a live reading), which must not turn into a disk write each frame.</summary>
    public void MarkVolatile(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _volatile.Add(key);
    }

    public bool IsVolatile(string key) => _volatile.Contains(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.I : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.F : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.S! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Value(value));
    public void SetFloat(string key, float value) => Set(key, new Value(value));
    public void SetString(string key, string value) => Set(key, new Value(value ?? ""));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key) && !_volatile.Contains(key)) IsDirty = true;
    }

    private void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Kind == value.Kind && old.I == value.I
            && old.F.Equals(value.F) && old.S == value.S) return;
        _values[key] = value;
        if (_volatile.Count == 0 || !_volatile.Contains(key)) IsDirty = true;
    }

    /// <summary>Writes the file now (temporary file, flush to disk, rename over the old one).</summary>
    public void Save()
    {
        if (_path is null) { IsDirty = false; return; }
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(_path))!;
            Directory.CreateDirectory(dir);
            string tmp = _path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Serialize();
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
            IsDirty = false;
            if (_saveFailing) _log.Info($"Settings saved to {_path} again.");
            _saveFailing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Keep the change in memory and try again at the next frame end; one error line
            // per failing spell, not one a frame.
            if (!_saveFailing) _log.Error($"Settings could not be saved to {_path}: {ex.Message}");
            _saveFailing = true;
        }
    }

    /// <summary>Called by the engine at the end of each frame.</summary>
    internal void SaveIfDirty()
    {
        if (IsDirty) Save();
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                if (_volatile.Contains(key)) continue;
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case Kind.Int: w.WriteNumber("int", v.I); break;
                    case Kind.Float:
                        if (float.IsFinite(v.F)) w.WriteNumber("float", v.F);
                        else w.WriteString("float", v.F.ToString(CultureInfo.InvariantCulture));
                        break;
                    default: w.WriteString("string", v.S); break;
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
            var bytes = File.ReadAllBytes(path);
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            var loaded = new Dictionary<string, Value>(StringComparer.Ordinal);
            foreach (var prop in doc.RootElement.EnumerateObject())
                loaded[prop.Name] = ParseValue(prop.Name, prop.Value);
            foreach (var (k, v) in loaded) _values[k] = v;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            string aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(path, aside, overwrite: true); }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException) { aside = "(could not move it aside)"; }
            _log.Error($"Settings file {path} is unreadable ({ex.Message}); kept as {aside}, starting from defaults.");
            _values.Clear();
        }
    }

    private static Value ParseValue(string key, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"key \"{key}\" is not a typed value");
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "int" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i): return new Value(i);
                case "float" when p.Value.ValueKind == JsonValueKind.Number: return new Value(p.Value.GetSingle());
                case "float" when p.Value.ValueKind == JsonValueKind.String &&
                                  float.TryParse(p.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f): return new Value(f);
                case "string" when p.Value.ValueKind == JsonValueKind.String: return new Value(p.Value.GetString()!);
            }
        }
        throw new FormatException($"key \"{key}\" has no valid int, float or string value");
    }
}
