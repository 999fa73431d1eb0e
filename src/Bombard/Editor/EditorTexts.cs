namespace Bombard.Editor;

/// <summary>The editor's texts that are put together from several table texts, or numbered for the player.</summary>
public static partial class EditorTexts
{
    private static readonly string[] PaletteShortKeys =
    [
        Keys.ShortCube, Keys.ShortBrick, Keys.ShortSlab, Keys.ShortPillar, Keys.ShortGlass, Keys.ShortPane, Keys.ShortStone, Keys.ShortStoneBrick,
        Keys.ShortBomb,
    ];

    /// <summary>A palette button's short name, in palette order.</summary>
    public static string PaletteShortName(int index) => Lang.Strings.Format(PaletteShortKeys[index]);

    public static string RefusedRow(string file, string why) => RefusedRowText(Clip(file, 30), why);

    public static string Status(string title, int blocks, int proven, int selected)
    {
        string s = proven > 0 ? StatusProved(title, blocks, proven) : StatusPlain(title, blocks);
        return selected > 0 ? StatusSelected(s, selected) : s;
    }

    public static string StageRow(string title, int blocks, int proven) => proven > 0 ? StageRowProved(title, blocks, proven) : StageRowPlain(title, blocks);

    public static string TestResult(int moved, int fell) => moved == 0 && fell == 0 ? TestStill : TestMovedText(moved, fell);

    public static string Problems(int n) => n == 1 ? OneProblem : ManyProblems(n);

    public static string ProveResult(int balls, double share, double winRate, string grades) =>
        ProveResultText(balls, Percent(share), Percent(winRate), grades);

    private static string Percent(double share) => (share * 100).ToString("0", System.Globalization.CultureInfo.InvariantCulture);

    // Blocks are numbered from 1 for the player.
    public static string ProblemScoreBar(int i) => ProblemScoreBarText(i + 1);
    public static string ProblemBelow(int i) => ProblemBelowText(i + 1);
    public static string ProblemOverhang(int i) => ProblemOverhangText(i + 1);
    public static string ProblemOverlap(int i, int j) => ProblemOverlapText(i + 1, j + 1);
    public static string BlockBad(int i, string why) => BlockBadText(i + 1, why);
    public static string BlockUnknownKind(int i, string kind) => BlockUnknownKindText(i + 1, Clip(kind, 24));

    /// <summary>Text from a file, cut short for a message.</summary>
    internal static string Clip(string s, int max) => s.Length > max ? s[..max] + "…" : s;

    /// <summary>
    /// A table text and its arguments, for a message line: shown through <see cref="Lang.LangText"/> it is
    /// written again after a language switch (a <see cref="Said"/> given as an argument follows too).
    /// </summary>
    public sealed record Said(string Key, params object?[] Args)
    {
        public override string ToString() => Lang.Strings.Format(Key, Args);
    }
}
