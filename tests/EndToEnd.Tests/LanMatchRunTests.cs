using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text.RegularExpressions;
using Dustline.Game;
using Dustline.Packages.Net;
using Xunit.Abstractions;

namespace Dustline.EndToEnd.Tests;

/// <summary>
/// Whole team matches between copies of the built program on loopback, headless: a host and two joining
/// clients, each played by the player bot, on a clean link and on one that delays and loses what every side
/// sends. Each side's board and analytics are read back, and the network traces show how far each client's
/// view of the others strayed from the host's figures and that every hit a person's figure dealt stands on
/// the host's rewound view.
/// </summary>
public sealed partial class LanMatchRunTests(ITestOutputHelper output)
{
    private static readonly TimeSpan MatchTimeout = TimeSpan.FromMinutes(11);

    /// <summary>The widest a figure is around the line through its feet, and the height its head reaches (the
    /// host's hit volumes: legs, torso, head).</summary>
    private const float FigureRadius = 0.27f, FigureTop = 1.83f, FigureBottom = -0.1f;

    /// <summary>The trace's rounding (a tenth of a millimetre) and the volumes' interpolation in single floats.</summary>
    private const float Tolerance = 0.01f;

    [GeneratedRegex(@"^\S+ \S+ (Board (Blue|Red) (\d): (.*) (\d+) (\d+))$", RegexOptions.Multiline)]
    private static partial Regex BoardLine();

    private sealed class Side(string name, string dir)
    {
        private readonly Lazy<NetTraceFile> trace = new(() => NetTraceFile.Read(Path.Combine(dir, "net.csv")));
        public string Name => name;
        public string Log => File.ReadAllText(Path.Combine(dir, "logs", "debug.log"));
        public NetTraceFile Trace => trace.Value;
        public List<string> Events => Autoplay.EngineEvents(Path.Combine(dir, "analytics.db"));
    }

    private static int FreePort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    // The view's bounds: a client's view of another figure against the host's figure at the host time the view
    // stands for differs by the interpolation between snapshots, a frame of the snapshot's tick rounding and, on
    // the bad link, the short extrapolation past a lost snapshot (measured: 95 % within 1 cm, all within 0.2 m).
    // The command's wait beyond the link's latency, between its tick and the host's: its packet (every other tick),
    // the frames that send and take it, and the commands queued before it at the host, which on the lossy link
    // grow to cover a lost packet (measured: 50 ms clean, 100 ms lossy).
    [Theory]
    [InlineData(0, 0, 0.5, 0.05, 0.08)]
    [InlineData(100, 5, 0.75, 0.05, 0.15)]
    public void Three_programs_play_a_whole_match_whose_boards_agree_and_whose_hits_stand_on_the_hosts_rewound_view(
        int latencyMs, int lossPercent, double worstViewError, double p95ViewError, double commandWait)
    {
        using var dir = new TempFolder();
        var port = FreePort().ToString(CultureInfo.InvariantCulture);
        string[] link = latencyMs > 0 || lossPercent > 0
            ? ["--net-sim", FormattableString.Invariant($"{latencyMs},{lossPercent}")]
            : [];
        string[] Args(string side, int seed, string script, params string[] more) =>
            ["--headless", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dir.Path(side), "--net-trace", dir.Path($"{side}/net.csv"),
             "--script", dir.Write($"{side}.txt", script), .. link, .. more];
        Directory.CreateDirectory(dir.Path("host"));
        Directory.CreateDirectory(dir.Path("mira"));
        Directory.CreateDirectory(dir.Path("oda"));

        // The host plays at real time, as the people joining it do, and stays a few seconds on its board so the
        // clients get theirs.
        using var hostProgram = new LanProgram("host", Args("host", 3, """
            pref text username Kestrel
            autoplay on
            waitfor 60 scene == 2
            waitfor 600 active GameManger.gameResults == 1
            wait 4
            print value GameManger.playerScore
            print value GameManger.enemyScore
            quit
            """, "--speed", "1", "--host", port), awaited: "Hosting the team deathmatch on port");
        Assert.True(hostProgram.WaitForLine(TimeSpan.FromSeconds(60)), hostProgram.ToString());
        LanProgram Client(string name, int seed) => new(name, Args(name.ToLowerInvariant(), seed, $"""
            pref text username {name}
            autoplay on
            waitfor 120 value TdmClient.Status == playing
            waitfor 600 active GameManger.gameResults == 1
            waitfor 30 value TdmClient.Status != playing
            quit
            """, "--join", $"127.0.0.1:{port}"));
        using var miraProgram = Client("Mira", 4);
        using var odaProgram = Client("Oda", 5);
        var host = new Side("Kestrel", dir.Path("host"));
        Side[] clients = [new("Mira", dir.Path("mira")), new("Oda", dir.Path("oda"))];

        foreach (var p in new[] { hostProgram, miraProgram, odaProgram })
            Assert.True(p.WaitForExit(MatchTimeout), $"{p.Name} did not end within {MatchTimeout.TotalMinutes} minutes\n{hostProgram}{miraProgram}{odaProgram}");
        foreach (var p in new[] { hostProgram, miraProgram, odaProgram })
            Assert.True(p.ExitCode == 0, $"{hostProgram}{miraProgram}{odaProgram}");
        output.WriteLine(FormattableString.Invariant(
            $"link {latencyMs} ms, {lossPercent} %: wall time host {hostProgram.WallSeconds:0} s, Mira {miraProgram.WallSeconds:0} s, Oda {odaProgram.WallSeconds:0} s"));

        // The match reached 40 and every board shows the host's rows: team, row, name, person mark, kills, deaths.
        var scores = hostProgram.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => int.Parse(l[(l.LastIndexOf('=') + 1)..], CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(2, scores.Length);
        var (blue, red) = (scores[0], scores[1]);
        Assert.Equal(40, Math.Max(blue, red));
        var board = Board(host.Log);
        Assert.Equal(8, board.Count);
        foreach (var c in clients) Assert.Equal(board.Select(r => r.Line), Board(c.Log).Select(r => r.Line));
        Assert.Equal(blue, board.Where(r => r.Team == "Blue").Sum(r => r.Kills));
        Assert.Equal(red, board.Where(r => r.Team == "Red").Sum(r => r.Kills));
        // The host holds blue 0; the first to join takes red 0 (the team with no person), the second blue 1.
        var people = board.Where(r => r.Name.EndsWith(" " + TDMManager.PersonTag, StringComparison.Ordinal)).ToDictionary(r => r.Name[..^(TDMManager.PersonTag.Length + 1)], r => $"{r.Team} {r.Row}");
        Assert.Equal(3, people.Count);
        Assert.Equal("Blue 0", people["Kestrel"]);
        Assert.Equal(["Blue 1", "Red 0"], new[] { people["Mira"], people["Oda"] }.Order());

        // Each side records its own match: its start once, then its own team's win or loss.
        foreach (var side in clients.Prepend(host))
        {
            var won = people[side.Name].StartsWith("Blue", StringComparison.Ordinal) == (blue > red);
            var events = side.Events;
            Assert.Single(events, "Tdm_Start");
            Assert.Equal([won ? "Tdm_Win_Match" : "Tdm_Lose_Match"], events.Where(e => e is "Tdm_Win_Match" or "Tdm_Lose_Match"));
            Assert.True(events.IndexOf("Tdm_Start") < events.IndexOf(won ? "Tdm_Win_Match" : "Tdm_Lose_Match"), side.Name);
        }

        // Every client's view of the other figures stays near where the host had them at the time it shows.
        var truth = host.Trace;
        foreach (var c in clients)
        {
            var errors = c.Trace.Views.Select(v => truth.At(v.Figure, v.Time) is { } at ? Vector3.Distance(at, v.At) : float.NaN)
                .Where(e => !float.IsNaN(e)).Order().ToArray();
            Assert.True(errors.Length > 1000, $"{c.Name}: {errors.Length} views beside the host's figures");
            var (worst, p95) = (errors[^1], errors[(int)(errors.Length * 0.95)]);
            output.WriteLine(FormattableString.Invariant($"{c.Name}: {errors.Length} views, error p95 {p95:0.000} m, worst {worst:0.000} m, median {errors[errors.Length / 2]:0.000} m"));
            Assert.True(worst <= worstViewError && p95 <= p95ViewError,
                FormattableString.Invariant($"{c.Name}'s view strayed from the host's: p95 {p95:0.000} m (bound {p95ViewError}), worst {worst:0.000} m (bound {worstViewError})"));
        }

        // The people's shots were judged on the host on the view each shooter had, rewound within the cap,
        // and every hit one of them dealt is a judged hit whose victim stood on the shot's line at that time.
        var shots = truth.Shots;
        var judgedHits = shots.Where(s => s.Verdict == NetTrace.Hit).ToList();
        var rewinds = shots.Select(s => s.Time - s.ViewTime).Order().ToArray();
        output.WriteLine(FormattableString.Invariant(
            $"shots judged {shots.Count} ({string.Join(", ", shots.GroupBy(s => s.Verdict).Select(g => $"{g.Key} {g.Count()}"))}), seen median {rewinds.ElementAtOrDefault(rewinds.Length / 2) * 1000:0} ms back, at most {rewinds.LastOrDefault() * 1000:0} ms, judged at the cap {shots.Count(s => s.Time - s.JudgeTime >= HitHistory.MaxRewindSeconds - 1e-6)}"));
        Assert.True(shots.Count >= 50 && judgedHits.Count >= 5, $"{shots.Count} shots judged, {judgedHits.Count} hits");
        Assert.All(shots, s => Assert.InRange(s.Time - s.JudgeTime, 0, HitHistory.MaxRewindSeconds + 1e-6));
        // The shooters saw the others no further back than the shown delay, the link both ways and the command's wait.
        var expectedRewind = InterpolationBuffer.DelaySeconds + 2 * latencyMs / 1000.0 + commandWait;
        Assert.True(rewinds[rewinds.Length / 2] <= expectedRewind,
            FormattableString.Invariant($"shots made on views {rewinds[rewinds.Length / 2] * 1000:0} ms old at the host (median), more than the {expectedRewind * 1000:0} ms expected"));
        Assert.All(shots, s => Assert.Contains(s.Shooter, people.Keys.Where(n => n != "Kestrel").Select(n => Figure(people[n]))));
        // Each leaves from its shooter's eye, in any stance, where the client's camera aimed it.
        Assert.All(shots, s =>
        {
            if (truth.At(s.Shooter, s.Time) is not { } feet) return;
            var up = s.From.Y - feet.Y;
            Assert.True(MoveRule.Apart(s.From, feet) < 0.3f && new[] { MoveRule.EyeHeight, MoveRule.CrouchEyeHeight, MoveRule.ProneEyeHeight }.Any(eye => MathF.Abs(up - eye) < 0.02f),
                FormattableString.Invariant($"shot at {s.Key} left from {s.From}, the shooter's feet at {feet}"));
        });
        foreach (var s in judgedHits)
        {
            var feet = truth.At(s.Victim, s.JudgeTime, before: s.Time);
            Assert.True(feet is { } f && Passes(s, f), $"hit at {s.Key} on figure {s.Victim}: the host's rewound view has it at {feet}, off the shot's line");
        }
        var unmatched = judgedHits.GroupBy(s => (s.Key, s.Victim)).ToDictionary(g => g.Key, g => g.Count());
        var dealt = truth.Hits.Where(h => h.Person).ToList();
        Assert.NotEmpty(dealt);
        foreach (var h in dealt)
        {
            Assert.True(unmatched.TryGetValue((h.Key, h.Victim), out var n) && n > 0, $"figure {h.Attacker} dealt {h.Amount} to {h.Victim} at {h.Key} without a judged hit");
            unmatched[(h.Key, h.Victim)] = n - 1;
        }
        output.WriteLine($"hits dealt by people {dealt.Count}, each on a confirmed judged hit");

        // What the guards dropped and the checks corrected, side by side; the simulated link lost on every side.
        output.WriteLine($"host dropped: {truth.CountersOf("drop")}; corrected: {truth.CountersOf("correction")}; link lost {truth.Total("link")}");
        foreach (var c in clients) output.WriteLine($"{c.Name} dropped: {c.Trace.CountersOf("drop")}; link lost {c.Trace.Total("link")}");
        if (lossPercent > 0)
            foreach (var t in clients.Select(c => c.Trace).Prepend(truth)) Assert.True(t.Total("link") > 0, "the link lost nothing");
    }

    private readonly record struct BoardRow(string Line, string Team, int Row, string Name, int Kills, int Deaths);

    private static List<BoardRow> Board(string log) =>
        BoardLine().Matches(log).Select(m => new BoardRow(m.Groups[1].Value, m.Groups[2].Value, int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture),
            m.Groups[4].Value, int.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[6].Value, CultureInfo.InvariantCulture))).ToList();

    // A board place as its figure number: blue 0 to 3, red 4 to 7.
    private static int Figure(string place) =>
        (place.StartsWith("Red", StringComparison.Ordinal) ? 4 : 0) + int.Parse(place[(place.IndexOf(' ') + 1)..], CultureInfo.InvariantCulture);

    // Whether the shot's line, within its range, comes within the figure's radius of the upright line through its feet.
    private static bool Passes(NetTraceFile.Shot s, Vector3 feet)
    {
        var (a, b) = (feet + Vector3.UnitY * FigureBottom, feet + Vector3.UnitY * FigureTop);
        var best = float.MaxValue;
        for (var i = 0; i <= 400; i++)
        {
            var p = a + (b - a) * (i / 400f);
            var along = Math.Clamp(Vector3.Dot(p - s.From, s.Direction), 0f, s.Range);
            best = MathF.Min(best, Vector3.Distance(s.From + s.Direction * along, p));
        }
        return best <= FigureRadius + Tolerance;
    }
}
