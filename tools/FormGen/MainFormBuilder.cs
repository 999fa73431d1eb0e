using System.Numerics;
using Bombard.Engine.Effects;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using Bombard.Ui;
using static Bombard.Tools.FormGen.Kit;

namespace Bombard.Tools.FormGen;

/// <summary>
/// The main form: main screen, in-level display, shop with two pages, settings, and the panels the level flow
/// and the result panels drive. Panels of the result screens nest their own templates when these exist.
/// </summary>
internal static class MainFormBuilder
{
    public static SceneObject Build(Func<string, bool> templateExists)
    {
        var root = Screen(null, "MainForm");
        var f = root.Add(new MainForm());

        MainScreen(root, f);
        LevelPanel(root, f);
        Shop(root, f);
        TopBar(root, f);
        LevelFlowPanels(root, f, templateExists);
        Settings(root, f);
        Confirm(root, f);
        LevelBanner(root, f);
        FirstTip(root, f);
        f.StartnoAdsTips = Boxes.TipBox(root, "StartnoAdsTips", "tips.title", ("", ""), null);
        return root;
    }

    // ---------------- main screen ----------------

    private static void MainScreen(SceneObject root, MainForm f)
    {
        var open = Screen(root, "OpenForm");
        f.OpenForm = open;

        var title = Node(open, "Title", 0, 500);
        Text(title, "main.title", 104, Gold, outline: true, shadow: true).OutlineWidth = 5;
        TextNode(open, "Subtitle", "main.subtitle", 30, 0, 432, Cream, outline: true);

        var lvCard = Node(open, "LevelCard", 0, 330);
        Spr(lvCard, "panel_dark", 340, 170, new UiColour(255, 255, 255, 215)).RaycastTarget = false;
        f.mainCHeckPoint = TextNode(lvCard, "mainCHeckPoint", "", 70, 0, 30, Gold, outline: true);
        f.mainGoodPoint = TextNode(lvCard, "mainGoodPoint", "", 26, 0, -45, Cream);
        f.mainGoodPoint.Spacing = 2;

        var start = Btn(open, "Start", "btn_green", "main.start", 0, -290, 440, 150, 70, f, nameof(MainForm.StartGame));
        start.Add(new ScalePulse { Amplitude = 0.05f, Period = 1.2f });
        // On the button's own face: anywhere over the field the cannon passes under it as the camera drifts.
        start.Find("Text")!.Transform.LocalPosition = new System.Numerics.Vector3(0, 18, 0);
        TextNode(start, "Hint", "main.hint", 24, 0, -46, Cream, outline: true).MaxWidth = 400;

        var shop = RoundButton(open, "SkinBtn", "btn_yellow", "skin_cannon_2", "main.shop", -230, -480, f, nameof(MainForm.OpenSkinForm));
        f.ShopTips = RedPoint(shop, 52, 52);
        f.ShopTips2 = Node(shop, "ShopTips2", 0, 92, active: false);
        Deco(f.ShopTips2, "new_tag", 96, 48);
        TextNode(f.ShopTips2, "Text", "shop.new", 24, 0, 2, Cream, outline: true);
        RoundButton(open, "BulletBtn", "btn_blue", "bullet_1", "main.bullets", 0, -480, f, nameof(MainForm.OpenBulletForm));
        RoundButton(open, "SettingBtn", "btn_grey", "settings", "main.settings", 230, -480, f, nameof(MainForm.ShowSetting));
    }

    private static SceneObject RoundButton(SceneObject parent, string name, string face, string icon, string caption, float x, float y, Component target, string method)
    {
        var b = IconBtn(parent, name, face, icon, x, y, 130, target, method);
        TextNode(b, "Caption", caption, 26, 0, -88, Cream, outline: true);
        return b;
    }

    private static SceneObject RedPoint(SceneObject parent, float x, float y)
    {
        var o = Node(parent, "RedPoint", x, y, active: false);
        Deco(o, "red_point", 40, 40);
        return o;
    }

    // ---------------- in level ----------------

    /// <summary>Markers the bar has room for: the most stages a catalogue row gives (5 + 3 middle + boss).</summary>
    public const int MaxStageMarkers = 9;

    private static void LevelPanel(SceneObject root, MainForm f)
    {
        var start = Screen(root, "StartForm", active: false);
        f.StartForm = start;

        var bar = Node(start, "Bar", 0, 480);
        Spr(bar, "panel_dark", 700, 120, new UiColour(255, 255, 255, 200)).RaycastTarget = false;
        f.checkPoint = TextNode(bar, "checkPoint", "", 44, -250, 18, Gold, outline: true);
        f.score = TextNode(bar, "score", "0", 60, 0, 16, Cream, outline: true);
        TextNode(bar, "ScoreCaption", "level.score", 20, 0, -38, new UiColour(190, 198, 230));

        // Stage markers under the bar, one per stage of the big level (the most a catalogue row gives);
        // the level flow shows as many as the level has and centres the row. Each marker is a fixed cell
        // so the ring round the current stage does not move the others.
        var starsRow = Node(bar, "stars", 0, -62);
        starsRow.Add(new Widget { Size = new Vector2(MaxStageMarkers * 52, 48), RaycastTarget = false });
        f.starsTB = starsRow.Add(new Table { Columns = 0, Padding = new Vector2(2, 0) });
        for (int i = 0; i < MaxStageMarkers; i++)
        {
            var s = Node(starsRow, "star" + (i + 1), i * 52, 0);
            s.Add(new Widget { Size = new Vector2(48, 48), RaycastTarget = false });
            Deco(Node(s, "Mark"), "Interface_guankashu_2", 38, 38);
            Deco(Node(s, "Now", active: false), "marker_ring", 48, 48);
            f.stars.Add(s);
        }
        // A big level with more stages than markers counts them instead, in the markers' place.
        f.starsProgress = TextNode(bar, "starsProgress", "1/1", 30, 0, -62, Cream, outline: true);
        f.starsProgress.Owner.SetActive(false);
        // The stage's name under the markers (and the count), for a moment as each structure goes up: above
        // the play field, so it covers neither the structure nor the first-run pointer.
        f.stageName = TextNode(bar, "stageName", "", 29, 0, -110, Gold, outline: true);
        f.stageName.OutlineWidth = 3;
        f.stageName.RaycastTarget = false;
        f.stageName.Owner.SetActive(false);

        IconBtn(bar, "Quit", "btn_red", "home", 290, 0, 88, f, nameof(MainForm.QuitGame));

        // The grade that pops after a cleared stage, and the two score pop-ups the level flow copies.
        var grade = Node(start, "acieveSP", 0, 260, active: false);
        Deco(grade, "grade_1", 220, 120);
        TextNode(grade, "Word", "grade.1", 44, 0, -92, Gold, outline: true).OutlineWidth = 3;
        f.acieveSP = grade;
        var small = Node(start, "scroeLB", 0, 120, active: false);
        Text(small, "+1", 44, Cream, outline: true);
        f.scroeLB = small;
        // One pop per shot beside the score, summing the blocks it brought down.
        var shotPop = Node(bar, "shotScore", 150, 16, active: false);
        Text(shotPop, "+1", 48, Gold, outline: true).OutlineWidth = 3;
        f.shotScoreLB = shotPop;
        var big = Node(start, "bigScoreLB", 0, 120, active: false);
        Text(big, "+5", 64, Gold, outline: true);
        f.bigScoreLB = big;

        // Where to click, on the first stages of a first run.
        var pointer = Node(start, "tipPointer", 0, 0, active: false);
        Deco(pointer, "tip_pointer", 110, 110);
        pointer.Add(new ScalePulse { Amplitude = 0.12f, Period = 0.8f });
        f.tipPointer = pointer;

        // Special shot: charge ring, bullet icon, armed mark (index 1), lock.
        var special = Node(start, "specialBtn", 270, -440, active: false);
        Spr(special, "btn_round", 170, 170);
        Bind(special, f, nameof(MainForm.SetSpecicalFire));
        special.Add(new ScalePulse { Amplitude = 0.06f, Period = 0.9f });
        var face = Node(special, "Face");
        var ring = Deco(Node(face, "rocketSp"), "gauge_ring", 170, 170, Gold);
        ring.FillMode = FillMode.Radial360;
        ring.FillAmount = 0;
        f.rocketSp = ring.Owner;
        f.specialicon = Node(face, "specialicon", 0, 4);
        Deco(f.specialicon, "bullet_1", 96, 96);
        var armed = Node(special, "Armed", 0, 0, active: false);
        Deco(armed, "light_rays", 240, 240, new UiColour(255, 230, 120, 200));
        TextNode(armed, "Text", "level.fire", 30, 0, -96, Gold, outline: true);
        var lockSp = Node(special, "lockSp", 0, 0);
        // A round shade, so the locked button keeps its round shape.
        Spr(lockSp, "btn_round", 160, 160, new UiColour(40, 44, 70, 190));
        Deco(Node(lockSp, "Lock", 0, 10), "icon_lock", 70, 70);
        var watch = Node(lockSp, "Video", 0, -50);
        Deco(watch, "video", 48, 48);
        Bind(lockSp, f, nameof(MainForm.UnlockSpecialBullets));
        // Said (with a shake) when the button is pressed before the charge is full.
        var charging = TextNode(special, "Charging", "", 30, -30, 104, Cream, outline: true);
        charging.Owner.SetActive(false);
        f.chargingLB = charging;
        f.lockSp = lockSp;
        f.specialBtn = special;

        // Hard level: extra balls for a video.
        var hard = Screen(start, "hardLevelTips", active: false, depth: 10);
        Dim(hard, alpha: 120);
        var hp = Node(hard, "Box", 0, 60);
        Spr(hp, "panel", 560, 460);
        TextNode(hp, "Title", "hard.title", 52, 0, 160, new UiColour(230, 80, 60), outline: false);
        Deco(Node(hp, "Icon", -60, 50), "icon_ball", 96, 96);
        TextNode(hp, "Amount", "+3", 64, 60, 50, Kit.Ink);
        TextNode(hp, "Text", "hard.text", 26, 0, -40, Soft);
        var watchBtn = Btn(hp, "Watch", "btn_green", "hard.get", 0, -130, 300, 100, 42, f, nameof(MainForm.ShowHardLVAds));
        watchBtn.Find("Text")!.Transform.LocalPosition = new Vector3(30, 4, 0); // room for the video icon
        Deco(Node(watchBtn, "Video", -80, 4), "video", 52, 52);
        var pass = Node(hp, "Pass", 0, -230);
        Text(pass, "hard.pass", 30, Cream, outline: true);
        pass.GetComponent<Label>()!.RaycastTarget = true;
        Bind(pass, f, nameof(MainForm.PassExtraBall));
        f.hardLevelTips = hard;
    }

    // ---------------- shop ----------------

    private static void Shop(SceneObject root, MainForm f)
    {
        var shop = Screen(root, "SkinForm", active: false);
        f.SkinForm = shop;
        Spr(Node(shop, "Backdrop"), "dim", Kit.DimWidth, Kit.DimHeight, new UiColour(24, 30, 64, 235));
        var title = Node(shop, "Title", 0, 440);
        Text(title, "shop.title", 80, Gold, outline: true, shadow: true);
        IconBtn(shop, "Back", "btn_red", "home", -290, 440, 96, f, nameof(MainForm.ReturnMain));

        f.paoSkinTg = Tab(shop, "paoSkinTg", "shop.cannons", -150, 320, true, out f.ShowCannonTips);
        f.scenSkinTg = Tab(shop, "scenSkinTg", "shop.scenes", 150, 320, false, out f.ShowSceneTips);
        f.SkinBtn = f.paoSkinTg;

        var shopMsg = Boxes.TipBox(shop, "mainMessageBox", "shop.unlock_title", ("lock_small", "icon_diamond"), null, marks: true);
        var buyBox = Boxes.TipBox(shop, "WantBuyPanel", "shop.buy_title", ("", "icon_diamond"), "shop.buy");
        var noAds = Boxes.TipBox(shop, "ShopNoAdsTips", "tips.title", ("", ""), null);
        f.ShopNoAdsTips = noAds;

        var (skinPage, skinScroll, skinGrid) = Page(shop, "SkinTypes", true);
        f.SkinTypes = skinPage;
        f.skinScroll = skinScroll;
        f.skinGrid = skinGrid;
        var (scenePage, sceneScroll, sceneGrid) = Page(shop, "SceneTypes", false);
        f.SceneTypes = scenePage;
        f.sceneScroll = sceneScroll;
        f.sceneGrid = sceneGrid;

        f.skinItem = Entries.SkinEntry(skinPage, f, shopMsg, noAds, buyBox);
        f.sceneItem = Entries.SceneEntry(scenePage, f, shopMsg, noAds, buyBox);

        // Boxes draw above the pages.
        foreach (var box in new[] { shopMsg.Owner, buyBox.Owner, noAds.Owner })
        {
            box.SetParent(null);
            box.SetParent(shop);
        }
    }

    private static Toggle Tab(SceneObject parent, string name, string caption, float x, float y, bool on, out SceneObject? hint)
    {
        var o = Node(parent, name, x, y);
        Spr(o, "btn_grey", 280, 92);
        var check = Node(o, "Checkmark", 0, 0, active: on);
        Deco(check, "btn_yellow", 280, 92);
        TextNode(o, "Text", caption, 36, 0, 4, Cream, outline: true);
        hint = RedPoint(o, 126, 36);
        return o.Add(new Toggle { Group = 1, IsOn = on, Checkmark = check });
    }

    private static (SceneObject Page, ScrollView Scroll, Grid Grid) Page(SceneObject shop, string name, bool active)
    {
        var page = Node(shop, name, 0, 0, active);
        page.Add(new Widget { Size = new Vector2(720, 1280) });
        var view = Node(page, "Scroll", 0, -170);
        view.Add(new Panel { Clip = true, Size = new Vector2(680, 880) });
        var content = Node(view, "Grid", 0, 300);
        content.Add(new Widget { Size = new Vector2(660, 280), RaycastTarget = false });
        var grid = content.Add(new Grid { MaxPerLine = 3, CellWidth = 222, CellHeight = 290, Pivot = new Vector2(0.5f, 1f) });
        var scroll = view.Add(new ScrollView { Vertical = true, Content = content });
        return (page, scroll, grid);
    }

    // ---------------- always on top: diamonds ----------------

    private static void TopBar(SceneObject root, MainForm f)
    {
        var bar = Node(root, "zuanshiObj", 230, 590);
        Spr(bar, "panel_dark", 220, 70, new UiColour(255, 255, 255, 220)).RaycastTarget = false;
        Deco(Node(bar, "Icon", -80, 2), "icon_diamond", 58, 58);
        f.zuanshi = TextNode(bar, "zuanshi", "0", 40, 20, 2, Cream, outline: true);
        f.zuanshiObj = bar;
    }

    // ---------------- panels driven by the level flow ----------------

    private static void LevelFlowPanels(SceneObject root, MainForm f, Func<string, bool> templateExists)
    {
        var mengban = Node(root, "mengban", active: false);
        Spr(mengban, "dim", Kit.DimWidth, Kit.DimHeight, new UiColour(10, 14, 34, 170));
        f.mengban = mengban;

        f.victoryPanel = Nested(root, "victoryPanel", "UI/UIForms/Panels/VictoryPanel", templateExists);
        // Named as the panel names itself: its skin events are told apart by that name.
        f.newGetPanel = Nested(root, "NewGetPanel", "UI/UIForms/Panels/NewGetPanel", templateExists);
        f.showSuperFire = Nested(root, "showSuperFire", "UI/UIForms/Panels/SuperFirePanel", templateExists);

        var boss = Node(root, "bossPanel", 0, 200, active: false);
        Spr(boss, "btn_red", 720, 150, new UiColour(255, 255, 255, 235)).RaycastTarget = false;
        TextNode(boss, "Text", "level.boss", 80, 0, 6, Gold, outline: true);
        f.bossPanel = boss;

        var tips = Node(root, "getTipsPanel", 0, 330, active: false);
        Spr(tips, "panel", 420, 150).RaycastTarget = false;
        f.newGetIcon = Node(tips, "newGetIcon", -120, 0);
        Deco(f.newGetIcon, "skin_cannon_2", 110, 110);
        TextNode(tips, "Text", "level.new_skin", 52, 60, 0, new UiColour(230, 80, 60));
        f.getTipsPanel = tips;

        const string boxPanel = "UI/UIForms/Panels/BaoxiangPanel";
        if (templateExists(boxPanel)) f.baoxiangAnim = Nested(root, "baoxiangAnim", boxPanel, templateExists);
        else f.baoxiangAnim = OwnBox(root);

        f.addzuanshi = FlyIn(root, "addzuanshi", "icon_diamond");
        Rest(root, f);
    }

    /// <summary>The box of our own, used while the result panels provide none.</summary>
    private static SceneObject OwnBox(SceneObject root)
    {
        var box = Node(root, "baoxiangAnim", 0, 80, active: false);
        Deco(Node(box, "Rays"), "light_rays", 520, 520, new UiColour(255, 230, 140, 200));
        Deco(Node(box, "Box"), "box_closed", 300, 300);
        box.Add(new Animator { Clips = [BoxClip()], DefaultClip = BoxClip().Name });
        return box;
    }

    private static void Rest(SceneObject root, MainForm f)
    {
        f.addpaodan = FlyIn(root, "addpaodan", "icon_ball");

        var count = Screen(root, "countDownTrans", active: false, depth: 10);
        var cb = Node(count, "Ring", 0, 120);
        Deco(cb, "btn_round", 220, 220, new UiColour(255, 255, 255, 230));
        f.countDownLB = TextNode(cb, "countDownLB", "5", 110, 0, 6, Gold, outline: true);
        TextNode(count, "OutOfBalls", "level.out_of_balls", 56, 0, 290, Cream, outline: true).OutlineWidth = 3;
        TextNode(count, "Falling", "level.falling", 32, 0, -40, Cream, outline: true);
        f.countDownTrans = count;

        f.failure = Node(root, "failure", active: false);
        f.failedSP = Node(root, "failedSP", active: false);
    }

    /// <summary>The box drops in with a bounce, wobbles as if something rattled inside, and its light turns.</summary>
    private static AnimationClip BoxClip()
    {
        static AnimationKey K(float t, float x, float y, float z) => new() { Time = t, Value = new Vector3(x, y, z) };
        return new AnimationClip
        {
            Name = "Take 001",
            Tracks =
            [
                new AnimationTrack { Target = "Box", Property = AnimatedProperty.Scale, Keys = [K(0, 0.3f, 0.3f, 1), K(0.25f, 1.15f, 1.15f, 1), K(0.4f, 1, 1, 1), K(1.2f, 1, 1, 1), K(1.35f, 1.12f, 0.9f, 1), K(1.5f, 1, 1, 1)] },
                new AnimationTrack { Target = "Box", Property = AnimatedProperty.Rotation, Keys = [K(0.4f, 0, 0, 0), K(0.55f, 0, 0, 8), K(0.7f, 0, 0, -8), K(0.85f, 0, 0, 6), K(1f, 0, 0, -6), K(1.15f, 0, 0, 0)] },
                new AnimationTrack { Target = "Rays", Property = AnimatedProperty.Rotation, Keys = [K(0, 0, 0, 0), K(1.5f, 0, 0, 90)] },
                new AnimationTrack { Target = "Rays", Property = AnimatedProperty.Scale, Keys = [K(0, 0, 0, 1), K(0.4f, 1, 1, 1)] },
            ],
        };
    }

    private static SceneObject FlyIn(SceneObject root, string name, string icon)
    {
        var o = Node(root, name, 0, 0, active: false);
        TextNode(o, "Text", "+ 0", 48, 50, 0, Gold, outline: true);
        Deco(Node(o, "Icon", -40, 0), icon, 64, 64);
        return o;
    }

    private static SceneObject Nested(SceneObject root, string name, string template, Func<string, bool> exists)
    {
        var o = Node(root, name, active: false);
        // The path goes into the name with "|" for "/", so that paths through the object stay intact.
        if (exists(template)) o.Name = name + "@" + template.Replace('/', '|');
        return o;
    }

    /// <summary>"Level N complete" over the play field at the end of a big level without a boss.</summary>
    private static void LevelBanner(SceneObject root, MainForm f)
    {
        var banner = Node(root, "levelBanner", 0, 200, active: false);
        Spr(banner, "btn_green", 640, 200, new UiColour(255, 255, 255, 240)).RaycastTarget = false;
        var title = TextNode(banner, "Title", "", 64, 0, 30, Gold, outline: true);
        title.MaxWidth = 600;
        var score = TextNode(banner, "Score", "", 40, 0, -50, Cream, outline: true);
        score.MaxWidth = 600;
        f.levelBanner = banner;
    }

    // ---------------- settings and the quit question ----------------

    private static void Settings(SceneObject root, MainForm f)
    {
        var panel = Screen(root, "setting", active: false, depth: 10);
        f.setting = panel.Transform;
        Dim(panel, alpha: 130);
        var box = Node(panel, "Box", 0, 0);
        Spr(box, "panel", 580, 750);
        TextNode(box, "Title", "settings.title", 52, 0, 305, Kit.Ink);
        CloseBtn(box, 260, 345, 76, f, nameof(MainForm.ShowSetting));
        f.musicBtn = Setting(box, "musicBtn", "sound", "settings.sound", 185, f, nameof(MainForm.OnClickMusicBtn));
        f.zhendongBtn = Setting(box, "zhendongBtn", "vibrate", "settings.vibration", 75, f, nameof(MainForm.OnClickZhendong));
        f.fullscreenBtn = Setting(box, "fullscreenBtn", "fullscreen", "settings.fullscreen", -35, f, nameof(MainForm.OnClickFullscreen));
        f.motionBtn = Setting(box, "motionBtn", "motion", "settings.motion", -145, f, nameof(MainForm.OnClickReducedMotion));
        f.languageBtn = LanguageSetting(box, -255, f);
        // Filled in with the build's version when the form opens.
        f.versionLB = TextNode(box, "Version", "", 24, 0, -338, Soft).Owner;
        Volumes(panel);
    }

    /// <summary>The language row: the button names the language shown now, in that language; a click switches.</summary>
    private static SceneObject LanguageSetting(SceneObject box, float y, MainForm f)
    {
        var b = Node(box, "languageBtn", 150, y);
        Spr(b, "btn_blue", 170, 90);
        Bind(b, f, nameof(MainForm.OnClickLanguage));
        TextNode(b, "Text", "lang.name", 32, 0, 4, Cream, outline: true);
        var label = TextNode(box, "languageBtnCaption", "settings.language", 34, -110, y, Kit.Ink);
        label.Alignment = TextAlignment.Left;
        label.Pivot = new Vector2(0.5f, 0.5f);
        return b;
    }

    /// <summary>The music and effects volumes, in a small box of their own under the settings box.</summary>
    private static void Volumes(SceneObject panel)
    {
        var box = Node(panel, "Volumes", 0, -485); // under the settings box, which reaches down to -375
        Spr(box, "panel", 580, 200);
        VolumeRow(box, "MusicVolume", "settings.music", 42, effects: false);
        VolumeRow(box, "EffectsVolume", "settings.effects", -48, effects: true);
    }

    private static void VolumeRow(SceneObject box, string name, string caption, float y, bool effects)
    {
        var row = Node(box, name, 0, y);
        var control = row.Add(new VolumeControl { effects = effects });
        var label = TextNode(row, "Caption", caption, 34, -110, 0, Kit.Ink);
        label.Alignment = TextAlignment.Left;
        label.Pivot = new Vector2(0.5f, 0.5f);
        Btn(row, "Lower", "btn_grey", "-", 40, 0, 80, 70, 44, control, nameof(VolumeControl.Lower));
        control.value = TextNode(row, "Value", "100%", 32, 135, 0, Kit.Ink);
        Btn(row, "Raise", "btn_green", "+", 230, 0, 80, 70, 44, control, nameof(VolumeControl.Raise));
    }

    /// <summary>
    /// A setting row: the switch (child 0 its "on" face, child 1 the "off" face laid over it) and its caption.
    /// Every switch shows its state the same way: its icon and ON on green, its struck-out icon and OFF on grey.
    /// </summary>
    private static SceneObject Setting(SceneObject box, string name, string icon, string caption, float y, MainForm f, string method)
    {
        var b = Node(box, name, 150, y);
        Spr(b, "btn_green", 170, 90);
        Bind(b, f, method);
        var on = Node(b, "On", 0, 0);
        Deco(Node(on, "Icon", -45, 4), icon + "_on", 60, 60);
        TextNode(on, "Text", "settings.on", 34, 28, 4, Cream, outline: true);
        var off = Node(b, "Off", 0, 0, active: false);
        Deco(off, "btn_grey", 170, 90);
        Deco(Node(off, "Icon", -45, 4), icon + "_off", 60, 60);
        TextNode(off, "Text", "settings.off", 34, 28, 4, Cream, outline: true);
        var label = TextNode(box, name + "Caption", caption, 34, -110, y, Kit.Ink);
        label.Alignment = TextAlignment.Left;
        label.Pivot = new Vector2(0.5f, 0.5f);
        return b;
    }

    /// <summary>The first-run tip: one line on a banner above the cannon; any click sends it away.</summary>
    private static void FirstTip(SceneObject root, MainForm f)
    {
        // A layer of its own above the panels (the hard-level offer among them), catching no click; the banner
        // sits low, clear of the offer's buttons and above the ball counter.
        var layer = Screen(root, "firstTip", active: false, depth: 30);
        var tip = Node(layer, "Box", 0, -268);
        Spr(tip, "tip_box", 640, 110, new UiColour(255, 255, 255, 240), depth: 20).RaycastTarget = false;
        var text = TextNode(tip, "Text", "", 27, 0, 8, Kit.Ink);
        text.Depth = 21;
        text.RaycastTarget = false;
        var hint = TextNode(tip, "Hint", "tip.continue", 20, 0, -34, Soft);
        hint.Depth = 21;
        hint.RaycastTarget = false;
        f.firstTip = layer;
    }

    private static void Confirm(SceneObject root, MainForm f)
    {
        var c = Screen(root, "confirm", active: false, depth: 10);
        Dim(c, alpha: 150);
        var box = Node(c, "Box", 0, 40);
        Spr(box, "panel", 560, 420);
        TextNode(box, "Title", "pause.title", 56, 0, 140, Kit.Ink);
        TextNode(box, "Text", "pause.text", 32, 0, 60, Soft);
        Choice(box, "Quit", ChoiceKind.Leave, "pause.home", -125, -80, 230, 100, 40, f, nameof(MainForm.ReturnMain));
        Choice(box, "Continue", ChoiceKind.Confirm, "pause.play", 125, -80, 230, 100, 40, f, nameof(MainForm.ContinueGame));
        f.confirm = c;
    }
}
