using System.Numerics;

namespace Skyramp.Engine;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject Object => Collider.Owner;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>What a ray query looks at.</summary>
public readonly record struct RayFilter(int LayerMask = RayFilter.AllLayers, bool HitTriggers = true, Rigidbody? Ignore = null)
{
    public const int AllLayers = -1;
    public static RayFilter Default => new(AllLayers, true, null);
    /// <summary>Solid colliders only, skipping one rigid body (a car looking for the road under its wheels).</summary>
    public static RayFilter SolidExcept(Rigidbody? self) => new(AllLayers, false, self);
}
