using System.Globalization;
using System.Numerics;

namespace Dustline.EndToEnd.Tests;

/// <summary>
/// A network trace the program wrote (<c>--net-trace</c>), read back: the host's figures each frame, a client's
/// shown views, the host's judged shots and the hits figures took, and the counters at the match's end.
/// </summary>
internal sealed class NetTraceFile
{
    public readonly record struct Truth(double Time, bool Alive, Vector3 At);
    public readonly record struct View(double Time, int Figure, Vector3 At);
    public readonly record struct Shot(string Key, double Time, int Shooter, double ViewTime, double JudgeTime, Vector3 From, Vector3 Direction, float Range, string Verdict, int Victim);
    public readonly record struct Hit(string Key, int Attacker, int Victim, float Amount, bool Person);

    public Dictionary<int, List<Truth>> Figures { get; } = [];
    public List<View> Views { get; } = [];
    public List<Shot> Shots { get; } = [];
    public List<Hit> Hits { get; } = [];
    public Dictionary<string, int> Counters { get; } = [];

    public static NetTraceFile Read(string path)
    {
        var trace = new NetTraceFile();
        foreach (var line in File.ReadLines(path))
        {
            var f = line.Split(',');
            switch (f[0])
            {
                case "T":
                    if (!trace.Figures.TryGetValue(Int(f[2]), out var track)) trace.Figures[Int(f[2])] = track = [];
                    track.Add(new Truth(Num(f[1]), f[3] == "1", Vec(f, 4)));
                    break;
                case "V":
                    trace.Views.Add(new View(Num(f[1]), Int(f[2]), Vec(f, 3)));
                    break;
                case "S":
                    trace.Shots.Add(new Shot($"{f[1]}/{f[2]}", Num(f[1]), Int(f[2]), Num(f[3]), Num(f[4]), Vec(f, 5), Vec(f, 8), (float)Num(f[11]), f[12], Int(f[13])));
                    break;
                case "D":
                    trace.Hits.Add(new Hit($"{f[1]}/{f[2]}", Int(f[2]), Int(f[3]), (float)Num(f[4]), f[5] == "1"));
                    break;
                case "C":
                    trace.Counters[$"{f[1]}.{f[2]}"] = Int(f[3]);
                    break;
            }
        }
        return trace;
    }

    /// <summary>Where the host had <paramref name="figure"/> at <paramref name="time"/>, from its frames before
    /// <paramref name="before"/> (after the newest of them, the newest); null outside them or while it was dead.</summary>
    public Vector3? At(int figure, double time, double before = double.PositiveInfinity)
    {
        if (!Figures.TryGetValue(figure, out var track)) return null;
        var end = track.FindLastIndex(t => t.Time < before);
        if (end < 0 || time < track[0].Time) return null;
        var i = BinarySearch(track, time, end);
        if (i == end) return track[end].Alive && time - track[end].Time < 0.1 ? track[end].At : null;
        var (a, b) = (track[i], track[i + 1]);
        if (!a.Alive || !b.Alive) return null;
        return Vector3.Lerp(a.At, b.At, (float)((time - a.Time) / (b.Time - a.Time)));
    }

    /// <summary>The counters of a group (for example "drop") that are not zero, as text.</summary>
    public string CountersOf(string group) =>
        string.Join(", ", Counters.Where(c => c.Key.StartsWith(group, StringComparison.Ordinal) && c.Value != 0).Select(c => $"{c.Key} {c.Value}")) is { Length: > 0 } s ? s : "none";

    public int Total(string group) => Counters.Where(c => c.Key.StartsWith(group + ".", StringComparison.Ordinal)).Sum(c => c.Value);

    // The last record at or before the time, at most end.
    private static int BinarySearch(List<Truth> track, double time, int end)
    {
        int lo = 0, hi = end;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (track[mid].Time <= time) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);
    private static double Num(string s) => double.Parse(s, CultureInfo.InvariantCulture);
    private static Vector3 Vec(string[] f, int at) => new((float)Num(f[at]), (float)Num(f[at + 1]), (float)Num(f[at + 2]));
}
