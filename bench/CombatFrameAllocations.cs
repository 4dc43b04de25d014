using System.Diagnostics.Tracing;

namespace Dustline.Bench;

/// <summary>
/// Names what a frame allocates (combat-frame --alloc-types): the runtime's allocation ticks, one about every
/// 100 KB, counted by type.
/// </summary>
internal sealed class CombatFrameAllocations : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    public readonly Dictionary<string, long> Ticks = new(StringComparer.Ordinal);
    public bool On;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
        var i = e.PayloadNames.IndexOf("TypeName");
        var name = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
        lock (Ticks) Ticks[name] = Ticks.GetValueOrDefault(name) + 1;
    }
}
