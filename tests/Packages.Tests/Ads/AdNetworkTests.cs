/*
 * Drives a simulated ad network through NetworkRun and checks when, on which thread and with what
 * result its ads report. A test creates ads on the main thread, attaches a Reports recorder before
 * loading, then advances frames until the expected reports have come in. Delays follow the run's
 * clock, which moves by a sixtieth of a second per frame, while the reports themselves arrive on
 * the network's worker thread. State shared between the two threads is therefore read by polling,
 * under a lock or through a volatile read. Further cases cover seeding, start-up, main-thread
 * actions, fault mode, release and banner refresh.
 */
using Dustline.Packages.Ads;

namespace Dustline.Packages.Tests.Ads;

public class AdNetworkTests
{
    [Fact]
    public void A_load_reports_on_the_worker_thread_once_the_runs_clock_has_passed_its_delay_however_fast_the_frames_come()
    {
        // Equal minimum and maximum delays leave no random spread, so the report's frame can be
        // worked out: 0.5 s is 30 frames.
        using var run = new NetworkRun(o => { o.MinDelaySeconds = 0.5; o.MaxDelaySeconds = 0.5; });
        var ad = run.Network.CreateInterstitial("dl-app/level");
        var reports = new Reports();
        reports.Watch(ad);
        var start = run.Runtime.Time.RealTime;
        ad.LoadAd(new AdRequest());

        // Flat out: 29 frames are a few milliseconds of the wall clock but 0.48 s of the run's.
        run.Frames(29);
        Assert.Equal(0, reports.Count);
        Assert.False(ad.IsLoaded());
        // This makes 31 frames, about 0.517 s, which is just past the delay and inside the range
        // checked below.
        run.Frames(2);
        Assert.InRange(run.Runtime.Time.RealTime - start, 0.5, 0.55);
        Assert.Equal(["loaded"], reports.Names);
        Assert.NotEqual(run.MainThreadId, reports.Threads[0]);
        Assert.Equal(run.Network.WorkerThreadId, reports.Threads[0]);
        Assert.True(ad.IsLoaded());
    }

    /// <summary>
    /// Each row gives a unit id, a change to the settings and the expected report. Fill and failure
    /// rates of 0 or 1 make the result certain whatever the seed. The last row shows that a blank
    /// unit id is refused even when every request would fill.
    /// </summary>
    public static TheoryData<string, Action<AdNetworkOptions>, string> Outcomes => new()
    {
        { "dl-app/level", _ => { }, "loaded" },
        { "dl-app/level", o => o.FillRate = 0, "failed:NoFill" },
        { "dl-app/level", o => o.FailureRate = 1, "failed:NetworkError" },
        { "", _ => { }, "failed:InvalidRequest" },
        { "   ", o => o.FillRate = 1, "failed:InvalidRequest" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_load_fills_or_fails_by_the_settings(string unit, Action<AdNetworkOptions> configure, string expected)
    {
        using var run = new NetworkRun(configure);
        var ad = run.Network.CreateRewardedVideo(unit);
        var reports = new Reports();
        reports.Watch(ad);
        ad.LoadAd(new AdRequest());
        // The report comes from the worker, so the test steps frames until it is there instead of
        // counting a fixed number.
        run.FramesUntil(() => reports.Count == 1);
        Assert.Equal([expected], reports.Names);
        Assert.Equal(expected == "loaded", ad.IsLoaded());
    }

    /// <summary>
    /// Loads 40 interstitials at a fill rate of one half and returns their outcomes in the order
    /// they were requested, not the order they reported, because each ad has its own recorder. With
    /// withVideos set, a rewarded video is also loaded before every third interstitial (i = 0, 3,
    /// ... 39, so 14 of them). Those videos are not watched, so they can affect the result only by
    /// disturbing the interstitials' random draws.
    /// </summary>
    private static List<string> Outcomes40(int seed, bool withVideos = false)
    {
        using var run = new NetworkRun(o => { o.FillRate = 0.5; o.Seed = seed; });
        var reports = new List<Reports>();
        for (var i = 0; i < 40; i++)
        {
            if (withVideos && i % 3 == 0) run.Network.CreateRewardedVideo("dl-app/video").LoadAd(new AdRequest());
            var ad = run.Network.CreateInterstitial("dl-app/level");
            var r = new Reports();
            r.Watch(ad);
            ad.LoadAd(new AdRequest());
            reports.Add(r);
        }
        run.FramesUntil(() => reports.All(r => r.Count == 1));
        return reports.Select(r => r.Names[0]).ToList();
    }

    [Fact]
    public void The_same_seed_gives_the_same_outcomes_for_each_kind()
    {
        var first = Outcomes40(7);
        Assert.Equal(first, Outcomes40(7));
        Assert.Equal(first, Outcomes40(7, withVideos: true)); // other kinds in between change nothing
        // Without this check, and the two after it, outcomes that ignored the seed or came out all
        // alike would pass as well.
        Assert.NotEqual(first, Outcomes40(8));
        Assert.Contains("loaded", first);
        Assert.Contains("failed:NoFill", first);
    }

    /// <summary>Each load's outcome with the frame its report came in, for a run on the default delays (0.2 to 1.5 s).</summary>
    private static List<string> TimedOutcomes(int seed)
    {
        // The delays span 12 to 90 frames while a new load starts every 3 frames, so many loads
        // are pending together and can report out of order. The returned list keeps arrival order,
        // which makes that order part of the comparison.
        using var run = new NetworkRun(o => { o.FillRate = 0.5; o.Seed = seed; o.MinDelaySeconds = 0.2; o.MaxDelaySeconds = 1.5; });
        var seen = new List<string>();
        // Handlers run on the worker while the main thread polls the count, so both sides take the
        // same lock. The frame number is read as the report arrives, giving entries such as "40:3
        // loaded".
        void Report(string what) { lock (seen) seen.Add($"{run.Runtime.Time.FrameCount}:{what}"); }
        for (var i = 0; i < 12; i++)
        {
            var ad = i % 2 == 0 ? (FullScreenAd)run.Network.CreateInterstitial("dl-app/level") : run.Network.CreateRewardedVideo("dl-app/video");
            // The loop variable is shared by every handler made in a for loop, and reports come in
            // after it has moved on, so each handler needs its own copy.
            var n = i;
            ad.Loaded += (_, _) => Report($"{n} loaded");
            ad.LoadFailed += (_, e) => Report($"{n} {e.Code}");
            ad.LoadAd(new AdRequest());
            run.Frames(3);
        }
        run.FramesUntil(() => { lock (seen) return seen.Count == 12; });
        return seen;
    }

    [Fact]
    public void A_seeded_run_reports_each_load_at_the_same_frame_every_time()
    {
        var first = TimedOutcomes(5);
        Assert.Equal(first, TimedOutcomes(5));
        Assert.NotEqual(first, TimedOutcomes(6));
    }

    [Fact]
    public void Start_up_lists_the_adapters_on_the_worker()
    {
        // A start-up long enough that the check right after the call cannot race the worker.
        using var run = new NetworkRun(o =>
        {
            o.MinDelaySeconds = o.MaxDelaySeconds = 0.5;
            o.Adapters =
            [
                new() { Name = "A", State = AdapterState.Ready },
                new() { Name = "B", State = AdapterState.NotReady },
                new() { Name = "C", State = AdapterState.Unknown },
            ];
        });
        StartUpStatus? status = null;
        var thread = 0;
        // The thread id is stored before the status. The wait below watches the status, so the id
        // is already set once the wait ends.
        run.Network.Initialize(s => { thread = Environment.CurrentManagedThreadId; status = s; });
        Assert.False(run.Network.IsInitialized);
        run.FramesUntil(() => Volatile.Read(ref status) is not null);
        Assert.True(run.Network.IsInitialized);
        Assert.NotEqual(run.MainThreadId, thread);
        Assert.Equal(["A:Ready", "B:NotReady", "C:Unknown"], status!.Adapters.Select(a => $"{a.Name}:{a.State}"));
    }

    [Fact]
    public void An_action_for_the_main_thread_runs_at_the_next_frame_and_its_error_is_logged()
    {
        using var run = new NetworkRun();
        var ranOn = new List<int>();
        // All three actions are queued from another thread, and none may run before a frame is
        // stepped. The middle one throws to show that one failing action neither stops those after
        // it nor escapes from the frame.
        NetworkRun.OnOtherThread(() =>
        {
            run.Network.RunOnMainThread(() => ranOn.Add(Environment.CurrentManagedThreadId));
            run.Network.RunOnMainThread(() => throw new InvalidOperationException("boom"));
            run.Network.RunOnMainThread(() => ranOn.Add(Environment.CurrentManagedThreadId));
            return 0;
        });
        Assert.Empty(ranOn);
        run.Frames(1);
        // Two entries prove that the action queued after the failing one still ran, and that both
        // ran on the main thread.
        Assert.Equal([run.MainThreadId, run.MainThreadId], ranOn);
        Assert.Equal(1, run.Runtime.Log.CountContaining("boom"));
    }

    [Fact]
    public void Calls_that_change_an_ad_must_come_from_the_main_thread()
    {
        using var run = new NetworkRun();
        // The banner is created on the main thread, so the calls below fail because of where they
        // are made and not because the ad is missing.
        var banner = run.Network.CreateBannerView("dl-app/banner", AdSize.Banner, AdPosition.Top);
        var calls = new Action[]
        {
            () => run.Network.CreateInterstitial("x"),
            () => banner.LoadAd(new AdRequest()),
            () => banner.Show(),
            () => banner.Destroy(),
        };
        foreach (var call in calls)
        {
            // The exception is caught on the other thread and handed back as a result, so the
            // assertions run on the test's own thread.
            var error = NetworkRun.OnOtherThread(() => Record.Exception(call));
            Assert.IsType<InvalidOperationException>(error);
            Assert.Contains("main thread", error.Message);
        }
    }

    [Fact]
    public void In_fault_mode_every_call_throws()
    {
        using var run = new NetworkRun();
        // The ads have to exist before fault mode is switched on, because creating one throws from
        // then on.
        var banner = run.Network.CreateBannerView("dl-app/banner", AdSize.Banner, AdPosition.Top);
        var interstitial = run.Network.CreateInterstitial("dl-app/level");
        var video = run.Network.CreateRewardedVideo("dl-app/video");
        run.Network.FaultMode = true;
        // Subscribing to an event counts as a call too, so the list has event handlers beside the
        // methods. Each entry has a name so that a failure tells which call did not throw.
        var calls = new (string name, Action call)[]
        {
            ("Initialize", () => run.Network.Initialize(_ => { })),
            ("RunOnMainThread", () => run.Network.RunOnMainThread(() => { })),
            ("CreateBannerView", () => run.Network.CreateBannerView("x", AdSize.Banner, AdPosition.Top)),
            ("CreateInterstitial", () => run.Network.CreateInterstitial("x")),
            ("CreateRewardedVideo", () => run.Network.CreateRewardedVideo("x")),
            ("banner load", () => banner.LoadAd(new AdRequest())),
            ("banner show", banner.Show),
            ("banner hide", banner.Hide),
            ("banner move", () => banner.SetPosition(AdPosition.Bottom)),
            ("banner release", banner.Destroy),
            ("banner loaded event", () => banner.Loaded += (_, _) => { }),
            ("interstitial load", () => interstitial.LoadAd(new AdRequest())),
            ("interstitial is-loaded", () => interstitial.IsLoaded()),
            ("interstitial show", interstitial.Show),
            ("interstitial closed event", () => interstitial.Closed += (_, _) => { }),
            ("video failed event", () => video.LoadFailed += (_, _) => { }),
            ("video reward event", () => video.EarnedReward += (_, _) => { }),
            ("video opening event", () => video.Opening += (_, _) => { }),
        };
        foreach (var (name, call) in calls)
            Assert.True(Record.Exception(call) is AdNetworkException, $"{name} did not throw the network's error");
        run.Network.FaultMode = false;
        // Passes by not throwing, which shows that the banner is usable again once fault mode is
        // off.
        banner.Show();
    }

    [Fact]
    public void A_released_ad_reports_nothing_and_refuses_calls()
    {
        // Both ads get the same fixed delay and the released one is asked first. When the kept ad
        // has reported, the released ad's time has passed as well, so its silence means something.
        using var run = new NetworkRun(o => { o.MinDelaySeconds = 0.03; o.MaxDelaySeconds = 0.03; });
        var released = run.Network.CreateInterstitial("dl-app/level");
        var kept = run.Network.CreateInterstitial("dl-app/level");
        var releasedReports = new Reports();
        var keptReports = new Reports();
        releasedReports.Watch(released);
        keptReports.Watch(kept);
        released.LoadAd(new AdRequest());
        kept.LoadAd(new AdRequest());
        released.Destroy();
        released.Destroy(); // a second release does nothing

        run.FramesUntil(() => keptReports.Count == 1);
        // Gives a late report two more frames to show up before the count is checked.
        run.Frames(2);
        Assert.Equal(0, releasedReports.Count);
        Assert.False(released.IsLoaded());
        Assert.Throws<ObjectDisposedException>(() => released.LoadAd(new AdRequest()));
    }

    [Fact]
    public void A_banner_refreshes_by_itself_and_each_refresh_reports_a_load()
    {
        // The interval is shorter than one frame, so refreshes come quickly and the test stays
        // short.
        using var run = new NetworkRun(o => o.BannerRefreshSeconds = 0.01);
        var banner = run.Network.CreateBannerView("dl-app/banner", AdSize.Banner, AdPosition.Top);
        var reports = new Reports();
        reports.Watch(banner);
        banner.LoadAd(new AdRequest());
        // One LoadAd call can account for only one of these three reports, so the others must come
        // from refreshes.
        run.FramesUntil(() => reports.Count >= 3);
        Assert.All(reports.Names, n => Assert.Equal("loaded", n));
        Assert.Contains(run.Network.Loads, l => l.AdId == banner.Id && l.IsRefresh);

        banner.Destroy();
        // Counted after the release, because a report may still have been added while Destroy was
        // running.
        var after = reports.Count;
        run.Frames(4);
        Assert.InRange(reports.Count, after, after + 1); // at most one report already under way
    }
}
