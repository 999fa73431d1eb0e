/*
 * Builds the object trees of the result screens, the diamond box and the leaderboard in memory,
 * for Program.Main to write out as JSON templates. Nearly every builder follows one path: make a
 * root, attach the form component, hang named children under it, store the ones the form needs in
 * its fields, bind the buttons to its methods, and return the root. BaoxiangPanel has no form,
 * only an Animator that finds its children by name. The builders share no state and do not call
 * each other, so their order is free. Main writes BattleForm and RankForm beside the main form,
 * the others under Panels/.
 */
using System.Numerics;
using Bombard.Engine.Effects;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using Bombard.Lang;
using Bombard.Ui;
using static Bombard.Tools.FormGen.Kit;

namespace Bombard.Tools.FormGen;

/// <summary>The panels the main form nests by reference (each its own template under Panels/).</summary>
internal static class Panels
{
    /// <summary>The special bullet won: its icon large on rays, and how many.</summary>
    public static SceneObject SuperFirePanel()
    {
        // This object name is separate from the template's file name, which comes from the table
        // in Program.Main.
        var root = new SceneObject("showSuperFire");
        var plane = root.Add(new SuperFirePlane());
        Spr(Node(root, "Dim"), "dim", DimWidth, DimHeight, new UiColour(0, 0, 0, 150));
        var board = Node(root, "Board");
        Spr(board, "panel", 520, 560);
        Deco(Node(board, "Rays", 0, 50), "light_rays", 460, 460, new UiColour(255, 240, 160, 170));
        var ribbon = Node(board, "Ribbon", 0, 260);
        Deco(ribbon, "btn_blue", 400, 100);
        var title = Node(ribbon, "Title");
        title.Add(new Label { Text = "", FontSize = 40, Colour = new UiColour(255, 255, 255), Outline = true });
        title.Add(new LangText { Key = "superfire.title" });
        var icon = Node(board, "superFireIcon", 0, 50);
        // The scale enlarges the 160 icon to 160 * 2.2 = 352 across, which still leaves a rim of
        // the 460 wide rays around it.
        icon.Transform.LocalScale = new Vector3(2.2f, 2.2f, 1);
        plane.superFireIcon = Deco(icon, "bullet_1", 160, 160);
        var num = Node(board, "superFireNum", 0, -160);
        plane.superFireNum = num.Add(new Label { Text = "", FontSize = 44, Colour = new UiColour(235, 125, 30), Outline = true });
        return root;
    }

    /// <summary>A new cannon or scene on offer: its picture on rays, the price, take it or close.</summary>
    public static SceneObject NewGetPanel()
    {
        var root = new SceneObject("NewGetPanel");
        var panel = root.Add(new NewGetPanel());
        var board = Node(root, "Board");
        Spr(board, "panel", 600, 760);
        Deco(Node(board, "Rays", 0, 90), "light_rays", 520, 520, new UiColour(255, 240, 160, 170));
        var ribbon = Node(board, "Ribbon", 0, 360);
        Deco(ribbon, "btn_red", 440, 110);
        panel.m_new = Node(ribbon, "m_new").Add(Plain(44, new UiColour(255, 255, 255)));
        panel.newIcon = Deco(Node(board, "newIcon", 0, 90), "skin_cannon_2", 310, 300);
        panel.m_new1 = Node(board, "m_new1", 0, -100).Add(Plain(32, new UiColour(235, 125, 30)));
        // Only this parent goes into a field of the panel, so one reference covers both the price
        // and its diamond.
        var price = Node(board, "zuanshiObj", 0, -170);
        Node(price, "price", 30).Add(Plain(38, new UiColour(255, 214, 64)));
        Deco(Node(price, "Diamond", -50), "icon_diamond", 56, 56);
        panel.zuanshiObj = price;
        var unlock = Node(board, "UnlockBtn", 0, -280);
        panel.UnlockBtn = Spr(unlock, "Receive", 320, 112);
        // The type is written in full because in an expression the bare name NewGetPanel finds the
        // method of this class. After "new" only types are looked up, so the short form works
        // there. Using nameof makes the build fail if the handler is renamed, instead of leaving a
        // stale name in the template.
        Bind(unlock, panel, nameof(Bombard.Ui.NewGetPanel.GetNewItem));
        unlock.Add(new ScalePulse { Amplitude = 0.05f });
        panel.UnlockText = Node(unlock, "UnlockText", 30).Add(Plain(40, new UiColour(255, 255, 255)));
        var close = Node(board, "CloseBtn", 260, 350);
        Spr(close, "btn_grey", 80, 80);
        Bind(close, panel, nameof(Bombard.Ui.NewGetPanel.Cancel));
        Deco(Node(close, "Icon", 0, 4), "close", 50, 50);
        return root;
    }

    /// <summary>The diamond box of a cleared big level: it drops in on rays, shakes, and diamonds spring out.</summary>
    public static SceneObject BaoxiangPanel()
    {
        var root = new SceneObject("baoxiangAnim");
        // Makes one key of a track. z defaults to 1 to suit the scale tracks; position keys must
        // pass 0 themselves, as in K(0.8f, -8, 4, 0), which gives (-8, 4, 0) at 0.8.
        static AnimationKey K(float t, float x, float y, float z = 1) => new() { Time = t, Value = new Vector3(x, y, z) };
        // The tracks name their targets as text: "Rays", "Box" and "Sparkles" must stay equal to
        // the names of the child nodes made below.
        root.Add(new Animator
        {
            Clips =
            [
                new AnimationClip
                {
                    // Must match DefaultClip. The tracks are timed against each other: the box
                    // pops to 1.2 and settles at 0.7, shakes from 0.75 to 0.95, and only then do
                    // the gems leave scale 0, overshoot to 1.2 and rest at 1.5 together with the
                    // rays.
                    Name = "Take 001",
                    Tracks =
                    [
                        new AnimationTrack { Target = "Rays", Property = AnimatedProperty.Scale, Keys = [K(0, 0.2f, 0.2f), K(0.5f, 1.15f, 1.15f), K(1.5f, 1, 1)] },
                        new AnimationTrack { Target = "Box", Property = AnimatedProperty.Scale, Keys = [K(0, 0.3f, 0.3f), K(0.25f, 1.2f, 1.2f), K(0.4f, 0.92f, 0.92f), K(0.55f, 1.06f, 1.06f), K(0.7f, 1, 1)] },
                        new AnimationTrack { Target = "Box", Property = AnimatedProperty.Position, Keys = [K(0, 0, 0, 0), K(0.75f, 0, 0, 0), K(0.8f, -8, 4, 0), K(0.85f, 8, -2, 0), K(0.9f, -6, 2, 0), K(0.95f, 0, 0, 0)] },
                        new AnimationTrack { Target = "Sparkles", Property = AnimatedProperty.Scale, Keys = [K(0, 0, 0), K(0.95f, 0, 0), K(1.2f, 1.2f, 1.2f), K(1.5f, 1, 1)] },
                    ],
                },
            ],
            DefaultClip = "Take 001",
        });
        Deco(Node(root, "Rays", 0, 40), "light_rays", 720, 720, new UiColour(255, 236, 140, 210));
        // Placed without an offset, in line with the position track, whose first and last keys are
        // (0, 0, 0).
        Deco(Node(root, "Box"), "box_closed", 330, 300);
        // One parent holds the gems so that a single scale track drives them. Scaling the parent
        // scales their offsets too, which makes them fly outwards: the gem at (-170, 120) passes
        // (-204, 144) at the 1.2 peak before it settles.
        var sparkles = Node(root, "Sparkles", 0, 60);
        (float x, float y, float size)[] gems = [(-170, 120, 70), (160, 150, 60), (-120, 230, 50), (110, 260, 56), (0, 300, 64), (-220, 20, 44), (220, 40, 48)];
        for (int i = 0; i < gems.Length; i++) Deco(Node(sparkles, "Gem" + i, gems[i].x, gems[i].y), "icon_diamond", gems[i].size, gems[i].size);
        var title = Node(root, "Title", 0, -230);
        title.Add(Plain(56, new UiColour(255, 214, 64)));
        title.Add(new LangText { Key = "victory.box" });
        return root;
    }

    /// <summary>A cleared stage: the grade in stars above, the score and best, the box's diamonds, the two video offers and go on.</summary>
    public static SceneObject VictoryPanel()
    {
        var root = new SceneObject("victoryPanel");
        var form = root.Add(new VictoryForm());
        Spr(Node(root, "Dim"), "dim", DimWidth, DimHeight, new UiColour(0, 0, 0, 150));
        var top = Node(root, "Top", 0, 350);
        Deco(Node(top, "Line"), "bar_fill", 400, 18);
        // Adds a disc with a label under Top and returns the label, so the caller can store it in
        // the form. The name given becomes the node's name; a null tint is passed on to Deco, as
        // for the middle disc.
        Label Star(string name, float x, float size, float font, UiColour? tint, UiColour colour)
        {
            var o = Node(top, name, x);
            Deco(o, "btn_round", size, size, tint);
            return Node(o, "Text").Add(Plain(font, colour));
        }
        var side = new UiColour(180, 180, 200, 255);
        form.clearScoreL = Star("clearScoreL", -170, 84, 34, side, new UiColour(255, 255, 255));
        form.clearScore = Star("clearScore", 0, 120, 50, null, new UiColour(255, 214, 64));
        form.clearScoreR = Star("clearScoreR", 170, 84, 34, side, new UiColour(255, 255, 255));

        var board = Node(root, "Board", 0, -110);
        Spr(board, "panel", 620, 720);
        var ribbon = Node(board, "Ribbon", 0, 330);
        Deco(ribbon, "btn_green", 440, 110);
        var title = Node(ribbon, "Title");
        title.Add(Plain(48, new UiColour(255, 255, 255)));
        title.Add(new LangText { Key = "victory.title" });
        form.clearBestPoint = Node(board, "clearBestPoint", 0, 240).Add(Plain(30, new UiColour(235, 125, 30)));
        form.clearCheckPoint = Node(board, "clearCheckPoint", 0, 180).Add(Plain(68, new UiColour(255, 160, 40)));
        // Of this group only the randomGold label is handed to the form; the rays, chest and
        // diamond are fixed decoration.
        var box = Node(board, "Box", 0, 20);
        Deco(Node(box, "Rays"), "light_rays", 380, 380, new UiColour(255, 240, 160, 160));
        Deco(Node(box, "Chest"), "box_closed", 220, 200);
        Deco(Node(box, "Diamond", -40, -120), "icon_diamond", 60, 60);
        form.randomGold = Node(box, "randomGold", 30, -120).Add(Plain(40, new UiColour(255, 214, 64)));

        var grid = Node(board, "Vgrid", 0, -200);
        // The grid places the two buttons, so neither gets an offset of its own. Cells are 340
        // wide, so between the 320 and the 280 wide button there remains 340 - 160 - 140 = 40. A
        // wider button needs a wider cell.
        form.Vgrid = grid.Add(new Grid { Arrangement = GridArrangement.Horizontal, CellWidth = 340, CellHeight = 110, Pivot = new Vector2(0.5f, 0.5f) });
        var random = Node(grid, "RandomBtn");
        Spr(random, "btn_green", 320, 100);
        Bind(random, form, nameof(VictoryForm.DoubleReward));
        random.Add(new ScalePulse { Amplitude = 0.05f });
        Deco(Node(random, "Video", -115), "video", 64, 64);
        // Kept in a local because Plain leaves the text empty and sets no width limit. With
        // MaxWidth 210, text centred at x 35 reaches left to -70, clear of the video icon, which
        // ends at -115 + 32 = -83.
        var times = Plain(40, new UiColour(255, 255, 255));
        times.Text = "\u00d75 = 500";
        times.MaxWidth = 210;
        Node(random, "Text", 35).Add(times);
        // The form gets the whole button object here, as with SpecialShellBtn, not just its sprite
        // or label.
        form.RandomBtn = random;
        var shell = Node(grid, "SpecialShellBtn");
        Spr(shell, "btn_blue", 280, 100);
        Bind(shell, form, nameof(VictoryForm.BulletReward));
        Deco(Node(shell, "Video", -105), "video", 56, 56);
        form.SpecialShellIcon = Deco(Node(shell, "SpecialShellIcon", -30), "bullet_3", 70, 70);
        form.SpecialShellNum = Node(shell, "SpecialShellNum", 65).Add(Plain(34, new UiColour(255, 255, 255)));
        form.SpecialShellBtn = shell;

        var go = Node(board, "ContinueBtn", 0, -310);
        Spr(go, "btn_yellow", 240, 80);
        // The continue button runs BoxBtn, so look there, not for a handler named after the
        // button.
        Bind(go, form, nameof(VictoryForm.BoxBtn));
        var text = Node(go, "Text");
        text.Add(Plain(34, new UiColour(255, 255, 255)));
        text.Add(new LangText { Key = "victory.continue" });
        return root;
    }

    /// <summary>Out of balls: the score, a count-down ring over the video revive, then retry or home; the rank list in the corner.</summary>
    public static SceneObject BattleForm()
    {
        // Depths step up from 50 here to 60 for RankForm and 61 for its clipped list; keep that
        // order when changing one of them.
        var root = Screen(null, "BattleForm", depth: 50);
        var form = root.Add(new BattleForm());
        Spr(Node(root, "Dim"), "dim", DimWidth, DimHeight, new UiColour(0, 0, 0, 170));
        var board = Node(root, "Board", 0, 40);
        Spr(board, "panel", 620, 820);
        var ribbon = Node(board, "Ribbon", 0, 400);
        Spr(ribbon, "btn_red", 460, 110);
        Keyed(Node(ribbon, "Title"), 50, new UiColour(255, 255, 255), "failed.title");
        form.goodPoint = Node(board, "goodPoint", 0, 300).Add(Plain(32, new UiColour(235, 125, 30)));
        Keyed(Node(board, "ScoreCaption", 0, 240), 28, new UiColour(120, 170, 230), "level.score");
        var score = Plain(72, new UiColour(255, 160, 40));
        // Plain starts with empty text, so the template is given a "0" to carry from the start.
        score.Text = "0";
        form.benci = Node(board, "benci", 0, 180).Add(score);

        // The revive offer and the failure buttons are two groups, each held by the form, so each
        // can be switched as a whole. The revive button ends at -40 - 190 - 50 = -280, just where
        // the top of the failure row begins (-330 + 50), so there is no room to grow either
        // without moving the other.
        var revive = Node(board, "revive", 0, -40);
        Spr(Node(revive, "RingBack"), "gauge_ring", 230, 230, new UiColour(40, 40, 70, 200));
        form.countDownSP = Spr(Node(revive, "countDownSP"), "gauge_ring", 230, 230, new UiColour(255, 214, 64, 255));
        // The ring lies over a dark one of the same sprite and size. It starts full at 1 and is
        // filled by angle from the top, so an amount of 0.25 would leave a quarter in yellow and
        // show the dark ring elsewhere.
        form.countDownSP.FillMode = FillMode.Radial360;
        form.countDownSP.FillOrigin = FillOrigin.Top;
        form.countDownSP.FillAmount = 1f;
        Spr(Node(revive, "Ball", 0, 14), "icon_ball", 90, 90);
        var plus = Plain(40, new UiColour(255, 214, 64));
        // Fixed text, tied to no value here and stored in no field; if the number of balls
        // changes, this has to be changed by hand.
        plus.Text = "+3";
        Node(revive, "Plus", 0, -50).Add(plus);
        var again = Node(revive, "ReviveBtn", 0, -190);
        Spr(again, "btn_green", 320, 100);
        Bind(again, form, nameof(Bombard.Ui.BattleForm.ShowAdvertisement));
        again.Add(new ScalePulse { Amplitude = 0.05f });
        Spr(Node(again, "Video", -105), "video", 70, 70);
        Keyed(Node(again, "Text", 30), 40, new UiColour(255, 255, 255), "failed.revive");
        form.revive = revive;

        // Starts inactive, while the revive group starts active, so the template opens on the
        // revive offer.
        var failure = Node(board, "failure", 0, -330, active: false);
        var retry = Node(failure, "ReStart", -120);
        Spr(retry, "btn_yellow", 200, 100);
        Bind(retry, form, nameof(Bombard.Ui.BattleForm.ReStart));
        Spr(Node(retry, "Icon"), "retry", 70, 70);
        var home = Node(failure, "Home", 120);
        Spr(home, "btn_red", 200, 100);
        Bind(home, form, nameof(Bombard.Ui.BattleForm.BackMainHome));
        Spr(Node(home, "Icon"), "home", 70, 70);
        form.failure = failure;

        var rank = Node(root, "RankBtn", 245, 345);
        Spr(rank, "btn_round", 92, 92);
        Bind(rank, form, nameof(Bombard.Ui.BattleForm.OpenRankForm));
        Spr(Node(rank, "Icon"), "rank", 60, 60);

        // A message box of its own inside the form, inactive at first. Its OK button is bound to
        // the MainMessageBox, not to the BattleForm, so the box handles its own closing.
        var tips = Node(root, "BattleNoAdsTips", active: false);
        Spr(tips, "tip_box", 560, 280);
        var box = tips.Add(new MainMessageBox());
        box.up = Node(tips, "up", 0, 50);
        box.tips1 = Node(box.up, "tips1").Add(Plain(34, new UiColour(255, 214, 64)));
        box.down = Node(tips, "down", 0, -10);
        box.tips2 = Node(box.down, "tips2").Add(Plain(30, new UiColour(255, 255, 255)));
        var ok = Node(tips, "OkBtn", 0, -90);
        Spr(ok, "btn_green", 200, 72);
        Bind(ok, box, nameof(MainMessageBox.HideTips));
        Deco(Node(ok, "Icon", -62, 2), "check", 40, 40);
        Keyed(Node(ok, "Text", 22, 2), 32, new UiColour(255, 255, 255), "tips.ok");
        form.BattleNoAdsTips = box;
        return root;
    }

    /// <summary>The leaderboard: a header, a recycled list of rows over a clipped view, the player's own row below.</summary>
    public static SceneObject RankForm()
    {
        var root = Screen(null, "RankForm", depth: 60);
        var form = root.Add(new RankForm());
        Spr(Node(root, "Dim"), "dim", DimWidth, DimHeight, new UiColour(0, 0, 0, 190));
        var board = Node(root, "Board");
        Spr(board, "panel", 660, 1120);
        var ribbon = Node(board, "Ribbon", 0, 545);
        Spr(ribbon, "btn_blue", 420, 110);
        Keyed(Node(ribbon, "Title"), 46, new UiColour(255, 255, 255), "rank.title");

        var header = Node(board, "Header", 0, 447);
        // The columns sit at x -245, -10 and 200 here, in the rows and in the player's bar; move
        // them together or the headings no longer stand over their values.
        var grey = new UiColour(120, 126, 160);
        Node(header, "Rank", -245).Add(new Label { Text = "", FontSize = 26, Colour = grey });
        // Add returns the label, not the object, so the node is fetched again by name; it was
        // added just above, so Find has it.
        header.Find("Rank")!.Add(new LangText { Key = "rank.rank" });
        // Same place, width and left alignment as the name cells below, so heading and names start
        // at the same edge: -10 - 110 = -120.
        Node(header, "Player", -10).Add(new Label { Text = "", FontSize = 26, Colour = grey, AutoSize = false, Size = new Vector2(220, 40), Alignment = TextAlignment.Left });
        header.Find("Player")!.Add(new LangText { Key = "rank.player" });
        Node(header, "Score", 200).Add(new Label { Text = "", FontSize = 26, Colour = grey });
        // The heading of the score column comes from the key rank.minutes.
        header.Find("Score")!.Add(new LangText { Key = "rank.minutes" });

        var view = Node(board, "iScrollView", 0, 20);
        view.Add(new Panel { Clip = true, Depth = 61, Size = new Vector2(620, 780) });
        var scroll = view.Add(new ScrollView());
        // Row 0 is centred on this point. With rows 90 high its top is at 340 + 45 = 385, just
        // inside the view's upper edge at 390.
        var grids = Node(view, "grids", 0, 340);
        // ItemSize must equal the row spacing of 100 used in the loop below. Rows are 90 high,
        // which leaves a gap of 10.
        form.grids = grids.Add(new WrapList { ItemSize = 100 });
        scroll.Content = grids;
        form.iScrollView = scroll;
        // Enough rows to fill the view while one scrolls out; the list refills them as it scrolls.
        for (int i = 0; i < 11; i++)
        {
            var row = Node(grids, "Row" + i, 0, -100 * i);
            Spr(row, "frame", 600, 90, new UiColour(255, 255, 255, 235));
            var info = row.Add(new RankInfo());
            var ink = new UiColour(70, 48, 30);
            // The rank icon and the rank number share the same spot, and RankInfo holds both.
            info.iSpriteRank = Spr(Node(row, "iSpriteRank", -245), "icon_1", 70, 70);
            info.txtRank = Node(row, "txtRank", -245).Add(new Label { Text = "", FontSize = 32, Colour = ink, Outline = false });
            info.txtCountry = Spr(Node(row, "txtCountry", -160), "qizhi_01", 66, 46);
            info.txtName = Node(row, "txtName", -10).Add(Cell(30, ink, false, 220, TextAlignment.Left));
            info.txtScore = Node(row, "txtScore", 200).Add(Cell(30, new UiColour(200, 90, 20), false, 160, TextAlignment.Right));
            // Only the first row is stored in the form; the others are reachable as children of
            // grids.
            if (i == 0) form.temp = info;
        }

        // Outside the scroll view, so it stays put while the list moves. The view ends at 20 - 390
        // = -370 and this bar begins at -455 + 55 = -400. It has no RankInfo: its labels go
        // straight into the form.
        var mine = Node(board, "MyBar", 0, -455);
        Spr(mine, "btn_yellow", 620, 110);
        var white = new UiColour(255, 255, 255);
        form.txtMyRank = Node(mine, "txtMyRank", -245).Add(Plain(36, white));
        form.txtMyCountry = Spr(Node(mine, "txtMyCountry", -160), "qizhi_01", 66, 46);
        form.txtMyName = Node(mine, "txtMyName", -10).Add(Cell(34, white, true, 220, TextAlignment.Left));
        form.txtMyScore = Node(mine, "txtMyScore", 200).Add(Cell(34, white, true, 160, TextAlignment.Right));

        var close = Node(board, "CloseBtn", 290, 540);
        Spr(close, "btn_grey", 84, 84);
        form.CloseBtn = Bind(close, form, nameof(Bombard.Ui.RankForm.CloseRank));
        Deco(Node(close, "Icon", 0, 4), "close", 52, 52);
        return root;
    }

    /// <summary>A fixed-width cell of a leaderboard row, 50 high.</summary>
    private static Label Cell(float size, UiColour colour, bool outline, float width, TextAlignment alignment) =>
        new() { Text = "", FontSize = size, Colour = colour, Outline = outline, AutoSize = false, Size = new Vector2(width, 50), Alignment = alignment };

    /// <summary>An outlined label showing a string table entry.</summary>
    private static void Keyed(SceneObject o, float size, UiColour colour, string key)
    {
        // The label starts empty and the template stores only the key, so wording is changed in
        // the string table, not here.
        o.Add(Plain(size, colour));
        o.Add(new LangText { Key = key });
    }

    /// <summary>An empty outlined label in the engine's own outline colour (the panels fill their labels at run time).</summary>
    private static Label Plain(float size, UiColour colour) => new() { Text = "", FontSize = size, Colour = colour, Outline = true };
}
