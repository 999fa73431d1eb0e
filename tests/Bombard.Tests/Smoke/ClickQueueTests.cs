/*
 * Plays a real windowed game at ten frames a second and uses xdotool to click the shop button and
 * the back button five times. The child process writes a log, which the test polls to learn when
 * the main screen is ready and later searches to count shop openings. Pixel turns canvas positions
 * into window pixels with the size that Geometry reads from the window. The test returns without
 * checking anything where there is no display or no xdotool.
 */
using System.Diagnostics;
using Bombard.Engine.Hosting;

namespace Bombard.Tests.Smoke;

/// <summary>
/// Shares the "Window" collection with the other display test, so xUnit does not run the two at the
/// same time.
/// </summary>
[Collection("Window")]
public sealed class ClickQueueTests
{
    private static bool HasXdotool => File.Exists("/usr/bin/xdotool");

    [Fact]
    public void Zero_length_clicks_at_ten_frames_a_second_each_press_their_button_once()
    {
        // Needs a display and xdotool, whose clicks press and release in one go: both reach the game in the
        // same event poll, as a touchpad tap's do.
        if (!WindowHost.HasDisplay() || !HasXdotool) return;
        var dir = Directory.CreateTempSubdirectory("bombard-clicks-").FullName;
        const int Visits = 5;
        try
        {
            var data = Path.Combine(dir, "data");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // 260 frames at 10 a second last about 26 seconds, long enough for five visits of 1.6
            // seconds after the start-up, and then the game ends by itself.
            foreach (var a in new[] { GameProcess.Dll, "--max-fps", "10", "--frames", "260", "--data-dir", data }) psi.ArgumentList.Add(a);
            using var game = Process.Start(psi)!;
            // Both pipes are drained, as the game would block once an unread one was full.
            _ = game.StandardOutput.ReadToEndAsync();
            _ = game.StandardError.ReadToEndAsync();
            // With --sync the search waits until the window exists; the first id is taken if
            // several match.
            string window = Xdotool("search", "--sync", "--onlyvisible", "--name", "^Bombard$").Split('\n')[0].Trim();
            var log = Path.Combine(data, "logs", "bombard.log");
            // The main screen is up once the cannon has its skin.
            var ready = Stopwatch.StartNew();
            while (!LogHas(log, "11004_dapao_01") && ready.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(200);
            // Gives the screen another ten frames or so to settle before the first click.
            Thread.Sleep(1000);

            var (w, h) = Geometry(window);
            // In a 540 x 960 window the scale is 0.75, so this gives x = 270 - 172.5, cut to 97,
            // and y = 480 + 360 = 840.
            var shop = Pixel(w, h, -230, -480);
            var back = Pixel(w, h, -290, 440);
            for (int i = 0; i < Visits; i++)
            {
                Xdotool("mousemove", "--window", window, shop.X, shop.Y, "click", "1");
                // About eight frames at this rate, so the shop can open before the back button is
                // clicked.
                Thread.Sleep(800);
                Xdotool("mousemove", "--window", window, back.X, back.Y, "click", "1");
                Thread.Sleep(800);
            }
            // Waiting for the exit also means that the log is complete before it is counted.
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)), "the game did not finish its frames");
            Assert.Equal(0, game.ExitCode);
            // Each visit opened the shop once: every click was seen, none twice.
            Assert.Equal(Visits, File.ReadLines(log).Count(l => l.Contains("打开商城", StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // A point of the 720 x 1280 canvas (origin at the centre, y up) in window pixels.
    private static (string X, string Y) Pixel(int w, int h, float x, float y)
    {
        // The smaller ratio keeps the whole canvas visible, centred in a window of another shape.
        // Y is subtracted because window pixels count downwards.
        float scale = MathF.Min(w / 720f, h / 1280f);
        return (((int)(w / 2f + x * scale)).ToString(System.Globalization.CultureInfo.InvariantCulture),
                ((int)(h / 2f - y * scale)).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static (int W, int H) Geometry(string window)
    {
        int w = 0, h = 0;
        // The --shell form prints KEY=value lines; the slices skip the 6 characters of WIDTH= and
        // the 7 of HEIGHT=.
        foreach (var line in Xdotool("getwindowgeometry", "--shell", window).Split('\n'))
        {
            if (line.StartsWith("WIDTH=", StringComparison.Ordinal)) w = int.Parse(line[6..], System.Globalization.CultureInfo.InvariantCulture);
            if (line.StartsWith("HEIGHT=", StringComparison.Ordinal)) h = int.Parse(line[7..], System.Globalization.CultureInfo.InvariantCulture);
        }
        return (w, h);
    }

    private static bool LogHas(string log, string text)
    {
        try
        {
            // The game still has the log open for writing, so the reader must share write and
            // delete access. A log that does not exist yet raises an IOException, which counts as
            // "not there yet" for the polling caller.
            using var s = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(s).ReadToEnd().Contains(text, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Output is read to its end before the wait, so the tool cannot block on a full pipe.
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30))) p.Kill();
        return output;
    }
}
