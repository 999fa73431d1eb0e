using System.Diagnostics;
using System.Numerics;
using Bombard.Engine.Hosting;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;
using Raylib_cs;
using World = Bombard.Engine.Scene.World;

namespace Bombard.Bench;

/// <summary>
/// Frame time in one 720x1280 window, frame rate unlocked, for 200 and 800 lit, shadowed blocks that all move
/// every frame (towers swaying as in a collapse: the shadow map is never still), against raylib alone drawing
/// the same number of plain cubes at the same poses, one call each, in the same window with the same
/// multisampling. Both frames include the swap. Needs a display.
/// </summary>
public sealed class RenderBench : IBenchmark
{
    public string Name => "render";
    public string Description => "window frame: 200 and 800 lit, shadowed, moving blocks vs raylib plain cubes (needs a display)";

    private const int Rounds = 30;
    private const int PerRound = 20;

    public void Run()
    {
        if (!WindowHost.HasDisplay())
        {
            Console.WriteLine("render: no display; run under Xvfb");
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(720, 1280, "render bench");
        // The game's rule: multisampling unless the renderer is software. The reference draws in the same window.
        string? renderer = GlInfo.Renderer();
        if (!GlInfo.IsSoftware(renderer))
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(720, 1280, "render bench");
        }
        else Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetTargetFPS(0);
        Console.WriteLine($"render: {renderer ?? "renderer unknown"}, multisampling {(GlInfo.IsSoftware(renderer) ? "off" : "on")}, {Goal.Load()}");
        foreach (int blocks in new[] { 200, 800 })
        {
            using var bare = new PlainCubes(blocks);
            using var ours = new LitBlocks(blocks);
            for (int f = 0; f < 30; f++) { bare.Frame(); ours.Frame(); } // warm-up
            var bareTimes = new List<double>();
            var ourTimes = new List<double>();
            // Short alternating runs, so a change in the machine's load falls on both sides alike.
            for (int round = 0; round < Rounds; round++)
            {
                for (int f = 0; f < PerRound; f++) bareTimes.Add(bare.Frame());
                for (int f = 0; f < PerRound; f++) ourTimes.Add(ours.Frame());
            }
            double ratio = Goal.Mean(ourTimes) / Goal.Mean(bareTimes);
            Console.WriteLine($"  {blocks} blocks: raylib plain cubes mean {Goal.Mean(bareTimes):0.00} ms (p99 {Goal.Percentile(bareTimes, 99):0.00}, {blocks + 1} calls); " +
                $"ours lit and shadowed mean {Goal.Mean(ourTimes):0.00} ms (p99 {Goal.Percentile(ourTimes, 99):0.00}, {ours.DrawCalls} calls, " +
                $"shadow map drawn in {ours.ShadowShare:P0} of frames): {ratio:0.00}x");
            Goal.Print($"render-{blocks}", ratio, blocks == 200 ? 1.0 : 1.5);
        }
        Raylib.CloseWindow();
    }

    /// <summary>Towers of 16 on a grid in front of the camera, each block swaying a little with time.</summary>
    private static Vector3 Pose(int i, int blocks, float t, out Quaternion rot)
    {
        int towers = blocks / 16, side = (int)MathF.Ceiling(MathF.Sqrt(towers));
        int tower = i / 16, level = i % 16;
        float sway = MathF.Sin(t * 2f + tower) * 0.02f * level;
        rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sway * 0.3f);
        return new Vector3((tower % side - side / 2f) * 1.6f + sway, 0.45f + level * 0.9f, 14 + tower / side * 1.6f);
    }

    private static readonly Colour[] Warm = [new(250, 170, 60), new(90, 170, 250), new(250, 110, 150), new(120, 220, 140)];

    /// <summary>Raylib alone: its default shader, one DrawMesh per cube, the same poses and colours.</summary>
    private sealed class PlainCubes : IDisposable
    {
        private readonly int _blocks;
        private readonly Mesh _cube = Raylib.GenMeshCube(0.9f, 0.9f, 0.9f);
        private readonly Mesh _ground = Raylib.GenMeshCube(40, 1, 30);
        private readonly Raylib_cs.Material _mat = Raylib.LoadMaterialDefault();
        private readonly Camera3D _cam = new(new Vector3(0, 6, -12), new Vector3(0, 4, 18), Vector3.UnitY, 55f, CameraProjection.Perspective);
        private int _frame;

        public PlainCubes(int blocks) => _blocks = blocks;

        public unsafe double Frame()
        {
            long t0 = Stopwatch.GetTimestamp();
            float t = _frame++ / 60f;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.BeginMode3D(_cam);
            _mat.Maps[0].Color = new Color(150, 140, 130, 255);
            Raylib.DrawMesh(_ground, _mat, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0, -0.5f, 18)));
            for (int i = 0; i < _blocks; i++)
            {
                var p = Pose(i, _blocks, t, out var rot);
                _mat.Maps[0].Color = Warm[(i / 16 + i % 16) % 4].ToRaylib();
                Raylib.DrawMesh(_cube, _mat, Matrix4x4.Transpose(Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(p)));
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        public unsafe void Dispose()
        {
            Raylib.UnloadMesh(_cube);
            Raylib.UnloadMesh(_ground);
            Raylib.MemFree(_mat.Maps);
        }
    }

    /// <summary>Our renderer: the lit shader, shadows from a moving light map, the sky, one world frame.</summary>
    private sealed class LitBlocks : IDisposable
    {
        private readonly EngineLog _log = new() { ToConsole = false };
        private readonly World _world;
        private readonly RenderSystem _rs;
        private readonly SceneObject[] _items;
        private readonly long _shadowsBefore;
        private int _frame;

        public LitBlocks(int blocks)
        {
            _world = new World(new WorldOptions { HasGraphics = true, Log = _log, ScreenWidth = 720, ScreenHeight = 1280 });
            _rs = RenderSystem.Of(_world);
            var cam = _world.CreateObject("cam");
            cam.Transform.LocalPosition = new Vector3(0, 6, -12);
            cam.Transform.LookAt(new Vector3(0, 4, 18));
            cam.AddComponent(new Camera { FieldOfView = 55f });
            var ground = _world.CreateObject("ground");
            ground.Transform.LocalPosition = new Vector3(0, -0.5f, 18);
            ground.AddComponent(new MeshRenderer { Size = new Vector3(40, 1, 30), Color = new Colour(150, 140, 130), Bevel = false });
            _items = new SceneObject[blocks];
            for (int i = 0; i < blocks; i++)
            {
                _items[i] = _world.CreateObject("b");
                _items[i].AddComponent(new MeshRenderer { Size = new Vector3(0.9f), Color = Warm[(i / 16 + i % 16) % 4] });
            }
            _shadowsBefore = _rs.ShadowPasses;
        }

        public int DrawCalls => _rs.LastDrawCalls;
        public double ShadowShare => _frame == 0 ? 0 : (_rs.ShadowPasses - _shadowsBefore) / (double)_frame;

        public double Frame()
        {
            long t0 = Stopwatch.GetTimestamp();
            float t = _frame++ / 60f;
            for (int i = 0; i < _items.Length; i++)
            {
                var p = Pose(i, _items.Length, t, out var rot);
                _items[i].Transform.SetWorldPose(p, rot);
            }
            _world.Frame(1f / 60f);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            _rs.Draw(_world);
            Raylib.EndDrawing();
            return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        public void Dispose()
        {
            _world.Shutdown();
            _log.Dispose();
        }
    }
}
