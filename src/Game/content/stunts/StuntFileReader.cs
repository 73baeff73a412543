/*
 * Turns one challenge file into a StuntChallenge, or throws a ConfigurationException at the first
 * problem found. ReadFile loads the text and passes it to Parse, which checks the top-level
 * fields, gives the track to the level reader, then reads the barrier rows against that track.
 * Rules that join several fields come last, once each part is known to be valid. Choice and Whole
 * do the checks on single values.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Skyramp.Game.Content.Levels;
using Skyramp.Services.Configuration;

namespace Skyramp.Game.Content.Stunts;

/// <summary>Reads and checks one challenge file: its own few fields around a "track" in the level
/// format, which the level reader checks. Every problem is one line naming the file and the field,
/// e.g. "stunt04.json: barrierRows: row 1: piece: 9 is past the track's 6 pieces".</summary>
public static class StuntFileReader
{
    private static readonly string[] TopFields = ["objective", "light", "floor", "barrierRows", "track"];
    private static readonly string[] RowFields = ["piece", "count"];
    public const int MaxRowBarriers = 8;

    /// <summary>
    /// Failures to open or read the file become a ConfigurationException that carries only the
    /// file's name, without its folder. Other exceptions pass through unchanged.
    /// </summary>
    public static StuntChallenge ReadFile(string path)
    {
        string file = Path.GetFileName(path);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ConfigurationException(file, "(file)", ex is FileNotFoundException or DirectoryNotFoundException ? "not found" : "cannot be read: " + ex.Message);
        }
        return Parse(file, text);
    }

    /// <summary>
    /// Works on text alone, so a challenge can be checked without a file on disk. The file argument
    /// serves for messages and is stored in the result.
    /// </summary>
    public static StuntChallenge Parse(string file, string json)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new ConfigurationException(file, $"(line {(ex.LineNumber ?? 0) + 1})", "not valid JSON: " + ex.Message);
        }
        // The JSON text "null" parses to a null node and is refused here too.
        if (node is not JsonObject root) throw new ConfigurationException(file, "(top level)", "must be a JSON object");
        // Unknown names are refused before any value is read. Otherwise a misspelt optional field
        // such as "lihgt" would silently give the default.
        foreach (var (key, _) in root)
            if (Array.IndexOf(TopFields, key) < 0)
                throw new ConfigurationException(file, key, "unknown field; known fields are " + string.Join(", ", TopFields));

        // The null fallback makes this field required. Choice lets only the three listed words
        // through, so the last arm stands for "reach". A new objective needs both a word in the
        // list and an arm here, or it would be read as Reach.
        var objective = Choice(file, root, "objective", ["reach", "barriers", "jump"], null) switch
        {
            "barriers" => StuntObjective.Barriers,
            "jump" => StuntObjective.Jump,
            _ => StuntObjective.Reach,
        };
        bool dusk = Choice(file, root, "light", ["day", "dusk"], "day") == "dusk";
        bool mirror = Choice(file, root, "floor", ["road", "mirror"], "road") == "mirror";

        // An absent track and one of the wrong type both fail the pattern, and ContainsKey picks
        // the right message. An explicit null counts as the wrong type.
        if (root["track"] is not JsonObject trackNode)
            throw new ConfigurationException(file, "track", root.ContainsKey("track") ? "must be an object in the level format" : "missing");
        LevelDefinition track;
        // The level reader takes text, so the track is written out as JSON again. Its errors are
        // rethrown with "track: " before the field, so a fault in "pieces" is reported as "track:
        // pieces".
        try { track = LevelFileReader.Parse(file, trackNode.ToJsonString()); }
        catch (ConfigurationException ex) { throw new ConfigurationException(file, "track: " + ex.Field, Problem(ex)); }

        // Rows refer to pieces by number, so the track has to be read first.
        var rows = ReadRows(file, root, track);
        if (objective == StuntObjective.Barriers && rows.Count == 0)
            throw new ConfigurationException(file, "barrierRows", "a barriers challenge needs at least one row");
        // Only the presence of a gap is checked, not whether a ramp leads up to it.
        if (objective == StuntObjective.Jump && !track.Pieces.Any(p => p.Kind == PieceKind.Gap))
            throw new ConfigurationException(file, "track: pieces", "a jump challenge needs a gap to jump");
        if (mirror && track.Pieces.Any(p => p.Kind is PieceKind.Ramp or PieceKind.Kicker or PieceKind.Gap or PieceKind.Loop or PieceKind.Banked))
            throw new ConfigurationException(file, "floor", "a mirror floor needs a flat track (no ramps, kickers, gaps, loops or banked turns)");
        return new StuntChallenge(file, objective, dusk, mirror, rows, track);
    }

    /// <summary>
    /// A missing field gives an empty list, while an explicit null is refused as not being a list.
    /// Rows keep the file's order, and two rows may name the same piece.
    /// </summary>
    private static List<BarrierRow> ReadRows(string file, JsonObject root, LevelDefinition track)
    {
        var rows = new List<BarrierRow>();
        if (!root.TryGetPropertyValue("barrierRows", out var node)) return rows;
        if (node is not JsonArray list) throw new ConfigurationException(file, "barrierRows", "must be a list of rows");
        for (int i = 0; i < list.Count; i++)
        {
            string label = "barrierRows: row " + (i + 1).ToString(CultureInfo.InvariantCulture) + ": ";
            // The label ends in ": " ready for a field name. Here the row itself is at fault, so
            // the ending is trimmed to give, say, "barrierRows: row 2".
            if (list[i] is not JsonObject row) throw new ConfigurationException(file, label.TrimEnd(' ', ':'), "must be an object");
            foreach (var (key, _) in row)
                if (Array.IndexOf(RowFields, key) < 0)
                    throw new ConfigurationException(file, label + key, "unknown field; known fields are " + string.Join(", ", RowFields));
            // Whole checks only the lower bound here. The upper bound follows separately so that
            // its message can name the track's length, and both must pass before piece - 1 is used
            // as an index.
            int piece = Whole(file, row, label, "piece", 1, int.MaxValue);
            if (piece > track.Pieces.Count)
                throw new ConfigurationException(file, label + "piece", $"{piece} is past the track's {track.Pieces.Count} pieces");
            if (!track.Pieces[piece - 1].HasSurface)
                throw new ConfigurationException(file, label + "piece", $"piece {piece} is a gap: it has no road to carry barriers");
            rows.Add(new BarrierRow(piece, Whole(file, row, label, "count", 1, MaxRowBarriers)));
        }
        return rows;
    }

    /// <summary>
    /// Returns the field's text if it is exactly one of the choices, case included. A missing field
    /// gives the fallback, or an error when the fallback is null. A field that is present but null
    /// or not a string is an error even with a fallback.
    /// </summary>
    private static string Choice(string file, JsonObject o, string key, string[] choices, string? fallback)
    {
        if (!o.TryGetPropertyValue(key, out var v))
            return fallback ?? throw new ConfigurationException(file, key, "missing; one of " + string.Join(", ", choices));
        if (v is not JsonValue jv || !jv.TryGetValue(out string? s)) throw new ConfigurationException(file, key, "must be a string");
        return Array.IndexOf(choices, s) >= 0 ? s : throw new ConfigurationException(file, key, $"\"{s}\" is not one of {string.Join(", ", choices)}");
    }

    /// <summary>
    /// Reads a required whole number, with both bounds inclusive. A maximum of int.MaxValue means
    /// the caller checks the upper end itself, and the message then says "the track's pieces" in
    /// place of a number.
    /// </summary>
    private static int Whole(string file, JsonObject o, string label, string key, int min, int max)
    {
        if (!o.TryGetPropertyValue(key, out var v)) throw new ConfigurationException(file, label + key, "missing");
        // TryGetInt32 refuses fractions such as 2.5 and values too large for an int, so both get
        // the same message as text or null.
        if (v is not JsonValue jv || !jv.TryGetValue(out JsonElement e) || e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int i))
            throw new ConfigurationException(file, label + key, "must be a whole number");
        if (i < min || i > max) throw new ConfigurationException(file, label + key, $"{i} is outside {min} to {(max == int.MaxValue ? "the track's pieces" : max.ToString(CultureInfo.InvariantCulture))}");
        return i;
    }

    // the inner message without its "file: field: " head
    private static string Problem(ConfigurationException ex)
    {
        // Without this cut the rethrown message would name the file and field twice. A message
        // that lacks the head is passed on whole.
        string head = ex.File + ": " + ex.Field + ": ";
        return ex.Message.StartsWith(head, StringComparison.Ordinal) ? ex.Message[head.Length..] : ex.Message;
    }
}
