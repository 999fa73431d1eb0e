/*
 * Loads, shows and releases splash, native and express ads. A load method settles the sizes,
 * builds an ad slot and passes it to the network with a listener, which later stores the ad in a
 * field here from a network thread. A show method reads that field, so it has to run after the
 * load was answered; otherwise it logs and queues NotLoadAd. Splash ads have no show method
 * because their listener shows them. The activity and the platform managers are fetched on first
 * use and kept, and DisposeAds lets go of loaded ads.
 */
using Bombard.Platform;
using System.Globalization;

namespace Bombard.Ads;

// Splash, native and express formats. No flow of the game uses them; they load and show through the same
// network, queue, events and loader as the videos.
public sealed partial class CSJ_SDKManager
{
    private SplashAd? splashAd;
    private SplashAd? expressSplashAd;
    private NativeAd? bannerAd;
    private NativeAd? feedAd;
    private NativeAd? intersititialAd;
    /// <summary>
    /// Volatile because network threads write these handles and the show methods read them,
    /// possibly on another thread.
    /// </summary>
    private volatile PlatformObject? mBannerAd;
    private volatile PlatformObject? mIntersititialAd;
    /// <summary>
    /// The activity and the two managers are filled on first use by the getters below and are not
    /// reset by DisposeAds.
    /// </summary>
    private PlatformObject? activity;
    private PlatformObject? mNativeAdManager;
    private PlatformObject? mSplashAdManager;
    private volatile ExpressAd? mExpressFeedad;
    private volatile ExpressAd? mExpressBannerAd;
    private volatile ExpressAd? mExpressInterstitialAd;

    /// <summary>Screen size used for ad views (the window's, or the virtual screen headless).</summary>
    public int ScreenWidth => Network.Player.World?.ScreenWidth ?? 1080;
    /// <summary>
    /// Without a world the fallback is 1920, which together with the width of 1080 gives a portrait
    /// screen.
    /// </summary>
    public int ScreenHeight => Network.Player.World?.ScreenHeight ?? 1920;

    // Read-only views of the handles (tests).
    internal SplashAd? SplashHandle => splashAd;
    /// <summary>
    /// This handle and the three NativeAd ones below can also be set, so a test can put one in
    /// place without a load.
    /// </summary>
    internal SplashAd? ExpressSplashHandle { get => expressSplashAd; set => expressSplashAd = value; }
    internal NativeAd? BannerHandle { get => bannerAd; set => bannerAd = value; }
    internal NativeAd? FeedHandle { get => feedAd; set => feedAd = value; }
    internal NativeAd? IntersititialHandle { get => intersititialAd; set => intersititialAd = value; }
    internal PlatformObject? NativeBannerHandle => mBannerAd;
    internal PlatformObject? NativeInterstitialHandle => mIntersititialAd;
    internal ExpressAd? ExpressFeedHandle => mExpressFeedad;
    internal ExpressAd? ExpressBannerHandle => mExpressBannerAd;
    internal ExpressAd? ExpressInterstitialHandle => mExpressInterstitialAd;

    /// <summary>
    /// Whole steps of <paramref name="step"/> pixels in a width, at least one: heights grow in steps with the
    /// width, and a window narrower than one step still gets a view that can be seen rather than a zero height.
    /// </summary>
    internal static int SizeSteps(int width, int step) => Math.Max(1, width / step);

    private int SplashButtonType => SplashClickByDownloadBar ? 2 : 1;

    // ---- loads ----

    public void LoadSplashAd()
    {
        Info(string.Format(CultureInfo.InvariantCulture, "splashClickByDownloadBar={0}", SplashClickByDownloadBar));
        // Orientation 1 takes the first slot id and any other value the second, so the setting
        // must hold at least two entries.
        var slot = new AdSlotBuilder()
            .SetCodeId(ScreenOrientation == 1 ? Settings.SplashSlots[0] : Settings.SplashSlots[1])
            .SetImageAcceptedSize(1080, 1920)
            .SetSplashButtonType(SplashButtonType)
            .SetDownloadType(DownloadType)
            .Build();
        // The activity and manager are resolved here, before the request, because the listener
        // needs them to show the splash as soon as it arrives.
        AdNative.LoadSplashAd(slot, new SplashAdListener(this, GetActivity(), GetSplashAdManager()), SPLASH_TIME_OUT);
    }

    public void LoadExpressSplashAd()
    {
        var slot = new AdSlotBuilder()
            .SetCodeId(ScreenOrientation == 1 ? Settings.ExpressSplashSlots[0] : Settings.ExpressSplashSlots[1])
            .SetImageAcceptedSize(1080, 1920)
            .SetExpressViewAcceptedSize(ScreenWidth, ScreenHeight)
            .SetSplashButtonType(SplashButtonType)
            .SetDownloadType(DownloadType)
            .Build();
        // With this listener the ad arrives in splashAd and is shown from the load callback, just
        // as after LoadSplashAd. This call passes no timeout of its own.
        AdNative.LoadSplashAd(slot, new SplashAdListener(this, GetActivity(), GetSplashAdManager()));
    }

    public void LoadNativeBannerAd()
    {
        // The old ad is released while the field still leads to it. With the field cleared before
        // the request, a show made too early reports NotLoadAd instead of using a released ad.
        ReleasePlatformAd(mBannerAd);
        mBannerAd = null;
        // Zero means no size was chosen. The computed values are written back, so later loads find
        // them non-zero and keep them.
        if (ShowWidth == 0) ShowWidth = ScreenWidth;
        // The height follows the final width in whole steps of 600: 1080 gives 1 step and 257,
        // 1200 gives 2 steps and 514, and 500 still gives 257.
        if (ShowHeight == 0) ShowHeight = SizeSteps(ShowWidth, 600) * 257;
        var slot = new AdSlotBuilder()
            .SetCodeId(AdsRit)
            .SetSupportDeepLink(true)
            .SetImageAcceptedSize(ShowWidth, ShowHeight)
            .SetNativeAdType(NativeAdKind.Banner)
            .SetAdCount(1)
            .SetDownloadType(DownloadType)
            .Build();
        AdNative.LoadNativeAd(slot, new NativeAdListener(this));
    }

    public void LoadNativeIntersititialAd()
    {
        // Same order as for the banner: release, then clear, then request. The size is fixed here,
        // so ShowWidth and ShowHeight play no part.
        ReleasePlatformAd(mIntersititialAd);
        mIntersititialAd = null;
        var slot = new AdSlotBuilder()
            .SetCodeId(Settings.NativeInterstitialSlot)
            .SetSupportDeepLink(true)
            .SetImageAcceptedSize(600, 257)
            .SetNativeAdType(NativeAdKind.Interstitial)
            .SetAdCount(1)
            .SetDownloadType(DownloadType)
            .Build();
        AdNative.LoadNativeAd(slot, new NativeAdListener(this));
    }

    public void LoadExpressFeedAd()
    {
        // On the first load there is nothing to dispose. The express handles are disposed
        // directly, while the native ones go through ReleasePlatformAd because they are plain
        // platform objects.
        mExpressFeedad?.Dispose();
        mExpressFeedad = null;
        var slot = new AdSlotBuilder()
            .SetCodeId(Settings.ExpressFeedSlot)
            .SetExpressViewAcceptedSize(350, 0)
            .SetSupportDeepLink(true)
            .SetImageAcceptedSize(1080, 1920)
            .SetOrientation(AdOrientation.Horizontal)
            .SetAdCount(1)
            .SetDownloadType(DownloadType)
            .Build();
        // The 0 makes the listener store the ad in mExpressFeedad, the field ShowExpressFeedAd
        // reads.
        AdNative.LoadNativeExpressAd(slot, new ExpressAdListener(this, 0));
    }

    public void LoadExpressBannerAd()
    {
        mExpressBannerAd?.Dispose();
        mExpressBannerAd = null;
        if (ShowWidth == 0) ShowWidth = ScreenWidth;
        // Here a step of 600 is worth 90: a width of 1080 gives 90 and 1200 gives 180.
        if (ShowHeight == 0) ShowHeight = SizeSteps(ShowWidth, 600) * 90;
        // The fallback is stored in AdsRit itself, so the other loads that read AdsRit use it from
        // then on too.
        if (string.IsNullOrEmpty(AdsRit)) AdsRit = Settings.ExpressBannerSlot;
        // The interval is only logged at this point; it is applied to the ad in
        // ShowExpressBannerAd.
        Info("轮播时间--" + IntervalTime.ToString(CultureInfo.InvariantCulture));
        var slot = new AdSlotBuilder()
            .SetCodeId(AdsRit)
            .SetExpressViewAcceptedSize(ShowWidth, ShowHeight)
            .SetSupportDeepLink(true)
            .SetImageAcceptedSize(1080, 1920)
            .SetAdCount(1)
            .SetOrientation(AdOrientation.Horizontal)
            .SetDownloadType(DownloadType)
            .Build();
        Error("SetExpressViewAcceptedSize:" + (ScreenWidth / 600f * 90f).ToString(CultureInfo.InvariantCulture));
        AdNative.LoadExpressBannerAd(slot, new ExpressAdListener(this, 1));
    }

    public void LoadExpressInterstitialAd()
    {
        mExpressInterstitialAd?.Dispose();
        mExpressInterstitialAd = null;
        if (ShowWidth == 0) ShowWidth = ScreenWidth;
        // Steps of 200 worth 300 each: a width of 1080 gives 5 steps and 1500, while 150 still
        // counts as one step and gives 300.
        if (ShowHeight == 0) ShowHeight = SizeSteps(ShowWidth, 200) * 300;
        var slot = new AdSlotBuilder()
            .SetCodeId(AdsRit)
            .SetExpressViewAcceptedSize(ShowWidth, ShowHeight)
            .SetSupportDeepLink(true)
            .SetAdCount(1)
            .SetImageAcceptedSize(1080, 1920)
            .SetDownloadType(DownloadType)
            .Build();
        // The 2 makes the listener store the ad in mExpressInterstitialAd.
        AdNative.LoadExpressInterstitialAd(slot, new ExpressAdListener(this, 2));
    }

    // ---- shows ----

    /// <summary>The banner's slide interval in milliseconds: IntervalTime seconds, or 30 s when not positive.</summary>
    internal int BannerSlideIntervalMs() => IntervalTime <= 0 ? 30000 : IntervalTime * 1000;

    public void ShowExpressBannerAd()
    {
        // The field is read once into a local, because a callback on another thread may clear it
        // between the null check and the use.
        var ad = mExpressBannerAd;
        if (ad is null) { NotLoaded(); return; }
        // Applied just before showing, so a change of IntervalTime after the load still counts: 45
        // gives 45000, 0 or a negative value gives 30000.
        ad.SetSlideIntervalTime(BannerSlideIntervalMs());
        Network.NativeManager.ShowExpressBannerAd(GetActivity(), ad, new ExpressAdInteractionListener(this, 1), new ExpressAdDislikeCallback(this, 1));
    }

    public void ShowExpressInterstitialAd()
    {
        var ad = mExpressInterstitialAd;
        if (ad is null) { NotLoaded(); return; }
        Network.NativeManager.ShowExpressInterstitialAd(GetActivity(), ad, new ExpressAdInteractionListener(this, 1));
    }

    public void ShowExpressFeedAd()
    {
        var ad = mExpressFeedad;
        if (ad is null) { NotLoaded(); return; }
        // The same listener object goes both to the ad and to the show call.
        var listener = new ExpressAdInteractionListener(this, 0);
        ad.SetExpressInteractionListener(listener);
        Network.NativeManager.ShowExpressFeedAd(GetActivity(), ad, listener, new ExpressAdDislikeCallback(this, 0));
    }

    public void ShowNativeIntersititialAd() => ShowNative(mIntersititialAd, NativeAdManager.ShowNativeInterstitialMethod);

    public void ShowNativeBannerAd() => ShowNative(mBannerAd, NativeAdManager.ShowNativeBannerMethod);

    /// <summary>
    /// Banner and interstitial differ only in the platform method name; they share one signature,
    /// so the argument order of activity and then ad must suit both.
    /// </summary>
    private void ShowNative(PlatformObject? ad, string method)
    {
        if (ad is null) { NotLoaded(); return; }
        var manager = GetNativeAdManager();
        Info(NativeAdManager.ShowNativeSignature);
        CallJavaMethod(manager, method, NativeAdManager.ShowNativeSignature, [GetActivity(), ad]);
    }

    /// <summary>
    /// The common answer to a show without an ad. The show method then returns normally, so its
    /// caller learns of it only through the log and the event.
    /// </summary>
    private void NotLoaded()
    {
        Error("请先加载广告");
        AddEventInfo(Ad_Event.NotLoadAd);
    }

    // ---- the platform side ----

    public PlatformObject GetActivity() => activity ??= Network.Activity;

    public PlatformObject GetSplashAdManager() => mSplashAdManager ??= Network.SplashManager;

    public PlatformObject GetNativeAdManager()
    {
        activity ??= Network.Activity;
        return mNativeAdManager ??= Network.NativeManager;
    }

    /// <summary>Calls a platform method by name and signature; the argument array is freed also when the call throws.</summary>
    public static void CallJavaMethod(PlatformObject javaObject, string methodName, string signature, object?[] obs)
    {
        // Built outside the try: if building the arguments throws, there is nothing yet to
        // dispose. An exception from the call itself still reaches the caller after the cleanup.
        var args = PlatformArgs.From(obs);
        try
        {
            javaObject.Call(methodName, signature, args);
        }
        finally
        {
            args.Dispose();
        }
    }

    private static void ReleasePlatformAd(PlatformObject? ad)
    {
        // The type test also covers null, so a first load passes through here without effect, as
        // does an object that wraps no ad.
        if (ad is PlatformAdHandle h) h.Ad.Dispose();
    }

    /// <summary>Drops every loaded ad: the plain handles are forgotten, the express ads destroyed.</summary>
    public void DisposeAds()
    {
        rewardAd = null;
        fullScreenVideoAd = null;
        mBannerAd = null;
        mIntersititialAd = null;
        splashAd = null;
        var manager = Network.NativeManager;
        // Each express ad is handed to the manager before its field is cleared, since the field is
        // what leads to it. Afterwards the show methods for these formats answer with NotLoadAd.
        manager.DestroyExpressAd(mExpressFeedad);
        mExpressFeedad = null;
        manager.DestroyExpressAd(mExpressBannerAd);
        mExpressBannerAd = null;
        manager.DestroyExpressAd(mExpressInterstitialAd);
        mExpressInterstitialAd = null;
    }
}
