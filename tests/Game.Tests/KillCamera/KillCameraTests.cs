/*
 * Covers the bullet camera that takes over when the player kills the last enemy from afar. Range
 * builds the scene and keeps the player, weapon and target, and its Shoot aims and fires one round
 * of chosen damage. A shot that qualifies launches a bulletAction, which slows Time.Scale in
 * flight, and the damage lands only after the bullet arrives. The tests follow that path through
 * launch, flight, arrival and end camera, and also check the shots that must not start it.
 * bulletAction.onReached is a static list, so callbacks outlive a single bullet.
 */
extern alias scenes;
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Hosting;
using Dustline.Game.Tests.Combat;
using Dustline.Packages.FpsKit;
using scenes::Dustline.Scenes;

namespace Dustline.Game.Tests.KillCamera;

/// <summary>A floor, the player with the scene's kill camera kit, and the mission's last enemy standing still <c>distance</c> ahead.</summary>
internal sealed class Range : IDisposable
{
    public readonly HeadlessGame Game;
    public readonly PlayerBody Player;
    public readonly PlayerWeapon Weapon;
    public readonly NpcBody Enemy;
    public readonly HitLocation Torso;

    /// <summary>
    /// The build action fills the two locals, and the fields are set from them only after the scene
    /// has run. The enemy stands along -Z, the direction the player faces at yaw 0.
    /// </summary>
    public Range(float distance, float enemyHitPoints = 100f)
    {
        PlayerBody? player = null;
        NpcBrain? enemy = null;
        Game = CombatWorld.Start(() =>
        {
            var floor = new GameObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(300f, 1f, 300f);
            CombatSeams.Install();
            player = KitBuilder.BuildPlayer(WeaponCatalog.Shipped, new Vector3(0f, 0.02f, 0f), 0f);
            KillCamBuilder.Build(player);
            enemy = KitBuilder.BuildNpc("Last Enemy", new Vector3(0f, 0f, -distance), 0f, NpcDifficulty.Recruit, CharacterLook.Insurgent, player);
            // Set during the build, before the first frame, so the enemy never runs with other hit
            // points.
            enemy.GetComponent<NpcBody>()!.hitPoints = enemyHitPoints;
        });
        Game.Frame();
        // Brain and attack are switched off separately; the target must neither move nor shoot
        // while the player aims.
        enemy!.Enabled = false;
        enemy.attack!.Enabled = false;
        Game.Seconds(1.5f);
        Player = player!;
        Enemy = enemy.body!;
        Torso = Enemy.GameObject.GetComponentsInChildren<HitLocation>().First(h => h.part == BodyPart.Torso);
        Weapon = player!.GetComponentInChildren<WeaponInventory>()!.Current!;
        // No spread and a range of 200 make sure that a shot aimed at the torso reaches it at the
        // distances used here, up to 60.
        Weapon.spread = 0f;
        Weapon.range = 200f;
    }

    /// <summary>Aims at the enemy's torso and fires one shot of <paramref name="damage"/>.</summary>
    public void Shoot(float damage)
    {
        var look = Player.GetComponent<MouseLook>()!;
        var eye = look.cameraTransform!.Position;
        var d = Torso.Transform.Position - eye;
        // Yaw 0 looks along -Z, so a target straight ahead gives Atan2(0, distance) = 0. Pitch
        // comes from the height difference over the flat distance and is negative for a target
        // below the eye.
        look.SetAngles(MathF.Atan2(-d.X, -d.Z) * Mathx.Rad2Deg, MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * Mathx.Rad2Deg);
        Game.Frame();
        Weapon.damage = damage;
        // Waits a little longer than the fire interval, so a second Shoot is not refused because
        // of the first.
        Game.Seconds(Weapon.fireRate + 0.05f);
        Assert.True(Weapon.TryFire(), "the weapon fired");
    }

    /// <summary>The bullets the kit launched (the templates stay hidden).</summary>
    public List<bulletAction> Bullets => Game.FindAll<bulletAction>().Where(b => b.GameObject.ActiveInHierarchy).ToList();

    public void Dispose() => Game.Dispose();
}

public sealed class KillCameraTests
{
    [Theory]
    [InlineData(12f, 1000f)]   // close and lethal
    [InlineData(15f, 1000f)]   // at the limit
    [InlineData(40f, 10f)]     // far but not lethal
    public void No_kill_camera_for_a_close_or_a_non_lethal_shot(float distance, float damage)
    {
        using var r = new Range(distance);
        r.Shoot(damage);
        Assert.Empty(r.Bullets);
        Assert.Null(r.Weapon.PendingKillShot);
        // The enemy has 100 hit points here, so 1000 damage kills it at once without a camera and
        // 10 does not.
        Assert.Equal(damage >= 100f, r.Enemy.IsDead);
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void A_non_lethal_far_hit_plays_none_and_the_later_lethal_far_shot_flies_slowed_then_delivers_its_damage_on_arrival()
    {
        using var r = new Range(40f);
        var reached = 0;
        // Added next to whatever the scene has already registered, and used to count arrivals.
        bulletAction.onReached.Add(() => reached++);
        // Leaves 70 of 100 hit points, which makes the following shot of 200 lethal.
        r.Shoot(30f);
        Assert.Empty(r.Bullets);
        Assert.False(r.Enemy.IsDead);

        r.Shoot(200f);
        var bullet = Assert.Single(r.Bullets);
        // The bullet keeps the weapon that fired it and the transform it was aimed at; the end
        // camera later follows that same transform.
        Assert.Same(r.Weapon, bullet.instance);
        Assert.Same(r.Torso.Transform, bullet.TargetParent);
        r.Game.Frame();
        Assert.Equal(bulletAction.FlightTimeScale, Time.Scale);
        Assert.False(r.Enemy.IsDead);   // the damage waits for the bullet
        // While the bullet is in flight the weapon refuses to fire.
        Assert.False(r.Weapon.TryFire());
        Assert.Equal(0, GameManger.Enemy_killed);

        r.Game.RunUntil(() => bullet.ft, 10f, "the bullet's arrival");
        Assert.Equal(1, reached);
        Assert.Equal(1f, Time.Scale);
        // Arrival restores the time scale first, and the held-back damage is checked one frame
        // later.
        r.Game.Frame();
        Assert.True(r.Enemy.IsDead);
        Assert.Equal(1, GameManger.Enemy_killed);
        var endCam = bulletAction.FindEndCam()!;
        Assert.True(endCam.ActiveInHierarchy);
        Assert.True(endCam.GetComponent<Camera>()!.Enabled);
        Assert.Same(r.Torso.Transform, endCam.GetComponent<EndCamFollow>()!.target);
        // On arrival the bullet hides its first two children and its trail, leaving the view to
        // the end camera.
        Assert.False(bullet.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.False(bullet.Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.False(bullet.trail!.Enabled);

        // The end camera eases the kit's slow motion back up, then the kit ends it.
        r.Game.Seconds(PlayerWeapon.SlowMotionRampOut + 0.2f);
        Assert.Equal(1f, r.Weapon.slowMotionSpeed);
        Assert.Equal(1f, r.Player.GetComponent<AudioSource>()!.Pitch);
        Assert.Equal(1, reached);
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void Two_bullets_in_flight_each_call_the_callbacks_once_on_their_own_arrival()
    {
        var calls = new List<double>();
        var bullets = new List<bulletAction>();
        using var game = CombatWorld.Start(() =>
        {
            // Distances of 10 and 40 keep the arrivals well apart, so a callback fired for both
            // bullets at once would show up in the recorded times.
            foreach (var z in new[] { 10f, 40f })
            {
                var target = new GameObject($"Target {z}");
                target.Transform.Position = new Vector3(0f, 1f, -z);
                var b = new GameObject($"Bullet {z}").AddComponent<bulletAction>();
                b.target = target;
                b.TargetParent = target.Transform;
                bullets.Add(b);
            }
        });
        // Starts from an empty static list, so that the two recorded calls come only from the
        // handler added next.
        bulletAction.onReached.Clear();
        bulletAction.onReached.Add(() => calls.Add(Time.Now));
        game.RunUntil(() => bullets.All(b => b.ft), 10f, "both arrivals");
        // Extra time after both arrivals would reveal a repeated call.
        game.Seconds(1f);
        Assert.Equal(2, calls.Count);
        Assert.True(calls[1] > calls[0] + 0.1, $"arrivals at {calls[0]:0.00} s and {calls[1]:0.00} s");
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void A_bullet_whose_target_vanishes_in_flight_gives_the_time_scale_back()
    {
        using var r = new Range(60f);
        r.Shoot(500f);
        r.Game.Frame();
        Assert.Equal(bulletAction.FlightTimeScale, Time.Scale);
        // The torso belongs to the enemy's hierarchy, so the bullet loses its target while time is
        // slowed. It must still undo the slowdown and clear the weapon's bullet-time flag, or the
        // game would stay slow.
        Objects.Destroy(r.Enemy.GameObject);
        r.Game.Frames(3);
        Assert.Equal(1f, Time.Scale);
        Assert.False(r.Weapon.bulletTimeActive);
    }

    [Fact]
    public void The_end_camera_closes_in_when_a_bullet_arrives_while_it_is_shown_and_lets_go_when_hidden()
    {
        using var r = new Range(40f);
        var endCam = bulletAction.FindEndCam()!;
        var follow = endCam.GetComponent<EndCamFollow>()!;
        // Shown before the shot, so that the camera is already listening when the bullet arrives.
        endCam.SetActive(true);
        r.Game.Frame();
        r.Shoot(500f);
        r.Game.RunUntil(() => r.Bullets.Single().ft, 10f, "the arrival");
        Assert.Equal((2f, 4f), (follow.distance, follow.height));
        endCam.SetActive(false);
        // Hiding the camera must remove its callback from the static list; otherwise later bullets
        // would still call it.
        Assert.Empty(bulletAction.onReached);
    }
}
