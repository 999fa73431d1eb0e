using System.Diagnostics;
using System.Numerics;
using Bombard.App;
using Bombard.Bot;
using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;
using Bombard.Engine.Physics;
using Bombard.Gameplay;

namespace Bombard.Bench;

/// <summary>
/// The whole game booted headless (as the bot and the replays boot it) with the largest stage of the ball table
/// put up by the level flow, then a tap every <see cref="TapEvery"/> frames at a block the camera sees, through
/// the real entry, ray and cannon. Each <see cref="Frame"/> is one timed game frame.
/// </summary>
internal sealed class Barrage : IDisposable
{
    public const int TapEvery = 12;

    private readonly StagePlayer _aim = new();
    private readonly Random _rng;
    private int _frame;

    public BotGame Game { get; }
    public EnemyGroup Group { get; }
    public string Stage { get; }
    public int Taps { get; private set; }

    /// <summary>Managed bytes the last frame allocated (the choice of the tap before it not counted).</summary>
    public long LastFrameBytes { get; private set; }

    /// <param name="copies">
    /// How many times to put the stage up, each copy on its own platform <see cref="CopyBehind"/> behind the one
    /// before: no shipped stage keeps 200 blocks awake under a barrage, and that is the case the frame goals are
    /// about (two copies reach it for a handful of frames, three for a few dozen).
    /// </param>
    /// <param name="backgroundSaves">Save on the writer thread, as the game in a window does (the bot saves in line).</param>
    public Barrage(string stage, int seed, string dataDir, HostKind host = HostKind.Headless, int copies = 1, bool backgroundSaves = false)
    {
        Stage = stage;
        _rng = new Random(seed);
        Game = BotGame.Boot(dataDir, seed, host: host, backgroundSaves: backgroundSaves);
        if (copies > 1 && Game.World.GetService<TemplateStore>() is { } store)
        {
            var many = Copied(store, stage, copies);
            Bombard.Resources.Templates.Loader = path => Path.GetFileName(path) == stage ? many : store.Load(path);
        }
        if (host == HostKind.Window) Game.AfterStep = () => DrawFrame(Game.World);
        Game.StartStage(stage, 9999);
        for (int i = 0; i < 60 && Game.Flow?.enemyGroup is null; i++) Game.Step();
        Group = Game.Flow?.enemyGroup ?? throw new InvalidOperationException($"stage {stage} did not come up");
        Game.StepSeconds(1.5f);
    }

    public PhysicsSystem Physics => Game.Physics!;

    /// <summary>The stage is still on the platform with blocks left (cleared, the flow goes on to the next one).</summary>
    public bool StageUp => Game.Flow?.enemyGroup == Group && Group.enemys.Count > 0;

    /// <summary>Runs one frame (a tap on every <see cref="TapEvery"/>-th); returns its wall time in milliseconds.</summary>
    public double Frame()
    {
        if (_frame++ % TapEvery == 0)
        {
            var point = _aim.ChooseTarget(Game, Group, _rng)
                ?? Game.Camera?.WorldToScreenPoint(Game.Flow!.EnemyPos!.Position + new Vector3(0, 1.5f, 0));
            if (point is { } p)
            {
                Game.Input.Press(p);
                Taps++;
            }
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        Game.Step();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        LastFrameBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return ms;
    }

    /// <summary>Distance from one copy of the stage to the next, and each copy's platform (the shipped one is 9 by 6).</summary>
    public const float CopyBehind = 7f;

    private static Engine.Scene.SceneObject Copied(TemplateStore store, string stage, int copies)
    {
        var template = store.Load("Models/" + stage) ?? throw new InvalidOperationException($"no stage {stage}");
        var front = Engine.Scene.SceneCloner.Clone(template);
        for (int k = 1; k < copies; k++)
        {
            var back = Engine.Scene.SceneCloner.Clone(template);
            foreach (var child in back.Children.ToList())
            {
                child.Transform.LocalPosition += new Vector3(0, 0, CopyBehind * k);
                child.SetParent(front);
            }
            var platform = new Engine.Scene.SceneObject("benchPlatform");
            platform.Transform.LocalPosition = new Vector3(0, -0.5f, 0.5f + CopyBehind * k);
            platform.AddComponent(new Engine.Physics.BoxCollider { Size = new Vector3(9, 1, 6) });
            platform.AddComponent(new Engine.Rendering.MeshRenderer { Size = new Vector3(9, 1, 6), Color = new Engine.Rendering.Colour(150, 140, 130), Bevel = false });
            platform.SetParent(front);
        }
        return front;
    }

    /// <summary>The stage of the ball table with the most bodies (glass shards included).</summary>
    public static string LargestStage()
    {
        using var log = new EngineLog { ToConsole = false };
        var assets = new AssetStore(AssetStore.DefaultRoot(), log);
        var store = new TemplateStore(assets, log, [typeof(EnemyControl).Assembly, typeof(Engine.Scene.World).Assembly]);
        var names = assets.List("Models", ".json").Select(Path.GetFileNameWithoutExtension)
            .Where(n => n is not null && (n.StartsWith("BOSS", StringComparison.Ordinal) || n.StartsWith("YD", StringComparison.Ordinal)
                || n.StartsWith("CS", StringComparison.Ordinal) || n.StartsWith("ZD", StringComparison.Ordinal)
                || n.StartsWith("BL", StringComparison.Ordinal) || n.StartsWith("PT", StringComparison.Ordinal)));
        string best = "BOSS1008";
        int most = 0;
        foreach (var name in names)
        {
            int n = store.Load("Models/" + name)?.GetComponentsInChildren<RigidBody>(true).Count ?? 0;
            if (n > most) (best, most) = (name!, n);
        }
        return best;
    }

    public void Dispose() => Game.Dispose();

    /// <summary>What the window host does after a frame: the draw systems in order, then the swap.</summary>
    public static void DrawFrame(Engine.Scene.World world)
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        foreach (var d in world.Systems.OfType<IDrawSystem>().OrderBy(d => d.DrawOrder)) d.Draw(world);
        Raylib_cs.Raylib.EndDrawing();
    }

    /// <summary>A fresh folder for one run's data.</summary>
    public static string TempDir(string what) => Path.Combine(Path.GetTempPath(), $"bombard-bench-{what}-{Environment.ProcessId}");
}
