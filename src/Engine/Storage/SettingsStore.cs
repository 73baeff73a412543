using System.Globalization;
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
    private bool _readOnly;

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

    /// <summary>Adds <paramref name="delta"/> to an int, saturating at the ends of the int range
    /// instead of wrapping (a balance near the top stays at the top).</summary>
    public int AddInt(string key, int delta, int defaultValue = 0)
    {
        long sum = (long)GetInt(key, defaultValue) + delta;
        int value = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        SetInt(key, value);
        return value;
    }

    /// <summary>The temporary file this process writes before the rename; its own name, so two
    /// writers never share one.</summary>
    private string TempPath => $"{_path}.{Environment.ProcessId}.tmp";

    /// <summary>Writes the file now (temporary file, flush to disk, rename over the old one).</summary>
    public void Save()
    {
        if (_path is null || _readOnly) { IsDirty = false; return; }
        string tmp = TempPath;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(_path))!;
            Directory.CreateDirectory(dir);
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
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try { File.Delete(tmp); }
            catch (Exception cleanEx) when (cleanEx is IOException or UnauthorizedAccessException) { /* the next start cleans up */ }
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
        RecoverLeftoverTemporaryFile(path);
        if (!File.Exists(path)) return;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Settings file {path} cannot be read ({ex.Message}); starting from defaults, and nothing is saved this run so the file is not overwritten.");
            // Saving over a file we could not read would destroy it.
            _readOnly = true;
            return;
        }
        var read = JsonEntries.Read(bytes);
        if (read.NothingRead)
        {
            string aside = SetAside(path, move: true);
            _log.Error($"Settings file {path} is unreadable ({read.Broken}); kept as {aside}, starting from defaults.");
            return;
        }
        foreach (var line in read.Skipped) _log.Warning($"Settings file {path}: entry {line}; skipped.");
        foreach (var entry in read.Entries)
        {
            try { _values[entry.Key] = ParseValue(entry.Key, entry.Value); }
            catch (FormatException ex) { _log.Warning($"Settings file {path}: {ex.Message}; skipped."); }
        }
        if (read.Broken is not null)
        {
            string aside = SetAside(path, move: false);
            _log.Error($"Settings file {path} is damaged ({read.Broken}); kept {_values.Count} readable entries, a copy is kept as {aside}.");
            IsDirty = true;
        }
    }

    private static string SetAside(string path, bool move)
    {
        string aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try
        {
            if (move) File.Move(path, aside, overwrite: true);
            else File.Copy(path, aside, overwrite: true);
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return "(could not keep a copy)"; }
    }

    /// <summary>A temporary file left by a run that was killed between writing and renaming:
    /// taken when it is newer than the file and reads completely, removed otherwise.</summary>
    private void RecoverLeftoverTemporaryFile(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is null || !Directory.Exists(dir)) return;
        string[] leftovers;
        try { leftovers = Directory.GetFiles(dir, Path.GetFileName(path) + ".*tmp"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return; }
        if (leftovers.Length == 0) return;
        DateTime current = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
        string? best = null;
        DateTime bestTime = current;
        foreach (var tmp in leftovers)
        {
            try
            {
                var time = File.GetLastWriteTimeUtc(tmp);
                if (time > bestTime && JsonEntries.Read(File.ReadAllBytes(tmp)) is { Broken: null, Skipped.Count: 0 })
                {
                    best = tmp;
                    bestTime = time;
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* unreadable: removed below */ }
        }
        foreach (var tmp in leftovers)
        {
            try
            {
                if (tmp == best)
                {
                    File.Move(tmp, path, overwrite: true);
                    _log.Warning($"Settings recovered from {tmp}, left by a run that did not finish saving.");
                }
                else File.Delete(tmp);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"Leftover settings file {tmp} could not be tidied up: {ex.Message}");
            }
        }
    }

    private static Value ParseValue(string key, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"entry \"{key}\" is not a typed value");
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "int" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i): return new Value(i);
                case "float" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float n) && float.IsFinite(n): return new Value(n);
                case "float" when p.Value.ValueKind == JsonValueKind.String &&
                                  float.TryParse(p.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f): return new Value(f);
                case "string" when p.Value.ValueKind == JsonValueKind.String: return new Value(p.Value.GetString()!);
            }
        }
        throw new FormatException($"entry \"{key}\" has no valid int, float or string value");
    }
}
