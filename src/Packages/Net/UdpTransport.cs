using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Dustline.Packages.Net;

/// <summary>
/// The transport over LiteNetLib: its reliable-ordered and sequenced channels, its connection key (another
/// version's key is refused), unconnected datagrams for discovery. The library runs its socket on its own
/// thread; its events are taken only inside <see cref="Poll"/>. This is the only file that names the library.
/// </summary>
public sealed class UdpTransport : INetTransport
{
    /// <summary>A peer silent this long is gone (a killed program, a pulled cable).</summary>
    public const int DisconnectTimeoutMs = 900;

    /// <summary>How often the library measures the round trip.</summary>
    private const int PingIntervalMs = 250;

    /// <summary>How often the library's thread sends what is queued (its default of 15 ms adds that much delay).</summary>
    private const int UpdateMs = 5;

    /// <summary>Bounds a reassembled reliable message (fragments of about one MTU each) far above any of ours.</summary>
    private const int MaxFragments = 16;

    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _manager;
    private readonly string _key;
    private readonly Func<double> _clock;
    private readonly Dictionary<int, NetPeer> _peers = [];
    private readonly List<NetEvent> _arrived = [];
    private readonly List<Outgoing> _outgoing = [];
    private int _nextId = 1;
    private int _maxPeers;

    private readonly record struct Outgoing(double Due, PeerId Peer, IPEndPoint? To, byte[] Data, Delivery Delivery);

    // The library's own messages go to the debug log, never to the program's standard output.
    static UdpTransport() => NetDebug.Logger = new LibraryLog();

    /// <param name="key">The connection key; only a peer with the same key connects (<see cref="NetProtocol.ConnectionKey"/>).</param>
    /// <param name="clock">Seconds for the link simulation; a monotonic clock by default.</param>
    public UdpTransport(string key, Func<double>? clock = null)
    {
        _key = key;
        var watch = Stopwatch.StartNew();
        _clock = clock ?? (() => watch.Elapsed.TotalSeconds);
        _manager = new NetManager(_listener)
        {
            UnconnectedMessagesEnabled = true,
            BroadcastReceiveEnabled = true,
            AutoRecycle = true,
            IPv6Enabled = false,
            EnableStatistics = true,
            DisconnectTimeout = DisconnectTimeoutMs,
            PingInterval = PingIntervalMs,
            UpdateTime = UpdateMs,
            MaxFragmentsCount = MaxFragments,
        };
        _listener.ConnectionRequestEvent += OnRequest;
        _listener.PeerConnectedEvent += peer => _arrived.Add(NetEvent.Connected(Track(peer)));
        _listener.PeerDisconnectedEvent += OnDisconnected;
        _listener.NetworkReceiveEvent += (peer, reader, _, method) =>
        {
            if (peer.Tag is PeerId id) _arrived.Add(NetEvent.Received(id, reader.GetRemainingBytes(), method == DeliveryMethod.ReliableOrdered));
        };
        _listener.NetworkReceiveUnconnectedEvent += (from, reader, _) =>
            _arrived.Add(NetEvent.FromOutside(from, reader.GetRemainingBytes()));
    }

    public int LocalPort => _manager.IsRunning ? _manager.LocalPort : 0;
    public LinkSimulation Simulation { get; } = new();
    public int Refused { get; private set; }

    public void Listen(IPAddress bind, int port, int maxPeers)
    {
        _maxPeers = maxPeers;
        if (!_manager.Start(bind, IPAddress.IPv6Loopback, port))
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
    }

    public PeerId Connect(IPEndPoint host)
    {
        StartFor(host.Address);
        return Track(_manager.Connect(host, _key));
    }

    public void Send(PeerId peer, ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (!Simulation.IsOn)
        {
            SendNow(peer, data, delivery);
            return;
        }
        if (Simulation.Schedule(_clock(), delivery) is { } due) _outgoing.Add(new Outgoing(due, peer, null, data.ToArray(), delivery));
    }

    public void SendUnconnected(IPEndPoint to, ReadOnlySpan<byte> data)
    {
        StartFor(to.Address);
        _manager.SendUnconnectedMessage(data.ToArray(), to);
    }

    public void Broadcast(int port, ReadOnlySpan<byte> data)
    {
        StartFor(IPAddress.Broadcast);
        _manager.SendBroadcast(data.ToArray(), port);
    }

    public void Disconnect(PeerId peer, ReadOnlySpan<byte> farewell = default)
    {
        if (_peers.TryGetValue(peer.Value, out var p)) _manager.DisconnectPeer(p, farewell.ToArray());
    }

    public void Flush()
    {
        if (_outgoing.Count > 0) SendDue(_clock());
        _manager.TriggerUpdate();
    }

    public void Poll(List<NetEvent> into)
    {
        if (_outgoing.Count > 0) SendDue(_clock());
        _manager.PollEvents();
        into.AddRange(_arrived);
        _arrived.Clear();
    }

    public double Latency(PeerId peer) =>
        _peers.TryGetValue(peer.Value, out var p) ? p.Ping / 1000.0 + Simulation.LatencySeconds : 0;

    public (long Sent, long Received) Traffic(PeerId peer) =>
        _peers.TryGetValue(peer.Value, out var p) ? (p.Statistics.BytesSent, p.Statistics.BytesReceived) : (0, 0);

    public void Dispose() => _manager.Stop();

    /// <summary>A side that only calls out binds a free port: on loopback when it talks to this machine only.</summary>
    private void StartFor(IPAddress target)
    {
        if (!_manager.IsRunning && !_manager.Start(IPAddress.IsLoopback(target) ? IPAddress.Loopback : IPAddress.Any, IPAddress.IPv6Loopback, 0))
            throw new SocketException((int)SocketError.AddressNotAvailable);
    }

    private void SendDue(double now)
    {
        var kept = 0;
        for (var i = 0; i < _outgoing.Count; i++)
        {
            var o = _outgoing[i];
            if (o.Due <= now) SendNow(o.Peer, o.Data, o.Delivery);
            else _outgoing[kept++] = o;
        }
        _outgoing.RemoveRange(kept, _outgoing.Count - kept);
    }

    private void SendNow(PeerId peer, ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (_peers.TryGetValue(peer.Value, out var p) && p.ConnectionState == ConnectionState.Connected)
            p.Send(data, delivery == Delivery.Reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced);
    }

    private PeerId Track(NetPeer peer)
    {
        if (peer.Tag is not PeerId id)
        {
            id = new PeerId(_nextId++);
            peer.Tag = id;
        }
        _peers[id.Value] = peer;
        return id;
    }

    private void OnRequest(ConnectionRequest request)
    {
        if (_peers.Count >= _maxPeers || request.AcceptIfKey(_key) is null)
        {
            if (_peers.Count >= _maxPeers) request.Reject();
            Refused++;
        }
    }

    /// <summary>The library's messages, first line each, in the run's debug log (dropped when no run is going).</summary>
    private sealed class LibraryLog : INetLogger
    {
        public void WriteNet(NetLogLevel level, string str, params object[] args)
        {
            if (!Dustline.Engine.GameRuntime.TryGetCurrent(out var run)) return;
            var text = args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args);
            var end = text.IndexOfAny(['\r', '\n']);
            run.Log.Write($"Network library ({level}): {(end < 0 ? text : text[..end])}");
        }
    }

    private void OnDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is not PeerId id) return;
        _peers.Remove(id.Value);
        var farewell = info.AdditionalData is { AvailableBytes: > 0 and <= NetProtocol.MaxPacketBytes } data ? data.GetRemainingBytes() : [];
        _arrived.Add(NetEvent.Disconnected(id, farewell, info.Reason switch
        {
            DisconnectReason.Timeout => "timed out",
            DisconnectReason.ConnectionRejected => "refused",
            DisconnectReason.ConnectionFailed or DisconnectReason.HostUnreachable or DisconnectReason.NetworkUnreachable => "unreachable",
            _ => "left",
        }));
    }
}
