/*
 * Exercises the engine services that game scripts call through static classes: the main-thread
 * queue, links, random numbers, logging, analytics, device, quality and app settings. A test opens
 * a session or a runtime, calls the static side, and checks the result there or on the runtime's
 * own objects. The session must be open first, as it is what the static calls reach. Random tests
 * use fixed seeds, so their statistical limits give the same outcome on every run.
 */
using System.Collections.Concurrent;

namespace Dustline.Engine.Tests.Core;

/// <summary>The services scripts reach through the static facades.</summary>
public class ServicesTests
{
    [Fact]
    public void Actions_posted_from_a_worker_thread_run_on_the_main_thread_at_the_next_frame_in_order()
    {
        using var s = Session.Start(() => { });
        var mainId = Environment.CurrentManagedThreadId;
        var ran = new ConcurrentQueue<(int n, int thread, int frame)>();
        var workerSawMain = true;
        var queue = s.Runtime.MainThread;

        var worker = new Thread(() =>
        {
            workerSawMain = queue.IsMainThread;
            for (var i = 0; i < 100; i++)
            {
                // Copies the counter for each action. All closures would otherwise share `i` and
                // read 100 by the time the queue runs.
                var n = i;
                queue.Post(() => ran.Enqueue((n, Environment.CurrentManagedThreadId, Time.FrameCount)));
            }
        });
        worker.Start();
        // Waiting for the worker ensures that all 100 posts are queued before the frame, and that
        // `workerSawMain` has been written before it is read.
        worker.Join();
        Assert.False(workerSawMain);
        Assert.True(MainThread.IsCurrent);
        Assert.Empty(ran);

        s.Frames(1);
        Assert.Equal(Enumerable.Range(0, 100), ran.Select(r => r.n));
        Assert.All(ran, r => Assert.Equal((mainId, 1), (r.thread, r.frame)));
    }

    [Fact]
    public void An_action_posted_while_the_queue_runs_waits_for_the_next_frame()
    {
        using var s = Session.Start(() => { });
        var frames = new List<int>();
        MainThread.Post(() =>
        {
            frames.Add(Time.FrameCount);
            MainThread.Post(() => frames.Add(Time.FrameCount));
        });
        s.Frames(2);
        // The inner action is posted while frame 1 empties the queue and runs in frame 2. An
        // action that keeps posting itself therefore cannot hold up a frame forever.
        Assert.Equal([1, 2], frames);
    }

    [Fact]
    public void Posting_from_many_threads_at_once_loses_nothing()
    {
        using var s = Session.Start(() => { });
        var count = 0;
        Parallel.For(0, 8, _ =>
        {
            // `count++` needs no lock, because the actions run one after another inside
            // `s.Frames`. Just the posting is concurrent, and 8 × 1000 posts must all run in that
            // one frame.
            for (var i = 0; i < 1000; i++) s.Runtime.MainThread.Post(() => count++);
        });
        s.Frames(1);
        Assert.Equal(8000, count);
    }

    [Theory]
    [InlineData("https://play.example.com/store/apps/details?id=com.dustline.game", true)]
    [InlineData("http://example.com/games", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("market://details?id=x", true)]
    [InlineData("market://search?q=pub:Dustline", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("JavaScript:alert(document.cookie)", false)]
    [InlineData("data:text/html,<script>alert(1)</script>", false)]
    [InlineData("https://example.com/\nrm -rf ~", false)]
    [InlineData("https://example.com/\r\nSet-Cookie: x", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData(" https://example.com/", false)]
    [InlineData("https://", false)]
    [InlineData("https:example.com", false)]
    [InlineData("//example.com", false)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("intent://scan/#Intent;scheme=zxing;end", false)]
    [InlineData("C:\\Windows\\system32\\calc.exe", false)]
    [InlineData("", false)]
    public void OpenLink_opens_only_web_and_store_addresses_and_logs_each_refusal_on_one_line(string address, bool opens)
    {
        var opener = new RecordingLinkOpener();
        using var s = Session.Start(() => { }, links: opener);
        Assert.Equal(opens, App.OpenLink(address));
        if (opens)
        {
            // The opener receives the address exactly as given, with its upper-case letters kept.
            Assert.Equal([address], opener.Opened);
            return;
        }
        Assert.Empty(opener.Opened);
        var refusal = Assert.Single(s.Runtime.Log.Lines, l => l.StartsWith("Refused to open link"));
        // Two of the refused addresses contain line breaks; written as they are, they would split
        // one log entry into several lines.
        Assert.DoesNotContain('\n', refusal);
        Assert.DoesNotContain('\r', refusal);
    }

    private sealed class FailingOpener : ILinkOpener
    {
        public void Open(string address) => throw new InvalidOperationException("no browser");
    }

    [Fact]
    public void A_link_that_the_desktop_cannot_open_is_logged_and_reported_as_not_opened()
    {
        using var s = Session.Start(() => { }, links: new FailingOpener());
        // The opener's exception stops inside `OpenLink`: the caller gets false, and the message
        // goes to the log.
        Assert.False(App.OpenLink("https://example.com/"));
        Assert.Contains(s.Runtime.Log.Lines, l => l.Contains("no browser"));
    }

    [Fact]
    public void Integer_ranges_exclude_the_upper_end_and_come_up_evenly()
    {
        using var s = Session.Start(() => { }, seed: 42);
        var counts = new int[3];
        for (var i = 0; i < 30_000; i++) counts[Rand.Range(0, 3)]++;
        // 30,000 draws over three values give about 10,000 each, with a tenth allowed either way.
        Assert.All(counts, c => Assert.InRange(c, 9_000, 11_000));
        Assert.Equal(5, Rand.Range(5, 5));
        // An empty or reversed range gives back its first argument instead of throwing.
        Assert.Equal(5, Rand.Range(5, 2));
        Assert.All(Enumerable.Range(0, 1000).Select(_ => Rand.Range(-4, -1)), v => Assert.InRange(v, -4, -2));
    }

    /// <summary>
    /// The cases aim at rounding and overflow. Near 1e6 neighbouring floats are 0.0625 apart, so
    /// rounding could step past an end. From -3e38 to 3e38 the width, 6e38, is more than a float
    /// can hold. Equal and reversed ends must work too, so (9, 2) gives values from 2 to 9.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(-2.5f, 7.3f)]
    [InlineData(1e6f, 1e6f + 1f)]
    [InlineData(-3e38f, 3e38f)]
    [InlineData(4f, 4f)]
    [InlineData(9f, 2f)]
    public void Float_ranges_stay_within_both_ends(float min, float max)
    {
        using var s = Session.Start(() => { }, seed: 7);
        var (lo, hi) = min <= max ? (min, max) : (max, min);
        for (var i = 0; i < 20_000; i++)
        {
            var v = Rand.Range(min, max);
            Assert.True(v >= lo && v <= hi, $"{v:R} outside [{lo:R}, {hi:R}]");
        }
        Assert.InRange(Rand.Value, 0f, 1f);
        Assert.True(Rand.InsideUnitSphere().LengthSquared() <= 1f);
        Assert.True(Rand.InsideUnitCircle().LengthSquared() <= 1f);
    }

    [Fact]
    public void Both_ends_of_a_float_range_can_come_up()
    {
        var source = new RandomSource(3);
        // 2^24 + 1 steps: each end turns up about once in 16 million draws; check with a coarse range instead.
        var values = Enumerable.Range(0, 200_000).Select(_ => source.Range(0f, 1f)).ToArray();
        // With 200,000 draws, about 20 are expected within 1e-4 of each end.
        Assert.InRange(values.Min(), 0f, 1e-4f);
        Assert.InRange(values.Max(), 1f - 1e-4f, 1f);
    }

    [Fact]
    public void The_same_seed_gives_the_same_game()
    {
        // Opens and closes a session per call, so each draw begins from a newly seeded state. It
        // mixes whole and fractional draws, so both kinds must repeat in step.
        float[] Draw(int seed)
        {
            using var s = Session.Start(() => { }, seed: seed);
            return Enumerable.Range(0, 50).Select(i => i % 2 == 0 ? Rand.Range(0, 1000) : Rand.Range(0f, 1f)).ToArray();
        }
        Assert.Equal(Draw(11), Draw(11));
        Assert.NotEqual(Draw(11), Draw(12));

        var a = new RandomSource(5);
        var first = Enumerable.Range(0, 10).Select(_ => a.Range(0, 100)).ToArray();
        // Reseeding returns the same source to the start of its sequence, so the ten draws that
        // follow match the first ten.
        a.Reseed(5);
        Assert.Equal(first, Enumerable.Range(0, 10).Select(_ => a.Range(0, 100)));
    }

    [Fact]
    public void The_debug_log_keeps_lines_in_memory_and_analytics_counts_events_by_service()
    {
        using var s = Session.Start(() => { });
        Log.Write("Level 3 started");
        Log.Error(new InvalidOperationException("no fill"), "Banner failed");
        Assert.Equal(1, s.Runtime.Log.CountContaining("Level 3"));
        // The entry is made of the given text, the exception's type name and its message, joined
        // by colons.
        Assert.Contains("Banner failed: InvalidOperationException: no fill", s.Runtime.Log.Lines);

        EngineAnalytics.CustomEvent("level_start");
        EngineAnalytics.CustomEvent("level_start");
        s.Runtime.Analytics.Record(AnalyticsLog.SdkService, "level_start");
        // Counts are kept per service, so the same event name recorded for the SDK does not raise
        // the engine's count; the full list holds all three.
        Assert.Equal(2, s.Runtime.Analytics.Count(AnalyticsLog.EngineService, "level_start"));
        Assert.Equal(1, s.Runtime.Analytics.Count(AnalyticsLog.SdkService, "level_start"));
        Assert.Equal(0, s.Runtime.Analytics.Count(AnalyticsLog.EngineService, "level_fail"));
        Assert.Equal(3, s.Runtime.Analytics.Events.Count);
    }

    [Fact]
    public void The_debug_log_drops_its_oldest_lines_past_its_limit()
    {
        var log = new DebugLog();
        for (var i = 0; i < DebugLog.MemoryLimit + 10; i++) log.Write($"line {i}");
        Assert.Equal(DebugLog.MemoryLimit, log.Lines.Count);
        Assert.Equal("line 10", log.Lines[0]);
    }

    [Fact]
    public void Device_memory_quality_clock_and_app_settings_answer_as_set()
    {
        var clock = new ManualClock(new DateTime(2026, 3, 1, 23, 59, 0));
        var registry = new SceneRegistry().Add(0, "T", () => { });
        // Builds the runtime directly so that the memory size and the clock can be set. `Boot`
        // must follow before the static calls are used.
        using var rt = new GameRuntime(new RuntimeOptions { Scenes = registry, DeviceMemoryMB = 900, Clock = clock });
        rt.Boot(0);
        Assert.Equal(900, Device.MemoryMB);
        // The real figure depends on the machine, so the test asks no more than that it be
        // positive.
        Assert.True(Device.SystemMemoryMB() > 0);

        // Two minutes from 23:59 cross midnight, so the day has to change along with the time.
        clock.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(new DateTime(2026, 3, 2, 0, 1, 0), LocalClock.Now);

        Quality.SetLevel(7);
        // A level above the highest is brought down to it, so 7 becomes 2.
        Assert.Equal(2, Quality.Level);
        Quality.SetLevel(0);
        Assert.False(Quality.Settings.Shadows);

        App.TargetFrameRate = 30;
        App.SleepTimeout = App.NeverSleep;
        Assert.Equal((30, -1), (rt.TargetFrameRate, rt.SleepTimeout));
        Assert.False(App.QuitRequested);
        App.Quit();
        // Quitting sets a flag and returns, which is why the test can go on to the next line.
        Assert.True(App.QuitRequested);
        Assert.Equal("com.dustline.game", App.Identifier);
    }
}
