/*
 * Listens in-process to the runtime's own event source and, while Active is set, tallies
 * allocation ticks by type name for Print to list the twelve most frequent. The tally is locked on
 * both sides, because events can arrive on other threads than the one that prints.
 */
using System.Diagnostics.Tracing;

namespace Hopscape.Bench;

/// <summary>Counts the runtime's allocation samples (one per ~100 KB) by type, to find what allocates.</summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> byType = new();
    public bool Active;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matched by prefix, as the runtime adds a version suffix to the name.
        if (!Active || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        string type = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
        lock (byType) byType[type] = byType.GetValueOrDefault(type) + 1;
    }

    public void Print(TextWriter o)
    {
        lock (byType)
            foreach (var (t, n) in byType.OrderByDescending(kv => kv.Value).Take(12)) o.WriteLine($"    {n,4}  {t}");
    }
}
