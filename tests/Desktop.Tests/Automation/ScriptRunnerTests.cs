/*
 * Runs whole scripts against the small TestGame scene and checks what the standard commands and
 * subjects do there: comparing, reading live values, waiting, writing preferences and printing.
 * Each test starts a fresh game, may change its state directly, and then calls RunScript, which
 * steps frames as the lines need them and throws ScriptFailedException at the first line that does
 * not hold. The expected frame counts assume 60 frames to a second of real time. Expected values
 * come from the field initialisers and the Arena scene in the fixtures, so changing those changes
 * the results here.
 */
using Dustline.Engine;
using Dustline.Engine.Automation;
using Dustline.Engine.Hosting;

namespace Dustline.Desktop.Tests.Automation;

public class ScriptRunnerTests
{
    [Theory]
    // found, op, value, holds
    [InlineData("5", "==", "5", true)]
    [InlineData("5", "==", "5.0", true)]
    [InlineData("5", "!=", "5", false)]
    [InlineData("5", "!=", "6", true)]
    [InlineData("5", "<", "6", true)]
    [InlineData("5", "<", "5", false)]
    [InlineData("5", "<=", "5", true)]
    [InlineData("6", "<=", "5", false)]
    [InlineData("6", ">", "5", true)]
    [InlineData("5", ">", "5", false)]
    [InlineData("5", ">=", "5", true)]
    [InlineData("4", ">=", "5", false)]
    // numbers compare as numbers, whatever the text
    [InlineData("10", ">", "9", true)]
    [InlineData("-2", "<", "-1.5", true)]
    [InlineData("1e2", "==", "100", true)]
    // anything else as text, ordinal
    [InlineData("abc", "<", "abd", true)]
    [InlineData("Abc", "==", "abc", false)]
    [InlineData("10 coins", ">", "9 coins", false)]
    [InlineData("Main Menu", "==", "Main Menu", true)]
    [InlineData("x", "!=", "5", true)]
    public void Expect_compares_with_each_operator(string found, string op, string value, bool holds)
    {
        using var game = TestGame.Start();
        // The found value is planted as a text preference, so the comparison itself has to
        // recognise numbers in it.
        game.Prefs.SetString("v", found);
        var script = $"expect pref v {op} {value}";
        if (holds) game.RunScript(script);
        else Assert.Throws<ScriptFailedException>(() => game.RunScript(script));
    }

    [Theory]
    [InlineData("expect value Scoreboard.kills == 3")]
    [InlineData("expect value Scoreboard.accuracy == 0.3")]
    [InlineData("expect value Scoreboard.finished == false")]
    [InlineData("expect value Scoreboard.finished == 0")]
    [InlineData("expect value Scoreboard.title == Round 1")]
    [InlineData("expect value Scoreboard.Deaths == 2")]
    [InlineData("expect value Scoreboard.rival == null")]
    [InlineData("expect value Scoreboard.panel == Panel")]
    [InlineData("expect value Scoreboard.label.score == 3")]
    [InlineData("expect value Scoreboard.label.ShownText == Score: 3")]
    [InlineData("expect value Dustline.Desktop.Tests.Automation.Scoreboard.kills == 3")]
    [InlineData("expect value Scoreboard.roundsPlayed == 7")]
    [InlineData("expect value MatchRules.target == 40")]
    [InlineData("expect text Scoreboard.label == Score: 3")]
    [InlineData("expect text Scoreboard.title == Round 1")]
    [InlineData("expect text ScoreLabel.ShownText == Score: 3")]
    [InlineData("expect active Scoreboard.panel == 1")]
    [InlineData("expect active Scoreboard.label == 1")]
    [InlineData("expect active Scoreboard.rival == 0")]
    [InlineData("expect timescale == 1")]
    [InlineData("expect scene == 0")]
    [InlineData("expect event nothing == 0")]
    [InlineData("expect pref missing == (unset)")]
    public void Subjects_read_the_live_game(string line)
    {
        using var game = TestGame.Start();
        game.RunScript(line);
    }

    [Fact]
    public void Class_fields_follow_the_game_as_it_changes()
    {
        using var game = TestGame.Start();
        var board = game.Get<Scoreboard>();
        board.kills = 9;
        // The label hangs under the panel, so switching off the panel alone must make both read as
        // inactive.
        board.panel!.SetActive(false);
        Scoreboard.roundsPlayed = 8;
        game.Runtime.Time.Scale = 0.3f;
        game.Runtime.Analytics.Record(AnalyticsLog.EngineService, "Level_Start");
        // The same event goes to two services, yet the script below expects a count of 1, so the
        // subject must not add the services together.
        game.Runtime.Analytics.Record(AnalyticsLog.SdkService, "Level_Start");
        game.Runtime.Log.Write("Ad shown: banner");
        game.Runtime.Log.Write("Ad shown: video");
        game.RunScript("""
            expect value Scoreboard.kills == 9
            expect value Scoreboard.roundsPlayed == 8
            expect active Scoreboard.panel == 0
            expect active Scoreboard.label == 0
            expect timescale == 0.3
            expect event Level_Start == 1
            expect log Ad shown: == 2
            expect log Ad shown: video == 1
            """);
    }

    [Fact]
    public void Class_wide_fields_start_fresh_with_each_run()
    {
        // The first game is disposed before the second starts, with 99 left in the static field.
        // The second must still read the initial 7, which is what keeps one test's class-wide
        // values out of the next.
        using (var first = TestGame.Start()) Scoreboard.roundsPlayed = 99;
        using var second = TestGame.Start();
        second.RunScript("expect value Scoreboard.roundsPlayed == 7");
    }

    [Theory]
    [InlineData("expect value Scoreboard.kills == 4", "found 3")]
    [InlineData("expect value Scoreboard.title != Round 1", "found \"Round 1\"")]
    [InlineData("expect text Scoreboard.label == Score: 4", "found \"Score: 3\"")]
    [InlineData("expect pref cash > 0", "found \"(unset)\"")]
    [InlineData("expect value Scoreboard.ammo == 1", "Scoreboard has no field or property 'ammo'")]
    [InlineData("expect value Scorebord.kills == 1", "there is no class 'Scorebord' in the game's assemblies")]
    [InlineData("expect value MatchRules.length == 1", "MatchRules has no field or property 'length'")]
    [InlineData("expect value FailingScript.failAtFrame == 1", "there is no live FailingScript in scene 0 (Arena)")]
    [InlineData("expect value Scoreboard.rival.kills == 1", "Scoreboard.rival is null, so it has no 'kills'")]
    [InlineData("expect value Scoreboard.kills.size == 1", "Scoreboard.kills is a Int32, which has no field or property 'size'")]
    [InlineData("expect value Scoreboard.Broken == 1", "reading Scoreboard.Broken failed: InvalidOperationException: no deaths today")]
    [InlineData("expect text Scoreboard.kills == 3", "Scoreboard.kills is a Int32, not a text")]
    [InlineData("expect active Scoreboard.kills == 1", "Scoreboard.kills is a Int32, not a scene object or component")]
    [InlineData("screenshot shot.png", "screenshot writes the window's frame, and this run is headless")]
    public void A_failing_line_names_the_line_and_what_was_found(string line, string found)
    {
        using var game = TestGame.Start();
        // The wait and the comment put the tested line at number 3. The message must match in
        // full, so both the quoted line and the reason are fixed here.
        var e = Assert.Throws<ScriptFailedException>(() => game.RunScript($"wait 0.1\n# check\n{line}\nexpect scene == 0", "check.txt"));
        Assert.Equal($"check.txt:3: \"{line}\": {found}", e.Message);
    }

    [Fact]
    public void Lines_after_a_failure_or_a_quit_do_not_run()
    {
        using var game = TestGame.Start();
        Assert.Throws<ScriptFailedException>(() => game.RunScript("expect scene == 5\npref int after 1"));
        // After quit, the last line would fail if it ran, so RunScript returning without an
        // exception already proves that it was skipped; the missing key proves the same for the
        // line between.
        game.RunScript("quit\npref int after 1\nexpect scene == 5");
        Assert.False(game.Prefs.HasKey("after"));
    }

    [Fact]
    public void Waits_and_frames_take_exactly_their_frames()
    {
        using var game = TestGame.Start();
        game.RunScript("wait 1");
        Assert.Equal(60, game.FrameCount);
        game.RunScript("frames 7\nwait 0\nframes 0");
        // A wait or frames of zero adds no frame, so the total is 60 + 7 = 67.
        Assert.Equal(67, game.FrameCount);
        game.RunScript("wait 0.5\nwait 2.25");
        // 0.5 s is 30 frames and 2.25 s is 135, making 232 in all.
        Assert.Equal(67 + 30 + 135, game.FrameCount);
    }

    [Fact]
    public void Waits_count_real_time_so_a_paused_game_still_moves_on()
    {
        using var game = TestGame.Start();
        game.Runtime.Time.Scale = 0f;
        game.RunScript("wait 2\nexpect timescale == 0");
        // At scale 0 game time stands still, so a wait measured in it would never end; 2 s of real
        // time gives the 120 frames.
        Assert.Equal(120, game.FrameCount);
        Assert.Equal(0, game.GameTime);
    }

    [Fact]
    public void Pref_writes_each_type_and_print_shows_them()
    {
        using var game = TestGame.Start();
        var output = new StringWriter();
        // Spaces before a text value are dropped, but the two inside "Ann  Lee" stay. A pair of
        // quotes stands for the empty text, which prints as nothing and so differs from a key that
        // was never set.
        game.RunScript("""
            pref int cash 1500
            pref float sensitivity 0.75
            pref text username   Ann  Lee
            pref text empty ""
            print pref cash
            print pref sensitivity
            print pref username
            print pref empty
            print pref missing
            print scene
            print value Scoreboard.label
            print log Scene 0
            expect pref cash == 1500
            expect pref empty == ""
            """, output: output);
        Assert.Equal(1500, game.Prefs.GetInt("cash"));
        Assert.Equal(0.75f, game.Prefs.GetFloat("sensitivity"));
        Assert.Equal("Ann  Lee", game.Prefs.GetString("username"));
        Assert.Equal(
            [
                "pref cash = 1500", "pref sensitivity = 0.75", "pref username = Ann  Lee", "pref empty = ",
                "pref missing = (unset)", "scene = 0", "value Scoreboard.label = Label (ScoreLabel)", "log Scene 0 = 1",
            ],
            output.ToString().Split(Environment.NewLine)[..^1]);
    }

    [Fact]
    public void Lines_run_between_frames_as_the_game_moves()
    {
        using var game = TestGame.Start();
        // The counter rises once a frame: 3 after the first line, then 60 more from the wait, so
        // 63. A line that ran a frame early or late would show here.
        game.RunScript("frames 3\nexpect value Scoreboard.framesSeen == 3\nwait 1\nexpect value Scoreboard.framesSeen == 63");
    }

    [Fact]
    public void A_script_reads_the_scene_it_finds_after_a_scene_change()
    {
        using var game = TestGame.Start();
        // The load is queued to run just before the first frame, so the script starts in scene 0
        // and its second line already finds scene 1. The lookup for the third line must then
        // search the new scene, which has no Scoreboard.
        game.BeforeNextFrame(rt => rt.SceneManager.Load(1));
        var e = Assert.Throws<ScriptFailedException>(() => game.RunScript("frames 1\nexpect scene == 1\nexpect value Scoreboard.kills == 3"));
        Assert.Equal("script:3: \"expect value Scoreboard.kills == 3\": there is no live Scoreboard in scene 1 (Empty)", e.Message);
    }
}
