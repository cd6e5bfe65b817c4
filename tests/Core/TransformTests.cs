/*
 * Checks the rotation helpers and the transform hierarchy against poses worked out by hand.
 * Between them the tests fix the conventions that other code depends on: forward is +Z, right is
 * +X, up is +Y, and angles are in degrees. The hierarchy tests need a HeadlessHost for its world,
 * while the rotation ones are plain calculations. Vectors are compared through AssertNear, because
 * the results carry rounding errors.
 */
using System.Numerics;
using Engine;

namespace Tests.Core;

public class TransformTests
{
    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 0)]
    [InlineData(10, 200, 30)]
    [InlineData(350, 10, 5)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        // The rotations are compared and not the angles, since different sets of Euler angles can
        // describe the same rotation.
        var back = Rotation.Euler(Rotation.ToEuler(q));
        Assert.True(Rotation.Angle(q, back) < 0.05f, $"{Rotation.ToEuler(q)}");
        var e = Rotation.ToEuler(q);
        Assert.InRange(e.X, 0, 360); Assert.InRange(e.Y, 0, 360); Assert.InRange(e.Z, 0, 360);
    }

    [Fact]
    public void Yaw_turns_forward_towards_right_and_pitch_looks_down()
    {
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0, 90, 0)));
        AssertNear(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotation.Euler(90, 0, 0)));
        // Up cross forward must give right, which fixes the handedness of the axes.
        AssertNear(Vector3.UnitX, Vector3.Cross(Vector3.UnitY, Vector3.UnitZ));
        var look = Rotation.LookRotation(new Vector3(1, 0, 1));
        AssertNear(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, look));
        Assert.Equal(45f, Rotation.ToEuler(look).Y, 2);
    }

    [Fact]
    public void Children_follow_the_parent_and_detaching_keeps_the_world_pose()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var parent = new SceneObject("p", w);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotation.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", w, parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The parent's 90 degree yaw turns the child's local +Z into world +X and its scale
        // doubles the offset, so x is 10 + 2 * 1 = 12.
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);
        AssertNear(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));

        child.Transform.DetachFromParent();
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);
        // The child's own scale was 1. Once detached it must take over the parent's 2 to keep its
        // size in the world.
        AssertNear(new Vector3(2, 2, 2), child.Transform.LocalScale);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Contains(child, w.Roots);

        child.Transform.SetParent(parent.Transform, keepWorldPose: true);
        AssertNear(new Vector3(0, 0, 1), child.Transform.LocalPosition);
        Assert.Same(child.Transform, parent.Transform.GetChild(0));
        // The child is under the parent again, so this would make a loop in the hierarchy and must
        // be refused.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o", host.World);
        o.Transform.Position = new Vector3(1, 2, 3);
        o.Transform.LookAt(new Vector3(1, 2, 10));
        AssertNear(Vector3.UnitZ, o.Transform.Forward);
        o.Transform.LookAt(new Vector3(-5, 2, 3));
        AssertNear(-Vector3.UnitX, o.Transform.Forward);
        // With up at +Y and forward at -X, right comes out as up cross forward, which is +Z.
        AssertNear(Vector3.UnitZ, o.Transform.Right);
    }

    /// <summary>
    /// Passes when the distance between the points is below eps, so the error is judged over the
    /// three axes together.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
