using System.Diagnostics;
using System.Numerics;
using Bombard.App;
using Bombard.Data;
using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;
using Bombard.Engine.Input;
using Bombard.Engine.Physics;
using Bombard.Engine.Rendering;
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
/// Play through the level flow on the largest stage: the shipped play field, the stage put up by the flow, and
/// a scripted run of taps fired through the real camera and cannon. Per frame at 60 Hz: the whole frame (game
/// update and physics), mean and 99th percentile, against bare Jitter2 stepping the same bodies and balls.
/// Aims: p99 under 8 ms, and within 1.3x of bare physics.
/// </summary>
public sealed class GameplayFlowBench : IBenchmark
{
    public string Name => "flow";
    public string Description => "level flow on the largest stage: taps, shots, collapse; game frame vs bare Jitter2";

    private const int Frames = 600;
    private const int Shots = 12;
    private const int ShotEvery = 45;

    /// <summary>Where the n-th tap aims, relative to the stage: across its front, low to high.</summary>
    private static Vector3 Aim(int n) => new(-3f + 6f * (n % 4) / 3f, 0.6f + 0.9f * (n / 4), 0f);

    public void Run()
    {
        var (stage, blocks) = LargestStage();
        Console.WriteLine($"flow: stage {(stage.Length > 0 ? stage : "(generated wall)")}, {blocks} bodies, {Shots} taps, {Frames} frames");
        var game = new List<double>();
        var bare = new List<double>();
        RunGame(stage, []); // warm-up: JIT and caches
        RunBare(stage, []);
        long bytes = 0;
        for (int i = 0; i < 3; i++)
        {
            bytes += RunGame(stage, game);
            RunBare(stage, bare);
        }
        Console.WriteLine($"  last run: {Fired} balls fired, {Fallen} blocks destroyed");
        Report("game frame (update + physics)", game);
        Report("bare Jitter2 step", bare);
        var inner = Inner.Skip(Inner.Count - game.Count).ToList();
        Report("Jitter2 step inside the game frame", inner);
        Console.WriteLine($"  ratio game/own step: mean {game.Average() / inner.Average():0.00}x, p99 {P99(game) / P99(inner):0.00}x");
        Console.WriteLine($"  ratio game/bare: mean {game.Average() / bare.Average():0.00}x, p99 {P99(game) / P99(bare):0.00}x  (aim <= 1.3x; p99 aim < 8 ms)");
        Console.WriteLine($"  bytes per frame: {(double)bytes / game.Count:0}");
    }

    private static void Report(string what, List<double> ms) =>
        Console.WriteLine($"  {what}: mean {ms.Average():0.000} ms, p99 {P99(ms):0.000} ms over {ms.Count} frames");

    private static double P99(List<double> v)
    {
        var s = v.Order().ToList();
        return s[(int)Math.Min(s.Count - 1, Math.Ceiling(s.Count * 0.99) - 1)];
    }

    private static TemplateStore Store(World? world, EngineLog log) =>
        new(world?.Assets ?? new AssetStore(AssetStore.DefaultRoot(), log), log, [typeof(GameControl).Assembly, typeof(World).Assembly]);

    /// <summary>The stage template with the most blocks, by name; a generated wall when the build has none.</summary>
    private static (string Name, int Blocks) LargestStage()
    {
        using var log = new EngineLog { ToConsole = false };
        var store = Store(null, log);
        var assets = new AssetStore(AssetStore.DefaultRoot(), log);
        string best = "";
        int most = 0;
        foreach (var path in assets.List("Models", ".json"))
        {
            string name = Path.GetFileNameWithoutExtension(path);
            if (!name.StartsWith("BOSS", StringComparison.Ordinal) && !name.StartsWith("YD", StringComparison.Ordinal)) continue;
            int n = store.Load("Models/" + name)?.GetComponentsInChildren<RigidBody>(true).Count ?? 0;
            if (n > most) (best, most) = (name, n);
        }
        return most > 0 ? (best, most) : ("", Wall().Children.Count);
    }

    private static SceneObject LoadStage(TemplateStore store, string name) =>
        name.Length > 0 ? store.Load("Models/" + name) ?? Wall() : Wall();

    /// <summary>A 12 by 10 wall of bricks, for a build that ships no stages.</summary>
    private static SceneObject Wall()
    {
        var root = new SceneObject("Wall");
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 12; x++)
            {
                var b = new SceneObject($"b{x}_{y}") { Tag = "Cube" };
                b.SetParent(root);
                b.Transform.LocalPosition = new Vector3(-5.5f + x + (y % 2) * 0.5f - 0.25f, 0.25f + y * 0.5f, 0);
                b.AddComponent(new BoxCollider { Size = new Vector3(0.98f, 0.5f, 0.98f) });
                b.AddComponent(new RigidBody());
                b.AddComponent(new EnemyControl());
            }
        return root;
    }

    private static int Fallen, Fired;

    /// <summary>Jitter's own step inside each measured game frame: the same bodies, exactly.</summary>
    private static readonly List<double> Inner = [];

    private static long RunGame(string stageName, List<double> samples)
    {
        Game.Reset();
        var log = new EngineLog { ToConsole = false };
        var input = new ScriptedInput();
        var world = new World(new WorldOptions { Seed = 5, Log = log, Input = input });
        Game.World = world;
        var physics = world.AddSystem(new PhysicsSystem(world));
        var host = new HeadlessHost(world);
        var store = Store(world, log);

        world.SetService(store);
        // A build without ball models still gets a ball to fire.
        Bombard.Resources.Templates.Loader = path =>
            Path.GetFileName(path) == "HuoPao1_fashe_1" && !world.Assets.Exists(path) ? Ball() : store.Load(path);

        var entryObj = new SceneObject("GameEntry");
        entryObj.AddComponent(new GameDataController { BackgroundWrites = false, DataDirectory = Path.Combine(Path.GetTempPath(), "bombard-bench-flow") });
        entryObj.AddComponent(new Bombard.Resources.LocalResMgr());
        entryObj.AddComponent(new GameEntry());
        new SceneObject("Objects").SetParent(entryObj);
        world.Add(entryObj);
        var entry = entryObj.GetComponent<GameEntry>()!;
        var field = store.Instantiate(world, "Scenes/PlayField") ?? throw new InvalidOperationException("no play field");
        var flow = field.Find("GameControl")!.GetComponent<GameControl>()!;
        var gun = field.Find("Cannon")!.GetComponent<GunControl>()!;
        var cam = field.Find("Main Camera")!.GetComponent<Camera>()!;
        entry.gunControl = gun;
        entry.paodanList.AddRange(field.Find("paodanList")!.Children);
        entry.paodanList2.AddRange(field.Find("paodanList2")!.Children);

        host.Step();
        flow.LoadScence(stageName, LoadStage(store, stageName));
        var data = GameData.Instance;
        data.paodanNum = 99;
        data.isGameing = true;
        GunControl.CanFire = true;
        host.Step(30);

        var stageRoot = flow.EnemyPos!.Position;
        int shot = 0, deaths = 0;
        entry.gameEvent.AddHandler((_, _) => deaths++, [GameEventType.EnemyDie]);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < Frames; f++)
        {
            if (f % ShotEvery == 0 && shot < Shots)
            {
                input.PointerPosition = cam.WorldToScreenPoint(stageRoot + Aim(shot++));
                gun.Fire();
            }
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            samples.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            Inner.Add(physics.LastStepMilliseconds);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Fallen = deaths;
        Fired = gun.bullets.Count;
        world.Shutdown();
        log.Dispose();
        Game.Reset();
        return bytes;
    }

    private static SceneObject Ball()
    {
        var o = new SceneObject("HuoPao1_fashe_1") { Tag = "Bullet" };
        o.AddComponent(new RigidBody { UseGravity = false, Ccd = true, Mass = 4 });
        o.AddComponent(new SphereCollider { Radius = 0.42f });
        return o;
    }

    /// <summary>The same platform, ground, blocks and balls straight in Jitter2, set up as the physics system sets it.</summary>
    private static void RunBare(string stageName, List<double> samples)
    {
        using var log = new EngineLog { ToConsole = false };
        var store = Store(null, log);
        var field = store.Load("Scenes/PlayField") ?? throw new InvalidOperationException("no play field");
        var template = LoadStage(store, stageName);
        var stageAt = field.Find("EnemyPos")!.Transform.LocalPosition;
        var muzzle = new Vector3(0, -1.2f + 1.05f, -2.4f + 1.4f);
        float speed = field.Find("Cannon")!.GetComponent<GunControl>()!.GunForForce;

        using var w = new JWorld { SubstepCount = 4, SolveMode = SolveMode.Deterministic, AllowDeactivation = true, Gravity = new JVector(0, -9.81f, 0) };
        foreach (var name in new[] { "tuopan/base", "Plane" })
        {
            var o = field.Find(name)!;
            var size = o.GetComponent<BoxCollider>()!.Size;
            var b = w.CreateRigidBody();
            b.AddShape(new BoxShape(size.X, size.Y, size.Z));
            b.Position = o.Transform.Position;
            b.MotionType = MotionType.Static;
        }
        foreach (var block in template.GetComponentsInChildren<RigidBody>(true))
        {
            var o = block.Owner;
            // Glass shards wait hidden until their block breaks; the game steps none of them before that.
            if (o.GetComponent<BrokenElem>() is { startVisible: false }) continue;
            var body = w.CreateRigidBody();
            if (o.GetComponent<BoxCollider>() is { } box) body.AddShape(new BoxShape(box.Size.X, box.Size.Y, box.Size.Z));
            else if (o.GetComponent<CylinderCollider>() is { } cyl) body.AddShape(new CylinderShape(cyl.Height, cyl.Radius));
            else if (o.GetComponent<SphereCollider>() is { } sph) body.AddShape(new SphereShape(sph.Radius));
            else { w.Remove(body); continue; }
            body.Position = stageAt + o.Transform.Position;
            body.Orientation = o.Transform.Rotation;
            body.SetMassInertia(block.Mass);
            body.Friction = block.Friction;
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
                ball.AffectedByGravity = false;
                ball.Position = muzzle;
                ball.Velocity = Vector3.Normalize(stageAt + Aim(shot++) - muzzle) * speed;
            }
            long t0 = Stopwatch.GetTimestamp();
            w.Step(1f / 60f, multiThread: false);
            samples.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
    }
}
