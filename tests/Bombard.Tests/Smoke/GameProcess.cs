using System.Diagnostics;

namespace Bombard.Tests.Smoke;

/// <summary>Runs the built game executable (the copy beside the tests) as a child process.</summary>
internal static class GameProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Bombard.dll");

    /// <param name="dll">Another copy of the game to run (default: the one beside the tests).</param>
    public static (int exit, string stdout, string stderr) Run(IEnumerable<string> args, Action<ProcessStartInfo>? configure = null, int timeoutSeconds = 120, string? dll = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll ?? Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        configure?.Invoke(psi);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeoutSeconds} s");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
