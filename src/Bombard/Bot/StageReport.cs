using System.Globalization;
using System.Text;
using Raylib_cs;

namespace Bombard.Bot;

/// <summary>The survey's report: a Markdown table, a CSV of every attempt, a plot and the replays.</summary>
public static class StageReport
{
    public const string TableFile = "stages.md";
    public const string AttemptsFile = "stages-attempts.csv";
    public const string PlotFile = "stages-balls.png";
    public const string ReplayFolder = "replays";
    public const string SuggestedTableFile = "bulletConsumption.suggested.txt";

    public static void Write(string dir, IReadOnlyList<StageStats> results, int attempts, int seed, int extra, double speedUp, double wallSeconds)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, TableFile), Table(results, attempts, seed, extra, speedUp, wallSeconds));
        File.WriteAllText(Path.Combine(dir, AttemptsFile), Csv(results));
        WritePlot(Path.Combine(dir, PlotFile), results);
        File.WriteAllText(Path.Combine(dir, SuggestedTableFile), SuggestedTable(results));
        string replays = Path.Combine(dir, ReplayFolder);
        Directory.CreateDirectory(replays);
        foreach (var s in results)
        {
            if (s.Attempts.Count == 0) continue;
            // The best clear (fewest balls), and the worst attempt, for a designer to watch.
            var best = s.Attempts.Where(a => a.Cleared).OrderBy(a => a.BallsUsed).FirstOrDefault();
            var worst = s.Attempts.OrderBy(a => a.Cleared).ThenByDescending(a => a.BallsUsed).First();
            if (best is not null) File.WriteAllText(Path.Combine(replays, s.Stage.Name + "-best.json"), best.Replay.ToJson());
            File.WriteAllText(Path.Combine(replays, s.Stage.Name + "-worst.json"), worst.Replay.ToJson());
        }
    }

    public static string Table(IReadOnlyList<StageStats> results, int attempts, int seed, int extra, double speedUp, double wallSeconds)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.AppendLine("# Stage balance");
        sb.AppendLine();
        sb.AppendLine(inv, $"{results.Count} stages, {attempts} attempts each (seed {seed}); the bot may fire {extra} balls beyond a stage's count to learn how many it needs.");
        sb.AppendLine(inv, $"Played in {wallSeconds:0.0} s, {speedUp:0}x faster than real time.");
        sb.AppendLine();
        sb.AppendLine("| # | stage | first checkpoint | balls | win rate | clears | median balls | best | suggested | flags |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var s in results)
            sb.AppendLine(inv, $"| {s.Stage.Order + 1} | {s.Stage.Name} | {s.Stage.FirstCheckpoint} | {s.Stage.BallCount} | {s.WinRate * 100:0}% | {s.Clears}/{s.Tries} | {(s.MedianBalls is { } m ? m.ToString("0.#", inv) : "-")} | {(s.BestBalls?.ToString(inv) ?? "-")} | {(s.SuggestedBalls?.ToString(inv) ?? "-")} | {string.Join("; ", s.Flags())} |");
        sb.AppendLine();
        sb.AppendLine("By first checkpoint (the stages a player meets first at that checkpoint):");
        sb.AppendLine();
        sb.AppendLine("| first checkpoint | stages | mean win rate | mean median balls | mean balls given |");
        sb.AppendLine("|---|---|---|---|---|");
        foreach (var g in results.GroupBy(r => r.Stage.FirstCheckpoint).OrderBy(g => g.Key))
        {
            var medians = g.Select(s => s.MedianBalls).OfType<double>().ToList();
            sb.AppendLine(inv, $"| {g.Key} | {g.Count()} | {g.Average(s => s.WinRate) * 100:0}% | {(medians.Count > 0 ? medians.Average().ToString("0.0", inv) : "-")} | {g.Average(s => s.Stage.BallCount):0.0} |");
        }
        sb.AppendLine();
        sb.AppendLine(inv, $"Plot: {PlotFile}: one column per stage in catalogue order; grey dots are the balls each clearing attempt used (one row per ball), the white bar the median, the red bar the stage's ball count; columns are tinted by stage family; a red mark under a column: never won.");
        sb.AppendLine();
        sb.AppendLine("Suggested: the fewest balls with which the bot wins a share of its attempts that falls from 95% at checkpoint 1 to 60% from checkpoint 25 on (1.5 points per checkpoint); a stage cleared less often than that gets the balls of its slowest clear.");
        return sb.ToString();
    }

    /// <summary>The ball table with the suggested counts (a stage no attempt cleared keeps its count).</summary>
    public static string SuggestedTable(IReadOnlyList<StageStats> results)
    {
        var sb = new StringBuilder("id\tlevelName\tmNum\n");
        foreach (var s in results.OrderBy(r => r.Stage.Order))
            sb.Append(CultureInfo.InvariantCulture, $"{(s.Stage.Id > 0 ? s.Stage.Id : s.Stage.Order + 1)}\t{s.Stage.Name}\t{s.SuggestedBalls ?? s.Stage.BallCount}\n");
        return sb.ToString();
    }

    private static string Csv(IReadOnlyList<StageStats> results)
    {
        var sb = new StringBuilder("stage,order,seed,balls,cleared,ballsUsed,lostBeforeFirstShot,gameSeconds,wallSeconds,exceptions\n");
        foreach (var s in results)
            foreach (var a in s.Attempts)
                sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                    $"{a.Stage},{s.Stage.Order},{a.Seed},{a.BallCount},{a.Cleared},{a.BallsUsed},{a.LostBeforeFirstShot},{a.GameSeconds:0.00},{a.WallSeconds:0.000},{a.Exceptions}"));
        return sb.ToString();
    }

    private static readonly (string Prefix, Color Tint)[] Families =
    [
        ("PT", new Color(40, 60, 90, 255)), ("BL", new Color(40, 80, 70, 255)), ("ZD", new Color(85, 65, 40, 255)),
        ("CS", new Color(70, 45, 80, 255)), ("YD", new Color(45, 75, 45, 255)), ("BOSS", new Color(90, 40, 40, 255)),
    ];

    /// <summary>Draws the plot on a CPU image (no window or GPU needed) and saves it as a PNG.</summary>
    public static void WritePlot(string path, IReadOnlyList<StageStats> results)
    {
        const int col = 16, unit = 14, margin = 20;
        int maxBalls = Math.Max(1, results.SelectMany(r => r.Attempts).Select(a => Math.Max(a.BallsUsed, a.BallCount)).DefaultIfEmpty(1).Max());
        int width = margin * 2 + Math.Max(1, results.Count) * col;
        int height = margin * 2 + (maxBalls + 1) * unit;
        // Raylib's own notes ("file saved") stay out of the report's console output.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var img = Raylib.GenImageColor(width, height, new Color(24, 24, 28, 255));
        try
        {
            int Y(double balls) => height - margin - (int)Math.Round(balls * unit);
            for (int i = 0; i < results.Count; i++)
            {
                var s = results[i];
                int x = margin + i * col;
                var tint = Array.Find(Families, f => s.Stage.Name.StartsWith(f.Prefix, StringComparison.Ordinal)).Tint;
                if (tint.A == 0) tint = new Color(50, 50, 50, 255);
                Raylib.ImageDrawRectangle(ref img, x + 1, margin, col - 2, height - 2 * margin, tint);
            }
            // One faint line per ball, a brighter one every five.
            for (int b = 0; b <= maxBalls; b++)
                Raylib.ImageDrawLine(ref img, margin, Y(b), width - margin, Y(b), b % 5 == 0 ? new Color(110, 110, 120, 255) : new Color(60, 60, 66, 255));
            for (int i = 0; i < results.Count; i++)
            {
                var s = results[i];
                int x = margin + i * col;
                var counts = s.Attempts.Where(a => a.Cleared).GroupBy(a => a.BallsUsed);
                foreach (var g in counts)
                {
                    // Dot size grows with how many attempts used that many balls.
                    int r = Math.Min(col / 2 - 1, 2 + g.Count() / 2);
                    Raylib.ImageDrawCircle(ref img, x + col / 2, Y(g.Key), r, new Color(200, 200, 200, 255));
                }
                if (s.MedianBalls is { } m) Raylib.ImageDrawRectangle(ref img, x + 2, Y(m) - 1, col - 4, 3, Color.White);
                Raylib.ImageDrawRectangle(ref img, x + 1, Y(s.Stage.BallCount) - 1, col - 2, 3, new Color(230, 60, 60, 255));
                if (s.Wins == 0) Raylib.ImageDrawRectangle(ref img, x + 1, height - margin + 4, col - 2, 6, new Color(230, 60, 60, 255));
            }
            Raylib.ExportImage(img, path);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
