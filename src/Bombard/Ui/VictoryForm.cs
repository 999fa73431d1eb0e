#pragma warning disable CA1051, CA1707, IDE1006
using Bombard.Analytics;
using Bombard.App;
using Bombard.Config;
using Bombard.Data;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using Bombard.Gameplay;
using static Bombard.Ui.ResultText;

namespace Bombard.Ui;

/// <summary>
/// The victory panel inside the main form: the level just cleared between its neighbours, the scores, the
/// box's diamonds and the three ways to open it (continue, multiplied by a video, a special-bullet video).
/// The two video offers take turns from one victory to the next.
/// </summary>
public class VictoryForm : Component
{
    private static readonly GameState<VictoryForm?> InstanceState = new();
    public static VictoryForm? Instance
    {
        get => InstanceState.Value;
        set => InstanceState.Value = value;
    }

    public Label? clearScore;
    public Label? clearScoreL;
    public Label? clearScoreR;
    public Label? clearBestPoint;
    public Label? clearCheckPoint;
    public Grid? Vgrid;
    public Label? randomGold;
    public SceneObject? RandomBtn;
    public SceneObject? SpecialShellBtn;
    public Sprite? SpecialShellIcon;
    public Label? SpecialShellNum;
    public int SpecialId;
    public bool allUnlock;
    public SuperFireInfo? UnlockInfo;

    protected override void OnCreate()
    {
        Instance = this;
        SingletonRegistry.Track(static () => Instance = null);
    }

    private static GameData Data => GameData.Instance;

    /// <summary>Diamonds of the box opened with "continue" (the video gives <c>randomNum</c>).</summary>
    public const int PlainBox = 100;

    /// <summary>The best record as it stands at the victory: the stored best, or this score when it beats it.</summary>
    public static int BestRecord(GameData gd) => Math.Max(gd.goodPoints, gd.score);

    public void OpenUI(int random)
    {
        var gd = Data;
        var ge = GameEntry.gameEntry;
        int cp = gd.Checkpoints;
        Set(clearScore, Dec(cp));
        Set(clearScoreL, Dec(cp - 1));
        Set(clearScoreR, Dec(cp + 1));
        Set(clearCheckPoint, Dec(gd.score));
        // The best record is stored only when the next level starts: until then this score may be the new best.
        SetKey(clearBestPoint, "victory.best", BestRecord(gd));

        allUnlock = true;
        foreach (var video in gd.bulletVideoDic.Values)
        {
            if (video.playCount == 0) continue;
            if (ge is not null) ge.SpecialId = video.id;
            allUnlock = false;
            break;
        }

        int awards = 0;
        if (ge is not null)
        {
            ge.specialAwardsNum = ge.specialAwardsNum > 0 ? 0 : ge.specialAwardsNum + 1;
            awards = ge.specialAwardsNum;
        }
        RandomBtn?.SetActive(awards > 0);
        SpecialShellBtn?.SetActive(awards <= 0 && !allUnlock);

        if (!allUnlock && ge is not null)
        {
            SpecialId = ge.SpecialId;
            if (GameConfig.Instance.SuperFireInfoDict.TryGetValue(SpecialId, out var info))
            {
                SpecialShellIcon?.SetSprite(info.Icon);
                int left = gd.bulletVideoDic.TryGetValue(SpecialId, out var v) ? v.playCount : 0;
                SetKey(SpecialShellNum, "count.of", info.UnlockAd - left, info.UnlockAd);
            }
            else
            {
                Debuger.LogWarning("special bullet {0} has no table row", SpecialId);
            }
        }

        if (awards > 0)
            QuorvelLog.Instance.LogCustomEvent("7000" + Dec(cp), Fmt("通关界面多倍钻石视频出现次数_等级{0}", cp), "1");
        else if (!allUnlock)
            QuorvelLog.Instance.LogCustomEvent("8000" + Dec(cp), Fmt("通关界面特殊子弹视频出现次数_等级{0}", cp), "1");

        // The box shows what "continue" gives; the video button what the multiplied box gives.
        Set(randomGold, Dec(PlainBox));
        SetKey(RandomBtn?.Find("Text")?.GetComponent<Label>(), PanelTexts.VideoBoxKey, random / PlainBox, random);
        Vgrid?.Reposition();
        Debuger.Log("特殊奖励数字：{0}", awards);
    }

    /// <summary>Continue: the box with the plain reward.</summary>
    public void BoxBtn() => GameControl.Instance?.BoxBtn();

    /// <summary>The multiplied box, for a video.</summary>
    public void DoubleReward()
    {
        int cp = Data.Checkpoints;
        QuorvelLog.Instance.LogCustomEvent("7100" + Dec(cp), Fmt("通关界面多倍钻石视频点击次数_等级{0}", cp), "1");
        GameControl.Instance?.DoubleReward();
    }

    /// <summary>One video towards the offered special bullet.</summary>
    public void BulletReward()
    {
        int cp = Data.Checkpoints;
        QuorvelLog.Instance.LogCustomEvent("8100" + Dec(cp), Fmt("通关界面特殊子弹视频点击次数_等级{0}", cp), "1");
        GameControl.Instance?.BulletReward();
    }
}
