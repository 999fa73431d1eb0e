using Bombard.Config;

namespace Bombard.Bot;

/// <summary>A stage of the catalogue: its name, its place in the ball table, its ball count and the first checkpoint that draws it.</summary>
public sealed record CatalogueStage(string Name, int Order, int BallCount, int FirstCheckpoint, int Id = 0);

/// <summary>The stages in catalogue order (the ball table's order), each with the lowest checkpoint whose big levels name it.</summary>
public static class StageCatalogue
{
    public static List<CatalogueStage> Load()
    {
        var cfg = GameConfig.Instance;
        var first = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var row in cfg.LevelConfigDict.Values)
            foreach (var name in row.levelName.Concat(row.midlevelName).Concat(row.bosslevelName))
                if (name.Length > 0 && name != "0" && (!first.TryGetValue(name, out int cp) || row.level < cp)) first[name] = row.level;
        var list = new List<CatalogueStage>();
        int order = 0;
        foreach (var (name, row) in cfg.bulletConsumptionDict)
            list.Add(new CatalogueStage(name, order++, row.mNum, first.TryGetValue(name, out int cp) ? cp : 0, row.id));
        return list;
    }
}
