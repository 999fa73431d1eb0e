using Bombard.App;
namespace Bombard.Platform;

/// <summary>What every ad the network hands out shares: its slot, its network and an id for logs.</summary>
public abstract class NetworkAd(SimulatedAdNetwork network, AdSlot slot)
{
    private static readonly GameState<int> NextIdState = new();

    public SimulatedAdNetwork Network { get; } = network;
    public AdSlot Slot { get; } = slot;
    public int Id { get; } = Interlocked.Increment(ref NextIdState.Ref);

    /// <summary>True once freed; a freed ad no longer shows.</summary>
    public bool Released { get; private set; }

    /// <summary>True when playback of this ad will fail (error mode).</summary>
    public bool PlaybackFails { get; init; }

    public Dictionary<string, string> GetMediaExtraInfo() => new()
    {
        ["expireTimestamp"] = (DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 3600).ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["materialMetaIsFromPreload"] = "false",
    };

    public void Dispose() => Released = true;
}

/// <summary>A loaded reward video.</summary>
public sealed class RewardVideoAd(SimulatedAdNetwork network, AdSlot slot) : NetworkAd(network, slot)
{
    internal volatile IRewardAdInteractionListener? Interaction;
    internal volatile IRewardAdInteractionListener? AgainInteraction;
    internal volatile IAppDownloadListener? Download;

    public void SetRewardAdInteractionListener(IRewardAdInteractionListener listener) => Interaction = listener;
    public void SetAgainRewardAdInteractionListener(IRewardAdInteractionListener listener) => AgainInteraction = listener;
    public void SetDownloadListener(IAppDownloadListener listener) => Download = listener;

    /// <summary>Shows the video full window over the game (main thread).</summary>
    public void ShowRewardVideoAd() => Network.Present(new VideoPresentation(this, rewarded: true));
}

/// <summary>A loaded full-screen (interstitial) video.</summary>
public sealed class FullScreenVideoAd(SimulatedAdNetwork network, AdSlot slot) : NetworkAd(network, slot)
{
    internal volatile IFullScreenVideoAdInteractionListener? Interaction;
    internal volatile IAppDownloadListener? Download;

    public void SetFullScreenVideoAdInteractionListener(IFullScreenVideoAdInteractionListener listener) => Interaction = listener;
    public void SetDownloadListener(IAppDownloadListener listener) => Download = listener;

    public void ShowFullScreenVideoAd() => Network.Present(new VideoPresentation(this, rewarded: false));
}

/// <summary>A loaded splash ad; shown by the platform-side splash manager.</summary>
public sealed class SplashAd(SimulatedAdNetwork network, AdSlot slot, int interactionType) : NetworkAd(network, slot)
{
    /// <summary>Interaction type of a download ad.</summary>
    public const int INTERACTION_TYPE_DOWNLOAD = 4;

    internal volatile ISplashAdInteractionListener? Interaction;
    internal volatile IAppDownloadListener? Download;

    private PlatformAdHandle? _handle;

    /// <summary>The ad as the platform side knows it.</summary>
    public PlatformAdHandle Handle => _handle ??= new PlatformAdHandle(this);

    public int GetInteractionType() => interactionType;
    public void SetSplashInteractionListener(ISplashAdInteractionListener listener) => Interaction = listener;
    public void SetDownloadListener(IAppDownloadListener listener) => Download = listener;
}

/// <summary>A loaded native ad (banner or interstitial), known to the platform side by its handle.</summary>
public sealed class NativeAd(SimulatedAdNetwork network, AdSlot slot) : NetworkAd(network, slot)
{
    internal volatile INativeAdInteractionListener? Interaction;

    private PlatformAdHandle? _handle;

    public PlatformAdHandle Handle => _handle ??= new PlatformAdHandle(this);

    public void SetNativeAdInteractionListener(INativeAdInteractionListener listener) => Interaction = listener;
}

/// <summary>A loaded template-rendered ad: feed, banner or interstitial.</summary>
public sealed class ExpressAd(SimulatedAdNetwork network, AdSlot slot, ExpressKind kind) : NetworkAd(network, slot)
{
    internal volatile IExpressAdInteractionListener? Interaction;

    public ExpressKind Kind { get; } = kind;

    /// <summary>Milliseconds between banner creatives; 0 until set.</summary>
    public int SlideIntervalMs { get; private set; }

    public void SetExpressInteractionListener(IExpressAdInteractionListener listener) => Interaction = listener;
    public void SetSlideIntervalTime(int milliseconds) => SlideIntervalMs = milliseconds;
}

public enum ExpressKind
{
    Feed = 0,
    Banner = 1,
    Interstitial = 2,
}

/// <summary>The platform-side face of a loaded ad.</summary>
public sealed class PlatformAdHandle(NetworkAd ad) : PlatformObject(ad.GetType().Name)
{
    public NetworkAd Ad { get; } = ad;
}
