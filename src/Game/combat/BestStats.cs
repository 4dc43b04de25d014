using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// The player's best round figures in the profile, each under its own key and only ever improved: most shots,
/// most hits, best accuracy (of a round of <see cref="AccuracyMinShots"/> shots or more), best head-shot rate (of
/// <see cref="HeadRateMinHits"/> hits or more) and the fastest won campaign mission.
/// </summary>
public static class BestStats
{
    /// <summary>int, default 0: the most trigger pulls in a round.</summary>
    public const string ShotsKey = "bestShots";
    /// <summary>int, default 0: the most pulls that hit a character in a round.</summary>
    public const string HitsKey = "bestHits";
    /// <summary>float, default 0: the best hits per shot of a round, in per cent.</summary>
    public const string AccuracyKey = "bestAccuracy";
    /// <summary>float, default 0: the best head hits per hit of a round, in per cent.</summary>
    public const string HeadRateKey = "bestHeadshotRate";
    /// <summary>float, default 0 (none yet): the fewest seconds of play of a won campaign mission.</summary>
    public const string TimeKey = "bestMissionTime";

    /// <summary>A round with fewer shots keeps no accuracy: one lucky shot is not 100 %.</summary>
    public const int AccuracyMinShots = 10;
    /// <summary>A round with fewer hits keeps no head-shot rate.</summary>
    public const int HeadRateMinHits = 5;

    public static void Record(WeaponTally round, bool timed)
    {
        Raise(ShotsKey, round.Shots);
        Raise(HitsKey, round.Hits);
        if (round.Shots >= AccuracyMinShots) Raise(AccuracyKey, round.Accuracy);
        if (round.Hits >= HeadRateMinHits) Raise(HeadRateKey, round.HeadRate);
        if (timed && round.Seconds > 0f)
        {
            var best = Prefs.GetFloat(TimeKey, 0f);
            if (best <= 0f || round.Seconds < best) Prefs.SetFloat(TimeKey, round.Seconds);
        }
        Prefs.Save();
    }

    private static void Raise(string key, int value)
    {
        if (value > Prefs.GetInt(key, 0)) Prefs.SetInt(key, value);
    }

    private static void Raise(string key, float value)
    {
        if (value > Prefs.GetFloat(key, 0f)) Prefs.SetFloat(key, value);
    }

    /// <summary>Seconds as m:ss.</summary>
    public static string Clock(float seconds)
    {
        var s = Math.Max(0, (int)MathF.Round(seconds));
        return $"{s / 60}:{s % 60:00}";
    }
}
