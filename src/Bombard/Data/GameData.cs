/*
 * Holds the values the running game reads and changes, and moves them to and from the saved
 * record. InitData first adds missing table entries to the record's lists, then copies plain
 * values into fields, indexes the lists by id, refreshes the leaderboard and saves. During play,
 * code changes the fields and maps, and SaveData copies them back and asks the data controller to
 * write. Map entries and leaderboard rows are objects shared with the record, so editing one
 * changes both sides at once, while plain fields reach the record only through SaveData. InitData
 * must therefore run before SaveData, which would otherwise empty the saved item lists from the
 * still empty maps.
 */
using System.Globalization;
using Bombard.Analytics;
using Bombard.App;
using Bombard.Config;
using Bombard.Engine.Timing;
using Bombard.Resources;

namespace Bombard.Data;

/// <summary>
/// The game state of the running game: a quick-to-query mirror of the saved record (its item, video and
/// leaderboard entries are the very objects of the record) plus the working values of the level in play.
/// Built once by <see cref="InitData"/>, written back by <see cref="SaveData"/>. Main thread only.
/// </summary>
public sealed class GameData : Singleton<GameData>
{
    public int checkpoints;
    public int selectpoint;
    public int paoSkin;
    public int secneSkin;
    public float levelTimes;
    public float playtimes;
    public LevelConfig? curLvConfig;
    public List<string> curLvNames = [];
    public List<string> LvNames = [];
    public string? bossLvName;
    public string? curLevelName;
    public int paodanNum;
    public int score;
    public int goodPoints;
    public int killNum;
    public bool isADShow;
    public bool isCurLvClear;
    public bool isNeedShowFailedAnim = true;
    public int startNum;
    public achievement? curAchievement;
    public int money;
    public int deadNum;
    public bool isUnlockSpecial;
    /// <summary>
    /// Keyed by item id in the order of the saved list. Changing an entry changes the record too,
    /// but an entry added here joins the record's list only when SaveData refills it.
    /// </summary>
    public OrderedDictionary<int, Skinrate> skins = [];
    public OrderedDictionary<int, Skinrate> scenes = [];
    public OrderedDictionary<int, Skinrate> bullets = [];
    public bool isGameing;
    public bool isMusicOn = true;
    public bool isZhendong = true;
    public bool isCameraMove;
    /// <summary>
    /// Starts at the same 5 a first-run record gets; InitData replaces it with the saved value.
    /// </summary>
    public int adpoints = 5;
    public int gameCount;
    public VideoType videoType = VideoType.None;
    public OrderedDictionary<int, VideoData> cannonVideoDic = [];
    public OrderedDictionary<int, VideoData> sceneVideoDic = [];
    public OrderedDictionary<int, VideoData> bulletVideoDic = [];
    public ItemType itemType;
    public bool fightResult;
    public bool InterstitialAds;
    public int playLevelNum;
    public float playTime;
    public int CurrentSuperFireId = 1;
    public List<UserRankInfo> RankInfo = [];

    /// <summary>Leaderboard order: highest score first.</summary>
    internal static readonly Comparison<UserRankInfo> ByTimeDescending = static (a, b) => b.time.CompareTo(a.time);

    /// <summary>
    /// Cached once found. A failed search leaves it null, so a later read searches again, which
    /// matters when the state is touched before the game has booted.
    /// </summary>
    private GameDataController? _controller;

    /// <summary>The saved-data component the state reads and writes: the entry's, unless set (tests, tools).</summary>
    public GameDataController? DataController
    {
        get
        {
            if (_controller is not null) return _controller;
            if (GameEntry.gameEntry is { gameDataController: { } c }) return _controller = c;
            if (Game.IsBooted) _controller = Game.World.FindComponent<GameDataController>();
            return _controller;
        }
        set => _controller = value;
    }

    /// <summary>The tables the state is merged with; the game's store unless set.</summary>
    public GameConfig Config { get; set; } = GameConfig.Instance;

    /// <summary>The clock of the leaderboard's daily growth (tests set it).</summary>
    public Func<DateTime> Now { get; set; } = static () => DateTime.Now;

    /// <summary>The random source of the leaderboard's growth; the game's one unless set.</summary>
    public GameRandom? Random { get; set; }

    private SavedData? Saved => DataController?.SavedData;

    /// <summary>
    /// Writes the record as it stands, without copying the working fields into it first; SaveData
    /// does that copying before it calls this.
    /// </summary>
    private void WriteSaved()
    {
        var c = DataController;
        if (c is null) ConfigLog.Error("no saved-data component: the game state is not saved");
        else c.SaveData();
    }

    public int Checkpoints
    {
        get
        {
            // Reading can cause a save: a record holding 0 is raised to 1 and written. The value
            // returned comes from the working field, not from the record.
            var s = Saved;
            if (s is not null && s.checkpoints == 0)
            {
                s.checkpoints = 1;
                WriteSaved();
            }
            return checkpoints;
        }
        set => checkpoints = value;
    }

    public int Selectpoint { get => selectpoint; set => selectpoint = value; }
    public int PaoSkin { get => paoSkin; set => paoSkin = value; }
    public int SceneSkin { get => secneSkin; set => secneSkin = value; }
    public float Playtimes { get => playtimes; set => playtimes = value; }
    public LevelConfig? CurLvConfig { get => curLvConfig; set => curLvConfig = value; }
    public string? BossLvName { get => bossLvName; set => bossLvName = value; }
    public int PaodanNum { get => paodanNum; set => paodanNum = value; }
    public int Score { get => score; set => score = value; }
    public int GoodPoints { get => goodPoints; set => goodPoints = value; }
    public int KillNum { get => killNum; set => killNum = value; }

    public achievement CurAchievement
    {
        // Created on first read, so callers get an empty grade rather than null even before
        // InitData has run.
        get => curAchievement ??= new achievement();
        set => curAchievement = value;
    }

    /// <summary>Set to the new total; the total is reported as accumulated (1 or more) or consumed (0 or less).</summary>
    public int Money
    {
        get => money;
        set
        {
            // Each assignment is reported, even one that leaves the total unchanged. InitData sets
            // the field directly, so loading a save reports nothing. The invariant culture keeps
            // the reported text the same on every system language.
            string text = value.ToString(CultureInfo.InvariantCulture);
            if (value >= 1) QuorvelLog.Instance.LogCustomEvent("diamonds accumulative total", "钻石总量", text);
            else QuorvelLog.Instance.LogCustomEvent("diamonds consume total", "钻石消耗量", text);
            money = value;
        }
    }

    public void InitData()
    {
        var S = Saved;
        if (S is null)
        {
            // With no record, the fields keep their initial values and the maps stay empty.
            ConfigLog.Error("no saved-data component: the game state starts from defaults");
            return;
        }
        var cfg = Config;
        // Bring the saved lists up to date with the tables: entries are only added, never removed.
        foreach (var b in cfg.SuperFireInfoDict.Values) GameDataController.AddItem(S.bullets, b.Id, b.UnlockType == UnlockType.Unlocked, b.UnlockAd);
        // These merges must come before the ToMap calls below, or items new in the tables would be
        // missing from the maps and then dropped from the record when SaveData refills its lists.
        // Item 1 of the skins and scenes starts owned; an id already in the list keeps its saved
        // state.
        foreach (var s in cfg.cannonSkinDict.Values) GameDataController.AddVideo(S.cannonVideoDic, s.id, s.mAdcout);
        foreach (var s in cfg.sceneSkinDict.Values) GameDataController.AddVideo(S.sceneVideoDic, s.id, s.mAdcout);
        foreach (var b in cfg.SuperFireInfoDict.Values) GameDataController.AddVideo(S.bulletVideoDic, b.Id, b.UnlockAd);
        foreach (var s in cfg.cannonSkinDict.Values) GameDataController.AddItem(S.skins, s.id, s.id == 1, s.mAdcout);
        foreach (var s in cfg.sceneSkinDict.Values) GameDataController.AddItem(S.scenes, s.id, s.id == 1, s.mAdcout);

        checkpoints = S.checkpoints;
        CurrentSuperFireId = S.SuperFireId;
        paoSkin = S.paoSkinId;
        secneSkin = S.mapSkinId;
        playtimes = S.playtimes;
        curAchievement = new achievement();
        goodPoints = S.goodPoints;
        money = S.money;

        skins = ToMap(S.skins);
        scenes = ToMap(S.scenes);
        bullets = ToMap(S.bullets);

        videoType = VideoType.None;
        itemType = ItemType.SkinItem;
        fightResult = true;

        // The list itself is shared, not copied, so sorting it also reorders the record's
        // leaderboard.
        RankInfo = S.RankInfo;

        isMusicOn = S.isMusicOn;
        MusicManager.Instance.isPlayeMusic = isMusicOn;
        isZhendong = S.isZhendong;
        isUnlockSpecial = S.isUnlockSpecial;
        gameCount = S.gameCount;
        adpoints = S.adpoints;

        cannonVideoDic = ToMap(S.cannonVideoDic);
        sceneVideoDic = ToMap(S.sceneVideoDic);
        bulletVideoDic = ToMap(S.bulletVideoDic);

        isCameraMove = true;
        // One saved switch drives both volumes, so turning music off silences effects as well.
        MusicManager.Instance.BgVolume = isMusicOn ? 1 : 0;
        MusicManager.Instance.EffectVolmue = isMusicOn ? 1 : 0;
        // Needs playtimes and RankInfo loaded above, since the player's score is worked out from
        // the first and stored in the second.
        ModifyRankInfo();
        deadNum = 0;
        SaveData();
    }

    /// <summary>
    /// The first entry with an id wins: ids 3, 5, 3 give a map of 3 and 5, and the next SaveData
    /// writes the list back without the second 3.
    /// </summary>
    private static OrderedDictionary<int, Skinrate> ToMap(List<Skinrate> list)
    {
        var map = new OrderedDictionary<int, Skinrate>(list.Count);
        foreach (var s in list) map.TryAdd(s.id, s);
        return map;
    }

    private static OrderedDictionary<int, VideoData> ToMap(List<VideoData> list)
    {
        var map = new OrderedDictionary<int, VideoData>(list.Count);
        foreach (var v in list) map.TryAdd(v.id, v);
        return map;
    }

    public void SaveData()
    {
        var S = Saved;
        if (S is null)
        {
            ConfigLog.Error("no saved-data component: the game state is not saved");
            return;
        }
        S.checkpoints = checkpoints;
        S.paoSkinId = paoSkin;
        S.SuperFireId = CurrentSuperFireId;
        S.mapSkinId = secneSkin;
        S.playtimes = playtimes;
        S.goodPoints = goodPoints;
        S.money = money;
        // Refilling keeps the record's list objects and replaces their contents, in map order.
        Refill(S.skins, skins, forceFirstOwned: true);
        Refill(S.scenes, scenes, forceFirstOwned: true);
        Refill(S.bullets, bullets, forceFirstOwned: false);
        S.RankInfo = RankInfo;
        S.isMusicOn = isMusicOn;
        S.isZhendong = isZhendong;
        S.gameCount = gameCount;
        S.isUnlockSpecial = isUnlockSpecial;
        Refill(S.cannonVideoDic, cannonVideoDic);
        Refill(S.sceneVideoDic, sceneVideoDic);
        WriteSaved();
    }

    private static void Refill(List<Skinrate> list, OrderedDictionary<int, Skinrate> map, bool forceFirstOwned)
    {
        list.Clear();
        foreach (var pair in map)
        {
            // Matched by id, not by position. The entry is shared, so the working state sees item
            // 1 as owned too. Bullets skip this because their table's unlock type decides which
            // start owned.
            if (forceFirstOwned && pair.Value.id == 1) pair.Value.isBuy = 1;
            list.Add(pair.Value);
        }
    }

    private static void Refill(List<VideoData> list, OrderedDictionary<int, VideoData> map)
    {
        list.Clear();
        foreach (var pair in map) list.Add(pair.Value);
    }

    public void ModifyPaoSkin(Skinrate skin) => Modify(skins, skin);
    public void ModifySceneSkin(Skinrate scene) => Modify(scenes, scene);
    public void ModifyBulletSkin(Skinrate skin) => Modify(bullets, skin);

    private static void Modify(OrderedDictionary<int, Skinrate> map, Skinrate skin)
    {
        bool matched = false;
        // Tries keys 1 to Count only. With keys 1, 2 and 5 the loop checks 1, 2 and 3, so a change
        // to item 5 falls through to the direct lookup below.
        for (int key = 1; key <= map.Count; key++)
        {
            if (!map.TryGetValue(key, out var e) || e.id != skin.id) continue;
            Copy(e, skin);
            matched = true;
        }
        if (matched) return;
        // Ids are meant to run from 1 without gaps; when they do not, the entry is still found by its id
        // rather than added a second time (which would fail).
        if (map.TryGetValue(skin.id, out var existing)) Copy(existing, skin);
        else map.Add(skin.id, new Skinrate { id = skin.id, isBuy = skin.isBuy });
    }

    private static void Copy(Skinrate to, Skinrate from)
    {
        // Callers may pass the very entry held in the map, already changed in place; there is
        // nothing left to copy then.
        if (ReferenceEquals(to, from)) return;
        // The id and videoCount are not copied, so the target keeps its own count of videos.
        to.isBuy = from.isBuy;
        to.cannonState = from.cannonState;
        to.firstGet = from.firstGet;
        to.redPoint = from.redPoint;
    }

    /// <summary>
    /// Scans from the top and returns the first match, or null when no row has the id. The player's
    /// own row has id "0".
    /// </summary>
    public UserRankInfo? getSelfInfo(string id)
    {
        foreach (var e in RankInfo)
            if (e.user_id == id) return e;
        return null;
    }

    /// <summary>
    /// The player's score becomes the whole minutes played; a rival grows by an even 160–238 once a day
    /// (by day of the year). Then the board is sorted, renumbered from 1 and saved.
    /// </summary>
    public void ModifyRankInfo()
    {
        var now = Now();
        var random = Random ?? RandomSource.Current;
        foreach (var e in RankInfo)
        {
            if (e.user_id == "0")
            {
                // Play time counts in seconds and the fraction is cut off: 150 gives 2. A value
                // that is not finite gives 0 instead of an undefined cast.
                e.time = float.IsFinite(playtimes) ? (int)(playtimes / 60f) : 0;
                e.dataTime = now;
            }
            else if (e.dataTime.DayOfYear < now.DayOfYear)
            {
                // Draws 80 to 119 and doubles it, giving 160 to 238. The new date stamp keeps a
                // second call on the same day from growing the rival again.
                e.time += 2 * random.Range(80, 120);
                e.dataTime = now;
            }
        }
        // The sort is not stable, so rows with equal scores may change places; ranks must be
        // numbered after it.
        RankInfo.Sort(ByTimeDescending);
        for (int i = 0; i < RankInfo.Count; i++) RankInfo[i].rank_id = i + 1;
        var S = Saved;
        // Only the leaderboard is handed to the record here. Other plain fields changed since the
        // last SaveData are not part of this write.
        if (S is not null) S.RankInfo = RankInfo;
        WriteSaved();
    }
}
