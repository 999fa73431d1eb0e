using System.Numerics;
using Bombard.Editor;
using Bombard.Engine.Scene;
using Bombard.Lang;
using Bombard.Tests.Support;
using Bombard.Tests.Ui;
using InputKey = Bombard.Engine.Input.Key;

namespace Bombard.Tests.Editor;

/// <summary>A player with more stages than the list has rows reaches every one of them, with its PLAY / EDIT / EXPORT.</summary>
public sealed class MyStagesListTests
{
    public static TheoryData<string, int, int> Runs() => new()
    {
        { Language.English, 720, 1280 },
        { Language.Chinese, 1920, 1080 },
        { Language.English, 480, 1400 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Twenty_stages_are_all_reached_in_a_stable_order_and_the_last_one_exports_and_plays(string language, int width, int height)
    {
        using var game = GameTestHost.Boot(1, o => { o.Ads = "silent"; o.Lang = language; }, screen: (width, height));
        using var dir = new TempFolder();
        game.Step(2);
        var template = StageFile.ReadFile(Path.Combine(Bombard.Engine.Assets.AssetStore.DefaultRoot(), "Models", "PT1001.json"), out string error)
                       ?? throw new InvalidOperationException(error);
        // Saved out of order, and named so that file order is not the order of the numbers ("tower-10" before "tower-2").
        foreach (int n in Enumerable.Range(1, 20).Reverse())
        {
            var d = template.Clone();
            d.Title = "Tower " + n;
            Assert.NotNull(StageLibrary.Save(game.DataDir, d));
        }
        var byFile = Directory.GetFiles(StageLibrary.Folder(game.DataDir)).Order(StringComparer.Ordinal).ToList();
        var expected = byFile.Select(f => StageFile.ReadFile(f, out _)!.Title).ToList();
        SceneObject? Item(string path) => game.World.Find("UIRoot/MyStages/Box/" + path);
        MyStagesList List() => game.Get("UIRoot/MyStages").GetComponent<MyStagesList>()!;
        string Range() => FormRig.Text(Item("Pager/Range")!);
        void Key(InputKey key)
        {
            game.Input.Tap(key);
            game.Step(2);
        }
        // The titles the rows show, top to bottom, read off the screen in the run's language.
        var titleOf = expected.ToDictionary(t => EditorTexts.StageRow(t, template.Blocks.Count, 0));
        List<string> Shown()
        {
            var titles = new List<string>();
            for (int slot = 0; Item($"Row{slot}") is { } row; slot++) titles.Add(titleOf[FormRig.Text(row.Find("Name")!)]);
            return titles;
        }

        game.ClickUi("MainForm:OpenForm/MyStagesButton");
        Assert.Equal(expected[..MyStagesList.PagedRows], Shown());
        Assert.Equal($"1-{MyStagesList.PagedRows} / 20", Range());
        // At the top the previous page does nothing; the wheel and the keys move a row.
        game.ClickUi(Item("Pager/Previous")!);
        Assert.Equal(0, List().Top);
        game.Input.Scroll(-1, new Vector2(width / 2f, height / 2f));
        game.Step(2);
        Assert.Equal(expected[1..(1 + MyStagesList.PagedRows)], Shown());
        Key(InputKey.Up);
        Assert.Equal(0, List().Top);

        // Page by page with the arrow to the end: every stage once, in file order.
        var seen = new List<string>(Shown());
        for (int page = 0; page < 10 && List().Top + MyStagesList.PagedRows < 20; page++)
        {
            int top = List().Top;
            game.ClickUi(Item("Pager/Next")!);
            seen.AddRange(Shown().Skip(top + MyStagesList.PagedRows - List().Top));
        }
        Assert.Equal(expected, seen);
        Assert.Equal($"{20 - MyStagesList.PagedRows + 1}-20 / 20", Range());
        Key(InputKey.Down);
        game.ClickUi(Item("Pager/Next")!);
        Assert.Equal(20 - MyStagesList.PagedRows, List().Top);

        // The last row exports its own stage; the list comes back where it was.
        int lastSlot = MyStagesList.PagedRows - 1;
        game.ClickUi(Item($"Row{lastSlot}/Export")!);
        var chooser = StageFileChooser.Current(game.World)!;
        Assert.True(chooser.GoTo(dir.Path));
        game.ClickUi(game.Get($"UIRoot/{StageFileChooser.ObjectName}/Box/Take"));
        string exported = Directory.GetFiles(dir.Path).Single();
        Assert.Equal(expected[^1], StageFile.ReadFile(exported, out _)!.Title);
        Assert.Equal(expected[^MyStagesList.PagedRows..], Shown());

        // Imported back, the copy sorts in among the rest and is scrolled into view.
        game.ClickUi(Item("Import")!);
        chooser = StageFileChooser.Current(game.World)!;
        Assert.True(chooser.GoTo(dir.Path));
        Key(InputKey.Down);
        Key(InputKey.Down);
        Key(InputKey.Enter);
        Assert.Equal(21, List().Count);
        string copy = Directory.GetFiles(StageLibrary.Folder(game.DataDir)).Single(f => !byFile.Contains(f));
        Assert.Contains(List().Stages.Skip(List().Top).Take(MyStagesList.PagedRows), s => s.Path == copy);

        // Closed and opened again: the same order; Right turns pages down to the last stage, whose PLAY plays it.
        game.ClickUi(Item("Close")!);
        game.ClickUi("MainForm:OpenForm/MyStagesButton");
        Assert.Equal(expected[..MyStagesList.PagedRows], Shown());
        for (int i = 0; i < 4; i++) Key(InputKey.Right);
        Assert.Equal(21 - MyStagesList.PagedRows, List().Top);
        Key(InputKey.Left);
        Key(InputKey.Right);
        string last = List().Stages[^1].Path;
        game.ClickUi(Item($"Row{lastSlot}/Play")!);
        Assert.Null(game.World.Find("UIRoot/MyStages"));
        var play = EditorScreen.Current!;
        Assert.Equal(EditorMode.Play, play.Mode);
        Assert.Equal(last, play.FilePath);
    }

    /// <summary>A folder with more files than the list reads says so on the count instead of passing them by silently.</summary>
    [Fact]
    public void A_folder_with_more_files_than_the_list_reads_shows_a_plus_on_the_count()
    {
        using var game = FormRig.Boot();
        var draft = StageFile.ReadFile(Path.Combine(Bombard.Engine.Assets.AssetStore.DefaultRoot(), "Models", "PT1001.json"), out string error)
                    ?? throw new InvalidOperationException(error);
        string first = StageLibrary.Save(game.DataDir, draft)!;
        for (int i = 0; i < StageLibrary.MaxListed + 2; i++) File.Copy(first, Path.Combine(StageLibrary.Folder(game.DataDir), $"copy-{i:000}.json"));
        game.ClickUi("MainForm:OpenForm/MyStagesButton");
        var list = game.Get("UIRoot/MyStages").GetComponent<MyStagesList>()!;
        Assert.Equal((StageLibrary.MaxListed, 3), (list.Count, list.NotListed));
        Assert.Equal($"1-{MyStagesList.PagedRows} / {StageLibrary.MaxListed}+", FormRig.Text(game.Get("UIRoot/MyStages/Box/Pager/Range")));
    }
}
