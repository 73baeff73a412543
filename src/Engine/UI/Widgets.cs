namespace Skyramp.Engine.UI;

/// <summary>A UI element the player can press.</summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>True while the pointer is down on it (for the pressed look).</summary>
    public bool IsPressed { get; internal set; }
    /// <summary>True while the pointer hovers over it (desktop).</summary>
    public bool IsHovered { get; internal set; }
}

/// <summary>Runs its click handlers when pressed and released on it.</summary>
public sealed class Button : Selectable
{
    public event Action? Clicked;

    /// <summary>Acts as if the player clicked it (what the event system calls).</summary>
    public void Press()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        Clicked?.Invoke();
    }

    protected internal override void OnPointerClick(PointerEvent e) => Press();
}

/// <summary>An on/off switch.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;

    /// <summary>Shown while on (a check mark or a filled knob).</summary>
    public SceneObject? Checkmark { get; set; }

    /// <summary>Raised with the new value whenever <see cref="IsOn"/> changes.</summary>
    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            Checkmark?.SetActive(value);
            ValueChanged?.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Checkmark?.SetActive(value);
    }

    protected internal override void OnEnable() => Checkmark?.SetActive(_isOn);

    protected internal override void OnPointerClick(PointerEvent e)
    {
        if (Interactable) IsOn = !IsOn;
    }
}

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
            if (WholeNumbers) v = MathF.Round(v);
            if (v == _value) return;
            _value = v;
            Sync();
            ValueChanged?.Invoke(v);
        }
    }

    public float NormalizedValue => MaxValue == MinValue ? 0 : (_value - MinValue) / (MaxValue - MinValue);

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
        Value = MinValue + MathX.Clamp01((e.Position.X - r.X) / r.Width) * (MaxValue - MinValue);
    }

    protected internal override void OnPointerDown(PointerEvent e) => SetFromPointer(e);
    protected internal override void OnDrag(PointerEvent e) => SetFromPointer(e);
    protected internal override void OnBeginDrag(PointerEvent e) => SetFromPointer(e);
}

/// <summary>Forwards raw pointer events of its element to handlers configured in the scene.</summary>
public sealed class EventTrigger : Component
{
    public event Action<PointerEvent>? PointerDown;
    public event Action<PointerEvent>? PointerUp;
    public event Action<PointerEvent>? BeginDrag;
    public event Action<PointerEvent>? Drag;
    public event Action<PointerEvent>? EndDrag;

    protected internal override void OnPointerDown(PointerEvent e) => PointerDown?.Invoke(e);
    protected internal override void OnPointerUp(PointerEvent e) => PointerUp?.Invoke(e);
    protected internal override void OnBeginDrag(PointerEvent e) => BeginDrag?.Invoke(e);
    protected internal override void OnDrag(PointerEvent e) => Drag?.Invoke(e);
    protected internal override void OnEndDrag(PointerEvent e) => EndDrag?.Invoke(e);
}
