using System.Collections;
using System.Numerics;
using Bombard.Analytics;
using Bombard.App;
using Bombard.Config;
using Bombard.Engine.Scene;
using Bombard.Engine.Timing;
using Bombard.Ui;
using Bombard.Lang;

namespace Bombard.Gameplay;

// Shots and their results: a shot is booked, a stage is lost after its wait or cleared by its last block,
// the score and grade follow, and the analytics keys of each result.
public sealed partial class GameControl
{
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
        var panel = Panel;
        if (GunControl.isFireSpecical)
        {
            if (ge is not null)
            {
                ge.specialBall = false;
                ge.mSpecialBallNum = 0;
            }
            panel?.SetSpecialButton(false);
            GunControl.isFireSpecical = false;
        }
        else
        {
            gd.paodanNum--;
            gd.CurAchievement.mRewardNum--;
        }
        if (ge is { specialBall: true }) panel?.SetSpecialButton(true);
    }

    public void FlushLeftPaoDan()
    {
        if (Entry is not { } ge) return;
        var gd = Data;
        for (int i = 0; i < ge.paodanList.Count; i++) ge.paodanList[i].SetActive(i < gd.paodanNum);
        for (int i = 0; i < ge.paodanList2.Count; i++) ge.paodanList2[i].SetActive(i < gd.CurAchievement.mRewardNum);
        FlushDoubleShots();
    }

    public void FlushPaoDan() => Panel?.ShowBalls();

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
        if (Panel is not { } panel) yield break;
        // Out of balls, the stage is being lost until a last block says otherwise: the count-down shows
        // only while the result is not a win.
        Data.fightResult = false;
        panel.ShowCountDown(failWaitSeconds);
        Data.deadNum++;
        yield return Wait.Seconds(failWaitSeconds);
        // The winning shot shown again stands a structure up for a while: the outcome is the play's, after it.
        while (ShotReplay.Instance is { Playing: true }) yield return null;
        GunControl.isFireSpecical = false;
        panel.HideCountDown();
        var gd = Data;
        // The pause box makes way for the failure panel only: when the last blocks fell during the wait, a
        // player who paused meanwhile keeps the box, or play would stay paused with no button to resume it.
        if (enemyGroup is not { enemys.Count: > 0 } || gd.paodanNum > 0) yield break;
        panel.HidePauseBox();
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
        Panel?.ShowScore();
        if (list.Count > 0 || gd.paodanNum < 0) return;
        StageCleared();
    }

    private void StageCleared()
    {
        var gd = Data;
        var panel = Panel;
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
        panel?.ShowScore();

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
        var panel = Panel;
        var label = Entry?.rewardNum;
        if (panel is not null)
        {
            panel.HideCountDown();
            Data.CurAchievement = CaculateAchievement(Data.paodanNum)!;
            label?.SetActive(Data.CurAchievement.mRewardNum > 0);
        }
        if (panel is not null && label is not null && Data.CurAchievement.mRewardNum > 0)
        {
            LangText.Plain(label, Dec(Data.CurAchievement.mRewardNum));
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
        if (Panel is not { } panel) return;
        var source = score < 2 ? panel.ScorePop : panel.BigScorePop;
        if (source is null || panel.ScorePop is not { } anchor) return;
        var copy = World.Instantiate(source, panel.PlayScreen);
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
        if (Panel is not { GradeBadge: { } sp }) return;
        ShowGradeWord(sp);
        sp.Transform.LocalPosition = Vector3.Zero;
        // A clear with no ball left has no grade: nothing to show, play goes on when the move ends.
        sp.SetActive(Data.CurAchievement.evaluateIcon.Length > 0);
        _gradeMove = LocalTween.Move(this, sp.Transform, new Vector3(0, 295, 0), 1f, GradeShown);
        if (sp.ActiveSelf) FirstRunTips.Show(FirstRunTips.Grades);
    }

    public void ShowStars()
    {
        if (Panel is not { } panel || Entry is not { } ge) return;
        panel.ShowMarkers(ge.mMaxStarNum);
    }

    public void FlushStars()
    {
        Panel?.FlushMarkers(Data.startNum, Entry?.mMaxStarNum ?? 0);
    }

    public void ShowVictoryAnim(int random)
    {
        Log("36107", "通关界面出现次数", "1");
        if (Panels is { } panels)
        {
            GunControl.CanFire = false;
            panels.ShowVictoryPanel(true);
        }
        OpenVictoryForm(random);
    }
}
