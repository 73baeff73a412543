using Skyramp.Engine;

namespace Skyramp.Game.Content.UI;

/// <summary>Swallows taps on its element, so a button under or around it (a locked level, a dialog's
/// backdrop) is not pressed through it.</summary>
public sealed class TapBlocker : Component
{
    protected override void OnPointerClick(PointerEvent e) { }
}
