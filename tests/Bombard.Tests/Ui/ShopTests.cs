/*
 * Plays the shop in a booted game, clicking its cannon, scene and bullet pages, and checks the
 * saved states, texts and marks that follow. A typical test loads a small config table, resets the
 * item's progress, sets level and money, and only then opens the page, because an entry works out
 * its state when its page is shown. A change made while a page is open is therefore followed by
 * closing and reopening it. Videos are not played: the click asks for one, and the test then sends
 * the rewarded event itself.
 */
using Bombard.App;
using Bombard.Config;
using Bombard.Data;
using Bombard.Engine.Timing;
using Bombard.Tests.Support;
using Bombard.Ui;
using Bombard.Lang;
using static Bombard.Tests.Ui.FormRig;

namespace Bombard.Tests.Ui;

public sealed class ShopTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each fact and each theory row, so every case
    /// boots its own game and may change config, money and progress freely.
    /// </summary>
    private readonly GameTestHost _game = Boot();

    public void Dispose() => _game.Dispose();

    private static GameConfig Cfg => GameConfig.Instance;

    /// <summary>
    /// Joins the header and the rows into tab-separated text and loads it as the cannon table. The
    /// last three columns are the level to get past, the price in diamonds and the number of
    /// videos, so "5, 300, 2" asks for a level above 5, 300 diamonds and two videos.
    /// </summary>
    private static void Cannons(params string[] rows) =>
        Cfg.AnalyzeConfig("id\tcannonName\tcannonIconName\tmPoint\tmMoney\tmAdcout\n" + string.Join("\n", rows), "cannonSkin");

    /// <summary>
    /// Same column order as the cannon table, loaded under the scene table's name.
    /// </summary>
    private static void Scenes(params string[] rows) =>
        Cfg.AnalyzeConfig("id\tsceneName\tsceneIconName\tmPoint\tmMoney\tmAdcout\n" + string.Join("\n", rows), "sceneSkin");

    /// <summary>Forgets the progress of an item, as if it had never been shown.</summary>
    private static void Fresh(OrderedDictionary<int, Skinrate> records, OrderedDictionary<int, VideoData> videos, int id, int playCount)
    {
        // With the record gone, opening the page has to make a new one, so its state comes from
        // the terms under test. The video entry is set by hand instead: playCount holds the videos
        // still to watch, and counts down.
        records.Remove(id);
        videos[id] = new VideoData { id = id, playCount = playCount };
    }

    /// <summary>
    /// The index is the position in the list, so index 1 is the entry of id 2. The button sits on
    /// the main screen, so a shop already open must be closed with Back before this is called
    /// again.
    /// </summary>
    private SkinItem OpenCannonPage(int index)
    {
        _game.ClickUi("MainForm:OpenForm/SkinBtn");
        return Main.PaoSkinItemList[index];
    }

    private void WatchShopVideo(SceneObjectClick click)
    {
        // The order matters: the click is what marks the pending ad as a shop one, and a reward
        // that arrives under another placement is ignored.
        click();
        Assert.Equal(AdType.AT_Shop, Entry.adType);
        Send(GameEventType.onRewardedVideoAdRewardedEvent);
    }

    private delegate void SceneObjectClick();

    [Fact]
    public void A_cannon_skin_walks_from_locked_through_its_videos_to_bought_and_equipped()
    {
        using var chinese = LanguageScope.Use(Language.Chinese); // these texts are asserted as the Chinese table holds them
        Cannons("1\t11004_dapao_01\tskin_cannon_1\t0\t0\t0", "2\t11004_dapao_02\tskin_cannon_2\t5\t300\t2");
        Fresh(State.skins, State.cannonVideoDic, 2, 2);
        // Level 5 against a required 5 is still short, because the level must be passed. The 500
        // diamonds cover the price of 300, so the level alone keeps the cannon locked.
        State.checkpoints = 5;
        State.money = 500;
        var item = OpenCannonPage(1);
        // Fetched once and read to the end of the test: the later states must be written into this
        // same record, not into a replacement.
        var record = State.skins[2];
        Assert.Equal((int)CannonState.CantLock, record.cannonState);
        Assert.Equal("Interface_paoying_2", item.icon!.SpriteName);

        // Level 6 passes the required 5, and reopening the page makes the entry read it. The terms
        // are now met, so the two videos come next.
        State.checkpoints = 6;
        _game.ClickUi("MainForm:SkinForm/Back");
        item = OpenCannonPage(1);
        Assert.Equal((int)CannonState.Viodeo, record.cannonState);
        Assert.True(Shown(item.videoNumLB));
        Assert.Equal("X2", item.videoNumLB!.Text);

        // The first video takes the count from 2 to 1 and leaves the state alone; the second takes
        // it to 0, which makes the cannon buyable and swaps the video label for the diamond price.
        WatchShopVideo(() => _game.ClickUi(item.Owner));
        Assert.Equal("X1", item.videoNumLB.Text);
        Assert.Equal((int)CannonState.Viodeo, record.cannonState);
        WatchShopVideo(() => _game.ClickUi(item.Owner));
        Assert.Equal((int)CannonState.CanLock, record.cannonState);
        Assert.False(Shown(item.videoNumLB));
        Assert.True(Shown(item.zuanshiObj));
        Assert.Equal(0, State.cannonVideoDic[2].playCount);

        // Once the videos are done a click opens the purchase question instead of asking for an
        // ad. Nothing is paid until Confirm, which takes 300 of the 500 diamonds.
        _game.ClickUi(item.Owner);
        var buy = item.WantBuyPanel!;
        Assert.True(Shown(buy));
        Assert.Equal(("是 否 购 买？", "300"), (buy.tips1!.Text, buy.tips2!.Text));
        _game.ClickUi("MainForm:SkinForm/WantBuyPanel/Panel/Confirm");
        Assert.Equal(200, State.money);
        Assert.Equal(2, State.paoSkin);
        Assert.Equal((int)CannonState.UnLock, record.cannonState);
        Assert.Equal(1f, record.isBuy);
        Assert.Equal("200", Main.zuanshi!.Text);
        // The equipped mark moved to the bought entry.
        Assert.True(Shown(Main.PaoSkinItemList[1].selected));
        Assert.False(Shown(Main.PaoSkinItemList[0].selected));
        Assert.Same(Main.PaoSkinItemList[1].selected!.Owner, Main.lastSelect);
        // The equipped id must also reach the data held for saving, not just the running state.
        Assert.Equal(2, Entry.gameDataController!.SavedData.paoSkinId);
    }

    // Lv 3 with 200 diamonds. The level rule is "checkpoint past the required one": a skin needing 3 is not
    // met at Lv 3 (the old "3/3" row looked met and was not).
    [Theory]
    [InlineData(3, 100, "Pass Lv 3 (now Lv 3)", "close", "100", "check")]     // level short
    [InlineData(2, 300, "Pass Lv 2", "check", "300 (have 200)", "close")]      // diamonds short
    [InlineData(5, 300, "Pass Lv 5 (now Lv 3)", "close", "300 (have 200)", "close")] // both
    [InlineData(2, 200, "Pass Lv 2", "check", "200", "check")]                 // met
    [InlineData(0, 300, "0", null, "300 (have 200)", "close")]                 // no level asked: its row hidden
    [InlineData(5, 0, "Pass Lv 5 (now Lv 3)", "close", "0", null)]            // free: the diamond row hidden
    public void The_unlock_box_says_each_requirement_in_words_and_ticks_or_crosses_it(int level, int price, string tip1, string? mark1, string tip2, string? mark2)
    {
        Cannons("1\t11004_dapao_01\tskin_cannon_1\t0\t0\t0", $"2\t11004_dapao_02\tskin_cannon_2\t{level}\t{price}\t2");
        Fresh(State.skins, State.cannonVideoDic, 2, 2);
        State.checkpoints = 3;
        State.money = 200;
        var item = OpenCannonPage(1);
        // The two comparisons differ at equality: level 3 does not meet a required 3, while 200
        // diamonds do meet a price of 200.
        bool locked = State.checkpoints <= level || State.money < price;
        Assert.Equal(locked, State.skins[2].cannonState == (int)CannonState.CantLock);
        // When the terms are met the entry is waiting for its two videos, so a click would ask for
        // an ad. The box is then opened directly to see both rows ticked.
        if (locked) _game.ClickUi(item.Owner);
        else item.ShowUnlockTips();
        var box = item.mainMessageBox!;
        Assert.True(Shown(box));
        Assert.Equal((tip1, tip2), (box.tips1!.Text, box.tips2!.Text));
        // A requirement that is not asked keeps the text "0" and its row is hidden, so the text
        // tells which rows must show.
        Assert.Equal((tip1 != "0", tip2 != "0"), (Shown(box.up), Shown(box.down)));
        // A null mark belongs to a hidden row, whose sprite is not checked.
        if (mark1 is not null) Assert.Equal(mark1, box.upMark!.SpriteName);
        if (mark2 is not null) Assert.Equal(mark2, box.downMark!.SpriteName);
        // The closing cross is the box's own button, the requirement marks are decorations.
        Assert.False(box.upMark!.RaycastTarget);
    }

    [Fact]
    public void Opening_the_shop_again_makes_no_new_entries_and_a_shorter_table_hides_the_surplus()
    {
        var first = OpenCannonPage(0);
        int rows = Cfg.cannonSkinDict.Count;
        var grid = Main.skinGrid!.Owner;
        int children = grid.Children.Count;
        Assert.Equal(rows, Main.PaoSkinItemList.Count);
        // Entries are named by their place counted from 1, so the last one carries the number of
        // rows.
        Assert.Equal("1", first.Owner.Name);
        Assert.Equal(rows.ToString(System.Globalization.CultureInfo.InvariantCulture), Main.PaoSkinItemList[^1].Owner.Name);

        _game.ClickUi("MainForm:SkinForm/Back");
        // The same object must come back: reopening refills the existing entries, and the
        // unchanged child count shows that none were added beside them.
        Assert.Same(first, OpenCannonPage(0));
        Assert.Equal(children, grid.Children.Count);

        // The new table takes effect at the next opening. Its two rows fill the first two entries;
        // the rest stay in the list, so its count does not drop, but are switched off.
        Cannons("1\t11004_dapao_01\tskin_cannon_1\t0\t0\t0", "2\t11004_dapao_02\tskin_cannon_2\t0\t0\t0");
        _game.ClickUi("MainForm:SkinForm/Back");
        OpenCannonPage(0);
        Assert.Equal(rows, Main.PaoSkinItemList.Count);
        Assert.Equal([true, true], Main.PaoSkinItemList.Take(2).Select(e => e.Owner.ActiveSelf));
        Assert.All(Main.PaoSkinItemList.Skip(2), e => Assert.False(e.Owner.ActiveSelf));
    }

    [Theory]
    [InlineData(1, 300, 500, true)]
    [InlineData(1, 300, 300, true)]
    [InlineData(1, 300, 299, false)]
    [InlineData(0, 300, 500, false)]
    public void The_shop_hint_needs_both_the_red_point_and_the_diamonds(int redPoint, int price, int money, bool hint)
    {
        Cannons("1\t11004_dapao_01\tskin_cannon_1\t0\t0\t0", $"2\t11004_dapao_02\tskin_cannon_2\t0\t{price}\t0");
        // Clears the red points the booted data may hold, on scenes too, so that cannon 2 alone
        // can raise the hint.
        foreach (var r in State.skins.Values.Concat(State.scenes.Values)) r.redPoint = 0;
        State.skins[2].redPoint = redPoint;
        State.money = money;
        // Works the hints out from the current state with no page open. At a price of 300, 300
        // diamonds raise the hint and 299 do not.
        Main.ShowBtnTips();
        Assert.Equal(hint, Shown(Main.ShopTips));
        Assert.Equal(hint, Main.ShowCannonTips!.ActiveSelf);
        Assert.False(Main.ShowSceneTips!.ActiveSelf);
    }

    [Fact]
    public void A_cannon_skin_event_from_the_new_item_panel_moves_the_mark_by_the_rebuilt_page_only()
    {
        // Opening the page is what sets lastSelect to the mark of the equipped cannon.
        OpenCannonPage(0);
        var old = Main.lastSelect!;
        Assert.True(old.ActiveSelf);
        // The panel granted skin 2: its own object carries no entry, the page rebuild marks the equipped one.
        State.paoSkin = 2;
        // The equipped id is set before the event because the rebuilt page reads it to choose the
        // entry to mark.
        Send(GameEventType.ChangePaoSkin, new Bombard.Engine.Scene.SceneObject("NewGetPanel"));
        Assert.False(old.ActiveSelf);
        Assert.Same(Main.PaoSkinItemList[1].selected!.Owner, Main.lastSelect);
        Assert.True(Main.lastSelect!.ActiveSelf);
        // Without any argument only the previous mark goes.
        Send(GameEventType.ChangePaoSkin);
        Assert.False(Main.lastSelect.ActiveSelf);
    }

    [Fact]
    public void A_shop_reward_for_another_placement_changes_nothing()
    {
        Cannons("1\t11004_dapao_01\tskin_cannon_1\t0\t0\t0", "2\t11004_dapao_02\tskin_cannon_2\t0\t0\t2");
        var item = OpenCannonPage(1);
        // Everything a shop reward looks for is in place: a selected entry, two videos left and
        // the skin item type. Only the placement differs, so the unchanged count shows that the
        // placement decides.
        Main.SelectPaoSkin(item);
        State.cannonVideoDic[2].playCount = 2;
        State.itemType = ItemType.SkinItem;
        Entry.adType = AdType.AT_HardLV;
        Send(GameEventType.onRewardedVideoAdRewardedEvent);
        Assert.Equal(2, State.cannonVideoDic[2].playCount);
    }

    [Fact]
    public void A_scene_entry_ignores_clicks_for_one_second_after_a_click()
    {
        Scenes("1\tScene_caoyuan\tskin_scene_1\t0\t0\t0", "2\tScene_shamo\tskin_scene_2\t9\t300\t0");
        Fresh(State.scenes, State.sceneVideoDic, 2, 0);
        // Level 2 is far from the required 9, so each accepted click opens the unlock box, which
        // makes the box a sign that a click was taken.
        State.checkpoints = 2;
        _game.ClickUi("MainForm:OpenForm/SkinBtn");
        _game.ClickUi("MainForm:SkinForm/scenSkinTg");
        var item = Main.MapSceneItemList[1];
        var box = item.mainMessageBox!;

        _game.ClickUi(item.Owner);
        Assert.True(Shown(box));
        // Hidden by hand so that only a newly accepted click can show it again.
        box.HideTips();
        _game.StepSeconds(0.5f);
        _game.ClickUi(item.Owner);
        Assert.False(Shown(box));
        // This brings the time to about 1.1 seconds after the first click but only 0.6 after the
        // ignored one, so an ignored click must not restart the wait.
        _game.StepSeconds(0.6f);
        _game.ClickUi(item.Owner);
        Assert.True(Shown(box));
    }

    [Fact]
    public void A_free_scene_without_level_is_owned_at_its_first_refresh_and_keeps_its_hint_mark()
    {
        Scenes("1\tScene_caoyuan\tskin_scene_1\t0\t0\t0", "2\tScene_shamo\tskin_scene_2\t0\t0\t0");
        Fresh(State.scenes, State.sceneVideoDic, 2, 0);
        _game.ClickUi("MainForm:OpenForm/SkinBtn");
        _game.ClickUi("MainForm:SkinForm/scenSkinTg");
        var item = Main.MapSceneItemList[1];
        // With no level, price or videos asked there is nothing to click for: showing the page is
        // enough to own the scene.
        Assert.Equal((int)CannonState.UnLock, State.scenes[2].cannonState);
        Assert.True(item.gettips!.Owner.ActiveSelf);
    }

    [Fact]
    public void Choosing_a_scene_skin_reloads_the_scene_every_time_even_the_same_one()
    {
        int loads = 0;
        var names = new List<string>();
        _game.World.SceneLoaded += n => { loads++; names.Add(n); };
        _game.ClickUi("MainForm:OpenForm/SkinBtn");
        _game.ClickUi("MainForm:SkinForm/scenSkinTg");
        int equipped = State.secneSkin;
        // Takes the entry already equipped, so even the first click chooses the scene in use and
        // must still load it.
        var item = Main.MapSceneItemList.First(e => e.sceneSkin!.id == equipped);
        _game.ClickUi(item.Owner);
        // Waits out the one second in which an entry ignores clicks; without it the second click
        // would be dropped and one load counted.
        _game.StepSeconds(1.1f);
        _game.ClickUi(item.Owner);
        Assert.Equal(2, loads);
        // The interface and the managers are still there, and the shop is still open.
        Assert.NotNull(GameEntry.uIManager.GetUIByName("MainForm"));
        Assert.True(Main.SkinForm!.ActiveSelf);
        Assert.NotNull(GameEntry.gameEntry);
        Assert.Equal(0, _game.World.ExceptionCount);
    }

    [Theory]
    [InlineData(4, 2, 3)]
    [InlineData(3, 2, 2)]
    [InlineData(2, 2, 2)]
    [InlineData(6, 2, 5)]
    public void The_random_scene_draws_from_2_to_the_number_of_rows_minus_1(int rows, int low, int high)
    {
        // The fixed seed makes the 200 draws the same in every run.
        var random = new GameRandom(5);
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++) seen.Add(MainForm.RandomSceneId(rows, random));
        // Comparing sets checks both sides: no id outside the range, and each id inside it drawn
        // at least once. Four rows give 2 and 3; two rows still give 2, although the number of
        // rows minus 1 is 1.
        Assert.Equal(Enumerable.Range(low, high - low + 1).ToHashSet(), seen);
    }

    [Fact]
    public void With_the_random_scene_equipped_and_four_rows_the_scene_of_id_2_or_3_is_loaded()
    {
        // The random scene is the last row, id 4, so draws from 2 to 3 can reach neither it nor
        // the first scene.
        Scenes("1\tScene_caoyuan\tskin_scene_1\t0\t0\t0", "2\tScene_shamo\tskin_scene_2\t0\t0\t0",
            "3\tScene_xueshan\tskin_scene_3\t0\t0\t0", "4\tScene_suiji\tskin_scene_6\t0\t0\t0");
        State.secneSkin = 4;
        var names = new HashSet<string>();
        // Each call draws again, so both names must turn up within the twelve loads.
        for (int i = 0; i < 12; i++)
        {
            Main.LoadScene();
            names.Add(_game.World.SceneName!);
        }
        Assert.Equal(new HashSet<string> { "Scene_shamo", "Scene_xueshan" }, names);
    }

    // The three kinds of entry read the same terms the same way; only a bullet is never owned by having none.
    [Theory]
    [InlineData(5, 100, 2, 500, CannonState.CantLock, CannonState.CantLock)] // level short
    [InlineData(2, 300, 2, 200, CannonState.CantLock, CannonState.CantLock)] // diamonds short
    [InlineData(2, 100, 2, 500, CannonState.Viodeo, CannonState.Viodeo)]     // videos to watch
    [InlineData(2, 100, 0, 500, CannonState.CanLock, CannonState.CanLock)]   // to be bought
    [InlineData(0, 0, 0, 0, CannonState.UnLock, CannonState.CanLock)]        // no terms at all
    public void Skins_scenes_and_bullets_take_the_same_state_from_the_same_terms(int level, int price, int videos, int money, CannonState skinState, CannonState bulletState)
    {
        Cannons("1\t11004_dapao_01\tskin_cannon_1\t0\t0\t0", $"2\t11004_dapao_02\tskin_cannon_2\t{level}\t{price}\t{videos}");
        Scenes("1\tScene_caoyuan\tskin_scene_1\t0\t0\t0", $"2\tScene_shamo\tskin_scene_2\t{level}\t{price}\t{videos}");
        // Bullets have their own table layout, but the same level, price and videos go into its
        // last three columns.
        Cfg.AnalyzeConfig("Id\tSuperFireType\tName\tIcon\tUnlockType\tUnlockLevel\tUnlockDiamond\tUnlockAd\n"
            + $"1\t0\trocket\tbullet_1\t0\t0\t0\t0\n2\t3\thole\tbullet_4\t5\t{level}\t{price}\t{videos}", "Specialbullet");
        Fresh(State.skins, State.cannonVideoDic, 2, videos);
        Fresh(State.scenes, State.sceneVideoDic, 2, videos);
        State.bullets[2] = new Skinrate { id = 2, cannonState = (int)CannonState.CantLock };
        State.bulletVideoDic[2] = new VideoData { id = 2, playCount = videos };
        // At level 5 a required 5 is short and a required 2 is passed, which separates the first
        // case from the others.
        State.checkpoints = 5;
        State.money = money;

        bool videosShown = skinState == CannonState.Viodeo;
        var skin = OpenCannonPage(1);
        Assert.Equal(skinState, (CannonState)State.skins[2].cannonState);
        Assert.Equal(videosShown, Shown(skin.videoNumLB));
        _game.ClickUi("MainForm:SkinForm/scenSkinTg");
        Assert.Equal(skinState, (CannonState)State.scenes[2].cannonState);
        Assert.Equal(videosShown, Shown(Main.MapSceneItemList[1].videoLB));
        // The bullet button is on the main screen, so the shop has to be closed first.
        _game.ClickUi("MainForm:SkinForm/Back");

        _game.ClickUi("MainForm:OpenForm/BulletBtn");
        _game.Step();
        var bullet = ((SuperFireMenu)GameEntry.uIManager.GetUIByName("BulletForm")!).SuperFireList[1];
        Assert.Equal(bulletState, (CannonState)State.bullets[2].cannonState);
        Assert.Equal(bulletState == CannonState.Viodeo, Shown(bullet.videoNumLB));
    }

    [Fact]
    public void A_special_bullet_unlocked_by_videos_is_owned_after_its_last_one_and_another_kind_must_still_be_bought()
    {
        // Neither bullet asks for a level or diamonds: "hole" needs three videos and "big" one.
        // They differ in UnlockType, and only "hole" is owned once its videos are done.
        Cfg.AnalyzeConfig("Id\tSuperFireType\tName\tIcon\tUnlockType\tUnlockLevel\tUnlockDiamond\tUnlockAd\n"
            + "1\t0\trocket\tbullet_1\t0\t0\t0\t0\n2\t3\thole\tbullet_4\t5\t0\t0\t3\n3\t1\tbig\tbullet_2\t4\t0\t0\t1", "Specialbullet");
        foreach (int id in new[] { 2, 3 })
        {
            State.bullets[id] = new Skinrate { id = id, cannonState = (int)CannonState.CantLock };
            State.bulletVideoDic[id] = new VideoData { id = id, playCount = id == 2 ? 3 : 1 };
        }
        State.checkpoints = 2;
        _game.ClickUi("MainForm:OpenForm/BulletBtn");
        _game.Step();
        var menu = (SuperFireMenu)GameEntry.uIManager.GetUIByName("BulletForm")!;
        var hole = menu.SuperFireList[1];
        var big = menu.SuperFireList[2];
        Assert.Equal("X3", hole.videoNumLB!.Text);

        for (int i = 0; i < 3; i++)
        {
            _game.ClickUi(hole.Owner);
            // The click must record the entry and the item kind before the event is sent, since
            // the event itself carries neither.
            Assert.Same(hole, menu.curBulletItem);
            Assert.Equal(ItemType.BulletItem, State.itemType);
            Send(GameEventType.onRewardedVideoAdRewardedEvent);
        }
        Assert.Equal((int)CannonState.UnLock, State.bullets[2].cannonState);

        _game.ClickUi(big.Owner);
        Send(GameEventType.onRewardedVideoAdRewardedEvent);
        // The only video is done, yet the bullet is merely buyable; owning it takes one more
        // click.
        Assert.Equal((int)CannonState.CanLock, State.bullets[3].cannonState);
        // Free to buy: the click buys and equips it at once.
        _game.ClickUi(big.Owner);
        Assert.Equal((int)CannonState.UnLock, State.bullets[3].cannonState);
        Assert.Equal(3, State.CurrentSuperFireId);
        Assert.True(Shown(big.ImgSelected));
        Assert.False(Shown(menu.SuperFireList[0].ImgSelected));
    }

    [Fact]
    public void The_locked_bullet_shakes_the_menu_for_a_fifth_of_a_second_and_it_comes_to_rest()
    {
        _game.ClickUi("MainForm:OpenForm/BulletBtn");
        _game.Step();
        var menu = (SuperFireMenu)GameEntry.uIManager.GetUIByName("BulletForm")!;
        menu.OnClickLock();
        _game.Step();
        Assert.True(menu.isShaking);
        // The shake moves the whole menu, by no more than 10 units from its resting place.
        Assert.InRange(menu.Transform.LocalPosition.Length(), 0f, 10f);
        _game.StepSeconds(0.25f);
        Assert.False(menu.isShaking);
        // An exact zero is required, so the end of the shake has to put the menu back rather than
        // leave its last offset.
        Assert.Equal(System.Numerics.Vector3.Zero, menu.Transform.LocalPosition);
    }
}
