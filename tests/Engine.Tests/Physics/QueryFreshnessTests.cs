/*
 * Checks that ray queries find a collider at its present place straight after its transform
 * changed, with no physics step in between. Rig builds a small hierarchy, a test moves some part
 * of it, and AssertFoundWhereItIs casts a ray at the place the transform now reports. The moves
 * range from a nudge to a change of parent, since each alters the box's world place by a different
 * route. A last test checks the same agreement in the simulation, when a kinematic body becomes
 * dynamic.
 */
using System.Numerics;
using static Dustline.Engine.Tests.Physics.PhysicsScene;

namespace Dustline.Engine.Tests.Physics;

/// <summary>Queries and steps see bodies where their transforms are, however little or much they moved since.</summary>
public class QueryFreshnessTests
{
    /// <summary>
    /// Keeps the queries to the box's layer; the crates are left on layer 0 and cannot be hit
    /// instead.
    /// </summary>
    private static readonly int Characters = Layers.Mask(Layers.Characters);

    /// <summary>
    /// A 0.2 m box under a holder at (0, 1, 0), a second holder at (0, 1, 5), and crates afar, so that the
    /// broad phase's tree has branches whose boxes a stale leaf would keep the box out of.
    /// </summary>
    private static (PhysicsScene scene, GameObject holder, GameObject other, GameObject box) Rig()
    {
        GameObject holder = null!, other = null!, box = null!;
        var scene = Start(() =>
        {
            holder = new GameObject("Holder") { Layer = Layers.Characters };
            holder.Transform.Position = new Vector3(0f, 1f, 0f);
            other = new GameObject("Other") { Layer = Layers.Characters };
            other.Transform.Position = new Vector3(0f, 1f, 5f);
            box = Box("Hand", Vector3.Zero, new Vector3(0.2f), Layers.Characters);
            box.Transform.SetParent(holder.Transform, keepWorldPose: false);
            // Without keepWorldPose this is an offset from the holder, so the box starts at (2, 1,
            // 0).
            box.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
            for (var i = 0; i < 6; i++) Box("Crate " + i, new Vector3(20f + 3f * i, 1f, 20f - 7f * i), Vector3.One);
        });
        // Lets physics take in the starting poses first, so that a later move has an older state
        // to differ from.
        scene.Steps(2);
        return (scene, holder, other, box);
    }

    /// <summary>A ray from the side at the box's present place: it hits the box's near face there.</summary>
    private static void AssertFoundWhereItIs(GameObject box, string when)
    {
        var at = box.Transform.Position;
        Assert.True(Engine.Physics.Raycast(at + new Vector3(5f, 0f, 0f), -Vector3.UnitX, out var hit, 10f, Characters),
            $"{when}: the box at {at} was not found");
        Assert.Same(box, hit.GameObject);
        // The near face is half the box's 0.2 m size towards the ray. The 0.01 tolerance is
        // tighter than the smallest move of 0.05, so a hit at the old place would fail.
        Assert.Equal(at.X + 0.1f, hit.Point.X, 0.01f);
    }

    /// <summary>
    /// World places after each move, from (2, 1, 0): nudged (2.05, 1, 0), far (-6, 3, 2), carried
    /// (2, 1, 3), turned (0, 1, -2), handed over (2, 1, 5), and (2, 2, 5) when the holder keeps its
    /// local (0, 1, 0) under the other one.
    /// </summary>
    public static TheoryData<string, Action<GameObject, GameObject, GameObject>> Moves => new()
    {
        { "nudged less than its leaf's margin", (_, _, box) => box.Transform.LocalPosition += new Vector3(0.05f, 0f, 0f) },
        { "moved far", (_, _, box) => box.Transform.Position = new Vector3(-6f, 3f, 2f) },
        { "carried by its holder", (holder, _, _) => holder.Transform.Position += new Vector3(0f, 0f, 3f) },
        { "turned with its holder", (holder, _, _) => holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f) },
        { "handed to another holder, keeping its local place", (_, other, box) => box.Transform.SetParent(other.Transform, keepWorldPose: false) },
        { "its holder put under another", (holder, other, _) => holder.Transform.SetParent(other.Transform, keepWorldPose: false) },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_query_right_after_a_move_finds_the_collider_at_its_new_place(string move, Action<GameObject, GameObject, GameObject> apply)
    {
        var (scene, holder, other, box) = Rig();
        using (scene)
        {
            AssertFoundWhereItIs(box, "before");
            var before = box.Transform.Position;

            apply(holder, other, box);

            // Guards the test itself: a move that changed nothing would let the next check pass on
            // old data.
            Assert.NotEqual(before, box.Transform.Position);
            AssertFoundWhereItIs(box, move);
            scene.Steps(1);
            AssertFoundWhereItIs(box, move + ", a step later");
        }
    }

    [Fact]
    public void A_collider_walked_in_small_moves_is_found_after_each_of_them()
    {
        var (scene, _, _, box) = Rig();
        using (scene)
        {
            // 0.07 m a move: several moves stay inside the leaf's margin, others leave it.
            for (var i = 0; i < 40; i++)
            {
                box.Transform.LocalPosition += new Vector3(-0.07f, 0.01f, 0f);
                AssertFoundWhereItIs(box, $"move {i}");
                // Steps only after every seventh move, so up to seven moves pile up between steps
                // and the query must follow them by itself.
                if (i % 7 == 6) scene.Steps(1);
            }
        }
    }

    [Fact]
    public void A_kinematic_body_made_dynamic_rests_on_the_floor_it_stands_on()
    {
        Rigidbody crate = null!;
        using var scene = Start(() =>
        {
            Floor();
            var go = Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
            crate = go.AddComponent<Rigidbody>();
            crate.IsKinematic = true;
        });
        scene.Steps(5);

        crate.IsKinematic = false;
        // Long enough for the crate to drop well out of the 0.03 tolerance if its contact with the
        // floor were missed.
        scene.Seconds(1f);

        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.03f);
    }
}
