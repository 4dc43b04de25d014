using System.Numerics;
using Dustline.Engine;

namespace Dustline.Game;

// The team-deathmatch match seen from the manager: the match itself (TdmMatch), the moments the manager hands
// to it, and the names of the match's numbers and screens that the tests and scripts read on the manager.
public partial class GameManger
{
    /// <summary>The score at which a team wins.</summary>
    public const int TdmWinScore = TdmScore.WinScore;

    private TdmMatch? match;

    /// <summary>The scene's team-deathmatch match; it stays idle outside the match's mission.</summary>
    public TdmMatch Match => match ??= new TdmMatch(this);

    partial void BeginTdmMatch()
    {
        if (ClientJoin.Address is { } host)
        {
            ClientJoin.Address = null;   // taken once: a restart plays a match of its own
            TdmClient.Join(this, host);
        }
        else Match.Begin();
    }

    private void TdmPlayerDied() => Match.PlayerDied();

    internal void KitCrosshair(bool on) => SetKitCrosshair(on);

    internal void PlacePlayer(Vector3 position, Quaternion rotation) => PlayerPlaced(position, rotation);

    /// <summary>Shows the score and runs the score check with its cues and its end.</summary>
    public void UpdateTDMScoreCounter() => Match.Score.Check();

    // ---- the names scripts read on the manager -------------------------------------------------------

    public int playerScore { get => Match.Score.BlueScore; set => Match.Score.BlueScore = value; }
    public int enemyScore { get => Match.Score.RedScore; set => Match.Score.RedScore = value; }
    public GameObject? gameResults { get => Match.gameResults; set => Match.gameResults = value; }
}
