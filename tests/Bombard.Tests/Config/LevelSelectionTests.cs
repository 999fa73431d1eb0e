/*
 * Builds small catalogues in memory and checks the two steps that lead to a big level.
 * SelectRandomLv turns the checkpoint in GameData into a row id, and CreatRandomLv draws that
 * row's stages, writes the names and the boss back into GameData and returns the star count. Ball
 * counts set the playing order, and the recipe kind of the stage before can change which one goes
 * first. Tests loop over many draws or seeds, so a rule must hold for more than one lucky draw.
 */
using Bombard.Config;
using Bombard.Data;
using Bombard.Engine.Timing;
using Bombard.Tests.Support;

namespace Bombard.Tests.Config;

/// <summary>Which catalogue row a checkpoint selects, and how a big level is drawn from it.</summary>
public sealed class LevelSelectionTests
{
    /// <summary>
    /// Goes through the real table parser, so a row that breaks the column rules is missing from
    /// the catalogue instead of raising an error.
    /// </summary>
    private static GameConfig Catalogue(params string[] rows)
    {
        var c = new GameConfig();
        c.AnalyzeConfig(Tables.WithHeader("id\tlevel\tn\tnames\tm\tmid\tboss\treward", rows), "gameLevels");
        return c;
    }

    /// <summary>
    /// The defaults give a row with one ordinary stage, no middle stage and no boss, so a test
    /// names just the columns it is about.
    /// </summary>
    private static string Row(int id, int level, string n = "1", string names = "PT1001", string m = "0", string mid = "YD1001", string boss = "0") =>
        $"{id}\t{level}\t{n}\t{names}\t{m}\t{mid}\t{boss}\t0";

    /// <summary>
    /// Checkpoint 9 stays on level 1 because level 10 is not reached yet, and 57 stays on level 10
    /// as the highest there is. For -4 no level qualifies, and the answer is 11, an id this
    /// catalogue does not even hold.
    /// </summary>
    [Theory]
    [InlineData(9, new[] { 1, 2, 3 })]
    [InlineData(1, new[] { 1, 2, 3 })]
    [InlineData(10, new[] { 4, 5 })]
    [InlineData(57, new[] { 4, 5 })]
    [InlineData(0, new[] { 1, 2, 3 })]
    [InlineData(-4, new[] { 11 })]
    public void A_checkpoint_selects_a_row_of_the_highest_level_it_reaches(int checkpoint, int[] allowed)
    {
        var c = Catalogue(Row(1, 1), Row(2, 1), Row(3, 1), Row(4, 10), Row(5, 10));
        var seen = new HashSet<int>();
        var random = new GameRandom(3);
        for (int i = 0; i < 200; i++)
        {
            var data = new GameData { checkpoints = checkpoint };
            int selected = LevelSelection.SelectRandomLv(data, c, random);
            Assert.Equal(data.selectpoint, selected);
            seen.Add(selected);
            // A checkpoint of 0 is raised to 1 in the data itself, which is why it selects the
            // same rows as 1.
            if (checkpoint == 0) Assert.Equal(1, data.checkpoints);
        }
        // Both sides are compared as sets over 200 draws, so a row that could never be drawn fails
        // as surely as a wrong one.
        Assert.Equal(allowed.Order(), seen.Order());
    }

    [Fact]
    public void The_last_qualifying_row_in_table_order_sets_the_key()
    {
        // With checkpoint 6 the levels 5 and 2 qualify and 9 does not. The later of the two wins
        // although it is lower, so the key is 2 and row 2 is selected. The scan therefore needs a
        // table with ascending levels to find the highest one.
        var c = Catalogue(Row(1, 5), Row(2, 2), Row(3, 9));
        Assert.Equal(2, LevelSelection.SelectRandomLv(new GameData { checkpoints = 6 }, c, new GameRandom(1)));
        Assert.Equal(LevelSelection.FallbackRow, LevelSelection.SelectRandomLv(new GameData { checkpoints = 1 }, c, new GameRandom(1)));
    }

    [Fact]
    public void A_big_level_draws_distinct_ordinary_then_middle_stages_and_a_boss()
    {
        // PT1001 is in both pools. When it is drawn as an ordinary stage, just YD1001 and YD1002
        // are left for the two middle places, so the draw has to skip names already taken.
        var c = Catalogue(Row(1, 1, n: "3", names: "PT1001;PT1002;PT1003;PT1004", m: "2", mid: "YD1001;YD1002;PT1001", boss: "BOSS1001"));
        var random = new GameRandom(11);
        for (int i = 0; i < 300; i++)
        {
            var data = new GameData();
            // A name left from an earlier level must be cleared; otherwise the count below would
            // be 6.
            data.LvNames.Add("stale");
            int stars = LevelSelection.CreatRandomLv(1, data, c, random);
            Assert.Equal(5, data.LvNames.Count);
            Assert.Equal(data.LvNames, data.curLvNames);
            Assert.Equal(5, data.LvNames.Distinct().Count());
            // Only the first three are checked for "PT", because a middle stage may be PT1001 too.
            Assert.All(data.LvNames.Take(3), n => Assert.StartsWith("PT", n, StringComparison.Ordinal));
            Assert.Equal("BOSS1001", data.bossLvName);
            // One star per stage and one for the boss: 3 + 2 + 1 = 6.
            Assert.Equal(6, stars);
        }
    }

    [Fact]
    public void Counts_of_zero_and_a_boss_of_0_give_no_stages_of_that_kind()
    {
        var c = Catalogue(Row(1, 1, n: "2", names: "PT1001;PT1002", m: "0", mid: "YD1001", boss: "0"));
        var data = new GameData();
        int stars = LevelSelection.CreatRandomLv(1, data, c, new GameRandom(2));
        Assert.Equal(["PT1001", "PT1002"], data.LvNames.Order());
        Assert.Equal("0", data.bossLvName);
        // Two ordinary stages, no middle one, and a boss of "0" that adds no star.
        Assert.Equal(2, stars);
    }

    /// <summary>
    /// With one name free, the draw must find it from any random start, and a name listed twice
    /// counts as taken once drawn. An empty names column makes the loader refuse the row, so the
    /// last case ends as a query on a missing row.
    /// </summary>
    [Theory]
    [InlineData("PT1001", new[] { "PT1001" }, "")]
    [InlineData("PT1001;PT1002", new[] { "PT1001", "PT1002" }, "")]
    [InlineData("PT1001;PT1002;PT1003", new[] { "PT1001", "PT1003" }, "PT1002")]
    [InlineData("PT1001;PT1001;PT1002", new[] { "PT1001" }, "PT1002")]
    [InlineData("", new[] { "x" }, "")]
    public void A_draw_from_an_exhausted_pool_ends_with_the_free_name_or_nothing(string pool, string[] drawn, string expected)
    {
        var c = Catalogue(Row(1, 1, names: pool, mid: pool));
        // Thirty seeds show that the answer does not depend on where the random draw begins.
        for (int seed = 0; seed < 30; seed++)
        {
            Assert.Equal(expected, LevelConfig.GetUsableLV(c, 1, [.. drawn], new GameRandom(seed)));
            Assert.Equal(expected, LevelConfig.GetMidUsableLV(c, 1, [.. drawn], new GameRandom(seed)));
        }
    }

    [Fact]
    public void Queries_on_a_row_that_does_not_exist()
    {
        var c = Catalogue(Row(1, 1, n: "2", names: "PT1001;PT1002"));
        Assert.Null(LevelConfig.LoadLVConfigByID(c, 7));
        Assert.Equal("", LevelConfig.GetUsableLV(c, 7, [], new GameRandom(1)));
        var data = new GameData();
        // Row 7 is missing, so the level is drawn from the row that exists, whose two stages give
        // 2 stars.
        Assert.Equal(2, LevelSelection.CreatRandomLv(7, data, c, new GameRandom(1)));
        // The same data still holds two names from the call above. An empty catalogue gives 0
        // stars and must also clear them.
        Assert.Equal(0, LevelSelection.CreatRandomLv(7, data, new GameConfig(), new GameRandom(1)));
        Assert.Empty(data.LvNames);
    }
    /// <summary>The ordinary stages drawn play the one with the fewest balls first, whatever order they were drawn in; the middle ones follow as drawn.</summary>
    [Fact]
    public void The_ordinary_stages_of_a_big_level_play_easiest_first()
    {
        var c = Catalogue(Row(1, 1, n: "3", names: "PT1001;PT1002;PT1003;PT1004", m: "1", mid: "YD1001"));
        // A draw of PT1001, PT1003 and PT1004 needs 9, 6 and 4 balls and plays as PT1004, PT1003,
        // PT1001. YD1001 needs the fewest of all but still comes last, so middle stages are not
        // sorted in with the ordinary ones.
        c.AnalyzeConfig(Tables.WithHeader("id\tlevelName\tmNum", ["1\tPT1001\t9", "2\tPT1002\t3", "3\tPT1003\t6", "4\tPT1004\t4", "5\tYD1001\t2"]), "bulletConsumption");
        var random = new GameRandom(5);
        var firsts = new HashSet<string>();
        for (int i = 0; i < 100; i++)
        {
            var data = new GameData();
            LevelSelection.CreatRandomLv(1, data, c, random);
            var ordinary = data.LvNames.Take(3).Select(n => c.bulletConsumptionDict[n].mNum).ToList();
            Assert.Equal(ordinary.Order(), ordinary);
            Assert.Equal("YD1001", data.LvNames[^1]);
            Assert.Equal(data.LvNames, data.curLvNames);
            firsts.Add(data.LvNames[0]);
        }
        // The breather: the first stage is the easiest of the three drawn, so never the hardest of the pool.
        Assert.DoesNotContain("PT1001", firsts);
    }

    /// <summary>
    /// The stage just played (the boss, or the last stage when nothing came after it) and the first stage of
    /// the next big level are never of one recipe kind: the next-easiest of another kind goes first, the rest
    /// keep their order. Stages A..D need 2, 3, 4, 5 balls.
    /// </summary>
    [Theory]
    [InlineData("BOSS1001", "", "A B C", "pyramid tower wall", "B A C")]
    [InlineData("BOSS1001", "BOSS1001", "A B C", "pyramid tower wall", "B A C")]
    [InlineData("BOSS1001", "", "A B C", "tower pyramid wall", "A B C")]
    [InlineData("BOSS1001", "", "A B C D", "pyramid pyramid pyramid arch", "D A B C")]
    [InlineData("BOSS1001", "", "A B", "pyramid pyramid", "A B")]
    [InlineData("BOSS1001", "", "A", "pyramid", "A")]
    [InlineData("0", "", "A B C", "pyramid tower wall", "A B C")]
    [InlineData("", "", "A B C", "pyramid tower wall", "A B C")]
    [InlineData("BOSS9999", "", "A B C", "pyramid tower wall", "A B C")]
    [InlineData("BOSS1001", "", "A B C", "pyramid ? wall", "B A C")]
    // A big level without a boss ends on its last stage; a new draw after the retries follows the stage lost.
    [InlineData("0", "YD1001", "A B C", "tower pyramid wall", "B A C")]
    [InlineData("BOSS1001", "YD1001", "A B C", "tower pyramid wall", "B A C")]
    public void The_first_stage_of_a_big_level_is_not_of_the_recipe_kind_of_the_stage_before(string boss, string last, string stages, string kinds, string played)
    {
        string[] names = stages.Split(' '), recipes = kinds.Split(' ');
        // Letters map to names by their distance from 'A': "A" gives PT1001 and "C" gives PT1003.
        string Stage(string letter) => "PT100" + (letter[0] - 'A' + 1);
        // The count equals the pool size, so the whole pool is drawn and only the order is under
        // test. The new boss differs from the old one, so reading the boss after it was
        // overwritten would show.
        var c = Catalogue(Row(1, 1, n: names.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), names: string.Join(";", names.Select(Stage)), boss: "BOSS1002"));
        c.AnalyzeConfig(Tables.WithHeader("id\tlevelName\tmNum", ["1\tPT1001\t2", "2\tPT1002\t3", "3\tPT1003\t4", "4\tPT1004\t5"]), "bulletConsumption");
        // Both lambdas use the same index, so the filter must stay directly after the Select. A
        // "?" leaves the stage without a stageInfo row; a stage of unknown kind may go first after
        // a pyramid.
        var info = names.Select((n, i) => $"{Stage(n)}\t{recipes[i]}\tName\t名\tnote").Where((_, i) => recipes[i] != "?").Append("BOSS1001\tpyramid\tBoss\t王\tnote").Append("YD1001\ttower\tMixed\t混\tnote");
        c.AnalyzeConfig(Tables.WithHeader("levelName\trecipe\tnameEn\tnameZh\tnote", [.. info]), "stageInfo");
        for (int seed = 0; seed < 20; seed++)
        {
            // These two fields describe the stage before. A filled curLevelName counts ahead of
            // the boss: with YD1001, a tower, stage A as a tower must give way to B even though
            // the boss is a pyramid.
            var data = new GameData { bossLvName = boss, curLevelName = last };
            LevelSelection.CreatRandomLv(1, data, c, new GameRandom(seed));
            Assert.Equal(played.Split(' ').Select(Stage), data.LvNames);
            Assert.Equal(data.LvNames, data.curLvNames);
            Assert.Equal("BOSS1002", data.bossLvName);
        }
    }

    [Fact]
    public void The_packaged_stage_list_gives_every_catalogue_stage_its_recipe_kind()
    {
        var c = new GameConfig();
        foreach (var table in new[] { "gameLevels", "stageInfo" })
            c.AnalyzeConfig(File.ReadAllText(Path.Combine(Bombard.Engine.Assets.AssetStore.DefaultRoot(), "Config", table + ".txt")), table);
        Assert.NotEmpty(c.LevelConfigDict);
        // HasBoss is applied to the names of all three columns, not just to bosses; a name it
        // rejects is not looked up.
        var named = c.LevelConfigDict.Values.SelectMany(r => r.levelName.Concat(r.midlevelName).Concat(r.bosslevelName)).Where(LevelSelection.HasBoss).Distinct();
        Assert.All(named, n => Assert.NotNull(c.RecipeOf(n)));
    }
}
