namespace Dustline.Packages.Net;

/// <summary>A client's newest commands, oldest first; each packet repeats the last few so one lost packet
/// loses no tick.</summary>
public sealed record Commands(InputCommand[] List) : NetMessage
{
    /// <summary>Commands in one packet at most.</summary>
    public const int Max = 8;

    public override MessageKind Kind => MessageKind.Commands;
}
