using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skyramp.Engine;

/// <summary>One body in the simulation and the colliders whose shapes it carries: either the
/// body of a <see cref="Rigidbody"/> or the fixed body of a collider that has none.</summary>
internal sealed class BodyHost
{
    public BodyHost(RigidBody body, Transform transform, Rigidbody? rigidbody)
    {
        Body = body;
        Transform = transform;
        Rigidbody = rigidbody;
        body.Tag = this;
    }

    public RigidBody Body { get; }
    /// <summary>The transform the body follows and drives.</summary>
    public Transform Transform { get; }
    /// <summary>Null for the fixed body of a collider without a rigid body.</summary>
    public Rigidbody? Rigidbody { get; }
    public readonly List<Collider> Colliders = new();
    /// <summary>Transform version after the last sync; a different value means the game moved it.</summary>
    public int SyncedVersion = -1;
    public int Slot = -1;
    private Vector3 _previousPosition;
    private Quaternion _previousRotation = Quaternion.Identity;

    /// <summary>Body origin in the object's local frame (the centre of mass of a rigid body).</summary>
    public Vector3 LocalOrigin => Rigidbody?.CenterOfMass ?? Vector3.Zero;

    public bool IsDynamic => Body.MotionType == MotionType.Dynamic;

    /// <summary>Moves the body to where its transform is. A body put somewhere is shown there,
    /// not part way from where it was (nor from the origin, before its first step).</summary>
    public void PullFromTransform()
    {
        var rot = Transform.Rotation;
        Body.Position = Transform.Position + Vector3.Transform(LocalOrigin, rot);
        Body.Orientation = rot;
        SyncedVersion = Transform.Version;
        RememberPose();
    }

    /// <summary>Moves the transform to where the body is.</summary>
    public void PushToTransform()
    {
        Quaternion rot = Body.Orientation;
        Vector3 pos = Body.Position;
        Transform.Rotation = rot;
        Transform.Position = pos - Vector3.Transform(LocalOrigin, rot);
        SyncedVersion = Transform.Version;
    }

    /// <summary>Keeps the pose before a step, for showing the body between steps.</summary>
    public void RememberPose()
    {
        _previousPosition = Body.Position;
        _previousRotation = Body.Orientation;
    }

    /// <summary>Puts the transform part way (<paramref name="alpha"/>) from the pose before the last step to the pose after it.</summary>
    public void ShowBetweenPoses(float alpha)
    {
        if (Transform.Version != SyncedVersion) return;   // moved by the game since the step: leave it
        Vector3 now = Body.Position;
        Quaternion rot = Quaternion.Slerp(_previousRotation, Body.Orientation, alpha);
        Transform.Rotation = rot;
        Transform.Position = Vector3.Lerp(_previousPosition, now, alpha) - Vector3.Transform(LocalOrigin, rot);
        SyncedVersion = Transform.Version;
    }

    /// <summary>Re-derives mass and inertia after the set of shapes changed.</summary>
    public void UpdateMass()
    {
        if (Rigidbody is null) return;
        float mass = Rigidbody.Mass;
        if (Body.Shapes.Count > 0) Body.SetMassInertia(mass);
        else
        {
            var inertia = JSymmetricMatrix.Identity;
            Body.SetMassInertia(in inertia, mass, false);
        }
    }

    public void AddShape(RigidBodyShape shape) => Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
    public void RemoveShape(RigidBodyShape shape) => Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
}
