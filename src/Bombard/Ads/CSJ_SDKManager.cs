using Bombard.App;
using Bombard.Engine.Hosting;
using Bombard.Platform;

namespace Bombard.Ads;

/// <summary>
/// The one place the game talks to the ad network. Network callbacks arrive on other threads: the listeners
/// only log, store ad handles and queue an <see cref="Ad_Event"/> under <see cref="m_lockObject"/>;
/// <see cref="Update"/> drains the queue once per frame on the game's thread and hands each event to the
/// registered receivers (the reward-video flow, then the interstitial flow).
/// </summary>
public sealed partial class CSJ_SDKManager : Singleton<CSJ_SDKManager>
{
    /// <summary>Splash load time-out in milliseconds.</summary>
    public const int SPLASH_TIME_OUT = 3000;

    private readonly List<Action<Ad_Event, object[]?>> logAction = [];
    private readonly List<Action> _watchers = [];
    private readonly Lock m_lockObject = new();
    private readonly Queue<(Ad_Event type, object[]? data)> eventInfos = new();
    private SimulatedAdNetwork? _network;
    private AdSettings? _settings;
    private EngineLog? _log;

    private AdNative? adNative;
    private volatile RewardVideoAd? rewardAd;
    private volatile FullScreenVideoAd? fullScreenVideoAd;

    // ---- settings of the bridge ----

    public int ScreenOrientation { get; set; }
    public int ShowWidth { get; set; }
    public int ShowHeight { get; set; }
    public string AdsRit { get; set; } = "";
    public int IntervalTime { get; set; }
    public string ExpressFullScreenRit { get; set; } = "";
    public int ShowX { get; set; }
    public int ShowY { get; set; }
    public bool SplashClickByDownloadBar { get; set; }
    public bool ShowDownloadConfirmDialog { get; set; }
    public string AppID { get; set; } = "";

    /// <summary>The slot ids and time-outs in use (from the settings file).</summary>
    public AdSettings Settings
    {
        get => _settings ??= ApplySettings(AdSettings.Load(Game.IsBooted ? Game.World.Assets : null, LogSink));
        set => ApplySettings(value);
    }

    private AdSettings ApplySettings(AdSettings s)
    {
        _settings = s;
        AppID = s.AppId;
        AdsRit = s.FullScreenSlot;
        ExpressFullScreenRit = s.FullScreenSlot;
        return s;
    }

    /// <summary>
    /// The ad network. Built on first use from the settings, answering on thread-pool threads and showing in the
    /// game's world; tests put in one driven by a virtual clock.
    /// </summary>
    public SimulatedAdNetwork Network
    {
        get
        {
            if (_network is null)
            {
                // In a window the network answers in real time; headless it follows the frames, so runs repeat.
                IAdScheduler scheduler;
                if (Game.IsBooted && !Game.World.HasGraphics)
                {
                    var frames = new FrameClockAdScheduler();
                    frames.CallbackFailed += ex => LogSink?.Error($"ad network callback failed: {ex}");
                    scheduler = frames;
                }
                else
                {
                    var live = new ThreadPoolAdScheduler();
                    live.CallbackFailed += ex => LogSink?.Error($"ad network callback failed: {ex}");
                    scheduler = live;
                }
                var simulation = WithCommandLine(Settings.Simulation, GameBoot.Options);
                var network = new SimulatedAdNetwork(simulation, scheduler, LogSink);
                LogSink?.Info($"ads: simulated network, mode {network.Settings.Mode}, videos {network.Settings.VideoSeconds} s");
                if (Game.IsBooted) network.Attach(Game.World);
                _network = network;
            }
            return _network;
        }
        set
        {
            _network = value;
            // Another network, another clock: the flows' clock goes on from the next drain.
            _lastDrainNow = double.NaN;
        }
    }

    /// <summary>The simulation settings with the run's command line applied: it wins over the file; --seed also fixes the random mix.</summary>
    public static AdNetworkSettings WithCommandLine(AdNetworkSettings fromFile, Options options)
    {
        var s = fromFile.Clone();
        if (AdNetworkSettings.TryParseMode(options.Ads, out var mode)) s.Mode = mode;
        if (options.AdVideoSeconds is { } seconds) s.VideoSeconds = seconds;
        if (options.Seed is { } seed) s.RandomSeed = seed;
        return s;
    }

    /// <summary>Seconds on the network's clock (wall time in a live run).</summary>
    public double Now => Network.Scheduler.Now;

    /// <summary>The longest stretch of the network's clock one drain may add to <see cref="FlowNow"/>.</summary>
    public const double MaxDrainGap = 0.25;

    private double _flowNow;
    private double _lastDrainNow = double.NaN;

    /// <summary>
    /// Seconds on the flows' clock, which the load and close time-outs run on. It moves with the network's clock
    /// from one drain (one game frame) to the next, each by at most <see cref="MaxDrainGap"/>: while the window is
    /// unfocused or the game stalls no frame runs, the video on screen waits too, and so must the deadline, or a
    /// player who comes back after it would watch a video whose reward was already given up.
    /// </summary>
    public double FlowNow => _flowNow;

    private void AdvanceFlowClock()
    {
        double now = Now;
        if (!double.IsNaN(_lastDrainNow) && now > _lastDrainNow) _flowNow += Math.Min(now - _lastDrainNow, MaxDrainGap);
        _lastDrainNow = now;
    }

    private EngineLog? LogSink => _log ??= Game.IsBooted ? Game.World.Log : null;

    /// <summary>The engine log the bridge writes to (captured so network threads never touch the world).</summary>
    public EngineLog? Log
    {
        get => LogSink;
        set => _log = value;
    }

    private void Info(string line) => LogSink?.Info(line);
    private void Error(string line) => LogSink?.Error(line);

    // ---- start-up and event delivery ----

    /// <summary>Asks the network to start; <paramref name="callback"/> gets (success, message) once, from a network thread.</summary>
    public void InitializeSDK(Action<bool, string> callback)
    {
        _ = Settings;
        _ = LogSink;
        Network.Init((ok, message) => callback(ok, message));
    }

    /// <summary>Adds a receiver of ad events; receivers are called in the order they registered and never removed.</summary>
    public void RegistLog(Action<Ad_Event, object[]?> callback) => logAction.Add(callback);

    /// <summary>Adds a check run after every drain (the flows' time-outs).</summary>
    internal void RegistWatch(Action watch) => _watchers.Add(watch);

    public void AddEventInfo(Ad_Event type) => AddEventInfo(type, null);

    /// <summary>Queues one event; safe from any thread.</summary>
    public void AddEventInfo(Ad_Event type, object[]? data)
    {
        lock (m_lockObject) eventInfos.Enqueue((type, data));
    }

    /// <summary>Events waiting for the next drain.</summary>
    public int PendingEvents
    {
        get { lock (m_lockObject) return eventInfos.Count; }
    }

    /// <summary>
    /// Once per frame on the game's thread: hands every queued event, oldest first, to every receiver, including
    /// events queued during the drain. Receivers run outside the lock.
    /// </summary>
    public void Update()
    {
        AdvanceFlowClock();
        while (true)
        {
            (Ad_Event type, object[]? data) next;
            lock (m_lockObject)
            {
                if (!eventInfos.TryDequeue(out next)) break;
            }
            for (int i = 0; i < logAction.Count; i++) logAction[i](next.type, next.data);
        }
        for (int i = 0; i < _watchers.Count; i++) _watchers[i]();
    }

    // ---- the ad loader ----

    /// <summary>The network's ad loader, created on first use; every access asks for permissions if needed.</summary>
    public AdNative AdNative
    {
        get
        {
            adNative ??= Network.CreateAdNative();
            Network.RequestPermissionIfNecessary();
            return adNative;
        }
    }

    /// <summary>True while a reward video is loaded and not yet closed.</summary>
    public bool HasRewardAd => rewardAd is not null;

    /// <summary>True while a full-screen video is loaded and not yet closed.</summary>
    public bool HasFullScreenVideoAd => fullScreenVideoAd is not null;

    private int DownloadType => ShowDownloadConfirmDialog ? 1 : 0;

    // ---- reward videos ----

    /// <summary>Requests a reward video, forgetting (not releasing) the one loaded before.</summary>
    public void LoadExpressRewardAd()
    {
        rewardAd = null;
        var slot = new AdSlotBuilder()
            .SetCodeId(Settings.RewardSlot)
            .SetSupportDeepLink(true)
            .SetImageAcceptedSize(1080, 1920)
            .SetUserID("user123")
            .SetMediaExtra("media_extra")
            .SetOrientation(AdOrientation.Horizontal)
            .SetDownloadType(DownloadType)
            .Build();
        AdNative.LoadRewardVideoAd(slot, new RewardVideoAdListener(this));
    }

    public void LoadRewardAd() => LoadExpressRewardAd();

    /// <summary>Shows the loaded reward video; with none, logs and queues <see cref="Ad_Event.NotLoadAd"/>.</summary>
    public void ShowRewardAd()
    {
        var ad = rewardAd;
        if (ad is not null)
        {
            ad.ShowRewardVideoAd();
            return;
        }
        Error("请先加载广告");
        AddEventInfo(Ad_Event.NotLoadAd);
    }

    public void ShowExpressRewardAd() => ShowRewardAd();

    // ---- full-screen videos ----

    /// <summary>The slot of a full-screen request: the fixed slot in orientation 1, else ExpressFullScreenRit (or the fixed slot when empty).</summary>
    internal string FullScreenSlotId() =>
        ScreenOrientation == 1 || string.IsNullOrEmpty(ExpressFullScreenRit) ? Settings.FullScreenSlot : ExpressFullScreenRit;

    /// <summary>Requests a full-screen video; the previous one stays until the new one is reported.</summary>
    public void LoadExpressFullScreenVideoAd() => LoadFullScreen(FullScreenSlotId());

    /// <summary>Like <see cref="LoadExpressFullScreenVideoAd"/>, but forgets the previous video and uses the further full-screen slots.</summary>
    public void LoadFullScreenVideoAd()
    {
        fullScreenVideoAd = null;
        LoadFullScreen(ScreenOrientation == 1 ? Settings.FullScreenSlots[0] : Settings.FullScreenSlots[1]);
    }

    private void LoadFullScreen(string slotId)
    {
        var slot = new AdSlotBuilder()
            .SetCodeId(slotId)
            .SetSupportDeepLink(true)
            .SetImageAcceptedSize(1080, 1920)
            .SetOrientation(AdOrientation.Horizontal)
            .SetDownloadType(DownloadType)
            .Build();
        AdNative.LoadFullScreenVideoAd(slot, new FullScreenVideoAdListener(this));
    }

    public void ShowExpressFullScreenVideoAd()
    {
        var ad = fullScreenVideoAd;
        if (ad is not null)
        {
            ad.ShowFullScreenVideoAd();
            return;
        }
        Error("请先加载广告");
        AddEventInfo(Ad_Event.NotLoadAd);
    }

    public void ShowFullScreenVideoAd() => ShowExpressFullScreenVideoAd();
}
