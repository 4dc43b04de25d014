/*
 * Runs the contenders as child processes, one at a time, and boils each run down to one Result.
 * Run settles the options, makes sure OpenArena is installed, then goes through the rounds: Ours
 * starts a window-match and parses the result line it prints, while Peer starts OpenArena and
 * collects frame times from its console output. The results gather in one list per contender, and
 * only after the last round do Summary and Ratio turn these lists into the reported figures. A
 * child that yields no usable result throws and ends the whole benchmark.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Dustline.Bench;

/// <summary>
/// Our windowed team-deathmatch match (the player bot playing, uncapped, `window-match` in a child process)
/// against OpenArena with five bots on its opengl1 renderer (com_maxfps 0, com_speeds 1), round by round in
/// turn: both frame medians and 95th percentiles, the share of frames over 16.7 ms, both peak resident
/// memories and the ratios. Installs OpenArena from Debian when it is missing. Options: --rounds N (3),
/// --peer-seconds S (60), --seconds S (a cap on our match), --before DLL (a second build of this benchmark,
/// run as a third contender in the same rounds). Needs a display.
/// </summary>
public sealed partial class PeerFrameBench : IBenchmark
{
    private const string Engine = "/usr/games/openarena";
    private static readonly string[] Bots = ["Sarge", "Grism", "Kyonshi", "Major", "Tanisha"];

    public string Name => "peer-frame";
    public string Description => "our windowed match vs OpenArena with 5 bots (opengl1), in turn: frame median, p95, peak RSS and ratios";

    public void Run(BenchContext context)
    {
        // Checked before anything else, so that a machine without a display does not get OpenArena
        // installed for nothing.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            context.Out.WriteLine("  skipped: no display (run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return;
        }
        // An option given on the command line wins over the --quick default, for this and the next
        // two values.
        var rounds = Int(context, "--rounds") ?? (context.Quick ? 1 : 3);
        var peerSeconds = Int(context, "--peer-seconds") ?? (context.Quick ? 20 : 60);
        // Null means no cap: the child gets no --seconds argument and decides for itself when the
        // match is over.
        var cap = Int(context, "--seconds") ?? (context.Quick ? 20 : (int?)null);
        var before = WindowMatchBench.Option(context, "--before");
        // Done before the first round, so that an installation never overlaps a measured run and a
        // failed one stops the benchmark early.
        EnsurePeer(context);

        var ours = new List<Result>();
        var peer = new List<Result>();
        var old = new List<Result>();
        for (var r = 0; r < rounds; r++)
        {
            // The order turns each round, so that neither side always runs on a machine just warmed by the other.
            var order = r % 2 == 0 ? new[] { 0, 1, 2 } : [1, 2, 0];
            foreach (var which in order)
            {
                // 0 is this build, 1 OpenArena and 2 the --before build. Without --before the
                // order is 0, 1 in one round and 1, 0 in the next.
                if (which == 2 && before is null) continue;
                var result = which switch
                {
                    0 => Ours(OwnCommand(), cap),
                    1 => Peer(peerSeconds),
                    _ => Ours(DotnetCommand(before!), cap),
                };
                (which == 0 ? ours : which == 1 ? peer : old).Add(result);
                context.Out.WriteLine($"  round {r + 1}, {(which == 0 ? "Dustline" : which == 1 ? "OpenArena" : "Dustline before")}: " +
                                      $"median {result.Median:0.00} ms, p95 {result.P95:0.00} ms, over 16.7 ms {result.Over:0.0} %, peak {result.PeakMB:0} MB, {result.Frames} frames");
            }
        }

        Summary(context, "Dustline", ours);
        Summary(context, "OpenArena", peer);
        // The guard is needed because Measure.Median fails on an empty list, which is what this is
        // without --before.
        if (old.Count > 0) Summary(context, "Dustline before", old);
        Ratio(context, "Dustline / OpenArena", ours, peer);
        if (old.Count > 0)
        {
            Ratio(context, "Dustline before / OpenArena", old, peer);
            Ratio(context, "Dustline / Dustline before", ours, old);
        }
    }

    /// <summary>
    /// One run of one contender. Median and P95 are milliseconds; Over is a percentage from 0 to
    /// 100, not a fraction.
    /// </summary>
    private sealed record Result(double Median, double P95, double Over, double PeakMB, int Frames);

    /// <summary>
    /// Takes the median across rounds of each run's own figure, so one disturbed round out of three
    /// does not shift it: p95 values of 6, 7 and 20 ms report 7.
    /// </summary>
    private static void Summary(BenchContext context, string who, List<Result> results)
    {
        context.Report($"{who}: frame median (median of rounds)", Measure.Median(results.Select(r => r.Median).ToList()), "ms");
        context.Report($"{who}: frame p95 (median of rounds)", Measure.Median(results.Select(r => r.P95).ToList()), "ms");
        context.Report($"{who}: frames over 16.7 ms", Measure.Median(results.Select(r => r.Over).ToList()), "%");
        context.Report($"{who}: peak resident memory", Measure.Median(results.Select(r => r.PeakMB).ToList()), "MB");
    }

    /// <summary>
    /// Divides the medians of the two sides; it does not pair up rounds. Below 1 means the first
    /// contender is faster or smaller: 4 ms against 8 ms gives 0.5, which meets the goal.
    /// </summary>
    private static void Ratio(BenchContext context, string label, List<Result> a, List<Result> b)
    {
        double M(List<Result> l, Func<Result, double> f) => Measure.Median(l.Select(f).ToList());
        context.Report($"{label}: median ratio", M(a, r => r.Median) / M(b, r => r.Median), "", "goal: at most 0.8");
        context.Report($"{label}: p95 ratio", M(a, r => r.P95) / M(b, r => r.P95), "", "goal: at most 0.8");
        context.Report($"{label}: peak memory ratio", M(a, r => r.PeakMB) / M(b, r => r.PeakMB), "", "goal: at most 0.8");
    }

    // ---- our side: window-match in a child process ---------------------------------------------

    /// <summary>
    /// This benchmark's own window-match, run on the game's runtime settings (its runtimeconfig: collector,
    /// tiering), so that its memory and frames are the game's and not this benchmark's.
    /// </summary>
    private static (string File, List<string> Args) OwnCommand() => DotnetCommand(typeof(PeerFrameBench).Assembly.Location);

    private static (string File, List<string> Args) DotnetCommand(string dll)
    {
        var full = Path.GetFullPath(dll);
        // Looked for beside the given DLL, so a --before build runs on the settings in its own
        // folder. Without that file, plain dotnet uses the benchmark's own configuration.
        var game = Path.Combine(Path.GetDirectoryName(full)!, "dustline.runtimeconfig.json");
        return File.Exists(game) ? ("dotnet", ["exec", "--runtimeconfig", game, full]) : ("dotnet", [full]);
    }

    private static Result Ours((string File, List<string> Args) command, int? cap)
    {
        var start = new ProcessStartInfo(command.File) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in command.Args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("window-match");
        if (cap is { } c)
        {
            start.ArgumentList.Add("--seconds");
            start.ArgumentList.Add(c.ToString(CultureInfo.InvariantCulture));
        }
        using var p = Process.Start(start)!;
        // Standard error is read in the background and thrown away. Left unread, a full pipe would
        // block the child while ReadToEnd below waits for it to finish.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // The last matching line counts and everything else the child prints is ignored. The exit
        // code is only shown when no such line exists.
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("window-match-result", StringComparison.Ordinal))
                   ?? throw new InvalidOperationException($"window-match gave no result (exit {p.ExitCode}):\n{output}");
        // Reads the number after "key=", so "median=4.20" gives 4.2. A missing key leaves the
        // group empty and the parse throws.
        double V(string key) => double.Parse(Regex.Match(line, key + "=([0-9.]+)").Groups[1].Value, CultureInfo.InvariantCulture);
        return new Result(V("median"), V("p95"), V("over"), V("peak"), (int)V("frames"));
    }

    // ---- the peer ------------------------------------------------------------------------------

    private static void EnsurePeer(BenchContext context)
    {
        if (File.Exists(Engine)) return;
        context.Out.WriteLine("  OpenArena is missing: installing it from Debian (apt-get install openarena)");
        // Output is captured and dropped to keep the report readable; standard error is not
        // redirected, so apt's own errors still reach the console.
        using var p = Process.Start(new ProcessStartInfo("apt-get", "install -y openarena") { RedirectStandardOutput = true })!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0 || !File.Exists(Engine)) throw new InvalidOperationException("OpenArena could not be installed (apt-get install openarena)");
    }

    /// <summary>Team deathmatch on oa_dm1 with five bots, its frames timed by com_speeds ("all" ms a frame), the first 10 s left out.</summary>
    private static Result Peer(int seconds)
    {
        // A fresh HOME keeps the user's saved OpenArena settings out of the run, and is deleted
        // afterwards.
        var home = Directory.CreateTempSubdirectory("dustline-peer-");
        try
        {
            var start = new ProcessStartInfo(Engine) { RedirectStandardOutput = true, RedirectStandardError = true };
            start.Environment["HOME"] = home.FullName;
            // A flat list of name and value pairs; the loop below takes two entries at a time, so
            // the count must stay even.
            string[] set =
            [
                "cl_renderer", "opengl1", "r_mode", "-1", "r_customwidth", "1280", "r_customheight", "720", "r_fullscreen", "0",
                "com_maxfps", "0", "com_speeds", "1", "s_initsound", "0", "com_introplayed", "1", "sv_pure", "0",
                "g_gametype", "3", "bot_minplayers", "0",
            ];
            for (var i = 0; i < set.Length; i += 2)
            {
                start.ArgumentList.Add("+set");
                start.ArgumentList.Add(set[i]);
                start.ArgumentList.Add(set[i + 1]);
            }
            // The map comes after the settings, so they hold when it loads, and before the bots,
            // which need a running game to join.
            start.ArgumentList.Add("+map");
            start.ArgumentList.Add("oa_dm1");
            for (var i = 0; i < Bots.Length; i++)
            {
                start.ArgumentList.Add("+addbot");
                start.ArgumentList.Add(Bots[i]);
                start.ArgumentList.Add("3");
                // Even positions go red and odd ones blue, which makes three against two.
                start.ArgumentList.Add(i % 2 == 0 ? "red" : "blue");
            }
            using var p = Process.Start(start)!;
            // Filled by the output callbacks, which run on other threads, hence the lock around
            // each access while the process may still be writing.
            var frames = new List<double>();
            var clock = Stopwatch.StartNew();
            // The frame times come on standard error once the engine finds no terminal, else on standard output.
            void Line(object? _, DataReceivedEventArgs e)
            {
                // Null data marks the end of a stream. The ten seconds count from the process
                // start, so loading is left out as well.
                if (e.Data is null || clock.Elapsed.TotalSeconds < 10) return;
                var m = FrameLine().Match(e.Data);
                if (m.Success) lock (frames) frames.Add(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            }
            p.ErrorDataReceived += Line;
            p.OutputDataReceived += Line;
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            while (clock.Elapsed.TotalSeconds < 10 + seconds && !p.HasExited) Thread.Sleep(200);
            // Read while the process is still alive, because its memory figures are gone once it
            // is killed; one that has already exited is recorded as 0.
            var peak = p.HasExited ? 0 : WindowMatchBench.PeakResidentMB(p.Id);
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            // Without a timeout this also waits for both redirected streams to be drained, so the
            // copy below holds every frame time.
            p.WaitForExit();
            List<double> f;
            lock (frames) f = frames.ToList();
            if (f.Count == 0) throw new InvalidOperationException("OpenArena printed no frame times");
            // OpenArena's times are whole milliseconds, so 17 is the smallest that counts as over
            // the limit; 3 such frames in 600 give 0.5 %.
            return new Result(WindowMatchBench.Percentile(f, 0.5), WindowMatchBench.Percentile(f, 0.95),
                f.Count(t => t > 1000.0 / 60.0) * 100.0 / f.Count, peak, f.Count);
        }
        finally
        {
            // A directory that cannot be deleted is left behind, so that cleaning up does not
            // replace the result or an earlier exception.
            try { home.Delete(recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Matches only at the start of a line and captures the total: "frame:120 all:  8" gives 8.
    /// </summary>
    [GeneratedRegex(@"^frame:\d+ all:\s*(-?\d+)")]
    private static partial Regex FrameLine();

    /// <summary>
    /// Returns null when the option is absent, which lets callers fall back with ??; text that is
    /// not a whole number throws.
    /// </summary>
    private static int? Int(BenchContext context, string name) =>
        WindowMatchBench.Option(context, name) is { } v ? int.Parse(v, CultureInfo.InvariantCulture) : null;
}
