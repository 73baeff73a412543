using Skyramp.Engine;
using Skyramp.Game.Ads;
using Skyramp.Game.Content.Gameplay;
using Skyramp.Game.Gameplay;
using Skyramp.Game.Tests.Menu;

namespace Skyramp.Game.Tests.Gameplay;

/// <summary>Scene 2 as the game builds it, loaded in a headless engine with a stand-in main menu,
/// and (unless asked not to) with the intro cutscene ended at once; the advertisement facade counts
/// the interstitials and grants rewarded videos at once.</summary>
internal sealed class GameplayFixture : IDisposable
{
    public readonly EngineContext E;
    public readonly CountingAd Ad = new(), Rewarded = new();
    public GameplaySceneBuilder.Result S = null!;
    public int MenuLoads, GameplayLoads;

    public GameplayFixture(Action<SettingsStore>? stored = null, bool ads = true, bool handOver = true, int? timeline = null)
    {
        E = TestEngines.Create();
        stored?.Invoke(E.Settings);
        E.Scenes.Register(Game.SceneTable.MainMenu, Game.SceneTable.MainMenuName, _ => MenuLoads++);
        E.Scenes.Register(GameplaySceneBuilder.Index, GameplaySceneBuilder.Name, e => { GameplayLoads++; S = GameplaySceneBuilder.BuildScene(e); });
        if (ads)
        {
            AdsManager.MarkInitializedForTests();
            var facade = AdsManager.Instance;
            facade.RemoteInterstitialString = AdsManager.Yes;
            facade.interstitialAd = Ad;
            facade.rewardedAd = Rewarded;
        }
        if (timeline is { } t) E.Platform.Reseed(CutsceneFixture.SeedFor(t));
        E.Scenes.LoadNow(GameplaySceneBuilder.Index);
        E.Frames(1);
        if (handOver) HandOver();
    }

    /// <summary>Ends the intro cutscene now, as its timer would: the car, the camera and the controls come on.</summary>
    public void HandOver()
    {
        S.Cutscene.CancelDelayedCalls();
        S.Cutscene.timeLineHandler();
        E.Frames(1);
    }

    public GameplayManager M => S.Manager;
    public SceneObject Car => S.Cars[S.CarIndex];
    public Rigidbody Body => Car.GetComponent<Rigidbody>()!;
    public SettingsStore Store => E.Settings;

    /// <summary>The active UI element of that name, tapped with the pointer.</summary>
    public void Click(string name)
    {
        var element = E.Objects.All.FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy && o.GetComponent<Engine.UI.Button>() is not null)
                      ?? throw new InvalidOperationException($"no active button \"{name}\"");
        E.Tap(element);
    }

    /// <summary>Runs the controller's button dispatch as a click on a button of that name would.</summary>
    public void Dispatch(string name)
    {
        E.UI.Selected = new SceneObject(E, name, active: false);
        M.ButtonClicked();
    }

    public string OverlayText => S.Panels.Overlay.Transform.GetChild(0).Owner.GetComponent<Engine.UI.Text>()!.Content;

    public void Dispose() => E.Dispose();
}
