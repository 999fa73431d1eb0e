#pragma warning disable CA1051, CA1707, IDE1006
using System.Collections;
using Bombard.Ads;
using Bombard.Analytics;
using Bombard.App;
using Bombard.Config;
using Bombard.Data;
using Bombard.Engine.Scene;
using Bombard.Engine.Timing;
using Bombard.Engine.Ui;
using Bombard.Gameplay;
using static Bombard.Ui.ResultText;

namespace Bombard.Ui;

/// <summary>
/// The failure panel: best record and this run's score, the revive offer with its ten-second circular
/// count-down, then the retry and home choices, the rank button and a no-video tip box.
/// </summary>
public class BattleForm : UIFormLogic, IAdTipForm
{
    public const string FormName = "BattleForm";

    /// <summary>Seconds of the revive count-down.</summary>
    public const float CountDownSeconds = 10f;

    /// <summary>Remaining seconds at which the retry and home choices appear.</summary>
    public const float FailureAt = 7f;

    public Label? goodPoint;
    public Label? benci;
    public SceneObject? failure;
    public SceneObject? revive;
    public Sprite? countDownSP;
    public MainMessageBox? BattleNoAdsTips;

    public static BattleForm? battle;

    private Routine? _countDown;

    /// <summary>Times the retry and home choices were revealed in this opening (once per count-down).</summary>
    public int FailureShows { get; private set; }

    private static GameData Data => GameData.Instance;

    protected override void AfterClone()
    {
        _countDown = null;
        FailureShows = 0;
    }

    public override void OnInit(object? userData)
    {
        var gd = Data;
        SetKey(goodPoint, "failed.best", gd.goodPoints);
        Set(benci, Dec(gd.score));
        GunControl.CanFire = false;
        failure?.SetActive(false);
        revive?.SetActive(true);
        FailureShows = 0;
        if (_countDown is { IsDone: false }) StopRoutine(_countDown);
        _countDown = StartRoutine(CountDown(CountDownSeconds));
    }

    public override void OnUpdate(float elapseSeconds, float realElapseSeconds) { }

    // Runs after each drawn frame. The choices are revealed once, when the remaining time first reaches 7 s:
    // revealing them at every frame would send the same click event some 420 times in seven seconds.
    private IEnumerator CountDown(float seconds)
    {
        float start = seconds, remaining = seconds;
        bool firstStep = true, revealed = false;
        while (true)
        {
            if (!firstStep && !revealed && remaining <= FailureAt)
            {
                revealed = true;
                ShowFailure();
            }
            firstStep = false;
            if (remaining < 0) yield break;
            remaining -= Time.DeltaTime;
            if (countDownSP is not null) countDownSP.FillAmount = Math.Max(0f, remaining / start);
            yield return Wait.EndOfFrame;
        }
    }

    public void ShowFailure()
    {
        FailureShows++;
        QuorvelLog.Instance.LogCustomEvent("31003", "游戏失败界面，点击restare次数", "1");
        failure?.SetActive(true);
    }

    /// <summary>Revive button: a reward video for three more balls.</summary>
    public void ShowAdvertisement()
    {
        if (GameEntry.gameEntry is { } ge) ge.adType = AdType.AT_Extra;
        string stage = Data.curLevelName ?? "";
        string id = GameConfig.Instance.bulletConsumptionDict.TryGetValue(stage, out var row) ? Dec(row.id) : "";
        QuorvelLog.Instance.LogCustomEvent("5000" + id, Fmt("游戏失败界面点击复活按钮次数_关卡{0}", stage), "1");
        RewardAd.Instance.ShowRewardAd();
    }

    /// <summary>Retry button: the big level again, after an interstitial when plan D asks for one.</summary>
    public void ReStart()
    {
        QuorvelLog.Instance.LogCustomEvent("32001", "游戏结算界面，点击再来1次次数", "1");
        var gd = Data;
        if (GameConfig.Instance.cloudDict.TryGetValue((int)CloudType.PlanD, out var plan) && plan.isOpen == 1)
        {
            bool due = (gd.deadNum >= plan.argX && gd.Checkpoints >= plan.level) || gd.isADShow;
            if (due)
            {
                gd.isADShow = false;
                if (GameEntry.gameEntry is { } ge) ge.adType = AdType.AT_Again;
                gd.deadNum = 0;
                InterstitialAd.Instance.ShowInterstitialAd();
                return;
            }
        }
        Angin();
    }

    /// <summary>Home button.</summary>
    public void BackMainHome()
    {
        if (GameEntry.gameEntry is { } ge) ge.adType = AdType.AT_Clearance;
        QuorvelLog.Instance.LogCustomEvent("32002", "游戏结算界面，点击主界面按钮次数", "1");
        LoadMainMenu();
    }

    /// <summary>Rank button.</summary>
    public void OpenRankForm()
    {
        QuorvelLog.Instance.LogCustomEvent("32003", "游戏结算界面，点击排行榜按钮次数", "1");
        GameEntry.uIManager.OpenUIForm(RankForm.FormName, null);
    }

    /// <summary>The big level again from its first stage.</summary>
    public static void Angin()
    {
        ReopenMainForm();
        GameControl.Instance?.AnginStartGame();
        ResetStageState();
    }

    /// <summary>Back to play without restarting the big level.</summary>
    public static void StartGame()
    {
        ReopenMainForm();
        ResetStageState();
    }

    public static void LoadMainMenu()
    {
        var ui = GameEntry.uIManager;
        (ui.GetUIByName("MainForm") as MainForm)?.ReturnMain();
        ui.CloseUIForm(FormName, null);
        ui.OpenUIForm("MainForm", null);
        Data.isCameraMove = true;
    }

    /// <summary>The no-video notice, shown only while the failure panel is open.</summary>
    public static void ReLoadCurLv(string str1, string str2)
    {
        AdScreens.Tip(FormName, str1, str2);
    }

    public void NoPlayAds(string str1, string str2) => BattleNoAdsTips?.ShowTips(str1, str2);

    private static void ReopenMainForm()
    {
        var ui = GameEntry.uIManager;
        ui.CloseUIForm(FormName, null);
        ui.OpenUIForm("MainForm", null);
        (ui.GetUIByName("MainForm") as MainForm)?.StartGame();
        GunControl.CanFire = true;
    }

    private static void ResetStageState()
    {
        var gd = Data;
        gd.CurAchievement.mRewardNum = 0;
        gd.isCameraMove = false;
    }
}
