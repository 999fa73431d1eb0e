/*
 * Drives GameData on top of a real GameDataController that saves into a temporary folder, with a
 * small table set, fixed seeds and a fixed clock. Most tests take the controller's record, change
 * it, call InitData to merge it with the tables, and then check either the live state or the file.
 * Writes are queued, so Flush must come before Reload reads the disk. Game is reset around each
 * test because the world is held in static state.
 */
using Bombard.Analytics;
using Bombard.App;
using Bombard.Config;
using Bombard.Data;
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;
using Bombard.Engine.Timing;
using Bombard.Resources;
using Bombard.Tests.Support;

namespace Bombard.Tests.Data;

/// <summary>The game state: merging saved lists with the tables, writing back, diamonds, and the leaderboard.</summary>
public sealed class GameDataTests : IDisposable
{
    /// <summary>
    /// A fixed time keeps the daily growth of rivals out of a test until the test itself moves Now.
    /// </summary>
    private static readonly DateTime March5 = new(2026, 3, 5, 10, 0, 0);
    private readonly EngineLog _log = new() { ToConsole = false };
    private readonly TempFolder _dir = new();
    /// <summary>
    /// Not readonly: the test for newly listed items swaps in a larger table set before it builds
    /// its second controller.
    /// </summary>
    private GameConfig _config = Tables.SmallConfig();

    public GameDataTests()
    {
        Game.Reset();
        Game.World = new World(new WorldOptions { Log = _log, Seed = 7 });
        RandomNameMgr.Instance.LoadNamePart0([["小"]]);
        RandomNameMgr.Instance.LoadNamePart1([["龙"]]);
    }

    public void Dispose()
    {
        Game.Reset();
        _dir.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// Reads _config at the time of the call. Two calls give two controllers over the same folder,
    /// which is how a restart is played out.
    /// </summary>
    private GameDataController Controller() => new() { DataDirectory = _dir.Path, Config = _config, Random = new GameRandom(3) };

    /// <summary>
    /// Now returns one captured time however often it is called, March5 when none is given.
    /// </summary>
    private GameData State(GameDataController c, DateTime? now = null)
    {
        var data = new GameData { DataController = c, Config = _config, Random = new GameRandom(5) };
        var at = now ?? March5;
        data.Now = () => at;
        return data;
    }

    /// <summary>
    /// Goes to the file without a controller, so a test sees what really landed on disk and not the
    /// record in memory.
    /// </summary>
    private SavedData Reload()
    {
        Assert.Equal(SaveLoadResult.Loaded, AssetUtility.TryLoad<SavedData>(Path.Combine(_dir.Path, "saveddata.json"), out var s, out _));
        return s!;
    }

    [Fact]
    public void Start_up_mirrors_the_saved_record_and_shares_its_entries()
    {
        var c = Controller();
        var s = c.SavedData;
        s.checkpoints = 6;
        s.SuperFireId = 2;
        s.paoSkinId = 3;
        s.mapSkinId = 2;
        s.playtimes = 90;
        s.goodPoints = 40;
        s.money = 250;
        s.gameCount = 4;
        s.isMusicOn = false;
        var data = State(c);
        data.InitData();
        Assert.Equal((6, 2, 3, 2, 90f, 40, 250, 4, false), (data.checkpoints, data.CurrentSuperFireId, data.paoSkin, data.secneSkin, data.playtimes, data.goodPoints, data.money, data.gameCount, data.isMusicOn));
        Assert.True(data.fightResult && data.isCameraMove);
        Assert.Equal((ItemType.SkinItem, VideoType.None, 0), (data.itemType, data.videoType, data.deadNum));
        Assert.Same(s.RankInfo, data.RankInfo);
        // The saved lists are indexed by position and the live ones by id, so position 1 holds id
        // 2. Both sides must hold the same object, or the edits below would not reach the file.
        Assert.Same(s.skins[1], data.skins[2]);
        Assert.Same(s.bulletVideoDic[3], data.bulletVideoDic[4]);
        Assert.Equal(0, data.CurAchievement.mNum);
        Assert.Same(data.CurAchievement, data.CurAchievement);

        data.skins[2].redPoint = 1;
        data.bulletVideoDic[4].playCount = 1;
        data.SaveData();
        c.Flush();
        var file = Reload();
        Assert.Equal(1, file.skins[1].redPoint);
        Assert.Equal(1, file.bulletVideoDic[3].playCount);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void Start_up_applies_the_saved_sound_switch(bool on, float volume)
    {
        var c = Controller();
        c.SavedData.isMusicOn = on;
        State(c).InitData();
        var music = MusicManager.Instance;
        Assert.Equal((on, volume, volume), (music.isPlayeMusic, music.BgVolume, music.EffectVolmue));
    }

    [Fact]
    public void Items_added_to_the_tables_later_join_an_old_save()
    {
        var c = Controller();
        var s = c.SavedData;
        // Makes the save look as if bullet 3 had not existed when it was written. The table set
        // swapped in below adds cannon skin 4, so one entry is missing from each of two lists.
        s.bulletVideoDic.RemoveAll(v => v.id == 3);
        int scenesBefore = s.sceneVideoDic.Count;
        c.SaveData();
        c.Flush();

        _config = Tables.SmallConfig(cannonSkins: 4);
        var again = Controller();
        var data = State(again);
        data.InitData();
        again.Flush();

        var skin = data.skins[4];
        // A joined item starts as the tables give it: not bought, locked, and with its full video
        // count of 3.
        Assert.Equal((4, 0f, 3, (int)CannonState.CantLock), (skin.id, skin.isBuy, skin.videoCount, skin.cannonState));
        Assert.Equal(3, data.cannonVideoDic[4].playCount);
        Assert.Equal(2, data.bulletVideoDic[3].playCount);
        var file = Reload();
        Assert.Contains(file.skins, k => k.id == 4 && k.isBuy == 0 && k.videoCount == 3 && k.cannonState == 4);
        // The missing id 3 is appended after 4, not sorted into its old place, so code must not
        // take list position for id after a merge.
        Assert.Equal([1, 2, 4, 3], file.bulletVideoDic.Select(v => v.id));
        Assert.Equal(scenesBefore, file.sceneVideoDic.Count);
    }

    [Fact]
    public void Repeated_ids_are_read_once_and_items_no_table_lists_are_kept()
    {
        var c = Controller();
        var s = c.SavedData;
        // Id 2 is already in the list with isBuy 0 and id 9 is in no table. The first entry of an
        // id wins, so the second one's isBuy 1 is dropped, while 9 stays in the file.
        s.skins.Add(new Skinrate { id = 2, isBuy = 1 });
        s.skins.Add(new Skinrate { id = 9, isBuy = 1 });
        s.cannonVideoDic.Add(new VideoData { id = 1, playCount = 8 });
        var data = State(c);
        data.InitData();
        Assert.Equal(0f, data.skins[2].isBuy);
        Assert.Equal(0, data.cannonVideoDic[1].playCount);
        // The test calls no SaveData: start-up alone must get the cleaned lists to disk.
        c.Flush();
        var file = Reload();
        Assert.Equal([1, 2, 3, 9], file.skins.Select(k => k.id));
        Assert.Equal([1, 2, 3], file.cannonVideoDic.Select(k => k.id));
    }

    [Fact]
    public void Saving_keeps_the_first_skin_and_scene_owned_and_writes_each_list_once()
    {
        var c = Controller();
        var data = State(c);
        data.InitData();
        // The same change is made to item 1 of all three lists. Saving puts skin and scene back to
        // 1 and leaves the bullet at 0.
        data.skins[1].isBuy = 0;
        data.scenes[1].isBuy = 0;
        data.bullets[1].isBuy = 0;
        data.SaveData();
        // Taken after the first save; if a save appended its entries again, the count after the
        // second would be above 4.
        int bullets = c.SavedData.bullets.Count;
        data.SaveData();
        c.Flush();
        var file = Reload();
        Assert.Equal(bullets, file.bullets.Count);
        Assert.Equal(4, bullets);
        Assert.Equal((1f, 1f, 0f), (file.skins[0].isBuy, file.scenes[0].isBuy, file.bullets[0].isBuy));
    }

    [Fact]
    public void A_checkpoint_of_zero_in_the_record_is_mended_and_saved()
    {
        var c = Controller();
        var data = State(c);
        data.InitData();
        c.SavedData.checkpoints = 0;
        data.checkpoints = 0;
        // Reading the property is what triggers the mending. This call still returns the old 0,
        // and the 1 shows up in the saved file.
        Assert.Equal(0, data.Checkpoints);
        c.Flush();
        Assert.Equal(1, Reload().checkpoints);
    }

    /// <summary>
    /// The sign of the new total picks the event, not the direction of the change: 0 and -5 go out
    /// as consumption, 1 and 25 as accumulation. The value is sent as text.
    /// </summary>
    [Theory]
    [InlineData(0, "diamonds consume total", "钻石消耗量", "0")]
    [InlineData(-5, "diamonds consume total", "钻石消耗量", "-5")]
    [InlineData(1, "diamonds accumulative total", "钻石总量", "1")]
    [InlineData(25, "diamonds accumulative total", "钻石总量", "25")]
    public void Setting_diamonds_reports_the_new_total(int total, string key, string label, string value)
    {
        var sent = new List<(string name, string key, object value)>();
        // Flattens the parameters of each event into one list, so a second parameter, or a second
        // event that carries one, fails the comparison.
        TalkingData_SDKManager.Instance.EventSent += (name, p) => sent.AddRange(p.Select(kv => (name, kv.Key, kv.Value)));
        var data = new GameData { Money = total };
        Assert.Equal(total, data.money);
        Assert.Equal([(label, key, (object)value)], sent);
    }

    [Fact]
    public void Rivals_grow_once_a_day_and_the_player_scores_whole_minutes()
    {
        var c = Controller();
        var data = State(c);
        data.InitData();
        // Three hours before 10:00 is 07:00 on the same day, so the first update must leave the
        // rivals alone.
        foreach (var r in data.RankInfo) r.dataTime = March5.AddHours(-3);
        var before = data.RankInfo.Where(r => r.user_id != "0").ToDictionary(r => r.user_id, r => r.time);
        // 150.5 seconds hold two whole minutes, so the player's time becomes 2.
        data.playtimes = 150.5f;
        data.ModifyRankInfo();

        Assert.Equal(2f, data.getSelfInfo("0")!.time);
        Assert.All(data.RankInfo.Where(r => r.user_id != "0"), r => Assert.Equal(before[r.user_id], r.time));
        // Ranks must run from 1 to 1001 in list order, a thousand rivals and the player, with
        // times falling or equal along the list.
        Assert.Equal(Enumerable.Range(1, 1001), data.RankInfo.Select(r => r.rank_id));
        Assert.Equal(data.RankInfo.OrderByDescending(r => r.time).Select(r => r.time), data.RankInfo.Select(r => r.time));

        // A later day raises every rival once by an even 160 .. 238.
        data.Now = () => March5.AddDays(1);
        data.ModifyRankInfo();
        var grown = data.RankInfo.Where(r => r.user_id != "0").ToDictionary(r => r.user_id, r => r.time - before[r.user_id]);
        Assert.All(grown.Values, g => Assert.True(g >= 160 && g <= 238 && g % 2 == 0, $"grew by {g}"));
        // A second update on the same day must change nothing, so the growth since the start stays
        // as it was.
        data.ModifyRankInfo();
        Assert.Equal(grown, data.RankInfo.Where(r => r.user_id != "0").ToDictionary(r => r.user_id, r => r.time - before[r.user_id]));
    }

    [Fact]
    public void After_a_restart_the_first_update_raises_every_rival()
    {
        var c = Controller();
        State(c).InitData();
        c.Flush();
        var before = Reload().RankInfo.ToDictionary(r => r.user_id, r => r.time);

        // The update time is not part of the file, so reloaded entries carry DateTime.MinValue and
        // count as last raised on another day. InitData runs the update itself; no ModifyRankInfo
        // call is needed.
        var data = State(Controller());
        data.InitData();
        Assert.All(data.RankInfo.Where(r => r.user_id != "0"), r => Assert.InRange(r.time - before[r.user_id], 160, 238));
    }

    [Fact]
    public void A_player_below_every_rival_is_last_and_an_unknown_id_has_no_entry()
    {
        var c = Controller();
        var data = State(c);
        data.InitData();
        Assert.All(data.RankInfo.Where(r => r.user_id != "0"), r => Assert.True(r.time >= 10000));
        // The player has no play time yet and each rival has at least 10000, so the player ranks
        // 1001.
        Assert.Equal(1001, data.getSelfInfo("0")!.rank_id);
        Assert.Null(data.getSelfInfo("5000"));
        Assert.Equal("7", data.getSelfInfo("7")!.user_id);
    }

    [Fact]
    public void Merging_an_item_state_copies_all_but_the_video_count()
    {
        var c = Controller();
        var data = State(c);
        data.InitData();
        data.ModifyPaoSkin(new Skinrate { id = 2, isBuy = 1, cannonState = 1, firstGet = 1, redPoint = 1, videoCount = 99 });
        var skin = data.skins[2];
        // The video count stays at the 1 the tables gave skin 2; the 99 passed in is ignored.
        Assert.Equal((1f, 1, 1, 1, 1), (skin.isBuy, skin.cannonState, skin.firstGet, skin.redPoint, skin.videoCount));

        data.ModifySceneSkin(new Skinrate { id = 7, isBuy = 1, cannonState = 1, firstGet = 1 });
        var added = data.scenes[7];
        // An id not yet in the list is added with only id and isBuy taken over. The cannonState
        // and firstGet passed as 1 stay 0.
        Assert.Equal((7, 1f, 0, 0, 0), (added.id, added.isBuy, added.cannonState, added.firstGet, added.redPoint));

        // Ids with a gap: the entry is updated, not added twice.
        data.bullets.Add(9, new Skinrate { id = 9 });
        // With keys 1 to 4 and 9 there are five entries, so comparing the id with the count would
        // take 9 for a new one.
        data.ModifyBulletSkin(new Skinrate { id = 9, isBuy = 1, cannonState = 1 });
        Assert.Equal((1f, 1), (data.bullets[9].isBuy, data.bullets[9].cannonState));
    }

    [Fact]
    public void Without_a_saved_data_component_the_state_logs_and_goes_on()
    {
        // With DataController left unset, InitData and SaveData must return without throwing, and
        // Checkpoints reads 0.
        var data = new GameData { Config = _config };
        data.InitData();
        data.SaveData();
        Assert.Equal(0, data.Checkpoints);
        Assert.Contains(_log.Recent(), l => l.Contains("no saved-data component", StringComparison.Ordinal));
    }
}
