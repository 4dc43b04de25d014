using System.Net;

namespace Dustline.Packages.Net;

/// <summary>
/// A client's side of the wire: connects with the version's key, says <see cref="Hello"/>, and once welcomed
/// sends its commands (each packet repeating the last <see cref="RepeatCommands"/>) and takes the host's
/// snapshots, newest only, with each match event once. Only the host's messages of a client's side are taken;
/// anything else is dropped and counted.
/// </summary>
public sealed class NetClient(INetTransport transport, string name, Func<double> clock) : IDisposable
{
    /// <summary>Commands each packet carries: three lost packets in a row still lose no tick.</summary>
    public const int RepeatCommands = 4;

    /// <summary>Ticks between command packets.</summary>
    public const int TicksPerPacket = NetProtocol.TickRate / NetProtocol.CommandSendRate;

    private readonly PacketGuard _guard = new() { ReliableUnmetered = true };
    private readonly WireWriter _writer = new();
    private readonly List<NetEvent> _events = [];
    private readonly Queue<InputCommand> _recent = new();
    private readonly List<Snapshot> _snapshots = [];
    private readonly List<MatchEvent> _matchEvents = [];
    private PeerId _host;
    private uint _lastSeq;
    private int _sinceSent;

    public ClientState State { get; private set; }
    public string GoneReason { get; private set; } = "";
    public Welcome? Seat { get; private set; }
    public Roster? Roster { get; private set; }
    public Result? Result { get; private set; }
    public Snapshot? Latest { get; private set; }
    public HostClock Clock { get; } = new();
    public Tally<DropReason> Drops => _guard.Drops;
    public INetTransport Transport => transport;

    /// <summary>The snapshots that arrived in the last poll, oldest first, each newer than the one before.</summary>
    public IReadOnlyList<Snapshot> NewSnapshots => _snapshots;

    /// <summary>The match events first seen in the last poll, in the host's order.</summary>
    public IReadOnlyList<MatchEvent> NewEvents => _matchEvents;

    public void Connect(IPEndPoint host)
    {
        _host = transport.Connect(host);
        State = ClientState.Connecting;
    }

    public void Poll()
    {
        var now = clock();
        _snapshots.Clear();
        _matchEvents.Clear();
        _events.Clear();
        transport.Poll(_events);
        foreach (var e in _events)
        {
            if (e.Peer != _host || State == ClientState.Gone) continue;
            switch (e.Kind)
            {
                case NetEventKind.Connected:
                    Send(new Hello(name), Delivery.Reliable);
                    break;
                case NetEventKind.Disconnected:
                    if (e.Data.Length > 0) Receive(_guard.Admit(e.Peer, e.Data, now, reliable: true), now);
                    Leave(e.Reason);
                    break;
                case NetEventKind.Data:
                    Receive(_guard.Admit(e.Peer, e.Data, now, e.Reliable), now);
                    break;
            }
        }
    }

    /// <summary>Sends one tick's command (with the last few again, every <see cref="TicksPerPacket"/> ticks).</summary>
    public void Send(in InputCommand command)
    {
        if (State != ClientState.Seated) return;
        if (_recent.Count == RepeatCommands) _recent.Dequeue();
        _recent.Enqueue(command);
        if (++_sinceSent < TicksPerPacket) return;
        _sinceSent = 0;
        Send(new Commands([.. _recent]), Delivery.Unreliable);
    }

    /// <summary>Says goodbye to the host and disconnects.</summary>
    public void Leave()
    {
        if (State is ClientState.Connecting or ClientState.Seated)
        {
            NetCodec.Encode(new Leave(LeaveReason.Left), _writer);
            transport.Disconnect(_host, _writer.Written);
        }
        Leave("left");
    }

    public void Dispose() => transport.Dispose();

    private void Receive(NetMessage? message, double now)
    {
        switch (message)
        {
            case null:
                break;
            case Welcome w when State == ClientState.Connecting:
                Seat = w;
                State = ClientState.Seated;
                break;
            case Snapshot s when State == ClientState.Seated:
                if (Latest is not null && s.Tick <= Latest.Tick) break;
                Latest = s;
                Clock.Observe(s.Tick, now);
                _snapshots.Add(s);
                foreach (var e in s.Events)
                    if (e.Seq > _lastSeq)
                    {
                        _lastSeq = e.Seq;
                        _matchEvents.Add(e);
                    }
                break;
            case Roster r:
                Roster = r;
                break;
            case Result r:
                Result = r;
                break;
            case Leave l:
                Leave(l.Reason switch { LeaveReason.Full => "full", LeaveReason.MatchOver => "match over", _ => "left" });
                transport.Disconnect(_host);   // the host waits for this to close
                break;
            default:
                _guard.Drop(DropReason.UnknownPeer);
                break;
        }
    }

    private void Leave(string reason)
    {
        if (State == ClientState.Gone) return;
        State = ClientState.Gone;
        GoneReason = reason;
    }

    private void Send(NetMessage message, Delivery delivery)
    {
        NetCodec.Encode(message, _writer);
        transport.Send(_host, _writer.Written, delivery);
    }
}
