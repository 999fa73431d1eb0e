/*
 * Follows a reward or full-screen video from its load to its close. A load listener attaches
 * interaction and download listeners to the ad, stores it in rewardAd or fullScreenVideoAd and
 * only then queues the loaded event. Interaction callbacks log and queue events as long as the
 * stored ad is the one they were bound to. Closing clears the field, which turns later callbacks
 * of that ad stale. The express load listeners fill the same two fields as the plain ones, so a
 * newer load of either kind replaces the stored ad.
 */
using Bombard.Platform;

namespace Bombard.Ads;

// The listeners the network calls for reward and full-screen videos. They run on network threads: each one
// writes its log line, stores an ad handle before announcing it, and queues its event; nothing else.
public sealed partial class CSJ_SDKManager
{
    /// <summary>
    /// Builds a log line from the ad's extra information. A missing key becomes empty text instead
    /// of an exception, so an ad with neither key logs
    /// "expireTimestamp=,materialMetaIsFromPreload=" after the prefix.
    /// </summary>
    private static string MediaInfo(string prefix, NetworkAd ad)
    {
        var info = ad.GetMediaExtraInfo();
        return prefix + "info:  expireTimestamp=" + info.GetValueOrDefault("expireTimestamp", "")
            + ",materialMetaIsFromPreload=" + info.GetValueOrDefault("materialMetaIsFromPreload", "");
    }

    public sealed class RewardVideoAdListener(CSJ_SDKManager target) : IRewardVideoAdListener
    {
        public CSJ_SDKManager target { get; } = target;

        /// <summary>
        /// A failed load leaves rewardAd as it was, so an ad stored earlier remains. The event
        /// arguments are the code and then the message, and readers of the event depend on that
        /// order.
        /// </summary>
        public void OnError(int code, string message)
        {
            target.Error("OnRewardError: " + message);
            target.AddEventInfo(Ad_Event.OnRewardError, [code, message]);
        }

        public void OnRewardVideoAdLoad(RewardVideoAd ad)
        {
            target.Info(MediaInfo("OnRewardVideoAdLoad ", ad));
            target.Info("OnRewardVideoAdLoad");
            // The listeners are attached before the ad is stored and announced, so a reader that
            // shows it at once misses no callback. They receive the ad itself in order to
            // recognise later whether it is still the current one.
            ad.SetRewardAdInteractionListener(new RewardAdInteractionListener(target, ad));
            // A second listener with events of its own, so that what happens in a repeated play
            // can be told from the first.
            ad.SetAgainRewardAdInteractionListener(new RewardAgainAdInteractionListener(target, ad));
            ad.SetDownloadListener(new AppDownloadListener(target));
            // This assignment also retires the previous ad: its listeners no longer match the
            // field, and their callbacks are dropped from here on.
            target.rewardAd = ad;
            target.AddEventInfo(Ad_Event.OnRewardVideoAdLoad);
        }

        /// <summary>
        /// Does nothing, so an ad delivered through this callback is neither stored nor announced.
        /// </summary>
        public void OnExpressRewardVideoAdLoad(RewardVideoAd ad) { }

        /// <summary>
        /// Only this overload queues the event; the one that takes the ad just logs. If the network
        /// calls both, the queue still gets one event.
        /// </summary>
        public void OnRewardVideoCached()
        {
            target.Info("OnRewardVideoCached");
            target.AddEventInfo(Ad_Event.OnRewardVideoCached);
        }

        public void OnRewardVideoCached(RewardVideoAd ad) => target.Info("OnRewardVideoCached RewardVideoAd ad");
    }

    /// <summary>
    /// Fills the same rewardAd field and queues the same load and error events as
    /// RewardVideoAdListener. It differs in that it logs no media information, attaches no listener
    /// for a repeated play and has its own cached event.
    /// </summary>
    public sealed class ExpressRewardVideoAdListener(CSJ_SDKManager target) : IRewardVideoAdListener
    {
        public CSJ_SDKManager target { get; } = target;

        public void OnError(int code, string message)
        {
            target.Error("OnRewardError: " + message);
            target.AddEventInfo(Ad_Event.OnRewardError, [code, message]);
        }

        public void OnRewardVideoAdLoad(RewardVideoAd ad)
        {
            target.Info("OnRewardVideoAdLoad");
            ad.SetRewardAdInteractionListener(new RewardAdInteractionListener(target, ad));
            ad.SetDownloadListener(new AppDownloadListener(target));
            // Stored after the listeners are attached and before the event is queued, the same
            // order as in the plain listener.
            target.rewardAd = ad;
            target.AddEventInfo(Ad_Event.OnRewardVideoAdLoad);
        }

        public void OnExpressRewardVideoAdLoad(RewardVideoAd ad) { }

        public void OnRewardVideoCached()
        {
            target.Info("OnExpressRewardVideoCached");
            target.AddEventInfo(Ad_Event.OnExpressRewardVideoCached);
        }

        public void OnRewardVideoCached(RewardVideoAd ad) => target.Info("OnRewardVideoCached RewardVideoAd ad");
    }

    /// <summary>Bound to the ad it was attached to: once that ad is closed or replaced its late or repeated callbacks are dropped.</summary>
    public sealed class RewardAdInteractionListener(CSJ_SDKManager target, NetworkAd? ad = null) : IRewardAdInteractionListener
    {
        public CSJ_SDKManager target { get; } = target;

        /// <summary>
        /// Compares object identity with the stored ad. If ad A is loaded and then B, rewardAd
        /// holds B, so a late OnVideoComplete from A is logged at debug level and queues nothing. A
        /// listener created without an ad is never stale.
        /// </summary>
        private bool Stale(string what)
        {
            if (ad is null || ReferenceEquals(target.rewardAd, ad)) return false;
            target.LogSink?.Debug("dropped late callback of a closed ad: " + what);
            return true;
        }

        public void OnAdShow() { if (Stale("OnAdShow")) return; target.Info("rewardVideoAd show"); target.AddEventInfo(Ad_Event.rewardVideoAdshow); }
        public void OnAdVideoBarClick() { if (Stale("OnAdVideoBarClick")) return; target.Info("rewardVideoAd bar click"); target.AddEventInfo(Ad_Event.rewardVideoAdbarclick); }

        public void OnAdClose()
        {
            if (Stale("OnAdClose")) return;
            target.Info("rewardVideoAd close");
            // The field is cleared first, then the ad disposed, then the event queued. Callbacks
            // raised during disposal are therefore already stale, a second OnAdClose is dropped,
            // and a reader of the event finds no ad. A listener bound to no ad may find null here.
            var closed = target.rewardAd;
            target.rewardAd = null;
            closed?.Dispose();
            target.AddEventInfo(Ad_Event.rewardVideoAdclose);
        }

        public void OnVideoSkip() { if (Stale("OnVideoSkip")) return; target.Info("rewardVideoAd skip"); target.AddEventInfo(Ad_Event.rewardVideoAdskip); }
        public void OnVideoComplete() { if (Stale("OnVideoComplete")) return; target.Info("rewardVideoAd complete"); target.AddEventInfo(Ad_Event.rewardVideoAdcomplete); }
        public void OnVideoError() { if (Stale("OnVideoError")) return; target.Error("rewardVideoAd error"); target.AddEventInfo(Ad_Event.rewardVideoAderror); }

        public void OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName)
        {
            // A verification counts only while the ad is still stored; one that arrives after
            // OnAdClose queues no event.
            if (Stale("OnRewardVerify")) return;
            target.Info("rewardVideoAd verify:" + (rewardVerify ? "True" : "False") + " amount:" + rewardAmount + " name:" + rewardName);
            // Readers of the event get the result, the amount and the name in this order.
            target.AddEventInfo(Ad_Event.OnRewardVerify, [rewardVerify, rewardAmount, rewardName]);
        }
    }

    /// <summary>Bound to the ad it was attached to: once that ad is closed or replaced its late or repeated callbacks are dropped.</summary>
    public sealed class RewardAgainAdInteractionListener(CSJ_SDKManager target, NetworkAd? ad = null) : IRewardAdInteractionListener
    {
        public CSJ_SDKManager target { get; } = target;

        /// <summary>
        /// Checks against the same rewardAd as the first listener. When that listener handles
        /// OnAdClose and clears the field, the callbacks of the repeated play are dropped as well.
        /// </summary>
        private bool Stale(string what)
        {
            if (ad is null || ReferenceEquals(target.rewardAd, ad)) return false;
            target.LogSink?.Debug("dropped late callback of a closed ad: " + what);
            return true;
        }

        public void OnAdShow() { if (Stale("OnAdShow")) return; target.Info("again rewardVideoAd show"); target.AddEventInfo(Ad_Event.againrewardVideoAdshow); }
        public void OnAdVideoBarClick() { if (Stale("OnAdVideoBarClick")) return; target.Info("again rewardVideoAd bar click"); target.AddEventInfo(Ad_Event.againrewardVideoAdbarclick); }
        /// <summary>
        /// Only queues its event: it writes no log line and leaves rewardAd stored, so the ad is
        /// cleared by the first listener and not here.
        /// </summary>
        public void OnAdClose() { if (Stale("OnAdClose")) return; target.AddEventInfo(Ad_Event.againrewardVideoAdbarclose); }
        public void OnVideoSkip() { if (Stale("OnVideoSkip")) return; target.Info("again rewardVideoAd skip"); target.AddEventInfo(Ad_Event.againrewardVideoAdskip); }
        public void OnVideoComplete() { if (Stale("OnVideoComplete")) return; target.Info("again rewardVideoAd complete"); target.AddEventInfo(Ad_Event.againrewardVideoAdcomplete); }
        public void OnVideoError() { if (Stale("OnVideoError")) return; target.Error("again rewardVideoAd error"); target.AddEventInfo(Ad_Event.againrewardVideoAderror); }

        public void OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName)
        {
            if (Stale("OnRewardVerify")) return;
            target.Info("again rewardVideoAd verify:" + (rewardVerify ? "True" : "False") + " amount:" + rewardAmount + " name:" + rewardName);
            // Same argument order as OnRewardVerify but a separate event, so a reward from a
            // repeated play can be handled on its own.
            target.AddEventInfo(Ad_Event.OnRewardAgainVerify, [rewardVerify, rewardAmount, rewardName]);
        }
    }

    public sealed class FullScreenVideoAdListener(CSJ_SDKManager target) : IFullScreenVideoAdListener
    {
        public CSJ_SDKManager target { get; } = target;

        /// <summary>
        /// Unlike the reward listeners, the event carries no arguments here; the message reaches
        /// only the log and the code reaches neither. The stored ad is left alone.
        /// </summary>
        public void OnError(int code, string message)
        {
            target.Error("OnFullScreenError: " + message);
            target.AddEventInfo(Ad_Event.OnFullScreenError);
        }

        public void OnFullScreenVideoAdLoad(FullScreenVideoAd ad)
        {
            target.Info(MediaInfo("OnFullScreenAdLoad ", ad));
            target.Info("OnFullScreenAdLoad");
            // There is one interaction listener, with no counterpart for a repeated play. It is
            // bound to this ad and attached before the ad becomes reachable through the field.
            ad.SetFullScreenVideoAdInteractionListener(new FullScreenAdInteractionListener(target, ad));
            ad.SetDownloadListener(new AppDownloadListener(target));
            target.fullScreenVideoAd = ad;
            target.AddEventInfo(Ad_Event.OnFullScreenAdLoad);
        }

        public void OnExpressFullScreenVideoAdLoad(FullScreenVideoAd ad) { }

        /// <summary>
        /// As with reward videos, only the overload without an argument queues the event, so a
        /// network that calls both produces one.
        /// </summary>
        public void OnFullScreenVideoCached()
        {
            target.Info("OnFullScreenVideoCached");
            target.AddEventInfo(Ad_Event.OnFullScreenVideoCached);
        }

        public void OnFullScreenVideoCached(FullScreenVideoAd ad) => target.Info("OnFullScreenVideoCached FullScreenVideoAd ad");
    }

    /// <summary>
    /// Differs from FullScreenVideoAdListener only in not logging the media information. It queues
    /// the same events, the cached one included, so the queue does not show which of the two was
    /// used.
    /// </summary>
    public sealed class ExpressFullScreenVideoAdListener(CSJ_SDKManager target) : IFullScreenVideoAdListener
    {
        public CSJ_SDKManager target { get; } = target;

        public void OnError(int code, string message)
        {
            target.Error("OnFullScreenError: " + message);
            target.AddEventInfo(Ad_Event.OnFullScreenError);
        }

        public void OnFullScreenVideoAdLoad(FullScreenVideoAd ad)
        {
            target.Info("OnFullScreenAdLoad");
            ad.SetFullScreenVideoAdInteractionListener(new FullScreenAdInteractionListener(target, ad));
            ad.SetDownloadListener(new AppDownloadListener(target));
            // Replaces the ad of an earlier plain or express load, whose interaction callbacks
            // become stale at this point.
            target.fullScreenVideoAd = ad;
            target.AddEventInfo(Ad_Event.OnFullScreenAdLoad);
        }

        public void OnExpressFullScreenVideoAdLoad(FullScreenVideoAd ad) { }

        public void OnFullScreenVideoCached()
        {
            target.Info("OnFullScreenVideoCached");
            target.AddEventInfo(Ad_Event.OnFullScreenVideoCached);
        }

        public void OnFullScreenVideoCached(FullScreenVideoAd ad) => target.Info("OnFullScreenVideoCached FullScreenVideoAd ad");
    }

    /// <summary>Bound to the ad it was attached to: once that ad is closed or replaced its late or repeated callbacks are dropped.</summary>
    public sealed class FullScreenAdInteractionListener(CSJ_SDKManager target, NetworkAd? ad = null) : IFullScreenVideoAdInteractionListener
    {
        public CSJ_SDKManager target { get; } = target;

        /// <summary>
        /// Checks against fullScreenVideoAd, so loading or closing a reward video has no influence
        /// on these callbacks. As there, a listener created without an ad accepts every callback.
        /// </summary>
        private bool Stale(string what)
        {
            if (ad is null || ReferenceEquals(target.fullScreenVideoAd, ad)) return false;
            target.LogSink?.Debug("dropped late callback of a closed ad: " + what);
            return true;
        }

        public void OnAdShow() { if (Stale("OnAdShow")) return; target.Info("fullScreenVideoAd show"); target.AddEventInfo(Ad_Event.fullScreenVideoAdshow); }
        public void OnAdVideoBarClick() { if (Stale("OnAdVideoBarClick")) return; target.Info("fullScreenVideoAd bar click"); target.AddEventInfo(Ad_Event.fullScreenVideoAdbarclick); }

        public void OnAdClose()
        {
            if (Stale("OnAdClose")) return;
            target.Info("fullScreenVideoAd close");
            // Cleared before the event is queued, so a reader reacting to the close finds no ad
            // and a repeated close is dropped. The ad is only forgotten here, not disposed as the
            // reward listener does.
            target.fullScreenVideoAd = null;
            target.AddEventInfo(Ad_Event.fullScreenVideoAdclose);
        }

        public void OnVideoComplete() { if (Stale("OnVideoComplete")) return; target.Info("fullScreenVideoAd complete"); target.AddEventInfo(Ad_Event.fullScreenVideoAdcomplete); }
        public void OnVideoError() { if (Stale("OnVideoError")) return; target.Info("fullScreenVideoAd OnVideoError"); target.AddEventInfo(Ad_Event.fullScreenVideoAdOnVideoError); }
        public void OnSkippedVideo() { if (Stale("OnSkippedVideo")) return; target.Info("fullScreenVideoAd OnSkippedVideo"); target.AddEventInfo(Ad_Event.fullScreenVideoAdskipped); }
    }

    /// <summary>
    /// Bound to the manager but to no particular ad, so there is no staleness check: download
    /// events are still queued after the ad that started the download was closed.
    /// </summary>
    public sealed class AppDownloadListener(CSJ_SDKManager target) : IAppDownloadListener
    {
        public CSJ_SDKManager target { get; } = target;

        public void OnIdle() { }
        /// <summary>
        /// Each call queues an event, so repeated progress reports give repeated events. The byte
        /// counts and names are not passed on, and a reader learns only that a download is running.
        /// </summary>
        public void OnDownloadActive(long totalBytes, long currBytes, string fileName, string appName) { target.Info("下载中，点击下载区域暂停"); target.AddEventInfo(Ad_Event.OnAppDownload); }
        public void OnDownloadPaused(long totalBytes, long currBytes, string fileName, string appName) { target.Info("下载暂停，点击下载区域继续"); target.AddEventInfo(Ad_Event.OnAppDownloadPause); }
        public void OnDownloadFailed(long totalBytes, long currBytes, string fileName, string appName) { target.Error("下载失败，点击下载区域重新下载"); target.AddEventInfo(Ad_Event.OnAppDownloadFailed); }
        public void OnDownloadFinished(long totalBytes, string fileName, string appName) { target.Info("下载完成"); target.AddEventInfo(Ad_Event.OnAppDownloadFinished); }
        public void OnInstalled(string fileName, string appName) { target.Info("安装完成，点击下载区域打开"); target.AddEventInfo(Ad_Event.OnAppInstalled); }
    }
}
