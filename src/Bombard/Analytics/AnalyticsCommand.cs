/*
 * Adds the "analytics" sub-command and runs it. Register is a module initializer, so the runtime
 * calls it when the module loads and it hands Run to the command registry. Run refuses extra
 * arguments, settles on one absolute data folder and passes it with the console's output to
 * AnalyticsReport, whose result it returns. Its own refusals go to the error stream with the usage
 * error code.
 */
using System.Runtime.CompilerServices;
using Bombard.App;
using Bombard.Engine.Hosting;

namespace Bombard.Analytics;

/// <summary>"Bombard analytics": the report of the local analytics files of the data folder.</summary>
internal static class AnalyticsCommand
{
#pragma warning disable CA2255 // The executable registers its sub-commands before Main reads the command line.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() =>
        CommandRegistry.Register("analytics", Run, "print counts of the local analytics events (by event and key, quests per stage, ad funnel)");

    internal static int Run(Options options)
    {
        if (options.CommandArgs.Count > 0)
        {
            Console.Error.WriteLine($"analytics: unknown argument '{BoundedFile.Quote(options.CommandArgs[0])}'");
            Console.Error.WriteLine("usage: analytics   (reads the analytics files of the data folder; --data-dir DIR picks another)");
            return CommandLine.UsageError;
        }
        string dataDir;
        try
        {
            dataDir = Path.GetFullPath(options.DataDir ?? DataFolders.Default());
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or IOException)
        {
            Console.Error.WriteLine($"analytics: the data folder cannot be used ({ex.Message})");
            return CommandLine.UsageError;
        }
        // A folder that does not exist passes this check: the report then finds no files and
        // prints zero counts.
        if (File.Exists(dataDir))
        {
            Console.Error.WriteLine($"analytics: the data folder {dataDir} is a file, not a folder");
            return CommandLine.UsageError;
        }
        return AnalyticsReport.Run(dataDir, Console.Out);
    }
}
