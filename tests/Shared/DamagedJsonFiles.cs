using System.Text;

namespace Skyramp.Tests.Shared;

/// <summary>What a store file can look like after a flipped bit, a hand edit, an older version or
/// a crash. Each case holds a valid entry "coins" = 1000 wherever one could survive.</summary>
public static class DamagedJsonFiles
{
    public enum Outcome
    {
        /// <summary>The file stays; bad entries are skipped one by one.</summary>
        KeptInPlace,
        /// <summary>The readable entries load; a copy of the damaged file is kept aside.</summary>
        CopiedAside,
        /// <summary>Nothing is readable: the file is moved aside and the store starts empty.</summary>
        MovedAside,
    }

    public sealed record Case(string Name, byte[] Content, bool CoinsSurvive, Outcome Outcome)
    {
        public override string ToString() => Name;
    }

    private const string Coins = "\"coins\": {\"int\": 1000}";

    private static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    private static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    public static IEnumerable<Case> All()
    {
        yield return new("invalid UTF-8 in a value", Concat(Text("{" + Coins + ", \"Music\": {\"string\": \"O"), [0xEE], Text("\"}}")), true, Outcome.KeptInPlace);
        yield return new("invalid UTF-8 in a key", Concat(Text("{" + Coins + ", \"M"), [0xC3, 0x28], Text("\": {\"int\": 1}}")), true, Outcome.KeptInPlace);
        yield return new("lone surrogate in a value", Text("{" + Coins + ", \"Music\": {\"string\": \"\\ud800\"}}"), true, Outcome.KeptInPlace);
        yield return new("lone surrogate in a key", Text("{\"\\udc00x\": {\"int\": 1}, " + Coins + "}"), true, Outcome.KeptInPlace);
        yield return new("untyped number", Text("{\"level\": 4242, " + Coins + "}"), true, Outcome.KeptInPlace);
        yield return new("unknown type", Text("{\"sound\": {\"bool\": true}, " + Coins + "}"), true, Outcome.KeptInPlace);
        yield return new("null entry", Text("{\"sound\": null, " + Coins + "}"), true, Outcome.KeptInPlace);
        yield return new("int past 32 bits", Text("{\"level\": {\"int\": 4294967296}, " + Coins + "}"), true, Outcome.KeptInPlace);
        yield return new("byte-order mark", Concat([0xEF, 0xBB, 0xBF], Text("{" + Coins + "}")), true, Outcome.KeptInPlace);
        yield return new("duplicate key, last kept", Text("{\"coins\": {\"int\": 5}, " + Coins + "}"), true, Outcome.KeptInPlace);
        yield return new("truncated", Text("{" + Coins + ", \"Music\": {\"str"), true, Outcome.CopiedAside);
        yield return new("deep nesting", Text("{" + Coins + ", \"deep\": " + new string('[', 500) + new string(']', 500) + "}"), true, Outcome.CopiedAside);
        yield return new("10 MB string", Text("{" + Coins + ", \"big\": {\"string\": \"" + new string('a', 10 << 20) + "\"}}"), true, Outcome.KeptInPlace);
        yield return new("empty", [], false, Outcome.MovedAside);
        yield return new("garbage", [0x00, 0x9F, 0x41, 0x42], false, Outcome.MovedAside);
        yield return new("a list", Text("[1, 2, 3]"), false, Outcome.MovedAside);
    }
}
