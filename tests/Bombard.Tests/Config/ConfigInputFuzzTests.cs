/*
 * Runs many damaged inputs through one GameConfig per test, so an input is parsed on top of
 * whatever the earlier ones left behind. Nine in ten inputs are mutated copies of packaged texts
 * and the tenth is random characters. After each parse the dictionaries must still agree with each
 * other, and an exception from the parser fails the test by itself. The Random instances have
 * fixed seeds.
 */
using Bombard.App;
using Bombard.Config;
using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;
using Bombard.Tests.Support;

namespace Bombard.Tests.Config;

/// <summary>Generated broken inputs never make the table parser or the ad-plan reader throw, and the store stays consistent.</summary>
public sealed class ConfigInputFuzzTests : IDisposable
{
    private static readonly int Inputs = FuzzBudget.Inputs(10_000);
    /// <summary>
    /// Keeps ten recent lines and prints none, because broken rows can log a warning each.
    /// </summary>
    private readonly EngineLog _log = new() { ToConsole = false, RecentCapacity = 10 };

    public ConfigInputFuzzTests()
    {
        Game.Reset();
        Game.World = new World(new WorldOptions { Log = _log });
    }

    public void Dispose()
    {
        Game.Reset();
        _log.Dispose();
    }

    private static string Packaged(string name) =>
        File.ReadAllText(Directory.EnumerateFiles(Path.Combine(AssetStore.DefaultRoot(), "Config"), name + ".*").First());

    [Fact]
    public void The_table_parser_survives_broken_tables()
    {
        var config = new GameConfig();
        var seeds = config.mTables.Select(t => (name: t, text: Packaged(t))).ToArray();
        var mutator = new Mutator(17, "\t", "\n", "\r\n", " ", ";", ";;", "-", "+", "2147483648", "-2147483649", "0", "\t\t\t", "小", "\u00A0");
        var random = new Random(23);
        for (int i = 0; i < Inputs; i++)
        {
            var (name, text) = seeds[i % seeds.Length];
            // Inputs 9, 19, 29 and so on are random text. The table name still comes from seeds,
            // so the text is read under the column rules of a known table.
            string input = i % 10 == 9 ? RandomText(random) : mutator.MutateText(text);
            config.AnalyzeConfig(input, name);

            // levellists holds one entry per accepted row and levels groups the same ids by level:
            // levels 1, 10, 1 give three entries, and lists of two ids and one.
            Assert.Equal(config.LevelConfigDict.Count, config.levellists.Count);
            Assert.Equal(config.LevelConfigDict.Count, config.levels.Values.Sum(l => l.Count));
            Assert.All(config.levels, kv => Assert.All(kv.Value, id => Assert.Equal(kv.Key, config.LevelConfigDict[id].level)));
            Assert.All(config.SuperFireInfoDict.Values, b => Assert.True(Enum.IsDefined(b.UnlockType) && Enum.IsDefined(b.SuperFireType)));
        }
    }

    [Fact]
    public void The_ad_plan_reader_survives_broken_texts()
    {
        var config = new GameConfig();
        string seed = Packaged("brisvanecontrol");
        var mutator = new Mutator(29, "{", "}", "[", "]", ",", ":", "\"", "\"1\"", "1.5", "-0", "1e9", "null", "true", "\"infoList\"", "\"IsOpen\"", "[[[[[[[[", "\\u0000");
        var random = new Random(31);
        for (int i = 0; i < Inputs; i++)
        {
            string input = i % 10 == 9 ? RandomText(random) : mutator.MutateText(seed);
            config.AnalyzeCloudConfig(input);
            Assert.True(config.cloudDict.Count >= 4);
            // Plans 1 to 4 must stay under their own ids whatever the text held; a missing key
            // would fail this lookup.
            for (int id = 1; id <= 4; id++) Assert.Equal(id, config.cloudDict[id].id);
        }
    }

    private static string RandomText(Random random)
    {
        const string alphabet = "\t\n\r ;-+0123456789abcPT{}[]\":,小\u00A0";
        var chars = new char[random.Next(0, 200)];
        for (int i = 0; i < chars.Length; i++) chars[i] = alphabet[random.Next(alphabet.Length)];
        return new string(chars);
    }
}
