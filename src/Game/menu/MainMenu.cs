using System.Globalization;
using Dustline.Engine;
using Dustline.Packages.Ads;

namespace Dustline.Game;

/// <summary>
/// The menu scene's manager: one screen at a time (main screen, mode choice, campaign level selection with
/// its three pages, gun selection, store, settings, rate-us, quit dialog), the level buttons, the mission
/// choice and its hand-over in <c>currentlevel</c>, the coin labels, the time-trial results, the coin
/// videos, the message box, the ads of each screen and the menu's analytics events.
/// </summary>
public class MainMenu : Behaviour, ICashView, IMenuAdTarget
{
    public const string LockedMessage = "Locked";
    public const string ModeLockedMessage = "unlcok all level in classic mode";
    public const string ModeComingSoonMessage = "This Mode is coming soon";

    /// <summary>Campaign missions on the first level page (the rest are on the second).</summary>
    public const int FirstPageMissions = 11;

    private const float MessageSeconds = 2f;
    private const float DummyLoadingSeconds = 3f;
    private const float MenuAdsDelaySeconds = 2f;
    private const float SplashDelaySeconds = 2f;
    private const float LoadAfterSplashSeconds = 1f;
    private const int MenuFrameRate = 600;
    private const int VideosPerWindow = 4;   // more than this many paid videos start the timed gift's wait

    public static MainMenu? Instance;
    /// <summary>The menu's ads were started once in this run.</summary>
    public static bool IsMainMenuAdsInit;

    // ---- designer-set ----------------------------------------------------------------------------

    public GameObject MainPanel = null!;
    public GameObject modeSelectionPanel = null!;
    public GameObject ModeSelectionPanel = null!;
    public GameObject LevelSelectionPanel = null!;
    public GameObject M2LevelSelectionPanel = null!;
    public GameObject M3LevelSelectionPanel = null!;
    public GameObject _btnMode1 = null!, _btnMode2 = null!, _btnMode3 = null!;
    public GameObject _selectImageM1 = null!, _selectImageM2 = null!, _selectImageM3 = null!;
    public GameObject GunSelectionPanel = null!;
    public GameObject StorePanel = null!;
    public GameObject SettingsPanel = null!;
    public GameObject RateusPanel = null!;
    public GameObject QuitePanel = null!;
    public GameObject MessgeBox = null!;
    public Label messegeText = null!;
    public GameObject loading = null!;
    public GameObject adLoadingPanel = null!;
    public GameObject particleEffects = null!;
    public GameObject playerObj = null!;
    public GameObject allGunsobj = null!;
    public GameObject storeObj = null!;
    public Canvas Canvas = null!;
    /// <summary>Camera 0 for the menu screens, camera 1 for the gun selection screen.</summary>
    public Camera[] worldSpaceCamera = [];
    /// <summary>The campaign level buttons; button i starts mission i.</summary>
    public GameObject[] btn_Obj = [];
    public Sprite _btnLockimage = null!, _btnNormalImage = null!, _btnHighlight = null!;
    public Label[] coins_txt = [];
    public Label bestScoreTxt = null!, enemyKilledTxt = null!, headShotsTxt = null!;
    public Sprite PreSprite = null!, NextSprite = null!, CurrentSprite = null!;
    public bool IsunlockAlllevel;

    /// <summary>The maker's page and the two other games' pages in the application store.</summary>
    public string moreGamesLink = "";
    public string tarnwickLink = "";
    public string ostrevaleLink = "";

    // ---- run-time state ----------------------------------------------------------------------------

    /// <summary>The main screen was the last main screen (decides the origin named by some analytics events).</summary>
    public bool isMainMenuPanel;
    /// <summary>Counted coin videos paid in the current window (profile key <c>count</c>).</summary>
    public int counter;
    /// <summary>The coin video on screen is the counted one (the main screen's), not the gun screen's.</summary>
    private bool countedVideoShown;

    private static adsManager? Ads => adsManager.Instance;
    private static SoundManger? Sound => SoundManger.instance.Alive() ? SoundManger.instance : null;

    // ---- start ---------------------------------------------------------------------------------------

    protected override void OnLoad() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnStart()
    {
        isMainMenuPanel = MainPanel.ActiveSelf;
        if (ModeChoice.Campaign)
        {
            ModeSelectionPanel.SetActive(true);
            MainPanel.SetActive(false);
            Ads?.ShowBannerAd((int)AdPosition.Top);
        }
        else if (ModeChoice.Modes)
        {
            modeSelectionPanel.SetActive(true);
            MainPanel.SetActive(false);
            Ads?.ShowBannerAd((int)AdPosition.Top);
        }

        Sound?.TDMMusicOFF();
        Sound?.MusicOn();
        Time.Scale = 1f;
        VideoSettings.ApplyRunWide(MenuFrameRate);
        App.SleepTimeout = App.NeverSleep;
        SreenSpace_Camera(0);

        if (!Prefs.HasKey(ProfileKeys.UnlockLevel)) Prefs.SetInt(ProfileKeys.UnlockLevel, 0);
        if (IsunlockAlllevel) Prefs.SetInt(ProfileKeys.UnlockLevel, btn_Obj.Length);

        update_level_locked_status();
        counter = Prefs.GetInt(ProfileKeys.Count, 0);

        Time.Scale = 1f;
        QuitePanel.SetActive(false);
        MainPanel.SetActive(true);
        GunSelectionPanel.SetActive(false);

        Invoke(nameof(CallHideRectBanner), 0f);
        Invoke(nameof(WaitToHideDummyLoading), DummyLoadingSeconds);
        ShowTimeTrialResults();
        Ads?.LogEvent("mainmenu_panel");
        if (!IsMainMenuAdsInit)
        {
            Invoke(nameof(CallInitMainMenuAds), MenuAdsDelaySeconds);
            IsMainMenuAdsInit = true;
        }
        Invoke(nameof(CallShowBanner), MenuAdsDelaySeconds);
    }

    private void CallHideRectBanner() => Ads?.HideRectBannerAd();

    private void WaitToHideDummyLoading() => loading.SetActive(false);

    private void CallInitMainMenuAds() => Ads?.Initialize_MainMenuAds();

    private void CallShowBanner() => Ads?.ShowBannerAd((int)AdPosition.Top);

    // ---- coins, level buttons, results ---------------------------------------------------------------

    /// <summary>Refreshes the coin labels, then the level buttons: locked, open, completed and current.</summary>
    public void update_level_locked_status()
    {
        RefreshCoins();
        for (var i = 0; i < btn_Obj.Length; i++)
        {
            var button = btn_Obj[i];
            var unlocked = Prefs.GetInt(ProfileKeys.UnlockLevel, 0);
            if (i > unlocked)
            {
                SetSprite(button, _btnLockimage);
                CurrentMark(button)?.SetActive(false);
                CompletedMark(button)?.SetActive(false);
            }
            else
            {
                SetSprite(button, _btnNormalImage);
                CompletedMark(button)?.SetActive(i < unlocked);
                if (i == unlocked) CurrentMark(button)?.SetActive(true);
            }
        }
    }

    /// <summary>Every coin label shows the balance.</summary>
    public void RefreshCoins()
    {
        var cash = Prefs.GetInt(ProfileKeys.Cash, 0).ToString(CultureInfo.InvariantCulture);
        foreach (var label in coins_txt)
            if (label is not null) label.Text = cash;
    }

    public void ShowTimeTrialResults()
    {
        headShotsTxt.Text = Prefs.GetInt(ProfileKeys.HeadShots, 0).ToString(CultureInfo.InvariantCulture);
        bestScoreTxt.Text = Prefs.GetInt(ProfileKeys.BestScore, 0).ToString(CultureInfo.InvariantCulture);
        enemyKilledTxt.Text = Prefs.GetInt(ProfileKeys.Score, 0).ToString(CultureInfo.InvariantCulture);
    }

    private static GameObject? CurrentMark(GameObject button) =>
        button.Transform.ChildCount > 0 ? button.Transform.GetChild(0).GameObject : null;

    private static GameObject? CompletedMark(GameObject button)
    {
        if (button.Transform.ChildCount <= 3) return null;
        var holder = button.Transform.GetChild(3);
        return holder.ChildCount > 1 ? holder.GetChild(1).GameObject : null;
    }

    private static void SetSprite(GameObject button, Sprite sprite)
    {
        var image = button.GetComponent<Image>();
        if (image is not null) image.Sprite = sprite;
    }

    // ---- message box -------------------------------------------------------------------------------

    /// <summary>Shows <paramref name="message"/> in the message box and hides the box 2 s later.</summary>
    public void ShowMessage(string message)
    {
        messegeText.Text = message;
        MessgeBox.SetActive(true);
        Invoke(nameof(hideMessage), MessageSeconds);
    }

    private void hideMessage() => MessgeBox.SetActive(false);

    // ---- screens ------------------------------------------------------------------------------------

    /// <summary>The main screen leaves with its animation, which ends on the gun selection screen.</summary>
    public void PlayButton()
    {
        Sound?.OnButtonClickSound();
        AnimationManager.instance?.MainMenuAnimation(false, MainPanel);
    }

    public void OnClickPlayBtn()
    {
        isMainMenuPanel = false;
        Ads?.LogEvent("MainMenu_To_Mode_Selection");
        MainPanel.SetActive(false);
        modeSelectionPanel.SetActive(true);
        Ads?.HideBannerAd();
        Ads?.ShowBannerAd((int)AdPosition.Top);
    }

    public void HideNewModeSelection()
    {
        isMainMenuPanel = true;
        Sound?.OnButtonClickSound();
        MainPanel.SetActive(true);
        modeSelectionPanel.SetActive(false);
        SreenSpace_Camera(0);
        particleEffects.SetActive(true);
        Ads?.ShowBannerAd((int)AdPosition.Top);
    }

    /// <summary>Opens the campaign level selection on the page of <c>currentlevel</c> and pre-chooses the newest open mission.</summary>
    public void ShowModeselection()
    {
        var eventName = isMainMenuPanel ? "MainMenu_To_CampaignMode" : "ModeSelection_To_CampgaignMode";
        Log.Write(eventName);
        Ads?.LogEvent(eventName);

        ModeSelectionPanel.SetActive(true);
        if (MainPanel.ActiveSelf || modeSelectionPanel.ActiveSelf)
        {
            MainPanel.SetActive(false);
            modeSelectionPanel.SetActive(false);
        }
        GunSelectionPanel.SetActive(false);
        particleEffects.SetActive(false);
        SreenSpace_Camera(0);

        var current = Prefs.GetInt(ProfileKeys.CurrentLevel, 0);
        if (current is >= 0 and < FirstPageMissions) showLevelSelectionPanel();
        else if (current is >= FirstPageMissions and <= MissionRules.LastCampaignMission) showM2LevelSelectionPanel();
        else showM3LevelSelectionPanel();

        update_level_locked_status();
        var unlocked = Prefs.GetInt(ProfileKeys.UnlockLevel, 0);
        if (unlocked <= MissionRules.LastCampaignMission) LevelToPlay(unlocked);

        Ads?.LogEvent("Mode_Selection_Panel");
        Ads?.HideBannerAd();
        Ads?.ShowBannerAd((int)AdPosition.Top);
    }

    public void HideModeselection()
    {
        isMainMenuPanel = true;
        Sound?.OnButtonClickSound();
        MainPanel.SetActive(true);
        ModeSelectionPanel.SetActive(false);
        SreenSpace_Camera(0);
        particleEffects.SetActive(true);
        Ads?.HideBannerAd();
        Ads?.ShowBannerAd((int)AdPosition.Top);
    }

    public void showLevelSelectionPanel()
    {
        Sound?.ModeSelectionClick();
        ShowPage(LevelSelectionPanel, _btnMode1, _selectImageM1);
    }

    public void showM2LevelSelectionPanel()
    {
        Sound?.OnButtonClickSound();
        ShowPage(M2LevelSelectionPanel, _btnMode2, _selectImageM2);
    }

    public void showM3LevelSelectionPanel()
    {
        Sound?.ModeSelectionClick();
        ShowPage(M3LevelSelectionPanel, _btnMode3, _selectImageM3);
    }

    private void ShowPage(GameObject page, GameObject tab, GameObject highlight)
    {
        foreach (var p in new[] { LevelSelectionPanel, M2LevelSelectionPanel, M3LevelSelectionPanel }) p.SetActive(p == page);
        foreach (var t in new[] { _btnMode1, _btnMode2, _btnMode3 })
        {
            if (t == tab) ScalUp(t);
            else ScalDown(t);
        }
        foreach (var h in new[] { _selectImageM1, _selectImageM2, _selectImageM3 }) h.SetActive(h == highlight);
    }

    public void hideLevelSelectionPanel()
    {
        Sound?.OnButtonClickSound();
        ModeSelectionPanel.SetActive(true);
        LevelSelectionPanel.SetActive(false);
    }

    public void hideM2LevelSelectionPanel()
    {
        Sound?.ModeSelectionClick();
        ModeSelectionPanel.SetActive(true);
        M2LevelSelectionPanel.SetActive(false);
    }

    /// <summary>The selected tab grows to 1.07 with a bounce.</summary>
    public void ScalUp(GameObject _go) => _go.Transform.TweenScale(1.07f, 0.5f).WithEase(Ease.OutBounce);

    /// <summary>A tab that is not selected goes back to its size.</summary>
    public void ScalDown(GameObject _go) => _go.Transform.TweenScale(1f, 1f);

    // ---- choosing and starting a mission --------------------------------------------------------------

    /// <summary>
    /// Chooses mission <paramref name="L_No"/>: a campaign mission up to <c>unlocklevel</c>, or the time trial
    /// (25) or the team deathmatch (26) at any time. A locked campaign mission is refused with "Locked".
    /// </summary>
    public void LevelToPlay(int L_No)
    {
        Log.Write("LevelTOPLay " + L_No.ToString(CultureInfo.InvariantCulture));
        if (modeSelectionPanel.ActiveSelf) modeSelectionPanel.SetActive(false);

        var unlocked = Prefs.GetInt(ProfileKeys.UnlockLevel, 0);
        if (L_No > unlocked)
        {
            if (L_No == MissionRules.TdmMission)
            {
                var eventName = isMainMenuPanel ? "MainMenu_To_MultiplayerMode" : "ModeSelection_To_MultiplayerMode";
                Log.Write(eventName);
                Ads?.LogEvent(eventName);
                Sound?.OnButtonClickSound();
                Prefs.SetInt(ProfileKeys.TDM, 1);
                Prefs.SetInt(ProfileKeys.CurrentLevel, MissionRules.TdmMission);
            }
            else if (L_No == MissionRules.TimeTrialMission)
            {
                Sound?.OnButtonClickSound();
                Prefs.SetInt(ProfileKeys.CurrentLevel, MissionRules.TimeTrialMission);
            }
            else
            {
                ShowMessage(LockedMessage);
            }
            return;
        }

        Sound?.OnButtonClickSound();
        Prefs.SetInt(ProfileKeys.CurrentLevel, L_No);
        for (var i = 0; i < btn_Obj.Length; i++)
        {
            if (i <= unlocked) SetSprite(btn_Obj[i], _btnNormalImage);
            CurrentMark(btn_Obj[i])?.SetActive(i == L_No);
        }
        if (L_No >= 0 && L_No < btn_Obj.Length) SetSprite(btn_Obj[L_No], _btnHighlight);
    }

    /// <summary>Starts the chosen mission: the loading cover now, the splash interstitial after 2 s, the gameplay scene 1 s later.</summary>
    public void LoadLevel()
    {
        loading.SetActive(true);
        Sound?.PlayLetsGosound();
        Invoke(nameof(AdShowCall), SplashDelaySeconds);
    }

    private void AdShowCall()
    {
        Ads?.ShowSplashInterstitialAd();
        Invoke(nameof(LoadDummy), LoadAfterSplashSeconds);
    }

    private void LoadDummy() => Scenes.LoadInBackground(Scenes.CurrentIndex + 1);

    public void ModeSelectionMessage()
    {
        if (Prefs.GetInt(ProfileKeys.UnlockLevel, 0) < btn_Obj.Length - 1) ShowMessage(ModeLockedMessage);
        else ShowMessage(ModeComingSoonMessage);
    }

    // ---- gun selection, store, settings, rate-us, quit -----------------------------------------------

    public void ShowGunSelection()
    {
        Sound?.OnButtonClickSound();
        SreenSpace_Camera(1);
        GunSelectionPanel.SetActive(true);
        MainPanel.SetActive(false);
        particleEffects.SetActive(false);
        Ads?.HideBannerAd();
        Ads?.HideRectBannerAd();
        Ads?.ShowBannerAd((int)AdPosition.Top);
        Log.Write("WeaponSelection");
        Ads?.LogEvent("Weapon_store");
    }

    public void hideGunSelectionPanel()
    {
        isMainMenuPanel = true;
        Sound?.OnButtonClickSound();
        GunSelectionPanel.SetActive(false);
        SreenSpace_Camera(0);
        MainPanel.SetActive(true);
        particleEffects.SetActive(true);
        Ads?.HideBannerAd();
    }

    public void showStorePanel()
    {
        Ads?.LogEvent("Store_Panel_Open");
        playerObj.SetActive(false);
        Sound?.OnButtonClickSound();
        StorePanel.SetActive(true);
        allGunsobj.SetActive(false);
    }

    public void hideStorePanel()
    {
        Ads?.LogEvent("Store_Panel_Closed");
        playerObj.SetActive(true);
        Sound?.OnButtonClickSound();
        StorePanel.SetActive(false);
        allGunsobj.SetActive(true);
        Ads?.ShowBannerAd((int)AdPosition.Top);
    }

    public void showSettignsPanel()
    {
        Ads?.LogEvent("SettingsPanel");
        Sound?.OnButtonClickSound();
        SettingsPanel.SetActive(true);
        Ads?.HideBannerAd();
        Ads?.HideRectBannerAd();
        Ads?.ShowRectBannerAd((int)AdPosition.BottomLeft);
    }

    public void hideSettingsPanel()
    {
        Ads?.LogEvent("SettingsPanel_Closed");
        Sound?.OnButtonClickSound();
        SettingsPanel.SetActive(false);
        Ads?.HideRectBannerAd();
        Ads?.ShowBannerAd((int)AdPosition.Top);
    }

    public void showRateusPanel()
    {
        Sound?.OnButtonClickSound();
        RateusPanel.SetActive(true);
    }

    public void hideRateusPanel()
    {
        Sound?.OnButtonClickSound();
        RateusPanel.SetActive(false);
    }

    public void Quit()
    {
        playerObj.SetActive(false);
        Sound?.OnButtonClickSound();
        QuitePanel.SetActive(true);
        Ads?.HideBannerAd();
        Ads?.HideRectBannerAd();
        Ads?.ShowBannerAd((int)AdPosition.TopLeft);
        Ads?.ShowRectBannerAd((int)AdPosition.BottomLeft);
    }

    public void Yes()
    {
        Sound?.OnButtonClickSound();
        App.Quit();
        Ads?.LogEvent("GameQuit");
    }

    public void No()
    {
        playerObj.SetActive(true);
        Sound?.OnButtonClickSound();
        QuitePanel.SetActive(false);
        Ads?.HideBannerAd();
        Ads?.HideRectBannerAd();
        Ads?.ShowBannerAd((int)AdPosition.Top);
    }

    // ---- links ----------------------------------------------------------------------------------------

    public void MoreButton()
    {
        Sound?.OnButtonClickSound();
        App.OpenLink(moreGamesLink);
    }

    public void Tarnwick()
    {
        Sound?.OnButtonClickSound();
        App.OpenLink(tarnwickLink);
    }

    public void Ostrevale()
    {
        Sound?.OnButtonClickSound();
        App.OpenLink(ostrevaleLink);
    }

    // ---- canvas camera ------------------------------------------------------------------------------------

    /// <summary>Camera 1 shows the store scenery with the canvas 5 units out; camera 0 hides it with the canvas at 0.5.</summary>
    public void SreenSpace_Camera(int i)
    {
        if (i != 0)
        {
            storeObj.SetActive(true);
            Canvas.PlaneDistance = 5f;
        }
        else
        {
            storeObj.SetActive(false);
            Canvas.PlaneDistance = 0.5f;
        }
        Canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        Canvas.WorldCamera = i >= 0 && i < worldSpaceCamera.Length ? worldSpaceCamera[i] : null;
    }

    // ---- ads -------------------------------------------------------------------------------------------------

    /// <summary>The ad-loading panel's image alpha: 1 opaque, 0 transparent; its colour is kept.</summary>
    public void AdLoadingPanel(int alpha)
    {
        var image = adLoadingPanel.GetComponent<Image>();
        if (image is not null) image.Alpha = alpha;
    }

    /// <summary>Reward of a coin video: <see cref="adsManager.VideoCoins"/> coins. A counted video counts here, when it pays, not when it is asked for.</summary>
    public void EarnedCoins()
    {
        CashManager.Instance?.CashDebit(adsManager.VideoCoins);
        if (countedVideoShown)
        {
            countedVideoShown = false;
            counter++;
            Prefs.SetInt(ProfileKeys.Count, counter);
        }
        update_level_locked_status();
    }

    /// <summary>A counted coin video; once five have paid in a window, a press starts the timed gift's wait instead.</summary>
    public void WatchVideoToEarn200()
    {
        if (counter > VideosPerWindow)
        {
            RewardTimeManager.instance?.StartTimeWait();
            return;
        }
        Sound?.OnButtonClickSound();
        ShowCoinVideo(counted: true);
    }

    /// <summary>A coin video that is not counted.</summary>
    public void WatchVideoAdToEarn() => ShowCoinVideo(counted: false);

    private void ShowCoinVideo(bool counted)
    {
        if (Ads is not { } ads) return;
        countedVideoShown = counted;
        ads.Option = RewardOption.CoinVideo;
        ads.ShowadmobeReward();
    }
}
