using System.Numerics;

namespace Skyramp.Engine;

public enum CameraClear { Sky, SolidColor, DepthOnly, Nothing }

/// <summary>A view into the world. The main camera is the first enabled camera tagged "MainCamera".</summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 2000f;
    public CameraClear Clear { get; set; } = CameraClear.Sky;
    public Color BackgroundColor { get; set; } = new(0.45f, 0.65f, 0.9f);
    /// <summary>Which object layers this camera draws: bit n set draws objects whose Layer is n.</summary>
    public int CullingMask { get; set; } = -1;
    /// <summary>True when this camera draws objects on <paramref name="layer"/>.</summary>
    public bool Draws(int layer) => (CullingMask & (1 << (layer & 31))) != 0;
    /// <summary>Cameras draw in increasing depth order.</summary>
    public float Depth { get; set; }
    /// <summary>Draws into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }
    /// <summary>Mirror the image horizontally (for reflection and rear-view cameras).</summary>
    public bool MirrorX { get; set; }
    /// <summary>When false the camera only draws when <see cref="Render"/> asks it to.</summary>
    public bool AutoRender { get; set; } = true;
    /// <summary>World-space plane (normal xyz, offset w): only what lies on the normal's side, where
    /// dot(normal, point) >= w, is drawn. Reflection cameras set it to their mirror plane.</summary>
    public System.Numerics.Vector4? ClipPlane { get; set; }
    /// <summary>The height of an opaque floor (a sea) that fills every direction of this camera's view below
    /// the horizon out to its far clip, or null. Set, the sky is drawn only where it can show above it.</summary>
    public float? OpaqueFloorHeight { get; set; }
    /// <summary>Custom world-to-view matrix; when null it follows the transform.</summary>
    public Matrix4x4? ViewOverride { get; set; }

    internal int RenderRequests;

    /// <summary>Asks the renderer to draw this camera once more this frame (into its target texture).</summary>
    public void Render() => RenderRequests++;

    public int ConsumeRenderRequests()
    {
        int n = RenderRequests;
        RenderRequests = 0;
        return n;
    }

    public void CopyFrom(Camera other)
    {
        FieldOfView = other.FieldOfView; NearClip = other.NearClip; FarClip = other.FarClip;
        Clear = other.Clear; BackgroundColor = other.BackgroundColor; Depth = other.Depth; CullingMask = other.CullingMask;
        Transform.Position = other.Transform.Position; Transform.Rotation = other.Transform.Rotation;
    }

    [ThreadStatic] private static Camera? _hookCamera;
    private static readonly Action<Component> AfterRenderCall = static c => c.OnAfterRender(_hookCamera!);

    /// <summary>Runs the after-render reactions of the components on this camera's object; the renderer
    /// calls it right after the camera drew its image.</summary>
    public void RunAfterRenderHooks()
    {
        var comps = Owner.Components;
        _hookCamera = this;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Camera || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            Engine.Guard(AfterRenderCall, c);
        }
        _hookCamera = null;
    }

    public float Aspect => TargetTexture is { } t ? (float)t.Width / t.Height
        : (float)Engine.Platform.ScreenWidth / Math.Max(1, Engine.Platform.ScreenHeight);

    /// <summary>World-to-view: view space has +Z forward, +Y up, +X right.</summary>
    public Matrix4x4 ViewMatrix => ViewOverride ?? Transform.WorldToLocal;

    /// <summary>A ray from the camera through a screen pixel (origin bottom-left).</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen)
    {
        float w = TargetTexture?.Width ?? Engine.Platform.ScreenWidth, h = TargetTexture?.Height ?? Engine.Platform.ScreenHeight;
        float nx = screen.X / w * 2f - 1f, ny = screen.Y / h * 2f - 1f;
        float tan = MathF.Tan(FieldOfView * MathX.Deg2Rad / 2f);
        var dirView = Vector3.Normalize(new Vector3(nx * tan * Aspect, ny * tan, 1f));
        return (Transform.Position, Vector3.Normalize(Transform.TransformDirection(dirView)));
    }

    /// <summary>Screen pixel (origin bottom-left) and depth along the view of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        float w = TargetTexture?.Width ?? Engine.Platform.ScreenWidth, h = TargetTexture?.Height ?? Engine.Platform.ScreenHeight;
        float tan = MathF.Tan(FieldOfView * MathX.Deg2Rad / 2f);
        if (MathF.Abs(v.Z) < 1e-6f) return new Vector3(float.NaN, float.NaN, v.Z);
        float nx = v.X / (v.Z * tan * Aspect), ny = v.Y / (v.Z * tan);
        return new Vector3((nx + 1f) / 2f * w, (ny + 1f) / 2f * h, v.Z);
    }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main(EngineContext engine)
    {
        var all = engine.Objects.All;
        for (int i = 0; i < all.Count; i++) // indexed: no enumerator allocation per frame
        {
            var o = all[i];
            if (!o.ActiveInHierarchy || !o.CompareTag(MainCameraTag)) continue;
            var c = o.GetComponent<Camera>();
            if (c is not null && c.Enabled) return c;
        }
        return null;
    }
}
