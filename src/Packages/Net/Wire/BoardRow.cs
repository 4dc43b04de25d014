namespace Dustline.Packages.Net;

/// <summary>One row of the result board.</summary>
public readonly record struct BoardRow(NetTeam Team, byte Row, string Name, bool Person, ushort Kills, ushort Deaths);
