namespace Dustline.Game;

/// <summary>The two sides of a team-deathmatch match: blue is the player's, red the enemy's.</summary>
public enum TdmTeam
{
    Blue,
    Red,
}
