/*
 * Pins down what the scene queries return: rays, sphere overlaps and sphere casts. Most tests
 * build boxes along the Z axis and cast from Origin towards negative Z, so an expected distance is
 * the origin's z minus the z of the box's near face. Queries are made straight after Start or
 * after a change, and a step is run where a destroy has to be carried out first. Vector3Comparer
 * gives the assertions on points and normals a tolerance.
 */
using System.Numerics;
using static Dustline.Engine.Tests.Physics.PhysicsScene;

namespace Dustline.Engine.Tests.Physics;

public class RaycastTests
{
    private static readonly Vector3 Origin = new(0f, 0f, 10f);
    /// <summary>
    /// Objects with a smaller z lie further along the ray.
    /// </summary>
    private static readonly Vector3 Forward = -Vector3.UnitZ;

    // A target one unit thick whose near face is 9.5 units from the origin.
    [Theory]
    [InlineData(0, Layers.Everything, false, TriggerQuery.Default, 100f, true)]
    [InlineData(13, 1 << 13, false, TriggerQuery.Default, 100f, true)]
    [InlineData(13, (1 << 11) | (1 << 20), false, TriggerQuery.Default, 100f, false)]
    [InlineData(0, Layers.Nothing, false, TriggerQuery.Default, 100f, false)]
    [InlineData(31, 1 << 31, false, TriggerQuery.Default, 100f, true)]
    [InlineData(0, Layers.Everything, false, TriggerQuery.Default, 9.4f, false)]
    [InlineData(0, Layers.Everything, false, TriggerQuery.Default, 9.6f, true)]
    [InlineData(0, Layers.Everything, true, TriggerQuery.Default, 100f, true)]
    [InlineData(0, Layers.Everything, true, TriggerQuery.Ignore, 100f, false)]
    [InlineData(0, Layers.Everything, true, TriggerQuery.Collide, 100f, true)]
    [InlineData(0, Layers.Everything, false, TriggerQuery.Ignore, 100f, true)]
    public void Mask_triggers_and_distance_decide_what_a_ray_hits(int layer, int mask, bool trigger, TriggerQuery triggers, float maxDistance, bool expected)
    {
        // The box spans z from -0.5 to 0.5, so the ray from z = 10 meets it at 9.5: a limit of 9.4
        // falls short and 9.6 reaches. Layer 31 uses the sign bit of the mask, which must still
        // count as set although the number is negative.
        using var scene = Start(() => Box("Target", Vector3.Zero, Vector3.One, layer, trigger));

        var hit = Engine.Physics.Raycast(Origin, Forward, out var info, maxDistance, mask, triggers);
        // Both calls take the same filters, so the single hit and the full list must agree on
        // whether there is a hit.
        var all = Engine.Physics.RaycastAll(Origin, Forward, maxDistance, mask, triggers);

        Assert.Equal(expected, hit);
        Assert.Equal(expected ? 1 : 0, all.Length);
        if (expected)
        {
            Assert.Equal("Target", info.GameObject.Name);
            Assert.Equal(9.5f, info.Distance, 3);
            Assert.Equal(new Vector3(0f, 0f, 0.5f), info.Point, new Vector3Comparer(1e-3f));
            // The normal points out of the face, back towards the ray's start.
            Assert.Equal(Vector3.UnitZ, info.Normal, new Vector3Comparer(1e-3f));
        }
    }

    [Fact]
    public void The_global_trigger_switch_decides_for_default_queries()
    {
        using var scene = Start(() => Box("Zone", Vector3.Zero, Vector3.One, trigger: true));
        // Decides for calls that leave the trigger argument out; the second query names Collide
        // and so overrides the switch.
        Engine.Physics.QueriesHitTriggers = false;

        Assert.False(Engine.Physics.Raycast(Origin, Forward));
        Assert.True(Engine.Physics.Raycast(Origin, Forward, 100f, Layers.Everything, TriggerQuery.Collide));
    }

    [Fact]
    public void The_first_hit_is_the_nearest_whatever_the_order_colliders_were_added()
    {
        using var scene = Start(() =>
        {
            // The order is deliberately neither rising nor falling, so neither the first nor the
            // last one added is the nearest. Box 7 has its near face at z = 7.25, which gives 10 -
            // 7.25 = 2.75.
            foreach (var z in new[] { -6f, 3f, -1f, 7f, 0f })
                Box("Box " + z, new Vector3(0f, 0f, z), new Vector3(0.5f));
        });

        Assert.True(Engine.Physics.Raycast(Origin, Forward, out var hit));

        Assert.Equal("Box 7", hit.GameObject.Name);
        Assert.Equal(2.75f, hit.Distance, 3);
    }

    [Fact]
    public void All_hits_come_in_the_search_order_not_sorted_by_distance()
    {
        // The ball's bounds reach the ray long before its surface does: the search meets it first and
        // reports its hit out of distance order.
        using var scene = Start(() =>
        {
            // With its centre 1.9 to the side and a radius of 2, the ball's bounds reach x = -0.1
            // and begin at z = -3, but the ray meets the surface only at about z = -4.38, since
            // sqrt(4 - 3.61) is about 0.62.
            Sphere("Ball", new Vector3(1.9f, 0f, -5f), 2f);
            Box("Box 4", new Vector3(0f, 0f, -4f), new Vector3(0.5f));
            Box("Box 8", new Vector3(0f, 0f, -8f), new Vector3(0.5f));
            Box("Box 2", new Vector3(0f, 0f, -2f), new Vector3(0.5f));
        });

        var hits = Engine.Physics.RaycastAll(new Vector3(0f, 0f, 1f), Forward);

        // Compared by sorted name, because the search order itself is not something callers may
        // rely on.
        Assert.Equal(new[] { "Ball", "Box 2", "Box 4", "Box 8" }, hits.Select(h => h.GameObject.Name).Order());
        var distances = hits.Select(h => h.Distance).ToArray();
        Assert.NotEqual(distances.Order(), distances);

        Engine.Physics.SortByDistance(hits);
        // Distances from z = 1 are 2.75, 4.75, about 5.38 and 8.75. The array is sorted in place.
        Assert.Equal(new[] { "Box 2", "Box 4", "Ball", "Box 8" }, hits.Select(h => h.GameObject.Name));
    }

    [Fact]
    public void A_ray_from_inside_a_collider_passes_out_of_it_and_hits_what_lies_beyond()
    {
        using var scene = Start(() =>
        {
            // The ray starts at this box's centre and leaves through its far side at z = -1;
            // neither query reports that exit. The next box has its near face at z = -4.5.
            Box("Around", Vector3.Zero, new Vector3(2f));
            Box("Beyond", new Vector3(0f, 0f, -5f), Vector3.One);
        });

        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Forward, out var hit));
        var all = Engine.Physics.RaycastAll(Vector3.Zero, Forward);

        Assert.Equal("Beyond", hit.GameObject.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new[] { "Beyond" }, all.Select(h => h.GameObject.Name));
    }

    [Fact]
    public void A_ray_sees_a_collider_created_and_moved_this_frame()
    {
        using var scene = Start();
        scene.Steps(3);

        // Created after the last step, and no step follows in this test, so the queries themselves
        // have to pick up the creation, the move and the hiding.
        var box = Box("New", new Vector3(0f, 0f, 0f), Vector3.One);
        Assert.True(Engine.Physics.Raycast(Origin, Forward, out var first));
        Assert.Equal(9.5f, first.Distance, 3);

        box.Transform.Position = new Vector3(0f, 0f, 5f);
        Assert.True(Engine.Physics.Raycast(Origin, Forward, out var second));
        // The near face is now at z = 5.5; a stale pose would still give 9.5.
        Assert.Equal(4.5f, second.Distance, 3);

        box.SetActive(false);
        Assert.False(Engine.Physics.Raycast(Origin, Forward));
    }

    [Fact]
    public void Colliders_built_before_the_physics_system_joined_the_run_are_taken_in()
    {
        var scenes = new SceneRegistry().Add(0, "Late physics", () => Box("Early", Vector3.Zero, Vector3.One));
        // Built by hand because PhysicsScene adds the physics system before booting, and here the
        // scene has to exist first.
        using var rt = new GameRuntime(new RuntimeOptions { Scenes = scenes });
        rt.Boot(0);
        rt.Frame(1f / 60f);
        // With no physics system in the run a query throws instead of reporting a miss.
        Assert.Throws<InvalidOperationException>(() => Engine.Physics.Raycast(Origin, Forward));

        // No frame runs after this, so joining the run must be enough for the existing box to be
        // found.
        rt.AddSystem(new PhysicsSystem());

        Assert.True(Engine.Physics.Raycast(Origin, Forward, out var hit));
        Assert.Equal("Early", hit.GameObject.Name);
    }

    [Fact]
    public void Hidden_disabled_and_destroyed_colliders_are_not_hit()
    {
        GameObject a = null!, b = null!, c = null!;
        using var scene = Start(() =>
        {
            // The three stand in line, A nearest, so a ray can reach C only if both A and B are
            // left out.
            a = Box("A", new Vector3(0f, 0f, 0f), Vector3.One);
            b = Box("B", new Vector3(0f, 0f, -3f), Vector3.One);
            c = Box("C", new Vector3(0f, 0f, -6f), Vector3.One);
        });

        a.SetActive(false);
        b.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.True(Engine.Physics.Raycast(Origin, Forward, out var hit));
        Assert.Equal("C", hit.GameObject.Name);

        Objects.Destroy(c);
        // Destroying waits for the end of the frame, so one has to run before the query; hiding
        // and disabling above needed none.
        scene.Steps(1);
        Assert.False(Engine.Physics.Raycast(Origin, Forward));

        a.SetActive(true);
        Assert.True(Engine.Physics.Raycast(Origin, Forward, out hit));
        // B is still disabled and C is gone, so showing A again is what brings the hit back.
        Assert.Equal("A", hit.GameObject.Name);
    }

    [Fact]
    public void A_hit_names_the_rigid_body_of_a_child_collider()
    {
        Rigidbody body = null!;
        using var scene = Start(() =>
        {
            var root = new GameObject("Crate");
            body = root.AddComponent<Rigidbody>();
            body.UseGravity = false;
            var part = Box("Lid", new Vector3(0f, 0f, 0f), Vector3.One);
            part.Transform.SetParent(root.Transform);
        });

        Assert.True(Engine.Physics.Raycast(Origin, Forward, out var hit));

        // The hit keeps the child that carries the collider apart from the body on its parent.
        Assert.Equal("Lid", hit.Transform.Name);
        Assert.Same(body, hit.Rigidbody);
    }

    [Fact]
    public void Overlap_sphere_finds_what_it_touches()
    {
        using var scene = Start(() =>
        {
            // Its near face is at x = 0.7: a sphere of radius 1 reaches it and one of 0.6 does
            // not. The box on the other layer mirrors it at x = -0.7.
            Box("Near", new Vector3(1.2f, 0f, 0f), Vector3.One);
            Box("Far", new Vector3(5f, 0f, 0f), Vector3.One);
            Box("Other layer", new Vector3(-1.2f, 0f, 0f), Vector3.One, layer: 13);
        });

        Assert.Equal(new[] { "Near", "Other layer" }, Engine.Physics.OverlapSphere(Vector3.Zero, 1f).Select(c => c.Name).Order());
        Assert.Equal(new[] { "Near" }, Engine.Physics.OverlapSphere(Vector3.Zero, 1f, Layers.Mask(0)).Select(c => c.Name));
        Assert.False(Engine.Physics.CheckSphere(Vector3.Zero, 0.6f));
    }

    [Fact]
    public void A_sphere_cast_stops_where_the_sphere_touches()
    {
        using var scene = Start(() => Box("Wall", new Vector3(0f, 0f, -5f), Vector3.One));

        Assert.True(Engine.Physics.SphereCast(Vector3.Zero, 0.5f, Forward, out var hit, 20f));

        Assert.Equal("Wall", hit.GameObject.Name);
        // The distance is how far the sphere's centre travels: the wall's face is at z = -4.5 and
        // the radius is 0.5, so the centre stops at -4. The point lies on the wall.
        Assert.Equal(4f, hit.Distance, 2);
        Assert.Equal(-4.5f, hit.Point.Z, 2);
    }

    [Theory]
    [InlineData(float.NaN, -1f, 100f)]
    [InlineData(0f, 0f, 100f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0f, -1f, -5f)]
    [InlineData(0f, -1f, float.NaN)]
    public void Degenerate_rays_hit_nothing(float dirX, float dirZ, float maxDistance)
    {
        // The target stands in the path of the rays that have a usable direction, so a miss there
        // comes from the length alone.
        using var scene = Start(() => Box("Target", Vector3.Zero, Vector3.One));
        var direction = new Vector3(dirX, 0f, dirZ);

        Assert.False(Engine.Physics.Raycast(Origin, direction, maxDistance));
        Assert.Empty(Engine.Physics.RaycastAll(Origin, direction, maxDistance));
    }
}

internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// A distance of NaN fails the comparison, so a vector with a NaN part equals nothing.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal and must share a hash code; a constant is the
    /// simple way to ensure that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
