/*
 * Plays whole missions without a window, from the intro to the results panel, and checks the coins
 * paid and the level unlocked. Each test seeds an in-memory preference store, starts the game on
 * it, closes the instructions and runs frames until a results panel shows. The same store is read
 * afterwards, so the checks cover what the game saved as well as what it displays.
 */
using Dustline.Engine;
using Dustline.Engine.Hosting;
using Dustline.Game;
using Dustline.Packages.FpsKit;
using Dustline.Scenes;

namespace Dustline.EndToEnd.Tests;

/// <summary>Every kill mission of the campaign played by the built-in player bot on a fixed seed, and the hardest one lost by standing still.</summary>
public sealed class CampaignAutoplayTests
{
    /// <summary>
    /// The cases come from the shipped mission file, so a kill mission added there is tested
    /// without a change here.
    /// </summary>
    public static TheoryData<int> KillMissions()
    {
        var data = new TheoryData<int>();
        foreach (var m in MissionFile.Shipped.Missions.Where(m => m.Kind == "kill")) data.Add(m.Mission);
        return data;
    }

    private static HeadlessGame Start(int mission, MemoryPreferenceStore prefs) => Autoplay.Start(mission, prefs);

    private static bool Shown(GameObject? o) => Autoplay.Shown(o);

    /// <summary>
    /// Returns with the instructions closed and one frame run. The manager exists only after the
    /// wait, so it is read after it.
    /// </summary>
    private static GameManger Play(HeadlessGame game)
    {
        // A run's first mission plays its intro landing first (about 16 s), then the instructions.
        game.RunUntil(() => GameManger.instance is { } g && Shown(g.Hud.instructionPanelBtn), 30f, "the instructions' continue button");
        var gm = GameManger.instance!;
        game.Click("GameManger.hidePlayer_InstructiondPanel");
        game.Frame();
        return gm;
    }

    [Theory]
    [MemberData(nameof(KillMissions))]
    public void The_player_bot_wins_each_kill_mission_and_the_results_pay_and_unlock(int mission)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("unlocklevel", mission);
        prefs.SetInt("cash", 500);
        using var game = Start(mission, prefs);
        var gm = Play(game);
        Assert.True(GameManger.TotalEnemyTobeKilled > 0);
        Assert.NotNull(PlayerBot.SetActive(true));
        // Waiting for either panel ends a lost mission at once, and the next check can then report
        // its kill count.
        game.RunUntil(() => Shown(gm.Results.levelCompletePanel) || Shown(gm.Results.LevelFailedPanel), 600f, $"the end of mission {mission}");
        Assert.True(Shown(gm.Results.levelCompletePanel), $"mission {mission} was lost: {GameManger.Enemy_killed} of {GameManger.TotalEnemyTobeKilled} killed");
        // A mission with enemy waves ends only once every copy has come in and been killed.
        var record = MissionFile.Shipped.Missions[mission];
        if (record.Waves is not null)
            Assert.Equal(record.Enemies.Length + EnemySpawner.Groups * EnemySpawner.GroupSize, GameManger.TotalEnemyTobeKilled);
        var expected = GameManger.Enemy_killed * gm.Results.oneKillPrice + GameManger.headShot * gm.Results.oneheadshotPrice + gm.Results.levelBonusPrice;
        Assert.Equal(expected, gm.Results.totalCoins);
        Assert.Equal(500 + expected, prefs.GetInt("cash"));
        // Winning opens the next mission and stops at 24: mission 23 gives 24, and so does mission
        // 24.
        Assert.Equal(mission < 24 ? mission + 1 : 24, prefs.GetInt("unlocklevel"));
    }

    [Fact]
    public void Standing_still_in_the_hardest_mission_loses_it_and_pays_the_failure_coins()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("unlocklevel", 24);
        prefs.SetInt("cash", 300);
        using var game = Start(24, prefs);
        var gm = Play(game);
        game.RunUntil(() => Shown(gm.Results.LevelFailedPanel), 600f, "the failure panel");
        Assert.False(Shown(gm.Results.levelCompletePanel));
        // A loss pays half for kills, the full price for headshots and no level bonus.
        var failure = GameManger.Enemy_killed * gm.Results.oneKillPrice / 2 + GameManger.headShot * gm.Results.oneheadshotPrice;
        Assert.Equal(failure.ToString(), gm.Results.F_total_coins_txt!.Text);
        Assert.Equal(300 + failure, prefs.GetInt("cash"));
        Assert.Equal(24, prefs.GetInt("unlocklevel"));
    }
}
