/*
 * Measures what the ad bridge costs and prints microseconds and managed bytes. Run first wires the
 * shared objects: a world with a silent log, the CSJ_SDKManager instance, a simulated network, and
 * both ad flows loaded once. Idle frames and event batches then go through Measure, while whole
 * reward requests run on a second network with a virtual clock and have their own stopwatch. The
 * bridge, the flows and Game are reached through statics, so the setup must come before any
 * timing, and Game.Reset is called at both ends.
 */
using System.Diagnostics;
using Bombard.Ads;
using Bombard.App;
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;
using Bombard.Platform;

namespace Bombard.Bench;

/// <summary>
/// The ad bridge's share of a frame: an idle frame (drain of an empty queue, the player, the headless clock),
/// a drain of queued events to both flows, and whole reward requests on a virtual clock.
///   dotnet run -c Release --project bench/Bombard.Bench -- ads
/// </summary>
public sealed class AdBench : IBenchmark
{
    /// <summary>What the bridge may cost an idle frame (a frame is 16.7 ms).</summary>
    private const double IdleBudgetMicroseconds = 2.0;

    public string Name => "ads";
    public string Description => "ad bridge: idle frame, event drain, whole reward requests on a virtual clock; allocations";

    public void Run()
    {
        Game.Reset();
        using var log = new EngineLog { ToConsole = false, MinLevel = LogLevel.None };
        var world = new World(new WorldOptions { Log = log });
        Game.World = world;
        var entry = new GameEntry { gameEvent = new GameEventManager() };
        GameEntry.gameEntry = entry;

        var frames = new FrameClockAdScheduler();
        var network = new SimulatedAdNetwork(new AdNetworkSettings { VideoSeconds = 1f, EndCardSeconds = 0.2f }, frames, log);
        network.Attach(world);
        var bridge = CSJ_SDKManager.Instance;
        bridge.Log = log;
        bridge.Settings = new AdSettings();
        bridge.Network = network;
        RewardAd.Instance.LoadRewardAd();
        InterstitialAd.Instance.LoadInterstitialAd();
        var overlay = world.GetSystem<AdOverlaySystem>()!;

        void Idle()
        {
            bridge.Update();
            overlay.LateFrame(world);
        }
        // Untimed calls first, so that JIT compilation and first-call work stay out of the 200,000
        // measured ones.
        for (int i = 0; i < 10_000; i++) Idle();
        var (idleNs, idleBytes) = Measure(200_000, Idle);

        const int batch = 1000;
        // One body here is a whole batch, so the results are per 1000 events and are divided by
        // batch when printed: 500,000 ns per body is 500 ns, or 0.500 us, per event.
        var (drainNs, drainBytes) = Measure(200, () =>
        {
            for (int i = 0; i < batch; i++) bridge.AddEventInfo(Ad_Event.OnExpressAdShow);
            bridge.Update();
        });

        var virtualClock = new VirtualAdScheduler();
        // From here on load delays and video time pass on the virtual clock, so simulated seconds
        // need no waiting. The player must be taken from this network, not from the earlier one.
        bridge.Network = new SimulatedAdNetwork(new AdNetworkSettings { VideoSeconds = 1f, EndCardSeconds = 0.2f, LoadDelayMin = 0.2f, LoadDelayMax = 0.6f }, virtualClock, log);
        var player = bridge.Network.Player;
        int rewarded = 0;
        entry.gameEvent.AddHandler((e, a) => rewarded++, [GameEventType.onRewardedVideoAdRewardedEvent]);
        const int requests = 2000;
        var sw = Stopwatch.StartNew();
        for (int r = 0; r < requests; r++)
        {
            RewardAd.Instance.ShowRewardAd();
            // The cap of 600 frames is 10 simulated seconds and keeps a request that stays busy
            // from looping forever.
            for (int f = 0; f < 600 && RewardAd.Instance.IsBusy; f++)
            {
                // The bridge updates last, so an event queued by the clock or the player is
                // drained in the same pass.
                virtualClock.Advance(1 / 60.0);
                player.Tick(1 / 60f);
                bridge.Update();
            }
        }
        sw.Stop();

        Console.WriteLine("ad bridge:");
        Console.WriteLine($"  idle frame (drain, player, headless clock)  {idleNs / 1000.0,8:0.000} us  {idleBytes,6:0.0} B  ratio to {IdleBudgetMicroseconds} us budget {idleNs / 1000.0 / IdleBudgetMicroseconds:0.00}");
        Console.WriteLine($"  one queued event to both flows              {drainNs / batch / 1000.0,8:0.000} us  {drainBytes / batch,6:0.0} B");
        Console.WriteLine($"  whole reward request, virtual clock         {sw.Elapsed.TotalMilliseconds * 1000 / requests,8:0.0} us  ({rewarded} of {requests} rewarded)");
        Game.Reset();
    }

    /// <summary>
    /// Returns means per call, so n must be above zero. The byte counter covers the calling thread
    /// alone, and the Stopwatch, created after the first reading, is counted too, spread over n.
    /// </summary>
    private static (double ns, double bytes) Measure(int n, Action body)
    {
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) body();
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (sw.Elapsed.TotalNanoseconds / n, (after - before) / (double)n);
    }
}
