using Skyramp.Engine;
using Skyramp.Game;

namespace Skyramp.Tests;

/// <summary>The first scene compiled ahead on a worker while the window opens: it runs beside the real
/// launch building the same scene, and a failure of its own comes back as a line to log.</summary>
public sealed class StartSceneWarmUpTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyramp-warm-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task The_warm_up_builds_the_first_scene_beside_a_real_launch_and_leaves_the_launch_alone()
    {
        var warmUp = StartSceneWarmUp.Start(SceneTable.Start);
        using var engine = GameLauncher.Compose(new EngineOptions { DataDir = _dir, Seed = 1, Offline = true, LogToConsole = false, CaptureLog = true });
        engine.Platform.ScreenWidth = 1280;
        engine.Platform.ScreenHeight = 720;
        engine.Platform.UrlOpener = new RecordingUrlOpener();
        engine.Scenes.LoadNow(SceneTable.Start);
        new HeadlessHost(engine).RunFor(1.5);
        Assert.Same(engine, EngineContext.Current);

        Assert.Null(await warmUp.WaitAsync(TimeSpan.FromSeconds(60)));
        Assert.Equal(SceneTable.Start, engine.Scenes.ActiveIndex);
        Assert.True(engine.Objects.Find("Accept")?.ActiveInHierarchy, "the real launch lost its privacy screen");
        Assert.Single(engine.Log.Captured, l => l.Message.StartsWith("Scene loaded:", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_warm_up_that_fails_comes_back_as_a_line_to_log_instead_of_throwing()
    {
        string? failed = await StartSceneWarmUp.Start(-5).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.StartsWith("Start-up warm-up failed (ArgumentException: Scene -5 is not in the build list.)", failed);
    }
}
