using System.Diagnostics.Tracing;

namespace Bombard.Bench;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB allocated, with the type that crossed the line),
/// counted by type while switched on: where a frame's garbage comes from, roughly.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> _types = [];
    private readonly object _gate = new();
    public bool On { get; set; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        if (i < 0 || e.Payload[i] is not string type) return;
        lock (_gate) _types[type] = _types.GetValueOrDefault(type) + 1;
    }

    public IEnumerable<(string Type, int Samples)> Top(int n)
    {
        lock (_gate) return _types.OrderByDescending(kv => kv.Value).Take(n).Select(kv => (kv.Key, kv.Value)).ToList();
    }
}
