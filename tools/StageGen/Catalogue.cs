using System.Globalization;
using System.Text;

namespace StageGen;

/// <summary>
/// Writes the level catalogue (gameLevels) and the ball table (bulletConsumption) from what the bot's stage
/// survey measured: `dotnet run --project tools/StageGen -- catalogue [--out DIR] [ATTEMPTS.csv...]` (the survey's
/// stages-attempts.csv files; several runs split by stage may be given; by default the committed survey).
///
/// Stages are ordered by how many balls the bot needed (a failed attempt counts as 16). The two plain openers
/// start the game; the others are planned onto the rows evenly in that order (see <see cref="Plan"/>), every
/// row filling its pools up with the hardest stages met so far and drawing its boss from the bosses in the
/// same order, so a big level gets harder towards its boss and the next one starts easier again. A row holds
/// at most one stage of a recipe kind, so two neighbouring stages of a big level are never built alike. A
/// stage's ball count is the fewest balls with which the bot won a share of its attempts that falls from 95%
/// at the first checkpoint that draws it to 62% from checkpoint 30 on.
/// </summary>
public static class Catalogue
{
    private static readonly int[] Levels = [1, 2, 3, 4, 5, 6, 8, 10, 12, 14, 16, 18, 20, 22, 24, 26, 28, 30, 32, 34, 36, 38, 40];

    private static readonly string[] Openers = ["PT1001", "PT1002"];

    public const double FailedBalls = 16;

    /// <summary>The share of attempts the ball count lets the bot win at a stage first drawn at <paramref name="checkpoint"/>.</summary>
    public static double TargetShare(int checkpoint) => Math.Clamp(0.95 - 0.0115 * (checkpoint - 1), 0.62, 0.95);

    public static int Run(IReadOnlyList<string> csvFiles, string config)
    {
        var used = ReadAttempts(csvFiles);
        var stages = Recipes.All().ToList();
        var missing = stages.Where(s => !used.ContainsKey(s.Name)).Select(s => s.Name).ToList();
        if (missing.Count > 0)
        {
            Console.Error.WriteLine("no survey figures for " + string.Join(", ", missing));
            return 1;
        }
        double Difficulty(Recipes.Stage s) => used[s.Name].Average(a => a.Cleared ? a.Balls : FailedBalls);
        var recipe = stages.ToDictionary(s => s.Name, s => s.Recipe);
        bool IsBoss(string n) => n.StartsWith("BOSS", StringComparison.Ordinal);
        // Mixed builds (YD) are the middle stages of a big level, as they always were; the rest open it.
        bool IsMixed(string n) => n.StartsWith("YD", StringComparison.Ordinal);
        List<string> Ordered(Func<string, bool> which) =>
            [.. stages.Where(s => which(s.Name)).OrderBy(Difficulty).ThenBy(s => s.Name, StringComparer.Ordinal).Select(s => s.Name)];
        var ordinary = Ordered(n => !IsBoss(n) && !IsMixed(n) && !Openers.Contains(n));
        var mixed = Ordered(IsMixed);
        var bosses = Ordered(IsBoss);

        var plan = Plan(ordinary, mixed, bosses, recipe);
        var rows = new List<Row>();
        var firstSeen = new Dictionary<string, int>(StringComparer.Ordinal);
        var seen = new List<string>();
        var seenMixed = new List<string>();
        for (int k = 0; k < Levels.Length; k++)
        {
            int cp = Levels[k];
            var row = new Row(k + 1, cp, Counts(cp), MidCounts(cp));
            var kinds = new HashSet<string>(StringComparer.Ordinal);
            if (k == 0)
            {
                row.Pool.AddRange(Openers);
                foreach (var o in Openers) kinds.Add(recipe[o]);
                row.Boss.Add("0");
            }
            else
            {
                row.Boss.AddRange(BossesOf(k, bosses));
                foreach (var n in row.Boss) kinds.Add(recipe[n]);
            }
            int poolSize = k == 0 ? 0 : Math.Max(7, row.MaxCount + 4), midSize = Math.Max(3, row.MaxMid + 2);
            // The stages the plan put on this row, in order of difficulty.
            var newOnes = ordinary.Where(n => plan[n] == k).ToList();
            var newMixed = mixed.Where(n => plan[n] == k).ToList();
            foreach (var n in newOnes.Concat(newMixed)) kinds.Add(recipe[n]);
            var pool = k == 0 ? [] : new List<string>(newOnes);
            var mid = k == 0 ? [.. newOnes, .. newMixed] : new List<string>(newMixed);
            // The pool fills up with the latest (hardest) stages met, the middle with the hardest mixed ones.
            Fill(pool, seen, poolSize, kinds, recipe);
            Fill(mid, seenMixed, midSize, kinds, recipe);
            Fill(mid, seen.Where(n => !pool.Contains(n)).ToList(), midSize, kinds, recipe);
            row.Pool.AddRange(pool);
            row.Mid.AddRange(mid);
            seen.AddRange(newOnes);
            seenMixed.AddRange(newMixed);
            seen.Sort((x, y) => ordinary.IndexOf(x).CompareTo(ordinary.IndexOf(y)));
            seenMixed.Sort((x, y) => mixed.IndexOf(x).CompareTo(mixed.IndexOf(y)));
            foreach (var n in row.Pool.Concat(row.Mid).Concat(row.Boss))
                if (n != "0") firstSeen.TryAdd(n, cp);
            rows.Add(row);
        }
        foreach (var n in ordinary.Concat(mixed).Where(n => !firstSeen.ContainsKey(n))) { rows[^1].Mid.Add(n); firstSeen[n] = rows[^1].Level; }
        foreach (var n in bosses.Where(n => !firstSeen.ContainsKey(n))) { rows[^1].Boss.Add(n); firstSeen[n] = rows[^1].Level; }
        foreach (var r in rows.Where(r => r.Pool.Count < r.MaxCount || (r.Mid.Count < r.MaxMid && r.Id > 1)))
        {
            Console.Error.WriteLine($"catalogue row {r.Id}: pools too small for their counts");
            return 1;
        }

        var levels = new StringBuilder("id\tlevel\tlevelNum\tlevelName\tmidlevelNum\tmidlevelName\tbosslevelName\treward\n");
        foreach (var r in rows)
            levels.Append(CultureInfo.InvariantCulture,
                $"{r.Id}\t{r.Level}\t{r.Counts}\t{string.Join(';', r.Pool)}\t{r.MidCounts}\t{string.Join(';', r.Mid)}\t{string.Join(';', r.Boss)}\t100\n");
        File.WriteAllText(Path.Combine(config, "gameLevels.txt"), levels.ToString());

        var counts = stages.ToDictionary(s => s.Name, s => BallsFor(used[s.Name], TargetShare(firstSeen[s.Name]), firstSeen[s.Name]));
        // Stage by stage the shares fall in steps; nudge single counts until each checkpoint's mean sits on its target.
        // A checkpoint that cannot come down to its target keeps the next one from rising far above it.
        double previous = 1.0;
        foreach (var group in stages.GroupBy(s => firstSeen[s.Name]).OrderBy(g => g.Key))
        {
            var names = group.Select(s => s.Name).ToList();
            Nudge(names, counts, used, Math.Min(TargetShare(group.Key), previous + 0.04), group.Key);
            previous = names.Average(n => WinShare(used[n], counts[n]));
        }
        var balls = new StringBuilder("id\tlevelName\tmNum\n");
        var predicted = new Dictionary<string, (int Cp, double Won)>(StringComparer.Ordinal);
        int id = 1;
        foreach (var s in stages)
        {
            int cp = firstSeen[s.Name];
            int count = counts[s.Name];
            predicted[s.Name] = (cp, WinShare(used[s.Name], count));
            balls.Append(CultureInfo.InvariantCulture, $"{id++}\t{s.Name}\t{count}\n");
        }
        File.WriteAllText(Path.Combine(config, "bulletConsumption.txt"), balls.ToString());
        Console.WriteLine($"{rows.Count} catalogue rows, {stages.Count} stages, checkpoints up to {Levels[^1]}");
        // What the survey's own attempts give with these counts: the figures a survey of the same build repeats.
        foreach (var g in predicted.Values.GroupBy(p => p.Cp).OrderBy(g => g.Key))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first checkpoint {g.Key,2}: {g.Count(),2} stages, win rate within the count {g.Average(p => p.Won) * 100:0}%"));
        // A big level as played draws from its row's pools: its mean over everything the row can put up.
        foreach (var r in rows)
        {
            double mean = r.Pool.Concat(r.Mid).Concat(r.Boss).Where(n => n != "0").Average(n => predicted[n].Won) * 100;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"cp {r.Level,2} ({mean:0}%): {string.Join(' ', r.Pool)} | {string.Join(' ', r.Mid)} | {string.Join(' ', r.Boss)}"));
        }
        return 0;
    }

    /// <summary>The row that first draws each ordinary and mixed stage.</summary>
    /// <remarks>
    /// Stages spread evenly over the rows by difficulty, each row taking one of a recipe kind at most (its
    /// bosses' kinds included). Planned from the hardest down, a stage whose row already has its kind moves
    /// to an earlier row, never a later one: otherwise the hardest builds, which share a few kinds (walls,
    /// fields, castles), pile up in the last row and the rows before it come out with a single new stage.
    /// </remarks>
    private static Dictionary<string, int> Plan(List<string> ordinary, List<string> mixed, List<string> bosses, Dictionary<string, string> recipe)
    {
        int rowCount = Levels.Length;
        var kinds = new HashSet<string>[rowCount];
        for (int k = 0; k < rowCount; k++)
        {
            kinds[k] = new HashSet<string>(StringComparer.Ordinal);
            foreach (var b in BossesOf(k, bosses)) kinds[k].Add(recipe[b]);
            if (k == 0) foreach (var o in Openers) kinds[0].Add(recipe[o]);
        }
        var plan = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var order in new[] { ordinary, mixed })
            for (int i = order.Count - 1; i >= 0; i--)
            {
                var n = order[i];
                int ideal = (int)((long)i * rowCount / order.Count);
                int r = ideal;
                while (r >= 0 && kinds[r].Contains(recipe[n])) r--;
                if (r < 0)
                    for (r = ideal + 1; r < rowCount && kinds[r].Contains(recipe[n]); r++) { }
                // Every row already holds this kind: the last row takes it as an extra.
                if (r >= rowCount) r = rowCount - 1;
                kinds[r].Add(recipe[n]);
                plan[n] = r;
            }
        return plan;
    }

    private static IEnumerable<string> BossesOf(int k, List<string> bosses)
    {
        if (k == 0) return [];
        double t = (double)(k - 1) / (Levels.Length - 2);
        int b = (int)Math.Round(t * (bosses.Count - 2));
        return bosses.Skip(b).Take(2);
    }

    /// <summary>Fills <paramref name="list"/> up to <paramref name="size"/> from the end of <paramref name="from"/> (the hardest met), one per recipe kind.</summary>
    private static void Fill(List<string> list, List<string> from, int size, HashSet<string> kinds, Dictionary<string, string> recipe)
    {
        for (int i = from.Count - 1; i >= 0 && list.Count < size; i--)
        {
            var n = from[i];
            if (list.Contains(n) || kinds.Contains(recipe[n])) continue;
            list.Add(n);
            kinds.Add(recipe[n]);
        }
    }

    private sealed record Row(int Id, int Level, string Counts, string MidCounts)
    {
        public List<string> Pool { get; } = [];
        public List<string> Mid { get; } = [];
        public List<string> Boss { get; } = [];
        public int MaxCount => Counts.Split(';').Max(int.Parse);
        public int MaxMid => MidCounts.Split(';').Max(int.Parse);
    }

    private static string Counts(int cp) => cp switch { <= 2 => "2", < 8 => "2;3", < 16 => "3", < 26 => "3;4", _ => "4;5" };

    private static string MidCounts(int cp) => cp switch { < 12 => "1", < 26 => "1;2", _ => "2" };

    /// <summary>
    /// The count whose share of attempts won lies nearest the target share (a tie gives the more generous
    /// count); on the first two checkpoints the share must come within <see cref="OpeningSlack"/> of the target, so the opening stays kind.
    /// </summary>
    private static int BallsFor(List<(bool Cleared, int Balls)> attempts, double share, int checkpoint)
    {
        var clears = attempts.Where(a => a.Cleared).Select(a => a.Balls).ToList();
        if (clears.Count == 0) return 12;
        int best = -1;
        double bestGap = double.MaxValue;
        for (int c = 3; c <= clears.Max(); c++)
        {
            double won = WinShare(attempts, c);
            if (checkpoint <= 2 && won < share - OpeningSlack && c < clears.Max()) continue;
            double gap = Math.Abs(won - share);
            if (gap < bestGap - 1e-9 || (Math.Abs(gap - bestGap) < 1e-9 && c > best))
            {
                bestGap = gap;
                best = c;
            }
            if (won >= share) break;
        }
        return best < 0 ? Math.Max(3, clears.Max()) : best;
    }

    /// <summary>
    /// How far under its target an opening stage may fall: with none, every stage of the first two checkpoints
    /// rounds up to a count the bot always wins with, and the opening is a walk-over instead of nearly one.
    /// </summary>
    private const double OpeningSlack = 0.05;

    /// <summary>A stage's share never goes under this, whatever its checkpoint's target: a stage must stay winnable.</summary>
    private const double LeastShare = 0.4;

    private static void Nudge(List<string> names, Dictionary<string, int> counts, Dictionary<string, List<(bool Cleared, int Balls)>> used, double target, int checkpoint)
    {
        double Mean() => names.Average(n => WinShare(used[n], counts[n]));
        for (int round = 0; round < 50; round++)
        {
            double gap = Math.Abs(Mean() - target);
            if (gap < 0.01) return;
            (string Name, int Count, double Gap)? best = null;
            foreach (var n in names)
                foreach (int c in new[] { counts[n] - 1, counts[n] + 1 })
                {
                    if (c < 3) continue;
                    double share = WinShare(used[n], c);
                    // Nudged no further than a fifth below the target: one stage must not carry its checkpoint's difficulty alone.
                    if (share < Math.Max(LeastShare, target - 0.25) || (checkpoint <= 2 && share < target - OpeningSlack)) continue;
                    int keep = counts[n];
                    counts[n] = c;
                    double g = Math.Abs(Mean() - target);
                    counts[n] = keep;
                    if (g < gap - 1e-9 && (best is null || g < best.Value.Gap)) best = (n, c, g);
                }
            if (best is not { } b) return;
            counts[b.Name] = b.Count;
        }
    }

    private static double WinShare(List<(bool Cleared, int Balls)> attempts, int count) =>
        attempts.Count == 0 ? 0 : attempts.Count(a => a.Cleared && a.Balls <= count) / (double)attempts.Count;

    private static Dictionary<string, List<(bool Cleared, int Balls)>> ReadAttempts(IReadOnlyList<string> files)
    {
        var d = new Dictionary<string, List<(bool, int)>>(StringComparer.Ordinal);
        foreach (var f in files)
            foreach (var line in File.ReadLines(f).Skip(1))
            {
                var c = line.Split(',');
                if (c.Length < 6) continue;
                if (!d.TryGetValue(c[0], out var list)) d[c[0]] = list = [];
                list.Add((bool.Parse(c[4]), int.Parse(c[5], CultureInfo.InvariantCulture)));
            }
        return d;
    }
}
