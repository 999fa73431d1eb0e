/*
 * Answers ad requests with outcomes drawn from a simulated network. Each load records its slot,
 * asks Decide for an outcome and schedules the matching listener callbacks through Raise, with
 * delays in seconds. No fill becomes OnError, while a successful load builds its ad objects at
 * once and delivers them when the delay has passed. A silent outcome brings no callback, except
 * for a splash with a time-out, which ends in OnTimeout.
 */
namespace Bombard.Platform;

/// <summary>The network's ad loader: each load takes a slot request and a listener that the network answers later.</summary>
public sealed class AdNative(SimulatedAdNetwork network)
{
    public SimulatedAdNetwork Network { get; } = network;

    public void LoadRewardVideoAd(AdSlot slot, IRewardVideoAdListener listener)
    {
        Network.Record(slot);
        var outcome = Network.Decide();
        // The listener hears nothing at all in this case, so a caller that must go on needs a time
        // limit of its own.
        if (outcome == SimulatedAdNetwork.Outcome.Silent) return;
        double delay = Network.LoadDelay(outcome);
        if (outcome == SimulatedAdNetwork.Outcome.NoFill)
        {
            Network.Raise(delay, () => listener.OnError(SimulatedAdNetwork.NoFillCode, SimulatedAdNetwork.NoFillMessage));
            return;
        }
        // A playback error still counts as a successful load: the ad is delivered as usual and
        // only carries the flag, so OnError is not raised for it here.
        var ad = new RewardVideoAd(Network, slot) { PlaybackFails = outcome == SimulatedAdNetwork.Outcome.PlaybackError };
        Network.Raise(delay, () => listener.OnRewardVideoAdLoad(ad));
        // Counted from the request, not from the load callback: a delay of 0.5 and a CacheDelay of
        // 1 give the load at 0.5 s and both cached callbacks at 1.5 s. A listener that acts in
        // both overloads acts twice for one ad.
        double cached = delay + Network.Settings.CacheDelay;
        Network.Raise(cached, listener.OnRewardVideoCached);
        Network.Raise(cached, () => listener.OnRewardVideoCached(ad));
    }

    public void LoadFullScreenVideoAd(AdSlot slot, IFullScreenVideoAdListener listener)
    {
        Network.Record(slot);
        var outcome = Network.Decide();
        if (outcome == SimulatedAdNetwork.Outcome.Silent) return;
        double delay = Network.LoadDelay(outcome);
        if (outcome == SimulatedAdNetwork.Outcome.NoFill)
        {
            Network.Raise(delay, () => listener.OnError(SimulatedAdNetwork.NoFillCode, SimulatedAdNetwork.NoFillMessage));
            return;
        }
        var ad = new FullScreenVideoAd(Network, slot) { PlaybackFails = outcome == SimulatedAdNetwork.Outcome.PlaybackError };
        Network.Raise(delay, () => listener.OnFullScreenVideoAdLoad(ad));
        double cached = delay + Network.Settings.CacheDelay;
        Network.Raise(cached, listener.OnFullScreenVideoCached);
        Network.Raise(cached, () => listener.OnFullScreenVideoCached(ad));
    }

    /// <summary>Loads a splash; with a time-out (milliseconds) a load slower than it ends in OnTimeout instead.</summary>
    public void LoadSplashAd(AdSlot slot, ISplashAdListener listener, int timeoutMs)
    {
        Network.Record(slot);
        var outcome = Network.Decide();
        // Taken before the silent check, unlike in the other loads, because the time-out test
        // needs it.
        double delay = Network.LoadDelay(outcome);
        // The delay is in seconds and the limit in milliseconds: 3.5 s against 3000 gives 3500 >
        // 3000, so OnTimeout comes at 3 s, while exactly 3 s still loads. A no-fill answer slower
        // than the limit also ends as a time-out.
        bool timesOut = timeoutMs > 0 && (outcome == SimulatedAdNetwork.Outcome.Silent || delay * 1000 > timeoutMs);
        if (timesOut)
        {
            Network.Raise(timeoutMs / 1000.0, listener.OnTimeout);
            return;
        }
        // Reached with a silent outcome only when timeoutMs is zero or negative, since a positive
        // limit has already turned it into OnTimeout.
        if (outcome == SimulatedAdNetwork.Outcome.Silent) return;
        if (outcome == SimulatedAdNetwork.Outcome.NoFill)
        {
            Network.Raise(delay, () => listener.OnError(SimulatedAdNetwork.NoFillCode, SimulatedAdNetwork.NoFillMessage));
            return;
        }
        // A draw of 0.1 gives the download type; 0.25 or more gives type 2.
        int type = Network.NextDouble() < 0.25 ? SplashAd.INTERACTION_TYPE_DOWNLOAD : 2;
        var ad = new SplashAd(Network, slot, type);
        Network.Raise(delay, () => listener.OnSplashAdLoad(ad));
    }

    /// <summary>
    /// Zero switches the time-out off, so a silent outcome leaves this caller without a callback.
    /// </summary>
    public void LoadSplashAd(AdSlot slot, ISplashAdListener listener) => LoadSplashAd(slot, listener, 0);

    public void LoadNativeAd(AdSlot slot, INativeAdListener listener)
    {
        Network.Record(slot);
        var outcome = Network.Decide();
        if (outcome == SimulatedAdNetwork.Outcome.Silent) return;
        double delay = Network.LoadDelay(outcome);
        if (outcome == SimulatedAdNetwork.Outcome.NoFill)
        {
            Network.Raise(delay, () => listener.OnError(SimulatedAdNetwork.NoFillCode, SimulatedAdNetwork.NoFillMessage));
            return;
        }
        // An AdCount of zero or less still yields one ad, so a successful load never delivers an
        // empty array.
        var ads = new NativeAd[Math.Max(1, slot.AdCount)];
        for (int i = 0; i < ads.Length; i++) ads[i] = new NativeAd(Network, slot);
        // Wraps the same array the listener receives beside it, so an index means the same ad in
        // both.
        var list = new PlatformList(ads);
        Network.Raise(delay, () => listener.OnNativeAdLoad(list, ads));
    }

    public void LoadNativeExpressAd(AdSlot slot, IExpressAdListener listener) => LoadExpress(slot, listener, ExpressKind.Feed);
    public void LoadExpressBannerAd(AdSlot slot, IExpressAdListener listener) => LoadExpress(slot, listener, ExpressKind.Banner);
    public void LoadExpressInterstitialAd(AdSlot slot, IExpressAdListener listener) => LoadExpress(slot, listener, ExpressKind.Interstitial);

    /// <summary>
    /// The three express loads differ only in the kind stamped on their ads; outcome, delay and
    /// callbacks are shared.
    /// </summary>
    private void LoadExpress(AdSlot slot, IExpressAdListener listener, ExpressKind kind)
    {
        Network.Record(slot);
        var outcome = Network.Decide();
        if (outcome == SimulatedAdNetwork.Outcome.Silent) return;
        double delay = Network.LoadDelay(outcome);
        if (outcome == SimulatedAdNetwork.Outcome.NoFill)
        {
            Network.Raise(delay, () => listener.OnError(SimulatedAdNetwork.NoFillCode, SimulatedAdNetwork.NoFillMessage));
            return;
        }
        var ads = new List<ExpressAd>();
        // One outcome covers the whole batch: with an AdCount of 3, a playback error flags all
        // three ads.
        for (int i = 0; i < Math.Max(1, slot.AdCount); i++) ads.Add(new ExpressAd(Network, slot, kind) { PlaybackFails = outcome == SimulatedAdNetwork.Outcome.PlaybackError });
        Network.Raise(delay, () => listener.OnExpressAdLoad(ads));
    }
}

/// <summary>The platform-side list of loaded native ads; its first element is the platform object of the first ad.</summary>
public sealed class PlatformList(NativeAd[] ads) : PlatformObject("List")
{
    public int Size => ads.Length;
    /// <summary>
    /// An index outside the list gives null instead of throwing. AdAt follows the same rule but
    /// returns the ad itself rather than its platform handle.
    /// </summary>
    public PlatformObject? Get(int index) => index >= 0 && index < ads.Length ? ads[index].Handle : null;
    public NativeAd? AdAt(int index) => index >= 0 && index < ads.Length ? ads[index] : null;
}
