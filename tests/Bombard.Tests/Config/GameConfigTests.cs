/*
 * Loads small hand-written tables through AnalyzeConfig and checks both sides of the result: the
 * typed dictionaries and the warning lines. The constructor puts a World with the test's log into
 * Game, and the warnings about refused rows are then read back from that log. The row tests place
 * a good row before the bad one, so they show that a refusal costs one row and not the table. Name
 * parts end up in the shared RandomNameMgr.Instance instead of the config.
 */
using Bombard.App;
using Bombard.Config;
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;
using Bombard.Tests.Support;

namespace Bombard.Tests.Config;

/// <summary>Typed tables: header rule, column conversions, keys and table order, and rows that break the shape.</summary>
public sealed class GameConfigTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the log and the config start
    /// empty and exact counts of lines and rows are possible.
    /// </summary>
    private readonly EngineLog _log = new() { ToConsole = false };
    private readonly GameConfig _config = new();

    public GameConfigTests()
    {
        Game.Reset();
        // GameConfig is created without a log, so its warnings reach _log through this World.
        // Without this step the tests that read warnings would find none.
        Game.World = new World(new WorldOptions { Log = _log });
    }

    public void Dispose()
    {
        Game.Reset();
        _log.Dispose();
    }

    /// <summary>A catalogue row that would flood the log or leave a big level without a stage, and the line it is refused with.</summary>
    public static TheoryData<string, string> BrokenCatalogueRows => new()
    {
        { "2\t1\t1000000\tPT1001\t0\tYD1001\t0\t0", "column 2 \"1000000\" is not valid" },
        { "2\t1\t2;101\tPT1001\t0\tYD1001\t0\t0", "column 2 \"2;101\" is not valid" },
        { "2\t1\t-1\tPT1001\t0\tYD1001\t0\t0", "column 2 \"-1\" is not valid" },
        { "2\t1\t2\t\t1\tYD1001\t0\t0", "column 3 is empty" },
        { "2\t1\t2\t;;\t0\tYD1001\t0\t0", "column 3 is empty" },
        { "2\t1\t2\tPT1001\t100000\tYD1001\t0\t0", "column 4 \"100000\" is not valid" },
    };

    [Theory]
    [MemberData(nameof(BrokenCatalogueRows))]
    public void A_catalogue_row_out_of_bounds_is_skipped_with_one_line(string row, string line)
    {
        // The header is row 1, the good row is row 2 and the bad one is row 3, which is the number
        // expected in the message. Columns count from 0, so the stage count "2" in the good row is
        // column 2.
        _config.AnalyzeConfig(Tables.WithHeader("h", "1\t1\t2\tPT1001;PT1002\t0\tYD1001\t0\t0", row), "gameLevels");
        Assert.Equal([1], _config.LevelConfigDict.Keys);
        Assert.Single(_log.Recent(), l => l.Contains("table gameLevels row 3: " + line, StringComparison.Ordinal));
        // The line above finds the expected text once; this one also rules out a second warning of
        // another kind for the same row.
        Assert.Single(_log.Recent(), l => l.Contains("WARN", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers a count that is too large, empty names and a negative price. In the second case the
    /// empty cell is column 1, since column 0 holds the id.
    /// </summary>
    [Theory]
    [InlineData("bulletConsumption", "1\tPT1001\t4", "2\tPT1002\t1000000", "column 2 \"1000000\" is not valid")]
    [InlineData("bulletConsumption", "1\tPT1001\t4", "2\t\t5", "column 1 is empty")]
    [InlineData("cannonSkin", "1\tgun\ticon\t0\t0\t0", "2\t\ticon\t0\t0\t0", "column 1 is empty")]
    [InlineData("sceneSkin", "1\tsky\ticon\t0\t0\t0", "2\tsea\ticon\t0\t0\t-1", "column 5 \"-1\" is not valid")]
    public void Other_rows_out_of_bounds_are_skipped_with_one_line(string table, string good, string bad, string line)
    {
        _config.AnalyzeConfig(Tables.WithHeader("h", good, bad), table);
        Assert.Single(_log.Recent(), l => l.Contains($"table {table} row 3: {line}", StringComparison.Ordinal));
        // The default arm stands for sceneSkin, so a new table in the cases above needs an arm of
        // its own here.
        int rows = table switch
        {
            "bulletConsumption" => _config.bulletConsumptionDict.Count,
            "cannonSkin" => _config.cannonSkinDict.Count,
            _ => _config.sceneSkinDict.Count,
        };
        Assert.Equal(1, rows);
    }

    [Fact]
    public void The_header_row_is_never_a_record_whatever_it_holds()
    {
        // The only line would be a valid achievement, yet it is dropped: the first row is skipped
        // by position, not by its content.
        _config.AnalyzeConfig("1\t3\tGood\t0\tgrade_1\n", "achievement");
        Assert.Empty(_config.achievementDict);
        _config.AnalyzeConfig("1\tPT1001\t5\n2\tPT1002\t6\n", "bulletConsumption");
        Assert.Equal(["PT1002"], _config.bulletConsumptionDict.Keys);
    }

    [Fact]
    public void Achievements_keep_table_order_and_every_column()
    {
        // The ids are out of order on purpose, so the key check below would catch sorting. "+4"
        // must parse to 4, -3 is accepted as an id, and "Good job" loses its space and becomes
        // "Goodjob".
        _config.AnalyzeConfig(Tables.WithHeader("id\tmNum\tevaluate\treward\ticon",
            "5\t9\tPerfect\t3\tgrade_5", "2\t1\tGood job\t0\tgrade_1", "-3\t+4\tOk\t1\tgrade_3"), "achievement");
        Assert.Equal([5, 2, -3], _config.achievementDict.Keys);
        var good = _config.achievementDict[2];
        Assert.Equal((2, 1, "Goodjob", 0, "grade_1"), (good.id, good.mNum, good.evaluate, good.mRewardNum, good.evaluateIcon));
        Assert.Equal(4, _config.achievementDict[-3].mNum);
    }

    [Fact]
    public void The_first_row_of_a_stage_name_sets_its_ball_count()
    {
        // The dictionary is keyed by stage name, not by id. PT1001 comes with 5 and later with 9;
        // the first value stays and the later row adds no key.
        _config.AnalyzeConfig(Tables.WithHeader("id\tname\tnum", "1\tPT1001\t5", "2\tPT1002\t6", "3\tPT1001\t9"), "bulletConsumption");
        Assert.Equal(5, _config.bulletConsumptionDict["PT1001"].mNum);
        Assert.Equal(["PT1001", "PT1002"], _config.bulletConsumptionDict.Keys);
    }

    [Fact]
    public void Catalogue_rows_carry_their_lists_and_the_level_indexes()
    {
        // Row 4 comes before row 2, so table order and id order differ. The levels read 1, 10, 1,
        // which gives levellists in just that order, while levels collects ids 1 and 2 under level
        // 1.
        _config.AnalyzeConfig(Tables.WithHeader("h",
            "1\t1\t2;3;4\tPT1001;PT1002\t0\tYD1001\t0\t100",
            "4\t10\t3\tPT1003\t1\tYD1002;YD1003\tBOSS1001;BOSS1002\t0",
            "2\t1\t2\tPT1004\t1\t\tBOSS1001\t7"), "gameLevels");
        var row = _config.LevelConfigDict[1];
        Assert.Equal([2, 3, 4], row.levelNum);
        Assert.Equal(["PT1001", "PT1002"], row.levelName);
        Assert.Equal([0], row.midlevelNum);
        Assert.Equal(["YD1001"], row.midlevelName);
        Assert.Equal(["0"], row.bosslevelName);
        // An empty middle cell is accepted and becomes a list with one empty name, not an empty
        // list. Code that walks midlevelName must expect that entry.
        Assert.Equal([""], _config.LevelConfigDict[2].midlevelName);
        Assert.Equal(7, _config.LevelConfigDict[2].reward);
        Assert.Equal([1, 10, 1], _config.levellists);
        Assert.Equal([1, 2], _config.levels[1]);
        Assert.Equal([4], _config.levels[10]);

        // A second load replaces the catalogue. If the indexes were not cleared with it, levels 1
        // and 10 would still be listed beside 2.
        _config.AnalyzeConfig(Tables.WithHeader("h", "3\t2\t1\tPT1001\t0\tYD1001\t0\t0"), "gameLevels");
        Assert.Equal([2], _config.levellists);
        Assert.Equal([2], _config.levels.Keys);
    }

    [Fact]
    public void Skins_bullets_and_their_defaults()
    {
        var c = Tables.SmallConfig();
        Assert.Equal("11004_dapao_02", c.GetCannonSkin(2));
        // Ids without a row fall back to a default: 99 gives the first cannon and scene 0 gives
        // Scene_suiji.
        Assert.Equal("11004_dapao_01", c.GetCannonSkin(99));
        Assert.Equal("Scene_b", c.GetSceneSkin(2));
        Assert.Equal("Scene_suiji", c.GetSceneSkin(0));
        var hole = c.SuperFireInfoDict[4];
        Assert.Equal((SuperFireType.Hole, "hole", "bullet_4", UnlockType.Ad, 12, 0, 3),
            (hole.SuperFireType, hole.Name, hole.Icon, hole.UnlockType, hole.UnlockLevel, hole.UnlockDiamond, hole.UnlockAd));
        Assert.Equal(UnlockType.Unlocked, c.SuperFireInfoDict[1].UnlockType);
    }

    [Fact]
    public void Name_part_tables_are_handed_over_whole_with_their_first_row()
    {
        // Unlike the typed tables, these have no header, so "小" must survive as the first row. The
        // space before "x" is removed by the parser.
        _config.AnalyzeConfig("小\n老\t x\n", "namepart0");
        _config.AnalyzeConfig("龙\n", "namepart1");
        // The parts are read from the shared instance, which outlives this test; other tests that
        // use it must load their own.
        Assert.Equal([["小"], ["老", "x"]], RandomNameMgr.Instance.mNamePart0);
        Assert.Equal([["龙"]], RandomNameMgr.Instance.mNamePart1);
    }

    /// <summary>
    /// A badColumn of -1 means that no column number is checked, as for a row with too few cells or
    /// a repeated id. 99999999999 is made of digits only but exceeds the int maximum of 2147483647,
    /// so it is refused like "one".
    /// </summary>
    [Theory]
    [InlineData("cannonSkin", "2\tname\ticon\t1\t2", -1)]
    [InlineData("cannonSkin", "2\tname\ticon\tone\t2\t3", 3)]
    [InlineData("cannonSkin", "2\tname\ticon\t99999999999\t2\t3", 3)]
    [InlineData("gameLevels", "2\t1\t2;x\tPT1001\t0\tYD1001\t0\t0", 2)]
    [InlineData("gameLevels", "2\t1\t\tPT1001\t0\tYD1001\t0\t0", 2)]
    [InlineData("Specialbullet", "2\t7\tname\ticon\t0\t0\t0\t0", 1)]
    [InlineData("Specialbullet", "2\t1\tname\ticon\t9\t0\t0\t0", 4)]
    [InlineData("sceneSkin", "1\trepeat\ticon\t0\t0\t0", -1)]
    public void A_row_that_breaks_its_table_is_logged_and_skipped(string table, string badRow, int badColumn)
    {
        // The good row has id 1, which makes the sceneSkin case with id 1 a duplicate: the first
        // row stays and the second is refused.
        string good = table switch
        {
            "gameLevels" => "1\t1\t2\tPT1001\t0\tYD1001\t0\t0",
            "Specialbullet" => "1\t0\trocket\tbullet_1\t0\t0\t0\t0",
            _ => "1\tname\ticon\t0\t0\t0",
        };
        _config.AnalyzeConfig(Tables.WithHeader("header", good, badRow), table);
        int count = table switch
        {
            "gameLevels" => _config.LevelConfigDict.Count,
            "Specialbullet" => _config.SuperFireInfoDict.Count,
            "sceneSkin" => _config.sceneSkinDict.Count,
            _ => _config.cannonSkinDict.Count,
        };
        Assert.Equal(1, count);
        // Single also proves that the good row logged nothing, because the search matches any line
        // that names the table.
        var warning = Assert.Single(_log.Recent(), l => l.Contains($"table {table}", StringComparison.Ordinal));
        Assert.Contains($"table {table} row 3", warning, StringComparison.Ordinal);
        if (badColumn >= 0) Assert.Contains($"column {badColumn}", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void Other_table_names_and_missing_assets_change_nothing()
    {
        // The row is well formed, but no typed table has this name, so it must not land in one.
        _config.AnalyzeConfig("h\n1\t2\n", "resconfig");
        Assert.Empty(_config.achievementDict);
        // The new Guid makes a folder that does not exist, so each lookup misses and StartLoad has
        // to log and go on instead of throwing.
        var assets = new Bombard.Engine.Assets.AssetStore(Path.Combine(Path.GetTempPath(), "no-such-buildres-" + Guid.NewGuid()), _log);
        _config.StartLoad(assets);
        // The nine tables (the stage list among them) and the two Latin name tables.
        Assert.Equal(11, _log.Recent().Count(l => l.Contains("configuration table missing", StringComparison.Ordinal)));
        Assert.Empty(_config.cannonSkinDict);
    }
}
