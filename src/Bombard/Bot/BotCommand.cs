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

    [ModuleInitializer]
    internal static void Register() =>
        CommandRegistry.Register("bot", Run, "headless player: 'bot stages' (balance), 'bot soak --stages N', 'bot --replay FILE'");

    public static int Run(Options options)
    {
        var args = options.CommandArgs;
        string root = Path.GetFullPath(options.DataDir ?? DataFolders.Default());
        string botDir = Path.Combine(root, "bot");
        try
        {
            if (TakeValue(args, "--replay") is { } file) return RunReplay(file, botDir);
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
                    if (!NothingLeft(args)) return CommandLine.UsageError;
                    var run = new StageSurvey { Attempts = attempts, Seed = options.Seed ?? 1, ExtraBalls = extra, OutDir = botDir, Only = only, Out = Console.Out, Trace = trace ? Console.Out : null };
                    return run.Run() ? 0 : 1;
                }
                case "soak":
                {
                    int stages = TakeInt(args, "--stages") ?? 30;
                    if (!NothingLeft(args)) return CommandLine.UsageError;
                    var soak = new Soak { Stages = stages, Seed = options.Seed ?? 1, OutDir = botDir, Out = Console.Out };
                    return soak.Run().Passed ? 0 : 1;
                }
                default:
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
    }

    private static int RunReplay(string file, string botDir)
    {
        // A folder (the game's replays/, say): every replay in it, and a count of those that end as recorded.
        if (Directory.Exists(file))
        {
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
            return files.Count > 0 && same == files.Count ? 0 : 1;
        }

        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"bot: cannot read the replay '{file}': {ex.Message}");
            return CommandLine.UsageError;
        }
        if (Replay.Parse(text, out var error) is not { } replay)
        {
            Console.Error.WriteLine($"bot: '{file}' is not a replay: {error}");
            return CommandLine.UsageError;
        }
        var outcome = replay.Play(Path.Combine(botDir, "work"));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "replay {0} ({1}) seed {2}: {3} taps, {4} frames; {5} hash {6:x16}, recorded {7:x16}: {8}{9}",
            replay.Stage, replay.Source, replay.Seed, replay.Taps.Count, replay.EndFrame - replay.StartFrame,
            replay.IsGameRecording ? "stage" : "world", outcome.Hash, replay.Hash,
            outcome.Matches ? "the same" : "DIFFERENT", outcome.Problem is { } p ? $" ({p})" : ""));
        return outcome.Matches ? 0 : 1;
    }

    private sealed class UsageException(string message) : Exception(message);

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
            if (a.StartsWith(name + "=", StringComparison.Ordinal))
            {
                args.RemoveAt(i);
                return a[(name.Length + 1)..];
            }
        }
        return null;
    }

    private static int? TakeInt(List<string> args, string name)
    {
        if (TakeValue(args, name) is not { } v) return null;
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 0 || n > 1_000_000)
            throw new UsageException($"{name}: '{v}' is not a whole number from 0 to 1000000");
        return n;
    }

    private static bool NothingLeft(List<string> args)
    {
        if (args.Count == 0) return true;
        Console.Error.WriteLine($"bot: unknown argument '{args[0]}'");
        Console.Error.WriteLine(Usage);
        return false;
    }
}
