using Bombard.App;
using Bombard.Engine.Timing;

namespace Bombard.Config;

/// <summary>Names and flags of the generated leaderboard rivals: a part of each name table joined, and one of 30 flags.</summary>
public sealed class RandomNameMgr
{
    private static readonly GameState<RandomNameMgr?> SelfState = new();
    private static RandomNameMgr? m_self
    {
        get => SelfState.Value;
        set => SelfState.Value = value;
    }

    public List<string[]> mNamePart0 = [];
    public List<string[]> mNamePart1 = [];
    public List<string> mCountry;

    /// <summary>The Latin-script tables ("namepart0_en", "namepart1_en") for a player who starts in English: the same two-part draw.</summary>
    public List<string[]> mLatinPart0 = [];
    public List<string[]> mLatinPart1 = [];

    /// <summary>Draw from the Latin tables (set from the language at start-up); without both of them the Chinese tables serve.</summary>
    public bool UseLatin;

    public RandomNameMgr()
    {
        mCountry = new List<string>(30);
        for (int i = 1; i <= 30; i++) mCountry.Add($"qizhi_{i:00}");
    }

    public static RandomNameMgr Instance
    {
        get
        {
            if (m_self is null)
            {
                m_self = new RandomNameMgr();
                SingletonRegistry.Track(static () => m_self = null);
            }
            return m_self;
        }
    }

    public void LoadNamePart0(List<string[]> rows) => mNamePart0 = rows ?? [];

    public void LoadNamePart1(List<string[]> rows) => mNamePart1 = rows ?? [];

    public string RandomName() => RandomName(RandomSource.Current);

    /// <summary>A part of each list joined with no separator; an empty list contributes nothing.</summary>
    public string RandomName(GameRandom random) =>
        UseLatin && mLatinPart0.Count > 0 && mLatinPart1.Count > 0
            ? Part(mLatinPart0, random) + Part(mLatinPart1, random)
            : Part(mNamePart0, random) + Part(mNamePart1, random);

    public void LoadLatinNames(List<string[]> part0, List<string[]> part1)
    {
        mLatinPart0 = part0 ?? [];
        mLatinPart1 = part1 ?? [];
    }

    private static string Part(List<string[]> rows, GameRandom random)
    {
        if (rows.Count == 0) return "";
        var row = rows[random.Range(0, rows.Count)];
        return row.Length > 0 ? row[0] : "";
    }

    public string RandomCountry() => RandomCountry(RandomSource.Current);

    public string RandomCountry(GameRandom random) => mCountry[random.Range(0, mCountry.Count)];

    /// <summary>A uniform fraction of (end − start) added to start, truncated toward zero. Nothing calls it.</summary>
    public int GetRandom(int start, int end) => (int)(RandomSource.Current.NextDouble() * (end - start) + start);
}
