/*
 * Checks rotation conventions, the way poses combine through parents, and the difference between
 * points, directions and vectors. Expected values are worked out by hand and compared through
 * Near, since floating-point results rarely match exactly. The host only has to exist so that
 * scene objects can be created; no frame is run, so each result must be right as soon as a
 * property is set.
 */
using System.Numerics;

namespace Derrick.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Positive_yaw_turns_forward_towards_right_in_the_left_handed_world()
    {
        var t = new SceneObject("a").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
        Near(Vector3.UnitY, t.Up);
        // Positive yaw takes Z to X, so going from X to Z about the same axis is a negative
        // quarter turn.
        Assert.Equal(-90f, Rotation.SignedAngle(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), 3);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(80, 270, 15)]
    public void Euler_angles_survive_a_round_trip(float x, float y, float z)
    {
        var q = Rotation.FromEuler(x, y, z);
        var back = Rotation.ToEuler(q);
        // Compares the rotations first, then the angles themselves. The second check also requires
        // the range used by the inputs: 350 must come back as 350 and not as -10.
        Assert.True(Rotation.Angle(q, Rotation.FromEuler(back)) < 0.01f, $"{back}");
        Near(new Vector3(x, y, z), back, 0.01f);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        var q = Rotation.FromEuler(90, 90, 0);
        // Pitch first: forward tips down and right stays; the yaw then swings right to -Z.
        // Yaw first would have sent right up to +Y instead.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, q));
        Near(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitX, q));
    }

    [Fact]
    public void World_pose_composes_through_parents_and_points_transform_both_ways()
    {
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // Scale applies first, then rotation, then position: (0,0,1) becomes (0,0,2), the yaw
        // turns it to (2,0,0), and the parent's offset gives (12,0,0).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));
        Near(new Vector3(12, 2, 0), parent.TransformPoint(new Vector3(0, 1, 1)));

        // Moving the parent after the child's pose was read must show in the next read, so a stale
        // stored pose would fail here.
        parent.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.EulerAngles = new Vector3(0, 180, 0);
        var kept = new SceneObject("kept").Transform;
        kept.Position = new Vector3(1, 2, 3);
        kept.SetParent(parent);
        Near(new Vector3(1, 2, 3), kept.Position);
        Assert.True(Rotation.Angle(kept.WorldRotation, Quaternion.Identity) < 0.01f);

        var moved = new SceneObject("moved").Transform;
        moved.Position = new Vector3(1, 2, 3);
        moved.SetParent(parent, keepWorldPose: false);
        Near(new Vector3(1, 2, 3), moved.LocalPosition);
        // The local values are kept, so the half turn makes (1,2,3) into (-1,2,-3), and the
        // parent's offset of 5 gives (4,2,-3).
        Near(new Vector3(4, 2, -3), moved.Position);

        // The new parent is already a child of this transform, so accepting it would close a loop
        // in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(moved));
    }

    [Fact]
    public void Look_at_faces_the_target()
    {
        var t = new SceneObject("a").Transform;
        t.Position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, -4));
        Near(-Vector3.UnitZ, t.Forward);
        t.LookAt(new Vector3(4, 5, 1));
        // The offset from (1,1,1) is (3,4,0) with length 5, so forward must be (0.6, 0.8, 0).
        Near(Vector3.Normalize(new Vector3(3, 4, 0)), t.Forward);
    }

    [Fact]
    public void Directions_ignore_scale_and_vectors_do_not()
    {
        var t = new SceneObject("a").Transform;
        t.LocalScale = new Vector3(3, 3, 3);
        // A position away from the origin shows that neither directions nor vectors pick up the
        // translation.
        t.Position = new Vector3(7, 7, 7);
        Near(Vector3.UnitX, t.TransformDirection(Vector3.UnitX));
        Near(new Vector3(3, 0, 0), t.TransformVector(Vector3.UnitX));
        Near(Vector3.UnitX, t.InverseTransformVector(new Vector3(3, 0, 0)));
    }
}
