using Skyramp.Engine;

namespace Skyramp.Game.Gameplay;

/// <summary>An on-screen control that acts while the finger is down on it (gas, brake, steering,
/// nitro). Hiding it lets go.</summary>
public sealed class HoldButton : Component
{
    public bool Held { get; private set; }

    public event Action? Pressed;
    public event Action? Released;

    protected override void OnPointerDown(PointerEvent e)
    {
        if (Held) return;
        Held = true;
        Pressed?.Invoke();
    }

    protected override void OnPointerUp(PointerEvent e) => Release();

    protected override void OnDisable() => Release();

    public void Release()
    {
        if (!Held) return;
        Held = false;
        Released?.Invoke();
    }
}
