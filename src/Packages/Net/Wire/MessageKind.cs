namespace Dustline.Packages.Net;

/// <summary>The second byte of every packet: which message follows.</summary>
public enum MessageKind : byte
{
    Hello = 1,
    Welcome = 2,
    Commands = 3,
    Snapshot = 4,
    Roster = 5,
    Result = 6,
    Leave = 7,
    DiscoveryAsk = 8,
    DiscoveryAnswer = 9,
}
