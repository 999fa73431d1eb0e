using Bombard.Analytics;
using Bombard.App;
using Bombard.Data;
using BattleForm = Bombard.Ui.BattleForm;
using MainForm = Bombard.Ui.MainForm;
using SuperFireMenu = Bombard.Ui.SuperFireMenu;

namespace Bombard.Ads;

/// <summary>
/// Turns a player's request for a reward video into a load and a show, reports each step to analytics, tells the
/// player when no video can be played, and announces the outcome on the event bus. The placement is read from
/// <c>GameEntry.adType</c> (and the shop's <c>GameData.itemType</c>) whenever a step runs.
/// Main thread only: network callbacks arrive through the bridge's per-frame drain.
/// </summary>
public sealed class RewardAd : Singleton<RewardAd>
{
    /// <summary>The video of the current request has reported its reward.</summary>
    public bool mRewarded;

    private enum Phase { Idle, Waiting, Showing }

    private Phase _phase;
    private double _deadline;
    private bool _loadReported;
    private bool _showReported;
    private bool _registered;

    /// <summary>True from a request until its outcome or its notice.</summary>
    public bool IsBusy => _phase != Phase.Idle;

    /// <summary>Requests started, and requests ended by an outcome or a notice (tests and the soak check read them).</summary>
    public int Requests { get; private set; }
    public int Outcomes { get; private set; }
    public int Notices { get; private set; }

    private static CSJ_SDKManager Bridge => CSJ_SDKManager.Instance;
    private static QuorvelLog Analytics => QuorvelLog.Instance;
    private static AdType Placement => GameEntry.gameEntry?.adType ?? AdType.AT_Extra;
    private static string Trigger => Placement.ToString();

    /// <summary>Start-up: registers with the bridge; nothing is loaded here.</summary>
    public void LoadRewardAd()
    {
        Bridge.Log?.Info("Loading Reward AD");
        if (_registered) return;
        _registered = true;
        Bridge.RegistLog(OnEventCallback);
        Bridge.RegistWatch(CheckTimeout);
    }

    /// <summary>One request for the placement set by the caller: a fresh load, shown as soon as it is cached.</summary>
    public void ShowRewardAd()
    {
        mRewarded = false;
        _phase = Phase.Waiting;
        _loadReported = false;
        _showReported = false;
        _deadline = Bridge.FlowNow + Bridge.Settings.LoadTimeoutSeconds;
        Requests++;
        Analytics.LogAdvOpen(Trigger, ADVType.REWARD);
        Bridge.LoadExpressRewardAd();
    }

    /// <summary>
    /// Handles one ad event. Events that belong to no request in progress are ignored, and playback events only
    /// count while the request's video is on screen, so a late or repeated callback can neither show a second
    /// video, nor end a request early, nor grant a second reward.
    /// </summary>
    public void OnEventCallback(Ad_Event type, object[]? data)
    {
        if (_phase == Phase.Idle) return;
        if (_phase == Phase.Waiting && IsPlayback(type)) return;
        switch (type)
        {
            case Ad_Event.OnRewardVideoAdLoad:
            case Ad_Event.OnRewardExpressVideoAdLoad:
                if (_loadReported) break;
                _loadReported = true;
                Analytics.LogAdvReady(Trigger, ADVType.REWARD, true);
                break;
            case Ad_Event.OnRewardVideoCached:
            case Ad_Event.OnExpressRewardVideoCached:
                if (_phase == Phase.Waiting) ShowRewardAd(true);
                break;
            case Ad_Event.rewardVideoAdshow:
            case Ad_Event.againrewardVideoAdshow:
                if (_showReported) break;
                _showReported = true;
                OnAdShowed();
                break;
            case Ad_Event.rewardVideoAdbarclick:
            case Ad_Event.againrewardVideoAdbarclick:
                OnAdClicked();
                break;
            case Ad_Event.rewardVideoAdclose:
            case Ad_Event.againrewardVideoAdbarclose:
                OnAdClosed();
                break;
            case Ad_Event.rewardVideoAderror:
            case Ad_Event.againrewardVideoAderror:
                ShowRewardAd(false);
                break;
            case Ad_Event.OnRewardVerify:
            case Ad_Event.OnRewardAgainVerify:
                if (!mRewarded) OnAdReward();
                break;
            case Ad_Event.OnRewardError:
                // A failed load would otherwise leave the player with nothing at all.
                if (_phase == Phase.Waiting) ShowRewardAd(false);
                break;
        }
    }

    private static bool IsPlayback(Ad_Event e) => e is Ad_Event.rewardVideoAdshow or Ad_Event.againrewardVideoAdshow
        or Ad_Event.rewardVideoAdbarclick or Ad_Event.againrewardVideoAdbarclick or Ad_Event.rewardVideoAdclose
        or Ad_Event.againrewardVideoAdbarclose or Ad_Event.rewardVideoAderror or Ad_Event.againrewardVideoAderror
        or Ad_Event.OnRewardVerify or Ad_Event.OnRewardAgainVerify;

    /// <summary>True: show the loaded video. False: the notice for a video that cannot be played.</summary>
    public void ShowRewardAd(bool state)
    {
        if (state)
        {
            if (!Bridge.HasRewardAd)
            {
                // Cached but gone (closed or replaced): the bridge reports NotLoadAd; the player gets the notice.
                Bridge.ShowRewardAd();
                ShowRewardAd(false);
                return;
            }
            _phase = Phase.Showing;
            _deadline = Bridge.FlowNow + Bridge.Settings.ShowTimeoutSeconds;
            Bridge.ShowRewardAd();
            Analytics.LogAdvReady(Trigger, ADVType.REWARD, true);
            return;
        }

        _phase = Phase.Idle;
        Notices++;
        Analytics.LogAdvReady(Trigger, ADVType.REWARD, false);
        GameData.Instance.isADShow = true;
        const string title = "notice.video_cant";
        switch (Placement)
        {
            case AdType.AT_Extra:
                BattleForm.ReLoadCurLv(title, "notice.no_extra_balls");
                Custom("21103", "玩家点击复活按钮视频未准备好总次数");
                break;
            case AdType.AT_Shop:
                switch (GameData.Instance.itemType)
                {
                    case ItemType.SkinItem:
                        MainForm.GetRewardBall(title, "notice.cant_unlock");
                        Custom("21104", "玩家点击大炮皮肤商店购买按钮视频未准备好次数");
                        break;
                    case ItemType.SceneItem:
                        MainForm.GetRewardBall(title, "notice.cant_unlock");
                        Custom("21105", "玩家点击场景商店购买按钮视频未准备好次数");
                        break;
                    case ItemType.BulletItem:
                        SuperFireMenu.ReLoadCurLv(title, "notice.cant_unlock");
                        Custom("82001", "玩家点击特殊子弹(商店+通关界面)购买按钮视频未准备好总次数");
                        MainForm.GetRewardBall(title, "notice.cant_unlock");
                        break;
                    default:
                        MainForm.GetRewardBall(title, "notice.cant_unlock");
                        break;
                }
                break;
            case AdType.AT_NewGet:
                MainForm.GetRewardBall(title, "notice.cant_unlock");
                Custom("21108", "玩家点击新获得物品按钮视频未准备好次数");
                break;
            case AdType.AT_DoubleReward:
                MainForm.GetRewardBall(title, "notice.cant_get_reward");
                Custom("72001", "通关界面点击多倍钻石视频未准备好的总次数");
                break;
            case AdType.AT_UnlockShell:
                MainForm.GetRewardBall(title, "notice.cant_unlock");
                Custom("21110", "玩家点击解锁首次特殊子弹功能按钮视频未准备好次数");
                break;
            case AdType.AT_HardLV:
                MainForm.GetRewardBall(title, "notice.no_extra_balls");
                Custom("23102", "玩家点击高难奖励按钮视频未准备好次数");
                break;
        }
        Bridge.Log?.Info("Reward AD are not Ready");
    }

    public void OnAdShowed()
    {
        Custom("3001", "收益展示次数");
        Analytics.LogAdvContentShow(Trigger, ADVType.REWARD);
        Send(GameEventType.onRewardedVideoAdOpenedEvent);
    }

    public void OnAdClicked()
    {
        Analytics.LogAdvContentClick(Trigger, ADVType.REWARD);
        Custom("2004", "视频按钮点击次数");
    }

    public void OnAdReward()
    {
        mRewarded = true;
        Analytics.LogAdvRewarded(Trigger);
        Custom("3005", "视频播放完毕次数");
        switch (Placement)
        {
            case AdType.AT_Extra: Custom("21003", "玩家点击复活按钮播放视频的总次数"); break;
            case AdType.AT_Again: Custom("21002", "玩家再来1次后，播放视频的次数"); break;
            case AdType.AT_Clearance: Custom("21006", "在操作界面，返回主界面的视频播放次数"); break;
            case AdType.AT_Shop:
                switch (GameData.Instance.itemType)
                {
                    case ItemType.SkinItem: Custom("21004", "大炮皮肤购买的视频播放次数"); break;
                    case ItemType.SceneItem: Custom("21005", "场景皮肤购买的视频播放次数"); break;
                    case ItemType.BulletItem: Custom("83001", "玩家点击特殊子弹(商店+通关界面)购买按钮视频播放总次数"); break;
                }
                break;
            case AdType.AT_NextLV: Custom("21001", "玩家通关后，播放视频的次数"); break;
            case AdType.AT_HardLV: Custom("23002", "操作界面，玩家点击购买额外球的广告出现次数"); break;
        }
    }

    /// <summary>The video closed: the outcome goes out now, rewarded only if the reward was reported.</summary>
    public void OnAdClosed()
    {
        _phase = Phase.Idle;
        Outcomes++;
        Analytics.LogAdvClose(Trigger, ADVType.REWARD);
        Send(mRewarded ? GameEventType.onRewardedVideoAdRewardedEvent : GameEventType.onRewardedVideoAdClosedEvent);
    }

    /// <summary>
    /// After each drain: a request the network never answers gets the notice after the load time-out; a shown
    /// video whose close never comes is closed after the show time-out, with the reward if it was reported.
    /// </summary>
    private void CheckTimeout()
    {
        if (_phase == Phase.Idle || Bridge.FlowNow < _deadline) return;
        if (_phase == Phase.Waiting)
        {
            Bridge.Log?.Warning("Reward AD load timed out");
            ShowRewardAd(false);
        }
        else
        {
            Bridge.Log?.Warning("Reward AD close never arrived");
            OnAdClosed();
        }
    }

    private static void Custom(string key, string label) => Analytics.LogCustomEvent(key, label, "1");

    private static void Send(GameEventType e) => GameEntry.gameEntry?.gameEvent.SendEvent(e, GameEventManager.NoArgs);
}
