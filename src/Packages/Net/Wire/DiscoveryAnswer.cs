namespace Dustline.Packages.Net;

/// <summary>A host's answer to <see cref="DiscoveryAsk"/>: its name, port, people in it, places still held by bots.</summary>
public sealed record DiscoveryAnswer(string HostName, ushort Port, byte People, byte FreePlaces, MatchPhase Phase) : NetMessage
{
    public override MessageKind Kind => MessageKind.DiscoveryAnswer;
}
