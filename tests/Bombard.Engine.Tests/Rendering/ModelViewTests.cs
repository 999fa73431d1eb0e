/*
 * Checks 3D models shown inside the interface at three levels: the camera arithmetic on its own, a
 * headless world, and real pixels. Build makes one page that the headless test and the window
 * child share. The window test starts this same assembly as a child process through RunChild.
 * There ChildMain draws twelve frames, captures the last two, counts pixels by region and prints
 * one line of key=value pairs. The parent parses that line and holds the asserts, so a change to a
 * key or to the printed format must be made on both sides.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;
using Bombard.Engine.Tests.Ui;
using Bombard.Engine.Ui;
using Raylib_cs;

namespace Bombard.Engine.Tests.Rendering;

/// <summary>3D models inside the interface, drawn by the render system.</summary>
public sealed class ModelViewTests
{
    /// <summary>
    /// First argument RunChild gives the child process, followed by the path of the PNG to write.
    /// </summary>
    public const string Argument = "--model-view";

    /// <summary>
    /// Red enough for IsModel to tell from the grey floor and the blue box, so a change here must
    /// still pass that filter.
    /// </summary>
    private static readonly Colour ModelColour = new(230, 40, 40);

    /// <summary>
    /// Holds what the tests read back after building: the camera and world box to project a point,
    /// the views and the clipping panel for their rectangles, and the model for a direct draw call.
    /// </summary>
    private sealed record Page(Camera Camera, ModelView View, SceneObject Model, Sprite Cover, MeshRenderer WorldBox, Panel Clipper, ModelView Clipped);

    /// <summary>A 3D scene (grey floor, a blue box in the world) and a page whose model view shows a red box placed right in front of the main camera.</summary>
    private static Page Build(World world)
    {
        // The interface comes first because the view, the cover and the clipping panel are
        // parented to its root.
        var ui = UiSystem.Install(world);
        RenderSystem.Of(world);
        var camObj = world.CreateObject("Camera");
        camObj.Tag = "MainCamera";
        camObj.Transform.Position = new Vector3(0, 2, -10);
        // Aimed after the position is set, since the direction to the origin depends on where the
        // camera stands.
        camObj.Transform.LookAt(Vector3.Zero);
        var camera = camObj.AddComponent<Camera>();
        var floor = world.CreateObject("Floor").AddComponent<MeshRenderer>();
        floor.Transform.Position = new Vector3(0, -1.2f, 0);
        floor.Size = new Vector3(30, 0.2f, 30);
        floor.Color = new Colour(150, 150, 150);
        floor.Bevel = false;
        var worldBox = world.CreateObject("WorldBox").AddComponent<MeshRenderer>();
        // Kept 2.5 units off the centre, so blue pixels counted around it do not come from where
        // the model would stand in the world.
        worldBox.Transform.Position = new Vector3(-2.5f, 0, 0);
        worldBox.Color = new Colour(40, 60, 230);

        var viewObj = world.CreateObject("View", ui.Root);
        viewObj.Transform.LocalPosition = new Vector3(0, 330, 0);
        var view = viewObj.AddComponent<ModelView>();
        view.Size = new Vector2(360, 360);
        view.Yaw = 25;
        // Parented to the view but then given world position zero, the point the main camera looks
        // at. If the 3D pass also drew it, its red pixels would raise the outside count.
        var model = world.CreateObject("Chest", viewObj);
        var r = model.AddComponent<MeshRenderer>();
        r.Size = new Vector3(1.6f, 1.2f, 1.2f);
        r.Color = ModelColour;
        // In the world this would sit in the middle of the main camera's picture.
        model.Transform.Position = Vector3.Zero;

        var coverObj = world.CreateObject("Cover", ui.Root);
        coverObj.Transform.LocalPosition = new Vector3(0, 300, 0);
        var cover = coverObj.AddComponent<Sprite>();
        cover.SpriteName = "btn_green";
        cover.Size = new Vector2(120, 70);
        // Places the sprite over the model, which the cover check relies on when it samples the
        // sprite's centre.
        cover.Depth = 10;

        // A second view, taller than the clipping panel it sits in, framing its model by itself (no distance).
        var clipObj = world.CreateObject("Clipper", ui.Root);
        clipObj.Transform.LocalPosition = new Vector3(0, -250, 0);
        var clipper = clipObj.AddComponent<Panel>();
        clipper.Size = new Vector2(400, 140);
        clipper.Clip = true;
        var clippedObj = world.CreateObject("ClippedView", clipObj);
        var tall = world.CreateObject("Tall", clippedObj).AddComponent<MeshRenderer>();
        tall.Size = new Vector3(1.5f, 3f, 1.5f);
        tall.Color = ModelColour;
        var clipped = clippedObj.AddComponent<ModelView>();
        // 400 tall in a panel 140 tall, so a good part of the view has to be cut off for the
        // clipping check to mean anything.
        clipped.Size = new Vector2(300, 400);
        clipped.Distance = 0;
        return new Page(camera, view, model, cover, worldBox, clipper, clipped);
    }

    [Fact]
    public void Headless_the_render_system_is_the_model_view_renderer_and_draws_nothing()
    {
        using var log = new EngineLog { ToConsole = false };
        var world = new World(new WorldOptions { ScreenWidth = 720, ScreenHeight = 1280, Log = log, Assets = new AssetStore(UiSamplePage.BuildRes, log) });
        var page = Build(world);
        var rs = world.GetSystem<RenderSystem>()!;
        Assert.Same(rs, world.GetService<IModelViewRenderer>());
        new HeadlessHost(world).Step(5);
        // Called directly, so the zero target count does not depend on whether the headless steps
        // reach drawing at all.
        rs.DrawModel(page.View, page.Model, new Rectangle(0, 0, 200, 200));
        Assert.Equal(0, rs.ModelViewTargetCount);
        Assert.Equal(0, world.ExceptionCount);
        world.Shutdown();
    }

    [Fact]
    public void A_game_provided_renderer_is_kept()
    {
        var world = new World(new WorldOptions());
        var mine = new NullRenderer();
        // Registered before the render system exists. The other order would not show that the
        // render system leaves an existing service alone.
        world.SetService<IModelViewRenderer>(mine);
        RenderSystem.Of(world);
        Assert.Same(mine, world.GetService<IModelViewRenderer>());
    }

    private sealed class NullRenderer : IModelViewRenderer
    {
        public void DrawModel(ModelView view, SceneObject model, Rectangle screenRect) { }
    }

    /// <summary>
    /// The last row lifts the box to heights 3 to 5, so its centre is (0, 4, 0) and a camera that
    /// simply aimed at the origin would fail.
    /// </summary>
    public static TheoryData<float, float, float> Framings => new()
    {
        // aspect, yaw, model height offset
        { 1f, 0f, 0f },
        { 0.5f, 45f, 0f },
        { 2.5f, 90f, 3f },
    };

    [Theory]
    [MemberData(nameof(Framings))]
    public void With_no_distance_the_camera_frames_the_whole_model(float aspect, float yaw, float lift)
    {
        var world = new World(new WorldOptions());
        var view = world.CreateObject("View").AddComponent<ModelView>();
        view.Distance = 0;
        view.Yaw = yaw;
        var min = new Vector3(-1.5f, lift, -0.4f);
        var max = new Vector3(1.5f, lift + 2f, 0.4f);
        var (v, p, eye) = RenderSystem.ModelViewCamera(view, min, max, aspect);
        // System.Numerics multiplies row vectors from the left, so the view matrix has to come
        // before the projection.
        var vp = v * p;
        // Projects a world point to normalised device coordinates. W is checked before the
        // division because a point behind the camera has a negative W, and dividing by it could
        // fold the point back into the visible range.
        Vector3 Ndc(Vector3 w)
        {
            var c = Vector4.Transform(new Vector4(w, 1), vp);
            Assert.True(c.W > 0, $"{w} is behind the camera at {eye}");
            return new Vector3(c.X, c.Y, c.Z) / c.W;
        }
        var centre = Ndc((min + max) / 2);
        Assert.Equal(0, centre.X, 3);
        Assert.Equal(0, centre.Y, 3);
        // The three low bits of i pick min or max for X, Y and Z. For example i = 5, binary 101,
        // gives max X, min Y, max Z.
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var n = Ndc(corner);
            Assert.True(MathF.Abs(n.X) <= 1 && MathF.Abs(n.Y) <= 1 && MathF.Abs(n.Z) <= 1, $"corner {corner} falls outside the view: {n}");
        }
    }

    [Fact]
    public void In_a_window_the_model_shows_only_inside_its_view_and_the_interface_on_top_is_intact()
    {
        if (!WindowFixture.CanOpenWindow)
        {
            // Without a window the test passes unrun on a developer's machine but fails where the
            // CI variable is set, so the pixel checks cannot drop out there unnoticed.
            Assert.True(Environment.GetEnvironmentVariable("CI") is null, "CI must be able to open a window");
            return;
        }
        string png = Path.Combine(Path.GetTempPath(), $"bombard-modelview-{Environment.ProcessId}.png");
        var report = RunChild(png);
        // Splits on spaces, then on the equals sign, and reads integers, so the child's values
        // must be whole numbers without spaces.
        var values = report.Split(' ').Select(kv => kv.Split('=')).ToDictionary(kv => kv[0], kv => int.Parse(kv[1], CultureInfo.InvariantCulture));
        // Most of the view's middle is the box; none of the world outside the view is.
        Assert.True(values["inside"] > 2000, $"model pixels in the view: {report}");
        Assert.True(values["outside"] < 20, $"model pixels in the 3D view outside the rectangle: {report}");
        Assert.True(values["worldbox"] > 200, $"the 3D scene was not drawn: {report}");
        Assert.True(values["cover"] == 1, $"the sprite drawn after the model is not intact: {report}");
        Assert.True(values["fadedInside"] == 0, $"a hidden view still draws: {report}");
        Assert.Equal(0, values["exceptions"]);
        // One target for each of the two views. The child reads the count after hiding the first
        // view, so hiding must not lower it.
        Assert.Equal(2, values["targets"]);
        // The clipped view fills the panel's strip with its model and nothing past the panel's edges.
        Assert.True(values["inClip"] > 3000, $"clipped view: {report}");
        Assert.True(values["clipLeak"] == 0, $"the clipped view drew outside its panel: {report}");
    }

    /// <summary>
    /// Runs ChildMain in a new process and returns the last line it printed. Without a display the
    /// command is wrapped in xvfb-run, whose options must come before the dotnet command they apply
    /// to.
    /// </summary>
    private static string RunChild(string png)
    {
        string assembly = typeof(ModelViewTests).Assembly.Location;
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (WindowHost.HasDisplay()) psi.FileName = "dotnet";
        else
        {
            psi.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 1080x1920x24 -noreset", "dotnet" }) psi.ArgumentList.Add(a);
        }
        foreach (var a in new[] { "exec", assembly, Argument, png }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the child runs. A child that filled an unread pipe would
        // block and never exit, and the wait below would time out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Kills the whole process tree, since under xvfb-run the dotnet process is a descendant of
        // the one started here.
        if (!p.WaitForExit(120_000)) { p.Kill(true); Assert.Fail("window child timed out"); }
        Assert.True(p.ExitCode == 0, $"window child failed ({p.ExitCode}): {stdout.Result} {stderr.Result}");
        // Takes the last line only, so anything printed ahead of the report is ignored.
        return stdout.Result.Trim().Split('\n')[^1];
    }

    /// <summary>
    /// Compares ratios rather than exact colours, so shading may darken the red. (230, 40, 40)
    /// passes because 2.2 x 40 = 88, while grey (150, 150, 150) fails because 2.2 x 150 = 330.
    /// </summary>
    private static bool IsModel(Color c) => c.R > 110 && c.R > 2.2f * c.G && c.R > 2.2f * c.B;

    /// <summary>The child's side: draws the page like the window host (3D pass, then the interface) and reports pixel counts.</summary>
    public static int ChildMain(string png)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "model view");
        using var log = new EngineLog { ToConsole = false };
        var world = new World(new WorldOptions
        {
            HasGraphics = true, Log = log, Assets = new AssetStore(UiSamplePage.BuildRes, log),
            ScreenWidth = Raylib.GetScreenWidth(), ScreenHeight = Raylib.GetScreenHeight(),
        });
        var page = Build(world);
        var ui = world.GetSystem<UiSystem>()!;
        Image shot = default, faded = default;
        for (int frame = 1; frame <= 12; frame++)
        {
            // Frame 11 is captured with the view showing and frame 12 with it hidden, so the two
            // pictures differ by that one change.
            if (frame == 12) page.View.Owner.SetActive(false);
            world.Frame(1f / 60f);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            // Lower draw orders go first, which puts the interface over the finished 3D picture.
            foreach (var s in world.Systems.OfType<IDrawSystem>().OrderBy(d => d.DrawOrder)) s.Draw(world);
            if (frame is 11 or 12)
            {
                // Raylib queues geometry, so it is flushed before the read, or the last things
                // drawn could be absent from the picture. The read also comes before EndDrawing,
                // which swaps the buffers.
                Rlgl.DrawRenderBatchActive();
                if (frame == 11) shot = Raylib.LoadImageFromScreen();
                else faded = Raylib.LoadImageFromScreen();
            }
            Raylib.EndDrawing();
        }
        Raylib.ExportImage(shot, png);

        (Vector2 Tl, Vector2 Br) Screen(UiRect r) => (ui.CanvasToScreen(new Vector2(r.XMin, r.YMax)), ui.CanvasToScreen(new Vector2(r.XMax, r.YMin)));
        // Left and top edges count as inside, right and bottom do not. Screen pairs XMin with YMax
        // for the top left corner because canvas Y grows upwards and screen Y downwards.
        bool In((Vector2 Tl, Vector2 Br) r, int x, int y) => x >= r.Tl.X && x < r.Br.X && y >= r.Tl.Y && y < r.Br.Y;
        var (tl, br) = Screen(page.View.LastCanvasRect);
        var clipArea = Screen(page.Clipper.ClipArea);
        var clippedRect = Screen(page.Clipped.LastCanvasRect);
        int inside = 0, outside = 0, worldBox = 0, fadedInside = 0, inClip = 0, clipLeak = 0;
        var blueAt = page.Camera.WorldToScreenPoint(page.WorldBox.Transform.Position);
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
            {
                var c = Raylib.GetImageColor(shot, x, y);
                bool inRect = x >= tl.X && x < br.X && y >= tl.Y && y < br.Y;
                if (IsModel(c))
                {
                    // The order of these tests matters. The clipped view's full rectangle overlaps
                    // the panel's visible area, so that area is taken first and what remains in
                    // the rectangle is a leak.
                    if (inRect) inside++;
                    else if (In(clipArea, x, y)) inClip++;
                    else if (In(clippedRect, x, y)) clipLeak++;
                    else outside++;
                }
                // Looks within 30 pixels of the box's projected centre and accepts shaded blue,
                // leaving out pixels the model view covers.
                if (!inRect && Vector2.Distance(new Vector2(x, y), blueAt) < 30 && c.B > 150 && c.R < 120) worldBox++;
                if (inRect && IsModel(Raylib.GetImageColor(faded, x, y))) fadedInside++;
            }
        var coverAt = ui.CanvasToScreen(new Vector2(0, 300));
        var cc = Raylib.GetImageColor(shot, (int)coverAt.X, (int)coverAt.Y);
        // Model red fails the green threshold, so 1 means the sprite's own colour is on top at its
        // centre.
        int cover = cc.G > 150 && cc.R < 150 && cc.B < 150 ? 1 : 0;
        int targets = world.GetSystem<RenderSystem>()!.ModelViewTargetCount;
        Raylib.UnloadImage(shot);
        Raylib.UnloadImage(faded);
        world.Shutdown();
        Raylib.CloseWindow();
        // Printed after shutdown, so exceptions counted while the world closes are reported too.
        // The invariant format keeps the numbers readable for the parent.
        Console.WriteLine(FormattableString.Invariant(
            $"inside={inside} outside={outside} worldbox={worldBox} cover={cover} fadedInside={fadedInside} exceptions={world.ExceptionCount} targets={targets} inClip={inClip} clipLeak={clipLeak}"));
        return 0;
    }
}
