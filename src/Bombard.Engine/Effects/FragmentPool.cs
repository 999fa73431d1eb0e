using System.Numerics;
using Bombard.Engine.Physics;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Effects;

/// <summary>
/// The shards of shattered blocks, made before they are needed and used again: a stage reserves enough for all
/// its shattering blocks when it goes up (objects and bodies made then, parked until used), a shatter asks for
/// pieces, and at most <see cref="MaxSpawnsPerFrame"/> are switched on in any frame; the rest wait their turn,
/// carried along their flight meanwhile so they come out where they would have been. A shard goes back when
/// its time is up or the stage goes away. Asked for more than it holds, it makes more up to
/// <see cref="MaxShards"/>, then takes back the oldest shards in flight. One per world, under a root that survives scene changes. Runs on the main thread, in the frame.
/// </summary>
public sealed class FragmentPool : Component
{
    public const string RootName = "FragmentPool";

    private readonly List<ExploderFragment> _free = [];
    private readonly List<ExploderFragment> _live = [];
    private readonly Queue<Spawn> _waiting = new();
    private int _made;

    /// <summary>The most shards the pool ever holds.</summary>
    public const int MaxShards = 1024;

    /// <summary>Shards switched on per frame at most: a collapse spreads its new bodies over frames.</summary>
    public int MaxSpawnsPerFrame { get; set; } = 36;

    /// <summary>Shards the pool holds (free and in use).</summary>
    public int Capacity => _made;

    public int LiveCount => _live.Count;
    public int WaitingCount => _waiting.Count;

    /// <summary>What one shard will be when its turn comes.</summary>
    public struct Spawn
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Size;
        public Vector3 Velocity;
        public Vector3 AngularVelocity;
        public float Mass;
        public Colour Colour;
        public string? Texture;
        public bool Transparent;
        public int Layer;
        public float Lifetime;
        public float ShrinkTime;
    }

    /// <summary>The world's pool, made on first use.</summary>
    public static FragmentPool Of(World world)
    {
        if (world.GetService<FragmentPool>() is { IsDestroyed: false, Owner.IsDestroyed: false } pool) return pool;
        var root = world.CreateObject(RootName);
        root.SurvivesSceneChange = true;
        pool = root.AddComponent<FragmentPool>();
        world.SetService(pool);
        return pool;
    }

    /// <summary>Makes shards until the pool holds at least <paramref name="count"/> (never fewer than it has).</summary>
    public void Reserve(int count)
    {
        count = Math.Min(count, MaxShards);
        // The lists a collapse fills are sized now too, so none of them grows mid-collapse.
        _free.EnsureCapacity(count);
        _live.EnsureCapacity(count);
        _waiting.EnsureCapacity(count);
        while (_made < count) _free.Add(Make());
    }

    private ExploderFragment Make()
    {
        var o = World.CreateObject("piece", Owner);
        // Far below everything, in case the switch-off below waits for the end of a physics step.
        o.Transform.Position = new Vector3(0, -500f, 0);
        o.AddComponent(new MeshRenderer { Mesh = MeshShape.Box });
        o.AddComponent(new BoxCollider());
        o.AddComponent(new RigidBody());
        var f = o.AddComponent<ExploderFragment>();
        f.Pool = this;
        _made++;
        // Made switched on, so the body exists from now on, then parked until its first shatter.
        o.SetActive(false);
        return f;
    }

    /// <summary>Queues a shard; it appears within a few frames, in the order asked.</summary>
    public void Request(in Spawn spawn) => _waiting.Enqueue(spawn);

    /// <summary>Takes back every shard in flight and forgets the waiting ones (the stage went away).</summary>
    public void Clear()
    {
        _waiting.Clear();
        for (int i = _live.Count - 1; i >= 0; i--) Park(_live[i]);
        _live.Clear();
    }

    protected override void OnUpdate()
    {
        if (_waiting.Count == 0) return;
        float dt = Time.DeltaTime;
        int n = 0;
        while (_waiting.Count > 0 && n < MaxSpawnsPerFrame)
        {
            var s = _waiting.Dequeue();
            Activate(s);
            n++;
        }
        if (_waiting.Count == 0) return;
        // The rest keep flying while they wait (no gravity yet: a frame or two of it does not show).
        int left = _waiting.Count;
        for (int i = 0; i < left; i++)
        {
            var s = _waiting.Dequeue();
            s.Position += s.Velocity * dt;
            _waiting.Enqueue(s);
        }
    }

    private void Activate(in Spawn s)
    {
        var f = TakeFree();
        if (f is null) return;
        var o = f.Owner;
        var r = f.Renderer!;
        r.Size = s.Size;
        r.Color = s.Colour;
        r.Texture = s.Texture;
        r.Transparent = s.Transparent;
        f.Collider!.Size = s.Size;
        f.Body!.Mass = s.Mass;
        o.Layer = s.Layer;
        o.Transform.SetWorldPose(s.Position, s.Rotation);
        f.Begin(s.Size, s.Lifetime, s.ShrinkTime);
        o.SetActive(true);
        f.Body.Velocity = s.Velocity;
        f.Body.AngularVelocity = s.AngularVelocity;
        _live.Add(f);
    }

    private ExploderFragment? TakeFree()
    {
        while (_free.Count > 0)
        {
            var f = _free[^1];
            _free.RemoveAt(_free.Count - 1);
            if (!f.IsDestroyed && !f.Owner.IsDestroyed) return f;
            _made--;
        }
        // None reserved (a world without a stage): make one, up to a bound; past it the oldest in flight goes first.
        if (_made < MaxShards) return Make();
        while (_live.Count > 0)
        {
            var oldest = _live[0];
            _live.RemoveAt(0);
            if (oldest.IsDestroyed || oldest.Owner.IsDestroyed) { _made--; continue; }
            oldest.Owner.SetActive(false);
            return oldest;
        }
        return null;
    }

    /// <summary>A shard whose time is up comes back.</summary>
    internal void Return(ExploderFragment f)
    {
        int i = _live.IndexOf(f);
        if (i >= 0) _live.RemoveAt(i);
        Park(f);
    }

    private void Park(ExploderFragment f)
    {
        if (f.IsDestroyed || f.Owner.IsDestroyed) { _made--; return; }
        f.Owner.SetActive(false);
        _free.Add(f);
    }

    protected override void OnDestroy()
    {
        if (Owner.World?.GetService<FragmentPool>() == this) Owner.World.SetService<FragmentPool>(null!);
    }
}
