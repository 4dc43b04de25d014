/*
 * Runs the built program as a child process through DustlineProcess.Run and judges it from
 * outside, by its exit code, its two output streams and the files it leaves in its data folder. A
 * test that needs a script writes it into a temporary folder of its own, so no state passes
 * between tests. The exit codes checked are 0 for a script that reaches its quit or its last line,
 * 1 for a script command that fails, and 2 for a bad command line.
 */
namespace Dustline.EndToEnd.Tests;

public class HeadlessRunTests
{
    [Fact]
    public void A_script_of_prefs_waits_and_expects_runs_to_its_quit_and_exits_0()
    {
        using var dir = new TempFolder();
        // The last expect sits after quit and could not hold in scene 1, so the exit code of 0
        // also proves that nothing after quit is run.
        var script = dir.Write("smoke.txt", """
            # profile values, then the start-up scene hands over to the menu
            pref int cash 1200
            pref text username Ann
            expect scene == 0
            wait 5.5
            expect scene == 1
            expect pref cash == 1200
            expect pref username == Ann
            print pref cash
            quit
            expect scene == 99
            """);
        var run = DustlineProcess.Run(["--headless", "--data-dir", dir.Path("data"), "--seed", "5", "--script", script]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal("pref cash = 1200", run.Stdout.Trim());
        Assert.Equal("", run.Stderr);
        Assert.Contains("Scene 1 (MainMenu) loading", File.ReadAllText(dir.Path("data/logs/debug.log")));
    }

    [Fact]
    public void A_failing_expect_exits_non_zero_naming_the_line_and_what_was_found()
    {
        using var dir = new TempFolder();
        // Three commands come before quit so that the failing one is the third line; the error
        // asserted below counts lines from 1 and quotes the command as written.
        var script = dir.Write("fail.txt", "pref int cash 10\nwait 1\nexpect pref cash == 11\nquit\n");
        var run = DustlineProcess.Run(["--headless", "--data-dir", dir.Path("data"), "--script", script]);
        Assert.Equal(1, run.ExitCode);
        Assert.Equal($"{script}:3: \"expect pref cash == 11\": found 10", run.Stderr.Trim());
    }

    [Fact]
    public void An_unknown_option_exits_2_with_the_usage()
    {
        var run = DustlineProcess.Run(["--headless", "--fly"]);
        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("dustline: unknown option '--fly'", run.Stderr);
        Assert.Contains("Usage: dustline [options]", run.Stderr);
        Assert.Contains("--frame-log FILE", run.Stderr);
    }

    [Fact]
    public void Help_lists_the_options_and_exits_0()
    {
        var run = DustlineProcess.Run(["--help"]);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("--device-memory MB", run.Stdout);
        Assert.Equal("", run.Stderr);
    }

    [Fact]
    public void Mission_starts_the_gameplay_scene_on_that_mission()
    {
        using var dir = new TempFolder();
        // This script has no quit: running off its end must also exit with 0. The scene is checked
        // twice, after one frame and again 5 seconds later, so a mission that starts and then
        // falls back to another scene fails.
        var script = dir.Write("mission.txt", "frames 1\nexpect scene == 2\nexpect pref currentlevel == 7\nwait 5\nexpect scene == 2\n");
        var run = DustlineProcess.Run(["--headless", "--data-dir", dir.Path("data"), "--mission", "7", "--script", script]);
        Assert.True(run.ExitCode == 0, run.ToString());
    }

    [Fact]
    public void Seed_and_device_memory_reach_the_run()
    {
        using var dir = new TempFolder();
        var script = dir.Write("options.txt", "expect value Device.MemoryMB == 900\nexpect value GameRuntime.Current.Random.Seed == -17\n");
        // The seed is negative on purpose: -17 has to be read as the value of --seed, not as
        // another option.
        var run = DustlineProcess.Run(["--headless", "--data-dir", dir.Path("data"), "--device-memory", "900", "--seed", "-17", "--script", script]);
        Assert.True(run.ExitCode == 0, run.ToString());
    }

    [Fact]
    public void The_frame_log_has_a_row_for_each_frame()
    {
        using var dir = new TempFolder();
        var script = dir.Write("frames.txt", "frames 12\n");
        var run = DustlineProcess.Run(["--headless", "--data-dir", dir.Path("data"), "--script", script, "--frame-log", dir.Path("out/frames.csv")]);
        Assert.True(run.ExitCode == 0, run.ToString());
        var rows = File.ReadAllLines(dir.Path("out/frames.csv"));
        Assert.Equal("frame,real_s,update_ms,draw_ms,scene,draw_calls,instances,triangles,update_bytes,draw_bytes", rows[0]);
        // Row 0 is the header, so 12 frames make a file of 13 lines.
        Assert.Equal(12, rows.Length - 1);
        // Headless frames draw nothing: no draw calls, instances or triangles, and no drawing to allocate in.
        Assert.All(rows[1..], r => Assert.Equal(["0", "0", "0"], r.Split(',')[5..8]));
        // Index 9 is draw_bytes. The range 5..8 above stops before index 8, update_bytes, which is
        // left unchecked because updates may allocate.
        Assert.All(rows[1..], r => Assert.Equal("0", r.Split(',')[9]));
    }

    [Fact]
    public void A_headless_screenshot_is_an_error_saying_so()
    {
        using var dir = new TempFolder();
        var script = dir.Write("shot.txt", "wait 0.1\nscreenshot shot.png\n");
        var run = DustlineProcess.Run(["--headless", "--data-dir", dir.Path("data"), "--script", script]);
        Assert.Equal(1, run.ExitCode);
        Assert.Equal($"{script}:2: \"screenshot shot.png\": screenshot writes the window's frame, and this run is headless", run.Stderr.Trim());
    }
}
