/*
 * Lets the autopilot drive the level at index 0 until the stored coins reach 500, the finish's
 * reward, and rejects a run that gets there within 5 s; a failure prints the last eight log lines.
 */
namespace Skyramp.Game.Tests.Levels;

public class AutopilotSmokeTests
{
    [Fact]
    public void Level_one_is_driven_to_the_finish()
    {
        using var scene = LevelTestScene.Load(level: 0, autopilot: true);
        bool done = scene.RunUntil(() => scene.Engine.Settings.GetInt("coins") >= 500, 90f);
        Console.WriteLine($"finish at {scene.Engine.Time.TimeSinceStart:0.00}");
        var p = scene.Body.Position;
        Assert.True(scene.Engine.Time.TimeSinceStart > 5 && done, $"car at {p} after {scene.Engine.Time.TimeSinceStart:0.0}s; log: {string.Join(" | ", scene.LogLines.TakeLast(8))}");
    }
}
