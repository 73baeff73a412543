using System.Collections.Concurrent;
using System.Globalization;

namespace Skyramp.Game.Content.Stunts;

/// <summary>The shipped challenge files: "Level1".."Level30" read stunt01..stunt30.json, the stunt
/// arena arena.json. Each is read and checked once.</summary>
public static class StuntLibrary
{
    public const string FolderName = "stunts";
    public const string ArenaFile = "arena.json";

    private static readonly ConcurrentDictionary<string, StuntChallenge> s_read = new(StringComparer.Ordinal);

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "levels", FolderName);

    public static string FileName(int number) => "stunt" + number.ToString("00", CultureInfo.InvariantCulture) + ".json";

    /// <summary>Challenge 1..30; a bad file throws its one-line message.</summary>
    public static StuntChallenge Get(int number)
    {
        if (number < 1 || number > SceneTable.StuntLevelCount)
            throw new ArgumentOutOfRangeException(nameof(number), number, $"challenges are 1 to {SceneTable.StuntLevelCount}");
        return Read(FileName(number));
    }

    public static StuntChallenge Arena => Read(ArenaFile);

    private static StuntChallenge Read(string file) => s_read.GetOrAdd(Path.Combine(Folder, file), StuntFileReader.ReadFile);
}
