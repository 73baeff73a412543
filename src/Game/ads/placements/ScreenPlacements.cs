using Skyramp.Engine;
using Skyramp.Game.Menu;

namespace Skyramp.Game.Ads;

/// <summary>Which screen carries which banner. The menus show the small banner at the top (clear of
/// every button), the level board the adaptive banner below its grid. The settings dialog keeps
/// the menu's banner above it, and loading panels carry none, because a panel that hides every
/// banner when it closes must not close just after the next one opened.</summary>
public static class ScreenPlacements
{
    public static void ForMenu(MenuManager menu)
    {
        Add<ShowSmallBanner>(menu.MainMenu_P);
        Add<ShowSmallBanner>(menu.CarSelection_P);
        Add<Adaptive>(menu.LevelSelection_P);
    }

    public static T? Add<T>(SceneObject? panel) where T : Component, new() => panel?.AddComponent<T>();
}
