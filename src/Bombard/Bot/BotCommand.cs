/*
 * Registers the "bot" command and runs it: Run locks the bot folder, then hands over to a replay,
 * the stage survey or the soak. The Take helpers remove each option they recognise from the shared
 * argument list, so whatever remains afterwards is unknown and NothingLeft refuses it. Exit codes
 * carry the result: 0 for a pass, 1 for a run that failed, and CommandLine.UsageError for bad
 * arguments or unusable files and folders. RunReplay relies on that distinction when it tallies a
 * folder.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using Bombard.App;
using Bombard.Engine.Hosting;

namespace Bombard.Bot;

/// <summary>
/// "bot stages", "bot soak" and "bot --replay FILE": the headless player's entry points. Reports and replays
/// go to the data folder's "bot" folder.
/// </summary>
public static class BotCommand
{
    public const string Usage =
        "usage: bot stages [--attempts N] [--stage NAME]... [--extra N]   (with --seed S for another set of runs)\n" +
        "       bot soak [--stages N]\n" +
        "       bot --replay FILE|FOLDER";

    /// <summary>
    /// The runtime calls this when the assembly's module is initialised, so the command is
    /// registered without an explicit call. It has to stay static, parameterless and void.
    /// </summary>
    [ModuleInitializer]
    internal static void Register() =>
        CommandRegistry.Register("bot", Run, "headless player: 'bot stages' (balance), 'bot soak --stages N', 'bot --replay FILE'");

    /// <summary>The tags stage names start with, for the message about an unknown stage.</summary>
    public static readonly string[] StageFamilies = ["PT", "BL", "ZD", "CS", "YD", "BOSS"];

    public static int Run(Options options)
    {
        var args = options.CommandArgs;
        string botDir;
        DataFolderLock? held;
        try
        {
            string root = Path.GetFullPath(options.DataDir ?? DataFolders.Default());
            botDir = Path.Combine(root, "bot");
            // The bot plays in its own folder beside the game's, which it wipes: one bot at a time per folder.
            held = DataFolderLock.TryAcquire(botDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"bot: the data folder cannot be used ({ex.Message}); choose another with --data-dir DIR");
            return CommandLine.UsageError;
        }
        // Null means the folder is in use, as opposed to unusable, which arrives as an exception
        // and is handled above.
        if (held is null)
        {
            Console.Error.WriteLine($"bot: {DataFolderLock.InUseMessage(botDir)}");
            return CommandLine.UsageError;
        }
        // Holds the lock until Run returns, whichever branch is taken, so the whole survey, soak
        // or replay is covered.
        using var folderLock = held;
        try
        {
            // Looked for before the sub-command, because in "bot --replay FILE" the first argument
            // is an option and no sub-command exists.
            if (TakeValue(args, "--replay") is { } file) return RunReplay(file, botDir);
            // Only the first argument can name the sub-command: "bot --attempts 5 stages" leaves
            // sub null and is reported as an unknown argument '--attempts'.
            string? sub = args.Count > 0 && !args[0].StartsWith('-') ? args[0] : null;
            if (sub is not null) args.RemoveAt(0);
            switch (sub)
            {
                case "stages":
                {
                    int attempts = TakeInt(args, "--attempts") ?? 20;
                    int extra = TakeInt(args, "--extra") ?? 12;
                    bool trace = args.Remove("--trace");
                    var only = new List<string>();
                    while (TakeValue(args, "--stage") is { } s) only.Add(s);
                    // Must follow every Take call of this case, since an option not yet taken
                    // would be refused as unknown. It also precedes the run, so a mistyped option
                    // costs no playing time.
                    if (!NothingLeft(args)) return CommandLine.UsageError;
                    var run = new StageSurvey { Attempts = attempts, Seed = options.Seed ?? 1, ExtraBalls = extra, OutDir = botDir, Only = only, Out = Console.Out, Trace = trace ? Console.Out : null };
                    bool passed = run.Run();
                    // Tested before the pass result, so a mistyped stage name exits as a usage
                    // error and not as a failed balance run. The names are known only once Run has
                    // finished.
                    if (run.UnknownStages.Count > 0)
                    {
                        Console.Error.WriteLine($"bot: no stage named {string.Join(", ", run.UnknownStages.Select(n => $"'{BoundedFile.Quote(n)}'"))} in the ball table; " +
                            $"stage names are a family ({string.Join(", ", StageFamilies)}) and a number, for example PT1001");
                        return CommandLine.UsageError;
                    }
                    return passed ? 0 : 1;
                }
                case "soak":
                {
                    int stages = TakeInt(args, "--stages") ?? 30;
                    if (!NothingLeft(args)) return CommandLine.UsageError;
                    var soak = new Soak { Stages = stages, Seed = options.Seed ?? 1, OutDir = botDir, Out = Console.Out };
                    return soak.Run().Passed ? 0 : 1;
                }
                default:
                    if (sub is not null) Console.Error.WriteLine($"bot: unknown sub-command '{BoundedFile.Quote(sub)}'");
                    else if (args.Count > 0) Console.Error.WriteLine($"bot: unknown argument '{BoundedFile.Quote(args[0])}'");
                    Console.Error.WriteLine(Usage);
                    return CommandLine.UsageError;
            }
        }
        catch (UsageException ex)
        {
            Console.Error.WriteLine($"bot: {ex.Message}");
            Console.Error.WriteLine(Usage);
            return CommandLine.UsageError;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"bot: the data folder cannot be used ({ex.Message}); choose another with --data-dir DIR");
            return CommandLine.UsageError;
        }
    }

    /// <summary>
    /// Plays one file, or calls itself for each .json file directly inside a folder. The return
    /// code sorts the results: 0 ends as recorded, UsageError could not be read or parsed, and 1
    /// ended differently or threw while playing.
    /// </summary>
    private static int RunReplay(string file, string botDir)
    {
        // A folder (the game's replays/, say): every replay in it, and a count of those that end as recorded.
        if (Directory.Exists(file))
        {
            // Ordinal order keeps the sequence, and so the report, the same under any culture.
            var files = Directory.GetFiles(file, "*.json").Order(StringComparer.Ordinal).ToList();
            int same = 0, bad = 0;
            var differ = new List<string>();
            foreach (var f in files)
            {
                int rc = RunReplay(f, botDir);
                if (rc == 0) same++;
                else if (rc == CommandLine.UsageError) bad++;
                else differ.Add(Path.GetFileName(f));
            }
            Console.WriteLine($"replays: {same} of {files.Count} end as recorded{(bad > 0 ? $", {bad} unreadable" : "")}");
            if (differ.Count > 0) Console.WriteLine($"replays that end otherwise: {string.Join(", ", differ)}");
            // An empty folder gives 1, so a wrong path cannot look like a pass. With three files,
            // two the same and one unreadable, the line reads "2 of 3 end as recorded, 1
            // unreadable" and the result is also 1.
            return files.Count > 0 && same == files.Count ? 0 : 1;
        }

        var read = BoundedFile.TryReadText(file, Replay.MaxFileBytes, out var text, out var problem);
        if (read != FileReadResult.Read || text is null)
        {
            string why = read == FileReadResult.Missing ? "there is no such file" : problem ?? "it cannot be read";
            Console.Error.WriteLine($"bot: cannot read the replay '{BoundedFile.Quote(file, 200)}': {why}");
            return CommandLine.UsageError;
        }
        if (Replay.Parse(text, out var error) is not { } replay)
        {
            Console.Error.WriteLine($"bot: '{BoundedFile.Quote(file, 200)}' is not a replay: {BoundedFile.Quote(error, 200)}");
            return CommandLine.UsageError;
        }
        ReplayPlayer.Outcome outcome;
        try
        {
            // BotGame.Boot deletes the folder it is given before each run, hence a subfolder of
            // its own: every replay starts from a first-run save and reports in the bot folder
            // survive.
            outcome = replay.Play(Path.Combine(botDir, "work"));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // One replay that breaks the player is its own failure, not the end of a folder's run.
            string crash = CrashLog.Write(ex, quiet: true) is { } at ? $"; details in {at}" : "";
            Console.Error.WriteLine($"bot: the replay '{BoundedFile.Quote(file, 200)}' could not be played: {BoundedFile.Quote(ex.Message, 200)}{crash}");
            return 1;
        }
        // Hashes print as 16 hex digits, the form a replay file stores. The word before them tells
        // which hash was compared: the stage's for a game recording, the whole physics world's for
        // a bot run.
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "replay {0} ({1}) seed {2}: {3} taps, {4} frames; {5} hash {6:x16}, recorded {7:x16}: {8}{9}",
            BoundedFile.Quote(replay.Stage), replay.Source, replay.Seed, replay.Taps.Count, replay.EndFrame - replay.StartFrame,
            replay.IsGameRecording ? "stage" : "world", outcome.Hash, replay.Hash,
            outcome.Matches ? "the same" : "DIFFERENT", outcome.Problem is { } p ? $" ({p})" : ""));
        return outcome.Matches ? 0 : 1;
    }

    /// <summary>
    /// Carries a bad option value from the Take helpers up to Run, which prints the message
    /// followed by the usage text.
    /// </summary>
    private sealed class UsageException(string message) : Exception(message);

    /// <summary>
    /// Removes the first match and returns its value, or null when the option is absent; repeated
    /// calls therefore collect a repeated option. The next argument is taken as it stands, even if
    /// it starts with a dash.
    /// </summary>
    private static string? TakeValue(List<string> args, string name)
    {
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a == name)
            {
                if (i + 1 >= args.Count) throw new UsageException($"{name} needs a value");
                string v = args[i + 1];
                args.RemoveRange(i, 2);
                return v;
            }
            // The "=" belongs to the match, so "--stage" does not pick up "--stages=5". For
            // "--extra=5" the name has 7 characters and the slice from 8 gives "5".
            if (a.StartsWith(name + "=", StringComparison.Ordinal))
            {
                args.RemoveAt(i);
                return a[(name.Length + 1)..];
            }
        }
        return null;
    }

    /// <summary>
    /// Null means the option was not given, which lets the caller supply its default with ??; an
    /// explicit 0 is kept.
    /// </summary>
    private static int? TakeInt(List<string> args, string name)
    {
        if (TakeValue(args, name) is not { } v) return null;
        // NumberStyles.None admits digits only, so "-5", "+5", " 5" and "1,000" are refused;
        // 1000000 passes and 1000001 does not.
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 0 || n > 1_000_000)
            throw new UsageException($"{name}: '{v}' is not a whole number from 0 to 1000000");
        return n;
    }

    private static bool NothingLeft(List<string> args)
    {
        if (args.Count == 0) return true;
        Console.Error.WriteLine($"bot: unknown argument '{BoundedFile.Quote(args[0])}'");
        Console.Error.WriteLine(Usage);
        return false;
    }
}
