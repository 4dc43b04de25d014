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

    partial void BeginTdmMatch() => Match.Begin();

    private void TdmPlayerDied() => Match.PlayerDied();

    internal void KitCrosshair(bool on) => SetKitCrosshair(on);

    internal void PlacePlayer(Vector3 position, Quaternion rotation) => PlayerPlaced(position, rotation);

    /// <summary>Shows the score and runs the score check with its cues and its end.</summary>
    public void UpdateTDMScoreCounter() => Match.Score.Check();

    // ---- the score ---------------------------------------------------------------------------------

    public int playerScore { get => Match.Score.BlueScore; set => Match.Score.BlueScore = value; }
    public int enemyScore { get => Match.Score.RedScore; set => Match.Score.RedScore = value; }
    public int playerKills { get => Match.Score.PlayerKills; set => Match.Score.PlayerKills = value; }
    public int playerDeaths { get => Match.Score.PlayerDeaths; set => Match.Score.PlayerDeaths = value; }
    public bool halfMatch { get => Match.Score.HalfMatchPlayed; set => Match.Score.HalfMatchPlayed = value; }
    public bool levelCompleted => Match.Score.BlueWon;
    public bool levelFailed => Match.Score.RedWon;
    /// <summary>The match is won: the blue team reached the win score first.</summary>
    public bool status => Match.Score.BlueWon;
    public int[]? blue_player_deaths => Match.Score.BlueDeaths;
    public int[]? red_player_deaths => Match.Score.RedDeaths;

    // ---- the screens ---------------------------------------------------------------------------------

    public GameObject? startGameObj { get => Match.startGameObj; set => Match.startGameObj = value; }
    public GameObject? matchMakingObj { get => Match.matchMakingObj; set => Match.matchMakingObj = value; }
    public GameObject? tdmCutSceneObj { get => Match.tdmCutSceneObj; set => Match.tdmCutSceneObj = value; }
    public GameObject? _dummyAgents { get => Match._dummyAgents; set => Match._dummyAgents = value; }
    public GameObject? _agents { get => Match._agents; set => Match._agents = value; }
    public GameObject? tdmWeaponSelect { get => Match.tdmWeaponSelect; set => Match.tdmWeaponSelect = value; }
    public GameObject? countDownObj { get => Match.countDownObj; set => Match.countDownObj = value; }
    public GameObject? grayScaleEffect { get => Match.grayScaleEffect; set => Match.grayScaleEffect = value; }
    public Label? playerKillsText { get => Match.playerKillsText; set => Match.playerKillsText = value; }
    public Label? playerScoreText { get => Match.playerScoreText; set => Match.playerScoreText = value; }
    public Label? enemyScoreText { get => Match.enemyScoreText; set => Match.enemyScoreText = value; }
    public GameObject? gameCompPanel { get => Match.gameCompPanel; set => Match.gameCompPanel = value; }
    public GameObject? lvlCompVic { get => Match.lvlCompVic; set => Match.lvlCompVic = value; }
    public GameObject? lvlFailDef { get => Match.lvlFailDef; set => Match.lvlFailDef = value; }
    public GameObject? gameResults { get => Match.gameResults; set => Match.gameResults = value; }
    public GameObject? vicImg { get => Match.vicImg; set => Match.vicImg = value; }
    public GameObject? defImg { get => Match.defImg; set => Match.defImg = value; }
    public Label? totalBTscore { get => Match.totalBTscore; set => Match.totalBTscore = value; }
    public Label? totalRTscore { get => Match.totalRTscore; set => Match.totalRTscore = value; }
    public GameObject?[] tdmPositions { get => Match.tdmPositions; set => Match.tdmPositions = value; }
    public GameObject? vfxEffects { get => Match.vfxEffects; set => Match.vfxEffects = value; }
    public List<SoldierOff> _dummySoldier => Match._dummySoldier;
    public EnableMinimapitems? enableMinimapitems => Match.enableMinimapitems;
}
