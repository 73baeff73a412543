using Skyramp.Engine;

namespace Skyramp.Game.Menu;

/// <summary>Hands every drag on its UI element, unchanged, to the player camera of the driving
/// model, which orbits its car when dragged.</summary>
public sealed class UI_Drag : Component
{
    /// <summary>The player camera's object; its components receive the drag as an "OnDrag" message.</summary>
    public SceneObject? Cam;

    protected override void OnDrag(PointerEvent e)
    {
        if (Cam is null || Cam.IsDestroyed) return;
        Cam.SendMessage("OnDrag", e);
    }
}
