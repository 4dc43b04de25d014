using System.Diagnostics;

namespace Dustline.Bench;

/// <summary>Timing helpers: warm up, then alternate the contenders round by round and take medians.</summary>
public static class Measure
{
    /// <summary>Nanoseconds per call of <paramref name="body"/> over <paramref name="iterations"/> calls.</summary>
    public static double NanosPerCall(Action body, int iterations)
    {
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < iterations; i++) body();
        sw.Stop();
        return sw.Elapsed.TotalNanoseconds / iterations;
    }

    /// <summary>
    /// Runs the contenders in turn for <paramref name="warmup"/> (long enough for the JIT to finish tiering
    /// them up), then <paramref name="rounds"/> rounds in which each runs <paramref name="iterations"/> times
    /// in turn (the order rotating every round), and returns each contender's median nanoseconds per call.
    /// </summary>
    public static double[] Alternating(IReadOnlyList<Action> contenders, TimeSpan warmup, int rounds, int iterations)
    {
        WarmUp(contenders, warmup);
        var samples = contenders.Select(_ => new List<double>(rounds)).ToArray();
        for (var r = 0; r < rounds; r++)
            for (var k = 0; k < contenders.Count; k++)
            {
                var which = (k + r) % contenders.Count;
                samples[which].Add(NanosPerCall(contenders[which], iterations));
            }
        return samples.Select(Median).ToArray();
    }

    /// <summary>Calls the contenders in turn until <paramref name="duration"/> has passed.</summary>
    public static void WarmUp(IReadOnlyList<Action> contenders, TimeSpan duration)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < duration)
            foreach (var c in contenders)
                for (var i = 0; i < 100; i++) c();
    }

    public static double Median(IReadOnlyList<double> values)
    {
        var sorted = values.Order().ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>Bytes this thread allocates per call of <paramref name="body"/>, over <paramref name="iterations"/> calls.</summary>
    public static double BytesPerCall(Action body, int iterations)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < iterations; i++) body();
        return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / iterations;
    }
}
