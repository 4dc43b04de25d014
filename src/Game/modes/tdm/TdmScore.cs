namespace Dustline.Game;

/// <summary>
/// The team-deathmatch score: each team's points, the player's kills and deaths, the deaths of each place, the
/// cue each check calls for and the latch at the win score. It touches no scene object; whoever shows the
/// numbers, plays the cues or stages the end follows its events.
/// </summary>
public sealed class TdmScore
{
    /// <summary>The score at which a team wins.</summary>
    public const int WinScore = 40;
    /// <summary>The blue team's score that calls the unstoppable cue: a quarter of the way to the win.</summary>
    public const int UnstoppableCueScore = WinScore / 4;
    /// <summary>Either team's score that calls the half-match cue, once a match: half the win score.</summary>
    public const int HalfMatchCueScore = WinScore / 2;
    /// <summary>The blue team's score that calls the about-to-win cue: five points from the win.</summary>
    public const int GonnaWinCueScore = WinScore - 5;
    /// <summary>One point from the win: with both teams there the next kill ends the match.</summary>
    public const int MatchPointScore = WinScore - 1;
    /// <summary>Places on each team, the player's included.</summary>
    public const int PlacesPerTeam = 4;

    public int BlueScore;
    public int RedScore;
    /// <summary>Red deaths credited to the player.</summary>
    public int PlayerKills;
    /// <summary>The player's own deaths; they score no red point.</summary>
    public int PlayerDeaths;
    public bool HalfMatchPlayed;
    public bool BlueWon;
    public bool RedWon;
    /// <summary>Lethal hits on each place, repeats included; none until <see cref="Begin"/>.</summary>
    public int[]? BlueDeaths, RedDeaths;

    /// <summary>Raised for each lethal hit once it is counted, before the check.</summary>
    public event Action<TdmKill>? Killed;
    /// <summary>Raised at each check, before its cue and its end, with the numbers as they stand.</summary>
    public event Action? Changed;
    public event Action<TdmCue>? CueDue;
    /// <summary>Raised once, with the winner, when a team first reaches the win score.</summary>
    public event Action<TdmTeam>? Ended;

    public bool Over => BlueWon || RedWon;

    /// <summary>Both teams at match point: the next kill ends the match.</summary>
    public bool BothAtMatchPoint => BlueScore >= MatchPointScore && RedScore >= MatchPointScore;

    /// <summary>The match begins: the death tallies start at zero.</summary>
    public void Begin()
    {
        BlueDeaths = new int[PlacesPerTeam];
        RedDeaths = new int[PlacesPerTeam];
    }

    /// <summary>Counts a lethal hit: a red death scores for blue, a blue one for red; then checks.</summary>
    public void Credit(TdmKill kill)
    {
        var tally = kill.Victim.Team == TdmTeam.Red ? RedDeaths : BlueDeaths;
        if (tally is not null && kill.Victim.Index >= 0 && kill.Victim.Index < tally.Length) tally[kill.Victim.Index]++;
        if (kill.Scores)
        {
            if (kill.Victim.Team == TdmTeam.Blue) RedScore++;
            else
            {
                if (kill.ByPlayer) PlayerKills++;
                BlueScore++;
            }
        }
        Killed?.Invoke(kill);
        Check();
    }

    public void PlayerDied() => PlayerDeaths++;

    /// <summary>
    /// The score check: the first cue that holds (a blue score held at a cue calls it again at every check),
    /// then the latch: the first team at the win score wins, shown as exactly the win score, and later points
    /// change no result.
    /// </summary>
    public void Check()
    {
        Changed?.Invoke();
        if (BlueScore == HalfMatchCueScore) HalfMatch();
        else if (BlueScore == UnstoppableCueScore) CueDue?.Invoke(TdmCue.Unstoppable);
        else if (RedScore == HalfMatchCueScore) HalfMatch();
        else if (BlueScore == GonnaWinCueScore) CueDue?.Invoke(TdmCue.GonnaWin);

        if (Over) return;
        if (BlueScore >= WinScore)
        {
            BlueWon = true;
            BlueScore = WinScore;
            Ended?.Invoke(TdmTeam.Blue);
        }
        else if (RedScore >= WinScore)
        {
            RedWon = true;
            RedScore = WinScore;
            Ended?.Invoke(TdmTeam.Red);
        }
    }

    /// <summary>The totals for the result board, each team's score held to the win score.</summary>
    public TdmTotals Final()
    {
        RedScore = Math.Min(RedScore, WinScore);
        BlueScore = Math.Min(BlueScore, WinScore);
        return new TdmTotals(BlueScore, RedScore, PlayerKills, PlayerDeaths);
    }

    private void HalfMatch()
    {
        if (HalfMatchPlayed) return;
        HalfMatchPlayed = true;
        CueDue?.Invoke(TdmCue.HalfMatch);
    }
}
