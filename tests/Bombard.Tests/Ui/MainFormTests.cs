/*
 * Runs a booted game headlessly from the test's point of view: tests click widgets by path, press
 * keys and step the world, then check the main form, the form manager, the shared game state and
 * the stored settings. xUnit builds a new instance of the class per test case, so each case boots
 * its own game before its body runs and disposes of it afterwards. Much of what the tests set and
 * read is reached through static members, so a value has to be set before the call that reads it.
 * Input and coroutines act on the running world, which is why many checks come after a step.
 */
using Bombard.App;
using Bombard.Data;
using Bombard.Engine.Input;
using Bombard.Resources;
using Bombard.Tests.Support;
using Bombard.Ui;
using Bombard.Lang;
using static Bombard.Tests.Ui.FormRig;

namespace Bombard.Tests.Ui;

public sealed class MainFormTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the game is already booted when the
    /// constructor attaches its handlers.
    /// </summary>
    private readonly GameTestHost _game = Boot();
    private readonly List<GameEventType> _events = [];

    public MainFormTests()
    {
        // The handlers go on after the boot, so skin events raised while the first main form was
        // opening are not in the list. An empty list therefore means that no skin event has come
        // since then.
        foreach (var e in new[] { GameEventType.ChangePaoSkin, GameEventType.ChangeMapSkin })
            Entry.gameEvent.AddHandler((t, _) => _events.Add(t), [e]);
    }

    public void Dispose() => _game.Dispose();

    private static SavedData Saved => Entry.gameDataController!.SavedData;

    [Fact]
    public void Only_the_first_main_form_of_a_run_loads_the_scene_and_the_first_section()
    {
        // The boot has already opened a main form, so the flag is set and a scene is loaded here.
        // The counter below is attached after that load and sees only further ones, hence the
        // expected 0.
        Assert.True(MainForm.initsection);
        Assert.StartsWith("Scene_", _game.World.SceneName);
        int loads = 0;
        _game.World.SceneLoaded += _ => loads++;
        // Keep the reference: Main gives the form that is open now, which is another instance once
        // the bullet menu has been left.
        var first = Main;

        // Opening it again while it is open only shows it again.
        GameEntry.uIManager.OpenUIForm("MainForm", null);
        Assert.Same(first, Main);

        _game.ClickUi("MainForm:OpenForm/BulletBtn");
        Assert.NotNull(GameEntry.uIManager.GetUIByName("BulletForm"));
        Assert.Null(GameEntry.uIManager.GetUIByName("MainForm"));
        Assert.True(first.IsDestroyed);

        // The score changes while no main form is open, so the 77 in the label can only have been
        // read from the state by the new form as it opened.
        State.score = 77;
        _game.ClickUi("BulletForm:Back");
        Assert.NotSame(first, Main);
        Assert.Equal("77", Main.score!.Text);
        Assert.Equal(0, loads);
        Assert.Empty(_events);
        Assert.Null(GameEntry.uIManager.GetUIByName("BulletForm"));
    }

    [Fact]
    public void Esc_in_the_special_bullet_menu_goes_back_to_the_main_screen()
    {
        _game.ClickUi("MainForm:OpenForm/BulletBtn");
        _game.PressKey(Key.Escape);
        _game.Step();
        Assert.Null(GameEntry.uIManager.GetUIByName("BulletForm"));
        Assert.True(Main.OpenForm!.ActiveSelf);
        // The same key press must not also bring up a message box over the main screen that has
        // just come back.
        Assert.Null(GameEntry.uIManager.GetUIByName("MessageFrom"));
    }

    [Fact]
    public void A_form_closed_and_opened_again_in_one_frame_is_a_new_instance_and_the_old_goes_at_the_next_update()
    {
        MessageManager.Instance.ShowMessageBox(null, null, ["a"]);
        var old = GameEntry.uIManager.GetUIByName("MessageFrom")!;
        var bullet = OpenAndGet("BulletForm");
        // Both forms are closed without a step in between, so they wait together for the next
        // update. That gives the count of 2 below.
        GameEntry.uIManager.CloseUIForm("BulletForm", null);
        GameEntry.uIManager.CloseUIForm("MessageFrom", null);
        MessageManager.Instance.ShowMessageBox(null, null, ["b"]);
        var fresh = GameEntry.uIManager.GetUIByName("MessageFrom")!;
        Assert.NotSame(old, fresh);
        // Until the step, a closed form is only switched off. Code that still holds it in the same
        // frame finds an inactive object, not a destroyed one.
        Assert.False(old.IsDestroyed);
        Assert.False(old.Owner.ActiveSelf);
        Assert.Equal(2, GameEntry.uIManager.RecycleCount);
        _game.Step();
        Assert.True(bullet.IsDestroyed && old.IsDestroyed);
        Assert.False(fresh.IsDestroyed);
    }

    /// <summary>
    /// The form is looked up by name after opening. The null-forgiving mark checks nothing at run
    /// time, so a form that failed to open shows up as a null reference where the caller first uses
    /// it.
    /// </summary>
    private static UIFormLogic OpenAndGet(string name)
    {
        GameEntry.uIManager.OpenUIForm(name, null);
        return GameEntry.uIManager.GetUIByName(name)!;
    }

    [Fact]
    public void Every_widget_of_the_main_form_is_wired_in_its_template()
    {
        // Set at run time, or read by nothing: the rest must come from the template.
        string[] runtime = ["curSkinItem", "curSceneItem", "curBulletItem", "lastSelect", "lastSelect2"];
        var f = Main;
        // Reflection takes in new public widget fields by itself. A field that is filled only at
        // run time must be added to the list above, or it is reported here by name.
        var missing = typeof(MainForm).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
            .Where(m => (typeof(Bombard.Engine.Scene.SceneObject).IsAssignableFrom(m.FieldType) || typeof(Bombard.Engine.Scene.Component).IsAssignableFrom(m.FieldType) || m.FieldType == typeof(Bombard.Engine.Scene.Transform))
                        && !runtime.Contains(m.Name) && m.GetValue(f) is null)
            .Select(m => m.Name).ToList();
        Assert.Empty(missing);
        // One marker for each stage the biggest catalogue row gives: five, three middle ones and the boss.
        Assert.Equal(9, f.stars.Count);
        // The armed mark is read as child 1, so there must be at least two children.
        Assert.True(f.specialBtn!.Children.Count > 1, "the special button has no armed mark");
        Assert.Equal(2, f.musicBtn!.Children.Count);

        // The level flow plays the box's "Take 001" when it shows the box.
        f.baoxiangAnim!.SetActive(true);
        var anim = f.baoxiangAnim.GetComponent<Bombard.Engine.Effects.Animator>()!;
        Assert.True(anim.Play("Take 001"));
        // Three seconds must outlast the clip. If it looped, the animator would still be playing
        // at the check.
        _game.StepSeconds(3f);
        Assert.False(anim.IsPlaying);
        Assert.Equal(0, _game.World.ExceptionCount);
        // The new-item panel keeps its own name: the skin events it sends are told apart by it.
        Assert.Equal("NewGetPanel", f.newGetPanel!.Name);
        Assert.NotNull(f.victoryPanel!.GetComponent<VictoryForm>());
    }

    [Fact]
    public void The_sound_button_turns_both_volumes_off_then_on_and_saves_each_time()
    {
        Assert.True(State.isMusicOn);
        _game.ClickUi("MainForm:OpenForm/SettingBtn");
        // Child 1 is the mark for "off", so it is hidden while sound is on and its state is the
        // opposite of the setting.
        var off = Main.musicBtn!.Children[1];
        Assert.False(off.ActiveSelf);

        _game.ClickUi("MainForm:setting/Box/musicBtn");
        Assert.Equal((0f, 0f), (MusicManager.Instance.BgVolume, MusicManager.Instance.EffectVolmue));
        Assert.True(off.ActiveSelf);
        Assert.False(Saved.isMusicOn);

        _game.ClickUi("MainForm:setting/Box/musicBtn");
        Assert.Equal((1f, 1f), (MusicManager.Instance.BgVolume, MusicManager.Instance.EffectVolmue));
        Assert.False(off.ActiveSelf);
        Assert.True(Saved.isMusicOn);
    }

    [Fact]
    public void Fullscreen_and_reduced_motion_go_to_the_desktop_settings_file_not_the_saved_record()
    {
        _game.ClickUi("MainForm:OpenForm/SettingBtn");
        _game.ClickUi("MainForm:setting/Box/fullscreenBtn");
        _game.ClickUi("MainForm:setting/Box/motionBtn");
        var stored = DesktopSettings.Load(_game.DataDir);
        Assert.True(stored.Fullscreen && stored.ReducedMotion);
        Assert.True(_game.World.Fullscreen);
        var saves = Entry.gameDataController!;
        // The record is saved and flushed before its file is read, so the search below runs on
        // text that was written after both switches were clicked.
        saves.SaveData();
        Assert.True(saves.Flush());
        string saved = File.ReadAllText(saves.FullPath);
        Assert.DoesNotContain("Fullscreen", saved, StringComparison.Ordinal);
        Assert.DoesNotContain("ReducedMotion", saved, StringComparison.Ordinal);
        Assert.False(Main.fullscreenBtn!.Children[1].ActiveSelf);
    }

    [Fact]
    public void Fullscreen_by_key_then_by_the_switch_keeps_the_stored_setting_and_the_switch_in_step()
    {
        _game.ClickUi("MainForm:OpenForm/SettingBtn");
        var off = Main.fullscreenBtn!.Children[1];
        Assert.True(off.ActiveSelf);
        // Each step flips what the one before left, whichever control did it. A switch with a flag
        // of its own would still hold false after F11 and turn fullscreen on in the second step,
        // where false is expected.
        var steps = new (string By, bool Fullscreen)[] { ("F11", true), ("switch", false), ("Alt+Enter", true), ("F11", false), ("switch", true) };
        foreach (var (by, fullscreen) in steps)
        {
            switch (by)
            {
                case "F11": _game.PressKey(Key.F11); break;
                case "Alt+Enter":
                    // Alt is held only around the Enter press. Left down, it would still be held
                    // during the F11 step that follows.
                    _game.Input.HoldKey(Key.LeftAlt, true);
                    _game.PressKey(Key.Enter);
                    _game.Input.HoldKey(Key.LeftAlt, false);
                    break;
                default: _game.ClickUi("MainForm:setting/Box/fullscreenBtn"); break;
            }
            _game.Step(2);
            // The step's name is on both sides of the comparison, so a failure tells which control
            // broke the agreement between window, stored file and mark.
            Assert.Equal((by, fullscreen, fullscreen, !fullscreen),
                (by, _game.World.Fullscreen, DesktopSettings.Load(_game.DataDir).Fullscreen, off.ActiveSelf));
        }
    }

    [Fact]
    public void The_settings_panel_shows_the_version_of_the_build()
    {
        _game.ClickUi("MainForm:OpenForm/SettingBtn");
        var version = Main.versionLB!;
        Assert.True(version.ActiveInHierarchy);
        Assert.Equal("v" + GameVersion.Number, version.GetComponent<Engine.Ui.Label>()!.Text);
        // The pattern has no end anchor: 1.2.3 and 1.2.3-beta both pass, 1.2 does not.
        Assert.Matches(@"^\d+\.\d+\.\d+", GameVersion.Number);
    }

    /// <summary>
    /// The last column is the box expected to show, null for none. Within the shop placement the
    /// item type decides: a bullet item uses the start box, skins and scenes the shop's own.
    /// </summary>
    public static TheoryData<AdType, ItemType, string?> Notices => new()
    {
        { AdType.AT_Shop, ItemType.BulletItem, "StartnoAdsTips" },
        { AdType.AT_Shop, ItemType.SkinItem, "ShopNoAdsTips" },
        { AdType.AT_Shop, ItemType.SceneItem, "ShopNoAdsTips" },
        { AdType.AT_NewGet, ItemType.SkinItem, "StartnoAdsTips" },
        { AdType.AT_DoubleReward, ItemType.SkinItem, "StartnoAdsTips" },
        { AdType.AT_UnlockShell, ItemType.SkinItem, "StartnoAdsTips" },
        { AdType.AT_HardLV, ItemType.SkinItem, "StartnoAdsTips" },
        { AdType.AT_NextLV, ItemType.SkinItem, null },
        { AdType.AT_Extra, ItemType.SkinItem, null },
        { AdType.AT_Again, ItemType.SkinItem, null },
        { AdType.AT_Clearance, ItemType.SkinItem, null },
        { AdType.AT_PlanA, ItemType.SkinItem, null },
        { AdType.AT_PlanB, ItemType.SkinItem, null },
    };

    [Theory]
    [MemberData(nameof(Notices))]
    public void The_no_video_notice_shows_in_the_box_of_its_placement(AdType adType, ItemType itemType, string? box)
    {
        var f = Main;
        // Switched on first, so that the check below proves the call hides it, also in the rows
        // where no box shows.
        f.hardLevelTips!.SetActive(true);
        Entry.adType = adType;
        State.itemType = itemType;
        MainForm.GetRewardBall("Video can't be watched", "Can't unlock this!");
        Assert.False(f.hardLevelTips.ActiveSelf);
        Assert.Equal(box == "StartnoAdsTips", Shown(f.StartnoAdsTips));
        // The shop's box lies inside the hidden shop: it is switched on, to be seen when the shop shows.
        Assert.Equal(box == "ShopNoAdsTips", f.ShopNoAdsTips!.Owner.ActiveSelf);
        if (box is not null)
        {
            var shown = box == "StartnoAdsTips" ? f.StartnoAdsTips! : f.ShopNoAdsTips;
            Assert.Equal(("Video can't be watched", "Can't unlock this!"), (shown.tips1!.Text, shown.tips2!.Text));
        }
    }

    [Fact]
    public void The_notice_without_an_open_main_form_does_nothing()
    {
        GameEntry.uIManager.CloseUIForm("MainForm", null);
        // This placement does show a box when a main form is open, so the call gets as far as
        // needing the form.
        Entry.adType = AdType.AT_HardLV;
        MainForm.GetRewardBall("a", "b");
        Assert.Equal(0, _game.World.ExceptionCount);
    }

    [Fact]
    public void The_labels_show_level_diamonds_score_and_the_best_record_on_two_lines()
    {
        State.goodPoints = 1234;
        State.money = 56;
        State.score = 9;
        State.checkpoints = 3;
        Main.SetScore();
        Assert.Equal("BEST\n1234", Main.mainGoodPoint!.Text);
        Assert.Equal(("Lv.3", "Lv.3", "56", "9"), (Main.mainCHeckPoint!.Text, Main.checkPoint!.Text, Main.zuanshi!.Text, Main.score!.Text));
        // The labels follow a switch of language without being set again.
        using var chinese = LanguageScope.Use(Language.Chinese);
        // Only the caption is translated; the number stays, and so do the labels without words to
        // translate.
        Assert.Equal("最 佳 纪 录\n1234", Main.mainGoodPoint.Text);
        Assert.Equal(("Lv.3", "56"), (Main.mainCHeckPoint.Text, Main.zuanshi.Text));
    }

    [Fact]
    public void Start_quit_and_continue_switch_panels_and_only_a_running_level_counts_real_time()
    {
        _game.ClickUi("MainForm:OpenForm/Start");
        var f = Main;
        Assert.True(f.StartForm!.ActiveSelf && !f.OpenForm!.ActiveSelf);
        Assert.True(State.isGameing);
        Assert.Equal(0f, State.levelTimes, 0.1f);

        // At quarter speed, one real second would add only 0.25 if the level counted scaled time.
        // The range from 0.9 rejects that, and its upper end leaves room for the little already
        // counted since the start.
        _game.World.Clock.TimeScale = 0.25f;
        _game.StepSeconds(1f);
        Assert.InRange(State.levelTimes, 0.9f, 1.2f);
        _game.World.Clock.TimeScale = 1f;

        // Esc in a level asks the quit question; time stands still while it is open.
        _game.PressKey(Key.Escape);
        Assert.True(f.confirm!.ActiveSelf);
        Assert.False(State.isGameing);
        float paused = State.levelTimes;
        _game.StepSeconds(0.5f);
        // Exact equality is meant: not even one frame may be added while the question is open.
        Assert.Equal(paused, State.levelTimes);

        _game.ClickUi("MainForm:confirm/Box/Continue");
        Assert.True(State.isGameing && !f.confirm.ActiveSelf);

        _game.ClickUi("MainForm:StartForm/Bar/Quit");
        _game.ClickUi("MainForm:confirm/Box/Quit");
        Assert.True(f.OpenForm.ActiveSelf && !f.StartForm.ActiveSelf && !f.confirm.ActiveSelf);
        Assert.False(State.isGameing);
        Assert.Equal(0, _game.World.ExceptionCount);
    }

    [Fact]
    public void Esc_closes_a_tip_box_first_then_leaves_the_shop_for_the_main_screen()
    {
        _game.ClickUi("MainForm:OpenForm/SkinBtn");
        var f = Main;
        f.ShopNoAdsTips!.ShowTips("a", "b");
        _game.PressKey(Key.Escape);
        // The first Esc is used up by the tip box, so the shop must still be open; only the second
        // one leaves it.
        Assert.False(f.ShopNoAdsTips.Owner.ActiveSelf);
        Assert.True(f.SkinForm!.ActiveSelf);
        _game.PressKey(Key.Escape);
        Assert.False(f.SkinForm.ActiveSelf);
        Assert.True(f.OpenForm!.ActiveSelf);
        Assert.Null(GameEntry.uIManager.GetUIByName("MessageFrom"));
    }

    [Fact]
    public void The_count_down_counts_once_a_second_and_stays_hidden_after_a_won_fight()
    {
        var f = Main;
        // The coroutine reads this result to decide whether the panel shows, so it is set before
        // the start.
        State.fightResult = false;
        f.StartRoutine(f.StartCountDown(2));
        _game.Step();
        Assert.True(f.countDownTrans!.ActiveSelf);
        Assert.Equal("2", f.countDownLB!.Text);
        // Slightly over a second, to be past the tick: 2 becomes 1 at about 1.05 s, and by 3.15 s
        // the count rests at 0 with the panel still shown.
        _game.StepSeconds(1.05f);
        Assert.Equal("1", f.countDownLB.Text);
        _game.StepSeconds(2.1f);
        Assert.Equal("0", f.countDownLB.Text);
        Assert.True(f.countDownTrans.ActiveSelf);

        // The first count left the panel on, so finding it off after one step shows that the
        // second run hid it.
        State.fightResult = true;
        f.StartRoutine(f.StartCountDown(3));
        _game.Step();
        Assert.False(f.countDownTrans.ActiveSelf);
    }

    [Fact]
    public void The_special_shot_asks_for_a_video_only_when_charged_and_arms_only_at_full_charge()
    {
        var f = Main;
        Entry.specialBall = false;
        // A marker value: if the call asked for a video, it would put its own placement here.
        Entry.adType = AdType.AT_Extra;
        f.UnlockSpecialBullets();
        Assert.Equal(AdType.AT_Extra, Entry.adType);

        // One short of full is the nearest value that must not arm the shot; the next lines try
        // the full charge itself.
        Entry.mSpecialBallNum = Entry.mMaxSpecialBallNum - 1;
        f.SetSpecicalFire();
        Assert.False(Bombard.Gameplay.GunControl.isFireSpecical);
        Entry.mSpecialBallNum = Entry.mMaxSpecialBallNum;
        f.SetSpecicalFire();
        Assert.True(Bombard.Gameplay.GunControl.isFireSpecical);
        Assert.True(f.specialBtn!.Children[1].ActiveSelf);
        // The flag is static and outlives this form, so it is cleared to keep an armed shot out of
        // later tests.
        Bombard.Gameplay.GunControl.isFireSpecical = false;
    }
}
