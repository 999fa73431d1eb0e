/*
 * Boots the whole game headless with a chosen ad mode, shows one reward video and reports when its
 * outcome event arrived and on which side the network callbacks ran. Each run resets the static
 * game state and uses its own data folder, so two runs with the same seed can be compared frame by
 * frame.
 */
using Bombard.Ads;
using Bombard.App;
using Bombard.Engine.Hosting;
using Bombard.Platform;

namespace Bombard.Tests.Ads;

/// <summary>The ad path inside the whole game, booted headless as the executable does.</summary>
public sealed class AdBootTests
{
    /// <summary>
    /// The frame is -1 when neither the rewarded nor the closed event was raised.
    /// </summary>
    private static (long frame, bool fromWorkers) RewardedFrame(string mode)
    {
        Game.Reset();
        string dir = Path.Combine(Path.GetTempPath(), "bombard-ads-" + Guid.NewGuid().ToString("N"));
        using var log = new EngineLog { ToConsole = false };
        int main = Environment.CurrentManagedThreadId;
        bool fromWorkers = true;
        log.LineWritten += (level, line) =>
        {
            // This thread also steps the host, so a rewardVideoAd line logged on it means a
            // callback ran on the game's thread.
            if (line.StartsWith("rewardVideoAd", StringComparison.Ordinal) && Environment.CurrentManagedThreadId == main) fromWorkers = false;
        };
        try
        {
            var options = CommandLine.Parse(["--data-dir", dir, "--seed", "42", "--ads", mode], out _)!;
            var world = GameBoot.Boot(options, HostKind.Headless, log: log);
            var host = new HeadlessHost(world);
            host.Step(3);
            Assert.IsType<FrameClockAdScheduler>(CSJ_SDKManager.Instance.Network.Scheduler);

            long at = -1;
            GameEntry.gameEntry.gameEvent.AddHandler((e, a) => at = world.Clock.FrameCount,
                [GameEventType.onRewardedVideoAdRewardedEvent, GameEventType.onRewardedVideoAdClosedEvent]);
            GameEntry.gameEntry.adType = AdType.AT_HardLV;
            RewardAd.Instance.ShowRewardAd();
            // Stops at the outcome event or once the ad is no longer busy, which ends a run
            // without an outcome before the limit of 20.
            host.StepUntil(() => at >= 0 || !RewardAd.Instance.IsBusy, 20f);
            world.Shutdown();
            return (at, fromWorkers);
        }
        finally
        {
            // Runs after a failure too, so no game state leaks into the next test; a folder that
            // can't be deleted doesn't fail this one.
            Game.Reset();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Headless_a_reward_video_plays_itself_through_the_booted_game_and_repeats_frame_for_frame()
    {
        var first = RewardedFrame("fill");
        var second = RewardedFrame("fill");

        Assert.True(first.frame > 0, "no outcome");
        Assert.Equal(first.frame, second.frame);
        Assert.True(first.fromWorkers, "network callbacks ran on the game's thread");
    }

    [Fact]
    public void The_ads_option_reaches_the_booted_network()
    {
        var (frame, _) = RewardedFrame("nofill");
        Assert.Equal(-1, frame);
        Assert.False(RewardAd.Instance.IsBusy);
    }
}
