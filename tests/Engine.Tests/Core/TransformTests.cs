/*
 * Checks the rotation conventions, the parent and child arithmetic of transforms, and the small
 * math helpers. Rotations are judged by where they send a vector, since different angles or
 * quaternions can mean the same turn. The hierarchy tests build a few objects in an engine and
 * read poses back without stepping a frame, so a change to a parent must show in its children at
 * once.
 */
using System.Numerics;
using Skyramp.Engine;

namespace Skyramp.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, because rotations through floats rarely land on exact components.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Positive_yaw_turns_forward_towards_right_and_heading_is_atan2_x_z()
    {
        var q = Euler.FromEuler(0, 90, 0);
        Near(Vector3.UnitX, q.Rotate(Vector3.UnitZ));
        var f = Euler.FromEuler(0, 30, 0).Rotate(Vector3.UnitZ);
        Assert.Equal(30f, MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg, 3);
        // positive pitch tips the nose down
        Assert.True(Euler.FromEuler(20, 0, 0).Rotate(Vector3.UnitZ).Y < 0);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(0, 0, 270)]
    [InlineData(89, 45, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Euler.FromEuler(x, y, z);
        // Compares the two rotations and not the angles, since 350 and -10 degrees, for example,
        // are the same turn.
        var back = Euler.FromEuler(Euler.ToEuler(q));
        Assert.True(Euler.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void Euler_order_is_roll_then_pitch_then_yaw()
    {
        // In a quaternion product the right-hand factor acts first, so this is roll about Z, then
        // pitch about X, then yaw about Y.
        var expected = Quaternion.CreateFromAxisAngle(MathX.Up, 0.7f)
                       * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f)
                       * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
        var v = new Vector3(0.3f, -1.2f, 2f);
        var viaEuler = Euler.FromEuler(0.3f * MathX.Rad2Deg, 0.7f * MathX.Rad2Deg, 0.2f * MathX.Rad2Deg).Rotate(v);
        // Applying roll, then pitch, then yaw one after another gives the same vector.
        var stepwise = Vector3.Transform(Vector3.Transform(Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f)),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f)), Quaternion.CreateFromAxisAngle(MathX.Up, 0.7f));
        Near(expected.Rotate(v), viaEuler);
        Near(stepwise, viaEuler);
    }

    [Fact]
    public void Children_follow_parents_and_points_convert_both_ways()
    {
        using var e = TestEngine.Create();
        var parent = e.CreateObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = e.CreateObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The local point (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw to (2, 0, 0) and
        // moved by the parent to (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));
        Near(Vector3.UnitX, child.Transform.Forward);

        parent.Transform.Position = Vector3.Zero;
        Near(new Vector3(2, 0, 0), child.Transform.Position);

        // Detaching with keepWorldPose must rewrite the local pose so the world pose stays the
        // same. The child then becomes the last of the root objects.
        child.Transform.SetParent(null, keepWorldPose: true);
        Near(new Vector3(2, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Assert.Same(child.Transform, e.Objects.Roots[^1].Transform);
    }

    [Fact]
    public void LookAt_RotateAround_and_Find()
    {
        using var e = TestEngine.Create();
        var cam = e.CreateObject("cam");
        cam.Transform.Position = new Vector3(0, 5, -10);
        cam.Transform.LookAt(new Vector3(0, 5, 0));
        Near(Vector3.UnitZ, cam.Transform.Forward);
        Near(MathX.Up, cam.Transform.Up);

        // The offset from the pivot, (0, 0, -10), turns to (-10, 0, 0), and the camera turns with
        // it, so it still faces the pivot.
        cam.Transform.RotateAround(new Vector3(0, 5, 0), MathX.Up, 90);
        Near(new Vector3(-10, 5, 0), cam.Transform.Position, 1e-3f);
        Near(Vector3.UnitX, cam.Transform.Forward, 1e-3f);

        var a = e.CreateObject("a", cam.Transform);
        e.CreateObject("b", a.Transform);
        Assert.Equal("b", cam.Transform.Find("a/b")!.Owner.Name);
        // Find follows a path from direct children, so a grandchild needs "a/b"; FindDeep searches
        // further down.
        Assert.Null(cam.Transform.Find("b"));
        Assert.Equal("b", cam.Transform.FindDeep("b")!.Owner.Name);
        // Object a is a child of cam, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => cam.Transform.SetParent(a.Transform));
    }

    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    public void DeltaAngle_takes_the_short_way(float a, float b, float expected) =>
        Assert.Equal(expected, MathX.DeltaAngle(a, b), 3);

    [Fact]
    public void Math_helpers_clamp_and_approach()
    {
        Assert.Equal(1f, MathX.Clamp01(3f));
        Assert.Equal(5f, MathX.Lerp(0, 10, 0.5f));
        // Lerp clamps its fraction to 1, and MoveTowards stops at the target: 9 plus 3 gives 10,
        // not 12.
        Assert.Equal(10f, MathX.Lerp(0, 10, 2f));
        Assert.Equal(3f, MathX.MoveTowards(0, 10, 3));
        Assert.Equal(10f, MathX.MoveTowards(9, 10, 3));
        Assert.Equal(355f, MathX.LerpAngle(350, 360 + 0, 0.5f), 3);
    }
}
