/*
 * Plays the intro landing, the bullet camera and the enemy waves in the gameplay scene and checks
 * what the player sees and when a mission counts as won. Tests with intro: true follow the cut
 * scene up to the instruction panel, and the others begin in play once the instructions are
 * closed. Progress is read from GameManger's static kill count and kill target, the main camera
 * and the time scale. Most waits are RunUntil conditions with a time limit, so a step that never
 * happens fails by name.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Game;
using Dustline.Packages.FpsKit;

namespace Dustline.Scenes.Tests;

/// <summary>The intro landing, the kill camera and the enemy waves in the real gameplay scene.</summary>
public sealed class LandingAndKillCamTests
{
    /// <summary>
    /// Entries are picked by index: the tests wait on 8 for the parachute of mission 0 and on 9 for
    /// that of mission 1.
    /// </summary>
    private static GameObject? Entry(GameManger gm, int i) => gm.cutSceneSetup[i];

    [Fact]
    public void The_first_start_plays_the_landing_then_the_instructions_and_the_next_start_skips_it()
    {
        using var f = new GameplayFixture(0, enemies: 2, intro: true);
        var gm = f.Gm;
        var started = f.Game.GameTime;
        f.Game.Frame();
        Assert.True(f.IntroPlaying);
        Assert.False(f.Shown(gm.GamePlayPanel));
        Assert.False(f.Shown(gm.Hud.instructionPanel));
        // The active camera is recognised by its depth, which shows that the landing's ground
        // camera is drawing instead of the player's.
        Assert.Equal(LandingBuilder.GroundCamDepth, Camera.Main!.Depth);
        var map = f.Game.Get<Minimap>();
        f.Game.Frame();
        Assert.False(f.Shown(map.small?.GameObject));             // the map is the player's, not the intro's

        f.Game.RunUntil(() => f.Shown(Entry(gm, 8)), 12f, "the parachute");
        Assert.False(f.Shown(Entry(gm, 9)));
        Assert.False(f.Shown(gm.NewCutScene));
        // Inactive objects are searched too, so the trigger is found whether or not it is switched
        // on yet. Its number serves as a mark, 0 before the descent and 1000 after it.
        var trigger = f.Game.Get<Trigger>(includeInactive: true);
        Assert.Equal(0, trigger.triggerNumber);

        f.Game.RunUntil(() => f.Shown(gm.Hud.instructionPanel), 12f, "the instructions after the landing");
        var took = f.Game.GameTime - started;
        Assert.InRange(took, 12.0, 18.0);
        Assert.Equal(1000, trigger.triggerNumber);   // the parachutist came down through it
        Assert.False(f.IntroPlaying);
        Assert.False(f.Shown(Entry(gm, 8)));
        Assert.False(f.Shown(gm.GamePlayPanel));   // the briefing is up: the HUD comes with its continue
        // The main camera has to sit under the player's body again, so the view has been handed
        // back.
        Assert.Same(gm.Mainplayer, Camera.Main!.GetComponentInParent<PlayerBody>()?.GameObject);
        f.Game.Frame();
        Assert.True(f.Shown(map.small?.GameObject));
        f.CloseInstructions();

        gm.Restart();
        f.Game.RunUntil(() => GameManger.instance is { } g && g != gm, 2f, "the reloaded scene");
        // The reloaded scene gets two frames to start before its intro state is read.
        f.Game.Frames(2);
        Assert.True(f.Gm.skipStartCutScene);
        Assert.False(f.IntroPlaying);
        Assert.True(f.Shown(f.Gm.Hud.instructionPanel));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_player_waits_on_the_start_pose_through_the_whole_landing(int mission)
    {
        using var f = new GameplayFixture(mission, enemies: 2, intro: true);
        var gm = f.Gm;
        var start = gm.CurrentRecord!.player_postion!.Position;
        var player = gm.Mainplayer!.Transform;
        var farthest = 0f;
        // The condition also does the measuring: each time it is checked it updates the farthest
        // distance, so a player who strays and returns is still caught. Only X and Z count, so
        // height is left out.
        f.Game.RunUntil(() =>
        {
            var p = player.Position;
            farthest = MathF.Max(farthest, new Vector2(p.X - start.X, p.Z - start.Z).Length());
            return f.Shown(gm.Hud.instructionPanel);
        }, 20f, "the instructions after the landing");
        Assert.True(farthest < 0.05f, $"the player moved {farthest:0.00} m from the start pose during the landing");
        f.CloseInstructions();
        // Two seconds of play without input show that nothing pushes the player off the start pose
        // once the landing is over.
        f.Seconds(2f);
        var at = player.Position;
        Assert.True(new Vector2(at.X - start.X, at.Z - start.Z).Length() < 0.05f, $"the player drifted to {at}");
    }

    [Fact]
    public void The_skip_button_ends_the_landing_during_the_parachute_and_play_goes_on_as_after_a_skip()
    {
        // With this flag already stored the skip button appears; a fresh profile would keep it
        // hidden and there would be nothing to click.
        using var f = new GameplayFixture(1, enemies: 2, p => p.SetInt("firsttimehideskipbutton", 1), intro: true);
        var gm = f.Gm;
        f.Seconds(4.1f);
        Assert.True(f.Shown(gm.skipLanding_btn));
        f.Game.RunUntil(() => f.Shown(Entry(gm, 9)), 8f, "the parachute of mission 1");
        f.Click("SkipLanding");
        Assert.False(f.IntroPlaying);
        Assert.False(f.Shown(Entry(gm, 9)));
        Assert.False(f.Shown(gm.skipLanding_btn));
        Assert.True(f.Shown(gm.Hud.instructionPanel));
        f.CloseInstructions();
        // Nothing of the landing comes back: its last events never run.
        f.Seconds(10f);
        Assert.False(f.IntroPlaying);
        Assert.Same(gm.Mainplayer, Camera.Main!.GetComponentInParent<PlayerBody>()?.GameObject);
    }

    /// <summary>
    /// The second argument tells the outcomes apart: true expects the end camera gone after 3.2 s
    /// and no results, false expects the camera still there and the results shown.
    /// </summary>
    [Theory]
    [InlineData(5, false)]   // kill mission: the end camera stays and the kill completes the mission
    [InlineData(2, true)]    // papers: the end camera goes after 3 s
    public void A_lethal_long_shot_on_the_last_enemy_flies_at_a_third_speed_and_kills_on_arrival(int mission, bool objective)
    {
        // The mission's only counted enemy, standing still 30 units ahead of the start.
        using var f = new GameplayFixture(mission, content: GameplayFixture.StillEnemy("Last Enemy", 30f));
        f.CloseInstructions();
        f.Seconds(1.5f);
        // The kill target must be exactly 1, so that the enemy aimed at is the last one.
        Assert.Equal(1, GameManger.TotalEnemyTobeKilled);
        var gm = f.Gm;
        var enemy = f.Game.Get<NpcBody>();
        var torso = enemy.GameObject.GetComponentsInChildren<HitLocation>().First(h => h.part == BodyPart.Torso);
        // The shot is fired by a direct call, whose result confirms that the weapon was ready.
        Assert.True(f.AimAt(torso.Transform.Position).TryFire());

        var bullet = Assert.Single(f.Game.FindAll<bulletAction>());
        f.Game.Frame();
        Assert.Equal(0.3f, Time.Scale);
        Assert.Equal("ActionCam", Camera.Main!.Name);
        Assert.False(f.Shown(f.Game.Get<Minimap>().small?.GameObject));
        // The hit is already on its way but not yet counted; the kill must wait for the bullet's
        // arrival.
        Assert.Equal(0, GameManger.Enemy_killed);
        f.Game.RunUntil(() => bullet.ft, 5f, "the bullet's arrival");
        Assert.Equal(1f, Time.Scale);
        f.Game.Frame();
        Assert.True(enemy.IsDead);
        Assert.Equal(1, GameManger.Enemy_killed);
        Assert.Equal(bulletAction.EndCamTag, Camera.Main!.GameObject.Tag);

        // The 3.2 s run just past the 3 s after which the objective mission drops its end camera.
        f.Seconds(3.2f);
        Assert.Equal(objective, bulletAction.FindEndCam() is null);
        f.Seconds(5f);
        Assert.Equal(!objective, f.Shown(gm.Results.levelCompletePanel));
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void Walking_into_the_wave_strip_starts_the_spawner_and_the_copies_raise_the_kill_target()
    {
        using var f = new GameplayFixture(3, enemies: 2);
        f.CloseInstructions();
        var trigger = f.Game.Get<EnemyWaveTrigger>();
        f.Seconds(2f);
        // Two seconds at the start pose must not set off the spawner; only reaching the strip may.
        Assert.False(trigger.started);
        Assert.Equal(2, GameManger.TotalEnemyTobeKilled);

        var wave = MissionFile.Shipped.Missions[3].Waves!;
        // The player is placed on the strip instead of walking there, and a few frames follow so
        // that the trigger can notice.
        f.Gm.Mainplayer!.Transform.Position = MissionFile.Vec(wave.Trigger) with { Y = 0.05f };
        f.Game.Frames(3);
        Assert.True(trigger.started);
        // Each gap brings one copy and raises the target by one: 2 becomes 3 after the first gap
        // and 5 after two more. The extra 0.2 s keeps the checks clear of the exact spawn moments.
        f.Seconds(EnemySpawner.SpawnGap + 0.2f);
        Assert.Equal(3, GameManger.TotalEnemyTobeKilled);
        f.Seconds(2 * EnemySpawner.SpawnGap);
        Assert.Equal(5, GameManger.TotalEnemyTobeKilled);
    }

    [Fact]
    public void A_wave_mission_is_won_only_once_its_spawner_is_done_and_every_copy_is_down()
    {
        const int copiesToCome = EnemySpawner.Groups * EnemySpawner.GroupSize;
        using var f = new GameplayFixture(3, enemies: 2);
        var gm = f.Gm;
        f.CloseInstructions();
        // The HUD total counts the copies from the start, while the kill target grows only as they
        // appear.
        Assert.Equal((2 + copiesToCome).ToString(), gm.Hud.totalEnemeis!.Text);
        // Clearing the start before the schedule has begun wins nothing.
        f.Enemies[0].Kill();
        f.Enemies[1].Kill();
        f.Seconds(3f);
        // Read this flag against its name: it is true while the mission is still open and turns
        // false once it is won.
        Assert.True(gm.isLevelComplete);

        var wave = MissionFile.Shipped.Missions[3].Waves!;
        gm.Mainplayer!.Transform.Position = MissionFile.Vec(wave.Trigger) with { Y = 0.05f };
        // Every copy falls as it appears, so each gap between groups finds no enemy standing.
        var copies = new HashSet<NpcBody>();
        var gapsSeen = 0;
        f.Game.RunUntil(() =>
        {
            foreach (var npc in f.Game.FindAll<NpcBody>())
            {
                // Add returns false for a copy seen before, so each one is hit once. The two
                // starting enemies are already dead and are passed over by the living check.
                if (!npc.IsLiving || !copies.Add(npc)) continue;
                npc.ApplyDamage(1000f, Vector3.UnitZ, npc.Transform.Position, gm.Mainplayer.Transform, byPlayer: true, explosion: false);
            }
            // Kills equal the target here although copies are still to come, which is just when a
            // win judged by the counts alone would come too early.
            if (copies.Count > 0 && copies.Count < copiesToCome && GameManger.Enemy_killed == GameManger.TotalEnemyTobeKilled)
            {
                gapsSeen++;
                Assert.True(gm.isLevelComplete, $"won with {copies.Count} of {copiesToCome} copies down");
            }
            return copies.Count == copiesToCome;
        }, 100f, "the eighteenth copy");
        // The counter adds up checks, not gaps, and makes sure that the assertion inside the loop
        // was really reached many times.
        Assert.True(gapsSeen > 60, "no gap between groups was seen");
        f.Game.Frames(2);
        Assert.False(gm.isLevelComplete);
        f.Game.RunUntil(() => f.Shown(gm.Results.levelCompletePanel), 10f, "the results");
        // Both starting enemies and all copies must be in the count, each exactly once.
        Assert.Equal(2 + copiesToCome, GameManger.Enemy_killed);
    }
}
