using System.Numerics;
using Bombard.Analytics;
using Bombard.App;
using Bombard.Config;
using Bombard.Data;
using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;
using Bombard.Engine.Input;
using Bombard.Engine.Physics;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;
using Bombard.Gameplay;
using Bombard.Resources;
using Bombard.Ui;

namespace Bombard.Tests.Support;

/// <summary>One analytics custom event as the game sent it.</summary>
public readonly record struct SentEvent(string Key, string Label, string Value);

/// <summary>
/// A headless play field: the cannon, the camera, the level flow, a small catalogue of stages built from
/// boxes, and a main form. Analytics events and bus events are recorded for the assertions.
/// </summary>
public sealed class PlayField
{
    public World World { get; }
    public HeadlessHost Host { get; }
    public ScriptedInput Input { get; } = new();
    public GameEntry Entry { get; }
    public GameControl Flow { get; }
    public GunControl Gun { get; }
    public Camera Camera { get; }
    public ScreenUnit ScreenUnit { get; }
    public SceneObject Field { get; }

    public SceneObject Part(string path) => Field.Find(path) ?? throw new InvalidOperationException($"the play field has no '{path}'");
    public List<SentEvent> Events { get; } = [];
    public List<string> QuestEvents { get; } = [];
    public List<(GameEventType Type, object[] Args)> Bus { get; } = [];

    public static GameData Data => GameData.Instance;

    /// <summary>Blocks per stage of the test catalogue.</summary>
    public const int BlocksPerStage = 3;

    /// <summary>Test models by name; anything else comes from the shipped build.</summary>
    public Dictionary<string, SceneObject> Models { get; } = new(StringComparer.Ordinal);

    /// <param name="shippedContent">Play the build's own stages, balls, effects and tables instead of the test ones.</param>
    /// <param name="graphics">A window is open and the test draws (width and height are its size).</param>
    public PlayField(int seed = 7, bool mainForm = true, bool shippedContent = false, bool graphics = false, int width = 720, int height = 1280)
    {
        Game.Reset();
        // The tests set up the first section themselves (StartPlaying), so the main form must not do it first.
        Bombard.Ui.MainForm.initsection = true;
        SingletonRegistry.Track(static () => Bombard.Ui.MainForm.initsection = false);
        World = new World(new WorldOptions
        {
            Seed = seed, Input = Input, Log = new EngineLog { ToConsole = false }, HasGraphics = graphics, ScreenWidth = width, ScreenHeight = height,
        });
        Game.World = World;
        Host = new HeadlessHost(World);
        World.AddSystem(new PhysicsSystem(World));
        var store = new TemplateStore(World.Assets, World.Log, [typeof(GameControl).Assembly, typeof(World).Assembly]);
        World.SetService(store);
        // Without the test main form no main form opens at all (the shipped one is not taken instead).
        Templates.Loader = path => Models.TryGetValue(Path.GetFileName(path), out var t) ? t
            : !mainForm && Path.GetFileName(path) == "MainForm" ? null : store.Load(path);
        RegisterModels(mainForm, shippedContent);

        TalkingData_SDKManager.Instance.EventSent += Record;

        var entryObj = new SceneObject("GameEntry");
        var saves = entryObj.AddComponent(new GameDataController { BackgroundWrites = false, DataDirectory = DataFolder() });
        entryObj.AddComponent(new LocalResMgr());
        entryObj.AddComponent(new GameEntry());
        var objects = new SceneObject("Objects");
        objects.SetParent(entryObj);
        // The entry and the play field outlive a scene-skin change, as in the start scene.
        entryObj.SurvivesSceneChange = true;
        World.Add(entryObj);
        Entry = entryObj.GetComponent<GameEntry>()!;
        _ = saves;
        // The test models are listed like packaged ones, so the registry hands them out by name.
        int id = 9000;
        foreach (var name in Models.Keys)
            ResourceManager.AnalyzeSingleLine([(id++).ToString(System.Globalization.CultureInfo.InvariantCulture), name,
                name.EndsWith("Form", StringComparison.Ordinal) ? "BuildRes/UI/UIForms" : "BuildRes/Models",
                name.EndsWith("Form", StringComparison.Ordinal) ? "Form" : "Model"]);
        foreach (var t in Enum.GetValues<GameEventType>())
            if (t is not GameEventType.Begin and not GameEventType.End)
                Entry.gameEvent.AddHandler((e, a) => Bus.Add((e, a)), [t]);

        // The play field as the game ships it, wired to the entry the way the start scene wires it.
        Field = store.Instantiate(World, "Scenes/PlayField") ?? throw new InvalidOperationException("the play field template does not load");
        Field.SurvivesSceneChange = true;
        Camera = Part("Main Camera").GetComponent<Camera>()!;
        ScreenUnit = Part("Main Camera").GetComponent<ScreenUnit>()!;
        Gun = Part("Cannon").GetComponent<GunControl>()!;
        Flow = Part("GameControl").GetComponent<GameControl>()!;
        Entry.gunControl = Gun;
        Entry.tuopan = Part("tuopan");
        Entry.paodanList.AddRange(Part("paodanList").Children);
        Entry.paodanList2.AddRange(Part("paodanList2").Children);
        Entry.paodanNum = Part("paodanNum");
        Entry.rewardNum = Part("rewardRoot/rewardNum");

        // The entry's first frame: game state, ad plans, the main form.
        Host.Step();
        if (!shippedContent) FillTables();
        // Interstitial plans stay out of the way unless a test turns one on.
        for (int plan = 1; plan <= 4; plan++) GameConfig.Instance.cloudDict[plan] = new CloudConfig { id = plan, level = 1, isOpen = 0, argX = 3 };
        Events.Clear();
        QuestEvents.Clear();
        Bus.Clear();
    }

    /// <summary>Adds a test model after boot, listed like a packaged one.</summary>
    public void AddModel(string name, SceneObject template)
    {
        Models[name] = template;
        ResourceManager.AnalyzeSingleLine(["8999", name, "BuildRes/Models", "Model"]);
    }

    /// <summary>The main form when it is open.</summary>
    public MainForm MainForm => GameEntry.uIManager.GetUIByName("MainForm") as MainForm ?? throw new InvalidOperationException("the main form is not open");

    public bool IsOpen(string form) => GameEntry.uIManager.IsOpen(form);

    /// <summary>Log lines that contain <paramref name="text"/>.</summary>
    public int LogCount(string text) => World.Log.Recent().Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Interstitials asked for by the level flow so far.</summary>
#pragma warning disable CA1822 // read through the field like the other figures
    public int InterstitialRequests => Bombard.Ads.InterstitialAd.Instance.Requests;
#pragma warning restore CA1822

    private static string? _lastFolder;

    // Each field saves into a folder of its own; the previous one is removed.
    private static string DataFolder()
    {
        if (_lastFolder is not null && Directory.Exists(_lastFolder)) Directory.Delete(_lastFolder, recursive: true);
        _lastFolder = Path.Combine(Path.GetTempPath(), "bombard-play-" + Guid.NewGuid().ToString("N"));
        return _lastFolder;
    }

    private void Record(string name, IReadOnlyDictionary<string, object> parameters)
    {
        if (name.StartsWith("Quest", StringComparison.Ordinal))
        {
            QuestEvents.Add(name);
            return;
        }
        foreach (var (k, v) in parameters) Events.Add(new SentEvent(k, name, v.ToString() ?? ""));
    }

    /// <summary>
    /// Lets the reward video or interstitial that was just asked for play on the simulated network: to its end,
    /// or closed with its close button before the end. Game time stands still while it shows.
    /// </summary>
    public void WatchVideo(bool toEnd = true)
    {
        var player = Bombard.Ads.CSJ_SDKManager.Instance.Network.Player;
        if (!Host.StepUntil(() => player.IsShowing, 5f)) throw new InvalidOperationException("no video came up");
        if (!toEnd) ((Bombard.Platform.VideoPresentation)player.Current!).PressClose();
        if (!Host.StepUntil(() => !player.IsShowing, 60f)) throw new InvalidOperationException("the video did not end");
        Host.Step();
    }

    public bool Sent(string key) => Events.Exists(e => e.Key == key);

    public int CountSent(string key) => Events.Count(e => e.Key == key);

    public int FireEvents => Bus.Count(b => b.Type == GameEventType.Fire);

    // ---------------- content ----------------

    public static readonly string[] Ordinary = ["PT1001", "PT1002", "BL1001", "ZD1001", "CS1001", "PT1003"];
    public static readonly string[] Middle = ["YD1001", "YD1002"];
    public const string Boss = "BOSS1001";

    private void RegisterModels(bool mainForm, bool shippedContent)
    {
        if (mainForm) Models["MainForm"] = MainFormTemplate();
        var battle = new SceneObject("BattleForm");
        battle.AddComponent(new UIFormLogic());
        Models["BattleForm"] = battle;
        if (shippedContent) return;
        foreach (var name in Ordinary.Concat(Middle).Append(Boss)) Models[name] = Stage(name);
        foreach (var name in new[] { "HuoPao1_fashe_1", "11004_paodan_S", "11004_huojiandan_01", "rocket", "big", "hole" }) Models[name] = Ball(name);
        var many = new SceneObject("many");
        for (int i = 0; i < 4; i++)
        {
            var child = Ball("part" + i);
            child.SetParent(many);
            child.Transform.LocalPosition = new Vector3(i * 0.3f, 0, 0);
        }
        Models["many"] = many;
        foreach (var fx in new[] { "HuoPao2_kaipao", "HuoPao_teshu_kaipao", "bloomblue" })
        {
            var o = new SceneObject(fx);
            o.AddComponent(new EffectControl());
            Models[fx] = o;
        }
    }

    private static SceneObject MainFormTemplate()
    {
        var form = new SceneObject("MainForm");
        var logic = new MainForm();
        form.AddComponent(logic);
        SceneObject Child(string name, bool active = false)
        {
            var c = new SceneObject(name);
            c.SetParent(form);
            c.SetActive(active);
            return c;
        }
        logic.countDownTrans = Child("countDownTrans");
        logic.OpenForm = Child("OpenForm", active: true);
        logic.StartForm = Child("StartForm");
        logic.confirm = Child("confirm");
        logic.victoryPanel = Child("victoryPanel");
        logic.acieveSP = Child("acieveSP");
        logic.bossPanel = Child("bossPanel");
        logic.showSuperFire = Child("showSuperFire");
        logic.specialBtn = Child("specialBtn", active: true);
        foreach (var part in new[] { "icon", "Armed" }) new SceneObject(part).SetParent(logic.specialBtn);
        logic.getTipsPanel = Child("getTipsPanel");
        return form;
    }

    /// <summary>A row of three blocks, one beside the other, on the platform.</summary>
    public static SceneObject Stage(string name)
    {
        var root = new SceneObject(name);
        for (int i = 0; i < BlocksPerStage; i++)
        {
            var b = new SceneObject("block" + i) { Tag = "Cube" };
            b.SetParent(root);
            b.Transform.LocalPosition = new Vector3((i - 1) * 1.5f, 0.5f, 0);
            b.AddComponent(new BoxCollider());
            b.AddComponent(new RigidBody());
            b.AddComponent(new EnemyControl());
        }
        return root;
    }

    public static SceneObject Ball(string name)
    {
        var o = new SceneObject(name) { Tag = "Bullet" };
        o.AddComponent(new RigidBody { UseGravity = false });
        o.AddComponent(new SphereCollider { Radius = 0.3f });
        return o;
    }

    private static void FillTables()
    {
        var cfg = GameConfig.Instance;
        var stages = Ordinary.Concat(Middle).Append(Boss).Select((n, i) => $"{i + 1}\t{n}\t3");
        cfg.AnalyzeConfig("id\tlevelName\tmNum\n" + string.Join("\n", stages), "bulletConsumption");
        cfg.AnalyzeConfig("id\tmNum\tevaluate\tmRewardNum\tevaluateIcon\n1\t1\tGood\t0\tgood\n2\t3\tGreat\t1\tgreat\n3\t6\tPerfect\t2\tperfect", "achievement");
        cfg.AnalyzeConfig("id\tlevel\tlevelNum\tlevelName\tmidlevelNum\tmidlevelName\tbosslevelName\treward\n"
            + $"11\t1\t2\t{string.Join(';', Ordinary)}\t1\t{string.Join(';', Middle)}\t{Boss}\t0", "gameLevels");
        cfg.AnalyzeConfig("Id\tSuperFireType\tName\tIcon\tUnlockType\tUnlockLevel\tUnlockDiamond\tUnlockAd\n"
            + "1\t0\trocket\ti1\t0\t0\t0\t0\n2\t1\tbig\ti2\t0\t0\t0\t0\n3\t2\tmany\ti3\t0\t0\t0\t0\n4\t3\thole\ti4\t0\t0\t0\t0", "Specialbullet");
    }

    // ---------------- play ----------------

    /// <summary>The main menu's first show, then the start button: the first stage is playable.</summary>
    public void StartPlaying()
    {
        Flow.InitSection();
        Data.isGameing = true;
        Data.isCameraMove = false;
        Host.StepSeconds(0.5f);
    }

    public List<EnemyControl> Blocks => Flow.enemyGroup?.enemys ?? [];

    /// <summary>Taps the screen point where a world point appears through the real camera, and fires.</summary>
    public void TapAt(Vector3 worldPoint, bool special = false)
    {
        Input.PointerPosition = Camera.WorldToScreenPoint(worldPoint);
        if (special) Gun.FireEspecially();
        else Gun.Fire();
    }

    /// <summary>Clicks near the top of a block through the real tap path, as a player aims at a piece lying flat.</summary>
    public void ClickTopOf(EnemyControl block) =>
        Input.Click(Camera.WorldToScreenPoint(block.Transform.Position + new Vector3(0, 0.7f * Bombard.Bot.StagePlayer.HalfHeight(block), 0)));

    /// <summary>Fires one ball at a block and lets it die.</summary>
    public void ShootDown(EnemyControl block)
    {
        Host.StepSeconds(0.25f);
        TapAt(block.Transform.Position);
        block.DieEnemy();
        Host.Step();
    }

    /// <summary>Clears the stage on the platform with one ball per block, then waits for the next stage.</summary>
    public void ClearStage()
    {
        foreach (var b in Blocks.ToArray()) ShootDown(b);
        Host.StepSeconds(1.5f);
    }

    /// <summary>A tap on the screen where the world point shows, through the entry's own tap handling.</summary>
    public void Click(Vector3 worldPoint)
    {
        Input.Click(Camera.WorldToScreenPoint(worldPoint));
        Host.Step();
    }

    public List<SceneObject> LiveBalls() =>
        [.. World.Roots.SelectMany(r => Walk(r)).Where(o => o.Tag == "Bullet" && o.ActiveInHierarchy && o.GetComponent<RigidBody>() is { } b && b.Velocity != Vector3.Zero)];

    private static IEnumerable<SceneObject> Walk(SceneObject o)
    {
        yield return o;
        foreach (var c in o.Children)
            foreach (var d in Walk(c)) yield return d;
    }
}
