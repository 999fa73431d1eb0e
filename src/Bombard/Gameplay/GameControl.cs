using System.Collections;
using System.Globalization;
using System.Numerics;
using Bombard.Ads;
using Bombard.Analytics;
using Bombard.App;
using Bombard.Config;
using Bombard.Data;
using Bombard.Resources;
using Bombard.Engine.Effects;
using Bombard.Engine.Physics;
using Bombard.Engine.Scene;
using Bombard.Engine.Timing;
using Bombard.Ui;

using Bombard.Lang;

namespace Bombard.Gameplay;

/// <summary>
/// The level flow: draws a big level from the catalogue, puts each stage on the platform with its balls,
/// books shots and deaths, decides wins and losses, moves on from stage to stage and big level to big
/// level, and schedules interstitials between stages.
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
        _failRoutine = null;
        ForgetHardLevels();
        BindHandlers();
    }

    private static GameData Data => GameData.Instance;
    private static GameEntry? Entry => GameEntry.gameEntry;
    private static IGameEventMamager? Bus => Entry?.gameEvent;
    private GunControl? Gun => gunControl ?? Entry?.gunControl;

    /// <summary>The main form when it is open; every step that touches it is skipped otherwise.</summary>
    private static MainForm? OpenMainForm => GameEntry.uIManager.GetUIByName("MainForm") as MainForm;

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
        OpenMainForm?.SetScore();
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
        PaoMove();
        InitPaoDan();
        OfferHardLevel();
        ShowClickPointer();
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
        if (Entry?.tuopan is { } tuopan && tuopan.Children.Count > 1) tuopan.Children[1].SetActive(false);
        yield return Wait.Seconds(1f);
    }

    // No victory panel closes a big level without a boss: a short banner with the score does, then the
    // next level starts. Shots wait while it shows; the field is empty anyway.
    private IEnumerator EndBigLevelWithoutBoss()
    {
        _advancing = true;
        bool couldFire = GunControl.CanFire;
        GunControl.CanFire = false;
        yield return StartRoutine(LevelCompleteBanner.Show(OpenMainForm, Data.Checkpoints, Data.score));
        GunControl.CanFire = couldFire;
        try { StartNextLevel(); }
        finally { _advancing = false; }
    }

    public IEnumerator ShowBossAnim()
    {
        if (OpenMainForm is not { bossPanel: { } panel }) yield break;
        panel.SetActive(true);
        yield return Wait.Seconds(1.6f);
        panel.SetActive(false);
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
        if (ObjectPool.Instance.GetObject("HuoPao2_kaipao") is { } fx) ObjectPool.Instance.RecycleGameBoj(fx);
        Gun?.ReserveBalls(gd.paodanNum);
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
        if (Entry is not { specialBall: true } || OpenMainForm is not { specialBtn: { } btn }) return;
        btn.SetActive(true);
        if (btn.Children.Count > 1) btn.Children[1].SetActive(false);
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

    // ---------------- shots, results and scoring ----------------

    public void OnFire(GameEventType evt, object[] args)
    {
        // A shot of the replay: the balls it needs were set from the recording; nothing is booked.
        if (ShotReplay.Instance is { Playing: true })
        {
            GunControl.isFireSpecical = false;
            return;
        }
        BeginShotPop();
        ShowClickPointer(firedHere: true);
        SetPaoDanNum();
        FlushLeftPaoDan();
        FlushPaoDan();
        CheckIsFailed();
    }

    /// <summary>Books a shot: a special shot uses the charge, a normal one a ball and a reward ball.</summary>
    public static void SetPaoDanNum()
    {
        var gd = Data;
        var ge = Entry;
        var mf = OpenMainForm;
        if (GunControl.isFireSpecical)
        {
            if (ge is not null)
            {
                ge.specialBall = false;
                ge.mSpecialBallNum = 0;
            }
            if (mf?.specialBtn is { } btn)
            {
                btn.SetActive(false);
                if (btn.Children.Count > 1) btn.Children[1].SetActive(false);
            }
            GunControl.isFireSpecical = false;
        }
        else
        {
            gd.paodanNum--;
            gd.CurAchievement.mRewardNum--;
        }
        if (ge is { specialBall: true } && mf?.specialBtn is { } shown)
        {
            shown.SetActive(true);
            if (shown.Children.Count > 1) shown.Children[1].SetActive(false);
        }
    }

    public void FlushLeftPaoDan()
    {
        if (Entry is not { } ge) return;
        var gd = Data;
        for (int i = 0; i < ge.paodanList.Count; i++) ge.paodanList[i].SetActive(i < gd.paodanNum);
        for (int i = 0; i < ge.paodanList2.Count; i++) ge.paodanList2[i].SetActive(i < gd.CurAchievement.mRewardNum);
        FlushDoubleShots();
    }

    public void FlushPaoDan() => OpenMainForm?.SetPaoDanNum();

    /// <summary>With no ball left, the loss is declared after a wait unless the stage clears meanwhile.</summary>
    public void CheckIsFailed()
    {
        var gd = Data;
        if (gd.paodanNum > 0) return;
        QuorvelLog.Instance.LogQuestFailed(gd.Checkpoints, gd.curLevelName ?? "", gd.startNum, 1);
        // One wait at a time: a second shot with no ball left (a special shot) must not declare the same loss twice.
        if (_failRoutine is { IsDone: false }) return;
        _failRoutine = StartRoutine(ShowFaildAnim());
    }

    public IEnumerator ShowFaildAnim()
    {
        if (OpenMainForm is not { } mf) yield break;
        mf.countDownTrans?.SetActive(true);
        // Out of balls, the stage is being lost until a last block says otherwise: the count-down shows
        // only while the result is not a win.
        Data.fightResult = false;
        StartLossCountDown(mf, failWaitSeconds);
        Data.deadNum++;
        yield return Wait.Seconds(failWaitSeconds);
        // The winning shot shown again stands a structure up for a while: the outcome is the play's, after it.
        while (ShotReplay.Instance is { Playing: true }) yield return null;
        GunControl.isFireSpecical = false;
        mf.countDownTrans?.SetActive(false);
        var gd = Data;
        // The pause box makes way for the failure panel only: when the last blocks fell during the wait, a
        // player who paused meanwhile keeps the box, or play would stay paused with no button to resume it.
        if (enemyGroup is not { enemys.Count: > 0 } || gd.paodanNum > 0) yield break;
        mf.confirm?.SetActive(false);
        NoteStageLost(gd.curLevelName ?? "");

        StageRecorder.Instance?.EndStage(won: false);
        GameEntry.uIManager.OpenUIForm("BattleForm", null);
        string stage = gd.curLevelName ?? "";
        if (StageTag(stage) is { } tag)
            Log(tag.Fail + StageKey(stage, tag.Removed), Fmt("用户在{0}关卡失败的次数", stage), "1");
        int cp = gd.Checkpoints;
        if (cp <= 20) Log("6000" + Dec(cp), Fmt("用户在{0}等级失败的次数", cp), "1");
        Debuger.Log("用户在{0}关卡失败的次数", stage);
        CountPlanAResult();
    }

    public void OnEnemyDie(GameEventType evt, object[] args)
    {
        if (args.Length == 0 || args[0] is not string name || enemyGroup is null) return;
        var gd = Data;
        var list = enemyGroup.enemys;
        int found = -1;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e is null || e.IsDestroyed || e.Owner.IsDestroyed || e.Owner.Name != name) continue;
            found = i;
            break;
        }
        // A death that is not on the list (already booked, or of a structure replaced since) changes nothing.
        if (found < 0) return;
        list.RemoveAt(found);
        // The winning shot shown again books nothing: its end is only compared with the play's.
        if (ShotReplay.Instance is { Playing: true } replay)
        {
            if (list.Count == 0) replay.StageEnded(StageRecorder.StageHash(World));
            return;
        }
        gd.score++;
        // The per-block "+1" of old piled up over the score: one pop per shot adds them up instead.
        AddToShotPop(1);
        OpenMainForm?.SetScore();
        if (list.Count > 0 || gd.paodanNum < 0) return;
        StageCleared();
    }

    private void StageCleared()
    {
        var gd = Data;
        var mf = OpenMainForm;
        GameEntry.uIManager.CloseUIForm("BattleForm", null);
        var (key, label) = RemainingBallEvent(gd.paodanNum);
        Log(key, label, "1");
        Debuger.Log("用户剩余球{0}", gd.paodanNum);
        string stage = gd.curLevelName ?? "";
        if (StageTag(stage) is { } tag)
            Log(tag.Clear + StageKey(stage, tag.Removed), Fmt("用户通关{0}关卡的次数", stage), "1");
        int cp = gd.Checkpoints;
        if (cp <= 20) Log("6100" + Dec(cp), Fmt("用户在{0}等级通关的次数", cp), "1");
        QuorvelLog.Instance.LogQuestCompleted(cp, stage, gd.startNum, (int)gd.levelTimes);
        Debuger.Log("用户在{0}关卡通关的次数", stage);
        CountPlanAResult();

        gd.isGameing = false;
        GunControl.CanFire = false;
        gd.fightResult = true;
        StageRecorder.Instance?.EndStage(won: true);
        gd.CurAchievement = CaculateAchievement(gd.paodanNum)!;
        int bonus = gd.paodanNum * ScorePerBallLeft;
        gd.score += bonus;
        gd.ModifyRankInfo();
        if (bonus > 0) DoScroAnim(bonus, 1.0f);
        mf?.SetScore();

        // The next structure (or the end of the big level) waits for the clear's beat: the grade's show.
        if (stage == gd.bossLvName)
        {
            _bigLevelEnded = false;
            BeginClearBeat(PlanCAtBossClear);
        }
        else
        {
            CaculateSpecialPaodan();
            gd.LvNames.Remove(stage);
            gd.startNum++;
            BeginClearBeat(ShowRewardPanel);
        }
        FlushStars();
        DoAcihevementAnim();
    }

    internal static (string Key, string Label) RemainingBallEvent(int left) => left switch
    {
        >= 15 => ("34001", "剩余球的数量>=15的总次数"),
        >= 12 => ("34002", "剩余球的数量>=12的总次数"),
        >= 10 => ("34003", "剩余球的数量>=10的总次数"),
        9 => ("34004", "剩余球的数量==9的总次数"),
        8 => ("34005", "剩余球的数量==8的总次数"),
        7 => ("34006", "剩余球的数量==7的总次数"),
        6 => ("34007", "剩余球的数量==6的总次数"),
        5 => ("34008", "剩余球的数量==5的总次数"),
        4 => ("34009", "剩余球的数量==4的总次数"),
        3 => ("34010", "剩余球的数量==3的总次数"),
        2 => ("34011", "剩余球的数量==2的总次数"),
        1 => ("34012", "剩余球的数量==1的总次数"),
        _ => ("34013", "剩余球的数量==0的总次数"),
    };

    internal readonly record struct Tag(string Name, string Clear, string Fail, string Removed);

    private static readonly Tag[] Tags =
    [
        new("BL", "510", "410", "BL10"),
        new("BOSS", "520", "420", "BOSS10"),
        new("CS", "530", "430", "CS10"),
        new("PT", "540", "440", "PT10"),
        new("YD", "550", "450", "YD10"),
        new("ZD", "560", "460", "ZD10"),
    ];

    internal static Tag? StageTag(string stage)
    {
        foreach (var t in Tags)
            if (stage.Contains(t.Name, StringComparison.Ordinal)) return t;
        return null;
    }

    private static string StageKey(string stage, string removed) => stage.Replace(removed, "", StringComparison.Ordinal);

    /// <summary>The grade of a stage cleared with <paramref name="paodanNum"/> balls left; null when the table is empty.</summary>
    public static achievement? CaculateAchievement(int paodanNum)
    {
        var grade = new achievement();
        if (paodanNum < 1) return grade;
        var rows = GameConfig.Instance.achievementDict.Values;
        if (rows.Count == 0) return null;
        achievement? pick = null;
        foreach (var row in rows)
        {
            pick = row;
            if (row.mNum >= paodanNum) break;
        }
        grade.id = pick!.id;
        grade.mNum = pick.mNum;
        grade.evaluate = pick.evaluate;
        grade.mRewardNum = pick.mRewardNum;
        grade.evaluateIcon = pick.evaluateIcon;
        return grade;
    }

    /// <summary>Shows the reward balls earned (when any) and goes on to the next stage.</summary>
    public void ShowRewardPanel()
    {
        var mf = OpenMainForm;
        var label = Entry?.rewardNum;
        if (mf is not null)
        {
            mf.countDownTrans?.SetActive(false);
            Data.CurAchievement = CaculateAchievement(Data.paodanNum)!;
            label?.SetActive(Data.CurAchievement.mRewardNum > 0);
        }
        if (mf is not null && label is not null && Data.CurAchievement.mRewardNum > 0)
        {
            SetLabel(label, Dec(Data.CurAchievement.mRewardNum));
            label.Transform.LocalPosition = new Vector3(4.74f, 5f, -0.7f);
            label.Transform.LocalScale = new Vector3(0.02f);
            LocalTween.Scale(this, label.Transform, new Vector3(0.06f), 0.3f, () =>
            {
                GunControl.CanFire = true;
                LoadLV();
                // It flies into the cannon and is gone: the double shots are counted beside the balls.
                LocalTween.Move(this, label.Transform, new Vector3(4.68f, 4.46f, 3.49f), 0.2f,
                    () => LocalTween.Scale(this, label.Transform, new Vector3(0.02f), 0.2f, () => label.SetActive(false)));
            });
            return;
        }
        GunControl.CanFire = true;
        LoadLV();
    }

    /// <summary>A floating "+n" over the score.</summary>
    public void DoScroAnim(int score, float time)
    {
        if (OpenMainForm is not { } mf) return;
        var source = score < 2 ? mf.scroeLB : mf.bigScoreLB;
        if (source is null || mf.scroeLB is not { } anchor) return;
        var copy = World.Instantiate(source, mf.StartForm);
        copy.SetActive(true);
        LangText.Set(copy, "level.score_pop", score);
        copy.Transform.LocalScale = new Vector3(2f);
        LocalTween.Scale(this, copy.Transform, Vector3.One, 0.3f);
        var a = anchor.Transform.LocalPosition;
        Vector3 start, end;
        if (score < 2)
        {
            start = new Vector3(a.X + World.CosmeticRandom.Range(-50, 50), a.Y + World.CosmeticRandom.Range(-50, 50), 0);
            end = start with { Y = 420 };
        }
        else
        {
            start = new Vector3(a.X, a.Y - 400, 0);
            end = start with { Y = 230 };
        }
        copy.Transform.LocalPosition = start;
        LocalTween.Move(this, copy.Transform, end, time, () => World.Destroy(copy), LocalTween.Ease.OutQuad);
    }

    /// <summary>The grade rises over the field; play resumes when it is gone.</summary>
    public void DoAcihevementAnim()
    {
        if (OpenMainForm is not { acieveSP: { } sp }) return;
        ShowGradeWord(sp);
        sp.Transform.LocalPosition = Vector3.Zero;
        // A clear with no ball left has no grade: nothing to show, play goes on when the move ends.
        sp.SetActive(Data.CurAchievement.evaluateIcon.Length > 0);
        _gradeMove = LocalTween.Move(this, sp.Transform, new Vector3(0, 295, 0), 1f, GradeShown);
        if (sp.ActiveSelf) FirstRunTips.Show(FirstRunTips.Grades);
    }

    public void ShowStars()
    {
        if (OpenMainForm is not { } mf || Entry is not { } ge) return;
        for (int i = 0; i < mf.stars.Count; i++)
        {
            bool shown = i < ge.mMaxStarNum;
            mf.stars[i].SetActive(shown);
            SetSprite(MarkerSprite(mf.stars[i]), shown ? "Interface_guankashu_2" : "Interface_guankashu_1");
        }
    }

    public void FlushStars()
    {
        if (OpenMainForm is not { } mf) return;
        for (int i = 0; i < mf.stars.Count; i++)
            if (mf.stars[i].ActiveSelf)
                SetSprite(MarkerSprite(mf.stars[i]), i < Data.startNum ? "Interface_guankashu_1" : "Interface_guankashu_2");
        RelayoutStars(mf);
    }

    // A marker is its own sprite, or holds it as "Mark" beside the ring of the current stage.
    private static SceneObject MarkerSprite(SceneObject marker) => marker.Find("Mark") ?? marker;

    public void ShowVictoryAnim(int random)
    {
        Log("36107", "通关界面出现次数", "1");
        if (OpenMainForm is { } mf)
        {
            GunControl.CanFire = false;
            mf.victoryPanel?.SetActive(true);
        }
        OpenVictoryForm(random);
    }

    // ---------------- interstitial scheduling ----------------

    private static CloudConfig? Plan(CloudType id)
    {
        // A configuration without this plan means the plan is off.
        if (GameConfig.Instance.cloudDict.TryGetValue((int)id, out var plan)) return plan;
        return null;
    }

    private static bool IsOn(CloudConfig? plan) => plan is { isOpen: 1 };

    /// <summary>Plan A: one more stage result since the last interstitial.</summary>
    private static void CountPlanAResult()
    {
        var a = Plan(CloudType.PlanA);
        if (!IsOn(a) || Data.Checkpoints < a!.level) return;
        Data.playLevelNum++;
        Debuger.Log("关卡加载{0}次,第{1}次播放广告", Data.playLevelNum, a.argX + 1);
    }

    /// <summary>Plan B: play time counts while a stage is being played.</summary>
    private static void CountPlanBTime(float dt)
    {
        var gd = Data;
        if (!gd.isGameing) return;
        var b = Plan(CloudType.PlanB);
        if (IsOn(b) && gd.checkpoints >= b!.level) gd.playTime += dt;
    }

    /// <summary>At each stage load: is an interstitial due by plan A or B?</summary>
    public void SetAdsArg()
    {
        var gd = Data;
        Debuger.Log("已经玩了{0}秒", gd.playTime);
        if (Plan(CloudType.PlanA) is { } a && gd.playLevelNum > a.argX)
        {
            gd.InterstitialAds = true;
            if (Entry is { } ge) ge.adType = AdType.AT_PlanA;
            Debuger.Log("已经玩了{0}次关卡，即将播放的广告", gd.playLevelNum);
            Log("24001", "激励视频方案1出现次数", "1");
        }
        if (Plan(CloudType.PlanB) is { } b && gd.playTime > b.argX)
        {
            gd.InterstitialAds = true;
            if (Entry is { } ge) ge.adType = AdType.AT_PlanB;
            Debuger.Log("已经玩了{0}秒，即将播放的广告", gd.playTime);
            Log("24003", "激励视频方案2出现次数", "1");
        }
        PlayInterstitialAds();
    }

    public void PlayInterstitialAds()
    {
        if (!Data.InterstitialAds) return;
        Debuger.LogError("开始播放广告");
        InterstitialAd.Instance.ShowInterstitialAd();
    }

    /// <summary>Plan C: after a boss, an interstitial every few checkpoints; the big level ends when it closes.</summary>
    private void PlanCAtBossClear()
    {
        var c = Plan(CloudType.PlanC);
        int cp = Data.Checkpoints;
        if (IsOn(c)) Debuger.Log("从{0}关开始，每隔{1}关播放广告", c!.level, c.argX);
        if (IsOn(c) && IsPlanCDue(cp, c!.level, c.argX))
        {
            if (Entry is { } ge) ge.adType = AdType.AT_NextLV;
            InterstitialAd.Instance.ShowInterstitialAd();
            Debuger.Log("成功播放PlanC广告");
            return;
        }
        EndBigLevel();
    }

    // The victory is shown once per boss clear: an interstitial may report both "not shown" and "closed".
    private void EndBigLevel()
    {
        if (_bigLevelEnded) return;
        _bigLevelEnded = true;
        StartRoutine(GoNextBigLV());
    }

    internal static bool IsPlanCDue(int cp, int level, int argX) =>
        cp >= level && (cp == level || (argX != 0 && (cp - level) % argX == 0));

    // ---------------- rewards and offers ----------------

    public void OnVideoReward(GameEventType evt, object[] args)
    {
        switch (Entry?.adType)
        {
            case AdType.AT_Extra: OnExtraReward(); break;
            case AdType.AT_NewGet: OnNewGet(); break;
            case AdType.AT_DoubleReward: OnDoubleReward(); break;
            case AdType.AT_UnlockShell: OnUnlockShell(); break;
            case AdType.AT_HardLV: OnHardReward(); break;
        }
    }

    public void onRewardedVideoAdClosedEvent(GameEventType evt, object[] args)
    {
        switch (Entry?.adType)
        {
            case AdType.AT_Extra: ShowBattleMessage("notice.video_unfinished", "notice.no_extra_balls"); break;
            case AdType.AT_HardLV: ShowMainMessage("notice.video_unfinished", "notice.no_extra_balls"); break;
            case AdType.AT_NewGet:
            case AdType.AT_UnlockShell: ShowMainMessage("notice.video_unfinished", "notice.cant_unlock"); break;
            case AdType.AT_DoubleReward: ShowMainMessage("notice.video_unfinished", "notice.cant_get_reward"); break;
        }
    }

    public void onInterstialVideoAdClosedEvent(GameEventType evt, object[] args)
    {
        switch (Entry?.adType)
        {
            case AdType.AT_Again: BattleFormAngin(); break;
            case AdType.AT_Clearance: BattleFormLoadMainMenu(); break;
            case AdType.AT_NextLV: EndBigLevel(); break;
        }
    }

    /// <summary>Revive: three more balls, and the failure no longer counts for plan A.</summary>
    public void OnExtraReward()
    {
        var gd = Data;
        gd.paodanNum += 3;
        Log("31002", "游戏失败界面，通过3颗额外球（revive）再次返回到游戏的次数", "1");
        if (gd.playLevelNum > 0) gd.playLevelNum--;
        GameEntry.uIManager.CloseUIForm("BattleForm", null);
        GunControl.CanFire = true;
        // Back in play, whatever the pause box said when the loss came: a paused loss left play stopped.
        OpenMainForm?.confirm?.SetActive(false);
        gd.isGameing = true;
        FlushLeftPaoDan();
        FlushPaoDan();
    }

    /// <summary>One more charge of the special shot; full at the maximum.</summary>
    public void CaculateSpecialPaodan()
    {
        if (Entry is not { } ge) return;
        if (ge.mSpecialBallNum < ge.mMaxSpecialBallNum) ge.mSpecialBallNum++;
        if (ge.mSpecialBallNum >= ge.mMaxSpecialBallNum)
        {
            ge.specialBall = true;
            Log("22001", "特殊子弹（火箭）出现的次数", "1");
        }
        ShowSpecialCharge(ge);
    }

    /// <summary>Announces every cannon and scene skin that the checkpoint and the diamonds now reach, once each.</summary>
    public IEnumerator ShowNewgetAnim()
    {
        var gd = Data;
        var cfg = GameConfig.Instance;
        int cp = gd.Checkpoints;
        for (int i = 1; i <= cfg.cannonSkinDict.Count; i++)
        {
            if (!cfg.cannonSkinDict.TryGetValue(i, out var skin) || cp < skin.mPoint || gd.money < skin.mMoney) continue;
            if (!Announce(gd.skins, i, gd.ModifyPaoSkin)) continue;
            if (OpenMainForm is not { } mf) continue;
            yield return StartRoutine(ShowTip(mf, skin.cannonIconName, i));
            (newItemType, newItemId, showNewItem) = ("cannon", i, true);
        }
        for (int i = 1; i <= cfg.sceneSkinDict.Count; i++)
        {
            if (!cfg.sceneSkinDict.TryGetValue(i, out var scene) || cp < scene.mPoint || gd.money < scene.mMoney) continue;
            if (!Announce(gd.scenes, i, gd.ModifySceneSkin)) continue;
            if (OpenMainForm is not { } mf) continue;
            yield return StartRoutine(ShowTip(mf, scene.sceneIconName, i));
            (newItemType, newItemId, showNewItem) = ("scene", i, true);
        }
    }

    // Marks a newly reachable item as announced; false when it was announced before (or has no record).
    private static bool Announce(OrderedDictionary<int, Skinrate> items, int id, Action<Skinrate> modify)
    {
        Skinrate? record = null;
        for (int key = 1; key <= items.Count; key++)
            if (items.TryGetValue(key, out var r) && r.id == id) { record = r; break; }
        if (record is null || record.firstGet == 1) return false;
        record.firstGet = 1;
        record.redPoint = 1;
        modify(record);
        Data.SaveData();
        return true;
    }

    private IEnumerator ShowTip(MainForm mf, string icon, int id)
    {
        if (mf.getTipsPanel is { } panel)
        {
            if (mf.newGetIcon is { } sprite) SetSprite(sprite, icon);
            panel.Transform.LocalScale = new Vector3(0.01f);
            panel.SetActive(true);
            LocalTween.Scale(this, panel.Transform, Vector3.One, 0.5f);
            yield return Wait.Seconds(2f);
            LocalTween.Scale(this, panel.Transform, new Vector3(0.01f), 0.5f);
            yield return Wait.Seconds(0.5f);
            panel.SetActive(false);
        }
        Bus?.SendEvent(GameEventType.ShowTips, [id]);
    }

    /// <summary>The victory box opened with "continue".</summary>
    public void BoxBtn()
    {
        int cp = Data.Checkpoints;
        Log("9000" + Dec(cp), Fmt("通关界面点击continue次数_等级{0}", cp), "1");
        StartRoutine(OpenBox(100));
    }

    public void DoubleReward()
    {
        if (Entry is { } ge) ge.adType = AdType.AT_DoubleReward;
        RewardAd.Instance.ShowRewardAd();
    }

    public void OnDoubleReward()
    {
        Log("73001", "通关界面点击多倍钻石视频播放的总次数", "1");
        StartRoutine(OpenBox(randomNum));
    }

    /// <summary>The box: diamonds are added, then the new-item offer or the next big level.</summary>
    public IEnumerator OpenBox(int random)
    {
        yield return Wait.Seconds(0.5f);
        var mf = OpenMainForm;
        if (mf is not null)
        {
            mf.mengban?.SetActive(true);
            mf.victoryPanel?.SetActive(false);
            mf.baoxiangAnim?.SetActive(true);
            MusicManager.Instance.PlayEffectBase(baoxiangMusicPath, false);
            PlayBoxAnimation(mf);
            yield return Wait.Seconds(1.5f);
            mf.baoxiangAnim?.SetActive(false);
            if (mf.addzuanshi is { } fly)
            {
                fly.SetActive(true);
                if (fly.Children.Count > 0) LangText.Set(fly.Children[0], "level.gain", random);
                fly.Transform.LocalPosition = new Vector3(300, 450, 0);
                var to = mf.zuanshiObj?.Transform.LocalPosition ?? Vector3.Zero;
                LocalTween.Move(this, fly.Transform, to, 0.5f, () => fly.SetActive(false));
            }
            yield return Wait.Seconds(0.5f);
        }
        if (SavedRecord() is { } saved)
        {
            saved.money += random;
            Data.Money = saved.money;
        }
        Bus?.SendEvent(GameEventType.GoldUpdate, GameEventManager.NoArgs);
        FirstRunTips.Show(FirstRunTips.Diamonds);
        if (mf?.zuanshiObj is { } counter)
        {
            counter.Transform.LocalScale = Vector3.One;
            LocalTween.Scale(this, counter.Transform, new Vector3(1.5f), 0.2f,
                () => LocalTween.Scale(this, counter.Transform, Vector3.One, 0.2f));
        }
        GunControl.CanFire = true;
        mf?.mengban?.SetActive(false);
        GetNewPanel();
    }

    public void BulletReward()
    {
        if (Entry is not { } ge) return;
        ge.adType = AdType.AT_Shop;
        Data.itemType = ItemType.BulletItem;
        ge.isPlayAds = true;
        RewardAd.Instance.ShowRewardAd();
    }

    /// <summary>A special-bullet video watched on the victory panel: one video less, then the bullet panel and the box.</summary>
    public void OnPlayBulletAds()
    {
        if (Entry is not { } ge) return;
        if (Data.bulletVideoDic.TryGetValue(ge.SpecialId, out var video)) video.playCount--;
        Data.SaveData();
        Log("3540" + Dec(ge.SpecialId - 1), Fmt("特殊子弹{0}的通关界面，看视频成功次数", ge.SpecialId), "1");
        StartRoutine(ShowSuperFire());
    }

    public void OnBulletReward() => StartRoutine(ShowSuperFire());

    public IEnumerator ShowSuperFire()
    {
        yield return StartRoutine(SuperFireReward());
        StartRoutine(OpenBox(100));
    }

    public IEnumerator SuperFireReward()
    {
        if (OpenMainForm is not { } mf) yield break;
        mf.victoryPanel?.SetActive(false);
        if (mf.showSuperFire is not { } panel) yield break;
        panel.SetActive(true);
        OpenSuperFirePanel(mf);
        panel.Transform.LocalScale = new Vector3(0.01f);
        LocalTween.Scale(this, panel.Transform, Vector3.One, 0.5f);
        yield return Wait.Seconds(2f);
        LocalTween.Scale(this, panel.Transform, new Vector3(0.01f), 0.5f);
        yield return Wait.Seconds(0.5f);
        panel.SetActive(false);
    }

    public void GetNewPanel()
    {
        if (OpenMainForm is null) return;
        if (!showNewItem)
        {
            StartNextLevel();
            HideNewItemPanel();
            return;
        }
        showNewItem = false;
        OpenNewItemPanel(newItemType, newItemId);
    }

    public void PassNewPanel()
    {
        if (OpenMainForm is null) return;
        StartNextLevel();
        HideNewItemPanel();
    }

    /// <summary>The special shot unlocked by a video.</summary>
    public void OnUnlockShell()
    {
        Log("35601", "特殊子弹1的获得人数", "1");
        if (OpenMainForm is not { } mf) return;
        Data.isUnlockSpecial = true;
        Data.SaveData();
        mf.lockSp?.SetActive(false);
        Debuger.Log("解锁了特殊炮弹");
    }

    /// <summary>Three extra balls for a video during play, flown in beside the cannon.</summary>
    public void OnHardReward()
    {
        if (OpenMainForm is not { } mf) return;
        mf.hardLevelTips?.SetActive(false);
        void Grant()
        {
            mf.addpaodan?.SetActive(false);
            Data.paodanNum += 3;
            FlushLeftPaoDan();
            FlushPaoDan();
            if (Entry?.paodanNum is { } counter)
            {
                counter.Transform.LocalScale = new Vector3(0.02f, 0.02f, 1f);
                LocalTween.Scale(this, counter.Transform, new Vector3(0.03f, 0.03f, 1f), 0.2f,
                    () => LocalTween.Scale(this, counter.Transform, new Vector3(0.02f, 0.02f, 1f), 0.2f));
            }
        }
        if (mf.addpaodan is not { } fly)
        {
            Grant();
            return;
        }
        fly.SetActive(true);
        fly.Transform.LocalPosition = new Vector3(0, -300, 0);
        LocalTween.Move(this, fly.Transform, new Vector3(-187, -420, 0), 0.5f, Grant);
    }

    // ---------------- steps that wait for the interface ----------------
    // Each of these drives a widget or panel of the forms. They skip until those widgets exist, and the
    // flow goes on without them.

    /// <summary>The text of a label, in the play field or on a form.</summary>
    private static void SetLabel(SceneObject label, string text) => LangText.Plain(label, text);

    public void OnNewGet() => GrantNewItem();
}
