namespace Dustline.Packages.Net;

/// <summary>The host's answer to <see cref="Hello"/>: the figure the client now plays, its team and its place
/// (row) in that team, and the host's tick at that moment.</summary>
public sealed record Welcome(byte Figure, NetTeam Team, byte Place, uint HostTick) : NetMessage
{
    public override MessageKind Kind => MessageKind.Welcome;
}
