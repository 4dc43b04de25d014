/*
 * Boots the real menu scene for each test and checks what its screens show, hide, store and log.
 * MenuRun.Start boots a headless run and, unless told otherwise, waits out the loading cover and
 * skips registration. Click then presses visible buttons by handler name, and the assertions read
 * panels, preferences, analytics and opened links. MainMenu, NewWeaponManger and the other
 * managers are reached through static instances, so a test reads them only after its run has
 * started. The second class drives the same menu with injected Escape presses.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Game;

namespace Dustline.Scenes.Tests.Menu;

/// <summary>The menu's other screens: store, gun selection, settings, quit, and what each does to the 3D background and the canvas.</summary>
public class MenuScreensTests
{
    /// <summary>
    /// Counts the named event in the engine's analytics log. Tests compare it with exactly 1, so a
    /// doubled event fails just as a missing one does.
    /// </summary>
    private static int Events(MenuRun run, string name) => run.Game.Analytics.Count(AnalyticsLog.EngineService, name);

    [Fact]
    public void The_store_replaces_the_soldier_and_the_gun_rack_with_its_stage_and_gives_them_back_on_the_way_out()
    {
        using var run = MenuRun.Start();
        var menu = run.Menu;
        run.Click("MainMenu.showStorePanel");
        Assert.True(menu.StorePanel.ActiveSelf);
        // False on the joined condition demands that both objects are off; one left standing fails
        // it.
        Assert.False(menu.playerObj.ActiveSelf || menu.allGunsobj.ActiveSelf);
        // The stage is looked up while the store is open and the reference kept, because the same
        // lookup gives null once the store has been left, as the Escape test shows.
        var stage = run.Game.Object("MenuWorld/Store stage")!;
        Assert.True(stage.ActiveInHierarchy);
        var store = NewWeaponManger.instance!;
        // Exactly one weapon may stand on the stage: none fails, and so do two.
        Assert.Single(store.weapons, w => w.weaponObj.ActiveInHierarchy);
        Assert.False(run.CanClick("MainMenu.OnClickPlayBtn"), "the store covers the main screen");
        Assert.Equal(1, Events(run, "Store_Panel_Open"));

        run.Click("MainMenu.hideStorePanel");
        Assert.False(menu.StorePanel.ActiveSelf || stage.ActiveSelf);
        Assert.True(menu.playerObj.ActiveSelf && menu.allGunsobj.ActiveSelf);
        Assert.Equal(1, Events(run, "Store_Panel_Closed"));
    }

    [Fact]
    public void The_store_lists_the_shared_weapon_data_in_its_order()
    {
        using var run = MenuRun.Start();
        var store = NewWeaponManger.instance!;
        var data = StoreWeapons.All;
        // Sequences are compared element by element, so the same weapons in another order fail.
        // For the gun screen the price list is matched by length only, and its names are the
        // shared ones in invariant upper case.
        Assert.Equal(data.Select(d => d.Name), store.weapons.Select(w => w.weaponName));
        Assert.Equal(data.Select(d => d.Store!.Price), store.weapons.Select(w => w.price));
        Assert.Equal(data.Count, WeaponManager.instance!.GunsPrices.Length);
        Assert.Equal(data.Select(d => d.Name.ToUpperInvariant()), WeaponManager.instance.GunsNames);
    }

    [Fact]
    public void The_gun_selection_screen_uses_camera_1_over_the_armory_and_its_row_opens_on_the_equipped_gun()
    {
        // The profile is written before the boot, so the menu starts with gun 2 already equipped
        // and unlocked.
        using var run = MenuRun.Start(p =>
        {
            p.SetInt("equipedWeapon", 2);
            p.SetInt("GunLockState2", 1);
        });
        var menu = run.Menu;
        // These values before the clicks give the later ones their meaning: the canvas goes from
        // distance 0.5 on camera 0 to distance 5 on camera 1.
        Assert.False(menu.storeObj.ActiveSelf);
        Assert.Equal(0.5f, menu.Canvas.PlaneDistance);
        Assert.Same(menu.worldSpaceCamera[0], menu.Canvas.WorldCamera);
        // Gun selection is reached by way of mode selection, so the play button has to be pressed
        // first.
        run.Click("MainMenu.OnClickPlayBtn");
        run.Click("MainMenu.ShowGunSelection");
        Assert.True(menu.GunSelectionPanel.ActiveSelf);
        Assert.False(menu.modeSelectionPanel.ActiveSelf || menu.MainPanel.ActiveSelf || menu.particleEffects.ActiveSelf);
        Assert.True(menu.storeObj.ActiveSelf);
        Assert.Equal(5f, menu.Canvas.PlaneDistance);
        Assert.Same(menu.worldSpaceCamera[1], menu.Canvas.WorldCamera);
        Assert.Same(menu.worldSpaceCamera[1], Camera.Main);
        Assert.Equal(1, run.Game.Log.CountContaining("WeaponSelection"));
        Assert.Equal(1, Events(run, "Weapon_store"));

        var row = run.Game.Get<GunScrollSnap>();
        Assert.Equal(2, row.list.CurrentPanel);
        // The range takes images 1, 2 and 3, the neighbours of equipped gun 2 with that gun in the
        // middle, so they must read previous, current, next.
        Assert.Equal([MenuSprites.GunPanelPrevious, MenuSprites.GunPanelCurrent, MenuSprites.GunPanelNext], row.panelImages[1..4].Select(i => i.Sprite));
        Assert.True(WeaponManager.instance!.MainNextButton.ActiveSelf);

        run.Seconds(3f);
        run.Click("SnapList.NextPanel");
        // One step moves the row from 2 to 3. The profile unlocks gun 2 but says nothing of gun 3,
        // so the buy button takes over from the next button.
        Assert.Equal(3, WeaponManager.instance.CurrrentGunIndex);
        Assert.True(WeaponManager.instance.MainBuyButton.ActiveSelf);

        run.Click("MainMenu.hideGunSelectionPanel");
        Assert.Same(Camera.Main, menu.worldSpaceCamera[0]);
        Assert.True(menu.MainPanel.ActiveSelf && menu.particleEffects.ActiveSelf);
    }

    [Fact]
    public void A_gun_bought_and_equipped_on_the_gun_screen_is_the_kit_weapon_the_player_starts_the_mission_with()
    {
        // No gun is set as equipped, so the row starts at 0 and two steps reach gun 2. The cash
        // has to cover that gun's price, or the purchase below cannot go through.
        using var run = MenuRun.Start(p => p.SetInt("cash", 5000));
        run.Menu.ShowGunSelection();
        AnimationManager.instance!.ShowGunSelectionPanel();
        run.Seconds(3f);
        run.Click("SnapList.NextPanel");
        run.Click("SnapList.NextPanel");
        // Buying comes before selecting: the first takes the price from the cash, the second
        // stores the equipped index.
        run.Click("WeaponManager.BuyGunGlobal");
        run.Click("WeaponManager.SelectGunGlobal");
        Assert.Equal(2, run.Prefs.GetInt("equipedWeapon"));
        Assert.Equal(5000 - StoreWeapons.All[2].Store!.Price, run.Prefs.GetInt("cash"));

        run.Menu.LoadLevel();
        // Runs only until the gameplay scene is current, within 4 seconds, then two more frames
        // before the inventory is read.
        run.Game.RunUntil(() => run.Game.Scene == SceneCatalogue.Gameplay, 4f);
        run.Game.Frames(2);
        var inventory = run.Game.Get<Dustline.Packages.FpsKit.WeaponInventory>();
        // Store weapons sit after the kit's own slots, so store index 2 becomes slot 2 + KitSlots.
        // The name is checked too, since a right number could still point at wrong data.
        Assert.Equal(2 + Dustline.Packages.FpsKit.WeaponCatalog.KitSlots, inventory.firstWeapon);
        Assert.Equal(StoreWeapons.All[2].Name, inventory.weaponOrder[inventory.firstWeapon].data?.Name);
    }

    [Fact]
    public void Settings_open_and_close_with_their_events_and_switch_the_sound()
    {
        using var run = MenuRun.Start();
        var menu = run.Menu;
        run.Click("MainMenu.showSettignsPanel");
        Assert.True(menu.SettingsPanel.ActiveSelf);
        run.Click("SoundManger.SoundOff");
        // The fallback of -1 tells a stored 0 from a key that was not written.
        Assert.Equal(0, run.Prefs.GetInt("sound", -1));
        Assert.False(run.CanClick("SoundManger.SoundOff"));
        run.Click("SoundManger.SoundOn");
        run.Click("SoundManger.MusicOff");
        Assert.Equal(0, run.Prefs.GetInt("music", -1));
        run.Click("MainMenu.hideSettingsPanel");
        Assert.False(menu.SettingsPanel.ActiveSelf);
        Assert.Equal((1, 1), (Events(run, "SettingsPanel"), Events(run, "SettingsPanel_Closed")));
    }

    [Fact]
    public void Music_switched_off_in_the_settings_plays_again_when_the_menu_comes_back()
    {
        // This run starts at the startup scene and reaches the menu by itself, so the registration
        // step of a ready run is left out.
        using var run = MenuRun.Start(ready: false, boot: SceneCatalogue.Startup);
        run.Game.RunUntil(() => run.Game.Scene == SceneCatalogue.MainMenu, 6f);
        run.Game.Frame();
        SoundManger.instance!.MusicOff();
        Assert.Equal(0, run.Prefs.GetInt("music", -1));
        // Loading the menu again puts the stored music switch back to 1, so switching the music
        // off lasts only until the next menu load.
        run.Game.Runtime.SceneManager.Load(SceneCatalogue.MainMenu);
        run.Game.Frames(2);
        Assert.Equal(1, run.Prefs.GetInt("music"));
        Assert.True(SoundManger.instance!.AS_BG_music.IsPlaying);
    }

    [Fact]
    public void The_quit_dialog_hides_the_soldier_and_yes_quits_with_its_event()
    {
        using var run = MenuRun.Start();
        var menu = run.Menu;
        run.Click("MainMenu.Quit");
        Assert.True(menu.QuitePanel.ActiveSelf);
        Assert.False(menu.playerObj.ActiveSelf);
        run.Click("MainMenu.No");
        Assert.False(menu.QuitePanel.ActiveSelf);
        Assert.True(menu.playerObj.ActiveSelf);
        // The dialog is opened a second time because No closed it. The single GameQuit event at
        // the end also shows that No logs none.
        run.Click("MainMenu.Quit");
        run.Click("MainMenu.Yes");
        Assert.True(run.Game.QuitRequested);
        Assert.Equal(1, Events(run, "GameQuit"));
    }

    [Fact]
    public void The_links_open_the_configured_store_pages()
    {
        var links = new RecordingLinkOpener();
        using var run = MenuRun.Start(links: links);
        run.Click("MainMenu.MoreButton");
        run.Click("MainMenu.Tarnwick");
        run.Click("MainMenu.Ostrevale");
        run.Click("MainMenu.showRateusPanel");
        run.Click("Rate.RateNow");
        // Five clicks give four links in click order: opening the rate panel opens no page, only
        // its RateNow button does.
        Assert.Equal([MenuScene.MakerPageLink, MenuScene.TarnwickLink, MenuScene.OstrevaleLink,
            "https://store.dustline.game/store/apps/details?id=com.dustline.game"], links.Opened);
        Assert.Equal("Thank You For Your Feedback", run.Menu.messegeText.Text);
    }
}

public class MenuBackKeyTests
{
    /// <summary>
    /// Injects the key and runs two frames, so the menu has reacted before the caller asserts.
    /// </summary>
    private static void Escape(MenuRun run)
    {
        run.Game.Runtime.GetSystem<Dustline.Engine.InputSystem>()!.Injected.PressKey(Dustline.Engine.Key.Escape);
        run.Game.Frames(2);
    }

    [Fact]
    public void Escape_closes_the_open_dialog_leaves_the_open_screen_and_on_the_main_screen_asks_before_quitting()
    {
        using var run = MenuRun.Start();
        var menu = run.Menu;
        run.Click("MainMenu.showStorePanel");
        Escape(run);
        Assert.False(menu.StorePanel.ActiveSelf);
        Assert.True(menu.MainPanel.ActiveSelf);
        // With the store left, the lookup by path no longer finds the stage at all.
        Assert.Null(run.Game.Object("MenuWorld/Store stage"));

        run.Click("MainMenu.showSettignsPanel");
        Escape(run);
        Assert.False(menu.SettingsPanel.ActiveSelf);

        // With no dialog or screen left open, this Escape raises the quit dialog, and the next one
        // closes it without quitting.
        Escape(run);
        Assert.True(menu.QuitePanel.ActiveSelf);
        Escape(run);
        Assert.False(menu.QuitePanel.ActiveSelf);
        Assert.False(run.Game.QuitRequested);
    }

    [Fact]
    public void Escape_does_nothing_under_the_loading_cover()
    {
        // Without the ready step the run stops after its first frame, when the cover is still up
        // and the registration panel is already active.
        using var run = MenuRun.Start(ready: false);
        Escape(run);
        Assert.True(run.Menu.loading.ActiveSelf);
        Assert.True(run.Game.Object("MenuCanvas/UserRegistrationPanel")!.ActiveSelf);
        Assert.False(run.Menu.QuitePanel.ActiveSelf);
    }
}
