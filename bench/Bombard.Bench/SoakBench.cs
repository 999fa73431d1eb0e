using Bombard.Bot;

namespace Bombard.Bench;

/// <summary>
/// Ten minutes of game time through the menus, stages, revives and shop (the bot's soak, random ad mode), with
/// no forced collection anywhere: the gen2 collections a player would meet, per ten minutes of play.
/// </summary>
public sealed class SoakBench : IBenchmark
{
    public string Name => "soak";
    public string Description => "ten minutes of play without forced collections: gen2 collections per ten minutes";

    private const float GameSeconds = 600f;

    public void Run()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bombard-bench-soak-" + Environment.ProcessId);
        try
        {
            // --why: the reasons of the gen2 collections and the types of large-object allocations.
            using var sampler = Program.HasFlag("--why") ? new AllocationSampler { On = true } : null;
            var soak = new Soak { Stages = 10_000, Seed = 3, OutDir = dir, ForceCollections = false, StopAfterGameSeconds = GameSeconds }.Run();
            if (sampler is not null)
            {
                sampler.On = false;
                foreach (var (reason, n) in sampler.Gen2Reasons()) Console.WriteLine($"  gen2 for {reason}: {n}");
                foreach (var (type, n) in sampler.TopLarge(10)) Console.WriteLine($"  large-object samples {n,4}  {type}");
                foreach (var (type, n) in sampler.Top(10)) Console.WriteLine($"  samples {n,4}  {type}");
            }
            var s = soak.Samples;
            int gen2 = s.Sum(x => x.Gen2);
            double per10 = soak.GameSeconds > 0 ? gen2 * 600.0 / soak.GameSeconds : 0;
            Console.WriteLine($"soak: {s.Count} stages, {soak.GameSeconds:0} s of play in {soak.WallSeconds:0.0} s, {(soak.Passed ? "passed" : "FAILED")}, " +
                $"{gen2} gen2 collections, heap {s[0].ManagedBytes / 1048576.0:0.0} MB first, {s.Max(x => x.ManagedBytes) / 1048576.0:0.0} MB highest, {Goal.Load()}");
            Goal.Print("gen2-per-10min", per10, 0);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
