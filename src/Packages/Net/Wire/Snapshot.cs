namespace Dustline.Packages.Net;

/// <summary>
/// The host's match at one tick as one client gets it: <paramref name="AckTick"/> is the newest of that
/// client's commands the host has applied, the scores, every figure and the recent events.
/// </summary>
public sealed record Snapshot(uint Tick, uint AckTick, MatchPhase Phase, byte BlueScore, byte RedScore,
    FigureState[] Figures, MatchEvent[] Events) : NetMessage
{
    /// <summary>Events one snapshot carries at most.</summary>
    public const int MaxEvents = 32;

    public override MessageKind Kind => MessageKind.Snapshot;
}
