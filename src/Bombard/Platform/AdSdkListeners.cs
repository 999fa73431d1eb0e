/*
 * Declares the callbacks through which ad loads, ads on screen and app downloads report to the
 * game. A load listener receives either an error or the loaded ad; the game then registers an
 * interaction listener on that ad to follow its display. The ad classes keep such a listener in a
 * single field for each role, so registering another replaces the first.
 */
namespace Bombard.Platform;

// The callback interfaces of the ad network. Any method may be called from a network thread, never the game's.

public interface IRewardVideoAdListener
{
    void OnError(int code, string message);
    void OnRewardVideoAdLoad(RewardVideoAd ad);
    void OnExpressRewardVideoAdLoad(RewardVideoAd ad);
    void OnRewardVideoCached();
    void OnRewardVideoCached(RewardVideoAd ad);
}

/// <summary>
/// RewardVideoAd holds two listeners of this type, one for the first showing and one set through
/// SetAgainRewardAdInteractionListener. No argument tells them apart, so use separate objects where
/// the difference matters. The reward verdict comes only with OnRewardVerify; OnVideoComplete
/// carries none.
/// </summary>
public interface IRewardAdInteractionListener
{
    void OnAdShow();
    void OnAdVideoBarClick();
    void OnAdClose();
    void OnVideoSkip();
    void OnVideoComplete();
    void OnVideoError();
    void OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName);
}

public interface IFullScreenVideoAdListener
{
    void OnError(int code, string message);
    void OnFullScreenVideoAdLoad(FullScreenVideoAd ad);
    void OnExpressFullScreenVideoAdLoad(FullScreenVideoAd ad);
    void OnFullScreenVideoCached();
    void OnFullScreenVideoCached(FullScreenVideoAd ad);
}

/// <summary>
/// A skip arrives here as OnSkippedVideo but as OnVideoSkip on the reward listener, so a class
/// implementing both needs both methods, while one public OnAdShow or OnAdClose serves both
/// interfaces.
/// </summary>
public interface IFullScreenVideoAdInteractionListener
{
    void OnAdShow();
    void OnAdVideoBarClick();
    void OnAdClose();
    void OnVideoComplete();
    void OnVideoError();
    void OnSkippedVideo();
}

/// <summary>
/// Reward, full-screen and splash ads each accept one of these through SetDownloadListener.
/// </summary>
public interface IAppDownloadListener
{
    void OnIdle();
    void OnDownloadActive(long totalBytes, long currBytes, string fileName, string appName);
    void OnDownloadPaused(long totalBytes, long currBytes, string fileName, string appName);
    void OnDownloadFailed(long totalBytes, long currBytes, string fileName, string appName);
    void OnDownloadFinished(long totalBytes, string fileName, string appName);
    void OnInstalled(string fileName, string appName);
}

public interface ISplashAdListener
{
    void OnError(int code, string message);
    void OnSplashAdLoad(SplashAd ad);
    void OnTimeout();
}

public interface ISplashAdInteractionListener
{
    void OnAdClicked(int type);
    void OnAdShow(int type);
    void OnAdSkip();
    void OnAdTimeOver();
    void OnAdClose();
}

public interface INativeAdListener
{
    void OnError(int code, string message);
    void OnNativeAdLoad(PlatformObject? list, NativeAd[] ads);
}

public interface INativeAdInteractionListener
{
    void OnAdShow();
    void OnAdClicked();
    void OnAdDismiss();
    void onAdRemoved();
}

/// <summary>
/// Feed, banner and interstitial ads share this listener; ExpressAd.Kind tells which arrived.
/// </summary>
public interface IExpressAdListener
{
    void OnError(int code, string message);
    void OnExpressAdLoad(IReadOnlyList<ExpressAd> ads);
}

public interface IExpressAdInteractionListener
{
    void OnAdClicked();
    void OnAdShow();
    void OnAdViewRenderError(int code, string message);
    void OnAdViewRenderSucc(float width, float height);
    void OnAdClose();
    void onAdRemoved();
}

public interface IDislikeInteractionCallback
{
    void OnCancel();
    void OnShow();
    void OnSelected(int index, string reason, bool enforce);
}
