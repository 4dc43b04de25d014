namespace Dustline.Game.Tests.Tdm;

/// <summary>The match's score on its own, with no scene: what a lethal hit counts, what a listener hears, and the latch at 40.</summary>
public class TdmScoreTests
{
    private static readonly TdmPlace Red1 = new(TdmTeam.Red, 1);
    private static readonly TdmPlace Blue2 = new(TdmTeam.Blue, 2);

    public static TheoryData<TdmKill, int, int, int, int, int> KillCases => new()
    {
        // the lethal hit, then blue, red, the player's kills, red place 1's deaths, blue place 2's deaths
        { new TdmKill(Red1, Scores: true, ByPlayer: true), 1, 0, 1, 1, 0 },
        { new TdmKill(Red1, Scores: true, ByPlayer: false), 1, 0, 0, 1, 0 },
        { new TdmKill(Red1, Scores: false, ByPlayer: true), 0, 0, 0, 1, 0 },     // a further hit on a counted body
        { new TdmKill(Blue2, Scores: true, ByPlayer: false), 0, 1, 0, 0, 1 },
        { new TdmKill(new TdmPlace(TdmTeam.Red, 4), Scores: true, ByPlayer: false), 1, 0, 0, 0, 0 },   // no such place: scored, not tallied
    };

    [Theory]
    [MemberData(nameof(KillCases))]
    public void A_lethal_hit_scores_for_the_other_team_and_counts_against_its_place(TdmKill kill, int blue, int red, int kills, int red1Deaths, int blue2Deaths)
    {
        var score = new TdmScore();
        score.Begin();
        score.Credit(kill);
        Assert.Equal((blue, red, kills), (score.BlueScore, score.RedScore, score.PlayerKills));
        Assert.Equal(red1Deaths, score.RedDeaths![1]);
        Assert.Equal(blue2Deaths, score.BlueDeaths![2]);
        Assert.Equal(red1Deaths + blue2Deaths, score.RedDeaths.Sum() + score.BlueDeaths.Sum());
    }

    [Fact]
    public void A_listener_hears_each_kill_then_the_numbers_then_the_cue_and_the_first_team_to_40_ends_it_once()
    {
        var score = new TdmScore { BlueScore = 34 };
        var heard = new List<string>();
        score.Killed += k => heard.Add($"kill {k.Victim.Team}");
        score.Changed += () => heard.Add($"{score.BlueScore}-{score.RedScore}");
        score.CueDue += c => heard.Add(c.ToString());
        score.Ended += t => heard.Add($"won {t}");
        var redKill = new TdmKill(Red1, Scores: true, ByPlayer: true);

        score.Credit(redKill);
        score.BlueScore = 41;
        score.Check();
        score.RedScore = 45;
        score.Credit(new TdmKill(Blue2, Scores: true, ByPlayer: false));

        Assert.Equal(["kill Red", "35-0", "GonnaWin", "41-0", "won Blue", "kill Blue", "40-46"], heard);
        Assert.True(score.BlueWon);
        Assert.False(score.RedWon);
        Assert.Equal(new TdmTotals(40, 40, 1, 0), score.Final());
    }
}
