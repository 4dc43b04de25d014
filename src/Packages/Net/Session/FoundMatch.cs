using System.Net;

namespace Dustline.Packages.Net;

/// <summary>A match that answered discovery: where to join it and what it said of itself.</summary>
public readonly record struct FoundMatch(IPEndPoint Address, string HostName, int People, int FreePlaces, MatchPhase Phase);
