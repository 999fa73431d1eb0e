using System.Diagnostics;
using System.Globalization;

namespace Bombard.Bot;

/// <summary>What many attempts at one stage showed.</summary>
public sealed record StageStats(CatalogueStage Stage, IReadOnlyList<StageAttempt> Attempts)
{
    public int Tries => Attempts.Count;
    public int Clears => Attempts.Count(a => a.Cleared);
    public int Wins => Attempts.Count(a => a.WonWithinCount);
    /// <summary>Share of attempts cleared within the stage's ball count.</summary>
    public double WinRate => Tries == 0 ? 0 : (double)Wins / Tries;
    public int FirstBallWins => Attempts.Count(a => a.Cleared && a.BallsUsed == 1);
    public int AttemptsLosingBlocksEarly => Attempts.Count(a => a.LostBeforeFirstShot > 0);
    public int Exceptions => Attempts.Sum(a => a.Exceptions);
    /// <summary>Clears whose last block counted within <see cref="StageAttempt.PromptClear"/> of the winning ball's first touch.</summary>
    public int PromptClears => Attempts.Count(a => a.Cleared && a.ClearDelay is { } d && d <= StageAttempt.PromptClear);

    /// <summary>Median balls used by the attempts that cleared the stage (with any number of balls), or null.</summary>
    public double? MedianBalls => Median([.. Attempts.Where(a => a.Cleared).Select(a => a.BallsUsed)]);
    public int? BestBalls => Clears == 0 ? null : Attempts.Where(a => a.Cleared).Min(a => a.BallsUsed);

    public const double AlmostNever = 0.25;

    /// <summary>The fewest balls the ball table gives a stage.</summary>
    public const int MinBalls = 3;

    /// <summary>The stage's warnings: never or almost never won, won with the first ball, blocks lost before the first shot.</summary>
    public IEnumerable<string> Flags()
    {
        if (Wins == 0) yield return "never won";
        else if (WinRate < AlmostNever) yield return "almost never won";
        if (FirstBallWins > 0) yield return $"won with the first ball ({FirstBallWins}x)";
        if (AttemptsLosingBlocksEarly > 0) yield return $"loses blocks before the first shot ({AttemptsLosingBlocksEarly}x)";
        if (Exceptions > 0) yield return $"{Exceptions} exceptions";
    }

    /// <summary>Fewest balls with which at least <paramref name="share"/> of the attempts clear the stage; null when too few clear at all.</summary>
    public int? BallsFor(double share)
    {
        var used = Attempts.Where(a => a.Cleared).Select(a => a.BallsUsed).Order().ToList();
        int need = (int)Math.Ceiling(share * Tries);
        if (need < 1) need = 1;
        return used.Count >= need ? used[need - 1] : null;
    }

    /// <summary>
    /// The share of attempts a stage's ball count should let the bot win at checkpoint <paramref name="checkpoint"/>:
    /// nearly all on the first checkpoint, fewer as the player gets further, so the game grows harder.
    /// </summary>
    public static double TargetShare(int checkpoint) => Math.Clamp(0.95 - 0.015 * (checkpoint - 1), 0.6, 0.95);

    /// <summary>
    /// The fewest balls with which the bot wins <see cref="TargetShare"/> of its attempts; a stage it clears less
    /// often than that gets the balls of its slowest clear (more balls would not help it). Null when no attempt cleared it.
    /// </summary>
    public int? SuggestedBalls
    {
        get
        {
            var used = Attempts.Where(a => a.Cleared).Select(a => a.BallsUsed).Order().ToList();
            if (used.Count == 0) return null;
            int k = Math.Max(1, (int)Math.Ceiling(TargetShare(Stage.FirstCheckpoint) * Tries));
            return Math.Max(MinBalls, k <= used.Count ? used[k - 1] : used[^1]);
        }
    }

    internal static double? Median(List<int> v)
    {
        if (v.Count == 0) return null;
        v.Sort();
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2.0;
    }
}

/// <summary>
/// "bot stages": every stage of the catalogue played many seeded times, a table on the console, and a report
/// (table, per-attempt figures, a plot, the replays of the best and the worst attempt of each stage) under the data folder.
/// </summary>
public sealed class StageSurvey
{
    public int Attempts { get; set; } = 20;
    public int Seed { get; set; } = 1;
    public int ExtraBalls { get; set; } = 12;
    public string OutDir { get; set; } = "bot";
    public IReadOnlyList<string> Only { get; set; } = [];
    public TextWriter Out { get; set; } = TextWriter.Null;

    /// <summary>Where each attempt's leftovers are noted (--trace), or null.</summary>
    public TextWriter? Trace { get; set; }

    /// <summary>Names of <see cref="Only"/> that the ball table does not hold; when there are any, nothing is played.</summary>
    public List<string> UnknownStages { get; } = [];

    /// <summary>The stages' results once <see cref="Run"/> is done.</summary>
    public List<StageStats> Results { get; } = [];

    /// <summary>Game seconds played over wall seconds spent, across every attempt.</summary>
    public double SpeedUp { get; private set; }

    /// <summary>Seed of attempt <paramref name="attempt"/> at the stage in catalogue place <paramref name="order"/>.</summary>
    public static int AttemptSeed(int seed, int order, int attempt) => unchecked(seed * 100_003 + order * 1_009 + attempt);

    /// <summary>Plays the survey and writes the report; false when a stage is never won or an exception was thrown.</summary>
    public bool Run()
    {
        string work = Path.Combine(OutDir, "work");
        Directory.CreateDirectory(OutDir);
        var player = new StagePlayer { ExtraBalls = ExtraBalls, Trace = Trace };
        var catalogue = CatalogueFromFreshBoot(work);
        var picked = Only.Count == 0 ? catalogue : catalogue.Where(s => Only.Contains(s.Name)).ToList();
        UnknownStages.AddRange(Only.Where(n => !catalogue.Exists(s => s.Name == n)).Distinct(StringComparer.Ordinal));
        if (UnknownStages.Count > 0) return false;
        long t0 = Stopwatch.GetTimestamp();
        double gameSeconds = 0;
        foreach (var stage in picked)
        {
            var attempts = new List<StageAttempt>();
            for (int a = 0; a < Attempts; a++)
            {
                var r = player.Play(stage.Name, AttemptSeed(Seed, stage.Order, a), work);
                attempts.Add(r);
                gameSeconds += r.GameSeconds;
            }
            var stats = new StageStats(stage, attempts);
            Results.Add(stats);
            Out.WriteLine(Row(stats));
        }
        double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        SpeedUp = wall > 0 ? gameSeconds / wall : 0;
        try { Directory.Delete(work, recursive: true); }
        catch (IOException) { }
        int clears = Results.Sum(r => r.Clears);
        Out.WriteLine(string.Format(CultureInfo.InvariantCulture, "clears counted within {0:0.0} s of the winning hit: {1}/{2} ({3:0.0}%)",
            StageAttempt.PromptClear, Results.Sum(r => r.PromptClears), clears, clears == 0 ? 0 : 100.0 * Results.Sum(r => r.PromptClears) / clears));
        Out.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0} stages x {1} attempts in {2:0.0} s: {3:0.0} s of play, {4:0}x real time, {5:0.00} s per attempt",
            Results.Count, Attempts, wall, gameSeconds, SpeedUp, Results.Count * Attempts == 0 ? 0 : wall / (Results.Count * Attempts)));
        StageReport.Write(OutDir, Results, Attempts, Seed, ExtraBalls, SpeedUp, wall);
        Out.WriteLine($"report: {Path.Combine(OutDir, StageReport.TableFile)}, plot: {Path.Combine(OutDir, StageReport.PlotFile)}");
        return Results.TrueForAll(s => s.Wins > 0 && s.Exceptions == 0);
    }

    // The tables are read by the boot; one boot gives the catalogue as the game sees it.
    private static List<CatalogueStage> CatalogueFromFreshBoot(string work)
    {
        using var game = BotGame.Boot(work, 1);
        return StageCatalogue.Load();
    }

    public static string Header => "stage     cp balls  win%  clears  median  best  flags";

    public static string Row(StageStats s) => string.Format(CultureInfo.InvariantCulture,
        "{0,-9} {1,2} {2,5} {3,5:0}% {4,4}/{5,-3} {6,6} {7,5}  {8}",
        s.Stage.Name, s.Stage.FirstCheckpoint, s.Stage.BallCount, s.WinRate * 100, s.Clears, s.Tries,
        s.MedianBalls is { } m ? m.ToString("0.#", CultureInfo.InvariantCulture) : "-",
        s.BestBalls?.ToString(CultureInfo.InvariantCulture) ?? "-", string.Join("; ", s.Flags()));
}
