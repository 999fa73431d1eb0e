using System.Diagnostics;
using System.Numerics;
using Bombard.Engine.Hosting;
using Bombard.Engine.Physics;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;
using Raylib_cs;
using World = Bombard.Engine.Scene.World;

namespace Bombard.Bench;

/// <summary>
/// Frame time in a 720x1280 window for 200 and 800 lit blocks with shadows (towers on a platform, bodies asleep),
/// frame rate unlocked: the whole frame (world step + our drawing + swap), median and p99, and managed bytes
/// allocated per frame. Needs a display (xvfb-run works). Aims: 200 blocks well inside 16.7 ms, 0 bytes.
/// </summary>
public sealed class RenderBench : IBenchmark
{
    public string Name => "render";
    public string Description => "window frame time: 200 and 800 lit blocks with shadows (needs a display)";

    public void Run()
    {
        if (!WindowHost.HasDisplay())
        {
            Console.WriteLine("render: no display; run under xvfb-run -a -s \"-screen 0 1080x1920x24 -noreset\"");
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(720, 1280, "render bench");
        Raylib.SetTargetFPS(0);
        Console.WriteLine("scene                                 median ms  p99 ms   draw calls  B/frame");
        Baseline();
        Measure(200, shadows: true, moving: false);
        Measure(200, shadows: true, moving: true);
        Measure(800, shadows: true, moving: false);
        Measure(800, shadows: true, moving: true);
        Measure(200, shadows: false, moving: true);
        Raylib.CloseWindow();
    }

    private static void Measure(int blocks, bool shadows, bool moving)
    {
        using var log = new EngineLog { ToConsole = false };
        var world = new World(new WorldOptions { HasGraphics = true, Log = log, ScreenWidth = 720, ScreenHeight = 1280 });
        var rs = RenderSystem.Of(world);
        rs.Shadows = shadows;
        PhysicsSystem.Of(world);
        var cam = world.CreateObject("cam");
        cam.Transform.LocalPosition = new Vector3(0, 6, -12);
        cam.Transform.LookAt(new Vector3(0, 4, 18));
        cam.AddComponent(new Camera { FieldOfView = 55f });
        var ground = world.CreateObject("ground");
        ground.Transform.LocalPosition = new Vector3(0, -0.5f, 18);
        ground.AddComponent(new MeshRenderer { Size = new Vector3(40, 1, 30), Color = new Colour(150, 140, 130), Bevel = false });
        ground.AddComponent(new BoxCollider { Size = new Vector3(40, 1, 30) });
        Colour[] warm = [new(250, 170, 60), new(90, 170, 250), new(250, 110, 150), new(120, 220, 140)];
        int towers = blocks / 16;
        int side = (int)MathF.Ceiling(MathF.Sqrt(towers));
        for (int i = 0; i < blocks; i++)
        {
            int t = i / 16, level = i % 16;
            var o = world.CreateObject("b");
            o.Transform.LocalPosition = new Vector3((t % side - side / 2f) * 1.6f, 0.45f + level * 0.9f, 14 + t / side * 1.6f);
            o.AddComponent(new MeshRenderer { Size = new Vector3(0.9f), Color = warm[(t + level) % 4] });
            o.AddComponent(new BoxCollider { Size = new Vector3(0.9f) });
            o.AddComponent(new RigidBody());
        }
        // A ball circling over the stage: its shadow moves, so the shadow map is redrawn every frame.
        var ball = world.CreateObject("ball");
        ball.AddComponent(new MeshRenderer { Mesh = MeshShape.Sphere, Size = new Vector3(0.6f), Color = new Colour(60, 60, 70) });
        if (moving) ball.AddComponent(new Circler());
        for (int i = 0; i < 150; i++) Frame(world, rs); // warm-up; bodies settle and sleep
        const int count = 300;
        var times = new double[count];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < count; i++)
        {
            long t = Stopwatch.GetTimestamp();
            Frame(world, rs);
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine($"{blocks,4} lit blocks, shadows {(shadows ? "on " : "off")}, {(moving ? "moving" : "still ")}  {times[count / 2],9:F2}  {times[(int)(count * 0.99)],6:F2}   {rs.LastDrawCalls,10}  {bytes / (double)count,7:F1}");
        world.Shutdown();
    }

    /// <summary>Raylib alone: 200 unlit cubes with its default shader, to read our figures against this machine's speed.</summary>
    private static void Baseline()
    {
        var cube = Raylib.GenMeshCube(0.9f, 0.9f, 0.9f);
        var mat = Raylib.LoadMaterialDefault();
        var cam = new Camera3D(new Vector3(0, 6, -12), new Vector3(0, 4, 18), Vector3.UnitY, 55f, CameraProjection.Perspective);
        const int count = 300;
        var times = new double[count];
        for (int f = -30; f < count; f++)
        {
            long t = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.BeginMode3D(cam);
            for (int i = 0; i < 200; i++)
                Raylib.DrawMesh(cube, mat, Matrix4x4.Transpose(Matrix4x4.CreateTranslation((i / 16 % 4 - 2) * 1.6f, 0.45f + i % 16 * 0.9f, 14 + i / 64 * 1.6f)));
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            if (f >= 0) times[f] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        Array.Sort(times);
        Console.WriteLine($"raylib alone, 200 cubes                   {times[count / 2],9:F2}  {times[(int)(count * 0.99)],6:F2}          200");
        Raylib.UnloadMesh(cube);
    }

    private sealed class Circler : Component
    {
        protected override void OnUpdate()
        {
            float t = (float)Time.Time;
            Transform.LocalPosition = new Vector3(MathF.Sin(t) * 5f, 8f, 16f + MathF.Cos(t) * 3f);
        }
    }

    private static void Frame(World world, RenderSystem rs)
    {
        world.Frame(1f / 60f);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        rs.Draw(world);
        Raylib.EndDrawing();
    }
}
