using System.Numerics;
using Skyramp.Engine;
using Skyramp.Game.Boot;

namespace Skyramp.Game.Menu;

/// <summary>The garage camera's orbit around the shown car: drags spin it (the spin dies away by
/// itself), pinches move it nearer or farther, and the pose is kept in the settings store while
/// the garage is closed. The orbit centre is the origin of the camera's parent.</summary>
public sealed class garageOrbit : Component
{
    public Camera? nGuiCam;
    public Transform? target;
    public float distance;
    public float xSpeed = 120f;
    public float ySpeed = 120f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    public float distanceMin = 0.5f;
    public float distanceMax = 15f;
    public float smoothTime = 2f;
    public PinchZoom? touchZoom;
    public bool enorbit = true;

    private float rotationYAxis;
    private float rotationXAxis;
    private float velocityX;
    private float velocityY;
    private float tDistance = 15f;
    private bool started;

    public const string PanelTag = "tpanel";
    private const float RayLength = 100f;

    public float Yaw => rotationYAxis;
    public float Pitch => rotationXAxis;
    public float TargetDistance => tDistance;
    public float VelocityX => velocityX;
    public float VelocityY => velocityY;

    protected override void Start()
    {
        var angles = Transform.EulerAngles;
        var settings = Engine.Settings;
        rotationYAxis = settings.GetFloat(SettingsKeys.rotationYAxis, angles.Y);
        rotationXAxis = settings.GetFloat(SettingsKeys.rotationXAxis, angles.X);
        tDistance = settings.GetFloat(SettingsKeys.distance, SettingsDefaults.distance);
        started = true;
    }

    /// <summary>A drag on the garage's touch panel, with its delta in screen pixels.</summary>
    public void OnUiDrag(PointerEvent e)
    {
        velocityX = e.ScreenDelta.X * xSpeed * 0.02f;
        velocityY = e.ScreenDelta.Y * ySpeed * 0.02f;
    }

    /// <summary>Adds the motion of the current touches that do not start on a scene object.</summary>
    public void mobInput()
    {
        var input = Engine.Input;
        for (int k = 0; k < input.TouchCount; k++)
        {
            var touch = input.GetTouch(k);
            if (!isValidTouch(touch) || touch.Phase != TouchPhase.Moved) continue;
            velocityX += xSpeed * touch.DeltaPosition.X * 0.01f;
            velocityY += ySpeed * touch.DeltaPosition.Y * 0.01f;
        }
    }

    public bool isValidTouch(Touch touch)
    {
        if (nGuiCam is null) return true;
        if (!PhysicsWorld.Of(Engine).Raycast(nGuiCam, touch.Position, out var hit, RayLength)) return true;
        return hit.Object.CompareTag(PanelTag);
    }

    protected override void LateUpdate()
    {
        if (!enorbit || target is null) return;
        rotationYAxis += velocityX;
        rotationXAxis -= velocityY;
        rotationXAxis = ClampAngle(rotationXAxis, yMinLimit, yMaxLimit);
        var rotation = Euler.FromEuler(rotationXAxis, rotationYAxis, 0f);
        float pinch = touchZoom?.touchWhell ?? 0f;
        tDistance = MathX.Clamp(tDistance - 0.05f * pinch, distanceMin, distanceMax);
        float dt = Time.DeltaTime;
        distance += (tDistance - distance) * MathX.Clamp01(5f * dt);
        Transform.LocalRotation = rotation;
        Transform.LocalPosition = Vector3.Transform(new Vector3(0, 0, -distance), rotation);
        float decay = MathX.Clamp01(smoothTime * dt);
        velocityX = MathX.Lerp(velocityX, 0f, decay);
        velocityY = MathX.Lerp(velocityY, 0f, decay);
    }

    protected override void OnDisable()
    {
        // Closed again before it ever started: there is no pose of its own to keep, and writing the
        // creation values would overwrite the one the player left last time.
        if (!started) return;
        var settings = Engine.Settings;
        settings.SetFloat(SettingsKeys.rotationYAxis, rotationYAxis);
        settings.SetFloat(SettingsKeys.rotationXAxis, rotationXAxis);
        settings.SetFloat(SettingsKeys.distance, tDistance);
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return MathX.Clamp(angle, min, max);
    }
}
