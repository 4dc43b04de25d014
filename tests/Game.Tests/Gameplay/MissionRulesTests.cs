/*
 * Checks the MissionRules functions one by one: coin results, the count-up, mission unlocking,
 * reward weapons, skipping, the intro cycle, the cash limit and the health text. Some are plain
 * arithmetic, while others read and write saved keys through the static Prefs. The constructor
 * therefore boots an empty scene on a fresh in-memory store, and since xUnit creates a new
 * instance for each test case, no keys carry over from one case to the next. Tests that need a
 * profile set its keys first, call the rule, and read the keys back.
 */
using Dustline.Engine;

namespace Dustline.Game.Tests.Gameplay;

/// <summary>The results arithmetic and the profile rules of the end of a mission, on a live in-memory profile.</summary>
public sealed class MissionRulesTests : IDisposable
{
    private readonly MemoryPreferenceStore store = new();
    private readonly GameRuntime runtime;

    public MissionRulesTests()
    {
        runtime = new GameRuntime(new RuntimeOptions { Scenes = new SceneRegistry().Add(0, "Empty", () => { }), Prefs = store });
        runtime.Boot(0);
    }

    /// <summary>
    /// Ends the runtime after its case, before the next case boots its own.
    /// </summary>
    public void Dispose() => runtime.Dispose();

    [Theory]
    [InlineData(7, 2, 10, 25, 100, 70, 50, 220)]
    [InlineData(0, 0, 10, 25, 100, 0, 0, 100)]
    [InlineData(3, 0, 25, 25, 0, 75, 0, 75)]
    public void A_completed_mission_pays_kills_head_shots_and_the_bonus(int k, int h, int kp, int hp, int bonus, int killCoins, int headCoins, int total)
    {
        // In the first row 7 * 10 = 70 and 2 * 25 = 50, so with the bonus of 100 the total is 220.
        var r = MissionRules.Completed(k, h, kp, hp, bonus);
        Assert.Equal((k, killCoins, h, headCoins, bonus, total), (r.Kills, r.KillCoins, r.HeadShots, r.HeadShotCoins, r.Bonus, r.Total));
    }

    [Theory]
    [InlineData(3, 0, 25, 25, 37, 37)]
    [InlineData(1, 1, 25, 25, 12, 37)]
    [InlineData(0, 0, 10, 25, 0, 0)]
    public void A_failed_mission_pays_half_the_kill_coins_truncated_and_no_bonus(int k, int h, int kp, int hp, int killCoins, int total)
    {
        // Only kill coins are halved. One kill at 25 gives 12.5, cut to 12, and the head shot adds
        // its full 25 to make 37.
        var r = MissionRules.Failed(k, h, kp, hp);
        Assert.Equal((killCoins, 0, total), (r.KillCoins, r.Bonus, r.Total));
    }

    /// <summary>
    /// Over two seconds the value climbs by 100: target 220 starts at 120 and shows 120 + 50 = 170
    /// after one second. Small targets start below zero, so 50 begins at -50 and shows -25 after
    /// half a second.
    /// </summary>
    [Theory]
    [InlineData(220, 0f, 120)]
    [InlineData(220, 1f, 170)]
    [InlineData(220, 2f, 220)]
    [InlineData(50, 0f, -50)]
    [InlineData(50, 0.5f, -25)]
    [InlineData(100, 0.01f, 0)]
    public void The_count_up_runs_from_a_hundred_below_the_target_truncated_toward_zero(int target, float timer, int shown) =>
        Assert.Equal(shown, MissionRules.CountUpValue(target, timer, 2f));

    [Theory]
    // unlocklevel, currentlevel, levelNum → unlocklevel afterwards
    [InlineData(23, 23, 23, 24)]
    [InlineData(24, 24, 24, 24)]
    [InlineData(10, 4, 4, 10)]
    [InlineData(0, 0, 0, 1)]
    public void Completing_the_newest_open_mission_opens_the_next_up_to_24(int unlock, int current, int level, int after)
    {
        Prefs.SetInt(ProfileKeys.UnlockLevel, unlock);
        Prefs.SetInt(ProfileKeys.CurrentLevel, current);
        // The return value says whether the key moved. It moves only if the finished mission is
        // the newest open one and is below 24: 23 becomes 24, while 24 stays, and replaying
        // mission 4 with 10 open changes nothing.
        Assert.Equal(after != unlock, MissionRules.UnlockAfterCompletion(level));
        Assert.Equal(after, Prefs.GetInt(ProfileKeys.UnlockLevel));
    }

    [Fact]
    public void Reward_weapons_come_one_then_two_each_equipped_then_nothing()
    {
        Assert.Equal(RewardWeapon.First, MissionRules.GrantRewardWeapon());
        Assert.Equal(("unlocked", 1), (Prefs.GetString("weapon1"), Prefs.GetInt("equipedWeapon")));
        Assert.Equal(RewardWeapon.Second, MissionRules.GrantRewardWeapon());
        Assert.Equal(("unlocked", 2), (Prefs.GetString("weapon2"), Prefs.GetInt("equipedWeapon")));
        // An equipped value that no reward would set shows that an empty grant leaves the choice
        // alone.
        Prefs.SetInt("equipedWeapon", 5);
        Assert.Equal(RewardWeapon.None, MissionRules.GrantRewardWeapon());
        Assert.Equal(5, Prefs.GetInt("equipedWeapon"));
    }

    [Fact]
    public void A_weapon_bought_in_the_store_is_skipped_by_the_reward()
    {
        // Ownership is judged by this key alone, so the first reward counts as already given
        // however the weapon was obtained.
        Prefs.SetString("weapon1", "unlocked");
        Assert.Equal(RewardWeapon.Second, MissionRules.GrantRewardWeapon());
        Assert.Equal(2, Prefs.GetInt("equipedWeapon"));
    }

    [Theory]
    // unlocklevel, currentlevel, levelNum → next
    [InlineData(24, 24, 24, 0)]
    [InlineData(5, 3, 3, 4)]
    [InlineData(5, 26, 26, 0)]
    [InlineData(5, 25, 25, 0)]
    [InlineData(24, 23, 23, 24)]
    public void Next_mission_wraps_after_24_and_after_the_modes(int unlock, int current, int level, int next)
    {
        Prefs.SetInt(ProfileKeys.UnlockLevel, unlock);
        Prefs.SetInt(ProfileKeys.CurrentLevel, current);
        // Usually the next mission is level + 1, as in 3 to 4 and 23 to 24. From 24 upwards,
        // including 25 and 26, it goes back to 0.
        Assert.Equal(next, MissionRules.NextMission(level));
    }

    [Theory]
    [InlineData(6, 6, true, 7, 7)]
    [InlineData(9, 4, false, 9, 4)]
    [InlineData(24, 24, true, 24, 0)]      // the last mission is skipped as it is completed: on to mission 0
    [InlineData(20, 24, false, 20, 24)]
    public void Skip_moves_both_keys_on_only_from_the_newest_open_mission(int unlock, int current, bool moved, int unlockAfter, int currentAfter)
    {
        Prefs.SetInt(ProfileKeys.UnlockLevel, unlock);
        Prefs.SetInt(ProfileKeys.CurrentLevel, current);
        // Skip takes no level and works from the two saved keys. Equal keys (6, 6) both move to 7.
        // If they differ, as in (9, 4) or (20, 24), it returns false and writes no change.
        Assert.Equal(moved, MissionRules.Skip());
        Assert.Equal((unlockAfter, currentAfter), (Prefs.GetInt(ProfileKeys.UnlockLevel), Prefs.GetInt(ProfileKeys.CurrentLevel)));
    }

    [Fact]
    public void With_an_intro_on_every_mission_it_plays_on_loads_one_and_five()
    {
        var counter = 0;
        var played = new List<int>();
        // The counter returned by one load is passed into the next, as a saved value would be. The
        // intro plays every fourth load, so nine loads play it on 1, 5 and 9.
        for (var load = 1; load <= 9; load++)
        {
            (var play, counter) = MissionRules.IntroDecision(hasIntro: true, counter);
            if (play) played.Add(load);
        }
        Assert.Equal([1, 5, 9], played);
    }

    [Fact]
    public void A_mission_without_intro_still_advances_the_cycle()
    {
        var (play, counter) = MissionRules.IntroDecision(hasIntro: false, 0);
        Assert.Equal((false, 1), (play, counter));
    }

    [Fact]
    public void Cash_never_overflows_into_a_negative_balance()
    {
        Prefs.SetInt(ProfileKeys.Cash, int.MaxValue - 10);
        // Only 10 below the int limit, a plain addition of 220 would wrap to a negative number;
        // the balance must stop at int.MaxValue.
        MissionRules.AddCash(220);
        Assert.Equal(int.MaxValue, Prefs.GetInt(ProfileKeys.Cash));
    }

    /// <summary>
    /// Half of 13 is 6.5, which is cut to 6 and padded to "06". Zero and negative hit points all
    /// show "00", without a minus sign.
    /// </summary>
    [Theory]
    [InlineData(200f, "100")]
    [InlineData(13f, "06")]
    [InlineData(0f, "00")]
    [InlineData(-4f, "00")]      // a dead body's overshoot
    [InlineData(-1f, "00")]
    public void Health_shows_half_the_hit_points_with_two_digits(float hp, string text) => Assert.Equal(text, MissionRules.HealthText(hp));
}
