/*
 * Covers the path of a save from GameDataController through its background writer to
 * saveddata.json and back. The first use of SavedData loads the file, or fills a first-run record
 * and queues it for writing. SaveData queues later states, and Flush waits for them, so it comes
 * before a test looks at the disk. Disk faults are staged by swapping static hooks on
 * AssetUtility, which are put back in a finally block because they outlive the test. A second
 * controller on the same folder stands for a restart.
 */
using System.Text;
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

/// <summary>The saved file: first-run content and layout, reading back, broken and unreadable files, failing writes.</summary>
public sealed class SavedDataFileTests : IDisposable
{
    private readonly EngineLog _log = new() { ToConsole = false };
    private readonly TempFolder _dir = new();
    /// <summary>
    /// The small tables fix the item lists of a first run: three skins, three scenes and four
    /// bullets.
    /// </summary>
    private readonly GameConfig _config = Tables.SmallConfig();
    private readonly RandomNameMgr _names = new();

    public SavedDataFileTests()
    {
        Game.Reset();
        Game.World = new World(new WorldOptions { Log = _log });
        // Two entries for each part allow four names, which the first-run test lists in full.
        _names.LoadNamePart0([["小"], ["老"]]);
        _names.LoadNamePart1([["龙"], ["虎"]]);
    }

    public void Dispose()
    {
        Game.Reset();
        _dir.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// The seed matters for a first run only, where it drives the random rivals; a loaded record
    /// does not depend on it.
    /// </summary>
    private GameDataController Controller(int seed = 1) =>
        new() { DataDirectory = _dir.Path, Config = _config, Names = _names, Random = new GameRandom(seed) };

    private string SavePath => _dir.File("saveddata.json");

    private static List<string> Keys(JsonElement e) => [.. e.EnumerateObject().Select(p => p.Name)];

    [Fact]
    public void A_first_start_writes_the_first_run_record_in_the_file_layout()
    {
        var c = Controller();
        var s = c.SavedData;
        Assert.True(c.Flush());
        Assert.Equal(SaveLoadResult.Missing, c.LoadResult);

        byte[] bytes = File.ReadAllBytes(SavePath);
        // 0xEF is the first byte of a UTF-8 byte order mark, which the file must not have.
        Assert.NotEqual(0xEF, bytes[0]);
        string text = Encoding.UTF8.GetString(bytes);
        Assert.DoesNotContain('\n', text);
        Assert.DoesNotContain(": ", text, StringComparison.Ordinal);
        Assert.Contains("\"user_name\":\"小龙\"", text, StringComparison.Ordinal);
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        // Compares names and their order, so adding, renaming or moving a saved member fails here.
        // The update time of a rank entry is absent from the file.
        Assert.Equal(["checkpoints", "SuperFireId", "paoSkinId", "mapSkinId", "shellSkinId", "playtimes", "goodPoints", "money",
            "skins", "scenes", "bullets", "RankInfo", "isMusicOn", "isZhendong", "gameCount", "adpoints",
            "cannonVideoDic", "sceneVideoDic", "bulletVideoDic", "isUnlockSpecial"], Keys(root));
        Assert.Equal(["id", "isBuy", "videoCount", "cannonState", "firstGet", "redPoint"], Keys(root.GetProperty("skins")[0]));
        Assert.Equal(["id", "playCount"], Keys(root.GetProperty("cannonVideoDic")[0]));
        Assert.Equal(["rank_id", "user_id", "user_name", "country_id", "time"], Keys(root.GetProperty("RankInfo")[0]));

        Assert.Equal((1, 1, 1, 1, 0, 0, 5, 0), (s.checkpoints, s.SuperFireId, s.paoSkinId, s.mapSkinId, s.shellSkinId, s.money, s.adpoints, s.gameCount));
        Assert.True(s.isMusicOn && s.isZhendong && !s.isUnlockSpecial);
        // Item 1 starts owned; the others start locked with state 4, and their video counts come
        // from the tables.
        Assert.Equal([(1, 1f, 0, 1, 1), (2, 0f, 1, 4, 0), (3, 0f, 2, 4, 0)], s.skins.Select(k => (k.id, k.isBuy, k.videoCount, k.cannonState, k.firstGet)));
        Assert.Equal([(1, 1f, 0, 1), (2, 0f, 1, 4), (3, 0f, 2, 4)], s.scenes.Select(k => (k.id, k.isBuy, k.videoCount, k.cannonState)));
        Assert.Equal([(1, 1f, 0, 1), (2, 0f, 0, 4), (3, 0f, 2, 4), (4, 0f, 3, 4)], s.bullets.Select(k => (k.id, k.isBuy, k.videoCount, k.cannonState)));
        Assert.Equal([(1, 0), (2, 1), (3, 2)], s.cannonVideoDic.Select(v => (v.id, v.playCount)));
        Assert.Equal([(1, 0), (2, 1), (3, 2)], s.sceneVideoDic.Select(v => (v.id, v.playCount)));
        Assert.Equal([(1, 0), (2, 0), (3, 2), (4, 3)], s.bulletVideoDic.Select(v => (v.id, v.playCount)));

        Assert.Equal(1001, s.RankInfo.Count);
        Assert.Equal(s.RankInfo.OrderByDescending(r => r.time).Select(r => r.time), s.RankInfo.Select(r => r.time));
        // The player sorts last with time 0 yet has rank_id 1, and rival n has rank_id n - 1. In a
        // fresh record rank_id is therefore not the place in the list.
        var me = s.RankInfo[^1];
        Assert.Equal(("0", "MY", "qizhi_01", 0f, 1), (me.user_id, me.user_name, me.country_id, me.time, me.rank_id));
        var rivals = s.RankInfo.Take(1000).ToList();
        // Both sides are sorted as text, so this shows that each id from 1 to 1000 occurs exactly
        // once, whatever order the random times gave.
        Assert.Equal(Enumerable.Range(1, 1000).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).Order(StringComparer.Ordinal),
            rivals.Select(r => r.user_id).Order(StringComparer.Ordinal));
        Assert.All(rivals, r =>
        {
            Assert.InRange(r.time, 10000, 49999);
            Assert.Equal(r.time, MathF.Floor(r.time));
            Assert.Contains(r.user_name, new[] { "小龙", "小虎", "老龙", "老虎" });
            Assert.Matches("^qizhi_(0[1-9]|[12][0-9]|30)$", r.country_id);
            Assert.Equal(int.Parse(r.user_id, System.Globalization.CultureInfo.InvariantCulture) - 1, r.rank_id);
        });
    }

    [Fact]
    public void A_written_file_reads_back_equal_except_the_update_time()
    {
        var c = Controller();
        var s = c.SavedData;
        s.playtimes = 1234.5f;
        s.money = 77;
        // Like 1234.5, 10001.25 has an exact binary form, so the round trip can be compared
        // without a tolerance.
        s.RankInfo[3].time = 10001.25f;
        s.isUnlockSpecial = true;
        s.skins[1].redPoint = 1;
        c.SaveData();
        c.Flush();

        // Another seed would create other rivals, so equal records show that the data came from
        // the file and not from a new first run.
        var again = Controller(seed: 99);
        int reads = 0;
        var read = AssetUtility.ReadAllBytes;
        // Counts reads while still passing them on. Two uses of SavedData must cost one read and
        // give the same object.
        AssetUtility.ReadAllBytes = path => { reads++; return read(path); };
        SavedData t;
        try
        {
            t = again.SavedData;
            Assert.Same(t, again.SavedData);
        }
        finally
        {
            AssetUtility.ReadAllBytes = read;
        }
        Assert.Equal(1, reads);
        Assert.Equal(SaveLoadResult.Loaded, again.LoadResult);
        Assert.Equal(JsonSerializer.Serialize(s, SavedDataJsonContext.Default.SavedData), JsonSerializer.Serialize(t, SavedDataJsonContext.Default.SavedData));
        // The update time is lost on a restart and comes back as DateTime.MinValue, whose day of
        // the year is 1.
        Assert.All(t.RankInfo, r => Assert.Equal(DateTime.MinValue, r.dataTime));
        Assert.Equal(1, t.RankInfo[0].dataTime.DayOfYear);
    }

    [Fact]
    public void The_file_helpers_write_and_read_the_same_file_as_the_component()
    {
        var c = Controller();
        var s = c.SavedData;
        c.Flush();
        string dataDir = Game.DataDir;
        // The helpers take paths relative to Game.DataDir, so it points at the test folder until
        // the finally block restores it.
        Game.DataDir = _dir.Path;
        try
        {
            // The folder "copy" does not exist yet, so SaveData has to create it.
            AssetUtility.SaveData("copy/saved.json", s);
            Assert.Equal(File.ReadAllBytes(SavePath), File.ReadAllBytes(_dir.File("copy/saved.json")));
            Assert.True(AssetUtility.LoadData("copy/saved.json", out SavedData? back));
            Assert.Equal(s.RankInfo.Count, back!.RankInfo.Count);
            AssetUtility.RemoveData("copy/saved.json");
            Assert.False(AssetUtility.LoadData("copy/saved.json", out back));
            Assert.Null(back);
            Assert.Null(AssetUtility.ReadFile(_dir.File("copy/saved.json")));
        }
        finally
        {
            Game.DataDir = dataDir;
        }
    }

    [Fact]
    public void Missing_members_keep_the_new_record_values_and_unknown_ones_are_ignored()
    {
        File.WriteAllText(SavePath, """{"checkpoints":7,"money":3,"skins":[{"id":1,"isBuy":1.0}],"RankInfo":[{"user_id":"0","time":2,"dataTime":"2020-01-01"}],"extra":{"a":[1]}}""");
        var c = Controller();
        var s = c.SavedData;
        Assert.Equal(SaveLoadResult.Loaded, c.LoadResult);
        // SuperFireId is missing and reads 1, but adpoints reads 0 where a first run gives 5, and
        // isMusicOn below reads false where a first run gives true. Missing members thus take the
        // values of a new SavedData object, not those of the first-run fill.
        Assert.Equal((7, 1, 3, 0), (s.checkpoints, s.SuperFireId, s.money, s.adpoints));
        Assert.Empty(s.bulletVideoDic);
        Assert.Empty(s.scenes);
        Assert.False(s.isMusicOn);
        Assert.Equal(DateTime.MinValue, s.RankInfo[0].dataTime);
        Assert.Equal(1f, s.skins[0].isBuy);
    }

    [Fact]
    public void Nulls_in_a_file_read_as_empty_lists_and_texts()
    {
        File.WriteAllText(SavePath, """{"skins":null,"RankInfo":[null,{"user_id":null,"user_name":null}],"bulletVideoDic":[null]}""");
        var s = Controller().SavedData;
        Assert.Empty(s.skins);
        Assert.Empty(s.bulletVideoDic);
        // The null entry is dropped and the other kept, with its null or missing texts read as
        // empty, so later code meets no null in these lists.
        var only = Assert.Single(s.RankInfo);
        Assert.Equal(("", "", ""), (only.user_id, only.user_name, only.country_id));
    }

    /// <summary>
    /// The cases cover text that is no JSON, an empty file, a root that is null or an array, a text
    /// or a fraction where a whole number belongs, and a file cut off in the middle.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"checkpoints\":\"seven\"}")]
    [InlineData("{\"checkpoints\":1.5}")]
    [InlineData("{\"checkpoints\":1,\"skins\":[{\"id\":1}")]
    public void A_file_that_does_not_convert_is_kept_aside_and_replaced_by_a_first_run(string content)
    {
        File.WriteAllText(SavePath, content);
        var c = Controller();
        var s = c.SavedData;
        c.Flush();
        Assert.Equal(SaveLoadResult.Corrupt, c.LoadResult);
        Assert.Equal(1001, s.RankInfo.Count);
        // The bad file keeps its exact content under a new name, and the first-run record takes
        // its place.
        var aside = Assert.Single(Directory.GetFiles(_dir.Path, "saveddata.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(SaveLoadResult.Loaded, AssetUtility.TryLoad<SavedData>(SavePath, out _, out _));
        Assert.Contains(_log.Recent(), l => l.Contains("ERROR", StringComparison.Ordinal) && l.Contains("does not convert", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_never_replaced()
    {
        File.WriteAllText(SavePath, """{"checkpoints":42}""");
        var read = AssetUtility.ReadAllBytes;
        // A failed read says nothing about the content, which may be intact. Hence the result is
        // IoError and not Corrupt, and the controller blocks its writes.
        AssetUtility.ReadAllBytes = _ => throw new IOException("Input/output error");
        try
        {
            var c = Controller();
            var s = c.SavedData;
            Assert.Equal(SaveLoadResult.IoError, c.LoadResult);
            Assert.True(c.WritesBlocked);
            // The game goes on with a first-run record in memory, so checkpoints is 1 and not the
            // 42 on disk.
            Assert.Equal(1, s.checkpoints);
            s.money = 5;
            c.SaveData();
            c.Flush();
        }
        finally
        {
            AssetUtility.ReadAllBytes = read;
        }
        Assert.Equal("""{"checkpoints":42}""", File.ReadAllText(SavePath));
        // One file in the folder means that neither a copy set aside nor a temporary file was
        // made.
        Assert.Single(Directory.GetFiles(_dir.Path));
        Assert.Contains(_log.Recent(), l => l.Contains("Read file : " + SavePath + " occur some error. log : ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_full_disk_keeps_the_old_file_and_the_next_save_tries_again()
    {
        var c = Controller();
        c.SavedData.money = 1;
        c.SaveData();
        c.Flush();
        string before = File.ReadAllText(SavePath);

        var open = AssetUtility.OpenTempFile;
        // The limit lies far below the size of a record with 1001 rank entries, so the write
        // breaks off after part of the data is out.
        AssetUtility.OpenTempFile = path => new FailingStream(File.Create(path), failAfter: 4096);
        try
        {
            c.SavedData.money = 2;
            c.SaveData();
            c.Flush();
        }
        finally
        {
            AssetUtility.OpenTempFile = open;
        }
        // The data goes to a temporary file first, so a broken write leaves the last good save
        // untouched, and the partial file is deleted.
        Assert.Equal(before, File.ReadAllText(SavePath));
        Assert.False(File.Exists(SavePath + AssetUtility.TempSuffix));
        Assert.False(c.Writer!.LastWriteSucceeded);
        Assert.Contains(_log.Recent(), l => l.Contains("Write file : " + SavePath + " occur some error. log : ", StringComparison.Ordinal));

        // Nothing is changed before this call: the record in memory still holds money 2, and
        // saving it again is enough once the disk works.
        c.SaveData();
        c.Flush();
        Assert.True(c.Writer.LastWriteSucceeded);
        Assert.Contains("\"money\":2", File.ReadAllText(SavePath), StringComparison.Ordinal);
    }

    [Fact]
    public void A_read_only_file_is_left_as_it_is()
    {
        var c = Controller();
        _ = c.SavedData;
        c.Flush();
        string before = File.ReadAllText(SavePath);
        File.SetAttributes(SavePath, FileAttributes.ReadOnly);
        try
        {
            c.SavedData.money = 9;
            c.SaveData();
            c.Flush();
            Assert.Equal(before, File.ReadAllText(SavePath));
            Assert.False(c.Writer!.LastWriteSucceeded);
        }
        finally
        {
            // Clears the flag so that the temporary folder can be deleted afterwards, which
            // Windows refuses for read-only files.
            File.SetAttributes(SavePath, FileAttributes.Normal);
        }
    }

    [Fact]
    public void Floats_that_are_not_finite_never_stop_saving()
    {
        var c = Controller();
        var s = c.SavedData;
        // JSON has no form for these values and System.Text.Json throws on them by default, so
        // they must be replaced before writing: NaN by 0, the infinities by the largest and
        // smallest float.
        s.playtimes = float.NaN;
        s.RankInfo[0].time = float.PositiveInfinity;
        s.RankInfo[1].time = float.NegativeInfinity;
        s.skins[0].isBuy = float.NaN;
        c.SaveData();
        c.Flush();
        Assert.True(c.Writer!.LastWriteSucceeded);
        var t = Controller().SavedData;
        Assert.Equal(0f, t.playtimes);
        Assert.Equal(float.MaxValue, t.RankInfo[0].time);
        Assert.Equal(float.MinValue, t.RankInfo[1].time);
        Assert.Equal(0f, t.skins[0].isBuy);

        // Both numbers are valid JSON but beyond the range of a float, which ends near 3.4e38.
        // They are read as the nearest limit instead of making the file corrupt.
        File.WriteAllText(SavePath, "{\"playtimes\":1e999,\"RankInfo\":[{\"time\":-1e60}]}");
        var huge = Controller().SavedData;
        Assert.Equal((float.MaxValue, float.MinValue), (huge.playtimes, huge.RankInfo[0].time));
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_write_still_happens()
    {
        var c = Controller();
        int calls = 0;
        // The throwing listener is added first, so the counter below moves only if the remaining
        // listeners are still called.
        c.onStoredPlayerDataUpdated.Add(() => throw new InvalidOperationException("listener broke"));
        c.onStoredPlayerDataUpdated.Add(() => calls++);
        c.SavedData.money = 31;
        c.SaveData();
        c.Flush();
        // One call comes from the first-run record, saved when SavedData is first used, and one
        // from SaveData.
        Assert.Equal(2, calls);
        Assert.Contains("\"money\":31", File.ReadAllText(SavePath), StringComparison.Ordinal);
        Assert.Contains(_log.Recent(), l => l.Contains("listener broke", StringComparison.Ordinal));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_is_ignored_and_removed()
    {
        var c = Controller();
        c.SavedData.money = 12;
        c.SaveData();
        c.Flush();
        // Text cut off in the middle, as left by a process that died while writing. The finished
        // file beside it is the one to load.
        File.WriteAllText(SavePath + AssetUtility.TempSuffix, "{\"money\":");
        var again = Controller();
        Assert.Equal(12, again.SavedData.money);
        Assert.False(File.Exists(SavePath + AssetUtility.TempSuffix));
    }

    [Fact]
    public void Reset_writes_a_new_first_run_record()
    {
        var c = Controller();
        c.SavedData.checkpoints = 30;
        c.SaveData();
        // Replaces the saved checkpoint of 30; the new controller below reads 1 from the file.
        c.ResetData();
        c.Flush();
        Assert.Equal(1, Controller().SavedData.checkpoints);
    }

    [Fact]
    public void The_latest_of_many_quick_saves_is_the_one_on_disk()
    {
        var c = Controller();
        var s = c.SavedData;
        for (int i = 0; i < 300; i++)
        {
            s.money = i;
            c.SaveData();
        }
        c.Flush();
        Assert.Equal(299, Controller().SavedData.money);
        // 300 saves and the first-run record make 301 at most. There may be fewer writes, since a
        // newer state can replace one still waiting.
        Assert.True(c.Writer!.WritesDone <= 301);
    }

    [Fact]
    public void Saves_after_the_writer_went_idle_still_reach_the_disk()
    {
        var idle = SaveFileWriter<SavedData>.IdleTimeout;
        // The timeout is static and so shared by the writers of SavedData. At 20 ms it runs out
        // during the 80 ms sleep, so from the second round on each save must wake an idle writer.
        SaveFileWriter<SavedData>.IdleTimeout = TimeSpan.FromMilliseconds(20);
        try
        {
            var c = Controller();
            for (int round = 1; round <= 3; round++)
            {
                c.SavedData.money = round;
                c.SaveData();
                Assert.True(c.Flush());
                Thread.Sleep(80);
                // The comma after the number keeps round 1 from matching a longer number such as
                // 12.
                Assert.Contains($"\"money\":{round},", File.ReadAllText(SavePath), StringComparison.Ordinal);
            }
        }
        finally
        {
            SaveFileWriter<SavedData>.IdleTimeout = idle;
        }
    }

    [Fact]
    public void A_controller_without_its_own_snapshot_copy_saves_the_same_record()
    {
        var c = new PlainController { DataDirectory = _dir.Path };
        // The plain record starts without skins, so the one added here must be the only one read
        // back.
        c.SavedData.skins.Add(new Skinrate { id = 4, isBuy = 1 });
        c.SaveData();
        c.Flush();
        var back = new PlainController { DataDirectory = _dir.Path }.SavedData;
        Assert.Equal((77, 4), (back.money, back.skins.Single().id));
    }

    /// <summary>
    /// Overrides only the first-run fill and so relies on the base class to copy the record for the
    /// writer.
    /// </summary>
    private sealed class PlainController : SavedDataController<SavedData>
    {
        protected override void FillInitialData(SavedData initialData) => initialData.money = 77;
    }

    /// <summary>
    /// Plays a disk that fills up: it passes on the first failAfter bytes in total and then throws,
    /// so that a partial file really exists. It is write-only, owns the inner stream and reports
    /// the bytes written as both Length and Position.
    /// </summary>
    private sealed class FailingStream(Stream inner, int failAfter) : Stream
    {
        private int _written;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => _written;
        public override long Position { get => _written; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count)
        {
            // With a limit of 4096 and 4000 bytes written, a call with 200 has room for 96: those
            // are written, then the exception comes. Any later call with data finds room 0 and
            // throws at once.
            int room = Math.Max(0, failAfter - _written);
            inner.Write(buffer, offset, Math.Min(room, count));
            _written += Math.Min(room, count);
            if (count > room) throw new IOException("No space left on device");
        }

        protected override void Dispose(bool disposing)
        {
            // Closes the real file, which must happen before the temporary file can be deleted on
            // Windows.
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
