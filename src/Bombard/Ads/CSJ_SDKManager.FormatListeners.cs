/*
 * Turns the network's answers about splash, native and express ads into log lines, changes to the
 * manager's ad handles and queued events. Load listeners store the loaded ad in a field of the
 * shared target, which the show methods read later; null there means nothing can be shown.
 * Interaction and dislike listeners report what happens to an ad on screen, and some of them clear
 * its handle or remove its view. Where several formats share a listener, a type number given at
 * construction tells them apart. A splash is shown straight from its load callback when an
 * activity and a splash manager were supplied.
 */
using Bombard.Platform;

namespace Bombard.Ads;

// Listeners of the splash, native and express formats. Network threads call them; like the video listeners
// they log, store or clear handles, and queue their events.
public sealed partial class CSJ_SDKManager
{
    public sealed class ExpressAdListener : IExpressAdListener
    {
        /// <summary>
        /// Construction itself queues an event. The load methods create the listener as an argument
        /// of the network call, so this event enters the queue before the request is made.
        /// </summary>
        public ExpressAdListener(CSJ_SDKManager target, int type)
        {
            this.target = target;
            this.type = type;
            target.AddEventInfo(Ad_Event.ExpressAdListener);
        }

        public CSJ_SDKManager target { get; }
        /// <summary>
        /// Selects the field a load fills: 0 is the feed, 1 the banner, 2 the interstitial. The
        /// load methods pass these numbers, so both sides must change together.
        /// </summary>
        public int type { get; }

        /// <summary>
        /// Touches no handle. The load method cleared its field before asking, so after a failure a
        /// show still finds null and answers with NotLoadAd.
        /// </summary>
        public void OnError(int code, string message)
        {
            target.Error("onExpressAdError: " + message);
            target.AddEventInfo(Ad_Event.onExpressAdError, [code, message]);
        }

        public void OnExpressAdLoad(IReadOnlyList<ExpressAd> ads)
        {
            target.Error("OnExpressAdLoad");
            // An empty result stores nothing, yet the event at the end is still queued; the
            // handle, not the event, tells whether there is an ad.
            if (ads.Count > 0)
            {
                // The requests ask for one ad, so the first entry is the one kept.
                var ad = ads[0];
                switch (type)
                {
                    case 0:
                        target.mExpressFeedad = ad;
                        // The feed ad gets an interaction listener already at load; the banner and
                        // the interstitial get theirs as an argument of the show call.
                        ad.SetExpressInteractionListener(new ExpressAdInteractionListener(target, 0));
                        break;
                    case 1: target.mExpressBannerAd = ad; break;
                    case 2: target.mExpressInterstitialAd = ad; break;
                }
            }
            // Queued after the field is set, so whoever reacts to the event can already see the
            // ad.
            target.AddEventInfo(Ad_Event.OnExpressAdLoad);
        }
    }

    public sealed class ExpressAdInteractionListener(CSJ_SDKManager target, int type) : IExpressAdInteractionListener
    {
        public CSJ_SDKManager target { get; } = target;
        public int type { get; } = type;

        /// <summary>
        /// The type only ends up in the log text, for example "express OnAdShow,type:1". The event
        /// carries no type, so readers of the queue cannot tell the formats apart by it.
        /// </summary>
        private void Report(string text, Ad_Event e)
        {
            target.Error(text + type.ToString(System.Globalization.CultureInfo.InvariantCulture));
            target.AddEventInfo(e);
        }

        public void OnAdClicked() => Report("express OnAdClicked,type:", Ad_Event.OnExpressAdClicked);
        public void OnAdShow() => Report("express OnAdShow,type:", Ad_Event.OnExpressAdShow);
        public void OnAdViewRenderError(int code, string message) => Report("express OnAdViewRenderError,type:", Ad_Event.OnExpressAdViewRenderError);
        public void OnAdViewRenderSucc(float width, float height) => Report("express OnAdViewRenderSucc,type:", Ad_Event.OnExpressAdViewRenderSucc);
        /// <summary>
        /// Closing leaves the stored handle in place; it goes with the next load, with DisposeAds
        /// or, for feed and banner, when a dislike reason is selected.
        /// </summary>
        public void OnAdClose() => Report("express OnAdClose,type:", Ad_Event.OnExpressAdClose);
        public void onAdRemoved() => Report("express onAdRemoved,type:", Ad_Event.onExpressAdRemoved);
    }

    public sealed class ExpressAdDislikeCallback(CSJ_SDKManager target, int type) : IDislikeInteractionCallback
    {
        public CSJ_SDKManager target { get; } = target;
        public int type { get; } = type;

        public void OnCancel() { target.Error("express dislike OnCancel"); target.AddEventInfo(Ad_Event.ExpressAdDislikeCallbackCancle); }
        public void OnShow() { target.Error("express dislike OnShow"); target.AddEventInfo(Ad_Event.ExpressAdDislikeCallbackOnShow); }

        /// <summary>
        /// Picking a reason removes the ad for good, while cancelling or merely opening the dialog
        /// leaves it alone. Types other than 0 and 1 destroy nothing and only queue the event.
        /// </summary>
        public void OnSelected(int index, string reason, bool enforce)
        {
            target.Error("express dislike OnSelected:" + reason);
            if (type == 0)
            {
                // Destroy comes before clearing because the field is the reference handed to the
                // manager. Once it is null, ShowExpressFeedAd answers with NotLoadAd.
                target.Network.NativeManager.DestroyExpressAd(target.mExpressFeedad);
                target.mExpressFeedad = null;
            }
            else if (type == 1)
            {
                target.Network.NativeManager.DestroyExpressAd(target.mExpressBannerAd);
                target.mExpressBannerAd = null;
            }
            target.AddEventInfo(Ad_Event.ExpressAdDislikeCallbackOnSelected);
        }
    }

    public sealed class SplashAdListener(CSJ_SDKManager target, PlatformObject? activity, PlatformObject? splashAdManager) : ISplashAdListener
    {
        public CSJ_SDKManager target { get; } = target;
        public PlatformObject? activity { get; } = activity;
        /// <summary>
        /// May be null, as may the activity; without both, the splash is stored and announced but
        /// neither shown nor removed by these listeners.
        /// </summary>
        public PlatformObject? splashAdManager { get; } = splashAdManager;

        public void OnError(int code, string message)
        {
            target.Info("splash load OnError:" + code + ":" + message);
            // LoadSplashAd does not clear the field itself, so a failed load may find an earlier
            // splash here; it is disposed and forgotten.
            target.splashAd?.Dispose();
            target.splashAd = null;
            target.AddEventInfo(Ad_Event.OnSplashAdError);
        }

        public void OnSplashAdLoad(SplashAd ad)
        {
            target.Info("splash load OnSuccess:");
            target.splashAd = ad;
            // Attached before the show call below, so that callbacks of the shown splash have a
            // receiver. It gets the same activity and manager because it needs them to take the
            // view down again.
            ad.SetSplashInteractionListener(new SplashAdInteractionListener(target, activity, splashAdManager));
            if (ad.GetInteractionType() == SplashAd.INTERACTION_TYPE_DOWNLOAD)
            {
                target.Info("splash is download type ");
                ad.SetDownloadListener(new AppDownloadListener(target));
            }
            target.AddEventInfo(Ad_Event.OnSplashAdLoad);
            // OnSplashAdLoad is already queued at this point and SplashOnLoad follows only after
            // the platform call returns. If that call throws, the exception leaves this method and
            // SplashOnLoad is not queued.
            if (splashAdManager is not null && activity is not null)
            {
                CallJavaMethod(splashAdManager, SplashAdManager.ShowSplashMethod, SplashAdManager.ShowSplashSignature, [activity, ad.Handle]);
                target.AddEventInfo(Ad_Event.SplashOnLoad);
            }
        }

        /// <summary>
        /// A timeout is only logged: no handle changes and no event tells the queue about it.
        /// </summary>
        public void OnTimeout() => target.Info("splash OnTimeout ");
    }

    public sealed class SplashAdInteractionListener(CSJ_SDKManager target, PlatformObject? activity, PlatformObject? splashAdManager) : ISplashAdInteractionListener
    {
        public CSJ_SDKManager target { get; } = target;
        public PlatformObject? activity { get; } = activity;
        public PlatformObject? splashAdManager { get; } = splashAdManager;

        /// <summary>
        /// Removes the splash view through the platform manager but does not touch target.splashAd.
        /// The callbacks queue their own event first, so a skip gives SplashOnAdSki and then
        /// DestorySplashView.
        /// </summary>
        public void DestorySplash()
        {
            target.Info("Destory Splash ");
            if (splashAdManager is null || activity is null) return;
            CallJavaMethod(splashAdManager, SplashAdManager.RemoveSplashViewMethod, SplashAdManager.RemoveSplashViewSignature, [activity]);
            target.AddEventInfo(Ad_Event.DestorySplashView);
        }

        public void OnAdClicked(int type)
        {
            target.Info("splash Ad OnAdClicked type " + type);
            target.AddEventInfo(Ad_Event.SplashOnAdClicked);
            // A download splash stays up so the player sees the download start.
            if (type != SplashAd.INTERACTION_TYPE_DOWNLOAD) DestorySplash();
        }

        public void OnAdShow(int type) { target.Info("splash Ad OnAdShow"); target.AddEventInfo(Ad_Event.SplashOnAdShow); }
        public void OnAdSkip() { target.Info("splash Ad OnAdSkip"); target.AddEventInfo(Ad_Event.SplashOnAdSki); DestorySplash(); }
        public void OnAdTimeOver() { target.Info("splash Ad OnAdTimeOver"); target.AddEventInfo(Ad_Event.SplashOnAdTimeOver); DestorySplash(); }
        public void OnAdClose() { target.Info("splash Ad OnAdClose"); target.AddEventInfo(Ad_Event.SplashOnAdClose); DestorySplash(); }
    }

    public sealed class ExpressSplashAdListener(CSJ_SDKManager target) : ISplashAdListener
    {
        public CSJ_SDKManager target { get; } = target;

        /// <summary>
        /// Only forgets the handle; unlike SplashAdListener it does not dispose it.
        /// </summary>
        public void OnError(int code, string message)
        {
            target.Info("expressSplash load OnError:" + code + ":" + message);
            target.expressSplashAd = null;
            target.AddEventInfo(Ad_Event.OnExpressSplashError);
        }

        public void OnSplashAdLoad(SplashAd ad) { }
        public void OnTimeout() => target.Info("splash OnTimeout ");
    }

    /// <summary>
    /// Click, skip, time over and close all forget the handle before queuing their event, so a
    /// reader of the queue finds it already null. Being shown keeps it.
    /// </summary>
    public sealed class ExpressSplashAdInteractionListener(CSJ_SDKManager target) : ISplashAdInteractionListener
    {
        public CSJ_SDKManager target { get; } = target;

        public void OnAdClicked(int type) { target.Info("expressSplash Ad OnAdClicked"); target.expressSplashAd = null; target.AddEventInfo(Ad_Event.OnExpressSplashAdClicked); }
        public void OnAdShow(int type) { target.Info("expressSplash Ad OnAdShow"); target.AddEventInfo(Ad_Event.OnExpressSplashAdShow); }
        public void OnAdSkip() { target.Info("expressSplash Ad OnAdSkip"); target.expressSplashAd = null; target.AddEventInfo(Ad_Event.OnExpressSplashAdSkip); }
        public void OnAdTimeOver() { target.Info("expressSplash Ad OnAdTimeOver"); target.expressSplashAd = null; target.AddEventInfo(Ad_Event.OnExpressSplashAdTimeOver); }
        public void OnAdClose() { target.Info("expressSplash Ad OnAdClose"); target.expressSplashAd = null; target.AddEventInfo(Ad_Event.OnExpressSplashAdClose); }
    }

    public sealed class NativeAdListener(CSJ_SDKManager target) : INativeAdListener
    {
        public CSJ_SDKManager target { get; } = target;

        public void OnError(int code, string message)
        {
            target.Error("OnNativeAdError: " + message);
            target.AddEventInfo(Ad_Event.OnNativeAdError);
        }

        public void OnNativeAdLoad(PlatformObject? list, NativeAd[] ads)
        {
            target.Error("OnNativeAdLoad: ");
            target.Info("OnNativeAdLoad");
            // A null list, an object of another kind and an empty list all fail this test and
            // store nothing, though the load event is still queued. The handles come from the list
            // and not from the array, because the show calls pass platform objects.
            if (list is PlatformList { Size: > 0 } l)
            {
                var first = l.Get(0);
                // Banner and interstitial loads use this same listener, which is not told which of
                // them asked, so the one object goes into both fields.
                target.mBannerAd = first;
                target.mIntersititialAd = first;
            }
            target.AddEventInfo(Ad_Event.OnNativeAdLoad);
        }
    }

    public sealed class NativeAdInteractionListener(CSJ_SDKManager target, int type) : INativeAdInteractionListener
    {
        public CSJ_SDKManager target { get; } = target;
        public int type { get; } = type;

        public void OnAdShow() { target.Info("NativeAd show"); target.AddEventInfo(Ad_Event.NativeAdShow); }
        public void OnAdClicked() { target.Info("NativeAd click"); target.AddEventInfo(Ad_Event.NativeAdClick); }
        public void onAdRemoved() { target.Info("NativeAd onAdRemoved"); target.AddEventInfo(Ad_Event.OnNativeAdRemoved); }

        public void OnAdDismiss()
        {
            target.Info("NativeAd close");
            // Type 1 clears the banner handle and type 0 the feed handle; other types clear
            // nothing. These are the NativeAd fields, not the platform handles that
            // NativeAdListener fills.
            if (type == 1) target.bannerAd = null;
            else if (type == 0) target.feedAd = null;
            target.AddEventInfo(Ad_Event.NativeAdClose);
        }
    }
}
