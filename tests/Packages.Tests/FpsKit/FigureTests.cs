/*
 * Builds kit characters and squad bots side by side, or a bare figure with a rig, and measures
 * them in world space after letting frames run. The static checks compare colliders, tags and
 * damage multipliers with the HitParts table, which also supplies the full list of permitted
 * colliders. The moving checks record a position, act on the figure through its rig or a damage
 * call, and measure again. Near and Extent do the measuring: one compares points within a
 * tolerance, the other finds the height range of the visible meshes.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;
using Dustline.Packages.SquadAi;
using Dustline.Packages.Tests.SquadAi;
using Xunit;

namespace Dustline.Packages.Tests.FpsKit;

/// <summary>The characters' figure: its hit parts, the rifle it aims, its flinch and its fall, for kit characters and squad bots.</summary>
public class FigureTests
{
    /// <summary>Each hit part: its body part, its collider (a box's size or a sphere's radius in X) and its centre from the feet, standing.</summary>
    public static TheoryData<string, BodyPart, bool, Vector3, Vector3> HitParts => new()
    {
        { "Head", BodyPart.Head, true, new Vector3(0.13f, 0f, 0f), new Vector3(0f, 1.65f, 0f) },
        { "Torso", BodyPart.Torso, false, new Vector3(0.46f, 0.58f, 0.26f), new Vector3(0f, 1.22f, 0f) },
        { "Upper Arm L", BodyPart.Arm, false, new Vector3(0.13f, 0.56f, 0.13f), new Vector3(-0.3f, 1.19f, 0f) },
        { "Upper Arm R", BodyPart.Arm, false, new Vector3(0.13f, 0.56f, 0.13f), new Vector3(0.3f, 1.19f, 0f) },
        { "Leg L Part", BodyPart.Leg, false, new Vector3(0.17f, 0.9f, 0.19f), new Vector3(-0.12f, 0.47f, 0f) },
        { "Leg R Part", BodyPart.Leg, false, new Vector3(0.17f, 0.9f, 0.19f), new Vector3(0.12f, 0.47f, 0f) },
    };

    [Theory]
    [MemberData(nameof(HitParts))]
    public void Each_hit_part_keeps_its_collider_layer_tag_and_multiplier(string name, BodyPart part, bool sphere, Vector3 size, Vector3 centre)
    {
        GameObject? npc = null, bot = null;
        using var w = SquadWorld.Start(() =>
        {
            npc = KitBuilder.BuildNpc("Npc", Vector3.Zero, 0f, NpcDifficulty.Regular, CharacterLook.Insurgent, null).GameObject;
            bot = SquadWorld.Bot("Team 2 Player 1", new Vector3(6f, 0f, 0f), new Vector3(6f, 0f, -5f)).GameObject;
        });
        foreach (var root in new[] { npc!, bot! })
        {
            // Searches by collider, and Single fails both when the part is missing and when two
            // colliders share its name.
            var obj = root.GetComponentsInChildren<Collider>().Select(c => c.GameObject).Single(o => o.Name == name);
            Assert.Equal(KitLayers.Npc, obj.Layer);
            Assert.Equal(part == BodyPart.Head ? KitTags.Head : "Untagged", obj.Tag);
            if (sphere) Assert.Equal(size.X, obj.GetComponent<SphereCollider>()!.Radius, 3);
            else Assert.Equal(size, obj.GetComponent<BoxCollider>()!.Size);
            // The centre is compared in the character's own space, which removes the squad bot's 6
            // m offset and lets one table row serve both.
            Near(centre, root.Transform.InverseTransformPoint(obj.Transform.Position), 0.001f);
        }
        // The two kinds share a figure but not their damage components: a kit character's part is
        // a HitLocation that reports to NpcBody, a squad bot's is a HitBox that reports to
        // BotHealth. A part linked to the wrong owner would send its damage astray.
        var location = npc!.GetComponentsInChildren<HitLocation>().Single(h => h.GameObject.Name == name);
        Assert.Equal((part, HitLocation.MultiplierOf(part)), (location.part, location.damageMultiplier));
        Assert.Same(npc.GetComponent<NpcBody>(), location.body);
        var box = bot!.GetComponentsInChildren<HitBox>().Single(h => h.GameObject.Name == name);
        Assert.Equal((part, HitBox.MultiplierOf(part)), (box.part, box.damageMultiplier));
        Assert.Same(bot.GetComponent<BotHealth>(), box.health);
    }

    [Fact]
    public void The_rounded_body_adds_no_collider_beyond_the_hit_parts()
    {
        GameObject? npc = null, bot = null;
        using var w = SquadWorld.Start(() =>
        {
            npc = KitBuilder.BuildNpc("Npc", Vector3.Zero, 0f, NpcDifficulty.Regular, CharacterLook.Mercenary, null).GameObject;
            bot = SquadWorld.Bot("Team 1 Player 1", new Vector3(6f, 0f, 0f), new Vector3(6f, 0f, -5f)).GameObject;
        });
        // Sorted lists of names are compared, not sets, so a second collider under a permitted
        // name fails as surely as one under a new name. Inactive objects are searched too.
        var expected = HitParts.Select(row => (string)row[0]).Order().ToArray();
        foreach (var root in new[] { npc!, bot! })
            Assert.Equal(expected, root.GetComponentsInChildren<Collider>(includeInactive: true).Select(c => c.GameObject.Name).Order().ToArray());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void An_aiming_figure_points_its_rifle_where_it_faces_with_both_hands_on_it(float yaw)
    {
        CharacterRig? rig = null;
        CharacterFigure? figure = null;
        using var w = KitWorld.Start(() =>
        {
            var root = new GameObject("Aiming");
            root.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
            rig = root.AddComponent<CharacterRig>();
            // The rig asks this delegate whether to fight; a constant true keeps the rifle raised
            // without a brain or an enemy.
            rig.fighting = () => true;
            figure = FigureBuilder.Build(root, CharacterLook.Ally, new FigureOptions(Gun: true));
            figure.Rig(rig);
        });
        w.Seconds(1f);
        var muzzle = figure!.MuzzleFlash!.Transform.Position;
        // The rifle's direction is measured from its origin to the muzzle, not read from a
        // rotation, so it shows where the drawn gun points. A dot product above 0.95 allows about
        // 18 degrees off the facing.
        var gunForward = Vector3.Normalize(muzzle - figure.Gun!.Position);
        Assert.True(Vector3.Dot(gunForward, rig!.Transform.Forward) > 0.95f, $"the rifle points along {gunForward}, the figure faces {rig.Transform.Forward}");
        Assert.InRange(muzzle.Y, 1.2f, 1.6f);
        // Each hand (the end of its forearm) is within a few centimetres of the rifle's line.
        foreach (var elbow in new[] { figure.ElbowLeft!, figure.ElbowRight! })
        {
            var hand = elbow.TransformPoint(new Vector3(0f, -0.3f, 0f));
            // Projects the hand onto the rifle's line and measures what is left over. With the
            // line along (0, 0, -1) and the hand at (0.05, 0, -0.3) from the gun, along is 0.3 and
            // the hand is 0.05 m off the line, within the 0.12 m limit.
            var along = Vector3.Dot(hand - figure.Gun.Position, gunForward);
            var offLine = (hand - (figure.Gun.Position + gunForward * along)).Length();
            Assert.True(offLine < 0.12f, $"a hand {offLine:0.00} m off the rifle");
        }
    }

    /// <summary>Directions a shot travels in, in the figure's own space (it faces −Z).</summary>
    public static TheoryData<Vector3> ShotDirections => new() { new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, -1f), new Vector3(1f, 0f, 0f), new Vector3(-1f, 0f, 0f) };

    [Theory]
    [MemberData(nameof(ShotDirections))]
    public void A_hit_makes_the_figure_give_way_along_the_shot_and_then_stand_as_before(Vector3 travel)
    {
        NpcBrain? npc = null;
        using var w = KitWorld.Start(() => npc = KitBuilder.BuildNpc("Npc", Vector3.Zero, 30f, NpcDifficulty.Regular, CharacterLook.Insurgent, null));
        var rig = npc!.GetComponent<CharacterRig>()!;
        // With the brain off and the rig not fighting, the pose settles during the next second, so
        // a later shift of the head can be put down to the hit.
        npc.Enabled = false;
        rig.fighting = () => false;
        w.Seconds(1f);
        var head = npc.GameObject.GetComponentsInChildren<HitLocation>().Single(h => h.part == BodyPart.Head);
        var before = head.Transform.Position;
        // Turns the shot from the figure's space into the world's, since the character is not
        // built facing straight along an axis.
        var direction = npc.Transform.TransformDirection(travel);
        head.ApplyDamage(10f, direction, before - direction * 20f, null, byPlayer: true, explosion: false);
        w.Frames(3);
        // Only the part of the movement along the shot counts, so a head that moves sideways or
        // towards the shooter fails even if it moves far.
        var shift = head.Transform.Position - before;
        Assert.True(Vector3.Dot(shift, direction) > 0.04f, $"the head moved {shift} for a shot along {direction}");
        w.Seconds(1f);
        // Exactly zero: the flinch has to end, not just fade to something small, or later poses
        // would keep a trace of it.
        Assert.Equal(0f, rig.FlinchAmount);
        Near(before, head.Transform.Position, 0.002f);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(false, -1f)]
    [InlineData(true, 1f)]
    [InlineData(true, -1f)]
    public void A_killed_figure_falls_away_from_the_shot_through_a_readable_midway_and_stays_on_the_ground(bool squadBot, float shooterAhead)
    {
        GameObject? root = null;
        using var w = SquadWorld.Start(() => root = squadBot
            ? SquadWorld.Bot("Team 2 Player 1", Vector3.Zero, new Vector3(0f, 0f, -5f)).GameObject
            : KitBuilder.BuildNpc("Npc", Vector3.Zero, 0f, NpcDifficulty.Regular, CharacterLook.Mercenary, null).GameObject);
        // The body is still being measured more than five seconds after the kill, so it must not
        // be removed in the meantime. Both patterns skip a component the character lacks, which
        // lets one test serve both kinds.
        if (root!.GetComponent<NpcBody>() is { } body) body.removeAfter = 0f;
        if (root.GetComponent<SquadBrain>() is { } brain) brain.Enabled = false;
        var rig = root.GetComponent<CharacterRig>()!;
        w.Seconds(0.5f);
        // The figure faces −Z, so a shooterAhead of 1 puts the shooter at z -10, in front of it,
        // and -1 puts the shooter at z 10, behind it.
        var shooter = new Vector3(0f, 1.6f, -10f * shooterAhead);
        var headPart = root.GetComponentsInChildren<Collider>().Single(c => c.GameObject.Name == "Head").Transform;
        // A squad bot learns where the shot came from through its attacker's transform, so a
        // marker object stands at that point; the kit body is given the position itself.
        if (squadBot) root.GetComponentsInChildren<HitBox>().First(h => h.part == BodyPart.Torso).ApplyDamage(500f, BotAttacker.None with { Transform = Marker(shooter) });
        else root.GetComponent<NpcBody>()!.ApplyDamage(500f, -Vector3.UnitZ * shooterAhead, shooter, null, byPlayer: true, explosion: false);

        while (rig.FallProgress < 0.5f) w.Frame();
        // The standing head is centred at 1.65 m. Halfway through the fall it must be clearly
        // lower but not yet down, which rules out a snap straight to the ground.
        Assert.InRange(headPart.Position.Y, 0.5f, 1.45f);
        w.Seconds(1.5f);
        Assert.Equal(1f, rig.FallProgress);
        var (low, high) = Extent(root);
        // The lowest vertex may sink at most 6 cm into the ground or hover at most 5 cm above it.
        Assert.InRange(low, -0.06f, 0.05f);
        Assert.True(high < 0.6f, $"the body reaches {high:0.00} m up once fallen");
        // The head lands on the far side from the shooter.
        Assert.True(headPart.Position.Z * shooterAhead > 1f, $"the head lies at z {headPart.Position.Z:0.00} with the shooter at z {shooter.Z}");
        var lying = headPart.Position;
        // Four more seconds must change nothing. The head has a 1 mm tolerance, but the extents
        // are compared exactly, so the fallen pose has to be at rest, not drifting slowly.
        w.Seconds(4f);
        Near(lying, headPart.Position, 0.001f);
        Assert.Equal((low, high), Extent(root));
    }

    private static Transform Marker(Vector3 at)
    {
        var o = new GameObject("Shooter");
        o.Transform.Position = at;
        return o.Transform;
    }

    /// <summary>The lowest and highest vertices of the figure's drawn meshes.</summary>
    private static (float low, float high) Extent(GameObject root)
    {
        // Starts from the opposite extremes so that the first vertex replaces both. If no renderer
        // is enabled they stay as they are, and the check on the lowest point then fails.
        float low = float.MaxValue, high = float.MinValue;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.Enabled) continue;
            foreach (var sub in r.Mesh.SubMeshes)
                for (var i = 0; i < sub.Positions.Length; i += 3)
                {
                    // Positions is a flat array of x, y, z triples, hence the step of 3. Each
                    // vertex is moved to world space before its height is read, so the fallen pose
                    // counts and not the mesh as modelled.
                    var y = r.Transform.TransformPoint(new Vector3(sub.Positions[i], sub.Positions[i + 1], sub.Positions[i + 2])).Y;
                    low = MathF.Min(low, y);
                    high = MathF.Max(high, y);
                }
        }
        return (low, high);
    }

    /// <summary>
    /// Measures straight-line distance, so the tolerance bounds the whole offset and not each axis
    /// separately.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
