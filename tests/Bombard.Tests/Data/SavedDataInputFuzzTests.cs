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
[Collection("Game")]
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
        record.RankInfo.RemoveRange(rivals, record.RankInfo.Count - rivals - 1);
        return JsonSerializer.SerializeToUtf8Bytes(record, SavedDataJsonContext.Default.SavedData);
    }

    [Theory]
    [InlineData(12, 10_000)]
    [InlineData(1000, 300)]
    public void The_loader_never_throws_and_what_it_accepts_can_be_saved_again(int rivals, int inputs)
    {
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
            GameDataController.Mend(record!);
            Assert.All(record!.RankInfo, r => Assert.True(r.user_id is not null && float.IsFinite(r.time)));
            Assert.DoesNotContain(null, record.skins);
            Assert.True(float.IsFinite(record.playtimes));
            buffer.ResetWrittenCount();
            writer.Reset(buffer);
            JsonSerializer.Serialize(writer, record, SavedDataJsonContext.Default.SavedData);
        }
        Assert.InRange(accepted, 1, inputs - 1);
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
            var c = new GameDataController { DataDirectory = dir.Path, Config = config, Names = new RandomNameMgr(), Random = new GameRandom(i), BackgroundWrites = false };
            var data = new GameData { DataController = c, Config = config, Random = new GameRandom(i) };
            data.InitData();
            Assert.True(c.LoadResult is SaveLoadResult.Loaded or SaveLoadResult.Corrupt);
            Assert.Equal(SaveLoadResult.Loaded, AssetUtility.TryLoad<SavedData>(dir.File("saveddata.json"), out _, out _));
            foreach (var f in Directory.GetFiles(dir.Path, "*.corrupt-*")) File.Delete(f);
        }
    }
}
