/*
 * Turns four saved profile figures into caption-and-value label texts, with a dash where nothing
 * above zero is stored.
 */
using Dustline.Engine;

namespace Dustline.Game;

/// <summary>The menu's card of the player's best round figures from the profile, read each time the card shows.</summary>
public sealed class BestStatsCard : Behaviour
{
    public Label? accuracy, headRate, hits, fastest;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        Set(accuracy, "ACCURACY", Percent(Prefs.GetFloat(BestStats.AccuracyKey, 0f)));
        Set(headRate, "HEAD SHOTS", Percent(Prefs.GetFloat(BestStats.HeadRateKey, 0f)));
        var h = Prefs.GetInt(BestStats.HitsKey, 0);
        Set(hits, "MOST HITS", h > 0 ? h.ToString() : "-");
        // Zero is also the missing-key default, so an unset time shows a dash.
        var t = Prefs.GetFloat(BestStats.TimeKey, 0f);
        Set(fastest, "FASTEST", t > 0f ? BestStats.Clock(t) : "-");
    }

    /// <summary>
    /// Takes a value already in per cent: 47.6 gives "48%", and 0.3 gives "0%", not a dash.
    /// </summary>
    private static string Percent(float v) => v > 0f ? $"{v:0}%" : "-";

    private static void Set(Label? label, string caption, string value)
    {
        if (label is not null) label.Text = $"{caption}  {value}";
    }
}
