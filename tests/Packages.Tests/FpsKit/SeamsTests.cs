/*
 * Plugs recording objects into the static KitSeams hooks and checks what the kit reports through
 * them: enemies enabled and killed, the player's death, head shots and the kill camera. Each test
 * sets its hooks inside the KitWorld.Start callback, before it builds any character, so that
 * reports made during start-up are caught too. Damage is either applied straight to a body or
 * fired from a real weapon; Duel and AimAt serve the weapon tests. The assertions pin down both
 * how often a hook is called and when, since many are made with no frame in between.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Packages.Tests.FpsKit;

/// <summary>The contract the game relies on: enemies count themselves in when enabled and one kill at death; the player's death reaches the game's hook once.</summary>
public class SeamsTests
{
    /// <summary>
    /// Kills holds the bodies, not just a number, so a test can check which enemy was reported and
    /// that he was reported once.
    /// </summary>
    private sealed class Counters : ICombatCounters
    {
        public int Enabled;
        public readonly List<NpcBody> Kills = new();
        public void EnemyEnabled(NpcBody enemy) => Enabled++;
        public void EnemyKilled(NpcBody enemy) => Kills.Add(enemy);
        public int Killed => Kills.Count;
        public int Total => Enabled;
    }

    private sealed class Deaths : IPlayerDeathHandler
    {
        public int Count;
        public bool SoundPlayedFirst;
        public void PlayerDied(PlayerBody body)
        {
            Count++;
            // Sampled inside the hook itself: the clip must already be among the source's voices
            // when the hook is called, which proves the order of sound and report.
            SoundPlayedFirst = body.deathSource!.Voices.Any(v => v.Clip == PlayerBody.DefaultDeathClip);
        }
    }

    private sealed class HeadShots : IHeadShotListener
    {
        public int Count;
        public void HeadShot(HitLocation location) => Count++;
    }

    [Fact]
    public void Enemies_count_in_when_enabled_and_again_when_re_enabled_but_allies_do_not()
    {
        var counters = new Counters();
        GameObject? late = null;
        NpcBrain? e1 = null;
        using var w = KitWorld.Start(() =>
        {
            KitSeams.Counters = counters;
            e1 = KitBuilder.BuildNpc("E1", new Vector3(5f, 0f, 0f), 0f, NpcDifficulty.Regular, CharacterLook.Insurgent, null);
            KitBuilder.BuildNpc("E2", new Vector3(-5f, 0f, 0f), 0f, NpcDifficulty.Regular, CharacterLook.Insurgent, null);
            KitBuilder.BuildNpc("Friend", new Vector3(0f, 0f, 5f), 0f, NpcDifficulty.Regular, CharacterLook.Ally, null, faction: 0);
            late = KitBuilder.BuildNpc("Late", new Vector3(0f, 0f, -5f), 0f, NpcDifficulty.Regular, CharacterLook.Insurgent, null).GameObject;
            // Switched off within the build callback, before the first frame, so this enemy is not
            // counted at start-up; with the ally left out too, only E1 and E2 make up the 2.
            late.SetActive(false);
        });
        w.Frame();
        Assert.Equal(2, counters.Enabled);
        late!.SetActive(true);
        Assert.Equal(3, counters.Enabled);
        // The counter counts enablings, not distinct enemies: switching E1 off and on takes it
        // from 3 to 4, though only three enemies exist. Code that reuses an enemy this way raises
        // the total.
        e1!.GameObject.SetActive(false);
        e1.GameObject.SetActive(true);
        Assert.Equal(4, counters.Enabled);
    }

    [Fact]
    public void A_kill_counts_once_when_the_hit_points_cross_zero_and_the_body_falls_and_goes()
    {
        var counters = new Counters();
        NpcBrain? e = null;
        using var w = KitWorld.Start(() =>
        {
            KitSeams.Counters = counters;
            e = KitBuilder.BuildNpc("E", new Vector3(0f, 0f, -8f), 0f, NpcDifficulty.Regular, CharacterLook.Insurgent, null);
        });
        w.Frame();
        var body = e!.body!;
        body.removeAfter = 3f;
        // From 100 hit points the first 60 leaves 40 and no kill, the second crosses zero at -20
        // and reports it, and the third strikes a body that is already dead and must not report
        // again.
        body.ApplyDamage(60f, Vector3.Zero, Vector3.Zero, null, byPlayer: true, explosion: false);
        Assert.Empty(counters.Kills);
        body.ApplyDamage(60f, Vector3.Zero, Vector3.Zero, null, byPlayer: true, explosion: false);
        body.ApplyDamage(60f, Vector3.Zero, Vector3.Zero, null, byPlayer: true, explosion: false);
        Assert.Same(body, Assert.Single(counters.Kills));
        Assert.Equal(KitTags.DeadEnemy, body.GameObject.Tag);
        Assert.True(body.IsDead);
        Assert.False(e.Enabled);
        Assert.All(body.GameObject.GetComponentsInChildren<Collider>(includeInactive: true), c => Assert.False(c.Enabled)); // a dead body stops no shot
        w.Seconds(1f);
        Assert.Equal(1f, body.GetComponent<CharacterRig>()!.FallProgress);
        Assert.True(body.GameObject.IsAlive);
        // 3.5 s after death, past the 3 s set in removeAfter, the object must be destroyed; at 1 s
        // it had finished falling but still existed.
        w.Seconds(2.5f);
        Assert.False(body.GameObject.IsAlive);
        Assert.Single(counters.Kills);
    }

    [Fact]
    public void The_players_death_plays_its_sound_then_reaches_the_hook_once()
    {
        var deaths = new Deaths();
        PlayerBody? p = null;
        using var w = KitWorld.Start(() =>
        {
            KitSeams.PlayerDeath = deaths;
            p = KitBuilder.BuildPlayer(KitWorld.Catalog, Vector3.Zero, 0f);
        });
        w.Frame();
        // The player starts with 200 hit points, so 150 leaves 50 and the hook stays silent. The
        // second hit kills, and the third must not report the death again.
        p!.ApplyDamage(150f, null);
        Assert.Equal(0, deaths.Count);
        p.ApplyDamage(150f, null);
        p.ApplyDamage(150f, null);
        w.Seconds(1f);
        Assert.Equal(1, deaths.Count);
        Assert.True(deaths.SoundPlayedFirst);
        Assert.True(p.IsDead);
        // Revive must clear the dead state as well as refill the hit points, or the next lethal
        // hit would go unreported. That second death is counted with no frame in between, so the
        // hook runs within ApplyDamage.
        p.Revive();
        Assert.Equal(PlayerBody.StartHitPoints, p.hitPoints);
        p.ApplyDamage(500f, null);
        Assert.Equal(2, deaths.Count);
    }

    [Fact]
    public void Health_regenerates_after_a_quiet_spell_unless_switched_off()
    {
        PlayerBody? p = null;
        using var w = KitWorld.Start(() => p = KitBuilder.BuildPlayer(KitWorld.Catalog, Vector3.Zero, 0f));
        w.Frame();
        p!.ApplyDamage(100f, null);
        // Stops half a second short of the delay, when nothing may have healed yet. The next 3 s
        // end 2.5 s past it, so healing must have begun, and 20 s more must stop exactly at the
        // starting value.
        w.Seconds(p.regenDelay - 0.5f);
        Assert.Equal(100f, p.hitPoints);
        w.Seconds(3f);
        Assert.True(p.hitPoints > 100f);
        w.Seconds(20f);
        Assert.Equal(PlayerBody.StartHitPoints, p.hitPoints);
        p.regenerate = false;
        p.ApplyDamage(50f, null);
        w.Seconds(10f);
        Assert.Equal(150f, p.hitPoints);
    }

    /// <summary>
    /// Sets up a player facing one passive enemy 10 m away. The caller owns the returned world and
    /// must dispose of it.
    /// </summary>
    private static (KitWorld w, PlayerBody player, NpcBrain enemy) Duel(HeadShots heads, int equipped = 6)
    {
        var prefs = new MemoryPreferenceStore();
        // The key is spelled with one p, and a corrected spelling would not select the weapon. The
        // number counts store weapons, not catalog slots: 0 is the carbine, while catalog slot 0
        // is a melee weapon.
        prefs.SetInt("equipedWeapon", equipped);
        PlayerBody? p = null;
        NpcBrain? e = null;
        var w = KitWorld.Start(() =>
        {
            KitSeams.HeadShots = heads;
            p = KitBuilder.BuildPlayer(KitWorld.Catalog, new Vector3(0f, 0.02f, 0f), 0f);
            e = KitBuilder.BuildNpc("E", new Vector3(0f, 0f, -10f), 0f, NpcDifficulty.Regular, CharacterLook.Insurgent, p);
        }, prefs: prefs);
        w.Frame();
        // Brain and attack are separate components, so both are switched off to keep the enemy
        // from acting during the test.
        e!.Enabled = false;
        e.attack!.Enabled = false;
        w.Seconds(1.5f);
        return (w, p!, e);
    }

    private static void AimAt(PlayerBody p, Vector3 point)
    {
        var look = p.GetComponent<MouseLook>()!;
        var eye = look.cameraTransform!.Position;
        var d = point - eye;
        // Yaw 0 looks along -z and grows toward -x, hence the two minus signs: a point 10 m along
        // +x and 10 m along -z gives atan2(-10, 10), or -45 degrees. Pitch is positive upward,
        // measured against the horizontal distance.
        var yaw = MathF.Atan2(-d.X, -d.Z) * Mathx.Rad2Deg;
        var pitch = MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * Mathx.Rad2Deg;
        look.SetAngles(yaw, pitch);
    }

    [Fact]
    public void A_direct_head_shot_counts_only_when_it_leaves_the_enemy_with_no_hit_points()
    {
        var heads = new HeadShots();
        var (w, p, e) = Duel(heads, equipped: 0); // carbine: 22 a hit, 66 on the head
        using (w)
        {
            var weapon = p.GetComponentInChildren<WeaponInventory>()!.Current!;
            // Without spread the shot follows the aim exactly, so the hit on the head does not
            // depend on chance.
            weapon.spread = 0f;
            var head = e.GameObject.GetComponentsInChildren<HitLocation>().Single(h => h.IsHead);
            AimAt(p, head.Transform.Position);
            w.Frame();
            Assert.True(weapon.TryFire());
            Assert.Equal(0, heads.Count); // 100 - 66 > 0
            Assert.Equal(100f - 66f, e.body!.hitPoints, 2);
            // Lets the weapon become ready again. The next 66 takes the remaining 34 to -32, so
            // this head shot is the one that counts.
            w.Seconds(0.5f);
            Assert.True(weapon.TryFire());
            Assert.Equal(1, heads.Count);
            Assert.True(e.body.IsDead);
        }
    }

    private sealed class KillCam : IKillCamera
    {
        public GameObject? Bullet;
        public Transform? Part;
        public PlayerWeapon? Weapon;
        public void BulletLaunched(GameObject bullet, GameObject marker, Transform hitPart, PlayerWeapon weapon, KillShot shot)
        {
            Bullet = bullet;
            Part = hitPart;
            Weapon = weapon;
        }
    }

    /// <summary>
    /// The single enemy raises Total to 1 while Killed stays 0, which makes him the last one left.
    /// </summary>
    private sealed class LastOne : ICombatCounters
    {
        public int Killed { get; set; }
        public int Total { get; set; }
        public void EnemyEnabled(NpcBody enemy) => Total++;
        public void EnemyKilled(NpcBody enemy) => Killed++;
    }

    /// <summary>
    /// The two rows differ only in distance, so the limit lies somewhere between 10 and 30 m; 120
    /// damage kills from 100 hit points in both.
    /// </summary>
    [Theory]
    [InlineData(-10f, false)] // 10 m: too close
    [InlineData(-30f, true)]
    public void A_lethal_long_shot_on_the_last_enemy_starts_the_kill_camera_and_holds_its_damage(float z, bool expected)
    {
        var heads = new HeadShots();
        var cam = new KillCam();
        var counters = new LastOne();
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("equipedWeapon", 6); // sniper: 120 a hit
        PlayerBody? p = null;
        NpcBrain? e = null;
        using var w = KitWorld.Start(() =>
        {
            KitSeams.HeadShots = heads;
            KitSeams.KillCamera = cam;
            KitSeams.Counters = counters;
            p = KitBuilder.BuildPlayer(KitWorld.Catalog, new Vector3(0f, 0.02f, 0f), 0f);
            e = KitBuilder.BuildNpc("E", new Vector3(0f, 0f, z), 0f, NpcDifficulty.Regular, CharacterLook.Insurgent, p);
        }, prefs: prefs);
        w.Frame();
        e!.Enabled = false;
        e.attack!.Enabled = false;
        w.Seconds(1.5f);
        var weapon = p!.GetComponentInChildren<WeaponInventory>()!.Current!;
        weapon.spread = 0f;
        var bulletStart = new GameObject("Bullet Start", weapon.Transform);
        
        // The template is kept inactive so that it takes no part in the scene itself. Both rows
        // receive it and the start point, so a missing kill camera at 10 m is due to the distance.
        var template = new GameObject("Bullet");
        template.SetActive(false);
        weapon.bulletTemplate = template;
        weapon.bulletStartPoint = bulletStart.Transform;
        var head = e.GameObject.GetComponentsInChildren<HitLocation>().Single(h => h.IsHead);
        AimAt(p, head.Transform.Position);
        w.Frame();
        Assert.True(weapon.TryFire());
        if (!expected)
        {
            Assert.Null(cam.Bullet);
            Assert.True(e.body!.IsDead);
            Assert.Equal(1, heads.Count); // direct path, lethal
            return;
        }
        Assert.NotNull(cam.Bullet);
        Assert.Same(head.Transform, cam.Part);
        Assert.Same(bulletStart.Transform, cam.Bullet!.Transform.Parent);
        Assert.True(weapon.bulletTimeActive);
        Assert.False(e.body!.IsDead); // held until the bullet arrives
        Assert.Equal(0, heads.Count);
        // Releases the held damage at once: the enemy dies and the head shot is reported within
        // this call, with no frame in between. Until it is called the enemy stays alive, so
        // whoever runs the kill camera has to call it.
        weapon.DeliverKillShot();
        Assert.True(e.body.IsDead);
        Assert.Equal(1, heads.Count); // the applied path counts every head hit
        Assert.False(weapon.bulletTimeActive);
        // A weapon starts one kill camera only.
        Assert.True(weapon.killCameraStarted);
    }
}
