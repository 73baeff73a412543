using Skyramp.Engine;
using Skyramp.Game.Content.Levels;
using Skyramp.Game.Gameplay.Cutscene;

namespace Skyramp.Game.Content.Gameplay;

/// <summary>Gets the gameplay scene ready while the player is still in the menus, on a worker thread:
/// synthesises its sounds, paints its icons, reads the level files and builds the scene once in a
/// private headless engine (so the code that builds it is compiled), then throws that engine away.
/// The first real load of scene 2 then costs about as much as a reload.</summary>
public static class GameplayWarmUp
{
    /// <summary>Starts the warm-up; a failure is logged to <paramref name="log"/> and costs nothing else.
    /// Without a sound device (<paramref name="withSound"/> false) no sound is made ahead: none would be heard.</summary>
    public static Task Start(Log log, bool withSound = true) => Task.Run(() =>
    {
        try { Run(withSound); }
        catch (Exception ex)
        {
            log.Warning($"Gameplay warm-up failed ({ex.GetType().Name}: {ex.Message}); the first level loads a little slower.");
        }
    });

    public static void Run(bool withSound = true)
    {
        if (withSound)
            foreach (var clip in GameplaySoundClips.All) _ = clip.Samples;
        foreach (var icon in GameplayIcons.All) _ = icon.Pixels;
        for (int i = 0; i < LevelLibrary.Count; i++) LevelLibrary.LineOf(LevelLibrary.Get(i));

        using var engine = new EngineContext(new EngineOptions { DataDir = null, LogToConsole = false, Seed = 1, Offline = true });
        engine.Scenes.Register(GameplaySceneBuilder.Index, GameplaySceneBuilder.Name, GameplaySceneBuilder.Build);
        engine.Scenes.LoadNow(GameplaySceneBuilder.Index);
        for (int i = 0; i < 3; i++) engine.Step(HeadlessHost.FrameTime);
        // the hand-over and a little driving, so that code is ready too
        TimelineScript.instance?.timeLineHandler();
        engine.Input.SetKey(Key.W, true);
        for (int i = 0; i < 3; i++) engine.Step(HeadlessHost.FrameTime);
    }
}
