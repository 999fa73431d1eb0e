using Bombard.App;
using Bombard.Engine.Hosting;

namespace Bombard;

public static class Program
{
    /// <summary>Exit code of a run that stopped on an unexpected error (the crash log says what).</summary>
    public const int InternalError = 70;

    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        try
        {
            return Run(args);
        }
        catch (Exception ex)
        {
            // Nothing unexpected reaches the terminal as a stack trace: it goes to the crash log.
            CrashLog.Write(ex);
            return InternalError;
        }
    }

    private static int Run(string[] args)
    {
        // Help is asked for: it wins over everything else on the line, bad values included.
        if (CommandLine.AsksForHelp(args))
        {
            Console.Write(CommandLine.HelpText);
            return 0;
        }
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
            Console.Error.WriteLine($"Bombard: unknown command '{BoundedFile.Quote(name)}'");
            Console.Error.WriteLine("Try 'Bombard --help'.");
            return CommandLine.UsageError;
        }
        return GameBoot.Run(options);
    }
}
