/*
 * Starts the real game as a child process in a window, presses F11 in it through xdotool, and then
 * judges the run from what it leaves behind. The screenshot shows the fullscreen size, and the
 * placement loaded from the data folder shows what the next start would use. The body runs only
 * with a display and xdotool present; otherwise the test returns early. Output, screenshot and
 * data share one temporary folder that is deleted at the end.
 */
using System.Diagnostics;
using Bombard.Engine.Hosting;
using Raylib_cs;

namespace Bombard.Tests.Smoke;

[Collection("Window")]
public sealed class FullscreenTests
{
    private static bool HasXdotool => File.Exists("/usr/bin/xdotool");

    [Fact]
    public void F11_fills_the_screen_and_the_windowed_placement_is_what_is_remembered()
    {
        // Needs a display and xdotool to press keys in it (the CI script installs both).
        if (!WindowHost.HasDisplay() || !HasXdotool) return;
        var dir = Directory.CreateTempSubdirectory("bombard-fullscreen-").FullName;
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { GameProcess.Dll, "--frames", "200", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data") }) psi.ArgumentList.Add(a);
            using var game = Process.Start(psi)!;
            // Both redirected pipes are drained in the background, because a child that fills an
            // unread pipe blocks on its next write and would never finish its frames.
            _ = game.StandardOutput.ReadToEndAsync();
            _ = game.StandardError.ReadToEndAsync();

            // Without a window manager nobody gives the new window the keyboard: take it explicitly.
            Xdotool("search", "--sync", "--onlyvisible", "--name", "^Bombard$", "windowfocus", "--sync");
            // The key has to reach the game after it has focus and before its 200 frames run out.
            Thread.Sleep(500);
            Xdotool("key", "F11");
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not finish its frames");
            Assert.Equal(0, game.ExitCode);

            var image = Raylib.LoadImage(shot);
            var size = (image.Width, image.Height);
            Raylib.UnloadImage(image);
            int monitorWidth = size.Width;
            // The picture must have a tall portrait screen's size: 1080x1920 passes, while a
            // 720x1280 picture fails on both limits.
            Assert.True(size.Height >= 1900 && monitorWidth >= 1000, $"expected the whole screen, got {size}");
            var placement = WindowState.Load(Path.Combine(dir, "data"))!;
            Assert.True(placement.Height < size.Height, $"the fullscreen size was remembered: {placement.Width}x{placement.Height}");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static void Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30))) p.Kill();
    }
}
