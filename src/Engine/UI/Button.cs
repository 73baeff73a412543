namespace Skyramp.Engine.UI;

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
