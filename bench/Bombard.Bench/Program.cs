namespace Bombard.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("ui")) return UiBench.Run();
        Console.WriteLine("bench: no figures yet");
        return 0;
    }
}
