namespace Dustline.Packages.Net;

/// <summary>A side says it is going, before it disconnects.</summary>
public sealed record Leave(LeaveReason Reason) : NetMessage
{
    public override MessageKind Kind => MessageKind.Leave;
}
