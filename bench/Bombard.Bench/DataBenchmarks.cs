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
    public string Name => "startup";
    public string Description => "first run (rivals generated and written) and later runs (load)";
    public void Run() => StartupBench.Run();
}
