namespace Bombard.App;

/// <summary>
/// Sub-commands of the executable ("bombard bot ..."): each takes the parsed options and returns the exit
/// code. Subsystems register theirs at start-up, before the command line is acted on.
/// </summary>
public static class CommandRegistry
{
    private static readonly Dictionary<string, (Func<Options, int> run, string help)> Commands = new(StringComparer.Ordinal);

    public static void Register(string name, Func<Options, int> run, string help = "")
    {
        if (string.IsNullOrWhiteSpace(name) || name.StartsWith('-')) throw new ArgumentException($"bad command name '{name}'", nameof(name));
        Commands[name] = (run, help);
    }

    public static bool TryGet(string name, out Func<Options, int> run)
    {
        bool ok = Commands.TryGetValue(name, out var c);
        run = c.run;
        return ok;
    }

    public static IEnumerable<(string name, string help)> All => Commands.OrderBy(c => c.Key, StringComparer.Ordinal).Select(c => (c.Key, c.Value.help));

    /// <summary>Forgets a command (tests).</summary>
    public static void Unregister(string name) => Commands.Remove(name);
}
