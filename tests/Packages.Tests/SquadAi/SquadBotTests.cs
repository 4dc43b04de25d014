/*
 * Exercises the squad bots in small built worlds: whom they target, how hits become damage and
 * death, how their guns time shots, how squads share targets, and how copies, the marked look and
 * cover behave. A typical test places bots through SquadWorld.Bot inside the build callback, runs
 * a frame, then calls the part under test directly or lets game time pass. Bots are built with
 * lowered guns unless a test raises them, so they do not disturb each other's health. Damage
 * usually enters through a HitBox, which multiplies it and passes it to the bot's BotHealth; that
 * in turn raises the events the tests listen to.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;
using Dustline.Packages.SquadAi;
using Dustline.Packages.Tests.FpsKit;

namespace Dustline.Packages.Tests.SquadAi;

public class SquadBotTests
{
    private static readonly Vector3 Origin = Vector3.Zero;

    /// <summary>A red observer at the origin facing +z; the others at the given places.</summary>
    [Theory]
    [InlineData("nearest of two visible foes", "Team 1 Player 1", 10f, "Team 1 Player 2", 6f, false, false, "Team 1 Player 2")]
    [InlineData("a wall hides the nearer foe", "Team 1 Player 1", 10f, "Team 1 Player 2", 6f, true, false, "Team 1 Player 1")]
    [InlineData("a nearer team mate is never chosen", "Team 2 Player 2", 3f, "Team 1 Player 1", 10f, false, false, "Team 1 Player 1")]
    [InlineData("the player is a blue foe", "Team 1 Player 1", 10f, "", 0f, false, true, "Player")]
    [InlineData("a copy keeps its team by its name", "Team 1 Player 1(Clone)", 9f, "Team 2 Player 3(Clone)", 4f, false, false, "Team 1 Player 1(Clone)")]
    public void A_bot_targets_the_nearest_visible_foe(string why, string first, float firstAt, string second, float secondAt, bool wallBeforeSecond, bool player,
        string expected)
    {
        SquadBrain? observer = null;
        // The first bot stands at x = 1.5 and the second, or the player, at x = -1.5, so neither
        // blocks the observer's view of the other. With the wall, the second bot is at z = 6 and
        // the wall at z = 4.5, covering x from -2.5 to -0.5. The sight line to the second crosses
        // it at x = -1.1, while the line to the first passes at about 0.7 and stays clear.
        var w = SquadWorld.Start(() =>
        {
            observer = SquadWorld.Bot("Team 2 Player 1", Origin, new Vector3(0f, 0f, 10f));
            SquadWorld.Bot(first, new Vector3(1.5f, 0f, firstAt), Origin);
            if (second.Length > 0) SquadWorld.Bot(second, new Vector3(-1.5f, 0f, secondAt), Origin);
            if (wallBeforeSecond) KitWorld.Wall(new Vector3(-1.5f, 1.5f, secondAt - 1.5f), new Vector3(2f, 3f, 0.4f));
            if (player) KitBuilder.BuildPlayer(KitWorld.Catalog, new Vector3(-1.5f, 0.02f, 5f), 0f);
        });
        using (w)
        {
            w.Frame();
            // Perceive is called directly so that the target is settled at this point, whatever
            // the pace at which the bot looks around by itself.
            observer!.Perceive();
            Assert.True(observer.Target is not null, why);
            Assert.Equal(expected, observer.Target!.GameObject.Name);
            Assert.True(observer.TargetVisible);
        }
    }

    [Fact]
    public void A_blue_bot_never_targets_the_player_and_a_lone_bot_sees_nothing_through_walls()
    {
        SquadBrain? blue = null, red = null;
        // The player stands 4 m in front of the blue bot in plain view, so only the team rule can
        // keep it from being chosen. The red bot looks at both of them, but the wall at x = 10
        // runs from z = -10 to 10 and cuts both sight lines.
        using var w = SquadWorld.Start(() =>
        {
            KitBuilder.BuildPlayer(KitWorld.Catalog, new Vector3(0f, 0.02f, 4f), 0f);
            blue = SquadWorld.Bot("Team 1 Player 1", Origin, new Vector3(0f, 0f, 10f));
            red = SquadWorld.Bot("Team 2 Player 1", new Vector3(20f, 0f, 0f), new Vector3(0f, 0f, 0f));
            KitWorld.Wall(new Vector3(10f, 1.5f, 0f), new Vector3(0.5f, 3f, 20f));
        });
        w.Frame();
        blue!.Perceive();
        red!.Perceive();
        Assert.Null(blue.Target);
        Assert.Null(red.Target);
    }

    [Theory]
    [InlineData(BodyPart.Head, 20f, true)]
    [InlineData(BodyPart.Torso, 10f, false)]
    [InlineData(BodyPart.Arm, 6f, false)]
    [InlineData(BodyPart.Leg, 7f, false)]
    public void Hit_boxes_multiply_the_damage_and_only_the_head_is_above_15(BodyPart part, float multiplier, bool head)
    {
        SquadBrain? bot = null;
        using var w = SquadWorld.Start(() => bot = SquadWorld.Bot("Team 2 Player 1", Origin, Vector3.UnitZ));
        w.Frame();
        // A body part can have several boxes; the first one stands for them here.
        var boxes = bot!.GameObject.GetComponentsInChildren<HitBox>().Where(b => b.part == part).ToList();
        Assert.NotEmpty(boxes);
        var box = boxes[0];
        Assert.Equal(multiplier, box.damageMultiplier);
        Assert.Equal(head, box.IsHead);
        Assert.Equal(head, box.GameObject.CompareTag(KitTags.Head));
        Assert.Same(bot!.health, box.Health);
        var before = bot.health!.health;
        // The base damage of 2 keeps the bot alive in each case: even the head takes only 40 of
        // its 100 health, the torso 20, the leg 14 and the arm 12.
        box.ApplyDamage(2f, BotAttacker.None);
        Assert.Equal(before - 2f * multiplier, bot.health.health, 3);
        Assert.Same(box, bot.health.LastHitBox);
    }

    [Fact]
    public void Shields_block_damage_for_their_time_and_never_fall_below_zero()
    {
        SquadBrain? bot = null;
        using var w = SquadWorld.Start(() => bot = SquadWorld.Bot("Team 2 Player 1", Origin, Vector3.UnitZ));
        w.Frame();
        var h = bot!.health!;
        var torso = bot.GameObject.GetComponentsInChildren<HitBox>().First(b => b.part == BodyPart.Torso);
        h.shields = 50f;
        // Raising the shields also refills them, from 50 to 100, and starts the 5 s during which
        // they block.
        h.RaiseShields(5f);
        Assert.Equal(100f, h.shields);
        torso.ApplyDamage(3f, BotAttacker.None); // 30
        Assert.Equal(100f, h.health);
        Assert.Equal(70f, h.shields);
        torso.ApplyDamage(20f, BotAttacker.None); // 200: more than the bot has
        Assert.Equal(100f, h.health);
        // The 130 points beyond the remaining 70 are lost: they neither push the shields below
        // zero nor carry over to health.
        Assert.Equal(0f, h.shields);
        Assert.False(h.IsDead);
        w.Seconds(4.8f);
        // The shields are already at zero, yet this hit of 10 still does nothing, because blocking
        // depends on the time left and not on the points left.
        torso.ApplyDamage(1f, BotAttacker.None);
        Assert.Equal(100f, h.health);
        // This brings the total to 5.1 s, just past the 5 s, so the next torso hit of 10 gets
        // through.
        w.Seconds(0.3f);
        Assert.False(h.shieldsBlockDamage);
        torso.ApplyDamage(1f, BotAttacker.None);
        Assert.Equal(90f, h.health);
    }

    [Fact]
    public void The_flag_alone_blocks_damage_while_the_component_is_disabled()
    {
        SquadBrain? bot = null;
        using var w = SquadWorld.Start(() => bot = SquadWorld.Bot("Team 2 Player 1", Origin, Vector3.UnitZ));
        w.Frame();
        var h = bot!.health!;
        // Set by hand rather than through RaiseShields and with the component disabled, the flag
        // has nothing to time it out, so it must still hold after 10 s.
        h.shieldsBlockDamage = true;
        h.Enabled = false;
        w.Seconds(10f);
        h.ApplyDamage(500f, null, BotAttacker.None);
        Assert.Equal(100f, h.health);
        h.shieldsBlockDamage = false;
        // Damage is a plain call and works on a disabled component too: with the flag down, 40 is
        // taken from 100. No hit box is given, so nothing multiplies it.
        h.ApplyDamage(40f, null, BotAttacker.None);
        Assert.Equal(60f, h.health);
    }

    /// <summary>
    /// Keeps the calls in the order they arrive, so the test can tell the killing hit from hits on
    /// the body afterwards.
    /// </summary>
    private sealed class RecordingRules : IBotDeathRules
    {
        public readonly List<(BotHealth victim, BotHit hit, bool killing)> Calls = new();
        public void LethalHit(BotHealth victim, in BotHit hit, bool killing) => Calls.Add((victim, hit, killing));
    }

    [Fact]
    public void A_death_is_raised_once_with_the_killer_and_the_box_and_later_hits_reach_only_the_rules()
    {
        SquadBrain? victim = null, killer = null;
        using var w = SquadWorld.Start(() =>
        {
            victim = SquadWorld.Bot("Team 2 Player 1", Origin, Vector3.UnitZ);
            killer = SquadWorld.Bot("Team 1 Player 2", new Vector3(0f, 0f, 8f), Origin);
        });
        var rules = new RecordingRules();
        SquadSeams.DeathRules = rules;
        w.Frame();
        var deaths = new List<BotDeath>();
        victim!.health!.Died += deaths.Add;
        var boxes = victim.GameObject.GetComponentsInChildren<HitBox>();
        var torso = boxes.First(b => b.part == BodyPart.Torso);
        var head = boxes.First(b => b.IsHead);
        // 5 times the torso's 10 takes 50 and leaves 50, so neither the death event nor the rules
        // may be reached yet. The head hit below does 3 times 20, or 60, and kills.
        torso.ApplyDamage(5f, BotAttacker.FromBot(killer!));
        Assert.Empty(deaths);
        Assert.Empty(rules.Calls);
        head.ApplyDamage(3f, BotAttacker.FromBot(killer!));
        Assert.Single(deaths);
        Assert.Same(killer, deaths[0].Killer.Bot);
        Assert.Equal(SquadTeam.Blue, deaths[0].Killer.Team);
        Assert.Same(head, deaths[0].Box);
        Assert.Same(victim.health, deaths[0].Victim);
        Assert.Single(rules.Calls);
        Assert.True(rules.Calls[0].killing);

        // Hits on a dead bot still go to the rules, marked as not killing, but must not raise Died
        // again, or one death would be counted several times.
        torso.ApplyDamage(1f, BotAttacker.None);
        torso.ApplyDamage(1f, BotAttacker.None);
        Assert.Single(deaths);
        Assert.Equal([true, false, false], rules.Calls.Select(c => c.killing));
        Assert.True(victim.IsDead);
        Assert.False(victim.gun!.Enabled);
        Assert.False(victim.health.gunToHide!.ActiveSelf);
        Assert.Equal(KitTags.DeadEnemy, victim.GameObject.Tag);
        Assert.Equal(SquadState.Dead, victim.state);
        // The body needs time to topple, so the fall is checked a second later, while the state,
        // tag and gun change at once with the death.
        w.Seconds(1f);
        Assert.True(victim.rig!.FallProgress > 0.99f);
    }

    [Fact]
    public void The_players_direct_hit_goes_through_the_hit_box_with_the_player_as_killer_and_spares_team_mates()
    {
        PlayerBody? player = null;
        SquadBrain? red = null, blue = null;
        using var w = SquadWorld.Start(() =>
        {
            player = KitBuilder.BuildPlayer(KitWorld.Catalog, new Vector3(0f, 0.02f, 10f), 0f);
            red = SquadWorld.Bot("Team 2 Player 1", Origin, Vector3.UnitZ);
            blue = SquadWorld.Bot("Team 1 Player 1", new Vector3(5f, 0f, 0f), Vector3.UnitZ);
        });
        // The rule object is kept so that the test can hand it a ray hit directly, without aiming
        // and firing the weapon.
        var rule = SquadHitRule.Install();
        w.Frame();
        // Inactive objects are searched as well, because the gun need not be the weapon in hand.
        var weapon = player!.GameObject.GetComponentsInChildren<PlayerWeapon>(includeInactive: true).First(p => p.Kind == WeaponKind.Gun);
        var deaths = new List<BotDeath>();
        red!.health!.Died += deaths.Add;
        var headAt = red.GameObject.GetComponentsInChildren<HitBox>().First(b => b.IsHead).Transform.Position;
        // The ray starts 5 m in front of the head and runs along -z with the mask of the player's
        // shots, so it must meet the same box a real shot would.
        var from = headAt + new Vector3(0f, 0f, 5f);
        Assert.True(Physics.Raycast(from, -Vector3.UnitZ, out var hit, 10f, KitLayers.PlayerShotMask, TriggerQuery.Ignore));
        // 6 times the head's multiplier of 20 is 120, more than full health, so one hit kills.
        weapon.damage = 6f;
        Assert.True(rule.OnDirectHit(weapon, hit));
        Assert.Single(deaths);
        Assert.True(deaths[0].Killer.IsPlayer);
        Assert.Same(player!.Transform, deaths[0].Killer.Transform);
        Assert.True(deaths[0].Box!.IsHead);

        var blueTorso = blue!.GameObject.GetComponentsInChildren<HitBox>().First(b => b.part == BodyPart.Torso).Transform.Position;
        Assert.True(Physics.Raycast(blueTorso + new Vector3(0f, 0f, 5f), -Vector3.UnitZ, out var friendly, 10f, KitLayers.PlayerShotMask, TriggerQuery.Ignore));
        // The rule returns true for a team mate as well: the hit counts as dealt with although it
        // takes no health.
        Assert.True(rule.OnDirectHit(weapon, friendly));
        Assert.Equal(100f, blue!.health!.health);
    }

    [Theory]
    [InlineData(0.1f, 5, 0.5f, 3f)]
    [InlineData(0.25f, 1, 0.25f, 2f)]
    [InlineData(0.05f, 3, 1f, 2.5f)]
    public void The_gun_fires_bursts_at_its_rate(float fireRate, int burst, float pause, float seconds)
    {
        SquadBrain? bot = null;
        using var w = SquadWorld.Start(() => bot = SquadWorld.Bot("Team 2 Player 1", Origin, Vector3.UnitZ));
        w.Frame();
        var gun = bot!.gun!;
        // With the brain off, only this test pulls the trigger, and nothing lowers the gun again
        // between frames.
        bot.Enabled = false;
        gun.lowered = false;
        gun.fireRate = fireRate;
        gun.burstShots = burst;
        gun.burstPause = pause;
        var times = new List<double>();
        gun.Fired += _ => times.Add(Time.Now);
        var frames = (int)MathF.Round(seconds * 60f);
        for (var i = 0; i < frames; i++)
        {
            // The trigger is pulled on every frame, so the gaps between shots come from the gun's
            // own timing and not from the caller.
            gun.Trigger(new Vector3(0f, 1.3f, 30f));
            w.Frame();
        }
        // A cycle is a burst of shots one interval apart, then the pause.
        var cycle = burst * fireRate + pause;
        // Counts the shots due within the time. For 0.1 s, 5 shots and a 0.5 s pause a cycle lasts
        // 1 s, so 3 s hold 15 shots. For 0.05 s, 3 shots and a 1 s pause, cycles start at 0, 1.15
        // and 2.3 s and give 9. Shots due in the last frame and a half are left out, as they may
        // fall after the end.
        var expected = 0;
        for (var t = 0.0; t < seconds - 1e-6; t += cycle)
            for (var k = 0; k < burst; k++)
                if (t + k * fireRate < seconds - 1.5 / 60.0) expected++;
        Assert.InRange(times.Count, expected - 1, expected);
        for (var i = 1; i < times.Count; i++)
        {
            var gap = times[i] - times[i - 1];
            // Shot i opens a new burst when i is a multiple of the burst length, so the gap before
            // it holds the pause as well: 0.1 + 0.5 = 0.6 s before shot 5 in the first case. With
            // bursts of one, each gap is of this kind.
            var want = i % burst == 0 ? fireRate + pause : fireRate;
            // A shot can only leave on a frame, so a gap may be off by one frame either way.
            Assert.InRange(gap, want - 1.0 / 60.0 - 1e-4, want + 1.0 / 60.0 + 1e-4);
        }
        Assert.Equal(times.Count, gun.ShotsFired);
        Assert.True(gun.muzzleFlash is not null);
    }

    [Fact]
    public void A_disabled_or_lowered_gun_holds_fire_and_a_shot_hurts_the_box_it_meets()
    {
        SquadBrain? shooter = null, target = null;
        using var w = SquadWorld.Start(() =>
        {
            shooter = SquadWorld.Bot("Team 2 Player 1", Origin, new Vector3(0f, 0f, 10f));
            target = SquadWorld.Bot("Team 1 Player 1", new Vector3(0f, 0f, 10f), Origin);
        });
        w.Frame();
        // Both brains are switched off so that neither bot moves or shoots between the aim and the
        // trigger.
        shooter!.Enabled = false;
        target!.Enabled = false;
        var gun = shooter.gun!;
        // Without spread the shot goes exactly to the chest, which makes the torso's multiplier of
        // 10 in the expected health certain.
        gun.spread = 0f;
        var aim = target.ChestPosition;
        Assert.False(gun.Trigger(aim)); // lowered
        gun.lowered = false;
        gun.Enabled = false;
        Assert.False(gun.Trigger(aim));
        gun.Enabled = true;
        Assert.True(gun.Trigger(aim));
        Assert.Equal(100f - gun.damage * 10f, target.health!.health, 3);
        Assert.Equal(shooter, target.health.LastAttacker.Bot);
    }

    [Fact]
    public void Followers_take_the_captains_target_and_keep_formation_without_one()
    {
        SquadBrain? captain = null, follower = null, foe = null, stray = null;
        using var w = SquadWorld.Start(() =>
        {
            captain = SquadWorld.Bot("Team 2 Player 1", Origin, new Vector3(0f, 0f, 20f));
            follower = SquadWorld.Bot("Team 2 Player 2", new Vector3(-6f, 0f, -2f), new Vector3(0f, 0f, 20f));
            stray = SquadWorld.Bot("Team 2 Player 3", new Vector3(6f, 0f, -2f), new Vector3(0f, 0f, 20f));
            captain.SetSquadMembers([stray]);
            // The follower's view of the foe is blocked; the captain's is not.
            KitWorld.Wall(new Vector3(-5f, 1.5f, 2f), new Vector3(3f, 3f, 0.4f));
            // From the follower at x = -6 the line to the foe crosses z = 2 at about x = -5.3,
            // inside the wall's span of -6.5 to -3.5. The captain's line crosses at x = -0.2 and
            // is free.
            foe = SquadWorld.Bot("Team 1 Player 1", new Vector3(-2f, 0f, 20f), Origin);
        });
        // Setting the members replaces the earlier list: the stray given during the build must
        // lose its captain, and the follower must gain one.
        captain!.SetSquadMembers([follower!]);
        Assert.Equal([follower!], captain.squadMembers);
        Assert.Same(captain, follower!.captain);
        Assert.True(captain.IsCaptain);
        Assert.Null(stray!.captain);
        w.Seconds(0.5f);
        Assert.Same(foe!.Transform, captain.Target);
        // The follower cannot see the foe itself, so this target can only have come from the
        // captain.
        Assert.Same(foe.Transform, follower.Target);

        // With the foe gone the follower walks to its place beside and behind the captain.
        foe!.health!.ApplyDamage(1000f, null, BotAttacker.None);
        w.Seconds(6f);
        Assert.Null(follower.Target);
        Assert.Equal(SquadState.Follow, follower.state);
        var c = captain.Transform;
        // The place turns with the captain: the offset's X runs along its right and Z along its
        // forward direction.
        var slot = c.Position + c.Right * follower.formationOffset.X + c.Forward * follower.formationOffset.Z;
        Assert.True(Vector3.Distance(follower.Transform.Position, slot) < 1.2f, $"{follower.Transform.Position} vs {slot}");
    }
}

public class SquadCopyTests
{
    [Fact]
    public void A_copy_of_a_fighting_bot_keeps_its_team_and_its_own_health_and_death()
    {
        SquadBrain? template = null, shooter = null;
        using var w = SquadWorld.Start(() =>
        {
            template = SquadWorld.Bot("Team 2 Player 3", new Vector3(0f, 0f, 0f), Vector3.UnitZ);
            shooter = SquadWorld.Bot("Team 1 Player 1", new Vector3(10f, 0f, 8f), Vector3.Zero);
        });
        // The template lives through a frame first, so the copy is made from a bot already set up
        // and not from a fresh one.
        w.Frame();
        var copyObj = Objects.Instantiate(template!.GameObject, new Vector3(4f, 0f, 0f), Quaternion.Identity);
        w.Frame();
        var copy = copyObj.GetComponent<SquadBrain>()!;
        // Contains rather than Equal, since a copy's name may carry a suffix; the team is still
        // read from the name.
        Assert.Contains("Team 2 Player 3", copyObj.Name);
        Assert.Equal(SquadTeam.Red, copy.Team);
        Assert.True(copy.health!.isEnemy);
        Assert.NotSame(template.health, copy.health);
        var boxes = copyObj.GetComponentsInChildren<HitBox>();
        // Boxes that kept pointing at the template's health would let a hit on the copy hurt the
        // template.
        Assert.All(boxes, b => Assert.Same(copy.health, b.Health));

        var templateDeaths = 0;
        var copyDeaths = new List<BotDeath>();
        template.health!.Died += _ => templateDeaths++;
        copy.health.Died += copyDeaths.Add;
        var hits = 0;
        copy.health.Damaged += (_, _) => hits++;
        // 10 times 20 is 200, which kills the copy at once; the checks below show that the
        // template's events, health, gun and state are untouched.
        boxes.First(b => b.IsHead).ApplyDamage(10f, BotAttacker.FromBot(shooter!));
        Assert.Equal(1, hits);
        Assert.Single(copyDeaths);
        Assert.Equal(0, templateDeaths);
        Assert.Equal(100f, template.health.health);
        Assert.False(copy.gun!.Enabled);
        Assert.True(template.gun!.Enabled);
        Assert.Equal(SquadState.Dead, copy.state);
        Assert.NotEqual(SquadState.Dead, template.state);
    }

    [Fact]
    public void The_marked_look_swaps_every_part_and_wears_off()
    {
        SquadBrain? bot = null;
        using var w = SquadWorld.Start(() => bot = SquadWorld.Bot("Team 2 Player 1", Vector3.Zero, Vector3.UnitZ));
        w.Frame();
        var look = bot!.GameObject.GetComponent<BotLook>()!;
        var torso = bot.GameObject.GetComponentsInChildren<MeshRenderer>().First(r => r.GameObject.Name == "Torso Mesh");
        // The bot's own material is remembered before the marking, to prove that the same object
        // comes back and not a lookalike.
        var own = torso.Materials[0];
        look.MarkFor(5f);
        Assert.Same(look.markedMaterial, torso.Materials[0]);
        w.Seconds(4.9f);
        Assert.True(look.IsMarked);
        // 5.1 s have now passed since the marking, so its 5 s are over.
        w.Seconds(0.2f);
        Assert.False(look.IsMarked);
        Assert.Same(own, torso.Materials[0]);
    }
}

public class SquadCoverTests
{
    [Fact]
    public void A_bot_under_fire_runs_to_the_cover_point_its_shooter_cannot_see_and_comes_out_later()
    {
        SquadBrain? bot = null, shooter = null;
        CoverPoint? open = null, hidden = null;
        // The crate covers x from 3.8 to 6.2 between the shooter at z = 14 and the point at z =
        // 1.6. The open point is nearer to the bot, about 3.2 m against 5.2 m, so a choice by
        // distance alone would fail the test.
        using var w = SquadWorld.Start(() =>
        {
            shooter = SquadWorld.Bot("Team 1 Player 1", new Vector3(0f, 0f, 14f), Vector3.Zero);
            bot = SquadWorld.Bot("Team 2 Player 1", Vector3.Zero, new Vector3(0f, 0f, 14f));
            KitWorld.Wall(new Vector3(5f, 0.75f, 3f), new Vector3(2.4f, 1.5f, 0.8f), "Crate");
            open = SquadBuilder.Cover(new Vector3(-3f, 0f, 1f));
            hidden = SquadBuilder.Cover(new Vector3(5f, 0f, 1.6f));
        });
        w.Frame();
        // The shooter stays where it is and never fires; the test deals the damage in its name, so
        // the bot still knows whom to hide from.
        shooter!.Enabled = false;
        bot!.gun!.lowered = true;
        Assert.False(open!.HiddenFrom(shooter.EyePosition));
        Assert.True(hidden!.HiddenFrom(shooter.EyePosition));
        var torso = bot.GameObject.GetComponentsInChildren<HitBox>().First(b => b.part == BodyPart.Torso);
        for (var i = 0; i < bot.hitsForCover; i++)
        {
            // Each hit takes only 5 health, so the bot survives the series, and the short waits
            // let it react between hits.
            torso.ApplyDamage(0.5f, BotAttacker.FromBot(shooter));
            w.Seconds(0.2f);
        }
        Assert.Equal(SquadState.TakeCover, bot.state);
        Assert.Same(hidden, bot.Cover);
        Assert.Same(bot, hidden.occupant);
        w.Seconds(3f);
        var at = bot.Transform.Position - hidden.Position;
        // Height is dropped so that only the distance along the ground counts.
        at.Y = 0f;
        Assert.True(at.Length() < 0.8f, $"{bot.Transform.Position}");
        w.Seconds(4f);
        Assert.NotEqual(SquadState.TakeCover, bot.state);
        // Leaving must also free the point, or it would stay taken.
        Assert.Null(hidden.occupant);
    }
}
