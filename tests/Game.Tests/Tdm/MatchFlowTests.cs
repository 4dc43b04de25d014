/*
 * Drives the match from its start sequence to the results screen and checks scores, cues, panels
 * and guns on the way. Score tests write playerScore and enemyScore directly, then call
 * UpdateTDMScoreCounter, which plays cues and settles the winner. Start tests move game time with
 * w.RunTo, whose argument is an absolute time, and look at the state just before or after a step
 * is due. The weapon offer and the start sequence can both begin the countdown, so several tests
 * count the Go cue to prove that it happened once.
 */
using Dustline.Engine;
using Dustline.Packages.SquadAi;

namespace Dustline.Game.Tests.Tdm;

/// <summary>The match's score check with its cues and latch, the start sequence, the weapon offer and the completion.</summary>
public class MatchFlowTests
{
    /// <summary>
    /// The rows fix the order of the checks: blue at 10 comes first, then either side at 20 while
    /// half-time is unplayed, then blue at 35. Scores are matched exactly, so 36 to 19 plays
    /// nothing. At 35 to 20 the half-time cue wins, and once it has been played that score is
    /// silent.
    /// </summary>
    public static TheoryData<int, int, bool, string?, bool> CueCases => new()
    {
        // blue, red, half-time cue already played, cue expected, half-time flag after
        { 10, 3, false, TdmWorld.Unstop, false },
        { 10, 20, false, TdmWorld.Unstop, false },   // the half-time cue waits for a later check
        { 20, 4, false, TdmWorld.Half, true },
        { 20, 4, true, null, true },
        { 5, 20, false, TdmWorld.Half, true },
        { 35, 7, false, TdmWorld.GonnaWin, false },
        { 35, 20, false, TdmWorld.Half, true },
        { 35, 20, true, null, true },                // red at 20 takes the turn of 35
        { 36, 19, false, null, false },
    };

    [Theory]
    [MemberData(nameof(CueCases))]
    public void The_score_check_plays_the_first_cue_that_holds(int blue, int red, bool halfBefore, string? cue, bool halfAfter)
    {
        using var w = TdmWorld.Start();
        w.Gm.playerScore = blue;
        w.Gm.enemyScore = red;
        w.Gm.Match.Score.HalfMatchPlayed = halfBefore;
        w.Gm.UpdateTDMScoreCounter();
        // A null cue matches none of the three, so such a row requires silence from all of them.
        foreach (var c in new[] { TdmWorld.Unstop, TdmWorld.Half, TdmWorld.GonnaWin })
            Assert.Equal(c == cue ? 1 : 0, w.Heard(c));
        Assert.Equal(halfAfter, w.Gm.Match.Score.HalfMatchPlayed);
        Assert.Equal(cue == TdmWorld.Half ? 1 : 0, w.LogCount("00001"));
        Assert.Equal(blue.ToString(), w.Gm.Match.playerScoreText!.Text);
        Assert.Equal(red.ToString(), w.Gm.Match.enemyScoreText!.Text);
    }

    [Fact]
    public void A_blue_score_held_at_10_replays_its_cue_at_every_check_and_half_time_plays_once()
    {
        using var w = TdmWorld.Start();
        w.Gm.playerScore = 10;
        // Red passes 20 on the fourth of five checks, but blue's 10 is matched first each time.
        // That gives five Unstop cues, and the half-time latch stays unset.
        for (var red = 17; red <= 21; red++)
        {
            w.Gm.enemyScore = red;
            w.Gm.UpdateTDMScoreCounter();
            w.Run(0.2f);
        }
        Assert.Equal(5, w.Heard(TdmWorld.Unstop));
        Assert.Equal(0, w.Heard(TdmWorld.Half));
        // With blue off 10, red's 20 is reached at last; the second check at the same score finds
        // the latch set and stays quiet.
        w.Gm.playerScore = 11;
        w.Gm.enemyScore = 20;
        w.Gm.UpdateTDMScoreCounter();
        w.Run(0.2f);
        w.Gm.UpdateTDMScoreCounter();
        Assert.Equal(1, w.Heard(TdmWorld.Half));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_team_to_40_wins_shown_as_exactly_40_and_later_points_change_nothing(bool blueWins)
    {
        using var w = TdmWorld.Start();
        // 39 and 3 more make 42, which jumps over 40; the check must still see a win and bring the
        // score back to 40.
        w.Gm.playerScore = blueWins ? 39 : 12;
        w.Gm.enemyScore = blueWins ? 12 : 39;
        if (blueWins) w.Gm.playerScore += 3;
        else w.Gm.enemyScore += 3;
        w.Gm.UpdateTDMScoreCounter();
        Assert.Equal(blueWins, w.Gm.Match.Score.BlueWon);
        Assert.Equal(!blueWins, w.Gm.Match.Score.RedWon);
        Assert.Equal(blueWins, w.Gm.Match.Score.BlueWon);
        Assert.Equal(40, blueWins ? w.Gm.playerScore : w.Gm.enemyScore);
        Assert.Equal(1, w.LogCount(blueWins ? "Level Complete" : "Level Failed"));

        // The other team reaching 40 later does not turn the result.
        if (blueWins) w.Gm.enemyScore = 45;
        else w.Gm.playerScore = 45;
        w.Gm.UpdateTDMScoreCounter();
        Assert.Equal(blueWins, w.Gm.Match.Score.BlueWon);
        Assert.False(w.Gm.Match.Score.BlueWon && w.Gm.Match.Score.RedWon);
        Assert.Equal(0, w.LogCount(blueWins ? "Level Failed" : "Level Complete"));

        // The ending runs on game time from the winning check: the agents are hidden by 0.9 s and
        // destroyed by 1.1 s, the completion panel is up by 2.6 s and the results have replaced it
        // by 5.6 s.
        var start = w.Game.GameTime;
        w.RunTo(start + 0.9);
        Assert.False(w.Gm.Match._agents!.ActiveSelf);
        Assert.True(w.Enemies[0].IsAlive);
        w.RunTo(start + 1.1);
        Assert.False(w.Enemies[0].IsAlive);
        // Inactive objects are included because the agents were hidden before they were destroyed;
        // a plain search could miss guns that are only switched off.
        Assert.Empty(Objects.FindAllOfType<BotGun>(includeInactive: true));
        w.RunTo(start + 2.6);
        Assert.True(w.Gm.Match.gameCompPanel!.ActiveSelf);
        Assert.Equal(blueWins, w.Gm.Match.lvlCompVic!.ActiveSelf);
        Assert.Equal(!blueWins, w.Gm.Match.lvlFailDef!.ActiveSelf);
        // Only the winner's score is brought back to 40, so the losing side's 45 appears as it was
        // set.
        Assert.Equal(blueWins ? "40" : "45", w.Gm.Match.totalBTscore!.Text);
        Assert.Equal(blueWins ? "45" : "40", w.Gm.Match.totalRTscore!.Text);
        Assert.False(w.Board.match_over);
        w.RunTo(start + 5.6);
        Assert.False(w.Gm.Match.gameCompPanel.ActiveSelf);
        Assert.True(w.Gm.gameResults!.ActiveSelf);
        Assert.True(w.Board.match_finished);
        Assert.Equal(blueWins, w.Gm.Match.vicImg!.ActiveSelf);
        Assert.Equal(!blueWins, w.Gm.Match.defImg!.ActiveSelf);
        Assert.Equal(1, w.Heard(blueWins ? TdmWorld.Win : TdmWorld.Lose));
        Assert.Equal(1, w.Events("Tdm_Start"));
        Assert.Equal(1, w.Events(blueWins ? "Tdm_Win_Match" : "Tdm_Lose_Match"));
        Assert.Equal(0, w.Events(blueWins ? "Tdm_Lose_Match" : "Tdm_Win_Match"));
        Assert.Equal(0, w.Heard(blueWins ? TdmWorld.Lose : TdmWorld.Win));
    }

    [Fact]
    public void Left_alone_the_offer_counts_Skip_6_to_0_and_the_match_begins_once()
    {
        using var w = TdmWorld.Start();
        w.RunTo(18.1);
        Assert.True(w.Gm.Match.tdmCutSceneObj!.ActiveSelf);
        Assert.False(w.Gm.Match.matchMakingObj!.ActiveSelf);
        Assert.Single(w.Gm.Match._dummySoldier);
        w.RunTo(38.45);
        Assert.False(w.Gm.Match.tdmWeaponSelect!.ActiveSelf);
        Assert.False(w.Offer.timeCheck);

        // Samples the label at 60 steps a second and keeps a text only when it differs from the
        // last one kept. A bare "0" is ignored, so the list holds just the countdown's own steps.
        var shown = new List<string>();
        while (w.Game.GameTime < 46.0)
        {
            w.Run(1f / 60f);
            var t = w.Offer.timeLeftText!.Text;
            if (t != "0" && (shown.Count == 0 || shown[^1] != t)) shown.Add(t);
        }
        Assert.Equal(["Skip 6", "Skip 5", "Skip 4", "Skip 3", "Skip 2", "Skip 1", "Skip 0"], shown);
        Assert.False(w.Gm.Match._dummyAgents.Alive());
        Assert.False(w.Gm.Match.tdmWeaponSelect.ActiveSelf);
        Assert.True(w.Gm.Match.countDownObj!.ActiveSelf);
        Assert.True(w.Gm.Match.grayScaleEffect!.ActiveSelf);

        w.RunTo(50.0);
        // The agents are in play at 50 s but their guns are still held, and the green material
        // marks that hold; by 60 s both have changed back.
        Assert.All(w.Enemies.Concat(w.Companions), b => Assert.False(b.gun!.Enabled));
        Assert.True(w.Gm.Match._agents!.ActiveSelf);
        Assert.False(w.Gm.Match.countDownObj.ActiveSelf);
        Assert.False(w.Gm.Match.grayScaleEffect.ActiveSelf);
        Assert.True(w.Gm.tdmScoreObj!.ActiveSelf);
        Assert.Same(w.Green, w.Mats.gunMeshes[0].Materials[0]);
        // Killed during the hold, this bot shows that the release passes over the dead: its gun
        // must still be off at 60 s.
        w.BotShoots(w.Enemies[3], 500f);
        w.RunTo(60.0);
        Assert.Same(w.Normal, w.Mats.gunMeshes[0].Materials[0]);
        Assert.All(w.Enemies.Take(3).Concat(w.Companions), b => Assert.True(b.gun!.Enabled));
        Assert.False(w.Enemies[3].gun!.Enabled);
        Assert.Equal(1, w.Heard(TdmWorld.Go));
    }

    [Fact]
    public void A_respawn_still_waiting_when_the_match_ends_brings_no_one_back()
    {
        using var w = TdmWorld.Start();
        w.BotShoots(w.Companions[0], 500f);
        // Overwrites the single point from the companion's death, so that the next check ends the
        // match while the respawn is pending.
        w.Gm.enemyScore = 40;
        w.Gm.UpdateTDMScoreCounter();
        w.Run(4f);
        Assert.True(w.Gm.Match.Score.RedWon);
        Assert.Empty(w.Copies("Team 1"));
        Assert.Empty(Objects.FindAllOfType<BotHealth>(includeInactive: true));
    }

    [Fact]
    public void An_early_skip_starts_the_countdown_at_once_and_the_start_sequence_stops_at_its_45_5_second_check()
    {
        using var w = TdmWorld.Start();
        // The offer is already counting at 40 s, so the skip cuts a live count short.
        w.RunTo(40.0);
        Assert.True(w.Offer.timeCheck);
        w.Offer.ExitBtn();
        // The go flag makes the second press harmless: the Go cue is still heard once.
        w.Offer.ExitBtn();   // a second press of skip
        Assert.True(w.Offer.go);
        Assert.False(w.Offer.timeCheck);
        Assert.False(w.Gm.Match.tdmWeaponSelect!.ActiveSelf);
        Assert.True(w.Gm.Match.countDownObj!.ActiveSelf);
        Assert.True(w.Gm.Match.grayScaleEffect!.ActiveSelf);
        Assert.Equal(1, w.Heard(TdmWorld.Go));

        // 3.6 s after the skip the countdown has finished and the agents are in, well before the
        // sequence's own check at 45.5 s.
        w.RunTo(43.6);
        Assert.True(w.Gm.Match._agents!.ActiveSelf);
        Assert.False(w.Gm.Match.countDownObj.ActiveSelf);
        Assert.Same(w.Green, w.Mats.gunMeshes[0].Materials[0]);
        // By now that check has passed. Had the sequence not stopped there, the countdown and grey
        // effect would have started again and Go would have been heard twice.
        w.RunTo(52.0);
        Assert.False(w.Gm.Match.countDownObj.ActiveSelf);
        Assert.False(w.Gm.Match.grayScaleEffect.ActiveSelf);
        Assert.False(w.Gm.Match.tdmWeaponSelect.ActiveSelf);
        Assert.Same(w.Normal, w.Mats.gunMeshes[0].Materials[0]);
        Assert.Equal(1, w.Heard(TdmWorld.Go));
    }

    [Fact]
    public void An_offer_counting_longer_than_the_start_sequence_waits_stops_when_the_sequence_closes_it()
    {
        using var w = TdmWorld.Start();
        w.RunTo(30.0);
        // Set before the offer opens. It is still closed at 38.45 s, so a count of 10 would run
        // beyond 48 s, later than the sequence waits.
        w.Offer.timeLeft = 10f;
        w.RunTo(45.6);
        Assert.False(w.Gm.Match.tdmWeaponSelect!.ActiveSelf);
        Assert.False(w.Offer.timeCheck);
        Assert.True(w.Gm.Match.countDownObj!.ActiveSelf);
        w.RunTo(58.0);
        // go stays false because the sequence, not the offer, began the match. An offer still
        // counting would have reached zero by 58 s and begun a second countdown.
        Assert.False(w.Offer.go);
        Assert.False(w.Gm.Match.countDownObj.ActiveSelf);
        Assert.True(w.Gm.Match._agents!.ActiveSelf);
        Assert.Equal(1, w.Heard(TdmWorld.Go));
    }

    [Fact]
    public void An_earned_offer_for_gun_5_hands_kit_weapon_8_starts_the_match_and_keeps_the_equipped_weapon()
    {
        using var w = TdmWorld.Start(equipped: 1);
        var inventory = w.Gm.weaponInventory!;
        w.RunTo(40.0);
        w.Offer.SelectedWeapon(5);
        // The offer numbers guns differently from the inventory: its gun 5 is slot 8 there.
        Assert.Equal(5, w.Offer.weponindex);
        Assert.False(w.Offer.go);   // no ad manager: nothing happens until a reward arrives

        // Called directly in place of an ad's reward; this call, not the selection, hands over the
        // gun and starts the countdown.
        w.Offer.AwardWepon();
        w.Run(1f);
        Assert.Equal(8, inventory.currentWeapon);
        Assert.Equal(8, inventory.firstWeapon);
        Assert.True(inventory.weaponOrder[8].haveWeapon);
        // The awarded gun is for this match only: the stored choice is still 1, and the offer's
        // index returns to it.
        Assert.Equal(1, w.Game.Prefs.GetInt(ProfileKeys.EquipedWeapon, 0));
        Assert.Equal(1, w.Offer.weponindex);
        Assert.True(w.Offer.go);
        Assert.True(w.Gm.Match.countDownObj!.ActiveSelf);
        w.RunTo(50.0);
        Assert.Equal(1, w.Heard(TdmWorld.Go));
    }

    [Fact]
    public void The_offer_marks_the_equipped_gun_and_the_locked_ones_and_leaves_other_owned_guns_as_the_scene_set_them()
    {
        var entries = new GameObject[3];
        using var w = TdmWorld.Start(equipped: 2, prepare: p =>
        {
            // Guns 0 and 2 are stored as owned and gun 1 is left without an entry, which makes it
            // the locked one.
            p.SetInt(ProfileKeys.GunLockState(0), 1);
            p.SetInt(ProfileKeys.GunLockState(2), 1);
        }, more: t =>
        {
            for (var i = 0; i < 3; i++)
            {
                entries[i] = new GameObject($"Gun {i}", t.Gm.Match.tdmWeaponSelect!.Transform);
                // New objects start active, so a child found inactive later was switched off by
                // the offer.
                for (var c = 0; c < 3; c++) new GameObject($"child {c}", entries[i].Transform);
            }
            t.Offer.weaponList = entries;
        });
        // The equipped gun loses child 1 and a locked gun loses child 2. Gun 0 is owned but not
        // equipped, so both of its children stay on.
        bool Badge(int gun, int child) => entries[gun].Transform.GetChild(child).GameObject.ActiveSelf;
        Assert.Equal(2, w.Offer.currentEQWeapon);
        Assert.True(Badge(0, 1));
        Assert.True(Badge(0, 2));
        Assert.True(Badge(1, 1));
        Assert.False(Badge(1, 2));
        Assert.False(Badge(2, 1));
        Assert.True(Badge(2, 2));
    }

    [Fact]
    public void The_minimap_markers_stay_off_for_the_whole_match()
    {
        EnableMinimapitems? markers = null;
        using var w = TdmWorld.Start(more: _ => markers = new GameObject("Minimap items").AddComponent<EnableMinimapitems>());
        w.Run(0.5f);
        Assert.Same(markers, w.Gm.Match.enableMinimapitems);
        Assert.False(markers!.Enabled);
        Assert.False(markers.GameObject.ActiveSelf);
        // 60 s is past the countdown and the release of the guns, so none of those steps may
        // switch the markers on.
        w.RunTo(60.0);
        Assert.False(markers.GameObject.ActiveSelf);
    }
}
