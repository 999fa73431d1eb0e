using System.Diagnostics;
using System.Globalization;
using Bombard.App;
using Bombard.Engine.Hosting;
using Raylib_cs;

namespace Bombard.Bench;

/// <summary>
/// Start-up in a window: process start to the first frame drawn with the main screen open (its buttons take
/// clicks from then on, the cannon in its place), against a bare raylib window of the same size plus one frame.
/// Each run is a fresh child process of this bench; the kinds alternate so the machine's load falls on all of
/// them. Needs a display.
/// Two builds of the same sources are timed: this one (as <c>dotnet run</c> builds it, compiled on first call)
/// and a precompiled copy the bench publishes first (ReadyToRun, as the releases players download are built);
/// each against its own bare window. The goal is the precompiled build's: it is the start players see.
/// </summary>
public sealed class WindowStartupBench : IBenchmark
{
    public const string BareFlag = "--startup-bare";
    public const string GameFlag = "--startup-game";

    public string Name => "startup";
    public string Description => "window start to an interactive main screen vs a bare raylib window plus one frame, plain and precompiled builds (needs a display)";

    private const int Runs = 5;

    public void Run()
    {
        if (!WindowHost.HasDisplay())
        {
            Console.WriteLine("startup: no display; run under Xvfb");
            return;
        }
        string dataDir = Path.Combine(Path.GetTempPath(), "bombard-bench-wstart-" + Environment.ProcessId);
        string publishDir = Path.Combine(Path.GetTempPath(), "bombard-bench-precompiled-" + Environment.ProcessId);
        var builds = new List<Build> { new("this build", Self()) };
        try
        {
            if (PublishPrecompiled(publishDir) is { } precompiled) builds.Add(new("precompiled (ReadyToRun, as released)", precompiled));
            // The first game run places the window (as a player's first start does); every bare window opens at that size.
            foreach (var b in builds) Child(b.Command, GameFlag, dataDir); // also warms the disk cache
            var (width, height) = WindowSize(dataDir);
            foreach (var b in builds) Child(b.Command, BareFlag, width, height);
            for (int i = 0; i < Runs; i++)
            {
                foreach (var b in builds)
                {
                    if (Child(b.Command, BareFlag, width, height) is { } bare) b.Bare.Add(bare);
                    if (Child(b.Command, GameFlag, dataDir) is { } game) b.Game.Add(game);
                }
            }
            Console.WriteLine($"startup in a window of {width}x{height} ({Runs} runs each, alternating, medians, a later run over the same save), {Goal.Load()}:");
            Build? goal = null;
            foreach (var b in builds)
            {
                if (b.Bare.Count == 0 || b.Game.Count == 0)
                {
                    Console.WriteLine($"  {b.Label}: a child failed");
                    continue;
                }
                double b50 = Goal.Percentile(b.Bare, 50), g50 = Goal.Percentile(b.Game, 50);
                Console.WriteLine($"  {b.Label}: bare raylib window plus one frame {b50:0} ms (runs {Runs_(b.Bare)}), Bombard to an interactive main screen {g50:0} ms (runs {Runs_(b.Game)}): {g50 / b50:0.00}x");
                goal = b;
            }
            if (goal is null)
            {
                Console.WriteLine("startup: a child failed");
                return;
            }
            if (builds.Count == 1) Console.WriteLine("  (no precompiled build: the goal is this build's)");
            Goal.Print("startup", Goal.Percentile(goal.Game, 50) / Goal.Percentile(goal.Bare, 50), 2.0);
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
            try { if (Directory.Exists(publishDir)) Directory.Delete(publishDir, recursive: true); } catch (IOException) { }
        }
    }

    private sealed record Build(string Label, string[] Command)
    {
        public List<double> Bare { get; } = [];
        public List<double> Game { get; } = [];
    }

    private static string Runs_(List<double> v) => string.Join(", ", v.Select(x => x.ToString("0", CultureInfo.InvariantCulture)));

    /// <summary>This process's own program: the apphost, or dotnet with this assembly.</summary>
    private static string[] Self() => [Environment.ProcessPath!, .. ProcessStartupBench.CurrentAssemblyArgs()];

    /// <summary>
    /// Publishes this bench precompiled for this machine (framework-dependent, ReadyToRun) from the source tree it
    /// was built from; null when there is none (the bench runs from a published folder) or the publish fails.
    /// </summary>
    private static string[]? PublishPrecompiled(string dir)
    {
        var project = FindProject();
        if (project is null) return null;
        string rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
        var psi = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Built in a folder of its own: nothing the developer's own builds left in obj/ gets mixed in, and they keep theirs.
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", rid, "--self-contained", "false", "-p:PublishReadyToRun=true",
                     "--artifacts-path", Path.Combine(dir, "build"), "-o", Path.Combine(dir, "out"), "--nologo" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = err.Result;
        string exe = Path.Combine(dir, "out", OperatingSystem.IsWindows() ? "Bombard.Bench.exe" : "Bombard.Bench");
        if (p.ExitCode == 0 && File.Exists(exe)) return [exe];
        Console.WriteLine($"startup: the precompiled build failed ({output.Split('\n').LastOrDefault(l => l.Contains("error", StringComparison.OrdinalIgnoreCase))?.Trim() ?? "exit " + p.ExitCode})");
        return null;
    }

    /// <summary>The dotnet program of the runtime this runs on (the bench may run from its own apphost).</summary>
    private static string DotnetHost()
    {
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") return Environment.ProcessPath!;
        // The runtime lives in DOTNET_ROOT/shared/Microsoft.NETCore.App/VERSION/.
        var root = Path.GetFullPath(Path.Combine(System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        var host = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return File.Exists(host) ? host : "dotnet";
    }

    private static string? FindProject()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var csproj = Path.Combine(d.FullName, "bench", "Bombard.Bench", "Bombard.Bench.csproj");
            if (File.Exists(Path.Combine(d.FullName, "Bombard.slnx")) && File.Exists(csproj)) return csproj;
        }
        return null;
    }

    /// <summary>The size the game's window opens at from the placement its last run kept in the data folder.</summary>
    private static (int, int) WindowSize(string dataDir) => WindowState.OpeningSize(WindowState.Load(dataDir));

    private static double? Child(string[] command, string flag, params object[] args)
    {
        var psi = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var c in command.Skip(1)) psi.ArgumentList.Add(c);
        psi.ArgumentList.Add(flag);
        foreach (var a in args) psi.ArgumentList.Add(Convert.ToString(a, CultureInfo.InvariantCulture)!);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = err.Result;
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("ready ", StringComparison.Ordinal));
        return p.ExitCode == 0 && line is not null ? double.Parse(line[6..], CultureInfo.InvariantCulture) : null;
    }

    private static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>The reference: raylib's window as the game opens it (flags, and the size the game's window has) and one frame.</summary>
    public static int BareMain(int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ready {SinceStart():0.0}"));
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The game's own play path, stopped once a frame drawn with the main form open has settled.</summary>
    public static int GameMain(string dataDir)
    {
        double ready = 0;
        int code = GameBoot.Run(new Options { DataDir = dataDir, Seed = 1, LogLevel = LogLevel.Warning, Frames = 600 }, () =>
        {
            // Checked before each frame: a form found open here was open in the frame just drawn, the first
            // picture of the main screen (its buttons take clicks from the next poll on).
            if (!Game.IsBooted || !GameEntry.uIManager.IsOpen("MainForm")) return false;
            ready = SinceStart();
            return true;
        });
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ready {ready:0.0}"));
        return code;
    }
}
