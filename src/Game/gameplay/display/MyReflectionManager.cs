using System.Numerics;
using Skyramp.Engine;

namespace Skyramp.Game.Gameplay.Display;

/// <summary>Gives a flat surface a mirror image: after the carrying camera draws, a hidden camera
/// mirrored below <see cref="reflectionPlane"/> draws the scene into a texture that the floor's
/// material shows, and a full-screen quad is drawn with that material.</summary>
public sealed class MyReflectionManager : Component
{
    public const string CameraName = "ReflectionCamera";

    private Camera? reflectionCam;
    private Camera? mainCamera;
    public SceneObject? reflectionPlane;
    private RenderTexture? renderTarget;
    public Material? floorMaterial;
    public float reflectionFactor = 0.5f;

    public Camera? ReflectionCamera => reflectionCam;
    public RenderTexture? RenderTarget => renderTarget;

    protected override void Start()
    {
        var holder = Engine.CreateObject(CameraName);
        reflectionCam = holder.AddComponent<Camera>();
        reflectionCam.Enabled = false;
        mainCamera = Camera.Main(Engine);
        // Sized once from the screen; the backend gives render targets a depth buffer.
        renderTarget = new RenderTexture(Engine.Platform.ScreenWidth, Engine.Platform.ScreenHeight);
    }

    protected override void OnAfterRender(Component camera)
    {
        if (camera.Owner == Owner) RenderReflection();
    }

    protected override void Update() => Engine.RenderSettings.SetGlobalFloat(Material.ReflectionFactor, reflectionFactor);

    public void RenderReflection()
    {
        if (reflectionCam is null || mainCamera is null || reflectionPlane is null || renderTarget is null) return;
        reflectionCam.CopyFrom(mainCamera);
        var plane = reflectionPlane.Transform;
        var cam = mainCamera.Transform;
        var forward = Mirror(plane.InverseTransformDirection(cam.Forward));
        var up = Mirror(plane.InverseTransformDirection(cam.Up));
        var position = Mirror(plane.InverseTransformPoint(cam.Position));
        forward = plane.TransformDirection(forward);
        up = plane.TransformDirection(up);
        position = plane.TransformPoint(position);
        var t = reflectionCam.Transform;
        t.Position = position;
        t.LookAt(position + forward, up);
        reflectionCam.TargetTexture = renderTarget;
        // Only what lies above the mirror shows in it.
        reflectionCam.ClipPlane = new Vector4(plane.Up, Vector3.Dot(plane.Up, plane.Position));
        reflectionCam.Render();
        DrawQuad();
    }

    /// <summary>One full-screen quad with the floor material, its texture mirrored left to right.</summary>
    public void DrawQuad()
    {
        if (floorMaterial is null || renderTarget is null) return;
        floorMaterial.SetTexture(Material.ReflectionTexture, renderTarget);
        ScreenQuads.Of(Engine).Draw(Vector2.Zero, Vector2.One, floorMaterial, new Vector2(1, 0), new Vector2(0, 1));
    }

    private static Vector3 Mirror(Vector3 v) => new(v.X, -v.Y, v.Z);
}
