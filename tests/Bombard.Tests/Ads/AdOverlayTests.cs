/*
 * Checks that a video ad takes over the pause, sound and input of a live world and hands them
 * back, with keys and clicks sent through the scripted input. Boot attaches the network to the
 * world and wraps that world in a host. Frames then moves host, virtual clock and bridge together,
 * and UntilShowing repeats single frames until a load has become a video. Input and callbacks take
 * effect only as frames run, so the tests step the host before checking a result.
 */
using Bombard.Ads;
using Bombard.App;
using Bombard.Engine.Hosting;
using Bombard.Engine.Input;
using Bombard.Platform;
using System.Numerics;

namespace Bombard.Tests.Ads;

/// <summary>The video overlay inside a running (headless) world: the frame drives it, not the test.</summary>
public sealed class AdOverlayTests
{
    /// <summary>
    /// The scripted input is taken here, before any ad shows, because World.Input is a blocking
    /// wrapper while a video is up.
    /// </summary>
    private static (AdRig rig, HeadlessHost host, ScriptedInput input) Boot()
    {
        var rig = new AdRig(traceAnalytics: false);
        rig.Network.Attach(rig.World);
        return (rig, new HeadlessHost(rig.World), (ScriptedInput)rig.World.Input);
    }

    private static void Frames(AdRig rig, HeadlessHost host, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // The host's step plays the attached video, so the player is not ticked here. The
            // clock moves by the same frame time, and the bridge comes last to deliver callbacks
            // that fell due in this frame.
            host.Step();
            rig.Clock.Advance(host.FrameTime);
            rig.Bridge.Update();
        }
    }

    private static void UntilShowing(AdRig rig, HeadlessHost host)
    {
        // Bounded at 600 frames, so a load that never shows fails the assertion instead of hanging
        // the test.
        for (int i = 0; i < 600 && !rig.Network.Player.IsShowing; i++) Frames(rig, host, 1);
        Assert.True(rig.Network.Player.IsShowing);
    }

    [Fact]
    public void Headless_the_video_plays_itself_while_the_game_is_paused_muted_and_deaf()
    {
        var (rig, host, input) = Boot();
        rig.Place(AdType.AT_Extra);
        // Half speed rather than 1, so the check at the end can tell restoring the old scale from
        // resetting it.
        rig.World.Clock.TimeScale = 0.5f;
        RewardAd.Instance.ShowRewardAd();
        UntilShowing(rig, host);
        double gameTime = rig.World.Clock.Time;

        Assert.Equal(0f, rig.World.Clock.TimeScale);
        Assert.True(rig.World.Audio.Muted);
        Assert.IsType<AdBlockedInput>(rig.World.Input);
        // The click goes to the real input below the wrapper, and the game's view of it must still
        // report no press.
        input.Click(new Vector2(540, 200));
        Frames(rig, host, 1);
        Assert.False(rig.World.Input.PointerPressed);

        for (int i = 0; i < 60 * 8 && rig.Network.Player.IsShowing; i++) Frames(rig, host, 1);
        Assert.False(rig.Network.Player.IsShowing);
        Assert.Equal(gameTime, rig.World.Clock.Time, 3);
        Frames(rig, host, 30);
        Assert.Equal(0.5f, rig.World.Clock.TimeScale);
        Assert.False(rig.World.Audio.Muted);
        Assert.Same(input, rig.World.Input);
        Assert.Equal("onRewardedVideoAdRewardedEvent", rig.Trace[^1]);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("close button")]
    public void Closing_a_reward_video_early_closes_it_without_reward(string how)
    {
        var (rig, host, input) = Boot();
        rig.Place(AdType.AT_HardLV);
        RewardAd.Instance.ShowRewardAd();
        UntilShowing(rig, host);
        Frames(rig, host, 60);

        if (how == "escape") input.Tap(Key.Escape);
        else input.Click(VideoLayout.For(rig.World.ScreenWidth, rig.World.ScreenHeight).Close.Centre);
        Frames(rig, host, 3);

        Assert.False(rig.Network.Player.IsShowing);
        Assert.Equal(1f, rig.World.Clock.TimeScale);
        Assert.Equal("onRewardedVideoAdClosedEvent", rig.Trace[^1]);
    }

    [Fact]
    public void Learn_more_reports_the_click_and_the_download_of_the_sponsor()
    {
        var (rig, host, input) = Boot();
        var seen = new List<Ad_Event>();
        rig.Bridge.RegistLog((e, d) => seen.Add(e));
        rig.Place(AdType.AT_Extra);
        RewardAd.Instance.ShowRewardAd();
        UntilShowing(rig, host);
        input.Click(VideoLayout.For(rig.World.ScreenWidth, rig.World.ScreenHeight).LearnMore.Centre);
        Frames(rig, host, 150);

        // In the filter "and" binds tighter than "or": it keeps the bar click plus the range from
        // OnAppDownload to OnAppInstalled, and drops load and show events.
        Assert.Equal([Ad_Event.rewardVideoAdbarclick, Ad_Event.OnAppDownload, Ad_Event.OnAppDownloadFinished, Ad_Event.OnAppInstalled],
            seen.Where(e => e is Ad_Event.rewardVideoAdbarclick or >= Ad_Event.OnAppDownload and <= Ad_Event.OnAppInstalled));
        Assert.True(rig.Logged("安装完成，点击下载区域打开"));
    }

    [Fact]
    public void A_second_full_window_ad_waits_for_the_first_and_the_pause_is_restored_once()
    {
        var (rig, host, _) = Boot();
        rig.World.Clock.TimeScale = 1f;
        rig.Bridge.LoadExpressRewardAd();
        rig.Bridge.LoadExpressFullScreenVideoAd();
        Frames(rig, host, 120);
        rig.Bridge.ShowRewardAd();
        rig.Bridge.ShowExpressFullScreenVideoAd();
        Frames(rig, host, 2);
        var first = rig.Network.Player.Current;
        Assert.IsType<VideoPresentation>(first);
        Frames(rig, host, 60 * 7);
        Assert.NotSame(first, rig.Network.Player.Current);
        // The second video is now up and the game is still paused. Had it saved the scale it
        // found, it would have saved 0 and the final check for 1 would fail.
        Assert.Equal(0f, rig.World.Clock.TimeScale);
        Frames(rig, host, 60 * 7);
        Assert.False(rig.Network.Player.IsShowing);
        Assert.Equal(1f, rig.World.Clock.TimeScale);
        Assert.Equal(2, rig.Network.Player.ShowsStarted);
    }
}
