using Dustline.Engine;

namespace Dustline.Game;

/// <summary>The time trial's rules that touch only numbers and the profile: stars, the best score and the stored result.</summary>
public static class TimeTrialRules
{
    /// <summary>Length of a time trial in seconds.</summary>
    public const float Duration = 120f;

    /// <summary>The population the top-up keeps: an enemy is added while this many or fewer are alive.</summary>
    public const int TopUpBelow = 15;

    /// <summary>One star up to 7 kills, two from 8 to 13, three from 14.</summary>
    public static int Stars(int kills) => kills >= 14 ? 3 : kills >= 8 ? 2 : 1;

    /// <summary>Whether an enemy is added this frame with <paramref name="alive"/> enemies present.</summary>
    public static bool NeedsEnemy(int alive) => alive <= TopUpBelow;

    /// <summary>
    /// Stores a finished trial: <c>score</c> and <c>headshots</c> always, <c>bestscore</c> when the score reaches it
    /// (an equal score is stored again). Returns the best score now stored.
    /// </summary>
    public static int StoreResult(int score, int headShots)
    {
        if (Prefs.GetInt(ProfileKeys.BestScore, 0) <= score) Prefs.SetInt(ProfileKeys.BestScore, score);
        Prefs.SetInt(ProfileKeys.Score, score);
        Prefs.SetInt(ProfileKeys.HeadShots, headShots);
        return Prefs.GetInt(ProfileKeys.BestScore, 0);
    }

    /// <summary>The minutes and seconds texts of the clock at <paramref name="timer"/> seconds; never below zero.</summary>
    public static (string minutes, string seconds) ClockTexts(float timer)
    {
        var t = MathF.Max(timer, 0f);
        var minutes = MathF.Floor(t / 60f);
        var seconds = MathF.Floor(t % 60f);
        // The clock shows the same texts for a second at a time: each is made once.
        if (!(minutes < minuteTexts.Length) || !(seconds < secondTexts.Length)) return (minutes.ToString("00") + " :", seconds.ToString("00"));
        return (minuteTexts[(int)minutes] ??= minutes.ToString("00") + " :", secondTexts[(int)seconds] ??= seconds.ToString("00"));
    }

    private static readonly string?[] minuteTexts = new string?[100];
    private static readonly string?[] secondTexts = new string?[60];
}
