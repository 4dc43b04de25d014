/*
 * The board is checked through its labels: a test sets the scores on the manager, hands the final
 * totals to Show, runs a frame and parses the texts back into numbers. The split between rows is
 * random, so each case runs with several seeds and the checks are on sums and bounds, with exact
 * values only where the rules leave one possible split. The last test covers the separate count-up
 * of a total.
 */
using Dustline.Engine;

namespace Dustline.Game.Tests.Tdm;

/// <summary>The result board's rows: random splits of each team total whose columns always add up.</summary>
public class ResultBoardTests
{
    /// <summary>
    /// Seven score lines with three seeds each give 21 runs.
    /// </summary>
    public static IEnumerable<object[]> Cases()
    {
        int[][] cases =
        [
            // red score, blue score, player's kills, player's deaths
            [2, 10, 3, 0],
            [25, 18, 18, 4],  // every blue point is the player's
            [45, 12, 4, 7],   // red above 40
            [31, 52, 10, 2],
            [40, 33, 0, 0],
            [0, 0, 0, 3],     // the player died and no companion did
            [13, 40, 40, 20], // more player deaths than red points
        ];
        foreach (var c in cases)
            foreach (var seed in new[] { 1, 2, 3 })
                yield return [c[0], c[1], c[2], c[3], seed];
    }

    /// <summary>
    /// A text that is not a whole number throws here and so fails the test.
    /// </summary>
    private static int Num(Label? l) => int.Parse(l!.Text);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_column_adds_up_to_its_team_total_with_no_negative_number(int red, int blue, int kills, int deaths, int seed)
    {
        using var w = TdmWorld.Start(seed);
        w.Gm.enemyScore = red;
        w.Gm.playerScore = blue;
        w.Gm.playerKills = kills;
        w.Gm.playerDeaths = deaths;
        // The rows are read only after Show and one further frame.
        w.Board.Show(w.Gm.Match.Score.Final());
        w.Game.Frame();
        Assert.True(w.Board.match_finished);

        var r = w.Board.pr_red!.ps;
        var b = w.Board.pr_blue!.ps;
        // A team total stops at 40: a red score of 45 is split as 40, and the manager's own score
        // must read 40 afterwards too.
        var redTotal = Math.Min(red, 40);
        var blueTotal = Math.Min(blue, 40);
        Assert.Equal(redTotal, w.Gm.enemyScore);
        Assert.Equal(blueTotal, w.Gm.playerScore);
        Assert.All(r.Concat(b), row =>
        {
            Assert.True(Num(row.player_kills) >= 0, "negative kills");
            Assert.True(Num(row.player_deaths) >= 0, "negative deaths");
        });
        Assert.Equal(redTotal, r.Sum(x => Num(x.player_kills)));
        Assert.Equal(blueTotal, b.Sum(x => Num(x.player_kills)));
        // The companions' deaths are the red score; the player's own come on top, in row 0.
        Assert.Equal(redTotal + deaths, b.Sum(x => Num(x.player_deaths)));
        // Red's deaths are blue's points, so a blue score of 52 gives 40 deaths over the red rows.
        Assert.Equal(blueTotal, r.Sum(x => Num(x.player_deaths)));
        Assert.Equal(kills, Num(b[0].player_kills));
        Assert.Equal(deaths, Num(b[0].player_deaths));
        // The first three red rows are held to a third of the total less one, and the last row
        // takes the rest. For 40 that is 40 / 3 - 1 = 12 each, leaving at least 4; for 2 it is 0 -
        // 1, raised to 0, so the last row gets both kills.
        for (var i = 0; i < 3; i++) Assert.True(Num(r[i].player_kills) <= Math.Max(0, redTotal / 3 - 1));
        if (red == 2) Assert.Equal([0, 0, 0, 2], r.Select(x => Num(x.player_kills)));
        // When the player made every blue point, nothing is left for the three companions.
        if (blue == kills) Assert.Equal([0, 0, 0], b.Skip(1).Select(x => Num(x.player_kills)));
        // One fill writes two lines of each kind, so a higher count would mean that the board was
        // filled again.
        Assert.Equal(2, w.Log.Lines.Count(l => l.StartsWith("num = ")));
        Assert.Equal(2, w.Log.Lines.Count(l => l.StartsWith("deaths = ")));
    }

    [Fact]
    public void The_board_fills_once_and_not_before_the_match_is_over()
    {
        using var w = TdmWorld.Start();
        w.Gm.enemyScore = 20;
        w.Gm.playerScore = 40;
        // A score of 40 alone must not fill the board; the rows keep the "0" their labels were
        // made with until Show is called.
        w.Game.Frames(3);
        Assert.Equal("0", w.Board.pr_red!.ps[3].player_kills!.Text);
        Assert.False(w.Board.results!.ActiveSelf);
        w.Board.Show(w.Gm.Match.Score.Final());
        w.Game.Frame();
        var filled = w.Board.pr_red.ps.Select(x => x.player_kills!.Text).ToArray();
        // A second fill would spread 3 kills instead of 20, so the changed score would show up in
        // the texts.
        w.Gm.enemyScore = 3;
        w.Game.Frames(3);
        Assert.Equal(filled, w.Board.pr_red.ps.Select(x => x.player_kills!.Text).ToArray());
        Assert.Equal(2, w.Log.Lines.Count(l => l.StartsWith("num = ")));
    }

    [Fact]
    public void The_count_up_runs_from_the_texts_number_to_its_target()
    {
        using var w = TdmWorld.Start();
        var label = w.Gm.totalBTscore!;
        // The counter is given no start value, so it has to take 100 from the label. The target is
        // not set here either and is the counter's own 500.
        label.Text = "100";
        var counter = w.Gm.GameObject.AddComponent<ScoreCounter>();
        counter.text = label;
        counter.duration = 2f;
        counter.CountUp();
        var seen = new List<int>();
        // These frames must outlast the 2 s duration, because the last value read is expected to
        // be the target.
        for (var i = 0; i < 150; i++)
        {
            w.Game.Frame();
            seen.Add(int.Parse(label.Text));
        }
        Assert.Equal(seen.Order().ToList(), seen);
        // A first value below 120 rules out a jump straight towards 500.
        Assert.True(seen[0] < 120);
        Assert.Equal(500, seen[^1]);
    }
}
