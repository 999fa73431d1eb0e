using Bombard.Ads;
using Bombard.App;
using Bombard.Config;

namespace Bombard.Gameplay;

// When interstitials play between stages: plan A counts stage results, plan B play time, plan C boss clears.
public sealed partial class GameControl
{
    private static CloudConfig? Plan(CloudType id)
    {
        // A configuration without this plan means the plan is off.
        if (GameConfig.Instance.cloudDict.TryGetValue((int)id, out var plan)) return plan;
        return null;
    }

    private static bool IsOn(CloudConfig? plan) => plan is { isOpen: 1 };

    /// <summary>Plan A: one more stage result since the last interstitial.</summary>
    private static void CountPlanAResult()
    {
        var a = Plan(CloudType.PlanA);
        if (!IsOn(a) || Data.Checkpoints < a!.level) return;
        Data.playLevelNum++;
        Debuger.Log("关卡加载{0}次,第{1}次播放广告", Data.playLevelNum, a.argX + 1);
    }

    /// <summary>Plan B: play time counts while a stage is being played.</summary>
    private static void CountPlanBTime(float dt)
    {
        var gd = Data;
        if (!gd.isGameing) return;
        var b = Plan(CloudType.PlanB);
        if (IsOn(b) && gd.checkpoints >= b!.level) gd.playTime += dt;
    }

    /// <summary>At each stage load: is an interstitial due by plan A or B?</summary>
    public void SetAdsArg()
    {
        var gd = Data;
        Debuger.Log("已经玩了{0}秒", gd.playTime);
        if (Plan(CloudType.PlanA) is { } a && gd.playLevelNum > a.argX)
        {
            gd.InterstitialAds = true;
            if (Entry is { } ge) ge.adType = AdType.AT_PlanA;
            Debuger.Log("已经玩了{0}次关卡，即将播放的广告", gd.playLevelNum);
            Log("24001", "激励视频方案1出现次数", "1");
        }
        if (Plan(CloudType.PlanB) is { } b && gd.playTime > b.argX)
        {
            gd.InterstitialAds = true;
            if (Entry is { } ge) ge.adType = AdType.AT_PlanB;
            Debuger.Log("已经玩了{0}秒，即将播放的广告", gd.playTime);
            Log("24003", "激励视频方案2出现次数", "1");
        }
        PlayInterstitialAds();
    }

    public void PlayInterstitialAds()
    {
        if (!Data.InterstitialAds) return;
        Debuger.LogError("开始播放广告");
        InterstitialAd.Instance.ShowInterstitialAd();
    }

    /// <summary>Plan C: after a boss, an interstitial every few checkpoints; the big level ends when it closes.</summary>
    private void PlanCAtBossClear()
    {
        var c = Plan(CloudType.PlanC);
        int cp = Data.Checkpoints;
        if (IsOn(c)) Debuger.Log("从{0}关开始，每隔{1}关播放广告", c!.level, c.argX);
        if (IsOn(c) && IsPlanCDue(cp, c!.level, c.argX))
        {
            if (Entry is { } ge) ge.adType = AdType.AT_NextLV;
            InterstitialAd.Instance.ShowInterstitialAd();
            Debuger.Log("成功播放PlanC广告");
            return;
        }
        EndBigLevel();
    }

    // The victory is shown once per boss clear: an interstitial may report both "not shown" and "closed".
    private void EndBigLevel()
    {
        if (_bigLevelEnded) return;
        _bigLevelEnded = true;
        StartRoutine(GoNextBigLV());
    }

    internal static bool IsPlanCDue(int cp, int level, int argX) =>
        cp >= level && (cp == level || (argX != 0 && (cp - level) % argX == 0));
}
