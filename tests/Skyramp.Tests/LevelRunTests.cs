/*
 * Plays two launches over one data folder, so the progress saved by the first is what the second
 * finds on its board. WholeGame.LaunchAtMenu installs the autopilot before the menu loads,
 * HeadlessHost moves the game forward, and clicks go in by element name with a few seconds between
 * them for the screens to change. The second test reaches the same autopilot through the
 * command-line options and reads the result from the settings file left after the run.
 */
using Skyramp.Engine;
using Skyramp.Game;
using Skyramp.Game.Gameplay;
using Skyramp.Game.Gameplay.Autopilot;
using Skyramp.Game.Gameplay.Levels;

namespace Skyramp.Tests;

/// <summary>The whole game headless with the autopilot, as the launcher composes it: from the level
/// board into level 1, driven to the finish, the completion panel 5 s later, "Next" into level 2,
/// and back on the board level 2 is open.</summary>
public sealed class LevelRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyramp-levels-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private EngineContext Launch() => WholeGame.LaunchAtMenu(_dir, AutopilotSwitch.Install);

    private static void Click(HeadlessHost host, string name) => host.Engine.Click(name);

    [Fact]
    public void Board_level_one_on_the_autopilot_completion_panel_next_level_and_the_board_shows_level_two_open()
    {
        // The block ends the first engine before the second one opens the same folder.
        using (var engine = Launch())
        {
            var host = new HeadlessHost(engine);
            host.RunFor(1); Click(host, "Play");
            host.RunFor(3); Click(host, "Select");
            host.RunFor(3); Click(host, "LevelButton1");
            // RunUntil stops as soon as the condition holds and gives false when the time limit
            // passes first, so the assertion doubles as a timeout.
            Assert.True(host.RunUntil(() => engine.Scenes.ActiveIndex == SceneTable.Gameplay, 5));
            host.Step(2);
            Assert.Contains("Level1", engine.Log.Captured.Select(l => l.Message));

            var settings = engine.Settings;
            // Read only once the level is running, so coins paid out in the menu are already in
            // the base and the difference of 500 is the finish's alone.
            int coins = settings.GetInt("coins");
            Assert.True(host.RunUntil(() => settings.GetInt("coins") == coins + 500, 90), "the autopilot brings the car to the finish");
            // Unlockedlevel counts from one, while "level" and CurrentLevel count from zero: 2
            // here and 1 below both mean the second level.
            Assert.Equal(2, settings.GetInt("Unlockedlevel"));
            // Reaching the finish is not enough; the car must also get there without being reset.
            // The text is compared with whole messages, trailing space included.
            Assert.DoesNotContain("Resetting car ", engine.Log.Captured.Select(l => l.Message));
            var manager = GameplayManager.Instance!;
            // Hidden after 5.0 s and shown by 5.2 s: the two checks pin the delay from both sides.
            host.RunFor(5.0);
            Assert.False(manager.CompletePanel!.ActiveSelf);
            host.RunFor(0.2);
            Assert.True(manager.CompletePanel!.ActiveSelf, "the completion panel 5 s after the finish's hand-over");

            Click(host, "Next");
            Assert.Equal(1, settings.GetInt("level"));
            // Checks the level and IsDestroyed together, so a manager left over from the scene
            // being replaced does not end the wait.
            Assert.True(host.RunUntil(() => LevelsManager.Instance is { CurrentLevel: 1 } m && !m.IsDestroyed, 3));
            Assert.True(LevelsManager.Instance!.Levels[1]!.ActiveSelf);
        }

        // next launch: the board has level 2 open, and it plays
        using (var engine = Launch())
        {
            var host = new HeadlessHost(engine);
            host.RunFor(1); Click(host, "Play");
            host.RunFor(3); Click(host, "Select");
            host.RunFor(3);
            bool Locked(string button) => engine.Objects.Find(button)!.Transform.GetChild(1).Owner.ActiveSelf;   // its lock mark
            Assert.False(Locked("LevelButton2"));
            Assert.True(Locked("LevelButton3"));
            Click(host, "LevelButton2");
            Assert.True(host.RunUntil(() => engine.Scenes.ActiveIndex == SceneTable.Gameplay, 5));
            host.Step(2);
            Assert.Equal(1, LevelsManager.Instance!.CurrentLevel);
        }
    }

    [Fact]
    public void The_autopilot_option_drives_the_level_from_the_command_line()
    {
        var (options, error) = Skyramp.Cli.LaunchOptions.Parse(["--headless", "--autopilot", "--scene", "Gameplay", "--run-for", "35", "--data-dir", _dir, "--offline"]);
        Assert.Null(error);
        Assert.True(options!.Autopilot);
        Assert.Equal(0, GameLauncher.Run(options));
        // Settings are stored by name and then by type, as in "coins": { "int": 500 }, hence the
        // two steps to reach a number.
        var stored = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "settings.json"))).RootElement;
        Assert.Equal(500, stored.GetProperty("coins").GetProperty("int").GetInt32());    // started in the level: no menu paid the first coins
        Assert.Equal(1, stored.GetProperty("Complete").GetProperty("int").GetInt32());
        Assert.False(Skyramp.Cli.LaunchOptions.Parse(["--headless"]).options!.Autopilot);
    }
}
