namespace Dustline.Packages.Net;

/// <summary>Every figure of the match and who plays it; sent reliably whenever a person joins or leaves.</summary>
public sealed record Roster(RosterEntry[] Entries) : NetMessage
{
    public override MessageKind Kind => MessageKind.Roster;
}
