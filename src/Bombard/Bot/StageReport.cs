/*
 * Turns the finished results of a stage survey into files in one folder. StageSurvey.Run calls
 * Write last, after the play is over, and Write creates the folders, builds the texts from the
 * same list of StageStats, draws the plot and saves the chosen replays. The figures themselves
 * (win rate, median, suggested count) are computed by StageStats on each read; the code here only
 * groups, orders and formats them. Table keeps the caller's order of stages, whereas the suggested
 * table and the plot sort for themselves. Numbers are formatted with the invariant culture, so the
 * output does not change with the machine's locale.
 */
using System.Globalization;
using System.Text;
using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;
using Bombard.Engine.Ui;
using Raylib_cs;

namespace Bombard.Bot;

/// <summary>The survey's report: a Markdown table, a CSV of every attempt, a plot and the replays.</summary>
public static class StageReport
{
    /// <summary>
    /// StageSurvey.Run builds the paths it prints from TableFile and PlotFile, so a rename here
    /// reaches both the console and the disk.
    /// </summary>
    public const string TableFile = "stages.md";
    public const string AttemptsFile = "stages-attempts.csv";
    public const string PlotFile = "stages-balls.png";
    public const string ReplayFolder = "replays";
    public const string SuggestedTableFile = "bulletConsumption.suggested.txt";

    /// <summary>
    /// Existing files of the same names are overwritten. The attempts, seed, extra, speedUp and
    /// wallSeconds arguments are only quoted in the table's introduction; they do not affect the
    /// statistics.
    /// </summary>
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
            // A stage with no attempts has no replay to save, and First() below would throw on its
            // empty list.
            if (s.Attempts.Count == 0) continue;
            // The best clear (fewest balls), and the worst attempt, for a designer to watch.
            var best = s.Attempts.Where(a => a.Cleared).OrderBy(a => a.BallsUsed).FirstOrDefault();
            // False sorts before true, so a failed attempt comes ahead of any clear, and among
            // failures the one that used most balls wins. If every attempt cleared, this is the
            // slowest clear; with a single cleared attempt, best and worst are the same replay.
            var worst = s.Attempts.OrderBy(a => a.Cleared).ThenByDescending(a => a.BallsUsed).First();
            // FirstOrDefault gives null when no attempt cleared the stage, and then only the worst
            // replay is written.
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
        // Order counts from zero and is shown from one. A stage without a clear has null for
        // median, best and suggested, printed as a dash.
        foreach (var s in results)
            sb.AppendLine(inv, $"| {s.Stage.Order + 1} | {s.Stage.Name} | {s.Stage.FirstCheckpoint} | {s.Stage.BallCount} | {s.WinRate * 100:0}% | {s.Clears}/{s.Tries} | {(s.MedianBalls is { } m ? m.ToString("0.#", inv) : "-")} | {(s.BestBalls?.ToString(inv) ?? "-")} | {(s.SuggestedBalls?.ToString(inv) ?? "-")} | {string.Join("; ", s.Flags())} |");
        sb.AppendLine();
        sb.AppendLine("By first checkpoint (the stages a player meets first at that checkpoint):");
        sb.AppendLine();
        sb.AppendLine("| first checkpoint | stages | mean win rate | mean median balls | mean balls given |");
        sb.AppendLine("|---|---|---|---|---|");
        foreach (var g in results.GroupBy(r => r.Stage.FirstCheckpoint).OrderBy(g => g.Key))
        {
            // OfType drops the null medians of stages that were never cleared. Medians of 4, null
            // and 6 average to 5.0, while the win rate below still counts all three stages.
            var medians = g.Select(s => s.MedianBalls).OfType<double>().ToList();
            sb.AppendLine(inv, $"| {g.Key} | {g.Count()} | {g.Average(s => s.WinRate) * 100:0}% | {(medians.Count > 0 ? medians.Average().ToString("0.0", inv) : "-")} | {g.Average(s => s.Stage.BallCount):0.0} |");
        }
        sb.AppendLine();
        // Both sums run over attempts, not stages, so the percentage weighs each clear equally;
        // with no clears it prints 0 instead of dividing by zero.
        int clears = results.Sum(r => r.Clears), prompt = results.Sum(r => r.PromptClears);
        sb.AppendLine(inv, $"Clears whose last block counted within {StageAttempt.PromptClear:0.0} s of the winning ball's first touch: {prompt} of {clears} ({(clears == 0 ? 0 : 100.0 * prompt / clears):0.0}%).");
        sb.AppendLine();
        sb.AppendLine(inv, $"Plot: {PlotFile}: one column per stage in the order the stages first appear in play (marked with their first checkpoint); grey dots are the balls each clearing attempt used (one row per ball), the white bar the median, the red bar the stage's ball count; columns are tinted by stage family; a red mark under a column: never won.");
        sb.AppendLine();
        // This sentence repeats by hand the numbers in StageStats.TargetShare, so change both
        // together. The formula gives 0.605 at checkpoint 24 and 0.59 at 25, which is clamped to
        // 0.6.
        sb.AppendLine("Suggested: the fewest balls with which the bot wins a share of its attempts that falls from 95% at checkpoint 1 to 60% from checkpoint 25 on (1.5 points per checkpoint); a stage cleared less often than that gets the balls of its slowest clear.");
        return sb.ToString();
    }

    /// <summary>The ball table with the suggested counts (a stage no attempt cleared keeps its count).</summary>
    public static string SuggestedTable(IReadOnlyList<StageStats> results)
    {
        // Tab-separated, with an explicit \n so that line ends are the same on every platform. A
        // stage whose Id is not positive gets its one-based catalogue place as id.
        var sb = new StringBuilder("id\tlevelName\tmNum\n");
        foreach (var s in results.OrderBy(r => r.Stage.Order))
            sb.Append(CultureInfo.InvariantCulture, $"{(s.Stage.Id > 0 ? s.Stage.Id : s.Stage.Order + 1)}\t{s.Stage.Name}\t{s.SuggestedBalls ?? s.Stage.BallCount}\n");
        return sb.ToString();
    }

    private static string Csv(IReadOnlyList<StageStats> results)
    {
        // The column names must stay in the same order as the fields appended below. An attempt
        // without a ClearDelay leaves its last field empty.
        var sb = new StringBuilder("stage,order,seed,balls,cleared,ballsUsed,lostBeforeFirstShot,gameSeconds,wallSeconds,exceptions,clearDelay\n");
        foreach (var s in results)
            foreach (var a in s.Attempts)
                sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                    $"{a.Stage},{s.Stage.Order},{a.Seed},{a.BallCount},{a.Cleared},{a.BallsUsed},{a.LostBeforeFirstShot},{a.GameSeconds:0.00},{a.WallSeconds:0.000},{a.Exceptions},{(a.ClearDelay is { } d ? d.ToString("0.000", CultureInfo.InvariantCulture) : "")}"));
        return sb.ToString();
    }

    /// <summary>
    /// Used for both the column tints and the legend. The first matching prefix wins, and each tint
    /// needs a non-zero alpha because FamilyTint reads alpha 0 as no match.
    /// </summary>
    private static readonly (string Prefix, Color Tint)[] Families =
    [
        ("PT", new Color(40, 60, 90, 255)), ("BL", new Color(40, 80, 70, 255)), ("ZD", new Color(85, 65, 40, 255)),
        ("CS", new Color(70, 45, 80, 255)), ("YD", new Color(45, 75, 45, 255)), ("BOSS", new Color(90, 40, 40, 255)),
    ];

    /// <summary>
    /// Draws the plot on a CPU image (no window or GPU needed) and saves it as a PNG: one column per stage in
    /// the order the stages first appear in play (by first checkpoint), tinted by stage family, with the balls
    /// of each clearing attempt as dots, the median in white and the stage's ball count in red.
    /// </summary>
    public static void WritePlot(string path, IReadOnlyList<StageStats> results)
    {
        // Pixels: col is the width of one stage's column, unit the height of one ball, and the
        // rest are margins for labels and legends.
        const int col = 16, unit = 14, left = 44, right = 16, top = 52, bottom = 58;
        var ordered = results.OrderBy(r => r.Stage.FirstCheckpoint).ThenBy(r => r.Stage.Order).ToList();
        // Takes in the balls given as well as those used, so the red bars of played stages fit
        // too. DefaultIfEmpty keeps Max from throwing when there are no attempts.
        int maxBalls = Math.Max(1, results.SelectMany(r => r.Attempts).Select(a => Math.Max(a.BallsUsed, a.BallCount)).DefaultIfEmpty(1).Max());
        int width = left + right + Math.Max(1, ordered.Count) * col;
        // One spare row stays free above the highest count. With maxBalls 20 the plot is 294 high
        // and baseY is 346, so 20 balls sit at 66, 14 below the top edge at 52.
        int plotHeight = (maxBalls + 1) * unit;
        int height = top + plotHeight + bottom;
        int baseY = top + plotHeight;
        // Raylib's own notes ("file saved") stay out of the report's console output.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var font = ReportFont();
        // The title and legends need their room however few stages there are; the floor of 560
        // applies up to 31 stages.
        var img = Raylib.GenImageColor(Math.Max(width, 560), height, new Color(24, 24, 28, 255));
        var text = new Color(220, 220, 225, 255);
        var faint = new Color(150, 150, 158, 255);
        var red = new Color(230, 60, 60, 255);
        var dot = new Color(200, 200, 200, 255);
        try
        {
            // Image y grows downwards, hence the subtraction. A median of 4.5 lands 63 pixels
            // above baseY, halfway between two grid lines.
            int Y(double balls) => baseY - (int)Math.Round(balls * unit);
            void Text(string t, float x, float y, float size, Color c) => font.DrawText(ref img, t, new System.Numerics.Vector2(x, y), size, c);
            float Width(string t, float size) => font.MeasureLine(t, size, 0);

            // Tints go first because later drawing covers earlier: grid lines, then dots, then
            // bars.
            for (int i = 0; i < ordered.Count; i++)
                Raylib.ImageDrawRectangle(ref img, left + i * col + 1, top, col - 2, plotHeight, FamilyTint(ordered[i].Stage.Name));
            // One faint line per ball, a brighter one every five, with its count at the left.
            for (int b = 0; b <= maxBalls; b++)
            {
                bool major = b % 5 == 0;
                Raylib.ImageDrawLine(ref img, left, Y(b), left + ordered.Count * col, Y(b), major ? new Color(110, 110, 120, 255) : new Color(60, 60, 66, 255));
                if (major)
                {
                    string n = b.ToString(CultureInfo.InvariantCulture);
                    Text(n, left - 6 - Width(n, 12), Y(b) - 7, 12, faint);
                }
            }
            for (int i = 0; i < ordered.Count; i++)
            {
                var s = ordered[i];
                int x = left + i * col;
                foreach (var g in s.Attempts.Where(a => a.Cleared).GroupBy(a => a.BallsUsed))
                {
                    // Dot size grows with how many attempts used that many balls.
                    int r = Math.Min(col / 2 - 1, 2 + g.Count() / 2);
                    // The radius is 2 for one attempt, 4 for four, and stops at 7 from ten
                    // attempts on, which keeps the dot inside its 16-pixel column.
                    Raylib.ImageDrawCircle(ref img, x + col / 2, Y(g.Key), r, dot);
                }
                if (s.MedianBalls is { } m) Raylib.ImageDrawRectangle(ref img, x + 2, Y(m) - 1, col - 4, 3, Color.White);
                // Drawn after the median and slightly wider, so where the two coincide only red
                // shows.
                Raylib.ImageDrawRectangle(ref img, x + 1, Y(s.Stage.BallCount) - 1, col - 2, 3, red);
                // Wins counts clears within the ball count, so a stage can carry this mark and
                // still show dots from clears that needed extra balls.
                if (s.Wins == 0) Raylib.ImageDrawRectangle(ref img, x + 1, baseY + 2, col - 2, 5, red);
                // The first checkpoint under the first stage that appears there.
                if (i == 0 || ordered[i - 1].Stage.FirstCheckpoint != s.Stage.FirstCheckpoint)
                {
                    Raylib.ImageDrawLine(ref img, x, baseY, x, baseY + 10, faint);
                    Text(s.Stage.FirstCheckpoint.ToString(CultureInfo.InvariantCulture), x + 2, baseY + 8, 12, text);
                }
            }

            Text("Balls used per stage, in the order the stages first appear", left, 8, 16, text);
            float lx = left;
            Raylib.ImageDrawCircle(ref img, (int)lx + 4, 36, 4, dot);
            Text("a clearing attempt (bigger: more of them)", lx + 12, 29, 12, faint);
            // Moves past the text just drawn by measuring the same string, so the two literals
            // must match.
            lx += 12 + Width("a clearing attempt (bigger: more of them)", 12) + 16;
            Raylib.ImageDrawRectangle(ref img, (int)lx, 35, 12, 3, Color.White);
            Text("median", lx + 16, 29, 12, faint);
            lx += 16 + Width("median", 12) + 16;
            Raylib.ImageDrawRectangle(ref img, (int)lx, 35, 12, 3, red);
            Text("balls given", lx + 16, 29, 12, faint);

            Text("first checkpoint", left, baseY + 26, 12, faint);
            float fx = left + Width("first checkpoint", 12) + 24;
            foreach (var (prefix, tint) in Families)
            {
                Raylib.ImageDrawRectangle(ref img, (int)fx, baseY + 28, 12, 12, tint);
                Text(prefix, fx + 16, baseY + 26, 12, faint);
                fx += 16 + Width(prefix, 12) + 14;
            }
            // Raylib picks the image format from the path's extension, and the export must happen
            // before the image is unloaded.
            Raylib.ExportImage(img, path);
        }
        finally
        {
            // The pixels are native memory that the garbage collector does not free, so they are
            // released even if drawing throws.
            Raylib.UnloadImage(img);
        }
    }

    private static Color FamilyTint(string stage)
    {
        // Without a match Array.Find returns the default tuple, whose tint is all zeros; its alpha
        // of 0 selects the neutral grey.
        var tint = Array.Find(Families, f => stage.StartsWith(f.Prefix, StringComparison.Ordinal)).Tint;
        return tint.A == 0 ? new Color(50, 50, 50, 255) : tint;
    }

    // The game's own interface font, from the packaged files (loaded once per process); without them the
    // rough metrics still lay the plot out and it goes out unlabelled.
    private static UiFont ReportFont()
    {
        using var log = new EngineLog { ToConsole = false };
        return UiFont.Load(new AssetStore(AssetStore.DefaultRoot(), log), log);
    }
}
