using System.Collections;
using Dustline.Engine;

namespace Dustline.Game;

// The end of a mission: the player's death, the results' buttons and payouts (paid by MissionResults), and the ways out.
public partial class GameManger
{
    private MissionResults? results;

    /// <summary>The mission's result and its payment, on the manager's object.</summary>
    public MissionResults Results => results is { IsAlive: true } ? results
        : results = GetComponent<MissionResults>() ?? GameObject.AddComponent<MissionResults>();

    /// <summary>The background load that <see cref="loadNormalScene"/> is waiting on.</summary>
    public SceneLoad? PendingLoad { get; private set; }

    // The results screens' buttons and the rewarded videos' payouts, bound to the manager.
    public void ClaimReward() => Results.ClaimReward();
    public void WathcVideoToDoubleTheRewared() => Results.WathcVideoToDoubleTheRewared();
    public void WatchVideoToRevive() => Results.WatchVideoToRevive();
    public void AdCompletePanel() => Results.AdCompletePanel();
    public void DoubleReward() => Results.DoubleReward();
    public void GiveFreeCoins() => Results.GiveFreeCoins();
    public void Revive() => Results.Revive();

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
        Results.LevelFailedText();
    }

    /// <summary>
    /// The mission's completion has started. An objective mission is won by its flag alone: reaching its
    /// kill target (which also starts the scripted endings) wins nothing yet.
    /// </summary>
    public bool MissionWon => isObjectivebased ? once : !isLevelComplete;

    public void NextLevel()
    {
        if (Ads is { } ads) ads.IsBannerAndRectToShow = false;
        levelNum = MissionRules.NextMission(levelNum);
        Prefs.SetInt(ProfileKeys.CurrentLevel, levelNum);
        Restart();
        Sound?.OnButtonClickSound();
        HideAds();
    }

    public void Restart()
    {
        Time.Scale = 1f;
        if (Ads is { } ads) ads.IsBannerAndRectToShow = false;
        Sound?.OnButtonClickSound();
        StartSequence(loadNormalScene(Scenes.CurrentIndex));
        HideAds();
    }

    public void Home()
    {
        if (Ads is { } ads) ads.IsBannerAndRectToShow = false;
        Sound?.OnButtonClickSound();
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
        Sound?.OnButtonClickSound();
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
        Sound?.OnButtonClickSound();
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

    internal static void HideAds()
    {
        Ads?.HideBannerAd();
        Ads?.HideRectBannerAd();
    }
}
