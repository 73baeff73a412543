/*
 * Builds the loading panel hidden and stores it in the menu's Loading_P. Two components on the
 * panel's root bring it to life: LoadingTips changes the tip and LoadingPanelAnimation restarts
 * the bar, both each time the panel is enabled.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Content.UI;
using Skyramp.Game.Menu;
using static Skyramp.Game.Content.UI.UiFactory;

namespace Skyramp.Game.Content.Menu;

/// <summary>The loading panel: an opaque screen with the game's name, a filling bar and a tip.</summary>
public static class LoadingScreen
{
    public static void Build(SceneObject canvas, MenuManager menu)
    {
        var root = new SceneObject(canvas.Engine, "Loading_P", canvas.Transform, active: false);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent(new Image { Color = Color.FromHex("#0A1020"), GradientTop = Color.FromHex("#24365E") });
        root.AddComponent<TapBlocker>();
        Title(root.Transform, "Title", "SKYRAMP", Center, new Vector2(0, 170), new Vector2(1000, 170), 150f);
        Label(root.Transform, "Caption", "LOADING...", Center, new Vector2(0, 10), new Vector2(800, 70), 52f, color: UiPalette.AccentTop);
        var bar = ProgressBar(root.Transform, "Bar", Center, new Vector2(0, -90), new Vector2(900, 44));
        // The first tip is only a starting text: LoadingTips writes its own choice on enabling,
        // beginning with this same entry.
        var tip = Label(root.Transform, "Tip", LoadingTips.Tips[0], Bottom, new Vector2(0, 120), new Vector2(1500, 50), 34f,
            color: UiPalette.TextMuted);
        root.AddComponent(new LoadingTips { Label = tip });
        // Taking the menu's own loading time keeps the two in step: the bar eases to 95% just as
        // those seconds run out.
        root.AddComponent(new LoadingPanelAnimation { Bar = bar, Seconds = MenuManager.LoadingSeconds });
        menu.Loading_P = root;
    }
}
