using System.Diagnostics;
using System.Net;
using System.Numerics;
using Dustline.Game;
using Dustline.Packages.Net;

namespace Dustline.EndToEnd.Tests;

/// <summary>
/// A host on a loopback port for a joining program: it seats one person at blue 1, names the people, sends
/// made-up running snapshots (a red person walking to and fro, the person's weapon counted as a host counts it)
/// on its own thread, and ends the match with a board when told to.
/// </summary>
public sealed class FixtureHost : IDisposable
{
    private sealed class OneSeat : INetSeats
    {
        public int FreePlaces { get; set; } = 1;
        public Welcome? Seat(string name) => FreePlaces-- > 0 ? new Welcome(1, NetTeam.Blue, 1, 0) : null;
        public void Unseat(byte figure, string reason) => FreePlaces++;
    }

    public static readonly Result Board = new(40, 31, [new(NetTeam.Blue, 0, "Host", true, 12, 3), new(NetTeam.Blue, 1, "Mira", true, 9, 4),
        new(NetTeam.Red, 0, "Oda", true, 8, 10), new(NetTeam.Red, 1, "Team 2 Player 2", false, 7, 9)]);

    private readonly Stopwatch watch = Stopwatch.StartNew();
    private readonly NetHost host;
    private readonly Thread thread;
    private readonly double startingSeconds;
    private volatile bool stop, finish;

    /// <param name="startingSeconds">How long the match stays in its start sequence once the person is seated.</param>
    public FixtureHost(double startingSeconds = 0)
    {
        this.startingSeconds = startingSeconds;
        host = new NetHost(new UdpTransport(NetProtocol.ConnectionKey(ClientJoin.GameVersion)), new OneSeat(), "den", Now);
        host.Listen(IPAddress.Loopback, 0);
        Port = host.Port;
        thread = new Thread(Serve) { IsBackground = true };
        thread.Start();
    }

    public int Port { get; }
    public string? JoinedName { get; private set; }
    public int CommandsSeen { get; private set; }
    /// <summary>Commands that moved or fired.</summary>
    public int MovesSeen { get; private set; }
    public int ShotsSeen { get; private set; }

    /// <summary>Sends the board and closes the match.</summary>
    public void Finish() => finish = true;

    private double Now() => watch.Elapsed.TotalSeconds;

    private void Serve()
    {
        double next = 0;
        var rosterSent = false;
        var seatedAt = double.NaN;
        var gun = new SeatedGun();
        while (!stop)
        {
            host.Poll();
            var client = host.Clients.FirstOrDefault();
            if (client is not null)
            {
                JoinedName = client.Name;
                while (client.Queued > 0)
                {
                    var c = client.Next();
                    gun.Tick(c, c.Tick / (double)NetProtocol.TickRate);
                    CommandsSeen++;
                    if (c.Move != Vector2.Zero) MovesSeen++;
                    if (c.Holds(InputButtons.Fire)) ShotsSeen++;
                }
                if (!rosterSent)
                {
                    rosterSent = true;
                    seatedAt = Now();
                    host.SendAll(new Roster([new(0, NetTeam.Blue, 0, true, "Host"), new(1, NetTeam.Blue, 1, true, client.Name),
                        new(4, NetTeam.Red, 0, true, "Oda")]), Delivery.Reliable);
                }
                if (Now() >= next)
                {
                    next = Now() + 1.0 / NetProtocol.SnapshotRate;
                    var tick = (uint)(Now() * NetProtocol.TickRate);
                    var sway = MathF.Sin((float)Now()) * 3f;
                    // The person's figure holds the weapon its commands name, with the clip the host counts.
                    FigureState F(byte id, Vector3 at, bool person) => id == 1
                        ? new(id, FigureFlags.Alive | FigureFlags.Person | (gun.Reloading ? FigureFlags.Reloading : 0), at, 180f, 0f, 200, gun.Weapon, 0, 0, (byte)gun.Clip)
                        : new(id, FigureFlags.Alive | (id >= 4 ? FigureFlags.Red : 0) | (person ? FigureFlags.Person : 0), at, 180f, 0f, 200, 3, 0, 0, 30);
                    host.SendSnapshot(client, tick, finish ? MatchPhase.Ended : Now() - seatedAt < startingSeconds ? MatchPhase.Starting : MatchPhase.Running, 7, 3,
                        [F(0, new(0f, 0f, 430f), true), F(1, new(2f, 0f, 430f), true), F(4, new(sway, 0f, 445f), true)], []);
                }
                if (finish)
                {
                    host.SendAll(Board, Delivery.Reliable);
                    for (var i = 0; i < 50; i++) { host.Poll(); Thread.Sleep(2); }
                    break;
                }
            }
            Thread.Sleep(2);
        }
        host.Dispose();
    }

    public void Dispose()
    {
        stop = true;
        thread.Join(5000);
    }
}
