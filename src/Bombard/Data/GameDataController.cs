using Bombard.App;
using Bombard.Config;
using Bombard.Engine.Timing;

namespace Bombard.Data;

/// <summary>The saved-data component of the game: <see cref="SavedData"/> records with the first-run defaults.</summary>
public class GameDataController : SavedDataController<SavedData>
{
    public const int RivalCount = 1000;

    /// <summary>The tables the first-run record is built from; the game's store unless set.</summary>
    public GameConfig? Config { get; set; }

    /// <summary>The rival-name generator; the game's one unless set.</summary>
    public RandomNameMgr? Names { get; set; }

    /// <summary>The random source of the rivals' scores; the game's one unless set.</summary>
    public GameRandom? Random { get; set; }

    protected override void FillInitialData(SavedData initialData) =>
        FillFirstRun(initialData, Config ?? GameConfig.Instance, Names ?? RandomNameMgr.Instance, Random ?? RandomSource.Current, DateTime.Now);

    /// <summary>The first-run defaults: checkpoint 1, skin 1, scene 1 and bullet 1, 1000 rivals and the player.</summary>
    public static void FillFirstRun(SavedData d, GameConfig config, RandomNameMgr names, GameRandom random, DateTime now)
    {
        d.checkpoints = 1;
        d.SuperFireId = 1;
        d.paoSkinId = 1;
        d.mapSkinId = 1;
        d.adpoints = 5;
        d.skins = [];
        d.scenes = [];
        d.bullets = [];
        d.RankInfo = new List<UserRankInfo>(RivalCount + 1);
        d.isMusicOn = true;
        d.isZhendong = true;
        for (int i = 0; i < RivalCount; i++)
        {
            d.RankInfo.Add(NewRival(i, names, random, now));
        }
        d.RankInfo.Add(PlayerRow(now));
        d.RankInfo.Sort(GameData.ByTimeDescending);
        d.gameCount = 0;
        foreach (var s in config.cannonSkinDict.Values) AddVideo(d.cannonVideoDic, s.id, s.mAdcout);
        foreach (var s in config.sceneSkinDict.Values) AddVideo(d.sceneVideoDic, s.id, s.mAdcout);
        foreach (var b in config.SuperFireInfoDict.Values) AddVideo(d.bulletVideoDic, b.Id, b.UnlockAd);
        foreach (var s in config.cannonSkinDict.Values) AddItem(d.skins, s.id, s.id == 1, s.mAdcout);
        foreach (var s in config.sceneSkinDict.Values) AddItem(d.scenes, s.id, s.id == 1, s.mAdcout);
        foreach (var b in config.SuperFireInfoDict.Values) AddItem(d.bullets, b.Id, b.UnlockType == UnlockType.Unlocked, b.UnlockAd);
    }

    internal static void AddVideo(List<VideoData> list, int id, int playCount)
    {
        foreach (var v in list)
            if (v.id == id) return;
        list.Add(new VideoData { id = id, playCount = playCount });
    }

    internal static void AddItem(List<Skinrate> list, int id, bool owned, int videos)
    {
        foreach (var s in list)
            if (s.id == id) return;
        list.Add(NewItem(id, owned, videos));
    }

    /// <summary>An item as a first run has it: owned and announced, or locked with its videos still to watch.</summary>
    internal static Skinrate NewItem(int id, bool owned, int videos) => owned
        ? new Skinrate { id = id, isBuy = 1, firstGet = 1, redPoint = 0, videoCount = 0, cannonState = (int)CannonState.UnLock }
        : new Skinrate { id = id, isBuy = 0, firstGet = 0, redPoint = 0, videoCount = videos, cannonState = (int)CannonState.CantLock };

    /// <summary>
    /// A file may hold null for a list, an entry or a text (the game reads them without a test), a number too
    /// large for a float, or values out of their range: each is brought back into range with one log line.
    /// </summary>
    protected override void AfterLoad(SavedData record)
    {
        Mend(record);
        Repair(record, Names ?? RandomNameMgr.Instance, Random ?? RandomSource.Current, DateTime.Now, Log);
    }

    private void Log(string line)
    {
        if (Owner?.World is { } w) w.Log.Warning(line);
        else ConfigLog.Warning(line);
    }

    /// <summary>
    /// Brings loaded values into range, field by field, saying each repair once: checkpoint 1 or more, money,
    /// counts and play time 0 or more, and a leaderboard of exactly 1000 rivals and the player's row.
    /// </summary>
    internal static void Repair(SavedData r, RandomNameMgr names, GameRandom random, DateTime now, Action<string> log)
    {
        r.checkpoints = AtLeast(r.checkpoints, 1, "checkpoints", log);
        r.money = AtLeast(r.money, 0, "money", log);
        r.goodPoints = AtLeast(r.goodPoints, 0, "goodPoints", log);
        r.gameCount = AtLeast(r.gameCount, 0, "gameCount", log);
        r.adpoints = AtLeast(r.adpoints, 0, "adpoints", log);
        if (!(r.playtimes >= 0))
        {
            log(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"saved value playtimes {r.playtimes} is out of range; it reads as 0"));
            r.playtimes = 0;
        }
        RepairItems(r.skins, "skins", log);
        RepairItems(r.scenes, "scenes", log);
        RepairItems(r.bullets, "bullets", log);
        RepairVideos(r.cannonVideoDic, "cannonVideoDic", log);
        RepairVideos(r.sceneVideoDic, "sceneVideoDic", log);
        RepairVideos(r.bulletVideoDic, "bulletVideoDic", log);
        RepairRank(r, names, random, now, log);
    }

    private static int AtLeast(int value, int min, string field, Action<string> log)
    {
        if (value >= min) return value;
        log(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"saved value {field} {value} is out of range; it reads as {min}"));
        return min;
    }

    private static void RepairItems(List<Skinrate> items, string field, Action<string> log)
    {
        int fixedCount = 0;
        foreach (var item in items)
        {
            if (item.videoCount >= 0) continue;
            item.videoCount = 0;
            fixedCount++;
        }
        if (fixedCount > 0) log($"saved {field}: {fixedCount} video counts below 0 read as 0");
    }

    private static void RepairVideos(List<VideoData> videos, string field, Action<string> log)
    {
        int fixedCount = 0;
        foreach (var v in videos)
        {
            if (v.playCount >= 0) continue;
            v.playCount = 0;
            fixedCount++;
        }
        if (fixedCount > 0) log($"saved {field}: {fixedCount} play counts below 0 read as 0");
    }

    /// <summary>Rival number <paramref name="i"/>: a drawn name, flag and score (drawn in that order, so a seed gives the same board).</summary>
    private static UserRankInfo NewRival(int i, RandomNameMgr names, GameRandom random, DateTime now) => new()
    {
        user_name = names.RandomName(random),
        country_id = names.RandomCountry(random),
        rank_id = i,
        user_id = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
        time = random.Range(10000, 50000),
        dataTime = now,
    };

    /// <summary>The player's own row on a new leaderboard ("MY", id "0", no score yet).</summary>
    private static UserRankInfo PlayerRow(DateTime now) =>
        new() { user_name = "MY", rank_id = 1, country_id = "qizhi_01", user_id = "0", time = 0, dataTime = now };

    /// <summary>
    /// The leaderboard holds the player's row ("0") and <see cref="RivalCount"/> rivals. An empty list, or one
    /// larger than that, is rebuilt: the player's row (its score kept) and the first rivals kept, the rest drawn
    /// afresh, so an empty list does not stay empty for good and a huge one is not rewritten every second.
    /// </summary>
    private static void RepairRank(SavedData r, RandomNameMgr names, GameRandom random, DateTime now, Action<string> log)
    {
        var rank = r.RankInfo;
        if (rank.Count is > 0 and <= RivalCount + 1) return;
        int players = 0;
        foreach (var e in rank)
            if (e.user_id == "0") players++;
        int before = rank.Count;
        var player = rank.Find(static e => e.user_id == "0")
            ?? PlayerRow(now);
        var rivals = new List<UserRankInfo>(RivalCount + 1);
        foreach (var e in rank)
        {
            if (rivals.Count == RivalCount) break;
            if (e.user_id != "0") rivals.Add(e);
        }
        for (int i = rivals.Count; i < RivalCount; i++)
        {
            rivals.Add(NewRival(i, names, random, now));
        }
        rivals.Add(player);
        rivals.Sort(GameData.ByTimeDescending);
        r.RankInfo = rivals;
        log($"saved RankInfo held {before} entries ({players} of the player); it is rebuilt to {RivalCount} rivals and the player");
    }

    internal static void Mend(SavedData r)
    {
        r.skins = Clean(r.skins);
        r.scenes = Clean(r.scenes);
        r.bullets = Clean(r.bullets);
        r.RankInfo = Clean(r.RankInfo);
        r.cannonVideoDic = Clean(r.cannonVideoDic);
        r.sceneVideoDic = Clean(r.sceneVideoDic);
        r.bulletVideoDic = Clean(r.bulletVideoDic);
        foreach (var e in r.RankInfo)
        {
            e.user_id ??= "";
            e.user_name ??= "";
            e.country_id ??= "";
        }
        // A number too large for a float reads as infinity.
        MakeFinite(r);
    }

    private static List<TItem> Clean<TItem>(List<TItem>? list) where TItem : class
    {
        if (list is null) return [];
        list.RemoveAll(static x => x is null);
        return list;
    }

    /// <summary>A float that is not finite cannot be written as a JSON number and would stop every later save.</summary>
    protected override void PrepareForWrite(SavedData record) => MakeFinite(record);

    internal static void MakeFinite(SavedData r)
    {
        r.playtimes = Finite(r.playtimes);
        var lists = r.skins;
        for (int i = 0; i < lists.Count; i++) lists[i].isBuy = Finite(lists[i].isBuy);
        lists = r.scenes;
        for (int i = 0; i < lists.Count; i++) lists[i].isBuy = Finite(lists[i].isBuy);
        lists = r.bullets;
        for (int i = 0; i < lists.Count; i++) lists[i].isBuy = Finite(lists[i].isBuy);
        var rank = r.RankInfo;
        for (int i = 0; i < rank.Count; i++) rank[i].time = Finite(rank[i].time);
    }

    /// <summary>NaN becomes 0, infinities the largest finite value of their sign.</summary>
    internal static float Finite(float v) => float.IsFinite(v) ? v : float.IsNaN(v) ? 0f : v > 0 ? float.MaxValue : float.MinValue;

    /// <summary>A field-by-field copy into the snapshot, reusing its entries: no allocation once sizes settle.</summary>
    protected override void CopyRecord(SavedData from, SavedData to)
    {
        to.checkpoints = from.checkpoints;
        to.SuperFireId = from.SuperFireId;
        to.paoSkinId = from.paoSkinId;
        to.mapSkinId = from.mapSkinId;
        to.shellSkinId = from.shellSkinId;
        to.playtimes = from.playtimes;
        to.goodPoints = from.goodPoints;
        to.money = from.money;
        CopyItems(from.skins, to.skins);
        CopyItems(from.scenes, to.scenes);
        CopyItems(from.bullets, to.bullets);
        CopyRank(from.RankInfo, to.RankInfo);
        to.isMusicOn = from.isMusicOn;
        to.isZhendong = from.isZhendong;
        to.gameCount = from.gameCount;
        to.adpoints = from.adpoints;
        CopyVideos(from.cannonVideoDic, to.cannonVideoDic);
        CopyVideos(from.sceneVideoDic, to.sceneVideoDic);
        CopyVideos(from.bulletVideoDic, to.bulletVideoDic);
        to.isUnlockSpecial = from.isUnlockSpecial;
    }

    private static void CopyItems(List<Skinrate> from, List<Skinrate> to) => CopyList(from, to, static (f, t) =>
    {
        t.id = f.id;
        t.isBuy = f.isBuy;
        t.videoCount = f.videoCount;
        t.cannonState = f.cannonState;
        t.firstGet = f.firstGet;
        t.redPoint = f.redPoint;
    });

    private static void CopyRank(List<UserRankInfo> from, List<UserRankInfo> to) => CopyList(from, to, static (f, t) =>
    {
        t.rank_id = f.rank_id;
        t.user_id = f.user_id;
        t.user_name = f.user_name;
        t.country_id = f.country_id;
        t.time = f.time;
        t.dataTime = f.dataTime;
    });

    private static void CopyVideos(List<VideoData> from, List<VideoData> to) => CopyList(from, to, static (f, t) =>
    {
        t.id = f.id;
        t.playCount = f.playCount;
    });

    /// <summary>Copies a list entry by entry into the snapshot's reused entries (static copiers: no allocation).</summary>
    private static void CopyList<TItem>(List<TItem> from, List<TItem> to, Action<TItem, TItem> copy) where TItem : class, new()
    {
        Fit(from, to);
        for (int i = 0; i < from.Count; i++)
        {
            if (from[i] is not { } f) continue;
            copy(f, to[i] ??= new TItem());
        }
        Nulls(from, to);
    }

    /// <summary>Gives the snapshot list the source's length, keeping its entries for reuse.</summary>
    private static void Fit<TItem>(List<TItem> from, List<TItem> to) where TItem : class, new()
    {
        if (to.Count > from.Count) to.RemoveRange(from.Count, to.Count - from.Count);
        while (to.Count < from.Count) to.Add(new TItem());
    }

    /// <summary>A null entry of the source is written as null.</summary>
    private static void Nulls<TItem>(List<TItem> from, List<TItem> to) where TItem : class
    {
        for (int i = 0; i < from.Count; i++)
            if (from[i] is null) to[i] = null!;
    }
}
