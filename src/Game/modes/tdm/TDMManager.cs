using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// The team-deathmatch result board: once the match is over it fills every row, splitting each team's total at
/// random over its bots so that each column adds up (the player's own kills and deaths stand in blue row 0).
/// </summary>
public sealed class TDMManager : Behaviour
{
    private static TDMManager? _instance;

    public static TDMManager? instance
    {
        get => _instance is { IsAlive: true } ? _instance : null;
        set => _instance = value;
    }

    public PlayersResults? pr_red;
    public PlayersResults? pr_blue;
    public bool match_over;
    public bool match_finished;
    public GameObject? results;

    protected override void OnStart()
    {
        if (Prefs.GetInt(ProfileKeys.CurrentLevel, 0) != MissionRules.TdmMission)
        {
            Enabled = false;
            return;
        }
        Enabled = true;
        instance = this;
        results?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (!match_over || match_finished) return;
        match_finished = true;
        if (GameManger.instance is { } gm) Fill(gm);
    }

    /// <summary>Draws below <paramref name="k"/>: 0 to k − 1, or 0 when k is 0 or less.</summary>
    public static int DrawBelow(int k) => k <= 0 ? 0 : Rand.Range(0, k);

    private void Fill(GameManger gm)
    {
        if (pr_red is null || pr_blue is null) return;
        var red = pr_red.ps;
        var blue = pr_blue.ps;

        if (gm.enemyScore > GameManger.TdmWinScore) gm.enemyScore = GameManger.TdmWinScore;
        var n = gm.enemyScore / 3;
        Log.Write("num = " + n);
        for (var i = 0; i < 3; i++) SetKills(red[i], DrawBelow(n));
        SetKills(red[3], gm.enemyScore - (Kills(red[0]) + Kills(red[1]) + Kills(red[2])));

        if (gm.playerScore > GameManger.TdmWinScore) gm.playerScore = GameManger.TdmWinScore;
        var m = (gm.playerScore - gm.playerKills) / 2;
        Log.Write("num = " + m);
        SetKills(blue[0], gm.playerKills);
        SetKills(blue[1], DrawBelow(m));
        SetKills(blue[2], DrawBelow(m));
        SetKills(blue[3], gm.playerScore - gm.playerKills - Kills(blue[1]) - Kills(blue[2]));

        // The player's own deaths score no red point: the red score is the companions' deaths alone.
        var d = gm.enemyScore / 2;
        Log.Write("deaths = " + d);
        SetDeaths(blue[0], gm.playerDeaths);
        SetDeaths(blue[1], DrawBelow(d));
        SetDeaths(blue[2], DrawBelow(d));
        SetDeaths(blue[3], gm.enemyScore - Deaths(blue[1]) - Deaths(blue[2]));

        var e = gm.playerScore / 3;
        Log.Write("deaths = " + e);
        for (var i = 0; i < 3; i++) SetDeaths(red[i], DrawBelow(e));
        SetDeaths(red[3], gm.playerScore - Deaths(red[0]) - Deaths(red[1]) - Deaths(red[2]));
    }

    private static void SetKills(PlayerStats row, int v)
    {
        if (row.player_kills is not null) row.player_kills.Text = v.ToString();
    }

    private static void SetDeaths(PlayerStats row, int v)
    {
        if (row.player_deaths is not null) row.player_deaths.Text = v.ToString();
    }

    private static int Kills(PlayerStats row) => Read(row.player_kills);
    private static int Deaths(PlayerStats row) => Read(row.player_deaths);
    private static int Read(Label? l) => l is not null && int.TryParse(l.Text, out var v) ? v : 0;
}
