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
    /// <summary>The match's totals have arrived; the board fills on its next frame.</summary>
    public bool match_over;
    public bool match_finished;
    public GameObject? results;

    private TdmTotals totals;

    /// <summary>The numbers the board was filled with; null until then.</summary>
    public TdmBoardColumns? Columns { get; private set; }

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

    /// <summary>The finished match's totals, each team's held to the win score.</summary>
    public void Show(TdmTotals final)
    {
        totals = final;
        match_over = true;
    }

    /// <summary>A joined match's board as its host sent it: every row's name, kills and deaths, people marked.</summary>
    public void ShowRows(IReadOnlyList<Packages.Net.BoardRow> rows)
    {
        match_over = match_finished = true;
        foreach (var r in rows)
        {
            var team = r.Team == Packages.Net.NetTeam.Red ? pr_red : pr_blue;
            if (team is null || r.Row >= team.ps.Length) continue;
            var row = team.ps[r.Row];
            if (row.player_names is { } n) n.Text = PersonMark(r.Name, r.Person);
            if (row.player_kills is { } k) k.Text = r.Kills.ToString();
            if (row.player_deaths is { } d) d.Text = r.Deaths.ToString();
        }
    }

    /// <summary>Writes every row as shown to the debug log: "Board TEAM ROW: NAME KILLS DEATHS".</summary>
    public void WriteToLog()
    {
        Rows(TdmTeam.Blue, pr_blue);
        Rows(TdmTeam.Red, pr_red);

        static void Rows(TdmTeam team, PlayersResults? rows)
        {
            if (rows is null) return;
            for (var i = 0; i < rows.ps.Length; i++)
            {
                var r = rows.ps[i];
                Log.Write($"Board {team} {i}: {r.player_names?.Text} {r.player_kills?.Text} {r.player_deaths?.Text}");
            }
        }
    }

    /// <summary>How a board row names its player: a person's name carries the mark.</summary>
    public static string PersonMark(string name, bool person) => person ? name + " " + PersonTag : name;

    /// <summary>The mark beside a person's name on the board.</summary>
    public const string PersonTag = "(person)";

    protected override void OnFrame()
    {
        if (!match_over || match_finished) return;
        match_finished = true;
        Fill(totals);
    }

    /// <summary>Draws below <paramref name="k"/>: 0 to k − 1, or 0 when k is 0 or less.</summary>
    public static int DrawBelow(int k) => k <= 0 ? 0 : Rand.Range(0, k);

    private void Fill(TdmTotals t)
    {
        if (pr_red is null || pr_blue is null) return;
        int[] redKills = new int[4], redDeaths = new int[4], blueKills = new int[4], blueDeaths = new int[4];

        var n = t.Red / 3;
        Log.Write("num = " + n);
        for (var i = 0; i < 3; i++) redKills[i] = DrawBelow(n);
        redKills[3] = t.Red - (redKills[0] + redKills[1] + redKills[2]);

        var m = (t.Blue - t.PlayerKills) / 2;
        Log.Write("num = " + m);
        blueKills[0] = t.PlayerKills;
        blueKills[1] = DrawBelow(m);
        blueKills[2] = DrawBelow(m);
        blueKills[3] = t.Blue - t.PlayerKills - blueKills[1] - blueKills[2];

        // The player's own deaths score no red point: the red score is the companions' deaths alone.
        var d = t.Red / 2;
        Log.Write("deaths = " + d);
        blueDeaths[0] = t.PlayerDeaths;
        blueDeaths[1] = DrawBelow(d);
        blueDeaths[2] = DrawBelow(d);
        blueDeaths[3] = t.Red - blueDeaths[1] - blueDeaths[2];

        var e = t.Blue / 3;
        Log.Write("deaths = " + e);
        for (var i = 0; i < 3; i++) redDeaths[i] = DrawBelow(e);
        redDeaths[3] = t.Blue - (redDeaths[0] + redDeaths[1] + redDeaths[2]);

        Write(pr_red.ps, redKills, redDeaths);
        Write(pr_blue.ps, blueKills, blueDeaths);
        Columns = new TdmBoardColumns(blueKills, blueDeaths, redKills, redDeaths);
    }

    private static void Write(PlayerStats[] rows, int[] kills, int[] deaths)
    {
        for (var i = 0; i < rows.Length && i < kills.Length; i++)
        {
            if (rows[i].player_kills is { } k) k.Text = kills[i].ToString();
            if (rows[i].player_deaths is { } dl) dl.Text = deaths[i].ToString();
        }
    }
}
