/*
 * Runs one scene from the first enabled enemy to a head-shot kill and reads GameManger's static
 * counters after each step. Three enemies are live from the start and a fourth is switched on
 * later, which covers the target count. Direct damage to one body then covers the kill count, and
 * an aimed shot at another enemy's head covers the head-shot count and marker. The steps build on
 * each other, so the last kill count of 2 includes the earlier kill.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Game.Tests.Combat;

/// <summary>The gameplay manager's counters through the kit's seams.</summary>
public class CountingTests
{
    [Fact]
    public void Enabled_enemies_raise_the_target_kills_count_once_and_a_lethal_head_shot_reaches_the_marker()
    {
        PlayerBody? player = null;
        var enemies = new List<NpcBrain>();
        GameObject? late = null;
        HeadScore? score = null;
        var prefs = new MemoryPreferenceStore();
        using var game = CombatWorld.Start(() =>
        {
            CombatSeams.Install();
            var floor = new GameObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
            score = new GameObject("Head Score").AddComponent<HeadScore>();
            score.HeadImage = new GameObject("Head Image");
            player = KitBuilder.BuildPlayer(WeaponCatalog.Shipped, new Vector3(0f, 0.02f, 0f), 0f);
            for (var i = 0; i < 3; i++)
                enemies.Add(KitBuilder.BuildNpc($"Enemy {i}", new Vector3(-4f + 4f * i, 0f, -12f), 180f, NpcDifficulty.Regular, CharacterLook.Insurgent, player));
            // Built but switched off before the first frame, so it is missing from the first total
            // of 3 and joins only when it is activated.
            late = KitBuilder.BuildNpc("Late", new Vector3(8f, 0f, -12f), 180f, NpcDifficulty.Regular, CharacterLook.Insurgent, player).GameObject;
            late.SetActive(false);
        });
        game.Frame();
        Assert.Equal(3, GameManger.TotalEnemyTobeKilled);
        late!.SetActive(true);
        Assert.Equal(4, GameManger.TotalEnemyTobeKilled);

        var body = enemies[0].body!;
        // 80 of 100 hit points leaves the enemy alive. The second hit kills it, and the third
        // lands on a dead body and must not count again.
        body.ApplyDamage(80f, Vector3.Zero, Vector3.Zero, null, true, false);
        Assert.Equal(0, GameManger.Enemy_killed);
        body.ApplyDamage(80f, Vector3.Zero, Vector3.Zero, null, true, false);
        body.ApplyDamage(80f, Vector3.Zero, Vector3.Zero, null, true, false);
        Assert.Equal(1, GameManger.Enemy_killed);

        // The player's direct hit on a head: counted by the marker when it leaves no hit points.
        var target = enemies[1];
        foreach (var brain in NpcBrain.Live.ToArray()) { brain.Enabled = false; brain.attack!.Enabled = false; } // nobody shoots back and jolts the aim
        // Lowered so that a single shot is lethal; the marker counts a head hit only when it
        // kills.
        target.body!.hitPoints = 30f;
        var head = target.body.Locations.Single(l => l.IsHead);
        var weapon = player!.GetComponentInChildren<WeaponInventory>()!;
        game.Seconds(1.2f);
        var gun = weapon.Current!;
        // With no spread the shot follows the aim exactly.
        gun.spread = 0f;
        var look = player.GetComponent<MouseLook>()!;
        var d = head.Transform.Position - look.cameraTransform!.Position;
        // Yaw 0 looks along -Z, hence the negated X and Z. A head at d = (0, 0, -12) gives yaw 0
        // and pitch 0; a higher one gives a positive pitch.
        look.SetAngles(MathF.Atan2(-d.X, -d.Z) * Mathx.Rad2Deg, MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * Mathx.Rad2Deg);
        game.Frame();
        Assert.True(gun.TryFire());
        Assert.True(target.body.IsDead);
        Assert.Equal(1, GameManger.headShot);
        Assert.True(score!.HeadImage!.ActiveSelf);
        Assert.Equal(2, GameManger.Enemy_killed);
    }
}
