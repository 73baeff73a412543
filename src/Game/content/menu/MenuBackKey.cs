using Skyramp.Engine;
using Skyramp.Game.Menu;

namespace Skyramp.Game.Content.Menu;

/// <summary>The back key (Escape on the desktop) steps back one screen: it closes the open
/// dialog, leaves the level board for the garage and the garage for the main menu, and on the
/// main menu asks whether to quit. It does nothing while the loading panel is up.</summary>
public sealed class MenuBackKey : Component
{
    public MenuManager? Menu { get; set; }

    protected override void Update()
    {
        if (Menu is null || !Engine.Input.GetKeyDown(Key.Escape)) return;
        var m = Menu;
        if (Shown(m.Loading_P)) return;
        if (Shown(m.LessBalance)) m.Fail_Buy_Car(false);
        else if (Shown(m.Quit_P)) m.Quit(false);
        else if (Shown(m.RateUs_P)) m.RateUs(false);
        else if (Shown(m.MoreGames_P)) m.MoreGames(false);
        else if (Shown(m.Privacy_P)) m.PrivacyPolicy(false);
        else if (Shown(m.Setting_P)) m.Setting(false);
        else if (Shown(m.LevelSelection_P)) { m.LevelSelection_P!.SetActive(false); m.CarSelection(true); }
        else if (Shown(m.CarSelection_P)) { m.play(false); m.CarSelection(false); }
        else m.Quit(true);
    }

    private static bool Shown(SceneObject? panel) => panel is { ActiveSelf: true };
}
