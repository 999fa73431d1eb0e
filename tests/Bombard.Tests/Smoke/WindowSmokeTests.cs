/*
 * Runs the built game as a child process and checks its windowed start from outside. With a
 * display, it must exit with 0 and leave a screenshot, a remembered window placement and a log,
 * and the screenshot is then examined pixel by pixel. Without a usable display, it must exit with
 * 2 and name the alternatives on stderr. Each run gets its own temporary folder, removed even when
 * an assertion fails.
 */
using Bombard.Engine.Hosting;
using Raylib_cs;

namespace Bombard.Tests.Smoke;

public sealed class WindowSmokeTests
{
    [DisplayFact]
    public unsafe void The_game_opens_its_window_draws_a_scene_and_exits_cleanly()
    {
        // DisplayFact lets the test run in CI even without a display, so this check turns that
        // case into a clear message before the game is started.
        Assert.True(WindowHost.HasDisplay(), "CI=true but there is no display: run the tests under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("bombard-smoke-").FullName;
        try
        {
            var shot = Path.Combine(dir, "shots", "frame.png");
            var (exit, stdout, stderr) = GameProcess.Run(["--frames", "60", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data")]);
            Assert.True(exit == 0, $"exit code {exit}\n{stdout}\n{stderr}");
            Assert.True(File.Exists(shot), "no screenshot written");
            Assert.True(File.Exists(Path.Combine(dir, "data", "window.json")), "window placement not remembered");
            var log = File.ReadAllLines(Path.Combine(dir, "data", "logs", "bombard.log"));
            // A quiet start: the game's own line comes first and says whether sound is on; the sound library's
            // complaints about a machine without a sound card stay out of the terminal.
            Assert.Contains($"Bombard {Bombard.App.GameVersion.Text} starting: Window, sound ", log[0], StringComparison.Ordinal);
            Assert.DoesNotContain("ALSA", stderr, StringComparison.Ordinal);
            Assert.DoesNotContain("AUDIO", stderr, StringComparison.Ordinal);
            Assert.Contains(log, l => l.Contains("window ", StringComparison.Ordinal) && l.EndsWith(", icon set", StringComparison.Ordinal));

            var image = Raylib.LoadImage(shot);
            try
            {
                Assert.True(image.Width > 0 && image.Height > image.Width, $"expected a portrait picture, got {image.Width}x{image.Height}");
                var colours = Raylib.LoadImageColors(image);
                var counts = new Dictionary<int, int>();
                // Counts how often each colour occurs; alpha is left out of the key, so pixels
                // that differ only in transparency count as one colour.
                int n = image.Width * image.Height;
                for (int i = 0; i < n; i++)
                {
                    var c = colours[i];
                    // Packs the channels into one integer, for example R=1, G=2, B=3 into
                    // 0x010203.
                    int key = (c.R << 16) | (c.G << 8) | c.B;
                    counts[key] = counts.GetValueOrDefault(key) + 1;
                }
                // The colour array is native memory that the garbage collector does not manage, so
                // it is released here, once the counts hold all that the checks need.
                Raylib.UnloadImageColors(colours);
                Assert.True(counts.Count > 1, "the picture is one flat colour");
                // The commonest colour must cover less than 98 percent: in a 100x200 picture,
                // fewer than 19,600 of the 20,000 pixels. A blank frame with a few stray pixels
                // therefore fails too.
                Assert.True(counts.Values.Max() < n * 0.98, "the picture is almost one flat colour");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The two cases differ in how the display is absent: null removes DISPLAY from the child's
    /// environment, while ":4711" sets it to a display number where no server is expected to
    /// answer.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":4711")]
    public void Without_a_display_the_window_run_explains_itself_and_exits_2(string? display)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("bombard-nodisplay-").FullName;
        try
        {
            var (exit, _, stderr) = GameProcess.Run(["--frames", "1", "--data-dir", dir], psi =>
            {
                if (display is null) psi.Environment.Remove("DISPLAY");
                else psi.Environment["DISPLAY"] = display;
            });
            Assert.Equal(2, exit);
            Assert.Contains("--headless", stderr, StringComparison.Ordinal);
            Assert.Contains("xvfb-run", stderr, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
