using System.Numerics;
using Dustline.Packages.Net;

namespace Dustline.Packages.Tests.Net;

/// <summary>
/// Two clients and a host over loopback with 100 ms each way and 5 % loss on every side: three figures walk
/// known circles on the host, the clients show them from the snapshots and shoot at what they show, and the host
/// judges each shot in its rewound view: it must hit what the shooter saw it hit.
/// </summary>
public class LaggyLinkTests
{
    /// <summary>How far a client's shown figure may be from where the host had it at the shown time.</summary>
    private const float ViewError = 0.1f;

    private static readonly byte[] Walkers = [4, 5, 6];

    /// <summary>A walker's feet at host time <paramref name="t"/>: a circle of 4 m round (0, 0, −10) at 4 m/s.</summary>
    private static Vector3 Walk(byte figure, double t)
    {
        var a = t + figure * 2 * Math.PI / 3;
        return new Vector3((float)(4 * Math.Cos(a)), 0f, (float)(-10 + 4 * Math.Sin(a)));
    }

    private static HitVolume Body(Vector3 feet) => new(feet + new Vector3(0f, 0.4f, 0f), feet + new Vector3(0f, 1.5f, 0f), 0.3f, 1f);

    private static Vector3 EyeOf(byte figure) => new(figure * 2f, 1.6f, 6f);

    [Fact]
    public void Clients_see_the_others_within_the_stated_error_and_their_shots_are_confirmed_by_the_rewound_view()
    {
        using var rig = new LoopbackRig();
        var clients = new[] { rig.Client("A"), rig.Client("B") };
        rig.Until(() => clients.All(c => c.State == ClientState.Seated), "seated", clients);
        rig.Host.Transport.Simulation.Set(0.1, 0.01, 0.05, seed: 1);
        for (var i = 0; i < clients.Length; i++) clients[i].Transport.Simulation.Set(0.1, 0.01, 0.05, seed: 2 + i);
        var views = clients.Select(c => new FigureViews(c.Seat!.Figure)).ToArray();
        var history = new HitHistory(8, 1);
        var start = LoopbackRig.Now();
        uint hostTick = 0;
        var clientTicks = new uint[clients.Length];
        var worst = 0f;
        int shots = 0, confirmed = 0, confirmedUnrewound = 0, judged = 0;
        var seen = new Dictionary<(byte Figure, uint Tick), int?>();

        while (LoopbackRig.Now() - start < 4.0)
        {
            while (hostTick < (LoopbackRig.Now() - start) * NetProtocol.TickRate)
            {
                var t = (double)++hostTick / NetProtocol.TickRate;
                foreach (var w in Walkers) history.Record(w, t, [Body(Walk(w, t))]);
                rig.Host.Poll();
                foreach (var c in rig.Host.Clients)
                    while (c.Queued > 0)
                    {
                        var cmd = c.Next();
                        if (!cmd.Holds(InputButtons.Fire)) continue;
                        judged++;
                        var eye = EyeOf(c.Seat.Figure);
                        var dir = Aim.Direction(cmd.Yaw, cmd.Pitch);
                        var saw = seen[(c.Seat.Figure, cmd.Tick)];
                        if (history.Raycast(c.Seat.Figure, eye, dir, 50f, HitHistory.JudgeTime(t, cmd.ViewMs / 1000.0))?.Figure == saw) confirmed++;
                        if (history.Raycast(c.Seat.Figure, eye, dir, 50f, t)?.Figure == saw) confirmedUnrewound++;
                    }
                if (hostTick % 3 == 0)
                {
                    var figures = Walkers.Select(w => new FigureState(w, FigureFlags.Alive, Walk(w, t), 0f, 0f, 100, 0, 0, 0)).ToArray();
                    foreach (var c in rig.Host.Clients) rig.Host.SendSnapshot(c, hostTick, MatchPhase.Running, 0, 0, figures, []);
                }
            }

            var now = LoopbackRig.Now();
            for (var i = 0; i < clients.Length; i++)
            {
                var c = clients[i];
                c.Poll();
                foreach (var s in c.NewSnapshots) views[i].Feed(s);
                if (!c.Clock.Known || clientTicks[i] >= (now - start) * NetProtocol.TickRate) continue;
                var view = c.Clock.ViewTime(now);
                if (now - start > 1.0)
                    foreach (var w in Walkers)
                        if (views[i].TryPose(w, view, out var shown))
                            worst = Math.Max(worst, Vector3.Distance(shown.Position, Walk(w, view)));
                var tick = ++clientTicks[i];
                var fire = now - start > 1.0 && now - start < 3.5 && tick % 6 == 0 && views[i].TryPose(5, view, out var target);
                var (yaw, pitch) = fire && views[i].TryPose(5, view, out target)
                    ? Aim.Angles(target.Position + new Vector3(0f, 1f, 0f) - EyeOf(c.Seat!.Figure))
                    : (0f, 0f);
                if (fire)
                {
                    // What the shooter's own view has the shot hit: the nearest walker it shows on the line.
                    var eye = EyeOf(c.Seat!.Figure);
                    var dir = Aim.Direction(yaw, pitch);
                    int? hit = null;
                    var nearest = float.PositiveInfinity;
                    foreach (var w in Walkers)
                        if (views[i].TryPose(w, view, out var p) && Body(p.Position).Raycast(eye, dir, 50f) is { } d && d < nearest)
                            (hit, nearest) = (w, d);
                    seen[(c.Seat.Figure, tick)] = hit;
                    shots++;
                }
                c.Send(new InputCommand(tick, (uint)(view * 1000), Vector2.Zero, yaw, pitch, fire ? InputButtons.Fire : InputButtons.None, 0));
            }
            Thread.Sleep(1);
        }

        Assert.True(worst < ViewError, $"a client showed a figure {worst:0.000} m from where the host had it");
        Assert.InRange(judged, shots * 9 / 10, shots);
        Assert.True(confirmed >= judged * 95 / 100, $"{confirmed} of {judged} shots hit on the host what their shooter saw them hit");
        Assert.True(confirmedUnrewound < judged / 2, $"{confirmedUnrewound} of {judged} would agree without the rewind");
    }
}
