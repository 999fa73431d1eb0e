using System.Numerics;
using Bombard.App;
using Bombard.Engine.Input;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using Bombard.Gameplay;
using Bombard.Tests.Support;
using Bombard.Ui;

namespace Bombard.Tests.Ui;

/// <summary>
/// Walks the booted game through every screen outside the stage the way a player reaches them (real buttons,
/// real taps, real keys), and measures what is on screen: a widget's rectangle on the canvas, or the
/// rectangle of a 3D part of the play field projected through the real camera.
/// </summary>
internal sealed class ScreenTour(GameTestHost game)
{
    /// <summary>The window sizes the screens must work at: portrait, a tall window, landscape, fullscreen.</summary>
    public static readonly (string Name, int Width, int Height)[] Sizes =
        [("portrait", 720, 1280), ("tall", 600, 1400), ("landscape", 1400, 800), ("fullscreen", 1920, 1080)];

    /// <summary>The screens in the order <see cref="Run"/> shows them (some are looked at more than once).</summary>
    public static readonly string[] Screens =
        ["main", "bullets", "bullets-unlock", "settings", "shop-cannons", "unlock-box", "shop-scenes", "quit-box", "in-level", "pause-box", "level-banner", "failure", "rank-list", "main-return", "victory", "new-item"];

    private static MainForm Main => (MainForm)GameEntry.uIManager.GetUIByName("MainForm")!;

    /// <summary>Shows each screen in turn and calls <paramref name="at"/> while it is up.</summary>
    public void Run(Action<string> at)
    {
        game.StepSeconds(1f);
        at("main");

        game.ClickUi("MainForm:OpenForm/BulletBtn");
        game.StepSeconds(0.5f);
        at("bullets");
        // A locked special bullet tells what it still needs.
        var menu = (SuperFireMenu)GameEntry.uIManager.GetUIByName("BulletForm")!;
        game.ClickUi(menu.SuperFireList[1].Owner);
        game.StepSeconds(0.5f);
        at("bullets-unlock");
        game.ClickUi("BulletForm:mainMessageBox/Panel/Close");
        game.ClickUi("BulletForm:Back");

        game.ClickUi("MainForm:OpenForm/SettingBtn");
        game.StepSeconds(0.5f);
        at("settings");
        game.ClickUi("MainForm:setting/Box/Close");

        game.ClickUi("MainForm:OpenForm/SkinBtn");
        game.StepSeconds(0.3f);
        at("shop-cannons");
        // A locked cannon tells what it still needs.
        game.ClickUi(Main.PaoSkinItemList[1].Owner);
        game.StepSeconds(0.5f);
        at("unlock-box");
        game.ClickUi("MainForm:SkinForm/mainMessageBox/Panel/Close");
        game.ClickUi("MainForm:SkinForm/scenSkinTg");
        game.StepSeconds(0.3f);
        at("shop-scenes");
        game.ClickUi("MainForm:SkinForm/Back");

        game.PressKey(Key.Escape);
        game.StepSeconds(0.5f);
        at("quit-box");
        game.ClickUi("MessageFrom:Box/Cancel");

        game.ClickUi("MainForm:OpenForm/Start");
        game.StepSeconds(1.5f);
        at("in-level");
        game.ClickUi("MainForm:StartForm/Bar/Quit");
        game.StepSeconds(0.5f);
        at("pause-box");
        game.ClickUi("MainForm:confirm/Box/Continue");

        // The banner that ends a big level without a boss, over this stage.
        GameControl.Instance!.StartRoutine(LevelCompleteBanner.Show(Main, 12, 8720));
        game.StepSeconds(0.4f);
        at("level-banner");
        game.StepSeconds(LevelCompleteBanner.Seconds);

        // Every ball at the platform's front corner, away from the structure: the stage is lost.
        var corner = GameEntry.gameEntry.tuopan!.Transform.Position + new Vector3(-4.2f, 0, -2.8f);
        for (int i = 0; i < 40 && Bombard.Data.GameData.Instance.paodanNum > 0; i++)
        {
            game.ClickScreen(Camera.Main(game.World)!.WorldToScreenPoint(corner));
            game.StepSeconds(0.3f);
        }
        Assert.True(game.StepUntil(() => GameEntry.uIManager.IsOpen(BattleForm.FormName), 15f), "no failure panel");
        game.StepSeconds(4f);
        at("failure");
        game.ClickUi("BattleForm:RankBtn");
        game.StepSeconds(0.5f);
        at("rank-list");
        game.ClickUi("RankForm:Board/CloseBtn");
        game.ClickUi("BattleForm:Board/failure/Home");
        // Back on the main screen, all along one leg of the camera's menu drift (the cannon sinks and grows).
        for (int second = 0; second <= 10; second++)
        {
            at("main-return");
            game.StepSeconds(1f);
        }
        game.ClickUi("MainForm:OpenForm/Start");
        game.StepSeconds(1f);

        // The victory panel as the end of a big level shows it.
        GameControl.Instance!.ShowVictoryAnim(500);
        game.StepSeconds(1f);
        at("victory");

        // The new cannon offered after the box.
        Main.victoryPanel!.SetActive(false);
        var flow = GameControl.Instance!;
        (flow.showNewItem, flow.newItemType, flow.newItemId) = (true, "cannon", 3);
        flow.GetNewPanel();
        game.StepSeconds(0.5f);
        at("new-item");
    }

    /// <summary>
    /// The canvas rectangle of a shown object: its own widget's, else the union of its shown children's.
    /// Null when nothing of it shows. "3d:tower" and "3d:cannon" are the structure and the cannon.
    /// </summary>
    public UiRect? Rect(string path)
    {
        if (path == "3d:tower")
            return Union(GameControl.Instance?.enemyGroup?.enemys.Where(e => e.Owner.ActiveInHierarchy).Select(e => Projected(e.Owner)) ?? []);
        if (path == "3d:cannon")
            return GameEntry.gameEntry.gunControl is { } gun ? Projected(gun.Owner) : null;
        var obj = Find(path);
        return obj is { ActiveInHierarchy: true } ? Shown(obj) : null;
    }

    private SceneObject? Find(string path)
    {
        int colon = path.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0) return game.Find(path);
        if (GameEntry.uIManager.GetUIByName(path[..colon]) is not { } form || !form.Owner.ActiveInHierarchy) return null;
        return form.Owner.Find(path[(colon + 1)..]);
    }

    private static UiRect? Shown(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.GetComponent<Widget>() is { Enabled: true } w && w.Alpha > 0.01f) return w.LastCanvasRect;
        return Union(obj.Children.Select(Shown));
    }

    private static UiRect? Union(IEnumerable<UiRect?> rects)
    {
        UiRect? all = null;
        foreach (var r in rects)
            if (r is { IsEmpty: false } rect) all = all is { } a ? a.Union(rect) : rect;
        return all;
    }

    // The corners of every box drawn under the object, through the main camera, onto the canvas.
    public UiRect? Projected(SceneObject obj)
    {
        var camera = Camera.Main(game.World);
        var ui = UiSystem.Of(game.World);
        if (camera is null || ui is null) return null;
        var points = new List<Vector2>();
        foreach (var r in obj.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.Owner.ActiveInHierarchy) continue;
            var m = r.Transform.WorldMatrix;
            var half = r.Size * 0.5f;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                var screen = camera.WorldToScreenPoint(Vector3.Transform(corner, m), out float depth);
                if (depth > 0) points.Add(ui.ScreenToCanvas(screen));
            }
        }
        if (points.Count == 0) return null;
        return UiRect.FromMinMax(points.Min(p => p.X), points.Min(p => p.Y), points.Max(p => p.X), points.Max(p => p.Y));
    }
}
