/*
 * Times the parsing of the tables and the two ways the saved data can start, over 20 rounds with a
 * temporary folder each. In a round, one controller finds the folder empty and creates the file;
 * after a second Boot has reset the singletons, another controller loads that file from the same
 * folder. The first must therefore be flushed before the second starts. Boot and Time return
 * milliseconds, and Line reports the first round apart from the rest.
 */
using System.Diagnostics;
using Bombard.App;
using Bombard.Config;
using Bombard.Data;
using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;

namespace Bombard.Bench;

/// <summary>
/// The data part of start-up: parsing every table and the ad plans, then the saved data: a first run
/// (1000 rivals generated and written) and a later run (the file loaded and merged). Each figure is
/// taken in a fresh process state (singletons reset) but a warm runtime, so it excludes JIT after round 1.
/// </summary>
public static class StartupBench
{
    public static int Run()
    {
        const int Rounds = 20;
        var tables = new double[Rounds];
        var first = new double[Rounds];
        var later = new double[Rounds];
        var firstWrite = new double[Rounds];
        for (int r = 0; r < Rounds; r++)
        {
            string dir = Path.Combine(Path.GetTempPath(), $"bombard-bench-start-{Environment.ProcessId}-{r}");
            Directory.CreateDirectory(dir);
            using var log = new EngineLog { ToConsole = false };
            try
            {
                tables[r] = Boot(log, () => { });
                var firstRun = new GameDataController { DataDirectory = dir };
                // Covers InitData only; the wait for the file to reach the disk is timed
                // separately by the Flush below.
                first[r] = Time(() =>
                {
                    GameData.Instance.DataController = firstRun;
                    GameData.Instance.InitData();
                });
                firstWrite[r] = Time(() => firstRun.Flush());
                // The first writer is let go before a second controller works on the same file.
                firstRun.Writer?.Dispose();

                // This boot's time is dropped; it is called for its reset, so the later run
                // doesn't start with the first run's data in memory.
                Boot(log, () => { });
                var laterRun = new GameDataController { DataDirectory = dir };
                later[r] = Time(() =>
                {
                    GameData.Instance.DataController = laterRun;
                    GameData.Instance.InitData();
                });
                // If the file were not loaded, the figure would describe another path, so the
                // bench stops here; the finally block still cleans up.
                if (laterRun.LoadResult != SaveLoadResult.Loaded) throw new InvalidOperationException("the later run did not load the file");
                laterRun.Flush();
                laterRun.Writer?.Dispose();
            }
            finally
            {
                Game.Reset();
                Directory.Delete(dir, recursive: true);
            }
        }
        Console.WriteLine($"start-up, data part ({Rounds} rounds; round 1 includes JIT):");
        Line("tables and ad plans parsed", tables);
        Line("first run: 1000 rivals generated, merged, saved", first);
        Line("first run: waiting for the file on disk", firstWrite);
        Line("later run: file loaded, merged, saved", later);
        return 0;
    }

    /// <summary>
    /// Returns the time of the two GameConfig calls alone: the reset, the new world and the new
    /// asset store come before the clock starts, and the callback runs after it stops.
    /// </summary>
    private static double Boot(EngineLog log, Action then)
    {
        Game.Reset();
        Game.World = new World(new WorldOptions { Log = log, Seed = 1 });
        var assets = new AssetStore(AssetStore.DefaultRoot(), log);
        double t = Time(() =>
        {
            GameConfig.Instance.StartLoad(assets);
            GameConfig.Instance.GetLockCloudFileContent(assets);
        });
        then();
        return t;
    }

    private static double Time(Action a)
    {
        long t0 = Stopwatch.GetTimestamp();
        a();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    private static void Line(string what, double[] rounds)
    {
        // Leaves out the first round and sorts the other 19, so the median is index 19 * 50 / 100
        // = 9 and the maximum is the last. At least two rounds are needed, or this array is empty
        // and Pct throws.
        var warm = rounds.Skip(1).Order().ToArray();
        Console.WriteLine($"  {what}: first {rounds[0]:F2} ms, then median {SaveBench.Pct(warm, 50):F2} ms, max {warm[^1]:F2} ms");
    }
}
