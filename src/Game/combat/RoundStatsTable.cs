using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// A results panel's table of the round's shooting: a row per weapon most used first, then the total, with
/// shots, hits, accuracy, head-shot rate and time. Filled each time its panel shows; with <see cref="endsRound"/>
/// showing it ends the round (<see cref="RoundStats.Finish"/>), timed when <see cref="timed"/> is set.
/// </summary>
public sealed class RoundStatsTable : Behaviour
{
    /// <summary>Per row (the last is the total): weapon, shots, hits, accuracy, head-shot rate, time.</summary>
    public Label[][] cells = [];
    public GameObject[] rows = [];
    public bool endsRound = true;
    public bool timed;

    protected override void OnEnable()
    {
        if (RoundStats.Current is not { } stats) return;
        if (endsRound) stats.Finish(timed);
        Fill(stats);
    }

    /// <summary>Writes the stats into the rows; weapon rows beyond those used are hidden.</summary>
    public void Fill(RoundStats stats)
    {
        if (rows.Length == 0) return;
        var used = stats.MostUsed(rows.Length - 1);
        for (var i = 0; i < rows.Length - 1; i++)
        {
            rows[i].SetActive(i < used.Count);
            if (i < used.Count) Write(i, used[i]);
        }
        Write(rows.Length - 1, stats.Total);
    }

    private void Write(int row, WeaponTally t)
    {
        if (row >= cells.Length || cells[row].Length < 6) return;
        var c = cells[row];
        c[0].Text = t.Name.ToUpperInvariant();
        c[1].Text = t.Shots.ToString();
        c[2].Text = t.Hits.ToString();
        c[3].Text = $"{t.Accuracy:0}%";
        c[4].Text = $"{t.HeadRate:0}%";
        c[5].Text = BestStats.Clock(t.Seconds);
    }
}
