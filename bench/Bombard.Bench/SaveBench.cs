/*
 * Measures what one GameData.SaveData call costs the calling thread in time and allocated bytes,
 * and what writing the file costs by itself. Run sets up the singletons over a temporary folder,
 * saves once, warms up, times 2000 saves, then times 200 direct writes of the same bytes to the
 * same path. The controller's writer works in the background, so Flush brackets the timed loop:
 * earlier writes are finished before counting starts, and the write count is read once the last
 * one is done. StartupBench borrows the percentile lookup, Pct.
 */
using System.Diagnostics;
using Bombard.App;
using Bombard.Config;
using Bombard.Data;
using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;
using Bombard.Resources;

namespace Bombard.Bench;

/// <summary>
/// Cost of one save of the full record (1001 leaderboard entries) on the main thread: time and bytes
/// allocated in steady state (target 0.1 ms and 0 bytes), and the background write it triggers.
/// </summary>
public static class SaveBench
{
    public static int Run()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bombard-bench-save-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        using var log = new EngineLog { ToConsole = false };
        try
        {
            Game.Reset();
            Game.World = new World(new WorldOptions { Log = log, Seed = 1 });
            GameConfig.Instance.StartLoad(new AssetStore(AssetStore.DefaultRoot(), log));
            var controller = new GameDataController { DataDirectory = dir };
            var data = GameData.Instance;
            data.DataController = controller;
            data.InitData();
            // The file has to be on disk before its length is read, since FileInfo.Length throws
            // for a missing file.
            controller.Flush();
            long fileBytes = new FileInfo(controller.FullPath).Length;

            // Warm up, then measure saves spaced like the play-time counter's (but much denser).
            for (int i = 0; i < 200; i++) data.SaveData();
            controller.Flush();
            const int Saves = 2000;
            // Allocated before the byte counters are read, so its 16,000 bytes of samples stay out
            // of the per-save figure.
            var times = new double[Saves];
            int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long allBefore = GC.GetTotalAllocatedBytes(precise: true);
            int writesBefore = controller.Writer!.WritesDone;
            for (int i = 0; i < Saves; i++)
            {
                // Changes the data outside the timed span, so successive saves don't carry the
                // same play time.
                data.playtimes += 1f;
                long t0 = Stopwatch.GetTimestamp();
                data.SaveData();
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The runtime's gen0 count also rises with collections of older generations, so the
            // gen2 figure is contained in the gen0 one.
            int gen0s = GC.CollectionCount(0) - gen0, gen2s = GC.CollectionCount(2) - gen2;
            controller.Flush();
            int written = controller.Writer.WritesDone - writesBefore;
            // Read after Flush so that the last background write's bytes are included.
            long allThreads = GC.GetTotalAllocatedBytes(precise: true) - allBefore - allocated;

            // The background write on its own: temporary file, flush to disk, rename.
            var bytes = File.ReadAllBytes(controller.FullPath);
            var writes = new double[200];
            for (int i = 0; i < writes.Length; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                AssetUtility.WriteFile(controller.FullPath, bytes);
                writes[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }

            // Pct and times[^1] both rely on ascending order.
            Array.Sort(times);
            Array.Sort(writes);
            Console.WriteLine($"save: file {fileBytes / 1024.0:F1} KB, {Saves} saves of the full record on the main thread");
            Console.WriteLine($"  main thread per save: median {Pct(times, 50):F4} ms, p99 {Pct(times, 99):F4} ms, max {times[^1]:F3} ms (target 0.1 ms: ratio {Pct(times, 50) / 0.1:F2})");
            Console.WriteLine($"  allocated on the main thread: {allocated} bytes in {Saves} saves = {allocated / (double)Saves:F1} bytes per save (target 0)");
            Console.WriteLine($"  collections during the run: gen0 {gen0s}, gen2 {gen2s}; background writes done {written} (latest wins)");
            Console.WriteLine($"  background write (temp + fsync + rename): median {Pct(writes, 50):F3} ms, p99 {Pct(writes, 99):F3} ms; {allThreads / (double)Math.Max(1, written):F0} bytes allocated per write off the main thread");
            return 0;
        }
        finally
        {
            Game.Reset();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Integer arithmetic picks the index, capped at the last entry: 2000 samples at p 99 give
    /// index 1980, 200 at p 50 give 100. The array must be sorted ascending and not empty; an empty
    /// one yields index -1 and throws.
    /// </summary>
    internal static double Pct(double[] sorted, int p) => sorted[Math.Min(sorted.Length - 1, sorted.Length * p / 100)];
}
