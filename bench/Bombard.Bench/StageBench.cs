using Bombard.App;
using Bombard.Engine.Hosting;
using Raylib_cs;

namespace Bombard.Bench;

/// <summary>
/// Play on the largest stage under a barrage (a tap every 12 frames), the whole game booted headless and the
/// stage put up by the level flow. Each frame the game's physics is mirrored into a bare Jitter2 world holding
/// the same bodies at that moment (fragments, shards and balls included), which is then stepped once (until the
/// stage is cleared: the next stage's load is not play): the
/// game's whole frame against plain physics for the same scene. With <c>--window</c> the same barrage also runs
/// in a real window (drawing included) and its frame p99 is set against the headless one.
/// </summary>
public sealed class StageBench : IBenchmark
{
    public string Name => "stage";
    public string Description => "largest stage under a barrage: game frame vs bare Jitter2 with the same bodies, p99; --window";

    private const int Frames = 600;
    private const int Repeats = 3;
    private const int AwakeCase = 200;
    /// <summary>Copies of the stage in the goals' case: enough that a few dozen frames keep 200 blocks awake.</summary>
    private const int GoalCopies = 3;
    private const int GoalRepeats = 8;

    public void Run()
    {
        string stage = Barrage.LargestStage();
        Console.WriteLine($"stage: {stage}, a tap every {Barrage.TapEvery} frames, {Frames} frames x {Repeats} runs ({GoalRepeats} in the goals' case), {Goal.Load()}");
        Play(stage, 1, 120, [], [], [], copies: 1); // warm-up: JIT, tables, templates
        foreach (int copies in new[] { 1, GoalCopies })
        {
            Console.WriteLine(copies > 1
                ? $" {stage} {copies} times, each copy on its own platform {Barrage.CopyBehind} behind the one before (the goals' case: >= {AwakeCase} awake blocks)"
                : $" {stage} as shipped");
            var (ratio, p99) = Measure(stage, copies);
            if (copies == 1) continue;
            Goal.Print("frame-vs-physics", ratio, 1.3);
            Goal.Print("frame-p99-ms", p99, 8);
            if (Program.HasFlag("--window")) Windowed(stage, p99);
        }
    }

    private static (double Ratio, double P99) Measure(string stage, int copies)
    {
        var game = new List<double>();
        var bare = new List<double>();
        var awake = new List<int>();
        // The goals' case runs more seeds: its few dozen frames a run are the ones the ratio is taken on.
        int repeats = copies > 1 ? GoalRepeats : Repeats;
        for (int r = 0; r < repeats; r++) Play(stage, 5 + r, Frames, game, bare, awake, copies);

        var caseFrames = Enumerable.Range(0, game.Count).Where(i => awake[i] >= AwakeCase).ToList();
        Console.WriteLine($"  awake dynamic bodies: mean {awake.Average():0}, max {awake.Max()}; frames with >= {AwakeCase} awake: {caseFrames.Count}");
        Line("game frame (headless)", game);
        Line("bare Jitter2, same bodies", bare);
        double ratioAll = game.Sum() / bare.Sum();
        Console.WriteLine($"  ratio of means, all frames: {ratioAll:0.00}x");
        double ratio = ratioAll;
        if (caseFrames.Count >= 30)
        {
            var g = caseFrames.Select(i => game[i]).ToList();
            var b = caseFrames.Select(i => bare[i]).ToList();
            ratio = g.Sum() / b.Sum();
            Console.WriteLine($"  frames with >= {AwakeCase} awake: game mean {g.Average():0.000} ms, bare mean {b.Average():0.000} ms, ratio {ratio:0.00}x");
        }
        else Console.WriteLine($"  fewer than 30 frames reached {AwakeCase} awake bodies: the ratio is over all frames");
        return (ratio, Goal.Percentile(game, 99));
    }

    private static void Line(string what, List<double> ms) =>
        Console.WriteLine($"  {what}: mean {Goal.Mean(ms):0.000} ms, p50 {Goal.Percentile(ms, 50):0.000} ms, p99 {Goal.Percentile(ms, 99):0.000} ms, max {ms.Max():0.000} ms");

    private static void Play(string stage, int seed, int frames, List<double> game, List<double> bare, List<int> awake, int copies)
    {
        string dir = Barrage.TempDir("stage");
        // The play time is saved every second: on the writer thread, as in the window game, not in the frame.
        using (var run = new Barrage(stage, seed, dir, copies: copies, backgroundSaves: true))
        using (var mirror = new BareMirror(run.Physics))
        {
            for (int f = 0; f < frames && run.StageUp; f++)
            {
                mirror.Sync();
                awake.Add(mirror.AwakeInGame);
                bare.Add(mirror.Step(1f / 60f));
                game.Add(run.Frame());
            }
        }
        // The game is gone (its last save flushed) before its folder is.
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>Draws a frame and writes it to <paramref name="png"/> (--shot=FILE: a look at the collapse).</summary>
    private static void Capture(Bombard.Engine.Scene.World world, string png)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        foreach (var d in world.Systems.OfType<IDrawSystem>().OrderBy(d => d.DrawOrder)) d.Draw(world);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, png);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
    }

    /// <summary>The same barrage in a 720x1280 window under the display, frame rate unlocked: update, draw and swap.</summary>
    private static void Windowed(string stage, double headlessP99)
    {
        if (!WindowHost.HasDisplay())
        {
            Console.WriteLine("  --window: no display; run under Xvfb");
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(720, 1280, "stage bench");
        Raylib.SetTargetFPS(0);
        var frames = new List<double>();
        for (int r = 0; r < Repeats; r++)
        {
            string dir = Barrage.TempDir("stage-window");
            using (var run = new Barrage(stage, 5 + r, dir, HostKind.Window, copies: GoalCopies, backgroundSaves: true))
            {
                for (int f = 0; f < 60; f++) run.Frame(); // the first frames load the GPU side
                for (int f = 0; f < Frames && run.StageUp; f++)
                {
                    if (r == 0 && f == Frames / 3 && Program.FlagValue("--shot") is { } shot) run.Game.AfterStep = () => Capture(run.Game.World, shot);
                    else if (r == 0 && f == Frames / 3 + 1) run.Game.AfterStep = () => Barrage.DrawFrame(run.Game.World);
                    frames.Add(run.Frame());
                }
                Console.WriteLine($"  window run {r + 1}: draw calls in the last frame {Bombard.Engine.Rendering.RenderSystem.Of(run.Game.World).LastDrawCalls}");
            }
            Directory.Delete(dir, recursive: true);
        }
        Raylib.CloseWindow();
        Line("game frame in a window (update + draw + swap)", frames);
        double p99 = Goal.Percentile(frames, 99);
        Console.WriteLine($"  window frame p99 {p99:0.00} ms against the headless p99 {headlessP99:0.00} ms: {p99 / headlessP99:0.00}x; " +
            $"{1000.0 / Goal.Mean(frames):0} frames a second on the mean, {1000.0 / p99:0} at the p99");
    }
}
