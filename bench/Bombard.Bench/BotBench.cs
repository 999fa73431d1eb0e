/*
 * Plays stages with the headless player and prints how much faster than real time they run. One
 * untimed attempt warms things up, then three stages get five attempts each with seeds 100 to 104,
 * and a 50-stage soak follows. Everything is written under one uniquely named temporary folder,
 * removed at the end even if a run throws.
 */
using System.Diagnostics;
using Bombard.Bot;

namespace Bombard.Bench;

/// <summary>
/// The headless player's speed: one attempt at a small, a middle and the largest stage (boot included), as
/// game seconds played per wall second, and a short soak's frame times and memory.
/// </summary>
public sealed class BotBench : IBenchmark
{
    public string Name => "bot";
    public string Description => "bot: wall time per stage attempt and its speed-up over real time; a 50-stage soak";

    public void Run()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bombard-bench-bot-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var player = new StagePlayer();
            player.Play("PT1001", 1, Path.Combine(dir, "warm")); // warm-up: JIT, tables, templates
            foreach (var stage in new[] { "PT1001", "ZD1004", "BOSS1008" })
            {
                double wall = 0, game = 0;
                const int Attempts = 5;
                for (int a = 0; a < Attempts; a++)
                {
                    var r = player.Play(stage, 100 + a, Path.Combine(dir, "work"));
                    wall += r.WallSeconds;
                    game += r.GameSeconds;
                }
                // The speed is total play over total wall time, not a mean of ratios: 100 s played
                // in 2 s of wall time over five attempts prints 400 ms and 50x.
                Console.WriteLine($"{stage}: {wall / Attempts * 1000:0} ms per attempt (boot included), {game / Attempts:0.0} s of play: {game / wall:0}x real time");
            }
            var sw = Stopwatch.StartNew();
            var soak = new Soak { Stages = 50, Seed = 2, OutDir = Path.Combine(dir, "soak") }.Run();
            var s = soak.Samples;
            // The first and last samples show whether managed memory grew, so the soak must yield
            // at least one.
            Console.WriteLine($"soak 50 stages: {sw.Elapsed.TotalSeconds:0.0} s, {soak.GameSeconds / soak.WallSeconds:0}x real time, " +
                $"mean frame {s.Average(x => x.MeanFrameMs):0.000} ms, worst frame {s.Max(x => x.MaxFrameMs):0.0} ms, " +
                $"managed {s[0].ManagedBytes / 1048576.0:0.0} -> {s[^1].ManagedBytes / 1048576.0:0.0} MB, {(soak.Passed ? "passed" : "FAILED")}");
        }
        finally
        {
            // Failing to delete the folder must not hide the results or an earlier exception.
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
