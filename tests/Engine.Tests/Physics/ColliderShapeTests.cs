/*
 * Finds out the real size and place of colliders by casting rays at them from known points: the
 * distance to the hit, taken from the distance to the centre, is the half extent on that side. The
 * tests change axis, scale, rotation, size or offset and measure again; the last one watches a
 * falling crate instead. Scale changes need a step before they are measured, while Size and Center
 * are checked straight after being set.
 */
using System.Numerics;
using static Dustline.Engine.Tests.Physics.PhysicsScene;

namespace Dustline.Engine.Tests.Physics;

public class ColliderShapeTests
{
    private static float DistanceAlong(Vector3 from, Vector3 direction)
    {
        // Asserting the hit first makes a miss fail with the ray's origin in the message, instead
        // of returning a distance that means nothing.
        Assert.True(Engine.Physics.Raycast(from, direction, out var hit, 50f), $"nothing hit from {from}");
        return hit.Distance;
    }

    // A capsule of radius 0.5 and full height 3 at the origin: 1.5 from its centre along its axis, 0.5 across.
    [Theory]
    [InlineData(CapsuleAxis.X, 1.5f, 0.5f, 0.5f)]
    [InlineData(CapsuleAxis.Y, 0.5f, 1.5f, 0.5f)]
    [InlineData(CapsuleAxis.Z, 0.5f, 0.5f, 1.5f)]
    public void A_capsule_lies_along_its_axis(CapsuleAxis axis, float extentX, float extentY, float extentZ)
    {
        using var scene = Start(() =>
        {
            var capsule = new GameObject("Capsule").AddComponent<CapsuleCollider>();
            capsule.Radius = 0.5f;
            capsule.Height = 3f;
            capsule.Axis = axis;
        });

        // The integer last argument is a number of decimal places, not a tolerance. Lying along X,
        // the capsule reaches 1.5 toward the ray, so the distance is 3.5.
        Assert.Equal(5f - extentX, DistanceAlong(new Vector3(5f, 0f, 0f), -Vector3.UnitX), 2);
        Assert.Equal(5f - extentY, DistanceAlong(new Vector3(0f, 5f, 0f), -Vector3.UnitY), 2);
        Assert.Equal(5f - extentZ, DistanceAlong(new Vector3(0f, 0f, 5f), -Vector3.UnitZ), 2);
    }

    [Fact]
    public void Shapes_scale_with_their_objects_and_their_parents()
    {
        GameObject slab = null!, ball = null!;
        using var scene = Start(() =>
        {
            var parent = new GameObject("Parent");
            parent.Transform.LocalScale = new Vector3(2f, 1f, 1f);
            slab = Box("Slab", Vector3.Zero, Vector3.One);
            // Without keeping the world pose, the parent's scale of 2 applies to the slab, so its
            // local 5 becomes 10 in the world.
            slab.Transform.SetParent(parent.Transform, keepWorldPose: false);
            slab.Transform.LocalScale = new Vector3(5f, 0.5f, 3f); // 10 × 0.5 × 3 in the world
            ball = Sphere("Ball", new Vector3(0f, 0f, 20f), 0.5f);
            ball.Transform.LocalScale = new Vector3(1f, 4f, 1f);    // the radius takes the largest axis
        });

        Assert.Equal(10f - 5f, DistanceAlong(new Vector3(10f, 0f, 0f), -Vector3.UnitX), 2);
        Assert.Equal(10f - 0.25f, DistanceAlong(new Vector3(0f, 10f, 0f), -Vector3.UnitY), 2);
        // The radius is 0.5 * 4 = 2, even though this ray runs along X, where the scale is 1.
        Assert.Equal(5f - 2f, DistanceAlong(new Vector3(5f, 0f, 20f), -Vector3.UnitX), 2);

        slab.Transform.LocalScale = new Vector3(2f, 0.5f, 3f); // a new scale is taken up by the next frame
        scene.Steps(1);
        // Local 2 times the parent's 2 is 4 wide, so the face is 2 from the centre.
        Assert.Equal(10f - 2f, DistanceAlong(new Vector3(10f, 0f, 0f), -Vector3.UnitX), 2);
    }

    [Fact]
    public void A_centre_offset_turns_with_the_object()
    {
        using var scene = Start(() =>
        {
            var go = new GameObject("Turned");
            go.Transform.Rotation = Mathx.Euler(0f, 90f, 0f); // local +Z now points along world +X
            var box = go.AddComponent<BoxCollider>();
            box.Center = new Vector3(0f, 0f, 3f);
            box.Size = new Vector3(1f, 1f, 2f);                // 2 along local Z: 2 along world X
        });

        // The box covers local Z 2 to 4, which the turn carries to world X 2 to 4.
        Assert.Equal(10f - 4f, DistanceAlong(new Vector3(10f, 0f, 0f), -Vector3.UnitX), 2);
        // This ray runs down the Z axis, where the box would be if its offset had not turned.
        Assert.False(Engine.Physics.Raycast(new Vector3(0f, 0f, 10f), -Vector3.UnitZ, 20f));
    }

    [Fact]
    public void Changing_a_shape_at_run_time_changes_what_is_hit()
    {
        BoxCollider box = null!;
        using var scene = Start(() => box = Box("Box", Vector3.Zero, Vector3.One).GetComponent<BoxCollider>()!);
        Assert.Equal(4.5f, DistanceAlong(new Vector3(5f, 0f, 0f), -Vector3.UnitX), 3);

        box.Size = new Vector3(4f, 1f, 1f);
        // No step runs in between; the new half width of 2 must count at once.
        Assert.Equal(3f, DistanceAlong(new Vector3(5f, 0f, 0f), -Vector3.UnitX), 3);

        box.Center = new Vector3(0f, 0f, 10f);
        Assert.False(Engine.Physics.Raycast(new Vector3(5f, 0f, 0f), -Vector3.UnitX, 20f));
    }

    [Fact]
    public void A_collider_that_becomes_a_trigger_stops_blocking_bodies()
    {
        BoxCollider floor = null!;
        Rigidbody crate = null!;
        using var scene = Start(() =>
        {
            floor = Floor().GetComponent<BoxCollider>()!;
            crate = Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One).AddComponent<Rigidbody>();
        });
        scene.Seconds(1f);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.02f);

        floor.IsTrigger = true;
        scene.Seconds(1f);

        // The crate had been resting on the floor for a while, so it must also start moving again
        // by itself when its support goes.
        Assert.True(crate.Transform.Position.Y < -2f);
    }
}
