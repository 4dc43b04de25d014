using System.Net;

namespace Dustline.Packages.Net;

/// <summary>One report of a transport's poll: a peer came or went (with the farewell it sent, if any), or a
/// datagram arrived.</summary>
/// <param name="Reason">Why a peer went ("left", "timed out", "refused", "unreachable"); empty otherwise.</param>
/// <param name="Reliable">The datagram came on the reliable channel.</param>
public readonly record struct NetEvent(NetEventKind Kind, PeerId Peer, byte[] Data, IPEndPoint? From, string Reason, bool Reliable = false)
{
    public static NetEvent Connected(PeerId peer) => new(NetEventKind.Connected, peer, [], null, "");
    public static NetEvent Disconnected(PeerId peer, byte[] farewell, string reason) => new(NetEventKind.Disconnected, peer, farewell, null, reason);
    public static NetEvent Received(PeerId peer, byte[] data, bool reliable = false) => new(NetEventKind.Data, peer, data, null, "", reliable);
    public static NetEvent FromOutside(IPEndPoint from, byte[] data) => new(NetEventKind.Unconnected, default, data, from, "");
}
