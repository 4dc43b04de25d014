/*
 * Checks how HeadlessHost plays a game without a window: how a run ends, how many frames it counts
 * and how it is paced. A test makes a one-scene runtime with NewRuntime, adds a script through
 * Runner where it needs one, and calls Run with a callback that boots scene 0. The outcome is then
 * read from the HostResult, FrameCount, the log, the frame log or the clock. The expected counts
 * rest on a frame step of 1/60 s, so "wait 1" takes 60 frames.
 */
using System.Diagnostics;
using Dustline.Desktop.Tests.Automation;
using Dustline.Engine;
using Dustline.Engine.Automation;
using Dustline.Engine.Hosting;

namespace Dustline.Desktop.Tests.Hosting;

public class HeadlessHostTests
{
    /// <summary>
    /// Quits from inside a chosen frame, which shows whether that frame still counts. The scene's
    /// build action sets the number before the first frame runs.
    /// </summary>
    private sealed class QuitsAtFrame : Behaviour
    {
        public int frame;
        protected override void OnFrame()
        {
            if (Time.FrameCount == frame) App.Quit();
        }
    }

    /// <summary>Asks for real time over frames [from, to).</summary>
    private sealed class KeepsRealTimeBetween : Behaviour
    {
        public int from, to;
        /// <summary>
        /// Written on every frame, so the request also ends by itself: with from 31 and to 61,
        /// frame 60 still sets true and frame 61 sets false.
        /// </summary>
        protected override void OnFrame() => GameRuntime.Current.Time.KeepRealTime = Time.FrameCount >= from && Time.FrameCount < to;
    }

    /// <summary>
    /// The build action is only registered here. It runs when scene 0 boots, so an exception thrown
    /// by it surfaces in the run's result and not in this call.
    /// </summary>
    private static GameRuntime NewRuntime(Action build) => new(new RuntimeOptions
    {
        Scenes = new SceneRegistry().Add(0, "Test", build),
        ClassWideAssemblies = [typeof(HeadlessHostTests).Assembly],
    });

    /// <summary>
    /// The name run.txt is just a label for messages such as "run.txt:2"; the script's text comes
    /// from the string.
    /// </summary>
    private static ScriptRunner Runner(string script, TextWriter? output = null) =>
        new(Script.Parse(script, "run.txt", ScriptVocabulary.CreateStandard()), new ScriptRunnerOptions { Output = output ?? TextWriter.Null });

    [Fact]
    public void A_headless_run_ends_when_its_script_ends()
    {
        using var rt = NewRuntime(() => new GameObject("Board").AddComponent<Scoreboard>());
        using var host = new HeadlessHost(rt);
        host.AddDriver(Runner("pref int cash 5\nwait 1\nexpect value Scoreboard.framesSeen == 60\nframes 2"));
        var result = host.Run(r => r.Boot(0));
        Assert.Equal(HostResult.Success, result);
        // 60 frames for "wait 1" and 2 for "frames 2"; the pref and expect lines take none.
        Assert.Equal(62, host.FrameCount);
        Assert.Equal(5, rt.Prefs.GetInt("cash"));
    }

    [Fact]
    public void A_failed_expect_ends_the_run_with_exit_code_1()
    {
        using var rt = NewRuntime(() => new GameObject("Board").AddComponent<Scoreboard>());
        using var host = new HeadlessHost(rt);
        host.AddDriver(Runner("wait 0.5\nexpect value Scoreboard.kills >= 10\nwait 10"));
        var result = host.Run(r => r.Boot(0));
        Assert.Equal(ExitCodes.ScriptFailed, result.ExitCode);
        Assert.Equal("run.txt:2: \"expect value Scoreboard.kills >= 10\": found 3", result.Message);
        // "wait 0.5" is 30 frames. The failed expect stops the script there, so "wait 10" adds
        // nothing.
        Assert.Equal(30, host.FrameCount);
        Assert.Contains(rt.Log.Lines, l => l.Contains("found 3"));
    }

    [Fact]
    public void An_error_in_the_game_ends_the_run_naming_the_script_line_and_is_logged_in_full()
    {
        using var rt = NewRuntime(() => new GameObject("F").AddComponent<FailingScript>().failAtFrame = 40);
        using var host = new HeadlessHost(rt);
        host.AddDriver(Runner("frames 10\nwait 2\nquit"));
        var result = host.Run(r => r.Boot(0));
        Assert.Equal(ExitCodes.Crashed, result.ExitCode);
        // "frames 10" covers frames 1 to 10 and "wait 2" the next 120, so frame 40 falls in the
        // script's second line.
        Assert.Equal("run.txt:2: \"wait 2\": InvalidOperationException: failed on frame 40", result.Message);
        Assert.IsType<InvalidOperationException>(result.Error);
        // The frame that throws is not counted: frame 40 began, but 39 were completed.
        Assert.Equal(39, host.FrameCount);
        Assert.Contains(rt.Log.Lines, l => l.StartsWith("Unhandled error at run.txt:2", StringComparison.Ordinal) && l.Contains("FailingScript.OnFrame"));
    }

    [Fact]
    public void An_error_while_booting_is_a_crash_too()
    {
        using var rt = NewRuntime(() => throw new FormatException("bad mission file"));
        using var host = new HeadlessHost(rt);
        var result = host.Run(r => r.Boot(0));
        Assert.Equal(ExitCodes.Crashed, result.ExitCode);
        // No script is attached here, so the message starts with the exception and has no script
        // line before it.
        Assert.Equal("FormatException: bad mission file", result.Message);
    }

    [Fact]
    public void The_game_quitting_ends_a_headless_run()
    {
        using var rt = NewRuntime(() => new GameObject("Q").AddComponent<QuitsAtFrame>().frame = 25);
        using var host = new HeadlessHost(rt);
        host.AddDriver(Runner("wait 100"));
        Assert.Equal(HostResult.Success, host.Run(r => r.Boot(0)));
        // Unlike a frame that throws, the frame that quits is counted.
        Assert.Equal(25, host.FrameCount);
    }

    [Fact]
    public void Speed_paces_frames_to_k_times_real_time()
    {
        using var rt = NewRuntime(() => { });
        using var host = new HeadlessHost(rt, speed: 4);
        host.AddDriver(Runner("wait 1"));
        var clock = Stopwatch.StartNew();
        Assert.Equal(HostResult.Success, host.Run(r => r.Boot(0)));
        Assert.Equal(60, host.FrameCount);
        // 60 frames are 1 s of game time, so speed 4 should take 0.25 s. The bound is slightly
        // lower to tolerate timer error, and a slow machine can only lengthen the run.
        Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(0.24), $"60 frames at 4 × real time took only {clock.Elapsed.TotalSeconds:0.000} s");
    }

    [Fact]
    public void With_no_speed_only_the_frames_the_game_asks_real_time_for_are_paced()
    {
        using var rt = NewRuntime(() =>
        {
            var k = new GameObject("K").AddComponent<KeepsRealTimeBetween>();
            (k.from, k.to) = (31, 61);
        });
        using var host = new HeadlessHost(rt);
        host.AddDriver(Runner("wait 2"));
        var clock = Stopwatch.StartNew();
        Assert.Equal(HostResult.Success, host.Run(r => r.Boot(0)));
        // The 30 paced frames need 0.5 s. The range below starts just under that and ends short of
        // the 2 s that pacing all 120 would take.
        Assert.Equal(120, host.FrameCount);
        // 30 frames at real time, the other 90 as fast as they go.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.48, 1.9);
        Assert.False(rt.Time.KeepRealTime);
    }

    [Fact]
    public void The_frame_log_has_a_row_per_frame()
    {
        using var dir = new TempFolder();
        // Host and runtime are disposed before the file is read, so the rows are checked as the
        // finished run left them.
        using (var rt = NewRuntime(() => { }))
        using (var host = new HeadlessHost(rt))
        {
            host.FrameLog = new FrameLog(dir.Path("logs/frames.csv"));
            host.AddDriver(Runner("frames 5"));
            host.Run(r => r.Boot(0));
        }
        var lines = File.ReadAllLines(dir.Path("logs/frames.csv"));
        Assert.Equal(FrameLog.Header, lines[0]);
        Assert.Equal(["1", "2", "3", "4", "5"], lines[1..].Select(l => l.Split(',')[0]));
        // 0.016667 is the 1/60 s step rounded to six decimals.
        Assert.All(lines[1..], l => Assert.Equal(["0.016667", "0"], new[] { l.Split(',')[1], l.Split(',')[4] }));
    }

    [Fact]
    public void A_stop_requested_before_a_frame_skips_it()
    {
        using var rt = NewRuntime(() => new GameObject("Board").AddComponent<Scoreboard>());
        using var host = new HeadlessHost(rt);
        host.AddDriver(Runner("expect scene == 0\nquit"));
        Assert.Equal(HostResult.Success, host.Run(r => r.Boot(0)));
        // Neither script line needs a frame to pass, so the quit is seen before frame 1 is played.
        Assert.Equal(0, host.FrameCount);
    }
}
