using Bombard.App;

namespace Bombard;

public static class Program
{
    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"Bombard: {error}");
            Console.Error.WriteLine("Try 'Bombard --help'.");
            return CommandLine.UsageError;
        }
        if (options.Help)
        {
            Console.Write(CommandLine.HelpText);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"Bombard {GameVersion.Text}");
            return 0;
        }
        if (PackagedFiles.Problem() is { } missing)
        {
            Console.Error.WriteLine($"Bombard: {missing}");
            return CommandLine.UsageError;
        }
        if (options.Command is { } name)
        {
            if (CommandRegistry.TryGet(name, out var run)) return run(options);
            Console.Error.WriteLine($"Bombard: unknown command '{name}'");
            Console.Error.WriteLine("Try 'Bombard --help'.");
            return CommandLine.UsageError;
        }
        return GameBoot.Run(options);
    }
}
