using System.Numerics;

namespace Skyramp.Engine.Desktop.Rendering;

/// <summary>The sphere around a mesh's bounds once it is placed in the world: what culling, the shadow map's
/// box and the point lights' reach are tested against.</summary>
internal static class BoundingSphere
{
    public static (Vector3 Centre, float Radius) Of(Mesh mesh, Matrix4x4 world)
    {
        var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world);
        // The longest of the three axes: a sphere stays around the box however it is stretched.
        float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        return (centre, (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * scale);
    }
}
