/*
 * Checks the menu by launching the built program with a written script of clicks, waits and
 * expectations, then requiring exit code 0. Each test owns a temporary folder holding both its
 * scripts and the program's data folder, so tests share no profile, while two runs inside one test
 * do. Scripts that go through the menu begin with ToTheMenu and add their own steps. What a script
 * cannot judge is checked afterwards from the analytics database, a second run on the same
 * profile, or the printed output.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Dustline.EndToEnd.Tests;

/// <summary>The built program, headless, from a fresh profile: the menu played through as a player clicks it.</summary>
public partial class MenuRunTests
{
    /// <summary>Past the five-second title and the menu's three-second loading cover, registration skipped.</summary>
    private const string ToTheMenu = """
        expect scene == 0
        wait 5.2
        expect scene == 1
        expect pref unlocklevel == 0
        wait 3.1
        click UserRegistration.SkipRegistration
        expect pref user == 1
        """;

    /// <summary>
    /// The data folder depends only on the temporary folder, so a second call with the same one
    /// continues from the profile the first left. The seed is fixed so that runs repeat.
    /// </summary>
    private static DustlineProcess.Result Run(TempFolder dir, string name, string script, int memoryMB = 1000) =>
        DustlineProcess.Run(["--headless", "--data-dir", dir.Path("data"), "--seed", "11", "--device-memory", memoryMB.ToString(),
            "--script", dir.Write(name, script)]);

    private static List<string> EngineEvents(TempFolder dir) => Autoplay.EngineEvents(dir.Path("data/analytics.db"));

    [Fact]
    public void From_a_fresh_profile_main_screen_mode_choice_campaign_mission_0_and_play_start_the_gameplay_scene()
    {
        using var dir = new TempFolder();
        // ToTheMenu ends without a line break, so the appended text opens with an empty line;
        // without it the last expectation and the first click would join into one line. The two
        // waits bracket the scene change: still scene 1 at 2.9 s after loading starts, scene 2 by
        // 3.3 s.
        var run = Run(dir, "play.txt", ToTheMenu + """

            click MainMenu.OnClickPlayBtn
            click MainMenu.ShowModeselection
            expect active MainMenu.LevelSelectionPanel == 1
            click MainMenu.LevelToPlay 0
            click MainMenu.LoadLevel
            expect active MainMenu.loading == 1
            wait 2.9
            expect scene == 1
            wait 0.4
            expect scene == 2
            expect pref currentlevel == 0
            wait 1
            quit
            """, memoryMB: 4096);
        Assert.True(run.ExitCode == 0, run.ToString());
        var events = EngineEvents(dir);
        string[] expected = ["mainmenu_panel", "MainMenu_To_Mode_Selection", "ModeSelection_To_CampgaignMode", "Mode_Selection_Panel", "Level_0_Started"];
        // Other events are ignored, but order and repeats count: a second "mainmenu_panel" would
        // fail.
        Assert.Equal(expected, events.Where(e => expected.Contains(e)));
        Assert.Equal(expected.Length, events.Count(e => expected.Contains(e)));
    }

    [Fact]
    public void A_weapon_bought_equipped_and_given_three_damage_upgrades_leaves_every_store_key_as_the_store_counts_them()
    {
        using var dir = new TempFolder();
        // The cash is set before the menu is reached. The weapon costs 1500 of the 6000, and the
        // 1000 checked afterwards means the three upgrades took 3500 together.
        var run = Run(dir, "store.txt", """
            pref int cash 6000

            """ + ToTheMenu + """

            click MainMenu.showStorePanel
            expect text StoreShowcase.status == LOCKED
            click NewWeaponManger.ShowNextWeapon
            expect value NewWeaponManger.currentWeapon == 1
            expect text NewWeaponManger.weaponPrice == 1500
            click NewWeaponManger.PurchaseWeapon
            expect text MainMenu.messegeText == Purchase Complete!
            click NewWeaponManger.EquipWeapon
            expect text MainMenu.messegeText == Weapon Equiped!
            frames 1
            expect text StoreShowcase.status == EQUIPED
            click NewWeaponManger.ShowPreviousWeapon
            click NewWeaponManger.ShowNextWeapon
            click NewWeaponManger.ClickOnUpgradButton
            click NewWeaponManger.UpgradeWeaponDamage
            wait 4.2
            click NewWeaponManger.UpgradeWeaponDamage
            wait 4.2
            click NewWeaponManger.UpgradeWeaponDamage
            wait 4.2
            expect value NewWeaponManger.btnUpgradeDamge.Interactable == 0
            expect value NewWeaponManger.btnUpgradeRange.Interactable == 1
            expect text NewWeaponManger.DamageUpgradePriceText == 4000
            quit
            """);
        Assert.True(run.ExitCode == 0, run.ToString());

        // The next run reads the profile the first one left.
        var check = Run(dir, "check.txt", """
            expect pref cash == 1000
            expect pref weapon1 == unlocked
            expect pref weapon0 == (unset)
            expect pref weaponunlocked == 1
            expect pref equipedWeapon == 1
            expect pref damagecount1 == 3
            expect pref DamageUpgradePrice1 == 4000
            expect pref damage1 > 0.4599
            expect pref damage1 < 0.4601
            expect pref rangecount1 == (unset)
            expect pref range1 == (unset)
            expect pref RangeUpgradePrice1 == (unset)
            expect pref damagecount0 == (unset)
            quit
            """);
        // This script skips the menu and only reads stored keys. Damage is tested as a narrow band
        // around 0.46 because it is fractional, and keys of things not bought must still be unset
        // rather than zero.
        Assert.True(check.ExitCode == 0, check.ToString());
    }

    [Fact]
    public void Five_paid_coin_videos_then_the_sixth_press_starts_the_timed_gift_instead_of_a_video()
    {
        using var dir = new TempFolder();
        // Each video plays 5 s and closes; the next is asked for at the close and loads within 1.5 s.
        const string watch = "click MainMenu.WatchVideoToEarn200\nwait 7\n";
        // Each repeated block ends its own line, so only the text before the first needs an added
        // line break. Five videos bring 1000, or 200 each. After the sixth press the same 7 s wait
        // must leave cash at 1000 and the count at 5.
        var run = Run(dir, "videos.txt", ToTheMenu + """

            wait 3
            """ + "\n" + string.Concat(Enumerable.Repeat(watch, 5)) + """
            expect pref count == 5
            expect pref cash == 1000
            expect pref IsTimeCheck == (unset)
            click MainMenu.WatchVideoToEarn200
            expect pref count == 5
            expect pref IsTimeCheck == 1
            expect pref lastTime != (unset)
            frames 2
            print text RewardTimeManager.R_timeDisplayText
            wait 7
            expect pref cash == 1000
            quit
            """, memoryMB: 4096);
        Assert.True(run.ExitCode == 0, run.ToString());
        // The pattern is anchored at both ends, so the countdown must be the only thing printed;
        // trimming drops the final line end.
        Assert.True(Countdown().IsMatch(run.Stdout.Trim()), run.ToString());
    }

    /// <summary>
    /// Accepts 1:59:50 to 1:59:59, which leaves some seconds of play for the clock to move before
    /// it is printed.
    /// </summary>
    [GeneratedRegex(@"^text RewardTimeManager\.R_timeDisplayText = 1:59:5\d$")]
    private static partial Regex Countdown();
}
