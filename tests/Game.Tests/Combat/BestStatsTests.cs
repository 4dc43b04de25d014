using Dustline.Engine;

namespace Dustline.Game.Tests.Combat;

/// <summary>The best round figures in the profile: each kept under its key and only ever improved.</summary>
public sealed class BestStatsTests : IDisposable
{
    private readonly MemoryPreferenceStore store = new();
    private readonly GameRuntime runtime;

    public BestStatsTests()
    {
        runtime = new GameRuntime(new RuntimeOptions { Scenes = new SceneRegistry().Add(0, "Empty", () => { }), Prefs = store });
        runtime.Boot(0);
    }

    public void Dispose() => runtime.Dispose();

    private static WeaponTally Round(int shots, int hits, int heads, float seconds) =>
        new("TOTAL") { Shots = shots, Hits = hits, Heads = heads, Seconds = seconds };

    private (int, int, float, float, float) Best() =>
        (store.GetInt(BestStats.ShotsKey, 0), store.GetInt(BestStats.HitsKey, 0), store.GetFloat(BestStats.AccuracyKey, 0f),
            store.GetFloat(BestStats.HeadRateKey, 0f), store.GetFloat(BestStats.TimeKey, 0f));

    [Fact]
    public void Each_figure_is_kept_from_the_round_that_did_best_at_it()
    {
        BestStats.Record(Round(40, 20, 5, 90f), timed: true);          // 50 %, 25 %, 1:30
        Assert.Equal((40, 20, 50f, 25f, 90f), Best());

        BestStats.Record(Round(100, 30, 15, 60f), timed: false);       // more shots and hits, worse accuracy, better head rate; untimed
        Assert.Equal((100, 30, 50f, 50f, 90f), Best());

        BestStats.Record(Round(20, 16, 2, 120f), timed: true);         // better accuracy, slower
        Assert.Equal((100, 30, 80f, 50f, 90f), Best());

        BestStats.Record(Round(30, 9, 3, 45f), timed: true);           // faster only
        Assert.Equal((100, 30, 80f, 50f, 45f), Best());
    }

    [Theory]
    [InlineData(9, 9, 9, 0f, 100f)]     // nine shots: too few for an accuracy, enough hits for a head rate
    [InlineData(10, 4, 2, 40f, 0f)]     // four hits: too few for a head rate
    [InlineData(0, 0, 0, 0f, 0f)]       // a round without a shot keeps nothing
    public void A_small_round_keeps_no_rate_it_is_too_small_for(int shots, int hits, int heads, float accuracy, float headRate)
    {
        BestStats.Record(Round(shots, hits, heads, 0f), timed: true);
        Assert.Equal((accuracy, headRate, 0f), (store.GetFloat(BestStats.AccuracyKey, 0f), store.GetFloat(BestStats.HeadRateKey, 0f),
            store.GetFloat(BestStats.TimeKey, 0f)));
    }
}
