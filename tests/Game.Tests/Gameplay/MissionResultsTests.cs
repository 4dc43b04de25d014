/*
 * Follows the coins of a finished mission from MissionTally through MissionResults into the saved
 * cash. Start builds a scene with a GameManger and one mission, runs a frame and returns the game
 * with the manager's results object. A test then fills the tally, calls the completion or failure
 * method, and may double, revive or add video coins. The tally has to be set before the result is
 * shown, because the payment is worked out from it.
 */
using Dustline.Engine;
using Dustline.Engine.Hosting;
using Dustline.Game.Tests.Combat;

namespace Dustline.Game.Tests.Gameplay;

public class MissionResultsTests
{
    private static (HeadlessGame game, MissionResults results) Start()
    {
        MissionResults? results = null;
        var game = CombatWorld.Start(() =>
        {
            var gm = new GameObject("Game Manager").AddComponent<GameManger>();
            gm.levels = [new GameObject("Mission 0")];
            gm.level_properties.Add(new LevelProperties());
            results = gm.Results;
            // This label is where the free-coin test reads the shown total.
            results.total_coins_txt = new GameObject("Total").AddComponent<Label>();
        });
        game.Frame();
        return (game, results!);
    }

    /// <summary>
    /// Reads the saved balance on each use, so it reflects what was really stored and not a figure
    /// held by the results object.
    /// </summary>
    private static int Cash => Prefs.GetInt(ProfileKeys.Cash);

    // Prices 10 a kill, 25 a head shot, 100 a completed mission; a failure pays half the kill coins.
    [Theory]
    [InlineData(0, 0, false, 1, 100)]
    [InlineData(7, 2, false, 1, 220)]
    [InlineData(7, 2, false, 2, 440)]       // the x2 video pays the result once more
    [InlineData(7, 2, false, 3, 440)]       // and only once
    [InlineData(7, 2, true, 1, 85)]         // 70 / 2 + 50
    [InlineData(3, 0, true, 1, 15)]
    public void A_result_pays_its_coins_into_cash_once_and_a_second_time_only_when_doubled(int kills, int headShots, bool failed, int payments, int cash)
    {
        // For 7 kills and 2 head shots a completed mission pays 70 + 50 + 100 = 220, and one
        // doubling brings cash to 440.
        var (game, results) = Start();
        using (game)
        {
            MissionTally.Killed = kills;
            MissionTally.HeadShots = headShots;
            if (failed) results.LevelFailed();
            else results.ActiveatelevelCompletePanel();
            // Starts at 1 because showing the result is already the first payment; payments = 3
            // therefore means two calls to DoubleReward.
            for (var i = 1; i < payments; i++) results.DoubleReward();
            Assert.Equal(cash, Cash);
            // totalCoins stays at the single payment even after doubling: with three payments 440
            // / 2 = 220, as the third adds nothing.
            Assert.Equal(cash / Math.Min(payments, 2), results.totalCoins);
        }
    }

    [Fact]
    public void A_revive_from_the_failure_panel_takes_the_failure_payment_back()
    {
        var (game, results) = Start();
        using (game)
        {
            results.LevelFailedPanel = new GameObject("Failed Panel");
            results.LevelFailedPanel.SetActive(false);
            MissionTally.Killed = 4;
            results.LevelFailed();
            Assert.True(results.LevelFailedPanel.ActiveSelf);
            // Four kills at 10 coins, halved for the failure.
            Assert.Equal(20, Cash);
            results.Revive();
            Assert.Equal(0, Cash);
            Assert.False(results.LevelFailedPanel.ActiveSelf);
        }
    }

    [Fact]
    public void Free_coin_videos_add_to_the_shown_total_of_the_doubled_result()
    {
        var (game, results) = Start();
        using (game)
        {
            MissionTally.Killed = 1;
            results.ActiveatelevelCompletePanel();   // 110
            game.Seconds(3f);                        // the count-up has finished
            results.DoubleReward();
            results.GiveFreeCoins();
            // The order matters: the doubled 110 gives 220, and the video coins come on top
            // without being doubled.
            Assert.Equal(220 + adsManager.VideoCoins, Cash);
            Assert.Equal((220 + adsManager.VideoCoins).ToString(), results.total_coins_txt!.Text);
        }
    }
}
