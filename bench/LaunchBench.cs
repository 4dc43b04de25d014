using System.Diagnostics;
using System.Globalization;
using Dustline.Desktop.Window;

namespace Dustline.Bench;

/// <summary>
/// Launch to the first frame of play: the built program started as a player starts it (`dotnet dustline.dll
/// --mission N`, a fresh data folder), timed from the process start to the end of its first gameplay frame
/// (a script prints the scene then), that frame's update and draw and the slowest of the next two seconds
/// of frames (from its frame log). Options: --mission N (0), --rounds N (3), --program DLL, repeatable:
/// the programs run in turn each round, so an old build and a new one meet the same machine.
/// </summary>
public sealed class LaunchBench : IBenchmark
{
    private const string Script = "waitfor 20 scene == 2\nprint scene\nframes 120\nquit\n";

    public string Name => "launch";
    public string Description => "launch of the built program to its first frame of play (--mission 0), in the window; --program DLL to compare builds";

    public void Run(BenchContext context)
    {
        if (!WindowHost.DisplayAvailable())
        {
            context.Out.WriteLine("  skipped: no display (run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return;
        }
        var programs = Options(context, "--program").Select(Path.GetFullPath).ToList();
        if (programs.Count == 0) programs.Add(Path.Combine(AppContext.BaseDirectory, "dustline.dll"));
        var mission = WindowMatchBench.Option(context, "--mission") ?? "0";
        var rounds = WindowMatchBench.Option(context, "--rounds") is { } r ? int.Parse(r, CultureInfo.InvariantCulture) : context.Quick ? 1 : 3;

        var runs = programs.ToDictionary(p => p, _ => new List<Launch>());
        for (var round = 0; round < rounds; round++)
            foreach (var program in programs)
            {
                var launch = Once(program, mission);
                runs[program].Add(launch);
                context.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  round {round + 1}, {program}: launch to first frame of play {launch.Seconds:0.000} s (that frame: update {launch.FirstUpdateMs:0.0} ms, draw {launch.FirstDrawMs:0.0} ms); slowest frame after it {launch.WorstAfterMs:0.0} ms"));
            }
        foreach (var (program, list) in runs)
        {
            context.Out.WriteLine($"  {program}:");
            context.Report("launch to first frame of play, median", WindowMatchBench.Percentile(list.Select(l => l.Seconds).ToList(), 0.5), "s",
                $"{string.Join(" / ", list.Select(l => l.Seconds.ToString("0.00", CultureInfo.InvariantCulture)))}; goal: 0.5 s or less");
            context.Report("slowest frame after the first, worst round", list.Max(l => l.WorstAfterMs), "ms", "goal: 50 ms or less");
        }
    }

    private readonly record struct Launch(double Seconds, double FirstUpdateMs, double FirstDrawMs, double WorstAfterMs);

    private static Launch Once(string program, string mission)
    {
        var dir = Directory.CreateTempSubdirectory("dustline-launch-");
        try
        {
            var script = Path.Combine(dir.FullName, "launch.txt");
            var frameLog = Path.Combine(dir.FullName, "frames.csv");
            File.WriteAllText(script, Script);
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { program, "--mission", mission, "--data-dir", Path.Combine(dir.FullName, "data"), "--script", script, "--frame-log", frameLog })
                start.ArgumentList.Add(a);
            var clock = Stopwatch.StartNew();
            using var p = Process.Start(start)!;
            double seconds = -1;
            string? line;
            while ((line = p.StandardOutput.ReadLine()) is not null)
                if (seconds < 0 && line.StartsWith("scene = 2", StringComparison.Ordinal)) seconds = clock.Elapsed.TotalSeconds;
            var errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0 || seconds < 0)
                throw new InvalidOperationException($"{program} did not reach play (exit {p.ExitCode}): {errors}");
            return FromFrameLog(frameLog, seconds);
        }
        finally
        {
            try { dir.Delete(recursive: true); } catch (IOException) { }
        }
    }

    // Columns: frame, real_s, update_ms, draw_ms, scene, ...
    private static Launch FromFrameLog(string path, double seconds)
    {
        var rows = File.ReadLines(path).Skip(1).Select(l => l.Split(','))
            .Select(c => (Update: Number(c[2]), Draw: Number(c[3]), Scene: c[4])).ToList();
        var first = rows.FindIndex(r => r.Scene == "2");
        if (first < 0) throw new InvalidOperationException($"The frame log {path} holds no frame of play");
        var after = rows.Skip(first + 1).Select(r => r.Update + r.Draw).DefaultIfEmpty(0).Max();
        return new Launch(seconds, rows[first].Update, rows[first].Draw, after);
    }

    private static double Number(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    private static IEnumerable<string> Options(BenchContext context, string name)
    {
        for (var i = 0; i + 1 < context.Args.Count; i++)
            if (context.Args[i] == name) yield return context.Args[i + 1];
    }
}
