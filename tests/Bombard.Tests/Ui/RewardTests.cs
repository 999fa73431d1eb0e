/*
 * Drives the victory flow through ResultRig, which holds a play field and its main form, and at
 * the end through the booted game by way of FormRig. A typical test fills the config tables and
 * GameData, clears a big level, presses a button on the victory panel, steps the host's clock and
 * checks money, checkpoints, sent events and bus messages. Config and GameData are shared
 * instances, so SpecialBullets and Skins have to run before the victory that reads them. The waits
 * follow one sequence: button, optional video, box, payment, then a new-skin offer if there is
 * one.
 */
using Bombard.Ads;
using Bombard.App;
using Bombard.Config;
using Bombard.Data;
using Bombard.Engine.Ui;
using Bombard.Gameplay;
using Bombard.Ui;
using Bombard.Lang;
using Bombard.Tests.Support;

namespace Bombard.Tests.Ui;

/// <summary>The reward side of a cleared big level: the victory panel's offers, the box, new skins, the special shot.</summary>
public sealed class RewardTests
{
    private static GameData Data => ResultRig.Data;

    // Special bullets 1 and 2 owned, 3 needs two videos and 4 three.
    private static void SpecialBullets(int videosLeftFor3, int videosLeftFor4)
    {
        // The rows are tab-separated under a header row. The last column holds the videos a bullet
        // needs in all, while the dictionary filled below holds how many are still to watch.
        GameConfig.Instance.AnalyzeConfig("Id\tSuperFireType\tName\tIcon\tUnlockType\tUnlockLevel\tUnlockDiamond\tUnlockAd\n"
            + "1\t0\trocket\tbullet_1\t0\t0\t0\t0\n2\t1\tbig\tbullet_2\t0\t0\t0\t0\n3\t2\tmany\tbullet_3\t5\t0\t0\t2\n4\t3\thole\tbullet_4\t5\t0\t0\t3", "Specialbullet");
        var videos = Data.bulletVideoDic;
        videos.Clear();
        // Indexed by id - 1, so bullets 1 and 2 start with no video left and count as unlocked,
        // and bullet 3 takes the third entry.
        int[] left = [0, 0, videosLeftFor3, videosLeftFor4];
        for (int id = 1; id <= 4; id++) videos[id] = new VideoData { id = id, playCount = left[id - 1] };
    }

    // Cannon skins reachable at the first checkpoint with the diamonds held; scene skins out of reach.
    private static void Skins(params (int Money, int Videos)[] reachable)
    {
        var rows = new List<string> { "id\tcannonName\tcannonIconName\tmPoint\tmMoney\tmAdcout", "1\tc1\tskin_cannon_1\t0\t0\t0" };
        // Id 1 is the skin already owned, so the reachable ones start at 2: Skins((0, 0), (50, 1))
        // makes skin 2 free and skin 3 cost 50 diamonds and one video.
        for (int i = 0; i < reachable.Length; i++)
            rows.Add($"{i + 2}\tc{i + 2}\tskin_cannon_{i + 2}\t1\t{reachable[i].Money}\t{reachable[i].Videos}");
        GameConfig.Instance.AnalyzeConfig(string.Join("\n", rows), "cannonSkin");
        // Scene skin 2 asks for point 99, while these tests stay at checkpoints 1 and 2, so only
        // cannon skins can turn up as new.
        GameConfig.Instance.AnalyzeConfig("id\tsceneName\tsceneIconName\tmPoint\tmMoney\tmAdcout\n1\ts1\tskin_scene_1\t0\t0\t0\n2\ts2\tskin_scene_2\t99\t0\t0", "sceneSkin");
        Data.skins.Clear();
        // Skin 1 starts bought and already announced. The others start with firstGet 0, which is
        // what lets a victory announce them.
        for (int id = 1; id <= reachable.Length + 1; id++) Data.skins[id] = new Skinrate { id = id, isBuy = id == 1 ? 1 : 0, firstGet = id == 1 ? 1 : 0 };
    }

    /// <summary>
    /// Counts over the whole bus history, which is not cleared here, so a later call gives a
    /// running total. Only messages with exactly one argument count; that argument is the skin id.
    /// </summary>
    private static int Tips(ResultRig rig) => rig.Field.Bus.Count(b => b.Type == GameEventType.ShowTips && b.Args.Length == 1);

    /// <summary>
    /// The multiplied box gives 100 × 5 = 500. The bullet video earns progress on the bullet
    /// instead, so its box stays at 100.
    /// </summary>
    public static TheoryData<string, int> Actions => new() { { "continue", 100 }, { "multiply", 500 }, { "bullet", 100 } };

    /// <summary>
    /// The three cases share their start and end and differ only in the switch. The start checks
    /// what the panel shows, the switch presses one button and plays its video, and the end checks
    /// that the box paid once, the level moved on and the cannon may fire again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Actions))]
    public void Each_victory_action_opens_the_box_with_its_diamonds_and_moves_to_the_next_big_level(string action, int diamonds)
    {
        var rig = new ResultRig();
        using var chinese = LanguageScope.Use(Language.Chinese); // these texts are asserted as the Chinese table holds them
        var f = rig.Field;
        SpecialBullets(2, 3);
        // The bullet offer shows on every second victory.
        if (action == "bullet") f.Entry.specialAwardsNum = 1;
        rig.ClearBigLevel();
        var panel = rig.MainForm.victoryPanel!;
        Assert.True(panel.ActiveSelf);
        Assert.Equal("1", rig.Victory.clearScore!.Text);
        // The small numbers on either side are the neighbours of the level just cleared: level 1
        // shows 0 on the left and 2 on the right.
        Assert.Equal(("0", "2"), (rig.Victory.clearScoreL!.Text, rig.Victory.clearScoreR!.Text));
        // The box shows what continue gives, the video button what the multiplied box gives.
        Assert.Equal(("100", "×5 = 500"), (rig.Victory.randomGold!.Text, rig.Victory.RandomBtn!.Find("Text")!.GetComponent<Label>()!.Text));
        // Both values are read after the victory and before the click, so later differences come
        // from the chosen button alone.
        int money = Data.money;
        int rewardRequests = RewardAd.Instance.Requests;

        switch (action)
        {
            case "continue":
                rig.Click(panel.Find("Board/ContinueBtn")!);
                Assert.True(f.Sent("90001"));
                break;
            case "multiply":
                rig.Click(rig.Victory.RandomBtn!);
                Assert.True(f.Sent("71001"));
                Assert.Equal(AdType.AT_DoubleReward, f.Entry.adType);
                // The request is counted at the click, before the video has been watched.
                Assert.Equal(rewardRequests + 1, RewardAd.Instance.Requests);
                rig.WatchVideo(toEnd: true);
                Assert.True(f.Sent("73001"));
                break;
            case "bullet":
                // The text is videos watched over videos needed: two needed with two left gives
                // 0/2, and one left gives 1/2 further down.
                Assert.Equal("0/2", rig.Victory.SpecialShellNum!.Text);
                Assert.Equal("bullet_3", rig.Victory.SpecialShellIcon!.SpriteName);
                rig.Click(rig.Victory.SpecialShellBtn!);
                Assert.True(f.Sent("81001"));
                Assert.Equal((AdType.AT_Shop, ItemType.BulletItem, true), (f.Entry.adType, Data.itemType, f.Entry.isPlayAds));
                Assert.Equal(rewardRequests + 1, RewardAd.Instance.Requests);
                // The main form hands the watched special-bullet video to the flow.
                rig.WatchVideo(toEnd: true);
                Assert.False(f.Entry.isPlayAds);
                // playCount runs downwards: one finished video takes it from 2 to 1, so the bullet
                // is still locked.
                Assert.Equal(1, Data.bulletVideoDic[3]!.playCount);
                Assert.True(f.Sent("35402"));
                var shown = rig.MainForm.showSuperFire!;
                // Timed from the end of the video, the bullet screen is still up after 0.9 s and
                // after 0.9 + 1.3 = 2.2 s, and is gone by 2.6 s. A change to its display time has
                // to stay within that window or move these steps.
                f.Host.StepSeconds(0.9f);
                Assert.True(shown.ActiveSelf);
                Assert.False(panel.ActiveSelf);
                Assert.Equal("解 锁 1/2", rig.SuperFire.superFireNum!.Text);
                f.Host.StepSeconds(1.3f);
                Assert.True(shown.ActiveSelf);
                f.Host.StepSeconds(0.4f);
                Assert.False(shown.ActiveSelf);
                // Nothing has been paid while the bullet screen was up; the box opens after it.
                Assert.Equal(money, Data.money);
                break;
        }
        // Stepping stops at the first change of the money, so the exact check that follows also
        // fails if the sum arrives in smaller portions.
        Assert.True(f.Host.StepUntil(() => Data.money != money, 5f));
        Assert.Equal(money + diamonds, Data.money);
        // The level change and the closing of the panel and its mask come after the payment, so
        // they get one more second.
        f.Host.StepSeconds(1f);
        Assert.Equal(2, Data.checkpoints);
        Assert.False(panel.ActiveSelf);
        Assert.False(rig.MainForm.mengban!.ActiveSelf);
        Assert.True(GunControl.CanFire);
        Assert.Equal(0, f.World.ExceptionCount);
    }

    /// <summary>
    /// Builds by hand the box and the flying counter that this rig's form is given, then follows
    /// them in time: box with its clip and sound first, diamonds afterwards.
    /// </summary>
    [Fact]
    public void The_box_is_a_small_celebration_with_its_sound_and_diamonds_flying_to_the_counter()
    {
        var rig = new ResultRig();
        var f = rig.Field;
        var mf = rig.MainForm;
        var box = new Bombard.Engine.Scene.SceneObject("baoxiangAnim");
        box.SetParent(mf.Owner);
        box.SetActive(false);
        // The clip name has to match the one the flow plays, since the test reads it back from
        // CurrentClip.
        var animator = new Bombard.Engine.Effects.Animator { Clips = [new Bombard.Engine.Effects.AnimationClip { Name = "Take 001" }] };
        box.AddComponent(animator);
        mf.baoxiangAnim = box;
        var fly = new Bombard.Engine.Scene.SceneObject("addzuanshi");
        fly.SetParent(mf.Owner);
        // The amount is written into a Label on the child named Text, so the flying object needs
        // that child before the box opens.
        new Bombard.Engine.Scene.SceneObject("Text").SetParent(fly);
        fly.Children[0].AddComponent(new Label());
        fly.SetActive(false);
        mf.addzuanshi = fly;
        rig.ClearBigLevel();
        // Taken before the click so that only the sound of this box is counted, as an increase of
        // one.
        int sounds = f.World.Audio.History.Count(h => h.Contains("zuanshibaoxiang", StringComparison.Ordinal));

        rig.Click(mf.victoryPanel!.Find("Board/ContinueBtn")!);
        f.Host.StepSeconds(0.7f);
        Assert.True(box.ActiveSelf);
        Assert.Equal("Take 001", animator.CurrentClip);
        Assert.True(mf.mengban!.ActiveSelf);
        Assert.Equal(sounds + 1, f.World.Audio.History.Count(h => h.Contains("zuanshibaoxiang", StringComparison.Ordinal)));
        // At 0.7 s the box is up; at 0.7 + 1.5 = 2.2 s it has gone and the diamonds have taken its
        // place.
        f.Host.StepSeconds(1.5f);
        Assert.False(box.ActiveSelf);
        Assert.True(fly.ActiveSelf);
        Assert.Equal("+ 100", fly.Children[0].GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// Closing the video early must leave the player where they were: same money, same checkpoint,
    /// the panel still open for another choice.
    /// </summary>
    [Fact]
    public void A_multiplying_video_closed_early_says_so_and_grants_nothing()
    {
        var rig = new ResultRig();
        var f = rig.Field;
        rig.ClearBigLevel();
        int money = Data.money;
        rig.Click(rig.Victory.RandomBtn!);
        rig.WatchVideo(toEnd: false);
        // Four seconds is longer than the box takes in the test above, so unchanged money means
        // that no late payment is on its way.
        f.Host.StepSeconds(4f);

        Assert.Equal(("The video was not finished", "Can't get reward!"), rig.MainFormNotice);
        Assert.Equal(money, Data.money);
        Assert.Equal(1, Data.checkpoints);
        Assert.True(rig.MainForm.victoryPanel!.ActiveSelf);
    }

    /// <summary>
    /// Plays two real victories in a row for the alternation, then calls OpenUI directly to see
    /// what happens to the turns once there is no bullet left to offer.
    /// </summary>
    [Fact]
    public void The_video_offers_take_turns_from_one_victory_to_the_next()
    {
        var rig = new ResultRig();
        var f = rig.Field;
        SpecialBullets(2, 3);
        var v = rig.Victory;
        rig.ClearBigLevel();
        Assert.True(v.RandomBtn!.ActiveSelf);
        Assert.False(v.SpecialShellBtn!.ActiveSelf);
        Assert.True(f.Sent("70001"));
        rig.Click(rig.MainForm.victoryPanel!.Find("Board/ContinueBtn")!);
        // Lets the box pay and the next big level begin; a second victory straight away would land
        // in the middle of the first.
        f.Host.StepSeconds(4f);

        // Clears the sent events so that the checks below see only the second victory.
        f.Events.Clear();
        rig.ClearBigLevel();
        Assert.False(v.RandomBtn.ActiveSelf);
        Assert.True(v.SpecialShellBtn.ActiveSelf);
        Assert.True(f.Sent("80002"));
        // Bullets 3 and 4 are both locked here; 3, with two videos left, is the one on offer.
        Assert.Equal(3, f.Entry.SpecialId);

        // With every special bullet unlocked the bullet offer never shows and is never reported.
        SpecialBullets(0, 0);
        f.Events.Clear();
        // Four openings make two turns of each kind. The multiply offer is reported on its own two
        // turns, and the bullet's two turns report nothing.
        for (int i = 0; i < 4; i++) v.OpenUI(500);
        Assert.True(v.allUnlock);
        Assert.False(f.Events.Exists(e => e.Key.StartsWith("8000", StringComparison.Ordinal)));
        Assert.Equal(2, f.CountSent("70002"));
        Assert.False(v.SpecialShellBtn.ActiveSelf);
    }

    /// <summary>
    /// Follows two skins reached by the same victory from their announcement to the purchase. Both
    /// are announced, but only the last, skin 3, gets the offer panel, and a second victory must
    /// stay silent about them.
    /// </summary>
    [Fact]
    public void Two_new_skins_are_announced_one_after_the_other_once_and_the_last_is_offered_for_a_video()
    {
        var rig = new ResultRig();
        using var chinese = LanguageScope.Use(Language.Chinese); // these texts are asserted as the Chinese table holds them
        var f = rig.Field;
        Skins((0, 0), (50, 1));
        // 60 diamonds cover the price of 50, which skin 3 needs to count as reachable.
        Data.money = 60;
        var tips = rig.MainForm.getTipsPanel!;
        rig.ClearBigLevel();
        Assert.Equal(2, Tips(rig));
        var announced = f.Bus.Where(b => b.Type == GameEventType.ShowTips && b.Args.Length == 1).Select(b => (int)b.Args[0]).ToList();
        Assert.Equal([2, 3], announced);
        Assert.False(tips.ActiveSelf);
        // firstGet has gone from 0 to 1 for both; this mark keeps them from being announced again
        // at the end of the test.
        Assert.Equal((1, 1), (Data.skins[2].firstGet, Data.skins[3].firstGet));

        rig.Click(rig.MainForm.victoryPanel!.Find("Board/ContinueBtn")!);
        // The offer opens only after the box has run, so the test waits for it instead of
        // expecting it right after the click.
        Assert.True(f.Host.StepUntil(() => rig.MainForm.newGetPanel!.ActiveSelf, 5f));
        var offer = rig.NewGet;
        Assert.Equal(3, offer.uid);
        Assert.Equal("unlock", offer.UnlockBtn!.SpriteName);
        Assert.Equal("skin_cannon_3", offer.newIcon!.SpriteName);
        Assert.True(offer.zuanshiObj!.ActiveSelf);
        Assert.Equal(("新 的 大 炮", "恭 喜 你 解 锁 新 的 大 炮"), (offer.m_new!.Text, offer.m_new1!.Text));
        Assert.True(rig.MainForm.mengban!.ActiveSelf);
        // Read with the offer already open, so the drop of 50 below is the price alone, without
        // the box's diamonds.
        int money = Data.money;
        int requests = RewardAd.Instance.Requests;

        rig.Click(offer.UnlockBtn.Owner);
        Assert.Equal(AdType.AT_NewGet, f.Entry.adType);
        Assert.Equal(requests + 1, RewardAd.Instance.Requests);
        // The click only asks for the video; the skin is put on and paid for when the video has
        // been watched to its end.
        Assert.NotEqual(3, Data.paoSkin);
        rig.WatchVideo(toEnd: true);
        Assert.Equal(3, Data.paoSkin);
        Assert.Equal(money - 50, Data.money);
        Assert.Equal((int)CannonState.UnLock, Data.skins[3].cannonState);
        Assert.True(f.Sent("13003"));
        Assert.Contains(f.Bus, b => b.Type == GameEventType.ChangePaoSkin && b.Args[0] == offer.Owner);
        Assert.False(rig.MainForm.newGetPanel!.ActiveSelf);
        Assert.False(rig.MainForm.mengban.ActiveSelf);

        // The next big level reaches the same skins again: no second announcement.
        f.Host.StepSeconds(1f);
        rig.ClearBigLevel();
        // Still the two from the first victory, because the count covers the whole bus.
        Assert.Equal(2, Tips(rig));
    }

    /// <summary>
    /// A price of 0 diamonds and 0 videos changes the button to Receive, hides the diamond price
    /// and makes the click grant the skin without any ad request.
    /// </summary>
    [Fact]
    public void A_free_new_skin_is_received_at_once_without_a_video()
    {
        var rig = new ResultRig();
        var f = rig.Field;
        Skins((0, 0));
        rig.ClearBigLevel();
        rig.Click(rig.MainForm.victoryPanel!.Find("Board/ContinueBtn")!);
        Assert.True(f.Host.StepUntil(() => rig.MainForm.newGetPanel!.ActiveSelf, 5f));
        Assert.Equal("Receive", rig.NewGet.UnlockBtn!.SpriteName);
        Assert.False(rig.NewGet.zuanshiObj!.ActiveSelf);
        int requests = RewardAd.Instance.Requests;

        rig.Click(rig.NewGet.UnlockBtn.Owner);
        Assert.Equal(requests, RewardAd.Instance.Requests);
        Assert.Equal(2, Data.paoSkin);
        Assert.False(rig.MainForm.newGetPanel!.ActiveSelf);
        Assert.Equal(2, Data.checkpoints);
    }

    /// <summary>
    /// An unknown kind must leave the panel exactly as the last known kind set it: after "hat" with
    /// id 2, the uid is still 1 and the title still that of a map.
    /// </summary>
    [Fact]
    public void The_new_item_panel_ignores_an_unknown_kind_and_its_close_button_moves_on()
    {
        var rig = new ResultRig();
        using var chinese = LanguageScope.Use(Language.Chinese); // these texts are asserted as the Chinese table holds them
        var offer = rig.NewGet;
        offer.OpenUI("scene", 1);
        Assert.Equal(("新 的 地 图", "skin_scene_1", ItemType.SceneItem), (offer.m_new!.Text, offer.newIcon!.SpriteName, Data.itemType));
        offer.OpenUI("hat", 2);
        Assert.Equal((1, "新 的 地 图"), (offer.uid, offer.m_new.Text));
        // Switched on explicitly, so that the hidden state after the click is the close button's
        // doing.
        rig.MainForm.newGetPanel!.SetActive(true);
        rig.Click(rig.MainForm.newGetPanel.Find("Board/CloseBtn")!);
        Assert.False(rig.MainForm.newGetPanel.ActiveSelf);
    }

    /// <summary>
    /// Each call adds one charge up to the limit of 5, and the gauge shows charge / 5: two charges
    /// give 0.4.
    /// </summary>
    [Fact]
    public void The_special_shot_charges_to_five_and_reports_each_time_it_is_full()
    {
        var rig = new ResultRig();
        var f = rig.Field;
        var gauge = rig.MainForm.rocketSp!.GetComponent<Sprite>()!;
        for (int charge = 1; charge <= 4; charge++)
        {
            f.Flow.CaculateSpecialPaodan();
            Assert.Equal(charge, f.Entry.mSpecialBallNum);
            Assert.Equal(charge / 5f, gauge.FillAmount, 3);
        }
        Assert.False(f.Entry.specialBall);
        Assert.False(f.Sent("22001"));
        Assert.True(rig.MainForm.specialBtn!.ActiveSelf);
        // Calls past the limit keep the count at 5 but send the event again, so the total runs 1,
        // 2, 3.
        for (int full = 1; full <= 3; full++)
        {
            f.Flow.CaculateSpecialPaodan();
            Assert.Equal(5, f.Entry.mSpecialBallNum);
            Assert.True(f.Entry.specialBall);
            Assert.Equal(full, f.CountSent("22001"));
        }
        Assert.Equal(1f, gauge.FillAmount);
    }

    /// <summary>
    /// Opens the same panel in three states: one video left, no record at all, and none left. Only
    /// the last changes the bullet in use, which starts as 1 to make a wrong grant visible.
    /// </summary>
    [Fact]
    public void The_special_bullet_panel_grants_the_bullet_only_when_no_video_is_left()
    {
        var rig = new ResultRig();
        using var chinese = LanguageScope.Use(Language.Chinese); // these texts are asserted as the Chinese table holds them
        SpecialBullets(1, 3);
        rig.Field.Entry.SpecialId = 3;
        Data.CurrentSuperFireId = 1;
        rig.SuperFire.OpenUI();
        Assert.Equal("解 锁 1/2", rig.SuperFire.superFireNum!.Text);
        Assert.Equal(1, Data.CurrentSuperFireId);

        // A missing video record grants nothing.
        Data.bulletVideoDic.Remove(4);
        rig.Field.Entry.SpecialId = 4;
        rig.SuperFire.OpenUI();
        Assert.Equal(1, Data.CurrentSuperFireId);

        rig.Field.Entry.SpecialId = 3;
        // With nothing left to watch, opening the panel is itself the grant: it selects bullet 3
        // and marks it unlocked.
        Data.bulletVideoDic[3]!.playCount = 0;
        rig.SuperFire.OpenUI();
        Assert.Equal("获 得", rig.SuperFire.superFireNum.Text);
        Assert.Equal(3, Data.CurrentSuperFireId);
        Assert.Equal((int)CannonState.UnLock, Data.bullets[3].cannonState);
        Assert.Equal("bullet_3", rig.SuperFire.superFireIcon!.SpriteName);
    }
}

/// <summary>The shipped main form with the result panels nested in it, in the booted game.</summary>
public sealed class BootedResultPanelTests
{
    /// <summary>
    /// Checks that the shipped form holds the components the rig tests rely on, then runs one
    /// payout by clicking through the real layout.
    /// </summary>
    [Fact]
    public void The_booted_main_form_carries_the_panels_and_its_victory_box_pays_out()
    {
        using var game = FormRig.Boot();
        var main = FormRig.Main;
        Assert.NotNull(main.victoryPanel!.GetComponent<VictoryForm>());
        Assert.NotNull(main.newGetPanel!.GetComponent<Bombard.Ui.NewGetPanel>());
        Assert.Equal("NewGetPanel", main.newGetPanel.Name);
        Assert.NotNull(main.showSuperFire!.GetComponent<SuperFirePlane>());
        Assert.NotNull(main.baoxiangAnim!.GetComponent<Bombard.Engine.Effects.Animator>());

        // The victory of a big level, then its continue button in the shipped layout.
        main.StartGame();
        int money = FormRig.State.money;
        // Starts the victory directly, without playing the level down first.
        Bombard.Gameplay.GameControl.Instance!.ShowVictoryAnim(500);
        game.Step(2);
        Assert.True(FormRig.Shown(main.victoryPanel));
        game.ClickUi("MainForm:victoryPanel/Board/ContinueBtn");
        // The box is up 1.2 s after the click; by 3.7 s the 100 diamonds have been paid and the
        // panel has closed.
        game.StepSeconds(1.2f);
        Assert.True(FormRig.Shown(main.baoxiangAnim));
        Assert.True(FormRig.Shown(main.mengban));
        game.StepSeconds(2.5f);
        Assert.Equal(money + 100, FormRig.State.money);
        Assert.False(FormRig.Shown(main.victoryPanel));
        Assert.Equal(0, game.World.ExceptionCount);
    }

    /// <summary>
    /// Opens the failure form directly, gives its countdown 3.5 s and only then presses Home, which
    /// has to close the form and leave the main form open.
    /// </summary>
    [Fact]
    public void The_booted_failure_panel_counts_down_and_goes_home()
    {
        using var game = FormRig.Boot();
        GameEntry.uIManager.OpenUIForm(BattleForm.FormName, null);
        game.Step(2);
        game.StepSeconds(3.5f);
        game.ClickUi("BattleForm:Board/failure/Home");
        Assert.False(GameEntry.uIManager.IsOpen(BattleForm.FormName));
        Assert.True(GameEntry.uIManager.IsOpen("MainForm"));
        Assert.Equal(0, game.World.ExceptionCount);
    }
}
