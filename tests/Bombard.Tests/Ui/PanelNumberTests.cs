using System.Globalization;
using Bombard.Config;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using Bombard.Gameplay;
using Bombard.Ui;

namespace Bombard.Tests.Ui;

/// <summary>The numbers the panels show after a big level agree with each other and with what is stored.</summary>
public sealed class PanelNumberTests
{
    private static Bombard.Data.GameData Data => ResultRig.Data;

    private static string Dec(int v) => v.ToString(CultureInfo.InvariantCulture);

    // A first big level (nothing stored yet), and later ones whose stored best lies below or above this score.
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 1)]
    [InlineData(3, 1_000_000)]
    public void The_victory_panel_shows_the_best_record_that_is_stored_afterwards(int checkpoint, int storedBest)
    {
        var rig = new ResultRig();
        using var chinese = Bombard.Tests.Support.LanguageScope.Use(Bombard.Lang.Language.Chinese); // the record as the Chinese table words it
        Data.checkpoints = checkpoint;
        Data.goodPoints = storedBest;
        if (rig.Field.Entry.gameDataController?.SavedData is { } saved) saved.goodPoints = storedBest;
        rig.ClearBigLevel();
        int score = Data.score;
        Assert.True(score > 0);
        var victory = rig.Victory;
        Assert.Equal(Dec(score), victory.clearCheckPoint!.Text);
        Assert.Equal("最 佳 纪 录: " + Dec(Math.Max(score, storedBest)), victory.clearBestPoint!.Text);
        Assert.Equal(Dec(checkpoint), victory.clearScore!.Text);

        rig.Click(rig.MainForm.victoryPanel!.Find("Board/ContinueBtn")!);
        Assert.True(rig.Field.Host.StepUntil(() => Data.checkpoints == checkpoint + 1, 10f));
        // What the panel called the best is what the next screens read.
        Assert.Equal("最 佳 纪 录: " + Dec(Data.goodPoints), victory.clearBestPoint.Text);
        Assert.Equal(0, rig.Field.World.ExceptionCount);
    }

    [Fact]
    public void A_big_level_without_a_boss_ends_with_a_level_complete_banner_showing_its_score()
    {
        var rig = new ResultRig();
        var f = rig.Field;
        GameConfig.Instance.LevelConfigDict[11].bosslevelName = ["0"];
        // The banner as the main form carries it.
        var banner = new SceneObject("levelBanner");
        banner.SetParent(rig.MainForm.Owner);
        foreach (var name in new[] { "Title", "Score" })
        {
            var line = new SceneObject(name);
            line.AddComponent(new Label());
            line.SetParent(banner);
        }
        banner.SetActive(false);
        rig.MainForm.levelBanner = banner;

        f.StartPlaying();
        f.ClearStage();
        f.ClearStage();
        foreach (var b in f.Blocks.ToArray()) f.ShootDown(b);
        Assert.True(f.Host.StepUntil(() => banner.ActiveSelf, 3f));
        int score = Data.score;
        Assert.True(score > 0);
        Assert.Equal(("Level 1 complete", "Score " + Dec(score)), (Text(banner, "Title"), Text(banner, "Score")));
        // Still level 1 while it shows, and no shots into the empty field.
        Assert.Equal(1, Data.checkpoints);
        Assert.False(GunControl.CanFire);

        Assert.True(f.Host.StepUntil(() => !banner.ActiveSelf, LevelCompleteBanner.Seconds + 0.5f));
        f.Host.Step(2);
        Assert.Equal((2, 0), (Data.checkpoints, Data.score));
        Assert.True(GunControl.CanFire);
        Assert.True(Data.goodPoints >= score);
        Assert.Equal(0, f.World.ExceptionCount);
    }

    // The cannon, a scene and the random card each fill the offer's icon box in their own shape.
    [Theory]
    [InlineData("cannon", 2, "skin_cannon_2")]
    [InlineData("scene", 3, "skin_scene_3")]
    [InlineData("scene", 6, "Interface_suiij_1")]
    public void The_new_item_offer_shows_the_icon_of_the_item_unstretched(string type, int id, string sprite)
    {
        var rig = new ResultRig();
        GameConfig.Instance.AnalyzeConfig(File.ReadAllText(Path.Combine(CoverageSources.BuildRes, "Config", "cannonSkin.txt")), "cannonSkin");
        GameConfig.Instance.AnalyzeConfig(File.ReadAllText(Path.Combine(CoverageSources.BuildRes, "Config", "sceneSkin.txt")), "sceneSkin");
        rig.NewGet.OpenUI(type, id);
        var icon = rig.NewGet.newIcon!;
        Assert.Equal(sprite, icon.SpriteName);
        var natural = icon.NaturalSize;
        Assert.True(natural.X > 0, "the sprite has no size in the atlas");
        Assert.Equal(natural.X / natural.Y, icon.Size.X / icon.Size.Y, 3);
        Assert.True(icon.Size.X <= 300.01f && icon.Size.Y <= 290.01f && (icon.Size.X > 299f || icon.Size.Y > 289f));
    }

    private static string Text(SceneObject banner, string child) => banner.Find(child)!.GetComponent<Label>()!.Text;
}
