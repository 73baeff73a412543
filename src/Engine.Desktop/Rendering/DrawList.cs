using System.Numerics;
using RlMesh = Raylib_cs.Mesh;

namespace Skyramp.Engine.Desktop.Rendering;

/// <summary>What the last visible screen view and the UI drew, call by call, when a benchmark asks for it:
/// the same list can then be drawn again with plain drawing-library calls to see what the engine adds.
/// Only the last camera that covered the whole screen counts, since it hides every view drawn before it.</summary>
public sealed class DrawList
{
    public readonly record struct MeshDraw(RlMesh Mesh, Matrix4x4 World, uint Texture, Color Color, Vector4 UvTransform, Vector4 Emission, bool DoubleSided,
        LitShaderForm Form = default);

    public readonly record struct UiRect(Vector2 Min, Vector2 Max, float Radius, Color Color, uint Texture);

    public readonly record struct UiText(Raylib_cs.Font Font, string Text, Vector2 Position, float Size, Color Color);

    public List<MeshDraw> Shadow { get; } = new();
    public List<MeshDraw> View { get; } = new();
    public List<UiRect> Rects { get; } = new();
    public List<UiText> Texts { get; } = new();

    /// <summary>The visible view's camera settings.</summary>
    public Matrix4x4 ViewProjection { get; set; }
    public Matrix4x4 ModelView { get; set; }
    public Vector3 Eye { get; set; }
    public bool Sky { get; set; }
    public Color Background { get; set; }
    public Quaternion SkyRotation { get; set; }
    public float FieldOfView { get; set; }
    public Matrix4x4 ShadowProjection { get; set; }
    public Matrix4x4 ShadowModelView { get; set; }
    public Matrix4x4 WorldToShadow { get; set; }
    public bool ShadowsOn { get; set; }
    public int ShadowSize { get; set; }
    public float ShadowTexel { get; set; }

    /// <summary>Starts a frame's UI list (before the frame first looks at its UI).</summary>
    public void BeginUi()
    {
        Rects.Clear();
        Texts.Clear();
    }

    /// <summary>Starts a frame's list of views; a frame that shows the kept picture of a still world keeps the
    /// views' draws of the frame that drew it.</summary>
    public void BeginViews(bool keepView = false)
    {
        if (keepView) return;
        View.Clear(); // the shadow casters stay: the map keeps them until it is drawn again
        ShadowsOn = false;
    }
}
