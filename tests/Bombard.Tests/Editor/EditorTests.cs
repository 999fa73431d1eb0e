using System.Numerics;
using Bombard.App;
using Bombard.Data;
using Bombard.Editor;
using Bombard.Engine.Input;
using Bombard.Gameplay;
using Bombard.Tests.Support;
using Bombard.Tests.Ui;

namespace Bombard.Tests.Editor;

public sealed class EditorTests : IDisposable
{
    private readonly GameTestHost _game = FormRig.Boot();

    public void Dispose() => _game.Dispose();

    private EditorScreen OpenThroughCreate()
    {
        _game.ClickUi("MainForm:OpenForm/CreateButton");
        _game.Step();
        return EditorScreen.Current ?? throw new InvalidOperationException("the editor did not open");
    }

    /// <summary>A left click at a stage point, aimed through the editor's camera like a player's eye.</summary>
    private void ClickAt(EditorScreen ed, Vector3 stagePoint) => _game.ClickScreen(ed.ScreenOf(stagePoint));

    private void Key(Key key, bool ctrl = false)
    {
        if (ctrl) _game.Input.HoldKey(Bombard.Engine.Input.Key.LeftControl, true);
        _game.Input.Tap(key);
        _game.Step(2);
        if (ctrl) _game.Input.HoldKey(Bombard.Engine.Input.Key.LeftControl, false);
    }

    [Fact]
    public void A_structure_built_with_the_mouse_undoes_and_redoes_and_no_click_fires_the_cannon()
    {
        var ed = OpenThroughCreate();
        int balls = GameData.Instance.paodanNum;
        var gun = GameEntry.gameEntry.gunControl!;
        int shots = gun.bullets.Count;

        // Two cubes side by side on the platform, a slab stacked on both.
        ClickAt(ed, new Vector3(-0.5f, 0, 0));
        ClickAt(ed, new Vector3(0.5f, 0, 0));
        Key(Bombard.Engine.Input.Key.Digit3);
        ClickAt(ed, new Vector3(-0.2f, 0.902f, 0));

        Assert.Equal(3, ed.Draft.Blocks.Count);
        var slab = ed.Draft.Blocks[2];
        Assert.Equal(new Vector3(1.8f, 0.4f, 1.0f), slab.Size);
        Assert.True(slab.Min.Y is > 0.9f and < 0.91f, $"slab at {slab.Centre}, cubes {ed.Draft.Blocks[0].Centre} {ed.Draft.Blocks[1].Centre}");
        Assert.Empty(ed.Problems);

        // Select the slab by its side, turn it a quarter (Ctrl is not held): it now runs front to back.
        ClickAt(ed, slab.Centre + new Vector3(0, 0, -0.5f));
        Assert.Equal([2], ed.Selection);
        Key(Bombard.Engine.Input.Key.R);
        Assert.Equal(new Vector3(1.0f, 0.4f, 1.8f), ed.Draft.Blocks[2].Size);

        // Undo twice: the turn and the slab are gone; redo brings both back.
        Key(Bombard.Engine.Input.Key.Z, ctrl: true);
        Key(Bombard.Engine.Input.Key.Z, ctrl: true);
        Assert.Equal(2, ed.Draft.Blocks.Count);
        Key(Bombard.Engine.Input.Key.Y, ctrl: true);
        Key(Bombard.Engine.Input.Key.Y, ctrl: true);
        Assert.Equal(3, ed.Draft.Blocks.Count);
        Assert.Equal(new Vector3(1.0f, 0.4f, 1.8f), ed.Draft.Blocks[2].Size);

        // Copy and delete through their keys, each one undoable.
        ClickAt(ed, ed.Draft.Blocks[0].Centre + new Vector3(0, 0, -0.45f));
        Key(Bombard.Engine.Input.Key.C);
        Assert.Equal(4, ed.Draft.Blocks.Count);
        Key(Bombard.Engine.Input.Key.Delete);
        Assert.Equal(3, ed.Draft.Blocks.Count);
        Key(Bombard.Engine.Input.Key.Z, ctrl: true);
        Assert.Equal(4, ed.Draft.Blocks.Count);

        Assert.Equal(balls, GameData.Instance.paodanNum);
        Assert.Equal(shots, gun.bullets.Count);
    }

    [Fact]
    public void Dragging_a_selection_moves_it_and_Shift_click_adds_to_it()
    {
        var ed = OpenThroughCreate();
        ClickAt(ed, new Vector3(-2, 0, 0));
        ClickAt(ed, new Vector3(-1, 0, 0));
        _game.Input.HoldKey(Bombard.Engine.Input.Key.LeftShift, true);
        ClickAt(ed, ed.Draft.Blocks[0].Centre + new Vector3(0, 0, -0.45f));
        ClickAt(ed, ed.Draft.Blocks[1].Centre + new Vector3(0, 0, -0.45f));
        _game.Input.HoldKey(Bombard.Engine.Input.Key.LeftShift, false);
        Assert.Equal([0, 1], ed.Selection.Order());

        // Grab the first block's top and drag two units to the right.
        var grab = ed.Draft.Blocks[0].Centre + new Vector3(0, 0.45f, 0);
        _game.Input.Press(ed.ScreenOf(grab));
        _game.Input.DragTo(ed.ScreenOf(grab + new Vector3(1, 0, 0)));
        _game.Input.DragTo(ed.ScreenOf(grab + new Vector3(2, 0, 0)));
        _game.Input.Release(ed.ScreenOf(grab + new Vector3(2, 0, 0)));
        _game.Step(4);

        Assert.Equal([0f, 1f], ed.Draft.Blocks.Select(b => b.Centre.X));
        Assert.Empty(ed.Problems);

        // The arrows nudge it a grid step; one undo each.
        Key(Bombard.Engine.Input.Key.Up);
        Key(Bombard.Engine.Input.Key.Left);
        Assert.Equal([new Vector2(-0.5f, 0.5f), new Vector2(0.5f, 0.5f)], ed.Draft.Blocks.Select(b => new Vector2(b.Centre.X, b.Centre.Z)));
        Key(Bombard.Engine.Input.Key.Z, ctrl: true);
        Assert.Equal([0f, 1f], ed.Draft.Blocks.Select(b => b.Centre.X));
    }

    [Fact]
    public void The_live_checks_mark_an_overlap_and_an_overhang_on_the_blocks()
    {
        var ed = OpenThroughCreate();
        // A slab at the right edge hangs over it.
        Key(Bombard.Engine.Input.Key.Digit3);
        ClickAt(ed, new Vector3(4, 0, 0));
        Assert.Contains(ed.Problems, p => p.Rule == StageRule.Overhang && p.Block == 0);

        // The marker stands over the offending block, a shape as well as a colour.
        var view = _game.World.Find("StageEditorView")!;
        Assert.NotNull(view.Find("block0/problem"));

        // Two blocks forced into each other (an edit from a file): both are marked.
        var d = new StageDraft();
        d.Blocks.Add(new EditorBlock(BlockKind.Plain, new Vector3(0, 0.452f, 0), new Vector3(0.9f, 0.9f, 0.9f)));
        d.Blocks.Add(new EditorBlock(BlockKind.Glass, new Vector3(0.4f, 0.452f, 0), new Vector3(0.9f, 0.9f, 0.9f)));
        ed = EditorScreen.Open(_game.World, d);
        _game.Step();
        Assert.Contains(ed.Problems, p => p.Rule == StageRule.Overlap && p.Block == 0 && p.Other == 1);
        view = _game.World.Find("StageEditorView")!;
        Assert.NotNull(view.Find("block0/problem"));
        Assert.NotNull(view.Find("block1/problem"));
        // A stage with problems does not play.
        Assert.False(ed.StartPlay());
        Assert.Equal(EditorMode.Build, ed.Mode);
    }

    [Fact]
    public void Test_stands_the_structure_for_ten_seconds_and_marks_what_fell()
    {
        var d = new StageDraft();
        d.Blocks.Add(new EditorBlock(BlockKind.Plain, new Vector3(-2, 0.452f, 0), new Vector3(0.9f, 0.9f, 0.9f)));
        // A pillar on the very corner of a cube: it topples.
        d.Blocks.Add(new EditorBlock(BlockKind.Plain, new Vector3(2, 0.452f, 0), new Vector3(0.9f, 0.9f, 0.9f)));
        d.Blocks.Add(new EditorBlock(BlockKind.Plain, new Vector3(2.7f, 1.804f, 0), new Vector3(0.6f, 1.8f, 0.6f)));
        var ed = EditorScreen.Open(_game.World, d);
        _game.Step();
        _game.ClickUi(ed.Buttons["Test"]);
        Assert.Equal(EditorMode.Test, ed.Mode);
        Assert.True(_game.StepUntil(() => ed.TestDone, 12f));
        Assert.DoesNotContain(0, ed.TestMoved.Concat(ed.TestFell));
        Assert.Contains(2, ed.TestMoved.Concat(ed.TestFell));
        // Back to building, nothing of the test left behind.
        _game.ClickUi(ed.Buttons["Back"]);
        Assert.Equal(EditorMode.Build, ed.Mode);
        Assert.Null(_game.World.Find("StageEditorTest"));
        Assert.Equal(3, ed.Draft.Blocks.Count);
    }

    [Fact]
    public void A_saved_stage_loads_back_identical_shows_in_my_stages_and_plays_with_the_cannon()
    {
        var ed = OpenThroughCreate();
        ClickAt(ed, new Vector3(-0.5f, 0, 0));
        Key(Bombard.Engine.Input.Key.Digit5);
        ClickAt(ed, new Vector3(0.5f, 0, 0));
        Key(Bombard.Engine.Input.Key.Digit9);
        ClickAt(ed, new Vector3(-0.5f, 0.9f, 0));
        // Named through the keyboard: the letters go to the name, not to the shortcuts (R would turn the palette block).
        _game.ClickUi(ed.Buttons["Rename"]);
        for (int i = 0; i < 8; i++) _game.Input.Tap(Bombard.Engine.Input.Key.Backspace);
        _game.Input.Type("Red tower");
        _game.Input.Tap(Bombard.Engine.Input.Key.Enter);
        _game.Step(12);
        Assert.False(ed.Naming);
        Assert.Equal("Red tower", ed.Draft.Title);
        Assert.Equal(0, ed.PaletteTurns);
        // Naming is an edit like the others.
        Key(Bombard.Engine.Input.Key.Z, ctrl: true);
        Assert.Equal(EditorTexts.Untitled, ed.Draft.Title);
        Assert.Equal(3, ed.Draft.Blocks.Count);
        Key(Bombard.Engine.Input.Key.Y, ctrl: true);
        Assert.Equal("Red tower", ed.Draft.Title);
        _game.ClickUi(ed.Buttons["Save"]);
        Assert.EndsWith("red-tower.json", ed.FilePath, StringComparison.Ordinal);
        Assert.NotNull(ed.FilePath);
        Assert.StartsWith(StageLibrary.Folder(_game.DataDir), ed.FilePath, StringComparison.Ordinal);
        var built = ed.Draft.Clone();
        var loaded = StageFile.ReadFile(ed.FilePath!, out string error);
        Assert.True(loaded is not null, error);
        Assert.True(built.SameAs(loaded));

        // Back on the main screen, the list holds it; its PLAY puts the game's own blocks up.
        _game.ClickUi(ed.Buttons["Back"]);
        Assert.Null(EditorScreen.Current);
        // A file dropped into the folder that is no stage is listed as refused, after the stages, with its reason.
        File.WriteAllText(Path.Combine(StageLibrary.Folder(_game.DataDir), "zz-junk.json"), "{\"name\":\"x\",\"children\":[]}");
        _game.ClickUi("MainForm:OpenForm/MyStagesButton");
        Assert.Contains("no blocks", FormRig.Text(_game.World.Find("UIRoot/MyStages/Box/Refused0")!), StringComparison.Ordinal);
        _game.ClickUi(_game.World.Find("UIRoot/MyStages/Box/Row0/Play") ?? throw new InvalidOperationException("no row"));
        var play = EditorScreen.Current!;
        Assert.Equal(EditorMode.Play, play.Mode);
        Assert.Equal(3, play.PlayBlocks.Count);
        Assert.Equal(EditorScreen.UnprovedBalls, play.PlayBalls);

        // A tap on a block fires the real cannon and spends a ball.
        _game.Step(30);
        var target = play.PlayBlocks[0].Transform.Position;
        var cam = Bombard.Engine.Rendering.Camera.Main(_game.World)!;
        _game.ClickScreen(cam.WorldToScreenPoint(target));
        Assert.Equal(EditorScreen.UnprovedBalls - 1, play.PlayBalls);
        Assert.NotEmpty(GameEntry.gameEntry.gunControl!.bullets);

        // Back: the editor again, the campaign's balls and the level flow as they were.
        _game.ClickUi(play.Buttons["Back"]);
        Assert.Equal(EditorMode.Build, play.Mode);
        Assert.True(GameControl.Instance!.Enabled);
        Assert.Empty(play.PlayBlocks);
    }

    [Fact]
    public void The_ghost_checks_and_the_typed_name_are_worked_out_on_a_change_only()
    {
        var ed = OpenThroughCreate();
        ClickAt(ed, new Vector3(-0.5f, 0, 0));
        int checks = ed.GhostChecks;
        // The pointer resting over the platform: the ghost's checks ran once for that place.
        _game.Input.PointerPosition = ed.ScreenOf(new Vector3(1.5f, 0, 1));
        _game.Step(30);
        Assert.Equal(checks + 1, ed.GhostChecks);
        _game.Input.PointerPosition = ed.ScreenOf(new Vector3(-1.5f, 0, 1));
        _game.Step(30);
        Assert.Equal(checks + 2, ed.GhostChecks);
        // An undo changes the stage (the block goes): the same place is checked again.
        Key(Bombard.Engine.Input.Key.Z, ctrl: true);
        Assert.Empty(ed.Draft.Blocks);
        _game.Step(30);
        Assert.Equal(checks + 3, ed.GhostChecks);

        // While a name is typed, the interface is written for each key, not each frame.
        _game.ClickUi(ed.Buttons["Rename"]);
        int refreshes = ed.InterfaceRefreshes;
        _game.Step(30);
        Assert.Equal(refreshes, ed.InterfaceRefreshes);
        _game.Input.Type("Ab");
        _game.Step(30);
        Assert.EndsWith("Ab", ed.TypedTitle, StringComparison.Ordinal);
        Assert.Equal(refreshes + 1, ed.InterfaceRefreshes);
    }

    [Fact]
    public void A_refused_file_on_the_command_line_opens_an_empty_stage_that_says_why()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("bad.json"), """{"name":"S","children":[{"name":"b","position":[0,0,0],"components":[{"type":"MeshRenderer","Size":[1,1,1]},{"type":"EnemyControl","colliderType":"Lava"}]}]}""");
        EditorLauncher.OpenAtStart = true;
        EditorLauncher.StartFile = dir.File("bad.json");
        EditorLauncher.AfterStart(_game.World);
        var ed = EditorScreen.Current!;
        Assert.Empty(ed.Draft.Blocks);
        Assert.Contains("unknown kind 'Lava'", ed.Message, StringComparison.Ordinal);
        Assert.False(Directory.Exists(StageLibrary.Folder(_game.DataDir)) && Directory.EnumerateFiles(StageLibrary.Folder(_game.DataDir)).Any());
    }

    [Fact]
    public void Esc_closes_help_then_the_editor_and_the_main_screen_comes_back()
    {
        var ed = OpenThroughCreate();
        Assert.False(FormRig.Shown(FormRig.Main.Owner));
        Key(Bombard.Engine.Input.Key.H);
        Assert.True(ed.HelpShown);
        Key(Bombard.Engine.Input.Key.Escape);
        Assert.False(ed.HelpShown);
        Key(Bombard.Engine.Input.Key.Escape);
        Assert.Null(EditorScreen.Current);
        Assert.True(FormRig.Shown(FormRig.Main.Owner));
    }
}
