/*
 * Boots the game in one language and reads labels off the main screen, the empty stage list and
 * the open editor, then switches language with the editor still open. Literal texts from Cases
 * anchor the check, because texts looked up through Strings or EditorTexts would also match if
 * both sides used the wrong language.
 */
using Bombard.Editor;
using Bombard.Engine.Ui;
using Bombard.Lang;
using Bombard.Tests.Support;

namespace Bombard.Tests.Editor;

public sealed class EditorLanguageTests
{
    public static TheoryData<string, string, string> Cases() => new()
    {
        { Language.English, "TEST", "No stages yet: CREATE one." },
        { Language.Chinese, "测试", "还没有关卡：点“创作”做一个。" },
    };

    /// <summary>The editor, its buttons on the main screen and the list of stages speak the language of the run, and follow a switch.</summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_editor_speaks_the_language_of_the_run(string language, string test, string none)
    {
        using var game = GameTestHost.Boot(1, o => { o.Ads = "silent"; o.Lang = language; });
        game.Step(2);
        Assert.Equal(Strings.Format(EditorTexts.Keys.Create), Text(game.Ui("MainForm:OpenForm/CreateButton")));
        var list = EditorLauncher.ShowMyStages(game.World)!;
        Assert.Equal(none, Text(list.Find("Box/None")!));
        // The list is removed before the click that opens the editor from the main screen.
        game.World.DestroyImmediate(list);

        game.ClickUi("MainForm:OpenForm/CreateButton");
        var ed = EditorScreen.Current!;
        Assert.Equal(test, Text(ed.Buttons["Test"]));
        Assert.Equal(EditorTexts.StatusPlain(EditorTexts.Untitled, 0), Text(game.World.Find("UIRoot/StageEditorUi/Top/Status")!));
        // A hostile file's reason reads in the run's language too.
        Assert.Null(StageFile.Read("""{"name":"S","children":[]}""", out string why));
        Assert.Equal(EditorTexts.FileNoBlocks, why);

        string other = language == Language.English ? Language.Chinese : Language.English;
        // No frame is stepped here, so the open button must give the new language at once. The
        // expected text is also looked up inside the scope.
        using (LanguageScope.Use(other))
            Assert.Equal(Strings.Format(EditorTexts.Keys.Test), Text(ed.Buttons["Test"]));
    }

    /// <summary>
    /// Takes the label on the object itself first, then one on its child named Label.
    /// </summary>
    private static string Text(Bombard.Engine.Scene.SceneObject o) =>
        (o.GetComponent<Label>() ?? o.Find("Label")?.GetComponent<Label>() ?? throw new InvalidOperationException($"{o.Name} has no label")).Text;
}
