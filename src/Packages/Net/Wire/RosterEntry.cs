namespace Dustline.Packages.Net;

/// <summary>Who plays one figure: its team and place, whether a person plays it, and the name shown.</summary>
public readonly record struct RosterEntry(byte Figure, NetTeam Team, byte Place, bool Person, string Name);
