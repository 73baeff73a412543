/*
 * Checks how level JSON is read into a LevelDefinition and how its pieces are laid out as a
 * TrackLine. The refusal tests take the Good text, swap one fragment and compare the message of
 * the resulting ConfigurationException. Faults in raw bytes go through a temporary file and
 * ReadFile, because text handed to Parse cannot carry them. The last test lays out nine pieces
 * from a known start and follows their end points, each of which builds on the one before.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Game.Content.Levels;
using Skyramp.Services.Configuration;

namespace Skyramp.Game.Tests.Levels;

public class LevelFileReaderTests
{
    private const string Good = """
        { "name": "T", "par": 60, "accent": "#FFB238", "pieces": [
          { "type": "straight", "length": 40, "checkpoint": true },
          { "type": "curve", "direction": "right", "radius": 30, "angle": 90 },
          { "type": "finish", "length": 20 } ] }
        """;

    /// <summary>Each broken file is refused with one message naming the file, the piece and the field.</summary>
    public static TheoryData<string, string, string> BrokenFiles() => new()
    {
        // what is replaced in the good file, with what, and the message expected
        { "\"length\": 40, ", "", "t.json: piece 1: length: missing" },
        { "\"length\": 40", "\"length\": \"long\"", "t.json: piece 1: length: must be a number" },
        { "\"radius\": 30", "\"radius\": 4", "t.json: piece 2: radius: 4 is outside 10 to 300" },
        { "\"angle\": 90", "\"angle\": 400", "t.json: piece 2: angle: 400 is outside 5 to 360" },
        { "\"type\": \"curve\"", "\"type\": \"spiral\"", "t.json: piece 2: type: \"spiral\" is not a piece; pieces are straight, curve, banked, ramp, kicker, gap, beam, landing, loop, finish" },
        { "\"direction\": \"right\"", "\"direction\": \"up\"", "t.json: piece 2: direction: \"up\" is not one of left, right" },
        { "\"direction\": \"right\", ", "", "t.json: piece 2: direction: missing" },
        { "\"checkpoint\": true", "\"checkpoint\": \"yes\"", "t.json: piece 1: checkpoint: must be true or false" },
        { "\"checkpoint\": true", "\"lenght\": 3", "t.json: piece 1: lenght: unknown field; known fields are type, speed, checkpoint, nitro, boost, speedBreaker, barriers, rails, length" },
        { "\"checkpoint\": true", "\"checkpoint\": false", "t.json: pieces: need at least one checkpoint" },
        { "\"checkpoint\": true", "\"checkpoint\": true, \"barriers\": 2.5", "t.json: piece 1: barriers: must be a whole number" },
        { "\"checkpoint\": true", "\"checkpoint\": true, \"speed\": 0", "t.json: piece 1: speed: 0 is outside 4 to 60" },
        { "\"par\": 60", "\"par\": \"fast\"", "t.json: par: must be a number" },
        { "\"par\": 60, ", "", "t.json: par: missing" },
        { "\"name\": \"T\"", "\"name\": \" \"", "t.json: name: must not be empty" },
        { "\"accent\": \"#FFB238\"", "\"accent\": \"orange\"", "t.json: accent: \"orange\" is not a colour like \"#FFB238\"" },
        { "\"pieces\"", "\"piece\"", "t.json: piece: unknown field; known fields are name, par, accent, altitude, width, effects, pieces" },
        { "{ \"type\": \"finish\", \"length\": 20 }", "{ \"type\": \"straight\", \"length\": 20 }", "t.json: piece 3: type: the last piece must be a finish" },
        { "{ \"type\": \"straight\", \"length\": 40, \"checkpoint\": true }", "{ \"type\": \"gap\", \"length\": 10 }, { \"type\": \"straight\", \"length\": 40, \"checkpoint\": true }", "t.json: piece 1: type: a track cannot start with a gap" },
        { "\"length\": 20 }", "\"length\": 20 }, { \"type\": \"finish\", \"length\": 20 }", "t.json: piece 3: type: a finish must be the last piece" },
        { "\"length\": 20 } ] }", "\"length\": 20 } ", "t.json: (line 4): not valid JSON: " },
        { "\"length\": 40, ", "\"length\": 40, \"length\": 50, ", "t.json: pieces[0].length: appears more than once in its object" },
        { "\"par\": 60", "\"par\": 60, \"par\": 90", "t.json: par: appears more than once in its object" },
        { "\"name\": \"T\"", "\"name\": \"T\\ud800\"", "t.json: name: " + FieldValidator.BrokenCharacter },
    };

    /// <summary>
    /// Messages count pieces from 1, but a duplicate field is reported by its JSON path, which
    /// counts from 0: "piece 1" and "pieces[0]" are the same straight. Unknown fields are refused
    /// with a list of the known ones, so a misspelt name is not silently ignored.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_level_file_is_refused_with_one_message_naming_file_piece_and_field(string find, string replace, string message)
    {
        // Guards the table itself: if a fragment were no longer in the good text, Replace would
        // change nothing and the reader would wrongly get the blame.
        Assert.Contains(find, Good);
        var ex = Assert.Throws<ConfigurationException>(() => LevelFileReader.Parse("t.json", Good.Replace(find, replace)));
        // A row ending in a colon and a space gives just the start of the message, as for the
        // cut-off JSON, where more text may follow. The other rows must match in full.
        if (message.EndsWith(": ", StringComparison.Ordinal)) Assert.StartsWith(message, ex.Message);
        else Assert.Equal(message, ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
    }

    /// <summary>Faults only a file's bytes can carry, read from disk as the game reads its levels:
    /// the good file with <c>find</c> replaced by these bytes.</summary>
    public static TheoryData<string, byte[], string> BrokenBytes() => new()
    {
        { "\"T\"", [(byte)'"', 0xFF, (byte)'"'], "level98.json: (file): not UTF-8 text: byte 11 is not part of any character" },
        // the first two bytes of a three-byte character, then the closing quote
        { "\"T\"", [(byte)'"', 0xE2, 0x82, (byte)'"'], "level98.json: (file): not UTF-8 text: byte 11 is not part of any character" },
    };

    [Theory]
    [MemberData(nameof(BrokenBytes))]
    public void A_level_file_that_is_not_UTF8_is_refused_naming_the_byte(string find, byte[] replace, string message)
    {
        int at = Good.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0);
        // Joins bytes instead of strings, because encoding a string always yields valid UTF-8 and
        // could not produce these faults.
        byte[] bytes = [.. System.Text.Encoding.UTF8.GetBytes(Good[..at]), .. replace, .. System.Text.Encoding.UTF8.GetBytes(Good[(at + find.Length)..])];
        var ex = Assert.Throws<ConfigurationException>(() => ReadBytes(bytes));
        // Offsets count from 0: the text up to the colon and space fills bytes 0 to 9, the opening
        // quote is byte 10, and the fault starts at 11. The cut-off character is also named by its
        // first byte, not by the quote at 13 where it breaks off.
        Assert.Equal(message, ex.Message);
    }

    [Fact]
    public void A_level_file_may_start_with_a_byte_order_mark()
    {
        // The three leading bytes are the UTF-8 byte order mark, which JSON itself does not allow
        // before the first brace, so the reader has to skip it.
        Assert.Equal("T", ReadBytes([0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(Good)]).Name);
    }

    /// <summary>
    /// Uses a new directory for each call, so that the file can keep the fixed name the messages
    /// contain without tests colliding. The finally block removes it even when ReadFile throws, as
    /// the broken files make it do.
    /// </summary>
    private static LevelDefinition ReadBytes(byte[] bytes)
    {
        var dir = Directory.CreateTempSubdirectory("skyramp-level-");
        try
        {
            string path = Path.Combine(dir.FullName, "level98.json");
            File.WriteAllBytes(path, bytes);
            return LevelFileReader.ReadFile(path);
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        // The random directory name makes sure that the path does not exist; the message gives the
        // file name without the directory.
        var ex = Assert.Throws<ConfigurationException>(() => LevelFileReader.ReadFile(Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid(), "level99.json")));
        Assert.Equal("level99.json: (file): not found", ex.Message);
    }

    [Fact]
    public void Pieces_snap_end_to_start_and_the_centre_line_follows_them()
    {
        var def = LevelTestScene.Level("""
            [ { "type": "straight", "length": 40, "checkpoint": true },
              { "type": "curve", "direction": "right", "radius": 30, "angle": 90 },
              { "type": "ramp", "length": 20, "rise": 5 },
              { "type": "kicker", "length": 6, "rise": 1 },
              { "type": "gap", "length": 10, "drop": 2 },
              { "type": "landing", "length": 20 },
              { "type": "banked", "direction": "left", "radius": 30, "angle": 90, "bank": 20 },
              { "type": "loop", "radius": 8 },
              { "type": "finish", "length": 20 } ]
            """);
        var line = TrackLine.Build(def, new Vector3(0, 60, 0));
        // Pieces count from 0 here, unlike in the reader's messages, and PieceEnd gives an index
        // into Samples.
        Vector3 End(int piece) => line.Samples[line.PieceEnd(piece)].Position;
        AssertNear(new Vector3(0, 60, 40), End(0));
        // The track starts towards +Z, so a quarter circle of radius 30 from (0, 60, 40) adds 30
        // to both Z and X and leaves it heading along +X.
        AssertNear(new Vector3(30, 60, 70), End(1));                 // a right turn goes towards +X
        // A ramp's length is measured along the ground, not along the slope: 20 m forward and 5 m
        // up give X 50 and Y 65.
        AssertNear(new Vector3(50, 65, 70), End(2));                 // the ramp climbs its rise
        AssertNear(new Vector3(56, 66, 70), End(3));
        AssertNear(new Vector3(66, 64, 70), End(4));                 // the gap drops the landing by 2 m
        // Checks the samples strictly between the gap's two edges and leaves out the edges
        // themselves. With a start at 100 and an end at 104, it would look at 101, 102 and 103.
        Assert.All(Enumerable.Range(line.PieceStart(4) + 1, line.PieceEnd(4) - line.PieceStart(4) - 1), i => Assert.False(line.Samples[i].Solid));
        AssertNear(new Vector3(86, 64, 70), End(5));
        // From (86, 64, 70) along +X, the left quarter circle adds 30 to X and Z; the banking
        // leaves the height of the centre line at 64.
        AssertNear(new Vector3(116, 64, 100), End(6));               // and a left turn back to +Z
        var bankedMiddle = line.Samples[(line.PieceStart(6) + line.PieceEnd(6)) / 2];
        // The angle between the road's up vector and the world's is the bank, 20 degrees here,
        // with one degree of tolerance.
        Assert.InRange(MathF.Acos(Vector3.Dot(bankedMiddle.Up, MathX.Up)) * 180f / MathF.PI, 19f, 21f);
        // Halfway through the turn the road heads between +X and +Z, so its inside lies towards -X
        // and +Z, and leaning that way makes the X of the up vector negative.
        Assert.True(bankedMiddle.Up.X < 0f, "a left turn leans the road towards its inside");
        var loopEnd = End(7);
        Assert.Equal(64f, loopEnd.Y, 3);                             // out of the loop level with the way in
        Assert.True(loopEnd.X > 116f + 10f, "the loop shifts the way out beside the way in");
        // A loop of radius 8 rises 16 m above its entry at 64, so some sample must lie above 79;
        // the spare metre allows for samples that miss the very top.
        Assert.True(line.Samples.Skip(line.PieceStart(7)).Take(line.PieceEnd(7) - line.PieceStart(7)).Max(s => s.Position.Y) > 64f + 15f);
        // Pairs each sample with its successor: the distance may stay equal from one to the next
        // but must not go back.
        Assert.True(line.Samples.Zip(line.Samples.Skip(1)).All(p => p.Second.Distance >= p.First.Distance));
        Assert.Equal(line.Samples[^1].Distance, line.Length);
    }


    /// <summary>
    /// Allows 5 cm between the points, enough for rounding along a chain of pieces but far less
    /// than a misplaced piece would cause.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.05f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
