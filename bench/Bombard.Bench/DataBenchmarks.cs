/*
 * Adapts static benchmark classes to IBenchmark, giving each a name and a description and
 * forwarding Run to it unchanged.
 */
namespace Bombard.Bench;

/// <summary>Menu entries for the saved-data figures.</summary>
public sealed class SaveBenchmark : IBenchmark
{
    public string Name => "save";
    public string Description => "main-thread time and bytes per save of the full record";
    public void Run() => SaveBench.Run();
}

public sealed class StartupBenchmark : IBenchmark
{
    public string Name => "startup-data";
    public string Description => "data part of start-up: first run (rivals generated and written) and later runs (load)";
    public void Run() => StartupBench.Run();
}

public sealed class ProcessStartupBenchmark : IBenchmark
{
    public string Name => "boot";
    public string Description => "process start to the main form's first frame, headless, first and later runs";
    public void Run() => ProcessStartupBench.Run();
}

/// <summary>
/// AnalyticsBench.Run makes and deletes its own folder and prints its own figures, so nothing needs
/// preparing or cleaning up around the call.
/// </summary>
public sealed class AnalyticsBenchmark : IBenchmark
{
    public string Name => "analytics";
    public string Description => "analytics sink cost per event on the main thread";
    public void Run() => AnalyticsBench.Run();
}
