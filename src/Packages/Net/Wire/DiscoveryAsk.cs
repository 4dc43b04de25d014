namespace Dustline.Packages.Net;

/// <summary>A datagram to the local network: hosts of this protocol answer with <see cref="DiscoveryAnswer"/>.</summary>
public sealed record DiscoveryAsk : NetMessage
{
    public override MessageKind Kind => MessageKind.DiscoveryAsk;
}
