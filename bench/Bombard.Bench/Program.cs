namespace Bombard.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == StartupBench.ChildFlag) return StartupBench.ChildMain(args[1]);
        bool all = args.Length == 0;
        if (all || args.Contains("analytics")) AnalyticsBench.Run();
        if (all || args.Contains("startup")) StartupBench.Run();
        return 0;
    }
}
