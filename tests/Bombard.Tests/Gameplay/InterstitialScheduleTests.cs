/*
 * Checks when the game asks for an interstitial ad under three plans: A counts stage results, B
 * counts play time and C goes by checkpoint interval. A stage test builds a PlayField, writes a
 * plan into the GameConfig singleton with SetPlan, starts play and clears stages, then reads the
 * request count, the ad type on Entry and the sent event codes. Others skip the stages and call
 * SetAdsArg or IsPlanCDue directly. The plan table and the counters in Data are shared static
 * state, so the tests build the field first and set their values afterwards.
 */
using Bombard.App;
using Bombard.Config;
using Bombard.Gameplay;
using Bombard.Tests.Support;

namespace Bombard.Tests.Gameplay;

public sealed class InterstitialScheduleTests
{
    private static Bombard.Data.GameData Data => PlayField.Data;

    /// <summary>
    /// Files the plan under its enum number, so a second call for the same plan replaces the first.
    /// For plan A, level 3 with argX 2 means counting starts at checkpoint 3 and a request follows
    /// once the count passes 2.
    /// </summary>
    private static void SetPlan(CloudType plan, int level, int argX, bool on = true) =>
        GameConfig.Instance.cloudDict[(int)plan] = new CloudConfig { id = (int)plan, level = level, isOpen = on ? 1 : 0, argX = argX };

    /// <summary>Clears the stage on the platform with no ball spent; the next stage load follows at once.</summary>
    private static void ClearNow(PlayField f)
    {
        // One ball left earns no reward balls, so the next stage loads without the reward flourish.
        Data.paodanNum = 1;
        // ToArray takes a copy, so the loop holds even if a dying block leaves Blocks while it
        // runs.
        foreach (var b in f.Blocks.ToArray()) b.DieEnemy();
    }

    /// <summary>Clears the stage and waits for the next one to stand.</summary>
    private static void ClearQuickly(PlayField f)
    {
        ClearNow(f);
        AfterTheBeat(f);
        // The extra 0.3 s gives the load time to finish, so a following clear finds the new
        // stage's blocks.
        f.Host.StepSeconds(0.3f);
    }

    // The next stage is asked for once the clear's grade has had its moment.
    private static void AfterTheBeat(PlayField f) => Assert.True(f.Host.StepUntil(() => !f.Flow.InClearBeat, 3f));

    [Fact]
    public void Plan_A_asks_after_more_results_than_allowed_from_its_checkpoint_on()
    {
        var f = new PlayField();
        SetPlan(CloudType.PlanA, level: 3, argX: 2);
        // Checkpoint 2 lies below the plan's level 3, so the two clears leave the count at 0.
        Data.checkpoints = 2;
        f.StartPlaying();
        ClearQuickly(f);
        ClearQuickly(f);
        Assert.Equal(0, Data.playLevelNum);

        Data.checkpoints = 3;
        f.Flow.AnginStartGame();
        f.Host.StepSeconds(0.5f);
        for (int i = 0; i < 2; i++) ClearQuickly(f);
        // The limit is strict: a count of 2 against argX 2 is not yet more than allowed, and only
        // the third result brings the request.
        Assert.Equal(2, Data.playLevelNum);
        Assert.Equal(0, f.InterstitialRequests);
        // Read at the load itself: once the interstitial has been shown the ad flow starts the count again.
        ClearNow(f);
        AfterTheBeat(f);
        Assert.Equal(3, Data.playLevelNum);
        Assert.Equal(1, f.InterstitialRequests);
        Assert.Equal(AdType.AT_PlanA, f.Entry.adType);
        Assert.True(Data.InterstitialAds);
        Assert.True(f.Sent("24001"));
    }

    [Fact]
    public void A_loss_followed_by_a_revive_leaves_plan_A_where_it_was()
    {
        var f = new PlayField();
        // An argX of 5 keeps the plan counting but out of reach, since the count goes no higher
        // than 2 here.
        SetPlan(CloudType.PlanA, level: 1, argX: 5);
        f.StartPlaying();
        ClearQuickly(f);
        Assert.Equal(1, Data.playLevelNum);
        for (int i = 0; i < 3; i++)
        {
            f.Host.StepSeconds(0.25f);
            f.TapAt(f.Blocks[0].Transform.Position);
        }
        f.Host.StepSeconds(5.5f);
        Assert.True(f.IsOpen("BattleForm"));
        // The loss counts as a result just as the clear did, taking the count from 1 to 2.
        Assert.Equal(2, Data.playLevelNum);
        // The ad type is set by hand because no video was requested here, and the reward handler
        // is then called as if an extra-ball video had been watched. The loss is taken back, so
        // the count returns from 2 to 1.
        f.Entry.adType = AdType.AT_Extra;
        f.Flow.OnVideoReward(GameEventType.onRewardedVideoAdRewardedEvent, GameEventManager.NoArgs);
        Assert.Equal(1, Data.playLevelNum);

        // Taking a result back stops at zero and does not go negative.
        Data.playLevelNum = 0;
        f.Flow.OnExtraReward();
        Assert.Equal(0, Data.playLevelNum);
    }

    [Fact]
    public void Plan_B_counts_play_time_only_while_playing()
    {
        var f = new PlayField();
        SetPlan(CloudType.PlanB, level: 1, argX: 120);
        f.StartPlaying();
        Data.isGameing = false;
        Data.playTime = 0;
        f.Host.StepSeconds(30f);
        Assert.Equal(0f, Data.playTime);
        Data.isGameing = true;
        // The request needs more than 120 s. The test looks at about 119 s and again at about
        // 120.5 s, which leaves room for rounding in the summed frame times.
        f.Host.StepSeconds(119f);
        f.Flow.SetAdsArg();
        Assert.Equal(0, f.InterstitialRequests);
        f.Host.StepSeconds(1.5f);
        Assert.True(Data.playTime > 120f);
        f.Flow.SetAdsArg();
        Assert.Equal(1, f.InterstitialRequests);
        Assert.Equal(AdType.AT_PlanB, f.Entry.adType);
        Assert.True(f.Sent("24003"));
    }

    [Fact]
    public void Plans_A_and_B_due_together_make_one_request_placed_as_plan_B()
    {
        var f = new PlayField();
        // With argX 0 a count of 1 is already over plan A's limit, and 11 s is over plan B's 10.
        // Both events are sent, but there is one request and plan B's type is the one left on
        // Entry.
        SetPlan(CloudType.PlanA, level: 1, argX: 0);
        SetPlan(CloudType.PlanB, level: 1, argX: 10);
        Data.playLevelNum = 1;
        Data.playTime = 11;
        f.Flow.SetAdsArg();
        Assert.Equal(1, f.InterstitialRequests);
        Assert.Equal(AdType.AT_PlanB, f.Entry.adType);
        Assert.True(f.Sent("24001"));
        Assert.True(f.Sent("24003"));
    }

    [Fact]
    public void A_request_that_is_not_shown_repeats_at_the_next_stage_load()
    {
        var f = new PlayField();
        // The network in use, not only the settings it was built from: the field built it at boot.
        Bombard.Ads.CSJ_SDKManager.Instance.Settings.Simulation.Mode = Bombard.Platform.AdNetworkMode.NoFill;
        Bombard.Ads.CSJ_SDKManager.Instance.Network.Settings.Mode = Bombard.Platform.AdNetworkMode.NoFill;
        // With argX 0 the first result makes the plan due. As nothing is shown the count is not
        // started again, so the second clear asks once more.
        SetPlan(CloudType.PlanA, level: 1, argX: 0);
        f.StartPlaying();
        ClearQuickly(f);
        Assert.Equal(1, f.InterstitialRequests);
        ClearQuickly(f);
        Assert.Equal(2, f.InterstitialRequests);
    }

    [Fact]
    public void Missing_plans_count_as_off()
    {
        var f = new PlayField();
        // An empty table must read as every plan switched off: no exception, no counting and no
        // request.
        GameConfig.Instance.cloudDict.Clear();
        f.StartPlaying();
        ClearQuickly(f);
        f.Host.StepSeconds(2f);
        Assert.Equal(0, f.World.ExceptionCount);
        Assert.Equal(0, Data.playLevelNum);
        Assert.Equal(0, f.InterstitialRequests);
    }

    /// <summary>
    /// The data runs level, argX, checkpoint, while IsPlanCDue takes the checkpoint first. From
    /// level 5 with argX 3 the due checkpoints are 5, 8 and 11, and 4 is too early. With argX 0
    /// there is no interval to repeat, so 5 is due and 6 is not.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 5, true)]
    [InlineData(5, 3, 6, false)]
    [InlineData(5, 3, 7, false)]
    [InlineData(5, 3, 8, true)]
    [InlineData(5, 3, 9, false)]
    [InlineData(5, 3, 10, false)]
    [InlineData(5, 3, 11, true)]
    [InlineData(5, 3, 4, false)]
    [InlineData(5, 0, 5, true)]
    [InlineData(5, 0, 6, false)]
    public void Plan_C_asks_every_few_checkpoints_from_its_start(int level, int argX, int checkpoint, bool due) =>
        Assert.Equal(due, GameControl.IsPlanCDue(checkpoint, level, argX));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_boss_clear_under_plan_C_waits_for_the_interstitial_or_ends_at_once(bool due)
    {
        var f = new PlayField();
        // Moving the start from 1 to 2 is enough to make the same boss clear fall on the plan's
        // interval or off it.
        SetPlan(CloudType.PlanC, level: due ? 1 : 2, argX: 3);
        f.StartPlaying();
        for (int i = 0; i < 3; i++) ClearQuickly(f);
        Assert.Equal(PlayField.Boss, Data.curLevelName);
        ClearQuickly(f);
        Assert.Equal(due ? 1 : 0, f.InterstitialRequests);
        // When an interstitial is due, 36107 is held back until the ad is over; otherwise it goes
        // out with the clear.
        Assert.Equal(!due, f.Sent("36107"));
        if (!due) return;
        Assert.Equal(AdType.AT_NextLV, f.Entry.adType);
        // The ad reports both a failed show and a close. The stage must still end, and the count
        // of 1 shows that the two events do not end it twice.
        f.Entry.gameEvent.SendEvent(GameEventType.InterstitialAdShowFailedEvent, GameEventManager.NoArgs);
        f.Entry.gameEvent.SendEvent(GameEventType.onInterstialVideoAdClosedEvent, GameEventManager.NoArgs);
        f.Host.StepSeconds(1f);
        Assert.Equal(1, f.CountSent("36107"));
        Assert.True(f.MainForm.victoryPanel!.ActiveSelf);
    }
}
