using Bombard.Config;

namespace Bombard.Tests.Support;

/// <summary>Small table texts for tests: rows given as cells, joined with tabs under a header.</summary>
public static class Tables
{
    public static string Text(params string[][] rows) =>
        string.Join("\n", rows.Select(r => string.Join("\t", r))) + "\n";

    /// <summary>Header plus rows of one table.</summary>
    public static string WithHeader(string header, params string[] rows) => header + "\n" + string.Join("\n", rows) + "\n";

    /// <summary>A store with three cannon skins, three scene skins and four special bullets.</summary>
    public static GameConfig SmallConfig(int cannonSkins = 3)
    {
        var c = new GameConfig();
        c.AnalyzeConfig(WithHeader("id\tname\ticon\tpoint\tmoney\tad",
            [.. Enumerable.Range(1, cannonSkins).Select(i => $"{i}\t11004_dapao_0{i}\tskin_cannon_{i}\t{(i - 1) * 2}\t{(i - 1) * 100}\t{i - 1}")]), "cannonSkin");
        c.AnalyzeConfig(WithHeader("id\tname\ticon\tpoint\tmoney\tad",
            "1\tScene_a\tskin_scene_1\t0\t0\t0", "2\tScene_b\tskin_scene_2\t3\t300\t1", "3\tScene_suiji\tskin_scene_3\t5\t0\t2"), "sceneSkin");
        c.AnalyzeConfig(WithHeader("Id\ttype\tname\ticon\tunlock\tlevel\tdiamond\tad",
            "1\t0\trocket\tbullet_1\t0\t0\t0\t0", "2\t1\tbig\tbullet_2\t3\t4\t300\t0",
            "3\t2\tmany\tbullet_3\t4\t8\t600\t2", "4\t3\thole\tbullet_4\t5\t12\t0\t3"), "Specialbullet");
        return c;
    }
}
