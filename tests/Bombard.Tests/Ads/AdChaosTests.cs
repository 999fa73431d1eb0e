using Bombard.Ads;
using Bombard.App;
using Bombard.Engine.Hosting;
using Bombard.Platform;

namespace Bombard.Tests.Ads;

public sealed class AdChaosTests
{
    private const int RequestCount = 10_000;
    private const double Step = 0.1;

    /// <summary>
    /// Ten thousand requests, one after the other, against a network that fills at random, fails loads and
    /// playback, answers late or never, and loses or repeats callbacks, with a player who sometimes closes early
    /// or clicks. Every request must end exactly once (outcome or notice) within its time-outs, never grant a
    /// reward it did not earn or grant one twice, and leave no flow waiting and the game unpaused.
    /// </summary>
    [Fact]
    public void Every_request_ends_once_in_time_and_no_reward_is_granted_twice()
    {
        var rig = new AdRig(AdNetworkMode.Random, tune: n =>
        {
            n.VideoSeconds = 1f;
            n.EndCardSeconds = 0.2f;
            n.LoadDelayMin = 0.05f;
            n.LoadDelayMax = 2.5f;
            n.CacheDelay = 0.1f;
            n.SlowLoadSeconds = 10f;
            n.InterstitialSkipAfter = 0.5f;
            n.DropChance = 0.03;
            n.DuplicateChance = 0.1;
            n.RandomSeed = 20251223;
        }, settings: s =>
        {
            s.LoadTimeoutSeconds = 6f;
            s.ShowTimeoutSeconds = 8f;
        }, traceAnalytics: false);
        rig.Log.MinLevel = LogLevel.None;
        rig.Log.RecentCapacity = 16;
        foreach (var f in new[] { "MainForm", "BattleForm", "BulletForm" }) rig.OpenForm(f);
        var random = new Random(7);
        var placements = Enum.GetValues<AdType>();
        var reward = RewardAd.Instance;
        var interstitial = InterstitialAd.Instance;
        double limit = 6 + 8 + 1;
        int rewardsGranted = 0, notices = 0, earnedVideos = 0;

        for (int i = 0; i < RequestCount; i++)
        {
            bool isReward = random.Next(2) == 0;
            var placement = placements[random.Next(placements.Length)];
            rig.Place(placement, (ItemType)random.Next(1, 4));
            rig.Trace.Clear();
            int before = isReward ? reward.Outcomes + reward.Notices : interstitial.Outcomes + interstitial.Notices;
            bool earned = false;
            Presentation? acted = null;

            if (isReward) reward.ShowRewardAd();
            else interstitial.ShowInterstitialAd();

            double t = 0;
            while (isReward ? reward.IsBusy : interstitial.IsBusy)
            {
                Assert.True(t <= limit, $"request {i} ({placement}) still waiting after {t:F1} s");
                if (rig.Network.Player.Current is VideoPresentation v)
                {
                    if (v.Rewarded && v.Phase == VideoPhase.EndCard) earned = true;
                    if (acted != v && v.Phase == VideoPhase.Playing && v.Elapsed > 0.3f)
                    {
                        acted = v;
                        double roll = random.NextDouble();
                        if (roll < 0.15) v.PressClose();
                        else if (roll < 0.25) v.PressLearnMore();
                    }
                }
                rig.Frame(Step);
                t += Step;
            }

            int after = isReward ? reward.Outcomes + reward.Notices : interstitial.Outcomes + interstitial.Notices;
            Assert.True(after - before == 1, $"request {i} ({placement}) ended {after - before} times");
            int granted = rig.Trace.Count(x => x == "onRewardedVideoAdRewardedEvent");
            Assert.True(granted <= 1, $"request {i} granted {granted} rewards");
            if (granted == 1)
            {
                Assert.True(isReward && earned, $"request {i} granted a reward that was not earned");
                rewardsGranted++;
            }
            if (earned) earnedVideos++;
            if (!isReward && placement is AdType.AT_Again or AdType.AT_Clearance or AdType.AT_NextLV)
            {
                int goesOn = rig.Trace.Count(x => x is "onInterstialVideoAdClosedEvent" or "Angin" or "LoadMainMenu" or "isInterstitialReadyFailedEvent");
                Assert.True(goesOn == 1, $"request {i} ({placement}) moved the game on {goesOn} times");
            }
            if (rig.Trace.Any(x => x.StartsWith("tip:", StringComparison.Ordinal))) notices++;

            // Let a shown video finish before the next request, as a player would; late callbacks stay in flight.
            for (int k = 0; k < 40 && rig.Network.Player.IsShowing; k++) rig.Frame(Step);
        }

        Assert.False(rig.Network.Player.IsShowing);
        Assert.Equal(1f, rig.World.Clock.TimeScale);
        Assert.False(rig.World.Audio.Muted);
        Assert.Equal(RequestCount, reward.Requests + interstitial.Requests);
        // The mix really exercised both endings.
        Assert.InRange(rewardsGranted, RequestCount / 10, RequestCount / 2);
        Assert.InRange(notices, RequestCount / 20, RequestCount / 2);
        Assert.All(new[] { reward.Outcomes, reward.Notices, interstitial.Outcomes, interstitial.Notices }, n => Assert.True(n > RequestCount / 10));
        Assert.True(earnedVideos >= rewardsGranted);
    }
}
