/*
 * Presses the claim button under a hand-moved clock and reads the result from the saved cash, the
 * message text and the coin labels. The wait is 24 hours from the last claim, so each clock step
 * decides whether a press pays or only reports the time left.
 */
using Dustline.Engine;
using Dustline.Game;

namespace Dustline.Scenes.Tests.Menu;

/// <summary>The main screen's daily bonus button, pressed as a player presses it.</summary>
public class DailyRewardTests
{
    [Fact]
    public void The_daily_bonus_pays_when_due_and_otherwise_says_when_the_next_one_comes()
    {
        var clock = new ManualClock(new DateTime(2026, 3, 14, 9, 0, 0));
        using var run = MenuRun.Start(p => p.SetInt("cash", 40), clock: clock);
        var message = run.Menu.messegeText;

        run.Press("RewardManager.Claim");
        // 40 coins at the start plus a bonus of 500 make 540.
        Assert.Equal((540, RewardManager.ClaimedMessage), (run.Prefs.GetInt("cash"), message.Text));
        Assert.Equal("false", run.Prefs.GetString("GiveReward"));
        run.Game.Frame();
        Assert.All(run.Menu.coins_txt, label => Assert.Equal("540", label.Text));

        // 24:00:00 less 5:00:01 leaves the 18:59:59 in the message.
        clock.Advance(TimeSpan.FromHours(5) + TimeSpan.FromSeconds(1));
        run.Press("RewardManager.Claim");
        Assert.Equal((540, "Next daily bonus in 18:59:59"), (run.Prefs.GetInt("cash"), message.Text));

        // Brings the total to 24:00:01 since the claim, just past due, so 540 becomes 1040.
        clock.Advance(TimeSpan.FromHours(19));
        run.Press("RewardManager.Claim");
        Assert.Equal((1040, RewardManager.ClaimedMessage), (run.Prefs.GetInt("cash"), message.Text));
    }

    [Fact]
    public void A_bonus_found_due_at_the_menu_start_is_paid_by_the_first_press_only()
    {
        var now = new DateTime(2026, 3, 14, 9, 0, 0);
        using var run = MenuRun.Start(p => p.SetString("LastRewardDate", now.AddHours(-30).Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            clock: new ManualClock(now));
        Assert.Equal("true", run.Prefs.GetString("GiveReward"));
        run.Press("RewardManager.Claim");
        // The clock has not moved since the paying press, so the full 24 hours remain.
        run.Press("RewardManager.Claim");
        Assert.Equal(RewardManager.DailyCoins, run.Prefs.GetInt("cash"));
        Assert.Equal("Next daily bonus in 24:00:00", run.Menu.messegeText.Text);
    }
}
