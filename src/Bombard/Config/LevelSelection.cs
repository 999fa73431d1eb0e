using Bombard.Data;
using Bombard.Engine.Timing;

namespace Bombard.Config;

/// <summary>
/// The two selection rules of a new big level: which catalogue row applies to the checkpoint, and which
/// stage names make up the big level. The level flow calls them and keeps the rest (its special-shot flag).
/// </summary>
public static class LevelSelection
{
    /// <summary>The row used when no catalogue row applies to the checkpoint.</summary>
    public const int FallbackRow = 11;

    public static int SelectRandomLv() => SelectRandomLv(GameData.Instance, GameConfig.Instance, RandomSource.Current);

    /// <summary>Sets and returns <see cref="GameData.selectpoint"/>: a row of the highest level (in table order) the checkpoint reaches.</summary>
    public static int SelectRandomLv(GameData data, GameConfig config, GameRandom random)
    {
        if (data.Checkpoints == 0) data.checkpoints = 1;
        int cp = data.checkpoints;
        int key = 0;
        foreach (int level in config.levellists)
            if (level <= cp) key = level;
        if (config.levels.TryGetValue(key, out var ids) && ids.Count > 0)
            data.selectpoint = ids[random.Range(0, ids.Count)];
        else
            data.selectpoint = FallbackRow;
        return data.selectpoint;
    }

    public static int CreatRandomLv(int index) => CreatRandomLv(index, GameData.Instance, GameConfig.Instance, RandomSource.Current);

    /// <summary>
    /// Draws the big level of row <paramref name="index"/> into <see cref="GameData.LvNames"/> and
    /// <see cref="GameData.curLvNames"/> (ordinary stages, then middle ones) and <see cref="GameData.bossLvName"/>;
    /// returns the star count (stages plus one for a boss). A row that is missing falls back to the first
    /// row; a draw that finds no free name adds no stage.
    /// </summary>
    public static int CreatRandomLv(int index, GameData data, GameConfig config, GameRandom random)
    {
        var row = LevelConfig.LoadLVConfigByID(config, index);
        if (row is null)
        {
            ConfigLog.Error($"level catalogue has no row {index}");
            row = config.LevelConfigDict.Count > 0 ? config.LevelConfigDict.GetAt(0).Value : null;
        }
        // The stage the new first stage follows: the one played last (the boss, after a cleared big level with
        // one), or the boss when nothing was played yet.
        string? before = !string.IsNullOrEmpty(data.curLevelName) ? data.curLevelName : HasBoss(data.bossLvName) ? data.bossLvName : null;
        data.LvNames.Clear();
        data.curLvNames.Clear();
        if (row is null)
        {
            data.bossLvName = "";
            return 0;
        }
        int n = Pick(row.levelNum, random);
        for (int i = 0; i < n; i++) Append(data, LevelConfig.DrawUnused(row.levelName, data.LvNames, random));
        EasiestFirst(data, config, before);
        int m = Pick(row.midlevelNum, random);
        for (int i = 0; i < m; i++) Append(data, LevelConfig.DrawUnused(row.midlevelName, data.LvNames, random));
        data.bossLvName = row.bosslevelName.Count > 0 ? row.bosslevelName[random.Range(0, row.bosslevelName.Count)] : "";
        return data.LvNames.Count + (HasBoss(data.bossLvName) ? 1 : 0);
    }

    /// <summary>
    /// The ordinary stages drawn play the one with the fewest balls first: a big level starts with a breather
    /// after the last one's boss and grows harder towards its own. Stages of equal count keep the order drawn.
    /// Neighbouring stages are never built alike: when the easiest shares the recipe kind of the stage
    /// <paramref name="before"/> it (the last big level's boss), the next-easiest of another kind goes first instead.
    /// </summary>
    private static void EasiestFirst(GameData data, GameConfig config, string? before)
    {
        int Balls(string name) => config.bulletConsumptionDict.TryGetValue(name, out var r) ? r.mNum : int.MaxValue;
        var ordered = data.LvNames.Select((name, i) => (name, i)).OrderBy(p => Balls(p.name)).ThenBy(p => p.i).Select(p => p.name).ToList();
        if (config.RecipeOf(before) is { } kind && ordered.Count > 1 && config.RecipeOf(ordered[0]) == kind)
        {
            int other = ordered.FindIndex(n => config.RecipeOf(n) != kind);
            if (other > 0)
            {
                string first = ordered[other];
                ordered.RemoveAt(other);
                ordered.Insert(0, first);
            }
        }
        data.LvNames.Clear();
        data.LvNames.AddRange(ordered);
        data.curLvNames.Clear();
        data.curLvNames.AddRange(ordered);
    }

    /// <summary>A boss name of "" or "0" means the big level has no boss stage.</summary>
    public static bool HasBoss(string? bossLvName) => !string.IsNullOrEmpty(bossLvName) && bossLvName != "0";

    private static int Pick(List<int> counts, GameRandom random) => counts.Count == 0 ? 0 : counts[random.Range(0, counts.Count)];

    private static void Append(GameData data, string name)
    {
        if (name.Length == 0) return;
        data.LvNames.Add(name);
        data.curLvNames.Add(name);
    }
}
