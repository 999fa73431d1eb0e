using System.Numerics;
using Bombard.App;
using Bombard.Data;
using Bombard.Engine.Rendering;
using Bombard.Engine.Ui;
using Bombard.Gameplay;
using Bombard.Lang;
using Bombard.Tests.Support;
using Bombard.Ui;

namespace Bombard.Tests.Ui;

/// <summary>The stage's name, from the stage tool's list through the string tables, as the structure goes up.</summary>
public sealed class StageNameTests
{
    private static MainForm Main => (MainForm)GameEntry.uIManager.GetUIByName("MainForm")!;

    // The names as the stage tool lists them beside its recipes: what the player must see.
    private static string Listed(string stage, string language)
    {
        var row = File.ReadAllLines(Path.Combine(CoverageSources.BuildRes, "Config", "stageInfo.txt")).Skip(1)
            .Select(l => l.Split('\t')).Single(c => c[0] == stage);
        return language == Language.English ? row[2] : row[3];
    }

    [Theory]
    [InlineData("en", 720, 1280)]
    [InlineData("zh", 720, 1280)]
    [InlineData("en", 900, 2000)]
    [InlineData("zh", 1600, 900)]
    public void The_name_of_the_stage_shows_above_the_structure_then_fades(string language, int width, int height)
    {
        using var game = GameTestHost.Boot(3, o => o.Lang = language, screen: (width, height));
        game.Step(2);
        game.ClickUi("MainForm:OpenForm/Start");
        var blocks = () => GameControl.Instance?.enemyGroup?.enemys ?? [];
        Assert.True(game.StepUntil(() => blocks().Count > 0, 5f), "no stage to play");
        game.Step();
        var title = Main.stageName!;
        string stage = GameData.Instance.curLevelName!;
        Assert.True(title.Owner.ActiveInHierarchy, $"{title.Owner.ActiveSelf} {Main.StartForm!.ActiveSelf} '{title.Text}' {stage}");
        Assert.Equal(Listed(stage, language), title.Text);

        // Above every block and clear of the first-run pointer: the title's lower edge is higher on screen.
        var ui = UiSystem.Of(game.World)!;
        Assert.True(ui.TryGetScreenPoint(title.Owner, out var at));
        float scale = MathF.Min(width / 720f, height / 1280f);
        float lower = at.Y + title.MeasuredSize.Y / 2 * scale;
        Assert.True(title.MeasuredSize.X * scale < width, $"'{title.Text}' is wider than the window");
        var cam = Camera.Main(game.World)!;
        foreach (var b in blocks())
            Assert.True(cam.WorldToScreenPoint(b.Transform.Position + Vector3.UnitY * 0.5f).Y > lower, $"{b.Owner.Name} is under the title");
        game.StepSeconds(1f);
        if (Main.tipPointer is { ActiveInHierarchy: true } pointer && ui.TryGetScreenPoint(pointer, out var p))
            Assert.True(p.Y - 55 * scale > lower, $"the pointer is under the title: {p} {lower} {at}");

        // It stays a moment, fades and goes; the next structure brings its own.
        game.StepSeconds(MainForm.StageNameSeconds - 1f + MainForm.StageNameFade / 2);
        Assert.InRange(title.Alpha, 0.1f, 0.9f);
        game.StepSeconds(MainForm.StageNameFade);
        Assert.False(title.Owner.ActiveInHierarchy);

        // The next stage of the big level, as the flow puts it up after a clear.
        var data = GameData.Instance;
        data.LvNames.RemoveAt(0);
        GameControl.Instance!.LoadLV();
        Assert.True(game.StepUntil(() => blocks().Count > 0 && title.Owner.ActiveInHierarchy, 5f), "no title for the next stage");
        Assert.NotEqual(stage, data.curLevelName);
        Assert.Equal(Listed(data.curLevelName!, language), title.Text);
        Assert.Equal(0, game.World.ExceptionCount);
    }

    [Fact]
    public void A_stage_without_a_name_in_the_tables_shows_no_title()
    {
        using var game = GameTestHost.Boot(3);
        game.Step(2);
        var panel = (ILevelPanel)Main;
        panel.ShowStageName("PT1001");
        Assert.Equal("First Pyramid", Main.stageName!.Text);
        Assert.True(Main.stageName.Owner.ActiveSelf);
        // A stage made in the editor has no name of the tool's: the last stage's title must not stay up for it.
        panel.ShowStageName("MyStage");
        Assert.False(Main.stageName.Owner.ActiveSelf);
        Assert.Null(Strings.StageNameKey(""));
    }

    [Fact]
    public void Every_stage_the_tool_lists_has_its_names_in_both_tables()
    {
        foreach (var line in File.ReadAllLines(Path.Combine(CoverageSources.BuildRes, "Config", "stageInfo.txt")).Skip(1))
        {
            var c = line.Split('\t');
            Assert.Equal(c[2], Strings.Find(Language.English, Strings.StageKey + c[0]));
            Assert.Equal(c[3], Strings.Find(Language.Chinese, Strings.StageKey + c[0]));
        }
    }
}
