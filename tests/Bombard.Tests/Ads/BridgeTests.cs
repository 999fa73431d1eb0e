/*
 * Checks how the bridge hands ad network callbacks to the game as queued events. Tests build an
 * AdRig and register receivers with RegistLog. They then drain the queue directly with
 * Bridge.Update or let rig.Run advance simulated time so that the network answers too. Nothing
 * reaches a receiver before a drain, which is why several tests assert an empty list first. One
 * test swaps in a network on a thread pool scheduler, to prove that callbacks raised on other
 * threads are still delivered on the thread that calls Update.
 */
using Bombard.Ads;
using Bombard.App;
using Bombard.Platform;

namespace Bombard.Tests.Ads;

public sealed class BridgeTests
{
    [Fact]
    public void Events_queued_in_one_frame_reach_every_receiver_in_queue_order_on_the_next_drain()
    {
        var rig = new AdRig(traceAnalytics: false);
        var seen = new List<string>();
        rig.Bridge.RegistLog((e, d) => seen.Add($"first:{e}"));
        rig.Bridge.RegistLog((e, d) =>
        {
            // The second receiver records the event before it queues another, so its own entry for
            // OnRewardVideoCached precedes both SplashOnLoad entries.
            seen.Add($"second:{e}");
            // Queued during the drain: delivered in the same drain.
            if (e == Ad_Event.OnRewardVideoCached) rig.Bridge.AddEventInfo(Ad_Event.SplashOnLoad);
        });

        rig.Bridge.AddEventInfo(Ad_Event.OnRewardVideoAdLoad);
        rig.Bridge.AddEventInfo(Ad_Event.OnRewardVideoCached, ["x"]);
        Assert.Empty(seen);
        rig.Bridge.Update();

        // Three events times two receivers give six entries. Both receivers get one event before
        // the next is taken, and the event added mid-drain joins the end.
        Assert.Equal(["first:OnRewardVideoAdLoad", "second:OnRewardVideoAdLoad", "first:OnRewardVideoCached", "second:OnRewardVideoCached", "first:SplashOnLoad", "second:SplashOnLoad"], seen);
        Assert.Equal(0, rig.Bridge.PendingEvents);
    }

    [Fact]
    public void A_show_with_nothing_loaded_logs_and_reports_NotLoadAd_on_the_next_drain()
    {
        var rig = new AdRig(traceAnalytics: false);
        var seen = new List<Ad_Event>();
        rig.Bridge.RegistLog((e, d) => seen.Add(e));

        rig.Bridge.ShowRewardAd();
        rig.Bridge.ShowExpressFullScreenVideoAd();
        Assert.Empty(seen);
        Assert.True(rig.Logged("请先加载广告"));
        rig.Bridge.Update();
        // One entry per show call: the reward and the full screen path report the same event
        // value.
        Assert.Equal([Ad_Event.NotLoadAd, Ad_Event.NotLoadAd], seen);
    }

    [Fact]
    public void A_closed_reward_video_is_released_and_cannot_be_shown_again()
    {
        var rig = new AdRig(traceAnalytics: false);
        var seen = new List<Ad_Event>();
        rig.Bridge.RegistLog((e, d) => seen.Add(e));
        rig.Bridge.LoadExpressRewardAd();
        rig.Run(2);
        Assert.True(rig.Bridge.HasRewardAd);
        rig.Bridge.ShowRewardAd();
        rig.Run(8);

        Assert.False(rig.Bridge.HasRewardAd);
        Assert.Equal(
            [Ad_Event.OnRewardVideoAdLoad, Ad_Event.OnRewardVideoCached, Ad_Event.rewardVideoAdshow, Ad_Event.rewardVideoAdcomplete, Ad_Event.OnRewardVerify, Ad_Event.rewardVideoAdclose],
            seen);
        // Clearing here leaves the last assertion with just the outcome of the second show, which
        // must find no ad left over from the first.
        seen.Clear();
        rig.Bridge.ShowRewardAd();
        rig.Bridge.Update();
        Assert.Equal([Ad_Event.NotLoadAd], seen);
    }

    [Fact]
    public void A_reward_verify_with_a_false_flag_is_still_queued_with_its_data()
    {
        var rig = new AdRig(traceAnalytics: false);
        object[]? data = null;
        rig.Bridge.RegistLog((e, d) => { if (e == Ad_Event.OnRewardVerify) data = d; });
        // The listener is built and called directly, so no load or playback is needed. The false
        // verdict does not stop the event; it travels as the first data item.
        new CSJ_SDKManager.RewardAdInteractionListener(rig.Bridge).OnRewardVerify(false, 3, "coins");
        rig.Bridge.Update();
        Assert.Equal([false, 3, "coins"], data);
        Assert.True(rig.Logged("rewardVideoAd verify:False amount:3 name:coins"));
    }

    [Fact]
    public void Load_callbacks_log_the_media_information_and_store_the_ad_before_announcing_it()
    {
        var rig = new AdRig(traceAnalytics: false);
        bool storedFirst = false;
        // HasRewardAd is read while the load event is being delivered, because a receiver may show
        // the ad straight from that event.
        rig.Bridge.RegistLog((e, d) => { if (e == Ad_Event.OnRewardVideoAdLoad) storedFirst = rig.Bridge.HasRewardAd; });
        rig.Bridge.LoadExpressRewardAd();
        rig.Run(2);
        Assert.True(storedFirst);
        // The media information ends in a lower-case false, unlike the verify log line, which
        // prints False. The comparison is ordinal, so case and the two spaces after the colon
        // matter.
        Assert.Contains(rig.Log.Recent(), l => l.Contains("OnRewardVideoAdLoad info:  expireTimestamp=", StringComparison.Ordinal) && l.EndsWith(",materialMetaIsFromPreload=false", StringComparison.Ordinal));

        var slot = rig.Network.LastRequest()!;
        Assert.Equal(("945000001", 1080, 1920, "user123", "media_extra", AdOrientation.Horizontal, true), (slot.CodeId, slot.ImageWidth, slot.ImageHeight, slot.UserId, slot.MediaExtra, slot.Orientation, slot.SupportDeepLink));
    }

    /// <summary>
    /// ExpressFullScreenRit wins when it is set and the orientation is 0. An empty value (row 1) or
    /// orientation 1 (row 3) gives 945000002.
    /// </summary>
    [Theory]
    [InlineData("", 0, false, "945000002", 0)]
    [InlineData("945777777", 0, true, "945777777", 1)]
    [InlineData("945777777", 1, false, "945000002", 0)]
    public void The_full_screen_slot_follows_orientation_and_ExpressFullScreenRit(string rit, int orientation, bool confirmDownload, string expected, int downloadType)
    {
        // The request is recorded when it is made, so a network that never answers is enough here.
        var rig = new AdRig(AdNetworkMode.Silent, traceAnalytics: false);
        rig.Bridge.ExpressFullScreenRit = rit;
        rig.Bridge.ScreenOrientation = orientation;
        rig.Bridge.ShowDownloadConfirmDialog = confirmDownload;
        rig.Bridge.LoadExpressFullScreenVideoAd();
        var slot = rig.Network.LastRequest()!;
        Assert.Equal((expected, downloadType, (string?)null), (slot.CodeId, slot.DownloadType, slot.UserId));

        rig.Bridge.LoadFullScreenVideoAd();
        // The non-express load ignores ExpressFullScreenRit: its id depends on the orientation
        // alone, even in row 2 where the express load used 945777777.
        Assert.Equal(orientation == 1 ? "945000003" : "945000004", rig.Network.LastRequest()!.CodeId);
    }

    [Fact]
    public void Callbacks_from_network_threads_reach_the_flows_only_on_the_game_thread()
    {
        var rig = new AdRig(traceAnalytics: false);
        using var live = new ThreadPoolAdScheduler();
        // These delays pass in real time on the live scheduler, so they are kept to fractions of a
        // second.
        var settings = new AdNetworkSettings { LoadDelayMin = 0.01f, LoadDelayMax = 0.03f, CacheDelay = 0.01f, VideoSeconds = 0.2f, EndCardSeconds = 0.05f };
        var network = new SimulatedAdNetwork(settings, live, rig.Log);
        network.Player.World = rig.World;
        rig.Bridge.Network = network;

        int main = Environment.CurrentManagedThreadId;
        var receiverThreads = new List<int>();
        // Log lines can be written by several pool threads at once, hence the concurrent bag. The
        // receiver list can be a plain list because receivers are expected on this thread alone.
        var listenerThreads = new System.Collections.Concurrent.ConcurrentBag<int>();
        rig.Log.LineWritten += (level, line) => { if (line.StartsWith("rewardVideoAd", StringComparison.Ordinal) || line.StartsWith("OnReward", StringComparison.Ordinal)) listenerThreads.Add(Environment.CurrentManagedThreadId); };
        rig.Bridge.RegistLog((e, d) => receiverThreads.Add(Environment.CurrentManagedThreadId));
        bool rewarded = false;
        rig.Entry.gameEvent.AddHandler((e, a) => rewarded = true, [GameEventType.onRewardedVideoAdRewardedEvent]);
        rig.Place(AdType.AT_Extra);

        RewardAd.Instance.ShowRewardAd();
        // The deadline turns a lost callback into a failed assertion instead of an endless loop.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!rewarded && DateTime.UtcNow < until)
        {
            // Sleeping gives the pool threads time to call back. The player then advances by the
            // same 5 ms, and Update delivers what has been queued.
            Thread.Sleep(5);
            network.Player.Tick(0.005f);
            rig.Bridge.Update();
        }

        Assert.True(rewarded);
        Assert.NotEmpty(receiverThreads);
        Assert.All(receiverThreads, t => Assert.Equal(main, t));
        Assert.NotEmpty(listenerThreads);
        Assert.DoesNotContain(main, listenerThreads);
    }

    [Fact]
    public void InitializeSDK_reports_once_from_the_network()
    {
        var rig = new AdRig(traceAnalytics: false);
        var results = new List<(bool, string)>();
        rig.Bridge.InitializeSDK((ok, msg) => results.Add((ok, msg)));
        // The result must not come from inside InitializeSDK itself; it arrives once simulated
        // time moves.
        Assert.Empty(results);
        rig.Run(1);
        Assert.Single(results);
        Assert.True(results[0].Item1);
    }
}
