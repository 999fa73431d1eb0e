using System.Numerics;
using Bombard.Ads;
using Bombard.Analytics;
using Bombard.Config;
using Bombard.Data;
using Bombard.Engine.Physics;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using Bombard.Gameplay;
using Bombard.Platform;
using Bombard.Resources;
using Bombard.Ui;

namespace Bombard.App;

/// <summary>
/// The entry component of the start scene. Creation builds the managers and starts the services; the first
/// frame loads the ad flows, picks the ad plans, builds the game state and opens the main form; every frame it
/// advances the forms and the ad bridge and turns a tap into a shot. Every other part reaches the scene's
/// shared references and tuning values through <see cref="gameEntry"/>.
/// </summary>
public sealed class GameEntry : Component
{
    /// <summary>Layer of play-field objects that accept a tap.</summary>
    public const int TapLayer = 29;

    private static readonly GameState<GameEntry> GameEntryState = new(static () => null!);
    public static GameEntry gameEntry
    {
        get => GameEntryState.Value;
        set => GameEntryState.Value = value;
    }
    private static readonly GameState<UIManager?> UIManagerState = new();
    private static UIManager? _uIManager
    {
        get => UIManagerState.Value;
        set => UIManagerState.Value = value;
    }

    /// <summary>The form manager, created with the entry (and on first use, so code that runs without an entry never finds none).</summary>
    public static UIManager uIManager => _uIManager ??= new UIManager();

    public string TD_ChannelId = "";
    public LocalResMgr? localResMgr;
    public GameDataController? gameDataController;
    public Transform? trans;
    public Transform? objects;
    public GunControl? gunControl;
    public IGameEventMamager gameEvent = null!;
    public List<SceneObject> paodanList = [];
    /// <summary>The object carrying the ball counter's label (a label in the play field).</summary>
    public SceneObject? paodanNum;
    public List<SceneObject> paodanList2 = [];
    /// <summary>The object carrying the reward-ball counter's label.</summary>
    public SceneObject? rewardNum;
    public SceneObject? tuopan;
    public ScreenUnit? screenUnit;
    public AdType adType = AdType.AT_Extra;
    public bool EnableLog = true;
    public int mMaxStarNum;
    public int mSpecialBallNum;
    public int mMaxSpecialBallNum = 5;
    public int mMaxGoLevel = 3;
    public int mGoLevelNum;
    public bool specialBall;
    public bool isPlayAds;
    public int specialAwardsNum;
    public int SpecialId = 1;
    public object? rebuildFont;
    public bool isSetFont;

    /// <summary>Replaces the pointer-over-interface test (tests; null uses the interface system).</summary>
    internal Func<bool>? PointerOverUiProbe;

    /// <summary>Replaces the play-field pick through the main camera (tests; null uses physics).</summary>
    internal Func<Vector2, SceneObject?>? PickProbe;

    protected override void OnCreate()
    {
        gameEntry = this;
        SingletonRegistry.Track(static () =>
        {
            gameEntry = null!;
            _uIManager = null;
        });
        gameEvent = new GameEventManager();
        // The start scene keeps these beside the entry; unwired fields fall back to them.
        localResMgr ??= GetComponent<LocalResMgr>();
        gameDataController ??= GetComponent<GameDataController>();
        // Every stage played is recorded as a replay.
        Owner.GetOrAddComponent<StageRecorder>();
        // The player is told while progress cannot be saved.
        Owner.GetOrAddComponent<SaveNotice>();
        InitManagers();
        Step("resource configuration", static () => AppLoader.Instance.LoadResConfig());
        Step("configuration tables", static () => GameConfig.Instance.StartLoad());
        // Never sleep and keep running in the background: the desktop window does both by itself.
        if (TD_ChannelId.Length == 0) TD_ChannelId = AppSettings.Current.ChannelId;
        Step("analytics", () => TalkingData_SDKManager.Instance.Init(TD_ChannelId));
        Step("ad SDK", () => CSJ_SDKManager.Instance.InitializeSDK(CSJ_SDK_Init));
        VibrationShake.Install();
        _ = QuorvelLog.Instance;
    }

    /// <summary>
    /// Runs one start-up step. A step that fails is logged and the next one still runs, so a broken table
    /// or service never keeps the main form from opening.
    /// </summary>
    private static void Step(string what, Action step)
    {
        try { step(); }
        // Out of memory is not a broken table: running on half a start-up would be worse than stopping.
        catch (Exception ex) when (ex is not OutOfMemoryException) { if (Game.IsBooted) Game.Log.Error($"start-up step '{what}' failed: {ex}"); }
    }

    private static void InitManagers()
    {
        _uIManager = new UIManager();
        ResourceManager.Init();
    }

    protected override void OnStart()
    {
        Step("reward ads", static () => RewardAd.Instance.LoadRewardAd());
        Step("interstitial ads", static () => InterstitialAd.Instance.LoadInterstitialAd());
        Debuger.EnableLog = EnableLog;
        // Scene references that were not wired fall back to the conventional children.
        objects ??= Owner.Find("Objects")?.Transform;
        trans ??= Owner.Find("UIRoot")?.Transform;
        ObjectPool.Instance.trans = objects;
        // Widgets are drawn only inside the interface's canvas, so the scene's interface root moves into it.
        if (trans is not null && UiSystem.Of(World) is { Root: { } canvas } && trans.Owner != canvas && !trans.Owner.IsDescendantOf(canvas))
        {
            trans.Owner.SetParent(canvas);
            trans.LocalPosition = Vector3.Zero;
            trans.LocalScale = Vector3.One;
        }
        if (trans is not null) uIManager.uiRoot = trans;
        Step("ad plans", static () =>
        {
            string text = QuorvelLog.Instance.GetCloudFileContent("brisvanecontrol.json");
            if (UsesLocalPlans(text))
            {
                GameConfig.Instance.GetLockCloudFileContent();
                Debuger.Log("使用本地配置表");
            }
            else
            {
                GameConfig.Instance.AnalyzeCloudConfig(text);
                Debuger.Log("使用云端配置表");
            }
        });
        Step("game state", static () => GameData.Instance.InitData());
        Step("main form", static () => uIManager.OpenUIForm("MainForm", null));
        Step("stage editor", () => Editor.EditorLauncher.AfterStart(World));
        QuorvelLog.Instance.LogCustomEvent("10001", "应用启动次数", "1");
        if (screenUnit is not null) Step("camera", () => screenUnit.CameraMove());
    }

    protected override void OnUpdate()
    {
        uIManager.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        CSJ_SDKManager.Instance.Update();
        var input = World.Input;
        if (!input.PointerPressed) return;
        // The editor's clicks build; only its play mode lets one reach the cannon.
        if (Editor.EditorScreen.BlocksTaps) return;
        bool armed = GunControl.isFireSpecical;
        bool overUi = IsPointerOverUi();
        var (hit, point) = overUi ? (null, default) : PickTappedPoint(input.PointerPosition);
        bool beyond = hit is not null && SpecialReaches(point);
        var (normal, special) = TapShots(overUi, hit, armed, beyond);
        if (normal || special) StageRecorder.Instance?.OnTap(input.PointerPosition, special ? GameData.Instance.CurrentSuperFireId : null);
        if (normal) gunControl?.Fire();
        if (special) gunControl?.FireEspecially();
    }

    /// <summary>How far beyond the muzzle (along the shot, in units) a tap must land to set off an armed special shot.</summary>
    public const float SpecialReach = 4f;

    // An armed special shot goes where the player means it: on the play field, well beyond the cannon, not
    // into the abyss (where a normal shot would not go either) and never off at the muzzle.
    private bool SpecialReaches(Vector3 point)
    {
        if (PickProbe is not null) return true;
        if (point.Y < GunControl.LowestAimY) return false;
        var muzzle = gunControl?.Pos1?.Position ?? gunControl?.Transform.Position ?? Vector3.Zero;
        return point.Z - muzzle.Z >= SpecialReach;
    }

    /// <summary>
    /// What a tap fires. Both kinds need the pointer off the interface and a ray that hit a play-field object;
    /// an armed special shot takes the tap (no normal shot then) and fires only when the point lies beyond the cannon.
    /// </summary>
    internal static (bool normal, bool special) TapShots(bool overUi, SceneObject? hit, bool specialArmed, bool beyondCannon = true) =>
        (!overUi && FiresNormalShot(hit, specialArmed),
         specialArmed && !overUi && hit is not null && AcceptsTap(hit) && beyondCannon);

    /// <summary>A tap's ray hit a play-field object and no special shot is armed.</summary>
    internal static bool FiresNormalShot(SceneObject? hit, bool specialArmed) => hit is not null && AcceptsTap(hit) && !specialArmed;

    /// <summary>A remote ad-plan text that is missing, empty or shorter than two characters selects the local plans.</summary>
    internal static bool UsesLocalPlans(string? text) => string.IsNullOrEmpty(text) || text.Length < 2;

    /// <summary>Play-field objects that a tap may aim at: layer 29, or a block's tags.</summary>
    internal static bool AcceptsTap(SceneObject obj) =>
        obj.Layer == TapLayer || obj.Tag is "Cube" or "Untagged" or "Exploder";

    internal bool IsPointerOverUi() => PointerOverUiProbe is { } probe ? probe() : UiSystem.Of(World)?.IsPointerOverUi ?? false;

    /// <summary>The object the main camera's ray through the pointer hits first (unlimited length, default layers).</summary>
    internal SceneObject? PickTapped(Vector2 screenPixels) => PickTappedPoint(screenPixels).Object;

    private (SceneObject? Object, Vector3 Point) PickTappedPoint(Vector2 screenPixels)
    {
        if (PickProbe is { } probe) return (probe(screenPixels), default);
        if (World.GetSystem<PhysicsSystem>() is not { } physics || Camera.Main(World) is not { } camera) return (null, default);
        var ray = camera.ScreenPointToRay(screenPixels);
        return physics.Raycast(ray.Origin, ray.Direction, float.PositiveInfinity, out var hit) ? (hit.Object, hit.Point) : (null, default);
    }

    public bool IsNetworkReachability() => true;

    public void CSJ_SDK_Init(bool success, string message)
    {
        if (Game.IsBooted) Game.Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}|{1}", success, message));
    }

    public void SetFont()
    {
        if (isSetFont) return;
        Game.Log.Error("MainMessageBox.Awake");
        if (rebuildFont is not null)
        {
            Game.Log.Warning("rebuild font!");
            var sb = new System.Text.StringBuilder(2048);
            for (int c = 0x4E00; c < 0x4E00 + 2500; c++) sb.Append((char)c);
            // The shipped font already holds every glyph the game draws; the text is built for parity only.
            _ = sb.ToString();
        }
        isSetFont = true;
    }
}
