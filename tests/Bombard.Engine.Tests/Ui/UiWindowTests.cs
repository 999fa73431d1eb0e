using System.Numerics;
using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;
using Bombard.Engine.Input;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bombard.Engine.Tests.Ui;

/// <summary>The interface in a real window: the sample page is drawn, read back and saved as ui-sample.png.</summary>
[Collection("Window")]
public sealed class UiWindowTests
{
    /// <summary>A stand-in for the rendering system's model view support: a turning box drawn through a render texture.</summary>
    private sealed class BoxRenderer : IModelViewRenderer
    {
        private RenderTexture2D _rt;
        public int Calls;

        public void DrawModel(ModelView view, SceneObject model, Rectangle screenRect)
        {
            Calls++;
            int w = (int)screenRect.Width, h = (int)screenRect.Height;
            if (w <= 0 || h <= 0) return;
            if (_rt.Texture.Width != w || _rt.Texture.Height != h)
            {
                if (_rt.Id != 0) UnloadRenderTexture(_rt);
                _rt = LoadRenderTexture(w, h); // the view's pixel size follows the window
            }
            BeginTextureMode(_rt);
            ClearBackground(new Color(0, 0, 0, 0));
            var cam = new Camera3D(new Vector3(0, view.CameraHeight, view.Distance), Vector3.Zero, Vector3.UnitY, view.FieldOfView, CameraProjection.Perspective);
            BeginMode3D(cam);
            Rlgl.PushMatrix();
            Rlgl.Rotatef(view.Yaw + 30, 0, 1, 0);
            DrawCube(Vector3.Zero, 2.2f, 1.4f, 1.6f, new Color(201, 120, 58, 255));
            DrawCube(new Vector3(0, 0.2f, 0), 0.4f, 1.45f, 1.65f, new Color(255, 207, 58, 255));
            DrawCubeWires(Vector3.Zero, 2.2f, 1.4f, 1.6f, new Color(43, 35, 64, 255));
            Rlgl.PopMatrix();
            EndMode3D();
            EndTextureMode();
            DrawTexturePro(_rt.Texture, new Rectangle(0, 0, w, -h), screenRect, Vector2.Zero, 0, Color.White);
        }

        public void Unload()
        {
            if (_rt.Id != 0) UnloadRenderTexture(_rt);
        }
    }


    [Fact]
    public unsafe void Sample_page_draws_every_widget_kind_in_a_window()
    {
        if (!WindowHost.HasDisplay())
        {
            // Nothing to draw on here; CI must run under a virtual display, so there this is a failure.
            Assert.NotEqual("true", Environment.GetEnvironmentVariable("CI"));
            return;
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(720, 1280, "Bombard interface");
        var renderer = new BoxRenderer();
        World? world = null;
        try
        {
            using var log = new EngineLog { ToConsole = false };
            var input = new ScriptedInput();
            world = new World(new WorldOptions
            {
                HasGraphics = true, Input = input, Log = log, Assets = new AssetStore(UiSamplePage.BuildRes, log),
                ScreenWidth = GetScreenWidth(), ScreenHeight = GetScreenHeight(),
            });
            var ui = UiSystem.Install(world);
            ui.BarColour = new UiColour(120, 190, 255);
            world.SetService<IModelViewRenderer>(renderer);
            var page = UiSamplePage.Build(ui);
            var host = new HeadlessHost(world);
            host.Step(3);
            input.Click(new Vector2(0, 0)); // nothing there: the pointer stays off the interface
            Image shot = default;
            for (int frame = 0; frame < 20; frame++)
            {
                input.BeginFrame();
                world.Frame(1 / 60f);
                BeginDrawing();
                ClearBackground(new Color(120, 190, 255, 255));
                ui.Draw(world);
                if (frame == 19)
                {
                    Rlgl.DrawRenderBatchActive();
                    shot = LoadImageFromScreen();
                }
                EndDrawing();
            }
            var path = Path.Combine(AppContext.BaseDirectory, "ui-sample.png");
            ExportImage(shot, path);

            int Count(Widget w, Func<Color, bool> match)
            {
                var r = w.LastCanvasRect;
                var tl = ui.CanvasToScreen(new Vector2(r.XMin, r.YMax));
                var br = ui.CanvasToScreen(new Vector2(r.XMax, r.YMin));
                int n = 0;
                for (int y = (int)tl.Y; y < (int)br.Y; y++)
                    for (int x = (int)tl.X; x < (int)br.X; x++)
                        if (match(GetImageColor(shot, x, y))) n++;
                return n;
            }

            // The start button's face is green (its label sits higher up, the sample point is its centre).
            var face = GetImageColor(shot, (int)ui.CanvasToScreen(new Vector2(-160 + 100, 370)).X, (int)ui.CanvasToScreen(new Vector2(0, 370 - 20)).Y);
            Assert.True(face.G > 150 && face.R < 150 && face.B < 150, $"start button face {face}");
            // Chinese text is drawn: the title holds many bright yellow glyph pixels and dark outline pixels.
            int yellow = Count(page.Title, c => c.R > 200 && c.G > 150 && c.B < 100);
            int dark = Count(page.Title, c => c.R < 80 && c.G < 80 && c.B < 100);
            Assert.True(yellow > 800 && dark > 800, $"title pixels: {yellow} yellow, {dark} outline");
            // The wrap list's top row shows the gold medal; the model view drew through the renderer.
            var medal = page.Rank.Rows[0].Find("Medal")!.GetComponent<Sprite>()!;
            Assert.True(Count(medal, c => c.R > 200 && c.G > 150 && c.B < 90) > 100, "no gold medal in the first rank row");
            Assert.True(renderer.Calls >= 20);
            UnloadImage(shot);

            // Landscape: the canvas keeps its shape, centred, with bars on both sides.
            SetWindowSize(1280, 720);
            for (int frame = 0; frame < 6; frame++)
            {
                input.BeginFrame();
                world.ScreenWidth = GetScreenWidth();
                world.ScreenHeight = GetScreenHeight();
                world.Frame(1 / 60f);
                BeginDrawing();
                ClearBackground(new Color(30, 30, 40, 255));
                ui.Draw(world);
                if (frame == 5)
                {
                    Rlgl.DrawRenderBatchActive();
                    shot = LoadImageFromScreen();
                }
                EndDrawing();
            }
            ExportImage(shot, Path.Combine(AppContext.BaseDirectory, "ui-sample-landscape.png"));
            Assert.Equal((1280, 720), (shot.Width, shot.Height));
            var leftBar = GetImageColor(shot, 20, 360);
            Assert.Equal((120, 190, 255), (leftBar.R, leftBar.G, leftBar.B));
            Assert.True(ui.TryGetScreenPoint(page.Start.Owner, out var startAt));
            Assert.Equal(640 - 160 * (720 / 1280f), startAt.X, 1);
            Assert.Equal(0, world.ExceptionCount);
            UnloadImage(shot);
        }
        finally
        {
            renderer.Unload();
            world?.Shutdown();
            CloseWindow();
        }
    }
}
