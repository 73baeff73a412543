using System.Numerics;

namespace Skyramp.Engine.Desktop.Rendering;

/// <summary>The one place where the engine's world (left-handed: +Z forward) meets GL's (right-handed:
/// the camera looks down -Z). Geometry and lighting stay in engine coordinates; only the view matrix
/// mirrors Z, so every mesh keeps its engine winding on screen.</summary>
public static class GlSpace
{
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>Engine world-to-view (view +Z forward) to GL model-view (view -Z forward). Row vectors.</summary>
    public static Matrix4x4 ViewToGl(Matrix4x4 engineView) => engineView * MirrorZ;

    /// <summary>GL perspective projection (clip z in -1..1) for row vectors; <paramref name="mirrorX"/>
    /// flips the image left to right.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far, bool mirrorX = false)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        float sx = f / MathF.Max(aspect, 1e-6f) * (mirrorX ? -1f : 1f);
        return new Matrix4x4(
            sx, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>Raylib stores matrices the other way round from System.Numerics.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Where a world point lands in normalised device coordinates (-1..1) for a view and projection.</summary>
    public static Vector3 ToNdc(Vector3 world, Matrix4x4 engineView, Matrix4x4 projection)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewToGl(engineView) * projection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }
}
