/*
 * Checks transforms against values worked out by another route: the opposite conversion, a product
 * of local matrices, or a hand-computed point. The pose tests share Chain, which hangs a parent
 * under a grandparent that is already moved and turned, and take the parent's pose from Parents.
 * The two Near overloads carry the comparisons that allow rounding, while Assert.Equal is kept for
 * values that must come out exact. Tests that create objects start a session first and dispose it
 * on leaving.
 */
using System.Numerics;

namespace Dustline.Engine.Tests.Core;

/// <summary>Positions, rotations and scales through the hierarchy.</summary>
public class TransformTests
{
    private const float Eps = 1e-4f;

    /// <summary>
    /// The tolerance grows with the expected length and never falls below eps: for (3, 0, 4), of
    /// length 5, a miss of up to 0.0005 passes.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps * MathF.Max(1f, expected.Length()), $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by the angle between the two rotations, in degrees, so the tolerance does not
    /// depend on how the components are spread.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual, float degrees = 0.02f) =>
        Assert.True(Mathx.Angle(expected, actual) < degrees, $"expected {expected}, got {actual} ({Mathx.Angle(expected, actual)}°)");

    /// <summary>Parent poses: position, Euler degrees, uniform or non-uniform scale.</summary>
    public static TheoryData<Vector3, Vector3, Vector3> Parents => new()
    {
        { Vector3.Zero, Vector3.Zero, Vector3.One },
        { new(3, -2, 5), new(0, 90, 0), Vector3.One },
        { new(-1, 4, 2), new(30, 45, 60), new(2, 2, 2) },
        { new(10, 0, -3), new(-20, 170, 5), new(0.5f, 0.5f, 0.5f) },
        { new(1, 1, 1), new(0, 30, 0), new(1, 3, 2) },
    };

    /// <summary>
    /// The grandparent's pose is fixed and not identity, so even the first row of Parents puts a
    /// child under a moved and turned chain. Its scale is left alone, so scaling comes only from
    /// the row. A session must be running before the call.
    /// </summary>
    private static (Transform grand, Transform parent) Chain(Vector3 pos, Vector3 euler, Vector3 scale)
    {
        var grand = new GameObject("Grand").Transform;
        grand.LocalPosition = new Vector3(0.5f, -1, 2);
        grand.LocalRotation = Mathx.Euler(10, -35, 0);
        var parent = new GameObject("Parent", grand).Transform;
        parent.LocalPosition = pos;
        parent.LocalRotation = Mathx.Euler(euler);
        parent.LocalScale = scale;
        return (grand, parent);
    }

    [Theory]
    [MemberData(nameof(Parents))]
    public void World_and_local_poses_round_trip_under_rotated_and_scaled_parents(Vector3 pos, Vector3 euler, Vector3 scale)
    {
        using var s = Session.Start(() => { });
        var (_, parent) = Chain(pos, euler, scale);
        var child = new GameObject("Child", parent).Transform;

        var world = new Vector3(4, 5, -6);
        child.Position = world;
        Near(world, child.Position);
        // Takes the local position out through the parent. A setter and getter that were wrong in
        // matching ways would pass the check above but not this one.
        Near(world, parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(world));

        var rot = Mathx.Euler(20, 100, -15);
        child.Rotation = rot;
        Near(rot, child.Rotation);
        // Forward is -Z, right is +X and up is +Y, each turned by the world rotation alone; the
        // parent's scale must not show, even for (1, 3, 2).
        Near(Vector3.Transform(-Vector3.UnitZ, rot), child.Forward);
        Near(Vector3.Transform(Vector3.UnitX, rot), child.Right);
        Near(Vector3.Transform(Vector3.UnitY, rot), child.Up);

        var dir = Vector3.Normalize(new Vector3(1, 2, 3));
        // Goes into local space and back, so this shows that the two calls undo each other, not
        // what either returns alone.
        Near(dir, child.TransformDirection(child.InverseTransformDirection(dir)));
    }

    [Theory]
    [MemberData(nameof(Parents))]
    public void Changing_parents_keeps_the_world_pose_unless_told_otherwise(Vector3 pos, Vector3 euler, Vector3 scale)
    {
        using var s = Session.Start(() => { });
        var (_, parent) = Chain(pos, euler, scale);
        var obj = new GameObject("Gun").Transform;
        obj.LocalPosition = new Vector3(2, 3, 4);
        obj.LocalRotation = Mathx.Euler(0, 30, 0);
        obj.LocalScale = new Vector3(2, 2, 2);
        // Taken while the object has no parent; both later changes of parent must reproduce it.
        var (wp, wr) = (obj.Position, obj.Rotation);

        obj.SetParent(parent);
        Assert.Same(parent, obj.Parent);
        Assert.Contains(obj, parent.Children);
        Near(wp, obj.Position);
        Near(wr, obj.Rotation);
        // Under a (2, 2, 2) parent the local scale has to drop to 1 for the world scale to stay 2.
        // Non-uniform parents are left out because a turned child under them is sheared, which
        // three scale numbers cannot express.
        if (scale.X == scale.Y && scale.Y == scale.Z) Near(new Vector3(2, 2, 2), obj.LossyScale);

        obj.SetParent(null);
        Near(wp, obj.Position);
        Near(wr, obj.Rotation);
        Assert.DoesNotContain(obj, parent.Children);

        var local = obj.LocalPosition;
        // With keepWorldPose off the local numbers stay untouched, hence the exact comparison, and
        // the world position becomes whatever the new parent makes of them.
        obj.SetParent(parent, keepWorldPose: false);
        Assert.Equal(local, obj.LocalPosition);
        Near(parent.TransformPoint(local), obj.Position);
    }

    /// <summary>
    /// Each action receives grandparent, parent and child in that order. Only the fourth row
    /// touches the child itself; the others change an ancestor, so the child has to learn of it
    /// through the chain.
    /// </summary>
    public static TheoryData<string, Action<Transform, Transform, Transform>> Changes => new()
    {
        { "the grandparent moves", (grand, _, _) => grand.LocalPosition += new Vector3(4f, 0f, -1f) },
        { "the grandparent turns", (grand, _, _) => grand.LocalRotation = Mathx.Euler(0f, 120f, 0f) },
        { "the parent grows", (_, parent, _) => parent.LocalScale = new Vector3(2f, 1f, 3f) },
        { "the child is put under the grandparent", (grand, _, child) => child.SetParent(grand, keepWorldPose: false) },
        { "the parent is taken off the grandparent", (_, parent, _) => parent.SetParent(null, keepWorldPose: false) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_world_position_read_again_after_a_change_up_the_chain_is_the_new_one(string change, Action<Transform, Transform, Transform> apply)
    {
        using var s = Session.Start(() => { });
        var (grand, parent) = Chain(new Vector3(1f, 2f, 3f), new Vector3(0f, 30f, 0f), Vector3.One);
        var child = new GameObject("Child", parent).Transform;
        child.LocalPosition = new Vector3(0f, 0f, -2f);
        _ = child.Position; // read once, so a kept world matrix would be stale after the change
        _ = child.TransformPoint(Vector3.UnitX);

        apply(grand, parent, child);

        // Rebuilds the world matrix from local ones, child first and then each parent, because
        // System.Numerics multiplies row vectors from the left. Reversing the product would apply
        // the grandparent before the child.
        var matrix = Matrix4x4.Identity;
        for (var t = child; t is not null; t = t.Parent) matrix *= t.LocalMatrix;
        var expected = Vector3.Transform(Vector3.Zero, matrix);
        Assert.True(Vector3.Distance(expected, child.Position) < Eps * 10f, $"{change}: expected {expected}, got {child.Position}");
        Near(Vector3.Transform(Vector3.UnitX, matrix), child.TransformPoint(Vector3.UnitX));
    }

    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        using var s = Session.Start(() => { });
        var a = new GameObject("A").Transform;
        var b = new GameObject("B", a).Transform;
        // Either call would close a loop, and a walk up Parent such as the one in the test above
        // would never end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        // The refused calls must leave the hierarchy as it was, with a still on top.
        Assert.Same(a, b.Root);
    }

    [Theory]
    [InlineData(0f, 0f, -10f)]
    [InlineData(10f, 0f, 0f)]
    [InlineData(-3f, 4f, 5f)]
    [InlineData(0f, 10f, 0f)]
    [InlineData(0f, -10f, 0.001f)]
    public void LookAt_points_forward_at_the_target(float x, float y, float z)
    {
        using var s = Session.Start(() => { });
        var parent = new GameObject("Turret").Transform;
        parent.LocalRotation = Mathx.Euler(0, 60, 0);
        parent.LocalPosition = new Vector3(1, 0, 1);
        var gun = new GameObject("Gun", parent).Transform;
        gun.LocalPosition = new Vector3(0, 1, 0);
        // The offset is added in world space, so the inline values are world directions despite
        // the turret's 60 degree turn.
        var target = gun.Position + new Vector3(x, y, z);

        gun.LookAt(target);
        Near(Vector3.Normalize(target - gun.Position), gun.Forward);
        // Unless looking straight up or down, the view stays level: right has no vertical part.
        if (MathF.Abs(y) < 1f) Assert.True(MathF.Abs(gun.Right.Y) < 1e-4f);
    }

    /// <summary>
    /// Includes pitches at and near 90 degrees, where yaw and roll turn about the same axis and
    /// many angle triples give one rotation.
    /// </summary>
    public static TheoryData<float, float, float> Angles => new()
    {
        { 0, 0, 0 }, { 30, 45, 60 }, { -30, 200, 10 }, { 10, -170, -45 }, { 89, 10, 20 }, { 89.9f, 10, 20 },
        { 90, 30, 0 }, { -90, 45, 0 }, { 90, 30, 40 }, { -89.5f, 120, 75 }, { 45, 0, 180 }, { 0, 359, 0 },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void Euler_angles_round_trip_to_the_same_rotation(float pitch, float yaw, float roll)
    {
        using var s = Session.Start(() => { });
        var t = new GameObject("T").Transform;
        var q = Mathx.Euler(pitch, yaw, roll);
        t.EulerAngles = new Vector3(pitch, yaw, roll);
        Near(q, t.Rotation);
        var back = t.EulerAngles;
        // Angles come back wrapped and not as they were set: a pitch of -30 reads as 330.
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
        Assert.True(back.X is <= 90f or >= 270f);
        // Compares rotations and not angles, since at a pitch of 90 the yaw and roll read back may
        // differ from those set.
        Near(q, Mathx.Euler(back), 0.05f);
    }

    [Fact]
    public void A_positive_yaw_turns_left_and_a_positive_pitch_looks_up()
    {
        // A round trip cannot reveal a flipped sign, so these pin the directions themselves,
        // starting from a view along -Z.
        Near(new Vector3(-1, 0, 0), Vector3.Transform(-Vector3.UnitZ, Mathx.Euler(0, 90, 0)));
        Near(new Vector3(0, 1, 0), Vector3.Transform(-Vector3.UnitZ, Mathx.Euler(90, 0, 0)));
    }

    [Fact]
    public void Moving_towards_a_point_never_overshoots_and_rotating_around_a_point_keeps_the_distance()
    {
        using var s = Session.Start(() => { });
        var t = new GameObject("Bot").Transform;
        // The target is 5 away and the step is 2, so the object covers two fifths of (3, 0, 4).
        // The second step of 10 exceeds the 3 left and must land exactly on the target.
        t.MoveTowards(new Vector3(3, 0, 4), 2f);
        Near(new Vector3(1.2f, 0, 1.6f), t.Position);
        t.MoveTowards(new Vector3(3, 0, 4), 10f);
        Assert.Equal(new Vector3(3, 0, 4), t.Position);

        // A quarter turn about Y takes (x, z) to (z, -x), so (3, 4) becomes (4, -3). The object
        // itself turns by the same 90 degrees.
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90f);
        Near(new Vector3(4, 0, -3), t.Position);
        Assert.Equal(5f, t.Position.Length(), 4);
        Near(Mathx.Euler(0, 90, 0), t.Rotation);

        // Translate works along the object's own axes: after the turn its -Z is world -X, so x
        // drops from 4 to 3.
        t.Translate(new Vector3(0, 0, -1));
        Near(new Vector3(3, 0, -3), t.Position);
    }
}
