/*
 * Drives the My stages list and its file chooser in a booted game by clicks, keys and the wheel,
 * and checks what lands on disk and on screen. A test first prepares files in a temporary folder
 * or a stage in the game's library, then opens the list from the main form and the chooser from
 * the list. The helpers look up the chooser and list items afresh at each use, because these open,
 * close and change during a test.
 */
using Bombard.Editor;
using Bombard.Engine.Input;
using Bombard.Engine.Scene;
using Bombard.Lang;
using Bombard.Tests.Support;
using Bombard.Tests.Ui;

namespace Bombard.Tests.Editor;

/// <summary>Sharing stages from the game itself: export one of My stages, import a file, through the file chooser's clicks and keys.</summary>
public sealed class StageShareTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees another's game
    /// or folder.
    /// </summary>
    private readonly GameTestHost _game = FormRig.Boot();
    private readonly TempFolder _dir = new();

    public void Dispose()
    {
        _game.Dispose();
        _dir.Dispose();
    }

    private StageFileChooser Chooser => StageFileChooser.Current(_game.World) ?? throw new InvalidOperationException("no chooser");

    private SceneObject ListItem(string path) => _game.World.Find("UIRoot/MyStages/Box/" + path) ?? throw new InvalidOperationException($"no {path} in My stages");

    /// <summary>Clicks the chooser's row showing the entry named <paramref name="name"/>.</summary>
    private void ClickEntry(string name)
    {
        // Entries covers the whole folder, while row names count from the top of the visible
        // window: with Top at 2, entry 5 is Row3. The entry must already be in view, as nothing
        // here scrolls to it.
        var c = Chooser;
        int index = c.Entries.ToList().FindIndex(e => e.Name == name);
        Assert.True(index >= c.Top && index < c.Top + StageFileChooser.Rows, $"{name} is not on screen");
        _game.ClickUi(_game.World.Find($"UIRoot/{StageFileChooser.ObjectName}/Box/Row{index - c.Top}")!);
    }

    private void Key(Key key)
    {
        _game.Input.Tap(key);
        _game.Step(2);
    }

    private List<(string, string)> StageFiles() =>
        [.. Directory.GetFiles(StageLibrary.Folder(_game.DataDir)).Order(StringComparer.Ordinal).Select(f => (Path.GetFileName(f), File.ReadAllText(f)))];

    /// <summary>
    /// Puts a shipped stage in the library under a new title and returns the draft, so a later
    /// import can be compared with it.
    /// </summary>
    private StageDraft SavedTower()
    {
        var draft = StageFile.ReadFile(Path.Combine(Bombard.Engine.Assets.AssetStore.DefaultRoot(), "Models", "PT1001.json"), out string error)
                    ?? throw new InvalidOperationException(error);
        draft.Title = "Shared tower";
        draft.ProvenBalls = 3;
        Assert.NotNull(StageLibrary.Save(_game.DataDir, draft));
        return draft;
    }

    [Fact]
    public void A_stage_exported_to_a_folder_and_imported_from_it_comes_back_identical()
    {
        var tower = SavedTower();
        Directory.CreateDirectory(_dir.File("out"));
        _game.ClickUi("MainForm:OpenForm/MyStagesButton");

        // Export: into a folder reached by a click, saved there under the stage's name.
        _game.ClickUi(ListItem("Row0/Export"));
        Assert.True(Chooser.PicksFolder);
        Assert.True(Chooser.GoTo(_dir.Path));
        ClickEntry("out");
        Assert.Equal(_dir.File("out"), Chooser.Folder);
        // Backspace goes up a folder, Enter on a chosen folder goes in.
        Key(Bombard.Engine.Input.Key.Backspace);
        Assert.Equal(_dir.Path, Chooser.Folder);
        // Nothing is chosen on entering a folder, so the first Down lands on the parent entry at
        // index 0 and the second on the out folder at index 1.
        Key(Bombard.Engine.Input.Key.Down);
        Key(Bombard.Engine.Input.Key.Down);
        Key(Bombard.Engine.Input.Key.Enter);
        Assert.Equal(_dir.File("out"), Chooser.Folder);
        _game.ClickUi(_game.World.Find($"UIRoot/{StageFileChooser.ObjectName}/Box/Take")!);
        Assert.Null(StageFileChooser.Current(_game.World));
        string exported = _dir.File("out/shared-tower.json");
        Assert.True(File.Exists(exported));
        Assert.Equal(EditorTexts.ExportedText(exported), FormRig.Text(ListItem("Message")));

        // Import: the chooser opens where the last file went; the keys choose it and Enter takes it.
        _game.ClickUi(ListItem("Import"));
        Assert.False(Chooser.PicksFolder);
        Assert.Equal(_dir.File("out"), Chooser.Folder);
        Assert.Equal([StageFileChooser.EntryKind.Parent, StageFileChooser.EntryKind.File], Chooser.Entries.Select(e => e.Kind));
        Key(Bombard.Engine.Input.Key.Down);
        Key(Bombard.Engine.Input.Key.Down);
        Assert.Equal(1, Chooser.Chosen);
        Key(Bombard.Engine.Input.Key.Enter);
        Assert.Null(StageFileChooser.Current(_game.World));
        // The exported stage is still in the library, so the import gets a numbered name instead
        // of replacing shared-tower.json.
        Assert.Equal(EditorTexts.ImportedText("shared-tower-2.json"), FormRig.Text(ListItem("Message")));
        var back = StageFile.ReadFile(Path.Combine(StageLibrary.Folder(_game.DataDir), "shared-tower-2.json"), out string error);
        Assert.True(back is not null, error);
        Assert.True(tower.SameAs(back));
        Assert.NotNull(ListItem("Row1/Play"));

        // A long folder scrolls with the wheel, and with the keys as the choice moves past the last row.
        Directory.CreateDirectory(_dir.File("many"));
        // Twelve files and the parent entry make 13 entries, indexes 0 to 12.
        for (int i = 0; i < 12; i++) File.WriteAllText(_dir.File($"many/s{i:00}.json"), "{}");
        _game.ClickUi(ListItem("Import"));
        Assert.True(Chooser.GoTo(_dir.File("many")));
        _game.Input.Scroll(-1, new System.Numerics.Vector2(360, 640));
        _game.Step(2);
        Assert.Equal(1, Chooser.Top);
        // The taps are queued together and the steps after them work through the queue; twelve
        // Downs from no choice reach index 11.
        for (int i = 0; i < 12; i++) _game.Input.Tap(Bombard.Engine.Input.Key.Down);
        _game.Step(14);
        Assert.Equal(11, Chooser.Chosen);
        // The window moves just far enough to show the choice in its last row: with 8 rows, for
        // example, Top would be 11 - 8 + 1 = 4.
        Assert.Equal(11 - StageFileChooser.Rows + 1, Chooser.Top);
        Key(Bombard.Engine.Input.Key.Escape);

        // Esc closes the chooser, then the list.
        _game.ClickUi(ListItem("Import"));
        Key(Bombard.Engine.Input.Key.Escape);
        Assert.Null(StageFileChooser.Current(_game.World));
        Assert.NotNull(_game.World.Find("UIRoot/MyStages"));
        Key(Bombard.Engine.Input.Key.Escape);
        Assert.Null(_game.World.Find("UIRoot/MyStages"));
    }

    /// <summary>
    /// The first value becomes the file name. The huge case is a valid stage followed by spaces,
    /// which JSON allows, so its size is the one thing wrong with it.
    /// </summary>
    public static TheoryData<string, string> HostileFiles() => new()
    {
        { "nan", StageFileTests.Stage(StageFileTests.Block.Replace("[0,0.45,0]", "[NaN,0.45,0]")) },
        { "deep", """{"name":"S","children":[""" + StageFileTests.Deep(400) + "]}" },
        { "crowd", StageFileTests.Stage(Enumerable.Repeat(StageFileTests.Block, 3000).ToArray()) },
        { "dragon", StageFileTests.Stage(StageFileTests.Block.Replace("PuTong", "Dragon")) },
        { "huge", StageFileTests.Stage(StageFileTests.Block) + new string(' ', (int)StageFile.MaxBytes) },
    };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void A_hostile_file_is_refused_with_its_reason_and_nothing_else_changes(string name, string text)
    {
        SavedTower();
        string file = _dir.File(name + ".json");
        File.WriteAllText(file, text);
        // Reading the file directly yields the reason, so the test can expect the same text in the
        // chooser without spelling it out.
        Assert.Null(StageFile.ReadFile(file, out string why));
        var before = StageFiles();
        _game.ClickUi("MainForm:OpenForm/MyStagesButton");
        string row = FormRig.Text(ListItem("Row0/Name"));

        _game.ClickUi(ListItem("Import"));
        Assert.True(Chooser.GoTo(_dir.Path));
        ClickEntry(name + ".json");
        _game.ClickUi(_game.World.Find($"UIRoot/{StageFileChooser.ObjectName}/Box/Take")!);

        // The chooser must stay open after a refusal, and both its Message and the text object on
        // screen must carry the reason.
        Assert.Equal(EditorTexts.Refused(why), Chooser.Message);
        Assert.Equal(EditorTexts.Refused(why), FormRig.Text(_game.World.Find($"UIRoot/{StageFileChooser.ObjectName}/Box/Message")!));
        Assert.Equal(before, StageFiles());
        Assert.Equal(row, FormRig.Text(ListItem("Row0/Name")));
        Assert.Null(_game.World.Find("UIRoot/MyStages/Box/Row1"));
    }

    /// <summary>What the chooser's message line says is written again in the other language after a switch while it is open.</summary>
    [Fact]
    public void The_choosers_message_line_follows_a_language_switch()
    {
        File.WriteAllText(_dir.File("bad.json"), """{"name":"S","children":[]}""");
        Directory.CreateDirectory(_dir.File("empty"));
        Assert.Null(StageFile.ReadFile(_dir.File("bad.json"), out string why));
        _game.ClickUi("MainForm:OpenForm/MyStagesButton");
        _game.ClickUi(ListItem("Import"));

        Assert.True(Chooser.GoTo(_dir.File("empty")));
        Follows(EditorTexts.Keys.NoFiles);
        Assert.True(Chooser.GoTo(_dir.Path));
        ClickEntry("bad.json");
        _game.ClickUi(_game.World.Find($"UIRoot/{StageFileChooser.ObjectName}/Box/Take")!);
        // The reason goes in as finished text, so the switch changes the sentence around it and
        // leaves the reason as first written.
        Follows(EditorTexts.Keys.Refused, why);
    }

    /// <summary>
    /// Compares the message with the text built from key and args, in the current language, in the
    /// other one and after switching back. No step runs in between, so Message must reflect a
    /// switch as soon as it is read.
    /// </summary>
    private void Follows(string key, params object[] args)
    {
        string before = Chooser.Message;
        Assert.Equal(Strings.Format(key, args), before);
        string other = Strings.Current == Language.English ? Language.Chinese : Language.English;
        using (LanguageScope.Use(other))
        {
            // Were the text the same in both languages, the next check would pass without proving
            // that anything followed the switch.
            Assert.NotEqual(before, Chooser.Message);
            Assert.Equal(Strings.Format(key, args), Chooser.Message);
        }
        Assert.Equal(before, Chooser.Message);
    }
}
