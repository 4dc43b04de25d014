/*
 * Checks two waits against a clock the tests control: a daily reward due more than 24 hours after
 * the last claim, and a gift with a two-hour countdown on a label. Both managers keep their state
 * in preferences, so passing the same store to a second scene acts as a restart. The daily tests
 * start a scene at each chosen moment, while the gift tests also advance the clock inside a
 * running scene and run a frame before reading the label.
 */
using System.Globalization;
using Dustline.Engine;

namespace Dustline.Game.Tests.Menu;

/// <summary>The daily reward's bookkeeping and the timed gift's wait, on an injected local clock.</summary>
public class RewardTests
{
    /// <summary>
    /// The other moments are offsets from this fixed one, so results do not depend on when the
    /// tests run.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 14, 9, 0, 0);

    /// <summary>
    /// The manager decides whether a reward is due while the scene starts, so the store can be read
    /// as soon as this returns. The caller disposes the scene.
    /// </summary>
    private static ScriptScene Daily(MemoryPreferenceStore prefs, DateTime? now = null) =>
        ScriptScene.Start(() => new GameObject("Rewards").AddComponent<RewardManager>(), prefs, new ManualClock(now ?? Now));

    /// <summary>
    /// Matches the text a claim stores: plain digits that do not vary with the machine's culture.
    /// </summary>
    private static string Ticks(DateTime at) => at.Ticks.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A stored time in the future counts as due, so a clock that was set back cannot hold the
    /// reward up, and so does text that is not a number.
    /// </summary>
    public static TheoryData<string, string?, string?> DailyCases => new()
    {
        // case, stored LastRewardDate (null: none), GiveReward expected after the menu starts (null: not written)
        { "never claimed", null, "true" },
        { "claimed 23 hours ago", Ticks(Now.AddHours(-23)), null },
        { "claimed 25 hours ago", Ticks(Now.AddHours(-25)), "true" },
        { "clock set back before the claim", Ticks(Now.AddHours(5)), "true" },
        { "damaged value", "yesterday", "true" },
    };

    [Theory]
    [MemberData(nameof(DailyCases))]
    public void The_daily_reward_is_due_more_than_24_hours_after_the_last_claim(string situation, string? stored, string? giveReward)
    {
        var prefs = new MemoryPreferenceStore();
        if (stored is not null) prefs.SetString("LastRewardDate", stored);
        using var scene = Daily(prefs);
        Assert.True(prefs.HasKey("LastRewardDate"), situation);
        // Start-up writes "0" for a new profile. Tick zero lies in the year 1, far more than 24
        // hours ago, so the first launch is due.
        if (stored is null) Assert.Equal("0", prefs.GetString("LastRewardDate"));
        // HasKey keeps a value that was never written apart from one that was stored.
        Assert.Equal(giveReward, prefs.HasKey("GiveReward") ? prefs.GetString("GiveReward") : null);
    }

    [Fact]
    public void A_claim_stores_the_present_tick_count_and_that_none_is_due_until_the_next_day()
    {
        var prefs = new MemoryPreferenceStore();
        using (var scene = Daily(prefs))
        {
            scene.Game.Get<RewardManager>().Claim();
            Assert.Equal(Ticks(Now), prefs.GetString("LastRewardDate"));
            Assert.Equal("false", prefs.GetString("GiveReward"));
        }
        // One minute on either side of the 24-hour limit, each in a new scene on the same store:
        // at 23:59 the stored "false" stands, at 24:01 it turns to "true".
        using (Daily(prefs, Now.AddHours(24).AddMinutes(-1))) Assert.Equal("false", prefs.GetString("GiveReward"));
        using (Daily(prefs, Now.AddHours(24).AddMinutes(1))) Assert.Equal("true", prefs.GetString("GiveReward"));
    }

    // ---- the timed gift ---------------------------------------------------------------------------------

    private sealed class Gift : IDisposable
    {
        public readonly ManualClock Clock;
        public readonly ScriptScene Scene;
        public Label Text = null!;
        /// <summary>
        /// Read from the static instance at each use, so it means the manager of the running scene.
        /// Dispose one Gift before creating the next.
        /// </summary>
        public RewardTimeManager Manager => RewardTimeManager.instance!;

        public Gift(MemoryPreferenceStore prefs, DateTime start)
        {
            // The clock is kept in a field because After has to move the same one that the scene
            // was started with.
            Clock = new ManualClock(start);
            Scene = ScriptScene.Start(() =>
            {
                var canvas = Ui.Canvas();
                Text = Ui.Label(canvas.Transform, "Countdown", "", 30f, default, new(300f, 60f));
                var manager = new GameObject("Gift").AddComponent<RewardTimeManager>();
                manager.R_timeDisplayText = Text;
            }, prefs, Clock);
        }

        /// <summary>
        /// Moves the clock first and then runs one frame, so the label is redrawn from the new
        /// time. A zero wait only redraws.
        /// </summary>
        public string After(TimeSpan wait)
        {
            Clock.Advance(wait);
            Scene.Frames();
            return Text.Text;
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void The_countdown_runs_from_1_59_59_and_the_gift_comes_back_when_it_runs_out()
    {
        var prefs = new MemoryPreferenceStore();
        // A count other than zero lets the check at the end prove that it was reset.
        prefs.SetInt("count", 5);
        using var gift = new Gift(prefs, Now);
        gift.Manager.StartTimeWait();
        Assert.Equal(1, prefs.GetInt("IsTimeCheck"));
        // The start is stored in the current culture's general format, so the expected text has to
        // be built the same way.
        Assert.Equal(Now.ToString("G", CultureInfo.CurrentCulture), prefs.GetString("lastTime"));

        // The label shows 1:59:59 less the time passed and pads no digits: 5:03 later it reads
        // 1:54:56, and two minutes after that 1:52:56.
        Assert.Equal("1:59:59", gift.After(TimeSpan.Zero));
        Assert.Equal("1:54:56", gift.After(new TimeSpan(0, 5, 3)));
        // No restart every six minutes: the countdown goes on from where it stands.
        Assert.Equal("1:52:56", gift.After(TimeSpan.FromMinutes(2)));
        // 1:59:59 has now passed. Zero is still shown and the wait still counts as running; it
        // ends with the next second, at two full hours.
        Assert.Equal("0:0:0", gift.After(new TimeSpan(1, 52, 56)));
        Assert.True(gift.Manager.IsTimeCheck);

        Assert.Equal("", gift.After(TimeSpan.FromSeconds(1)));
        Assert.False(gift.Manager.IsTimeCheck);
        // The default of −1 tells a stored 0 from a missing key.
        Assert.Equal(0, prefs.GetInt("IsTimeCheck", -1));
        Assert.Equal(0, prefs.GetInt("count", -1));
        Assert.Equal(1, prefs.GetInt("RewardedButtonActive"));
        Assert.Equal(1, prefs.GetInt("UnlockRewardedGifts"));
    }

    [Fact]
    public void Asking_again_while_the_wait_runs_keeps_its_start()
    {
        var prefs = new MemoryPreferenceStore();
        using var gift = new Gift(prefs, Now);
        gift.Manager.StartTimeWait();
        var start = prefs.GetString("lastTime");
        gift.After(TimeSpan.FromMinutes(40));
        gift.Manager.StartTimeWait();
        Assert.Equal(start, prefs.GetString("lastTime"));
        // 1:59:59 less 40 minutes. Had the second call moved the start, the label would be back at
        // 1:59:59.
        Assert.Equal("1:19:59", gift.After(TimeSpan.Zero));
    }

    [Fact]
    public void A_wait_goes_on_across_restarts_and_ends_during_one_when_its_time_passed_while_closed()
    {
        var prefs = new MemoryPreferenceStore();
        using (var first = new Gift(prefs, Now)) first.Manager.StartTimeWait();

        using (var second = new Gift(prefs, Now.AddMinutes(30)))
        {
            Assert.True(second.Manager.IsTimeCheck);
            // The 30 minutes between the two scenes count in full, because the remaining time
            // comes from the stored start and not from frames played.
            Assert.Equal("1:29:59", second.After(TimeSpan.Zero));
        }
        using (var third = new Gift(prefs, Now.AddHours(3)))
        {
            third.Scene.Frames();
            Assert.False(third.Manager.IsTimeCheck);
            Assert.Equal(0, prefs.GetInt("IsTimeCheck", -1));
        }
    }

    [Theory]
    [InlineData("a clock set back before the start of the wait", -3)]
    [InlineData("a start that cannot be read", 0)]
    public void A_wait_whose_start_makes_no_sense_starts_again_from_now(string situation, int hoursBack)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("IsTimeCheck", 1);
        // An hoursBack of 0 selects the unreadable text. With −3 the stored start lies three hours
        // ahead of the scene's clock.
        prefs.SetString("lastTime", hoursBack == 0 ? "not a time" : Now.ToString("G", CultureInfo.CurrentCulture));
        using var gift = new Gift(prefs, Now.AddHours(hoursBack));
        // Counting on from the future start would show 4:59:59, so 1:59:59 proves that the wait
        // began afresh.
        Assert.Equal("1:59:59", gift.After(TimeSpan.Zero));
        Assert.Equal(Now.AddHours(hoursBack).ToString("G", CultureInfo.CurrentCulture), prefs.GetString("lastTime"));
        Assert.True(gift.Manager.IsTimeCheck, situation);
    }
}
