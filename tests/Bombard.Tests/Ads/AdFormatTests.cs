/*
 * Drives the bridge's banner, native, splash, feed and express formats through the simulated
 * network and checks what each load asks for, what the player shows and what is left after a close
 * or disposal. Each test builds its own game through Rig, calls a Load method and runs frames so
 * that the delayed answer reaches the bridge before a Show method is called. Tests that look at
 * the request alone use the Silent mode and read LastRequest without running a frame. Building a
 * rig resets static game state, so a test works with one rig at a time.
 */
using Bombard.Ads;
using Bombard.Platform;

namespace Bombard.Tests.Ads;

public sealed class AdFormatTests
{
    /// <summary>
    /// The rig's world starts at 1080 by 1920. The width is replaced before the test loads its
    /// format, and the height stays 1920 unless the test sets it.
    /// </summary>
    private static AdRig Rig(int screenWidth, AdNetworkMode mode = AdNetworkMode.Fill)
    {
        var rig = new AdRig(mode, traceAnalytics: false);
        rig.World.ScreenWidth = screenWidth;
        return rig;
    }

    /// <summary>
    /// Zero means unset, and each side is filled on its own: a width of 640 is kept while the
    /// height still comes from the 1080 screen. The expected heights fit 257 for each whole 600 of
    /// screen width, at least once: 1300 holds two, so 514, while 599 holds none and still gets
    /// 257.
    /// </summary>
    [Theory]
    [InlineData(1080, 0, 0, 1080, 257)]
    [InlineData(1300, 0, 0, 1300, 514)]
    [InlineData(599, 0, 0, 599, 257)]
    [InlineData(1080, 640, 0, 640, 257)]
    [InlineData(1080, 0, 300, 1080, 300)]
    public void A_native_banner_without_a_size_takes_it_from_the_screen(int screen, int width, int height, int expectW, int expectH)
    {
        var rig = Rig(screen, AdNetworkMode.Silent);
        rig.Bridge.ShowWidth = width;
        rig.Bridge.ShowHeight = height;
        rig.Bridge.LoadNativeBannerAd();
        // The request is recorded during the load call itself, so no frame has to run first.
        var slot = rig.Network.LastRequest()!;
        Assert.Equal((expectW, expectH, NativeAdKind.Banner), (slot.ImageWidth, slot.ImageHeight, slot.NativeType));
        // The size found is written back to the bridge, so the next load would treat it as a given
        // size and not read the screen again.
        Assert.Equal((expectW, expectH), (rig.Bridge.ShowWidth, rig.Bridge.ShowHeight));
    }

    /// <summary>
    /// The heights fit 300 for each whole 200 of width, at least once: 1080 gives 5 x 300 = 1500,
    /// 1300 gives 6 x 300 = 1800, and 150 still gives 300.
    /// </summary>
    [Theory]
    [InlineData(1080, 1080, 1500)]
    [InlineData(1300, 1300, 1800)]
    [InlineData(150, 150, 300)]
    public void An_express_interstitial_without_a_size_takes_it_from_the_screen(int screen, float w, float h)
    {
        var rig = Rig(screen, AdNetworkMode.Silent);
        rig.Bridge.LoadExpressInterstitialAd();
        var slot = rig.Network.LastRequest()!;
        Assert.Equal((w, h), (slot.ExpressWidth, slot.ExpressHeight));
    }

    [Fact]
    public void An_express_banner_takes_the_default_slot_and_logs_the_accepted_size()
    {
        var rig = Rig(1300, AdNetworkMode.Silent);
        rig.Bridge.AdsRit = "";
        rig.Bridge.IntervalTime = 7;
        rig.Bridge.LoadExpressBannerAd();
        var slot = rig.Network.LastRequest()!;
        // The slot id is the ExpressBannerSlot from the rig's settings. The height 180 fits 90 for
        // each whole 600 of width (2 x 90), whereas the logged 195 is the exact proportion, 1300 x
        // 90 / 600.
        Assert.Equal(("945000009", 1300f, 180f), (slot.CodeId, slot.ExpressWidth, slot.ExpressHeight));
        // Logged compares line endings, so a log line may carry a prefix but nothing after this
        // text.
        Assert.True(rig.Logged("轮播时间--7"));
        Assert.True(rig.Logged("SetExpressViewAcceptedSize:195"));
    }

    /// <summary>
    /// IntervalTime is in seconds and the handle's interval in milliseconds, so 5 becomes 5000.
    /// Zero and negative values both fall back to 30000.
    /// </summary>
    [Theory]
    [InlineData(0, 30000)]
    [InlineData(-2, 30000)]
    [InlineData(5, 5000)]
    public void The_banner_slides_every_IntervalTime_seconds_or_every_30_s(int interval, int expectedMs)
    {
        var rig = Rig(1080);
        rig.Bridge.IntervalTime = interval;
        rig.Bridge.LoadExpressBannerAd();
        rig.Run(2);
        Assert.NotNull(rig.Bridge.ExpressBannerHandle);
        rig.Bridge.ShowExpressBannerAd();
        rig.Run(0.2);

        Assert.Equal(expectedMs, rig.Bridge.ExpressBannerHandle!.SlideIntervalMs);
        var bar = Assert.IsType<CardPresentation>(Assert.Single(rig.Network.Player.Bars));
        Assert.Equal(CardKind.Banner, bar.Kind);
        // A banner is a bar beside the game, not a full-window ad: it must not count as showing,
        // nor pause the clock.
        Assert.False(rig.Network.Player.IsShowing);
        Assert.Equal(1f, rig.World.Clock.TimeScale);
    }

    [Fact]
    public void Disliking_an_express_banner_destroys_it()
    {
        var rig = Rig(1080);
        var seen = new List<Ad_Event>();
        rig.Bridge.RegistLog((e, d) => seen.Add(e));
        rig.Bridge.LoadExpressBannerAd();
        rig.Run(2);
        rig.Bridge.ShowExpressBannerAd();
        rig.Run(0.2);
        var bar = (CardPresentation)rig.Network.Player.Bars[0];
        // Taken before the close, because the bridge drops its own handle and the test still has
        // to see that the ad was released.
        var ad = rig.Bridge.ExpressBannerHandle!;
        bar.PressClose();
        rig.Run(0.5);

        Assert.Null(rig.Bridge.ExpressBannerHandle);
        Assert.True(ad.Released);
        Assert.Empty(rig.Network.Player.Bars);
        // The whole sequence is compared, so an extra, missing or reordered event fails. Closing
        // the bar counts as a dislike, and the removal must come after the selection callback.
        Assert.Equal([Ad_Event.ExpressAdListener, Ad_Event.OnExpressAdLoad, Ad_Event.OnExpressAdViewRenderSucc, Ad_Event.OnExpressAdShow, Ad_Event.ExpressAdDislikeCallbackOnShow, Ad_Event.ExpressAdDislikeCallbackOnSelected, Ad_Event.onExpressAdRemoved], seen);
    }

    [Theory]
    [InlineData(SplashAd.INTERACTION_TYPE_DOWNLOAD, true)]
    [InlineData(2, false)]
    public void A_splash_click_of_the_download_type_keeps_the_splash_any_other_removes_it(int type, bool stays)
    {
        var rig = Rig(1080);
        var manager = rig.Bridge.GetSplashAdManager();
        // The listener is called directly instead of through a load, because that lets the test
        // choose the splash's interaction type.
        var listener = new CSJ_SDKManager.SplashAdListener(rig.Bridge, rig.Bridge.GetActivity(), manager);
        listener.OnSplashAdLoad(new SplashAd(rig.Network, new AdSlot(), type));
        rig.Run(0.2);
        var splash = Assert.IsType<SplashPresentation>(rig.Network.Player.Current);
        splash.PressAd();
        rig.Run(0.2);

        Assert.Equal(stays, rig.Network.Player.Current == splash);
        // The removal is seen only through this log text, so its spelling and trailing space have
        // to match the bridge's message exactly.
        Assert.Equal(stays, !rig.Logged("Destory Splash "));
    }

    [Fact]
    public void A_splash_loads_with_its_time_out_shows_and_goes_when_its_time_is_over()
    {
        var rig = Rig(1080);
        var seen = new List<Ad_Event>();
        rig.Bridge.RegistLog((e, d) => seen.Add(e));
        rig.Bridge.SplashClickByDownloadBar = true;
        rig.Bridge.LoadSplashAd();
        // The id is the second entry of the rig's SplashSlots, and the download bar flag turns
        // into button type 2.
        Assert.Equal(("887000002", 2), (rig.Network.LastRequest()!.CodeId, rig.Network.LastRequest()!.SplashButtonType));
        rig.Run(1.5);
        Assert.True(rig.Network.Player.IsShowing);
        Assert.Equal(0f, rig.World.Clock.TimeScale);
        // The extra half second gives the time-over and removal callbacks frames in which to reach
        // the bridge.
        rig.Run(SplashPresentation.ShowSeconds + 0.5);

        Assert.False(rig.Network.Player.IsShowing);
        Assert.Equal(1f, rig.World.Clock.TimeScale);
        Assert.Equal([Ad_Event.OnSplashAdLoad, Ad_Event.SplashOnLoad, Ad_Event.SplashOnAdShow, Ad_Event.SplashOnAdTimeOver, Ad_Event.DestorySplashView], seen);
        Assert.True(rig.Logged("splashClickByDownloadBar=True"));
    }

    [Fact]
    public void A_slow_splash_ends_in_its_time_out()
    {
        var rig = Rig(1080, AdNetworkMode.Slow);
        rig.Bridge.LoadSplashAd();
        rig.Run(3.2);
        Assert.True(rig.Logged("splash OnTimeout "));
        // Keeps the frames running long after the time-out, so that a late answer would have its
        // chance to open a splash, which must not happen.
        rig.Run(10);
        Assert.False(rig.Network.Player.IsShowing);
    }

    [Fact]
    public void A_native_ad_becomes_both_native_handles_and_shows_through_the_platform_manager()
    {
        var rig = Rig(1080);
        rig.Bridge.LoadNativeIntersititialAd();
        Assert.Equal((600, 257, "945000005"), (rig.Network.LastRequest()!.ImageWidth, rig.Network.LastRequest()!.ImageHeight, rig.Network.LastRequest()!.CodeId));
        rig.Run(2);
        Assert.NotNull(rig.Bridge.NativeInterstitialHandle);
        // One native load fills both handles with the same ad, so whichever native Show method is
        // called works on that object.
        Assert.Same(rig.Bridge.NativeInterstitialHandle, rig.Bridge.NativeBannerHandle);

        rig.Bridge.ShowNativeIntersititialAd();
        rig.Run(0.1);
        var card = Assert.IsType<CardPresentation>(rig.Network.Player.Current);
        Assert.Equal(CardKind.Interstitial, card.Kind);
        // The native show passes its arguments through PlatformArgs; zero outstanding means that
        // the call has given them back.
        Assert.Equal(0, PlatformArgs.Outstanding);
        card.PressClose();
        rig.Run(0.1);
        Assert.False(rig.Network.Player.IsShowing);
    }

    [Fact]
    public void A_failing_platform_call_still_frees_its_arguments_and_reaches_the_caller()
    {
        var rig = Rig(1080);
        // The count is static, so it is compared with its value before the calls and not with
        // zero.
        int before = PlatformArgs.Outstanding;
        // Two ways to fail: a method name the manager lacks, then a real method given null
        // arguments. Each exception must pass through CallJavaMethod to the caller, and the
        // arguments must be freed on the way.
        Assert.Throws<MissingMethodException>(() => CSJ_SDKManager.CallJavaMethod(rig.Bridge.GetNativeAdManager(), "noSuchMethod", "()V", [1, "a"]));
        Assert.Throws<ArgumentException>(() => CSJ_SDKManager.CallJavaMethod(rig.Bridge.GetNativeAdManager(), NativeAdManager.ShowNativeBannerMethod, NativeAdManager.ShowNativeSignature, [null, null]));
        Assert.Equal(before, PlatformArgs.Outstanding);
    }

    [Theory]
    [InlineData("feed")]
    [InlineData("banner")]
    [InlineData("interstitial")]
    [InlineData("native")]
    public void Shows_of_formats_not_loaded_report_NotLoadAd(string format)
    {
        var rig = Rig(1080);
        var seen = new List<Ad_Event>();
        rig.Bridge.RegistLog((e, d) => seen.Add(e));
        Action show = format switch
        {
            "feed" => rig.Bridge.ShowExpressFeedAd,
            "banner" => rig.Bridge.ShowExpressBannerAd,
            "interstitial" => rig.Bridge.ShowExpressInterstitialAd,
            _ => rig.Bridge.ShowNativeBannerAd,
        };
        show();
        // A single bridge update is enough to deliver the event, as no network answer is involved.
        rig.Bridge.Update();
        Assert.Equal([Ad_Event.NotLoadAd], seen);
        Assert.True(rig.Logged("请先加载广告"));
    }

    [Fact]
    public void DisposeAds_destroys_express_ads_and_forgets_the_rest()
    {
        var rig = Rig(1080);
        rig.Bridge.LoadExpressFeedAd();
        rig.Bridge.LoadExpressBannerAd();
        rig.Bridge.LoadNativeBannerAd();
        rig.Run(2);
        var feed = rig.Bridge.ExpressFeedHandle!;
        var banner = rig.Bridge.ExpressBannerHandle!;
        rig.Bridge.ShowExpressFeedAd();
        rig.Run(0.1);
        // Only the feed has been shown. The banner is loaded but never on screen, so its release
        // below shows that disposal does not depend on showing.
        Assert.Single(rig.Network.Player.Bars);

        rig.Bridge.DisposeAds();
        rig.Run(0.1);
        Assert.True(feed.Released && banner.Released);
        Assert.Null(rig.Bridge.ExpressFeedHandle);
        Assert.Null(rig.Bridge.NativeBannerHandle);
        Assert.Empty(rig.Network.Player.Bars);
    }

    /// <summary>
    /// Orientation 1 takes the first of the rig's ExpressSplashSlots and 0 the second; the download
    /// bar flag picks button type 2 instead of 1.
    /// </summary>
    [Theory]
    [InlineData(1, false, "887000003", 1)]
    [InlineData(0, true, "887000004", 2)]
    public void An_express_splash_asks_for_the_whole_screen_from_the_slot_of_its_orientation(int orientation, bool byDownloadBar, string slotId, int buttonType)
    {
        var rig = Rig(1300, AdNetworkMode.Silent);
        rig.World.ScreenHeight = 2000;
        rig.Bridge.ScreenOrientation = orientation;
        rig.Bridge.SplashClickByDownloadBar = byDownloadBar;
        rig.Bridge.LoadExpressSplashAd();
        var slot = rig.Network.LastRequest()!;
        // Only the express size follows the screen, here 1300 by 2000; the image size stays 1080
        // by 1920.
        Assert.Equal((slotId, 1300f, 2000f, buttonType, 1080, 1920), (slot.CodeId, slot.ExpressWidth, slot.ExpressHeight, slot.SplashButtonType, slot.ImageWidth, slot.ImageHeight));
    }

    [Fact]
    public void Loading_a_feed_again_frees_the_one_on_screen()
    {
        var rig = Rig(1080);
        rig.Bridge.LoadExpressFeedAd();
        rig.Run(2);
        var first = rig.Bridge.ExpressFeedHandle!;
        // The feed asks for a width of 350 and a height of 0 even on a 1080 screen.
        Assert.Equal((350f, 0f), (rig.Network.LastRequest()!.ExpressWidth, rig.Network.LastRequest()!.ExpressHeight));
        rig.Bridge.ShowExpressFeedAd();
        rig.Run(0.1);
        Assert.Single(rig.Network.Player.Bars);

        rig.Bridge.LoadExpressFeedAd();
        rig.Run(0.1);
        // The old ad and its bar must be gone within 0.1 s of the second load, without any call to
        // DisposeAds.
        Assert.True(first.Released);
        Assert.Empty(rig.Network.Player.Bars);
        rig.Run(2);
        Assert.NotSame(first, rig.Bridge.ExpressFeedHandle);
    }
}
