/*
 * Finds the clickable names by really building each game scene in an engine of its own and asking
 * UiCatalog for its screens. A first engine serves only to read the scene list. Shorten and Split
 * then fold numbered names into ranges.
 */
using Skyramp.Engine;
using Skyramp.Engine.UI;

namespace Skyramp.Cli;

/// <summary>What --list-ui prints: each game scene's screens and the names of their clickable elements,
/// the names that "TIME click NAME" in an --input file takes.</summary>
public static class UiList
{
    public static void Print(TextWriter output, int width, int height)
    {
        List<SceneEntry> scenes;
        // ToList runs the query while the probe still exists; left lazy, it would read the build
        // list after disposal.
        using (var probe = GameLauncher.Compose(new EngineOptions { DataDir = null, LogToConsole = false, CaptureLog = true, Offline = true }))
            scenes = probe.Scenes.BuildList.Where(s => s.Index < Skyramp.Game.SceneTable.FirstDevelopment).ToList();

        foreach (var scene in scenes)
        {
            output.WriteLine($"{scene.Name} (scene {scene.Index})");
            using var engine = GameLauncher.Compose(new EngineOptions { DataDir = null, LogToConsole = false, CaptureLog = true, Seed = 1, Offline = true });
            engine.Platform.ScreenWidth = width;
            engine.Platform.ScreenHeight = height;
            engine.Platform.UrlOpener = new RecordingUrlOpener();
            try
            {
                // A scene that fails to load gets a line of its own, and the listing goes on with
                // the next.
                engine.Scenes.LoadNow(scene.Index);
            }
            catch (Exception ex)
            {
                output.WriteLine($"  (could not be built here: {ex.Message})");
                continue;
            }
            var screens = UiCatalog.Screens(engine);
            if (screens.Count == 0) output.WriteLine("  (nothing to click)");
            foreach (var s in screens)
                output.WriteLine($"  {s.Name}: {string.Join(", ", Shorten(s.Elements.Select(e => e.Name).Distinct().ToList()))}");
        }
    }

    /// <summary>Runs of numbered names (LevelButton1, LevelButton2, ... LevelButton30) as "LevelButton1..LevelButton30".</summary>
    public static IEnumerable<string> Shorten(IReadOnlyList<string> names)
    {
        for (int i = 0; i < names.Count;)
        {
            int j = i;
            if (Split(names[i]) is var (prefix, n))
                while (j + 1 < names.Count && Split(names[j + 1]) is var (p2, n2) && p2 == prefix && n2 == n + (j + 1 - i)) j++;
            // Only runs of three or more are folded: A1, A2, A3, B gives "A1..A3" and "B".
            yield return j - i >= 2 ? $"{names[i]}..{names[j]}" : names[i];
            // Drops back to the first name of a pair, so the second is still returned on the next
            // turn.
            if (j - i < 2) j = i;
            i = j + 1;
        }
    }

    private static (string prefix, int number)? Split(string name)
    {
        int k = name.Length;
        while (k > 0 && char.IsAsciiDigit(name[k - 1])) k--;
        // At most six digits are accepted, which keeps int.Parse from overflowing; names without
        // digits or made only of digits have no prefix and number to split.
        if (k == name.Length || k == 0 || name.Length - k > 6) return null;
        return (name[..k], int.Parse(name[k..], System.Globalization.CultureInfo.InvariantCulture));
    }
}
