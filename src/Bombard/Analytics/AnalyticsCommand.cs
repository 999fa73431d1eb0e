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
        string dataDir = Path.GetFullPath(options.DataDir ?? DataFolders.Default());
        return AnalyticsReport.Run(dataDir, Console.Out);
    }
}
