/*
 * Plays stages on the fully booted game and checks what the screen shows: badges, markers, count
 * downs, score pops, pause and failure panels, offers and tips. Input goes through UI clicks and
 * through taps projected by the game's camera, while ball counts, stage numbers or block deaths
 * are often set directly to reach a situation quickly. Start must run before anything that shoots,
 * since it waits until a stage stands and the cannon may fire. The short properties read the
 * game's singletons anew each time, so they follow stage changes and a second boot.
 */
using System.Numerics;
using Bombard.App;
using Bombard.Data;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using Bombard.Gameplay;
using Bombard.Tests.Support;
using Bombard.Ui;

namespace Bombard.Tests.Gameplay;

/// <summary>What a player sees of a stage in play, on the whole game booted headless and played through its buttons and taps.</summary>
public sealed class InLevelTests : IDisposable
{
    /// <summary>
    /// The ad source always fills and its video lasts 0.3 s, so revive and extra-ball offers finish
    /// within a test's waits. xUnit makes a new instance per test case, so each gets its own boot
    /// and Dispose ends it.
    /// </summary>
    private readonly GameTestHost _game = GameTestHost.Boot(5, o => { o.Ads = "fill"; o.AdVideoSeconds = 0.3f; });

    public InLevelTests() => _game.Step(2);

    public void Dispose() => _game.Dispose();

    private static GameData Data => GameData.Instance;
    private static MainForm Main => (MainForm)GameEntry.uIManager.GetUIByName("MainForm")!;
    private static GameControl Flow => GameControl.Instance!;
    /// <summary>
    /// Gives an empty list while no structure is up, so waiting loops can test the count without a
    /// null check.
    /// </summary>
    private static List<EnemyControl> Blocks => Flow.enemyGroup?.enemys ?? [];

    /// <summary>
    /// Waits for blocks and for permission to fire, because the structure can be there before the
    /// cannon accepts a tap; the 0.4 s then let the start settle.
    /// </summary>
    private void Start()
    {
        _game.ClickUi("MainForm:OpenForm/Start");
        Assert.True(_game.StepUntil(() => Blocks.Count > 0 && GunControl.CanFire, 5f), "no stage to play");
        _game.StepSeconds(0.4f);
    }

    // A tap on the play field where a world point shows, through the real camera and tap path.
    private void TapAt(Vector3 world)
    {
        var cam = Camera.Main(_game.World)!;
        _game.ClickScreen(cam.WorldToScreenPoint(world));
    }

    /// <summary>
    /// Counts shots through the recorder's list of taps. With no recording running it is 0, and a
    /// tap that fires nothing leaves it unchanged.
    /// </summary>
    private int Shots => StageRecorder.Instance?.Current?.Taps.Count ?? 0;

    /// <summary>
    /// Needs a standing block and at least one ball. It lets 0.3 s pass between shots and checks
    /// that exactly one ball was spent, so a test using it fails at the shot itself if the tap was
    /// refused.
    /// </summary>
    private void Shoot()
    {
        int before = Data.paodanNum;
        _game.StepSeconds(0.3f);
        TapAt(Blocks[0].Transform.Position);
        Assert.Equal(before - 1, Data.paodanNum);
    }

    /// <summary>
    /// The label that the pops are copied from sits under the same parent with a matching name, so
    /// it is excluded, along with the hidden copies.
    /// </summary>
    private List<SceneObject> ShotPops() =>
        [.. Main.shotScoreLB!.Parent!.Children.Where(c => c != Main.shotScoreLB && c.Name.StartsWith("shotScore", StringComparison.Ordinal) && c.ActiveSelf)];

    private static string TextOf(SceneObject o) => o.GetComponent<Label>()!.Text;

    /// <summary>
    /// The grade follows the balls left one for one up to 5 and stays there, as 14 shows. With none
    /// left there is no icon, and the badge stays hidden.
    /// </summary>
    [Theory]
    [InlineData(0, "", "")]
    [InlineData(1, "grade_1", "Good")]
    [InlineData(2, "grade_2", "Great")]
    [InlineData(3, "grade_3", "Excellent")]
    [InlineData(4, "grade_4", "Amazing")]
    [InlineData(5, "grade_5", "Perfect")]
    [InlineData(14, "grade_5", "Perfect")]
    public void The_badge_of_a_clear_rises_with_the_balls_left(int left, string icon, string word)
    {
        Start();
        Data.paodanNum = left;
        // Blocks is copied first, because every death takes an entry out of the list being walked.
        foreach (var b in Blocks.ToArray()) b.DieEnemy();
        _game.Step();
        var badge = Main.acieveSP!;
        Assert.Equal(icon, Data.CurAchievement.evaluateIcon ?? "");
        Assert.Equal(left > 0, badge.ActiveSelf);
        if (left == 0) return;
        Assert.Equal(icon, badge.GetComponent<Sprite>()!.SpriteName);
        Assert.Equal(word, TextOf(badge.Find("Word")!));
        // Shown at its natural size, and each grade's badge is bigger than the one below it.
        var atlas = UiSystem.Of(_game.World)!.Atlas!;
        Assert.True(atlas.TryGet(icon, out var info));
        // Natural size means half the atlas picture's width, within one unit.
        Assert.Equal(badge.GetComponent<Sprite>()!.Size.X, info.Width / 2f, 1f);
        // The last character as a number: '3' - '0' is 3, so grade_3 is compared with grade_2. The
        // first grade has nothing below it.
        int grade = icon[^1] - '0';
        if (grade > 1)
        {
            Assert.True(atlas.TryGet($"grade_{grade - 1}", out var lower));
            Assert.True(info.Width > lower.Width && info.Height > lower.Height);
        }
    }

    [Theory]
    [InlineData(4, 1)]
    [InlineData(4, 4)]
    [InlineData(9, 5)]
    [InlineData(9, 9)]
    public void A_big_level_shows_one_marker_per_stage_the_current_one_ringed(int stages, int stage)
    {
        Start();
        // Stage count and current stage are set by hand; ShowStars lays out that many markers and
        // FlushStars then paints them, in this order.
        GameEntry.gameEntry.mMaxStarNum = stages;
        Data.startNum = stage;
        Flow.ShowStars();
        Flow.FlushStars();
        var shown = Main.stars.Where(s => s.ActiveSelf).ToList();
        Assert.Equal(stages, shown.Count);
        for (int i = 0; i < shown.Count; i++)
        {
            string sprite = shown[i].Find("Mark")!.GetComponent<Sprite>()!.SpriteName;
            // With stage 5 of 9, markers 0 to 4 carry the first sprite and 5 to 8 the second, and
            // the ring is on index 4 alone, since stages count from 1 and markers from 0.
            Assert.Equal(i < stage ? "Interface_guankashu_1" : "Interface_guankashu_2", sprite);
            Assert.Equal(i == stage - 1, shown[i].Find("Now")!.ActiveSelf);
        }
        Assert.False(Main.starsProgress!.Owner.ActiveSelf);
        // Laid out in one row, evenly, and centred on the bar.
        var xs = shown.Select(s => s.Transform.LocalPosition.X + Main.starsTB!.Owner.Transform.LocalPosition.X).ToList();
        Assert.Equal(0f, (xs[0] + xs[^1]) / 2f, 1f);
        for (int i = 1; i < xs.Count; i++) Assert.Equal(xs[1] - xs[0], xs[i] - xs[i - 1], 0.5f);
        Assert.All(shown, s => Assert.Equal(shown[0].Transform.LocalPosition.Y, s.Transform.LocalPosition.Y));
    }

    /// <summary>
    /// Twelve stages are more than there are markers, so the bar switches to the text 5/12 and
    /// hides all of them instead of reaching past the end of the list.
    /// </summary>
    [Fact]
    public void A_big_level_with_more_stages_than_markers_counts_them()
    {
        Start();
        GameEntry.gameEntry.mMaxStarNum = 12;
        Data.startNum = 5;
        Flow.ShowStars();
        Flow.FlushStars();
        Assert.Equal("5/12", Main.starsProgress!.Text);
        Assert.True(Main.starsProgress.Owner.ActiveSelf);
        Assert.DoesNotContain(Main.stars, s => s.ActiveSelf);
        Assert.Equal(0, _game.World.ExceptionCount);
    }

    [Fact]
    public void The_loss_count_down_counts_each_second_with_its_line()
    {
        Start();
        // With one ball left, the next shot is the last one and starts the count down.
        Data.paodanNum = 1;
        Shoot();
        var panel = Main.countDownTrans!;
        Assert.True(panel.ActiveSelf);
        Assert.True(panel.Find("OutOfBalls")!.ActiveSelf);
        var seen = new List<string>();
        while (panel.ActiveSelf && seen.Count < 20)
        {
            string now = Main.countDownLB!.Text;
            // The text is sampled four times a second and noted only when it changes, so each
            // number appears once however many samples it lasts.
            if (seen.Count == 0 || seen[^1] != now) seen.Add(now);
            _game.StepSeconds(0.25f);
        }
        // Blocks left: the wait ends in the failure panel (the ball may have brought some down meanwhile).
        Assert.Equal(["5", "4", "3", "2", "1"], seen.Take(5));
        Assert.False(panel.ActiveSelf);
    }

    public static TheoryData<string> PausePaths => new() { "pause, loss, revive", "pause, continue, loss, revive", "loss, revive, pause, continue" };

    /// <summary>
    /// The three orders differ in whether the pause comes before or after the loss, and in whether
    /// Continue is pressed. All must end with the box closed and a shot that fires.
    /// </summary>
    [Theory]
    [MemberData(nameof(PausePaths))]
    public void Pause_loss_and_revive_in_any_order_leave_the_player_able_to_shoot(string path)
    {
        Start();
        Data.paodanNum = 1;
        // A stage that stands whatever the ball does: the loss comes for sure.
        foreach (var b in Blocks) if (b.Owner.GetComponent<Bombard.Engine.Physics.RigidBody>() is { } body) body.IsKinematic = true;
        Shoot();
        foreach (var step in path.Split(", "))
            switch (step)
            {
                case "pause":
                    _game.ClickUi("MainForm:StartForm/Bar/Quit");
                    Assert.True(Main.confirm!.ActiveSelf);
                    break;
                case "continue":
                    _game.ClickUi("MainForm:confirm/Box/Continue");
                    break;
                case "loss":
                    Assert.True(_game.StepUntil(() => GameEntry.uIManager.IsOpen("BattleForm"), 8f), "no failure panel");
                    break;
                case "revive":
                    _game.StepSeconds(3.5f);
                    _game.ClickUi("BattleForm:Board/revive/ReviveBtn");
                    // The revive plays the video first, so the panel closes some time after the
                    // click and is waited for.
                    Assert.True(_game.StepUntil(() => !GameEntry.uIManager.IsOpen("BattleForm"), 10f), "the revive did not come back");
                    break;
            }
        // In the first path nobody presses Continue, so the loss or the revive itself has to close
        // the pause box.
        Assert.False(Main.confirm!.ActiveSelf);
        // The last ball was fired, so the revive's three are all there is: 0 + 3.
        Assert.Equal(3, Data.paodanNum);
        int shots = Shots;
        Shoot();
        Assert.Equal(shots + 1, Shots);
    }

    [Fact]
    public void One_score_pop_per_shot_adds_up_the_blocks_it_brought_down()
    {
        Start();
        int score = Data.score;
        Shoot();
        var blocks = Blocks.ToArray();
        Assert.True(blocks.Length >= 3, "the first stage has too few blocks for this test");
        blocks[0].DieEnemy();
        _game.Step();
        // These two fall a frame after the first. They still belong to the same shot, so the
        // existing pop rises to +3 instead of a second one appearing.
        blocks[1].DieEnemy();
        blocks[2].DieEnemy();
        _game.Step();
        var pop = Assert.Single(ShotPops());
        Assert.Equal("+3", TextOf(pop));
        Assert.Equal(score + 3, Data.score);

        // The next shot has a pop of its own; the first one floats off and goes.
        if (Blocks.Count < 2) return;
        Shoot();
        Blocks[0].DieEnemy();
        _game.Step();
        var second = Assert.Single(ShotPops(), p => TextOf(p) == "+1");
        Assert.NotSame(pop, second);
        _game.StepSeconds(1.5f);
        Assert.True(pop.IsDestroyed || !pop.ActiveSelf, "the first shot's pop is still up");
        // Blocks the second ball knocks off the platform count as they go, so its own pop may still be adding up.
        Assert.All(ShotPops(), p => Assert.Same(second, p));
    }

    [Fact]
    public void Score_pops_made_with_the_stage_serve_shot_after_shot_and_float_off_while_the_bar_is_hidden()
    {
        Start();
        Data.paodanNum = 20;
        var bar = Main.shotScoreLB!.Parent!;
        // Lists hidden copies too and looks again on each call, unlike ShotPops, so a pop created
        // during play would be noticed.
        List<SceneObject> Copies() => [.. bar.Children.Where(c => c != Main.shotScoreLB && c.Name.StartsWith("shotScore", StringComparison.Ordinal))];
        var made = Copies();
        Assert.Equal(GameControl.ReservedShotPops, made.Count);
        Assert.DoesNotContain(made, c => c.ActiveSelf);
        int shots = 0;
        for (; shots < 6 && Blocks.Count > 1; shots++)
        {
            // From the fourth shot on the bar is hidden. The pops are judged by their own
            // ActiveSelf, which does not depend on the parent, and must still run out and switch
            // off.
            if (shots == 3) bar.SetActive(false);
            Shoot();
            Blocks[0].DieEnemy();
            _game.Step();
            // The size condition picks out the pop just shown from earlier ones that may still be
            // floating.
            Assert.Single(Copies(), c => c.ActiveSelf && c.Transform.LocalScale.X > 1.5f);
        }
        // At least four shots are needed for one of them to have happened with the bar hidden.
        Assert.True(shots >= 4, "the first stage has too few blocks for this test");
        _game.StepSeconds(1.5f);
        // The same copies, each shown again (a shown pop goes above the others, so their order changes).
        Assert.True(made.ToHashSet().SetEquals(Copies()), "a shot made a pop of its own");
        Assert.DoesNotContain(Copies(), c => c.ActiveSelf);
    }

    [Fact]
    public void A_clear_with_no_ball_left_pops_no_zero()
    {
        Start();
        // The only ball is fired, so the clear comes with none left and the bonus would be 0.
        // Neither the large score labels nor the shot pops may show that as +0.
        Data.paodanNum = 1;
        Shoot();
        foreach (var b in Blocks.ToArray()) b.DieEnemy();
        _game.Step();
        var labels = Main.StartForm!.Children.Where(c => c.Name.StartsWith("bigScoreLB", StringComparison.Ordinal) && c.ActiveSelf).Select(TextOf).ToList();
        Assert.DoesNotContain("+0", labels);
        Assert.DoesNotContain(ShotPops(), p => TextOf(p) == "+0");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_next_structure_waits_for_the_grade_unless_a_click_skips_it(bool click)
    {
        Start();
        var first = Flow.enemys.Values.Single();
        // Two balls left earn a grade, so there is a badge whose showing holds the next stage
        // back.
        Data.paodanNum = 2;
        foreach (var b in Blocks.ToArray()) b.DieEnemy();
        _game.Step();
        Assert.True(Flow.InClearBeat);
        if (click)
        {
            // The click goes to an arbitrary point of the screen: it ends the beat and hides the
            // badge at once, without hitting any button.
            _game.ClickScreen(new Vector2(360, 1100));
            Assert.False(Flow.InClearBeat);
            Assert.False(Main.acieveSP!.ActiveSelf);
        }
        else
        {
            _game.StepSeconds(0.8f);
            // The grade is still on the show and the cleared stage still stands.
            Assert.True(Main.acieveSP!.ActiveSelf);
            Assert.True(Flow.InClearBeat);
            Assert.Contains(first, Flow.enemys.Values);
            Assert.False(GunControl.CanFire);
        }
        // Asks for the first group to be gone and for blocks to be present, so the old structure's
        // blocks cannot pass for the new one's.
        Assert.True(_game.StepUntil(() => !Flow.enemys.ContainsValue(first) && Blocks.Count > 0, 3f), "the next stage did not go up");
        Assert.True(GunControl.CanFire);
    }

    [Fact]
    public void Counters_beside_the_cannon_show_in_a_level_only_and_the_double_shots_only_when_there_are_some()
    {
        var entry = GameEntry.gameEntry;
        var balls = entry.paodanList[0].Parent!;
        var doubles = entry.paodanNum!.Parent!.Find("doubleShots")!;
        // The balls are hidden through a parent, so their state is read through the hierarchy,
        // while paodanNum is switched itself.
        Assert.False(balls.ActiveInHierarchy);
        Assert.False(entry.paodanNum.ActiveSelf);

        Start();
        Assert.True(balls.ActiveInHierarchy);
        Assert.True(entry.paodanNum.ActiveSelf);
        Assert.False(doubles.ActiveSelf);

        Data.CurAchievement.mRewardNum = 2;
        // Setting the number alone changes nothing on screen; the counters are redrawn by this
        // call.
        Flow.FlushLeftPaoDan();
        Assert.True(doubles.ActiveSelf);
        Assert.Equal("DOUBLE x2", doubles.Find("Count")!.GetComponent<Bombard.Engine.Effects.WorldLabel>()!.Text);
        Shoot();
        // Each shot uses one of the two double shots, so the counter goes out after the second.
        Shoot();
        Assert.False(doubles.ActiveSelf);

        _game.ClickUi("MainForm:StartForm/Bar/Quit");
        _game.ClickUi("MainForm:confirm/Box/Quit");
        Assert.False(balls.ActiveInHierarchy);
        Assert.False(entry.paodanNum.ActiveSelf);
        Assert.False(doubles.ActiveSelf);
    }

    [Fact]
    public void The_special_button_says_how_far_it_is_charged_and_an_armed_shot_waits_for_a_tap_beyond_the_cannon()
    {
        Start();
        var entry = GameEntry.gameEntry;
        // Below the maximum the button only reports how far it is charged, and the click must not
        // arm the shot.
        entry.mSpecialBallNum = 2;
        Main.specialBtn!.SetActive(true);
        Data.isUnlockSpecial = true;
        Main.lockSp!.SetActive(false);
        _game.ClickUi(Main.specialBtn);
        Assert.True(Main.chargingLB!.Owner.ActiveSelf);
        Assert.Equal($"charging 2/{entry.mMaxSpecialBallNum}", Main.chargingLB.Text);
        Assert.False(GunControl.isFireSpecical);

        entry.mSpecialBallNum = entry.mMaxSpecialBallNum;
        // The flag is set along with the full count, standing for a finished charge, so the next
        // click arms the cannon.
        entry.specialBall = true;
        _game.ClickUi(Main.specialBtn);
        Assert.True(GunControl.isFireSpecical);
        int shots = Shots;
        // Just in front of the cannon: nothing goes off.
        var muzzle = entry.gunControl!.Pos1!.Position;
        _game.StepSeconds(0.3f);
        // A point 1.5 below and 1.5 in front of the muzzle. The tap must neither fire nor disarm,
        // so the player keeps the special shot.
        TapAt(muzzle + new Vector3(0, -1.5f, 1.5f));
        Assert.True(GunControl.isFireSpecical);
        Assert.Equal(shots, Shots);
        // On the structure: the special shot flies.
        TapAt(Blocks[0].Transform.Position);
        Assert.False(GunControl.isFireSpecical);
        Assert.Equal(shots + 1, Shots);
    }

    [Fact]
    public void The_armed_mark_of_the_shipped_special_button_lights_when_armed_and_goes_out_when_the_shot_flies()
    {
        Start();
        var entry = GameEntry.gameEntry;
        // The mark is a child of the button with its own state: off when merely charged, on once
        // clicked, and off again with the shot.
        var armed = Main.specialBtn!.Find("Armed")!;
        Data.isUnlockSpecial = true;
        Main.lockSp!.SetActive(false);
        entry.mSpecialBallNum = entry.mMaxSpecialBallNum;
        entry.specialBall = true;
        Main.specialBtn.SetActive(true);
        Assert.False(armed.ActiveSelf);

        _game.ClickUi(Main.specialBtn);
        Assert.True(armed.ActiveSelf);

        _game.StepSeconds(0.3f);
        TapAt(Blocks[0].Transform.Position);
        Assert.False(GunControl.isFireSpecical);
        Assert.False(armed.ActiveSelf);
    }

    // Loses the stage on the platform: its blocks held in place, the last ball fired, the wait run out.
    private void LoseTheStage()
    {
        // Kinematic bodies are not moved by hits, so the last ball cannot clear the stage and the
        // loss is certain.
        foreach (var b in Blocks) if (b.Owner.GetComponent<Bombard.Engine.Physics.RigidBody>() is { } body) body.IsKinematic = true;
        Data.paodanNum = 1;
        Shoot();
        Assert.True(_game.StepUntil(() => GameEntry.uIManager.IsOpen("BattleForm"), 8f), "no failure panel");
        _game.StepSeconds(3.5f);
    }

    /// <summary>
    /// Collects keys from the moment it is called, through a handler that keeps filling the
    /// returned list. It has to be called before the events of interest, hence before Start.
    /// </summary>
    private List<string> SentKeys()
    {
        var keys = new List<string>();
        Bombard.Analytics.TalkingData_SDKManager.Instance.EventSent += (_, p) => keys.AddRange(p.Keys);
        return keys;
    }

    /// <summary>
    /// The offer depends on an earlier loss of the same stage and is made once for it, whether the
    /// video was watched or declined.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stage_lost_before_offers_three_balls_for_a_video_once(bool watch)
    {
        var sent = SentKeys();
        Start();
        string stage = Data.curLevelName!;
        Assert.False(Main.hardLevelTips!.ActiveSelf);
        LoseTheStage();
        // The retry puts the big level up again from its first stage: this one.
        _game.ClickUi("BattleForm:Board/failure/ReStart");
        Assert.True(_game.StepUntil(() => Main.hardLevelTips.ActiveSelf, 10f), "no offer");
        Assert.Equal(stage, Data.curLevelName);
        Assert.Contains("23001", sent);
        int balls = Data.paodanNum;
        if (watch)
        {
            _game.ClickUi("MainForm:StartForm/hardLevelTips/Box/Watch");
            Assert.Contains("21007", sent);
            // The balls arrive only after the video has run, so they are waited for; declining
            // leaves the count as it was.
            Assert.True(_game.StepUntil(() => Data.paodanNum == balls + 3, 10f), "no extra balls");
        }
        else
        {
            _game.ClickUi("MainForm:StartForm/hardLevelTips/Box/Pass");
            Assert.Equal(balls, Data.paodanNum);
        }
        Assert.False(Main.hardLevelTips.ActiveSelf);

        // Lost again: the offer was this stage's one.
        int offers = sent.Count(k => k == "23001");
        LoseTheStage();
        _game.ClickUi("BattleForm:Board/failure/ReStart");
        _game.StepSeconds(2f);
        Assert.False(Main.hardLevelTips.ActiveSelf);
        Assert.Equal(offers, sent.Count(k => k == "23001"));
    }

    [Fact]
    public void Each_first_run_tip_shows_once_goes_at_a_click_and_is_remembered()
    {
        Start();
        var banner = Main.firstTip!;
        var text = banner.Find("Box/Text")!.GetComponent<Label>()!;
        var shown = new List<string>();
        foreach (var tip in new[] { FirstRunTips.DoubleShots, FirstRunTips.SpecialMeter, FirstRunTips.Grades, FirstRunTips.Diamonds, FirstRunTips.HardLevel })
        {
            // Show puts the banner up at once when none is showing. Asking for the same tip after
            // it was closed leaves the banner down, because it is already recorded as seen.
            FirstRunTips.Show(tip);
            _game.Step();
            Assert.True(banner.ActiveSelf);
            Assert.Equal(PlayTexts.Tip(tip), text.Text);
            shown.Add(text.Text);
            _game.ClickScreen(new Vector2(360, 200));
            Assert.False(banner.ActiveSelf);
            // Asked for again: it has been seen.
            FirstRunTips.Show(tip);
            Assert.False(banner.ActiveSelf);
        }
        Assert.Equal(5, shown.Distinct().Count());
        Assert.All(shown, t => Assert.False(string.IsNullOrEmpty(t)));
        // Loaded afresh from the data folder, so this checks what was written to disk and not the
        // settings held in memory.
        var saved = DesktopSettings.Load(_game.DataDir);
        Assert.Equal(5, saved.SeenTips.Count);
    }

    [Fact]
    public void Tips_wait_their_turn_and_the_setting_turns_them_and_the_pointer_off()
    {
        // The first stage of a first run points at the structure until the first shot.
        Start();
        Assert.True(Main.tipPointer!.ActiveSelf);
        Shoot();
        Assert.False(Main.tipPointer.ActiveSelf);

        FirstRunTips.Show(FirstRunTips.Grades);
        // Asked for while the first tip is still up, so it is queued; closing the first brings it
        // on within the same click.
        FirstRunTips.Show(FirstRunTips.Diamonds);
        var text = Main.firstTip!.Find("Box/Text")!.GetComponent<Label>()!;
        Assert.Equal(PlayTexts.Tip(FirstRunTips.Grades), text.Text);
        _game.ClickScreen(new Vector2(360, 200));
        Assert.Equal(PlayTexts.Tip(FirstRunTips.Diamonds), text.Text);
        _game.ClickScreen(new Vector2(360, 200));
        Assert.False(Main.firstTip.ActiveSelf);

        // DoubleShots has not been shown in this test, so its absence is due to the setting and
        // not to having been seen.
        DesktopSettings.Current.FirstRunTips = false;
        FirstRunTips.Show(FirstRunTips.DoubleShots);
        Assert.False(Main.firstTip.ActiveSelf);
        Flow.ShowClickPointer();
        Assert.False(Main.tipPointer.ActiveSelf);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(918, 1632)]
    public void A_tap_where_the_first_run_pointer_points_fires(int width, int height)
    {
        // The pointer is where a new player taps first: its tip must lie on a block (a tower's gap shows sky,
        // and a tap on the sky fires nothing), in the default window and in a tall one.
        using var game = GameTestHost.Boot(3, screen: (width, height));
        game.Step(2);
        game.ClickUi("MainForm:OpenForm/Start");
        Assert.True(game.StepUntil(() => Blocks.Count > 0 && GunControl.CanFire, 5f), "no stage to play");
        game.StepSeconds(2f);
        Assert.True(Main.tipPointer!.ActiveSelf);
        Assert.True(UiSystem.Of(game.World)!.TryGetScreenPoint(Main.tipPointer, out var centre));
        // The tip is the sprite's lower left corner; tap just inside it.
        float scale = MathF.Min(width / 720f, height / 1280f), half = 110 / 2f - 8;
        int before = Data.paodanNum;
        game.ClickScreen(centre + new Vector2(-half, half) * scale);
        Assert.Equal(before - 1, Data.paodanNum);
    }
}
