using System.Net;

namespace Dustline.Packages.Net;

/// <summary>
/// The host's side of the wire. A connected peer is a stranger until its <see cref="Hello"/>, which seats it in
/// a bot's place (<see cref="INetSeats"/>) and is answered with a <see cref="Welcome"/>; from then on its
/// commands are checked (<see cref="CommandValidator"/>) and queued for the host's ticks. Every packet passes the
/// <see cref="PacketGuard"/>; a message out of place is dropped and counted; discovery asks are answered. A peer
/// that goes, or says it goes, gives its place back at once.
/// </summary>
public sealed class NetHost(INetTransport transport, INetSeats seats, string hostName, Func<double> clock) : IDisposable
{
    /// <summary>A connected stranger that sends no hello within this is let go.</summary>
    public const double HelloTimeoutSeconds = 5;

    private readonly PacketGuard _guard = new();
    private readonly WireWriter _writer = new();
    private readonly List<NetEvent> _events = [];
    private readonly Dictionary<int, RemoteClient> _clients = [];
    private readonly Dictionary<int, double> _strangers = [];
    private readonly List<int> _expired = [];
    private bool _closed;

    public string HostName { get; } = hostName;
    public Tally<DropReason> Drops => _guard.Drops;
    public IReadOnlyCollection<RemoteClient> Clients => _clients.Values;
    public int Port => transport.LocalPort;
    public INetTransport Transport => transport;

    /// <summary>Told to discovery: where the match is.</summary>
    public MatchPhase Phase { get; set; } = MatchPhase.Starting;

    /// <summary>Weapons a figure can hold; a command naming another keeps the one in hand.</summary>
    public int WeaponCount { get; set; } = byte.MaxValue + 1;

    public void Listen(IPAddress bind, int port) => transport.Listen(bind, port, NetProtocol.MaxClients);

    /// <summary>Takes in everything that arrived: joins, commands, leaves, discovery.</summary>
    public void Poll()
    {
        var now = clock();
        _events.Clear();
        transport.Poll(_events);
        foreach (var e in _events)
        {
            switch (e.Kind)
            {
                case NetEventKind.Connected:
                    _strangers[e.Peer.Value] = now;
                    break;
                case NetEventKind.Disconnected:
                    _strangers.Remove(e.Peer.Value);
                    Gone(e.Peer, e.Reason);
                    break;
                case NetEventKind.Data:
                    Receive(e.Peer, e.Data, now);
                    break;
                case NetEventKind.Unconnected when e.From is not null:
                    Outside(e.From, e.Data, now);
                    break;
            }
        }
        LetStrangersGo(now);
    }

    /// <summary>Sends a client the match at <paramref name="tick"/> with its own acknowledged tick.</summary>
    public void SendSnapshot(RemoteClient client, uint tick, MatchPhase phase, byte blue, byte red, FigureState[] figures, MatchEvent[] events) =>
        Send(client.Peer, new Snapshot(tick, client.AckTick, phase, blue, red, figures, events), Delivery.Unreliable);

    /// <summary>A message to every seated client.</summary>
    public void SendAll(NetMessage message, Delivery delivery)
    {
        if (_clients.Count == 0) return;
        NetCodec.Encode(message, _writer);
        foreach (var c in _clients.Values) transport.Send(c.Peer, _writer.Written, delivery);
    }

    /// <summary>Bytes sent to and received from a client on the wire.</summary>
    public (long Sent, long Received) Traffic(RemoteClient client) => transport.Traffic(client.Peer);

    /// <summary>The longest a closing host waits for its clients to take its last messages and go.</summary>
    public const double CloseWaitSeconds = 1;

    /// <summary>
    /// Ends the match for every client: <paramref name="last"/> (the board, if any) and a leave go reliably, and
    /// the host waits up to <see cref="CloseWaitSeconds"/> for each client to take them and disconnect (as a
    /// <see cref="NetClient"/> does on a leave); a client still there is then disconnected with the leave, and
    /// the host closes. A client so learns at once that the match is over. Closing twice does nothing.
    /// </summary>
    public void Close(NetMessage? last = null)
    {
        if (_closed) return;
        _closed = true;
        if (_clients.Count > 0)
        {
            if (last is not null) SendAll(last, Delivery.Reliable);
            SendAll(new Leave(LeaveReason.MatchOver), Delivery.Reliable);
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (_clients.Count > 0 && watch.Elapsed.TotalSeconds < CloseWaitSeconds)
            {
                transport.Flush();
                Thread.Sleep(2);
                _events.Clear();
                transport.Poll(_events);
                foreach (var e in _events)
                    if (e.Kind == NetEventKind.Disconnected) _clients.Remove(e.Peer.Value);
            }
            NetCodec.Encode(new Leave(LeaveReason.MatchOver), _writer);
            foreach (var c in _clients.Values) transport.Disconnect(c.Peer, _writer.Written);
            transport.Flush();
        }
        transport.Dispose();
    }

    public void Dispose() => Close();

    private void Receive(PeerId peer, byte[] data, double now)
    {
        var message = _guard.Admit(peer, data, now);
        if (message is null) return;
        if (_clients.TryGetValue(peer.Value, out var client))
        {
            switch (message)
            {
                case Commands commands:
                    foreach (var c in commands.List)
                    {
                        var command = c;
                        if (client.Validator.Accept(ref command, now, WeaponCount)) client.Enqueue(command);
                    }
                    break;
                case Leave:
                    Gone(peer, "left");
                    transport.Disconnect(peer);
                    break;
                default:
                    _guard.Drop(DropReason.UnknownPeer);
                    break;
            }
            return;
        }
        if (message is not Hello hello || !_strangers.Remove(peer.Value))
        {
            _guard.Drop(DropReason.UnknownPeer);
            return;
        }
        var name = hello.Name.Trim();
        if (seats.Seat(name.Length == 0 ? "Player" : name) is not { } seat)
        {
            NetCodec.Encode(new Leave(LeaveReason.Full), _writer);
            transport.Disconnect(peer, _writer.Written);
            return;
        }
        _clients[peer.Value] = new RemoteClient(peer, name.Length == 0 ? "Player" : name, seat);
        Send(peer, seat, Delivery.Reliable);
    }

    private void Outside(IPEndPoint from, byte[] data, double now)
    {
        if (_guard.AdmitOutside<DiscoveryAsk>(from, data, now) is null) return;
        NetCodec.Encode(new DiscoveryAnswer(HostName, (ushort)Port, (byte)_clients.Count, (byte)Math.Clamp(seats.FreePlaces, 0, 255), Phase), _writer);
        transport.SendUnconnected(from, _writer.Written);
    }

    private void Gone(PeerId peer, string reason)
    {
        _guard.Forget(peer);
        if (_clients.Remove(peer.Value, out var client)) seats.Unseat(client.Seat.Figure, reason);
    }

    private void LetStrangersGo(double now)
    {
        _expired.Clear();
        foreach (var (id, since) in _strangers)
            if (now - since > HelloTimeoutSeconds) _expired.Add(id);
        foreach (var id in _expired)
        {
            _strangers.Remove(id);
            transport.Disconnect(new PeerId(id));
        }
    }

    private void Send(PeerId peer, NetMessage message, Delivery delivery)
    {
        NetCodec.Encode(message, _writer);
        transport.Send(peer, _writer.Written, delivery);
    }
}
