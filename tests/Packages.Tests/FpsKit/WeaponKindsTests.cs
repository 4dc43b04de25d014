/*
 * Tries the melee and thrown weapons on one enemy that stands still, and checks the mission
 * difficulties as plain data. Duel builds the world and switches the enemy off, Hold brings a
 * weapon slot into the player's hands, and the test then aims through MouseLook and calls TryFire
 * itself, with no mouse input. Game time moves on only when a test asks the world for frames or
 * seconds, so the waits between steps decide what has happened by each check.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Packages.Tests.FpsKit;

public class WeaponKindsTests
{
    /// <summary>
    /// The player stands at the origin with yaw 0 and the enemy at -distance on Z, straight ahead.
    /// The brain and its attack are disabled after the first frame, so the enemy neither walks off
    /// its mark nor shoots back. The caller owns the returned world and must dispose it.
    /// </summary>
    private static KitWorld Duel(out PlayerBody player, out NpcBrain enemy, float distance)
    {
        PlayerBody? p = null;
        NpcBrain? e = null;
        var w = KitWorld.Start(() =>
        {
            p = KitBuilder.BuildPlayer(KitWorld.Catalog, new Vector3(0f, 0.02f, 0f), 0f);
            e = KitBuilder.BuildNpc("Enemy", new Vector3(0f, 0f, -distance), 0f, NpcDifficulty.Regular, CharacterLook.Insurgent, p);
        });
        w.Frame();
        e!.Enabled = false;
        e.attack!.Enabled = false;
        player = p!;
        enemy = e;
        return w;
    }

    private static PlayerWeapon Hold(KitWorld w, PlayerBody p, int slot)
    {
        var inv = p.GetComponentInChildren<WeaponInventory>()!;
        inv.Select(slot);
        // Current is read only after a second of game time, which leaves room for the change of
        // weapon to finish.
        w.Seconds(1f);
        return inv.Current!;
    }

    [Fact]
    public void The_knife_reaches_a_step_away_needs_no_ammunition_and_misses_beyond_its_reach()
    {
        using (var w = Duel(out var p, out var enemy, distance: 1.6f))
        {
            var knife = Hold(w, p, 0);
            Assert.Equal(WeaponKind.Melee, knife.Kind);
            p.GetComponent<MouseLook>()!.SetAngles(0f, -15f);
            Assert.True(knife.TryFire());
            Assert.True(enemy.body!.hitPoints < 100f);
            w.Seconds(0.6f);
            Assert.True(knife.TryFire()); // no clip to run dry
        }
        using (var w = Duel(out var p, out var enemy, distance: 5f))
        {
            var knife = Hold(w, p, 0);
            p.GetComponent<MouseLook>()!.SetAngles(0f, -8f);
            // TryFire reports the stroke and not a hit, so it is true here as well; only the hit
            // points show the miss.
            Assert.True(knife.TryFire());
            Assert.Equal(100f, enemy.body!.hitPoints);
        }
    }

    [Fact]
    public void A_grenade_flies_bursts_after_its_fuse_and_hurts_what_stands_near()
    {
        using var w = Duel(out var p, out var enemy, distance: 9f);
        var grenades = Hold(w, p, 2);
        Assert.Equal(WeaponKind.Thrown, grenades.Kind);
        var carried = grenades.ammo;
        p.GetComponent<MouseLook>()!.SetAngles(0f, 0f);
        Assert.True(grenades.TryFire());
        Assert.Equal(0, grenades.bulletsLeft);
        w.Seconds(1f);
        Assert.Equal(100f, enemy.body!.hitPoints); // still flying
        // Three seconds have now passed since the throw, so the burst must fall between 1 s and 3
        // s, and the next grenade must come to hand in the same time.
        w.Seconds(2f);
        Assert.True(enemy.body.hitPoints < 100f, "the blast did not reach the enemy");
        Assert.Equal(1, grenades.bulletsLeft); // the next one is in hand
        Assert.Equal(carried - 1, grenades.ammo);
        Assert.Empty(Objects.FindAllOfType<Grenade>());
    }

    [Fact]
    public void Missions_rise_from_slow_inaccurate_enemies_to_quick_accurate_ones()
    {
        var first = NpcDifficulty.ForMission(0);
        var last = NpcDifficulty.ForMission(24);
        Assert.Equal(NpcDifficulty.Recruit.Inaccuracy, first.Inaccuracy);
        Assert.Equal(NpcDifficulty.Elite.Inaccuracy, last.Inaccuracy);
        // Neighbours may be equal, so a plateau passes; a single step that raises inaccuracy or
        // reaction time, or lowers hit points, fails and names its mission.
        for (var m = 1; m <= 24; m++)
        {
            var a = NpcDifficulty.ForMission(m - 1);
            var b = NpcDifficulty.ForMission(m);
            Assert.True(b.Inaccuracy <= a.Inaccuracy && b.ReactionTime <= a.ReactionTime && b.HitPoints >= a.HitPoints, $"mission {m} is easier than mission {m - 1}");
        }
    }
}
