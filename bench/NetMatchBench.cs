using System.Diagnostics;
using System.Net;
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Hosting;
using Dustline.Game;
using Dustline.Packages.Net;
using Dustline.Packages.SquadAi;
using Dustline.Scenes;

namespace Dustline.Bench;

/// <summary>
/// The host's network work with seven clients beside the match it runs: a headless team-deathmatch match at
/// 60 frames a second of real time, and in the same frames a host on a loopback port serving seven clients of
/// this process (each sending a command every tick) — taking their commands in, recording every figure's hit
/// volumes, judging a rewound shot per client every tenth of a second, and sending each a snapshot of the
/// eight figures at the snapshot rate. Prints the match frame and the host's network work apart, their sum
/// as a share of 16.7 ms, and the bytes per second on the wire to and from each client.
/// </summary>
public sealed class NetMatchBench : IBenchmark
{
    private const double BudgetMs = 1000.0 / 60.0;
    private const int Clients = NetProtocol.MaxClients;

    public string Name => "net-match";
    public string Description => "a host serving 7 loopback clients beside a headless match: host ms and share of 16.7 ms, bytes/s per client";

    private sealed class Seats : INetSeats
    {
        private byte _next = 1;
        public int FreePlaces => Clients - (_next - 1);
        public Welcome? Seat(string name) => _next > Clients ? null : new Welcome(_next, _next <= 3 ? NetTeam.Blue : NetTeam.Red, (byte)(_next++ % 4), 0);
        public void Unseat(byte figure, string reason) { }
    }

    public void Run(BenchContext context)
    {
        using var game = HeadlessGame.Start(new RuntimeOptions
        {
            Scenes = SceneCatalogue.Create(),
            ClassWideAssemblies = SceneCatalogue.ClassWideAssemblies,
            Prefs = new MemoryPreferenceStore(),
            Seed = 20261225,
        }, rt => SceneCatalogue.Boot(rt, MissionRules.TdmMission));
        game.RunUntil(() => GameManger.instance is { tdm: true }, 10f, "the match start");
        var gm = GameManger.instance!;
        game.RunUntil(() => gm.Match._agents is { ActiveInHierarchy: true }, 60f, "the match begin");
        game.Seconds(6.5f);

        var watch = Stopwatch.StartNew();
        double Now() => watch.Elapsed.TotalSeconds;
        var key = NetProtocol.ConnectionKey("bench");
        using var host = new NetHost(new UdpTransport(key), new Seats(), "bench", Now);
        host.Listen(IPAddress.Loopback, 0);
        var clients = Enumerable.Range(0, Clients).Select(i => new NetClient(new UdpTransport(key), $"client {i}", Now)).ToList();
        foreach (var c in clients) c.Connect(new IPEndPoint(IPAddress.Loopback, host.Port));
        while (clients.Any(c => c.State != ClientState.Seated))
        {
            if (Now() > 5) throw new TimeoutException("the clients were not seated");
            host.Poll();
            foreach (var c in clients) c.Poll();
            Thread.Sleep(1);
        }

        var history = new HitHistory(NetProtocol.MaxFigures, 2);
        var log = new MatchEventLog();
        var volumes = new HitVolume[2];
        var figures = new FigureState[8];
        var frames = context.Quick ? 300 : 60 * 30;
        var matchMs = new List<double>(frames);
        var netMs = new List<double>(frames);
        var traffic0 = host.Clients.Select(host.Traffic).ToArray();
        var start = Now();
        uint tick = 0;
        for (var frame = 0; frame < frames; frame++)
        {
            // The clients' side runs in this process too but is not the host's cost.
            foreach (var c in clients)
            {
                c.Send(new InputCommand(tick, (uint)(c.Clock.ViewTime(Now()) * 1000), new Vector2(0f, 1f), frame % 360, 0f, InputButtons.Fire, 0));
                c.Poll();
            }

            var t0 = Stopwatch.GetTimestamp();
            game.Frame();
            matchMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);

            t0 = Stopwatch.GetTimestamp();
            tick++;
            var hostTime = (double)tick / NetProtocol.TickRate;
            host.Poll();
            foreach (var c in host.Clients) c.Next();
            var bots = SquadBrain.Live;
            var n = Math.Min(bots.Count, figures.Length);
            for (var i = 0; i < n; i++)
            {
                var b = bots[i];
                var p = b.Transform.Position;
                volumes[0] = new HitVolume(p + new Vector3(0f, 0.4f, 0f), p + new Vector3(0f, 1.4f, 0f), 0.3f, 1f);
                volumes[1] = new HitVolume(p + new Vector3(0f, 1.75f, 0f), p + new Vector3(0f, 1.75f, 0f), 0.2f, 20f);
                history.Record(i, hostTime, volumes, !b.IsDead);
                figures[i] = new FigureState((byte)i, b.IsDead ? FigureFlags.None : FigureFlags.Alive, p, b.Transform.EulerAngles.Y, 0f,
                    (ushort)Math.Max(0f, b.health?.health ?? 0f), 0, 0, 0);
            }
            if (tick % 6 == 0)
                foreach (var c in host.Clients)
                {
                    var shooter = c.Seat.Figure % Math.Max(1, n);
                    var from = n > 0 ? bots[shooter].Transform.Position + new Vector3(0f, 1.5f, 0f) : Vector3.Zero;
                    var judged = HitHistory.JudgeTime(hostTime, c.Last.ViewMs / 1000.0);
                    if (history.Raycast(shooter, from, n > 0 ? bots[shooter].Transform.Forward : -Vector3.UnitZ, 60f, judged) is { } hit)
                        log.Add(hostTime, MatchEventKind.Shot, (byte)shooter, (byte)hit.Figure);
                }
            if (tick % (NetProtocol.TickRate / NetProtocol.SnapshotRate) == 0)
            {
                var shown = figures[..n];
                var events = log.Carried(hostTime);
                foreach (var c in host.Clients)
                    host.SendSnapshot(c, tick, MatchPhase.Running, (byte)gm.playerScore, (byte)gm.enemyScore, shown, events);
            }
            netMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);

            // Real time, so the clients' commands and the bytes per second are those of a real match.
            var due = start + (frame + 1) / 60.0;
            while (Now() < due) Thread.Sleep(Math.Max(0, (int)((due - Now()) * 1000) - 1));
        }
        var seconds = Now() - start;
        var traffic = host.Clients.Select(host.Traffic).ToArray();
        var sentPerClient = traffic.Zip(traffic0, (a, b) => (a.Sent - b.Sent) / seconds).ToArray();
        var receivedPerClient = traffic.Zip(traffic0, (a, b) => (a.Received - b.Received) / seconds).ToArray();
        var corrections = host.Clients.Sum(c => c.Validator.Corrections.Total);
        foreach (var c in clients) c.Dispose();

        var match = Median(matchMs);
        var net = Median(netMs);
        context.Report("match frame, median", match, "ms", $"{frames} frames at 60 a second, {seconds:0.0} s");
        context.Report("host network work with 7 clients, median", net, "ms", $"95th percentile {Percentile(netMs, 0.95):0.000} ms");
        context.Report("network work's share of a 16.7 ms frame", net / BudgetMs * 100, "%", "goal: under 5 % for the host's part");
        context.Report("match + network share of a 16.7 ms frame", (match + net) / BudgetMs * 100, "%");
        context.Report("sent to each client, most", sentPerClient.Max() / 1024, "KB/s", $"least {sentPerClient.Min() / 1024:0.00}; goal: under 16 KB/s");
        context.Report("received from each client, most", receivedPerClient.Max() / 1024, "KB/s", $"least {receivedPerClient.Min() / 1024:0.00}; goal: under 16 KB/s");
        context.Report("packets dropped by the host", host.Drops.Total, "", host.Drops.ToString());
        context.Report("commands corrected by the host", corrections, "");
    }

    private static double Median(List<double> v) => Percentile(v, 0.5);

    private static double Percentile(List<double> v, double share)
    {
        var sorted = v.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * share))];
    }
}
