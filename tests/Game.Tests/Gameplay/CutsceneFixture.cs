using System.Numerics;
using Skyramp.Engine;
using Skyramp.Game.Boot;
using Skyramp.Game.Content.Gameplay.Cutscene;
using Skyramp.Game.Gameplay;
using Skyramp.Game.Gameplay.Cutscene;

namespace Skyramp.Game.Tests.Gameplay;

/// <summary>A gameplay scene reduced to what the cutscene touches: the controller with twelve car
/// objects, a main camera and a controls canvas (both start hidden), and the real cutscene at a
/// start pose. The seed is chosen so the wanted timeline comes up.</summary>
internal sealed class CutsceneFixture : IDisposable
{
    public static readonly Vector3 Start = new(40f, 12f, -25f);
    public static readonly Quaternion StartRotation = Euler.FromEuler(0f, 90f, 0f);

    public readonly EngineContext Engine = TestEngines.Create();
    public SceneObject MainCamera = null!, Canvas = null!, Cutscene = null!;
    public SceneObject[] Cars = null!;
    public TimelineScript Script = null!;

    public CutsceneFixture(int timeline, int car, int level = 4)
    {
        Engine.Settings.SetInt(SettingsKeys.currentCar, car);
        Engine.Settings.SetInt(SettingsKeys.level, level);
        Engine.Scenes.Register(SceneTable.Gameplay, SceneTable.GameplayName, Build);
        Engine.Platform.Reseed(SeedFor(timeline));
        Engine.Scenes.LoadNow(SceneTable.Gameplay);
        Assert.Equal(timeline, Script.whichTimeline);
    }

    /// <summary>The first seed whose first draw picks <paramref name="timeline"/>.</summary>
    public static int SeedFor(int timeline)
    {
        for (int seed = 1; ; seed++)
            if (new Random(seed).Next(0, 3) == timeline) return seed;
    }

    private void Build(EngineContext e)
    {
        Cars = new SceneObject[12];
        for (int i = 0; i < Cars.Length; i++)
        {
            Cars[i] = e.CreateObject("PlayerCar" + i, active: false);
            Cars[i].Transform.SetPositionAndRotation(Start, StartRotation);
        }
        e.CreateObject("GameplayManager").AddComponent(new GameplayManager { cars = Cars });
        MainCamera = e.CreateObject("Main Camera", active: false);
        MainCamera.Tag = Camera.MainCameraTag;
        MainCamera.AddComponent<Camera>();
        Canvas = e.CreateObject("UiButtons", active: false);
        Cutscene = IntroCutsceneBuilder.Build(e, new IntroCutsceneSetup
        {
            MainCamera = MainCamera, Canvas = Canvas, StartPosition = Start, StartRotation = StartRotation,
        });
        Script = Cutscene.GetComponent<TimelineScript>()!;
    }

    public SceneObject CurrentCar => GameplayManager.Instance!.CurrentCar!;

    public void Dispose() => Engine.Dispose();
}
