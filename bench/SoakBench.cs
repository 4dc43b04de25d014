/*
 * Runs the built program repeatedly as a child process and reports on what the runs leave behind.
 * Run makes a work folder, and its local function Play writes each script there, starts the
 * program and appends the result to one list that the later reports read. The long run has to be
 * the first entry, because the cycled runs are found by skipping it. One seeded Random feeds both
 * the scripts and the program's own seeds, so the order of draws decides what a given seed
 * repeats. The logs are read from the work folder, so it is deleted last.
 */
using System.Globalization;
using System.Text;

namespace Dustline.Bench;

/// <summary>
/// The built program, headless, on one profile, for a given number of minutes: first one long run of team
/// deathmatches played by the player bot back to back (the managed heap after each), then runs that cycle
/// through the campaign missions, the time trial and the team deathmatch with the player bot, each followed
/// by a seeded random walk of clicks on whatever buttons are visible, into the menus and beyond. Prints the
/// runs, the unhandled errors, the exit codes, the peak working set per run, the heap over the long run
/// (start beside end) and the size of the debug log.
/// </summary>
public sealed class SoakBench : IBenchmark
{
    private static readonly string[] Modes = ["campaign", "time trial", "team deathmatch"];
    /// <summary>
    /// Script condition shared by both scripts: the long run waits on it after each match, the
    /// cycle only for team deathmatch.
    /// </summary>
    private const string ResultBoard = "active GameManger.instance.gameResults == 1";
    private const int WalkClicks = 30;

    public string Name => "soak";
    public string Description => "the built program cycling every mode with the player bot and random clicks: errors, exit codes, memory, log size [--minutes 10] [--matches 30] [--seed 1]";

    public void Run(BenchContext context)
    {
        var minutes = Option(context, "--minutes", context.Quick ? 1 : 10);
        // Also sets the long run's time limit, two minutes a match but at least five: 30 matches
        // allow 60 minutes, 2 matches allow 5.
        var matches = (int)Option(context, "--matches", context.Quick ? 2 : 30);
        var random = new Random((int)Option(context, "--seed", 1));
        var work = Path.Combine(Path.GetTempPath(), $"dustline-soak-{Environment.ProcessId}");
        var data = Path.Combine(work, "data");
        Directory.CreateDirectory(work);
        // Set before the long run, whose time therefore counts against the minutes. It is checked
        // only between runs, so a cycled run that has started is allowed to finish past it.
        var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(minutes);
        var runs = new List<(string mode, ProgramRun run)>();
        context.Out.WriteLine($"  program {ProgramRun.ProgramPath}, data folder {data}, {minutes:0.#} minutes, seed {random.Next()}");

        // Every run shares the same data folder, so what one run stores there is present for the
        // next. An unclean run is printed and the soak goes on.
        ProgramRun Play(string mode, string script, int? mission, TimeSpan timeout)
        {
            // Numbered before the run is added, so run-3.txt belongs to the run printed as "run 3"
            // once the list has grown.
            var file = Path.Combine(work, $"run-{runs.Count + 1}.txt");
            File.WriteAllText(file, script);
            var args = new List<string> { "--headless", "--data-dir", data, "--seed", random.Next().ToString(CultureInfo.InvariantCulture), "--script", file };
            if (mission is { } m) args.AddRange(["--mission", m.ToString(CultureInfo.InvariantCulture)]);
            var run = ProgramRun.Start(args, timeout);
            runs.Add((mode, run));
            if (!run.IsClean) context.Out.WriteLine($"  run {runs.Count} ({mode}{(mission is null ? "" : $", mission {mission}")}): exit code {run.ExitCode}{(run.TimedOut ? ", timed out" : "")}: {FirstLine(run.Stderr)}");
            return run;
        }

        // One long run: the heap after every match.
        var longRun = Play("long run", LongRunScript(matches), 26, TimeSpan.FromMinutes(Math.Max(5, matches * 2)));
        // The prefix is seven characters, so "heap = 41.5" yields 41.5. Index 0 is the reading
        // before the first match and index k the one after match k; a run that stops early gives a
        // shorter list.
        var heap = longRun.Stdout.Split('\n').Where(l => l.StartsWith("heap = ", StringComparison.Ordinal))
            .Select(l => double.Parse(l[7..], CultureInfo.InvariantCulture)).ToList();

        var campaign = 0;
        for (var r = 0; DateTime.UtcNow < deadline; r++)
        {
            var mode = r % 3;
            // The campaign has its own counter, which moves only on its turns: r = 0, 3, 6 play
            // missions 0, 1, 2, and the 26th campaign run starts again at 0. The other two modes
            // keep one fixed mission each.
            int mission = mode switch { 0 => campaign++ % 25, 1 => 25, _ => 26 };
            Play(Modes[mode], CycleScript(mode, random), mission, TimeSpan.FromMinutes(10));
        }

        var cycled = runs.Skip(1).ToList();
        var unhandled = runs.Count(r => r.run.Unhandled);
        context.Report("runs", runs.Count, "", string.Join(", ", Modes.Select(m => $"{cycled.Count(r => r.mode == m)} {m}")) + ", 1 long run");
        context.Report("unhandled errors", unhandled, "", "goal: 0");
        context.Out.WriteLine($"  exit codes seen: {string.Join(", ", runs.GroupBy(r => r.run.ExitCode).OrderBy(g => g.Key).Select(g => $"{g.Key} × {g.Count()}"))}" +
                              $"{(runs.Any(r => r.run.TimedOut) ? $", timed out × {runs.Count(r => r.run.TimedOut)}" : "")}");
        foreach (var m in Modes)
        {
            var peaks = cycled.Where(r => r.mode == m).Select(r => r.run.PeakMB).Order().ToList();
            if (peaks.Count == 0) continue;
            // The list is sorted, so the middle index is the median; with an even count it is the
            // upper of the two middle values, index 2 of 4.
            context.Report($"peak working set per run, {m}", peaks[peaks.Count / 2], "MB", $"median; {peaks[0]:0} to {peaks[^1]:0} MB over {peaks.Count} runs");
        }
        context.Report("peak working set of the long run", longRun.PeakMB, "MB", $"{heap.Count - 1} matches in {longRun.Took.TotalMinutes:0.0} min");
        if (heap.Count >= 2)
        {
            context.Report("managed heap at the start of the long run", heap[0], "MB", "before the first match");
            // With five matches or fewer the last reading serves as the reference, which makes the
            // ratio below exactly 1.
            var fifth = heap.Count > 5 ? heap[5] : heap[^1];
            context.Report("managed heap after match 5", fifth, "MB");
            context.Report($"managed heap after match {heap.Count - 1}", heap[^1], "MB");
            var from5 = heap.Skip(Math.Min(5, heap.Count - 1)).ToList();
            // The spread is the largest distance from the reference either way: readings of 38 to
            // 42 MB against 40 give 5.0 %.
            context.Report("end ÷ match 5", heap[^1] / fifth, "×", $"from match 5 on: {from5.Min():0.0} to {from5.Max():0.0} MB, within {from5.Max(h => Math.Abs(h / fifth - 1)) * 100:0.0} % of match 5");
        }
        var logs = Directory.Exists(Path.Combine(data, "logs")) ? new DirectoryInfo(Path.Combine(data, "logs")).GetFiles("debug.log*") : [];
        context.Report("debug log on disk", logs.Sum(f => f.Length) / 1024.0, "KB", $"{logs.Length} file(s): {string.Join(", ", logs.OrderBy(f => f.Name).Select(f => $"{f.Name} {f.Length / 1024} KB"))}");
        context.Report("\"Unhandled error\" lines in those files", logs.Sum(f => CountLines(f.FullName, "Unhandled error")), "");
        if (context.Args.Contains("--keep")) context.Out.WriteLine($"  kept {work}");
        else Directory.Delete(work, recursive: true);
    }

    /// <summary>
    /// Prints the heap once before the loop and once per match, so a completed script of n matches
    /// gives n + 1 readings.
    /// </summary>
    private static string LongRunScript(int matches)
    {
        var s = new StringBuilder("wait 1\nprint heap\n");
        for (var i = 0; i < matches; i++)
            s.Append($"autoplay on\nwaitfor 1500 {ResultBoard}\nprint heap\nclick GameManger.Restart\nwait 1\n");
        return s.Append("quit\n").ToString();
    }

    /// <summary>A mode played by the player bot, then clicks on what is visible, a random pause after each.</summary>
    private static string CycleScript(int mode, Random random)
    {
        var s = new StringBuilder("wait 1\nautoplay on\n");
        s.Append(mode switch
        {
            0 => "wait 150\n",
            1 => "wait 125\n",
            _ => $"waitfor 1500 {ResultBoard}\n",
        });
        // Each click first waits until something is clickable. The pause runs from 0.3 up to 3.0,
        // written with the invariant culture so that the decimal mark is a point on every machine.
        for (var i = 0; i < WalkClicks; i++)
            s.Append(CultureInfo.InvariantCulture, $"waitfor 60 clickable > 0\nclickany {random.Next()}\nwait {0.3 + random.NextDouble() * 2.7:0.00}\n");
        return s.Append("quit\n").ToString();
    }

    /// <summary>
    /// Takes the word after the first occurrence of the name. A missing name, or one with nothing
    /// after it, gives the fallback; a word that is not a number throws.
    /// </summary>
    private static double Option(BenchContext context, string name, double fallback)
    {
        var i = context.Args.ToList().IndexOf(name);
        return i >= 0 && i + 1 < context.Args.Count ? double.Parse(context.Args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    private static int CountLines(string path, string text) => File.ReadLines(path).Count(l => l.Contains(text, StringComparison.Ordinal));

    private static string FirstLine(string text) => text.Split('\n').FirstOrDefault(l => l.Trim().Length > 0)?.Trim() ?? "(nothing on standard error)";
}
