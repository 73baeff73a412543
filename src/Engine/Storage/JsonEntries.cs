using System.Text.Json;

namespace Skyramp.Engine;

/// <summary>Reads the top-level entries of a JSON object one at a time, so that one bad entry
/// (a broken character, a duplicate key) costs only itself. Never throws for what the text holds:
/// every problem comes back in the result.</summary>
public static class JsonEntries
{
    public readonly record struct Entry(string Key, JsonElement Value);

    /// <param name="Entries">The readable entries, in file order; a repeated key keeps its last value.</param>
    /// <param name="Skipped">One line a skipped entry: what it was and why.</param>
    /// <param name="Broken">Why reading stopped early (malformed text, not an object); null when the whole object was read.</param>
    /// <param name="NothingRead">True when no entry at all could be read (empty, garbage, a list, broken from the start).</param>
    public sealed record Result(IReadOnlyList<Entry> Entries, IReadOnlyList<string> Skipped, string? Broken, bool NothingRead);

    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    public static Result Read(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith(ByteOrderMark)) utf8 = utf8[3..];
        var entries = new List<Entry>();
        var skipped = new List<string>();
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 64 });
        bool opened = false;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return new Result(entries, skipped, "the text is not a JSON object", NothingRead: true);
            opened = true;
            int position = 0;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                position++;
                string? key = TryString(ref reader);
                reader.Read();
                int start = (int)reader.TokenStartIndex;
                reader.Skip();
                var value = utf8[start..(int)reader.BytesConsumed];
                if (key is null)
                {
                    skipped.Add($"entry {position}: its key holds a broken character");
                    continue;
                }
                using var doc = JsonDocument.Parse(value.ToArray());
                if (FindBrokenString(doc.RootElement) is { } where)
                {
                    skipped.Add($"\"{key}\": {where} holds a broken character");
                    continue;
                }
                int earlier = entries.FindIndex(e => e.Key == key);
                if (earlier >= 0)
                {
                    skipped.Add($"\"{key}\": appears more than once; the last one is kept");
                    entries.RemoveAt(earlier);
                }
                entries.Add(new Entry(key, doc.RootElement.Clone()));
            }
            if (reader.TokenType != JsonTokenType.EndObject)
                return new Result(entries, skipped, "the object is not closed", NothingRead: entries.Count == 0 && skipped.Count == 0);
            if (reader.Read()) return new Result(entries, skipped, "there is more text after the object", NothingRead: false);
            return new Result(entries, skipped, null, NothingRead: false);
        }
        catch (JsonException ex)
        {
            string problem = $"not valid JSON at byte {reader.BytesConsumed}: {ex.Message}";
            return new Result(entries, skipped, problem, NothingRead: !opened || entries.Count == 0 && skipped.Count == 0);
        }
    }

    private static string? TryString(ref Utf8JsonReader reader)
    {
        // Invalid UTF-8 and lone surrogates ("\ud800") are refused here, not by the scan.
        try { return reader.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>Where in <paramref name="e"/> a string or key cannot be read as text; null when all can.</summary>
    public static string? FindBrokenString(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                try { _ = e.GetString(); return null; }
                catch (InvalidOperationException) { return "a value"; }
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    try { _ = p.Name; }
                    catch (InvalidOperationException) { return "a key"; }
                    if (FindBrokenString(p.Value) is { } inner) return inner;
                }
                return null;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    if (FindBrokenString(item) is { } inner) return inner;
                return null;
            default:
                return null;
        }
    }
}
