namespace Dustline.Engine;

/// <summary>Where analytics events are kept: the analytics database, or nowhere.</summary>
public interface IAnalyticsSink : IDisposable
{
    void Append(DateTime at, string service, string name);
}

/// <summary>
/// The events of one run, counted in memory by service and name and appended to the sink. Safe to call
/// from any thread (the analytics SDK reports from its own).
/// </summary>
public sealed class AnalyticsLog : IDisposable
{
    public const string EngineService = "engine";
    public const string SdkService = "sdk";

    private readonly object gate = new();
    private readonly Dictionary<(string service, string name), int> counts = new();
    private readonly List<(string service, string name)> order = new();
    private readonly IAnalyticsSink? sink;
    private readonly IClock clock;

    public AnalyticsLog(IAnalyticsSink? sink, IClock clock)
    {
        this.sink = sink;
        this.clock = clock;
    }

    public void Record(string service, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (gate)
        {
            counts[(service, name)] = Count(service, name) + 1;
            order.Add((service, name));
            sink?.Append(clock.Now, service, name);
        }
    }

    public int Count(string service, string name)
    {
        lock (gate) return counts.TryGetValue((service, name), out var n) ? n : 0;
    }

    /// <summary>Every event of this run, in the order they came.</summary>
    public IReadOnlyList<(string service, string name)> Events
    {
        get { lock (gate) return order.ToArray(); }
    }

    public void Dispose() => sink?.Dispose();
}

/// <summary>The engine's own analytics service: custom events by name.</summary>
public static class EngineAnalytics
{
    public static void CustomEvent(string name) => GameRuntime.Current.Analytics.Record(AnalyticsLog.EngineService, name);
}
