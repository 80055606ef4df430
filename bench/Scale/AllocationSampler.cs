/*
 * Adds up the sampled bytes per type from the runtime's own event stream. Constructing the sampler
 * starts the listening and disposing it ends it; events may arrive on other threads, so the totals
 * are only touched under the gate.
 */
using System.Diagnostics.Tracing;

namespace KnightLane.Scale;

/// <summary>
/// Counts the runtime's allocation samples (one about every 100 KB allocated) by type name while it listens,
/// to show what the frames allocate.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, long> bytesByType = [];
    private readonly Lock gate = new();

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        // The prefix match also accepts names with a version suffix, such as GCAllocationTick_V4.
        if (eventData.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || eventData.Payload is null)
        {
            return;
        }
        // Fields are found by name, not position; a missing type is booked under "?" and a missing
        // amount as 0.
        int typeIndex = eventData.PayloadNames!.IndexOf("TypeName");
        int amountIndex = eventData.PayloadNames.IndexOf("AllocationAmount64");
        string type = typeIndex >= 0 ? eventData.Payload[typeIndex] as string ?? "?" : "?";
        long amount = amountIndex >= 0 ? Convert.ToInt64(eventData.Payload[amountIndex], System.Globalization.CultureInfo.InvariantCulture) : 0;
        lock (gate)
        {
            bytesByType[type] = bytesByType.GetValueOrDefault(type) + amount;
        }
    }

    /// <summary>The sampled bytes by type, most first.</summary>
    public IReadOnlyList<KeyValuePair<string, long>> Top(int count)
    {
        // The list is built under the lock, so later events do not change what the caller holds.
        lock (gate)
        {
            return [.. bytesByType.OrderByDescending(p => p.Value).Take(count)];
        }
    }
}
