namespace Dustline.Packages.Net;

/// <summary>Where the host's match is: its start sequence, play, or over.</summary>
public enum MatchPhase : byte
{
    Starting = 1,
    Running = 2,
    Ended = 3,
}
