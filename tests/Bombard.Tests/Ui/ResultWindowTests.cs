/*
 * Plays through a loss and two victories in a hidden window, once per language, and saves a
 * picture of each result panel on the way. DrawPanels builds a rig of the window's size and moves
 * from panel to panel by clicks and game time, so each step relies on the state the one before it
 * left. Shot draws the world, exports the screen and fails when the picture has too few colours.
 */
using Bombard.Config;
using Bombard.Data;
using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;
using Bombard.Tests.Smoke;
using Raylib_cs;

namespace Bombard.Tests.Ui;

/// <summary>
/// The result panels drawn in a real window: the failure panel, the rank list, the victory panel, the box
/// opening and the new-item offer, each saved as a picture (kept in BOMBARD_KEEP_SHOTS when set).
/// </summary>
[Collection("Window")]
public sealed class ResultWindowTests
{
    [DisplayFact]
    public unsafe void The_result_panels_draw_in_the_window()
    {
        Assert.True(WindowHost.HasDisplay(), "CI=true but there is no display: run the tests under xvfb-run");
        string dir = Environment.GetEnvironmentVariable("BOMBARD_KEEP_SHOTS") ?? Directory.CreateTempSubdirectory("bombard-results-").FullName;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads the window flags when the window is created, so this must come before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(540, 960, "results");
        try
        {
            foreach (var language in Bombard.Lang.Language.All) DrawPanels(dir, language);
        }
        finally
        {
            // Runs even when a panel fails, so the window does not stay open for later tests. The
            // folder is deleted only when it is the temporary one; a folder named by the variable
            // keeps its pictures.
            Raylib.CloseWindow();
            if (Environment.GetEnvironmentVariable("BOMBARD_KEEP_SHOTS") is null) Directory.Delete(dir, recursive: true);
        }
    }

    // The same panels in each language (the pictures are named "<language>-<panel>.png").
    private static void DrawPanels(string dir, string language)
    {
        {
            // A width above zero also switches on graphics in the play field, which the rig leaves
            // off by default.
            var rig = new ResultRig(window: (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            using var scope = Bombard.Tests.Support.LanguageScope.Use(language);
            var f = rig.Field;
            var data = ResultRig.Data;
            data.goodPoints = 2460;
            // A small tab-separated table with two cannons. The first is marked as bought below
            // and the second is not, which leaves a cannon for the new-item offer.
            GameConfig.Instance.AnalyzeConfig("id\tcannonName\tcannonIconName\tmPoint\tmMoney\tmAdcout\n1\tc1\tskin_cannon_1\t0\t0\t0\n2\tc2\tskin_cannon_4\t1\t0\t1", "cannonSkin");
            data.skins.Clear();
            data.skins[1] = new Skinrate { id = 1, isBuy = 1, firstGet = 1 };
            data.skins[2] = new Skinrate { id = 2 };

            rig.Lose();
            f.Host.StepSeconds(4f);
            Shot(f.World, Path.Combine(dir, language + "-failure-panel.png"));

            rig.Click(rig.Form("BattleForm", "RankBtn"));
            Shot(f.World, Path.Combine(dir, language + "-rank-list.png"));
            rig.Click(rig.Form("RankForm", "Board/CloseBtn"));

            // Leaves the failure panel through retry, so that the big level can then be played to
            // its victory.
            rig.Click(rig.Form("BattleForm", "Board/failure/ReStart"));
            rig.ClearBigLevel();
            Shot(f.World, Path.Combine(dir, language + "-victory-panel.png"));

            rig.Click(rig.MainForm.victoryPanel!.Find("Board/ContinueBtn")!);
            f.Host.StepSeconds(0.5f + 1.2f);
            Shot(f.World, Path.Combine(dir, language + "-victory-box.png"));

            Assert.True(f.Host.StepUntil(() => rig.MainForm.newGetPanel!.ActiveSelf, 5f));
            f.Host.StepSeconds(0.3f);
            Shot(f.World, Path.Combine(dir, language + "-new-item-panel.png"));

            // The next victory offers a video towards a special bullet, then shows its panel.
            GameConfig.Instance.AnalyzeConfig("Id\tSuperFireType\tName\tIcon\tUnlockType\tUnlockLevel\tUnlockDiamond\tUnlockAd\n"
                + "1\t0\trocket\tbullet_1\t0\t0\t0\t0\n2\t1\tbig\tbullet_2\t0\t0\t0\t0\n3\t2\tmany\tbullet_3\t5\t0\t0\t2", "Specialbullet");
            data.bulletVideoDic.Clear();
            // Only bullet 3 starts with a play count, 2, which equals the UnlockAd value in its
            // table row; the other two start at 0.
            for (int id = 1; id <= 3; id++) data.bulletVideoDic[id] = new VideoData { id = id, playCount = id == 3 ? 2 : 0 };
            rig.Click(rig.MainForm.newGetPanel!.Find("Board/CloseBtn")!);
            f.Host.StepSeconds(1f);
            rig.ClearBigLevel();
            Shot(f.World, Path.Combine(dir, language + "-victory-bullet-offer.png"));
            // Calls the flow directly instead of clicking the offer's button, then gives the video
            // and the panel time to finish.
            f.Flow.OnPlayBulletAds();
            f.Host.StepSeconds(0.8f);
            Shot(f.World, Path.Combine(dir, language + "-special-bullet-panel.png"));
            Assert.Equal(0, f.World.ExceptionCount);
        }
    }

    // A few frames drawn at a fixed 60 Hz, the last one read back; a flat picture means nothing was drawn.
    private static unsafe void Shot(World world, string png)
    {
        Image image = default;
        for (int i = 0; i < 3; i++)
        {
            world.Frame(1f / 60f);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(96, 160, 220, 255));
            // Systems are drawn in ascending DrawOrder, so later ones cover earlier ones, as
            // panels must cover the field.
            foreach (var s in world.Systems.OfType<IDrawSystem>().OrderBy(d => d.DrawOrder)) s.Draw(world);
            if (i == 2)
            {
                // Raylib collects draw calls in a batch. Without this flush the last ones could be
                // missing from the image, and the read has to happen before EndDrawing swaps the
                // buffers.
                Rlgl.DrawRenderBatchActive();
                image = Raylib.LoadImageFromScreen();
            }
            Raylib.EndDrawing();
        }
        Raylib.ExportImage(image, png);
        var colours = Raylib.LoadImageColors(image);
        var distinct = new HashSet<int>();
        // Samples every 11th pixel, about 47,000 at 540 by 960, and packs red, green and blue into
        // one number without alpha. A screen holding only the background colour would give a
        // single entry.
        for (int i = 0; i < image.Width * image.Height; i += 11) distinct.Add((colours[i].R << 16) | (colours[i].G << 8) | colours[i].B);
        Raylib.UnloadImageColors(colours);
        Raylib.UnloadImage(image);
        // Checked last, after the picture is written and the native memory is released, so a
        // failure neither loses the picture before export nor leaks the image.
        Assert.True(distinct.Count > 60, $"{Path.GetFileName(png)} is nearly flat");
    }
}
