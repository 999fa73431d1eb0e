using System.Globalization;
using System.Runtime.CompilerServices;
using Bombard.App;
using Bombard.Bot;
using Bombard.Engine.Assets;

namespace Bombard.Editor;

/// <summary>What the bot found on a stage: the fewest balls that win the stated share of tries, the win rate with them, and the grades.</summary>
public sealed record ProofResult(int Tries, double Share, int? Balls, double WinRate, IReadOnlyDictionary<string, int> Grades, IReadOnlyList<int> BallsUsed)
{
    /// <summary>
    /// The try that cleared the stage with the fewest balls, as the bot played it (seed, taps by frame, the
    /// world's hash at its end), or null when none cleared it. Its stage is <see cref="StageProof.StageName"/>.
    /// </summary>
    public Replay? Best { get; init; }

    /// <summary>Balls the best try used.</summary>
    public int BestShots => Best?.Taps.Count ?? 0;

    public string GradeSpread => Grades.Count == 0 ? "-" : string.Join(", ", Grades.Select(g => $"{(g.Key == StageProof.NoGrade ? EditorTexts.NoGradeName : g.Key)} {g.Value}"));

    /// <summary>The line the child process prints last, read back by the editor.</summary>
    public string ToLine() => FormattableString.Invariant(
        $"result {Tries} {Share} {Balls ?? 0} {WinRate} {string.Join(",", BallsUsed)} {string.Join(",", Grades.Select(g => g.Key + ":" + g.Value))} {BestText(Best)}");

    // seed,ads,balls,start,end,hash then one frame:x:y per tap, separated by ';' (no spaces: the line is split on them).
    private static string BestText(Replay? r) => r is null ? "-" : FormattableString.Invariant(
        $"{r.Seed},{r.Ads},{r.Balls ?? 0},{r.StartFrame},{r.EndFrame},{r.Hash:x16}{string.Concat(r.Taps.Select(t => FormattableString.Invariant($";{t.Frame}:{t.Point.X}:{t.Point.Y}")))}");

    private static Replay? ReadBest(string text)
    {
        if (text == "-") return null;
        var inv = CultureInfo.InvariantCulture;
        var parts = text.Split(';');
        if (parts[0].Split(',') is not [var seed, var ads, var balls, var start, var end, var hash]
            || !int.TryParse(seed, inv, out int sd) || !int.TryParse(balls, inv, out int b) || !int.TryParse(start, inv, out int st)
            || !int.TryParse(end, inv, out int en) || !ulong.TryParse(hash, NumberStyles.HexNumber, inv, out ulong h)
            || !Options.AdModes.Contains(ads) || st < Replay.BootFrames || en < st || en - st > Replay.MaxFrames || b is < 0 or > 1000) return null;
        var r = new Replay { Seed = sd, Ads = ads, Stage = StageProof.StageName, Balls = b, StartFrame = st, EndFrame = en, Hash = h, Won = true };
        int last = st;
        foreach (var tap in parts.Skip(1))
        {
            if (tap.Split(':') is not [var f, var x, var y] || !int.TryParse(f, inv, out int frame) || !float.TryParse(x, inv, out float px)
                || !float.TryParse(y, inv, out float py) || !float.IsFinite(px) || !float.IsFinite(py) || frame <= last || frame > en) return null;
            r.Taps.Add(new ReplayTap(frame, (frame - st) / 60f, new System.Numerics.Vector2(px, py)));
            last = frame;
        }
        return r;
    }

    public static ProofResult? FromLine(string line)
    {
        var p = line.Split(' ');
        if (p.Length < 5 || p[0] != "result") return null;
        var inv = CultureInfo.InvariantCulture;
        if (!int.TryParse(p[1], inv, out int tries) || !double.TryParse(p[2], inv, out double share) || !int.TryParse(p[3], inv, out int balls)
            || !double.TryParse(p[4], inv, out double rate)) return null;
        var used = p.Length > 5 && p[5].Length > 0 ? p[5].Split(',').Select(s => int.TryParse(s, inv, out int n) ? n : 0).ToList() : [];
        var grades = new Dictionary<string, int>(StringComparer.Ordinal);
        if (p.Length > 6 && p[6].Length > 0)
            foreach (var g in p[6].Split(','))
                if (g.Split(':') is [var name, var count] && int.TryParse(count, inv, out int c)) grades[name] = c;
        var best = p.Length > 7 ? ReadBest(p[7]) : null;
        return new ProofResult(tries, share, balls == 0 ? null : balls, rate, grades, used) { Best = best };
    }
}

/// <summary>
/// "Prove": the stage bot plays a player's stage many seeded times (each in a freshly booted headless game, as
/// the stage survey does) and the result says with how few balls it wins the stated share of its tries. The
/// editor runs it in a child process ("prove-stage FILE TRIES SHARE"), so the game it is drawn in stays free.
/// </summary>
public static class StageProof
{
    public const int DefaultTries = 10;
    public const double DefaultShare = 0.8;

    /// <summary>Balls the bot may use on top of what it is given, to learn how many it needs.</summary>
    public const int BallBudget = 30;

    [ModuleInitializer]
    internal static void Register() =>
        CommandRegistry.Register("prove-stage", RunCommand, "FILE [TRIES] [SHARE]: play a stage file with the bot, print the fewest balls that win SHARE of the tries");

    private static int RunCommand(Options options)
    {
        var args = options.CommandArgs;
        if (args.Count < 1)
        {
            Console.Error.WriteLine("Bombard: prove-stage needs a stage file");
            return CommandLine.UsageError;
        }
        int tries = args.Count > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out int t) ? Math.Clamp(t, 1, 200) : DefaultTries;
        double share = args.Count > 2 && double.TryParse(args[2], CultureInfo.InvariantCulture, out double s) ? Math.Clamp(s, 0.05, 1) : DefaultShare;
        if (StageFile.ReadFile(args[0], out string error) is not { } draft)
        {
            Console.Error.WriteLine($"Bombard: {EditorTexts.Refused(error)}");
            return CommandLine.UsageError;
        }
        if (StageChecks.Problems(draft.Blocks) is { Count: > 0 } problems)
        {
            Console.Error.WriteLine($"Bombard: {EditorTexts.Refused(problems[0].Text)}");
            return CommandLine.UsageError;
        }
        string work = Path.Combine(Path.GetFullPath(options.DataDir ?? Path.GetTempPath()), "prove-work");
        var result = Run(draft, tries, share, work, (done, total) => Console.WriteLine(FormattableString.Invariant($"progress {done} {total}")),
            options.Seed ?? 1);
        Console.WriteLine(result.ToLine());
        return 0;
    }

    /// <summary>Plays <paramref name="tries"/> seeded attempts at the stage in this process (it boots and resets the game each time).</summary>
    public static ProofResult Run(StageDraft draft, int tries, double share, string workDir, Action<int, int>? progress = null, int seed = 1)
    {
        string json = StageJson(draft);
        var player = new StagePlayer { ExtraBalls = 0 };
        var used = new List<int?>();
        List<(int Left, string Grade)>? grades = null;
        Replay? best = null;
        for (int a = 0; a < tries; a++)
        {
            int trySeed = unchecked(seed * 7919 + a);
            using var game = BotGame.Boot(workDir, trySeed);
            // The grade table lives in the booted game's tables, gone once it shuts down.
            grades ??= GradeTable();
            var replay = new Replay { Seed = trySeed, Stage = StageName, Balls = BallBudget, StartFrame = game.Frame };
            if (PutUp(game, json, BallBudget))
            {
                var (cleared, n, _) = player.PlayStage(game, new Random(seed * 31 + a), replay, BallBudget);
                used.Add(cleared ? n : null);
                replay.EndFrame = game.Frame;
                replay.Hash = game.WorldHash();
                replay.Won = cleared;
                if (cleared && n < (best?.Taps.Count ?? int.MaxValue)) best = replay;
            }
            else used.Add(null);
            progress?.Invoke(a + 1, tries);
        }
        return Summarise(used, share, grades) with { Best = best };
    }

    /// <summary>The stage template the bot plays for a draft.</summary>
    public static string StageJson(StageDraft draft) => StageFile.Write(draft, StageName);

    /// <summary>
    /// Puts the stage up in a freshly booted game with <paramref name="balls"/> balls: the loader answers a
    /// cached name at once, so it goes up as any stage of the catalogue does. False when it does not parse.
    /// </summary>
    public static bool PutUp(BotGame game, string json, int balls)
    {
        if (game.World.GetService<TemplateStore>()?.Parse(StageName, json, out _) is not { } template
            || GameEntry.gameEntry?.localResMgr is not { } loader) return false;
        loader.ObjectResources[StageName] = template;
        game.StartStage(StageName, balls);
        return true;
    }

    /// <summary>The grade table of the booted game: the most balls left each grade stands for, and its name.</summary>
    public static List<(int Left, string Grade)> GradeTable() =>
        [.. Bombard.Config.GameConfig.Instance.achievementDict.Values.OrderBy(r => r.id).Select(r => (r.mNum, r.evaluate))];

    // As the level flow grades a clear: the first row whose count reaches the balls left; none left, no grade.
    private static string GradeFor(int left, IReadOnlyList<(int Left, string Grade)> table)
    {
        if (left < 1 || table.Count == 0) return NoGrade;
        foreach (var row in table)
            if (row.Left >= left) return row.Grade;
        return table[^1].Grade;
    }

    /// <summary>The figures from the balls each try needed (null: not cleared within the budget).</summary>
    public static ProofResult Summarise(IReadOnlyList<int?> used, double share, IReadOnlyList<(int Left, string Grade)>? gradeTable = null)
    {
        gradeTable ??= GradeTable();
        var cleared = used.Where(u => u is not null).Select(u => u!.Value).Order().ToList();
        int need = Math.Max(1, (int)Math.Ceiling(share * used.Count));
        int? balls = cleared.Count >= need ? Math.Max(1, cleared[need - 1]) : null;
        double rate = balls is { } b && used.Count > 0 ? (double)cleared.Count(u => u <= b) / used.Count : 0;
        var grades = new SortedDictionary<string, int>(StringComparer.Ordinal);
        if (balls is { } offered)
            foreach (int u in cleared.Where(u => u <= offered))
            {
                string grade = GradeFor(offered - u, gradeTable);
                grades[grade] = grades.GetValueOrDefault(grade) + 1;
            }
        return new ProofResult(used.Count, share, balls, rate, grades, [.. used.Select(u => u ?? 0)]);
    }

    public const string StageName = "MyStage";

    /// <summary>A clear with no ball left earns no grade.</summary>
    public const string NoGrade = "none";
}
