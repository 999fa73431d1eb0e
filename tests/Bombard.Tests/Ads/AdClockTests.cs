using Bombard.Ads;
using Bombard.App;
using Bombard.Data;
using Bombard.Platform;

namespace Bombard.Tests.Ads;

/// <summary>
/// The flows' time-outs run on the game's frames: wall time that passes without frames (the window unfocused,
/// the video on screen waiting) neither loses a reward nor ends an interstitial under a video still showing.
/// </summary>
public sealed class AdClockTests
{
    /// <summary>Wall time passes on the network's clock, and no frame runs: the player is in another window.</summary>
    private static void Away(AdRig rig, double seconds) => rig.Clock.Advance(seconds);

    [Fact]
    public void A_reward_video_left_unfocused_past_the_close_time_out_still_pays_when_watched_to_the_end()
    {
        var rig = new AdRig().Place(AdType.AT_Extra);
        RewardAd.Instance.ShowRewardAd();
        Assert.NotNull(rig.RunUntilShowing());
        rig.Run(1);
        Away(rig, rig.Bridge.Settings.ShowTimeoutSeconds * 3);
        Assert.True(RewardAd.Instance.IsBusy);
        rig.Run(8);

        Assert.Contains("onRewardedVideoAdRewardedEvent", rig.Trace);
        Assert.False(rig.Logged("Reward AD close never arrived"));
        Assert.False(RewardAd.Instance.IsBusy);
    }

    [Fact]
    public void An_interstitial_left_unfocused_does_not_end_under_its_video()
    {
        var rig = new AdRig().Place(AdType.AT_NextLV);
        GameData.Instance.InterstitialAds = true;
        rig.Bridge.Settings.ShowTimeoutSeconds = 20;
        InterstitialAd.Instance.ShowInterstitialAd();
        var video = rig.RunUntilShowing();
        Assert.NotNull(video);
        Away(rig, 200);
        rig.Run(1);
        Assert.Same(video, rig.Network.Player.Current);
        Assert.True(InterstitialAd.Instance.IsBusy);
        Assert.False(rig.Logged("Interstitial AD close never arrived"));
    }

    [Fact]
    public void A_slow_load_answered_while_unfocused_is_shown_rather_than_given_up()
    {
        var rig = new AdRig(AdNetworkMode.Slow, settings: s => s.LoadTimeoutSeconds = 4).Place(AdType.AT_Extra);
        RewardAd.Instance.ShowRewardAd();
        rig.Run(1);
        Away(rig, 60);
        Assert.NotNull(rig.RunUntilShowing(3));
        Assert.DoesNotContain("21103", rig.Trace);
    }

    [Fact]
    public void The_flows_clock_moves_with_frames_and_at_most_a_step_per_frame()
    {
        var rig = new AdRig();
        double start = rig.Bridge.FlowNow;
        rig.Run(2, 0.05);
        Assert.InRange(rig.Bridge.FlowNow - start, 1.9, 2.1);
        Away(rig, 1000);
        rig.Frame();
        Assert.InRange(rig.Bridge.FlowNow - start, 2.0, 2.0 + CSJ_SDKManager.MaxDrainGap + 0.06);
    }
}
