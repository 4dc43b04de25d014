namespace Dustline.Game;

/// <summary>
/// A place in a team-deathmatch match: a team and an index from 0 to <see cref="TdmScore.PlacesPerTeam"/> − 1.
/// Blue 0 is the player's; every other place is a bot's (<see cref="TdmBotHealth.IndexOf"/>).
/// </summary>
public readonly record struct TdmPlace(TdmTeam Team, int Index);
