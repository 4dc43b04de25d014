/*
 * Each test starts its own TdmWorld, brings a death about with BotShoots, Shoot or ApplyDamage,
 * and then steps frames by hand. Time moves only with those frames, so a delay is checked by
 * looking just before it ends and again just after. The outcome is read from the copies found
 * under the respawner, the debug log and the match score. The player's own return is followed
 * frame by frame instead, because its ring and counter are visible only while the wait is running.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;
using Dustline.Packages.SquadAi;

namespace Dustline.Game.Tests.Tdm;

/// <summary>Bots coming back after a death, and the player's own return.</summary>
public class RespawnTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_spawn_point_draw_never_gives_the_last_of_several_points(int count)
    {
        // The draw is static and takes no world, so this one is started just to have a running
        // game around it.
        using var w = TdmWorld.Start();
        var seen = new HashSet<int>();
        for (var i = 0; i < 400; i++) seen.Add(RespawnTDMChar.DrawPoint(count));
        // Comparing whole sets checks both sides: the last index never comes up and all the others
        // do. Four points give 0, 1 and 2, two give only 0, and a single point still gives 0
        // through the Math.Max.
        Assert.Equal(Enumerable.Range(0, Math.Max(1, count - 1)).ToHashSet(), seen);
    }

    [Fact]
    public void A_fallen_enemy_comes_back_after_3_s_marked_and_shielded_for_5_s()
    {
        using var w = TdmWorld.Start();
        var dead = w.Enemies[0];
        w.BotShoots(dead, 500f);
        // The respawn call writes its own line first and the slot's line second; the trailing
        // space is part of the logged text.
        Assert.Equal(["Is EnemyRespawn ", "Is Respawn 1"], w.Log.Lines.Where(l => l.StartsWith("Is ")).Take(2).ToArray());
        // Nothing may stand there at 2.9 s, and the next 0.2 s carries the clock past the 3 s
        // delay.
        w.Run(2.9f);
        Assert.Empty(w.Copies("Team 2 Player 1"));
        w.Run(0.2f);
        var copy = Assert.Single(w.Copies("Team 2 Player 1"));
        // The range leaves out the last point, which the draw does not give when there are
        // several.
        Assert.Contains(w.EnemyPoints[..^1], p => p.Position == copy.Transform.Position);
        Assert.Contains(w.EnemyPoints[..^1], p => p.Rotation == copy.Transform.Rotation);
        var health = copy.GetComponent<BotHealth>()!;
        Assert.True(health.shieldsBlockDamage);
        Assert.False(health.Enabled);
        Assert.True(copy.GetComponent<BotLook>()!.IsMarked);
        Assert.Equal(1, w.LogCount("Shield : True"));
        Assert.NotNull(w.Respawner.e1);
        Assert.True(w.Respawner.e1!.Enabled);
        Assert.False(TdmWorld.Tdm(health).once);

        // Hit hard during the 5 s, the fresh enemy keeps its full health and nothing is scored.
        var before = w.Gm.playerScore;
        w.Shoot(health, head: true);
        w.BotShoots(health, 300f);
        Assert.Equal(100f, health.health);
        Assert.False(health.IsDead);
        Assert.Equal(before, w.Gm.playerScore);

        // The clock is now about 8.1 s after the death, just past 3 s of waiting and 5 s of
        // shield.
        w.Run(5f);
        Assert.False(health.shieldsBlockDamage);
        Assert.True(health.Enabled);
        Assert.False(copy.GetComponent<BotLook>()!.IsMarked);
        Assert.False(w.Respawner.e1.Enabled);
        w.Shoot(health, head: true);
        Assert.True(health.IsDead);
        Assert.Equal(before + 1, w.Gm.playerScore);
        // Blue has two points by now but the player only one kill, because the first death came
        // from a companion bot.
        Assert.Equal(1, w.Gm.Match.Score.PlayerKills);
    }

    [Fact]
    public void Each_death_brings_its_own_copy_and_only_slots_1_and_3_write_the_shield_line()
    {
        using var w = TdmWorld.Start();
        // All four fall before a frame runs, so their respawn delays overlap and no slot may
        // overwrite another's.
        foreach (var e in w.Enemies) w.BotShoots(e, 500f);
        // The fourth slot's death writes no line with this prefix, so three lines stand for four
        // deaths.
        Assert.Equal(["Is Respawn 1", "Is Respawn 2", "Is Respawn 3"], w.Log.Lines.Where(l => l.StartsWith("Is Respawn ")).ToArray());
        w.Run(3.2f);
        for (var i = 1; i <= 4; i++) Assert.Single(w.Copies($"Team 2 Player {i}"));
        Assert.Equal(2, w.LogCount("Shield : True"));
        // A bot's kill scores for blue just as the player's would, hence one point for each fallen
        // enemy.
        Assert.Equal(4, w.Gm.playerScore);
    }

    [Fact]
    public void A_fallen_companion_comes_back_marked_but_unshielded()
    {
        using var w = TdmWorld.Start();
        // Index 2 is slot 3, as the list is filled from slot 1 upwards. The shooter is
        // Companions[0], so it must stay a different bot.
        w.BotShoots(w.Companions[2], 500f);
        w.Run(3.1f);
        var copy = Assert.Single(w.Copies("Team 1 Player 3"));
        var health = copy.GetComponent<BotHealth>()!;
        Assert.False(health.shieldsBlockDamage);
        Assert.True(health.Enabled);
        Assert.True(copy.GetComponent<BotLook>()!.IsMarked);
        Assert.True(w.Respawner.c3!.Enabled);
        Assert.Contains(w.Respawner.companionSpawnPoints[..^1], p => p!.Position == copy.Transform.Position);
        w.Run(5f);
        Assert.False(copy.GetComponent<BotLook>()!.IsMarked);
        Assert.False(w.Respawner.c3.Enabled);
    }

    /// <summary>
    /// The names fail in turn on a slot past the last, a missing team word and lower case. The last
    /// two go to the companion call: companions have only three slots, and a valid enemy name must
    /// not match there.
    /// </summary>
    [Theory]
    [InlineData("Team 2 Player 5", false)]
    [InlineData("Player 1", false)]
    [InlineData("team 2 player 1", false)]
    [InlineData("Team 1 Player 4", true)]
    [InlineData("Team 2 Player 1", true)]
    public void A_name_without_its_team_and_slot_words_is_not_respawned(string name, bool companionCall)
    {
        using var w = TdmWorld.Start();
        if (companionCall) w.Respawner.CompanionRespawn(name);
        else w.Respawner.EnemyRespawn(name);
        // Running past the 3 s delay makes the empty result mean that nothing was queued, not that
        // it is still to come.
        w.Run(3.2f);
        Assert.Empty(w.Respawner.Transform.Children);
    }

    [Fact]
    public void A_single_spawn_point_is_always_used()
    {
        using var w = TdmWorld.Start(enemyPoints: 1);
        w.BotShoots(w.Enemies[1], 500f);
        w.BotShoots(w.Enemies[2], 500f);
        w.Run(3.2f);
        Assert.All(w.Respawner.Transform.Children, c => Assert.Equal(w.EnemyPoints[0].Position, c.Position));
        // The count matters because Assert.All also passes on an empty list.
        Assert.Equal(2, w.Respawner.Transform.Children.Count);
    }

    /// <summary>
    /// Scores of 39 to 38 still show the ring and the grey screen, either way round; 39 all and 40
    /// to 39 do not. The player's return itself is expected in every case.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(39, 38, true)]
    [InlineData(38, 39, true)]
    [InlineData(39, 39, false)]
    [InlineData(40, 39, false)]
    public void The_player_returns_after_4_5_s_with_200_points_at_a_return_place_and_green_guns_for_4_s(int blue, int red, bool ring)
    {
        using var w = TdmWorld.Start();
        w.Gm.playerScore = blue;
        w.Gm.enemyScore = red;
        w.Player.ApplyDamage(1000f, null);
        Assert.True(w.Player.IsDead);
        var died = w.Game.GameTime;
        var greySeen = false;
        var imageSeen = false;
        var fills = new List<float>();
        var counters = new HashSet<string>();
        // The loop stops 0.05 s short of the 4.5 s return, and the flags gather over all its
        // frames, so a single frame with the image on is enough to fail a case that expects none.
        while (w.Game.GameTime < died + 4.45)
        {
            w.Game.Frame();
            greySeen |= w.Gm.Match.grayScaleEffect!.ActiveSelf;
            imageSeen |= w.Player.reviveImage!.ActiveSelf;
            if (w.Player.reviveImage.ActiveSelf)
            {
                fills.Add(w.Player.reviveRing!.FillAmount);
                counters.Add(w.Player.reviveCounterText!.Text);
            }
        }
        Assert.True(w.Player.IsDead);
        Assert.Equal(ring, greySeen);
        Assert.Equal(ring, imageSeen);
        if (ring)
        {
            Assert.False(w.Player.weaponCameraObj!.ActiveSelf);
            // A list equal to its sorted self never falls, so the ring only fills up.
            Assert.Equal(fills.Order().ToList(), fills);
            Assert.True(fills[^1] > 0.95f);
            // The set keeps each text once, and with nothing removed it lists them in the order
            // they were added, so this also checks that the counter runs downwards.
            Assert.Equal(["3", "2", "1", "0"], counters.ToArray());
        }

        w.RunTo(died + 4.55);
        Assert.False(w.Player.IsDead);
        Assert.Equal(PlayerBody.StartHitPoints, w.Player.hitPoints);
        Assert.False(w.Gm.Match.grayScaleEffect!.ActiveSelf);
        Assert.False(w.Player.reviveImage!.ActiveSelf);
        Assert.True(w.Player.weaponCameraObj!.ActiveSelf);
        var at = w.Player.Transform.Position;
        // Height is left out of the comparison; only the ground position has to match a return
        // place, to within 0.01.
        Assert.True(w.Gm.Match.tdmPositions.Any(p => Vector2.Distance(new(p!.Transform.Position.X, p.Transform.Position.Z), new(at.X, at.Z)) < 0.01f), $"player at {at}");
        Assert.Same(w.Green, w.Mats.gunMeshes[0].Materials[0]);
        Assert.Equal(blue, w.Gm.playerScore);
        Assert.Equal(red, w.Gm.enemyScore);
        Assert.Equal(1, w.Gm.Match.Score.PlayerDeaths);          // no point for red, but a death on the board
        // The return at 4.5 s plus 4 s of green guns ends at 8.5 s, so 8.6 s is just past it.
        w.RunTo(died + 8.6);
        Assert.Same(w.Normal, w.Mats.gunMeshes[0].Materials[0]);
    }
}
