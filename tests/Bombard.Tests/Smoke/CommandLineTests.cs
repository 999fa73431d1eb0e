/*
 * Checks the command line at two levels: CommandLine.Parse for the values it reads, and
 * Program.Main, run inside the test process, for exit codes and printed text. Since Main writes to
 * the static Console, RunMain and two of the tests swap in a StringWriter and put the old writer
 * back in a finally block. Tests that really start the game also reset the static Game before and
 * after the run, and use a temporary data folder that they delete.
 */
using Bombard.App;
using Bombard.Engine.Hosting;

namespace Bombard.Tests.Smoke;

/// <summary>
/// The console and the game state belong to the whole process, so classes in this collection must
/// not run side by side.
/// </summary>
[Collection("Process")]
public sealed class CommandLineTests
{
    /// <summary>Bad command lines and a word the message must contain.</summary>
    public static TheoryData<string[], string> BadLines => new()
    {
        { ["--nope"], "unknown option '--nope'" },
        { ["-x"], "unknown option '-x'" },
        { ["--seed"], "--seed needs a value" },
        { ["--seed", "abc"], "not a whole number" },
        { ["--seed", "99999999999"], "not a whole number" },
        { ["--frames", "0"], "not a positive whole number" },
        { ["--frames", "-3"], "not a positive whole number" },
        { ["--frames", "--headless"], "--frames needs a value" },
        { ["--frames=1.5"], "not a positive whole number" },
        { ["--log-level", "loud"], "not one of debug" },
        { ["--ads", "maybe"], "not one of fill, nofill" },
        { ["--data-dir"], "--data-dir needs a value" },
        { ["--data-dir", ""], "not a folder path" },
        { ["--screenshot", "shots/"], "not a file path" },
        { ["--headless=yes"], "takes no value" },
        { ["--lang", "fr"], "--lang: 'fr' is not one of en, zh" },
        { ["--lang"], "--lang needs a value" },
    };

    /// <summary>
    /// Each row is tested twice: the parser must return null with the message, and the program must
    /// print the same message, point to --help and exit with the usage code. The row "--frames
    /// --headless" shows that an option is not swallowed as the value of the one before it.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_bad_command_line_is_refused_with_a_clear_message_and_exit_code_2(string[] args, string message)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Contains(message, error, StringComparison.Ordinal);

        var (exit, stderr) = RunMain(args);
        Assert.Equal(CommandLine.UsageError, exit);
        Assert.Contains(message, stderr, StringComparison.Ordinal);
        Assert.Contains("--help", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // Mixes "--name value" with "--name=value". The equals form also carries a negative seed,
        // and upper-case WARNING and ZH show that case is ignored for these two options.
        var o = CommandLine.Parse(["--data-dir", "d", "--seed=-7", "--headless", "--frames", "60", "--screenshot=a/b.png",
            "--log-level", "WARNING", "--ads", "nofill", "--lang=ZH"], out var error)!;
        Assert.Null(error);
        Assert.Equal(("d", -7, true, 60, "a/b.png", LogLevel.Warning, "nofill", "zh"),
            (o.DataDir, o.Seed, o.Headless, o.Frames, o.Screenshot, o.LogLevel, o.Ads, o.Lang));
        Assert.Null(o.Command);
    }

    /// <summary>
    /// After the command word "bot", --headless is still taken by the game, while the unknown
    /// --rounds and plain words pass to the command. The bare "--" is dropped and ends option
    /// reading, so the last --seed is passed on as text and Seed stays 3.
    /// </summary>
    [Fact]
    public void The_first_plain_word_is_a_command_that_keeps_its_own_arguments()
    {
        var o = CommandLine.Parse(["--seed", "3", "bot", "--rounds", "5", "--headless", "fast", "--", "--seed"], out _)!;
        Assert.Equal("bot", o.Command);
        Assert.Equal(3, o.Seed);
        Assert.True(o.Headless);
        Assert.Equal(["--rounds", "5", "fast", "--seed"], o.CommandArgs);
    }

    [Fact]
    public void Registered_commands_run_and_unknown_ones_exit_2()
    {
        // The exit code is the command's return value: 40 plus two arguments gives the 42 expected
        // below.
        CommandRegistry.Register("echo-test", o => 40 + o.CommandArgs.Count, "test command");
        try
        {
            Assert.Equal(42, RunMain(["echo-test", "a", "b"]).exit);
            Assert.Contains("echo-test", CommandLine.HelpText, StringComparison.Ordinal);
        }
        finally
        {
            // The registry is static, so the command has to go even if an assertion fails; the run
            // after this depends on it being unknown.
            CommandRegistry.Unregister("echo-test");
        }
        var (exit, stderr) = RunMain(["echo-test"]);
        Assert.Equal(2, exit);
        Assert.Contains("unknown command 'echo-test'", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var previous = Console.Out;
        var output = new StringWriter();
        // Help goes to standard output, which RunMain does not capture, so the writer is swapped
        // here.
        Console.SetOut(output);
        try
        {
            Assert.Equal(0, Program.Main(["--help"]));
        }
        finally
        {
            Console.SetOut(previous);
        }
        foreach (var option in new[] { "--help", "--version", "--data-dir", "--seed", "--headless", "--frames", "--screenshot", "--log-level", "--ads", "--lang" })
            Assert.Contains(option, output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The text is split at the plus sign and the commit cut to seven characters, so
    /// 0123456789abcdef gives 0123456. A shorter commit stays whole, and a missing or empty one
    /// gives null.
    /// </summary>
    [Theory]
    [InlineData("1.2.3+0123456789abcdef", "1.2.3", "0123456")]
    [InlineData("1.2.3+abc", "1.2.3", "abc")]
    [InlineData("1.2.3", "1.2.3", null)]
    [InlineData("1.2.3+", "1.2.3", null)]
    public void The_version_is_the_number_and_a_short_commit(string informational, string number, string? commit) =>
        Assert.Equal((number, commit), GameVersion.Split(informational));

    [Fact]
    public void Version_prints_the_build_version_and_exits_0()
    {
        var previous = Console.Out;
        var output = new StringWriter();
        Console.SetOut(output);
        try
        {
            Assert.Equal(0, Program.Main(["--version"]));
        }
        finally
        {
            Console.SetOut(previous);
        }
        // Trim removes the line break that ends the printed line.
        Assert.Equal($"Bombard {GameVersion.Text}", output.ToString().Trim());
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameVersion.Number);
    }

    [Fact]
    public void A_headless_run_of_some_frames_exits_0_and_leaves_its_log()
    {
        var dir = Directory.CreateTempSubdirectory("bombard-headless-").FullName;
        try
        {
            // Clears any world left by an earlier test, since Main boots its own in this process.
            Game.Reset();
            Assert.Equal(0, Program.Main(["--headless", "--frames", "30", "--seed", "5", "--data-dir", dir]));
            // Main has returned by now, so the log can be read as a whole.
            var log = File.ReadAllLines(Path.Combine(dir, "logs", "bombard.log"));
            // The first line says which build runs, and that a headless run is silent.
            Assert.EndsWith($"INFO  Bombard {GameVersion.Text} starting: Headless, sound off, seed 5, data in {dir}", log[0], StringComparison.Ordinal);
        }
        finally
        {
            Game.Reset();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_stops_the_start_with_exit_code_2()
    {
        var dir = Directory.CreateTempSubdirectory("bombard-blocked-").FullName;
        try
        {
            // A file where the folder should be.
            var blocked = Path.Combine(dir, "data");
            // A file of that name keeps the folder from being created, which fails the same way on
            // each platform and for any user, unlike a permission setting.
            File.WriteAllText(blocked, "");
            Game.Reset();
            var (exit, stderr) = RunMain(["--headless", "--frames", "1", "--data-dir", blocked]);
            Assert.Equal(2, exit);
            Assert.Contains("data folder cannot be used", stderr, StringComparison.Ordinal);
        }
        finally
        {
            // Reset here too, as the refused start may have set part of the static state.
            Game.Reset();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Runs the program in this process and returns its exit code with what it wrote to standard
    /// error.
    /// </summary>
    private static (int exit, string stderr) RunMain(string[] args)
    {
        var previous = Console.Error;
        var error = new StringWriter();
        Console.SetError(error);
        try
        {
            // Tuple items are evaluated from left to right, so the text is taken after Main has
            // finished writing.
            return (Program.Main(args), error.ToString());
        }
        finally
        {
            Console.SetError(previous);
        }
    }
}
