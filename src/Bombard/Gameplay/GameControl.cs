using System.Collections;
using System.Globalization;
using System.Numerics;
using Bombard.Analytics;
using Bombard.App;
using Bombard.Config;
using Bombard.Data;
using Bombard.Engine.Effects;
using Bombard.Engine.Physics;
using Bombard.Engine.Scene;
using Bombard.Engine.Timing;


namespace Bombard.Gameplay;

/// <summary>
/// The level flow: draws a big level from the catalogue, puts each stage on the platform with its balls,
/// books shots and deaths, decides wins and losses, moves on from stage to stage and big level to big
/// level, and schedules interstitials between stages. This file holds the flow itself; shots and results,
/// interstitial plans, rewards, the reward panels, what shows in play and the hard-level offer each have
/// their own file. The flow reaches the main form only through <see cref="ILevelPanel"/> and <see cref="IRewardPanels"/>.
/// </summary>
public sealed partial class GameControl : Component
{
    private static readonly GameState<GameControl?> InstanceState = new();
    public static GameControl? Instance
    {
        get => InstanceState.Value;
        set => InstanceState.Value = value;
    }

    public Dictionary<string, SceneObject> enemys = [];
    public EnemyGroup? enemyGroup;
    public GunControl? gunControl;
    public Transform? playerpos1;
    public Transform? playerpos2;
    public Transform? tuopanpos;
    public Transform? EnemyPos;
    public string baoxiangMusicPath = "BuildRes/music/zuanshibaoxiang";
    public int randomNum;
    public string newItemType = "";
    public int newItemId;
    public bool showNewItem;

    /// <summary>Score per ball left when a stage is cleared.</summary>
    public const int ScorePerBallLeft = 82;

    /// <summary>Seconds between the last ball and the loss, so falling blocks can still clear the stage.</summary>
    public float failWaitSeconds = 5f;

    private GameEventHandler _onFire = null!;
    private GameEventHandler _onEnemyDie = null!;
    private GameEventHandler _onVideoReward = null!;
    private GameEventHandler _onVideoClosed = null!;
    private GameEventHandler _onInterstitialClosed = null!;
    private Routine? _failRoutine;
    private int _loadToken;
    private bool _advancing;
    private bool _bigLevelEnded;

    public GameControl() => BindHandlers();

    // A copy made from a template must bind its handlers to itself, not to the template it came from.
    private void BindHandlers()
    {
        _onFire = OnFire;
        _onEnemyDie = OnEnemyDie;
        _onVideoReward = OnVideoReward;
        _onVideoClosed = onRewardedVideoAdClosedEvent;
        _onInterstitialClosed = onInterstialVideoAdClosedEvent;
    }

    protected override void AfterClone()
    {
        enemys = [];
        _shotPops = [];
        _shotPop = null;
        _shotPopSteps = null;
        _failRoutine = null;
        ForgetHardLevels();
        BindHandlers();
    }

    private static GameData Data => GameData.Instance;
    private static GameEntry? Entry => GameEntry.gameEntry;
    private static IGameEventMamager? Bus => Entry?.gameEvent;
    private GunControl? Gun => gunControl ?? Entry?.gunControl;

    /// <summary>The in-level panel (the main form) when it is open; every step that touches it is skipped otherwise.</summary>
    private static ILevelPanel? Panel => GameEntry.uIManager.GetUIByName("MainForm") as ILevelPanel;

    /// <summary>The result panels of the open main form.</summary>
    private static IRewardPanels? Panels => GameEntry.uIManager.GetUIByName("MainForm") as IRewardPanels;

    protected override void OnCreate()
    {
        Instance = this;
        if (GetComponent<PlayFeel>() is null) Owner.AddComponent<PlayFeel>();
        if (GetComponent<ShotReplay>() is null) Owner.AddComponent<ShotReplay>();
        SingletonRegistry.Track(static () => Instance = null);
    }

    protected override void OnEnable() => Register();

    // A scene that brings the controller up before the entry has its bus gets a second chance on the first frame.
    protected override void OnStart() => Register();

    private void Register()
    {
        if (Bus is not { } bus) return;
        bus.AddHandler(_onFire, [GameEventType.Fire]);
        bus.AddHandler(_onEnemyDie, [GameEventType.EnemyDie]);
        bus.AddHandler(_onVideoReward, [GameEventType.onRewardedVideoAdRewardedEvent]);
        bus.AddHandler(_onVideoClosed, [GameEventType.onRewardedVideoAdClosedEvent]);
        bus.AddHandler(_onInterstitialClosed,
        [
            GameEventType.onInterstialVideoAdClosedEvent, GameEventType.isInterstitialReadyFailedEvent,
            GameEventType.onRewardedVideoAdShowFailedEvent, GameEventType.InterstitialAdShowFailedEvent,
        ]);
    }

    protected override void OnDisable()
    {
        if (Bus is not { } bus) return;
        bus.DelHandler(GameEventType.Fire, _onFire);
        bus.DelHandler(GameEventType.EnemyDie, _onEnemyDie);
        bus.DelHandler(GameEventType.onRewardedVideoAdRewardedEvent, _onVideoReward);
        bus.DelHandler(GameEventType.onRewardedVideoAdClosedEvent, _onVideoClosed);
        foreach (var e in new[]
                 {
                     GameEventType.onInterstialVideoAdClosedEvent, GameEventType.isInterstitialReadyFailedEvent,
                     GameEventType.onRewardedVideoAdShowFailedEvent, GameEventType.InterstitialAdShowFailedEvent,
                 })
            bus.DelHandler(e, _onInterstitialClosed);
    }

    protected override void OnUpdate()
    {
        CountPlanBTime(Time.DeltaTime);
        if (_clickPointer is { IsDestroyed: false, ActiveSelf: true } pointer) PlaceClickPointer(pointer);
    }

    // ---------------- level flow ----------------

    public void InitSetData()
    {
        Data.score = 0;
        Data.startNum = 1;
    }

    public void ReSetData()
    {
        InitSetData();
        Panel?.ShowScore();
    }

    /// <summary>The first big level, shown behind the main menu.</summary>
    public void InitSection()
    {
        InitSetData();
        DrawBigLevel();
        ShowStars();
        FlushStars();
        GunControl.CanFire = true;
        enemys.Clear();
        if (Data.LvNames.Count > 0)
        {
            string name = Data.LvNames[0];
            Data.curLevelName = name;
            PlaceFromPool(name);
            if (BallsFor(name) is { } n) Data.paodanNum = n;
        }
        PaoMove();
        InitPaoDan();
    }

    /// <summary>A new draw for the current checkpoint (back to the menu, or the next big level).</summary>
    public void StartGame()
    {
        ReSetData();
        DrawBigLevel();
        ShowRewardPanel();
        // No reward balls are carried into a new draw.
        Data.CurAchievement.mRewardNum = 0;
        FlushLeftPaoDan();
        ShowStars();
        FlushStars();
    }

    /// <summary>Loads the next stage of the big level (or the boss).</summary>
    public void LoadLV()
    {
        // A new structure never goes up in the last one's hit-stop or slow motion.
        PlayFeel.Instance?.Settle();
        DestroyEnemys();
        ReCycleBullet();
        ObjectPool.Instance.ClearPool();

        string name;
        if (Data.LvNames.Count > 0) name = Data.LvNames[0];
        else if (HasBoss) { name = Data.bossLvName!; StartRoutine(ShowBossAnim()); }
        else
        {
            // Every stage of a boss-less big level is cleared: that is the end of the big level.
            // StartNextLevel draws the next one and loads its first stage itself.
            if (_advancing)
            {
                Debuger.LogError("no stage to play for catalogue row {0}", Data.selectpoint);
                return;
            }
            StartRoutine(EndBigLevelWithoutBoss());
            return;
        }

        if (BallsFor(name) is { } n) Data.paodanNum = n;
        FlushLeftPaoDan();
        FlushPaoDan();
        Data.curLevelName = name;
        RequestStage(name);
        ShowSpecialButtonUnarmed();
        ReportStageStart();
        SetAdsArg();
    }

    /// <summary>Model-ready callback of the stage loader: puts the structure on the platform.</summary>
    public void LoadScence(string levelName, object? obj)
    {
        if (obj is not SceneObject template)
        {
            Debuger.LogError("stage '{0}' is not a model", levelName);
            return;
        }
        var instance = World.Instantiate(template, EnemyPos?.Owner);
        SetUpStage(instance);
        ShowStageName();
        PaoMove();
        InitPaoDan();
        OfferHardLevel();
        ShowClickPointer();
    }

    /// <summary>
    /// The current stage's name for a moment, as its structure goes up in play (or play starts on the one the
    /// menu showed). Not for the replay's rebuild of the stage just won: its name was seen already.
    /// </summary>
    public void ShowStageName()
    {
        if (ShotReplay.Instance is { Playing: true }) return;
        Panel?.ShowStageName(Data.curLevelName ?? "");
    }

    /// <summary>Puts the current stage up again and adds its balls to those left.</summary>
    public void ReLoadCurLV()
    {
        DestroyEnemys();
        ReCycleBullet();
        ObjectPool.Instance.ClearPool();
        string name = Data.curLevelName ?? "";
        if (BallsFor(name) is { } n) Data.paodanNum += n;
        FlushPaoDan();
        PlaceFromPool(name);
        PaoMove();
        InitPaoDan();
        OfferHardLevel();
    }

    /// <summary>Retry of the big level from its first stage.</summary>
    public void AnginStartGame()
    {
        ReSetData();
        if (Data.Checkpoints == 0) Data.checkpoints = 1;
        CopyLv();
        GunControl.CanFire = true;
        DestroyEnemys();
        ReCycleBullet();
        ObjectPool.Instance.ClearPool();
        ShowSpecialButtonUnarmed();
        if (Data.LvNames.Count > 0) Data.curLevelName = Data.LvNames[0];
        if (BallsFor(Data.curLevelName ?? "") is { } n) Data.paodanNum = n;
        FlushLeftPaoDan();
        FlushPaoDan();
        RequestStage(Data.curLevelName ?? "");
        ReportStageStart();
        SetAdsArg();
        ShowStars();
        FlushStars();
    }

    /// <summary>Replays the drawn stages, or draws anew once the retries of this set are used up.</summary>
    public void CopyLv()
    {
        if (Entry is not { } ge) return;
        ge.mGoLevelNum++;
        if (ge.mGoLevelNum > ge.mMaxGoLevel)
        {
            ge.mGoLevelNum = 0;
            DrawBigLevel();
        }
        else
        {
            Data.LvNames.Clear();
            Data.LvNames.AddRange(Data.curLvNames);
        }
    }

    /// <summary>After a big-level victory: the checkpoint moves on and the next big level is drawn.</summary>
    public void StartNextLevel()
    {
        var gd = Data;
        if (gd.Checkpoints > 1) CaculateSpecialPaodan();
        int cp = gd.Checkpoints;
        if (SavedRecord() is { } saved) saved.checkpoints++;
        gd.checkpoints = cp + 1;
        GunControl.isFireSpecical = false;
        SendLvEvent();
        LevelSelection.SelectRandomLv();
        if (SavedRecord() is { } rec && rec.goodPoints < gd.score)
        {
            rec.goodPoints = gd.score;
            gd.goodPoints = gd.score;
        }
        Entry?.gameDataController?.SaveData();
        StartGame();
    }

    public void SendLvEvent()
    {
        var gd = Data;
        gd.gameCount++;
        gd.SaveData();
        int cp = gd.Checkpoints;
        string? prefix = cp switch
        {
            <= 9 => "1100",
            <= 99 => "110",
            <= 999 => "11",
            _ => null,
        };
        if (prefix is not null)
            Log(prefix + Dec(cp), Fmt("Lv.{0}用户数量", cp), "1");
        Log("12001", "游戏局数", "1");
    }

    /// <summary>End of a big level: new-item tips, then the victory panel with the box.</summary>
    public IEnumerator GoNextBigLV()
    {
        yield return StartRoutine(ShowNewgetAnim());
        Debuger.Log("播放新获得物品成功");
        randomNum = 500;
        ShowVictoryAnim(500);
        Entry?.tuopan?.Find(BossDecoration.ChildName)?.SetActive(false);
        yield return Wait.Seconds(1f);
    }

    // No victory panel closes a big level without a boss: a short banner with the score does, then the
    // next level starts. Shots wait while it shows; the field is empty anyway.
    private IEnumerator EndBigLevelWithoutBoss()
    {
        _advancing = true;
        bool couldFire = GunControl.CanFire;
        GunControl.CanFire = false;
        yield return StartRoutine(Panel?.ShowLevelComplete(Data.Checkpoints, Data.score) ?? NoBanner());
        GunControl.CanFire = couldFire;
        try { StartNextLevel(); }
        finally { _advancing = false; }
    }

    public IEnumerator ShowBossAnim()
    {
        if (Panel is not { } panel || !panel.ShowBossBanner(true)) yield break;
        yield return Wait.Seconds(1.6f);
        panel.ShowBossBanner(false);
    }

    private static IEnumerator NoBanner()
    {
        yield break;
    }

    public void DestroyEnemys()
    {
        // Hidden at once so none of its blocks reports a death under a name of the next stage; gone at the
        // end of the frame, so a block whose own callback led here is not pulled from under its feet.
        foreach (var s in enemys.Values)
        {
            if (s.IsDestroyed) continue;
            s.SetActive(false);
            s.World?.Destroy(s);
        }
        enemys.Clear();
        // The shards of its glass and stone go with it: the next structure goes up where they lie.
        World.FindComponent<MeshExploder>()?.ClearFragments();
        // The old block list must not count as blocks still standing while the next model loads.
        enemyGroup = null;
    }

    public void ReCycleBullet()
    {
        if (Gun is not { } gun) return;
        foreach (var b in gun.bullets)
            if (!b.IsDestroyed) ObjectPool.Instance.RecycleObj(b);
        gun.bullets.Clear();
    }

    /// <summary>The ball icons beside the cannon, one per ball left, and the reward-ball icons.</summary>
    public void InitPaoDan()
    {
        if (Entry is not { } ge) return;
        var gd = Data;
        string icon = "HuoPao1_fashe_" + Dec(gd.paoSkin);
        for (int i = 0; i < ge.paodanList.Count; i++)
        {
            var slot = ge.paodanList[i];
            slot.SetActive(i < gd.paodanNum);
            if (slot.Children.Count > 0) World.DestroyImmediate(slot.Children[0]);
            if (ObjectPool.Instance.GetObject(icon) is { } ball)
            {
                ball.SetActive(true);
                MakeIcon(ball);
                ball.SetParent(slot);
                ball.Transform.LocalScale = Vector3.One;
                ball.Transform.LocalPosition = Vector3.Zero;
                ball.Transform.LocalRotation = Quaternion.Identity;
            }
            if (i < ge.paodanList2.Count) ge.paodanList2[i].SetActive(i < gd.CurAchievement.mRewardNum);
        }
        // What a collapse under a barrage keeps in play at once (muzzle flashes, sparks, blasts, score pops) is
        // made now, with the stage, rather than by its first shots and hits.
        ObjectPool.Instance.Reserve("HuoPao2_kaipao", ReservedMuzzleFlashes);
        ObjectPool.Instance.Reserve("hit_spark", ReservedSparks);
        ObjectPool.Instance.Reserve("HuoPao3_baozha", Math.Min(BombsStanding(), ReservedBlasts));
        ReserveShotPops();
        Gun?.ReserveBalls(gd.paodanNum);
    }

    /// <summary>Muzzle flashes made with a stage: one lasts 0.5 s and shots are at least 0.2 s apart.</summary>
    public const int ReservedMuzzleFlashes = 3;

    /// <summary>Sparks made with a stage: a collapse keeps up to about six in play (each lasts 0.5 s).</summary>
    public const int ReservedSparks = 8;

    /// <summary>Blasts made with a stage that has bombs: a chain sets off one every 0.15 s and each shows for 1 s.</summary>
    public const int ReservedBlasts = 3;

    private int BombsStanding()
    {
        int bombs = 0;
        if (enemyGroup is { } group)
            foreach (var e in group.enemys)
                if (e is { IsDestroyed: false, colliderType: ColliderType.Boom }) bombs++;
        return bombs;
    }

    // An icon is a ball model at rest: no gravity, no contacts, no trail.
    private static void MakeIcon(SceneObject ball)
    {
        foreach (var body in ball.GetComponentsInChildren<RigidBody>(true))
        {
            body.UseGravity = false;
            body.Velocity = Vector3.Zero;
            body.IsKinematic = true;
        }
        foreach (var c in ball.GetComponentsInChildren<Collider>(true)) c.Enabled = false;
        foreach (var t in ball.GetComponentsInChildren<TrailRenderer>(true)) t.Enabled = false;
    }

    /// <summary>The cannon comes forward to its play position.</summary>
    public void PaoMove() => MoveCannonTo(playerpos2);

    /// <summary>The cannon goes back to its rest position.</summary>
    public void PaoTuiHui() => MoveCannonTo(playerpos1);

    private void MoveCannonTo(Transform? target)
    {
        if (Gun is not { } gun || target is null) return;
        // The first screen (built in the world's first frame) shows the cannon in its place: a slide begun there
        // would start where it rests, behind the camera and over the menu's buttons, and with the start-up's
        // clamped quarter second in the next frame that is all the player would see of it. Later moves slide.
        if (Time.FrameCount <= 1)
        {
            gun.Transform.Position = target.Position;
            return;
        }
        LocalTween.Move(this, gun.Transform, target.Position, 0.2f);
    }

    // ---------------- pieces of the flow ----------------

    /// <summary>Picks the catalogue row for the checkpoint and draws its stages; the markers follow the draw.</summary>
    private static void DrawBigLevel()
    {
        LevelSelection.SelectRandomLv();
        int stars = LevelSelection.CreatRandomLv(Data.selectpoint);
        if (Entry is { } ge) ge.mMaxStarNum = stars;
        GunControl.isFireSpecical = false;
    }

    private static bool HasBoss => !string.IsNullOrEmpty(Data.bossLvName) && Data.bossLvName != "0";

    private static int? BallsFor(string name) =>
        GameConfig.Instance.bulletConsumptionDict.TryGetValue(name, out var row) ? row.mNum : null;

    private static SavedData? SavedRecord() => Entry?.gameDataController?.SavedData;

    private void PlaceFromPool(string name)
    {
        if (ObjectPool.Instance.GetObject(name) is not { } stage) return;
        stage.SetParent(EnemyPos?.Owner);
        SetUpStage(stage);
    }

    private void SetUpStage(SceneObject stage)
    {
        stage.Transform.LocalPosition = Vector3.Zero;
        enemys[stage.Name] = stage;
        enemyGroup = stage.AddComponent<EnemyGroup>();
        enemyGroup.GetEnemys();
        // Shards for its stone come from a pool filled now, not while it comes down.
        MeshExploder.Reserve(World, stage);
        StageRecorder.Instance?.BeginStage(stage.Name);
    }

    // Only the model of the latest request goes on the platform: a model that arrives after the player has
    // moved on (a quick retry, a stage cleared while loading) would stand a second structure beside it.
    private void RequestStage(string name)
    {
        int token = ++_loadToken;
        if (Entry?.localResMgr is not { } loader)
        {
            Debuger.LogError("no stage loader for '{0}'", name);
            return;
        }
        loader.GetLocalResource(name, (levelName, obj) =>
        {
            if (token == _loadToken && !IsDestroyed) LoadScence(levelName, obj);
        });
    }

    private void ShowSpecialButtonUnarmed()
    {
        if (Entry is not { specialBall: true }) return;
        Panel?.SetSpecialButton(true);
    }

    private static void ReportStageStart()
    {
        var gd = Data;
        QuorvelLog.Instance.LogQuestBegin(gd.Checkpoints, gd.curLevelName ?? "", gd.startNum, 1);
        Log("cannon usage frequency", "炮塔使用频率", "1");
        Log("scence usage frequency", "地图使用频率", "1");
        Log("current cannon usage", "当前使用炮塔", Dec(gd.paoSkin));
        Log("current scence usage", "当前使用地图", Dec(gd.secneSkin));
    }

    private static void Log(string key, string label, string value) => QuorvelLog.Instance.LogCustomEvent(key, label, value);

    private static string Dec(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Fmt(string format, object arg) => string.Format(CultureInfo.InvariantCulture, format, arg);
}
