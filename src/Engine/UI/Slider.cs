/*
 * Maps the pointer's horizontal place on the object's own rectangle to a value between MinValue
 * and MaxValue. The pointer handlers go through SetFromPointer to the Value setter, which updates
 * the visuals through Sync before raising ValueChanged.
 */
namespace Skyramp.Engine.UI;

/// <summary>A value picked by dragging along a horizontal track.</summary>
public sealed class Slider : Selectable
{
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    /// <summary>Image whose horizontal fill shows the value.</summary>
    public Image? Fill { get; set; }
    /// <summary>Knob moved along the track.</summary>
    public RectTransform? Handle { get; set; }

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => _value;
        set
        {
            float v = MathX.Clamp(value, MinValue, MaxValue);
            // Rounding follows the clamp, and halves go to the even number: 2.5 becomes 2 and 3.5
            // becomes 4.
            if (WholeNumbers) v = MathF.Round(v);
            if (v == _value) return;
            _value = v;
            Sync();
            ValueChanged?.Invoke(v);
        }
    }

    public float NormalizedValue => MaxValue == MinValue ? 0 : (_value - MinValue) / (MaxValue - MinValue);

    /// <summary>
    /// Setting MinValue, MaxValue, Fill or Handle doesn't update the visuals; enabling the slider
    /// or changing Value does.
    /// </summary>
    protected internal override void OnEnable() => Sync();

    private void Sync()
    {
        if (Fill is not null) Fill.FillAmount = NormalizedValue;
        if (Handle is not null)
        {
            Handle.AnchorMin = Handle.AnchorMax = new System.Numerics.Vector2(NormalizedValue, 0.5f);
            Handle.AnchoredPosition = System.Numerics.Vector2.Zero;
        }
    }

    private void SetFromPointer(PointerEvent e)
    {
        var rt = Owner.GetComponent<RectTransform>();
        if (rt is null || !Interactable) return;
        var r = rt.GetRect();
        if (r.Width <= 0) return;
        // With X 200, width 400 and a range of 0 to 10, a pointer at 300 gives 0.25 and so 2.5;
        // beyond either end it stays at the limit.
        Value = MinValue + MathX.Clamp01((e.Position.X - r.X) / r.Width) * (MaxValue - MinValue);
    }

    protected internal override void OnPointerDown(PointerEvent e) => SetFromPointer(e);
    protected internal override void OnDrag(PointerEvent e) => SetFromPointer(e);
    protected internal override void OnBeginDrag(PointerEvent e) => SetFromPointer(e);
}
