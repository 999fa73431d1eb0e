namespace Bombard.Bench;

/// <summary>
/// Managed bytes the game's frames allocate while the largest stage collapses under a barrage (headless, the
/// whole game, the stage put up by the level flow), until it is cleared. Only the frames are counted, not the taps
/// chosen between them.
/// </summary>
public sealed class AllocBench : IBenchmark
{
    public string Name => "alloc";
    public string Description => "bytes allocated per frame while the largest stage collapses under a barrage";

    private const int Frames = 600;

    public void Run()
    {
        string stage = Barrage.LargestStage();
        Console.WriteLine($"alloc: stage {stage}, a tap every {Barrage.TapEvery} frames, {Frames} frames, {Goal.Load()}");
        Measure(stage, 1); // warm-up: JIT, tables, templates
        Clearing.Clear();
        JitterStepBytes = BodiesMade = 0;
        var perFrame = new List<double>();
        for (int seed = 5; seed < 8; seed++) perFrame.AddRange(Measure(stage, seed));
        var tapFrames = perFrame.Where((_, i) => i % Barrage.TapEvery == 0).ToList();
        var otherFrames = perFrame.Where((_, i) => i % Barrage.TapEvery != 0).ToList();
        Console.WriteLine($"  frames with a tap: mean {Goal.Mean(tapFrames):0} bytes; the others: mean {Goal.Mean(otherFrames):0}, p99 {Goal.Percentile(otherFrames, 99):0}, max {otherFrames.Max():0}");
        if (Clearing.Count > 0) Console.WriteLine($"  the frame that clears the stage (the results begin), not counted: mean {Goal.Mean(Clearing):0} bytes over {Clearing.Count} clears");
        Console.WriteLine($"  bytes per frame: mean {Goal.Mean(perFrame):0}, p50 {Goal.Percentile(perFrame, 50):0}, p99 {Goal.Percentile(perFrame, 99):0}, max {perFrame.Max():0}");
        // What the physics engine itself costs: its step (pools and sets growing as contacts and islands come and
        // go) and the bodies a pane's pieces get when it breaks, made then so every body keeps its place in the
        // solver's order.
        Console.WriteLine($"  of which Jitter's own step: mean {(double)JitterStepBytes / perFrame.Count:0} bytes; Jitter bodies made during the collapses: {BodiesMade} over {perFrame.Count} frames");
        Goal.Print("alloc-bytes-per-frame", Goal.Mean(perFrame), 256);
        if (Program.HasFlag("--types"))
        {
            using var sampler = new AllocationSampler();
            string dir = Barrage.TempDir("alloc-types");
            using (var run = new Barrage(stage, 9, dir))
            {
                sampler.On = true;
                for (int f = 0; f < Frames * 4; f++) run.Frame();
                sampler.On = false;
            }
            Directory.Delete(dir, recursive: true);
            Console.WriteLine($"  allocation samples by type over {Frames * 4} frames (about one per 100 KB, taps included):");
            foreach (var (type, n) in sampler.Top(15)) Console.WriteLine($"    {n,4}  {type}");
        }
    }

    private static readonly List<double> Clearing = [];
    private static long JitterStepBytes, BodiesMade;
    private static List<double> Measure(string stage, int seed)
    {
        string dir = Barrage.TempDir("alloc");
        var bytes = new List<double>();
        using (var run = new Barrage(stage, seed, dir))
        {
            // The collapse only: once the stage is cleared the flow puts up the next one, a load and not play.
            for (int f = 0; f < Frames && run.StageUp; f++)
            {
                long step = run.Physics.StepBytes, made = run.Physics.BodiesMade;
                run.Frame();
                // The frame whose last block clears the stage starts the results (grade, analytics, panels):
                // an end of play, not a frame of the collapse; it is reported on its own.
                if (!run.StageUp) { Clearing.Add(run.LastFrameBytes); break; }
                bytes.Add(run.LastFrameBytes);
                JitterStepBytes += run.Physics.StepBytes - step;
                BodiesMade += run.Physics.BodiesMade - made;
            }
        }
        Directory.Delete(dir, recursive: true);
        return bytes;
    }
}
