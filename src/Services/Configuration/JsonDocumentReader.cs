using System.Text.Json;
using System.Text.Json.Nodes;

namespace Skyramp.Services.Configuration;

/// <summary>Reads a whole JSON document that must be right to the last byte (configuration, level
/// files, remote payloads): never throws anything but the caller's own error, naming where.</summary>
public static class JsonDocumentReader
{
    /// <summary>The JSON object in <paramref name="utf8"/> (a byte-order mark allowed); any fault
    /// throws what <paramref name="error"/> makes of (field, problem): "(file)" for text that is not
    /// UTF-8, "(line N)" for malformed JSON, the field's path for a repeated field or a broken character.</summary>
    public static JsonObject ReadObject(ReadOnlySpan<byte> utf8, Func<string, string, Exception> error)
    {
        var text = utf8;
        if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        if (FirstInvalidUtf8(text) is { } at) throw error("(file)", $"not UTF-8 text: byte {at} is not part of any character");
        try
        {
            CheckNamesAndText(text, error);
            var node = JsonNode.Parse(text, documentOptions: Options);
            return node as JsonObject ?? throw error("(top level)", "must be a JSON object");
        }
        catch (JsonException ex)
        {
            throw error($"(line {(ex.LineNumber ?? 0) + 1})", "not valid JSON: " + ex.Message);
        }
    }

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static int? FirstInvalidUtf8(ReadOnlySpan<byte> text)
    {
        for (int i = 0; i < text.Length;)
        {
            if (System.Text.Rune.DecodeFromUtf8(text[i..], out _, out int used) != System.Buffers.OperationStatus.Done) return i;
            i += used;
        }
        return null;
    }

    /// <summary>Refuses a field named twice in one object and text that holds a lone surrogate
    /// ("\ud800"), naming the field; the parser would otherwise fail later without saying where.</summary>
    private static void CheckNamesAndText(ReadOnlySpan<byte> text, Func<string, string, Exception> error)
    {
        var reader = new Utf8JsonReader(text, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var names = new Stack<HashSet<string>>();
        var paths = new Stack<string>();
        var items = new Stack<int>();
        string path = "";
        string? pending = null;
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    string name;
                    try { name = reader.GetString()!; }
                    catch (InvalidOperationException) { throw error(Join(paths.Peek(), "?"), "a field name holds a broken character (a lone surrogate)"); }
                    if (!names.Peek().Add(name)) throw error(Join(paths.Peek(), name), "appears more than once in its object");
                    pending = Join(paths.Peek(), name);
                    continue;
                case JsonTokenType.StartObject or JsonTokenType.StartArray:
                    string at = Here();
                    paths.Push(at);
                    names.Push(new HashSet<string>(StringComparer.Ordinal));
                    items.Push(0);
                    pending = null;
                    continue;
                case JsonTokenType.EndObject or JsonTokenType.EndArray:
                    paths.Pop();
                    names.Pop();
                    items.Pop();
                    continue;
                case JsonTokenType.String:
                    string field = Here();
                    try { _ = reader.GetString(); }
                    catch (InvalidOperationException) { throw error(field, FieldValidator.BrokenCharacter); }
                    continue;
                default:
                    _ = Here();
                    continue;
            }
        }

        // The path of the value just read: the pending field name, or the next item of a list.
        string Here()
        {
            if (pending is not null) { var p = pending; pending = null; return p; }
            if (items.Count == 0) return path;
            int index = items.Pop();
            items.Push(index + 1);
            return $"{paths.Peek()}[{index}]";
        }
    }

    private static string Join(string path, string key) => path.Length == 0 ? key : path + "." + key;
}
