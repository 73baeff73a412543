/*
 * Passes pointer down, up and drag calls from EventSystem on to C# events, one per override, with
 * no checks of its own.
 */
namespace Skyramp.Engine.UI;

/// <summary>Forwards raw pointer events of its element to handlers configured in the scene.</summary>
public sealed class EventTrigger : Component
{
    public event Action<PointerEvent>? PointerDown;
    public event Action<PointerEvent>? PointerUp;
    public event Action<PointerEvent>? BeginDrag;
    public event Action<PointerEvent>? Drag;
    public event Action<PointerEvent>? EndDrag;

    /// <summary>
    /// Without subscribers the call does nothing. The argument is EventSystem's reused
    /// PointerEvent, so copy values that must outlast the call.
    /// </summary>
    protected internal override void OnPointerDown(PointerEvent e) => PointerDown?.Invoke(e);
    protected internal override void OnPointerUp(PointerEvent e) => PointerUp?.Invoke(e);
    protected internal override void OnBeginDrag(PointerEvent e) => BeginDrag?.Invoke(e);
    protected internal override void OnDrag(PointerEvent e) => Drag?.Invoke(e);
    protected internal override void OnEndDrag(PointerEvent e) => EndDrag?.Invoke(e);
}
