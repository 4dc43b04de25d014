/*
 * Runs the gameplay scene on the team-deathmatch mission in simulated time and checks the arena,
 * the walkable routes, the timed start sequence, the match-making faces, the countdown digits and
 * the player's death and return. Each test that needs the scene builds its own fixture through
 * Match and disposes of it, so its times count from a newly loaded scene. The agents object being
 * shown is the sign that the match has begun, and FallInTheMatch waits for it before it strikes
 * the player. In the start-sequence test the waits add up, so changing one moves every later
 * check.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Game;
using Dustline.Packages.FpsKit;
using Dustline.Packages.SquadAi;

namespace Dustline.Scenes.Tests;

/// <summary>The real gameplay scene on the team-deathmatch mission: the arena, its bots and the start sequence's screens.</summary>
public sealed class TdmSceneTests
{
    private static GameplayFixture Match() => new(MissionRules.TdmMission);

    /// <summary>
    /// This is true for an empty list as well, so a caller has to check first that there are guns
    /// to look at.
    /// </summary>
    private static bool Held(IEnumerable<BotGun> guns) => guns.All(g => !g.Enabled);

    /// <summary>Waits for the match to begin if it has not, then the player's body takes a lethal hit.</summary>
    private static void FallInTheMatch(GameplayFixture f)
    {
        var gm = f.Gm;
        // The limit has to exceed the whole start sequence, which takes about 49 s when nobody
        // skips the weapon offer.
        f.Game.RunUntil(() => f.Shown(gm._agents), 60f, "the match begin");
        var body = gm.playerBodyComponent!;
        // The hit is five times the 200 points of a player at full health, so one is enough.
        body.ApplyDamage(1000f, null, melee: false, null, new DamageRecord(1000f, null));
        f.Game.Frame();
        Assert.True(body.IsDead);
    }

    [Fact]
    public void The_arena_holds_three_companions_and_four_enemies_named_by_team_and_slot_with_a_template_for_each()
    {
        using var f = Match();
        var gm = f.Gm;
        // The bots stand under the agents object, which is hidden until the match begins; without
        // the inactive ones this search would come back empty.
        var bots = gm._agents!.GetComponentsInChildren<SquadBrain>(includeInactive: true);
        Assert.Equal(
            ["Team 1 Player 1", "Team 1 Player 2", "Team 1 Player 3", "Team 2 Player 1", "Team 2 Player 2", "Team 2 Player 3", "Team 2 Player 4"],
            bots.Select(b => b.GameObject.Name));
        // With the player (blue 0) that is four a side; each bot knows its team and index, and drops a gun.
        Assert.Equal([false, false, false, true, true, true, true], bots.Select(b => b.GetComponent<BotHealth>()!.isEnemy));
        Assert.All(bots, b => Assert.NotEmpty(b.GetComponent<TdmBotHealth>()!.weapons));
        Assert.All(bots, b => Assert.NotNull(b.GetComponent<DisableSoldier>()));

        // The fields are listed in the order of the bots above, so two templates swapped between
        // slots fail here even though the set of names is complete.
        var respawn = f.Game.Get<RespawnTDMChar>(includeInactive: true);
        Assert.Equal(
            ["Team 1 Player 1", "Team 1 Player 2", "Team 1 Player 3", "Team 2 Player 1", "Team 2 Player 2", "Team 2 Player 3", "Team 2 Player 4"],
            new[] { respawn.firstcompanionToSpawn, respawn.secondcompanionToSpawn, respawn.thirdcompanionToSpawn, respawn.firsteasyenemyToSpawn,
                respawn.secondeasyenemyToSpawn, respawn.thirdeasyenemyToSpawn, respawn.fourtheasyenemyToSpawn }.Select(t => t!.Name));
        Assert.True(respawn.companionSpawnPoints.Length >= 2 && respawn.enemySpawnPoints.Length >= 2);

        // The player starts in the blue base, south of every red spawn point and facing them.
        var player = gm.Mainplayer!.Transform;
        // Blue points lie less than 30 m from the player and red ones more than 60 m further along
        // Z, which keeps any two opposing spawn points over 30 m apart.
        Assert.All(respawn.companionSpawnPoints, p => Assert.True(Vector3.Distance(p!.Position, player.Position) < 30f));
        Assert.All(respawn.enemySpawnPoints, p => Assert.True(p!.Position.Z > player.Position.Z + 60f));
        Assert.Equal(180f, Mathx.ToEuler(player.Rotation).Y, 1);
        // These are the places where a fallen player comes back.
        Assert.NotEmpty(gm.tdmPositions);
    }

    [Fact]
    public void Bots_can_walk_from_either_base_to_the_other_down_every_lane()
    {
        using var f = Match();
        var respawn = f.Game.Get<RespawnTDMChar>(includeInactive: true);
        var path = new List<Vector3>();
        foreach (var from in respawn.companionSpawnPoints)
            foreach (var to in respawn.enemySpawnPoints)
            {
                // Every pairing of a blue and a red point is tried, and the one list is filled
                // again by each call. The status must be complete, and the last corner is measured
                // too, so that a path stopping short of the spawn point fails.
                Assert.Equal(NavPathStatus.Complete, Navigation.CalculatePath(from!.Position, to!.Position, path));
                Assert.True(Vector3.Distance(path[^1], to.Position) < 1f);
            }
        // Each lane is an X offset from the arena's centre, probed at a single spot 6 m towards
        // the blue side.
        foreach (var x in TdmArenaBuilder.Lanes)
            Assert.True(Navigation.IsWalkable(TdmArenaBuilder.Centre + new Vector3(x, 0f, -6f)), $"lane {x} is blocked");
    }

    [Fact]
    public void The_start_sequence_shows_its_screens_on_time_and_the_match_begins_with_the_bots_holding_fire_for_six_seconds()
    {
        using var f = Match();
        var gm = f.Gm;
        var offer = f.Game.Get<WeaponManagerGP>();
        f.Seconds(0.5f);
        Assert.True(gm.tdm);
        Assert.Equal(GameManger.TdmAmmo, gm.weaponInventory!.Current!.ammo);   // set while the weapon was still being drawn
        Assert.True(f.Shown(gm.startGameObj));
        Assert.False(f.Shown(gm.GamePlayPanel) || f.Shown(gm._agents));

        f.Seconds(6f);                                                  // 6.5 s
        Assert.False(f.Shown(gm.startGameObj));
        Assert.True(f.Shown(gm.matchMakingObj));

        f.Seconds(12f);                                                 // 18.5 s
        Assert.False(f.Shown(gm.matchMakingObj));
        Assert.True(f.Shown(gm.tdmCutSceneObj) && f.Shown(gm._dummyAgents));
        Assert.Equal("Cut Scene Camera", Camera.Main!.Name);
        var camera = Camera.Main.Transform.Position;
        // The position was read before this wait, so the distance below measures five seconds of
        // flight.
        f.Seconds(5f);
        Assert.True(Vector3.Distance(camera, Camera.Main.Transform.Position) > 5f, "the cut-scene camera does not fly");

        // The sum so far is 18.5 + 5 + 15.5 = 39 s.
        f.Seconds(15.5f);                                               // 39 s
        Assert.False(f.Shown(gm.tdmCutSceneObj));
        Assert.False(gm._dummyAgents.Alive());
        Assert.Empty(f.Game.FindAll<SoldierOff>(includeInactive: true));
        Assert.True(f.Shown(gm.tdmWeaponSelect));
        // The offer closes at about 45.5 s, so 6.5 s are left here and the label reads 6; three
        // seconds later 3.5 s are left and it reads 3.
        Assert.Equal("Skip 6", offer.timeLeftText!.Text);
        f.Seconds(3f);
        Assert.Equal("Skip 3", offer.timeLeftText.Text);

        f.Seconds(4f);                                                  // 46 s: the offer is over, the countdown runs grey
        Assert.False(f.Shown(gm.tdmWeaponSelect));
        Assert.True(f.Shown(gm.countDownObj) && f.Shown(gm.grayScaleEffect));
        var effects = gm.mouseLook!.cameraTransform!.GetComponent<CameraEffects>();
        // The pattern also fails on a missing component, which is why the later read of the same
        // variable needs no null check.
        Assert.True(effects is { Grayscale: true });
        Assert.False(f.Shown(gm._agents));

        var held = gm.weaponInventory!.Current!;
        var other = gm.weaponInventory.weaponOrder.First(w => w != held && w.muzzleFlash is not null);
        // The copy matters: the lists taken now, before the green look is put on, are compared
        // with the live ones later.
        static Material[] Model(PlayerWeapon w) => w.Transform.Find("Model")!.GameObject.GetComponent<MeshRenderer>()!.Materials.ToArray();
        var own = Model(held);
        var otherOwn = Model(other);
        var flash = held.muzzleFlash!.Materials.ToArray();
        f.Game.RunUntil(() => f.Shown(gm._agents), 5f, "the match begin");
        // The countdown starts at about 45.5 s and lasts 3.5 s, which puts the beginning at about
        // 49 s.
        Assert.InRange(f.Game.GameTime, 48.8, 49.3);
        Assert.False(f.Shown(gm.countDownObj) || f.Shown(gm.grayScaleEffect));
        Assert.False(effects!.Grayscale);
        Assert.True(f.Shown(gm.tdmScoreObj) && f.Shown(gm.GamePlayPanel));
        Assert.Equal(GameManger.TdmAmmo, gm.weaponInventory.Current!.ammo);
        Assert.True(Camera.Main!.Transform.IsChildOf(gm.Mainplayer!.Transform), "the cut-scene camera still draws");
        // The blue bots count from 1 because index 0 of that side is the player; the red side has
        // no player and starts at 0.
        Assert.Equal([1, 2, 3, 0, 1, 2, 3], gm._agents!.GetComponentsInChildren<TdmBotHealth>().Select(b => b.my_index));
        var guns = gm._agents.GetComponentsInChildren<BotGun>();
        // The count also keeps the Held check below from passing on an empty list.
        Assert.Equal(7, guns.Count);

        // The green look is the equipped gun's alone; the other guns and every muzzle flash keep their own.
        Assert.All(Model(held), m => Assert.Equal("Gun Green", m.Name));
        Assert.Equal(otherOwn, Model(other));
        // By now the green look has ended, and the held gun must have its own materials back.
        f.Seconds(4.2f);
        Assert.Equal(own, Model(held));
        Assert.Equal(otherOwn, Model(other));
        Assert.Equal(flash, held.muzzleFlash!.Materials);
        // These waits bracket the six seconds: 4.2 + 1.6 = 5.8 s still holds fire, and 0.4 s more
        // makes 6.2 s, when every gun is on.
        f.Seconds(1.6f);
        Assert.True(Held(guns));
        f.Seconds(0.4f);
        Assert.All(guns, g => Assert.True(g.Enabled));
    }

    [Fact]
    public void Skipping_the_offer_counts_down_at_once_and_the_match_begins_once_three_and_a_half_seconds_later()
    {
        using var f = Match();
        var gm = f.Gm;
        f.Game.RunUntil(() => f.Shown(gm.tdmWeaponSelect), 45f, "the weapon offer");
        f.Seconds(1f);
        f.Game.ClickHoldingAlt("WeaponManagerGP.ExitBtn");
        // The time is taken right after the click, so the window below measures the countdown
        // alone, wherever in the offer the skip fell.
        var skipped = f.Game.GameTime;
        Assert.False(f.Shown(gm.tdmWeaponSelect));
        Assert.True(f.Shown(gm.countDownObj) && f.Shown(gm.grayScaleEffect));
        Assert.Equal("3", gm.countDownObj!.GetComponentInChildren<Label>()!.Text);
        f.Game.RunUntil(() => f.Shown(gm._agents), 5f, "the match begin");
        Assert.InRange(f.Game.GameTime - skipped, 3.4, 3.6);
        // The start sequence's own check at 45.5 s finds the offer gone and stops: no second countdown.
        f.Game.RunUntil(() => f.Game.GameTime > 50.0, 10f);
        Assert.False(f.Shown(gm.countDownObj) || f.Shown(gm.grayScaleEffect));
        Assert.True(f.Shown(gm._agents));
    }

    [Fact]
    public void The_match_making_screen_settles_on_seven_different_faces_each_with_a_head_on_its_ground()
    {
        using var f = Match();
        f.Game.RunUntil(() => f.Shown(f.Gm.matchMakingObj), 10f, "the match making");
        // The faces need time to stop shuffling, yet the screen closes before 18.5 s; six seconds
        // after it opens lies between the two.
        f.Seconds(6f);
        var shuffles = f.Gm.matchMakingObj!.GetComponentsInChildren<ImageShuffles>();
        Assert.Equal(7, shuffles.Count);
        var faces = shuffles.Select(s => s.GetComponent<Image>()!.Sprite!).ToList();
        // Both lists come from the same shuffles in the same order, so each picture is compared
        // with the choice of its own slot.
        Assert.Equal(shuffles.Select(s => s.selectedAvatar), faces);
        Assert.Equal(7, faces.Distinct().Count());
        foreach (var face in faces)
        {
            // A pixel near the corner stands for the ground and the middle one for the head; equal
            // colours would mean a face with nothing drawn on it.
            var px = SpriteArt.Make(face.TextureId)!;
            Assert.NotEqual(px.GetPixel(4, 4), px.GetPixel(px.Width / 2, px.Height / 2));
        }
    }

    /// <summary>
    /// The rows sit close to the first change, at 0.99 and 1.01 s. With a countdown of 3.5 s, "GO!"
    /// is left with about the last half second.
    /// </summary>
    [Theory]
    [InlineData(0f, "3")]
    [InlineData(0.99f, "3")]
    [InlineData(1.01f, "2")]
    [InlineData(2.5f, "1")]
    [InlineData(3.2f, "GO!")]
    public void The_countdown_digit_steps_down_a_second_at_a_time(float seconds, string shown) =>
        Assert.Equal(shown, CountdownDigits.At(seconds));

    [Fact]
    public void A_fallen_player_sees_the_revive_ring_fill_and_comes_back_in_the_blue_base_with_full_health()
    {
        using var f = Match();
        var gm = f.Gm;
        var body = gm.playerBodyComponent!;
        FallInTheMatch(f);
        f.Seconds(0.3f);
        Assert.True(f.Shown(body.reviveImage) && f.Shown(gm.grayScaleEffect));
        // The ring is compared with its own earlier value, so the test asks for growth and not for
        // an exact fill.
        var early = body.reviveRing!.FillAmount;
        f.Seconds(2f);
        Assert.True(body.reviveRing.FillAmount > early + 0.4f);
        Assert.Equal("1", body.reviveCounterText!.Text);
        // The waits add up to 0.3 + 2 + 2.4 = 4.7 s after the death, by which time the player must
        // be back.
        f.Seconds(2.4f);
        Assert.False(f.Shown(body.reviveImage) || f.Shown(gm.grayScaleEffect));
        Assert.False(body.IsDead);
        Assert.Equal(200f, body.hitPoints);
        // Any of the positions will do, since the test does not fix which one is chosen.
        Assert.Contains(gm.tdmPositions, p => Vector3.Distance(p!.Transform.Position, gm.Mainplayer!.Transform.Position) < 0.5f);
    }

    [Fact]
    public void A_fallen_player_reads_zero_health_and_each_death_stands_in_the_boards_blue_row()
    {
        using var f = Match();
        var gm = f.Gm;
        var body = gm.playerBodyComponent!;
        for (var death = 1; death <= 2; death++)
        {
            FallInTheMatch(f);
            Assert.True(f.Shown(gm.Hud.healthhitspoints!.GameObject));
            Assert.Equal("00", gm.Hud.healthhitspoints.Text);
            // The next round needs a living body to strike, so the loop waits for the return
            // before it goes on.
            f.Game.RunUntil(() => !body.IsDead, 6f, "the return");
        }
        Assert.Equal(2, gm.playerDeaths);

        // The scores are written directly to save playing a whole match; the update call then
        // finds the blue side at the winning score and ends it.
        gm.enemyScore = 9;
        gm.playerScore = GameManger.TdmWinScore;
        gm.UpdateTDMScoreCounter();
        f.Game.RunUntil(() => TDMManager.instance is { match_finished: true }, 10f, "the result board");
        var blue = TDMManager.instance!.pr_blue!.ps;
        Assert.Equal("2", blue[0].player_deaths!.Text);
        // The blue deaths must total the red score plus the player's own two: 9 + 2 = 11. Row 0
        // holds 2, which leaves 9 for the companions' rows.
        Assert.Equal(9 + 2, blue.Sum(r => int.Parse(r.player_deaths!.Text)));
    }
}
