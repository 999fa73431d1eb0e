namespace Bombard.Platform;

/// <summary>One recorded analytics event: its own time and order, its name and a copy of its parameters.</summary>
public sealed class AnalyticsEvent(long seq, DateTime utc, string name, KeyValuePair<string, object?>[] parameters)
{
    public long Seq { get; } = seq;
    public DateTime Utc { get; } = utc;
    public string Name { get; } = name;
    public KeyValuePair<string, object?>[] Parameters { get; } = parameters;
}
