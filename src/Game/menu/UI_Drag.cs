using Skyramp.Engine;
using Skyramp.Vehicles;

namespace Skyramp.Game.Menu;

/// <summary>Hands every drag on its UI element, unchanged, to the player camera of the driving
/// model, which orbits its car when dragged.</summary>
public sealed class UI_Drag : Component
{
    public CarOrbitCamera? Cam;

    protected override void OnDrag(PointerEvent e)
    {
        if (Cam is null || Cam.IsDestroyed) return;
        Cam.Drag(e);
    }
}
