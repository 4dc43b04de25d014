using System.Collections;
using Dustline.Engine;
using Dustline.Packages.Ads;

namespace Dustline.Game;

// The in-mission controls: pause, the instructions panel, the pickup panel, auto-fire, weapon icons,
// the try-a-new-weapon offer, the transient messages, the fade and the ad-loading overlay.
public partial class GameManger
{
    public const float PickupFillRate = 0.15f;

    public void Pause()
    {
        Log.Write("Game_Pause");
        Ads?.LogEvent("Game_Pause_" + levelNum);
        if (levelNum == MissionRules.TdmMission) tdmScoreObj?.SetActive(false);
        crosHair?.SetActive(false);
        hitmarker?.SetActive(false);
        PausePanel?.SetActive(true);
        Ads?.ShowInterstitialAd2();
        Ads?.HideBannerAd();
        Invoke(nameof(adpausePanel), 1f);
    }

    public void adpausePanel()
    {
        if (Ads is { } ads)
        {
            ads.ShowBannerAd((int)AdPosition.TopLeft);
            ads.ShowRectBannerAd((int)AdPosition.BottomLeft);
        }
        Time.Scale = 0f;
    }

    public void Resume()
    {
        // A resume within the pause's first second would otherwise leave the freeze pending, and the game
        // would stop with the pause panel already gone.
        CancelInvoke(nameof(adpausePanel));
        if (levelNum == MissionRules.TdmMission) tdmScoreObj?.SetActive(true);
        crosHair?.SetActive(true);
        hitmarker?.SetActive(true);
        PausePanel?.SetActive(false);
        GamePlayPanel?.SetActive(true);
        Time.Scale = 1f;
        OnButtonClickSound();
        if (Ads is { } ads)
        {
            ads.IsBannerAndRectToShow = false;
            ads.HideBannerAd();
            ads.HideRectBannerAd();
            ads.ShowBannerAd((int)AdPosition.Top);
        }
    }

    public void Player_instructions(int level)
    {
        // The briefing is modal: the HUD comes back with its continue button, clear of the rectangle ad it shows.
        if (level <= MissionRules.LastCampaignMission)
        {
            crosHair?.SetActive(false);
            GamePlayPanel?.SetActive(false);
        }
        var record = level >= 0 && level < level_properties.Count ? level_properties[level] : null;
        SetText(showmessesge, record?.level_instruction ?? "");
        PlayInstructionVoice(record);
        instructionPanel?.SetActive(true);
        Invoke(nameof(InstructionPanelBtnToShow), 3f);
        Ads?.ShowBannerAd((int)AdPosition.Top);
        Ads?.ShowRectBannerAd((int)AdPosition.BottomRight);
        instructionTextEffect?.PlayFromBeginning();
        skipLanding_btn?.SetActive(false);
        SelectEquippedWeapon();
    }

    public void InstructionPanelBtnToShow() => instructionPanelBtn?.SetActive(true);

    public void hidePlayer_InstructiondPanel()
    {
        Ads?.HideRectBannerAd();
        crosHair?.SetActive(true);
        GamePlayPanel?.SetActive(true);
        skipLanding_btn?.SetActive(false);
        StopInstructionVoice();
        instructionPanel?.SetActive(false);
        Invoke(nameof(HideNewWeaponButton), 10f);
        OnButtonClickSound();
        GetReadySound();
        SelectEquippedWeapon();
        SetText(totalEnemeis, MissionTally.KillTarget.ToString());
    }

    public void HideNewWeaponButton()
    {
        if (tryNewweaponButton is null) return;
        tryNewweaponButton.Interactable = false;
        if (tryNewweaponButton.GameObject.GetComponent<Animator>() is { } animator) animator.Enabled = false;
        var children = tryNewweaponButton.Transform.Children;
        if (children.Count > 0 && children[0].GameObject.GetComponent<Image>() is { } icon) icon.Color = weaponIconcolor;
    }

    public void showPickupPanel(string message)
    {
        SetText(PickUPmessage, message);
        if (isPickup) return;
        crosHair?.SetActive(false);
        PickupPanel?.SetActive(true);
        FillPickUpSlider();
        isPickup = true;
    }

    public void FillPickUpSlider()
    {
        if (pickUpsSlider is not null) pickUpsSlider.Value += Time.Delta * PickupFillRate;
    }

    public void hidePickupPanel()
    {
        // The crosshair comes back to play only: not over a cut-scene or a mission's result.
        if (GamePlayPanel is null || GamePlayPanel.ActiveSelf) crosHair?.SetActive(true);
        isPickup = false;
        if (pickUpsSlider is not null) pickUpsSlider.Value = 0f;
        PickupPanel?.SetActive(false);
    }

    public void Autofire()
    {
        var on = autoFiretoggle?.IsOn ?? false;
        Prefs.SetInt(ProfileKeys.AutoFire, on ? 1 : 0);
        ApplyAutoFireButtons();
    }

    public void AutoFire() => Prefs.SetInt(ProfileKeys.AutoFire, autoFiretoggle?.IsOn == true ? 1 : 0);

    private void ApplyAutoFireButtons()
    {
        var on = autoFiretoggle?.IsOn ?? false;
        firebutton1?.SetActive(!on);
        firbutton2?.SetActive(!on);
    }

    public void UpdateGunIconSrite(int currentweapon)
    {
        foreach (var icon in gunIcon) icon?.GameObject.SetActive(false);
        if (currentweapon >= 0 && currentweapon < gunIcon.Length) gunIcon[currentweapon]?.GameObject.SetActive(true);
    }

    public void ShowTryNewWeaponPanel()
    {
        tryNewWeaponPanel?.SetActive(true);
        crosHair?.SetActive(false);
    }

    public void HideTryNewWeaponPanel()
    {
        tryNewWeaponPanel?.SetActive(false);
        crosHair?.SetActive(true);
    }

    /// <summary>An offer button: records kit slot <paramref name="_weaponNum"/> and plays the rewarded video that pays <see cref="TryNewGun"/>.</summary>
    public void WatchVideoToTryNewRandWeap(int _weaponNum)
    {
        weaponNumber = _weaponNum;
        if (Ads is not { } ads) return;
        ads.Option = RewardOption.TryNewGun;
        ads.ShowadmobeReward();
    }

    public void TryNewGun()
    {
        GiveTrialWeapon(weaponNumber);
        HideTryNewWeaponPanel();
    }

    public void HideLastMankill() => lastManKillObj?.SetActive(false);

    public void HideBulletsAddedMsgOBj() => StartSequence(HideBulletsAddedLater());

    private IEnumerator HideBulletsAddedLater()
    {
        yield return new WaitSeconds(3f);
        bulletsAddedMsgObj?.SetActive(false);
    }

    public void FadeOut()
    {
        if (_fadeout is null) return;
        _fadeout.TweenColor(_startColor, 0f).OnComplete(Fade);
    }

    public void Fade() => _fadeout?.TweenColor(_endColor, 5f);

    public void AdLoadingPanel(int alpha)
    {
        if (adLoadingPanel?.GetComponent<Graphic>() is { } image) image.Alpha = alpha;
    }

    public void FirstLevelStartSetting(int state)
    {
        var on = state == 1;
        GamePlayPanel?.SetActive(on);
        crosHair?.SetActive(on);
        hitmarker?.SetActive(on);
    }

    partial void PlayInstructionVoice(LevelProperties? record);
    partial void StopInstructionVoice();
    partial void GetReadySound();
    partial void SelectEquippedWeapon();
    partial void GiveTrialWeapon(int slot);
}
