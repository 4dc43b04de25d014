/*
 * Plays missions inside the test process through HeadlessGame, with progress held in a
 * MemoryPreferenceStore instead of on disk. Play brings a mission to the point where the bot takes
 * over, and the tests then run frames until a result panel shows. One test starts each objective
 * mission separately; the other keeps a single game and store through the campaign, pressing the
 * result screens' buttons to move on.
 */
using Dustline.Engine;
using Dustline.Engine.Hosting;
using Dustline.Game;
using Dustline.Packages.FpsKit;
using Dustline.Scenes;

namespace Dustline.EndToEnd.Tests;

/// <summary>
/// Every objective mission of the campaign won by the built-in player bot on a fixed seed, and the whole
/// campaign played in order on one fresh profile.
/// </summary>
public sealed class ObjectiveAutoplayTests
{
    public static TheoryData<int> ObjectiveMissions()
    {
        var data = new TheoryData<int>();
        // Cases come from the shipped mission data, so a mission added there with an objective is
        // tested without a change here.
        foreach (var m in MissionFile.Shipped.Missions.Where(m => m.ObjectiveBased && m.Objective is not null)) data.Add(m.Mission);
        return data;
    }

    private static HeadlessGame Start(int mission, MemoryPreferenceStore prefs) => Autoplay.Start(mission, prefs);

    private static bool Shown(GameObject? o) => Autoplay.Shown(o);

    /// <summary>Presses the button through the pointer when a person could, and waits for the click to land.</summary>
    private static bool Click(HeadlessGame game, string handler)
    {
        // Returning false without pressing lets this serve as a RunUntil condition: it is retried
        // until the button can be pressed.
        if (!game.CanClick(handler)) return false;
        game.Click(handler);
        return true;
    }

    /// <summary>Through the landing (skipped once its button shows) and the instructions, then the bot plays.</summary>
    private static GameManger Play(HeadlessGame game, GameManger? previous = null)
    {
        // GameManger.instance is static and can still hold the finished mission's manager after a
        // restart or next press, so that one is passed in and refused.
        game.RunUntil(() => GameManger.instance is { } g && g != previous && (Shown(g.Hud.instructionPanelBtn) || Shown(g.skipLanding_btn)), 90f, "the instructions or the landing's skip button");
        var gm = GameManger.instance!;
        // If the instructions already show, the landing is over and there is nothing to skip.
        if (Shown(gm.skipLanding_btn) && !Shown(gm.Hud.instructionPanelBtn))
        {
            Assert.True(Click(game, "GameManger.SkipLanding"));
            game.RunUntil(() => Shown(gm.Hud.instructionPanelBtn), 10f, "the instructions' continue button");
        }
        Assert.True(Click(game, "GameManger.hidePlayer_InstructiondPanel"));
        game.Frame();
        Assert.NotNull(PlayerBot.SetActive(true));
        return gm;
    }

    [Theory]
    [MemberData(nameof(ObjectiveMissions))]
    public void The_player_bot_clears_the_area_and_completes_each_objective_mission(int mission)
    {
        var prefs = new MemoryPreferenceStore();
        // Unlocking exactly this mission makes the later check meaningful: winning mission 3 must
        // move the value from 3 to 4.
        prefs.SetInt("unlocklevel", mission);
        using var game = Start(mission, prefs);
        var gm = Play(game);
        Assert.True(gm.isObjectivebased);
        // Waiting for either panel makes a loss fail at once with its details, not after the full
        // 600 s.
        game.RunUntil(() => Shown(gm.Results.levelCompletePanel) || Shown(gm.Results.LevelFailedPanel), 600f, $"the end of mission {mission}");
        Assert.True(Shown(gm.Results.levelCompletePanel),
            $"mission {mission} was lost: {GameManger.Enemy_killed} of {GameManger.TotalEnemyTobeKilled} killed, objective {gm.isobjectiveAcheived}, bot {PlayerBot.Find()?.Activity}");
        Assert.True(gm.isobjectiveAcheived);
        Assert.True(GameManger.Enemy_killed >= GameManger.TotalEnemyTobeKilled);
        Assert.Equal(mission + 1, prefs.GetInt("unlocklevel"));
    }

    [Fact]
    public void The_whole_campaign_is_played_in_order_on_one_fresh_profile()
    {
        var prefs = new MemoryPreferenceStore();
        using var game = Start(prefs.GetInt(ProfileKeys.CurrentLevel), prefs);
        GameManger? previous = null;
        var played = new List<int>();
        // Counts losses over the whole campaign, not per mission: the fourth fails the test.
        var restarts = 0;
        while (true)
        {
            var gm = Play(game, previous);
            previous = gm;
            Assert.Equal(prefs.GetInt(ProfileKeys.CurrentLevel), gm.levelNum);
            game.RunUntil(() => Shown(gm.Results.levelCompletePanel) || Shown(gm.Results.LevelFailedPanel), 600f, $"the end of mission {gm.levelNum}");
            if (Shown(gm.Results.LevelFailedPanel))
            {
                // A lost mission is played again, as a person would.
                Assert.True(++restarts <= 3, $"mission {gm.levelNum} was lost {restarts} times");
                Assert.True(Click(game, "GameManger.Restart"));
                // The lost mission is not recorded, and previous already holds its manager, so
                // Play waits for the restarted one.
                continue;
            }
            played.Add(gm.levelNum);
            if (gm.levelNum == MissionRules.LastCampaignMission) break;
            // Passes at once when no reward is offered; otherwise it holds until the claim is
            // pressed, before the next mission is asked for.
            game.RunUntil(() => !Shown(gm.Results.rewardPanel) || Click(game, "GameManger.ClaimReward"), 20f, "the reward claimed");
            game.RunUntil(() => Click(game, "GameManger.NextLevel"), 20f, "the next mission button");
        }
        // Requires every mission once and in order, starting from 0.
        Assert.Equal(Enumerable.Range(0, MissionRules.CampaignMissions), played);
        // The unlocked level ends on the last mission, not one past it.
        Assert.Equal(MissionRules.LastCampaignMission, prefs.GetInt(ProfileKeys.UnlockLevel));
        // The loop buys nothing, so weapons 1 and 2 must have been unlocked by playing.
        Assert.Equal((ProfileKeys.Unlocked, ProfileKeys.Unlocked), (prefs.GetString(ProfileKeys.Weapon(1)), prefs.GetString(ProfileKeys.Weapon(2))));
    }
}
