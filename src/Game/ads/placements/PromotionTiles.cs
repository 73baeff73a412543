using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Content.UI;
using Skyramp.Services.Ads;
using static Skyramp.Game.Content.UI.UiFactory;

namespace Skyramp.Game.Ads;

/// <summary>The cross-promotion tiles of the studio's other games: one tile a game, in the order of
/// the promotion links, each with the game's icon, name and a button to its store page. Their
/// <see cref="CustomeAdsManager"/> shows one at a time once cross-promotion is on.</summary>
public static class PromotionTiles
{
    public const string HolderName = "Promotions";
    public static readonly Vector2 TileSize = new(400, 300);

    public static CustomeAdsManager Build(Transform parent, Vector2 anchor, Vector2 position)
    {
        var engine = parent.Owner.Engine;
        var holder = new SceneObject(engine, HolderName, parent);
        Place(holder, anchor, position, TileSize);
        var manager = holder.AddComponent<CustomeAdsManager>();
        var games = HouseAd.Catalogue(null);
        var tiles = new SceneObject?[games.Count];
        for (int i = 0; i < games.Count; i++) tiles[i] = Tile(holder.Transform, games[i], i, manager);
        manager.ads = tiles;
        return manager;
    }

    private static SceneObject Tile(Transform parent, HouseAd game, int link, CustomeAdsManager manager)
    {
        var tile = Panel(parent, "Promo" + (link + 1), Center, Vector2.Zero, TileSize, 32f, active: false);
        var t = tile.Transform;
        Label(t, "Caption", "FROM OUR STUDIO", Top, new Vector2(0, -36), new Vector2(360, 40), 28f, color: UiPalette.TextMuted);
        var icon = new SceneObject(tile.Engine, "Icon", t);
        Place(icon, Left, new Vector2(90, 10), new Vector2(120, 120));
        icon.AddComponent(new Image { Color = game.Bottom, GradientTop = game.Top, CornerRadius = 28f, Shadow = true, RaycastTarget = false });
        Label(icon.Transform, "Initials", game.Initials, Center, Vector2.Zero, new Vector2(110, 80), 54f);
        Label(t, "Name", game.Title.ToUpperInvariant(), Left, new Vector2(275, 10), new Vector2(220, 100), 38f);
        var play = Button(t, "PromoPlay", "PLAY", Bottom, new Vector2(0, 56), new Vector2(300, 84), ButtonStyle.Primary, 40f);
        play.Clicked += () => manager.CustomeAds(link);
        return tile;
    }
}
