using Dustline.Engine;
using Dustline.Engine.Hosting;
using Dustline.Game;
using Dustline.Packages.FpsKit;
using Dustline.Scenes;

namespace Dustline.EndToEnd.Tests;

/// <summary>The time trial played by the built-in player bot on a fixed seed, through to its result screen.</summary>
public sealed class TimeTrialAutoplayTests
{
    private static bool Shown(GameObject? o) => Autoplay.Shown(o);

    /// <param name="healed">The player's hit points are restored every frame, so only the clock can end the trial.</param>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_player_bot_plays_the_time_trial_to_its_result_and_the_profile_keeps_score_best_and_head_shots(bool healed)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("bestscore", 1);
        prefs.SetInt("cash", 400);
        using var game = Autoplay.Start(MissionRules.TimeTrialMission, prefs);
        game.RunUntil(() => TimeCountModeManager.Instance is not null && Objects.FindOfType<TimeManager>() is { Timer: > 0f }, 10f, "the clock");
        var mode = TimeCountModeManager.Instance!;
        var clock = Objects.FindOfType<TimeManager>()!;
        var gm = GameManger.instance!;
        using var heal = healed ? game.BeforeEachFrame(_ => { if (gm.playerBodyComponent is { } b) b.hitPoints = 200f; }) : null;
        Assert.NotNull(PlayerBot.SetActive(true));
        var start = game.Runtime.Time.GameTime;
        game.RunUntil(() => Shown(mode.resultPanel), 200f, "the time trial's result screen");

        var kills = GameManger.Enemy_killed;
        Assert.True(kills > 0, "the bot killed no one");
        Assert.Equal((kills, GameManger.headShot, Math.Max(1, kills)), (prefs.GetInt("score"), prefs.GetInt("headshots"), prefs.GetInt("bestscore")));
        Assert.Equal((kills.ToString(), prefs.GetInt("bestscore").ToString()), (mode.scoreAmount!.Text, mode.bestScore!.Text));
        Assert.Equal(TimeTrialRules.Stars(kills), new[] { mode.star1, mode.star2, mode.star3 }.Count(s => s!.ActiveSelf));
        Assert.Equal(0f, game.Runtime.Time.Scale);
        Assert.False(Shown(gm.Results.levelCompletePanel) || Shown(gm.Results.LevelFailedPanel));
        if (clock.Timer <= 0f)
        {
            // The clock ended it: two minutes of game time, and no coins (also after a death in the last 4 s,
            // whose failure panel the frozen results never reach).
            Assert.InRange(game.Runtime.Time.GameTime - start, 119.5, 121.0);
            Assert.Equal(400, prefs.GetInt("cash"));
        }
        else
        {
            // A death ended it: the failure pays half the kill coins and the head shots.
            Assert.False(healed);
            Assert.False(gm.Mainplayer!.ActiveSelf);
            Assert.Equal(400 + kills * gm.Results.oneKillPrice / 2 + GameManger.headShot * gm.Results.oneheadshotPrice, prefs.GetInt("cash"));
        }
        if (healed) Assert.True(gm.Mainplayer!.ActiveSelf);
    }
}
