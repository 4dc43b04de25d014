/*
 * Drives the built program in a real X window from two sides at once. A script inside the program
 * waits for screens and prints where their controls are; the test reads those lines through
 * XSession and presses, moves or types there with real X events. The two sides meet only in the
 * printed lines: XSession reads forward and passes over lines that do not match, so prints and
 * calls must stay in the same order, or a call waits until it times out. The first class walks
 * each mode from registration to result and back to the menu, and the second sends input with no
 * hold.
 */
using System.Globalization;
using Xunit.Abstractions;

namespace Dustline.EndToEnd.Tests;

/// <summary>
/// A person's path through the real window: every press is the real pointer under X, every key a real
/// key event, from the first start through the registration, the menu and the mode choice into each mode
/// and out through its result screen.
/// </summary>
public class PointerWindowTests(ITestOutputHelper output)
{
    // From a first start to the mode choice: the registration's skip, the main screen's play.
    private const string Opening = """
        waitfor 40 point UserRegistration.SkipRegistration != none
        print point UserRegistration.SkipRegistration
        waitfor 15 point MainMenu.OnClickPlayBtn != none
        print point MainMenu.OnClickPlayBtn
        """;

    // After a result screen: its ad (if one opened), HOME, and a menu whose PLAY answers the pointer again.
    private const string Home = """
        wait 7
        print adclose
        waitfor 15 point GameManger.Home != none
        print point GameManger.Home
        waitfor 40 scene == 1
        waitfor 20 point MainMenu.OnClickPlayBtn != none
        print point MainMenu.OnClickPlayBtn
        waitfor 15 point MainMenu.ShowModeselection != none
        quit
        """;

    /// <summary>
    /// The first ad is waited for, so it must appear; the later "wait 7, print adclose" pairs
    /// accept "none". Each "print log step" tells the test to act, and the wait after it is the
    /// time the act has to take effect before the next value is printed. The first Escape must open
    /// the pause panel, the second must close it with the cursor captured and the time scale back
    /// at 1. Only then does autoplay finish the mission.
    /// </summary>
    private const string Campaign = """
        waitfor 15 point MainMenu.ShowModeselection != none
        print point MainMenu.ShowModeselection
        waitfor 15 point MainMenu.LevelToPlay 0 != none
        print point MainMenu.LevelToPlay 0
        waitfor 15 point MainMenu.LoadLevel != none
        print point MainMenu.LoadLevel
        waitfor 60 scene == 2
        waitfor 40 adclose != none
        print adclose
        waitfor 10 adclose == none
        waitfor 60 point GameManger.hidePlayer_InstructiondPanel != none
        wait 1
        expect cursor == free
        screenshot SHOTS/briefing.png
        print point GameManger.hidePlayer_InstructiondPanel
        waitfor 10 cursor == captured
        wait 2
        screenshot SHOTS/play.png
        print value MouseLook.Yaw
        print log step:look
        wait 1
        print value MouseLook.Yaw
        print text MissionHud.bulletsLeft
        print log step:fire
        wait 2
        print text MissionHud.bulletsLeft
        wait 5
        print log step:escape
        waitfor 5 active MissionHud.PausePanel == 1
        wait 7
        print adclose
        waitfor 15 point GameManger.Resume != none
        expect cursor == free
        screenshot SHOTS/pause.png
        print log step:escape
        waitfor 5 active MissionHud.PausePanel == 0
        waitfor 5 cursor == captured
        expect timescale == 1
        wait 5
        print log step:alt
        waitfor 5 cursor == free
        print point GameManger.Pause
        waitfor 5 active MissionHud.PausePanel == 1
        wait 7
        print adclose
        waitfor 15 point GameManger.Resume != none
        print point GameManger.Resume
        waitfor 5 active MissionHud.PausePanel == 0
        autoplay on
        waitfor 240 active MissionResults.levelCompletePanel == 1
        wait 7
        print adclose
        waitfor 15 point GameManger.ClaimReward != none
        print point GameManger.ClaimReward
        waitfor 10 point GameManger.Home != none
        expect cursor == free
        screenshot SHOTS/results.png
        """;

    /// <summary>
    /// Goes from the mode choice straight into scene 2, with no level list between. The captured
    /// cursor is awaited before autoplay starts, so an ad that is still open has to be closed by
    /// the test first.
    /// </summary>
    private const string TimeTrial = """
        waitfor 15 point MainMenu.LevelToPlay 25 != none
        print point MainMenu.LevelToPlay 25
        waitfor 60 scene == 2
        wait 8
        print adclose
        waitfor 20 cursor == captured
        autoplay on
        waitfor 240 active TimeCountModeManager.resultPanel == 1
        """;

    /// <summary>
    /// The weapon panel stands between loading and play: the cursor is captured only after its exit
    /// button is pressed, so that press must come before autoplay.
    /// </summary>
    private const string Deathmatch = """
        waitfor 15 point MainMenu.LevelToPlay 26 != none
        print point MainMenu.LevelToPlay 26
        waitfor 60 scene == 2
        wait 8
        print adclose
        waitfor 90 point WeaponManagerGP.ExitBtn != none
        print point WeaponManagerGP.ExitBtn
        waitfor 30 cursor == captured
        autoplay on
        waitfor 900 active GameManger.gameResults == 1
        """;

    [XWindowTheory]
    [InlineData("campaign")]
    [InlineData("time trial")]
    [InlineData("team deathmatch")]
    public void A_person_plays_each_mode_from_the_first_start_to_its_result_and_back_with_the_real_pointer(string mode)
    {
        // Declared before the session, so it is disposed after it: the program has ended before
        // its folder is given up.
        using var dir = new TempFolder();
        // Team deathmatch is the default here and in the switch below, so a new mode needs a case
        // in both or it runs as a deathmatch.
        var middle = mode switch { "campaign" => Campaign, "time trial" => TimeTrial, _ => Deathmatch };
        // Screenshots of the screens a person passes, into DUSTLINE_SHOTS when it names a folder.
        var shots = Environment.GetEnvironmentVariable("DUSTLINE_SHOTS") is { Length: > 0 } named ? named : dir.Path("shots");
        // Raw strings end without a line break, so the join supplies it; otherwise the last
        // command of one part and the first of the next would become one line. SHOTS/pause.png
        // turns into a path in the chosen folder.
        var script = dir.Write("person.txt", string.Join('\n', Opening, middle, Home).Replace("SHOTS", shots) + "\n");
        // The data folder is new for each case, which is what makes this a first start with the
        // registration showing.
        using var x = new XSession(script, "--data-dir", dir.Path("data"), "--seed", "20261225");

        x.Press("point UserRegistration.SkipRegistration");
        x.Press("point MainMenu.OnClickPlayBtn");
        switch (mode)
        {
            case "campaign":
                x.Press("point MainMenu.ShowModeselection");
                x.Press("point MainMenu.LevelToPlay 0");
                x.Press("point MainMenu.LoadLevel");
                // Press and not PressPrinted: the script has waited for this ad, so "none" here is
                // a failure.
                x.Press("adclose", 180);
                x.Press("point GameManger.hidePlayer_InstructiondPanel", 120);
                PlayInMission(x);
                // Covers the bot's whole mission: up to 5 s to unpause, 240 s to the result panel
                // and 7 s for the ad, 252 s in all.
                x.PressPrinted("adclose", 400);
                x.Press("point GameManger.ClaimReward");   // the first mission's reward weapon, over the results
                break;
            case "time trial":
                x.Press("point MainMenu.LevelToPlay 25");
                x.PressPrinted("adclose", 180);
                break;
            default:
                x.Press("point MainMenu.LevelToPlay 26");
                x.PressPrinted("adclose", 180);
                x.Press("point WeaponManagerGP.ExitBtn", 180);
                break;
        }

        // The time limit has to outlast the longest mode. A deathmatch may take 30 s to capture
        // the cursor, 900 s to finish and 7 s more before this line is printed: 937 s.
        x.PressPrinted("adclose", 1000);
        x.Press("point GameManger.Home");
        x.Press("point MainMenu.OnClickPlayBtn");
        // Arguments are evaluated in order, so Failure gathers the output only after the program
        // has ended, whether or not the message is needed.
        Assert.True(x.Exit(120) == 0, x.Failure("the script failed").Message);
    }

    /// <summary>Mouse look, the real trigger, Escape to pause and to resume, and the HUD's pause button with Alt held.</summary>
    private void PlayInMission(XSession x)
    {
        // Read before the marker, because the script prints the old yaw first. The motion then has
        // one second to arrive before the second yaw is printed: from 10 to -15 gives a turn of
        // -25, which passes both checks.
        var yaw = Float(x.Printed("value MouseLook.Yaw"));
        x.Step("look");
        x.MoveBy(200, 0);
        var turned = Float(x.Printed("value MouseLook.Yaw")) - yaw;
        Assert.True(MathF.Abs(turned) > 5f, $"200 px of relative motion turned the view by {turned}°");
        Assert.True(turned < 0f, $"motion to the right turns right (a negative yaw), not {turned}°");

        var rounds = int.Parse(x.Printed("text MissionHud.bulletsLeft"), CultureInfo.InvariantCulture);
        x.Step("fire");
        output.WriteLine($"First shot fired {x.Clock.Elapsed.TotalSeconds:0.0} s after launch");
        // The hold of 0.6 s ends well inside the 2 s the script waits before it prints the rounds
        // again.
        x.HoldButton(0.6);
        var left = int.Parse(x.Printed("text MissionHud.bulletsLeft"), CultureInfo.InvariantCulture);
        Assert.True(left < rounds, $"holding the left button fired nothing ({rounds} rounds before, {left} after)");

        x.Step("escape");
        x.Key("Escape");
        x.PressPrinted("adclose");
        // This marker comes only after the script has seen the resume button and a free cursor, so
        // the second Escape meets an open pause panel.
        x.Step("escape");
        x.Key("Escape");

        x.Step("alt");
        // Alt must be down before the press: the script prints the pause button's place only once
        // the cursor is free.
        x.KeyDown("Alt_L");
        try
        {
            x.Press("point GameManger.Pause");
        }
        finally
        {
            // Key state belongs to the X display and outlives the program, so a failed press must
            // not leave Alt down for later tests.
            x.KeyUp("Alt_L");
        }
        x.PressPrinted("adclose");
        x.Press("point GameManger.Resume");
    }

    /// <summary>
    /// The program's numbers use a decimal point, whatever the culture of the machine that runs the
    /// test.
    /// </summary>
    private static float Float(string text) => float.Parse(text, CultureInfo.InvariantCulture);
}

/// <summary>Presses and keys shorter than a frame: each still reaches what it is meant for.</summary>
public class TapWindowTests
{
    [XWindowFact]
    public void A_click_and_a_key_sent_inside_one_frame_still_count()
    {
        using var dir = new TempFolder();
        var script = dir.Write("taps.txt", """
            waitfor 40 point UserRegistration.SkipRegistration != none
            print point UserRegistration.SkipRegistration
            waitfor 10 value UserRegistration.userName.IsFocused == true
            print log step:typed
            waitfor 10 value UserRegistration.userName.Text == Ana
            print log step:f12
            waitfor 10 log Screenshot saved >= 1
            print point UserRegistration.SkipRegistration
            waitfor 10 active UserRegistration.UserRegistrationPanel == 0
            quit
            """);
        using var x = new XSession(script, "--data-dir", dir.Path("data"));
        // The line reads "X Y", so "640 600" becomes 640 and 600.
        var skip = x.Printed("point UserRegistration.SkipRegistration").Split(' ').Select(int.Parse).ToArray();
        // The name field lies above the skip button: tap it (no hold) and type.
        x.Tap(640, skip[1] - 249);
        x.Step("typed", 10);
        x.Type("Ana");
        // Printed only when the field holds exactly "Ana", so a lost or doubled letter ends the
        // wait in failure.
        x.Step("f12");
        x.TapKey("F12");
        // The script prints this point a second time after the log reports the screenshot, so F12
        // has been handled before the last tap.
        var again = x.Printed("point UserRegistration.SkipRegistration").Split(' ').Select(int.Parse).ToArray();
        x.Tap(again[0], again[1]);
        Assert.True(x.Exit(60) == 0, x.Failure("the script failed").Message);
        // Fails on no file as well as on two, so the single key tap must count exactly once.
        Assert.Single(Directory.GetFiles(dir.Path("data/screenshots"), "*.png"));
    }
}
