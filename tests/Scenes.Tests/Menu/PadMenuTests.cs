/*
 * Plays one long session with the pad alone, from the main menu through its screens into a
 * mission, to the pause panel and back to the menu. PadDriver walks the focus to the widget bound
 * to a handler and presses A, while the local Open and Back add a wait and check the panel. The
 * steps depend on each other: each starts from the screen the one before it left on show.
 */
using Dustline.Engine;
using Dustline.Game;

namespace Dustline.Scenes.Tests.Menu;

/// <summary>The menu with a pad alone: the D-pad moves a focus ring, A presses, B backs out.</summary>
public sealed class PadMenuTests
{
    [Fact]
    public void A_pad_alone_walks_every_menu_screen_to_a_mission_and_back_to_the_menu()
    {
        using var run = MenuRun.Start(p => p.SetInt("unlocklevel", 2));
        var pad = new PadDriver(run.Game);
        var menu = run.Menu;

        // The first tap only brings up the focus, which the focus ring in the draw list must then
        // show.
        pad.Tap(PadButton.DpadDown);
        Assert.NotNull(pad.Focus);
        Assert.NotNull(run.Ui.BuildDrawList().FocusRing);

        Open("MainMenu.showStorePanel", menu.StorePanel);
        Back(menu.StorePanel);
        Open("MainMenu.showRateusPanel", menu.RateusPanel);
        Back(menu.RateusPanel);

        Open("MainMenu.showSettignsPanel", menu.SettingsPanel);
        var tabs = menu.SettingsPanel.GetComponentInChildren<SettingsTabs>()!;
        // The loop follows the length of the pages array, so a page added there is walked as well.
        for (var page = 1; page < tabs.pages.Length; page++)
        {
            pad.Press("SettingsTabs.ShowPage", page);
            Assert.Equal(page, tabs.Shown);
        }
        Back(menu.SettingsPanel);

        // B on the main screen asks before quitting; B again stays.
        pad.Tap(PadButton.East);
        run.Seconds(0.5f);
        Assert.True(menu.QuitePanel.ActiveInHierarchy);
        Back(menu.QuitePanel);

        pad.Press("MainMenu.OnClickPlayBtn");
        run.Seconds(1f);
        Assert.True(menu.modeSelectionPanel.ActiveInHierarchy);
        Open("MainMenu.ShowGunSelection", menu.GunSelectionPanel);
        pad.Press("SnapList.NextPanel");
        Back(menu.GunSelectionPanel);
        // Play is pressed only when mode selection is not already on show, so the walk continues
        // from either screen.
        if (!menu.modeSelectionPanel.ActiveInHierarchy) pad.Press("MainMenu.OnClickPlayBtn");
        run.Seconds(1f);
        pad.Press("MainMenu.ShowModeselection");
        run.Seconds(1f);
        // These panels open one after another with no B between them, so each opener must be
        // within the D-pad's reach while the previous panel is up.
        Open("MainMenu.showM2LevelSelectionPanel", menu.M2LevelSelectionPanel);
        Open("MainMenu.showM3LevelSelectionPanel", menu.M3LevelSelectionPanel);
        Open("MainMenu.showLevelSelectionPanel", menu.LevelSelectionPanel);
        pad.Press("MainMenu.LevelToPlay", 1);
        pad.Press("MainMenu.LoadLevel");
        run.Game.RunUntil(() => run.Game.Scene == SceneCatalogue.Gameplay, 8f, "the gameplay scene");

        var gm = GameManger.instance!;
        run.Game.RunUntil(() => gm.Hud.instructionPanelBtn is { ActiveInHierarchy: true }, 40f, "the briefing's continue button");
        pad.Press("GameManger.hidePlayer_InstructiondPanel");

        // In play the pad drives the game: no focus while the cursor is captured; Start pauses.
        run.Game.RunUntil(() => run.Game.Runtime.GetSystem<InputSystem>()!.CursorCaptured, 10f, "play with the cursor captured");
        pad.Tap(PadButton.DpadDown);
        Assert.Null(pad.Focus);
        // Start is tapped only once the pause button can be used, or the pause panel is already
        // up.
        run.Game.RunUntil(() => gm.Hud.PausePanel!.ActiveInHierarchy || CanPause(), 30f, "the pause button");
        pad.Tap(PadButton.Start);
        run.Seconds(0.5f);
        Assert.True(gm.Hud.PausePanel!.ActiveInHierarchy, "Start did not pause");
        Assert.NotNull(pad.Focus);
        // The pad's prompts show while the pad is in use, and go with the mouse.
        var prompts = gm.Hud.PausePanel.GetComponentInChildren<PadPrompt>()!.row!;
        Assert.True(prompts.ActiveInHierarchy);
        // Moving the mouse is enough to hide the prompts; no click is needed.
        run.Game.Runtime.GetSystem<InputSystem>()!.Injected.MoveMouseBy(new System.Numerics.Vector2(40f, 0f));
        run.Game.Frames(2);
        Assert.False(prompts.ActiveInHierarchy);
        pad.Press("GameManger.Home");
        run.Game.RunUntil(() => run.Game.Scene == SceneCatalogue.MainMenu, 10f, "the menu again");

        // The second of game time lets the screen's timed steps run before the panel is checked.
        void Open(string handler, GameObject panel)
        {
            pad.Press(handler);
            run.Seconds(1f);
            Assert.True(panel.ActiveInHierarchy, $"{handler} did not open {panel.Name}");
        }

        void Back(GameObject panel)
        {
            pad.Tap(PadButton.East);
            run.Seconds(1f);
            Assert.False(panel.ActiveInHierarchy, $"B did not close {panel.Name}");
        }

        // A null at any link of the chain gives false, so RunUntil goes on waiting instead of
        // throwing.
        bool CanPause() => GameManger.instance?.GameplayCanvas?.GetComponent<PauseKey>()?.pauseButton is { } b && b.GameObject.ActiveInHierarchy && b.IsInteractable;
    }
}
