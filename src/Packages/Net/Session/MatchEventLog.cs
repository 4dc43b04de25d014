namespace Dustline.Packages.Net;

/// <summary>
/// The host's recent match events, numbered in order. Snapshots are unreliable, so each event rides in every
/// snapshot for <see cref="RepeatSeconds"/>; a client takes each number once. Older events, and any beyond the
/// newest <see cref="Snapshot.MaxEvents"/>, are left out.
/// </summary>
public sealed class MatchEventLog
{
    /// <summary>Twenty snapshots: a client misses an event only if all of them are lost.</summary>
    public const double RepeatSeconds = 1.0;

    private readonly Queue<(double Time, MatchEvent Event)> _recent = new();
    private uint _seq;

    public void Add(double hostTime, MatchEventKind kind, byte a, byte b = 0, byte c = 0) =>
        _recent.Enqueue((hostTime, new MatchEvent(++_seq, kind, a, b, c)));

    /// <summary>The events a snapshot at <paramref name="hostTime"/> carries, oldest first.</summary>
    public MatchEvent[] Carried(double hostTime)
    {
        while (_recent.Count > 0 && (hostTime - _recent.Peek().Time > RepeatSeconds || _recent.Count > Snapshot.MaxEvents))
            _recent.Dequeue();
        return _recent.Select(r => r.Event).ToArray();
    }
}
