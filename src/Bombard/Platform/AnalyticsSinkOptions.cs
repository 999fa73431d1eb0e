namespace Bombard.Platform;

/// <summary>Limits of the local analytics sink.</summary>
public sealed class AnalyticsSinkOptions
{
    /// <summary>Longest time an event waits in memory before it is written.</summary>
    public TimeSpan FlushInterval { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>A batch this large is written at once, without waiting for the interval.</summary>
    public int BatchEvents { get; init; } = 64;

    /// <summary>A file is closed and a new one started once it reaches this size.</summary>
    public long MaxFileBytes { get; init; } = 1 << 20;

    /// <summary>All files together stay under this; the oldest files go first and their events are counted as dropped.</summary>
    public long MaxTotalBytes { get; init; } = 5L << 20;

    /// <summary>Events held in memory while the disk refuses writes; beyond it the oldest are dropped (counted).</summary>
    public int MaxQueuedEvents { get; init; } = 20_000;

    /// <summary>Print every event to the log.</summary>
    public bool Verbose { get; init; }
}
