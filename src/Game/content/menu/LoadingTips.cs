using Skyramp.Engine;
using Skyramp.Engine.UI;

namespace Skyramp.Game.Content.Menu;

/// <summary>Shows the next tip each time the loading panel comes up. Only tips about what the menu
/// already offers, so none promises something the player cannot find.</summary>
public sealed class LoadingTips : Component
{
    public static readonly string[] Tips =
    [
        "TIP: DRAG ACROSS THE GARAGE TO LOOK ALL ROUND YOUR CAR",
        "TIP: WATCH A VIDEO IN THE GARAGE FOR 500 COINS",
        "TIP: PICK BUTTONS OR A STEERING WHEEL IN SETTINGS",
        "TIP: ESC STEPS BACK ONE SCREEN",
        "TIP: F11 SWITCHES FULL SCREEN ON AND OFF",
    ];

    private int _next;

    public Text? Label { get; set; }

    protected override void OnEnable()
    {
        if (Label is null) return;
        Label.Content = Tips[_next];
        _next = (_next + 1) % Tips.Length;
    }
}
