/*
 * Checks a reward video request from ShowRewardAd to its single outcome: a reward, a close without
 * reward, or a notice that no video is available. Tests choose a placement and a network mode on
 * an AdRig, run simulated time and compare rig.Trace with the expected steps. The reward is
 * remembered when the verify callback arrives but granted at the close, so the order of callbacks
 * matters. Later tests disturb that order with repeated, lost, late and early callbacks, and the
 * request must still end once. RewardAd.Instance is shared state that carries over between
 * requests within a test.
 */
using Bombard.Ads;
using Bombard.App;
using Bombard.Data;
using Bombard.Platform;

namespace Bombard.Tests.Ads;

public sealed class RewardAdTests
{
    /// <summary>
    /// Trace entries of a request up to the opened video. The second AdvReady belongs to a load
    /// that succeeded: requests that fail to load trace it once.
    /// </summary>
    private static readonly string[] Head = ["AdvOpen", "AdvReady", "AdvReady", "3001", "AdvContentShow", "onRewardedVideoAdOpenedEvent"];

    /// <summary>
    /// The last column is the event sent for the placement after 3005. AT_Shop picks it by item
    /// type, and AT_DoubleReward sends none.
    /// </summary>
    [Theory]
    [InlineData(AdType.AT_Extra, ItemType.SkinItem, "21003")]
    [InlineData(AdType.AT_Again, ItemType.SkinItem, "21002")]
    [InlineData(AdType.AT_HardLV, ItemType.SkinItem, "23002")]
    [InlineData(AdType.AT_Shop, ItemType.SkinItem, "21004")]
    [InlineData(AdType.AT_Shop, ItemType.SceneItem, "21005")]
    [InlineData(AdType.AT_Shop, ItemType.BulletItem, "83001")]
    [InlineData(AdType.AT_DoubleReward, ItemType.SkinItem, null)]
    public void A_video_watched_to_the_end_reports_every_step_in_order_and_grants_the_reward(AdType placement, ItemType item, string? placementEvent)
    {
        var rig = new AdRig().Place(placement, item);
        // Sets a known running speed, so that the stop during the video and the return to 1 are
        // both caused by the request.
        rig.World.Clock.TimeScale = 1f;

        RewardAd.Instance.ShowRewardAd();
        var video = rig.RunUntilShowing();
        Assert.NotNull(video);
        Assert.Equal(0f, rig.World.Clock.TimeScale);
        Assert.True(rig.World.Audio.Muted);
        rig.Run(8);

        // AdvRewarded and the counts come while the video is still open. The reward event itself
        // comes last, after AdvClose, so the game resumes before it hands anything out.
        string[] expected = [.. Head, "AdvRewarded", "3005", .. placementEvent is null ? Array.Empty<string>() : [placementEvent], "AdvClose", "onRewardedVideoAdRewardedEvent"];
        Assert.Equal(expected, rig.Trace);
        Assert.Equal(1f, rig.World.Clock.TimeScale);
        Assert.False(rig.World.Audio.Muted);
        Assert.False(rig.Bridge.HasRewardAd);
        Assert.False(RewardAd.Instance.IsBusy);
        Assert.True(rig.Logged("rewardVideoAd close"));
    }

    [Fact]
    public void Closing_before_the_end_gives_no_reward_and_an_earlier_reward_does_not_carry_over()
    {
        var rig = new AdRig().Place(AdType.AT_HardLV);
        RewardAd.Instance.ShowRewardAd();
        rig.RunUntilShowing();
        rig.Run(8);
        // Makes sure the first request really earned a reward; otherwise the second half could not
        // show that the flag is cleared.
        Assert.Equal("onRewardedVideoAdRewardedEvent", rig.Trace[^1]);
        rig.Trace.Clear();

        RewardAd.Instance.ShowRewardAd();
        var video = rig.RunUntilShowing()!;
        // Two seconds are enough for the close button to work but too few for the verify callback.
        rig.Run(2);
        video.PressClose();
        rig.Run(1);

        Assert.Equal([.. Head, "AdvClose", "onRewardedVideoAdClosedEvent"], rig.Trace);
        Assert.False(RewardAd.Instance.mRewarded);
        Assert.True(rig.Logged("rewardVideoAd skip"));
    }

    /// <summary>
    /// Expected trace after a failed video. A tip entry names the form and the two text keys it
    /// receives; a number is the event sent with it. Bullets in the shop notify two forms with the
    /// event between them, the undefined item type 9 gets a tip without an event, and the last
    /// three placements get nothing.
    /// </summary>
    public static TheoryData<AdType, ItemType, string[]> NoticeCases => new()
    {
        { AdType.AT_Extra, ItemType.SkinItem, ["tip:BattleForm:notice.video_cant|notice.no_extra_balls", "21103"] },
        { AdType.AT_Shop, ItemType.SkinItem, ["tip:MainForm:notice.video_cant|notice.cant_unlock", "21104"] },
        { AdType.AT_Shop, ItemType.SceneItem, ["tip:MainForm:notice.video_cant|notice.cant_unlock", "21105"] },
        { AdType.AT_Shop, ItemType.BulletItem, ["tip:BulletForm:notice.video_cant|notice.cant_unlock", "82001", "tip:MainForm:notice.video_cant|notice.cant_unlock"] },
        { AdType.AT_Shop, (ItemType)9, ["tip:MainForm:notice.video_cant|notice.cant_unlock"] },
        { AdType.AT_NewGet, ItemType.SkinItem, ["tip:MainForm:notice.video_cant|notice.cant_unlock", "21108"] },
        { AdType.AT_DoubleReward, ItemType.SkinItem, ["tip:MainForm:notice.video_cant|notice.cant_get_reward", "72001"] },
        { AdType.AT_UnlockShell, ItemType.SkinItem, ["tip:MainForm:notice.video_cant|notice.cant_unlock", "21110"] },
        { AdType.AT_HardLV, ItemType.SkinItem, ["tip:MainForm:notice.video_cant|notice.no_extra_balls", "23102"] },
        { AdType.AT_Again, ItemType.SkinItem, [] },
        { AdType.AT_NextLV, ItemType.SkinItem, [] },
        { AdType.AT_PlanB, ItemType.SkinItem, [] },
    };

    [Theory]
    [MemberData(nameof(NoticeCases))]
    public void A_playback_error_shows_the_placements_notice_and_sends_no_outcome(AdType placement, ItemType item, string[] notice)
    {
        var rig = new AdRig(AdNetworkMode.Error).Place(placement, item);
        // Tips reach open forms only, so the three forms used in the table are opened to make the
        // expected tips appear.
        foreach (var f in new[] { "MainForm", "BattleForm", "BulletForm" }) rig.OpenForm(f);

        RewardAd.Instance.ShowRewardAd();
        rig.Run(6);

        // The failure comes after the video has opened, so the full Head is present. One more
        // AdvReady precedes the notice, and neither the rewarded nor the closed event follows.
        Assert.Equal([.. Head, "AdvReady", .. notice], rig.Trace);
        Assert.True(GameData.Instance.isADShow);
        Assert.True(rig.Logged("Reward AD are not Ready"));
        Assert.True(rig.Logged("rewardVideoAd error"));
        Assert.False(RewardAd.Instance.IsBusy);
        Assert.Equal(1f, rig.World.Clock.TimeScale);
    }

    /// <summary>
    /// NoFill answers quickly with a failure. Silent never answers, so its limit of 12.5 seconds
    /// leaves room for the load time-out to end the request.
    /// </summary>
    [Theory]
    [InlineData(AdNetworkMode.NoFill, 2.0)]
    [InlineData(AdNetworkMode.Silent, 12.5)]
    public void A_load_that_fails_or_never_answers_ends_in_the_notice_within_the_time_out(AdNetworkMode mode, double within)
    {
        var rig = new AdRig(mode).Place(AdType.AT_HardLV);
        rig.OpenForm("MainForm");

        RewardAd.Instance.ShowRewardAd();
        rig.Run(within);

        Assert.Equal(["AdvOpen", "AdvReady", "tip:MainForm:notice.video_cant|notice.no_extra_balls", "23102"], rig.Trace);
        Assert.False(RewardAd.Instance.IsBusy);
        // Another 20 seconds must add nothing: the four entries above stay the whole trace, so the
        // notice is not repeated.
        rig.Run(20);
        Assert.Equal(4, rig.Trace.Count);
    }

    [Fact]
    public void A_notice_goes_only_to_an_open_form_but_its_event_is_sent_anyway()
    {
        var rig = new AdRig(AdNetworkMode.NoFill).Place(AdType.AT_Shop, ItemType.BulletItem);
        rig.OpenForm("MainForm");
        RewardAd.Instance.ShowRewardAd();
        rig.Run(3);
        // With BulletForm closed its tip is missing, while 82001 and the MainForm tip still follow
        // in their usual order.
        Assert.Equal(["AdvOpen", "AdvReady", "82001", "tip:MainForm:notice.video_cant|notice.cant_unlock"], rig.Trace);
    }

    [Fact]
    public void A_slow_load_still_plays_and_a_late_answer_after_a_notice_shows_nothing()
    {
        var rig = new AdRig(AdNetworkMode.Slow).Place(AdType.AT_Extra);
        RewardAd.Instance.ShowRewardAd();
        Assert.NotNull(rig.RunUntilShowing(11));
        rig.Run(8);
        Assert.Equal("onRewardedVideoAdRewardedEvent", rig.Trace[^1]);

        // A load slower than the time-out: the notice comes first, the late video is never shown.
        var late = new AdRig(AdNetworkMode.Slow, settings: s => s.LoadTimeoutSeconds = 4).Place(AdType.AT_Extra);
        // Called after the second rig is built, so this request runs against late, whose trace and
        // player are checked below.
        RewardAd.Instance.ShowRewardAd();
        late.Run(15);
        Assert.Equal(0, late.Network.Player.ShowsStarted);
        // No form is open in this rig, so the notice shows up as its event alone.
        Assert.Equal(["AdvOpen", "AdvReady", "21103"], late.Trace);
    }

    [Fact]
    public void Interstitial_events_change_nothing_for_a_reward_request()
    {
        var rig = new AdRig(AdNetworkMode.Silent).Place(AdType.AT_Extra);
        RewardAd.Instance.ShowRewardAd();
        rig.Trace.Clear();
        // NotLoadAd is in the list as well: while a reward request is still loading, even that
        // event must not end it.
        foreach (var e in new[] { Ad_Event.OnFullScreenVideoCached, Ad_Event.fullScreenVideoAdshow, Ad_Event.fullScreenVideoAdbarclick, Ad_Event.fullScreenVideoAdclose, Ad_Event.fullScreenVideoAdOnVideoError, Ad_Event.OnFullScreenError, Ad_Event.NotLoadAd })
            rig.Bridge.AddEventInfo(e);
        rig.Bridge.Update();

        Assert.Empty(rig.Trace);
        Assert.True(RewardAd.Instance.IsBusy);
        Assert.False(InterstitialAd.Instance.IsBusy);
    }

    [Fact]
    public void Repeated_callbacks_grant_one_reward_and_report_one_show()
    {
        // A chance of 1 makes the network repeat its callbacks, so load, show, verify and close
        // handling all have to tolerate a second arrival.
        var rig = new AdRig(tune: n => n.DuplicateChance = 1.0).Place(AdType.AT_Extra);
        RewardAd.Instance.ShowRewardAd();
        rig.RunUntilShowing();
        rig.Run(8);

        Assert.Equal(1, rig.Trace.Count(t => t == "onRewardedVideoAdRewardedEvent"));
        Assert.Equal(1, rig.Trace.Count(t => t == "AdvRewarded"));
        Assert.Equal(1, rig.Trace.Count(t => t == "3001"));
        Assert.Equal(1, rig.Network.Player.ShowsStarted);
        // A repeated close after the reward was handed out must not be taken for a close without
        // reward.
        Assert.DoesNotContain("onRewardedVideoAdClosedEvent", rig.Trace);
    }

    [Fact]
    public void A_lost_close_callback_still_ends_the_request_with_the_earned_reward()
    {
        var rig = new AdRig(settings: s => s.ShowTimeoutSeconds = 20).Place(AdType.AT_Extra);
        RewardAd.Instance.ShowRewardAd();
        rig.RunUntilShowing();
        // At 5.5 seconds the verify callback has been delivered but the close has not, which is
        // the gap this test needs.
        rig.Run(5.5);
        // The video finished and reported its reward; from now on the network loses its callbacks.
        rig.Network.Settings.DropChance = 1.0;
        rig.Run(10);
        // About 15.5 seconds after the start the 20 second show time-out has not passed, so the
        // request still waits. The next 15 seconds take it past the limit.
        Assert.True(RewardAd.Instance.IsBusy);
        rig.Run(15);

        Assert.False(RewardAd.Instance.IsBusy);
        Assert.Equal("onRewardedVideoAdRewardedEvent", rig.Trace[^1]);
        Assert.True(rig.Logged("Reward AD close never arrived"));
    }

    [Fact]
    public void A_late_repeat_of_the_previous_videos_close_does_not_end_the_next_video()
    {
        var rig = new AdRig().Place(AdType.AT_Extra);
        RewardAd.Instance.ShowRewardAd();
        // Keeps the first ad object, so that its listener can still be called after that video has
        // closed.
        var first = (RewardVideoAd)rig.RunUntilShowing()!.Ad;
        rig.Run(8);
        rig.Trace.Clear();

        RewardAd.Instance.ShowRewardAd();
        rig.RunUntilShowing();
        rig.Run(1);
        // The old listener fires one second into the second video. The request has to tell the two
        // ads apart, because the event kinds are the same as those the running video will send.
        first.Interaction!.OnAdClose();
        first.Interaction!.OnRewardVerify(true, 1, "reward");
        rig.Run(0.5);
        Assert.True(RewardAd.Instance.IsBusy);
        Assert.DoesNotContain("AdvClose", rig.Trace);

        rig.Run(6);
        Assert.Equal("onRewardedVideoAdRewardedEvent", rig.Trace[^1]);
        // One AdvRewarded since the trace was cleared means that only the second video's own
        // verify counted.
        Assert.Equal(1, rig.Trace.Count(t => t == "AdvRewarded"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Playback_events_that_arrive_before_the_video_is_shown_do_not_end_the_request(bool reward)
    {
        // The silent network never gets past loading, so playback events cannot belong to a video
        // of this request.
        var rig = new AdRig(AdNetworkMode.Silent).Place(AdType.AT_Again);
        if (reward) RewardAd.Instance.ShowRewardAd();
        else InterstitialAd.Instance.ShowInterstitialAd();
        rig.Trace.Clear();
        Ad_Event[] stray = reward
            ? [Ad_Event.rewardVideoAdshow, Ad_Event.OnRewardVerify, Ad_Event.rewardVideoAdclose, Ad_Event.rewardVideoAderror, Ad_Event.againrewardVideoAdbarclose]
            : [Ad_Event.fullScreenVideoAdshow, Ad_Event.fullScreenVideoAdclose, Ad_Event.fullScreenVideoAdOnVideoError];
        foreach (var e in stray) rig.Bridge.AddEventInfo(e);
        rig.Bridge.Update();

        Assert.Empty(rig.Trace);
        Assert.True(reward ? RewardAd.Instance.IsBusy : InterstitialAd.Instance.IsBusy);
    }
}
