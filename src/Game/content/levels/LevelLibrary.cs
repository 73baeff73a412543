using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Skyramp.Engine;

namespace Skyramp.Game.Content.Levels;

/// <summary>The thirty shipped level files: where they are, and each read and checked once.</summary>
public static class LevelLibrary
{
    public const int Count = 30;
    public const string FolderName = "levels";

    private static readonly ConcurrentDictionary<string, LevelDefinition> s_read = new(StringComparer.Ordinal);

    public static string Folder => Path.Combine(AppContext.BaseDirectory, FolderName);

    public static string FileName(int levelIndex) => "level" + (levelIndex + 1).ToString("00", CultureInfo.InvariantCulture) + ".json";

    public static string PathOf(int levelIndex) => Path.Combine(Folder, FileName(levelIndex));

    /// <summary>The level with index 0..29; a bad file throws its one-line message.</summary>
    public static LevelDefinition Get(int levelIndex)
    {
        if ((uint)levelIndex >= Count) throw new ArgumentOutOfRangeException(nameof(levelIndex), levelIndex, $"level indices are 0 to {Count - 1}");
        string path = PathOf(levelIndex);
        return s_read.GetOrAdd(path, LevelFileReader.ReadFile);
    }

    /// <summary>Where every level's track begins: high above the sea, heading +Z.</summary>
    public static Vector3 Origin(LevelDefinition level) => new(0f, level.Altitude, 0f);

    private static readonly ConcurrentDictionary<LevelDefinition, TrackLine> s_lines = new(ReferenceEqualityComparer.Instance);

    /// <summary>The centre line of a level (the same one its geometry is built from).</summary>
    public static TrackLine LineOf(LevelDefinition level) => s_lines.GetOrAdd(level, l => TrackLine.Build(l, Origin(l)));
}
