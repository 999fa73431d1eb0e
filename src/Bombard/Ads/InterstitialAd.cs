using Bombard.Analytics;
using Bombard.App;
using Bombard.Config;
using Bombard.Data;

namespace Bombard.Ads;

/// <summary>
/// Loads and shows a full-screen video between levels, reports each step to analytics, lets the waiting flow go
/// on when none can be shown, and announces the close on the event bus. The placement is read from
/// <c>GameEntry.adType</c> whenever a step runs. Main thread only.
/// </summary>
public sealed class InterstitialAd : Singleton<InterstitialAd>
{
    private enum Phase { Idle, Waiting, Showing }

    private Phase _phase;
    private double _deadline;
    private bool _showReported;
    private bool _registered;

    public bool IsBusy => _phase != Phase.Idle;
    public int Requests { get; private set; }
    public int Outcomes { get; private set; }
    public int Notices { get; private set; }

    private static CSJ_SDKManager Bridge => CSJ_SDKManager.Instance;
    private static QuorvelLog Analytics => QuorvelLog.Instance;
    private static AdType Placement => GameEntry.gameEntry?.adType ?? AdType.AT_Extra;
    private static string Trigger => Placement.ToString();

    /// <summary>Start-up: registers with the bridge; nothing is loaded here.</summary>
    public void LoadInterstitialAd()
    {
        Bridge.Log?.Info("Loading Interstitial AD");
        if (_registered) return;
        _registered = true;
        Bridge.RegistLog(OnEventCallback);
        Bridge.RegistWatch(CheckTimeout);
    }

    /// <summary>One request for the placement set by the caller: a fresh load, shown as soon as it is cached.</summary>
    public void ShowInterstitialAd()
    {
        _phase = Phase.Waiting;
        _showReported = false;
        _deadline = Bridge.FlowNow + Bridge.Settings.LoadTimeoutSeconds;
        Requests++;
        Analytics.LogAdvOpen(Trigger, ADVType.INTERSTITIAL);
        Bridge.LoadExpressFullScreenVideoAd();
    }

    /// <summary>
    /// Handles one ad event; events that belong to no request in progress are ignored, and playback events only
    /// count while the request's video is on screen.
    /// </summary>
    public void OnEventCallback(Ad_Event type, object[]? data)
    {
        if (_phase == Phase.Idle) return;
        if (_phase == Phase.Waiting && type is Ad_Event.fullScreenVideoAdshow or Ad_Event.fullScreenVideoAdbarclick
                or Ad_Event.fullScreenVideoAdclose or Ad_Event.fullScreenVideoAdOnVideoError) return;
        switch (type)
        {
            case Ad_Event.OnFullScreenVideoCached:
                if (_phase == Phase.Waiting) ShowInterstitialAd(true);
                break;
            case Ad_Event.fullScreenVideoAdshow:
                if (_showReported) break;
                _showReported = true;
                OnAdShowed();
                break;
            case Ad_Event.fullScreenVideoAdbarclick:
                OnAdClicked();
                break;
            case Ad_Event.fullScreenVideoAdclose:
                OnAdClosed();
                break;
            case Ad_Event.fullScreenVideoAdOnVideoError:
                ShowInterstitialAd(false);
                break;
            case Ad_Event.OnFullScreenError:
                // A failed load must not leave a retry or the next big level waiting.
                if (_phase == Phase.Waiting) ShowInterstitialAd(false);
                break;
        }
    }

    /// <summary>True: show the loaded video and restart the plan counter. False: let the waiting flow go on.</summary>
    public void ShowInterstitialAd(bool state)
    {
        if (state)
        {
            if (!Bridge.HasFullScreenVideoAd)
            {
                Bridge.ShowExpressFullScreenVideoAd();
                ShowInterstitialAd(false);
                return;
            }
            _phase = Phase.Showing;
            _deadline = Bridge.FlowNow + Bridge.Settings.ShowTimeoutSeconds;
            Bridge.ShowExpressFullScreenVideoAd();
            Analytics.LogAdvReady(Trigger, ADVType.INTERSTITIAL, true);
            var plans = GameConfig.Instance.cloudDict;
            if (IsOpen(plans, 1)) GameData.Instance.playLevelNum = 0;
            else if (IsOpen(plans, 2)) GameData.Instance.playTime = 0;
            else return;
            GameData.Instance.InterstitialAds = false;
            return;
        }

        _phase = Phase.Idle;
        Notices++;
        GameData.Instance.isADShow = true;
        Analytics.LogAdvReady(Trigger, ADVType.INTERSTITIAL, false);
        switch (Placement)
        {
            case AdType.AT_Again: AdScreens.Current.Angin(); break;
            case AdType.AT_Clearance: AdScreens.Current.LoadMainMenu(); break;
            case AdType.AT_NextLV: Send(GameEventType.isInterstitialReadyFailedEvent); break;
            case AdType.AT_PlanA: Debuger.Log("Interstitial PlanA AD are not Ready"); break;
            case AdType.AT_PlanB: Debuger.Log("Interstitial PlanB AD are not Ready"); break;
        }
        Bridge.Log?.Info("Interstitial AD are not Ready");
    }

    /// <summary>A missing plan entry counts as not open.</summary>
    private static bool IsOpen(OrderedDictionary<int, CloudConfig> plans, int id) => plans.TryGetValue(id, out var plan) && plan.isOpen == 1;

    public void OnAdShowed()
    {
        Analytics.LogAdvContentShow(Trigger, ADVType.INTERSTITIAL);
        Send(GameEventType.onInterstialVideoAdOpenedEvent);
    }

    public void OnAdClicked()
    {
        Analytics.LogAdvContentClick(Trigger, ADVType.INTERSTITIAL);
        Custom("2004", "视频按钮点击次数");
    }

    /// <summary>The video closed: the close event first (its receivers move the game on), then the counts.</summary>
    public void OnAdClosed()
    {
        _phase = Phase.Idle;
        Outcomes++;
        var placement = Placement;
        Analytics.LogAdvClose(placement.ToString(), ADVType.INTERSTITIAL);
        Send(GameEventType.onInterstialVideoAdClosedEvent);
        Custom("3005", "视频播放完毕次数");
        switch (placement)
        {
            case AdType.AT_Extra: Custom("21003", "玩家点击（revive），播放视频的次数"); break;
            case AdType.AT_Again: Custom("21002", "玩家再来1次后，播放视频的次数"); break;
            case AdType.AT_Clearance: Custom("21006", "在操作界面，返回主界面的视频播放次数"); break;
            case AdType.AT_Shop:
                switch (GameData.Instance.itemType)
                {
                    case ItemType.SkinItem: Custom("21004", "大炮皮肤购买的视频播放次数"); break;
                    case ItemType.SceneItem: Custom("21005", "场景皮肤购买的视频播放次数"); break;
                }
                break;
            case AdType.AT_NextLV: Custom("21001", "玩家通关后，播放视频的次数"); break;
            case AdType.AT_PlanA: Custom("24002", "插屏视频方案1使用次数"); break;
            case AdType.AT_PlanB:
                Custom("24004", "插屏视频方案2使用次数");
                GameData.Instance.playTime = 0;
                break;
        }
    }

    /// <summary>
    /// After each drain: a request the network never answers runs the not-ready handling after the load time-out
    /// (so a retry or the next big level never waits for good); a shown video whose close never comes counts as closed.
    /// </summary>
    private void CheckTimeout()
    {
        if (_phase == Phase.Idle || Bridge.FlowNow < _deadline) return;
        if (_phase == Phase.Waiting)
        {
            Bridge.Log?.Warning("Interstitial AD load timed out");
            ShowInterstitialAd(false);
        }
        else
        {
            Bridge.Log?.Warning("Interstitial AD close never arrived");
            OnAdClosed();
        }
    }

    private static void Custom(string key, string label) => Analytics.LogCustomEvent(key, label, "1");

    private static void Send(GameEventType e) => GameEntry.gameEntry?.gameEvent.SendEvent(e, GameEventManager.NoArgs);
}
