/*
 * Runs a real host and its clients over loopback UDP inside one test. The constructor binds the
 * host, Client starts a join, and messages are handled as Poll drives the host first and then the
 * given clients, usually through Until. Host, clients and tests read the same static clock, so
 * their times can be compared. What is created goes into one list and is disposed in that order,
 * the host first.
 */
using System.Diagnostics;
using System.Net;
using Dustline.Packages.Net;

namespace Dustline.Packages.Tests.Net;

/// <summary>A host on a loopback port with seats for bots' places, and clients that join it; everything is stopped
/// at the end.</summary>
public sealed class LoopbackRig : IDisposable
{
    /// <summary>
    /// The host's connection key is made from this, so a client given another version brings
    /// another key.
    /// </summary>
    public const string Version = "test";

    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    private readonly List<IDisposable> _owned = [];

    public static double Now() => Clock.Elapsed.TotalSeconds;

    public sealed class Seats(int free) : INetSeats
    {
        /// <summary>
        /// Counts up from 1 and is not given back by Unseat, so a freed place gets a new figure
        /// number.
        /// </summary>
        private byte _next = 1;
        public int FreePlaces { get; private set; } = free;
        public List<(byte Figure, string Reason)> Unseated { get; } = [];

        public Welcome? Seat(string name)
        {
            if (FreePlaces == 0) return null;
            FreePlaces--;
            return new Welcome(_next++, NetTeam.Blue, 1, 0);
        }

        public void Unseat(byte figure, string reason)
        {
            FreePlaces++;
            Unseated.Add((figure, reason));
        }
    }

    public LoopbackRig(int freePlaces = 7)
    {
        SeatsOf = new Seats(freePlaces);
        Host = new NetHost(new UdpTransport(NetProtocol.ConnectionKey(Version)), SeatsOf, "den", Now);
        _owned.Add(Host);
        // Port 0 lets the system pick a free one, which At then reads from the host.
        Host.Listen(IPAddress.Loopback, 0);
    }

    public NetHost Host { get; }
    public Seats SeatsOf { get; }
    public IPEndPoint At => new(IPAddress.Loopback, Host.Port);

    public NetClient Client(string name, string version = Version)
    {
        var c = new NetClient(new UdpTransport(NetProtocol.ConnectionKey(version)), name, Now);
        _owned.Add(c);
        c.Connect(At);
        return c;
    }

    public T Own<T>(T d) where T : IDisposable
    {
        _owned.Add(d);
        return d;
    }

    /// <summary>Polls the host and every client until the condition holds; fails after a few seconds.</summary>
    public void Until(Func<bool> condition, string what, params NetClient[] clients) => Until(condition, () => what, clients);

    /// <summary>As <see cref="Until(Func{bool}, string, NetClient[])"/>, saying what was seen when it fails.</summary>
    public void Until(Func<bool> condition, Func<string> what, params NetClient[] clients)
    {
        // The condition is tested before the first poll, so one that already holds returns without
        // polling.
        var end = Now() + 5;
        while (!condition())
        {
            if (Now() > end) throw new TimeoutException(what());
            Poll(clients);
            Thread.Sleep(1);
        }
    }

    public void Poll(params NetClient[] clients)
    {
        Host.Poll();
        foreach (var c in clients) c.Poll();
    }

    public void Dispose()
    {
        foreach (var d in _owned) d.Dispose();
    }
}
