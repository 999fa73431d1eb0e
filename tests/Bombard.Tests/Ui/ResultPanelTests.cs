/*
 * Loses a stage through ResultRig and then uses the failure panel's choices: revive, retry and
 * home, with the videos that come before some of them. Each test builds its own rig, calls Lose to
 * bring up BattleForm, steps game time where a button is revealed late, and then checks the panel,
 * the game data and the events sent. GameData and the ad objects are shared singletons, so request
 * counts are compared with a value read shortly before the click.
 */
using Bombard.Ads;
using Bombard.App;
using Bombard.Config;
using Bombard.Gameplay;
using Bombard.Ui;
using Bombard.Lang;
using Bombard.Tests.Support;

namespace Bombard.Tests.Ui;

/// <summary>The failure panel driven through its buttons after a lost stage.</summary>
[Collection("Game")]
public sealed class ResultPanelTests
{
    private static Bombard.Data.GameData Data => ResultRig.Data;

    [Fact]
    public void The_failure_panel_opens_with_the_scores_and_reveals_its_choices_once_after_three_seconds()
    {
        using var chinese = LanguageScope.Use(Language.Chinese); // these texts are asserted as the Chinese table holds them
        var rig = new ResultRig();
        Data.goodPoints = 1234;
        var form = rig.Lose();
        var f = rig.Field;
        // Drops the events logged while losing, so the later count of "31003" covers only the time
        // the panel has been open.
        f.Events.Clear();

        Assert.Equal("最 佳 记 录：1234", ResultRig.Text(rig.Form("BattleForm", "Board/goodPoint")));
        Assert.Equal(Data.score.ToString(System.Globalization.CultureInfo.InvariantCulture), ResultRig.Text(rig.Form("BattleForm", "Board/benci")));
        Assert.False(GunControl.CanFire);
        Assert.True(form.revive!.ActiveSelf);
        Assert.False(form.failure!.ActiveSelf);

        // The gauge runs from full to empty over ten seconds of game time.
        float before = form.countDownSP!.FillAmount;
        f.Host.StepSeconds(2.5f);
        Assert.False(form.failure.ActiveSelf);
        // After 2.5 of the ten seconds about 0.75 is left. The range also allows for the time the
        // panel was already open when Lose returned.
        Assert.InRange(form.countDownSP.FillAmount, 0.65f, 0.8f);
        Assert.True(before > form.countDownSP.FillAmount);
        // At least 3.5 seconds have now passed, which is beyond the three-second reveal.
        f.Host.StepSeconds(1f);
        Assert.True(form.failure.ActiveSelf);
        // The total is now at least 11.5 seconds, so the ten-second gauge must have stopped at
        // exactly 0 and not run below it.
        f.Host.StepSeconds(8f);
        Assert.Equal(0f, form.countDownSP.FillAmount);
        // Once, not once per frame of the last seven seconds.
        Assert.Equal(1, f.CountSent("31003"));
        Assert.Equal(1, form.FailureShows);
        Assert.Equal(0, f.World.ExceptionCount);
    }

    /// <summary>
    /// The counter drops by one and stops at zero: 4 becomes 3, 1 becomes 0, and 0 stays 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(4, 3)]
    public void Revive_gives_exactly_three_balls_and_lowers_the_plan_A_counter_but_never_below_zero(int counter, int expected)
    {
        var rig = new ResultRig();
        rig.Lose();
        var f = rig.Field;
        Data.playLevelNum = counter;
        int requests = RewardAd.Instance.Requests;

        rig.Click(rig.Form("BattleForm", "Board/revive/ReviveBtn"));
        Assert.Equal(AdType.AT_Extra, f.Entry.adType);
        Assert.Equal(requests + 1, RewardAd.Instance.Requests);
        // The event name is "5000" followed by the id of the current level's entry, so an id of 12
        // would be sent as "500012".
        string stageId = GameConfig.Instance.bulletConsumptionDict[Data.curLevelName!].id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(f.Sent("5000" + stageId));

        rig.WatchVideo(toEnd: true);
        f.Host.Step();
        Assert.Equal(3, Data.paodanNum);
        Assert.Equal(expected, Data.playLevelNum);
        Assert.False(f.IsOpen("BattleForm"));
        Assert.True(GunControl.CanFire);
        Assert.True(f.Sent("31002"));
        // The stored number and the ball objects in the field are separate, so both have to come
        // to three.
        Assert.Equal(3, f.Entry.paodanList.Count(b => b.ActiveSelf));
    }

    [Fact]
    public void A_revive_video_closed_early_shows_the_notice_on_the_panel_and_gives_nothing()
    {
        var rig = new ResultRig();
        var form = rig.Lose();
        rig.Click(rig.Form("BattleForm", "Board/revive/ReviveBtn"));
        // Closing early must still produce an answer: the panel stays open, no balls are added,
        // and a notice explains why.
        rig.WatchVideo(toEnd: false);
        rig.Field.Host.Step();

        Assert.True(rig.Field.IsOpen("BattleForm"));
        Assert.Equal(0, Data.paodanNum);
        var tips = form.BattleNoAdsTips!;
        Assert.True(tips.Owner.ActiveSelf);
        Assert.Equal(("The video was not finished", "No extra balls!"), (tips.tips1!.Text, tips.tips2!.Text));
        rig.Click(tips.Owner.Find("OkBtn")!);
        Assert.False(tips.Owner.ActiveSelf);
    }

    // Plan D: an interstitial before the retry when enough losses were counted at a high enough checkpoint,
    // or when an earlier video could not be shown.
    [Theory]
    [InlineData(0, 5, false, false)]
    [InlineData(1, 5, false, false)]
    [InlineData(1, 1, false, true)]
    [InlineData(1, 5, true, true)]
    [InlineData(0, 1, true, false)]
    public void Retry_shows_the_plan_D_interstitial_by_its_rule_then_replays_the_big_level(int open, int argX, bool isADShow, bool interstitial)
    {
        var rig = new ResultRig();
        rig.Lose();
        var f = rig.Field;
        // Replaces the plan D entry after the loss, so the click on retry reads these values. With
        // the plan open, the one loss reaches argX 1 but not argX 5. A true isADShow makes the
        // count irrelevant, while a closed plan blocks the video in both cases.
        GameConfig.Instance.cloudDict[(int)CloudType.PlanD] = new CloudConfig { id = 4, level = 1, isOpen = open, argX = argX };
        Data.isADShow = isADShow;
        var first = Data.LvNames[0];
        int requests = InterstitialAd.Instance.Requests;

        // Waits past the three-second reveal, since the retry button sits under the failure part
        // that is hidden until then.
        f.Host.StepSeconds(3.2f);
        rig.Click(rig.Form("BattleForm", "Board/failure/ReStart"));
        Assert.True(f.Sent("32001"));
        Assert.Equal(interstitial ? requests + 1 : requests, InterstitialAd.Instance.Requests);
        if (interstitial)
        {
            Assert.Equal(AdType.AT_Again, f.Entry.adType);
            // The loss count and the flag are reset as soon as the video is requested, while the
            // panel stays open until the video has ended.
            Assert.Equal(0, Data.deadNum);
            Assert.False(Data.isADShow);
            Assert.True(f.IsOpen("BattleForm"));
            rig.WatchVideo(toEnd: true);
        }
        f.Host.StepSeconds(0.5f);

        Assert.False(f.IsOpen("BattleForm"));
        Assert.True(rig.InLevelPanel);
        Assert.True(GunControl.CanFire);
        Assert.False(Data.isCameraMove);
        // Whichever way the retry went, it must start the big level from its first stage with
        // three balls, not resume the stage that was lost.
        Assert.Equal(first, Data.curLevelName);
        Assert.Equal(1, Data.startNum);
        Assert.Equal(3, Data.paodanNum);
    }

    // The interstitial flow calls these when an interstitial for the retry or the way home cannot be shown.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_interstitial_flow_reaches_the_real_retry_and_home(bool home)
    {
        var rig = new ResultRig();
        rig.Lose();
        var f = rig.Field;
        if (home) Bombard.Ads.AdScreens.Current.LoadMainMenu();
        else Bombard.Ads.AdScreens.Current.Angin();
        f.Host.StepSeconds(0.5f);

        Assert.False(f.IsOpen("BattleForm"));
        // Retry and home are opposites here: retry leaves the game running in the level panel with
        // a still camera, and home stops the game and lets the camera move.
        Assert.Equal(!home, Data.isGameing);
        Assert.Equal(!home, rig.InLevelPanel);
        Assert.Equal(home, Data.isCameraMove);
        if (!home) Assert.Equal(3, Data.paodanNum);
    }

    [Fact]
    public void A_retry_interstitial_reported_twice_counts_one_retry()
    {
        var rig = new ResultRig();
        rig.Lose();
        var f = rig.Field;
        GameConfig.Instance.cloudDict[(int)CloudType.PlanD] = new CloudConfig { id = 4, level = 1, isOpen = 1, argX = 1 };
        f.Host.StepSeconds(3.2f);
        rig.Click(rig.Form("BattleForm", "Board/failure/ReStart"));
        // Read after the click and before the closed events, so the difference is what those
        // events alone cause.
        int retries = f.Entry.mGoLevelNum;
        // Sends the closed event twice by hand instead of playing the video. The second one must
        // find nothing left to retry, or the counter would rise by 2.
        for (int i = 0; i < 2; i++) f.Entry.gameEvent.SendEvent(GameEventType.onInterstialVideoAdClosedEvent, GameEventManager.NoArgs);
        f.Host.StepSeconds(0.5f);
        Assert.Equal(retries + 1, f.Entry.mGoLevelNum);
        Assert.True(rig.InLevelPanel);
    }

    [Fact]
    public void Home_returns_to_the_main_menu()
    {
        var rig = new ResultRig();
        rig.Lose();
        var f = rig.Field;
        f.Host.StepSeconds(3.2f);
        rig.Click(rig.Form("BattleForm", "Board/failure/Home"));

        Assert.True(f.Sent("32002"));
        // Home records its own ad type but reaches the menu in this test without a video being
        // played.
        Assert.Equal(AdType.AT_Clearance, f.Entry.adType);
        Assert.False(f.IsOpen("BattleForm"));
        Assert.True(f.IsOpen("MainForm"));
        Assert.False(Data.isGameing);
        Assert.True(Data.isCameraMove);
    }

    [Fact]
    public void The_notice_reaches_the_failure_panel_only_while_it_is_open()
    {
        var rig = new ResultRig();
        // No failure panel is open yet, so this static call has no form to write to and must pass
        // without an exception.
        BattleForm.ReLoadCurLv("a", "b");
        Assert.Equal(0, rig.Field.World.ExceptionCount);
        var form = rig.Lose();
        // A text of "0" hides its row, so only the lower row of the notice may show.
        BattleForm.ReLoadCurLv("0", "Only the second row");
        var tips = form.BattleNoAdsTips!;
        Assert.True(tips.Owner.ActiveSelf);
        Assert.False(tips.up!.ActiveSelf);
        Assert.True(tips.down!.ActiveSelf);
    }
}
