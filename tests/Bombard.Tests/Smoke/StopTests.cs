/*
 * Checks on Linux that SIGTERM ends a headless game that has no frame limit, with exit code 0 and
 * a farewell line on its output. The test waits for the log to show that the game is starting,
 * sends the signal with the kill command, and then reads the exit code and the collected output.
 */
using System.Diagnostics;

namespace Bombard.Tests.Smoke;

public sealed class StopTests
{
    [Fact]
    public async Task A_polite_kill_ends_an_endless_headless_run_cleanly()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("bombard-stop-").FullName;
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { GameProcess.Dll, "--headless", "--data-dir", dir }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Reading starts before the wait so that a full pipe cannot stall the game; the text
            // is awaited only after the exit.
            var stdout = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            var log = Path.Combine(dir, "logs", "bombard.log");
            // The wait gives up after 30 seconds and sends the signal anyway, leaving the
            // assertions below to report the failure.
            var until = DateTime.UtcNow.AddSeconds(30);
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("starting", StringComparison.Ordinal)) && DateTime.UtcNow < until) Thread.Sleep(50);
            Process.Start("kill", ["-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), "the game ignored SIGTERM");
            Assert.Equal(0, p.ExitCode);
            Assert.Contains("Bombard stopped", await stdout, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
