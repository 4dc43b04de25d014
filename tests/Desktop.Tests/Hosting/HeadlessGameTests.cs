/*
 * Checks the headless host that the script tests stand on: stepping frames, injecting input before
 * them, passing on errors, keeping time, reading fields by name and quitting. Most tests use a
 * scene with a Shooter, which notes the number of each frame in which FakeTrigger is down, so the
 * exact frame an injection reached can be read back. Tests of failures and field reads use the
 * shared TestGame scene instead.
 */
using Dustline.Desktop.Tests.Automation;
using Dustline.Engine;
using Dustline.Engine.Hosting;

namespace Dustline.Desktop.Tests.Hosting;

public class HeadlessGameTests
{
    /// <summary>Stands for an input device the host writes before a frame.</summary>
    public static class FakeTrigger
    {
        /// <summary>
        /// Static, so it keeps its value between frames until something writes it again.
        /// </summary>
        public static bool down;
    }

    private sealed class Shooter : Behaviour
    {
        public List<int> shotFrames = new();
        protected override void OnFrame()
        {
            if (FakeTrigger.down) shotFrames.Add(Time.FrameCount);
        }
    }

    private static HeadlessGame StartShooter() =>
        HeadlessGame.Start(new SceneRegistry().Add(0, "Range", () => new GameObject("Shooter").AddComponent<Shooter>()),
            classWideAssemblies: [typeof(HeadlessGameTests).Assembly]);

    [Fact]
    public void Injected_input_is_seen_by_the_frame_it_was_injected_before()
    {
        using var game = StartShooter();
        game.Frames(2);
        // Two frames have run, so this takes effect for frame 3, and the release queued after it
        // takes effect for frame 4; hence the single shot at 3.
        game.BeforeNextFrame(_ => FakeTrigger.down = true);
        game.Frame();
        game.BeforeNextFrame(_ => FakeTrigger.down = false);
        game.Frames(2);
        Assert.Equal([3], game.Get<Shooter>().shotFrames);
    }

    [Fact]
    public void Input_injected_before_each_frame_stops_when_its_handle_is_disposed()
    {
        using var game = StartShooter();
        // The callback runs before the counter moves on, so it sees the previous frame's number: 0
        // before frame 1 gives up, 1 before frame 2 gives down, and so shots fall on 2 and 4.
        var handle = game.BeforeEachFrame(rt => FakeTrigger.down = rt.Time.FrameCount % 2 == 1);
        game.Frames(4);
        handle.Dispose();
        game.Frames(4);
        // Disposing stops the writing but does not reset the trigger. It was last set down for
        // frame 4, so frames 5 to 8 all record a shot.
        Assert.Equal([2, 4, 5, 6, 7, 8], game.Get<Shooter>().shotFrames);
    }

    [Fact]
    public void An_error_on_the_game_thread_is_rethrown_and_the_game_stays_faulted()
    {
        using var game = TestGame.Start(failAtFrame: 3);
        game.Frames(2);
        var e = Assert.Throws<InvalidOperationException>(() => game.Frame());
        Assert.Equal("failed on frame 3", e.Message);
        // The stack trace must still lead to the script that threw, even though the exception
        // surfaces in the caller of Frame.
        Assert.Contains("FailingScript.OnFrame", e.StackTrace);
        var again = Assert.Throws<InvalidOperationException>(() => game.Seconds(1));
        // Later calls throw a new exception that wraps the first one, so the cause stays at hand,
        // and the frame counter stays at 3 because no further frame runs.
        Assert.Same(e, again.InnerException);
        Assert.Equal(3, game.Runtime.Time.FrameCount);
    }

    [Fact]
    public void An_error_during_a_script_is_rethrown_as_it_was()
    {
        using var game = TestGame.Start(failAtFrame: 20);
        // The wait would take 60 frames and the game fails in the 20th. The error keeps its own
        // type, which tells a broken game from a script line that did not hold.
        var e = Assert.Throws<InvalidOperationException>(() => game.RunScript("wait 1"));
        Assert.Equal("failed on frame 20", e.Message);
    }

    [Fact]
    public void Seconds_are_real_time_at_60_frames_and_game_time_follows_the_scale()
    {
        using var game = StartShooter();
        game.Seconds(1.5f);
        game.Runtime.Time.Scale = 0.5f;
        game.Seconds(2f);
        // 1.5 s and 2 s of real time are 90 + 120 = 210 frames. Game time gets all of the first
        // part but half of the second: 1.5 + 1 = 2.5.
        Assert.Equal(210, game.FrameCount);
        Assert.Equal(3.5, game.RealTime, 3);
        Assert.Equal(2.5, game.GameTime, 3);
    }

    [Fact]
    public void RunUntil_returns_the_frames_it_took_or_times_out_saying_where_the_game_was()
    {
        using var game = StartShooter();
        // The small margin allows for rounding when frame times are summed: without it, a total
        // just under 0.5 after 30 frames would cost a 31st.
        Assert.Equal(30, game.RunUntil(() => game.GameTime >= 0.5 - 1e-6));
        var e = Assert.Throws<TimeoutException>(() => game.RunUntil(() => false, 1f, "The door"));
        Assert.StartsWith("The door did not come true within 1 s (scene 0 Range", e.Message);
    }

    [Fact]
    public void A_given_profile_is_the_one_the_game_reads()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("cash", 300);
        using var game = HeadlessGame.Start(new SceneRegistry().Add(0, "Empty", () => { }), prefs: prefs);
        Assert.Same(prefs, game.Prefs);
        game.RunScript("expect pref cash == 300");
    }

    [Fact]
    public void Fields_read_by_name_as_automation_reads_them()
    {
        using var game = TestGame.Start();
        Assert.Equal(3, game.Read("Scoreboard.kills"));
        Assert.Equal("Score: 3", game.Read("Scoreboard.label.ShownText"));
        Assert.Equal(40, game.Read("MatchRules.target"));
        var e = Assert.Throws<InvalidOperationException>(() => game.Read("Scoreboard.ammo"));
        Assert.Equal("Cannot read Scoreboard.ammo: Scoreboard has no field or property 'ammo'", e.Message);
    }

    [Fact]
    public void A_game_that_quit_runs_no_more_frames()
    {
        using var game = StartShooter();
        game.BeforeNextFrame(_ => App.Quit());
        game.Frame();
        // The frame in which the game asks to quit still completes normally; it is the next one
        // that is refused.
        Assert.True(game.QuitRequested);
        Assert.Throws<InvalidOperationException>(() => game.Frame());
    }
}
