/*
 * Runs the game as a child process against an X server started without GLX, and expects exit code
 * 2 with the first line of the no-OpenGL message on stderr. The attribute decides whether the test
 * is skipped, and its path lookup also gives the test the server binary. The test picks a free
 * display number, waits for the server's socket, runs the game, and stops the server in its
 * finally block.
 */
using System.Diagnostics;
using Bombard.Engine.Hosting;
using Bombard.Tests.Smoke;
using Bombard.Tests.Support;

namespace Bombard.Tests.Robustness;

/// <summary>A test that starts its own Xvfb; skipped where Xvfb is not installed, except in CI (there it must be).</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public static string? XvfbPath =>
        OperatingSystem.IsLinux()
            ? (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists)
            : null;

    public XvfbFactAttribute()
    {
        // In CI no skip is set, so a missing Xvfb makes the process start fail instead of passing
        // unnoticed.
        if (XvfbPath is null && !DisplayFactAttribute.InCi) Skip = "Xvfb is not installed";
    }
}

/// <summary>A display the game can connect to but not draw on ends in a message and exit code 2, not a crash.</summary>
[Collection("Window")]
public sealed class DisplayWithoutGlxTests
{
    [XvfbFact]
    public void A_display_without_glx_is_refused_with_a_message_and_exit_code_2()
    {
        int display = FreeDisplayNumber();
        var psi = new ProcessStartInfo(XvfbFactAttribute.XvfbPath ?? "Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { $":{display}", "-screen", "0", "640x480x24", "-extension", "GLX", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        using var xvfb = Process.Start(psi)!;
        // Both pipes are drained so that the server cannot block on a full one.
        _ = xvfb.StandardError.ReadToEndAsync();
        _ = xvfb.StandardOutput.ReadToEndAsync();
        using var data = new TempFolder();
        try
        {
            // The socket file shows that the server accepts clients; the wait ends early if the
            // server exits.
            var until = DateTime.UtcNow.AddSeconds(20);
            while (!File.Exists($"/tmp/.X11-unix/X{display}") && !xvfb.HasExited && DateTime.UtcNow < until) Thread.Sleep(20);
            Assert.False(xvfb.HasExited, "Xvfb did not start");

            var (exit, _, stderr) = GameProcess.Run(["--frames", "5", "--data-dir", data.Path], p => p.Environment["DISPLAY"] = $":{display}");
            Assert.Equal(2, exit);
            Assert.Contains(WindowHost.NoOpenGlMessage.Split('\n')[0], stderr, StringComparison.Ordinal);
        }
        finally
        {
            if (!xvfb.HasExited) xvfb.Kill();
            xvfb.WaitForExit();
        }
    }

    private static int FreeDisplayNumber()
    {
        var random = new Random();
        for (int i = 0; i < 200; i++)
        {
            // Draws from 400 to 899, since the upper bound is exclusive.
            int n = random.Next(400, 900);
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return n;
        }
        throw new InvalidOperationException("no free display number");
    }
}
