using Bombard.Bot;

namespace Bombard.Bench;

/// <summary>
/// A whole big level through the level flow: the game booted headless, the largest stage put up by the flow and
/// played to its end by the headless player (taps through the real entry, ray and cannon). Per frame at 60 Hz:
/// the whole frame, mean, p99 and worst (the player's own looking between frames is not timed).
/// </summary>
public sealed class GameplayFlowBench : IBenchmark
{
    public string Name => "flow";
    public string Description => "a whole big level played through the level flow: frame mean, p99, worst";

    public void Run()
    {
        string stage = Barrage.LargestStage();
        Console.WriteLine($"flow: stage {stage} played to its end by the headless player, {Goal.Load()}");
        Play(stage, 1, null); // warm-up: JIT, tables, templates
        var frames = new List<double>();
        for (int seed = 2; seed <= 4; seed++)
        {
            var attempt = Play(stage, seed, frames);
            Console.WriteLine($"  seed {seed}: {(attempt.Cleared ? "cleared" : "not cleared")} with {attempt.BallsUsed} balls, {attempt.GameSeconds:0.0} s of play");
        }
        Console.WriteLine($"  frame: mean {Goal.Mean(frames):0.000} ms, p99 {Goal.Percentile(frames, 99):0.000} ms, worst {frames.Max():0.000} ms over {frames.Count} frames");
    }

    private static StageAttempt Play(string stage, int seed, List<double>? frames)
    {
        string dir = Barrage.TempDir("flow");
        var game = BotGame.Boot(dir, seed);
        try
        {
            game.StartStage(stage, 30);
            game.FrameTimer = ticks => frames?.Add(ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency);
            var player = new StagePlayer { ExtraBalls = 0 };
            var (cleared, used, _) = player.PlayStage(game, new Random(seed), null, 30);
            return new StageAttempt(stage, seed, 30, cleared, used, 0, game.Seconds, 0, game.World.ExceptionCount, new Bombard.App.Replay());
        }
        finally
        {
            game.FrameTimer = null;
            game.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }
}
