/*
 * Checks the stage flow from shot to score to the next stage, on a PlayField that each scenario
 * builds for itself. A test usually calls StartPlaying, acts through taps, direct DieEnemy calls
 * or events on the bus, then steps the host so that timed routines run before the results are
 * read. Score, balls and stage names live in the shared game data, and firing flags and
 * configuration are static too, so a test sets them up only after its PlayField exists. The later
 * tests use shipped stages under physics, where the outcome is awaited with a time limit instead
 * of being forced. The second class draws such a stage with raylib in a hidden window and saves a
 * picture.
 */
using Bombard.App;
using Bombard.Config;
using Bombard.Gameplay;
using Bombard.Engine.Hosting;
using Bombard.Engine.Rendering;
using Bombard.Tests.Support;
using Raylib_cs;

namespace Bombard.Tests.Gameplay;

public sealed class FlowTests
{
    /// <summary>
    /// Forwarded on every read and not cached, so a test that builds a new PlayField reads whatever
    /// data object PlayField holds at that moment.
    /// </summary>
    private static Bombard.Data.GameData Data => PlayField.Data;

    [Fact]
    public void A_tapped_block_is_shot_booked_and_scored()
    {
        var f = new PlayField();
        f.StartPlaying();
        Assert.Equal(PlayField.BlocksPerStage, f.Blocks.Count);
        Assert.Equal(3, Data.paodanNum);
        Assert.Equal(Data.LvNames[0], Data.curLevelName);

        // Taken by index before the shot, because Blocks shrinks as soon as a block dies and the
        // same index would then mean another block.
        var block = f.Blocks[1];
        f.TapAt(block.Transform.Position);
        Assert.Equal(1, f.FireEvents);
        var ball = Assert.Single(f.LiveBalls());
        // The ball leaves along the muzzle, which now points at the tapped block.
        var toBlock = System.Numerics.Vector3.Normalize(block.Transform.Position - f.Gun.Pos1!.Position);
        // The dot product of two unit vectors is the cosine of the angle between them, so above
        // 0.999 the ball flies within about 2.6 degrees of the line to the block.
        Assert.True(System.Numerics.Vector3.Dot(toBlock, System.Numerics.Vector3.Normalize(ball.GetComponent<Bombard.Engine.Physics.RigidBody>()!.Velocity)) > 0.999f);
        Assert.Equal(2, Data.paodanNum);
        Assert.Equal(2, f.Entry.paodanList.Count(p => p.ActiveSelf));

        // The death is called directly, so the booking is checked whether or not the ball in
        // flight would have felled the block.
        block.DieEnemy();
        Assert.Contains(f.Bus, b => b.Type == GameEventType.EnemyDie && (string)b.Args[0] == block.Owner.Name);
        Assert.Equal(1, Data.score);
        Assert.Equal(PlayField.BlocksPerStage - 1, f.Blocks.Count);

        // The same death reported again, or a name from nowhere, changes nothing.
        f.Flow.OnEnemyDie(GameEventType.EnemyDie, [block.Owner.Name]);
        f.Flow.OnEnemyDie(GameEventType.EnemyDie, ["no such block"]);
        // An int where the handler reads a name: a payload of the wrong type has to leave the
        // score and the block list alone.
        f.Flow.OnEnemyDie(GameEventType.EnemyDie, [42]);
        Assert.Equal(1, Data.score);
        Assert.Equal(PlayField.BlocksPerStage - 1, f.Blocks.Count);
    }

    [Fact]
    public void Clearing_a_stage_books_it_and_loads_the_next_one()
    {
        var f = new PlayField();
        f.StartPlaying();
        // Both names are read before the clear, since clearing removes the finished stage from
        // LvNames and moves curLevelName on to what was the second entry.
        string first = Data.curLevelName!;
        string second = Data.LvNames[1];
        // Two of three balls for three blocks: the first one felled with a spare hit.
        f.ShootDown(f.Blocks[0]);
        // Blocks[0] is a different block each time, because the one before it has left the list.
        // This one dies without costing a ball, so 3 - 2 = 1 ball is left when the stage clears.
        f.Blocks[0].DieEnemy();
        f.ShootDown(f.Blocks[0]);

        // The next stage goes up only after the clear has been shown, so everything below would
        // still describe the old stage without this wait.
        f.Host.StepSeconds(1.5f);
        Assert.Equal(second, Data.curLevelName);
        Assert.DoesNotContain(first, Data.LvNames);
        Assert.Equal(2, Data.startNum);
        // Three blocks at one point each, plus 82 for the single ball left. The same rate gives 12
        // x 82 = 984 in the twelve-ball test.
        Assert.Equal(3 + 82, Data.score);
        // The count ends at 3 although one ball was still unused: the spare was turned into score
        // and does not add to the new stage's balls.
        Assert.Equal(3, Data.paodanNum);
        Assert.Equal(PlayField.BlocksPerStage, f.Blocks.Count);
        // One entry means the cleared structure was dropped from the flow as the new one was
        // added.
        Assert.Single(f.Flow.enemys);
        Assert.True(GunControl.CanFire);
        Assert.True(Data.isGameing);
        // The key for exactly one ball left, as RemainingBallEvent(1) gives it.
        Assert.True(f.Sent("34012"));
        var tag = GameControl.StageTag(first)!.Value;
        // The result key is the tag's clear prefix followed by the stage name without the tag's
        // removable part; for example PT1012 becomes 54012.
        Assert.True(f.Sent(tag.Clear + first.Replace(tag.Removed, "", StringComparison.Ordinal)));
        Assert.True(f.Sent("61001"));
        Assert.Contains("QuestCompleted", f.QuestEvents);
        // One ball left grades to the first row (mNum 1).
        Assert.Equal(1, Data.CurAchievement.id);
    }

    [Fact]
    public void Balls_used_up_declare_the_loss_five_seconds_later()
    {
        var f = new PlayField();
        f.StartPlaying();
        for (int i = 0; i < 3; i++)
        {
            f.Host.StepSeconds(0.25f);
            f.TapAt(f.Blocks[0].Transform.Position);
        }
        Assert.Equal(3, f.FireEvents);
        Assert.Equal(0, Data.paodanNum);
        // The count down starts with the last ball fired, while blocks are still standing.
        Assert.True(f.MainForm.countDownTrans!.ActiveSelf);
        // A fourth tap fires nothing.
        f.Host.StepSeconds(0.25f);
        f.TapAt(f.Blocks[0].Transform.Position);
        Assert.Equal(3, f.FireEvents);

        // With the 0.25 s above this is 4.45 s after the last shot, still short of five; the next
        // 0.6 s brings it to 5.05 s, just past.
        f.Host.StepSeconds(4.2f);
        Assert.False(f.IsOpen("BattleForm"));
        f.Host.StepSeconds(0.6f);
        Assert.True(f.IsOpen("BattleForm"));
        Assert.False(f.MainForm.countDownTrans.ActiveSelf);
        Assert.Equal(1, Data.deadNum);
        Assert.True(f.Sent("60001"));
        Assert.Contains("QuestFailed", f.QuestEvents);
    }

    [Fact]
    public void The_last_block_falling_during_the_wait_clears_instead_of_losing()
    {
        var f = new PlayField();
        f.StartPlaying();
        // Two shots and two blocks down leave one ball and one block, so the next tap starts the
        // loss wait with the stage still winnable.
        f.ShootDown(f.Blocks[0]);
        f.ShootDown(f.Blocks[0]);
        f.Host.StepSeconds(0.25f);
        var last = f.Blocks[0];
        f.TapAt(last.Transform.Position);
        Assert.Equal(0, Data.paodanNum);
        f.Host.StepSeconds(2f);
        // The ball may have knocked it down already; otherwise it falls now.
        if (f.Blocks.Contains(last)) last.DieEnemy();
        // The player pauses while the next structure goes up: the end of the wait leaves the pause box alone.
        f.Host.StepSeconds(1f);
        f.MainForm.QuitGame();
        // 2 + 1 + 3 = 6 s since the last shot, so the five-second wait has surely ended, and it
        // ended while the game was paused.
        f.Host.StepSeconds(3f);
        Assert.False(f.IsOpen("BattleForm"));
        // The key for a clear with no ball left, which shows that the stage was booked as cleared
        // even though the wait was already running.
        Assert.True(f.Sent("34013"));
        Assert.Equal(2, Data.startNum);
        Assert.True(f.MainForm.confirm!.ActiveSelf, "the pause box went away with play still paused");
        f.MainForm.ContinueGame();
        Assert.True(Data.isGameing);
    }

    [Fact]
    public void Without_the_main_form_no_loss_is_declared_but_the_booking_goes_on()
    {
        // The count down belongs to the main form. Without that form the Fire event must still
        // take balls off, and six seconds, longer than the wait, must pass with neither a failure
        // panel nor an exception.
        var f = new PlayField(mainForm: false);
        f.StartPlaying();
        for (int i = 0; i < 3; i++)
        {
            f.Host.StepSeconds(0.25f);
            f.TapAt(f.Blocks[0].Transform.Position);
        }
        f.Host.StepSeconds(6f);
        Assert.Equal(0, Data.paodanNum);
        Assert.False(f.IsOpen("BattleForm"));
        Assert.Equal(0, f.World.ExceptionCount);
    }

    [Fact]
    public void A_boss_clear_ends_the_big_level_and_the_box_moves_the_checkpoint_on()
    {
        var f = new PlayField();
        f.StartPlaying();
        // Three clears use up the drawn stages, and the boss comes up as the fourth. That is why
        // mMaxStarNum is 4 here and 3 in the test without a boss.
        f.ClearStage();
        f.ClearStage();
        f.ClearStage();
        Assert.Equal(PlayField.Boss, Data.curLevelName);
        Assert.Equal(4, f.Entry.mMaxStarNum);
        // The platform's second child is shown for the boss stage only: it is on here and off
        // again once the boss is cleared.
        Assert.True(f.Entry.tuopan!.Children[1].ActiveSelf);
        f.ClearStage();

        Assert.True(f.Sent("36107"));
        Assert.Equal(500, f.Flow.randomNum);
        Assert.False(GunControl.CanFire);
        Assert.True(f.MainForm.victoryPanel!.ActiveSelf);
        Assert.False(f.Entry.tuopan.Children[1].ActiveSelf);
        // Clearing the boss alone does not move the checkpoint; that waits for a choice at the
        // victory box.
        Assert.Equal(1, Data.checkpoints);

        // Kept because opening the box resets the score to 0 after copying it to goodPoints, and
        // the two are compared below.
        int before = Data.score;
        Assert.True(before > 0);
        f.Flow.BoxBtn();
        // The box pays somewhere between 2.4 and 2.7 s after the choice, so three seconds cover
        // the payment and the start of the next big level.
        f.Host.StepSeconds(3f);
        // The plain button pays 100, although randomNum is 500; the larger sum is paid only for
        // the watched video.
        Assert.Equal(100, Data.money);
        Assert.Equal(2, Data.checkpoints);
        Assert.Equal(1, Data.gameCount);
        Assert.Equal(before, Data.goodPoints);
        Assert.True(f.Sent("11002"));
        Assert.True(f.Sent("12001"));
        Assert.Equal(0, Data.score);
        Assert.Equal(1, Data.startNum);
        Assert.Equal(Data.LvNames[0], Data.curLevelName);
        Assert.Equal(PlayField.BlocksPerStage, f.Blocks.Count);
        Assert.Equal(0, f.World.ExceptionCount);
    }

    [Fact]
    public void Retries_replay_the_same_stages_three_times_and_the_fourth_draws_anew()
    {
        // The seed is fixed because the last assertion needs the fourth draw to differ from the
        // first, which an arbitrary draw could not promise.
        var f = new PlayField(seed: 3);
        f.StartPlaying();
        // A copy, so that the comparison stands even if the flow changes its own list in place.
        var drawn = Data.curLvNames.ToList();
        for (int retry = 1; retry <= 3; retry++)
        {
            // Takes the first stage out of LvNames, so each retry has something to restore: the
            // full list, the first stage, the star count and a score of zero.
            f.ClearStage();
            f.Flow.AnginStartGame();
            f.Host.StepSeconds(0.5f);
            Assert.Equal(drawn, Data.LvNames);
            Assert.Equal(drawn[0], Data.curLevelName);
            Assert.Equal(1, Data.startNum);
            Assert.Equal(0, Data.score);
            Assert.Single(f.Flow.enemys);
        }
        // The fourth retry resets the counter mGoLevelNum to 0 and draws at once, so no stepping
        // is needed before the names are compared.
        f.Flow.AnginStartGame();
        Assert.Equal(0, f.Entry.mGoLevelNum);
        Assert.NotEqual(drawn, Data.curLvNames);
    }

    [Fact]
    public void A_quick_retry_puts_only_one_structure_on_the_platform()
    {
        var f = new PlayField();
        f.StartPlaying();
        f.ClearStage();
        // Both retries run before any frame passes, so the second one arrives while the first
        // one's structure is still due. Loading twice would leave two structures standing on each
        // other.
        f.Flow.AnginStartGame();
        f.Flow.AnginStartGame();
        f.Host.StepSeconds(0.5f);
        // Looks at the scene under EnemyPos and not at the flow's own table, leaving out children
        // already marked destroyed, so a structure the flow had lost track of would be found too.
        Assert.Single(f.Flow.EnemyPos!.Owner.Children, c => !c.IsDestroyed);
    }

    [Fact]
    public void A_controller_brought_up_before_the_entry_still_hears_the_shots()
    {
        // Built by hand instead of through PlayField, because the order of creation is the point:
        // the controller comes first, when there is no entry whose events it could subscribe to.
        Game.Reset();
        var world = new Bombard.Engine.Scene.World(new Bombard.Engine.Scene.WorldOptions { Log = new EngineLog { ToConsole = false } });
        Game.World = world;
        var flow = world.CreateObject("GameControl").AddComponent<GameControl>();
        var entry = world.CreateObject("GameEntry").AddComponent<GameEntry>();
        // One frame lets both components start and find each other before the event is sent; the
        // payload of 1 then takes one ball, 3 to 2.
        new HeadlessHost(world).Step();
        Data.paodanNum = 3;
        entry.gameEvent.SendEvent(GameEventType.Fire, [1]);
        Assert.Equal(2, Data.paodanNum);
        Assert.Same(flow, GameControl.Instance);
    }

    [Fact]
    public void A_revive_adds_three_balls_and_closes_the_failure_panel()
    {
        var f = new PlayField();
        f.StartPlaying();
        GameEntry.uIManager.OpenUIForm("BattleForm", null);
        Data.paodanNum = 0;
        GunControl.CanFire = false;
        // adType tells the reward handler what the video was watched for, so it has to be set
        // before the event that reports the reward. AT_Extra is the revive.
        f.Entry.adType = AdType.AT_Extra;
        f.Entry.gameEvent.SendEvent(GameEventType.onRewardedVideoAdRewardedEvent, GameEventManager.NoArgs);
        Assert.Equal(3, Data.paodanNum);
        Assert.True(GunControl.CanFire);
        Assert.Null(GameEntry.uIManager.GetUIByName("BattleForm"));
        Assert.True(f.Sent("31002"));
        // The ball markers must follow the count, so three of them are shown again after the
        // refill from 0 to 3.
        Assert.Equal(3, f.Entry.paodanList.Count(p => p.ActiveSelf));
    }

    [Fact]
    public void StartGame_draws_anew_and_carries_no_reward_balls()
    {
        var f = new PlayField();
        f.StartPlaying();
        // Reward balls and score left from an earlier run, set by hand so that StartGame has
        // something to clear.
        Data.CurAchievement.mRewardNum = 2;
        Data.score = 50;
        f.Flow.StartGame();
        f.Host.StepSeconds(0.5f);
        Assert.Equal(0, Data.CurAchievement.mRewardNum);
        Assert.All(f.Entry.paodanList2, p => Assert.False(p.ActiveSelf));
        Assert.Equal(0, Data.score);
        Assert.Equal(Data.LvNames[0], Data.curLevelName);
    }

    [Fact]
    public void A_boss_less_big_level_moves_on_after_its_last_stage()
    {
        var f = new PlayField();
        // A boss name of "0" stands for no boss. It is written before StartPlaying because the
        // stages are drawn from this row at that point.
        GameConfig.Instance.LevelConfigDict[11].bosslevelName = ["0"];
        f.StartPlaying();
        Assert.Equal(3, f.Entry.mMaxStarNum);
        f.ClearStage();
        f.ClearStage();
        f.ClearStage();
        // With no boss there is no victory box to wait for: the third clear moves the checkpoint
        // from 1 to 2 by itself and puts up the next stage.
        Assert.Equal(2, Data.checkpoints);
        Assert.Equal(PlayField.BlocksPerStage, f.Blocks.Count);
        Assert.Equal(0, f.World.ExceptionCount);
    }

    [Fact]
    public void A_catalogue_row_without_stages_is_logged_not_looped()
    {
        var f = new PlayField();
        f.StartPlaying();
        var row = GameConfig.Instance.LevelConfigDict[11];
        // Zero stages of both kinds and no boss leave nothing to draw. StartGame must still
        // return, throw nothing and leave the platform empty.
        row.levelNum = [0];
        row.midlevelNum = [0];
        row.bosslevelName = ["0"];
        f.Flow.StartGame();
        f.Host.StepSeconds(0.5f);
        Assert.Equal(0, f.World.ExceptionCount);
        Assert.Empty(f.Flow.enemys);
    }

    [Theory]
    [InlineData("BOSS1001", 5)]
    [InlineData("0", 4)]
    public void Stage_markers_count_the_drawn_stages_and_the_boss(string boss, int markers)
    {
        var f = new PlayField();
        var row = GameConfig.Instance.LevelConfigDict[11];
        (row.levelNum, row.midlevelNum, row.bosslevelName) = ([3], [1], [boss]);
        // The flag is static and would carry an armed special shot into the new game unless
        // starting disarms it.
        GunControl.isFireSpecical = true;
        f.StartPlaying();
        Assert.Equal(markers, f.Entry.mMaxStarNum);
        Assert.Equal(4, Data.curLvNames.Count);
        Assert.False(GunControl.isFireSpecical);
    }

    [Fact]
    public void Reloading_the_stage_adds_its_balls_and_puts_it_up_again()
    {
        var f = new PlayField();
        f.StartPlaying();
        string stage = Data.curLevelName!;
        f.Blocks[0].DieEnemy();
        // One block gone and one ball left, so that both a refilled structure and an added ball
        // count can be told from an untouched stage: 1 + 3 = 4 balls, not 3.
        Data.paodanNum = 1;
        f.Flow.ReLoadCurLV();
        f.Host.Step();
        Assert.Equal(1 + 3, Data.paodanNum);
        Assert.Equal(PlayField.BlocksPerStage, f.Blocks.Count);
        Assert.Single(f.Flow.enemys);
        Assert.Equal(stage, Data.curLevelName);
    }

    /// <summary>
    /// The checkpoint is appended to 11 as three digits, so 7 gives 11007. 1000 no longer fits and
    /// sends no key of its own, leaving 12001 as the one event recorded.
    /// </summary>
    [Theory]
    [InlineData(7, "11007")]
    [InlineData(42, "11042")]
    [InlineData(123, "11123")]
    [InlineData(1000, null)]
    public void Big_level_events_carry_the_checkpoint(int checkpoint, string? key)
    {
        var f = new PlayField();
        Data.checkpoints = checkpoint;
        f.Flow.SendLvEvent();
        Assert.Equal(1, Data.gameCount);
        Assert.True(f.Sent("12001"));
        Assert.Equal(key is null ? 1 : 2, f.Events.Count);
        if (key is not null) Assert.True(f.Sent(key));
    }

    /// <summary>
    /// Rows are tried in order and the first whose limit is not below the balls left is taken: 2
    /// and 3 both fall to row 2. Counts as high as 99 still get row 3 and not null.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(7, 3)]
    [InlineData(99, 3)]
    public void Grades_take_the_first_row_that_covers_the_balls_left(int left, int gradeId)
    {
        // The method is static but reads the grade table from the configuration, which building a
        // PlayField puts in place.
        _ = new PlayField();
        Assert.Equal(gradeId, GameControl.CaculateAchievement(left)!.id);
    }

    /// <summary>
    /// With the table emptied, 4 balls give null, which callers must expect. Zero balls still give
    /// a grade with id 0, so that case does not come from the table.
    /// </summary>
    [Fact]
    public void An_empty_grade_table_gives_no_grade()
    {
        _ = new PlayField();
        GameConfig.Instance.achievementDict.Clear();
        Assert.Null(GameControl.CaculateAchievement(4));
        Assert.Equal(0, GameControl.CaculateAchievement(0)!.id);
    }

    /// <summary>
    /// From 15 balls up the key stays 34001. Ten and twelve have different keys, and at the low end
    /// one ball and none are told apart. The lookup needs no PlayField.
    /// </summary>
    [Theory]
    [InlineData(20, "34001")]
    [InlineData(15, "34001")]
    [InlineData(12, "34002")]
    [InlineData(10, "34003")]
    [InlineData(9, "34004")]
    [InlineData(1, "34012")]
    [InlineData(0, "34013")]
    public void Remaining_balls_pick_their_event(int left, string key) =>
        Assert.Equal(key, GameControl.RemainingBallEvent(left).Key);

    /// <summary>
    /// The name's digits after the series survive into both keys, and only the prefix differs:
    /// BL1005 gives 51005 when cleared and 41005 when failed.
    /// </summary>
    [Theory]
    [InlineData("BL1005", "51005", "41005")]
    [InlineData("BOSS1001", "52001", "42001")]
    [InlineData("CS1002", "53002", "43002")]
    [InlineData("PT1012", "54012", "44012")]
    [InlineData("YD1004", "55004", "45004")]
    [InlineData("ZD1003", "56003", "46003")]
    public void Stage_tags_form_the_result_keys(string stage, string clear, string fail)
    {
        var tag = GameControl.StageTag(stage)!.Value;
        Assert.Equal(clear, tag.Clear + stage.Replace(tag.Removed, "", StringComparison.Ordinal));
        Assert.Equal(fail, tag.Fail + stage.Replace(tag.Removed, "", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stage_without_a_tag_sends_only_the_general_results()
    {
        var f = new PlayField();
        Assert.Null(GameControl.StageTag("Tower7"));
        // The stage needs a model under its name before the row that names it is drawn from.
        f.AddModel("Tower7", PlayField.Stage("Tower7"));
        var row = GameConfig.Instance.LevelConfigDict[11];
        row.levelName = ["Tower7"];
        row.levelNum = [1];
        // Moves play off the first checkpoint, where clearing a stage also sends 61001. The last
        // assertion requires that no such key goes out here.
        Data.checkpoints = 21;
        f.StartPlaying();
        Assert.Equal("Tower7", Data.curLevelName);
        Data.paodanNum = 2;
        // A copy is walked because each death removes the block from Blocks, and a list cannot
        // change while it is being enumerated.
        foreach (var b in f.Blocks.ToArray()) b.DieEnemy();
        Assert.True(f.Sent("34011"));
        // Tagged stages send clear keys beginning with 5, so their absence shows that nothing was
        // built from a missing tag.
        Assert.DoesNotContain(f.Events, e => e.Key.StartsWith("5", StringComparison.Ordinal) || e.Key.StartsWith("6100", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cleared_stage_with_twelve_balls_left_adds_984()
    {
        var f = new PlayField();
        f.StartPlaying();
        // Set after the stage is up, because starting it deals its own three balls. The bonus is
        // then 12 x 82 = 984 on top of one point per block.
        Data.paodanNum = 12;
        foreach (var b in f.Blocks.ToArray()) b.DieEnemy();
        Assert.Equal(PlayField.BlocksPerStage + 984, Data.score);
        Assert.True(f.Sent("34002"));
    }

    /// <summary>
    /// Guards the fixture itself: the other tests lean on these objects and positions, and a
    /// missing one would otherwise show up as a puzzling failure in a flow test.
    /// </summary>
    [Fact]
    public void The_play_field_holds_what_the_flow_needs()
    {
        var f = new PlayField();
        var gun = f.Gun;
        Assert.All(new object?[] { gun.paoguan, gun.Pos1, gun.Pos2, gun.Pos3, gun.dapao, gun.dapaodizuo, gun.dapaopaoguan }, Assert.NotNull);
        Assert.Equal(["dapao", "dapaodizuo", "dapaopaoguan"], new[] { gun.dapao!.Name, gun.dapaodizuo!.Name, gun.dapaopaoguan!.Name });
        Assert.Same(gun, f.Flow.gunControl);
        Assert.All(new object?[] { f.Flow.playerpos1, f.Flow.playerpos2, f.Flow.tuopanpos, f.Flow.EnemyPos }, Assert.NotNull);
        Assert.Equal(new System.Numerics.Vector3(0, 1, -10), f.Camera.Transform.LocalPosition);
        Assert.True(f.Entry.tuopan!.Children.Count > 1);
        Assert.True(f.Entry.paodanList.Count >= 16 && f.Entry.paodanList2.Count >= f.Entry.paodanList.Count);

        var dead = f.Part("DeadPlane");
        var deadBox = dead.GetComponent<Bombard.Engine.Physics.BoxCollider>()!;
        Assert.Equal("DeadPlane", dead.Tag);
        Assert.True(deadBox.IsTrigger);
        float top = f.Flow.EnemyPos!.Position.Y;
        // Centre plus half the height is the trigger's upper face. It has to lie 0.5 to 3 units
        // under the structure's base: low enough not to touch standing blocks, near enough to
        // catch fallen ones.
        Assert.InRange(dead.Transform.Position.Y + deadBox.Size.Y / 2, top - 3, top - 0.5f);
        var ground = f.Part("Plane");
        Assert.Equal("Plane", ground.Tag);
        Assert.True(ground.Transform.Position.Y + ground.GetComponent<Bombard.Engine.Physics.BoxCollider>()!.Size.Y / 2 < -8f);

        // The cannon comes forward to its play position when a stage goes up.
        f.StartPlaying();
        Assert.Equal(f.Flow.playerpos2!.Position, gun.Transform.LocalPosition);
    }

    /// <summary>
    /// Two choices pay 100 and the watched video pays randomNum, fixed at 500 here, in place of the
    /// 100 and not on top of it.
    /// </summary>
    [Theory]
    [InlineData("continue", 100)]
    [InlineData("double", 500)]
    [InlineData("bullet", 100)]
    public void The_victory_box_pays_by_the_choice_made(string choice, int diamonds)
    {
        var f = new PlayField();
        f.StartPlaying();
        f.Flow.randomNum = 500;
        switch (choice)
        {
            case "continue": f.Flow.BoxBtn(); break;
            // The video itself is the ad flow's; here it has just been watched to the end.
            case "double":
                f.Entry.adType = AdType.AT_DoubleReward;
                f.Entry.gameEvent.SendEvent(GameEventType.onRewardedVideoAdRewardedEvent, GameEventManager.NoArgs);
                break;
            case "bullet":
                (f.Entry.adType, f.Entry.isPlayAds) = (AdType.AT_Shop, true);
                f.Flow.OnPlayBulletAds();
                Assert.True(f.Sent("35400"));
                break;
        }
        int before = Data.money;
        // The special-bullet panel shows for about 2.5 s before the box opens.
        float panel = choice == "bullet" ? 2.5f : 0f;
        // Stops just short of the payment, and the further 0.3 s crosses it, so the delay is
        // pinned between 2.4 and 2.7 s after the box starts to open.
        f.Host.StepSeconds(2.4f + panel);
        Assert.Equal(before, Data.money);
        f.Host.StepSeconds(0.3f);
        Assert.Equal(before + diamonds, Data.money);
        Assert.Contains(f.Bus, b => b.Type == GameEventType.GoldUpdate);
        Assert.Equal(2, Data.checkpoints);
    }

    [Fact]
    public void A_newly_reachable_skin_is_announced_once_and_offered()
    {
        var f = new PlayField();
        f.StartPlaying();
        Data.checkpoints = 4;
        Data.money = 400;
        f.Flow.StartRoutine(f.Flow.ShowNewgetAnim());
        // Each tip shows for 2.5 s and hides in 0.5 s, one after the other.
        f.Host.StepSeconds(2.9f);
        Assert.Single(f.Bus, b => b.Type == GameEventType.ShowTips);
        f.Host.StepSeconds(6f);
        var tips = f.Bus.Where(b => b.Type == GameEventType.ShowTips).Select(b => (int)b.Args[0]).ToList();
        // Skins 2 and 3 are reached (checkpoints 2 and 4, 200 and 400 diamonds); the first is owned from the start.
        Assert.Contains(2, tips);
        Assert.Contains(3, tips);
        Assert.DoesNotContain(1, tips);
        Assert.True(f.Flow.showNewItem);
        Assert.Equal(1, Data.skins[2].firstGet);
        Assert.Equal(1, Data.skins[2].redPoint);
        string lastKind = f.Flow.newItemType;
        Assert.True(lastKind is "cannon" or "scene");

        int before = tips.Count;
        f.Flow.StartRoutine(f.Flow.ShowNewgetAnim());
        // Longer than one whole tip, so a repeated announcement would have shown up by now. The
        // firstGet mark is what separates the two runs.
        f.Host.StepSeconds(4f);
        Assert.Equal(before, f.Bus.Count(b => b.Type == GameEventType.ShowTips));
    }

    // ---- the shipped stages, balls and blocks under real physics, tapped through the entry ----

    [Fact]
    public void A_tapped_block_is_hit_falls_and_scores()
    {
        var f = new PlayField(shippedContent: true);
        f.StartPlaying();
        // Plenty of balls, so the stage cannot be lost while the test waits for a block to fall.
        Data.paodanNum = 30;
        int blocks = f.Blocks.Count;
        Assert.True(blocks > 0);
        var top = f.Blocks.OrderByDescending(b => b.Transform.Position.Y).First();
        var start = top.Transform.Position;

        f.Click(top.Transform.Position);
        Assert.Equal(1, f.FireEvents);
        var ball = Assert.Single(f.Gun.bullets);
        Assert.Equal("Bullet", ball.Tag);
        Assert.True(ball.GetComponent<Bombard.Engine.Physics.RigidBody>()!.Velocity.Length() > 10f);

        // The ball reaches the block and pushes it.
        Assert.True(f.Host.StepUntil(() => GunControl.isStartFire, 2f));
        f.Host.StepSeconds(0.5f);
        Assert.True(top.IsDestroyed || System.Numerics.Vector3.Distance(top.Transform.Position, start) > 0.2f);

        // Keep shooting the highest block standing until one falls off and is booked.
        bool died = f.Host.StepUntil(() =>
        {
            if (f.Bus.Exists(b => b.Type == GameEventType.EnemyDie)) return true;
            // One click every 30 frames, aimed afresh at whichever block is highest, since physics
            // keeps moving them between shots.
            if (f.World.Clock.FrameCount % 30 == 0 && f.Blocks.Count > 0)
                f.Input.Click(f.Camera.WorldToScreenPoint(f.Blocks.OrderByDescending(b => b.Transform.Position.Y).First().Transform.Position));
            return false;
        }, 15f);
        Assert.True(died);
        Assert.True(Data.score >= 1);
        // If the stage was cleared meanwhile, the next structure may hold as many blocks as the
        // first did, so the stage number is accepted as proof instead.
        Assert.True(f.Blocks.Count < blocks || Data.startNum == 2);
        Assert.Equal(0, f.World.ExceptionCount);
    }

    [Fact]
    public void Aiming_at_the_blocks_clears_a_stage_and_the_next_one_goes_up()
    {
        var f = new PlayField(shippedContent: true);
        f.StartPlaying();
        string first = Data.curLevelName!;
        Data.paodanNum = 99;
        // Low blocks first: knocking out the base brings the rest down.
        bool cleared = f.Host.StepUntil(() =>
        {
            // startNum turns 2 when the first stage is booked as cleared, so it works as the
            // finish signal without watching the blocks.
            if (Data.startNum == 2) return true;
            if (f.World.Clock.FrameCount % 20 == 0 && f.Blocks.Count > 0)
            {
                // Blocks below -1 are already falling past the platform, and aiming at them would
                // waste shots.
                var target = f.Blocks.Where(b => !b.IsDestroyed && b.Transform.Position.Y > -1f).OrderBy(b => b.Transform.Position.Y).FirstOrDefault();
                if (target is not null) f.Input.Click(f.Camera.WorldToScreenPoint(target.Transform.Position));
            }
            return false;
        }, 60f);
        Assert.True(cleared, $"{first}: {f.FireEvents} shots, blocks at " + string.Join(" ", f.Blocks.Select(b => b.Transform.Position.ToString("F1", null))));
        f.Host.StepSeconds(1.5f);
        Assert.NotEqual(first, Data.curLevelName);
        Assert.True(f.Blocks.Count > 0);
        Assert.True(Data.score > 0);
        Assert.True(f.Sent(GameControl.StageTag(first)!.Value.Clear + first.Replace(GameControl.StageTag(first)!.Value.Removed, "", StringComparison.Ordinal)));
        Assert.Equal(0, f.World.ExceptionCount);
    }

    [Theory]
    [InlineData("ZD1001")]
    [InlineData("BL1001")]
    [InlineData("CS1001")]
    public void Bombs_glass_and_shattering_stages_are_cleared_by_shots(string stage)
    {
        var f = new PlayField(shippedContent: true);
        f.StartPlaying();
        // The drawn names are replaced by the stage under test and a known successor; LoadLV then
        // puts up the first of the list.
        Data.LvNames.Clear();
        Data.LvNames.AddRange([stage, "PT1001"]);
        f.Flow.LoadLV();
        f.Host.StepSeconds(0.5f);
        Assert.Equal(stage, Data.curLevelName);
        Data.paodanNum = 99;
        bool cleared = f.Host.StepUntil(() =>
        {
            if (Data.startNum == 2) return true;
            if (f.World.Clock.FrameCount % 20 == 0)
            {
                // Low blocks first, in turn, near their tops, as a player aims at a piece lying flat.
                var live = f.Blocks.Where(b => !b.IsDestroyed && b.Transform.Position.Y > -1f).OrderBy(b => b.Transform.Position.Y).ToList();
                // The shot count picks the target, so aim passes from block to block and cannot
                // stick to one that will not fall: after 7 shots with 3 blocks left, 7 % 3 = 1
                // takes the second lowest.
                if (live.Count > 0) f.ClickTopOf(live[f.FireEvents % live.Count]);
            }
            return false;
        }, 60f);
        Assert.True(cleared, $"{stage}: {f.Blocks.Count} blocks left after {f.FireEvents} shots, at " + string.Join(" ", f.Blocks.Select(b => b.Transform.Position.ToString("F1", null))));
        f.Host.StepSeconds(1.5f);
        Assert.Equal("PT1001", Data.curLevelName);
        // The next structure goes up on a platform swept of the old one's shards.
        Assert.Equal(0, f.World.FindComponent<Bombard.Engine.Effects.MeshExploder>()?.LiveFragmentCount ?? 0);
        Assert.Equal(0, f.World.ExceptionCount);
    }
}

/// <summary>The play field drawn in a real window (one GL context per process: these run alone).</summary>
[Collection("Window")]
public sealed class FlowWindowTests
{
    private static Bombard.Data.GameData Data => PlayField.Data;

    /// <summary>
    /// The shipped play field in a real window: a stage put up by the flow, four taps through the entry, and a
    /// picture while it comes down. Kept when BOMBARD_KEEP_SHOTS names a folder, so it can be looked at.
    /// </summary>
    [Bombard.Tests.Smoke.DisplayFact]
    public void The_play_field_draws_a_stage_coming_down_in_the_window()
    {
        // A machine without a display fails here with advice on how to run it, before raylib tries
        // to open a window.
        Assert.True(WindowHost.HasDisplay(), "CI=true but there is no display: run the tests under xvfb-run");
        string dir = Environment.GetEnvironmentVariable("BOMBARD_KEEP_SHOTS") ?? Directory.CreateTempSubdirectory("bombard-field-").FullName;
        string png = Path.Combine(dir, "play-field-collapse.png");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads these flags when the window is created, so they have to be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(540, 960, "play field");
        try
        {
            var f = new PlayField(seed: 11, shippedContent: true, graphics: true, width: Raylib.GetScreenWidth(), height: Raylib.GetScreenHeight());
            // The render system is brought into the world before the first stage goes up; the draw
            // loop below finds it among world.Systems.
            RenderSystem.Of(f.World);
            f.StartPlaying();
            // A stage that takes several balls, so every shot lands on something still standing.
            Data.LvNames.Clear();
            Data.LvNames.AddRange(["PT1003", "PT1001"]);
            f.Flow.LoadLV();
            f.Host.StepSeconds(0.5f);
            Data.paodanNum = 30;
            // Starting positions by block, so that what moved can be counted after the shots.
            // Blocks destroyed meanwhile stay as keys.
            var start = f.Blocks.ToDictionary(b => b, b => b.Transform.Position);
            for (int shot = 0; shot < 4; shot++)
            {
                var target = f.Blocks.Where(b => !b.IsDestroyed && b.Transform.Position.Y > 0).OrderBy(b => b.Transform.Position.Y).ThenBy(b => b.Transform.Position.X).FirstOrDefault();
                if (target is not null) f.ClickTopOf(target);
                // Thirty frames are half a second between shots; the 12 after the loop add 0.2 s,
                // so the picture falls while the last hit is still at work.
                Draw(f.World, 30, png, last: false);
            }
            Draw(f.World, 12, png, last: true);

            Assert.True(File.Exists(png), "no screenshot written");
            // A block counts as moved if it or its owner was destroyed, or if it is more than 0.3
            // from its start. The destroyed check comes first, so a gone block's position is not
            // asked for.
            int moved = start.Count(kv => kv.Key.IsDestroyed || kv.Key.Owner.IsDestroyed || System.Numerics.Vector3.Distance(kv.Key.Transform.Position, kv.Value) > 0.3f);
            Assert.True(moved >= 2, $"only {moved} blocks moved: nothing is coming down");
            Assert.True(f.FireEvents >= 4, $"{f.FireEvents} shots, {f.Blocks.Count} blocks left");
            Assert.Equal(0, f.World.ExceptionCount);
        }
        finally
        {
            // Runs after a failed assertion too, because an open window would be in the way of the
            // next test in this process. The folder is deleted only if it was the temporary one.
            Raylib.CloseWindow();
            if (Environment.GetEnvironmentVariable("BOMBARD_KEEP_SHOTS") is null) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Steps and draws at a fixed 60 Hz, so the picture does not depend on how fast this machine draws.</summary>
    private static void Draw(Bombard.Engine.Scene.World world, int count, string png, bool last)
    {
        for (int i = 0; i < count; i++)
        {
            world.Input.BeginFrame();
            world.Frame(1f / 60f);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            foreach (var s in world.Systems)
                if (s is IDrawSystem d) d.Draw(world);
            if (last && i == count - 1)
            {
                // Raylib collects draw calls in a batch. It is flushed before the screen is read,
                // or the last shapes could be missing from the picture, and read before EndDrawing
                // swaps the buffers.
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, png);
                // The image lies in native memory that the garbage collector does not free.
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
        }
    }
}
