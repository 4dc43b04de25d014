/*
 * Drives the menu scene through its buttons and checks what a player sees and what is saved. The
 * saved values unlocklevel and currentlevel steer most of it: the first decides which missions are
 * open, done or locked, the second which one is chosen and which campaign page opens. Tests set
 * them before MenuRun.Start, because the menu reads them as it starts. Timed steps are checked
 * just before and just after they fall due. Starting with ready: false keeps the opening cover and
 * the registration panel, which the other tests need out of the way.
 */
using Dustline.Engine;
using Dustline.Game;

namespace Dustline.Scenes.Tests.Menu;

/// <summary>The menu scene as the player meets it: its start, the level buttons, choosing and starting a mission, the message box.</summary>
public class MainMenuTests
{
    /// <summary>
    /// Turns each level button into a short text such as "open+current" or "chosen+current+done".
    /// The first part is the sprite's name without its prefix; the marks come from child 0 and from
    /// the second child of child 3, so the helper depends on that order of children in the button.
    /// </summary>
    private static string[] Looks(MenuRun run) => run.Menu.btn_Obj.Select(b =>
    {
        var sprite = b.GetComponent<Image>()!.Sprite!.TextureId.Replace("menu/level-", "");
        var current = b.Transform.GetChild(0).GameObject.ActiveSelf ? "+current" : "";
        var done = b.Transform.GetChild(3).GetChild(1).GameObject.ActiveSelf ? "+done" : "";
        return sprite + current + done;
    }).ToArray();

    [Fact]
    public void A_first_start_opens_campaign_mission_0_shows_the_cover_for_3_s_and_asks_for_registration()
    {
        using var run = MenuRun.Start(ready: false);
        var menu = run.Menu;
        // The fallback of -1 tells a saved 0 from a value that was never written.
        Assert.Equal(0, run.Prefs.GetInt("unlocklevel", -1));
        Assert.True(run.Prefs.HasKey("unlocklevel"));
        Assert.Equal((1, 1), (run.Prefs.GetInt("sound"), run.Prefs.GetInt("music")));
        // One open mission and 24 locked ones make the 25 campaign buttons, numbered 0 to 24.
        Assert.Equal(["open+current", .. Enumerable.Repeat("locked", 24)], Looks(run));
        Assert.All(menu.coins_txt, l => Assert.Equal("0", l.Text));
        Assert.Equal(1, run.Game.Analytics.Count(AnalyticsLog.EngineService, "mainmenu_panel"));
        Assert.Equal((600, App.NeverSleep), (run.Game.Runtime.TargetFrameRate, run.Game.Runtime.SleepTimeout));
        Assert.True(menu.loading.ActiveSelf);
        // The cover takes the presses while it is up.
        Assert.False(run.CanClick("MainMenu.OnClickPlayBtn"));
        // Just past the cover's 3 s.
        run.Seconds(3.05f);
        Assert.False(menu.loading.ActiveSelf);
        Assert.False(run.CanClick("MainMenu.OnClickPlayBtn"), "the registration panel is in front");
        run.Click("UserRegistration.SkipRegistration");
        Assert.True(run.CanClick("MainMenu.OnClickPlayBtn"));

        run.Click("MainMenu.OnClickPlayBtn");
        run.Click("MainMenu.ShowModeselection");
        Assert.True(menu.LevelSelectionPanel.ActiveSelf);
        // Opening the selection chooses the open mission by itself: its sprite turns from open to
        // chosen and currentlevel is saved as 0.
        Assert.Equal(["chosen+current", .. Enumerable.Repeat("locked", 24)], Looks(run));
        Assert.Equal(0, run.Prefs.GetInt("currentlevel", -1));
    }

    [Fact]
    public void With_mission_7_open_missions_0_to_6_are_done_7_is_current_and_a_locked_one_is_refused()
    {
        using var run = MenuRun.Start(p =>
        {
            p.SetInt("unlocklevel", 7);
            p.SetInt("currentlevel", 3);
        });
        var looks = Looks(run);
        // With unlocklevel 7 the slice holds missions 0 to 6, mission 7 is current, and 8 onwards
        // are locked.
        Assert.All(looks[..7], l => Assert.Equal("open+done", l));
        Assert.Equal("open+current", looks[7]);
        Assert.All(looks[8..], l => Assert.Equal("locked", l));

        run.Click("MainMenu.OnClickPlayBtn");
        run.Click("MainMenu.ShowModeselection");
        // The saved choice of 3 gives way to the newest open mission when the selection opens.
        Assert.Equal(7, run.Prefs.GetInt("currentlevel"));
        run.Click("MainMenu.LevelToPlay", 9);
        // A press on locked mission 9 only shows the message and leaves the choice at 7.
        Assert.Equal(7, run.Prefs.GetInt("currentlevel"));
        Assert.Equal("Locked", run.Menu.messegeText.Text);
        run.Click("MainMenu.LevelToPlay", 4);
        Assert.Equal(4, run.Prefs.GetInt("currentlevel"));
        Assert.Equal("chosen+current+done", Looks(run)[4]);
        // The current mark follows the choice to mission 4, so mission 7 falls back to plain open.
        Assert.Equal("open", Looks(run)[7]);
    }

    /// <summary>
    /// The rows sit on the page borders: 10 is the last mission of page 1, 11 and 24 are the ends
    /// of page 2, and 25 and 26 belong to page 3.
    /// </summary>
    [Theory]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(24, 2)]
    [InlineData(25, 3)]
    [InlineData(26, 3)]
    public void The_campaign_selection_opens_on_the_page_of_the_last_mission(int currentLevel, int page)
    {
        using var run = MenuRun.Start(p =>
        {
            p.SetInt("currentlevel", currentLevel);
            p.SetInt("unlocklevel", 25);
        });
        run.Click("MainMenu.OnClickPlayBtn");
        run.Click("MainMenu.ShowModeselection");
        var menu = run.Menu;
        var pages = new[] { menu.LevelSelectionPanel, menu.M2LevelSelectionPanel, menu.M3LevelSelectionPanel };
        // Comparing the whole row of flags also proves that the other two pages are closed.
        Assert.Equal(Enumerable.Range(1, 3).Select(i => i == page), pages.Select(p => p.ActiveSelf));
        var highlights = new[] { menu._selectImageM1, menu._selectImageM2, menu._selectImageM3 };
        Assert.Equal(Enumerable.Range(1, 3).Select(i => i == page), highlights.Select(h => h.ActiveSelf));
        // With every campaign mission open, nothing is chosen for the player.
        Assert.Equal(currentLevel, run.Prefs.GetInt("currentlevel"));
        run.Seconds(1.1f);
        // After 1.1 s the shown page's mode button must stand enlarged at 1.07, compared to three
        // decimals.
        Assert.Equal(1.07f, (page switch { 1 => menu._btnMode1, 2 => menu._btnMode2, _ => menu._btnMode3 }).Transform.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(true, "MainMenu_To_MultiplayerMode")]
    [InlineData(false, "ModeSelection_To_MultiplayerMode")]
    public void The_team_deathmatch_can_always_be_chosen_and_its_event_names_where_it_was_chosen_from(bool fromMainScreen, string eventName)
    {
        using var run = MenuRun.Start();
        if (fromMainScreen)
        {
            // The campaign selection opened straight from the main screen keeps the main screen as the origin.
            run.Menu.ShowModeselection();
            run.Click("MainMenu.showM3LevelSelectionPanel");
            run.Click("MainMenu.LevelToPlay", MissionRules.TdmMission);
        }
        else
        {
            run.Click("MainMenu.OnClickPlayBtn");
            run.Click("MainMenu.LevelToPlay", MissionRules.TdmMission);
        }
        // The deathmatch is mission 26. It can be chosen here although no campaign progress was
        // set up.
        Assert.Equal(26, run.Prefs.GetInt("currentlevel"));
        Assert.Equal(1, run.Prefs.GetInt("TDM"));
        Assert.Equal(1, run.Game.Analytics.Count(AnalyticsLog.EngineService, eventName));
        Assert.False(run.Menu.modeSelectionPanel.ActiveSelf);
    }

    [Fact]
    public void Play_shows_the_loading_cover_at_once_and_loads_the_gameplay_scene_3_s_later_on_the_chosen_mission()
    {
        using var run = MenuRun.Start(p => p.SetInt("unlocklevel", 2));
        run.Click("MainMenu.OnClickPlayBtn");
        run.Click("MainMenu.ShowModeselection");
        run.Click("MainMenu.LevelToPlay", 1);
        run.Click("MainMenu.LoadLevel");
        Assert.True(run.Menu.loading.ActiveSelf);
        Assert.Equal(1, run.Game.Log.CountContaining("LevelTOPLay 1"));
        // At 2.95 s the menu must still be the scene; the next wait allows 0.3 s more, so the load
        // has to come between 2.95 and 3.25 s.
        run.Seconds(2.95f);
        Assert.Equal(1, run.Game.Scene);
        run.Game.RunUntil(() => run.Game.Scene == SceneCatalogue.Gameplay, 0.3f, "the gameplay scene");
        Assert.Equal(1, run.Prefs.GetInt("currentlevel"));
    }

    [Fact]
    public void A_message_disappears_2_s_later_and_a_second_one_within_them_is_hidden_by_the_first_ones_call()
    {
        using var run = MenuRun.Start();
        var menu = run.Menu;
        menu.ShowMessage("first");
        run.Seconds(1.5f);
        menu.ShowMessage("second");
        Assert.Equal("second", menu.messegeText.Text);
        // 2.05 s after the first message its hide call has run and closed the box, although the
        // second message is only 0.55 s old.
        run.Seconds(0.55f);
        Assert.False(menu.MessgeBox.ActiveSelf);
        // The second message's own call still comes, 2 s after it.
        menu.ShowMessage("third");
        // Now 3.35 s after the first message. The second one's call is due at 3.5 s, so the third
        // message is still shown.
        run.Seconds(1.3f);
        Assert.True(menu.MessgeBox.ActiveSelf);
        // At 3.55 s the second message's call has closed the box, only 1.5 s after the third was
        // shown.
        run.Seconds(0.2f);
        Assert.False(menu.MessgeBox.ActiveSelf);
    }

    /// <summary>
    /// The message depends on progress: at 3 there are campaign missions left to open, at 24 the
    /// last one is open. The texts are compared as the game spells them.
    /// </summary>
    [Theory]
    [InlineData(3, "unlcok all level in classic mode")]
    [InlineData(24, "This Mode is coming soon")]
    public void A_mode_that_is_not_open_says_why(int unlocked, string message)
    {
        using var run = MenuRun.Start(p => p.SetInt("unlocklevel", unlocked));
        run.Click("MainMenu.OnClickPlayBtn");
        run.Click("MainMenu.ModeSelectionMessage");
        Assert.Equal(message, run.Menu.messegeText.Text);
    }

    [Theory]
    [InlineData("Campaign", "ModeSelectionPanel")]
    [InlineData("Modes", "modeSelectionPanel")]
    public void Back_from_a_mission_the_menu_opens_where_the_gameplay_scene_asked(string flag, string screen)
    {
        using var run = MenuRun.Start(ready: false, boot: SceneCatalogue.Startup);
        // The flag's name comes from the test row, so it is set by reflection. It has to be set
        // while the startup scene is still running, because the menu looks at it when it opens.
        typeof(ModeChoice).GetField(flag)!.SetValue(null, true);
        run.Game.RunUntil(() => run.Game.Scene == SceneCatalogue.MainMenu, 6f);
        run.Game.Frame();
        var menu = run.Menu;
        var shown = flag == "Campaign" ? menu.ModeSelectionPanel : menu.modeSelectionPanel;
        // The two panels' names differ only in the case of the first letter, so the name check
        // guards against taking the wrong one.
        Assert.Equal(screen, shown.Name);
        Assert.True(shown.ActiveSelf);
        Assert.True(menu.MainPanel.ActiveSelf);
    }

    [Fact]
    public void The_time_trial_results_show_the_last_run_and_the_best()
    {
        using var run = MenuRun.Start(p =>
        {
            // Three different numbers, so labels that were swapped would show.
            p.SetInt("bestscore", 31);
            p.SetInt("score", 17);
            p.SetInt("headshots", 6);
        });
        var m = run.Menu;
        Assert.Equal(("31", "17", "6"), (m.bestScoreTxt.Text, m.enemyKilledTxt.Text, m.headShotsTxt.Text));
    }
}
