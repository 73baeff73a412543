using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.UI;

namespace Skyramp.Game.Gameplay;

/// <summary>The on-screen steering wheel, turned with one finger about its centre. It springs back
/// to the middle when let go and sends "SetSteerInput" (-1 full left .. 1 full right) to the
/// components of <see cref="InputController"/> every frame.</summary>
public sealed class SteeringWheel : Component
{
    public const string SteerMessage = "SetSteerInput";
    /// <summary>A finger this close to the centre (screen pixels) does not turn the wheel.</summary>
    public const float DeadRadius = 20f;

    public Graphic? UI_Element;
    public RectTransform? rectT;
    public Vector2 centerPoint;
    public float maximumSteeringAngle = 200f;
    public float wheelReleasedSpeed = 1000f;
    public float wheelAngle;
    public float wheelPrevAngle;
    public bool wheelBeingHeld;
    public SceneObject? InputController;

    public float GetAngle() => wheelAngle;

    public float GetClampedValue() => wheelAngle / maximumSteeringAngle;

    protected override void Start()
    {
        if (UI_Element is null) return;
        rectT = UI_Element.Owner.GetComponent<RectTransform>();
        var element = UI_Element.Owner;
        var trigger = element.GetComponent<EventTrigger>() ?? element.AddComponent<EventTrigger>();
        trigger.PointerDown += PressEvent;
        trigger.Drag += DragEvent;
        trigger.PointerUp += ReleaseEvent;
        if (rectT is not null)
        {
            // corners 0 (bottom left) and 2 (top right) of the wheel, in screen pixels
            var r = rectT.GetScaledRect();
            var p0 = Engine.UI.CanvasToScreen(r.Min);
            var p2 = Engine.UI.CanvasToScreen(r.Max);
            centerPoint = new Vector2(p0.X + (p2.X - p0.X) / 2f, p2.Y - (p2.Y - p0.Y) / 2f);
        }
    }

    /// <summary>Unsigned angle (0..180 degrees) between the screen's up and the line from the centre to the pointer.</summary>
    private float PointerAngle(Vector2 pointer)
    {
        var d = pointer - centerPoint;
        float length = d.Length();
        if (length < 1e-15f) return 0f;
        float cos = Math.Clamp(d.Y / length, -1f, 1f);
        return MathF.Acos(cos) * MathX.Rad2Deg;
    }

    public void PressEvent(PointerEvent e)
    {
        wheelBeingHeld = true;
        wheelPrevAngle = PointerAngle(e.ScreenPosition);
    }

    public void DragEvent(PointerEvent e)
    {
        var p = e.ScreenPosition;
        float angle = PointerAngle(p);
        if (Vector2.Distance(p, centerPoint) > DeadRadius)
        {
            if (p.X > centerPoint.X) wheelAngle += angle - wheelPrevAngle;
            else wheelAngle -= angle - wheelPrevAngle;
        }
        wheelAngle = Math.Clamp(wheelAngle, -maximumSteeringAngle, maximumSteeringAngle);
        wheelPrevAngle = angle;
    }

    public void ReleaseEvent(PointerEvent e)
    {
        DragEvent(e);
        wheelBeingHeld = false;
    }

    protected override void Update()
    {
        if (!wheelBeingHeld && wheelAngle != 0f)
        {
            float d = wheelReleasedSpeed * Time.DeltaTime;
            if (MathF.Abs(d) > MathF.Abs(wheelAngle)) wheelAngle = 0f;
            else wheelAngle -= wheelAngle > 0f ? d : -d;
        }
        if (UI_Element is not null) UI_Element.Transform.LocalEulerAngles = new Vector3(0f, 0f, -wheelAngle);
        InputController?.SendMessage(SteerMessage, wheelAngle / maximumSteeringAngle, receiverRequired: true);
    }

    /// <summary>A hidden wheel lets go, so it does not come back turned.</summary>
    protected override void OnDisable() => wheelBeingHeld = false;
}
