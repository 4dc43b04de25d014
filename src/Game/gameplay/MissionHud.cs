/*
 * Shows and hides the mission's on-screen parts and turns their button presses into game,
 * preference and ad calls. GameManger drives it, calling ShowReadouts once a frame and
 * Player_instructions when play opens, while the character kit reports health, ammunition and
 * weapon changes through IHud. The pause, briefing, pickup and weapon-offer panels share one
 * crosshair: opening them can hide it, and the method that closes each one is responsible for
 * bringing it back. Delayed steps, such as the pause's freeze, are started by method name through
 * Invoke.
 */
using System.Collections;
using Dustline.Engine;
using Dustline.Packages.Ads;
using Dustline.Packages.FpsKit;

namespace Dustline.Game;

/// <summary>
/// The in-mission HUD: the crosshair and hit marker, the play panel's read-outs (health, kills and target,
/// mission number, ammunition, weapon icons), the pause, instructions, pickup and try-a-new-weapon panels,
/// auto-fire, the transient messages, the fade and the ad-loading overlay. The character kit writes into it
/// (<see cref="IHud"/>). Sits beside the <see cref="GameManger"/> whose handlers the buttons are bound to.
/// </summary>
public sealed class MissionHud : Behaviour, IHud
{
    public GameObject? GamePlayPanel, crosHair, hitmarker, objective, levelStates, timerStates, instructionPanel;
    public Label? totalEnemeis, currentKilledenemy, healthhitspoints, missionTarget, levelNumberText;
    public GameObject? PausePanel;
    public GameObject? instructionPanelBtn;
    public Label? showmessesge;
    public AudioSource? audioSource;
    public TypewriterText? instructionTextEffect;
    public Animator? instructionPanelAnimator;
    public GameObject? PickupPanel;
    public Label? PickUPmessage;
    public Slider? pickUpsSlider;
    /// <summary>
    /// True while the pickup panel is open; keeps showPickupPanel from opening it again.
    /// </summary>
    public bool isPickup;
    public Toggle? autoFiretoggle;
    public GameObject? firebutton1, firbutton2;
    public Image?[] gunIcon = [];
    public GameObject? tryNewWeaponPanel;
    public Button? tryNewweaponButton;
    public Color weaponIconcolor = new(0.35f, 0.35f, 0.35f, 0.8f);
    /// <summary>
    /// Carries the offered slot from WatchVideoToTryNewRandWeap to TryNewGun, which runs later.
    /// </summary>
    public int weaponNumber;
    public GameObject? bulletsAddedMsgObj;
    public Image? _fadeout;
    public Color _startColor = Color.Black, _endColor = new(0f, 0f, 0f, 0f);
    public GameObject? adLoadingPanel;
    public Slider? health_bar;
    public Label? bulletsLeft, Ammo;
    public GameObject? tdmScoreObj;

    private GameManger? manager;

    /// <summary>
    /// Looked up on first use and then kept; the manager must sit on the same object.
    /// </summary>
    private GameManger Gm => manager ??= GetComponent<GameManger>()!;

    private static adsManager? Ads => adsManager.Instance;

    /// <summary>
    /// The count that killsText was made from; it means nothing while killsText is null.
    /// </summary>
    private int killsShown;
    private string? killsText;

    /// <summary>The health and kill read-outs, once a frame; the kills' text is made only when the count changes.</summary>
    public void ShowReadouts(float hitPoints)
    {
        SetText(healthhitspoints, MissionRules.HealthText(hitPoints));
        // killsShown starts at 0, which can equal the tally's own count, so the null test is what
        // guarantees a first text.
        if (killsShown != MissionTally.Killed || killsText is null) killsText = (killsShown = MissionTally.Killed).ToString();
        SetText(currentKilledenemy, killsText);
    }

    /// <summary>
    /// Slider units per second: a slider running from 0 to 1 would fill in about 6.7 seconds.
    /// </summary>
    public const float PickupFillRate = 0.15f;

    /// <summary>
    /// Hides the aiming marks and opens the panel at once but leaves time running; adpausePanel
    /// freezes the game a second later.
    /// </summary>
    public void Pause()
    {
        Log.Write("Game_Pause");
        Ads?.LogEvent("Game_Pause_" + Gm.levelNum);
        if (Gm.levelNum == MissionRules.TdmMission) tdmScoreObj?.SetActive(false);
        crosHair?.SetActive(false);
        hitmarker?.SetActive(false);
        PausePanel?.SetActive(true);
        Ads?.ShowInterstitialAd2();
        Ads?.HideBannerAd();
        Invoke(nameof(adpausePanel), 1f);
    }

    /// <summary>
    /// The second half of Pause. The freeze happens with or without an ad manager; only the banners
    /// depend on one.
    /// </summary>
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
        // Mirrors Pause, which hides the score only in the team-deathmatch mission.
        if (Gm.levelNum == MissionRules.TdmMission) tdmScoreObj?.SetActive(true);
        crosHair?.SetActive(true);
        hitmarker?.SetActive(true);
        PausePanel?.SetActive(false);
        GamePlayPanel?.SetActive(true);
        Time.Scale = 1f;
        GameManger.Sound?.OnButtonClickSound();
        if (Ads is { } ads)
        {
            // The pause's banners on the left are cleared before the single top banner of play
            // returns.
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
        var records = Gm.level_properties;
        // A number outside the records gives no record, which leads to an empty text and a cleared
        // voice clip instead of an exception.
        var record = level >= 0 && level < records.Count ? records[level] : null;
        SetText(showmessesge, record?.level_instruction ?? "");
        PlayInstructionVoice(record);
        instructionPanel?.SetActive(true);
        // The continue button appears 3 seconds after the panel, so the briefing cannot be
        // dismissed through it straight away.
        Invoke(nameof(InstructionPanelBtnToShow), 3f);
        Ads?.ShowBannerAd((int)AdPosition.Top);
        Ads?.ShowRectBannerAd((int)AdPosition.BottomRight);
        instructionTextEffect?.PlayFromBeginning();
        // Play has opened by now, so a skip button that ActivateSkipLeve may have shown has no
        // cut-scene left to skip.
        Gm.skipLanding_btn?.SetActive(false);
        Gm.SelectEquippedWeapon();
    }

    public void InstructionPanelBtnToShow() => instructionPanelBtn?.SetActive(true);

    /// <summary>
    /// Closes the briefing: restores what Player_instructions hid, silences the voice and removes
    /// the rectangle ad. The weapon offer stays usable for 10 more seconds, until
    /// HideNewWeaponButton runs.
    /// </summary>
    public void hidePlayer_InstructiondPanel()
    {
        Ads?.HideRectBannerAd();
        crosHair?.SetActive(true);
        GamePlayPanel?.SetActive(true);
        Gm.skipLanding_btn?.SetActive(false);
        StopInstructionVoice();
        instructionPanel?.SetActive(false);
        Invoke(nameof(HideNewWeaponButton), 10f);
        GameManger.Sound?.OnButtonClickSound();
        GameManger.Sound?.GetReadySound();
        Gm.SelectEquippedWeapon();
        // level_Settings wrote this label at load; writing it again picks up any change in
        // KillTarget since then.
        SetText(totalEnemeis, MissionTally.KillTarget.ToString());
    }

    /// <summary>
    /// Ends the weapon offer but leaves the button in view: it stops responding, its animation
    /// halts and its icon is tinted.
    /// </summary>
    public void HideNewWeaponButton()
    {
        if (tryNewweaponButton is null) return;
        tryNewweaponButton.Interactable = false;
        if (tryNewweaponButton.GameObject.GetComponent<Animator>() is { } animator) animator.Enabled = false;
        var children = tryNewweaponButton.Transform.Children;
        // The icon is expected on the button's first child; with no child or no Image there, the
        // button is disabled without a tint.
        if (children.Count > 0 && children[0].GameObject.GetComponent<Image>() is { } icon) icon.Color = weaponIconcolor;
    }

    public void showPickupPanel(string message)
    {
        SetText(PickUPmessage, message);
        // An open panel only gets its new message; the crosshair and slider are touched just by
        // the call that opens it.
        if (isPickup) return;
        crosHair?.SetActive(false);
        PickupPanel?.SetActive(true);
        FillPickUpSlider();
        isPickup = true;
    }

    public void FillPickUpSlider()
    {
        // Adds one frame's share: at 0.02 seconds a frame that is 0.003. Filling the slider takes
        // repeated calls, since showPickupPanel makes only one per opening.
        if (pickUpsSlider is not null) pickUpsSlider.Value += Time.Delta * PickupFillRate;
    }

    public void hidePickupPanel()
    {
        // The crosshair comes back to play only: not over a cut-scene or a mission's result.
        if (GamePlayPanel is null || GamePlayPanel.ActiveSelf) crosHair?.SetActive(true);
        isPickup = false;
        // Emptied here so that the next pickup does not start from this one's progress.
        if (pickUpsSlider is not null) pickUpsSlider.Value = 0f;
        PickupPanel?.SetActive(false);
    }

    /// <summary>
    /// Saves the toggle and updates the fire buttons at once. AutoFire differs in name only by a
    /// capital letter and saves without touching the buttons, so check which of the two a binding
    /// uses.
    /// </summary>
    public void Autofire()
    {
        var on = autoFiretoggle?.IsOn ?? false;
        Prefs.SetInt(ProfileKeys.AutoFire, on ? 1 : 0);
        ApplyAutoFireButtons();
    }

    public void AutoFire() => Prefs.SetInt(ProfileKeys.AutoFire, autoFiretoggle?.IsOn == true ? 1 : 0);

    public void ApplyAutoFireButtons()
    {
        // A missing toggle counts as off, which keeps both manual fire buttons visible; auto-fire
        // on hides them.
        var on = autoFiretoggle?.IsOn ?? false;
        firebutton1?.SetActive(!on);
        firbutton2?.SetActive(!on);
    }

    public void UpdateGunIconSrite(int currentweapon)
    {
        // Clearing the icons first leaves only the chosen one lit: slot 2 lights icon 2, while -1
        // or a slot past the array lights none.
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
        // Recorded before the ad check, because TryNewGun takes no argument and reads the slot
        // from here.
        weaponNumber = _weaponNum;
        if (Ads is not { } ads) return;
        // Names the reward before the video is requested, as the same call serves the other
        // rewarded videos too.
        ads.Option = RewardOption.TryNewGun;
        ads.ShowadmobeReward();
    }

    public void TryNewGun()
    {
        Gm.GiveTrialWeapon(weaponNumber);
        HideTryNewWeaponPanel();
    }

    public void HideLastMankill() => Gm.lastManKillObj?.SetActive(false);

    public void HideBulletsAddedMsgOBj() => StartSequence(HideBulletsAddedLater());

    private IEnumerator HideBulletsAddedLater()
    {
        // Waits inside a sequence, so the code that showed the message carries on without delay.
        yield return new WaitSeconds(3f);
        bulletsAddedMsgObj?.SetActive(false);
    }

    public void FadeOut()
    {
        if (_fadeout is null) return;
        // A zero-length tween first covers the screen with _startColor, then Fade takes it to
        // _endColor over 5 seconds. With the default colours, opaque black clears to transparent,
        // revealing the scene.
        _fadeout.TweenColor(_startColor, 0f).OnComplete(Fade);
    }

    public void Fade() => _fadeout?.TweenColor(_endColor, 5f);

    public void AdLoadingPanel(int alpha)
    {
        // Changes opacity and leaves the object's active state alone; 0 makes it invisible and 1
        // fully opaque. Without a Graphic on the object nothing happens.
        if (adLoadingPanel?.GetComponent<Graphic>() is { } image) image.Alpha = alpha;
    }

    public void FirstLevelStartSetting(int state)
    {
        // Only 1 means on; 0, 2 or a negative state hides all three.
        var on = state == 1;
        GamePlayPanel?.SetActive(on);
        crosHair?.SetActive(on);
        hitmarker?.SetActive(on);
    }

    private void PlayInstructionVoice(LevelProperties? record)
    {
        if (audioSource is null) return;
        // A null record clears the clip, so the voice of an earlier briefing is not left on the
        // source.
        audioSource.Clip = record?.level_instruction_sounds;
        audioSource.Play();
    }

    private void StopInstructionVoice() => audioSource?.Stop();

    // ---- IHud -------------------------------------------------------------------------------------

    void IHud.HealthChanged(float hitPoints)
    {
        // The bar moves in whole points: 74.6 shows as 75. Exact halves go to the even number, so
        // 74.5 shows as 74.
        if (health_bar is not null) health_bar.Value = MathF.Round(hitPoints);
    }

    void IHud.ClipSize(int rounds) => SetText(Ammo, rounds.ToString());

    void IHud.RoundsLeft(int rounds) => SetText(bulletsLeft, rounds.ToString());

    void IHud.WeaponSelected(int slot) => UpdateGunIconSrite(slot);

    void IHud.AmmoPickedUp()
    {
        bulletsAddedMsgObj?.SetActive(true);
        // Returns at once; its sequence hides the message 3 seconds later.
        HideBulletsAddedMsgOBj();
    }

    bool IHud.AutoFireOn => autoFiretoggle?.IsOn == true;

    /// <summary>
    /// The full map and the crosshair exclude each other, hence the inverted flag.
    /// </summary>
    void IHud.FullMapShown(bool shown) => crosHair?.SetActive(!shown);

    private static void SetText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
