/*
 * Feeds damaged and random save records through the loaders and checks what comes out. SeedFile
 * builds a valid record as UTF-8 JSON, and three of the tests let a Mutator damage those bytes
 * before they go to the strict parser, the field-by-field parser or a whole start-up from disk.
 * The fourth test does no damage and sends RandomRecord values through a real save and read. The
 * constructor and Dispose reset the static Game state around each test.
 */
using System.Text.Json;
using Bombard.App;
using Bombard.Config;
using Bombard.Data;
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;
using Bombard.Engine.Timing;
using Bombard.Resources;
using Bombard.Tests.Support;

namespace Bombard.Tests.Data;

/// <summary>Generated broken files never make the saved-data loader throw; what it accepts can always be used and saved again.</summary>
public sealed class SavedDataInputFuzzTests : IDisposable
{
    private readonly EngineLog _log = new() { ToConsole = false, RecentCapacity = 10 };

    public SavedDataInputFuzzTests()
    {
        Game.Reset();
        Game.World = new World(new WorldOptions { Log = _log });
    }

    public void Dispose()
    {
        // Reset comes first because the World set up in the constructor was given this log.
        Game.Reset();
        _log.Dispose();
    }

    private static byte[] SeedFile(int rivals)
    {
        var names = new RandomNameMgr();
        names.LoadNamePart0([["小"], ["Big"]]);
        names.LoadNamePart1([["龙"], ["\"q\\"]]);
        var record = new SavedData();
        GameDataController.FillFirstRun(record, Tables.SmallConfig(), names, new GameRandom(1), DateTime.Now);
        // Keeps the first rivals entries and the last one: with 1001 entries and rivals = 12 it
        // removes 988 from index 12 and leaves 13. The list must hold at least rivals + 1 entries,
        // or the count goes negative and RemoveRange throws.
        record.RankInfo.RemoveRange(rivals, record.RankInfo.Count - rivals - 1);
        return JsonSerializer.SerializeToUtf8Bytes(record, SavedDataJsonContext.Default.SavedData);
    }

    [Theory]
    [InlineData(12, 10_000)]
    [InlineData(1000, 300)]
    public void The_loader_never_throws_and_what_it_accepts_can_be_saved_again(int rivals, int inputs)
    {
        inputs = FuzzBudget.Inputs(inputs);
        byte[] seed = SeedFile(rivals);
        var mutator = new Mutator(rivals, "{", "}", "[", "]", ",", ":", "\"", "null", "1e39", "-1e39", "2147483648", "1.5", "true",
            "\"RankInfo\"", "\"skins\"", "\"time\"", "\"user_id\"", "[null]", "\u00ff", "\ufeff", "\\ud800");
        int accepted = 0;
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using var writer = new Utf8JsonWriter(buffer);
        for (int i = 0; i < inputs; i++)
        {
            byte[] input = mutator.Mutate(seed);
            if (!AssetUtility.TryParse<SavedData>(input, out var record, out string? error))
            {
                Assert.False(string.IsNullOrEmpty(error));
                continue;
            }
            accepted++;
            // The checks below are made on the record after Mend, not on the raw parse result.
            GameDataController.Mend(record!);
            Assert.All(record!.RankInfo, r => Assert.True(r.user_id is not null && float.IsFinite(r.time)));
            Assert.DoesNotContain(null, record.skins);
            Assert.True(float.IsFinite(record.playtimes));
            // Both resets are needed for each record: the buffer would keep growing, and a
            // Utf8JsonWriter refuses a second root value until it is reset.
            buffer.ResetWrittenCount();
            writer.Reset(buffer);
            JsonSerializer.Serialize(writer, record, SavedDataJsonContext.Default.SavedData);
        }
        // At least one input must be accepted and one refused, otherwise a branch of the loop went
        // untested. With 300 inputs the range is 1 to 299, so a budget below 2 can't pass.
        Assert.InRange(accepted, 1, inputs - 1);
    }

    [Fact]
    public void What_the_field_by_field_reader_keeps_is_brought_into_range_and_saves_again()
    {
        byte[] seed = SeedFile(12);
        var mutator = new Mutator(43, "2147483648", "-2147483649", "-1", "\"x\"", "[]", "{}", "null", "1.5", "1e39", "[[", "\"RankInfo\"", "\"money\"");
        var names = new RandomNameMgr();
        names.LoadNamePart0([["小"]]);
        names.LoadNamePart1([["龙"]]);
        int inputs = FuzzBudget.Inputs(10_000), kept = 0;
        for (int i = 0; i < inputs; i++)
        {
            byte[] input = mutator.Mutate(seed);
            // Only files that the strict parser refuses and the field reader accepts go on, which
            // is why dropped must not be empty.
            if (AssetUtility.TryParse<SavedData>(input, out _, out _) || !AssetUtility.TryParseByField<SavedData>(input, out var record, out var dropped)) continue;
            kept++;
            Assert.NotEmpty(dropped);
            GameDataController.Mend(record!);
            // The range checks below rely on both Mend and Repair having run.
            GameDataController.Repair(record!, names, new GameRandom(i), DateTime.Now, static _ => { });
            Assert.True(record!.checkpoints >= 1 && record.money >= 0 && record.gameCount >= 0 && record.playtimes >= 0);
            Assert.InRange(record.RankInfo.Count, 1, GameDataController.RivalCount + 1);
            // The repaired record must pass the same strict parser that refused its input.
            Assert.True(AssetUtility.TryParse<SavedData>(JsonSerializer.SerializeToUtf8Bytes(record, SavedDataJsonContext.Default.SavedData), out _, out _));
        }
        Assert.InRange(kept, 1, inputs - 1);
    }

    [Fact]
    public void A_broken_file_on_disk_always_ends_in_a_usable_record()
    {
        using var dir = new TempFolder();
        byte[] seed = SeedFile(12);
        var mutator = new Mutator(5, "{", "}", "null", "\"", "[null]");
        var config = Tables.SmallConfig();
        for (int i = 0; i < 200; i++)
        {
            File.WriteAllBytes(dir.File("saveddata.json"), mutator.Mutate(seed));
            // Background writes are off so that the file is finished when it is read back below.
            var c = new GameDataController { DataDirectory = dir.Path, Config = config, Names = new RandomNameMgr(), Random = new GameRandom(i), BackgroundWrites = false };
            var data = new GameData { DataController = c, Config = config, Random = new GameRandom(i) };
            data.InitData();
            Assert.True(c.LoadResult is SaveLoadResult.Loaded or SaveLoadResult.Corrupt);
            // Whichever of the two results came out, the file now on disk must pass the strict
            // loader.
            Assert.Equal(SaveLoadResult.Loaded, AssetUtility.TryLoad<SavedData>(dir.File("saveddata.json"), out _, out _));
            // Cleared each round so that these files don't pile up over the 200 rounds.
            foreach (var f in Directory.GetFiles(dir.Path, "*.corrupt-*")) File.Delete(f);
        }
    }

    [Fact]
    public void Generated_records_are_saved_and_read_back_unchanged()
    {
        using var dir = new TempFolder();
        var random = new Random(41);
        var c = new GameDataController { DataDirectory = dir.Path, BackgroundWrites = false };
        for (int i = 0; i < 500; i++)
        {
            var record = RandomRecord(random);
            c.SavedData = record;
            c.SaveData();
            Assert.True(c.Writer!.LastWriteSucceeded);
            Assert.True(AssetUtility.TryParse<SavedData>(File.ReadAllBytes(c.FullPath), out var back, out _));
            // Comparing JSON text checks the lists and their items by content, not by reference.
            Assert.Equal(JsonSerializer.Serialize(record, SavedDataJsonContext.Default.SavedData), JsonSerializer.Serialize(back, SavedDataJsonContext.Default.SavedData));
        }
    }

    /// <summary>
    /// The test calls neither Mend nor Repair on these records, so a value such as negative money
    /// must come back as it was written. With a fixed seed, an added draw shifts the values drawn
    /// after it.
    /// </summary>
    private static SavedData RandomRecord(Random r)
    {
        // Quotes, backslashes and control characters need escaping in JSON, and the non-ASCII
        // characters take several UTF-8 bytes. Lengths run from 0 to 7, so empty strings occur.
        const string Alphabet = "a\"\\/\n\t\u0001小龙€ \u00e9";
        string Text() => new([.. Enumerable.Range(0, r.Next(0, 8)).Select(_ => Alphabet[r.Next(Alphabet.Length)])]);
        // The four cases are equally likely, so about half the values are NaN or infinity.
        float Float() => r.Next(4) switch { 0 => r.Next(-5, 60000), 1 => (float)(r.NextDouble() * 1e6), 2 => float.NaN, _ => float.PositiveInfinity };
        Skinrate Item() => new() { id = r.Next(), isBuy = Float(), videoCount = r.Next(-3, 9), cannonState = r.Next(1, 5), firstGet = r.Next(2), redPoint = r.Next(2) };
        VideoData Video() => new() { id = r.Next(-9, 99), playCount = r.Next(-1, 5) };
        return new SavedData
        {
            checkpoints = r.Next(int.MinValue, int.MaxValue),
            SuperFireId = r.Next(5),
            paoSkinId = r.Next(12),
            mapSkinId = r.Next(7),
            shellSkinId = r.Next(2),
            playtimes = Float(),
            goodPoints = r.Next(),
            money = r.Next(-100, 100000),
            skins = [.. Enumerable.Range(0, r.Next(12)).Select(_ => Item())],
            scenes = [.. Enumerable.Range(0, r.Next(8)).Select(_ => Item())],
            bullets = [.. Enumerable.Range(0, r.Next(5)).Select(_ => Item())],
            RankInfo = [.. Enumerable.Range(0, r.Next(40)).Select(_ => new UserRankInfo { rank_id = r.Next(1002), user_id = Text(), user_name = Text(), country_id = Text(), time = Float() })],
            isMusicOn = r.Next(2) == 0,
            isZhendong = r.Next(2) == 0,
            gameCount = r.Next(),
            adpoints = r.Next(10),
            cannonVideoDic = [.. Enumerable.Range(0, r.Next(12)).Select(_ => Video())],
            sceneVideoDic = [.. Enumerable.Range(0, r.Next(8)).Select(_ => Video())],
            bulletVideoDic = [.. Enumerable.Range(0, r.Next(5)).Select(_ => Video())],
            isUnlockSpecial = r.Next(2) == 0,
        };
    }
}
