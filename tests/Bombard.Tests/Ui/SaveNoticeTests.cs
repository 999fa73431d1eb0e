/*
 * Makes saving fail in two ways, a saved file that can't be read at start and one that can't be
 * written later, and compares the label on screen with the notice component's text. Both tests
 * step the game after each change, because the notice follows the save state as the game runs.
 */
using Bombard.App;
using Bombard.Data;
using Bombard.Engine.Ui;
using Bombard.Tests.Support;
using Bombard.Ui;

namespace Bombard.Tests.Ui;

/// <summary>The player is told, on screen, while progress cannot be saved, and the notice goes once saving works.</summary>
public sealed class SaveNoticeTests
{
    /// <summary>
    /// Throws when the component is missing, so its absence can't pass for a notice without text.
    /// </summary>
    private static SaveNotice Notice(GameTestHost game) => game.World.FindComponent<SaveNotice>() ?? throw new InvalidOperationException("no save notice");

    /// <summary>
    /// Null when the object is missing or hidden, so Assert.Null means that nothing is on screen.
    /// </summary>
    private static Label? ShownLabel(GameTestHost game) =>
        UiSystem.Of(game.World)!.Root.Find(SaveNotice.ObjectName) is { ActiveInHierarchy: true } o ? o.GetComponentInChildren<Label>() : null;

    [Fact]
    public void A_saved_file_that_cannot_be_read_is_named_on_screen_for_the_whole_run()
    {
        using var data = new TempFolder();
        // A folder under the file's name makes reading fail. It has to exist before the boot,
        // which is when the file is read.
        Directory.CreateDirectory(data.File("saveddata.json"));
        using var game = GameTestHost.Boot(dataDir: data.Path);
        game.StepSeconds(1);
        var label = ShownLabel(game);
        Assert.NotNull(label);
        Assert.Equal($"Progress can't be saved: the saved file could not be read (left as it is at {data.File("saveddata.json")})", label.Text);
        Assert.Equal(label.Text, Notice(game).Text);
        game.StepSeconds(3);
        Assert.NotNull(ShownLabel(game));
        // In the player's language, reason included, and again after a switch.
        using (LanguageScope.Use(Bombard.Lang.Language.Chinese))
        {
            game.StepSeconds(0.5f);
            Assert.Equal($"进度无法保存：存档文件无法读取（原样留在 {data.File("saveddata.json")}）", ShownLabel(game)?.Text);
        }
        game.StepSeconds(0.5f);
        Assert.StartsWith("Progress can't be saved: ", ShownLabel(game)?.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_failing_write_shows_the_notice_until_a_save_reaches_the_disk()
    {
        using var game = GameTestHost.Boot();
        var saves = GameEntry.gameEntry.gameDataController!;
        game.StepSeconds(1);
        // Puts the file on disk first, since its attributes can't be set before it exists.
        saves.Flush();
        Assert.Null(ShownLabel(game));

        File.SetAttributes(saves.FullPath, FileAttributes.ReadOnly);
        try
        {
            GameData.Instance.SaveData();
            saves.Flush();
            game.StepSeconds(0.5f);
            Assert.Equal("Progress can't be saved: the saved file is read-only", ShownLabel(game)?.Text);
            // It takes no clicks: the menu under it still works.
            Assert.False(ShownLabel(game)!.RaycastTarget);
        }
        finally
        {
            // Restored even when a check fails, so the file doesn't stay read-only.
            File.SetAttributes(saves.FullPath, FileAttributes.Normal);
        }
        // The same two calls as before now succeed, and that alone removes the notice.
        GameData.Instance.SaveData();
        saves.Flush();
        game.StepSeconds(0.5f);
        Assert.Null(ShownLabel(game));
        Assert.Null(Notice(game).Text);
    }
}
