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

    private readonly Touch[] _pair = new Touch[2];

    protected override void Update()
    {
        var input = Engine.Input;
        int count = input.TouchCount;
        if (count == 2)
        {
            _pair[0] = input.GetTouch(0);
            _pair[1] = input.GetTouch(1);
        }
        Measure(count, _pair[0], _pair[1], input.ScrollWheel);
    }

    /// <summary>One frame's measurement from the current touches (and the wheel, without a pinch).</summary>
    internal void Measure(int touchCount, Touch t0, Touch t1, float scrollWheel)
    {
        if (touchCount != 2)
        {
            touchWhell = scrollWheel * WheelPixels;
            return;
        }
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
