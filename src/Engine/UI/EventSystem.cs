/*
 * Turns the state of one pointer into hover, press, drag and click calls on UI components. The
 * engine runs Process, which finds the topmost graphic with Raycast, climbs from it with
 * FindHandler to an object that handles the event, and calls that object's components through
 * Send. Press, click and drag targets are chosen when the pointer goes down and kept until
 * release, so later events reach them wherever the pointer moves. OnSceneLoaded drops them along
 * with the selection.
 */
using System.Numerics;

namespace Skyramp.Engine.UI;

/// <summary>Routes the pointer (touch 0) to the topmost UI element under it: press, release,
/// click, drag. Keeps the currently selected object, which button handlers read.</summary>
public sealed class EventSystem
{
    private const float DragThreshold = 10f; // canvas pixels

    private readonly EngineContext _engine;
    private readonly List<Canvas> _canvases = new();
    /// <summary>
    /// One instance is updated in place and passed to every handler, so a handler that keeps it
    /// will see the values of later events.
    /// </summary>
    private readonly PointerEvent _event = new();
    private SceneObject? _pressTarget, _clickTarget, _dragTarget, _hovered;
    private bool _dragging;

    internal EventSystem(EngineContext engine)
    {
        _engine = engine;
        engine.Objects.ComponentEnabled += c => { if (c is Canvas cv) { _canvases.Add(cv); SortCanvases(); } };
        engine.Objects.ComponentDisabled += c => { if (c is Canvas cv) _canvases.Remove(cv); };
        engine.AddInputSystem(Process);
    }

    /// <summary>The object the last press or click selected (null after a scene load).</summary>
    public SceneObject? Selected { get; set; }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Raised after a click was handled, with the element clicked.</summary>
    public event Action<SceneObject>? Clicked;

    /// <summary>While true, the pointer reaches no element (used by full-screen overlays that read input themselves).</summary>
    public bool Blocked { get; set; }

    private void SortCanvases() => _canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));

    /// <summary>The topmost raycast-target graphic's object under a canvas point, or null.</summary>
    public SceneObject? Raycast(Vector2 canvasPoint)
    {
        SceneObject? hit = null;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            var h = RaycastTree(c.Transform, canvasPoint);
            // Later canvases overwrite earlier hits: when canvases of order 0 and 10 are both hit,
            // the object from 10 is returned.
            if (h is not null) hit = h;
        }
        return hit;
    }

    /// <summary>
    /// Walks depth first, so a hit on a child replaces the hit on its parent. An inactive object
    /// ends its whole branch, while a missed or disabled graphic doesn't: children reaching outside
    /// their parent's rectangle can still be hit.
    /// </summary>
    private static SceneObject? RaycastTree(Transform t, Vector2 p)
    {
        var o = t.Owner;
        if (!o.ActiveInHierarchy) return null;
        SceneObject? hit = null;
        var g = o.GetComponent<Graphic>();
        if (g is not null && g.RaycastTarget && g.Enabled)
        {
            var rt = o.GetComponent<RectTransform>();
            if (rt is not null && rt.GetScaledRect().Contains(p)) hit = o;
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var h = RaycastTree(t.GetChild(i), p);
            if (h is not null) hit = h; // later siblings draw on top
        }
        return hit;
    }

    private float Scale => Canvas.ScaleFor(_engine.Platform.ScreenWidth, _engine.Platform.ScreenHeight);

    private Vector2 ToCanvas(Vector2 screen) => screen / Scale;

    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * Scale;

    /// <summary>
    /// Returns the nearest object, from o up to the root, with an enabled component whose type
    /// passes the test, so pressing a plain image inside a button finds the button. Interactable
    /// isn't looked at here; Send does that.
    /// </summary>
    private static SceneObject? FindHandler(SceneObject? o, Func<ComponentTypeInfo, bool> wants)
    {
        for (var t = o?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.Owner.Components;
            for (int i = 0; i < comps.Count; i++) // indexed: hovering runs this every frame
            {
                var c = comps[i];
                if (!c.IsDestroyed && c.Enabled && wants(ComponentTypeInfo.Get(c.GetType()))) return t.Owner;
            }
        }
        return null;
    }

    private static readonly Func<ComponentTypeInfo, bool> WantsDown = static i => i.HandlesPointerDown;
    private static readonly Func<ComponentTypeInfo, bool> WantsUp = static i => i.HandlesPointerUp;
    private static readonly Func<ComponentTypeInfo, bool> WantsClick = static i => i.HandlesClick;
    private static readonly Func<ComponentTypeInfo, bool> WantsDrag = static i => i.HandlesDrag;
    private static readonly Func<ComponentTypeInfo, bool> WantsAny = static i => i.HandlesPointerDown || i.HandlesClick || i.HandlesDrag || i.HandlesPointerUp;

    private enum Kind { Down, Up, Click, BeginDrag, Drag, EndDrag }

    private void Send(SceneObject? target, Kind kind)
    {
        if (target is null || target.IsDestroyed) return;
        var comps = target.Components;
        target.BeginComponentWalk(); // a handler may remove a component; keep the list steady
        try
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
                // Only the Selectable itself is skipped; other components on the same object still
                // get the event.
                if (c is Selectable s && !s.Interactable) continue;
                try
                {
                    switch (kind)
                    {
                        case Kind.Down: c.OnPointerDown(_event); break;
                        case Kind.Up: c.OnPointerUp(_event); break;
                        case Kind.Click: c.OnPointerClick(_event); break;
                        case Kind.BeginDrag: c.OnBeginDrag(_event); break;
                        case Kind.Drag: c.OnDrag(_event); break;
                        case Kind.EndDrag: c.OnEndDrag(_event); break;
                    }
                }
                catch (Exception ex) when (!_engine.Options.ThrowOnComponentError)
                {
                    // Once the exception is reported the loop goes on to the remaining components.
                    // With ThrowOnComponentError set the filter lets it escape, and the finally
                    // block still ends the walk.
                    _engine.ReportException(ex, c);
                }
            }
        }
        finally { target.EndComponentWalk(); }
    }

    private static void SetPressed(SceneObject? o, bool pressed)
    {
        var s = o?.GetComponent<Selectable>();
        if (s is not null) s.IsPressed = pressed;
    }

    private void Process()
    {
        var input = _engine.Input;
        var screen = input.PointerPosition;
        var p = ToCanvas(screen);
        _event.Delta = ToCanvas(input.PointerDelta);
        _event.ScreenDelta = input.PointerDelta;
        _event.Position = p;
        _event.ScreenPosition = screen;

        var hover = Blocked ? null : FindHandler(Raycast(p), WantsAny);
        if (hover != _hovered)
        {
            if (_hovered?.GetComponent<Selectable>() is { } old) old.IsHovered = false;
            if (hover?.GetComponent<Selectable>() is { } now) now.IsHovered = true;
            _hovered = hover;
        }

        if (input.PointerPressed)
        {
            var hit = Blocked ? null : Raycast(p);
            _event.PressPosition = p;
            _event.Dragging = false;
            _event.PressedObject = hit;
            // The three searches can end on different objects: a press on a button inside a
            // draggable panel gives the button as click target and the panel as drag target.
            _pressTarget = FindHandler(hit, WantsDown);
            _clickTarget = FindHandler(hit, WantsClick);
            _dragTarget = FindHandler(hit, WantsDrag);
            _dragging = false;
            if (_clickTarget is not null) Selected = _clickTarget;
            SetPressed(_clickTarget, true);
            Send(_pressTarget, Kind.Down);
        }
        else if (input.PointerHeld && _dragTarget is not null)
        {
            // Pressed at (100, 100), a pointer at (106, 108) is exactly 10 away and starts the
            // drag. BeginDrag goes out before the first Drag, in the same pass if the pointer
            // moved in it.
            if (!_dragging && Vector2.Distance(p, _event.PressPosition) >= DragThreshold)
            {
                _dragging = true;
                _event.Dragging = true;
                Send(_dragTarget, Kind.BeginDrag);
            }
            if (_dragging && input.PointerDelta != Vector2.Zero) Send(_dragTarget, Kind.Drag);
        }

        // Tested apart from the press, so a press and release seen in one pass still give Down, Up
        // and a click.
        if (input.PointerReleased)
        {
            Send(_pressTarget, Kind.Up);
            if (_dragging) Send(_dragTarget, Kind.EndDrag);
            var releasedOn = Blocked ? null : FindHandler(Raycast(p), WantsClick);
            SetPressed(_clickTarget, false);
            // A click needs the release over the object that was pressed, and is dropped if that
            // same object was dragged. Dragging a parent panel doesn't cancel a click on its
            // button.
            if (_clickTarget is not null && releasedOn == _clickTarget && !(_dragging && _dragTarget == _clickTarget))
            {
                // The local copy outlives the field: if a Click handler leads to OnSceneLoaded,
                // _clickTarget becomes null, yet Clicked still gets the object.
                var clicked = _clickTarget;
                Selected = clicked;
                Send(clicked, Kind.Click);
                Clicked?.Invoke(clicked);
            }
            _pressTarget = _clickTarget = _dragTarget = null;
            _dragging = false;
            _event.Dragging = false;
        }
    }

    /// <summary>Screen pixel at the centre of an active UI element, or null.</summary>
    public Vector2? ScreenCenterOf(SceneObject o)
    {
        var rt = o.GetComponent<RectTransform>();
        if (rt is null || !o.ActiveInHierarchy) return null;
        return CanvasToScreen(rt.GetScaledRect().Center);
    }

    internal void OnSceneLoaded()
    {
        Selected = null;
        // The targets are forgotten without Up or EndDrag being sent, so a press held across the
        // load ends with no click.
        _pressTarget = _clickTarget = _dragTarget = _hovered = null;
        _dragging = false;
    }
}
