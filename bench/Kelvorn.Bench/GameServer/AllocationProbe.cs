/*
 * Listens to the runtime's events in this process and counts allocation samples per type name for
 * one chosen thread. ThreadId picks the thread, incoming events fill the dictionary under its
 * lock, and Summary prints the eight commonest types.
 */
using System.Diagnostics.Tracing;

namespace Kelvorn.Bench.GameServer;

/// <summary>Names what a thread allocates: the runtime's allocation samples (one per ~100 KB) on that thread, by type.</summary>
internal sealed class AllocationProbe : EventListener
{
    private readonly Dictionary<string, int> _types = new();
    /// <summary>
    /// Compared with the event's OS thread id, so it must hold the operating system's id, not the
    /// managed one.
    /// </summary>
    public volatile int ThreadId;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "GCAllocationTick_V4" || e.OSThreadId != ThreadId || e.Payload == null) return;
        string type = e.Payload[e.PayloadNames!.IndexOf("TypeName")]?.ToString() ?? "?";
        lock (_types) _types[type] = _types.GetValueOrDefault(type) + 1;
    }

    public string Summary()
    {
        lock (_types) return string.Join(", ", _types.OrderByDescending(t => t.Value).Take(8).Select(t => $"{t.Key} ×{t.Value}"));
    }
}
