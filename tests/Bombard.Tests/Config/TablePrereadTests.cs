/*
 * Loads the shipped tables twice and compares the results as one JSON string. The first load is
 * plain; the second starts from tables that PrereadTables.Read took from a temporary folder and
 * GameConfig.Adopt handed over before StartLoad. Game.Reset runs between the loads and around each
 * test, and each catalogue is taken straight after its own load.
 */
using System.Text.Json;
using Bombard.App;
using Bombard.Config;
using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;
using Bombard.Tests.Support;

namespace Bombard.Tests.Config;

/// <summary>Tables read ahead on a worker make the same catalogue as tables read by the boot, whichever the worker managed to read.</summary>
public sealed class TablePrereadTests : IDisposable
{
    private readonly EngineLog _log = new() { ToConsole = false };

    public TablePrereadTests() => Game.Reset();

    public void Dispose()
    {
        Game.Reset();
        _log.Dispose();
    }

    /// <summary>
    /// Recipes are sorted by ordinal key, so their dictionary order is not compared, while the
    /// other tables are compared in the order they enumerate. The log count is included, so a load
    /// that adds warnings differs even when its tables match.
    /// </summary>
    private string Catalogue(GameConfig c)
    {
        var names = RandomNameMgr.Instance;
        return JsonSerializer.Serialize(new object[]
        {
            c.LevelConfigDict.Keys, c.levels.Values, c.levellists, c.sceneSkinDict.Keys, c.cannonSkinDict.Keys,
            c.bulletConsumptionDict.Select(b => $"{b.Key}={b.Value.mNum}"), c.achievementDict.Keys, c.SuperFireInfoDict.Keys,
            c.stageRecipeDict.OrderBy(p => p.Key, StringComparer.Ordinal), names.mNamePart0, names.mNamePart1, names.mLatinPart0, names.mLatinPart1,
            _log.Recent().Count,
        });
    }

    public static TheoryData<string, string[]> Read => new()
    {
        { "every table", [.. GameConfig.PrereadTables.Names] },
        { "some tables", ["gameLevels", "namepart1", "namepart0_en"] },
        { "none", [] },
    };

    [Theory]
    [MemberData(nameof(Read))]
    public void The_catalogue_is_the_same_whichever_tables_were_read_ahead(string what, string[] tables)
    {
        var assets = new AssetStore(AssetStore.DefaultRoot(), _log);
        var plain = new GameConfig();
        plain.StartLoad(assets);
        string expected = Catalogue(plain);
        Game.Reset();

        using var dir = new TempFolder();
        Directory.CreateDirectory(Path.Combine(dir.Path, "Config"));
        // The folder holds just the named tables, so Read must return three for the middle case
        // and none for the last; StartLoad still gets the full store for the rest.
        foreach (var t in tables) File.Copy(Path.Combine(AssetStore.DefaultRoot(), "Config", t + ".txt"), Path.Combine(dir.Path, "Config", t + ".txt"));
        var ahead = GameConfig.PrereadTables.Read(new AssetStore(dir.Path, _log));
        Assert.Equal(tables.Length, ahead.Count);
        GameConfig.Adopt(ahead);
        var adopted = new GameConfig();
        adopted.StartLoad(assets);
        Assert.True(expected == Catalogue(adopted), what);
    }
}
