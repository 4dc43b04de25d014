/*
 * Plays one mission in a real window with the player bot at the controls and turns the figures of
 * its frames into a report. Run reads the options, builds the runtime, input and window host, then
 * gives control to host.Run with a PlayDriver attached. The driver schedules the start of measured
 * play, stores one PlayFrame per measured frame and asks the host to stop; Run reads its results
 * only after that. Start-up times come from the wall clock, while the length of play follows the
 * game's clock.
 */
using System.Diagnostics;
using System.Globalization;
using Dustline.Desktop.Window;
using Dustline.Engine;
using Dustline.Engine.Hosting;
using Dustline.Game;
using Dustline.Packages.FpsKit;
using Dustline.Scenes;

namespace Dustline.Bench;

/// <summary>
/// A mission played by the player bot in the game's own window, uncapped: the team-deathmatch match from
/// the bots' guns to its end (or a campaign mission for a set time after its instructions), each frame's
/// update and draw times, bytes allocated in each, draw calls, instances and triangles, the time from the
/// start to the first frame of play, and the process's peak resident memory with what is resident at the end by kind. Options: --mission N (26),
/// --seconds S (a cap on the measured play), --screenshot FILE (a frame 20 s into the play), --frame-log FILE,
/// --fixed-step (every frame steps 1/60 s: runs of two builds play the same frames, for a paired comparison).
/// Prints a last line "window-match-result ..." that `peer-frame` reads. Needs a display.
/// </summary>
public sealed class WindowMatchBench : IBenchmark
{
    /// <summary>
    /// One frame at 60 a second, about 16.67 ms; a frame counts as over only when update plus draw
    /// is strictly greater.
    /// </summary>
    private const double BudgetMs = 1000.0 / 60.0;

    public string Name => "window-match";
    public string Description => "a mission (26: the whole match) played by the player bot in the window, uncapped: frame ms, bytes, counters, peak RSS";

    public void Run(BenchContext context)
    {
        if (!WindowHost.DisplayAvailable())
        {
            context.Out.WriteLine("  skipped: no display (run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return;
        }
        // Taken before the runtime and window are built, so the time to the first frame of play
        // includes building them.
        var started = Stopwatch.GetTimestamp();
        // The process was launched before this line ran: the runtime's own start counts toward the first frame.
        var launched = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        var mission = Option(context, "--mission") is { } m ? int.Parse(m, CultureInfo.InvariantCulture) : MissionRules.TdmMission;
        // An explicit --seconds wins, then 20 s for a quick run; otherwise double.MaxValue stands
        // for no cap and a team's win ends the play.
        var cap = Option(context, "--seconds") is { } s ? double.Parse(s, CultureInfo.InvariantCulture) : context.Quick ? 20 : double.MaxValue;
        // Only a mission other than the team deathmatch, with no cap chosen above, gets 60 s: a
        // quick run keeps its 20 and --seconds 90 keeps its 90.
        if (mission != MissionRules.TdmMission && cap == double.MaxValue) cap = 60;
        var shot = Option(context, "--screenshot");

        var prefs = new MemoryPreferenceStore();
        // Mission 3 stores 3 and mission 26 stores 24. It has to be set before the boot below,
        // which starts the mission on these preferences.
        prefs.SetInt("unlocklevel", Math.Min(mission, 24));
        // Declared before the host, so it is disposed after it: the host works on this runtime
        // until its own disposal.
        using var rt = new GameRuntime(new RuntimeOptions
        {
            Scenes = SceneCatalogue.Create(),
            ClassWideAssemblies = SceneCatalogue.ClassWideAssemblies,
            Prefs = prefs,
            Seed = 20261223,
            Headless = false,
        });
        var devices = new RaylibInputSource();
        SceneCatalogue.InstallSystems(rt, devices);
        using var host = new WindowHost(rt, new GameFrameRenderer(devices));
        if (Option(context, "--frame-log") is { } log) host.FrameLog = new FrameLog(log);
        if (context.Args.Contains("--fixed-step")) host.FixedStepSeconds = 1f / 60f;
        // Gets the same start timestamp, so that the driver can work out the time to the first
        // frame of play.
        var play = new PlayDriver(mission, cap, shot, started);
        host.AddDriver(play);
        // Returns once the driver has requested a stop or the run has failed. A failure throws, so
        // no result line is printed for it.
        var result = host.Run(r => SceneCatalogue.Boot(r, mission));
        if (!result.IsSuccess) throw new InvalidOperationException($"The windowed run failed: {result.Message}");

        var frames = play.Frames;
        // The averages and percentages below divide by the number of frames, so an empty run stops
        // here.
        if (frames.Count == 0) throw new InvalidOperationException("No frame of play was measured");
        // Percentiles are taken over each frame's sum; adding the separate update and draw
        // percentiles would mix different frames.
        var total = frames.Select(f => f.UpdateMs + f.DrawMs).ToList();
        var median = Percentile(total, 0.5);
        var p95 = Percentile(total, 0.95);
        var over = total.Count(t => t > BudgetMs) * 100.0 / total.Count;
        var peak = PeakResidentMB();
        // Of 1000 frames the first 100 are dropped, of 9 none, so at least one frame remains. Only
        // the byte figures use this list; the times use all the frames.
        var steady = frames.Skip(frames.Count / 10).ToList();  // past the first tenth: steady frames

        // The launch figure adds two spans: with 0.8 s from process launch to Run and 2.5 s from
        // there to the first frame of play, it shows 3.3 s.
        context.Out.WriteLine($"  mission {mission}: {frames.Count} frames of play, {play.PlaySeconds:0} s; start to first frame of play {play.FirstPlaySeconds:0.00} s, launch to it {launched + play.FirstPlaySeconds:0.00} s " +
                              $"(that frame {play.FirstPlayMs:0.0} ms: update {play.FirstPlaySplit.Update:0.0}, draw {play.FirstPlaySplit.Draw:0.0}); slowest frame after it {play.WorstAfterFirstMs:0.0} ms; " +
                              $"the scene's light bake {RenderScene.Of(rt).BakeMilliseconds:0.0} ms");
        context.Report("frame (update + draw), median", median, "ms");
        context.Report("frame, 95th percentile", p95, "ms");
        context.Report("frames over 16.7 ms", over, "%", "goal: under 2 %");
        context.Report("update, median", Percentile(frames.Select(f => f.UpdateMs).ToList(), 0.5), "ms");
        context.Report("draw, median", Percentile(frames.Select(f => f.DrawMs).ToList(), 0.5), "ms");
        // Shows whether updates slow down as play goes on: of 1000 frames it compares the first
        // 200 with the last 200. With fewer than five frames the first slice is empty and gives 0.
        context.Report("update, median over the first / last fifth", Percentile(frames.Take(frames.Count / 5).Select(f => f.UpdateMs).ToList(), 0.5), "ms",
            $"{Percentile(frames.Skip(frames.Count * 4 / 5).Select(f => f.UpdateMs).ToList(), 0.5):0.00} ms");
        // Mean and median are both given because a few large allocations raise the mean while the
        // median can stay at 0.
        context.Report("bytes allocated per frame, update (mean)", steady.Average(f => (double)f.UpdateBytes), "B", "goal: 0");
        context.Report("bytes allocated per frame, update (median)", Percentile(steady.Select(f => (double)f.UpdateBytes).ToList(), 0.5), "B",
            $"{steady.Count(f => f.UpdateBytes == 0) * 100.0 / steady.Count:0} % of frames allocate nothing");
        context.Report("bytes allocated per frame, draw (mean)", steady.Average(f => (double)f.DrawBytes), "B", "goal: 0");
        context.Report("bytes allocated per frame, draw (median)", Percentile(steady.Select(f => (double)f.DrawBytes).ToList(), 0.5), "B",
            $"{steady.Count(f => f.DrawBytes == 0) * 100.0 / steady.Count:0} % of frames allocate nothing");
        context.Report("draw calls per frame, median", Percentile(frames.Select(f => (double)f.Counters.DrawCalls).ToList(), 0.5), "");
        context.Report("instances per frame, median", Percentile(frames.Select(f => (double)f.Counters.Instances).ToList(), 0.5), "");
        context.Report("triangles per frame, median", Percentile(frames.Select(f => (double)f.Counters.Triangles).ToList(), 0.5), "");
        context.Report("peak resident memory of the process", peak, "MB",
            $"managed heap {GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0):0} MB committed at the end");
        foreach (var (kind, mb) in ResidentBreakdown.Read().Where(k => k.MB >= 1))
            context.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    resident at the end: {mb,6:0.0} MB  {kind}"));
        // The invariant culture keeps the decimal point on any machine, since another program
        // reads this line.
        context.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window-match-result median={median:0.###} p95={p95:0.###} over={over:0.##} peak={peak:0.#} frames={frames.Count}"));
    }

    /// <summary>VmHWM of this process (Linux), else the peak working set.</summary>
    public static double PeakResidentMB(int? pid = null)
    {
        // A line such as "VmHWM: 204800 kB" loses its six-character label and its unit; 204800 /
        // 1024 gives 200 MB.
        var status = $"/proc/{(pid is { } p ? p.ToString(CultureInfo.InvariantCulture) : "self")}/status";
        if (File.Exists(status))
            foreach (var line in File.ReadLines(status))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        return Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>
    /// Picks the nearest rank without interpolating, from a sorted copy, so the caller's list keeps
    /// its frame order. With q from 0 to 1, five values at 0.95 give index round(3.8) = 4, the
    /// largest. A tie rounds to the even index: four values at 0.5 give 1.5, so index 2.
    /// </summary>
    public static double Percentile(IReadOnlyList<double> values, double q)
    {
        if (values.Count == 0) return 0;
        var s = values.Order().ToArray();
        return s[Math.Clamp((int)Math.Round(q * (s.Length - 1)), 0, s.Length - 1)];
    }

    /// <summary>The value after <paramref name="name"/> among the benchmark's arguments, if given.</summary>
    public static string? Option(BenchContext context, string name)
    {
        // The first occurrence counts. A name that stands last has no value after it and gives
        // null, as if it were absent.
        var i = context.Args.ToList().IndexOf(name);
        return i >= 0 && i + 1 < context.Args.Count ? context.Args[i + 1] : null;
    }

    /// <summary>
    /// A value type, so the list holds the frames inline and adding one makes no object of its own.
    /// </summary>
    private readonly record struct PlayFrame(double UpdateMs, double DrawMs, long UpdateBytes, long DrawBytes, FrameCounters Counters);

    /// <summary>Uncaps the frame rate, turns the player bot on, records the frames of play and ends the run after them.</summary>
    private sealed class PlayDriver(int mission, double capSeconds, string? screenshot, long startedAt) : IHostDriver
    {
        /// <summary>
        /// The game time at which measuring begins; -1 until BeforeFrame has scheduled it.
        /// </summary>
        private double playStart = -1;
        private bool shotTaken, clicked, botOn;

        public List<PlayFrame> Frames { get; } = new(1 << 14);  // grows outside the measured update and draw
        public double PlaySeconds { get; private set; }
        public double FirstPlaySeconds { get; private set; } = -1;
        public double FirstPlayMs { get; private set; }
        public (double Update, double Draw) FirstPlaySplit { get; private set; }
        /// <summary>
        /// Covers only the frames after the first one of play and before playStart is scheduled;
        /// later frames go into Frames.
        /// </summary>
        public double WorstAfterFirstMs { get; private set; }

        public void BeforeFrame(GameHost host)
        {
            // Set again before each frame, so that a limit set during the previous frame does not
            // last.
            host.Runtime.TargetFrameRate = 0;
            if (GameManger.instance is not { } gm) return;
            if (mission == MissionRules.TdmMission)
            {
                // Tried every frame until the bot exists, since SetActive can return null.
                if (!botOn) botOn = PlayerBot.SetActive(true) is not null;
                // Scheduled once, when the agents first show: at game time 3.0, measuring begins
                // at 9.5.
                if (playStart < 0 && Shown(gm.Match._agents)) playStart = host.Runtime.Time.GameTime + 6.5;
            }
            else if (!clicked && Shown(gm.Hud.instructionPanelBtn))
            {
                // If the click does not succeed, the next frame tries again and moves playStart
                // along with it, so measuring begins one second after the last try.
                clicked = host.Runtime.GetSystem<UiSystem>()!.Click("GameManger.hidePlayer_InstructiondPanel");
                PlayerBot.SetActive(true);
                playStart = host.Runtime.Time.GameTime + 1.0;
            }
        }

        public void AfterFrame(GameHost host, float realSeconds)
        {
            var frameMs = host.LastUpdateMs + host.LastDrawMs;
            // Runs once, on the first frame that ends with the gameplay scene current and its
            // manager present; setting FirstPlaySeconds closes this branch.
            if (FirstPlaySeconds < 0 && GameManger.instance is not null && host.Runtime.SceneManager.CurrentIndex == SceneCatalogue.Gameplay)
            {
                FirstPlaySeconds = Stopwatch.GetElapsedTime(startedAt).TotalSeconds;
                FirstPlayMs = frameMs;
                FirstPlaySplit = (host.LastUpdateMs, host.LastDrawMs);
            }
            else if (FirstPlaySeconds >= 0 && playStart < 0) WorstAfterFirstMs = Math.Max(WorstAfterFirstMs, frameMs);
            if (playStart < 0 || host.Runtime.Time.GameTime < playStart) return;
            var gm = GameManger.instance;
            // A missing manager also counts as the end, and testing it first keeps the score from
            // being read through null.
            var over = gm is null || gm.Match.Score.BlueWon || gm.Match.Score.RedWon;
            PlaySeconds = host.Runtime.Time.GameTime - playStart;
            if (over || PlaySeconds > capSeconds)
            {
                host.RequestStop(HostResult.Success);
                return;
            }
            // Reached only when play goes on, so the frame that ends the run is not among the
            // measured ones.
            Frames.Add(new PlayFrame(host.LastUpdateMs, host.LastDrawMs, host.LastUpdateBytes, host.LastDrawBytes, host.DrawCounters));
            if (screenshot is not null && !shotTaken && PlaySeconds >= 20)
            {
                host.SaveScreenshot(screenshot);
                shotTaken = true;
            }
        }

        /// <summary>
        /// Null counts as hidden, so callers can ask about objects that do not exist yet.
        /// </summary>
        private static bool Shown(GameObject? o) => o is not null && o.ActiveInHierarchy;
    }
}
