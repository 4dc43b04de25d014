using System.Collections;
using Dustline.Engine;

namespace Dustline.Game;

// The end of a mission: captions, results panels, payment, unlocks, reward weapons, and the ways out.
public partial class GameManger
{
    /// <summary>What the last results panel paid, line by line.</summary>
    public RewardBreakdown LastResult { get; private set; }

    /// <summary>The background load that <see cref="loadNormalScene"/> is waiting on.</summary>
    public SceneLoad? PendingLoad { get; private set; }

    public void LevelComplete()
    {
        SetKitCrosshair(false);
        crosHair?.SetActive(false);
        GamePlayPanel?.SetActive(false);
        Invoke(nameof(ActivateLevelCompletetext), 1f);
        OnGameComplete();
    }

    public void ActivateLevelCompletetext()
    {
        lastManKillObj?.SetActive(false);
        levelCompleteText?.SetActive(true);
        PlayLevelcompleteText();
        Invoke(nameof(ActiveatelevelCompletePanel), 5f);
    }

    public void ActiveatelevelCompletePanel()
    {
        var r = MissionRules.Completed(MissionTally.Killed, MissionTally.HeadShots, oneKillPrice, oneheadshotPrice, levelBonusPrice);
        LastResult = r;
        SetText(enmeis_kill_txt, r.Kills.ToString());
        SetText(enmeis_kill_coins_txt, r.KillCoins.ToString());
        SetText(headshot_txt, r.HeadShots.ToString());
        SetText(headshot_cions_txt, r.HeadShotCoins.ToString());
        SetText(levelBonus, r.Bonus.ToString());
        totalCoins = r.Total;
        if (total_coins_txt is not null) StartSequence(CountTo(totalCoins, total_coins_txt, 2f));
        MissionRules.AddCash(totalCoins);
        MissionRules.UnlockAfterCompletion(levelNum);
        levelCompleteText?.SetActive(false);   // the panel takes over from the caption, which would show through it
        levelCompletePanel?.SetActive(true);
        GiveReward();
        if (Ads is { } ads)
        {
            ads.LogEvent("completed_level_" + levelNum);
            ads.HideBannerAd();
            ads.ShowInterstitialAd2();
        }
        Invoke(nameof(AdCompletePanel), 1f);
    }

    public IEnumerator CountTo(int target, Label text, float duration)
    {
        var timer = 0f;
        while (timer <= duration)
        {
            text.Text = MissionRules.CountUpValue(target, timer, duration).ToString();
            yield return Wait.NextFrame;
            timer += Time.Delta;
        }
        text.Text = target.ToString();
        Time.Scale = 0f;
    }

    public void GiveReward()
    {
        var granted = MissionRules.GrantRewardWeapon();
        if (granted == RewardWeapon.None) return;
        rewardPanel?.SetActive(true);
        (granted == RewardWeapon.First ? firstLevelReward : secondLevelReward)?.SetActive(true);
    }

    public void AdCompletePanel()
    {
        if (oncebannerAd) return;
        oncebannerAd = true;
        Ads?.ShowBannerAd((int)Packages.Ads.AdPosition.TopLeft);
        Ads?.ShowRectBannerAd((int)Packages.Ads.AdPosition.BottomLeft);
    }

    public void ClaimReward()
    {
        rewardPanel?.SetActive(false);
        firstLevelReward?.SetActive(false);
        secondLevelReward?.SetActive(false);
    }

    /// <summary>The results panel's x2 button; it stays usable until the result has been doubled.</summary>
    public Button? doubleRewardButton;

    /// <summary>A result is doubled once: the first payment and one more.</summary>
    private bool RewardDoubled => _doubleRewardCounter >= 2;

    public void WathcVideoToDoubleTheRewared()
    {
        if (RewardDoubled || Ads is not { } ads) return;
        ads.Option = RewardOption.DoubleReward;
        ads.ShowadmobeReward();
    }

    /// <summary>Pays the result's coins once more and shows the doubled total; a result already doubled pays nothing.</summary>
    public void DoubleReward()
    {
        if (RewardDoubled) return;
        _doubleRewardCounter++;
        MissionRules.AddCash(totalCoins);
        SetText(total_coins_txt, (totalCoins * _doubleRewardCounter).ToString());
        if (doubleRewardButton is not null) doubleRewardButton.Interactable = false;
    }

    public void GiveFreeCoins()
    {
        freeRewardCounter++;
        MissionRules.AddCash(adsManager.VideoCoins);
        SetText(total_coins_txt, (totalCoins * _doubleRewardCounter + freeRewardCounter * adsManager.VideoCoins).ToString());
    }

    public void WatchVideoForFreeCoins() { }

    /// <summary>
    /// The player's body has died and played its death sound. Nothing more once the mission is won (an
    /// objective mission's completion has started, or a kill mission's: a death between the last kill and
    /// the results would otherwise fail and pay a completed mission); otherwise the failure outside team
    /// deathmatch, where the respawn takes over.
    /// </summary>
    public void PlayerDied()
    {
        if (tdm)
        {
            TdmPlayerDied();
            return;
        }
        if (MissionWon) return;
        LevelFailedText();
    }

    /// <summary>
    /// The mission's completion has started. An objective mission is won by its flag alone: reaching its
    /// kill target (which also starts the scripted endings) wins nothing yet.
    /// </summary>
    public bool MissionWon => isObjectivebased ? once : !isLevelComplete;

    public void LevelFailedText()
    {
        crosHair?.SetActive(false);
        Mainplayer?.SetActive(false);
        fpsWeaponObj?.SetActive(false);
        GamePlayPanel?.SetActive(false);
        levelFailedTxt?.SetActive(true);
        lightBeforeFailure = light?.Color;
        TweenLight(red, 2f);
        OnGameFail();
        Invoke(nameof(LevelFailed), 4f);
    }


    public void LevelFailed()
    {
        if (Prefs.GetInt(ProfileKeys.Vibration) != 0) PlayFailureHaptic();
        levelFailedTxt?.SetActive(false);   // the panel takes over from the caption, which would show through it
        if (levelNum < MissionRules.TimeTrialMission) LevelFailedPanel?.SetActive(true);
        // A failure beyond the campaign opens the time trial's results unless they are already shown.
        else if (TimeCountModeManager.Instance is { once: false } trial && !tdm) trial.ShowResultsOnTimeEnd();
        crosHair?.SetActive(false);
        SetKitCrosshair(false);
        var r = MissionRules.Failed(MissionTally.Killed, MissionTally.HeadShots, oneKillPrice, oneheadshotPrice);
        LastResult = r;
        SetText(F_enmeis_kill_txt, r.Kills.ToString());
        SetText(F_enmeis_kill_coins_txt, r.KillCoins.ToString());
        SetText(F_headshot_txt, r.HeadShots.ToString());
        SetText(F_headshot_cions_txt, r.HeadShotCoins.ToString());
        totalCoins = r.Total;
        SetText(F_total_coins_txt, totalCoins.ToString());
        MissionRules.AddCash(totalCoins);
        if (levelNum <= MissionRules.LastCampaignMission) Invoke(nameof(AdFailedPanel), 1f);
        if (Ads is { } ads)
        {
            Log.Write("Game_Failed");
            ads.LogEvent("Failed_level_" + levelNum);
            ads.ShowInterstitialAd2();
        }
    }

    public void AdFailedPanel()
    {
        Ads?.ShowBannerAd((int)Packages.Ads.AdPosition.TopLeft);
        Ads?.ShowRectBannerAd((int)Packages.Ads.AdPosition.BottomLeft);
    }

    /// <summary>The failure panel's revive button: a rewarded video whose reward revives the player.</summary>
    public void WatchVideoToRevive()
    {
        OnButtonClickSound();
        if (Ads is not { } ads) return;
        ads.Option = RewardOption.Revive;
        ads.ShowadmobeReward();
    }

    /// <summary>
    /// Brings the failed player back into the mission: 200 hit points, the body, weapon, HUD and crosshair
    /// that the failure hid, the light as it was, the failure's banners away.
    /// </summary>
    public void Revive()
    {
        Time.Scale = 1f;
        // The mission goes on and its end pays every kill: the failure's payment is taken back, not paid twice.
        if (LevelFailedPanel is { ActiveInHierarchy: true }) MissionRules.AddCash(-LastResult.Total);
        RestorePlayerHitPoints(200f);
        crosHair?.SetActive(true);
        LevelFailedPanel?.SetActive(false);
        levelFailedTxt?.SetActive(false);
        Mainplayer?.SetActive(true);
        fpsWeaponObj?.SetActive(true);
        GamePlayPanel?.SetActive(true);
        SetKitCrosshair(true);
        if (lightBeforeFailure is { } colour) TweenLight(colour, 1f);
        CancelInvoke(nameof(AdFailedPanel));
        HideAds();
    }

    /// <summary>The light's colour when the failure turned it red.</summary>
    private Color? lightBeforeFailure;

    public void NextLevel()
    {
        if (Ads is { } ads) ads.IsBannerAndRectToShow = false;
        levelNum = MissionRules.NextMission(levelNum);
        Prefs.SetInt(ProfileKeys.CurrentLevel, levelNum);
        Restart();
        OnButtonClickSound();
        HideAds();
    }

    public void Restart()
    {
        Time.Scale = 1f;
        if (Ads is { } ads) ads.IsBannerAndRectToShow = false;
        OnButtonClickSound();
        StartSequence(loadNormalScene(Scenes.CurrentIndex));
        HideAds();
    }

    public void Home()
    {
        if (Ads is { } ads) ads.IsBannerAndRectToShow = false;
        OnButtonClickSound();
        StartSequence(loadNormalScene(Scenes.CurrentIndex - 1));
        if (Ads is { } a)
        {
            Log.Write("Gameplay_To_MainMenu");
            a.LogEvent("Gameplay_To_MainMenu");
            HideAds();
        }
    }

    public void Skip_level()
    {
        OnButtonClickSound();
        // Without the ad manager there is no video to watch, so there is nothing to skip by.
        if (Ads is not { } ads) return;
        ads.Option = RewardOption.Skip;
        ads.ShowadmobeReward();
    }

    public void skip()
    {
        MissionRules.Skip();
        Time.Scale = 1f;
        StartSequence(loadNormalScene(Scenes.CurrentIndex));
        OnButtonClickSound();
        if (Ads is not null) HideAds();
    }

    public IEnumerator loadNormalScene(int a)
    {
        LoadingPanel?.SetActive(true);
        var load = PendingLoad = Scenes.LoadInBackground(a);
        while (!load.IsDone)
        {
            if (loading_slider is not null) loading_slider.Value = Math.Clamp(load.Progress / 0.9f, 0f, 1f);
            yield return Wait.NextFrame;
        }
    }

    public void BackToCampSelection()
    {
        Ads?.LogEvent("Back_To_Campaign_Selection");
        ModeChoice.Campaign = true;
        ModeChoice.Modes = false;
        Scenes.Load(1);
    }

    public void BackToMode()
    {
        Ads?.LogEvent("Back_To_mode_Selection");
        ModeChoice.Modes = true;
        ModeChoice.Campaign = false;
        Scenes.Load(1);
    }

    private static void HideAds()
    {
        Ads?.HideBannerAd();
        Ads?.HideRectBannerAd();
    }

    partial void SetKitCrosshair(bool on);
    partial void RestorePlayerHitPoints(float hitPoints);
    partial void PlayFailureHaptic();
    partial void OnGameComplete();
    partial void PlayLevelcompleteText();
    partial void OnGameFail();
    partial void OnButtonClickSound();
}
