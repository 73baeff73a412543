using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Menu;

namespace Skyramp.Game.Content.Menu;

/// <summary>The garage's browsing: the arrows grey out at the two ends of the line-up, and each car,
/// as it comes on, is turned to show its front three-quarter to the garage camera (the turntable then
/// carries on turning from there).</summary>
public sealed class GarageBrowse : Component
{
    /// <summary>How far the car's nose is turned away from the camera, in degrees.</summary>
    public const float ShowAngle = 35f;
    private const float DimmedIcon = 0.35f;

    private int _shown = -1;

    public MenuManager? Menu { get; set; }
    public Button? Previous { get; set; }
    public Button? Next { get; set; }
    public Transform? Turntable { get; set; }
    public garageOrbit? Orbit { get; set; }

    protected override void OnEnable() => _shown = -1;

    protected override void Update()
    {
        if (Menu is null) return;
        int car = Menu.ShownCar;
        if (car == _shown) return;
        _shown = car;
        SetUsable(Previous, car > 0);
        SetUsable(Next, car < Menu.players.Length - 1);
        if (Turntable is not null)
        {
            // The orbit camera looks along its yaw, so a car turned back along it faces the camera head on; turned a
            // little short of that it shows its front corner, and the turntable's spin then swings the nose past the camera.
            float cameraYaw = Orbit?.Yaw ?? 0f;
            Turntable.Rotation = Euler.FromEuler(0f, cameraYaw + 180f - ShowAngle, 0f);
        }
    }

    private static void SetUsable(Button? button, bool usable)
    {
        if (button is null) return;
        button.Interactable = usable;
        var icon = button.Transform.Find("Icon")?.Owner.GetComponent<Image>();
        if (icon is not null) icon.Color = usable ? Color.White : new Color(1f, 1f, 1f, DimmedIcon);
    }
}
