using System.Diagnostics;
using System.Globalization;
using Bombard.App;
using Bombard.Engine.Hosting;
using Raylib_cs;

namespace Bombard.Bench;

/// <summary>
/// Start-up in a window: process start to the first frame drawn with the main screen open (its buttons take
/// clicks from then on), against a bare raylib window of the same size plus one frame. Each run is a fresh child
/// process of this bench; the two kinds alternate so the machine's load falls on both. Needs a display.
/// </summary>
public sealed class WindowStartupBench : IBenchmark
{
    public const string BareFlag = "--startup-bare";
    public const string GameFlag = "--startup-game";

    public string Name => "startup";
    public string Description => "window start to an interactive main screen vs a bare raylib window plus one frame (needs a display)";

    private const int Runs = 5;

    public void Run()
    {
        if (!WindowHost.HasDisplay())
        {
            Console.WriteLine("startup: no display; run under Xvfb");
            return;
        }
        string dataDir = Path.Combine(Path.GetTempPath(), "bombard-bench-wstart-" + Environment.ProcessId);
        var bare = new List<double>();
        var game = new List<double>();
        try
        {
            Child(BareFlag, dataDir); // warm the disk cache for both
            Child(GameFlag, dataDir);
            for (int i = 0; i < Runs; i++)
            {
                if (Child(BareFlag, dataDir) is { } b) bare.Add(b);
                if (Child(GameFlag, dataDir) is { } g) game.Add(g);
            }
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
        if (bare.Count == 0 || game.Count == 0)
        {
            Console.WriteLine("startup: a child failed");
            return;
        }
        double b50 = Goal.Percentile(bare, 50), g50 = Goal.Percentile(game, 50);
        Console.WriteLine($"startup in a window ({Runs} runs each, medians, a later run over the same save), {Goal.Load()}:");
        Console.WriteLine($"  bare raylib window plus one frame {b50:0} ms (runs {string.Join(", ", bare.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))})");
        Console.WriteLine($"  Bombard to an interactive main screen {g50:0} ms (runs {string.Join(", ", game.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))})");
        Goal.Print("startup", g50 / b50, 2.0);
    }

    private static double? Child(string flag, string dataDir)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var exe = Path.GetFileNameWithoutExtension(Environment.ProcessPath ?? "");
        if (exe == "dotnet") psi.ArgumentList.Add(typeof(WindowStartupBench).Assembly.Location);
        psi.ArgumentList.Add(flag);
        psi.ArgumentList.Add(dataDir);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = err.Result;
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("ready ", StringComparison.Ordinal));
        return p.ExitCode == 0 && line is not null ? double.Parse(line[6..], CultureInfo.InvariantCulture) : null;
    }

    private static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>The reference: raylib's window as the game opens it (size, flags) and one frame.</summary>
    public static int BareMain()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(450, 800, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ready {SinceStart():0.0}"));
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The game's own play path, stopped on the first frame drawn with the main form open.</summary>
    public static int GameMain(string dataDir)
    {
        double ready = 0;
        bool seen = false;

        int code = GameBoot.Run(new Options { DataDir = dataDir, Seed = 1, LogLevel = LogLevel.Warning, Frames = 600 }, () =>
        {
            // Checked before each frame: the frame after the one that found the form open has shown it.
            if (seen)
            {
                ready = SinceStart();
                return true;
            }
            seen = Game.IsBooted && GameEntry.uIManager.IsOpen("MainForm");
            return false;
        });
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ready {ready:0.0}"));
        return code;
    }
}
