/*
 * Checks what the game does around an interstitial: the order of trace entries, the plan counters,
 * and the step that follows when no video can be shown. Tests pick a placement on an AdRig, call
 * ShowInterstitialAd and let simulated time run. They then compare rig.Trace, which collects
 * analytics and game events in one ordered list, with the expected steps. The plan state lives in
 * the GameConfig and GameData singletons, so it is written after the rig is built and before the
 * request.
 */
using Bombard.Ads;
using Bombard.App;
using Bombard.Config;
using Bombard.Data;
using Bombard.Platform;

namespace Bombard.Tests.Ads;

public sealed class InterstitialAdTests
{
    /// <summary>
    /// Trace entries of a request up to the moment the video is on screen; tests append the ending
    /// they expect.
    /// </summary>
    private static readonly string[] Head = ["AdvOpen", "AdvReady", "AdvContentShow", "onInterstialVideoAdOpenedEvent"];

    /// <summary>
    /// Opens or closes plan A (entry 1) and plan B (entry 2) and marks an interstitial as due. The
    /// counters start at 7 levels and 95 seconds, so a reset to 0 is visible.
    /// </summary>
    private static AdRig WithPlans(AdRig rig, int planA, int planB)
    {
        GameConfig.Instance.cloudDict[1] = new CloudConfig { isOpen = planA };
        GameConfig.Instance.cloudDict[2] = new CloudConfig { isOpen = planB };
        GameData.Instance.playLevelNum = 7;
        GameData.Instance.playTime = 95f;
        GameData.Instance.InterstitialAds = true;
        return rig;
    }

    [Theory]
    [InlineData(AdType.AT_PlanB, new[] { "3005", "24004" })]
    [InlineData(AdType.AT_PlanA, new[] { "3005", "24002" })]
    [InlineData(AdType.AT_NextLV, new[] { "3005", "21001" })]
    [InlineData(AdType.AT_Again, new[] { "3005", "21002" })]
    public void A_shown_video_closes_with_the_close_event_before_its_counts(AdType placement, string[] counts)
    {
        var rig = WithPlans(new AdRig(), 0, 1).Place(placement);
        InterstitialAd.Instance.ShowInterstitialAd();
        Assert.NotNull(rig.RunUntilShowing());
        // The game stands still while the video is on screen; the same clock must be back at 1
        // after the close.
        Assert.Equal(0f, rig.World.Clock.TimeScale);
        rig.Run(8);

        Assert.Equal([.. Head, "AdvClose", "onInterstialVideoAdClosedEvent", .. counts], rig.Trace);
        Assert.Equal(0f, GameData.Instance.playTime);
        Assert.False(GameData.Instance.InterstitialAds);
        Assert.Equal(1f, rig.World.Clock.TimeScale);
    }

    /// <summary>
    /// With plan A open the level counter restarts and the play time stays at 95; with just plan B
    /// open it is the other way round. Row 2 differs: an AT_PlanB video with both plans open clears
    /// both. With both closed nothing restarts and the interstitial stays due.
    /// </summary>
    [Theory]
    [InlineData(1, 1, AdType.AT_PlanA, 0, 95f, false)]
    [InlineData(1, 1, AdType.AT_PlanB, 0, 0f, false)]
    [InlineData(1, 0, AdType.AT_NextLV, 0, 95f, false)]
    [InlineData(0, 1, AdType.AT_NextLV, 7, 0f, false)]
    [InlineData(0, 0, AdType.AT_NextLV, 7, 95f, true)]
    public void A_shown_video_restarts_only_the_first_open_plans_counter(int planA, int planB, AdType placement, int levels, float time, bool stillDue)
    {
        var rig = WithPlans(new AdRig(), planA, planB).Place(placement);
        InterstitialAd.Instance.ShowInterstitialAd();
        rig.Run(8);

        Assert.Equal(levels, GameData.Instance.playLevelNum);
        Assert.Equal(time, GameData.Instance.playTime);
        Assert.Equal(stillDue, GameData.Instance.InterstitialAds);
    }

    [Fact]
    public void Missing_plan_entries_count_as_closed()
    {
        // WithPlans is left out on purpose, so this test writes no plan entries and the lookup has
        // to cope with their absence.
        var rig = new AdRig().Place(AdType.AT_PlanA);
        GameData.Instance.playLevelNum = 4;
        GameData.Instance.InterstitialAds = true;
        InterstitialAd.Instance.ShowInterstitialAd();
        rig.Run(8);
        Assert.Equal(4, GameData.Instance.playLevelNum);
        Assert.True(GameData.Instance.InterstitialAds);
    }

    /// <summary>
    /// The third column is the trace entry that lets the waiting flow continue, null when nothing
    /// waits. The fourth is an extra log line expected for the two plan placements.
    /// </summary>
    public static TheoryData<AdNetworkMode, AdType, string?, string?> NotReadyCases => new()
    {
        { AdNetworkMode.Error, AdType.AT_NextLV, "isInterstitialReadyFailedEvent", null },
        { AdNetworkMode.NoFill, AdType.AT_NextLV, "isInterstitialReadyFailedEvent", null },
        { AdNetworkMode.Silent, AdType.AT_NextLV, "isInterstitialReadyFailedEvent", null },
        { AdNetworkMode.Error, AdType.AT_Again, "Angin", null },
        { AdNetworkMode.Silent, AdType.AT_Again, "Angin", null },
        { AdNetworkMode.NoFill, AdType.AT_Clearance, "LoadMainMenu", null },
        { AdNetworkMode.Error, AdType.AT_PlanA, null, "Interstitial PlanA AD are not Ready" },
        { AdNetworkMode.NoFill, AdType.AT_PlanB, null, "Interstitial PlanB AD are not Ready" },
        { AdNetworkMode.Error, AdType.AT_Extra, null, null },
    };

    [Theory]
    [MemberData(nameof(NotReadyCases))]
    public void When_no_video_can_be_shown_the_waiting_flow_goes_on(AdNetworkMode mode, AdType placement, string? goesOn, string? switchableLine)
    {
        var rig = WithPlans(new AdRig(mode), 1, 0).Place(placement);
        InterstitialAd.Instance.ShowInterstitialAd();
        // Thirteen seconds also cover Silent, where the request ends only through the load
        // time-out.
        rig.Run(13);

        // Cutting after the last AdvReady leaves the outcome alone, so one expectation fits both
        // failed loads and failed playback. With no AdvReady at all, LastIndexOf gives -1 and the
        // whole trace is compared.
        var tail = rig.Trace.Skip(rig.Trace.LastIndexOf("AdvReady") + 1).ToArray();
        Assert.Equal(goesOn is null ? [] : [goesOn], tail);
        Assert.DoesNotContain("onInterstialVideoAdClosedEvent", rig.Trace);
        Assert.True(GameData.Instance.isADShow);
        // In Error mode the video loads and then fails in playback, so the untouched counters are
        // asserted for the other modes only.
        if (mode != AdNetworkMode.Error)
        {
            // Never shown: the plan stays due and its counter untouched, so the next stage load asks again.
            Assert.True(GameData.Instance.InterstitialAds);
            Assert.Equal(7, GameData.Instance.playLevelNum);
        }
        Assert.True(rig.Logged("Interstitial AD are not Ready"));
        if (switchableLine is not null) Assert.True(rig.Logged(switchableLine));
        Assert.False(InterstitialAd.Instance.IsBusy);
    }

    [Fact]
    public void An_interstitial_can_be_skipped_only_after_a_few_seconds()
    {
        var rig = new AdRig().Place(AdType.AT_Again);
        InterstitialAd.Instance.ShowInterstitialAd();
        var video = rig.RunUntilShowing()!;
        rig.Run(1);
        video.PressClose();
        rig.Run(0.5);
        // A close pressed after 1 second is ignored and the same video keeps playing. The second
        // press comes at about 3.5 seconds and is accepted.
        Assert.Same(video, rig.Network.Player.Current);

        rig.Run(2);
        video.PressClose();
        rig.Run(0.5);
        Assert.Null(rig.Network.Player.Current);
        Assert.Contains("onInterstialVideoAdClosedEvent", rig.Trace);
        Assert.True(rig.Logged("fullScreenVideoAd OnSkippedVideo"));
    }

    [Fact]
    public void A_playback_error_followed_by_a_close_moves_the_game_on_once()
    {
        var rig = new AdRig(AdNetworkMode.Error).Place(AdType.AT_Again);
        InterstitialAd.Instance.ShowInterstitialAd();
        rig.Run(6);
        Assert.True(rig.Logged("fullScreenVideoAd close"));
        // The error already moves the game on; the close that follows it must not send a second
        // Angin.
        Assert.Equal(1, rig.Trace.Count(t => t == "Angin"));
        Assert.DoesNotContain("onInterstialVideoAdClosedEvent", rig.Trace);
    }

    [Fact]
    public void Reward_video_events_change_nothing_for_an_interstitial_request()
    {
        var rig = new AdRig(AdNetworkMode.Silent).Place(AdType.AT_NextLV);
        InterstitialAd.Instance.ShowInterstitialAd();
        // The request has already traced its opening steps. Clearing them means that whatever
        // appears later was caused by the foreign events.
        rig.Trace.Clear();
        foreach (var e in new[] { Ad_Event.OnRewardVideoAdLoad, Ad_Event.OnRewardVideoCached, Ad_Event.rewardVideoAdshow, Ad_Event.OnRewardVerify, Ad_Event.rewardVideoAdclose, Ad_Event.rewardVideoAderror, Ad_Event.OnRewardError })
            rig.Bridge.AddEventInfo(e);
        rig.Bridge.Update();

        Assert.Empty(rig.Trace);
        // The silent network keeps the request in its loading stage, so still being busy proves
        // that none of the reward events ended it.
        Assert.True(InterstitialAd.Instance.IsBusy);
    }
}
