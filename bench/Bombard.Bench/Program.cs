using System.Reflection;

namespace Bombard.Bench;

/// <summary>
/// The bench menu: <c>dotnet run -c Release --project bench/Bombard.Bench -- NAME [NAME...]</c>, or "all".
/// Without a name it lists what there is.
/// </summary>
public static class Program
{
    private static string[] Flags = [];

    /// <summary>Whether an option such as <c>--window</c> was given after the bench names.</summary>
    public static bool HasFlag(string flag) => Flags.Contains(flag);

    /// <summary>The value of an option given as <c>--name=value</c>, or null.</summary>
    public static string? FlagValue(string name) =>
        Flags.FirstOrDefault(f => f.StartsWith(name + "=", StringComparison.Ordinal))?[(name.Length + 1)..];

    public static int Main(string[] args)
    {
        // The start-up figure times fresh child processes of this program.
        if (args.Length >= 2 && args[0] == ProcessStartupBench.ChildFlag) return ProcessStartupBench.ChildMain(args[1]);
        if (args.Length >= 3 && args[0] == WindowStartupBench.BareFlag) return WindowStartupBench.BareMain(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
        if (args.Length >= 2 && args[0] == WindowStartupBench.GameFlag) return WindowStartupBench.GameMain(args[1]);
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0)
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench/Bombard.Bench -- NAME [NAME...] | all");
            foreach (var b in all) Console.WriteLine($"  {b.Name,-12} {b.Description}");
            return 0;
        }
        Flags = [.. args.Where(a => a.StartsWith("--", StringComparison.Ordinal))];
        args = [.. args.Where(a => !a.StartsWith("--", StringComparison.Ordinal))];
        List<IBenchmark?> chosen = args.Contains("all") ? [.. all] : [.. args.Select(a => all.Find(b => b.Name == a))];
        if (chosen.Any(b => b is null))
        {
            Console.Error.WriteLine($"unknown benchmark: {string.Join(", ", args.Where(a => all.TrueForAll(b => b.Name != a) && a != "all"))}");
            return 2;
        }
#if DEBUG
        Console.WriteLine("warning: Debug build; use -c Release for figures that mean something");
#endif
        Console.WriteLine($".NET {Environment.Version}, {Environment.ProcessorCount} cores, {Assembly.GetExecutingAssembly().GetName().Name}");
        foreach (var b in chosen) b!.Run();
        return 0;
    }
}
