using Skyramp.Engine;
using Skyramp.Game.Gameplay.Effects;

namespace Skyramp.Game.Gameplay;

/// <summary>A speed-up control: each press scrolls the road texture one unit a second faster the
/// other way and spins the tyre 500 degrees a second faster.</summary>
public sealed class SpeedIncreaser : Component
{
    public void AddMoreSpeed()
    {
        var texture = MoveTexture.instance;
        if (texture is { IsDestroyed: false }) texture.scrollX -= 1f;
        var tyre = RotateTyre.instance;
        if (tyre is { IsDestroyed: false }) tyre.sliderX += 500f;
    }
}
