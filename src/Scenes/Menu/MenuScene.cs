using Dustline.Engine;
using Dustline.Game;

namespace Dustline.Scenes;

/// <summary>
/// Scene 1, the menu: the outpost at dusk behind the menu's screens, the managers of the menu (screens,
/// coins, sound, store, gun selection, rewards, registration, rate-us, promoted games) and every screen,
/// each built in its own part of this class and wired to its scripts.
/// </summary>
public static partial class MenuScene
{
    /// <summary>Configured pages: the maker's page and the two other games in the application store, the privacy policy.</summary>
    public const string MakerPageLink = "https://store.dustline.game/store/apps/developer?id=Dustline+Studio";
    public const string TarnwickLink = "https://store.dustline.game/store/apps/details?id=com.dustline.tarnwick";
    public const string OstrevaleLink = "https://store.dustline.game/store/apps/details?id=com.dustline.ostrevale";
    public const string PrivacyLink = "https://dustline.game/privacy";

    public static void Build()
    {
        MenuArt.Register();

        // Managers first: their start hooks run in this order, and the menu's start calls the sound manager.
        AdsManagerObject.Create();
        var sound = GameSounds.CreateManager(SynthClips.MenuMusic);
        new GameObject("CashManager").AddComponent<CashManager>();
        var world = MenuWorld.Build();

        var managers = new GameObject("MenuManagers");
        var menu = managers.AddComponent<MainMenu>();
        menu.moreGamesLink = MakerPageLink;
        menu.tarnwickLink = TarnwickLink;
        menu.ostrevaleLink = OstrevaleLink;
        menu.IsunlockAlllevel = false;
        menu._btnLockimage = MenuSprites.LevelLocked;
        menu._btnNormalImage = MenuSprites.LevelOpen;
        menu._btnHighlight = MenuSprites.LevelChosen;
        menu.PreSprite = MenuSprites.GunPanelPrevious;
        menu.NextSprite = MenuSprites.GunPanelNext;
        menu.CurrentSprite = MenuSprites.GunPanelCurrent;
        menu.worldSpaceCamera = [world.MenuCamera, world.ArmoryCamera];
        menu.playerObj = world.Soldier;
        menu.allGunsobj = world.GunRack;
        menu.storeObj = world.Armory;
        menu.particleEffects = world.Dust;
        var animations = managers.AddComponent<AnimationManager>();
        managers.AddComponent<RewardManager>();
        var timedGift = managers.AddComponent<RewardTimeManager>();
        managers.AddComponent<LevelManager>();
        var backKey = managers.AddComponent<MenuBackKey>();

        var canvas = Ui.Canvas("MenuCanvas");
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        menu.Canvas = canvas;
        var coins = new List<Label>();
        var root = canvas.Transform;

        MainScreen(root, menu, animations, timedGift, world, coins);
        ModeChoice(root, menu, animations, coins);
        JoinButton(menu.modeSelectionPanel!.Transform);
        JoinScreen(managers, menu, coins);
        LevelSelection(root, menu, coins);
        GunSelection(root, menu, animations, coins);
        Store(root, menu, world, coins);
        var widgets = Settings(root, menu);
        RateUs(root, menu);
        QuitDialog(root, menu);
        Registration(root);
        MessageBox(root, menu);
        LoadingCover(root, menu);
        AdLoadingPanel(root, menu);
        DebugReadouts(root);

        // Escape presses the first back button shown: dialogs first, then screens, then the main screen's quit.
        backKey.backButtons = BackButtons(root, "UserRegistrationPanel/Card/Skip", "QuitePanel/Card/No", "RateusPanel/Card/Later",
            "SettingsPanel/Card/Page KEYS/Clash/Cancel", "SettingsPanel/Card/Close", "StorePanel/Header/Back", "ModeSelectionPanel/LevelSelectionPanel/Back",
            "ModeSelectionPanel/M2LevelSelectionPanel/Back", "ModeSelectionPanel/M3LevelSelectionPanel/Back", "modeSelectionPanel/JoinPanel/Header/Back", "modeSelectionPanel/Header/Back",
            "GunSelectionPanel/GP_EXIT/Back", "MainPanel/exit/Quit");
        backKey.blocker = menu.loading;
        menu.coins_txt = coins.ToArray();
        sound.soundOn_img = widgets.SoundOn;
        sound.soundOff_img = widgets.SoundOff;
        sound.musicOn_img = widgets.MusicOn;
        sound.musicOff_img = widgets.MusicOff;
        sound.toggle = widgets.Vibration;
        sound._sensitivity = widgets.Sensitivity;
    }

    private static Button[] BackButtons(Transform canvas, params string[] paths) =>
        paths.Select(p => canvas.Find(p)?.GameObject.GetComponent<Button>() ?? throw new InvalidOperationException($"No back button at {p}")).ToArray();
}
