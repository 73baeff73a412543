using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Gameplay;
using Skyramp.Game.Menu;

namespace Skyramp.Game.Ads;

/// <summary>Which screen carries which banner. Each placement sits on a slot object of its own
/// inside the screen's panel, so an offline check takes the slot away and never the screen.
/// The menus show the small banner at the top (clear of every button), the level board the
/// adaptive banner below its grid, the gameplay dialogs the rectangle beside their window and the
/// darkened overlay behind them the adaptive one; the result windows also carry the promotion tiles.
/// The settings dialog keeps the menu's banner
/// above it, and loading panels carry none, because a panel that hides every banner when it
/// closes must not close just after the next one opened.</summary>
public static class ScreenPlacements
{
    public const string SlotName = "BannerSlot";

    public static void ForMenu(MenuManager menu)
    {
        Slot<ShowSmallBanner>(menu.MainMenu_P);
        Slot<ShowSmallBanner>(menu.CarSelection_P);
        Slot<Adaptive>(menu.LevelSelection_P);
    }

    public static void ForGameplay(GameplayManager gameplay)
    {
        Slot<AdsBGpanelGamePlay>(gameplay.AdLoadingImage);
        Slot<RectBanner>(gameplay.PausePanel);
        Slot<RectBanner>(gameplay.CompletePanel);
        Slot<RectBanner>(gameplay.FailPanel);
        // The studio's other games, beside the result windows, across from the rectangle banner.
        foreach (var panel in new[] { gameplay.CompletePanel, gameplay.FailPanel })
            if (panel is not null) PromotionTiles.Build(panel.Transform, new(1f, 0.5f), new(-PromotionTiles.TileSize.X / 2 - 10, -70));
    }

    /// <summary>An empty slot object under <paramref name="panel"/> carrying the placement.</summary>
    public static T? Slot<T>(SceneObject? panel) where T : Component, new()
    {
        if (panel is null) return null;
        var slot = new SceneObject(panel.Engine, SlotName, panel.Transform);
        slot.AddComponent<RectTransform>().Stretch();
        return slot.AddComponent<T>();
    }
}
