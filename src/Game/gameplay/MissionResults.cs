using System.Collections;
using Dustline.Engine;
using Dustline.Packages.Ads;
using Dustline.Packages.Haptics;

namespace Dustline.Game;

/// <summary>
/// A mission's result: the complete and failed captions and panels, what each kill, head shot and bonus pays,
/// the reward weapon, the doubled and free-coin videos' payouts and the revive's refund. The one place that
/// pays a mission's coins into <c>cash</c>. Sits beside the <see cref="GameManger"/> it reads the mission from.
/// </summary>
public sealed class MissionResults : Behaviour
{
    public int oneKillPrice = 10, oneheadshotPrice = 25, levelBonusPrice = 100;
    public int totalCoins;
    public int freeRewardCounter;
    public bool oncebannerAd;
    public GameObject? levelCompletePanel, LevelFailedPanel, rewardPanel, firstLevelReward, secondLevelReward;
    public GameObject? levelCompleteText, levelFailedTxt;
    public Label? enmeis_kill_txt, enmeis_kill_coins_txt, headshot_txt, headshot_cions_txt, levelBonus, total_coins_txt;
    public Label? F_enmeis_kill_txt, F_enmeis_kill_coins_txt, F_headshot_txt, F_headshot_cions_txt, F_total_coins_txt;

    /// <summary>The results panel's x2 button; it stays usable until the result has been doubled.</summary>
    public Button? doubleRewardButton;

    /// <summary>The light's colour while the mission stands failed.</summary>
    public Color red = new(0.85f, 0.1f, 0.08f);

    /// <summary>How many times the result has been paid: 1, or 2 once doubled.</summary>
    public int _doubleRewardCounter = 1;

    /// <summary>What the last results panel paid, line by line.</summary>
    public RewardBreakdown LastResult { get; private set; }

    /// <summary>The light's colour when the failure turned it red.</summary>
    private Color? lightBeforeFailure;

    private GameManger? manager;

    private GameManger Gm => manager ??= GetComponent<GameManger>()!;

    private static adsManager? Ads => adsManager.Instance;

    /// <summary>A result is doubled once: the first payment and one more.</summary>
    private bool RewardDoubled => _doubleRewardCounter >= 2;

    private void Pay(int coins) => MissionRules.AddCash(coins);

    // ---- completion ------------------------------------------------------------------------------

    public void LevelComplete()
    {
        Gm.SetKitCrosshair(false);
        Gm.Hud.crosHair?.SetActive(false);
        Gm.Hud.GamePlayPanel?.SetActive(false);
        Invoke(nameof(ActivateLevelCompletetext), 1f);
        GameManger.Sound?.OnGameComplete();
    }

    public void ActivateLevelCompletetext()
    {
        Gm.lastManKillObj?.SetActive(false);
        levelCompleteText?.SetActive(true);
        GameManger.Sound?.PlayLevelcompleteText();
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
        Pay(totalCoins);
        MissionRules.UnlockAfterCompletion(Gm.levelNum);
        levelCompleteText?.SetActive(false);   // the panel takes over from the caption, which would show through it
        levelCompletePanel?.SetActive(true);
        GiveReward();
        if (Ads is { } ads)
        {
            ads.LogEvent("completed_level_" + Gm.levelNum);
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
        Ads?.ShowBannerAd((int)AdPosition.TopLeft);
        Ads?.ShowRectBannerAd((int)AdPosition.BottomLeft);
    }

    public void ClaimReward()
    {
        rewardPanel?.SetActive(false);
        firstLevelReward?.SetActive(false);
        secondLevelReward?.SetActive(false);
    }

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
        Pay(totalCoins);
        SetText(total_coins_txt, (totalCoins * _doubleRewardCounter).ToString());
        if (doubleRewardButton is not null) doubleRewardButton.Interactable = false;
    }

    public void GiveFreeCoins()
    {
        freeRewardCounter++;
        Pay(adsManager.VideoCoins);
        SetText(total_coins_txt, (totalCoins * _doubleRewardCounter + freeRewardCounter * adsManager.VideoCoins).ToString());
    }

    // ---- failure ---------------------------------------------------------------------------------

    public void LevelFailedText()
    {
        var gm = Gm;
        gm.Hud.crosHair?.SetActive(false);
        gm.Mainplayer?.SetActive(false);
        gm.fpsWeaponObj?.SetActive(false);
        gm.Hud.GamePlayPanel?.SetActive(false);
        levelFailedTxt?.SetActive(true);
        lightBeforeFailure = gm.light?.Color;
        gm.TweenLight(red, 2f);
        GameManger.Sound?.OnGameFail();
        Invoke(nameof(LevelFailed), 4f);
    }

    public void LevelFailed()
    {
        var gm = Gm;
        if (Prefs.GetInt(ProfileKeys.Vibration) != 0) HapticFeedback.Failure();
        levelFailedTxt?.SetActive(false);   // the panel takes over from the caption, which would show through it
        if (gm.levelNum < MissionRules.TimeTrialMission) LevelFailedPanel?.SetActive(true);
        // A failure beyond the campaign opens the time trial's results unless they are already shown.
        else if (TimeCountModeManager.Instance is { once: false } trial && !gm.tdm) trial.ShowResultsOnTimeEnd();
        gm.Hud.crosHair?.SetActive(false);
        gm.SetKitCrosshair(false);
        var r = MissionRules.Failed(MissionTally.Killed, MissionTally.HeadShots, oneKillPrice, oneheadshotPrice);
        LastResult = r;
        SetText(F_enmeis_kill_txt, r.Kills.ToString());
        SetText(F_enmeis_kill_coins_txt, r.KillCoins.ToString());
        SetText(F_headshot_txt, r.HeadShots.ToString());
        SetText(F_headshot_cions_txt, r.HeadShotCoins.ToString());
        totalCoins = r.Total;
        SetText(F_total_coins_txt, totalCoins.ToString());
        Pay(totalCoins);
        if (gm.levelNum <= MissionRules.LastCampaignMission) Invoke(nameof(AdFailedPanel), 1f);
        if (Ads is { } ads)
        {
            Log.Write("Game_Failed");
            ads.LogEvent("Failed_level_" + gm.levelNum);
            ads.ShowInterstitialAd2();
        }
    }

    public void AdFailedPanel()
    {
        Ads?.ShowBannerAd((int)AdPosition.TopLeft);
        Ads?.ShowRectBannerAd((int)AdPosition.BottomLeft);
    }

    /// <summary>The failure panel's revive button: a rewarded video whose reward revives the player.</summary>
    public void WatchVideoToRevive()
    {
        GameManger.Sound?.OnButtonClickSound();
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
        var gm = Gm;
        Time.Scale = 1f;
        // The mission goes on and its end pays every kill: the failure's payment is taken back, not paid twice.
        if (LevelFailedPanel is { ActiveInHierarchy: true }) Pay(-LastResult.Total);
        if (gm.playerBodyComponent is not null) gm.playerBodyComponent.hitPoints = 200f;
        gm.Hud.crosHair?.SetActive(true);
        LevelFailedPanel?.SetActive(false);
        levelFailedTxt?.SetActive(false);
        gm.Mainplayer?.SetActive(true);
        gm.fpsWeaponObj?.SetActive(true);
        gm.Hud.GamePlayPanel?.SetActive(true);
        gm.SetKitCrosshair(true);
        if (lightBeforeFailure is { } colour) gm.TweenLight(colour, 1f);
        CancelInvoke(nameof(AdFailedPanel));
        GameManger.HideAds();
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
