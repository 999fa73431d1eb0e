/*
 * Times whole window frames for four scenes that differ in how many model views they hold and
 * whether a view changes scale. Run opens one raylib window that the Measure calls share, so it
 * must exist before a world with graphics is built and is closed only after the last case. Measure
 * builds a fresh world for its case, warms it up, times Frame 300 times and prints one table row.
 * Frame advances the world and then runs the draw systems, so update, drawing and buffer swap all
 * count.
 */
using System.Diagnostics;
using System.Numerics;
using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;
using Bombard.Engine.Ui;
using Raylib_cs;
using World = Bombard.Engine.Scene.World;

namespace Bombard.Bench;

/// <summary>
/// What a model view costs in a 720x1280 window: a turning chest of 6 boxes in a 360x360 view over a small lit
/// scene, against the same frame without the view, plus a view that scales in every frame (its texture must not
/// be made again each frame). Median and p99 of the whole frame, managed bytes per frame. Aims: well under 1 ms
/// added, 0 bytes. Needs a display (xvfb-run works).
/// </summary>
public sealed class ModelViewBench : IBenchmark
{
    public string Name => "modelview";
    public string Description => "window frame time of a 3D model inside the interface (needs a display)";

    public void Run()
    {
        if (!WindowHost.HasDisplay())
        {
            Console.WriteLine("modelview: no display; run under xvfb-run -a -s \"-screen 0 1080x1920x24 -noreset\"");
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(720, 1280, "model view bench");
        // Zero lifts the frame cap. With a cap, EndDrawing would wait out the rest of the frame
        // and the times would show the cap, not the work.
        Raylib.SetTargetFPS(0);
        Console.WriteLine("frame                              median ms  p99 ms  B/frame  textures");
        Measure("scene + interface, no model view", views: 0, pulsing: false);
        Measure("+ one turning model view", views: 1, pulsing: false);
        Measure("+ one model view scaling in", views: 1, pulsing: true);
        Measure("+ four turning model views", views: 4, pulsing: false);
        Raylib.CloseWindow();
    }

    /// <summary>
    /// Builds one case, runs it and prints its row. The case without views is the baseline: the
    /// cost of a view is the difference between its row and that one.
    /// </summary>
    private static void Measure(string label, int views, bool pulsing)
    {
        using var log = new EngineLog { ToConsole = false };
        var world = new World(new WorldOptions
        {
            HasGraphics = true, Log = log, ScreenWidth = 720, ScreenHeight = 1280, Assets = new AssetStore(AssetStore.DefaultRoot(), log),
        });
        var ui = UiSystem.Install(world);
        var rs = RenderSystem.Of(world);
        var cam = world.CreateObject("cam");
        cam.Transform.LocalPosition = new Vector3(0, 6, -12);
        cam.Transform.LookAt(new Vector3(0, 2, 10));
        cam.AddComponent(new Camera { FieldOfView = 55f });
        var ground = world.CreateObject("ground");
        ground.AddComponent(new MeshRenderer { Size = new Vector3(40, 1, 30), Color = new Colour(150, 140, 130), Bevel = false });
        for (int i = 0; i < 60; i++)
        {
            var b = world.CreateObject("b");
            // Integer division makes a wall 6 wide and 10 high: box 0 is at x -3, y 1 and box 59
            // at x 2, y 10.
            b.Transform.LocalPosition = new Vector3(i % 6 - 3f, 1f + i / 6, 10f);
            b.AddComponent(new MeshRenderer { Size = new Vector3(0.9f), Color = new Colour(250, 170, 60) });
        }
        var shown = new List<ModelView>();
        for (int v = 0; v < views; v++)
        {
            var o = world.CreateObject("view", ui.Root);
            // Two views to a row, 360 apart to match their width: view 0 at (-180, 300), view 1 at
            // (180, 300), view 2 at (-180, -80).
            o.Transform.LocalPosition = new Vector3(v % 2 * 360 - 180, 300 - v / 2 * 380, 0);
            var chest = world.CreateObject("chest", o);
            Part(world, chest, new Vector3(0, 0.45f, 0), new Vector3(2f, 0.9f, 1.3f), new Colour(196, 116, 62));
            Part(world, chest, new Vector3(0, 0.45f, 0), new Vector3(0.3f, 0.92f, 1.32f), new Colour(255, 200, 50));
            Part(world, chest, new Vector3(0, 1.12f, 0), new Vector3(2.04f, 0.44f, 1.34f), new Colour(214, 134, 76));
            Part(world, chest, new Vector3(0, 1.12f, 0), new Vector3(0.3f, 0.46f, 1.36f), new Colour(255, 200, 50));
            Part(world, chest, new Vector3(0, 0.9f, -0.7f), new Vector3(0.3f, 0.3f, 0.08f), new Colour(255, 200, 50));
            Part(world, chest, new Vector3(0, 1.5f, 0), new Vector3(0.4f), new Colour(120, 200, 255, 140));
            var view = o.AddComponent<ModelView>();
            view.Size = new Vector2(360, 360);
            view.SpinSpeed = 60;
            shown.Add(view);
        }
        // Sorted once into an array, because doing this in Frame would allocate on each frame and
        // spoil the byte count.
        var draws = world.Systems.OfType<IDrawSystem>().OrderBy(d => d.DrawOrder).ToArray();
        // Sixty untimed frames, one full scaling cycle, take first-use costs such as JIT
        // compilation before the timing starts.
        for (int i = 0; i < 60; i++) Frame(world, draws, shown, pulsing, i);
        const int count = 300;
        var times = new double[count];
        // Read after the times array is allocated, so the array is not counted. The counter covers
        // this thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < count; i++)
        {
            long t = Stopwatch.GetTimestamp();
            Frame(world, draws, shown, pulsing, i);
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Sorting turns indexes into ranks: times[150] is the median and times[297] the p99, with
        // two frames ranked above it.
        Array.Sort(times);
        Console.WriteLine($"{label,-34} {times[count / 2],9:F2}  {times[(int)(count * 0.99)],6:F2}  {bytes / (double)count,7:F1}  {rs.ModelViewTargetCount,8}");
        world.Shutdown();
    }

    private static void Part(World world, SceneObject parent, Vector3 at, Vector3 size, Colour colour)
    {
        var o = world.CreateObject("part", parent);
        o.Transform.LocalPosition = at;
        o.AddComponent(new MeshRenderer { Size = size, Color = colour });
    }

    private static void Frame(World world, IDrawSystem[] draws, List<ModelView> views, bool pulsing, int i)
    {
        // The scale grows from 0.2 at i = 0 to 1.0 at i = 59 and drops back at 60. It is set
        // before world.Frame so that the same frame's update and drawing work with it.
        if (pulsing)
            for (int k = 0; k < views.Count; k++) views[k].Owner.Transform.LocalScale = new Vector3(0.2f + 0.8f * (i % 60) / 59f);
        // A fixed step keeps the simulated time tied to the frame count, not to how fast the
        // machine draws.
        world.Frame(1f / 60f);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        foreach (var d in draws) d.Draw(world);
        Raylib.EndDrawing();
    }
}
