using Bombard.Ads;
using Bombard.Analytics;
using Bombard.App;
using Bombard.Data;
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;
using Bombard.Platform;

namespace Bombard.Tests.Ads;

/// <summary>A form that records the notices it is asked to show.</summary>
internal sealed class TipForm(string name, List<string> trace) : IAdTipForm
{
    public void NoPlayAds(string str1, string str2) => trace.Add($"tip:{name}:{str1}|{str2}");
}

/// <summary>The screens the ad flows hand back to: the rig's forms, and the retry and way home recorded.</summary>
internal sealed class TraceScreens(Dictionary<string, object> forms, List<string> trace) : IAdScreens
{
    public object? GetUIByName(string name) => forms.GetValueOrDefault(name);
    public void Angin() => trace.Add("Angin");
    public void LoadMainMenu() => trace.Add("LoadMainMenu");
}

/// <summary>
/// A fresh game for the ad flows: a world, the entry stand-in with its bus, the bridge on a simulated network
/// driven by a virtual clock, both flows registered, and one trace of what the player and analytics saw:
/// analytics events by name (custom events by key), bus events by name, notices as "tip:Form:title|text".
/// </summary>
internal sealed class AdRig
{
    public readonly List<string> Trace = [];
    public readonly VirtualAdScheduler Clock = new();
    public readonly World World;
    public readonly EngineLog Log = new() { ToConsole = false, MinLevel = LogLevel.Debug, RecentCapacity = 100_000 };
    public readonly SimulatedAdNetwork Network;
    public readonly CSJ_SDKManager Bridge;
    public readonly GameEntry Entry = new();
    public readonly Dictionary<string, object> Forms = [];

    public static readonly GameEventType[] Outcomes =
    [
        GameEventType.onRewardedVideoAdOpenedEvent, GameEventType.onRewardedVideoAdRewardedEvent, GameEventType.onRewardedVideoAdClosedEvent,
        GameEventType.onInterstialVideoAdOpenedEvent, GameEventType.onInterstialVideoAdClosedEvent, GameEventType.isInterstitialReadyFailedEvent,
    ];

    public AdRig(AdNetworkMode mode = AdNetworkMode.Fill, Action<AdNetworkSettings>? tune = null, Action<AdSettings>? settings = null, bool traceAnalytics = true)
    {
        Game.Reset();
        SimulatedAdNetwork.Mode = null;
        SimulatedAdNetwork.VideoSeconds = null;
        World = new World(new WorldOptions { Log = Log, ScreenWidth = 1080, ScreenHeight = 1920 });
        Game.World = World;
        Entry.gameEvent = new GameEventManager();
        GameEntry.gameEntry = Entry;
        World.SetService<IAdScreens>(new TraceScreens(Forms, Trace));
        SingletonRegistry.Track(static () => GameEntry.gameEntry = null!);

        var ads = new AdSettings { RewardSlot = "945000001", FullScreenSlot = "945000002", FullScreenSlots = ["945000003", "945000004"], ExpressBannerSlot = "945000009", NativeInterstitialSlot = "945000005", ExpressFeedSlot = "945000006", SplashSlots = ["887000001", "887000002"], ExpressSplashSlots = ["887000003", "887000004"] };
        ads.Simulation.Mode = mode;
        tune?.Invoke(ads.Simulation);
        settings?.Invoke(ads);
        Network = new SimulatedAdNetwork(ads.Simulation, Clock, Log);
        Network.Player.World = World;
        Bridge = CSJ_SDKManager.Instance;
        Bridge.Log = Log;
        Bridge.Settings = ads;
        Bridge.Network = Network;

        if (traceAnalytics)
            TalkingData_SDKManager.Instance.EventSent += (name, p) =>
                Trace.Add(name is "AdvOpen" or "AdvReady" or "AdvContentShow" or "AdvContentClick" or "AdvClose" or "AdvRewarded" ? name : p.Keys.First());
        Entry.gameEvent.AddHandler((e, args) => Trace.Add(e.ToString()), Outcomes);

        RewardAd.Instance.LoadRewardAd();
        InterstitialAd.Instance.LoadInterstitialAd();
    }

    public void OpenForm(string name) => Forms[name] = new TipForm(name, Trace);

    public AdRig Place(AdType placement, ItemType item = ItemType.SkinItem)
    {
        Entry.adType = placement;
        GameData.Instance.itemType = item;
        return this;
    }

    /// <summary>Frames of <paramref name="step"/> seconds: network callbacks fall due, the player plays, the bridge drains.</summary>
    public void Run(double seconds, double step = 0.05)
    {
        for (double t = 0; t < seconds - 1e-9; t += step) Frame(step);
    }

    public void Frame(double step = 0.05)
    {
        Clock.Advance(step);
        Network.Player.Tick((float)step);
        Bridge.Update();
    }

    /// <summary>Runs until the player shows a video (or gives up after <paramref name="max"/> seconds).</summary>
    public VideoPresentation? RunUntilShowing(double max = 20)
    {
        for (double t = 0; t < max; t += 0.05)
        {
            Frame();
            if (Network.Player.Current is VideoPresentation v) return v;
        }
        return null;
    }

    public bool Logged(string text) => Log.Recent().Any(l => l.EndsWith(text, StringComparison.Ordinal));
}
