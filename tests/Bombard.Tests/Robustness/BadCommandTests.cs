/*
 * These tests run the program's entry point inside the test process with bad arguments, folders
 * and replay files, and check the exit code and what reaches the terminal. RunMain is the common
 * path: it captures both console streams, resets the game before and after, and returns the code
 * with the texts. The main theory takes its rows from Cases and fills their placeholders with
 * paths in a temporary folder, where it has written the ReplayFiles. The other tests cover an
 * unexpected exception, a folder of replays and a folder without write permission.
 */
using Bombard.App;
using Bombard.Tests.Support;

namespace Bombard.Tests.Robustness;

/// <summary>
/// Every command refuses bad folders, files and arguments with a message and exit code 2, never with a stack
/// trace; file content in a message is escaped and cut short. "{data}" stands for a fresh data folder,
/// "{file}" for a plain file, "{replays}/" for a folder of the replay files below, "{help}" for the help's first line.
/// </summary>
[Collection("Process")]
public sealed class BadCommandTests : IDisposable
{
    private readonly TempFolder _dir = new();

    /// <summary>
    /// The game is reset while its folder still exists; only then is the folder deleted.
    /// </summary>
    public void Dispose()
    {
        Game.Reset();
        _dir.Dispose();
    }

    /// <summary>
    /// File name to content, one fault per file. In startmax.json the end is just one frame after
    /// the start, yet it is refused as too long, so the limit cannot rest on the difference alone.
    /// In endmax.json the end frame is the largest int, which would overflow if anything were added
    /// to it.
    /// </summary>
    private static readonly Dictionary<string, string> ReplayFiles = new()
    {
        ["start0.json"] = """{"seed":1,"stage":"PT1001","startFrame":0,"taps":[],"endFrame":10,"hash":"0"}""",
        ["endmax.json"] = """{"seed":1,"stage":"PT1001","startFrame":5,"taps":[],"endFrame":2147483647,"hash":"0"}""",
        ["startmax.json"] = """{"seed":1,"stage":"PT1001","startFrame":2000000000,"taps":[],"endFrame":2000000001,"hash":"0"}""",
        // The JSON escapes make real control characters in the text read.
        ["control.json"] = "{\"source\":\"\\u001b[31mred\\u0007" + new string('x', 500) + "\",\"seed\":1,\"stage\":\"PT1001\",\"startFrame\":5,\"taps\":[],\"endFrame\":9,\"hash\":\"0\"}",
        ["binary.json"] = "\u0001\u0002\u001b[2J",
    };

    /// <summary>Arguments, exit code, and the start of the first line the player reads.</summary>
    public static TheoryData<string[], int, string> Cases => new()
    {
        { ["--help", "--frames", "-1"], 0, "{help}" },
        { ["--frames", "-1", "--seed", "x", "--help"], 0, "{help}" },
        { ["--data-dir", "{data}", "bot", "soak", "--help"], 0, "{help}" },
        { ["--data-dir", "{file}", "--headless", "--frames", "1"], 2, "Bombard: the data folder cannot be used" },
        { ["\u001b[2Jnope"], 2, "Bombard: unknown command '\\u001b[2Jnope'" },
        { ["--data-dir", "{data}", "analytics", "--junk"], 2, "analytics: unknown argument '--junk'" },
        { ["--data-dir", "{file}", "analytics"], 2, "analytics: the data folder" },
        { ["--data-dir", "{file}", "bot", "soak"], 2, "bot: the data folder cannot be used" },
        { ["--data-dir", "{data}", "bot", "soak", "--junk"], 2, "bot: unknown argument '--junk'" },
        { ["--data-dir", "{data}", "bot", "soak", "--stages", "-4"], 2, "bot: --stages: '-4' is not a whole number" },
        { ["--data-dir", "{data}", "bot", "frob"], 2, "bot: unknown sub-command 'frob'" },
        { ["--data-dir", "{data}", "bot"], 2, "usage: bot stages" },
        { ["--data-dir", "{data}", "bot", "stages", "--stage", "NOPE"], 2, "bot: no stage named 'NOPE' in the ball table; stage names are a family (PT, BL, ZD, CS, YD, BOSS)" },
        { ["--data-dir", "{data}", "bot", "--replay"], 2, "bot: --replay needs a value" },
        { ["--data-dir", "{data}", "bot", "--replay", "{replays}/missing.json"], 2, "bot: cannot read the replay '{replays}/missing.json': there is no such file" },
        { ["--data-dir", "{data}", "bot", "--replay", "/dev/zero"], 2, "bot: cannot read the replay '/dev/zero': it is not a regular file" },
        { ["--data-dir", "{data}", "bot", "--replay", "{replays}/start0.json"], 2, "bot: '{replays}/start0.json' is not a replay: startFrame 0 is before the boot ends" },
        { ["--data-dir", "{data}", "bot", "--replay", "{replays}/endmax.json"], 2, "bot: '{replays}/endmax.json' is not a replay: the replay is longer than 864000 frames" },
        { ["--data-dir", "{data}", "bot", "--replay", "{replays}/startmax.json"], 2, "bot: '{replays}/startmax.json' is not a replay: the replay is longer than 864000 frames" },
        { ["--data-dir", "{data}", "bot", "--replay", "{replays}/control.json"], 2, "bot: '{replays}/control.json' is not a replay: unknown source '\\u001b[31mred\\u0007xxx" },
        { ["--data-dir", "{data}", "bot", "--replay", "{replays}/binary.json"], 2, "bot: '{replays}/binary.json' is not a replay:" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_command_is_refused_with_its_message_and_exit_code(string[] args, int exit, string firstLine)
    {
        // The data folder is only named here, not created, while the plain file and the replay
        // folder must exist before the command runs.
        string data = Path.Combine(_dir.Path, "data"), file = _dir.File("plain.txt"), replays = Path.Combine(_dir.Path, "replays");
        File.WriteAllText(file, "not a folder");
        Directory.CreateDirectory(replays);
        foreach (var (name, text) in ReplayFiles) File.WriteAllText(Path.Combine(replays, name), text);
        // Used on both the arguments and the expected line, because messages quote the temporary
        // paths, which differ from run to run. A carriage return is trimmed from the help line so
        // that it matches under either line ending.
        string Fill(string a) => a.Replace("{data}", data, StringComparison.Ordinal).Replace("{file}", file, StringComparison.Ordinal).Replace("{replays}", replays, StringComparison.Ordinal)
            .Replace("{help}", CommandLine.HelpText.Split('\n')[0].TrimEnd('\r'), StringComparison.Ordinal);

        var (code, stdout, stderr) = RunMain([.. args.Select(Fill)]);
        // Help is a success and goes to standard output; refusals go to standard error.
        string shown = exit == 0 ? stdout : stderr;
        Assert.Equal(exit, code);
        // Only the start is compared, so a row may leave out the end of a message, such as a
        // parser's own wording or the point where quoted text is cut.
        Assert.StartsWith(Fill(firstLine), shown.Split('\n')[0], StringComparison.Ordinal);
        // No stack trace and no raw control characters reach the terminal; quoted content is cut short.
        Assert.DoesNotContain("   at ", stderr, StringComparison.Ordinal);
        // Escape sequences from arguments or replay files must arrive in escaped form, or they
        // could clear or recolour the terminal. Only line ends are let through.
        Assert.DoesNotContain(stderr, c => c < ' ' && c != '\n' && c != '\r');
        Assert.All(stderr.Split('\n'), line => Assert.True(line.Length < 800, line));
    }

    [Fact]
    public void An_unexpected_error_goes_to_the_crash_log_and_the_terminal_gets_one_line_and_exit_code_70()
    {
        string logs = Path.Combine(_dir.Path, "logs");
        // The crash log needs its folder before the command throws, since the message names that
        // folder and the report is written there.
        Bombard.Engine.Hosting.CrashLog.Install(logs, null);
        // A command made for the test is the simplest way to raise an exception that no command
        // handles itself.
        CommandRegistry.Register("throw-test", _ => throw new InvalidOperationException("boom"));
        try
        {
            var (exit, _, stderr) = RunMain(["throw-test"]);
            Assert.Equal(Program.InternalError, exit);
            Assert.StartsWith("Bombard stopped on an unexpected error (InvalidOperationException: boom); report written to " + logs, stderr, StringComparison.Ordinal);
            Assert.DoesNotContain("   at ", stderr, StringComparison.Ordinal);
            // The stack trace left out of the terminal must be in the report, and there must be
            // exactly one report.
            Assert.Contains("   at ", File.ReadAllText(Assert.Single(Directory.GetFiles(logs, "crash-*.log"))), StringComparison.Ordinal);
        }
        finally
        {
            // The command registry is static, so the test command would otherwise remain for later
            // tests in this process.
            CommandRegistry.Unregister("throw-test");
        }
    }

    [Fact]
    public void A_replay_that_cannot_be_played_in_a_folder_run_is_counted_and_the_run_goes_on()
    {
        string replays = Path.Combine(_dir.Path, "replays");
        Directory.CreateDirectory(replays);
        foreach (var name in new[] { "start0.json", "binary.json" }) File.WriteAllText(Path.Combine(replays, name), ReplayFiles[name]);
        var (code, stdout, _) = RunMain(["--data-dir", Path.Combine(_dir.Path, "data"), "bot", "--replay", replays]);
        // The exit code is 1 and not the 2 of a single bad replay: the command itself was valid,
        // but not all replays ended as recorded. Both files are unreadable, so the count shows
        // that the first did not end the run.
        Assert.Equal(1, code);
        Assert.Contains("replays: 0 of 2 end as recorded, 2 unreadable", stdout, StringComparison.Ordinal);
    }

    [Fact]
    public void A_read_only_data_folder_is_refused_by_the_game_and_the_bot()
    {
        // The test relies on Unix file modes, which cannot be set under Windows.
        if (!OperatingSystem.IsLinux()) return;
        string data = Path.Combine(_dir.Path, "locked");
        Directory.CreateDirectory(data);
        // Read and execute let the folder be listed and entered, but nothing can be created in it.
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            // Someone who may write anywhere (root) cannot be refused: nothing to check then.
            try
            {
                // If this write succeeds, the mode does not bind the current user and the test
                // ends early; the expected outcome is the exception caught below.
                File.WriteAllText(Path.Combine(data, "probe"), "");
                return;
            }
            catch (UnauthorizedAccessException) { }
            foreach (var (args, line) in new (string[], string)[]
            {
                (["--headless", "--frames", "1", "--data-dir", data], "Bombard: the data folder cannot be used"),
                (["--data-dir", data, "bot", "soak"], "bot: the data folder cannot be used"),
            })
            {
                var (code, _, stderr) = RunMain(args);
                Assert.Equal(2, code);
                Assert.StartsWith(line, stderr, StringComparison.Ordinal);
            }
        }
        finally
        {
            // Write permission comes back even after a failure or early return, so that the
            // temporary folder can be deleted.
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// Also used by the data folder lock tests. The console streams belong to the whole process, so
    /// they are put back in the finally block even when Main throws.
    /// </summary>
    internal static (int exit, string stdout, string stderr) RunMain(string[] args)
    {
        var (previousOut, previousError) = (Console.Out, Console.Error);
        var output = new StringWriter();
        var error = new StringWriter();
        Console.SetOut(output);
        Console.SetError(error);
        try
        {
            Game.Reset();
            // Tuple elements are evaluated from left to right, so Main has finished before the two
            // writers are read; in another order the texts would be empty.
            return (Program.Main(args), output.ToString(), error.ToString());
        }
        finally
        {
            Console.SetOut(previousOut);
            Console.SetError(previousError);
            Game.Reset();
        }
    }
}
