/*
 * Polls the Selectable on the same object each frame, reduces it to one state number and repaints
 * only when that number changes. Awake paints the normal look first, so the button has its colours
 * before any Update.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.UI;

namespace Skyramp.Game.Content.UI;

/// <summary>Gives a button its normal, hover and pressed looks: a little brighter under the
/// pointer, darker and slightly smaller while held, grey when it cannot be pressed.</summary>
public sealed class ButtonLook : Component
{
    private Selectable? _selectable;
    private Image? _image;
    private int _state = -1;

    /// <summary>
    /// Read only when Apply runs, so a new value shows at the next state change, not at once.
    /// </summary>
    public Color Base { get; set; } = UiPalette.Accent;
    public Color? BaseTop { get; set; }

    protected override void Awake()
    {
        _selectable = GetComponent<Selectable>();
        _image = GetComponent<Image>();
        Apply(0);
    }

    protected override void Update()
    {
        if (_selectable is null) return;
        // The order sets the priority: a disabled button gives 3 even while held, and a press (2)
        // beats hover (1).
        int state = !_selectable.Interactable ? 3 : _selectable.IsPressed ? 2 : _selectable.IsHovered ? 1 : 0;
        if (state != _state) Apply(state);
    }

    private void Apply(int state)
    {
        _state = state;
        if (_image is null) return;
        float k = state switch { 1 => 1.12f, 2 => 0.8f, _ => 1f };
        if (state == 3)
        {
            _image.Color = UiPalette.Disabled;
            _image.GradientTop = UiPalette.Shade(UiPalette.Disabled, 1.25f);
        }
        else
        {
            _image.Color = UiPalette.Shade(Base, k);
            _image.GradientTop = BaseTop is { } top ? UiPalette.Shade(top, k) : null;
        }
        float s = state == 2 ? 0.95f : 1f;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
