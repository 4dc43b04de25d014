/*
 * Covers two properties of the simulation over many frames: colliders on animated child objects
 * stay where their transforms are, and equal inputs give exactly equal results. The first test
 * walks a character while its shoulder swings, and casts rays at the hand's current position. The
 * second calls Run twice, each time with a new scene, and compares the final poses as raw bits.
 * Two small behaviours, Swing and Walker, supply the motion for the first test; in Run the motion
 * comes from gravity, one impulse and a scripted walk.
 */
using System.Numerics;
using static Dustline.Engine.Tests.Physics.PhysicsScene;

namespace Dustline.Engine.Tests.Physics;

public class FollowAndRepeatTests
{
    /// <summary>Swings its object about the parent's X axis, as an animation would.</summary>
    private sealed class Swing : Behaviour
    {
        public float DegreesPerSecond = 90f;
        /// <summary>
        /// Each frame adds a small turn, 1.5 degrees at 60 frames a second, to the rotation so far.
        /// Normalizing stops rounding errors from piling up and pulling the quaternion away from
        /// unit length.
        /// </summary>
        protected override void OnFrame() => Transform.LocalRotation = Quaternion.Normalize(
            Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, DegreesPerSecond * Mathx.Deg2Rad * Time.Delta));
    }

    /// <summary>Walks its controller along +Z every frame.</summary>
    private sealed class Walker : Behaviour
    {
        /// <summary>
        /// Must be assigned before the first frame, since OnFrame uses it without a check.
        /// </summary>
        public CharacterController Controller = null!;
        protected override void OnFrame() => Controller.Move(new Vector3(0f, -0.05f, 1.2f) * Time.Delta);
    }

    [Fact]
    public void Colliders_on_the_moving_parts_of_a_walking_character_follow_them()
    {
        GameObject character = null!, shoulder = null!, hand = null!;
        using var scene = Start(() =>
        {
            Floor();
            character = new GameObject("Npc") { Layer = Layers.Characters };
            var cc = character.AddComponent<CharacterController>();
            cc.Center = new Vector3(0f, 1f, 0f);
            character.AddComponent<Walker>().Controller = cc;
            shoulder = new GameObject("Shoulder", character.Transform) { Layer = Layers.Characters };
            shoulder.Transform.LocalPosition = new Vector3(0.7f, 1.5f, 0f);
            shoulder.AddComponent<Swing>();
            hand = Box("Hand", Vector3.Zero, new Vector3(0.2f), Layers.Characters);
            hand.Transform.SetParent(shoulder.Transform, keepWorldPose: false);
            // The hand hangs 0.6 below the pivot and swings about X, so its X stays at 0.7 while Y
            // and Z change.
            hand.Transform.LocalPosition = new Vector3(0f, -0.6f, 0f);
        });
        var handsOnly = Layers.Mask(Layers.Characters);

        for (var frame = 0; frame < 90; frame++)
        {
            scene.Runtime.Frame(1f / 60f);
            // Looks at every tenth frame, from frame 9 to frame 89, nine times in all.
            if (frame % 10 != 9) continue;
            // Aim a ray from the side at where the hand is now: it hits the hand, and not where it was.
            var at = hand.Transform.Position;
            Assert.True(Engine.Physics.Raycast(at + new Vector3(5f, 0f, 0f), -Vector3.UnitX, out var hit, 10f, handsOnly),
                $"frame {frame}: hand at {at} not found");
            // The character's own capsule is on the same layer behind the hand, so a hit alone
            // proves little; it has to be the hand that was hit.
            Assert.Same(hand, hit.GameObject);
            // Turning about X leaves the side face square to the ray, so the hit is half the
            // hand's width from its centre at any angle of the swing.
            Assert.Equal(at.X + 0.1f, hit.Point.X, 0.01f);
        }
        // 90 frames at 1.2 units a second come to 1.8, so the hand was tested on a body that
        // really walked.
        Assert.True(character.Transform.Position.Z > 1.5f);
    }

    [Fact]
    public void The_same_scene_and_inputs_give_bit_identical_motion()
    {
        var first = Run();
        var second = Run();

        Assert.Equal(first.Count, second.Count);
        // These are integers made from the floats' bits, so the slightest difference in rounding
        // counts, and even 0 and -0 differ.
        for (var i = 0; i < first.Count; i++)
            Assert.True(first[i] == second[i], $"value {i} differs: {first[i]} and {second[i]}");
    }

    /// <summary>A pile of crates knocked over by a ball, and a walker, for two seconds; every pose, as bits.</summary>
    private static List<int> Run()
    {
        var crates = new List<Rigidbody>();
        Rigidbody ball = null!;
        CharacterController walker = null!;
        using var scene = Start(() =>
        {
            Floor();
            for (var i = 0; i < 12; i++)
            {
                // Three columns and four rows, with i / 3 as integer division: crate 7 goes to x =
                // 1.05, y = 2.54. The spacing leaves gaps of 0.05 and 0.02, so no two crates
                // overlap at the start.
                var c = Box("Crate " + i, new Vector3((i % 3) * 1.05f, 0.5f + (i / 3) * 1.02f, 0f), Vector3.One);
                crates.Add(c.AddComponent<Rigidbody>());
            }
            var b = Sphere("Ball", new Vector3(1f, 1.5f, 6f), 0.4f);
            ball = b.AddComponent<Rigidbody>();
            ball.Mass = 5f;
            var w = new GameObject("Walker");
            w.Transform.Position = new Vector3(-4f, 0f, 0f);
            walker = w.AddComponent<CharacterController>();
            walker.Center = new Vector3(0f, 1f, 0f);
        }, seed: 7);

        var start = crates.Select(c => c.Transform.Position).ToArray();
        var bits = new List<int>();
        for (var frame = 0; frame < 120; frame++)
        {
            // An impulse of 60 on a mass of 5 adds 12 units a second toward the pile.
            if (frame == 10) ball.AddForce(new Vector3(0f, 2f, -60f), ForceMode.Impulse);
            // The steering depends on the frame number alone, not on a clock, so both runs get the
            // same input.
            walker.Move(new Vector3(MathF.Sin(frame * 0.1f), -0.2f, 0.5f) * (1f / 60f));
            scene.Runtime.Frame(1f / 60f);
        }
        // Without this check, a scene in which nothing moved would count as repeatable.
        Assert.True(crates.Where((c, i) => Vector3.Distance(c.Transform.Position, start[i]) > 0.5f).Count() >= 3, "the ball knocks the pile over");
        // A fixed order matters, because the two lists are compared by index. 13 bodies with 7
        // values each, plus 2 for the walker, make 93 entries.
        foreach (var rb in crates.Append(ball))
        {
            var p = rb.Transform.Position;
            var q = rb.Transform.Rotation;
            foreach (var f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }) bits.Add(BitConverter.SingleToInt32Bits(f));
        }
        var wp = walker.Transform.Position;
        bits.Add(BitConverter.SingleToInt32Bits(wp.X));
        bits.Add(BitConverter.SingleToInt32Bits(wp.Z));
        return bits;
    }
}
