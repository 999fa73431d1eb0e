using System.Globalization;
using System.Text.Json;
using Bombard.App;
using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;
using Bombard.Resources;

namespace Bombard.Config;

/// <summary>
/// The configuration store: every table parsed once at start-up into records kept for the whole run.
/// Every map enumerates in table order. A row that breaks its table's shape is logged and skipped.
/// </summary>
public sealed class GameConfig : Singleton<GameConfig>
{
    public const string DefaultCannonSkin = "11004_dapao_01";
    public const string DefaultSceneSkin = "Scene_suiji";
    public const string CloudFileName = "brisvanecontrol";

    public OrderedDictionary<int, LevelConfig> LevelConfigDict;
    public OrderedDictionary<int, List<int>> levels;
    public List<int> levellists;
    public OrderedDictionary<int, sceneSkin> sceneSkinDict;
    public OrderedDictionary<int, cannonSkin> cannonSkinDict;
    public OrderedDictionary<string, bulletConsumption> bulletConsumptionDict;
    public OrderedDictionary<int, achievement> achievementDict;
    public OrderedDictionary<int, CloudConfig> cloudDict;
    public OrderedDictionary<int, SuperFireInfo> SuperFireInfoDict;
    /// <summary>The recipe kind of every stage the stage tool wrote (stageInfo), by stage name.</summary>
    public Dictionary<string, string> stageRecipeDict;
    public string[] mTables;

    public GameConfig()
    {
        LevelConfigDict = [];
        levels = [];
        levellists = [];
        sceneSkinDict = [];
        cannonSkinDict = [];
        bulletConsumptionDict = new OrderedDictionary<string, bulletConsumption>(StringComparer.Ordinal);
        achievementDict = [];
        cloudDict = [];
        SuperFireInfoDict = [];
        stageRecipeDict = new Dictionary<string, string>(StringComparer.Ordinal);
        mTables = ["achievement", "bulletConsumption", "cannonSkin", "gameLevels", "sceneSkin", "namepart0", "namepart1", "Specialbullet", "stageInfo"];
    }

    /// <summary>Loads and parses every table of <see cref="mTables"/>, in order, from the running game's assets.</summary>
    public void StartLoad() => StartLoad(Game.World.Assets);

    public void StartLoad(AssetStore assets)
    {
        // Taken once: a later reload reads the files again.
        var preread = Preread.Value;
        Preread.Value = null;
        foreach (var name in mTables)
        {
            if (preread?.Rows.GetValueOrDefault(name) is { } rows)
            {
                AnalyzeConfig(rows, name);
                continue;
            }
            string? text = assets.LoadText(AssetUtility.GetResConfigAsset(name));
            if (text is null)
            {
                ConfigLog.Error($"configuration table missing: {name}");
                continue;
            }
            AnalyzeConfig(text, name);
        }
        LoadLatinNames(assets, preread);
    }

    /// <summary>
    /// Table files read and split into rows ahead of the boot, on a worker, without the game: nothing logged,
    /// nothing kept in the game's state. A table the worker could not read is simply absent, so the boot reads
    /// it itself and logs exactly what it always did.
    /// </summary>
    public sealed class PrereadTables
    {
        internal readonly Dictionary<string, List<string[]>> Rows = new(StringComparer.Ordinal);

        /// <summary>The names read: every table of the store and the two English name tables.</summary>
        public static IEnumerable<string> Names => new GameConfig().mTables.Concat(LatinNameTables);

        public static PrereadTables Read(AssetStore assets)
        {
            var read = new PrereadTables();
            foreach (var name in Names)
            {
                if (assets.Resolve(AssetUtility.GetResConfigAsset(name)) is not { } file) continue;
                if (BoundedFile.TryReadText(file, BoundedFile.DefaultCap, out var text, out _) != FileReadResult.Read || text is null) continue;
                read.Rows[name] = new TableFile(name).AnalyzeString(text);
            }
            return read;
        }

        public int Count => Rows.Count;
    }

    private static readonly GameState<PrereadTables?> Preread = new();

    /// <summary>Hands tables read on a worker to the next <see cref="StartLoad()"/> of this game.</summary>
    public static void Adopt(PrereadTables tables) => Preread.Value = tables;

    private static readonly string[] LatinNameTables = ["namepart0_en", "namepart1_en"];

    /// <summary>The English rivals' name tables beside the two Chinese ones; the language of this start picks which the first-run data draws from.</summary>
    private static void LoadLatinNames(AssetStore assets, PrereadTables? preread)
    {
        var parts = new List<string[]>[2];
        for (int i = 0; i < 2; i++)
        {
            string name = LatinNameTables[i];
            if (preread?.Rows.GetValueOrDefault(name) is { } rows)
            {
                parts[i] = rows;
                continue;
            }
            string? text = assets.LoadText(AssetUtility.GetResConfigAsset(name));
            if (text is null) ConfigLog.Error($"configuration table missing: {name}");
            parts[i] = text is null ? [] : new TableFile(name).AnalyzeString(text);
        }
        var names = RandomNameMgr.Instance;
        names.LoadLatinNames(parts[0], parts[1]);
        names.UseLatin = Lang.Strings.Current == Lang.Language.English;
    }

    /// <summary>The most stages a pool of a catalogue row may draw for one big level: a larger count is a broken row.</summary>
    public const int MaxStagesPerBigLevel = 100;

    /// <summary>The most balls a stage gives, or videos an item asks for: a larger count is a broken row.</summary>
    public const int MaxCount = 1000;

    public void AnalyzeConfig(string asset, string name) => AnalyzeConfig(new TableFile(name).AnalyzeString(asset ?? ""), name);

    private void AnalyzeConfig(List<string[]> rows, string name)
    {
        switch (name)
        {
            case "Specialbullet": AnalyzeSuperFireInfoConfig(rows); break;
            case "gameLevels": AnalyzeLevelConfig(rows); break;
            case "bulletConsumption": AnalyzeBulletConsumption(rows); break;
            case "cannonSkin": AnalyzeCannonSkinConfig(rows); break;
            case "sceneSkin": AnalyzesceneConfig(rows); break;
            case "achievement": AnalyzeAchievementConfig(rows); break;
            case "namepart0": RandomNameMgr.Instance.LoadNamePart0(rows); break;
            case "namepart1": RandomNameMgr.Instance.LoadNamePart1(rows); break;
            case "stageInfo": AnalyzeStageInfo(rows); break;
        }
    }

    public void AnalyzeAchievementConfig(List<string[]> rows)
    {
        achievementDict.Clear();
        var r = new RowReader("achievement");
        for (int i = 1; i < rows.Count; i++)
        {
            if (!r.Begin(rows[i], i, 5)) continue;
            var rec = new achievement { id = r.Int(0), mNum = r.Int(1), evaluate = r.Text(2), mRewardNum = r.Int(3), evaluateIcon = r.Text(4) };
            if (r.Ok) AddUnique(achievementDict, rec.id, rec, r);
        }
    }

    public void AnalyzeBulletConsumption(List<string[]> rows)
    {
        bulletConsumptionDict.Clear();
        var r = new RowReader("bulletConsumption");
        for (int i = 1; i < rows.Count; i++)
        {
            if (!r.Begin(rows[i], i, 3)) continue;
            var rec = new bulletConsumption { id = r.Int(0), levelName = r.Required(1), mNum = r.Int(2, 0, MaxCount) };
            // The first row of a stage name wins; later ones are ignored on purpose.
            if (r.Ok) bulletConsumptionDict.TryAdd(rec.levelName, rec);
        }
    }

    public void AnalyzeCannonSkinConfig(List<string[]> rows)
    {
        cannonSkinDict.Clear();
        var r = new RowReader("cannonSkin");
        for (int i = 1; i < rows.Count; i++)
        {
            if (!r.Begin(rows[i], i, 6)) continue;
            var rec = new cannonSkin { id = r.Int(0), cannonName = r.Required(1), cannonIconName = r.Text(2), mPoint = r.Int(3), mMoney = r.Int(4), mAdcout = r.Int(5, 0, MaxCount) };
            if (r.Ok) AddUnique(cannonSkinDict, rec.id, rec, r);
        }
    }

    public void AnalyzesceneConfig(List<string[]> rows)
    {
        sceneSkinDict.Clear();
        var r = new RowReader("sceneSkin");
        for (int i = 1; i < rows.Count; i++)
        {
            if (!r.Begin(rows[i], i, 6)) continue;
            var rec = new sceneSkin { id = r.Int(0), sceneName = r.Required(1), sceneIconName = r.Text(2), mPoint = r.Int(3), mMoney = r.Int(4), mAdcout = r.Int(5, 0, MaxCount) };
            if (r.Ok) AddUnique(sceneSkinDict, rec.id, rec, r);
        }
    }

    public void AnalyzeLevelConfig(List<string[]> rows)
    {
        LevelConfigDict.Clear();
        levels.Clear();
        // The list of every row's level is rebuilt with the catalogue so that a second parse does not double it.
        levellists.Clear();
        var r = new RowReader("gameLevels");
        for (int i = 1; i < rows.Count; i++)
        {
            if (!r.Begin(rows[i], i, 8)) continue;
            var rec = new LevelConfig
            {
                id = r.Int(0),
                level = r.Int(1),
                levelNum = r.IntList(2, 0, MaxStagesPerBigLevel),
                levelName = r.TextList(3),
                midlevelNum = r.IntList(4, 0, MaxStagesPerBigLevel),
                midlevelName = r.TextList(5),
                bosslevelName = r.TextList(6),
                reward = r.Int(7),
            };
            // The ordinary pool must name a stage: an empty one leaves a big level without one, and play stops there.
            if (r.Ok && rec.levelNum.Exists(static n => n > 0)) r.NotEmpty(rec.levelName, 3);
            if (!r.Ok || !AddUnique(LevelConfigDict, rec.id, rec, r)) continue;
            levellists.Add(rec.level);
            if (!levels.TryGetValue(rec.level, out var ids))
            {
                ids = [];
                levels.Add(rec.level, ids);
            }
            ids.Add(rec.id);
        }
    }

    /// <summary>Stage name and recipe kind; the names and notes after them are the string tables' and the tool's.</summary>
    public void AnalyzeStageInfo(List<string[]> rows)
    {
        stageRecipeDict.Clear();
        var r = new RowReader("stageInfo");
        for (int i = 1; i < rows.Count; i++)
        {
            if (!r.Begin(rows[i], i, 2)) continue;
            string name = r.Required(0), recipe = r.Required(1);
            if (r.Ok) stageRecipeDict.TryAdd(name, recipe);
        }
    }

    /// <summary>The recipe kind of stage <paramref name="name"/>, or null when the stage list does not name it.</summary>
    public string? RecipeOf(string? name) => name is not null && stageRecipeDict.TryGetValue(name, out var kind) ? kind : null;

    public void AnalyzeSuperFireInfoConfig(List<string[]> rows)
    {
        SuperFireInfoDict.Clear();
        var r = new RowReader("Specialbullet");
        for (int i = 1; i < rows.Count; i++)
        {
            if (!r.Begin(rows[i], i, 8)) continue;
            var rec = new SuperFireInfo
            {
                Id = r.Int(0),
                SuperFireType = r.Enum<SuperFireType>(1),
                Name = r.Text(2),
                Icon = r.Text(3),
                UnlockType = r.Enum<UnlockType>(4),
                UnlockLevel = r.Int(5),
                UnlockDiamond = r.Int(6),
                UnlockAd = r.Int(7, 0, MaxCount),
            };
            if (r.Ok) AddUnique(SuperFireInfoDict, rec.Id, rec, r);
        }
    }

    private static bool AddUnique<T>(OrderedDictionary<int, T> map, int id, T rec, RowReader r)
    {
        if (map.TryAdd(id, rec)) return true;
        ConfigLog.Warning($"table {r.Table} row {r.Row + 1}: id {id} repeats an earlier row and is ignored");
        return false;
    }

    public string GetCannonSkin(int id) => cannonSkinDict.TryGetValue(id, out var s) ? s.cannonName : DefaultCannonSkin;

    public string GetSceneSkin(int id) => sceneSkinDict.TryGetValue(id, out var s) ? s.sceneName : DefaultSceneSkin;

    /// <summary>Reads the packaged ad-plan configuration.</summary>
    public void GetLockCloudFileContent() => GetLockCloudFileContent(Game.World.Assets);

    public void GetLockCloudFileContent(AssetStore assets)
    {
        string? text = assets.LoadText(AssetUtility.GetResConfigAsset(CloudFileName));
        if (text is null) ConfigLog.Error($"ad-plan configuration missing: {CloudFileName}");
        AnalyzeJsonConfig(text ?? "", CloudFileName);
    }

    public void AnalyzeJsonConfig(string asset, string name)
    {
        if (name == CloudFileName) AnalyzeCloudConfig(asset);
    }

    /// <summary>
    /// Reads the plans of "infoList" in file order as plans 1, 2, 3 …. Values are whole numbers given as
    /// numbers or as texts of digits. The consumers read plans 1 to 4 without a test, so a text that is not
    /// JSON, an entry that is not an object, a member missing or not a whole number are logged and read as
    /// 0 (a plan that is off), and plans missing up to 4 are added switched off.
    /// </summary>
    public void AnalyzeCloudConfig(string json)
    {
        cloudDict.Clear();
        try
        {
            using var doc = JsonDocument.Parse(json ?? "");
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("infoList", out var list)
                && list.ValueKind == JsonValueKind.Array)
            {
                int id = 1;
                foreach (var item in list.EnumerateArray())
                {
                    cloudDict.Add(id, new CloudConfig
                    {
                        id = id,
                        level = PlanValue(item, "CheckPointOpen", id),
                        isOpen = PlanValue(item, "IsOpen", id),
                        argX = PlanValue(item, "Parameter", id),
                    });
                    id++;
                }
            }
            else
            {
                ConfigLog.Error("ad-plan configuration has no \"infoList\" array");
            }
        }
        catch (JsonException ex)
        {
            ConfigLog.Error($"ad-plan configuration is not valid JSON: {ex.Message}");
        }
        for (int id = 1; id <= (int)CloudType.PlanD; id++)
        {
            if (cloudDict.ContainsKey(id)) continue;
            ConfigLog.Warning($"ad plan {id} is missing and stays off");
            cloudDict.Add(id, new CloudConfig { id = id });
        }
    }

    private static int PlanValue(JsonElement item, string member, int plan)
    {
        if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty(member, out var v))
        {
            if (TryWhole(v, out int value)) return value;
            ConfigLog.Warning($"ad plan {plan}: \"{member}\" is not a whole number; read as 0");
            return 0;
        }
        ConfigLog.Warning($"ad plan {plan}: \"{member}\" is missing; read as 0");
        return 0;
    }

    internal static bool TryWhole(JsonElement v, out int value)
    {
        value = 0;
        switch (v.ValueKind)
        {
            case JsonValueKind.Number:
                if (v.TryGetInt32(out value)) return true;
                if (v.TryGetDouble(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
                {
                    value = (int)d;
                    return true;
                }
                return false;
            case JsonValueKind.String:
                return RowReader.TryInt(v.GetString(), out value);
            default:
                return false;
        }
    }

    /// <summary>Typed cell access for one row; a bad cell marks the row failed and logs once.</summary>
    private sealed class RowReader(string table)
    {
        private string[] _cells = [];

        public string Table { get; } = table;
        public int Row { get; private set; }
        public bool Ok { get; private set; }

        public bool Begin(string[] cells, int row, int columns)
        {
            _cells = cells;
            Row = row;
            Ok = true;
            if (cells.Length >= columns) return true;
            ConfigLog.Warning($"table {Table} row {row + 1}: {cells.Length} cells, {columns} expected; row skipped");
            Ok = false;
            return false;
        }

        public string Text(int col) => _cells[col];

        public int Int(int col)
        {
            if (TryInt(_cells[col], out int v)) return v;
            Fail(col);
            return 0;
        }

        /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; anything else fails the row.</summary>
        public int Int(int col, int min, int max)
        {
            if (TryInt(_cells[col], out int v) && v >= min && v <= max) return v;
            Fail(col);
            return 0;
        }

        /// <summary>A text the game looks things up by: an empty cell fails the row.</summary>
        public string Required(int col)
        {
            if (_cells[col].Length > 0) return _cells[col];
            if (Ok)
            {
                Ok = false;
                ConfigLog.Warning($"table {Table} row {Row + 1}: column {col} is empty; row skipped");
            }
            return "";
        }

        public T Enum<T>(int col) where T : struct, System.Enum
        {
            int v = Int(col);
            if (Ok && !System.Enum.IsDefined(typeof(T), v)) Fail(col);
            return (T)(object)v;
        }

        public List<string> TextList(int col) => [.. _cells[col].Split(';')];

        /// <summary>A list of whole numbers, each from <paramref name="min"/> to <paramref name="max"/>.</summary>
        public List<int> IntList(int col, int min = int.MinValue, int max = int.MaxValue)
        {
            var parts = _cells[col].Split(';');
            var list = new List<int>(parts.Length);
            foreach (var p in parts)
            {
                if (TryInt(p, out int v) && v >= min && v <= max) list.Add(v);
                else
                {
                    Fail(col);
                    break;
                }
            }
            return list;
        }

        /// <summary>Fails the row when a list cell names nothing (empty, or only empty entries), and drops empty entries.</summary>
        public void NotEmpty(List<string> names, int col)
        {
            names.RemoveAll(static n => n.Length == 0);
            if (names.Count > 0) return;
            if (!Ok) return;
            Ok = false;
            ConfigLog.Warning($"table {Table} row {Row + 1}: column {col} is empty; row skipped");
        }

        private void Fail(int col)
        {
            if (!Ok) return;
            Ok = false;
            ConfigLog.Warning($"table {Table} row {Row + 1}: column {col} \"{Bombard.Engine.Hosting.BoundedFile.Quote(_cells[col])}\" is not valid; row skipped");
        }

        public static bool TryInt(string? s, out int v) =>
            int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);
    }
}
