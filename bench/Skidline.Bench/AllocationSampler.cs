using System.Diagnostics.Tracing;

namespace Skidline.Bench;

/// <summary>The runtime's allocation samples (one about every 100 KB), counted by type: where per-frame bytes come from.</summary>
internal sealed class AllocationSampler : EventListener
{
    public readonly Dictionary<string, int> Types = new();

    /// <summary>While set, samples are not counted: the bench's own work between the game's frames.</summary>
    public volatile bool Paused;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (Paused || (e.EventName != "GCAllocationTick_V4" && e.EventName != "GCAllocationTick_V3")) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        var name = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
        lock (Types) Types[name] = Types.GetValueOrDefault(name) + 1;
    }
}
