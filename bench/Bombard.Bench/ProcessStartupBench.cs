using System.Diagnostics;
using Bombard.App;
using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;

namespace Bombard.Bench;

/// <summary>
/// Start-up from process start to the first frame after the entry opened the main form, headless: the first
/// run (no saved data: the first-run record with its rivals is built and written) and later runs (the file is
/// loaded). Each run is a fresh child process of this benchmark.
/// </summary>
public static class ProcessStartupBench
{
    public const string ChildFlag = "--startup-child";

    public static void Run(int laterRuns = 5)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "bombard-bench-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = Child(dataDir);
            var later = Enumerable.Range(0, laterRuns).Select(_ => Child(dataDir)).Where(v => v is not null).Select(v => v!.Value).ToList();
            Console.WriteLine("start-up, process start to the main form's first frame (headless):");
            Console.WriteLine(first is { } f ? $"  first run   {f.total,7:0.0} ms  (boot to first frame {f.boot:0.0} ms)" : "  first run   failed");
            if (later.Count > 0)
            {
                later.Sort((a, b) => a.total.CompareTo(b.total));
                var median = later[later.Count / 2];
                Console.WriteLine($"  later runs  {median.total,7:0.0} ms median of {later.Count}  (boot to first frame {median.boot:0.0} ms)");
                if (first is { } f1) Console.WriteLine($"  ratio first / later {f1.total / median.total:0.00}");
            }
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    private static (double total, double boot)? Child(string dataDir)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!, [.. CurrentAssemblyArgs(), ChildFlag, dataDir])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("startup ", StringComparison.Ordinal));
        if (p.ExitCode != 0 || line is null) return null;
        var parts = line.Split(' ');
        return (double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), double.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Under "dotnet Bombard.Bench.dll" the process is the host and the assembly must be named again.</summary>
    internal static string[] CurrentAssemblyArgs()
    {
        var exe = Path.GetFileNameWithoutExtension(Environment.ProcessPath ?? "");
        return exe == "dotnet" ? [typeof(StartupBench).Assembly.Location] : [];
    }

    /// <summary>The child: boots the start scene and reports when the first frame after the main form's open has run.</summary>
    public static int ChildMain(string dataDir)
    {
        var bootWatch = Stopwatch.StartNew();
        using var log = new EngineLog { ToConsole = false, MinLevel = LogLevel.Warning };
        var assets = new AssetStore(AssetStore.DefaultRoot(), log);
        var world = new World(new WorldOptions { Log = log, Assets = assets, Seed = 1 });
        Game.DataDir = dataDir;
        Game.World = world;
        var store = new TemplateStore(assets, log, [typeof(Component).Assembly, typeof(GameEntry).Assembly]);
        world.SetService(store);
        var start = store.Load("Scenes/Start");
        if (start is null) return 1;
        world.LoadScene("Start", start);
        var host = new HeadlessHost(world);
        host.Step(); // creation, first frame: the main form opens
        host.Step(); // the main form's first frame
        double total = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"startup {total:0.0} {bootWatch.Elapsed.TotalMilliseconds:0.0}"));
        Game.Reset();
        world.Shutdown();
        return 0;
    }
}
