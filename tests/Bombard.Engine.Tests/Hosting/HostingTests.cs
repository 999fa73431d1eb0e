/*
 * Checks what the host does around the game: where the window opens, where data is stored, how the
 * log file is rotated and what a crash report holds. Screens, environment variables and folders
 * are passed in, so results do not depend on the machine's own setup. Tests that touch the disk
 * work in a fresh temporary folder and delete it in a finally block, even when an assertion fails.
 * Logs are created with ToConsole off and examined through Recent or their files.
 */
using Bombard.Engine.Hosting;

namespace Bombard.Engine.Tests.Hosting;

public sealed class HostingTests
{
    /// <summary>
    /// The first screen in the list is also where the default placement goes, so its size fixes the
    /// fallback numbers below: height 1080 * 0.85 = 918, width 918 * 9 / 16 = 516, x = (1920 - 516)
    /// / 2 = 702 and y = (1080 - 918) / 2 = 81.
    /// </summary>
    private static readonly ScreenRect Screen = new(0, 0, 1920, 1080);
    /// <summary>
    /// Portrait, directly right of the first: x = 1920 is its left edge, so a saved x of 2000
    /// belongs here.
    /// </summary>
    private static readonly ScreenRect Second = new(1920, 0, 1080, 1920);

    /// <summary>Saved placement (null = none) and where the window must open on the two screens above.</summary>
    public static TheoryData<int[]?, int[]> Placements => new()
    {
        // No file: portrait 9:16, 85% of the first screen's height, centred.
        { null, [702, 81, 516, 918] },
        { [100, 100, 500, 900], [100, 100, 500, 900] },
        { [2000, 50, 600, 1000], [2000, 50, 600, 1000] },
        // The monitor it was on is gone: back to the default.
        { [5000, 50, 600, 1000], [702, 81, 516, 918] },
        // Title bar above the top of every screen.
        { [100, -500, 500, 900], [702, 81, 516, 918] },
        // Too small to be a real window.
        { [100, 100, 10, 10], [702, 81, 516, 918] },
        // Bigger than its screen: shrunk to fit.
        { [0, 0, 3000, 3000], [0, 0, 1920, 1080] },
        // Hanging over the right edge: moved back onto its screen.
        { [1700, 100, 500, 900], [1420, 100, 500, 900] },
        // Sums that overflow 32 bits: checked in 64, then cut to the screen.
        { [-2147483000, 100, int.MaxValue, 900], [0, 100, 1920, 900] },
        { [int.MaxValue - 10, 100, 1000, 900], [702, 81, 516, 918] },
        { [100, 2147483000, 500, int.MaxValue], [702, 81, 516, 918] },
        { [int.MinValue, int.MinValue, int.MaxValue, int.MaxValue], [702, 81, 516, 918] },
    };

    /// <summary>
    /// Rows are X, Y, Width, Height. In the first overflow row the right edge is -2147483000 +
    /// 2147483647 = 647, so the window does reach the first screen and is cut to it. In the last
    /// row the sum is -1, left of every screen, so the default applies.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void The_window_opens_where_it_was_or_on_a_visible_screen(int[]? saved, int[] expected)
    {
        var state = saved is null ? null : new WindowState { X = saved[0], Y = saved[1], Width = saved[2], Height = saved[3] };
        var r = WindowState.Place(state, [Screen, Second]);
        Assert.Equal(expected, new[] { r.X, r.Y, r.Width, r.Height });
    }

    /// <summary>
    /// Save and Load share only the folder; the file name comes from WindowState. A damaged file
    /// must give null, the same as no saved placement, and leave a line in the log instead of
    /// stopping the start.
    /// </summary>
    [Fact]
    public void Window_placement_survives_a_restart_and_a_corrupt_file_is_ignored()
    {
        var dir = Directory.CreateTempSubdirectory("bombard-window-").FullName;
        try
        {
            new WindowState { X = 10, Y = 20, Width = 450, Height = 800 }.Save(dir);
            var back = WindowState.Load(dir)!;
            Assert.Equal((10, 20, 450, 800), (back.X, back.Y, back.Width, back.Height));
            File.WriteAllText(Path.Combine(dir, WindowState.FileName), "{ not json");
            var log = new EngineLog { ToConsole = false };
            Assert.Null(WindowState.Load(dir, log));
            Assert.Contains(log.Recent(), l => l.Contains("window placement", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // The placement is read without the serializer (it is read before the window opens); it must take and
    // refuse what the serializer did.
    [Theory]
    [InlineData("{\"X\":10,\"Y\":20,\"Width\":450,\"Height\":800}")]
    [InlineData("{\n  \"X\": -5,\n  \"Y\": 0,\n  \"Width\": 2147483647,\n  \"Height\": -2147483648\n}")]
    [InlineData("{\"Width\":450,\"Other\":[1,{\"a\":2}],\"Width\":500}")]
    [InlineData("{}")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("7")]
    [InlineData("{\"X\":1.5}")]
    [InlineData("{\"X\":1e2}")]
    [InlineData("{\"X\":\"1\"}")]
    [InlineData("{\"X\":null}")]
    [InlineData("{\"X\":{}}")]
    [InlineData("{\"X\":2147483648}")]
    [InlineData("{\"x\":5,\"width\":9}")]
    [InlineData("{\"X\":-0}")]
    [InlineData("{\"X\":1,}")]
    [InlineData("{\"X\":1} // note")]
    [InlineData("\uFEFF{\"X\":3}")]
    [InlineData("{ not json")]
    [InlineData("")]
    public void A_placement_is_read_as_the_serializer_reads_it(string text)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        // The cases carry no expected values: the serializer is run on the same bytes and its
        // answer is the standard. A JsonException and the literal null both count as no placement,
        // so Parse must return null for either.
        WindowState? expected;
        try { expected = System.Text.Json.JsonSerializer.Deserialize(bytes, WindowStateJson.Default.WindowState); }
        catch (System.Text.Json.JsonException) { expected = null; }
        var log = new EngineLog { ToConsole = false };
        var got = WindowState.Parse(bytes, WindowState.FileName, log);
        // Agreement on null comes first, which makes it sound to read got's fields below.
        Assert.Equal(expected is null, got is null);
        if (expected is not null) Assert.Equal((expected.X, expected.Y, expected.Width, expected.Height), (got!.X, got.Y, got.Width, got.Height));
    }

    /// <summary>
    /// Pairs of XDG_DATA_HOME and the resulting folder. An absolute path is used with /Bombard
    /// appended; null, empty and relative values fall back to .local/share under HOME.
    /// </summary>
    public static TheoryData<string?, string> XdgCases => new()
    {
        { "/data/xdg", "/data/xdg/Bombard" },
        { null, "/home/pat/.local/share/Bombard" },
        { "", "/home/pat/.local/share/Bombard" },
        // A relative XDG_DATA_HOME is invalid and ignored.
        { "relative/dir", "/home/pat/.local/share/Bombard" },
    };

    [Theory]
    [MemberData(nameof(XdgCases))]
    public void The_data_folder_follows_the_platform_rules(string? xdg, string expected)
    {
        // The expected paths hold only on Linux; on other systems the test returns here and passes
        // without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        // The variables come from a dictionary through a lookup function, so the real environment
        // is neither read nor changed, and an unlisted name gives null.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = "/home/pat" };
        Assert.Equal(expected, DataFolders.Default(k => env.GetValueOrDefault(k)));
    }

    /// <summary>
    /// 5,000 lines of about 40 characters are close to 200 KB against a 10,000 byte cap, so the log
    /// rotates many times and each rotation must replace the earlier file instead of adding
    /// another.
    /// </summary>
    [Fact]
    public void A_flooding_log_is_rotated_at_its_cap_and_keeps_one_earlier_file()
    {
        var dir = Directory.CreateTempSubdirectory("bombard-log-").FullName;
        try
        {
            // The block disposes the log before the files are listed and read, so they are closed
            // and complete by then.
            using (var log = new EngineLog { ToConsole = false, MaxFileBytes = 10_000, RecentCapacity = 10 })
            {
                log.OpenFile(dir);
                for (int i = 0; i < 5_000; i++) log.Warning($"line {i} of a table that repeats itself");
            }
            // Directory.GetFiles promises no order, so the names are sorted before comparison.
            string[] files = [.. Directory.GetFiles(dir).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal)];
            Assert.Equal(["bombard.log", "bombard.prev.log"], files);
            // The margin of 1,000 bytes over the cap leaves room for the line that crosses it.
            Assert.All(Directory.GetFiles(dir), f => Assert.InRange(new FileInfo(f).Length, 1, 11_000));
            Assert.Contains("line 4999 ", File.ReadAllText(Path.Combine(dir, "bombard.log")), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Opening the log moves an existing file to the .prev name. After three runs the current file
    /// holds the third and .prev the second; the first is gone.
    /// </summary>
    [Fact]
    public void The_log_file_keeps_the_previous_run()
    {
        var dir = Directory.CreateTempSubdirectory("bombard-log-").FullName;
        try
        {
            foreach (var run in new[] { "first", "second", "third" })
            {
                // Disposed at the end of each pass, so one run's file is closed before the next
                // run opens its own.
                using var log = new EngineLog { ToConsole = false };
                log.OpenFile(dir);
                log.Info($"{run} run");
            }
            Assert.Contains("third run", File.ReadAllText(Path.Combine(dir, "bombard.log")), StringComparison.Ordinal);
            Assert.Contains("second run", File.ReadAllText(Path.Combine(dir, "bombard.prev.log")), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Install must come before Write: Write receives only the exception and takes the folder, the
    /// log and the title line from what Install stored for the whole process.
    /// </summary>
    [Fact]
    public void A_crash_report_holds_the_error_and_the_last_log_lines()
    {
        var dir = Directory.CreateTempSubdirectory("bombard-crash-").FullName;
        try
        {
            var log = new EngineLog { ToConsole = false };
            log.Info("the line before the fall");
            CrashLog.Install(dir, log, "Bombard 9.8.7 (abc1234)");
            var path = CrashLog.Write(new InvalidOperationException("it broke"));
            Assert.NotNull(path);
            Assert.StartsWith(dir, path, StringComparison.Ordinal);
            var text = File.ReadAllText(path);
            Assert.StartsWith("Bombard 9.8.7 (abc1234) crashed at ", text, StringComparison.Ordinal);
            Assert.Contains("it broke", text, StringComparison.Ordinal);
            Assert.Contains("the line before the fall", text, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Log_levels_below_the_minimum_are_dropped()
    {
        var log = new EngineLog { ToConsole = false, MinLevel = LogLevel.Warning };
        log.Debug("d");
        log.Info("i");
        log.Warning("w");
        log.Error("e");
        // The slice drops the 13 characters ahead of the level, so the comparison starts at the
        // level name. WARN is padded to the width of ERROR; changing the line layout breaks this
        // slice.
        Assert.Equal(["WARN  w", "ERROR e"], log.Recent().Select(l => l[13..]));
    }
}
