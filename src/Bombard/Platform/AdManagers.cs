/*
 * Turns loaded ads into presentations and hands them to a simulated network's Present. Splash and
 * native ads come in through methods registered by name and signature with Define, whose untyped
 * argument arrays are checked before use. Express ads come in through typed calls that put the
 * listener on the ad first. The splash manager also remembers its last presentation, which is how
 * a later removal call finds what to remove.
 */
namespace Bombard.Platform;

/// <summary>The network's platform-side splash manager: shows a loaded splash over the activity and removes it.</summary>
public sealed class SplashAdManager : PlatformObject
{
    public const string ShowSplashMethod = "showSplashAd";
    public const string ShowSplashSignature = "(Activity;SplashAd)V";
    public const string RemoveSplashViewMethod = "removeSplashView";
    public const string RemoveSplashViewSignature = "(Activity)V";

    private readonly SimulatedAdNetwork _network;
    /// <summary>
    /// Shared by the show and remove handlers and Shown; the volatile accesses let a reader on
    /// another thread see the newest presentation. Null until the first show, and removal does not
    /// clear it.
    /// </summary>
    private SplashPresentation? _shown;

    public SplashAdManager(SimulatedAdNetwork network) : base("SplashAdManager")
    {
        _network = network;
        Define(ShowSplashMethod, ShowSplashSignature, args =>
        {
            // The activity in args[0] is only counted, not inspected. A wrong second argument
            // throws before _shown changes, so the previous splash stays reachable for removal.
            if (args.Length < 2 || args[1] is not PlatformAdHandle { Ad: SplashAd ad }) throw new ArgumentException("showSplashAd needs (activity, splash ad)");
            var p = new SplashPresentation(ad);
            // Stored before Present, so a removal call that arrives during presenting already
            // finds this splash.
            Volatile.Write(ref _shown, p);
            _network.Present(p);
        });
        // Does nothing before the first show, and reaches only the splash shown last.
        Define(RemoveSplashViewMethod, RemoveSplashViewSignature, _ => Volatile.Read(ref _shown)?.Remove());
    }

    /// <summary>The splash last shown (tests).</summary>
    public SplashPresentation? Shown => Volatile.Read(ref _shown);
}

/// <summary>
/// The network's native-ad manager: shows express ads through typed calls and native ads through its
/// platform-side methods, and destroys express ads.
/// </summary>
public sealed class NativeAdManager : PlatformObject
{
    public const string ShowNativeInterstitialMethod = "showNativeIntersitialAd";
    public const string ShowNativeBannerMethod = "showNativeBannerAd";
    public const string ShowNativeSignature = "(Activity;NativeAd)V";

    private readonly SimulatedAdNetwork _network;

    public NativeAdManager(SimulatedAdNetwork network) : base("NativeAdManager")
    {
        _network = network;
        Define(ShowNativeInterstitialMethod, ShowNativeSignature, args => ShowNative(args, banner: false));
        Define(ShowNativeBannerMethod, ShowNativeSignature, args => ShowNative(args, banner: true));
    }

    private void ShowNative(object?[] args, bool banner)
    {
        // A handle that wraps another kind of ad, such as a splash, throws here and nothing is
        // presented.
        if (args.Length < 2 || args[1] is not PlatformAdHandle { Ad: NativeAd ad }) throw new ArgumentException("needs (activity, native ad)");
        _network.Present(new CardPresentation(ad, banner ? CardKind.Banner : CardKind.Interstitial));
    }

    public void ShowExpressBannerAd(PlatformObject activity, ExpressAd ad, IExpressAdInteractionListener listener, IDislikeInteractionCallback dislike)
    {
        // Set before Present, so the listener is already in place for anything raised while the
        // card is being presented.
        ad.SetExpressInteractionListener(listener);
        _network.Present(new CardPresentation(ad, CardKind.Banner) { Dislike = dislike });
    }

    public void ShowExpressInterstitialAd(PlatformObject activity, ExpressAd ad, IExpressAdInteractionListener listener)
    {
        ad.SetExpressInteractionListener(listener);
        _network.Present(new CardPresentation(ad, CardKind.Interstitial));
    }

    public void ShowExpressFeedAd(PlatformObject activity, ExpressAd ad, IExpressAdInteractionListener listener, IDislikeInteractionCallback dislike)
    {
        ad.SetExpressInteractionListener(listener);
        _network.Present(new CardPresentation(ad, CardKind.Feed) { Dislike = dislike });
    }

    /// <summary>Takes an express ad off the screen and frees it.</summary>
    public void DestroyExpressAd(ExpressAd? ad)
    {
        // Null is accepted, so a caller need not check whether it ever received an ad.
        if (ad is null) return;
        ad.Dispose();
        _network.Player.RemoveFor(ad);
    }
}
