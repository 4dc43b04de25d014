/*
 * Plays missions in the real gameplay scene through GameplayFixture and follows them from the last
 * kill, objective or death to the results, the stored preferences and the next scene. Tests set up
 * cash, unlocks and weapons before the scene loads, then kill enemies, set counters or flags on
 * GameManger, and step game time. Completion and failure are both delayed: a finished mission
 * hides the gameplay panel after about 2 seconds and shows its results by about 8, while a failure
 * panel comes after about 4. The time steps here sit just before or after those moments, so a
 * changed delay breaks them. GameManger.instance is replaced when a mission is reloaded, which is
 * how the tests notice the new scene.
 */
using Dustline.Engine;
using Dustline.Game;
using Dustline.Packages.Ads;
using Dustline.Packages.FpsKit;

namespace Dustline.Scenes.Tests;

/// <summary>End detection, results and rewards of the gameplay scene, the counters driven as the kit drives them.</summary>
public sealed class MissionFlowTests
{
    [Fact]
    public void A_kill_mission_of_five_shows_the_last_man_at_the_fourth_kill_and_pays_at_the_results_panel()
    {
        // The mission played equals the unlock level, so finishing it has to open mission 12.
        using var f = new GameplayFixture(11, enemies: 5, p => { p.SetInt("cash", 1000); p.SetInt("unlocklevel", 11); });
        var gm = f.Gm;
        Assert.Equal(5, GameManger.TotalEnemyTobeKilled);
        f.CloseInstructions();
        Assert.Equal("5", gm.Hud.totalEnemeis!.Text);
        for (var i = 0; i < 3; i++) f.Enemies[i].Kill();
        // Kills are noticed when a frame runs, so a frame must pass between the kills and the
        // assertion.
        f.Game.Frame();
        Assert.False(f.Shown(gm.lastManKillObj));
        f.Enemies[3].Kill();
        f.Game.Frame();
        Assert.True(f.Shown(gm.lastManKillObj));
        Assert.Equal("4", gm.Hud.currentKilledenemy!.Text);
        f.Seconds(2.1f);
        Assert.Equal(0.7f, gm.vignite!.Alpha, 2);
        Assert.Equal(MeaningColors.Of(ColorRole.LastManLight), gm.light!.Color);
        // The flag stays true while the kill target is open and drops to false once a frame has
        // seen the target reached.
        Assert.True(gm.isLevelComplete);

        f.Enemies[4].Kill();
        // The head shot count is set by hand before the frame that detects completion; the kills
        // above are not relied on to produce any.
        GameManger.headShot = 2;
        f.Game.Frame();
        Assert.False(gm.isLevelComplete);
        f.Seconds(1.9f);
        Assert.True(f.Shown(gm.GamePlayPanel));
        f.Seconds(0.2f);
        Assert.False(f.Shown(gm.GamePlayPanel));               // LevelComplete, 2 s after the last kill
        f.Seconds(1f);
        Assert.True(f.Shown(gm.Results.levelCompleteText));
        Assert.False(f.Shown(gm.lastManKillObj));
        Assert.Equal(1000, f.Prefs.GetInt("cash"));
        // The steps since the last kill now add up to about 8.1 seconds, just past the moment the
        // results panel opens.
        f.Seconds(5f);
        Assert.True(f.Shown(gm.Results.levelCompletePanel));
        // 5 kills × 10 + 2 head shots × 25 + 100.
        Assert.Equal(("5", "50", "2", "50", "100"), (gm.Results.enmeis_kill_txt!.Text, gm.Results.enmeis_kill_coins_txt!.Text, gm.Results.headshot_txt!.Text, gm.Results.headshot_cions_txt!.Text, gm.Results.levelBonus!.Text));
        Assert.Equal(200, gm.Results.totalCoins);
        // The full 200 is already stored although the figure on screen is still counting up: 1000
        // + 200 = 1200.
        Assert.Equal(1200, f.Prefs.GetInt("cash"));
        Assert.Equal(12, f.Prefs.GetInt("unlocklevel"));
        Assert.True(f.Shown(gm.Results.rewardPanel) && f.Shown(gm.Results.firstLevelReward) && !f.Shown(gm.Results.secondLevelReward));
        Assert.Equal((1, "unlocked"), (f.Prefs.GetInt("equipedWeapon"), f.Prefs.GetString("weapon1")));
        // The shown total starts near half of 200 and climbs to about 150 one second later. Ranges
        // are used because the exact figure depends on how the frames fall.
        var midway = int.Parse(gm.Results.total_coins_txt!.Text);
        Assert.InRange(midway, 100, 120);
        f.Seconds(1f);
        Assert.InRange(int.Parse(gm.Results.total_coins_txt.Text), 145, 155);
        f.Seconds(1.2f);
        Assert.Equal("200", gm.Results.total_coins_txt.Text);
        // Game time stands still once the count-up is over; other tests use this as the sign that
        // the results have finished.
        Assert.Equal(0f, f.Game.Runtime.Time.Scale);
        f.Click("ClaimReward");
        Assert.False(f.Shown(gm.Results.rewardPanel));
    }

    [Fact]
    public void A_kill_mission_without_counted_enemies_completes_on_the_first_frame()
    {
        // With no enemies requested the kill target is met from the start, so a single frame is
        // enough to complete the mission.
        using var f = new GameplayFixture(5);
        Assert.True(f.Gm.isLevelComplete);
        f.Game.Frame();
        Assert.False(f.Gm.isLevelComplete);

        f.Seconds(2.1f);
        Assert.False(f.Shown(f.Gm.GamePlayPanel));
    }

    [Fact]
    public void An_objective_mission_waits_for_its_flag_and_shows_no_last_man()
    {
        using var f = new GameplayFixture(2, enemies: 2);
        var gm = f.Gm;
        f.CloseInstructions();
        f.Enemies[0].Kill();
        f.Enemies[1].Kill();
        // Four seconds is well past the 2 at which a kill mission would have hidden the gameplay
        // panel, so the panel still being there shows that kills alone do not finish this mission.
        f.Seconds(4f);
        Assert.False(f.Shown(gm.lastManKillObj));
        Assert.True(f.Shown(gm.GamePlayPanel));
        // This flag turns true when completion starts, in the frame that sees the objective
        // achieved.
        Assert.False(GameManger.once);
        gm.isobjectiveAcheived = true;
        f.Game.Frame();
        Assert.True(GameManger.once);
        f.Seconds(8.2f);
        Assert.True(f.Shown(gm.Results.levelCompletePanel));
    }

    [Fact]
    public void Mission_nine_plays_its_ending_when_the_kills_reach_the_target_and_completes_on_the_flag()
    {
        using var f = new GameplayFixture(9, enemies: 1);
        var gm = f.Gm;
        f.CloseInstructions();
        f.Enemies[0].Kill();
        f.Game.Frame();
        Assert.True(f.Shown(gm.cutSceneSetup[6]));
        Assert.False(f.Shown(gm.crosHair));
        Assert.False(f.Shown(gm.GamePlayPanel));
        // The kills started the ending scene, not the completion: a kill mission would have shown
        // its results after about 8 seconds, and at 10 they are still hidden.
        f.Seconds(10f);
        Assert.False(f.Shown(gm.Results.levelCompletePanel));
        gm.isobjectiveAcheived = true;
        f.Seconds(8.2f);
        Assert.True(f.Shown(gm.Results.levelCompletePanel));
    }

    [Fact]
    public void Dying_after_an_objective_completion_started_does_not_fail_the_mission()
    {
        using var f = new GameplayFixture(4, enemies: 1);
        var gm = f.Gm;
        f.Enemies[0].Kill();
        gm.isobjectiveAcheived = true;
        // This frame starts the completion, and the death has to come after it for the test to
        // mean anything. The 5 seconds that follow outlast the 4 a failure panel needs.
        f.Game.Frame();
        gm.PlayerDied();
        f.Seconds(5f);
        Assert.False(f.Shown(gm.Results.levelFailedTxt));
        Assert.False(f.Shown(gm.Results.LevelFailedPanel));
    }

    [Theory]
    [InlineData(2)]     // papers
    [InlineData(18)]    // bomb
    public void Dying_after_clearing_an_objective_missions_enemies_but_before_its_objective_fails_the_mission(int mission)
    {
        using var f = new GameplayFixture(mission, enemies: 1);
        var gm = f.Gm;
        f.CloseInstructions();
        f.Enemies[0].Kill();
        f.Seconds(1f);
        Assert.False(gm.isLevelComplete);                   // the kill target is reached; the objective is not
        var body = gm.playerBodyComponent!;
        // The death goes through the player's body here, not through a direct call to PlayerDied,
        // so the link from lethal damage to mission failure is tested too.
        body.ApplyDamage(1000f, null, melee: false, null, new DamageRecord(1000f, null));
        f.Game.Frame();
        Assert.True(body.IsDead);
        Assert.True(f.Shown(gm.Results.levelFailedTxt));
        f.Seconds(4.1f);
        Assert.True(f.Shown(gm.Results.LevelFailedPanel));
        Assert.False(GameManger.once);
        Assert.False(f.Shown(gm.Results.levelCompletePanel));
    }

    [Fact]
    public void Dying_between_the_last_kill_and_the_results_of_a_kill_mission_does_not_fail_it()
    {
        using var f = new GameplayFixture(1, enemies: 1, p => p.SetInt("cash", 0));
        var gm = f.Gm;
        f.Enemies[0].Kill();
        f.Game.Frame();
        // One second falls inside the 2-second wait between the last kill and the end of play.
        f.Seconds(1f);
        gm.PlayerDied();
        f.Seconds(8f);
        Assert.False(f.Shown(gm.Results.levelFailedTxt) || f.Shown(gm.Results.LevelFailedPanel));
        Assert.True(f.Shown(gm.Results.levelCompletePanel));
        // One kill at 10 plus the bonus of 100, paid in full despite the death.
        Assert.Equal(110, f.Prefs.GetInt("cash"));
    }

    [Fact]
    public void A_death_shows_the_failure_caption_then_pays_half_the_kill_coins()
    {
        using var f = new GameplayFixture(7, enemies: 4, p => p.SetInt("cash", 10));
        var gm = f.Gm;
        f.CloseInstructions();
        for (var i = 0; i < 3; i++) f.Enemies[i].Kill();
        // With this price the kill coins come to 3 × 25 = 75, an odd sum, so the halving has to
        // round down to 37. The head shot is paid in full: 37 + 25 = 62, and the stored cash goes
        // from 10 to 72.
        gm.Results.oneKillPrice = 25;
        GameManger.headShot = 1;
        f.Game.Frame();
        // The position is read before the death, because afterwards the player is hidden and
        // another camera is the main one.
        var eye = Camera.Main!.Transform.Position;
        gm.PlayerDied();
        f.Game.Frame();
        Assert.True(f.Shown(gm.Results.levelFailedTxt));
        Assert.False(f.Shown(gm.Mainplayer));
        // The world stays drawn from where the player stood, behind the caption and the panel.
        Assert.Equal("Fallback View", Camera.Main?.Name);
        Assert.Equal(eye, Camera.Main!.Transform.Position);
        f.Seconds(3.9f);
        Assert.False(f.Shown(gm.Results.LevelFailedPanel));
        f.Seconds(0.2f);
        Assert.True(f.Shown(gm.Results.LevelFailedPanel));
        Assert.False(f.Shown(gm.Results.levelFailedTxt));
        Assert.Equal(("3", "37", "1", "25", "62"), (gm.Results.F_enmeis_kill_txt!.Text, gm.Results.F_enmeis_kill_coins_txt!.Text, gm.Results.F_headshot_txt!.Text, gm.Results.F_headshot_cions_txt!.Text, gm.Results.F_total_coins_txt!.Text));
        Assert.Equal(72, f.Prefs.GetInt("cash"));
        Assert.Equal(gm.Results.red, gm.light!.Color);
    }

    [Fact]
    public void Doubling_pays_the_base_reward_once_more_and_only_once_and_free_coins_add_on_top()
    {
        using var f = new GameplayFixture(0, enemies: 1, p => p.SetInt("cash", 0));
        var gm = f.Gm;
        f.CloseInstructions();
        f.Enemies[0].Kill();
        // Eleven seconds cover the wait for the results and the whole count-up, so the displayed
        // total is no longer moving.
        f.Seconds(11f);
        Assert.Equal(110, gm.Results.totalCoins);
        Assert.Equal(110, f.Prefs.GetInt("cash"));
        // The base reward is added a second time: 110 + 110 = 220. A repeated call changes neither
        // the display nor the stored cash, while free coins add a fixed 200.
        gm.DoubleReward();
        Assert.Equal(("220", 220), (gm.Results.total_coins_txt!.Text, f.Prefs.GetInt("cash")));
        gm.DoubleReward();
        Assert.Equal(("220", 220), (gm.Results.total_coins_txt.Text, f.Prefs.GetInt("cash")));
        gm.GiveFreeCoins();
        Assert.Equal(("420", 420), (gm.Results.total_coins_txt.Text, f.Prefs.GetInt("cash")));
    }

    [Fact]
    public void With_both_reward_weapons_owned_the_results_show_no_reward_panel()
    {
        using var f = new GameplayFixture(1, enemies: 1, p => { p.SetString("weapon1", "unlocked"); p.SetString("weapon2", "unlocked"); p.SetInt("equipedWeapon", 4); });
        f.Enemies[0].Kill();
        f.Seconds(8.1f);
        Assert.True(f.Shown(f.Gm.Results.levelCompletePanel));
        Assert.False(f.Shown(f.Gm.Results.rewardPanel));
        // The equipped weapon stays as it was, whereas claiming the first reward in the five-kill
        // mission switches it to 1.
        Assert.Equal(4, f.Prefs.GetInt("equipedWeapon"));
    }

    /// <summary>
    /// After mission 24 the campaign wraps to 0 and the unlock level stays at 24. Mission 5, being
    /// the newest open one, leads to 6 and opens it.
    /// </summary>
    [Theory]
    [InlineData(24, 24, 0, 24)]
    [InlineData(5, 5, 6, 6)]
    public void Next_after_the_results_reloads_the_scene_on_the_next_mission(int mission, int unlock, int next, int unlockAfter)
    {
        using var f = new GameplayFixture(mission, enemies: 1, p => p.SetInt("unlocklevel", unlock));
        f.Enemies[0].Kill();
        f.Game.RunUntil(() => f.Game.Runtime.Time.Scale == 0f, 12f, "the end of the count-up");
        f.Click("ClaimReward");
        f.Click("NextLevel");
        // The count-up left the time scale at 0, so moving on has to set it back to 1.
        Assert.Equal(1f, f.Game.Runtime.Time.Scale);
        Assert.True(f.Shown(f.Gm.LoadingPanel));
        Assert.Equal(next, f.Prefs.GetInt("currentlevel"));
        Assert.Equal(unlockAfter, f.Prefs.GetInt("unlocklevel"));
        // The old instance is kept for comparison, since f.Gm gives the new one after the reload.
        var old = f.Gm;
        f.Game.RunUntil(() => GameManger.instance is { } g && g != old, 2f, "the reloaded scene");
        Assert.Equal(next, f.Gm.levelNum);
    }

    /// <summary>
    /// With 6 unlocked and 6 played, skipping moves both on to 7. With 9 unlocked and 4 played,
    /// neither changes, and the scene reloads on mission 4.
    /// </summary>
    [Theory]
    [InlineData(6, 6, 7, 7)]
    [InlineData(9, 4, 9, 4)]
    public void Skip_moves_on_from_the_newest_open_mission_only(int unlock, int mission, int unlockAfter, int currentAfter)
    {
        using var f = new GameplayFixture(mission, enemies: 2, p => p.SetInt("unlocklevel", unlock));
        f.Gm.skip();
        Assert.Equal((unlockAfter, currentAfter), (f.Prefs.GetInt("unlocklevel"), f.Prefs.GetInt("currentlevel")));
        var old = f.Gm;
        f.Game.RunUntil(() => GameManger.instance is { } g && g != old, 2f, "the reloaded scene");
        Assert.Equal(currentAfter, f.Gm.levelNum);
    }

    [Fact]
    public void Skipping_the_last_mission_by_its_video_goes_on_to_mission_zero_and_leaves_the_campaign_open_to_twenty_four()
    {
        using var f = new GameplayFixture(MissionRules.LastCampaignMission, enemies: 1, p => p.SetInt("unlocklevel", 24), memoryMB: 4096);
        var gm = f.Gm;
        adsManager.Instance!.Initialize_MainMenuAds();       // what the menu requests on the way to a mission
        f.CloseInstructions();
        var body = gm.playerBodyComponent!;
        body.ApplyDamage(1000f, null, melee: false, null, new DamageRecord(1000f, null));
        f.Game.RunUntil(() => f.Shown(gm.Results.LevelFailedPanel), 5f, "the failure panel");

        // The skip button plays the rewarded video once one has loaded and any interstitial has closed.
        var overlay = AdNetwork.Current.Overlay;
        var ui = f.Game.Runtime.GetSystem<UiSystem>()!;
        // The click is repeated frame by frame because the video may not have loaded yet. It is
        // held back while a full-screen ad is open or earlier pointer steps are waiting, so that
        // clicks do not pile up.
        RealTime(f, () =>
        {
            if (!overlay.IsFullScreenOpen && !ui.Input.Injected.HasPendingPointerSteps) ui.Click("GameManger.Skip_level");
            return overlay.FullScreenFormat == AdFormat.RewardedVideo;
        });
        // The mission changes only after the video, so this waits for a new GameManger instance.
        RealTime(f, () => GameManger.instance is { } g && g != gm);
        Assert.Equal((0, 24), (f.Prefs.GetInt("currentlevel"), f.Prefs.GetInt("unlocklevel")));
        f.Game.Frames(2);
        Assert.Equal(0, f.Gm.levelNum);
        // A campaign mission, not the time trial's clock.
        Assert.Equal((true, false), (f.Gm.Hud.levelStates!.ActiveSelf, f.Gm.timerStates!.ActiveSelf));
    }

    /// <summary>Steps frames, giving the ad network's worker thread time, until <paramref name="done"/>.</summary>
    private static void RealTime(GameplayFixture f, Func<bool> done)
    {
        // The limit is measured in wall-clock time because the ads load on a thread that does not
        // follow game time.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            // The last log lines go into the exception, since a plain timeout would not show how
            // far the ad got.
            if (clock.Elapsed.TotalSeconds > 30) throw new TimeoutException("The rewarded video did not come in time\n" + string.Join("\n", f.Game.Runtime.Log.Lines.TakeLast(40)));
            f.Game.Frame();
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void The_loading_slider_follows_the_background_load()
    {
        using var f = new GameplayFixture(3, enemies: 2);
        var gm = f.Gm;
        f.CloseInstructions();   // the briefing is modal: the HUD and its pause button come with its continue
        f.Click("Pause");
        f.Seconds(1.1f);
        Assert.Equal(0f, f.Game.Runtime.Time.Scale);
        f.Click("Home");
        var seen = new List<float>();
        // The slider is read before each frame, while this GameManger still belongs to the live
        // scene. The loop ends when the instance changes or after ten frames.
        for (var i = 0; i < 10 && GameManger.instance == gm; i++)
        {
            seen.Add(gm.loading_slider!.Value);
            f.Game.Frame();
        }
        Assert.Equal(SceneCatalogue.MainMenu, f.Game.Scene);
        Assert.Contains(seen, v => v > 0f && v < 1f);
        // Comparing the readings with their sorted copy shows that the slider never moves back;
        // equal neighbours are allowed.
        Assert.Equal(seen.Order(), seen);
    }

    /// <summary>
    /// Each button raises its own flag and leaves the other false. The flags are static, so they
    /// can still be read after the scene has changed.
    /// </summary>
    [Theory]
    [InlineData("BackToCampSelection", true, false)]
    [InlineData("BackToMode", false, true)]
    public void The_menu_shortcuts_set_their_flag_and_load_the_menu(string handler, bool camp, bool mode)
    {
        using var f = new GameplayFixture(3, enemies: 2);
        f.CloseInstructions();
        f.Click("Pause");
        f.Click(handler);
        f.Game.Frame();
        Assert.Equal(SceneCatalogue.MainMenu, f.Game.Scene);
        Assert.Equal((camp, mode), (GameManger.campMode, GameManger.modeSelect));
    }
}
