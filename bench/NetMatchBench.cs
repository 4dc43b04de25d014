using System.Diagnostics;
using System.Net;
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Hosting;
using Dustline.Game;
using Dustline.Packages.Net;
using Dustline.Scenes;

namespace Dustline.Bench;

/// <summary>
/// A hosted team deathmatch with seven clients of this process on loopback, one in each bot's place: the
/// headless match at 60 frames a second of real time, every client sending a command a tick (walking, turning
/// and holding fire), so the host takes their commands in, drives and fires their figures, judges their shots
/// on the rewound view, records every figure's hit volumes and sends each a snapshot at the snapshot rate.
/// Prints the whole frame and the host's own part of it, that part as a share of 16.7 ms, and the bytes per
/// second on the wire to and from each client.
/// </summary>
public sealed class NetMatchBench : IBenchmark
{
    private const double BudgetMs = 1000.0 / 60.0;
    private const int Clients = NetProtocol.MaxClients;

    public string Name => "net-match";
    public string Description => "a hosted match with 7 loopback clients in the bots' places: host ms and share of 16.7 ms, bytes/s per client";

    public void Run(BenchContext context)
    {
        using var game = HeadlessGame.Start(new RuntimeOptions
        {
            Scenes = SceneCatalogue.Create(),
            ClassWideAssemblies = SceneCatalogue.ClassWideAssemblies,
            Prefs = new MemoryPreferenceStore(),
            Seed = 20261225,
        }, rt =>
        {
            SceneCatalogue.Boot(rt);
            HostMatch.Start(0);
        });
        game.RunUntil(() => HostMatch.instance is { Host: not null }, 10f, "the host's port");
        var hosting = HostMatch.instance!;
        var host = hosting.Host!;

        var watch = Stopwatch.StartNew();
        double Now() => watch.Elapsed.TotalSeconds;
        var clients = Enumerable.Range(0, Clients).Select(i => new NetClient(new UdpTransport(HostMatch.ConnectionKey), $"client {i}", Now)).ToList();
        foreach (var c in clients) c.Connect(new IPEndPoint(IPAddress.Loopback, host.Port));
        void Poll()
        {
            foreach (var c in clients) c.Poll();
        }
        while (clients.Any(c => c.State != ClientState.Seated))
        {
            if (Now() > 10) throw new TimeoutException("the clients were not seated");
            game.Frame();
            Poll();
            Thread.Sleep(1);
        }
        var gm = GameManger.instance!;
        while (gm.Match._agents is not { ActiveInHierarchy: true })
        {
            game.Frame();
            Poll();
        }
        for (var end = Time.Now + 6.5f; Time.Now < end;)
        {
            game.Frame();
            Poll();
        }

        var frames = context.Quick ? 300 : 60 * 30;
        var frameMs = new List<double>(frames);
        var hostMs = new List<double>(frames);
        var traffic0 = host.Clients.Select(host.Traffic).ToArray();
        var start = Now();
        uint tick = 0;
        for (var frame = 0; frame < frames; frame++)
        {
            // The clients' side runs in this process too but is not the host's cost.
            tick++;
            foreach (var c in clients)
            {
                var yaw = (frame * 0.5f + c.Seat!.Figure * 45f) % 360f;
                c.Send(new InputCommand(tick, (uint)(c.Clock.ViewTime(Now()) * 1000), Vector2.Normalize(new Vector2(0.3f, 1f)), yaw, 0f, InputButtons.Fire, 0));
            }
            Poll();

            var t0 = Stopwatch.GetTimestamp();
            game.Frame();
            frameMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            hostMs.Add(hosting.LastWorkMs);

            // Real time, so the clients' commands and the bytes per second are those of a real match.
            var due = start + (frame + 1) / 60.0;
            while (Now() < due) Thread.Sleep(Math.Max(0, (int)((due - Now()) * 1000) - 1));
        }
        var seconds = Now() - start;
        var traffic = host.Clients.Select(host.Traffic).ToArray();
        var sentPerClient = traffic.Zip(traffic0, (a, b) => (a.Sent - b.Sent) / seconds).ToArray();
        var receivedPerClient = traffic.Zip(traffic0, (a, b) => (a.Received - b.Received) / seconds).ToArray();
        var corrections = host.Clients.Sum(c => c.Validator.Corrections.Total);
        var people = hosting.DrivenFigures;
        foreach (var c in clients) c.Dispose();

        var whole = Median(frameMs);
        var own = Median(hostMs);
        context.Report("match frame with the host's work, median", whole, "ms", $"{frames} frames at 60 a second, {seconds:0.0} s; {people} figures driven by clients at the end");
        context.Report("host's own work with 7 clients, median", own, "ms", $"95th percentile {Percentile(hostMs, 0.95):0.000} ms");
        context.Report("host's own work's share of a 16.7 ms frame", own / BudgetMs * 100, "%", "goal: under 5 %");
        context.Report("whole frame's share of a 16.7 ms frame", whole / BudgetMs * 100, "%");
        context.Report("sent to each client, most", sentPerClient.Max() / 1024, "KB/s", $"least {sentPerClient.Min() / 1024:0.00}; goal: under 16 KB/s");
        context.Report("received from each client, most", receivedPerClient.Max() / 1024, "KB/s", $"least {receivedPerClient.Min() / 1024:0.00}; goal: under 16 KB/s");
        context.Report("packets dropped by the host", host.Drops.Total, "", host.Drops.ToString());
        context.Report("commands corrected by the host", corrections, "", string.Join("; ", host.Clients.Select(c => c.Validator.Corrections.ToString()).Distinct()));
    }

    private static double Median(List<double> v) => Percentile(v, 0.5);

    private static double Percentile(List<double> v, double share)
    {
        var sorted = v.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * share))];
    }
}
