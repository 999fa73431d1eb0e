using System.Diagnostics.Tracing;

namespace Bombard.Bench;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB allocated, with the type that crossed the line),
/// counted by type while switched on: where a frame's garbage comes from, roughly.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> _types = [];
    private readonly Dictionary<string, int> _large = [];
    private readonly Dictionary<string, int> _gen2Reasons = [];
    private readonly object _gate = new();
    public bool On { get; set; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        // GC keyword: allocation ticks and the start of each collection (with its generation and reason).
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName is null || e.Payload is null) return;
        if (e.EventName.StartsWith("GCStart", StringComparison.Ordinal))
        {
            int d = e.PayloadNames?.IndexOf("Depth") ?? -1, r = e.PayloadNames?.IndexOf("Reason") ?? -1;
            if (d < 0 || r < 0 || Convert.ToInt32(e.Payload[d], System.Globalization.CultureInfo.InvariantCulture) < 2) return;
            string reason = Convert.ToInt32(e.Payload[r], System.Globalization.CultureInfo.InvariantCulture) switch
            {
                0 => "small-object allocation", 1 => "induced", 2 => "low memory", 3 => "empty", 4 => "large-object allocation",
                5 => "out of space (small heap)", 6 => "out of space (large heap)", 7 => "induced, not forced", var n => "reason " + n,
            };
            lock (_gate) _gen2Reasons[reason] = _gen2Reasons.GetValueOrDefault(reason) + 1;
            return;
        }
        if (!e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        if (i < 0 || e.Payload[i] is not string type) return;
        int k = e.PayloadNames?.IndexOf("AllocationKind") ?? -1;
        bool large = k >= 0 && Convert.ToInt32(e.Payload[k], System.Globalization.CultureInfo.InvariantCulture) == 1;
        lock (_gate)
        {
            _types[type] = _types.GetValueOrDefault(type) + 1;
            if (large) _large[type] = _large.GetValueOrDefault(type) + 1;
        }
    }

    /// <summary>Samples of large-object allocations (arrays over 85 KB) by type.</summary>
    public IEnumerable<(string Type, int Samples)> TopLarge(int n)
    {
        lock (_gate) return _large.OrderByDescending(kv => kv.Value).Take(n).Select(kv => (kv.Key, kv.Value)).ToList();
    }

    /// <summary>Gen2 collections seen, by the reason the runtime gave.</summary>
    public IEnumerable<(string Reason, int Count)> Gen2Reasons()
    {
        lock (_gate) return _gen2Reasons.OrderByDescending(kv => kv.Value).Select(kv => (kv.Key, kv.Value)).ToList();
    }

    public IEnumerable<(string Type, int Samples)> Top(int n)
    {
        lock (_gate) return _types.OrderByDescending(kv => kv.Value).Take(n).Select(kv => (kv.Key, kv.Value)).ToList();
    }
}
