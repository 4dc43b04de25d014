using System.Net;

namespace Dustline.Packages.Net;

/// <summary>
/// The seam between the match and the network: peers, datagrams reliable or not, discovery datagrams and a
/// simulated bad link. Everything happens on the caller's thread inside <see cref="Poll"/>, so the game's frame
/// reads it without locks. One implementation runs over UDP (<see cref="UdpTransport"/>).
/// </summary>
public interface INetTransport : IDisposable
{
    /// <summary>The UDP port bound, once started.</summary>
    int LocalPort { get; }

    /// <summary>Delay, jitter and loss put on every datagram this side sends.</summary>
    LinkSimulation Simulation { get; }

    /// <summary>Connection attempts refused: another version's key, or no place left.</summary>
    int Refused { get; }

    /// <summary>Listens on <paramref name="bind"/>:<paramref name="port"/> (0 picks one), accepting up to
    /// <paramref name="maxPeers"/> peers that bring this transport's key, and taking discovery datagrams.</summary>
    void Listen(IPAddress bind, int port, int maxPeers);

    /// <summary>Starts on a free port (if not started) and asks <paramref name="host"/> to connect.</summary>
    PeerId Connect(IPEndPoint host);

    void Send(PeerId peer, ReadOnlySpan<byte> data, Delivery delivery);

    /// <summary>A datagram outside any connection (a discovery answer, or a request to one address).</summary>
    void SendUnconnected(IPEndPoint to, ReadOnlySpan<byte> data);

    /// <summary>A datagram to every machine of the local network on <paramref name="port"/>.</summary>
    void Broadcast(int port, ReadOnlySpan<byte> data);

    /// <summary>Sends what is queued now rather than at the next update.</summary>
    void Flush();

    /// <summary>Ends the connection; <paramref name="farewell"/> (a <see cref="Leave"/>) reaches the peer with it.</summary>
    void Disconnect(PeerId peer, ReadOnlySpan<byte> farewell = default);

    /// <summary>Sends what is due, takes in what has arrived and appends what happened, oldest first.</summary>
    void Poll(List<NetEvent> into);

    /// <summary>The peer's one-way latency in seconds as last measured (half the round trip); 0 if unknown.</summary>
    double Latency(PeerId peer);

    /// <summary>Bytes this side has sent to and received from the peer on the wire, headers included.</summary>
    (long Sent, long Received) Traffic(PeerId peer);
}
