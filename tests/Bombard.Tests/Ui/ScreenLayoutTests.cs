/*
 * Checks screen geometry against three tables keyed by screen name: Apart for pairs that may not
 * overlap, Within for text that must stay on its widget, and Inside for widgets that must fit the
 * canvas. ScreenTour moves the game from screen to screen and calls back on each one, where the
 * paths from the tables are turned into rectangles and compared. A second test places the
 * catalogue's structures on the stage one by one and compares their projection with the score bar.
 * Faults are collected as text and asserted at the end, so one run lists them together.
 */
using Bombard.Tests.Support;

namespace Bombard.Tests.Ui;

/// <summary>
/// Every screen outside the stage, booted at each window size and reached through its real buttons: no two
/// widgets of the table lie over each other, text stays on the face it belongs to, and nothing of a screen
/// leaves the window.
/// </summary>
public sealed class ScreenLayoutTests
{
    // Per screen, pairs that must not overlap. "Form:path" is under an open form, "3d:" a part of the play field.
    private static readonly Dictionary<string, (string A, string B)[]> Apart = new()
    {
        ["main"] =
        [
            ("MainForm:OpenForm/Title", "MainForm:zuanshiObj"), ("MainForm:OpenForm/Title", "MainForm:OpenForm/LevelCard"),
            ("MainForm:OpenForm/Start", "MainForm:OpenForm/SkinBtn"), ("MainForm:OpenForm/Start", "MainForm:OpenForm/BulletBtn"),
            ("MainForm:OpenForm/Start", "MainForm:OpenForm/SettingBtn"), ("MainForm:OpenForm/Start/Hint", "MainForm:OpenForm/Start/Text"),
        ],
        ["main-return"] =
        [
            ("MainForm:OpenForm/Title", "3d:cannon"), ("MainForm:OpenForm/LevelCard", "3d:cannon"), ("MainForm:OpenForm/Title", "MainForm:zuanshiObj"),
        ],
        ["bullets"] =
        [
            ("BulletForm:Title", "BulletForm:Back"), ("BulletForm:Title", "BulletForm:Subtitle"), ("BulletForm:Subtitle", "BulletForm:ScrollView"),
        ],
        ["bullets-unlock"] =
        [
            ("BulletForm:mainMessageBox/Panel/Rows/up/Text", "BulletForm:mainMessageBox/Panel/Rows/up/Mark"),
            ("BulletForm:mainMessageBox/Panel/Rows/up/Icon", "BulletForm:mainMessageBox/Panel/Rows/up/Text"),
            ("BulletForm:mainMessageBox/Panel/Rows/down/Text", "BulletForm:mainMessageBox/Panel/Rows/down/Mark"),
            ("BulletForm:mainMessageBox/Panel/Rows/down/Icon", "BulletForm:mainMessageBox/Panel/Rows/down/Text"),
            ("BulletForm:mainMessageBox/Panel/Title", "BulletForm:mainMessageBox/Panel/Close"),
        ],
        ["new-item"] =
        [
            ("MainForm:NewGetPanel/Board/Ribbon", "MainForm:NewGetPanel/Board/CloseBtn"), ("MainForm:NewGetPanel/Board/newIcon", "MainForm:NewGetPanel/Board/m_new1"),
            ("MainForm:NewGetPanel/Board/m_new1", "MainForm:NewGetPanel/Board/zuanshiObj"), ("MainForm:NewGetPanel/Board/zuanshiObj", "MainForm:NewGetPanel/Board/UnlockBtn"),
            ("MainForm:NewGetPanel/Board/Ribbon", "MainForm:NewGetPanel/Board/newIcon"),
        ],
        ["settings"] =
        [
            ("MainForm:setting/Box/Title", "MainForm:setting/Box/Close"), ("MainForm:setting/Box/musicBtn", "MainForm:setting/Box/musicBtnCaption"),
            ("MainForm:setting/Box/zhendongBtn", "MainForm:setting/Box/zhendongBtnCaption"),
            ("MainForm:setting/Box/fullscreenBtn", "MainForm:setting/Box/fullscreenBtnCaption"),
            ("MainForm:setting/Box/motionBtn", "MainForm:setting/Box/motionBtnCaption"),
            ("MainForm:setting/Box/musicBtn", "MainForm:setting/Box/zhendongBtn"), ("MainForm:setting/Box/fullscreenBtn", "MainForm:setting/Box/motionBtn"),
            ("MainForm:setting/Box/motionBtn", "MainForm:setting/Box/Version"), ("MainForm:setting/Box/motionBtnCaption", "MainForm:setting/Box/Version"),
        ],
        ["shop-cannons"] =
        [
            ("MainForm:SkinForm/Title", "MainForm:SkinForm/Back"), ("MainForm:SkinForm/Title", "MainForm:zuanshiObj"),
            ("MainForm:SkinForm/paoSkinTg", "MainForm:SkinForm/scenSkinTg"), ("MainForm:SkinForm/Title", "MainForm:SkinForm/paoSkinTg"),
        ],
        ["unlock-box"] =
        [
            ("MainForm:SkinForm/mainMessageBox/Panel/Rows/up/Text", "MainForm:SkinForm/mainMessageBox/Panel/Rows/up/Mark"),
            ("MainForm:SkinForm/mainMessageBox/Panel/Rows/up/Icon", "MainForm:SkinForm/mainMessageBox/Panel/Rows/up/Text"),
            ("MainForm:SkinForm/mainMessageBox/Panel/Rows/down/Text", "MainForm:SkinForm/mainMessageBox/Panel/Rows/down/Mark"),
            ("MainForm:SkinForm/mainMessageBox/Panel/Rows/down/Icon", "MainForm:SkinForm/mainMessageBox/Panel/Rows/down/Text"),
            ("MainForm:SkinForm/mainMessageBox/Panel/Rows/up", "MainForm:SkinForm/mainMessageBox/Panel/Rows/down"),
            ("MainForm:SkinForm/mainMessageBox/Panel/Title", "MainForm:SkinForm/mainMessageBox/Panel/Close"),
            ("MainForm:SkinForm/mainMessageBox/Panel/Title", "MainForm:SkinForm/mainMessageBox/Panel/Rows/up"),
        ],
        ["shop-scenes"] =
        [
            ("MainForm:SkinForm/Title", "MainForm:SkinForm/Back"), ("MainForm:SkinForm/paoSkinTg", "MainForm:SkinForm/scenSkinTg"),
        ],
        ["quit-box"] =
        [
            ("MessageFrom:Box/uILabel", "MessageFrom:Box/OK"), ("MessageFrom:Box/uILabel", "MessageFrom:Box/Cancel"), ("MessageFrom:Box/OK", "MessageFrom:Box/Cancel"),
            ("MessageFrom:Box/OK/Icon", "MessageFrom:Box/OK/Text"), ("MessageFrom:Box/Cancel/Icon", "MessageFrom:Box/Cancel/Text"),
        ],
        ["in-level"] =
        [
            ("MainForm:StartForm/Bar", "3d:tower"), ("MainForm:StartForm/Bar", "MainForm:zuanshiObj"),
        ],
        ["pause-box"] =
        [
            ("MainForm:confirm/Box/Title", "MainForm:confirm/Box/Text"), ("MainForm:confirm/Box/Text", "MainForm:confirm/Box/Quit"),
            ("MainForm:confirm/Box/Quit", "MainForm:confirm/Box/Continue"), ("MainForm:confirm/Box/Quit/Icon", "MainForm:confirm/Box/Quit/Text"),
            ("MainForm:confirm/Box/Continue/Icon", "MainForm:confirm/Box/Continue/Text"),
        ],
        ["level-banner"] =
        [
            ("MainForm:levelBanner", "MainForm:StartForm/Bar"), ("MainForm:levelBanner/Title", "MainForm:levelBanner/Score"),
        ],
        ["failure"] =
        [
            ("BattleForm:RankBtn", "MainForm:zuanshiObj"), ("BattleForm:RankBtn", "BattleForm:Board/goodPoint"),
            ("BattleForm:Board/Ribbon", "BattleForm:Board/goodPoint"), ("BattleForm:Board/goodPoint", "BattleForm:Board/ScoreCaption"),
            ("BattleForm:Board/benci", "BattleForm:Board/revive/RingBack"), ("BattleForm:Board/revive/ReviveBtn", "BattleForm:Board/failure"),
            ("BattleForm:Board/failure/ReStart", "BattleForm:Board/failure/Home"),
        ],
        ["rank-list"] =
        [
            ("RankForm:Board/Ribbon", "RankForm:Board/Header"), ("RankForm:Board/Header", "RankForm:Board/iScrollView"),
            ("RankForm:Board/iScrollView", "RankForm:Board/MyBar"), ("RankForm:Board/CloseBtn", "RankForm:Board/Ribbon"),
            ("RankForm:Board/Header/Player", "RankForm:Board/Header/Score"), ("RankForm:Board/MyBar/txtMyName", "RankForm:Board/MyBar/txtMyScore"),
        ],
        ["victory"] =
        [
            ("MainForm:victoryPanel/Top", "MainForm:StartForm/Bar"), ("MainForm:victoryPanel/Top", "MainForm:victoryPanel/Board/Ribbon"),
            ("MainForm:victoryPanel/Board/clearBestPoint", "MainForm:victoryPanel/Board/clearCheckPoint"),
            ("MainForm:victoryPanel/Board/Ribbon", "MainForm:victoryPanel/Board/clearBestPoint"),
            ("MainForm:victoryPanel/Board/Vgrid", "MainForm:victoryPanel/Board/ContinueBtn"),
            ("MainForm:victoryPanel/Board/Box/randomGold", "MainForm:victoryPanel/Board/Vgrid"),
            ("MainForm:victoryPanel/Board/Vgrid/RandomBtn/Video", "MainForm:victoryPanel/Board/Vgrid/RandomBtn/Text"),
        ],
    };

    // Shown on each screen and kept whole inside the canvas.
    private static readonly Dictionary<string, string[]> Inside = new()
    {
        ["main"] = ["MainForm:OpenForm/Title", "MainForm:OpenForm/SkinBtn", "MainForm:OpenForm/SettingBtn", "MainForm:zuanshiObj"],
        ["settings"] = ["MainForm:setting/Box"],
        ["shop-cannons"] = ["MainForm:SkinForm/Title", "MainForm:SkinForm/Back"],
        ["unlock-box"] = ["MainForm:SkinForm/mainMessageBox/Panel"],
        ["in-level"] = ["MainForm:StartForm/Bar"],
        ["failure"] = ["BattleForm:Board", "BattleForm:RankBtn"],
        ["rank-list"] = ["RankForm:Board"],
        ["victory"] = ["MainForm:victoryPanel/Board", "MainForm:victoryPanel/Top"],
        ["level-banner"] = ["MainForm:levelBanner"],
        ["bullets"] = ["BulletForm:Title", "BulletForm:Back", "BulletForm:ScrollView"],
        ["new-item"] = ["MainForm:NewGetPanel/Board"],
    };

    // The in-level bar sits over the sky: no structure of the catalogue may stand up into it, at any size,
    // with the cannon in play position.
    [Theory]
    [MemberData(nameof(SizeNames))]
    public void No_structure_stands_up_into_the_score_bar(string size)
    {
        // Single throws unless exactly one size has this name, so a mistyped or doubled name stops
        // the test here.
        var (_, width, height) = ScreenTour.Sizes.Single(s => s.Name == size);
        using var game = GameTestHost.Boot(3, o => o.Ads = "fill", screen: (width, height));
        // The world gets the same size as the boot options, before any rectangle is measured.
        game.World.ScreenWidth = width;
        game.World.ScreenHeight = height;
        game.StepSeconds(0.5f);
        // The bar belongs to the running level, so the game has to be started first. The 1.5 s
        // that follow let the view reach its play position; measured earlier, the projections
        // would belong to another camera position.
        game.ClickUi("MainForm:OpenForm/Start");
        game.StepSeconds(1.5f);
        var tour = new ScreenTour(game);
        // Measured once and compared with every structure below, so nothing in the loop may move
        // the bar. If the bar isn't shown, taking the value throws and the test ends there.
        var bar = tour.Rect("MainForm:StartForm/Bar")!.Value;
        var flow = Bombard.Gameplay.GameControl.Instance!;
        var store = game.World.GetService<Bombard.Engine.Assets.TemplateStore>()!;
        var faults = new List<string>();
        // Several records can name the same model; Distinct builds each model once.
        foreach (var name in Bombard.Config.GameConfig.Instance.bulletConsumptionDict.Values.Select(r => r.levelName).Distinct())
        {
            // The model is placed under EnemyPos, the parent it is measured at. A name for which
            // the store gives nothing is skipped and doesn't count as a fault.
            if (store.Instantiate(game.World, "Models/" + name, flow.EnemyPos!.Owner) is not { } stage) continue;
            // One step lets the new model take its place before it is projected.
            game.Step();
            // Y grows upwards, so the message sets the structure's top edge against the bar's
            // bottom edge: a top at 560 against a bar starting at 540 reaches 20 into it. A model
            // without a projection can't overlap and is passed over.
            if (tour.Projected(stage) is { } top && top.Overlaps(bar)) faults.Add($"{size}: {name} reaches {top.YMax:0} over the bar's {bar.YMin:0}");
            // Removed, with a step after it, before the next model arrives; otherwise the
            // structures would stand inside each other on the same spot.
            game.World.Destroy(stage);
            game.Step();
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Whole numbers only, as in (-360,-640)..(360,640). An overlap smaller than one unit can
    /// therefore look like two edges that just touch: 100.4 and 99.8 both print as 100.
    /// </summary>
    private static string Show(Bombard.Engine.Ui.UiRect r) => $"({r.XMin:0},{r.YMin:0})..({r.XMax:0},{r.YMax:0})";

    // Per screen, (inner, outer): text that must stay on the face of its widget, off the play field behind it.
    // The camera's menu drift takes the cannon under every widget of the lower half, so the hint rides on
    // the start button rather than on the field.
    private static readonly Dictionary<string, (string Inner, string Outer)[]> Within = new()
    {
        ["main"] = [("MainForm:OpenForm/Start/Hint", "MainForm:OpenForm/Start")],
        ["main-return"] = [("MainForm:OpenForm/Start/Hint", "MainForm:OpenForm/Start")],
        ["victory"] = [("MainForm:victoryPanel/Board/Vgrid/RandomBtn/Text", "MainForm:victoryPanel/Board/Vgrid/RandomBtn")],
        ["unlock-box"] = [("MainForm:SkinForm/mainMessageBox/Panel/Rows/up/Text", "MainForm:SkinForm/mainMessageBox/Panel"),
            ("MainForm:SkinForm/mainMessageBox/Panel/Rows/down/Text", "MainForm:SkinForm/mainMessageBox/Panel")],
        ["rank-list"] = [("RankForm:Board/Header/Score", "RankForm:Board")],
    };

    /// <summary>
    /// Carries only the names, which each test looks up in ScreenTour.Sizes again; a size added
    /// there becomes a case here without further change.
    /// </summary>
    public static TheoryData<string> SizeNames => new(ScreenTour.Sizes.Select(s => s.Name));

    // Every size in each language: the words of the two tables differ in length.
    public static TheoryData<string, string> SizesAndLanguages
    {
        get
        {
            // Builds the full product of sizes and languages, so four sizes and two languages
            // would give eight cases, each with a boot and a tour of its own.
            var rows = new TheoryData<string, string>();
            foreach (var s in ScreenTour.Sizes)
                foreach (var l in Bombard.Lang.Language.All) rows.Add(s.Name, l);
            return rows;
        }
    }

    /// <summary>
    /// Boots once per size and language, walks through the screens and applies the three tables to
    /// each. It ends with three checks: the screens visited, the faults found and the exceptions
    /// thrown.
    /// </summary>
    [Theory]
    [MemberData(nameof(SizesAndLanguages))]
    public void No_screen_lays_widgets_over_each_other_or_out_of_the_window(string size, string language)
    {
        var (_, width, height) = ScreenTour.Sizes.Single(s => s.Name == size);
        // The language is set in the boot options, so the first texts laid out are already in it.
        using var game = GameTestHost.Boot(3, o => { o.Ads = "fill"; o.Lang = language; }, screen: (width, height));
        // From here on size is only a label for the messages. It may change only after the lookup
        // above, which needs the bare name.
        size += " " + language;
        game.World.ScreenWidth = width;
        game.World.ScreenHeight = height;
        var tour = new ScreenTour(game);
        var faults = new List<string>();
        var seen = new List<string>();
        // The rectangles have to be read inside this callback, while the named screen is up; after
        // Run returns, its widgets may be hidden or gone.
        tour.Run(screen =>
        {
            // Noted before any check, and also for screens without an entry in the tables, so that
            // the comparison at the end covers the route itself.
            seen.Add(screen);
            // A screen without an entry gets an empty list and passes this check; the same holds
            // for the two loops below.
            foreach (var (a, b) in Apart.GetValueOrDefault(screen, []))
            {
                var ra = tour.Rect(a);
                var rb = tour.Rect(b);
                // A widget that isn't shown is a fault of its own. Without this, a renamed or
                // hidden widget would make its pair pass unnoticed. When both are missing, only
                // the first is named.
                if (ra is null || rb is null) faults.Add($"{size} {screen}: {(ra is null ? a : b)} is not shown");
                else if (ra.Value.Overlaps(rb.Value)) faults.Add($"{size} {screen}: {a} {Show(ra.Value)} overlaps {b} {Show(rb.Value)}");
            }
            foreach (var (inner, outer) in Within.GetValueOrDefault(screen, []))
            {
                // The inner rectangle may touch the outer one's edge but not cross it: text from
                // 10 to 90 fits a button from 10 to 90, while text ending at 91 is reported.
                if (tour.Rect(inner) is not { } ri || tour.Rect(outer) is not { } ro) faults.Add($"{size} {screen}: {inner} or {outer} is not shown");
                else if (ri.XMin < ro.XMin || ri.XMax > ro.XMax || ri.YMin < ro.YMin || ri.YMax > ro.YMax) faults.Add($"{size} {screen}: {inner} {Show(ri)} leaves {outer} {Show(ro)}");
            }
            foreach (var path in Inside.GetValueOrDefault(screen, []))
            {
                // Looked up by the same kind of path as the pairs above, and a missing widget is
                // again a fault.
                var r = tour.Rect(path);
                // The limits are canvas units around a centre at 0, 720 wide and 1280 high, and
                // they are the same for every window size. A right edge at 360 still fits; one at
                // 372 is reported.
                if (r is not { } rect) faults.Add($"{size} {screen}: {path} is not shown");
                else if (rect.XMin < -360 || rect.XMax > 360 || rect.YMin < -640 || rect.YMax > 640) faults.Add($"{size} {screen}: {path} {Show(rect)} leaves the window");
            }
        });
        // Compared before the faults, because a screen that was never reached can't report any.
        // The order counts as well, and Distinct allows the tour to report a screen more than
        // once.
        Assert.Equal(ScreenTour.Screens, seen.Distinct());
        // The joined list is the failure message, one fault per line with size, language and
        // screen.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // An exception counted by the world during the tour fails the case even when the layout is
        // right.
        Assert.Equal(0, game.World.ExceptionCount);
    }
}
