/*
 * Tallies by type name the runtime's allocation ticks that arrive between Start and Stop, for a
 * caller to read from Types once it has stopped.
 */
using System.Diagnostics.Tracing;

namespace Trova.Bench;

/// <summary>Samples what allocates (the runtime reports a type about every 100 KB); run with --alloc.</summary>
public sealed class AllocProbe : EventListener
{
    public readonly Dictionary<string, int> Types = new();
    bool _on;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword
    }

    public void Start() => _on = true;
    public void Stop() => _on = false;

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName != "GCAllocationTick_V4" && e.EventName != "GCAllocationTick_V3") return;
        int i = e.PayloadNames.IndexOf("TypeName");
        var name = i >= 0 ? e.Payload[i] as string : "?";
        // A callback may run on another thread than the one calling Start and Stop, so the count
        // is raised under a lock.
        lock (Types) Types[name ?? "?"] = Types.GetValueOrDefault(name ?? "?") + 1;
    }
}
