/*
 * Boots the game at several window shapes and drives the editor, the stage list and its file
 * chooser by screen clicks alone. Each click depends on the mapping from stage or interface
 * position to pixels, so a mapping error shows up as a misplaced block or a button that doesn't
 * answer.
 */
using System.Numerics;
using Bombard.Editor;
using Bombard.Tests.Support;

namespace Bombard.Tests.Editor;

public sealed class EditorWindowSizeTests
{
    public static TheoryData<int, int> Sizes() => new() { { 720, 1280 }, { 1920, 1080 }, { 480, 1400 }, { 1000, 1000 } };

    /// <summary>In a window of any shape the buttons answer where they are drawn and a click lands on the point aimed at.</summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_editor_builds_and_its_buttons_answer_at_every_window_size(int width, int height)
    {
        using var game = GameTestHost.Boot(1, o => o.Ads = "silent", screen: (width, height));
        game.Step(2);
        game.ClickUi("MainForm:OpenForm/CreateButton");
        var ed = EditorScreen.Current!;
        foreach (var at in new[] { new Vector3(-3, 0, -1.5f), new Vector3(3, 0, 2.5f) })
            game.ClickScreen(ed.ScreenOf(at));
        // Only X and Z are compared, since a block's centre lies above the clicked platform point.
        Assert.Equal([new Vector2(-3, -1.5f), new Vector2(3, 2.5f)], ed.Draft.Blocks.Select(b => new Vector2(b.Centre.X, b.Centre.Z)));
        game.ClickUi(ed.Buttons["Palette9"]);
        // Button names count from 1 and PaletteIndex from 0.
        Assert.Equal(8, ed.PaletteIndex);
        game.ClickUi(ed.Buttons["Undo"]);
        // Choosing a palette block is not an undo step, so Undo takes back the second placed block
        // and leaves one.
        Assert.Single(ed.Draft.Blocks);

        // The stage list's file chooser answers where it is drawn too.
        game.ClickUi(ed.Buttons["Back"]);
        game.ClickUi("MainForm:OpenForm/MyStagesButton");
        game.ClickUi(game.Get("UIRoot/MyStages/Box/Import"));
        var chooser = StageFileChooser.Current(game.World)!;
        game.ClickUi(game.Get($"UIRoot/{StageFileChooser.ObjectName}/Box/Place0"));
        Assert.Equal(Path.GetFullPath(StageLibrary.Folder(game.DataDir)), chooser.Folder);
        // In the stage folder, Row0 leads up to its parent, the data folder.
        game.ClickUi(game.Get($"UIRoot/{StageFileChooser.ObjectName}/Box/Row0"));
        Assert.Equal(Path.GetFullPath(game.DataDir), chooser.Folder);
        game.ClickUi(game.Get($"UIRoot/{StageFileChooser.ObjectName}/Box/Cancel"));
        Assert.Null(StageFileChooser.Current(game.World));
    }
}
