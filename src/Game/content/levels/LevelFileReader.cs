/*
 * Turns the JSON of one level into a LevelDefinition, or stops at the first thing wrong with a
 * ConfigurationException. ReadFile and Parse differ only in where the JSON comes from; both end in
 * Read, which takes the top-level fields, then walks the pieces in order through ReadPiece and
 * CheckPlace. The top object and each piece are wrapped in a Fields value, which carries the file
 * name and an error prefix, so the checks on single fields report in one way. What passes between
 * pieces is the running speed and the piece before.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Skyramp.Engine;
using Skyramp.Services.Configuration;

namespace Skyramp.Game.Content.Levels;

/// <summary>Reads and checks one level file. A bad file is refused with one message naming the
/// file, the piece and the field: "level03.json: piece 4: radius: 4 is outside 10 to 200".</summary>
public static class LevelFileReader
{
    public const int MaxPieces = 200;

    /// <summary>
    /// Read refuses a top-level name that is not listed here, so a field it starts to read must be
    /// added to this list too.
    /// </summary>
    private static readonly string[] TopFields = ["name", "par", "accent", "altitude", "width", "effects", "pieces"];
    private static readonly string[] CommonFields = ["type", "speed", "checkpoint", "nitro", "boost", "speedBreaker", "barriers", "rails"];

    /// <summary>
    /// Maps the type text, matched case-sensitively, to its kind and to the fields that kind takes
    /// besides CommonFields. The switch in ReadPiece reads these same fields, so the two change
    /// together: a field read there but not listed here would be refused before it is reached.
    /// </summary>
    private static readonly Dictionary<string, (PieceKind Kind, string[] Fields)> PieceTypes = new(StringComparer.Ordinal)
    {
        ["straight"] = (PieceKind.Straight, ["length"]),
        ["curve"] = (PieceKind.Curve, ["direction", "radius", "angle"]),
        ["banked"] = (PieceKind.Banked, ["direction", "radius", "angle", "bank"]),
        ["ramp"] = (PieceKind.Ramp, ["length", "rise"]),
        ["kicker"] = (PieceKind.Kicker, ["length", "rise"]),
        ["gap"] = (PieceKind.Gap, ["length", "drop"]),
        ["beam"] = (PieceKind.Beam, ["length", "width"]),
        ["landing"] = (PieceKind.Landing, ["length"]),
        ["loop"] = (PieceKind.Loop, ["radius"]),
        ["finish"] = (PieceKind.Finish, ["length"]),
    };

    public static LevelDefinition ReadFile(string path)
    {
        var (file, root) = ContentFileReader.Read(path);
        return Read(file, root);
    }

    public static LevelDefinition Parse(string file, string json) => Read(file, ContentFileReader.Parse(file, json));

    /// <summary>The level in <paramref name="root"/>, an object already read from <paramref name="file"/>.</summary>
    public static LevelDefinition Read(string file, JsonObject root)
    {
        var top = new Fields(file, "", root);
        // Unknown names are refused before anything is read, so a misspelt optional field is
        // reported instead of quietly giving way to its default.
        top.Only(TopFields);
        string name = top.Text("name");
        float par = top.Number("par", 10, 900);
        var accent = top.Colour("accent");
        float altitude = top.Number("altitude", 20, 400, 60);
        float width = top.Number("width", 6, 16, 10);
        var effect = top.Choice("effects", ["confetti", "fireworks"], "confetti") == "fireworks" ? WinEffect.Fireworks : WinEffect.Confetti;
        // An absent list and a wrong value get different messages; a JSON null counts as a wrong
        // value, since the key is there.
        if (root["pieces"] is not JsonArray list)
            throw new ConfigurationException(file, "pieces", root.ContainsKey("pieces") ? "must be a list of pieces" : "missing");
        if (list.Count == 0) throw new ConfigurationException(file, "pieces", "must hold at least one piece");
        if (list.Count > MaxPieces) throw new ConfigurationException(file, "pieces", $"holds {list.Count} pieces, at most {MaxPieces} are allowed");

        var pieces = new List<PieceDefinition>(list.Count);
        // The speed carries over from piece to piece until a piece sets its own. With speeds of
        // none, 25 and none, the first three pieces get 18, 25 and 25.
        float speed = 18f;
        for (int i = 0; i < list.Count; i++)
        {
            string label = "piece " + (i + 1).ToString(CultureInfo.InvariantCulture);
            if (list[i] is not JsonObject o) throw new ConfigurationException(file, label, "must be an object");
            var piece = ReadPiece(new Fields(file, label + ": ", o), ref speed);
            CheckPlace(file, label, piece, i, list.Count, i > 0 ? pieces[i - 1] : null);
            pieces.Add(piece);
        }
        if (!pieces.Any(p => p.Checkpoint)) throw new ConfigurationException(file, "pieces", "need at least one checkpoint");
        return new LevelDefinition(file, name, par, accent, altitude, width, effect, pieces);
    }

    private static PieceDefinition ReadPiece(Fields f, ref float speed)
    {
        string type = f.Text("type");
        if (!PieceTypes.TryGetValue(type, out var shape))
            throw f.Error("type", $"\"{type}\" is not a piece; pieces are {string.Join(", ", PieceTypes.Keys)}");
        f.Only([.. CommonFields, .. shape.Fields]);
        // Writing through the ref hands this speed on to the next piece as its fallback.
        speed = f.Number("speed", 4, 60, speed);
        var p = new PieceDefinition(shape.Kind)
        {
            Speed = speed,
            Checkpoint = f.Flag("checkpoint"),
            Nitro = f.Flag("nitro"),
            Boost = f.Flag("boost"),
            SpeedBreaker = f.Flag("speedBreaker"),
            Barriers = f.Whole("barriers", 0, 12, 0),
            Rails = f.Flag("rails"),
        };
        // Range limits differ by kind, so each arm reads its own fields. A gap's drop is written
        // as a positive number and stored negated: a drop of 3 becomes a Rise of -3.
        return shape.Kind switch
        {
            PieceKind.Straight or PieceKind.Landing or PieceKind.Finish => p with { Length = f.Number("length", 4, 400) },
            PieceKind.Curve => p with { Turn = f.Direction(), Radius = f.Number("radius", 10, 300), Angle = f.Number("angle", 5, 360) },
            PieceKind.Banked => p with { Turn = f.Direction(), Radius = f.Number("radius", 10, 300), Angle = f.Number("angle", 5, 360), Bank = f.Number("bank", 3, 50) },
            PieceKind.Ramp => p with { Length = f.Number("length", 6, 200), Rise = f.NonZero("rise", -40, 40) },
            PieceKind.Kicker => p with { Length = f.Number("length", 3, 30), Rise = f.Number("rise", 0.3f, 8) },
            PieceKind.Gap => p with { Length = f.Number("length", 2, 60), Rise = -f.Number("drop", 0, 20, 0) },
            PieceKind.Beam => p with { Length = f.Number("length", 4, 300), Width = f.Number("width", 2, 6) },
            PieceKind.Loop => p with { Radius = f.Number("radius", 5, 20) },
            _ => p,
        };
    }

    /// <summary>Rules about where a piece may stand in the track.</summary>
    private static void CheckPlace(string file, string label, PieceDefinition p, int index, int count, PieceDefinition? before)
    {
        bool last = index == count - 1;
        // This rule and the next together allow exactly one finish, at the end; a level of a
        // single piece must therefore be a finish.
        if (p.Kind == PieceKind.Finish && !last) throw new ConfigurationException(file, label, "type: a finish must be the last piece");
        if (last && p.Kind != PieceKind.Finish) throw new ConfigurationException(file, label, "type: the last piece must be a finish");
        if (p.Kind == PieceKind.Gap)
        {
            // With a finish forced at the end, this rule and the next leave every gap with a road
            // piece on both sides.
            if (before is null) throw new ConfigurationException(file, label, "type: a track cannot start with a gap");
            if (!before.HasSurface) throw new ConfigurationException(file, label, "type: a gap cannot follow a gap");
            foreach (var (flag, field) in new[] { (p.Checkpoint, "checkpoint"), (p.Nitro, "nitro"), (p.SpeedBreaker, "speedBreaker"), (p.Barriers > 0, "barriers") })
                if (flag) throw new ConfigurationException(file, label, $"{field}: a gap has no road to carry it");
        }
    }

    /// <summary>The fields of one JSON object, each read once and checked.</summary>
    private readonly struct Fields(string file, string prefix, JsonObject node)
    {
        public ConfigurationException Error(string key, string problem) => new(file, prefix + key, problem);

        public void Only(string[] known)
        {
            foreach (var (key, _) in node)
                if (Array.IndexOf(known, key) < 0)
                    throw Error(key, "unknown field; known fields are " + string.Join(", ", known));
        }

        /// <summary>
        /// Null from here means the field is absent and nothing else, because an explicit JSON null
        /// throws; callers can take null as leave to use their fallback.
        /// </summary>
        private JsonNode? Optional(string key)
        {
            if (!node.TryGetPropertyValue(key, out var v)) return null;
            return v ?? throw Error(key, "must not be null");
        }

        private JsonNode Required(string key) => Optional(key) ?? throw Error(key, "missing");

        private string StringOf(string key, JsonNode v) =>
            v is JsonValue jv && jv.TryGetValue(out string? s) ? s : throw Error(key, "must be a string");

        public string Text(string key)
        {
            string s = StringOf(key, Required(key));
            if (s.Trim().Length == 0) throw Error(key, "must not be empty");
            return s;
        }

        public string Choice(string key, string[] choices, string fallback)
        {
            if (Optional(key) is not { } v) return fallback;
            string s = StringOf(key, v);
            return Array.IndexOf(choices, s) >= 0 ? s : throw Error(key, $"\"{s}\" is not one of {string.Join(", ", choices)}");
        }

        /// <summary>
        /// A wrong word has already thrown in Choice, so the last arm is reached only through the
        /// fallback, when the field is absent.
        /// </summary>
        public int Direction() => Choice("direction", ["left", "right"], "") switch
        {
            "left" => -1,
            "right" => 1,
            _ => throw Error("direction", "missing"),
        };

        public Color Colour(string key)
        {
            string s = StringOf(key, Required(key));
            // Seven characters in all, a # and six hex digits, are needed before FromHex is
            // called; short forms such as #FB3 are refused.
            bool ok = s.Length == 7 && s[0] == '#' && s.Skip(1).All(Uri.IsHexDigit);
            return ok ? Color.FromHex(s) : throw Error(key, $"\"{s}\" is not a colour like \"#FFB238\"");
        }

        /// <summary>
        /// An oversized number is stopped in two places: 1e400 is not finite as a double and fails
        /// here, while 1e300 becomes infinite as a float and fails the range check in Number.
        /// </summary>
        private float NumberOf(string key, JsonNode v) =>
            v is JsonValue jv && jv.TryGetValue(out JsonElement e) && e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double d) && double.IsFinite(d)
                ? (float)d : throw Error(key, "must be a number");

        /// <summary>
        /// Passing no fallback makes the field required. Both limits are allowed values, and the
        /// fallback itself is not checked against them.
        /// </summary>
        public float Number(string key, float min, float max, float? fallback = null)
        {
            var v = fallback is null ? Required(key) : Optional(key);
            if (v is null) return fallback!.Value;
            float x = NumberOf(key, v);
            // The comparison is made in float, so a kicker's rise of 0.3 in the file equals the
            // limit 0.3f and passes.
            if (x < min || x > max) throw Error(key, $"{Show(x)} is outside {Show(min)} to {Show(max)}");
            return x;
        }

        public float NonZero(string key, float min, float max)
        {
            float x = Number(key, min, max);
            return x != 0f ? x : throw Error(key, "must not be 0");
        }

        /// <summary>
        /// TryGetInt32 fails on 2.5 and on numbers too large for an int, so both get the
        /// whole-number message rather than the range one.
        /// </summary>
        public int Whole(string key, int min, int max, int fallback)
        {
            if (Optional(key) is not { } v) return fallback;
            if (v is not JsonValue jv || !jv.TryGetValue(out JsonElement e) || e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int i))
                throw Error(key, "must be a whole number");
            if (i < min || i > max) throw Error(key, $"{i} is outside {min} to {max}");
            return i;
        }

        /// <summary>
        /// An absent flag is false; a string or number such as "true" or 1 is refused, not
        /// converted.
        /// </summary>
        public bool Flag(string key)
        {
            if (Optional(key) is not { } v) return false;
            return v is JsonValue jv && jv.TryGetValue(out bool b) ? b : throw Error(key, "must be true or false");
        }

        private static string Show(float x) => x.ToString("0.###", CultureInfo.InvariantCulture);
    }
}
