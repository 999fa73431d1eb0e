using System.Numerics;
using Bombard.App;
using Bombard.Engine.Assets;
using Bombard.Engine.Hosting;
using Bombard.Engine.Physics;
using Bombard.Engine.Scene;
using Bombard.Gameplay;
using Bombard.Resources;

namespace Bombard.Tests.Gameplay;

/// <summary>
/// A headless world with real physics and the arena pieces a stage needs: a platform with its top at y = 0,
/// a dead-plane trigger a little below it, and the ground far below. Deaths are read off the event bus.
/// </summary>
internal sealed class Arena : IDisposable
{
    public World World { get; }
    public HeadlessHost Host { get; }
    public PhysicsSystem Physics { get; }
    public TemplateStore Templates { get; }
    public SceneObject Platform { get; }
    public SceneObject Ground { get; }
    public GameEventManager Bus { get; } = new();
    public List<string> Deaths { get; } = [];

    public Arena(int seed = 7, bool graphics = false, int width = 720, int height = 1280)
    {
        Game.Reset();
        World = new World(new WorldOptions { Seed = seed, HasGraphics = graphics, ScreenWidth = width, ScreenHeight = height });
        Game.World = World;
        Physics = World.AddSystem(new PhysicsSystem(World));
        Host = new HeadlessHost(World);
        Templates = new TemplateStore(World.Assets, World.Log, [typeof(Component).Assembly, typeof(EnemyControl).Assembly]);
        World.SetService(Templates);
        // The pool builds what it hands out through the resource registry, as in the game.
        ResourceManager.Init();
        AppLoader.Instance.LoadResConfig();
        GameEntry.gameEntry = new GameEntry { gameEvent = Bus };
        Bus.AddHandler((_, args) => Deaths.Add((string)args[0]), [GameEventType.EnemyDie]);
        ObjectPool.Instance.trans = World.CreateObject("Pool").Transform;

        // As on the play field: 9 by 6, its top at y = 0, half a unit behind the stage origin.
        Platform = StaticBox("tuopan", new Vector3(0, -0.5f, 0.5f), new Vector3(9, 1, 6), "Untagged");
        var dead = StaticBox("DeadPlane", new Vector3(0, -1.5f, 0), new Vector3(40, 0.4f, 40), "DeadPlane");
        dead.GetComponent<BoxCollider>()!.IsTrigger = true;
        Ground = StaticBox("Plane", new Vector3(0, -12f, 0), new Vector3(200, 1, 200), "Plane");
    }

    public SceneObject StaticBox(string name, Vector3 centre, Vector3 size, string tag)
    {
        var o = World.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = centre;
        o.AddComponent(new BoxCollider { Size = size });
        return o;
    }

    /// <summary>A live copy of a template, its blocks collected and named as the level flow does.</summary>
    public (SceneObject root, EnemyGroup group) Stage(string name)
    {
        var template = Templates.TryLoad("Models/" + name, out var errors)
            ?? throw new InvalidOperationException($"template {name}: {string.Join("; ", errors.Take(5))}");
        var root = World.Instantiate(template);
        var group = root.AddComponent<EnemyGroup>();
        group.GetEnemys();
        return (root, group);
    }

    /// <summary>A dynamic box block of the given kind, released on its first frame like a stage block.</summary>
    public EnemyControl Block(string name, Vector3 centre, ColliderType kind = ColliderType.PuTong, Vector3? size = null, float mass = 1f)
    {
        var s = size ?? Vector3.One;
        var o = World.CreateObject(name);
        o.Tag = kind == ColliderType.Exploder ? "Exploder" : "Cube";
        o.Transform.Position = centre;
        o.AddComponent(new BoxCollider { Size = s });
        o.AddComponent(new RigidBody { Mass = mass });
        var e = new EnemyControl { colliderType = kind };
        o.AddComponent(e);
        return e;
    }

    /// <summary>A ball from its template, placed and launched as the cannon does.</summary>
    public SceneObject Fire(string template, Vector3 from, Vector3 target, float speed = 40f)
    {
        var ball = Templates.Instantiate(World, "Models/" + template, ObjectPool.Instance.trans!.Owner)!;
        var dir = Vector3.Normalize(target - from);
        ball.Transform.Position = from;
        ball.Transform.LookAt(target);
        ball.GetComponent<RigidBody>()!.AddVelocityChange(dir * speed);
        return ball;
    }

    public void Step(float seconds) => Host.StepSeconds(seconds);

    public bool StepUntil(Func<bool> condition, float maxSeconds) => Host.StepUntil(condition, maxSeconds);

    private bool _down;

    /// <summary>Tears the world down once (GPU objects go here, before a test's window closes).</summary>
    public void Shutdown()
    {
        if (_down) return;
        _down = true;
        World.Shutdown();
    }

    public void Dispose()
    {
        Shutdown();
        Game.Reset();
        GameEntry.gameEntry = null!;
    }
}
