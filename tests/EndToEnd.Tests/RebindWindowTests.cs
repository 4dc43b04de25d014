/*
 * Plays two runs on one data folder: the first rebinds fire to F on the settings page, the second
 * starts a mission and compares the rounds left after a mouse hold and after an F hold. The
 * scripts print places, markers and round counts, and the test answers them in the same order
 * through XSession. The binding reaches the second run only through the shared folder.
 */
using System.Globalization;

namespace Dustline.EndToEnd.Tests;

/// <summary>Fire moved to another key on the KEYS page with the real pointer and keyboard, then used in a mission of a new run.</summary>
public class RebindWindowTests
{
    /// <summary>
    /// The marker for the key is printed only while the page waits for one, so F cannot arrive too
    /// early. The slot must return to -1 with the settings panel still open.
    /// </summary>
    private const string Rebind = """
        waitfor 40 point UserRegistration.SkipRegistration != none
        print point UserRegistration.SkipRegistration
        waitfor 15 point MainMenu.showSettignsPanel != none
        print point MainMenu.showSettignsPanel
        waitfor 10 point SettingsTabs.ShowPage 3 != none
        print point SettingsTabs.ShowPage 3
        waitfor 10 point KeyBindingsPage.Pick Fire:0 != none
        print point KeyBindingsPage.Pick Fire:0
        waitfor 10 value KeyBindingsPage.WaitingSlot == 12
        print log step:key
        waitfor 10 value KeyBindingsPage.WaitingSlot == -1
        expect active MainMenu.SettingsPanel == 1
        print text KeyBindingsPage.status
        quit
        """;

    /// <summary>
    /// Prints the rounds three times: before any input, after the mouse and after F. Each 1.5 s
    /// wait has to contain one 0.6 s hold.
    /// </summary>
    private const string Play = """
        waitfor 60 scene == 2
        wait 8
        print adclose
        waitfor 10 adclose == none
        waitfor 60 point GameManger.hidePlayer_InstructiondPanel != none
        wait 1
        print point GameManger.hidePlayer_InstructiondPanel
        waitfor 10 cursor == captured
        wait 2
        print text MissionHud.bulletsLeft
        print log step:mouse
        wait 1.5
        print text MissionHud.bulletsLeft
        print log step:f
        wait 1.5
        print text MissionHud.bulletsLeft
        quit
        """;

    [XWindowFact]
    public void Fire_rebound_to_F_through_the_keys_page_fires_with_F_in_the_next_run_and_no_longer_with_the_mouse()
    {
        using var dir = new TempFolder();
        var data = dir.Path("data");
        // The block disposes this session before the second one starts, so two programs never
        // share the folder or the display.
        using (var x = new XSession(dir.Write("rebind.txt", Rebind), "--data-dir", data))
        {
            x.Press("point UserRegistration.SkipRegistration");
            x.Press("point MainMenu.showSettignsPanel");
            x.Press("point SettingsTabs.ShowPage 3");
            x.Press("point KeyBindingsPage.Pick Fire:0");
            x.Step("key");
            x.Key("f");
            Assert.Equal("FIRE: F.", x.Printed("text KeyBindingsPage.status"));
            Assert.True(x.Exit(60) == 0, x.Failure("the rebind script failed").Message);
        }

        // Starts in the mission, so the script begins by waiting for scene 2 and needs no menu
        // presses.
        using var play = new XSession(dir.Write("play.txt", Play), "--data-dir", data, "--mission", "5", "--seed", "20261225");
        play.PressPrinted("adclose", 180);
        play.Press("point GameManger.hidePlayer_InstructiondPanel", 120);
        var rounds = Rounds(play);
        play.Step("mouse");
        play.HoldButton(0.6);
        var afterMouse = Rounds(play);
        play.Step("f");
        play.KeyDown("f");
        Thread.Sleep(600);
        play.KeyUp("f");
        var afterF = Rounds(play);
        // Equality proves the mouse no longer fires; the same count is then the baseline for F.
        // With 30 rounds, 30 after the mouse and 25 after F would pass.
        Assert.True(afterMouse == rounds, $"the left button still fires ({rounds} rounds before, {afterMouse} after)");
        Assert.True(afterF < afterMouse, $"holding F fired nothing ({afterMouse} rounds before, {afterF} after)");
        Assert.True(play.Exit(60) == 0, play.Failure("the play script failed").Message);
    }

    private static int Rounds(XSession x) => int.Parse(x.Printed("text MissionHud.bulletsLeft"), CultureInfo.InvariantCulture);
}
