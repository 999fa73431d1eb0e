using Bombard.App;
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;

namespace Bombard.Platform;

/// <summary>
/// A local stand-in for the phone's ad network, with the same calls and callbacks the ad bridge relies on:
/// initialise with a completion callback, an ad loader, slot requests, loads answered from network threads after
/// a delay, full-window shows over the game, interaction and download callbacks, release. What a load does
/// (fill, no fill, playback error, slow, silent, a seeded mix) comes from <see cref="AdNetworkSettings"/>.
/// </summary>
public sealed class SimulatedAdNetwork
{
    /// <summary>Error code and text of a load the network cannot fill.</summary>
    public const int NoFillCode = 20001;
    public const string NoFillMessage = "no ad to fill";

    private readonly Lock _gate = new();
    private readonly Random _random;
    private readonly List<AdSlot> _requests = [];
    private int _permissionRequests;

    private static readonly GameState<AdNetworkMode?> ModeState = new();
    /// <summary>Mode chosen on the command line; wins over the settings file when set.</summary>
    public static AdNetworkMode? Mode
    {
        get => ModeState.Value;
        set => ModeState.Value = value;
    }

    private static readonly GameState<float?> VideoSecondsState = new();
    /// <summary>Video length chosen on the command line, in seconds; wins over the settings file when set.</summary>
    public static float? VideoSeconds
    {
        get => VideoSecondsState.Value;
        set => VideoSecondsState.Value = value;
    }

    public SimulatedAdNetwork(AdNetworkSettings settings, IAdScheduler scheduler, EngineLog? log = null)
    {
        Settings = settings;
        if (Mode is { } m) Settings.Mode = m;
        if (VideoSeconds is { } v && v > 0) Settings.VideoSeconds = v;
        Scheduler = scheduler;
        Log = log;
        _random = new Random(settings.RandomSeed);
        Player = new AdPlayer(this);
        SplashManager = new SplashAdManager(this);
        NativeManager = new NativeAdManager(this);
        Activity = new PlatformObject("Activity");
    }

    public AdNetworkSettings Settings { get; }
    public IAdScheduler Scheduler { get; }
    public EngineLog? Log { get; }

    /// <summary>Plays what is shown; ticked once per frame on the game's thread.</summary>
    public AdPlayer Player { get; }

    /// <summary>The platform-side managers and the application's activity.</summary>
    public SplashAdManager SplashManager { get; }
    public NativeAdManager NativeManager { get; }
    public PlatformObject Activity { get; }

    public bool Initialized { get; private set; }

    /// <summary>Every slot request received, oldest first (tests read the sizes and ids).</summary>
    public List<AdSlot> Requests()
    {
        lock (_gate) return [.. _requests];
    }

    public AdSlot? LastRequest()
    {
        lock (_gate) return _requests.Count > 0 ? _requests[^1] : null;
    }

    public int PermissionRequests => Volatile.Read(ref _permissionRequests);

    /// <summary>Hooks the network into a world: the overlay plays and draws there, pausing and muting the game.</summary>
    public void Attach(World world)
    {
        Player.World = world;
        if (world.GetSystem<AdOverlaySystem>() is null) world.AddSystem(new AdOverlaySystem(this));
    }

    // ---- the calls the bridge makes ----

    /// <summary>Initialises; <paramref name="callback"/> runs once, on a network thread.</summary>
    public void Init(Action<bool, string> callback) =>
        Scheduler.After(0.1, () =>
        {
            Initialized = true;
            callback(true, "ad network ready");
        });

    public AdNative CreateAdNative() => new(this);

    public void RequestPermissionIfNecessary() => Interlocked.Increment(ref _permissionRequests);

    // ---- behaviour ----

    internal enum Outcome { Fill, NoFill, PlaybackError, Slow, Silent }

    internal Outcome Decide()
    {
        switch (Settings.Mode)
        {
            case AdNetworkMode.NoFill: return Outcome.NoFill;
            case AdNetworkMode.Error: return Outcome.PlaybackError;
            case AdNetworkMode.Slow: return Outcome.Slow;
            case AdNetworkMode.Silent: return Outcome.Silent;
            case AdNetworkMode.Random:
                double r = NextDouble();
                return r < 0.6 ? Outcome.Fill : r < 0.72 ? Outcome.NoFill : r < 0.84 ? Outcome.PlaybackError : r < 0.92 ? Outcome.Slow : Outcome.Silent;
            default: return Outcome.Fill;
        }
    }

    internal double NextDouble()
    {
        lock (_gate) return _random.NextDouble();
    }

    internal double LoadDelay(Outcome outcome) =>
        outcome == Outcome.Slow ? Settings.SlowLoadSeconds
            : Settings.LoadDelayMin + (Settings.LoadDelayMax - Settings.LoadDelayMin) * NextDouble();

    internal void Record(AdSlot slot)
    {
        lock (_gate)
        {
            _requests.Add(slot);
            if (_requests.Count > 256) _requests.RemoveRange(0, 128);
        }
    }

    /// <summary>
    /// Raises one callback on a network thread after <paramref name="delay"/> seconds. With fault injection on,
    /// a callback may be lost or arrive twice, as unreliable networks do.
    /// </summary>
    internal void Raise(double delay, Action callback)
    {
        if (Settings.DropChance > 0 && NextDouble() < Settings.DropChance) return;
        Scheduler.After(delay, callback);
        if (Settings.DuplicateChance > 0 && NextDouble() < Settings.DuplicateChance) Scheduler.After(delay + 0.05, callback);
    }

    /// <summary>Queues something to be shown; safe from any thread, picked up on the next frame.</summary>
    internal void Present(Presentation p) => Player.Enqueue(p);
}
