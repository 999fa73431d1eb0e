using Bombard.Engine.Hosting;
using Bombard.Engine.Scene;
using Bombard.Tests.Smoke;
using Bombard.Tests.Support;
using Raylib_cs;

namespace Bombard.Tests.Ui;

/// <summary>
/// The screens outside the stage drawn in a real window at every window size, each saved as a picture
/// (kept in BOMBARD_KEEP_SHOTS when set, named size-screen.png): the pictures to look at after a layout change.
/// </summary>
[Collection("Window")]
public sealed class ScreenWindowTests
{
    // Every size in English, and the first size in Chinese too.
    public static TheoryData<string, string> SizeNames
    {
        get
        {
            var rows = new TheoryData<string, string>();
            foreach (var s in ScreenTour.Sizes) rows.Add(s.Name, Bombard.Lang.Language.English);
            rows.Add(ScreenTour.Sizes[0].Name, Bombard.Lang.Language.Chinese);
            return rows;
        }
    }

    [DisplayTheory]
    [MemberData(nameof(SizeNames))]
    public void Every_screen_draws_at_every_window_size(string size, string language)
    {
        Assert.True(WindowHost.HasDisplay(), "CI=true but there is no display: run the tests under xvfb-run");
        var (_, width, height) = ScreenTour.Sizes.Single(s => s.Name == size);
        string? keep = Environment.GetEnvironmentVariable("BOMBARD_KEEP_SHOTS");
        string dir = keep ?? Directory.CreateTempSubdirectory("bombard-screens-").FullName;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, "screens");
        try
        {
            using var game = GameTestHost.Boot(3, o => { o.Ads = "fill"; o.Lang = language; }, screen: (width, height), graphics: true);
            game.World.ScreenWidth = Raylib.GetScreenWidth();
            game.World.ScreenHeight = Raylib.GetScreenHeight();
            new ScreenTour(game).Run(screen => Shot(game.World, Path.Combine(dir, language == Bombard.Lang.Language.English ? $"{size}-{screen}.png" : $"{size}-{language}-{screen}.png")));
            Assert.Equal(0, game.World.ExceptionCount);
        }
        finally
        {
            Raylib.CloseWindow();
            if (keep is null) Directory.Delete(dir, recursive: true);
        }
    }

    // A frame drawn and read back; a flat picture means nothing was drawn.
    private static unsafe void Shot(World world, string png)
    {
        Raylib.BeginDrawing();
        var c = world.ClearColor;
        Raylib.ClearBackground(new Color((byte)(c.X * 255), (byte)(c.Y * 255), (byte)(c.Z * 255), (byte)255));
        foreach (var s in world.Systems.OfType<IDrawSystem>().OrderBy(d => d.DrawOrder)) s.Draw(world);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        Raylib.ExportImage(image, png);
        var colours = Raylib.LoadImageColors(image);
        var distinct = new HashSet<int>();
        for (int i = 0; i < image.Width * image.Height; i += 11) distinct.Add((colours[i].R << 16) | (colours[i].G << 8) | colours[i].B);
        Raylib.UnloadImageColors(colours);
        Raylib.UnloadImage(image);
        Assert.True(distinct.Count > 60, $"{Path.GetFileName(png)} is nearly flat");
    }
}
