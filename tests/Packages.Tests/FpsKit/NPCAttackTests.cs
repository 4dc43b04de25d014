/*
 * Checks how an NPC's attack script aims, fires bursts, deals damage, and plays its sound and
 * flash. Shooter switches the NPC's brain off, so a test sets the target, and where needed its
 * last seen position, by hand and then calls Fire. Tests on the player share ShootingAtThePlayer,
 * which returns the world and its parts as a PlayerRange. Damage is rolled between one and two
 * times the base value, so the tests check a range instead of one number.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Packages.Tests.FpsKit;

public class NPCAttackTests
{
    /// <summary>A shooter with its brain switched off, so only the attack script acts.</summary>
    private static NPCAttack Shooter(NpcBrain brain)
    {
        brain.Enabled = false;
        var a = brain.attack!;
        // Without inaccuracy the shots go where they are aimed, so a test can tell which collider
        // must be hit.
        a.inaccuracy = 0f;
        return a;
    }

    public static TheoryData<float, string, float, float> AimCases => new()
    {
        // distance to L, target kind, expected y of the aim point over L (spread vector has y = 0.3), expected x offset
        { 2.0f, "player-standing", 0f, 0f },
        { 2.5f, "npc", 0f, 0f },
        { 10f, "npc", 0.3f, 0.2f },
        { 10f, "player-crouched", 0.3f, 0.2f },
        { 10f, "player-prone", 0.3f, 0.2f },
        { 10f, "player-standing", 0.3f, 0.2f }, // plus the eye height, below
    };

    /// <summary>
    /// Up to and including 2.5 m the aim is the last seen point itself. Beyond that the spread
    /// vector is added, and for a standing player the eye height too: at 10 m, y is 0.1 + 0.3 +
    /// 0.72 = 1.12.
    /// </summary>
    [Theory]
    [MemberData(nameof(AimCases))]
    public void The_aim_point_follows_distance_target_and_stance(float distance, string target, float dy, float dx)
    {
        PlayerBody? player = null;
        NpcBrain? a = null, b = null;
        using var w = KitWorld.Start(() =>
        {
            player = KitBuilder.BuildPlayer(KitWorld.Catalog, new Vector3(0f, 0f, 0f), 0f);
            a = KitBuilder.BuildNpc("A", new Vector3(0f, 0f, -distance), 180f, NpcDifficulty.Regular, CharacterLook.Insurgent, player);
            b = KitBuilder.BuildNpc("B", new Vector3(0f, 0f, 0f), 0f, NpcDifficulty.Regular, CharacterLook.Insurgent, player);
        });
        w.Frames(2);
        var attack = Shooter(a!);
        var walker = player!.GetComponent<PlayerWalker>()!;
        if (target == "player-crouched") walker.SetStance(Stance.Crouched);
        if (target == "player-prone") walker.SetStance(Stance.Prone);
        // The stance change gets a second to settle before SetTarget, since the eye height checked
        // below depends on how the player stands.
        w.Seconds(1f);
        a!.SetTarget(target == "npc" ? b!.Transform : player.Transform);
        var l = new Vector3(0f, 0.1f, 0f);
        a.lastSeenTargetPosition = l;
        // Placed after the last frame and at the same height as L, so the distance is exactly the
        // case's value. The 2.5 m case sits right on the boundary and would be upset by any drift.
        a.Transform.Position = new Vector3(0f, 0.1f, -distance);
        var aim = attack.AimPoint(new Vector3(0.2f, 0.3f, -0.1f));
        var lift = target == "player-standing" && distance > 2.5f ? a.targetEyeHeight : 0f;
        if (target == "player-standing") Assert.Equal(1.62f - 0.9f, a.targetEyeHeight, 2); // the eyes over the capsule's centre
        Assert.Equal(l.X + dx, aim.X, 3);
        Assert.Equal(l.Y + dy + lift, aim.Y, 2);
    }

    /// <summary>
    /// With randomShots at 0 a burst has exactly three shots. B's brain stays on, because a target
    /// whose brain is off would end the burst early.
    /// </summary>
    [Fact]
    public void A_burst_fires_its_shots_at_least_the_fire_rate_apart_then_waits_for_the_brain()
    {
        NpcBrain? a = null, b = null;
        using var w = KitWorld.Start(() =>
        {
            a = KitBuilder.BuildNpc("A", new Vector3(0f, 0f, -10f), 0f, NpcDifficulty.Regular, CharacterLook.Insurgent, null);
            b = KitBuilder.BuildNpc("B", new Vector3(0f, 0f, -20f), 0f, NpcDifficulty.Regular, CharacterLook.Insurgent, null);
        });
        w.Frames(2);
        var attack = Shooter(a!);
        attack.burstShots = 3;
        attack.randomShots = 0;
        a!.SetTarget(b!.Transform);
        var times = new List<float>();
        attack.ShotFired += _ => times.Add(Time.Now);
        // Enough hit points for B to outlive both bursts; a dead target could cut them short and
        // spoil the count.
        b.body!.hitPoints = 10_000f;
        attack.Fire();
        w.Seconds(1f);
        Assert.Equal(3, times.Count);
        // Compares neighbouring shot times; the 1e-4 allows for float rounding in the clock.
        for (var i = 1; i < times.Count; i++) Assert.True(times[i] - times[i - 1] >= attack.fireRate - 1e-4f, $"shot {i} came {times[i] - times[i - 1]} s after the last");
        Assert.True(attack.doneShooting);
        Assert.Equal(0, attack.shotsFired);
        // A second with no call to Fire must add no shot, which shows that a finished burst does
        // not restart by itself. The next Fire brings the total from 3 to 6.
        w.Seconds(1f);
        Assert.Equal(3, times.Count);
        attack.Fire();
        w.Seconds(1f);
        Assert.Equal(6, times.Count);
    }

    [Fact]
    public void A_burst_stops_when_the_target_is_no_longer_valid()
    {
        NpcBrain? a = null, b = null;
        using var w = KitWorld.Start(() =>
        {
            a = KitBuilder.BuildNpc("A", new Vector3(0f, 0f, -10f), 0f, NpcDifficulty.Regular, CharacterLook.Insurgent, null);
            b = KitBuilder.BuildNpc("B", new Vector3(0f, 0f, -20f), 0f, NpcDifficulty.Regular, CharacterLook.Insurgent, null);
        });
        w.Frames(2);
        var attack = Shooter(a!);
        attack.burstShots = 10;
        a!.SetTarget(b!.Transform);
        var shots = 0;
        attack.ShotFired += _ => shots++;
        attack.Fire();
        b.Enabled = false; // the target's brain is switched off
        w.Seconds(1f);
        // The first shot leaves with the Fire call, before B's brain is switched off; the other
        // nine must not follow.
        Assert.Equal(1, shots);
    }

    private sealed class PlayerRange : IDisposable
    {
        public required KitWorld World;
        public required PlayerBody Player;
        public required NPCAttack Attack;
        public required DamageDirectionOverlay Overlay;
        public WeaponEffects Effects => Player.GetComponentInChildren<WeaponEffects>()!;
        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// The shooter stands 6 m to the right and 8 m ahead, 10 m away, so the long-range aiming rules
    /// apply. Regeneration is off so that the hit points lost equal the damage dealt, and one burst
    /// shot keeps it to a single roll.
    /// </summary>
    private static PlayerRange ShootingAtThePlayer(bool crouched)
    {
        PlayerBody? player = null;
        NpcBrain? a = null;
        DamageDirectionOverlay? overlay = null;
        var w = KitWorld.Start(() =>
        {
            player = KitBuilder.BuildPlayer(KitWorld.Catalog, new Vector3(0f, 0.02f, 0f), 0f);
            a = KitBuilder.BuildNpc("Shooter", new Vector3(6f, 0f, -8f), 0f, NpcDifficulty.Regular, CharacterLook.Insurgent, player);
            overlay = new GameObject("Overlay").AddComponent<DamageDirectionOverlay>();
        });
        w.Frames(2);
        var attack = Shooter(a!);
        if (crouched) player!.GetComponent<PlayerWalker>()!.SetStance(Stance.Crouched);
        player!.regenerate = false;
        w.Seconds(0.5f);
        a!.SetTarget(player.Transform);
        attack.burstShots = 1;
        return new PlayerRange { World = w, Player = player, Attack = attack, Overlay = overlay! };
    }

    [Fact]
    public void A_hit_on_the_players_body_layer_damages_it_and_shows_an_indicator_toward_the_shooter_without_impacts()
    {
        using var r = ShootingAtThePlayer(crouched: true); // aims low, at the capsule (layer 11)
        // With the head sphere off, the capsule is the one player collider left for this shot, so
        // the result belongs to the body layer.
        r.Player.GetComponentInChildren<LeanCollider>()!.GetComponent<SphereCollider>()!.Enabled = false;
        var impacts = r.Effects.ImpactsStarted;
        r.Attack.Fire();
        r.World.Frame();
        var taken = PlayerBody.StartHitPoints - r.Player.hitPoints;
        Assert.InRange(taken, r.Attack.damage, 2f * r.Attack.damage);
        // damageAmt keeps the rolled amount, which must match what the player lost.
        Assert.Equal(taken, r.Attack.damageAmt, 3);
        Assert.Equal(impacts, r.Effects.ImpactsStarted);
        // From the player the shooter lies at atan2(6, 8), about 37 degrees clockwise of straight
        // ahead, well inside the range checked below.
        var indicator = Assert.Single(r.Overlay.Indicators);
        Assert.Same(r.Attack.GameObject, indicator.Sender);
        // The shooter stands ahead and to the right: the arrow points clockwise of straight ahead.
        Assert.InRange(indicator.Angle, 20f, 50f);
        var receiver = r.Player.GetComponent<DamageReceiver>()!;
        Assert.Equal(r.Attack.damage, receiver.Last!.Amount); // the base damage, not the rolled one
    }

    [Fact]
    public void A_hit_on_the_second_collider_layer_damages_the_player_alike_but_shows_no_indicator()
    {
        using var r = ShootingAtThePlayer(crouched: false); // aims at eye height: the head sphere (layer 20)
        // The reverse of the body test: the capsule is switched off so that it can't catch a shot
        // meant for the head sphere.
        r.Player.GetComponent<CharacterController>()!.Enabled = false;
        var impacts = r.Effects.ImpactsStarted;
        r.Attack.Fire();
        r.World.Frame();
        var taken = PlayerBody.StartHitPoints - r.Player.hitPoints;
        Assert.InRange(taken, r.Attack.damage, 2f * r.Attack.damage);
        Assert.Empty(r.Overlay.Indicators);
        Assert.Equal(impacts, r.Effects.ImpactsStarted);
        // The lean collider keeps its own record of the damage, which must equal the hit points
        // lost.
        Assert.Equal(taken, r.Player.GetComponentInChildren<LeanCollider>()!.damageTaken, 3);
    }

    [Fact]
    public void Its_own_colliders_never_stop_its_shot()
    {
        NpcBrain? a = null, b = null;
        using var w = KitWorld.Start(() =>
        {
            a = KitBuilder.BuildNpc("A", new Vector3(0f, 0f, 0f), 0f, NpcDifficulty.Regular, CharacterLook.Insurgent, null);
            b = KitBuilder.BuildNpc("B", new Vector3(0f, 0f, -12f), 0f, NpcDifficulty.Regular, CharacterLook.Insurgent, null, faction: 1);
            // A shield of A's own, on the character layer, right in the line of fire.
            var shield = new GameObject("Shield", a.Transform) { Layer = KitLayers.Npc };
            // One metre in front of A, and with a height of 2 m it covers 0.3 to 2.3 m above A's
            // origin, across the way to B.
            shield.Transform.LocalPosition = new Vector3(0f, 1.3f, -1f);
            shield.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 0.1f);
        });
        w.Frames(2);
        var attack = Shooter(a!);
        // B must not shoot back, or A's hit points could drop for a reason other than its own
        // shot.
        b!.Enabled = false;
        a!.SetTarget(b.Transform);
        a.lastSeenTargetPosition = b.Transform.Position + new Vector3(0f, 1.2f, 0f);
        attack.burstShots = 1;
        var before = b.body!.hitPoints;
        attack.Fire();
        w.Frame();
        Assert.True(attack.hitObject);
        Assert.True(b.body.hitPoints < before, "the target behind the shooter's own collider took no damage");
        // A shot caught by the shield could have been charged to A, its parent; full hit points
        // rule that out.
        Assert.Equal(a.body!.maxHitPoints, a.body.hitPoints);
    }

    /// <summary>
    /// The target here has no brain, so the burst must accept a plain object. Starting from 1000
    /// lets the loss be read as a difference, and one frame is played because the range allows for
    /// a single roll.
    /// </summary>
    [Fact]
    public void A_shot_on_a_world_object_damages_the_breakable_on_it()
    {
        NpcBrain? a = null;
        BreakableObject? crate = null;
        using var w = KitWorld.Start(() =>
        {
            a = KitBuilder.BuildNpc("A", new Vector3(0f, 0f, 0f), 0f, NpcDifficulty.Regular, CharacterLook.Insurgent, null);
            var c = KitWorld.Wall(new Vector3(0f, 1f, -6f), new Vector3(1f, 2f, 1f), "Crate");
            crate = c.AddComponent<BreakableObject>();
            crate.hitPoints = 1000f;
        });
        w.Frames(2);
        var attack = Shooter(a!);
        a!.SetTarget(crate!.Transform);
        a.lastSeenTargetPosition = crate.Transform.Position;
        attack.Fire();
        w.Frame();
        Assert.InRange(1000f - crate.hitPoints, attack.damage, 2f * attack.damage);
    }

    /// <summary>
    /// The voice's scale makes up for the source's volume: at 0.5 it must be 1.6 and at 1 it must
    /// be 0.8, so that the product stays 0.8. At volume 0 no scale could reach that, and no voice
    /// may start.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, true)]
    [InlineData(1f, true)]
    public void The_shot_sound_plays_at_loudness_0_8_unless_the_source_is_silent(float volume, bool plays)
    {
        NpcBrain? a = null, b = null;
        using var w = KitWorld.Start(() =>
        {
            a = KitBuilder.BuildNpc("A", new Vector3(0f, 0f, 0f), 0f, NpcDifficulty.Regular, CharacterLook.Insurgent, null);
            b = KitBuilder.BuildNpc("B", new Vector3(0f, 0f, -12f), 0f, NpcDifficulty.Regular, CharacterLook.Insurgent, null);
        });
        w.Frames(2);
        var attack = Shooter(a!);
        a!.SetTarget(b!.Transform);
        var src = a.GetComponent<AudioSource>()!;
        src.Volume = volume;
        attack.Fire();
        // Read straight after Fire with no frame in between, so the sound has to start within the
        // call.
        var voices = src.Voices.Where(v => v.IsOneShot && v.Clip == attack.firesnd).ToList();
        if (!plays) { Assert.Empty(voices); return; }
        var v = Assert.Single(voices);
        Assert.Equal(0.8f, v.VolumeScale * src.Volume, 4);
        Assert.InRange(src.Pitch, attack.fireFxRandPitch, 1f);
    }

    /// <summary>
    /// At a fire rate of 0.3 s the flash lasts 0.1 s. It must be on after the firing frame and off
    /// 0.15 s later, still before another shot would be due; one burst shot makes sure that none
    /// relights it.
    /// </summary>
    [Fact]
    public void The_muzzle_flash_shows_for_the_first_third_of_the_shot_interval()
    {
        NpcBrain? a = null, b = null;
        using var w = KitWorld.Start(() =>
        {
            a = KitBuilder.BuildNpc("A", new Vector3(0f, 0f, 0f), 0f, NpcDifficulty.Regular, CharacterLook.Insurgent, null);
            b = KitBuilder.BuildNpc("B", new Vector3(0f, 0f, -12f), 0f, NpcDifficulty.Regular, CharacterLook.Insurgent, null);
        });
        w.Frames(2);
        var attack = Shooter(a!);
        attack.fireRate = 0.3f;
        attack.burstShots = 1;
        a!.SetTarget(b!.Transform);
        Assert.False(attack.muzzleFlash!.Enabled);
        w.Game.BeforeNextFrame(_ => attack.Fire());
        w.Frame();
        Assert.True(attack.muzzleFlash.Enabled);
        w.Seconds(0.15f);
        Assert.False(attack.muzzleFlash.Enabled);
    }
}
