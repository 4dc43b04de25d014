namespace Dustline.Packages.Net;

/// <summary>Something that happened once on the host. Snapshots repeat each event for a while; a client
/// takes each <paramref name="Seq"/> once.</summary>
public readonly record struct MatchEvent(uint Seq, MatchEventKind Kind, byte A, byte B, byte C);
