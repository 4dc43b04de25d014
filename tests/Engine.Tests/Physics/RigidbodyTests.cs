/*
 * Tests how rigid bodies move: falling, pushes and torques, drag, kinematic pushing, placement by
 * transform and bodies made of several colliders. Each test builds its bodies in the scene
 * callback, mostly through Crate, then applies a change and runs steps before reading the result.
 * Forces and torques are queued and act at the next step, so nothing shows until one has run.
 * Expected numbers follow from a unit cube, its mass and a step of 0.02 s.
 */
using System.Numerics;
using static Dustline.Engine.Tests.Physics.PhysicsScene;

namespace Dustline.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// Called inside a scene callback; the box collider is added before the body, and a cube with
    /// sides of 1 rests with its centre at y = 0.5 on the floor.
    /// </summary>
    private static Rigidbody Crate(Vector3 position, float mass = 1f, bool gravity = true)
    {
        var go = Box("Crate", position, Vector3.One);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        return rb;
    }

    [Fact]
    public void A_box_falls_onto_the_floor_and_comes_to_rest()
    {
        Rigidbody crate = null!;
        using var scene = Start(() =>
        {
            Floor();
            crate = Crate(new Vector3(0f, 4f, 0f));
        });

        scene.Seconds(0.5f);
        // Half a second in, the crate must be under way but not through the floor; the wide range
        // leaves the exact path open.
        Assert.InRange(crate.Transform.Position.Y, 0.5f, 3.5f);
        Assert.True(crate.Velocity.Y < -1f);

        scene.Seconds(3f);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.02f);
        Assert.Equal(0f, crate.Transform.Position.X, 0.01f);
        Assert.True(crate.Velocity.Length() < 0.05f);
        Assert.True(Mathx.Angle(crate.Transform.Rotation, Quaternion.Identity) < 1f);
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("Crate", hit.GameObject.Name);
        // A crate resting at 0.5 has its top at y = 1, so the query must agree with the settled
        // pose.
        Assert.Equal(1f, hit.Point.Y, 0.02f);
    }

    [Fact]
    public void A_tilted_box_topples_and_its_transform_turns_with_it()
    {
        Rigidbody crate = null!;
        using var scene = Start(() =>
        {
            Floor();
            // Turned by 30 degrees, the lowest corner is about 0.68 below the centre, so the crate
            // starts clear of the floor.
            crate = Crate(new Vector3(0f, 1.2f, 0f));
            crate.Transform.Rotation = Mathx.Euler(0f, 0f, 30f);
        });

        scene.Seconds(3f);

        // It lies on a face: one of its axes points straight up again.
        var up = crate.Transform.Up;
        var right = crate.Transform.Right;
        // The tilt is about Z, so the crate turns in the XY plane and ends with its up or right
        // axis vertical; the absolute value accepts either direction.
        Assert.True(MathF.Max(MathF.Abs(up.Y), MathF.Abs(right.Y)) > 0.999f);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.02f);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 2f)]
    [InlineData(ForceMode.VelocityChange, 4f)]
    [InlineData(ForceMode.Force, 0.04f)]
    [InlineData(ForceMode.Acceleration, 0.08f)]
    public void A_push_changes_the_velocity_by_its_mode(ForceMode mode, float expectedSpeed)
    {
        Rigidbody crate = null!;
        // With a push of 4, a mass of 2 and a step of 0.02 s: Impulse gives 4 / 2 = 2,
        // VelocityChange 4, Force 4 × 0.02 / 2 = 0.04 and Acceleration 4 × 0.02 = 0.08.
        using var scene = Start(() => crate = Crate(Vector3.Zero, mass: 2f, gravity: false));

        crate.AddForce(new Vector3(4f, 0f, 0f), mode);
        Assert.Equal(Vector3.Zero, crate.Velocity); // acts at the next physics step
        scene.Steps(1);
        Assert.Equal(expectedSpeed, crate.Velocity.X, 1e-4f);

        scene.Steps(10);
        // Ten more steps leave the speed alone, so a push is used up by the step that applies it.
        Assert.Equal(expectedSpeed, crate.Velocity.X, 1e-4f);
        // Eleven steps and not ten: the step that applies the push already moves the body at the
        // new speed.
        Assert.Equal(expectedSpeed * 11 * TimeState.PhysicsStep, crate.Transform.Position.X, 1e-3f);
    }

    private sealed class Thruster : Behaviour
    {
        public Rigidbody Body = null!;
        public Vector3 Force;
        /// <summary>
        /// Pushes again at each physics step, since a force lasts for one step only.
        /// </summary>
        protected override void OnPhysicsStep() => Body.AddForce(Force);
    }

    [Fact]
    public void A_steady_force_over_a_second_adds_force_over_mass()
    {
        Rigidbody crate = null!;
        using var scene = Start(() =>
        {
            crate = Crate(Vector3.Zero, mass: 4f, gravity: false);
            var t = crate.GameObject.AddComponent<Thruster>();
            t.Body = crate;
            t.Force = new Vector3(0f, 0f, -8f);
        });
        scene.Steps(1); // the thruster's first push waits for the next step

        scene.Seconds(1f);

        // Fifty pushes have acted by now, each adding 8 × 0.02 / 4 = 0.04, which makes 2 in the
        // direction of the force.
        Assert.Equal(-2f, crate.Velocity.Z, 1e-3f);
    }

    [Fact]
    public void Drag_slows_a_body_down()
    {
        Rigidbody free = null!, dragged = null!;
        using var scene = Start(() =>
        {
            // The two bodies stand 10 apart and move in parallel, with no floor or gravity, so
            // drag is the one difference between them.
            free = Crate(new Vector3(-5f, 0f, 0f), gravity: false);
            dragged = Crate(new Vector3(5f, 0f, 0f), gravity: false);
            dragged.Drag = 2f;
        });
        free.Velocity = dragged.Velocity = new Vector3(0f, 0f, 3f);

        scene.Seconds(1f);

        Assert.Equal(3f, free.Velocity.Z, 1e-3f);
        Assert.InRange(dragged.Velocity.Z, 0.2f, 0.6f); // about 3 × e^-2
    }

    [Fact]
    public void A_torque_impulse_spins_the_body_by_its_inertia_and_frozen_rotation_stops_it()
    {
        Rigidbody spinning = null!, frozen = null!;
        using var scene = Start(() =>
        {
            spinning = Crate(new Vector3(-3f, 0f, 0f), gravity: false);
            frozen = Crate(new Vector3(3f, 0f, 0f), gravity: false);
            frozen.FreezeRotation = true;
            // Without this, angular drag could take something off the spin and blur the exact
            // value expected below.
            spinning.AngularDrag = frozen.AngularDrag = 0f;
        });

        spinning.AddTorque(new Vector3(0f, 0.5f, 0f), ForceMode.Impulse);
        frozen.AddTorque(new Vector3(0f, 0.5f, 0f), ForceMode.Impulse);
        scene.Steps(1);

        // A unit cube of mass 1 has a moment of inertia of 1/6 about each axis.
        Assert.Equal(3f, spinning.AngularVelocity.Y, 1e-3f);
        Assert.Equal(Vector3.Zero, frozen.AngularVelocity);
        scene.Steps(25);
        // Angles are in degrees here: 26 steps at 3 radians per second come to about 1.56 radians,
        // or 89 degrees, well over the bound.
        Assert.True(Mathx.Angle(spinning.Transform.Rotation, Quaternion.Identity) > 40f);
        Assert.Equal(Quaternion.Identity, frozen.Transform.Rotation);
    }

    [Fact]
    public void A_push_off_centre_moves_and_turns_the_body()
    {
        Rigidbody crate = null!;
        using var scene = Start(() =>
        {
            crate = Crate(Vector3.Zero, gravity: false);
            crate.AngularDrag = 0f;
        });

        crate.AddForceAtPosition(new Vector3(0f, 0f, -1f), new Vector3(0.5f, 0f, 0f), ForceMode.Impulse);
        scene.Steps(1);

        // The body gains the same straight speed as from a central push; the offset only adds
        // spin.
        Assert.Equal(-1f, crate.Velocity.Z, 1e-3f);
        Assert.Equal(3f, crate.AngularVelocity.Y, 1e-2f); // r × F = (0, 0.5, 0), times 6
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_pushes_a_dynamic_one()
    {
        Rigidbody pusher = null!, crate = null!;
        using var scene = Start(() =>
        {
            Floor();
            crate = Crate(new Vector3(0f, 0.5f, 0f));
            pusher = Crate(new Vector3(-2f, 0.5f, 0f));
            pusher.IsKinematic = true;
        });
        scene.Steps(5);

        for (var i = 0; i < 50; i++)
        {
            // A small move before each step, worth 2 units per second, so the pusher meets the
            // crate gradually instead of landing inside it.
            pusher.Transform.Position += new Vector3(0.04f, 0f, 0f);
            scene.Steps(1);
        }

        // Fifty moves of 0.04 take it from -2 to exactly 0: the contact must not push a kinematic
        // body back.
        Assert.Equal(0f, pusher.Transform.Position.X, 1e-4f);
        // The pusher's front face ends at x = 0.5, so a crate pushed ahead of it has its centre
        // near 1.
        Assert.True(crate.Transform.Position.X > 0.9f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void Moving_a_dynamic_body_by_its_transform_places_it_there()
    {
        Rigidbody crate = null!;
        using var scene = Start(() =>
        {
            Floor();
            crate = Crate(new Vector3(0f, 0.5f, 0f));
        });
        scene.Seconds(2f);

        crate.Transform.Position = new Vector3(5f, 3f, 0f);
        // Cast before any step, so the query must already see the crate at its new place.
        Assert.True(Engine.Physics.Raycast(new Vector3(5f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("Crate", hit.GameObject.Name);
        scene.Seconds(2f);

        Assert.Equal(5f, crate.Transform.Position.X, 0.01f);
        // The crate falls again from where it was put, so the simulation carries on from the new
        // pose and does not return to the old one.
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void Colliders_of_child_objects_make_up_the_body_and_leave_it_with_the_rigid_body()
    {
        Rigidbody body = null!;
        GameObject arm = null!;
        using var scene = Start(() =>
        {
            Floor();
            var root = Box("Body", new Vector3(0f, 3f, 0f), Vector3.One);
            body = root.AddComponent<Rigidbody>();
            arm = Box("Arm", Vector3.Zero, Vector3.One);
            arm.Transform.SetParent(root.Transform);
            // Set after the parenting, so the arm sits 3 to the side of the root whatever place it
            // had before.
            arm.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        });
        scene.Seconds(3f);

        // Two boxes 3 apart rest as one body on the floor.
        Assert.Equal(0.5f, body.Transform.Position.Y, 0.03f);
        Assert.Equal(0.5f, arm.Transform.Position.Y, 0.05f);
        Assert.Same(body, arm.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.Equal(2, scene.System.BodyCount); // the floor and the body, none for the arm

        // Removes only the rigid body component; both objects and their colliders stay, and the
        // step below carries the removal out.
        Objects.Destroy(body);
        scene.Steps(1);
        Assert.True(Engine.Physics.Raycast(arm.Transform.Position + Vector3.UnitY * 5f, -Vector3.UnitY, out var hit));
        Assert.Equal("Arm", hit.GameObject.Name);
        // The arm can still be hit, but it no longer belongs to a rigid body.
        Assert.Null(hit.Rigidbody);
        Assert.Equal(3, scene.System.BodyCount); // floor, and the two boxes on their own
    }
}
