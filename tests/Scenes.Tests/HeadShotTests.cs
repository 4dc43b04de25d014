/*
 * Drives head shots through the real gameplay scene and checks the counters, the marker and the
 * money that follow. Each test builds a GameplayFixture with a still enemy, lets 1.5 s pass, and
 * calls ShootHead, which aims, holds the fire button and runs frames until that enemy is dead. The
 * counts are read from static members of GameManger, the stored values from the fixture's Prefs.
 */
using Dustline.Engine;
using Dustline.Game;
using Dustline.Packages.FpsKit;

namespace Dustline.Scenes.Tests;

/// <summary>Head shots of the player's weapon in the real gameplay scene: the count, the marker and what they pay.</summary>
public sealed class HeadShotTests
{
    /// <summary>An enemy standing still 12 units ahead of the start.</summary>
    private static readonly Action<Transform> StillEnemy = GameplayFixture.StillEnemy("Still Enemy", 12f);

    /// <summary>Aims at the enemy's head and pulls the trigger with the fire button, as the player does.</summary>
    private static void ShootHead(GameplayFixture f, NpcBody enemy)
    {
        f.AimAt(enemy.GameObject.GetComponentsInChildren<HitLocation>().First(h => h.IsHead).Transform.Position);
        // The trigger goes through the injected mouse, so the shot takes the input path instead of
        // a direct call to the weapon.
        f.Game.Runtime.GetSystem<InputSystem>()!.Injected.HoldMouseButton(MouseButton.Left, 0.05f);
        f.Game.RunUntil(() => enemy.IsDead, 1f, "the head shot's kill");
    }

    [Fact]
    public void A_lethal_head_shot_counts_shows_the_marker_for_two_seconds_and_pays_at_the_results()
    {
        // Cash starts at 0, so the stored sum at the end is exactly what this mission paid.
        using var f = new GameplayFixture(5, enemies: 1, p => p.SetInt("cash", 0), content: StillEnemy);
        f.CloseInstructions();
        f.Seconds(1.5f);
        var marker = HeadScore.Instance!.HeadImage!;
        Assert.False(f.Shown(marker));

        ShootHead(f, f.Game.Get<NpcBody>());
        Assert.Equal((1, 1), (GameManger.headShot, GameManger.Enemy_killed));
        Assert.True(f.Shown(marker));
        f.Seconds(2.1f);
        Assert.False(f.Shown(marker));

        // This kill is made without a shot, so the results must tell the two counts apart: 2
        // kills, 1 head shot.
        f.Enemies[0].Kill();
        f.Game.RunUntil(() => f.Shown(f.Gm.Results.levelCompletePanel), 10f, "the results");
        var gm = f.Gm;
        Assert.Equal(("2", "1", "25"), (gm.Results.enmeis_kill_txt!.Text, gm.Results.headshot_txt!.Text, gm.Results.headshot_cions_txt!.Text));
        Assert.Equal(2 * gm.Results.oneKillPrice + gm.Results.oneheadshotPrice + gm.Results.levelBonusPrice, f.Prefs.GetInt("cash"));
    }

    [Fact]
    public void The_time_trial_stores_the_head_shots_of_the_run()
    {
        using var f = new GameplayFixture(MissionRules.TimeTrialMission, content: StillEnemy);
        f.Seconds(1.5f);
        ShootHead(f, f.Game.FindAll<NpcBody>().First(n => n.GameObject.Name == "Still Enemy"));
        Assert.Equal(1, GameManger.headShot);
        // Almost no time is left, so the next two frames run the timer out and open the result
        // panel.
        Objects.FindOfType<TimeManager>()!.Timer = 0.001f;
        f.Game.Frames(2);
        Assert.True(f.Shown(TimeCountModeManager.Instance!.resultPanel));
        Assert.Equal(1, f.Prefs.GetInt("headshots"));
    }
}
