/*
 * Plays the time trial, mission 25, and checks its clock, its supply of enemies, its two endings
 * and what each stores, then checks that the mission file parser refuses faulty spawn points. A
 * trial ends when the clock runs out or when the player dies, and both ways lead to the same
 * result panel. Kills and head shots are static counters on GameManger, so a test sets them after
 * its fixture has run some frames and before it brings about the end. Mode and Clock search the
 * loaded scene, so they work only once a fixture exists.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Game;
using Dustline.Packages.FpsKit;

namespace Dustline.Scenes.Tests;

/// <summary>The time trial on the real gameplay scene: the clock, the top-up, the end and the stored result.</summary>
public sealed class TimeTrialTests
{
    /// <summary>
    /// The lookup runs again at each read, so it follows the scene of the current test, and a
    /// missing manager fails with a clear message.
    /// </summary>
    private static TimeCountModeManager Mode => TimeCountModeManager.Instance ?? throw new InvalidOperationException("no time-trial manager");
    private static TimeManager Clock => Objects.FindOfType<TimeManager>() ?? throw new InvalidOperationException("no clock");

    private static void RunOut(GameplayFixture f)
    {
        // The remainder is shorter than a frame: the first frame brings the clock to zero and the
        // second one finds it there and ends the trial.
        Clock.Timer = 0.001f;
        f.Game.Frames(2);
    }

    /// <summary>
    /// In these rows the stars follow the kills alone: 7 gives one, 8 gives two, 13 still two and
    /// 14 three, whatever the head shots or the stored best. The best shown is the larger of the
    /// kills and the stored best, so 8 against 20 shows 20 and 13 against 12 shows 13.
    /// </summary>
    [Theory]
    // kills, head shots, stored best (null: absent), shown best, stars
    [InlineData(14, 3, 10, 14, 3)]
    [InlineData(5, 0, 9, 9, 1)]
    [InlineData(9, 2, 9, 9, 2)]       // an equal score is stored again
    [InlineData(7, 1, null, 7, 1)]
    [InlineData(8, 0, 20, 20, 2)]
    [InlineData(13, 4, 12, 13, 2)]
    [InlineData(0, 0, null, 0, 1)]
    public void The_clock_running_out_stores_the_result_and_shows_score_best_and_stars(int kills, int heads, int? best, int shownBest, int stars)
    {
        // For null the key is left out altogether, which is a different case from a stored best of
        // zero.
        using var f = new GameplayFixture(25, profile: p => { if (best is { } b) p.SetInt("bestscore", b); p.SetInt("cash", 500); });
        f.Game.Frames(3);
        GameManger.Enemy_killed = kills;
        GameManger.headShot = heads;
        RunOut(f);
        var mode = Mode;
        Assert.True(f.Shown(mode.resultPanel));
        Assert.Equal((kills.ToString(), shownBest.ToString()), (mode.scoreAmount!.Text, mode.bestScore!.Text));
        Assert.Equal((kills, shownBest, heads), (f.Prefs.GetInt("score"), f.Prefs.GetInt("bestscore"), f.Prefs.GetInt("headshots")));
        Assert.Equal([stars >= 1, stars >= 2, stars >= 3], new[] { mode.star1!.ActiveSelf, mode.star2!.ActiveSelf, mode.star3!.ActiveSelf });
        Assert.Equal(0f, f.Game.Runtime.Time.Scale);
        Assert.False(f.Shown(f.Gm.crosHair));
        Assert.Equal(500, f.Prefs.GetInt("cash"));              // running out pays nothing
        // The trial uses its own result panel, so the ordinary mission's completion panel must
        // stay closed.
        Assert.False(f.Shown(f.Gm.Results.levelCompletePanel));
    }

    [Fact]
    public void The_clock_starts_at_two_minutes_counts_on_game_time_and_never_shows_a_negative_number()
    {
        using var f = new GameplayFixture(25);
        var clock = Clock;
        Assert.Equal(("02 :", "00"), (clock.Mints!.Text, clock.Secs!.Text));
        f.Seconds(1.5f);
        Assert.True(f.Shown(Mode.Timecountcontainer));
        Assert.True(f.Shown(f.Gm.timerStates));
        // 120 - 1.5 leaves 118.5 s, shown rounded down as one minute and 58 seconds.
        Assert.Equal(("01 :", "58"), (clock.Mints.Text, clock.Secs.Text));
        // The fixture goes on running frames at scale zero, so a clock that counted real time or
        // frames would move here.
        f.Game.Runtime.Time.Scale = 0f;
        var before = clock.Timer;
        f.Seconds(3f);
        Assert.Equal(before, clock.Timer);                      // paused
        f.Game.Runtime.Time.Scale = 1f;
        // Less than a frame is left, so the next step would overshoot zero; the labels must still
        // read 00. The end itself comes one frame later.
        clock.Timer = 0.004f;
        f.Game.Frame();
        Assert.Equal(("00 :", "00"), (clock.Mints.Text, clock.Secs.Text));
        f.Game.Frame();
        Assert.True(clock.once);
        Assert.True(f.Shown(Mode.resultPanel));
    }

    [Fact]
    public void Enemies_are_topped_up_to_sixteen_one_a_frame_at_the_two_spawn_points()
    {
        using var f = new GameplayFixture(25);
        var mode = Mode;
        Assert.True(mode.spawnPoints.Count >= 2);
        // At one enemy a frame sixteen frames are enough, and the four to spare show that the
        // filling stops at sixteen.
        f.Game.Frames(20);
        Assert.Equal(16, TimeCountModeManager.AliveEnemies());
        var added = mode.Added;
        Assert.Equal(16, added);
        // Only the first two points count, even where the mission lists more; the 3 m below allow
        // for enemies standing a little off the point.
        var points = mode.spawnPoints.Take(2).Select(p => p!.Transform.Position).ToList();
        foreach (var brain in Objects.FindAllOfType<NpcBrain>())
            Assert.Contains(points, p => Vector3.Distance(p, brain.Transform.Position) < 3f);
        f.Game.Frames(5);
        Assert.Equal(added, mode.Added);                        // sixteen alive: nothing added

        var victim = Objects.FindAllOfType<NpcBody>()[0];
        // The hit is marked as the player's, and the kill counter goes up by one on the next
        // frame.
        victim.ApplyDamage(10000f, Vector3.UnitZ, Vector3.Zero, null, byPlayer: true, explosion: false);
        f.Game.Frame();
        Assert.Equal(1, GameManger.Enemy_killed);
        f.Game.Frame();
        Assert.Equal(added + 1, mode.Added);                    // fifteen alive: one added that frame
        Assert.Equal(16, TimeCountModeManager.AliveEnemies());
        Assert.True(f.Gm.isLevelComplete);                      // the trial is no kill mission that completes
        Assert.False(f.Shown(f.Gm.lastManKillObj));
    }

    [Fact]
    public void Dying_with_time_left_pays_the_failure_coins_and_opens_the_result_screen_once()
    {
        using var f = new GameplayFixture(25, profile: p => { p.SetInt("cash", 100); p.SetInt("bestscore", 3); });
        f.Game.Frames(3);
        // With a minute left the clock cannot end the trial during the waits below, so the result
        // panel can only come from the death.
        Clock.Timer = 60f;
        GameManger.Enemy_killed = 6;
        GameManger.headShot = 2;
        f.Gm.PlayerDied();
        // The result does not open at once after a death; this wait covers the delay.
        f.Seconds(4.2f);
        var mode = Mode;
        Assert.True(f.Shown(mode.resultPanel));
        Assert.False(f.Shown(f.Gm.Results.LevelFailedPanel));
        Assert.False(f.Shown(f.Gm.Results.levelFailedTxt));              // no failure caption behind the result
        Assert.Equal((6, 6, 2), (f.Prefs.GetInt("score"), f.Prefs.GetInt("bestscore"), f.Prefs.GetInt("headshots")));
        // Each kill pays half of 10 and each head shot 25: 100 + 30 + 50 = 180.
        Assert.Equal(100 + 6 * 10 / 2 + 2 * 25, f.Prefs.GetInt("cash"));
        Assert.Equal(0f, f.Game.Runtime.Time.Scale);
        var left = Clock.Timer;
        f.Seconds(2f);
        Assert.Equal(left, Clock.Timer);                        // the clock stands with game time

        // The clock reaching zero afterwards finds the result shown and changes nothing.
        GameManger.Enemy_killed = 9;
        // The kills were raised to 9 first, so a second ending would show itself by storing 9 over
        // the 6.
        Clock.Timer = 0f;
        f.Game.Frames(2);
        Assert.Equal((6, "6"), (f.Prefs.GetInt("score"), mode.scoreAmount!.Text));
    }

    [Theory]
    [InlineData(0, false, false, false)]
    [InlineData(1, true, false, false)]
    [InlineData(2, true, true, false)]
    [InlineData(3, true, true, true)]
    [InlineData(4, false, false, false)]
    [InlineData(-1, false, false, false)]
    public void ActivateStars_shows_the_first_n_stars_for_one_to_three(int n, bool a, bool b, bool c)
    {
        using var f = new GameplayFixture(25);
        var mode = Mode;
        // Lighting all three first proves that 0, 4 and -1 put the stars out and do not merely
        // leave them as they were. A 4 is not cut down to 3.
        mode.ActivateStars(3);
        mode.ActivateStars(n);
        Assert.Equal((a, b, c), (mode.star1!.ActiveSelf, mode.star2!.ActiveSelf, mode.star3!.ActiveSelf));
    }

    [Fact]
    public void Other_missions_carry_no_time_trial()
    {
        using var f = new GameplayFixture(2, enemies: 2);
        f.Game.Frames(3);
        Assert.Null(TimeCountModeManager.Instance);
        Assert.Null(Objects.FindOfType<TimeManager>());
        // The trial's enemies carry this component, so an empty search shows that no top-up ran in
        // a mission with two ordinary enemies.
        Assert.Empty(Objects.FindAllOfType<NpcBrain>());
    }
}

/// <summary>The time trial's spawn points in the mission data.</summary>
public sealed class TimeTrialSpawnPointFileTests
{
    /// <summary>
    /// The rows are a missing list, a list of one, a point far out at X 500 and a list on a mission
    /// that may not have one. Points are numbered from zero, so the second is reported as "spawn
    /// point 1".
    /// </summary>
    [Theory]
    [InlineData(25, null, "at least two spawn points")]
    [InlineData(25, "[[0,0,0]]", "at least two spawn points")]
    [InlineData(25, "[[0,0,0],[500,0,0]]", "spawn point 1")]
    [InlineData(3, "[[0,0,0],[5,0,0]]", "has no spawn points")]
    public void Faulty_spawn_points_are_refused_with_the_mission(int mission, string? points, string fault)
    {
        // The real mission file is the starting point and only one record's spawn points are
        // changed, so the refusal can be put down to them.
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(MissionFile.DefaultPath))!;
        var record = root["missions"]![mission]!.AsObject();
        // The mission's own list is removed first, which leaves the null row with no such entry at
        // all.
        record.Remove("spawnPoints");
        if (points is not null) record["spawnPoints"] = System.Text.Json.Nodes.JsonNode.Parse(points);
        var e = Assert.Throws<MissionFileException>(() => MissionFile.Parse(root.ToJsonString(), "missions.json"));
        Assert.Equal(mission, e.Mission);
        Assert.Contains(fault, e.Fault);
    }
}
