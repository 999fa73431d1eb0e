/*
 * Builds one fixed page that brings the widget kinds together under the interface root and returns
 * the widgets a test wants to reach directly. Positions are canvas units relative to the parent,
 * with y pointing up and the root's origin at the centre of a 720 by 1280 canvas. Build works
 * through small helpers that end in Add, which creates an object, attaches a widget and configures
 * it. Layout components are attached after their children exist, and the rank list refills a
 * handful of rows through a callback.
 */
using System.Numerics;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;

namespace Bombard.Engine.Tests.Ui;

/// <summary>A page with every widget kind, Chinese and Latin text side by side (the window check draws it).</summary>
internal static class UiSamplePage
{
    public static string BuildRes { get; } = FindBuildRes();

    private static string FindBuildRes()
    {
        // Climbs from the test binaries to the folder that holds Bombard.slnx, so the output depth
        // doesn't matter. Because this runs in a static initialiser, a missing root reaches the
        // caller as a TypeInitializationException around the one thrown below.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Bombard.slnx"))) return Path.Combine(d.FullName, "src", "Bombard", "BuildRes");
        throw new DirectoryNotFoundException("repository root not found");
    }

    /// <summary>
    /// The callback runs once the widget sits on its object, so it can call methods such as
    /// SetNativeSize on an attached component.
    /// </summary>
    private static T Add<T>(UiSystem ui, SceneObject parent, string name, float x, float y, Action<T> set) where T : Widget, new()
    {
        var o = ui.World.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        var w = o.AddComponent<T>();
        set(w);
        return w;
    }

    /// <summary>
    /// A width of zero means the sprite's native size, and the height is then ignored; LockIcon and
    /// Diamond rely on this. Pass both when giving a width, since h falls back to 0.
    /// </summary>
    private static Sprite Sprite(UiSystem ui, SceneObject parent, string name, string sprite, float x, float y, float w = 0, float h = 0)
        => Add<Sprite>(ui, parent, name, x, y, s =>
        {
            s.SpriteName = sprite;
            if (w > 0) s.Size = new Vector2(w, h);
            else s.SetNativeSize();
        });

    /// <summary>
    /// Outline and shadow exclude each other: a label without an outline gets a shadow instead.
    /// </summary>
    private static Label Text(UiSystem ui, SceneObject parent, string name, string text, float x, float y, float size, UiColour colour, bool outline = false, TextAlignment align = TextAlignment.Centre)
        => Add<Label>(ui, parent, name, x, y, l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Colour = colour;
            l.Outline = outline;
            l.Alignment = align;
            l.Shadow = !outline;
        });

    /// <summary>
    /// The button shares the object of its background sprite, while the text is a child raised 4
    /// units and so moves and scales with it.
    /// </summary>
    private static Button LabelledButton(UiSystem ui, SceneObject parent, string name, string sprite, string text, float x, float y, float w, float h)
    {
        var s = Sprite(ui, parent, name, sprite, x, y, w, h);
        Text(ui, s.Owner, "Label", text, 0, 4, 34, UiColour.White, outline: true);
        return s.Owner.AddComponent<Button>();
    }

    public sealed record Page(SceneObject Root, Label Title, Button Start, ScrollView Scroll, WrapList Rank, Sprite Gauge, Sprite Bar, Toggle TabA, Toggle TabB, ModelView Model);

    public static Page Build(UiSystem ui)
    {
        var ink = new UiColour(43, 35, 64);
        var root = ui.World.CreateObject("SamplePage", ui.Root);
        Sprite(ui, root, "Background", "panel", 0, 0, 680, 1220);
        var title = Text(ui, root, "Title", "炮塔大战 Bombard", 0, 560, 52, new UiColour(255, 196, 46), outline: true);
        Text(ui, root, "Subtitle", "最 佳 纪 录\n12345", -170, 470, 30, ink);
        Text(ui, root, "Level", "Lv.12  关卡 3/5", 170, 470, 30, ink);

        // Buttons: Chinese on the left, Latin on the right.
        var start = LabelledButton(ui, root, "Start", "btn_green", "开始游戏", -160, 370, 280, 96);
        LabelledButton(ui, root, "Play", "btn_blue", "Play!", 160, 370, 280, 96);
        LabelledButton(ui, root, "Shop", "btn_yellow", "商店", -160, 262, 280, 96);
        LabelledButton(ui, root, "Retry", "btn_red", "Retry", 160, 262, 280, 96);

        // Tabs: a toggle group with check marks.
        var tabs = ui.World.CreateObject("Tabs", root);
        tabs.Transform.LocalPosition = new Vector3(0, 160, 0);
        Toggle Tab(string name, string text, float x)
        {
            var s = Sprite(ui, tabs, name, "btn_grey", x, 0, 250, 74);
            Text(ui, s.Owner, "Label", text, 16, 3, 30, UiColour.White, outline: true);
            var mark = Sprite(ui, s.Owner, "Check", "check", -100, 4, 40, 40);
            // Group and checkmark are set in the initialiser, so the toggle has them from the
            // moment it is attached. Both tabs use group 7, which makes them one set.
            var t = s.Owner.AddComponent(new Toggle { Group = 7, Checkmark = mark.Owner }).As<Toggle>();
            return t;
        }
        var tabA = Tab("Cannons", "大炮 Cannon", -135);
        var tabB = Tab("Maps", "地图 Map", 135);
        // Switched on only after both tabs exist, so the group is complete by then.
        tabA.IsOn = true;

        // A grid of shop icons with lock overlays and levels.
        var grid = ui.World.CreateObject("Grid", root);
        for (int i = 0; i < 6; i++)
        {
            var cell = Sprite(ui, grid, $"{i + 1}", "frame", 0, 0, 128, 128);
            // Cells 0 to 2 show skin_cannon_1 to 3 and cells 3 to 5 show skin_scene_1 to 3; for i
            // = 4 the name is skin_scene_2.
            Sprite(ui, cell.Owner, "Icon", i < 3 ? $"skin_cannon_{i + 1}" : $"skin_scene_{i - 2}", 0, 0, 104, 100);
            // True for i = 2 and i = 5, so the last cannon and the last scene are the locked ones.
            if (i % 3 == 2)
            {
                Add<Sprite>(ui, cell.Owner, "Lock", 0, 0, s => { s.SpriteName = "dim"; s.Size = new Vector2(112, 112); s.Tint = new UiColour(20, 20, 40, 150); s.FillMode = FillMode.Radial360; s.FillOrigin = FillOrigin.Top; s.FillAmount = 0.6f; });
                Sprite(ui, cell.Owner, "LockIcon", "lock_small", 0, 0);
                Text(ui, cell.Owner, "Lv", "Lv 5", 0, -46, 24, UiColour.White, outline: true);
            }
        }
        // The cells were all created at (0, 0) and depend on this component for their places. Six
        // per line puts them in one row; scaled by 0.78 the column step is 109.2, so the first and
        // last columns are 546 apart and fit the 680 wide background.
        grid.AddComponent(new Grid { CellWidth = 140, CellHeight = 132, MaxPerLine = 6, Pivot = new Vector2(0, 1) });
        grid.Transform.LocalScale = new Vector3(0.78f, 0.78f, 1);
        grid.Transform.LocalPosition = new Vector3(-272, 40, 0);

        // Stars in a table, a bar gauge and a radial count-down.
        var stars = ui.World.CreateObject("Stars", root);
        stars.Transform.LocalPosition = new Vector3(-300, -50, 0);
        for (int i = 0; i < 5; i++) Sprite(ui, stars, $"Star{i}", i < 3 ? "star_on" : "star_off", 0, 0, 50, 50);
        stars.AddComponent(new Table { Padding = new Vector2(3, 0) });
        Sprite(ui, root, "BarBg", "bar_bg", 130, -76, 300, 40);
        // The fill is 8 units smaller than its background both ways, leaving a 4 unit rim. The
        // amount and the 65% text are separate constants and must be changed together.
        var bar = Add<Sprite>(ui, root, "BarFill", 130, -76, s => { s.SpriteName = "bar_fill"; s.Size = new Vector2(292, 32); s.FillMode = FillMode.Horizontal; s.FillAmount = 0.65f; });
        Text(ui, root, "BarText", "65% 能量", 130, -76, 24, UiColour.White, outline: true);
        var gauge = Add<Sprite>(ui, root, "Gauge", 240, -170, s => { s.SpriteName = "gauge_ring"; s.Size = new Vector2(110, 110); s.FillMode = FillMode.Radial360; s.FillOrigin = FillOrigin.Top; s.FillAmount = 0.7f; });
        Text(ui, gauge.Owner, "Count", "7", 0, 2, 44, new UiColour(255, 138, 61), outline: true);
        var special = Sprite(ui, root, "Special", "bullet_1", 80, -170, 100, 100);
        special.Owner.AddComponent<Button>();
        special.Owner.AddComponent<ScalePulse>();
        // A child of Special, so the red point follows its parent's position and scale.
        Sprite(ui, special.Owner, "Red", "red_point", 36, 36, 24, 24);
        Text(ui, root, "Tip", "是 否 购 买？\nBuy for 300", -200, -170, 28, ink);

        // The rank list: a clipped scroll view with a wrap-around list of 1001 rows.
        var view = ui.World.CreateObject("RankView", root);
        view.Transform.LocalPosition = new Vector3(0, -385, 0);
        Sprite(ui, view, "Back", "panel_dark", 0, 0, 600, 300);
        // The clip area is 20 units smaller than the back panel both ways, so rows are cut off 10
        // units inside its edge.
        view.AddComponent(new Panel { Clip = true, Size = new Vector2(580, 280), Depth = 1 });
        var scroll = view.AddComponent<ScrollView>();
        var content = ui.World.CreateObject("Content", view);
        // A 60 high row centred on this origin has its top at 110 + 30 = 140, exactly the upper
        // edge of the 280 high clip area.
        content.Transform.LocalPosition = new Vector3(0, 110, 0);
        scroll.Content = content;
        // Five rows stand in for all 1001 entries: at 66 units each they cover 330, more than the
        // 280 visible. The child names are keys for the callback below, which fails on a null if
        // one is renamed.
        for (int i = 0; i < 5; i++)
        {
            var row = ui.World.CreateObject($"Row{i}", content);
            Sprite(ui, row, "Bg", "tip_box", 0, 0, 560, 60);
            Sprite(ui, row, "Medal", "icon_1", -240, 0, 48, 48);
            Text(ui, row, "Rank", "", -240, 0, 28, ink);
            Sprite(ui, row, "Flag", "qizhi_01", -170, 0, 60, 42);
            // With the pivot on the left edge, x = -120 is where the name starts whatever its
            // width; the score does the same with its right edge at 240.
            Text(ui, row, "Name", "", -120, 0, 28, ink, align: TextAlignment.Left).Pivot = new Vector2(0, 0.5f);
            Text(ui, row, "Score", "", 240, 0, 28, new UiColour(62, 155, 240), align: TextAlignment.Right).Pivot = new Vector2(1, 0.5f);
        }
        var rank = content.AddComponent<WrapList>();
        // A 60 high row plus a gap of 6.
        rank.ItemSize = 66;
        rank.SetCount(1001);
        string[] names = ["玩家", "Player", "大炮王", "Cannon", "MY"];
        rank.OnInitializeItem = (row, _, real) =>
        {
            // Indices run downwards from zero: real 0 is rank 1, real -1 is rank 2 and real -1000
            // is rank 1001.
            int r = -real + 1;
            var medal = row.Find("Medal")!.GetComponent<Sprite>()!;
            // Rows are reused, so both cases must be written each time. Ranks past 3 hide the
            // medal by alpha and show the number instead.
            medal.Alpha = r <= 3 ? 1 : 0;
            if (r <= 3) medal.SpriteName = $"icon_{r}";
            row.Find("Rank")!.GetComponent<Label>()!.Text = r <= 3 ? "" : r.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Flags repeat every 30 ranks: rank 30 gives qizhi_30 and rank 31 gives qizhi_01.
            row.Find("Flag")!.GetComponent<Sprite>()!.SpriteName = $"qizhi_{(r - 1) % 30 + 1:00}";
            row.Find("Name")!.GetComponent<Label>()!.Text = $"{names[r % names.Length]} {r}";
            // Falls by 97 per rank, from 99903 at rank 1 to 2903 at rank 1001, so it stays
            // positive over the whole list.
            row.Find("Score")!.GetComponent<Label>()!.Text = (100000 - r * 97).ToString(System.Globalization.CultureInfo.InvariantCulture);
        };

        // A 3D model inside the page, over a light burst.
        Sprite(ui, root, "Rays", "light_rays", 200, -560, 150, 150);
        var model = Add<ModelView>(ui, root, "BoxView", 200, -560, m => { m.Size = new Vector2(130, 110); m.SpinSpeed = 40; });
        // The box carries no components; the window test's renderer draws its own cubes in its
        // place.
        ui.World.CreateObject("Box", model.Owner);
        Sprite(ui, root, "Diamond", "icon_diamond", -260, -560, 0, 0);
        Text(ui, root, "Money", "x 520 钻石", -150, -560, 32, ink);
        return new Page(root, title, start, scroll, rank, gauge, bar, tabA, tabB, model);
    }
}
