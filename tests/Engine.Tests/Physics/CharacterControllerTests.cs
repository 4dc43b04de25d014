/*
 * Exercises CharacterController by moving it through small box levels in a running physics scene
 * and comparing where it ends up with positions worked out from the geometry. Start builds each
 * level, Walker places a capsule in it, and Walk plays the part of a player script, calling Move
 * and then running one frame. Most expectations rest on two numbers, the capsule radius of 0.5 and
 * 60 frames to the second. Several tests first stand still for two frames, so that the walk begins
 * in contact with the ground.
 */
using System.Numerics;
using static Dustline.Engine.Tests.Physics.PhysicsScene;

namespace Dustline.Engine.Tests.Physics;

public class CharacterControllerTests
{
    private const float Gravity = -9.81f;

    /// <summary>A controller 2 high with radius 0.5 whose object's origin is its feet.</summary>
    private static CharacterController Walker(Vector3 feet)
    {
        var go = new GameObject("Walker") { Layer = Layers.Player };
        go.Transform.Position = feet;
        var cc = go.AddComponent<CharacterController>();
        // Half the height, so the capsule reaches from y = 0 to y = 2 above the object's position,
        // and Position.Y can be read as the height of the feet.
        cc.Center = new Vector3(0f, 1f, 0f);
        return cc;
    }

    /// <summary>Walks for <paramref name="frames"/> frames at <paramref name="velocity"/> with gravity, as a player script does.</summary>
    private static void Walk(PhysicsScene scene, CharacterController cc, Vector3 velocity, int frames)
    {
        // Fall speed lives only as long as one call, so a fall split over two calls starts again
        // from rest in the second.
        var vy = 0f;
        for (var i = 0; i < frames; i++)
        {
            const float dt = 1f / 60f;
            // On the ground a steady -1 presses the capsule down by about 0.017 a frame, so that
            // Move keeps meeting the floor. In the air the speed builds up instead.
            vy = cc.IsGrounded ? -1f : vy + Gravity * dt;
            // The Y of the velocity passed in is ignored; vertical motion comes from vy alone.
            cc.Move(new Vector3(velocity.X, 0f, velocity.Z) * dt + new Vector3(0f, vy * dt, 0f));
            scene.Runtime.Frame(dt);
        }
    }

    [Fact]
    public void It_falls_onto_the_ground_and_stands_there()
    {
        CharacterController cc = null!;
        using var scene = Start(() =>
        {
            Floor();
            cc = Walker(new Vector3(0f, 1.5f, 0f));
        });

        // Five frames of falling cover about 0.04 of the 1.5 units, so the walker must still be in
        // the air. From there it lands after some 33 more frames, well within the 60 below.
        Walk(scene, cc, Vector3.Zero, 5);
        Assert.False(cc.IsGrounded);

        Walk(scene, cc, Vector3.Zero, 60);
        Assert.True(cc.IsGrounded);
        Assert.Equal(CollisionFlags.Below, cc.CollisionFlags);
        Assert.Equal(0f, cc.Transform.Position.Y, 0.02f);
        // Together with the tolerance above, this allows a small gap over the floor but no sinking
        // into it.
        Assert.True(cc.Transform.Position.Y >= 0f);

        Walk(scene, cc, Vector3.Zero, 60);
        Assert.Equal(0f, cc.Transform.Position.Y, 0.02f);
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void Walking_into_a_wall_at_an_angle_slides_along_it()
    {
        CharacterController cc = null!;
        using var scene = Start(() =>
        {
            Floor();
            Box("Wall", new Vector3(2f, 1.5f, 0f), new Vector3(1f, 3f, 30f)); // face at x = 1.5
            cc = Walker(Vector3.Zero);
        });
        Walk(scene, cc, Vector3.Zero, 2);

        // Two seconds ask for 6 units on each axis. X is cut short by the wall, and the wall's 30
        // units of length keep the walker beside it all the way to z = -6.
        Walk(scene, cc, new Vector3(3f, 0f, -3f), 120);

        var p = cc.Transform.Position;
        Assert.Equal(1f, p.X, 0.03f); // radius 0.5 from the face
        Assert.True(p.X < 1f);
        Assert.Equal(-6f, p.Z, 0.1f);  // the sideways part of the walk is kept in full
        Assert.True(cc.IsGrounded);
        Assert.True((cc.CollisionFlags & CollisionFlags.Sides) != 0);
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.2f, true)]
    [InlineData(0.28f, true)]
    [InlineData(0.35f, false)]
    [InlineData(0.6f, false)]
    public void It_climbs_steps_up_to_its_step_offset(float stepHeight, bool climbs)
    {
        CharacterController cc = null!;
        using var scene = Start(() =>
        {
            Floor();
            Box("Step", new Vector3(3f, stepHeight / 2f, 0f), new Vector3(2f, stepHeight, 4f)); // from x = 2 to 4
            cc = Walker(Vector3.Zero);
            // The cases 0.28 and 0.35 sit just either side of this limit.
            cc.StepOffset = 0.3f;
        });
        Walk(scene, cc, Vector3.Zero, 2);

        // Unhindered, the walk ends at x = 3, the middle of the step's top. A step that is too
        // high stops the capsule a radius before its face, at 2 - 0.5 = 1.5.
        Walk(scene, cc, new Vector3(2f, 0f, 0f), 90); // 3 units toward the step

        var p = cc.Transform.Position;
        if (climbs)
        {
            Assert.Equal(3f, p.X, 0.05f);
            Assert.Equal(stepHeight, p.Y, 0.02f);
        }
        else
        {
            Assert.Equal(1.5f, p.X, 0.03f);
            Assert.Equal(0f, p.Y, 0.02f);
        }
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void It_walks_down_steps_without_leaving_the_ground()
    {
        CharacterController cc = null!;
        using var scene = Start(() =>
        {
            Floor();
            for (var i = 0; i < 4; i++)
            {
                // Heights run 0.8, 0.6, 0.4 and 0.2, each stair 1 deep, so the last one ends at x
                // = 3.5 and the walk of 4.5 finishes on the floor.
                var h = 0.8f - 0.2f * i;
                Box("Stair " + i, new Vector3(i, h / 2f, 0f), new Vector3(1f, h, 3f));
            }
            cc = Walker(new Vector3(0f, 0.8f, 0f));
        });
        Walk(scene, cc, Vector3.Zero, 2);

        var airborne = 0;
        for (var i = 0; i < 180; i++) // 4.5 units: down four stairs onto the floor
        {
            // One frame per call, so that IsGrounded can be read after each. The downward push in
            // Walk is about 0.017 a frame against a drop of 0.2 per stair, so the controller
            // itself must keep hold of the ground.
            Walk(scene, cc, new Vector3(1.5f, 0f, 0f), 1);
            if (!cc.IsGrounded) airborne++;
        }

        Assert.Equal(0, airborne);
        Assert.Equal(0f, cc.Transform.Position.Y, 0.02f);
    }

    [Theory]
    [InlineData(25f, true)]
    [InlineData(60f, false)]
    public void Slopes_steeper_than_the_limit_are_walls(float degrees, bool climbs)
    {
        CharacterController cc = null!;
        using var scene = Start(() =>
        {
            Floor();
            // A long ramp rising toward +x from about x = 2.
            var ramp = Box("Ramp", Vector3.Zero, new Vector3(20f, 1f, 6f));
            var rad = degrees * Mathx.Deg2Rad;
            ramp.Transform.Rotation = Mathx.Euler(0f, 0f, degrees);
            // Puts the lower end of the ramp's top face at (2, 0). That corner is (-10, 0.5) in
            // the box's own space, and the position is (2, 0) minus the rotated corner. At 25
            // degrees this gives about (11.27, 3.77).
            ramp.Transform.Position = new Vector3(2f + 10f * MathF.Cos(rad) + 0.5f * MathF.Sin(rad), 10f * MathF.Sin(rad) - 0.5f * MathF.Cos(rad), 0f);
            cc = Walker(Vector3.Zero);
            cc.SlopeLimit = 45f;
        });
        Walk(scene, cc, Vector3.Zero, 2);

        Walk(scene, cc, new Vector3(2f, 0f, 0f), 180);

        // Six units of walking reach at most about x = 6, where the 25 degree ramp is some 1.87
        // high; 1.5 leaves room for speed lost in climbing. On the steep ramp the walker must stay
        // near its foot.
        if (climbs) Assert.True(cc.Transform.Position.Y > 1.5f && cc.IsGrounded, $"at {cc.Transform.Position}");
        else Assert.True(cc.Transform.Position.Y < 0.3f && cc.Transform.Position.X < 2.2f, $"at {cc.Transform.Position}");
    }

    [Fact]
    public void A_jump_into_a_ceiling_stops_there()
    {
        CharacterController cc = null!;
        using var scene = Start(() =>
        {
            Floor();
            Box("Ceiling", new Vector3(0f, 3f, 0f), new Vector3(4f, 0.5f, 4f)); // underside at 2.75
            cc = Walker(Vector3.Zero);
        });

        var flags = cc.Move(new Vector3(0f, 2f, 0f));

        Assert.Equal(CollisionFlags.Above, flags);
        // The head starts at 2 and the underside is at 2.75, so 0.75 of the requested 2 units
        // remain.
        Assert.Equal(0.75f, cc.Transform.Position.Y, 0.02f);
        Assert.False(cc.IsGrounded);
    }

    [Fact]
    public void Its_own_body_parts_do_not_block_it_but_other_characters_do()
    {
        CharacterController cc = null!;
        using var scene = Start(() =>
        {
            Floor();
            cc = Walker(Vector3.Zero);
            // The arm spans x 0.4 to 1, so it overlaps the capsule from the start and would hold
            // it fast if it counted as an obstacle.
            var arm = Box("Arm", new Vector3(0.7f, 1.2f, 0f), new Vector3(0.6f, 0.2f, 0.2f), Layers.Characters);
            arm.Transform.SetParent(cc.Transform);
            var other = Walker(new Vector3(0f, 0f, -4f));
            other.GameObject.Name = "Other";
        });
        var hits = new List<string>();
        cc.ColliderHit += h => hits.Add(h.Collider.Name);
        Walk(scene, cc, Vector3.Zero, 2);

        Walk(scene, cc, new Vector3(0f, 0f, -2f), 120);

        // Two capsules of radius 0.5 touch with their centres 1 apart, so the walk of 4 units ends
        // 1 short of the other at z = -4.
        Assert.Equal(-3f, cc.Transform.Position.Z, 0.03f);
        Assert.Contains("Other", hits);
        Assert.DoesNotContain("Arm", hits);
    }

    [Fact]
    public void Teleporting_the_transform_moves_the_capsule_and_a_ray_finds_it_there()
    {
        CharacterController cc = null!;
        using var scene = Start(() =>
        {
            Floor();
            cc = Walker(Vector3.Zero);
        });
        scene.Steps(2);

        cc.Transform.Position = new Vector3(10f, 0f, 0f);

        // No step runs after the move, so the query must see the new position at once. The
        // capsule's near side is at z = 0.5, 4.5 from the ray's start.
        Assert.True(Engine.Physics.Raycast(new Vector3(10f, 1f, 5f), -Vector3.UnitZ, out var hit, 10f, Layers.Mask(Layers.Player)));
        Assert.Same(cc, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 0.01f);
        Assert.False(Engine.Physics.Raycast(new Vector3(0f, 1f, 5f), -Vector3.UnitZ, 10f, Layers.Mask(Layers.Player)));
    }

    [Fact]
    public void Layers_that_do_not_collide_let_it_through()
    {
        CharacterController cc = null!;
        using var scene = Start(() =>
        {
            Floor();
            Box("Glass", new Vector3(0f, 1f, -2f), new Vector3(4f, 2f, 0.2f), layer: 5);
            cc = Walker(Vector3.Zero);
        });
        Engine.Physics.IgnoreLayerCollision(Layers.Player, 5);
        Walk(scene, cc, Vector3.Zero, 2);

        Walk(scene, cc, new Vector3(0f, 0f, -2f), 120);

        // The full 4 units. Had the glass blocked it, the walker would have stopped at about z =
        // -1.4.
        Assert.Equal(-4f, cc.Transform.Position.Z, 0.05f);
    }
}
