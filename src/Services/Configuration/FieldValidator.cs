using System.Text.Json;
using System.Text.Json.Nodes;

namespace Skyramp.Services.Configuration;

/// <summary>A field of a JSON file that cannot be used. The message reads "file: field: problem",
/// the field as a dotted path with list positions ("ads.banners.small.id", "promotionUrls[2]").</summary>
public class FieldException(string file, string field, string problem) : Exception($"{file}: {field}: {problem}")
{
    public string File { get; } = file;
    public string Field { get; } = field;
    public string Problem { get; } = problem;
}

/// <summary>Checks the fields of one JSON object of a file (configuration, level files, remote
/// payloads) and reads them with their types; the first bad field throws, naming the field.
/// Where the file behind a field can vary (an override merged over a shipped file), the
/// <c>error</c> function decides which file to name.</summary>
public readonly struct FieldValidator
{
    private readonly JsonObject _node;
    private readonly Func<string, string, Exception> _error;

    public FieldValidator(JsonObject node, string path, Func<string, string, Exception> error)
    {
        _node = node;
        Path = path;
        _error = error;
    }

    /// <summary>A validator of the top-level object of <paramref name="file"/>.</summary>
    public static FieldValidator ForFile(JsonObject root, string file) =>
        new(root, "", (field, problem) => new FieldException(file, field, problem));

    /// <summary>The object's dotted path, "" for the top level.</summary>
    public string Path { get; }

    public JsonObject Node => _node;

    public string Field(string key) => Path.Length == 0 ? key : Path + "." + key;

    public Exception Error(string field, string problem) => _error(field, problem);

    public bool Has(string key) => _node[key] is not null;

    /// <summary>Refuses any field not in <paramref name="known"/>.</summary>
    public void Only(params string[] known)
    {
        foreach (var (key, _) in _node)
            if (Array.IndexOf(known, key) < 0)
                throw Error(Field(key), "unknown field; known fields are " + string.Join(", ", known));
    }

    public JsonNode Required(string key) =>
        _node[key] ?? throw Error(Field(key), _node.ContainsKey(key) ? "must not be null" : "missing");

    public FieldValidator Object(string key) =>
        Required(key) is JsonObject o ? new FieldValidator(o, Field(key), _error) : throw Error(Field(key), "must be an object");

    /// <summary>The list in <paramref name="key"/>, with exactly <paramref name="count"/> items unless it is null.</summary>
    public JsonArray List(string key, int? count = null)
    {
        if (Required(key) is not JsonArray array) throw Error(Field(key), "must be a list");
        if (count is { } n && array.Count != n) throw Error(Field(key), $"must hold exactly {n} items, holds {array.Count}");
        return array;
    }

    /// <summary>The object at position <paramref name="index"/> of a list.</summary>
    public FieldValidator Item(string key, JsonArray list, int index)
    {
        string field = $"{Field(key)}[{index}]";
        return list[index] is JsonObject o ? new FieldValidator(o, field, _error) : throw Error(field, "must be an object");
    }

    public string String(string key) => StringAt(Field(key), Required(key));

    /// <summary>The string <paramref name="value"/> found at <paramref name="field"/>.</summary>
    public string StringAt(string field, JsonNode? value)
    {
        if (value is not JsonValue v || v.GetValueKind() != JsonValueKind.String) throw Error(field, "must be a string");
        string s;
        // A lone surrogate ("\ud800") cannot be turned into text: the reader refuses it.
        try { s = v.GetValue<string>(); }
        catch (InvalidOperationException) { throw Error(field, BrokenCharacter); }
        if (HasLoneSurrogate(s)) throw Error(field, BrokenCharacter);
        return s;
    }

    /// <summary>A string that is not empty or blank.</summary>
    public string Id(string key)
    {
        string s = String(key);
        if (s.Trim().Length == 0) throw Error(Field(key), "must not be empty");
        return s;
    }

    public string Url(string key) => UrlAt(Field(key), String(key));

    public string UrlAt(string field, string s)
    {
        if (!Uri.TryCreate(s, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp) || uri.Host.Length == 0)
            throw Error(field, $"\"{s}\" is not an http or https address");
        return s;
    }

    /// <summary>A list of exactly <paramref name="count"/> http or https addresses.</summary>
    public IReadOnlyList<string> UrlList(string key, int count)
    {
        if (Required(key) is not JsonArray array) throw Error(Field(key), "must be a list of addresses");
        if (array.Count != count) throw Error(Field(key), $"must hold exactly {count} addresses, holds {array.Count}");
        var list = new string[count];
        for (int i = 0; i < count; i++)
        {
            string field = $"{Field(key)}[{i}]";
            list[i] = UrlAt(field, StringAt(field, array[i]));
        }
        return list;
    }

    public int Int(string key, int min, int max)
    {
        if (Required(key) is not JsonValue v || v.GetValueKind() != JsonValueKind.Number || !TryInt(v, out int i))
            throw Error(Field(key), "must be a whole number");
        if (i < min || i > max) throw Error(Field(key), $"{i} is outside {min} to {max}");
        return i;
    }

    public float Float(string key, float min, float max)
    {
        if (Required(key) is not JsonValue v || v.GetValueKind() != JsonValueKind.Number || !TryDouble(v, out double d) || !double.IsFinite(d))
            throw Error(Field(key), "must be a number");
        if (d < min || d > max) throw Error(Field(key), $"{d.ToString(System.Globalization.CultureInfo.InvariantCulture)} is outside {min} to {max}");
        return (float)d;
    }

    public bool Bool(string key) =>
        Required(key) is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False
            ? v.GetValue<bool>()
            : throw Error(Field(key), "must be true or false");

    /// <summary>One of the names of <typeparamref name="T"/>, spelled exactly.</summary>
    public T Enum<T>(string key) where T : struct, System.Enum
    {
        string text = String(key);
        if (!System.Enum.TryParse<T>(text, ignoreCase: false, out var value) || !System.Enum.IsDefined(value) || int.TryParse(text, out _))
            throw Error(Field(key), $"\"{text}\" is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
        return value;
    }

    public const string BrokenCharacter = "holds a broken character (a lone surrogate)";

    private static bool TryInt(JsonValue v, out int i)
    {
        i = 0;
        return v.TryGetValue(out JsonElement e) ? e.TryGetInt32(out i) : v.TryGetValue(out i);
    }

    private static bool TryDouble(JsonValue v, out double d)
    {
        d = 0;
        return v.TryGetValue(out JsonElement e) ? e.TryGetDouble(out d) : v.TryGetValue(out d);
    }

    private static bool HasLoneSurrogate(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(s[i])) return true;
        }
        return false;
    }
}
