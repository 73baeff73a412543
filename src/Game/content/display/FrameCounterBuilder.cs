using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Content.UI;
using Skyramp.Game.Gameplay.Display;

namespace Skyramp.Game.Content.Display;

/// <summary>The frame counter: a small badge at the top of the screen on a canvas of its own above
/// every screen, kept for the rest of the run.</summary>
public static class FrameCounterBuilder
{
    public const string ObjectName = "FrameCounter";
    public const int SortOrder = 900;

    public static FPSDisplayScript Build(EngineContext engine)
    {
        var canvas = UiFactory.Canvas(engine, ObjectName, SortOrder);
        canvas.KeepAcrossSceneLoads();
        var badge = new SceneObject(engine, "Badge", canvas.Transform, active: false);
        // under the top edge's middle, below the level badge of the drive, clear of the corner buttons
        UiFactory.Place(badge, UiFactory.Top, new Vector2(0, -150), new Vector2(170, 56), pivot: new Vector2(0.5f, 1));
        badge.AddComponent(new Image { Color = UiPalette.Panel, CornerRadius = 18f, RaycastTarget = false });
        var count = UiFactory.Label(badge.Transform, "Count", "0", UiFactory.Left, new Vector2(60, 0), new Vector2(100, 50), 36f);
        UiFactory.Label(badge.Transform, "Unit", "FPS", UiFactory.Right, new Vector2(-42, -2), new Vector2(76, 36), 26f, color: UiPalette.TextMuted);
        canvas.AddComponent(new FrameCounterSwitch { badge = badge });
        return (FPSDisplayScript)canvas.AddComponent(new FPSDisplayScript { fpsDisplay = count });
    }
}
