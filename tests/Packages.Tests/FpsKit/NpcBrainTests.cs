/*
 * Lets NPC brains run in small scenes and checks what they notice and which state they take: idle,
 * alert, chase, attack or patrol. Yard builds a player and one NPC, if asked with a wall between
 * them, and bakes the walkable grid that the NPC needs to find its way. The tests then play frames
 * and read the state, target and position.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Packages.Tests.FpsKit;

public class NpcBrainTests
{
    private static KitWorld Yard(out PlayerBody player, out NpcBrain npc, Vector3 npcAt, float npcYaw, bool wall = false, Action? more = null)
    {
        PlayerBody? p = null;
        NpcBrain? n = null;
        var w = KitWorld.Start(() =>
        {
            if (wall) KitWorld.Wall(new Vector3(0f, 2f, -6f), new Vector3(12f, 4f, 0.6f));
            more?.Invoke();
            // The bake comes after the wall and the extra objects so that the grid has them as
            // obstacles, and before the player and the NPC are built.
            KitWorld.Bake();
            p = KitBuilder.BuildPlayer(KitWorld.Catalog, new Vector3(0f, 0.02f, 0f), 0f);
            n = KitBuilder.BuildNpc("Enemy", npcAt, npcYaw, NpcDifficulty.Regular, CharacterLook.Insurgent, p);
        });
        player = p!;
        npc = n!;
        player.regenerate = false;
        return w;
    }

    [Fact]
    public void It_sees_the_player_in_front_reacts_and_opens_fire()
    {
        // Yaw 180 faces +Z, toward the player at the origin. Sighting and reaction together must
        // fit into the 0.4 s below.
        using var w = Yard(out var player, out var npc, new Vector3(0f, 0f, -15f), 0f + 180f);
        w.Seconds(0.4f);
        Assert.Equal(NpcState.Attack, npc.state);
        Assert.Same(player.Transform, npc.target);
        Assert.True(npc.TargetVisible);
        w.Seconds(4f);
        Assert.True(player.hitPoints < PlayerBody.StartHitPoints);
    }

    [Fact]
    public void It_does_not_see_through_a_wall_nor_behind_its_back()
    {
        // The first case faces the player with the wall at z = -6 between them; the second has no
        // wall but looks away, so each rules out a different cause.
        using (var w = Yard(out _, out var npc, new Vector3(0f, 0f, -12f), 180f, wall: true))
        {
            w.Seconds(2f);
            Assert.False(npc.TargetVisible);
            Assert.Null(npc.target);
        }
        using (var w = Yard(out _, out var npc, new Vector3(0f, 0f, -15f), 0f)) // facing away
        {
            w.Seconds(2f);
            Assert.False(npc.TargetVisible);
        }
    }

    [Fact]
    public void A_shot_heard_behind_a_wall_brings_it_round_to_look_and_then_to_fight()
    {
        using var w = Yard(out var player, out var npc, new Vector3(0f, 0f, -12f), 180f, wall: true);
        w.Seconds(0.5f);
        Assert.Equal(NpcState.Idle, npc.state);
        NpcBrain.Noise(player.Transform.Position, 40f, player.Transform);
        // No frame has run since the noise, so the call itself must change the state.
        Assert.Equal(NpcState.Alert, npc.state);
        var start = npc.Transform.Position;
        var fought = false;
        for (var i = 0; i < 60 * 15 && !fought; i++)
        {
            w.Frame();
            fought = npc.state == NpcState.Attack;
        }
        Assert.True(fought, $"still {npc.state} at {npc.Transform.Position}");
        // The wall spans x from -6 to 6, so a fight begun near the start would mean that it saw
        // through the wall.
        Assert.True(Vector3.Distance(start, npc.Transform.Position) > 3f); // it walked round the wall
    }

    [Fact]
    public void It_chases_a_target_beyond_its_attack_range()
    {
        // 28 m is inside the sight range of 60 but beyond the attack range of 15, so it must close
        // in first. The start also lies within the baked grid, which ends at z = -30.
        using var w = Yard(out _, out var npc, new Vector3(0f, 0f, -28f), 180f);
        npc.sightRange = 60f;
        npc.attackRange = 15f;
        w.Seconds(0.5f);
        Assert.Equal(NpcState.Chase, npc.state);
        w.Seconds(8f);
        Assert.Equal(NpcState.Attack, npc.state);
        Assert.True(npc.Transform.Position.Z > -20f);
    }

    [Fact]
    public void It_walks_its_patrol_route_while_nothing_happens()
    {
        using var w = Yard(out _, out var npc, new Vector3(10f, 0f, -10f), 0f, wall: true);
        npc.faction = 0; // on the player's side: nothing to fight
        var a = new GameObject("A").Transform;
        a.Position = new Vector3(10f, 0f, -10f);
        var b = new GameObject("B").Transform;
        b.Position = new Vector3(16f, 0f, -10f);
        // B comes first because the NPC already stands at A. The largest x is kept since it turns
        // back after B; passing 15 shows that it came within a metre of B at 16.
        npc.waypoints.Add(b);
        npc.waypoints.Add(a);
        npc.state = NpcState.Patrol;
        var farthest = 0f;
        for (var i = 0; i < 60 * 12; i++)
        {
            w.Frame();
            farthest = MathF.Max(farthest, npc.Transform.Position.X);
        }
        Assert.True(farthest > 15f, $"got to x = {farthest}");
        Assert.Equal(NpcState.Patrol, npc.state);
    }

    [Fact]
    public void Characters_of_two_sides_fight_each_other_and_one_side_falls()
    {
        NpcBrain? red = null, blue = null;
        using var w = KitWorld.Start(() =>
        {
            KitWorld.Bake();
            red = KitBuilder.BuildNpc("Red", new Vector3(0f, 0f, -10f), 180f, NpcDifficulty.Veteran, CharacterLook.Insurgent, null, faction: 1);
            blue = KitBuilder.BuildNpc("Blue", new Vector3(0f, 0f, 10f), 0f, NpcDifficulty.Veteran, CharacterLook.Ally, null, faction: 2);
        });
        // Stops at the first death or after 1800 frames. The exclusive or then fails both when
        // nobody has died and when both have; either side may win.
        for (var i = 0; i < 60 * 30 && !red!.body!.IsDead && !blue!.body!.IsDead; i++) w.Frame();
        Assert.True(red!.body!.IsDead ^ blue!.body!.IsDead);
    }
}
