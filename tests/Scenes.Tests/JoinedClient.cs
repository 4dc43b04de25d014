using System.Diagnostics;
using System.Net;
using System.Numerics;
using Dustline.Engine;
using Dustline.Game;
using Dustline.Packages.Net;

namespace Dustline.Scenes.Tests;

/// <summary>
/// The gameplay scene joined to a host of this test on a loopback port, frames kept to real time as a window's
/// are. The host seats the client at <see cref="Seat"/>, moves the client's figure by each command it gets with
/// the figures' movement rule, and sends snapshots of <see cref="Others"/> and that figure 20 times a second.
/// </summary>
internal sealed class JoinedClient : IDisposable
{
    private sealed class OneSeat(Welcome seat) : INetSeats
    {
        public int FreePlaces => 1;
        public Welcome? Seat(string name) => seat;
        public void Unseat(byte figure, string reason) { }
    }

    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private readonly Stopwatch _pace = Stopwatch.StartNew();
    private double _paced, _lastSnapshot;

    public NetHost Host { get; }
    public GameplayFixture Fixture { get; }
    public Welcome Seat { get; }
    public GameManger Gm => Fixture.Gm;

    /// <summary>The client's figure as the host moves it.</summary>
    public MoveState Own;
    public FigureState OwnState => new(Seat.Figure, FigureFlags.Alive | FigureFlags.Person | (Seat.Team == NetTeam.Red ? FigureFlags.Red : 0) | OwnFlags,
        Own.Position, 0f, 0f, 100, OwnWeapon, 0, 0, OwnClip, OwnHits, OwnHeads);
    public FigureFlags OwnFlags;
    public byte OwnWeapon = 3;
    public byte OwnClip = 30;
    /// <summary>The client's shots the host landed, and of those on a head.</summary>
    public ushort OwnHits, OwnHeads;

    /// <summary>Every figure but the client's, as the next snapshots send them.</summary>
    public List<FigureState> Others { get; } = [];
    public List<MatchEvent> Events { get; } = [];
    public List<InputCommand> Commands { get; } = [];

    public JoinedClient(Welcome seat, Vector3 start)
    {
        Seat = seat;
        Own = new MoveState(start, Vector3.Zero);
        Host = new NetHost(new UdpTransport(NetProtocol.ConnectionKey(ClientJoin.GameVersion)), new OneSeat(seat), "den", Now);
        Host.Listen(IPAddress.Loopback, 0);
        Fixture = new GameplayFixture(MissionRules.TdmMission, profile: p => p.SetString(ProfileKeys.UserName, "Mira"),
            content: _ => ClientJoin.Address = new IPEndPoint(IPAddress.Loopback, Host.Port));
        _pace.Restart();
        Until(() => TdmClient.Status == "playing", 60, "play");
    }

    private double Now() => _watch.Elapsed.TotalSeconds;
    private uint Tick => (uint)(Now() * NetProtocol.TickRate) + 1;

    /// <summary>One frame of the game, the host served before it, and real time let catch up.</summary>
    public void Frame()
    {
        Host.Poll();
        if (Host.Clients.FirstOrDefault() is { } client)
        {
            while (client.TryNext(out var c))
            {
                Commands.Add(c);
                Own = FigureMotion.Step(Own, c);
            }
            if (Now() - _lastSnapshot >= 1.0 / NetProtocol.SnapshotRate)
            {
                _lastSnapshot = Now();
                Host.SendSnapshot(client, Tick, MatchPhase.Running, 7, 3, [OwnState, .. Others], [.. Events]);
            }
        }
        Fixture.Game.Frame();
        _paced += 1.0 / 60;
        var ahead = _paced - _pace.Elapsed.TotalSeconds;
        if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }

    public void Until(Func<bool> done, double seconds, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"no {what} within {seconds} s");
            Frame();
        }
    }

    public void Seconds(double seconds)
    {
        var end = _paced + seconds;
        while (_paced < end) Frame();
    }

    public ScriptedInput Input => Fixture.Game.Runtime.GetSystem<InputSystem>()!.Injected;

    public void Dispose()
    {
        Fixture.Dispose();
        Host.Dispose();
    }
}
