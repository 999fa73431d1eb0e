namespace Bombard.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("save")) return SaveBench.Run();
        if (args.Contains("startup")) return StartupBench.Run();
        Console.WriteLine("bench: no figures yet");
        return 0;
    }
}
