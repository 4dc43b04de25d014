namespace Dustline.EndToEnd.Tests;

/// <summary>
/// The built program, headless, from a fresh profile: each mode started from its card on the mode choice
/// (not with --mission), played by the player bot to its result screen, and back to the menu.
/// </summary>
public class MenuStartedModeTests
{
    /// <summary>The bot armed before any scene is built, the title and the menu's loading cover waited out, registration skipped.</summary>
    private const string ToTheModeChoice = """
        autoplay on
        wait 5.2
        expect scene == 1
        wait 3.1
        click UserRegistration.SkipRegistration
        click MainMenu.OnClickPlayBtn
        expect active MainMenu.modeSelectionPanel == 1
        """;

    /// <summary>The mode's card pressed: the loading cover, and the gameplay scene on that mission 3 s later.</summary>
    private static string StartFromCard(int mission) => ToTheModeChoice + $"""

        click MainMenu.LevelToPlay {mission}
        expect active MainMenu.loading == 1
        wait 3.5
        expect scene == 2
        expect pref currentlevel == {mission}
        """;

    /// <summary>A result screen's button pressed: the menu again, on <paramref name="screen"/>, and the end of the run.</summary>
    private static string BackToMenu(string handler, string screen) => $"""

        click GameManger.{handler}
        wait 3
        expect scene == 1
        expect active MainMenu.{screen} == 1
        quit
        """;

    private static DustlineProcess.Result Run(TempFolder dir, string name, string script) =>
        DustlineProcess.Run(["--headless", "--data-dir", dir.Path("data"), "--seed", "11", "--device-memory", "4096", "--script", dir.Write(name, script)]);

    private static List<string> EngineEvents(TempFolder dir) => Autoplay.EngineEvents(dir.Path("data/analytics.db"));

    [Fact]
    public void The_time_trial_from_its_card_is_played_by_the_bot_to_its_result_and_back_to_the_mode_choice()
    {
        using var dir = new TempFolder();
        var run = Run(dir, "trial.txt", StartFromCard(25) + """

            wait 10
            expect value GameManger.Enemy_killed > 0
            wait 120
            expect active TimeCountModeManager.resultPanel == 1
            expect pref score > 0
            expect pref bestscore > 0
            """ + BackToMenu("BackToMode", "modeSelectionPanel"));
        Assert.True(run.ExitCode == 0, run.ToString());
        string[] expected = ["mainmenu_panel", "MainMenu_To_Mode_Selection", "Level_25_Started", "Back_To_mode_Selection", "mainmenu_panel"];
        var events = EngineEvents(dir);
        Assert.Equal(expected, events.Where(e => expected.Contains(e)));
    }

    [Fact]
    public void The_team_deathmatch_from_its_card_is_played_by_the_bot_to_its_result_board_and_home_to_the_menu()
    {
        using var dir = new TempFolder();
        var run = Run(dir, "tdm.txt", StartFromCard(26) + """

            expect pref TDM == 1
            wait 1200
            expect active GameManger.gameResults == 1
            print value GameManger.playerScore
            print value GameManger.enemyScore
            """ + BackToMenu("Home", "MainPanel"));
        Assert.True(run.ExitCode == 0, run.ToString());
        var scores = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => int.Parse(l[(l.LastIndexOf('=') + 1)..])).ToArray();
        Assert.Equal(40, scores.Max());
        var events = EngineEvents(dir);
        string[] start = ["MainMenu_To_Mode_Selection", "ModeSelection_To_MultiplayerMode", "Level_26_Started", "Tdm_Start"];
        Assert.Equal(start, events.Where(e => start.Contains(e)));
        Assert.Single(events, e => e is "Tdm_Win_Match" or "Tdm_Lose_Match");
        Assert.True(events.IndexOf("Gameplay_To_MainMenu") > events.FindIndex(e => e is "Tdm_Win_Match" or "Tdm_Lose_Match"));
        Assert.Equal(2, events.Count(e => e == "mainmenu_panel"));
    }
}
