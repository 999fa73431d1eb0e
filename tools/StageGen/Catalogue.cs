using System.Globalization;
using System.Text;

namespace StageGen;

/// <summary>
/// Writes the level catalogue (gameLevels) and the ball table (bulletConsumption) from what the bot's stage
/// survey measured: `dotnet run --project tools/StageGen -- catalogue ATTEMPTS.csv...` (the survey's
/// stages-attempts.csv files; several runs split by stage may be given).
///
/// Stages are ordered by how many balls the bot needed (a failed attempt counts as 16). The two plain openers
/// start the game; every later catalogue row draws its ordinary stages from a window of that order that moves
/// on with the checkpoint, its middle stages from just beyond the window, and its boss from the bosses in the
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
        var ordinary = stages.Where(s => !s.Name.StartsWith("BOSS", StringComparison.Ordinal) && !Openers.Contains(s.Name))
            .OrderBy(Difficulty).ThenBy(s => s.Name, StringComparer.Ordinal).Select(s => s.Name).ToList();
        var bosses = stages.Where(s => s.Name.StartsWith("BOSS", StringComparison.Ordinal))
            .OrderBy(Difficulty).ThenBy(s => s.Name, StringComparer.Ordinal).Select(s => s.Name).ToList();

        var rows = new List<Row>();
        var firstSeen = new Dictionary<string, int>(StringComparer.Ordinal);
        var seen = new List<string>();
        int next = 0;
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
                double t = (double)(k - 1) / (Levels.Length - 2);
                int b = (int)Math.Round(t * (bosses.Count - 2));
                row.Boss.AddRange(bosses.Skip(b).Take(2));
                foreach (var n in row.Boss) kinds.Add(recipe[n]);
            }
            // New stages in the order of difficulty, as many as leaves the rest to the rows still to come.
            int rowsLeft = Levels.Length - k;
            int fresh = (int)Math.Ceiling((ordinary.Count - next) / (double)rowsLeft);
            int poolSize = k == 0 ? 0 : Math.Max(7, row.MaxCount + 4), midSize = Math.Max(3, row.MaxMid + 2);
            var newOnes = new List<string>();
            for (int i = next; i < ordinary.Count && newOnes.Count < fresh; i++)
                if (!kinds.Contains(recipe[ordinary[i]]) && !newOnes.Exists(n => recipe[n] == recipe[ordinary[i]])) newOnes.Add(ordinary[i]);
            // The hardest new ones are this row's middle stages; the rest open the pool, filled up with the latest stages met.
            int midNew = Math.Min(midSize, Math.Max(1, newOnes.Count / 3));
            if (k == 0) midNew = newOnes.Count;
            var mid = newOnes.Skip(newOnes.Count - midNew).ToList();
            var pool = newOnes.Take(newOnes.Count - midNew).ToList();
            foreach (var n in newOnes) kinds.Add(recipe[n]);
            for (int i = seen.Count - 1; i >= 0 && pool.Count < poolSize; i--)
                if (!kinds.Contains(recipe[seen[i]]) && !pool.Contains(seen[i])) { pool.Add(seen[i]); kinds.Add(recipe[seen[i]]); }
            // Middle stages short of their size come from the hardest met so far.
            for (int i = seen.Count - 1; i >= 0 && mid.Count < midSize && k > 0; i--)
                if (!kinds.Contains(recipe[seen[i]]) && !pool.Contains(seen[i]) && !mid.Contains(seen[i])) { mid.Add(seen[i]); kinds.Add(recipe[seen[i]]); }
            row.Pool.AddRange(pool);
            row.Mid.AddRange(mid);
            foreach (var n in newOnes)
            {
                seen.Add(n);
                ordinary.Remove(n);
                ordinary.Insert(next++, n);
            }
            seen.Sort((a, c) => ordinary.IndexOf(a).CompareTo(ordinary.IndexOf(c)));
            foreach (var n in row.Pool.Concat(row.Mid).Concat(row.Boss))
                if (n != "0") firstSeen.TryAdd(n, cp);
            rows.Add(row);
        }
        foreach (var n in ordinary.Where(n => !firstSeen.ContainsKey(n))) { rows[^1].Mid.Add(n); firstSeen[n] = rows[^1].Level; }
        foreach (var r in rows.Where(r => r.Pool.Count < r.MaxCount || (r.Mid.Count < r.MaxMid && r.Id > 1)))
        {
            Console.Error.WriteLine($"catalogue row {r.Id}: pools too small for their counts");
            return 1;
        }
        foreach (var n in bosses.Where(n => !firstSeen.ContainsKey(n))) { rows[^1].Boss.Add(n); firstSeen[n] = rows[^1].Level; }

        var levels = new StringBuilder("id\tlevel\tlevelNum\tlevelName\tmidlevelNum\tmidlevelName\tbosslevelName\treward\n");
        foreach (var r in rows)
            levels.Append(CultureInfo.InvariantCulture,
                $"{r.Id}\t{r.Level}\t{r.Counts}\t{string.Join(';', r.Pool)}\t{r.MidCounts}\t{string.Join(';', r.Mid)}\t{string.Join(';', r.Boss)}\t100\n");
        File.WriteAllText(Path.Combine(config, "gameLevels.txt"), levels.ToString());

        var balls = new StringBuilder("id\tlevelName\tmNum\n");
        int id = 1;
        foreach (var s in stages)
        {
            int cp = firstSeen[s.Name];
            balls.Append(CultureInfo.InvariantCulture, $"{id++}\t{s.Name}\t{BallsFor(used[s.Name], TargetShare(cp))}\n");
        }
        File.WriteAllText(Path.Combine(config, "bulletConsumption.txt"), balls.ToString());
        Console.WriteLine($"{rows.Count} catalogue rows, {stages.Count} stages, checkpoints up to {Levels[^1]}");
        foreach (var r in rows)
            Console.WriteLine($"cp {r.Level,2}: {string.Join(' ', r.Pool)} | {string.Join(' ', r.Mid)} | {string.Join(' ', r.Boss)}");
        return 0;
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

    private static int BallsFor(List<(bool Cleared, int Balls)> attempts, double share)
    {
        var clears = attempts.Where(a => a.Cleared).Select(a => a.Balls).Order().ToList();
        if (clears.Count == 0) return 12;
        int k = Math.Max(1, (int)Math.Ceiling(share * attempts.Count));
        return Math.Max(3, k <= clears.Count ? clears[k - 1] : clears[^1]);
    }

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
