using System.Net;

namespace Dustline.Packages.Net;

/// <summary>
/// The door every received packet passes: over its sender's rate, too large or not parsing, it is dropped and
/// counted, and nothing is thrown. Connected peers and outside addresses (discovery) have buckets of their own.
/// </summary>
public sealed class PacketGuard
{
    /// <summary>A client sends 30 command packets a second and a few reliable ones; twice that is allowed.</summary>
    public const double PeerPacketsPerSecond = 90;
    public const double PeerBurst = 45;

    /// <summary>Discovery asks from one address.</summary>
    public const double OutsidePacketsPerSecond = 4;
    public const double OutsideBurst = 4;

    /// <summary>Addresses remembered for their rate before the table starts afresh (bounds its memory).</summary>
    private const int MaxOutsideAddresses = 256;

    private readonly Dictionary<int, RateLimit> _peers = [];
    private readonly Dictionary<IPEndPoint, RateLimit> _outside = [];

    public Tally<DropReason> Drops { get; } = new();

    /// <summary>Whether a reliable packet skips the rate: a client's guard of its own host, whose reliable
    /// messages (roster, board, leave) come once each and would be lost for good if dropped.</summary>
    public bool ReliableUnmetered { get; init; }

    /// <summary>The message of a connected peer's packet, or null when dropped.</summary>
    public NetMessage? Admit(PeerId peer, ReadOnlySpan<byte> packet, double now, bool reliable = false)
    {
        if (reliable && ReliableUnmetered) return Decode(packet);
        if (!_peers.TryGetValue(peer.Value, out var rate))
            _peers[peer.Value] = rate = new RateLimit(PeerPacketsPerSecond, PeerBurst);
        return rate.Take(now) ? Decode(packet) : Drop(DropReason.TooOften);
    }

    /// <summary>The message of a datagram from outside any connection if it is a <typeparamref name="T"/>, the one
    /// kind the receiver takes there; null when dropped.</summary>
    public T? AdmitOutside<T>(IPEndPoint from, ReadOnlySpan<byte> packet, double now) where T : NetMessage =>
        AdmitOutside(from, packet, now) switch
        {
            T message => message,
            null => null,
            _ => (T?)Drop(DropReason.UnknownPeer),
        };

    /// <summary>The message of a datagram from outside any connection, or null when dropped.</summary>
    public NetMessage? AdmitOutside(IPEndPoint from, ReadOnlySpan<byte> packet, double now)
    {
        if (!_outside.TryGetValue(from, out var rate))
        {
            if (_outside.Count >= MaxOutsideAddresses) _outside.Clear();
            _outside[from] = rate = new RateLimit(OutsidePacketsPerSecond, OutsideBurst);
        }
        return rate.Take(now) ? Decode(packet) : Drop(DropReason.TooOften);
    }

    /// <summary>Counts a packet the caller refuses after it parsed (an unknown peer, a message out of place).</summary>
    public NetMessage? Drop(DropReason reason)
    {
        Drops.Add(reason);
        return null;
    }

    public void Forget(PeerId peer) => _peers.Remove(peer.Value);

    private NetMessage? Decode(ReadOnlySpan<byte> packet)
    {
        var message = NetCodec.Decode(packet, out var fault);
        if (message is not null) return message;
        return Drop(fault == WireFault.TooLarge ? DropReason.Oversized : DropReason.Malformed);
    }
}
