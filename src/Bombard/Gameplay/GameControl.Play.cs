using System.Collections;
using System.Numerics;
using Bombard.Engine.Effects;
using Bombard.Engine.Physics;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;
using Bombard.Engine.Timing;
using Bombard.Engine.Ui;
using Bombard.Ui;
using Bombard.Lang;

namespace Bombard.Gameplay;

// What the player sees of a stage in play: the one score pop per shot, the beat after a clear, the first-run
// pointer and the counters beside the cannon.
public sealed partial class GameControl
{
    /// <summary>Seconds the grade badge shows after a clear before the next structure goes up (a click skips).</summary>
    public float gradeShowSeconds = 1f;

    /// <summary>Seconds a shot's score pop stays after its last block, before it floats off.</summary>
    public float shotPopHoldSeconds = 0.9f;

    private ShotPop? _shotPop;
    private int _shotPopSum;
    // Every pop made so far: one that has floated off and hidden is shown again for a later shot.
    private List<ShotPop> _shotPops = [];
    private Routine? _gradeMove;
    private Routine? _clearBeat;

    /// <summary>True while the stage just cleared is still being celebrated and the next one is not up yet.</summary>
    public bool InClearBeat => _clearBeat is { IsDone: false };

    // ---------------- the score pop of a shot ----------------

    // A new shot starts its own pop; the previous one floats off.
    private void BeginShotPop()
    {
        ReleaseShotPop();
        _shotPopSum = 0;
    }

    /// <summary>One block of the current shot came down: its pop shows the shot's sum so far.</summary>
    private void AddToShotPop(int points)
    {
        _shotPopSum += points;
        if (Panel is not { ShotScore: { } source }) return;
        if (_shotPop is not { Holding: true } pop || pop.Label.IsDestroyed)
        {
            pop = TakeShotPop(source);
            pop.Begin(source.Transform.LocalPosition);
            _shotPop = pop;
            if (_shotPopSteps is not { IsDone: false }) _shotPopSteps = StartRoutine(StepShotPops());
        }
        LangText.Set(pop.Label, "level.score_pop", _shotPopSum);
        // Each block kicks the pop up and it eases back on the pops' step: a collapse that brings down a block a
        // frame starts nothing new per block.
        pop.Kick(Time.Time, Time.Time + shotPopHoldSeconds);
    }

    private Routine? _shotPopSteps;

    // Moves the pops once a frame while any is up (a barrage keeps one routine going for all of them).
    private IEnumerator StepShotPops()
    {
        bool any = true;
        while (any)
        {
            yield return null;
            any = false;
            foreach (var pop in _shotPops)
            {
                if (pop.Label.IsDestroyed) continue;
                pop.Step(Time.Time, Time.DeltaTime);
                any |= pop.InPlay;
            }
        }
    }

    // A pop that has floated off, or a new copy of the panel's.
    private ShotPop TakeShotPop(SceneObject source)
    {
        _shotPops.RemoveAll(static p => p.Label.IsDestroyed);
        foreach (var p in _shotPops)
            if (IsIdle(p, source)) return p;
        return MakeShotPop(source);
    }

    private static bool IsIdle(ShotPop pop, SceneObject source) => !pop.InPlay && pop.Label.Parent == source.Parent;

    private ShotPop MakeShotPop(SceneObject source)
    {
        var copy = World.Instantiate(source, source.Parent);
        copy.SetActive(false);
        var pop = new ShotPop(copy);
        _shotPops.Add(pop);
        return pop;
    }

    /// <summary>Pops a barrage keeps up at once: the one adding up and those before it floating off.</summary>
    public const int ReservedShotPops = 4;

    // Made when a stage goes up or play begins, rather than by the first shots.
    private void ReserveShotPops()
    {
        if (Panel is not { ShotScore: { } source }) return;
        _shotPops.RemoveAll(static p => p.Label.IsDestroyed);
        int idle = 0;
        foreach (var p in _shotPops)
            if (IsIdle(p, source)) idle++;
        for (; idle < ReservedShotPops; idle++) MakeShotPop(source);
    }

    private void ReleaseShotPop()
    {
        if (_shotPop is null) return;
        _shotPop.Release();
        _shotPop = null;
    }

    // ---------------- the beat after a clear ----------------

    /// <summary>After a clear: the moment of the clear, the grade's show, then the next structure.</summary>
    private void BeginClearBeat(Action next) => _clearBeat = StartRoutine(ClearBeat(next));

    private IEnumerator ClearBeat(Action next)
    {
        yield return StartRoutine(ClearMoment());
        yield return StartRoutine(GradeShow());
        next();
    }

    /// <summary>The moment of the clear itself, before the grade finishes: the winning shot may be shown again.</summary>
    private static IEnumerator ClearMoment()
    {
        ShotReplay.Instance?.Offer();
        yield break;
    }

    /// <summary>The grade badge shows its rise; a click cuts it short. A replay of the shot holds it where it was.</summary>
    private IEnumerator GradeShow()
    {
        double end = Time.Time + gradeShowSeconds;
        // The click that brought the last block down is not taken as a skip.
        yield return null;
        while (Time.Time + Clock.TimeEpsilon < end)
        {
            if (ShotReplay.Instance is { Playing: true })
            {
                double left = end - Time.Time;
                while (ShotReplay.Instance is { Playing: true }) yield return null;
                end = Time.Time + left;
                // The click that started it is not a skip either.
                yield return null;
                continue;
            }
            if (World.Input.PointerPressed && !OverReplayButton()) break;
            yield return null;
        }
        ShotReplay.Instance?.Withdraw();
        FinishGradeShow();
    }

    private bool OverReplayButton() =>
        ShotReplay.Instance?.ShownButton is { } b && UiSystem.Of(World) is { } ui && ui.TryGetScreenPoint(b.Owner, out var p)
        && Vector2.Distance(p, World.Input.PointerPosition) < 140;

    /// <summary>
    /// Puts the stage up again for the winning shot's replay. What the clear left (its blocks and balls, as
    /// they lie and move) is set aside, hidden, and comes back after it; only the shards of the last hits go.
    /// </summary>
    internal void PutUpAgain(string stage)
    {
        PlayFeel.Instance?.Settle();
        SetPlayAside();
        World.FindComponent<MeshExploder>()?.ClearFragments();
        ObjectPool.Instance.ClearPool();
        RequestStage(stage);
    }

    /// <summary>The replayed structure and its balls go; what the clear left comes back as it was.</summary>
    internal void ClearReplayed()
    {
        PlayFeel.Instance?.Settle();
        DestroyEnemys();
        ReCycleBullet();
        BringPlayBack();
    }

    private sealed record PlayAside(Dictionary<string, SceneObject> Stages, EnemyGroup? Group, List<SceneObject> Balls, List<(RigidBody Body, Vector3 Velocity, Vector3 Spin, bool Gravity)> Motion);

    private PlayAside? _aside;

    private void SetPlayAside()
    {
        if (_aside is not null) return;
        var balls = Gun?.bullets is { } list ? new List<SceneObject>(list) : [];
        var aside = new PlayAside(new Dictionary<string, SceneObject>(enemys), enemyGroup, balls, []);
        // Hiding parks a body and forgets its motion: it is kept here, to be given back with the body.
        foreach (var o in aside.Stages.Values.Concat(balls))
        {
            if (o.IsDestroyed) continue;
            foreach (var rb in o.GetComponentsInChildren<RigidBody>())
                aside.Motion.Add((rb, rb.Velocity, rb.AngularVelocity, rb.UseGravity));
            o.SetActive(false);
        }
        enemys.Clear();
        enemyGroup = null;
        Gun?.bullets.Clear();
        _aside = aside;
    }

    private void BringPlayBack()
    {
        if (_aside is not { } aside) return;
        _aside = null;
        foreach (var (name, stage) in aside.Stages)
        {
            if (stage.IsDestroyed) continue;
            enemys[name] = stage;
            stage.SetActive(true);
        }
        enemyGroup = aside.Group is { IsDestroyed: false } g ? g : null;
        foreach (var b in aside.Balls)
        {
            if (b.IsDestroyed) continue;
            b.SetActive(true);
            Gun?.bullets.Add(b);
        }
        foreach (var (rb, velocity, spin, gravity) in aside.Motion)
        {
            if (rb.IsDestroyed || !rb.Owner.ActiveInHierarchy) continue;
            rb.UseGravity = gravity;
            rb.Velocity = velocity;
            rb.AngularVelocity = spin;
        }
    }

    /// <summary>Back from a replay: the grade's show goes on, or ends as it would have meanwhile.</summary>
    internal void AfterShotReplay(SceneObject? badge, bool badgeShown)
    {
        if (_gradeMove is { IsDone: false }) badge?.SetActive(badgeShown);
        else GradeShown();
    }

    private void FinishGradeShow()
    {
        if (_gradeMove is { IsDone: false } move)
        {
            move.Stop();
            GradeShown();
        }
        _gradeMove = null;
    }

    // The grade's show ends: play may go on (unless the player paused meanwhile).
    private static void GradeShown()
    {
        var panel = Panel;
        if (panel is not { IsPaused: true }) Data.isGameing = true;
        panel?.GradeBadge?.SetActive(false);
    }

    private static void ShowGradeWord(SceneObject badge)
    {
        if (badge.Find("Word")?.GetComponent<Label>() is { } word) PlayTexts.ShowGrade(word, Data.CurAchievement);
        if (badge.GetComponent<Sprite>() is { } sprite) sprite.SetSprite(Data.CurAchievement.evaluateIcon, nativeSize: true);
    }

    // ---------------- where to click, on a first run ----------------

    /// <summary>Stages of the first big level that show the pointer until their first shot.</summary>
    public const int PointerStages = 2;

    /// <summary>Over the structure while a first-run player has not fired at it yet.</summary>
    public void ShowClickPointer(bool firedHere = false)
    {
        if (Panel is not { ClickPointer: { } pointer } panel) return;
        bool show = !firedHere && FirstRunTips.On && Data.Checkpoints == 1 && Data.startNum <= PointerStages
                    && panel.PlayScreen is { ActiveSelf: true } && enemyGroup is { enemys.Count: > 0 };
        pointer.SetActive(show);
        _clickPointer = show ? pointer : null;
        if (show) PlaceClickPointer(pointer);
    }

    // The pointer while it shows, so the per-frame step need not look the main form up.
    private SceneObject? _clickPointer;

    // The camera is still easing into place when a stage goes up, and blocks settle: the pointer follows
    // the highest block every frame it shows, so it never points at the gap where that block stood a moment ago.
    private void PlaceClickPointer(SceneObject pointer)
    {
        if (Camera.Main(World) is not { } cam || World.ScreenWidth <= 0 || World.ScreenHeight <= 0) return;
        if (enemyGroup is not { enemys.Count: > 0 }) return;
        // The highest block: the one a new player sees first.
        var top = enemyGroup!.enemys[0].Transform.Position;
        foreach (var e in enemyGroup.enemys)
            if (e is { IsDestroyed: false } && e.Transform.Position.Y > top.Y) top = e.Transform.Position;
        var px = cam.WorldToScreenPoint(top);
        float w = World.ScreenWidth, h = World.ScreenHeight, scale = MathF.Min(w / 720f, h / 1280f);
        var canvas = new Vector2((px.X - w / 2) / scale, (h / 2 - px.Y) / scale);
        // The pointer's tip is its lower left corner.
        pointer.Transform.LocalPosition = new Vector3(canvas.X + 30, canvas.Y + 30, 0);
    }

    // ---------------- counters beside the cannon ----------------

    /// <summary>The ball counter, the ball icons and the double shots: shown in a level only.</summary>
    public void ShowLevelCounters(bool inLevel)
    {
        if (Entry is not { } ge) return;
        if (ge.paodanList.Count > 0 && ge.paodanList[0].Parent is { } balls) balls.SetActive(inLevel);
        if (ge.paodanList2.Count > 0 && ge.paodanList2[0].Parent is { } doubles) doubles.SetActive(inLevel);
        ge.paodanNum?.SetActive(inLevel);
        if (!inLevel) ge.rewardNum?.SetActive(false);
        FlushDoubleShots();
        // The first stage goes up behind the menu, before the panel is there to copy its pop from.
        if (inLevel) ReserveShotPops();
    }

    /// <summary>The double shots left, beside the ball counter; hidden when there are none or outside a level.</summary>
    public void FlushDoubleShots()
    {
        if (Entry?.paodanNum?.Parent?.Find("doubleShots") is not { } shown) return;
        int left = Data.CurAchievement.mRewardNum;
        bool inLevel = Entry.paodanNum is { ActiveSelf: true };
        bool show = inLevel && left > 0;
        shown.SetActive(show);
        // Hidden, the count is not written: it runs below zero shot after shot, and it is written here whenever it shows.
        if (!show) return;
        FirstRunTips.Show(FirstRunTips.DoubleShots);
        if (shown.Find("Count") is { } count) LangText.Set(count, PlayTexts.DoubleShotsKey, left);
    }
}
