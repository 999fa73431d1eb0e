/*
 * Measures the CPU time and allocations per frame of one fixed interface page. Run locates the
 * assets, then Headless times an empty world as a baseline and the page's whole frame without
 * graphics, while Windowed times only the drawing of the page. Both get the page from Build and
 * run Warmup frames before they count. In each loop the scripted input's BeginFrame comes before
 * the world's Frame, and the samples end in Report.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;
using Bombard.Engine.Input;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bombard.Bench;

/// <summary>
/// Interface cost of a page of 100 labels and 50 sprites: CPU time per frame of the layout and hit-test
/// pass (headless), of the draw submission (in a window, when a display exists), and bytes allocated per
/// frame in steady state.   dotnet run -c Release --project bench/Bombard.Bench -- ui
/// </summary>
public sealed class UiBench : IBenchmark
{
    public string Name => "ui";
    public string Description => "interface page of 100 labels and 50 sprites: layout, hit test, draw submission, allocations";

    /// <summary>
    /// Frames run before counting, to keep first-call compilation and first-use allocations out of
    /// the steady-state figures.
    /// </summary>
    private const int Warmup = 120;
    private const int Frames = 600;

    public void Run()
    {
        var buildRes = FindBuildRes();
        Console.WriteLine("UI page: 100 labels (Chinese and Latin, a third outlined) + 50 sprites (sliced, filled, radial)");
        Headless(buildRes);
        // DISPLAY is consulted only on Linux, where an unset or empty value skips the window part;
        // other systems go straight to opening a window.
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }) Windowed(buildRes);
        else Console.WriteLine("  draw submission: skipped (no display)");
    }

    /// <summary>
    /// Prefers the default root if the atlas index is there. Otherwise it climbs from the program's
    /// folder to the one holding Bombard.slnx and takes the source tree's BuildRes. With neither,
    /// it returns the default root unchecked.
    /// </summary>
    private static string FindBuildRes()
    {
        var local = AssetStore.DefaultRoot();
        if (File.Exists(Path.Combine(local, SpriteAtlas.IndexPath))) return local;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Bombard.slnx"))) return Path.Combine(d.FullName, "src", "Bombard", "BuildRes");
        return local;
    }

    private static (World world, UiSystem ui, ScriptedInput input) Build(string buildRes, bool graphics, int w, int h)
    {
        var log = new EngineLog { ToConsole = false };
        var input = new ScriptedInput();
        var world = new World(new WorldOptions { Log = log, Input = input, HasGraphics = graphics, ScreenWidth = w, ScreenHeight = h, Assets = new AssetStore(buildRes, log) });
        var ui = UiSystem.Install(world);
        var page = world.CreateObject("Page", ui.Root);
        string[] texts = ["最 佳 纪 录\n12345", "Lv.12", "开始游戏", "Score 99806", "恭 喜 你 解 锁 新 的 大 炮", "X3"];
        for (int i = 0; i < 100; i++)
        {
            var o = world.CreateObject($"L{i}", page);
            // Five columns 150 apart and twenty rows 60 apart: label 7 is in column 2, row 1, at
            // (0, 540).
            o.Transform.LocalPosition = new Vector3(-300 + (i % 5) * 150, 600 - (i / 5) * 60, 0);
            var l = o.AddComponent<Label>();
            l.Text = texts[i % texts.Length];
            // Sizes run 22, 26, 30 in turn. Outline follows the same remainder, so the outlined
            // labels are the ones of size 22.
            l.FontSize = 22 + i % 3 * 4;
            l.Outline = i % 3 == 0;
        }
        string[] sprites = ["btn_green", "panel", "icon_diamond", "qizhi_07", "star_on", "bar_fill", "gauge_ring", "skin_cannon_3", "icon_1", "check"];
        for (int i = 0; i < 50; i++)
        {
            var o = world.CreateObject($"S{i}", page);
            // Ten columns 66 apart and five rows 90 apart: sprite 23 is in column 3, row 2, at
            // (-102, -380).
            o.Transform.LocalPosition = new Vector3(-300 + (i % 10) * 66, -200 - (i / 10) * 90, 0);
            var s = o.AddComponent<Sprite>();
            s.SpriteName = sprites[i % sprites.Length];
            s.Size = new Vector2(60, 60);
            // The name list has ten entries, so remainder 5 is bar_fill and 6 is gauge_ring in
            // each row. Changing the list's length or order would put the fills on other sprites.
            if (i % 10 == 5) { s.FillMode = FillMode.Horizontal; s.FillAmount = 0.6f; }
            if (i % 10 == 6) { s.FillMode = FillMode.Radial360; s.FillAmount = 0.7f; }
            // Makes buttons of sprites 0, 7, 14 and so on up to 49, eight in all.
            if (i % 7 == 0) o.AddComponent<Button>();
        }
        input.PointerPosition = new Vector2(w / 2f, h / 2f);
        return (world, ui, input);
    }

    private static void Headless(string buildRes)
    {
        // The bare world's own frame, for comparison.
        var bare = new World(new WorldOptions { Log = new EngineLog { ToConsole = false } });
        for (int i = 0; i < Warmup; i++) bare.Frame(1 / 60f);
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        var bareTimes = new double[Frames];
        var bsw = new Stopwatch();
        for (int i = 0; i < Frames; i++)
        {
            bsw.Restart();
            bare.Frame(1 / 60f);
            bareTimes[i] = bsw.Elapsed.TotalMilliseconds;
        }
        Report("empty world frame (baseline)", bareTimes, GC.GetAllocatedBytesForCurrentThread() - b0);

        var (world, ui, input) = Build(buildRes, false, 720, 1280);
        for (int i = 0; i < Warmup; i++) { input.BeginFrame(); world.Frame(1 / 60f); }
        var sw = new Stopwatch();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var times = new double[Frames];
        for (int i = 0; i < Frames; i++)
        {
            // Kept off the stopwatch, though anything it allocates still counts in the byte
            // figure.
            input.BeginFrame();
            sw.Restart();
            world.Frame(1 / 60f); // the interface lays out and hit tests in its early frame hook
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Report("frame with layout + hit test (headless)", times, bytes);
    }

    private static void Windowed(string buildRes)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(720, 1280, "ui bench");
        // Zero removes raylib's frame rate cap.
        SetTargetFPS(0);
        // Built after InitWindow because the graphics context must exist, and with the size the
        // window really got, which may differ from the one requested.
        var (world, ui, input) = Build(buildRes, true, GetScreenWidth(), GetScreenHeight());
        var sw = new Stopwatch();
        var times = new double[Frames];
        long bytes0 = 0;
        for (int i = 0; i < Warmup + Frames; i++)
        {
            // From the first counted frame on, the byte figure covers the entire loop body,
            // world.Frame and EndDrawing included, whereas the times cover only the drawing.
            if (i == Warmup) bytes0 = GC.GetAllocatedBytesForCurrentThread();
            input.BeginFrame();
            world.Frame(1 / 60f);
            BeginDrawing();
            ClearBackground(Color.SkyBlue);
            sw.Restart();
            ui.Draw(world);
            // raylib batches draw calls; flushing here puts their submission inside the timed span
            // instead of leaving it to EndDrawing.
            Rlgl.DrawRenderBatchActive();
            if (i >= Warmup) times[i - Warmup] = sw.Elapsed.TotalMilliseconds;
            EndDrawing();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Report("draw submission incl. layout and batch flush (window)", times, bytes);
        // Comes before CloseWindow, while the graphics context still exists for anything the world
        // releases.
        world.Shutdown();
        CloseWindow();
    }

    private static void Report(string what, double[] ms, long bytes)
    {
        // Sorts the caller's array in place, so frame order is lost. With 600 samples the median
        // is index 300 and p90 index 540; a median of 0.5 ms prints as 3.0% of a 16.67 ms frame.
        Array.Sort(ms);
        double median = ms[ms.Length / 2], p90 = ms[(int)(ms.Length * 0.9)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {what}: median {median:0.000} ms, p90 {p90:0.000} ms ({median / (1000.0 / 60) * 100:0.0}% of a 60 Hz frame), {bytes / (double)ms.Length:0.0} B allocated per frame"));
    }
}
