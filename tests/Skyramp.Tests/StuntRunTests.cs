/*
 * Plays one long scenario on a single engine, where every step starts from the state the previous
 * one left, so the order of clicks and key changes matters. Clicks go in by element name and the
 * throttle is a simulated W key. Results are read from scene objects, the engine's time scale, the
 * stored settings and static state such as PauseMenuScript.isGamePaused and
 * StuntFinalPosition.isOver.
 */
using Skyramp.Engine;
using Skyramp.Game;
using Skyramp.Game.Gameplay.Levels;
using Skyramp.Game.Gameplay.Stunts;

namespace Skyramp.Tests;

/// <summary>The stunt challenges headless, as the launcher composes the game: from the main menu's
/// "Stunt challenges" into Level1, its objective, a pause that stops time, the resume, the drive to
/// the final platform, the completion screen and "Next" into Level2.</summary>
public sealed class StuntRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyramp-stunts-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private EngineContext Launch() => WholeGame.LaunchAtMenu(_dir);

    private static void Click(HeadlessHost host, string name) => host.Engine.Click(name);

    [Fact]
    public void Menu_stunt_challenges_level_one_pause_resume_finish_next_level_two()
    {
        using var engine = Launch();
        var host = new HeadlessHost(engine);
        var settings = engine.Settings;
        host.RunFor(1);
        Click(host, "StuntChallenges");
        Assert.True(host.RunUntil(() => engine.Scenes.ActiveName == "Level1", 3));
        Assert.Equal(SceneTable.StuntLevelIndex(1), engine.Scenes.ActiveIndex);
        // "level" holds the choice made on the ordinary level board; the stunts keep theirs under
        // "CurrentLevel" and must leave this key alone.
        Assert.False(settings.HasKey("level"));
        host.Step(2);
        Assert.True(engine.Objects.Find("ObjectiveDialog") is { ActiveSelf: true });
        Click(host, "Ok");
        Assert.Null(engine.Objects.Find("ObjectiveDialog"));

        var car = engine.Objects.FindWithTag("Player")!;
        // W stays down from here until the car is on the final platform, pause included. That
        // makes the standstill check meaningful, and it is why the car drives on after Resume
        // without another key press.
        engine.Input.SetKey(Key.W, true);
        host.RunFor(1.5);
        Click(host, "Pause");
        Assert.Equal(0f, engine.Time.TimeScale);
        Assert.True(PauseMenuScript.isGamePaused);
        var heldAt = car.Transform.Position;
        host.RunFor(2);
        Assert.Equal(heldAt, car.Transform.Position);   // time stands still under the pause dialog
        Click(host, "Resume");
        Assert.Equal(1f, engine.Time.TimeScale);
        Assert.Null(engine.Objects.Find("PauseDialog"));

        // Taken by reference from the script because it is polled while still hidden.
        var complete = GameplayScript.instance!.CompleteScreen!;
        Assert.True(host.RunUntil(() => complete.ActiveSelf, 20), "holding W brings the car to the final platform");
        Assert.True(StuntFinalPosition.isOver);
        Assert.False(GameplayScript.instance.FailScreen!.ActiveSelf);
        // Released before the speed check, so that the engine no longer pushes against the
        // platform's hold.
        engine.Input.SetKey(Key.W, false);
        host.RunFor(1);
        Assert.True(car.GetComponent<Rigidbody>()!.Velocity.Length() < 2f, "the platform catches the car");

        Click(host, "Next");
        Assert.True(host.RunUntil(() => engine.Scenes.ActiveName == "Level2", 2));
        // This number counts from one: 2 goes with the scene named Level2.
        Assert.Equal(2, settings.GetInt("CurrentLevel"));
        host.Step(2);
        Assert.True(engine.Objects.Find("ObjectiveDialog") is { ActiveSelf: true });
        Assert.Equal(1f, engine.Time.TimeScale);
    }
}
