using Dustline.Engine;
using Dustline.Game;
using Dustline.Packages.Ads;

namespace Dustline.Scenes.Tests;

/// <summary>
/// The gameplay scene's rewarded videos, pressed on their buttons as the automation's click presses them and
/// watched to the end: x2, revive, try a new weapon.
/// </summary>
public class RewardedVideoFlowTests
{
    /// <summary>The real scene on a device that gets ads, with the rewarded video asked for as the menu does once a run.</summary>
    private static GameplayFixture Start(int enemies, int cash = 0)
    {
        var f = new GameplayFixture(0, enemies, p => p.SetInt("cash", cash), memoryMB: 4096);
        adsManager.Instance!.Initialize_MainMenuAds();
        return f;
    }

    private static AdOverlay Overlay => AdNetwork.Current.Overlay;

    /// <summary>Waits out any full-screen ad, lets the next rewarded video load, presses the button and watches the video to its end.</summary>
    private static bool WatchVideo(GameplayFixture f, string handler, object? argument = null)
    {
        f.Game.RunUntil(() => !Overlay.IsFullScreenOpen, 10f, "the full-screen ad to close");
        f.Game.Seconds(1.6f);
        if (!PointerPress.CanPress(f.Game, "GameManger." + handler, argument)) return false;
        f.Click(handler, argument);
        Assert.Equal(AdFormat.RewardedVideo, Overlay.FullScreenFormat);
        f.Game.RunUntil(() => !Overlay.IsFullScreenOpen, 10f, "the end of the rewarded video");
        f.Game.Frames(3);
        return true;
    }

    [Fact]
    public void The_x2_video_doubles_a_result_once_and_further_presses_pay_nothing()
    {
        using var f = Start(enemies: 1);
        var gm = f.Gm;
        f.CloseInstructions();
        f.Enemies[0].Kill();
        f.Game.RunUntil(() => f.Shown(gm.Results.levelCompletePanel), 12f, "the results");
        f.Game.RunUntil(() => !Overlay.IsFullScreenOpen, 10f, "the mission end's ad to close");   // the count-up waits for it
        f.Seconds(2.5f);
        Assert.Equal((110, "110"), (f.Prefs.GetInt("cash"), gm.Results.total_coins_txt!.Text));
        f.Click("ClaimReward");   // the first completion's reward weapon covers the panel

        Assert.True(WatchVideo(f, "WathcVideoToDoubleTheRewared"));
        Assert.Equal((220, "220"), (f.Prefs.GetInt("cash"), gm.Results.total_coins_txt.Text));
        for (var i = 0; i < 3; i++) WatchVideo(f, "WathcVideoToDoubleTheRewared");
        Assert.Equal((220, "220"), (f.Prefs.GetInt("cash"), gm.Results.total_coins_txt.Text));
        Assert.False(PointerPress.CanPress(f.Game, "GameManger.WathcVideoToDoubleTheRewared"));
    }

    [Fact]
    public void The_failure_panels_revive_video_brings_the_player_back_to_finish_the_mission()
    {
        using var f = Start(enemies: 2);
        var gm = f.Gm;
        f.CloseInstructions();
        var daylight = gm.light!.Color;
        f.Enemies[0].Kill();
        gm.playerBodyComponent!.ApplyDamage(1000f, null);
        f.Game.RunUntil(() => f.Shown(gm.Results.LevelFailedPanel), 6f, "the failure panel");
        Assert.False(f.Shown(gm.Mainplayer));

        Assert.True(WatchVideo(f, "WatchVideoToRevive"));
        Assert.False(f.Shown(gm.Results.LevelFailedPanel) || f.Shown(gm.Results.levelFailedTxt));
        Assert.True(f.Shown(gm.Mainplayer) && f.Shown(gm.GamePlayPanel) && f.Shown(gm.crosHair));
        Assert.False(gm.playerBodyComponent.IsDead);
        Assert.True(gm.playerBodyComponent.hitPoints > 0f);
        Assert.Equal(1f, f.Game.Runtime.Time.Scale);
        f.Seconds(1.5f);
        Assert.Equal(daylight, gm.light.Color);

        // The mission goes on: the last kill completes it, and its kills are paid once, at its end.
        Assert.Equal(0, f.Prefs.GetInt("cash"));
        f.Enemies[1].Kill();
        f.Game.RunUntil(() => f.Shown(gm.Results.levelCompletePanel), 12f, "the results");
        Assert.False(f.Shown(gm.Results.LevelFailedPanel));
        f.Game.RunUntil(() => f.Game.Runtime.Time.Scale == 0f, 12f, "the end of the count-up");
        Assert.Equal(gm.Results.totalCoins, f.Prefs.GetInt("cash"));
    }

    [Fact]
    public void An_offer_of_the_try_a_new_weapon_panel_plays_its_video_and_hands_that_weapon_for_the_mission()
    {
        using var f = Start(enemies: 1);
        var gm = f.Gm;
        f.CloseInstructions();
        f.Game.Seconds(1.6f);
        f.Click("ShowTryNewWeaponPanel");
        Assert.True(f.Shown(gm.Hud.tryNewWeaponPanel));
        var offered = gm.weaponInventory!.weaponOrder.Count - 1;
        Assert.NotEqual(offered, gm.weaponInventory.currentWeapon);

        Assert.True(WatchVideo(f, "WatchVideoToTryNewRandWeap", offered));
        f.Seconds(1.5f);
        Assert.False(f.Shown(gm.Hud.tryNewWeaponPanel));
        Assert.Equal(offered, gm.weaponInventory.currentWeapon);
        Assert.True(gm.weaponInventory.weaponOrder[offered].haveWeapon);
        Assert.Equal(offered, gm.weaponInventory.firstWeapon);
        Assert.False(f.Prefs.HasKey("weapon" + (offered - 3)));
    }
}
