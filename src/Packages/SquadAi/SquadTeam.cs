namespace Dustline.Packages.SquadAi;

/// <summary>The two sides of a squad fight. The player is on the blue team.</summary>
public enum SquadTeam
{
    None = 0,
    /// <summary>"Team 1": the player's companions.</summary>
    Blue = 1,
    /// <summary>"Team 2": the enemies.</summary>
    Red = 2,
}

public static class SquadTeams
{
    public const string BlueWord = "Team 1";
    public const string RedWord = "Team 2";

    /// <summary>The team a scene object's name carries (case-sensitive); copies keep the name and so the team.</summary>
    public static SquadTeam FromName(string name) =>
        name.Contains(BlueWord, StringComparison.Ordinal) ? SquadTeam.Blue
        : name.Contains(RedWord, StringComparison.Ordinal) ? SquadTeam.Red
        : SquadTeam.None;

    public static bool AreFoes(SquadTeam a, SquadTeam b) => a != SquadTeam.None && b != SquadTeam.None && a != b;
}
