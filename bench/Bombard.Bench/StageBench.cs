using System.Diagnostics;
using System.Numerics;
using Bombard.App;
using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;
using Bombard.Engine.Physics;
using Bombard.Engine.Scene;
using Bombard.Gameplay;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using RigidBody = Bombard.Engine.Physics.RigidBody;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;
using World = Bombard.Engine.Scene.World;

namespace Bombard.Bench;

/// <summary>
/// Frame cost of play on the largest stage: the game's whole frame (components, contacts, blasts, physics)
/// while a scripted run of shots brings the structure down, against bare Jitter2 stepping the same bodies
/// with the same shots. Figures are per frame at 60 Hz: mean and 99th percentile, and their ratio.
/// </summary>
public sealed class StageBench : IBenchmark
{
    public string Name => "stage";
    public string Description => "largest stage under a run of shots: game frame vs bare Jitter2, mean and p99";

    public void Run() => Run(3);

    private const string Stage = "BOSS1008";
    private const int Frames = 600;
    private const int Shots = 12;
    private const int ShotEvery = 45;
    private const float BallSpeed = 60f;
    private static readonly Vector3 Muzzle = new(0, 1.5f, -9f);

    public static void Run(int repeats)
    {
        var game = new List<double>();
        var inner = new List<double>();
        var bare = new List<double>();
        RunGame([], []); // warm-up: JIT and caches
        RunBare([]);
        for (int i = 0; i < repeats; i++)
        {
            RunGame(game, inner);
            RunBare(bare);
        }
        Report("game frame (update + physics)", game);
        Report("Jitter2 step inside the game", inner);
        Report("bare Jitter2 step, same bodies and shots", bare);
        // The game's shots also push, shatter and break, so its physics has more to do than the bare run:
        // the first ratio is the whole cost of play, the second the game's own work on top of its physics.
        Console.WriteLine($"ratio game/bare: mean {Mean(game) / Mean(bare):0.00}x, p99 {P99(game) / P99(bare):0.00}x");
        Console.WriteLine($"ratio game/its own Jitter2 step: mean {Mean(game) / Mean(inner):0.00}x, p99 {P99(game) / P99(inner):0.00}x");
    }

    private static void Report(string what, List<double> ms) =>
        Console.WriteLine($"{Stage} {what}: mean {Mean(ms):0.000} ms, p99 {P99(ms):0.000} ms over {ms.Count} frames");

    private static double Mean(List<double> v) => v.Average();

    private static double P99(List<double> v)
    {
        var s = v.Order().ToList();
        return s[(int)Math.Min(s.Count - 1, Math.Ceiling(s.Count * 0.99) - 1)];
    }

    /// <summary>Where the n-th shot aims: across the front of the castle, low to high.</summary>
    private static Vector3 Aim(int n) => new(-3f + 6f * (n % 4) / 3f, 0.6f + 0.9f * (n / 4), 0f);

    private static void RunGame(List<double> samples, List<double> physicsSamples)
    {
        Game.Reset();
        var log = new EngineLog { ToConsole = false };
        var world = new World(new WorldOptions { Seed = 5, Log = log });
        Game.World = world;
        var physics = world.AddSystem(new PhysicsSystem(world));
        var host = new HeadlessHost(world);
        var store = new TemplateStore(world.Assets, log, [typeof(EnemyControl).Assembly]);
        GameEntry.gameEntry = new GameEntry { gameEvent = new GameEventManager() };
        var pool = world.CreateObject("Pool");
        StaticBox(world, "tuopan", new Vector3(0, -0.5f, 0.5f), new Vector3(9, 1, 6), "Untagged");
        StaticBox(world, "Plane", new Vector3(0, -12, 0), new Vector3(200, 1, 200), "Plane");
        var stage = store.Instantiate(world, "Models/" + Stage) ?? throw new InvalidOperationException("no stage");
        stage.AddComponent<EnemyGroup>().GetEnemys();
        host.Step(30);

        int shot = 0;
        for (int f = 0; f < Frames; f++)
        {
            if (f % ShotEvery == 0 && shot < Shots)
            {
                var ball = store.Instantiate(world, "Models/HuoPao1_fashe_1", pool)!;
                var dir = Vector3.Normalize(Aim(shot++) - Muzzle);
                ball.Transform.Position = Muzzle;
                ball.Transform.LookAt(Muzzle + dir);
                ball.GetComponent<RigidBody>()!.AddVelocityChange(dir * BallSpeed);
            }
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            samples.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            physicsSamples.Add(physics.LastStepMilliseconds);
        }
        world.Shutdown();
        log.Dispose();
        Game.Reset();
        GameEntry.gameEntry = null!;
    }

    private static void StaticBox(World world, string name, Vector3 centre, Vector3 size, string tag)
    {
        var o = world.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = centre;
        o.AddComponent(new BoxCollider { Size = size });
    }

    /// <summary>The same blocks, platform, ground and shots straight in Jitter2, as the physics system sets it up.</summary>
    private static void RunBare(List<double> samples)
    {
        var log = new EngineLog { ToConsole = false };
        var store = new TemplateStore(new AssetStore(AssetStore.DefaultRoot(), log), log, [typeof(EnemyControl).Assembly]);
        var template = store.Load("Models/" + Stage) ?? throw new InvalidOperationException("no stage");
        using var w = new JWorld { SubstepCount = 4, SolveMode = SolveMode.Deterministic, AllowDeactivation = true, Gravity = new JVector(0, -9.81f, 0) };
        AddStatic(w, new Vector3(0, -0.5f, 0.5f), new BoxShape(9, 1, 6));
        AddStatic(w, new Vector3(0, -12, 0), new BoxShape(200, 1, 200));
        foreach (var block in template.Children)
        {
            var body = w.CreateRigidBody();
            if (block.GetComponent<BoxCollider>() is { } box) body.AddShape(new BoxShape(box.Size.X, box.Size.Y, box.Size.Z));
            else if (block.GetComponent<CylinderCollider>() is { } cyl) body.AddShape(new CylinderShape(cyl.Height, cyl.Radius));
            else continue;
            body.Position = block.Transform.LocalPosition;
            body.Orientation = block.Transform.LocalRotation;
            var rb = block.GetComponent<RigidBody>()!;
            body.SetMassInertia(rb.Mass);
            body.Friction = rb.Friction;
        }
        for (int f = 0; f < 30; f++) w.Step(1f / 60f, multiThread: false);

        int shot = 0;
        for (int f = 0; f < Frames; f++)
        {
            if (f % ShotEvery == 0 && shot < Shots)
            {
                var ball = w.CreateRigidBody();
                ball.AddShape(new SphereShape(0.42f));
                ball.SetMassInertia(4f);
                ball.EnableCcd = true;
                ball.Damping = (0f, 0.05f);
                ball.AffectedByGravity = false;
                ball.Position = Muzzle;
                ball.Velocity = Vector3.Normalize(Aim(shot++) - Muzzle) * BallSpeed;
            }
            long t0 = Stopwatch.GetTimestamp();
            w.Step(1f / 60f, multiThread: false);
            samples.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        log.Dispose();
    }

    private static void AddStatic(JWorld w, Vector3 at, RigidBodyShape shape)
    {
        var b = w.CreateRigidBody();
        b.AddShape(shape);
        b.Position = at;
        b.MotionType = MotionType.Static;
    }
}
