namespace Skyramp.Engine.UI;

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
