using Dustline.Engine;

namespace Dustline.Game;

/// <summary>One team's rows on the result board, top to bottom.</summary>
public sealed class PlayersResults : Behaviour
{
    public PlayerStats[] ps = [new(), new(), new(), new()];
}

/// <summary>One row of the result board: the name (never written), kills and deaths as decimal text.</summary>
public sealed class PlayerStats
{
    public Label? player_names;
    public Label? player_kills;
    public Label? player_deaths;
}
