using Bombard.Data;
using Bombard.Engine.Timing;

namespace Bombard.Config;

/// <summary>
/// A row of the level catalogue: from checkpoint <see cref="level"/> on, a big level draws one of
/// <see cref="levelNum"/> ordinary stages from <see cref="levelName"/>, one of <see cref="midlevelNum"/>
/// middle stages from <see cref="midlevelName"/> and a boss from <see cref="bosslevelName"/> ("0" = none).
/// </summary>
public class LevelConfig
{
    public int id;
    public int level;
    public List<int> levelNum = [];
    public List<string> levelName = [];
    public List<int> midlevelNum = [];
    public List<string> midlevelName = [];
    public List<string> bosslevelName = [];
    /// <summary>Carried with the row; nothing reads it.</summary>
    public int reward;

    public static LevelConfig? LoadLVConfigByID(int id) => LoadLVConfigByID(GameConfig.Instance, id);

    public static LevelConfig? LoadLVConfigByID(GameConfig config, int id) =>
        config.LevelConfigDict.TryGetValue(id, out var row) ? row : null;

    /// <summary>An ordinary stage name of row <paramref name="id"/> not yet drawn for the big level, or "".</summary>
    public static string GetUsableLV(int id) =>
        GetUsableLV(GameConfig.Instance, id, GameData.Instance.LvNames, RandomSource.Current);

    public static string GetUsableLV(GameConfig config, int id, List<string> drawn, GameRandom random)
    {
        var row = LoadLVConfigByID(config, id);
        return row is null ? "" : DrawUnused(row.levelName, drawn, random);
    }

    /// <summary>The same as <see cref="GetUsableLV(int)"/> for the middle stage pool.</summary>
    public static string GetMidUsableLV(int id) =>
        GetMidUsableLV(GameConfig.Instance, id, GameData.Instance.LvNames, RandomSource.Current);

    public static string GetMidUsableLV(GameConfig config, int id, List<string> drawn, GameRandom random)
    {
        var row = LoadLVConfigByID(config, id);
        return row is null ? "" : DrawUnused(row.midlevelName, drawn, random);
    }

    /// <summary>
    /// A random name of the pool that is not in <paramref name="drawn"/>. Drawing again until a fresh name
    /// comes up never ends once every name is drawn, so after a first miss the draw is made among the
    /// names still free (the same uniform choice), and "" when there are none.
    /// </summary>
    internal static string DrawUnused(List<string> pool, List<string> drawn, GameRandom random)
    {
        if (pool.Count == 0) return "";
        string first = pool[random.Range(0, pool.Count)];
        if (!drawn.Contains(first)) return first;
        if (pool.Count == 1) return "";
        int free = 0;
        foreach (var name in pool)
            if (!drawn.Contains(name)) free++;
        if (free == 0)
        {
            ConfigLog.Warning($"level catalogue: every stage of the pool {string.Join(";", pool)} is drawn already");
            return "";
        }
        int pick = random.Range(0, free);
        foreach (var name in pool)
        {
            if (drawn.Contains(name)) continue;
            if (pick-- == 0) return name;
        }
        return "";
    }
}
