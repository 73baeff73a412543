using Skyramp.Engine;

namespace Skyramp.Game.Menu;

/// <summary>Measures two-finger pinches in screen pixels for the garage camera: positive while
/// the fingers move together, negative while they move apart. On the desktop the mouse wheel
/// stands in for a pinch (wheel up brings the camera closer).</summary>
public sealed class PinchZoom : Component
{
    /// <summary>Pinch pixels one notch of the mouse wheel counts as.</summary>
    public const float WheelPixels = 20f;

    public Camera? nGuiCam;
    public float touchWhell;

    private const float RayLength = 100f;

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.TouchCount != 2)
        {
            touchWhell = input.ScrollWheel * WheelPixels;
            return;
        }
        var t0 = input.GetTouch(0);
        var t1 = input.GetTouch(1);
        if (!isValidTouch(t0) || !isValidTouch(t1)) return;
        float previous = ((t0.Position - t0.DeltaPosition) - (t1.Position - t1.DeltaPosition)).Length();
        float current = (t0.Position - t1.Position).Length();
        touchWhell = previous - current;
    }

    public bool isValidTouch(Touch touch)
    {
        if (nGuiCam is null) return true;
        return !PhysicsWorld.Of(Engine).Raycast(nGuiCam, touch.Position, out _, RayLength);
    }
}
