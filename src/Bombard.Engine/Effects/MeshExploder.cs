using System.Numerics;
using Bombard.Engine.Physics;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Effects;

/// <summary>
/// Shatters every active object tagged "Exploder" within <see cref="Radius"/> of its position into at most
/// <see cref="MaxFragmentsPerBlock"/> small blocks of the same look. The fragments come from the world's
/// <see cref="FragmentPool"/> (reserved when a stage goes up: <see cref="Reserve"/>), fly apart (along
/// <see cref="ForceDirection"/> when <see cref="UseForceDirection"/> is set, else away from the centre), collide
/// with the world but not with each other (they live on <see cref="FragmentLayer"/>), shrink away and go back to
/// the pool after <see cref="FragmentLifetime"/> seconds. A shattered object is hidden (renderers and colliders
/// off, body frozen), not destroyed: its own components decide when it goes.
/// </summary>
public sealed class MeshExploder : Component
{
    public const string ExploderTag = "Exploder";

    /// <summary>
    /// Fragments per block at most, whatever is asked: a block of 30 put 30 bodies into one frame, and a chain of
    /// stones stalled the frame it broke in. Twelve still read as a block bursting.
    /// </summary>
    public const int MaxFragmentsPerBlock = 12;

    private readonly List<SceneObject> _targets = [];
    // Scratch lists, kept so a shatter mid-collapse makes no garbage.
    private readonly List<SceneObject> _tagged = [];
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<Collider> _colliders = [];

    public float Radius { get; set; } = 3f;
    public int TargetFragments { get; set; } = MaxFragmentsPerBlock;
    /// <summary>Whether the exploder's own object is shattered too (when it is tagged and in range).</summary>
    public bool ExplodeSelf { get; set; } = true;
    public Vector3 ForceDirection { get; set; } = Vector3.UnitZ;
    public bool UseForceDirection { get; set; }
    /// <summary>Speed given to the fragments, in units per second.</summary>
    public float Force { get; set; } = 6f;
    public float FragmentLifetime { get; set; } = 2f;
    /// <summary>Seconds at the end of a fragment's life in which it shrinks to nothing.</summary>
    public float ShrinkTime { get; set; } = 0.5f;
    public int FragmentLayer { get; set; } = 31;

    /// <summary>Fragments made by the last explosion.</summary>
    public int LastFragmentCount { get; private set; }

    /// <summary>Fragments in flight or about to appear.</summary>
    public int LiveFragmentCount => World.GetService<FragmentPool>() is { } pool ? pool.LiveCount + pool.WaitingCount : 0;

    /// <summary>Removes every fragment still in the world (a new structure must not go up among the old one's shards).</summary>
    public void ClearFragments() => World.GetService<FragmentPool>()?.Clear();

    /// <summary>
    /// Makes the pool hold enough fragments for every shattering block under <paramref name="stage"/>, so no
    /// object or body is made while it comes down.
    /// </summary>
    public static void Reserve(World world, SceneObject stage)
    {
        int blocks = 0;
        Count(stage, ref blocks);
        if (blocks > 0) FragmentPool.Of(world).Reserve(blocks * MaxFragmentsPerBlock);

        static void Count(SceneObject o, ref int n)
        {
            if (o.Tag == ExploderTag) n++;
            var children = o.Children;
            for (int i = 0; i < children.Count; i++) Count(children[i], ref n);
        }
    }

    /// <summary>Moves here and shatters what is explodable around <paramref name="center"/>.</summary>
    public int Explode(Vector3 center, float radius, Vector3 direction, int fragments = 30)
    {
        Transform.Position = center;
        Radius = radius;
        ForceDirection = direction;
        UseForceDirection = direction.LengthSquared() > 1e-8f;
        TargetFragments = fragments;
        return Explode();
    }

    /// <summary>Shatters every explodable object in range; returns how many fragments are on their way.</summary>
    public int Explode()
    {
        var world = World;
        var physics = PhysicsSystem.Of(world);
        if (physics.GetLayerCollision(FragmentLayer, FragmentLayer)) physics.SetLayerCollision(FragmentLayer, FragmentLayer, false);
        var center = Transform.Position;
        _targets.Clear();
        world.FindWithTag(ExploderTag, _tagged);
        foreach (var o in _tagged)
        {
            if (!o.ActiveInHierarchy || (!ExplodeSelf && o == Owner)) continue;
            var r = o.GetComponent<MeshRenderer>();
            if (r is null || !r.Enabled) continue;
            float reach = Radius + 0.5f * Vector3.Abs(r.Size * o.Transform.LossyScale).Length();
            if (Vector3.DistanceSquared(o.Transform.Position, center) <= reach * reach) _targets.Add(o);
        }
        _tagged.Clear();
        LastFragmentCount = 0;
        if (_targets.Count == 0) return 0;
        var pool = FragmentPool.Of(world);
        foreach (var o in _targets) LastFragmentCount += Shatter(pool, o, center);
        _targets.Clear();
        return LastFragmentCount;
    }

    private int Shatter(FragmentPool pool, SceneObject target, Vector3 center)
    {
        var world = World;
        var renderer = target.GetComponent<MeshRenderer>()!;
        var t = target.Transform;
        var size = Vector3.Abs(renderer.Size * t.LossyScale);
        var (nx, ny, nz) = Grid(size, Math.Clamp(TargetFragments, 1, MaxFragmentsPerBlock));
        var cell = new Vector3(size.X / nx, size.Y / ny, size.Z / nz);
        var rot = t.Rotation;
        var origin = t.Position;
        var inherited = target.GetComponent<RigidBody>() is { } body ? body.Velocity : Vector3.Zero;
        float mass = MathF.Max(0.05f, (target.GetComponent<RigidBody>()?.Mass ?? 1f) / (nx * ny * nz));
        var rng = world.Random;
        int made = 0;
        for (int x = 0; x < nx; x++)
            for (int y = 0; y < ny; y++)
                for (int z = 0; z < nz; z++)
                {
                    var local = new Vector3((x + 0.5f) * cell.X, (y + 0.5f) * cell.Y, (z + 0.5f) * cell.Z) - size * 0.5f;
                    var pos = origin + Vector3.Transform(local, rot);
                    var shrink = cell * rng.Range(0.75f, 0.95f);
                    var away = pos - center;
                    away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitY;
                    var dir = UseForceDirection && ForceDirection.LengthSquared() > 1e-8f
                        ? Vector3.Normalize(Vector3.Normalize(ForceDirection) + away * 0.5f)
                        : away;
                    var jitter = new Vector3(rng.Range(-1f, 1f), rng.Range(-0.2f, 1f), rng.Range(-1f, 1f)) * 0.35f;
                    var velocity = inherited + (dir + jitter) * (Force * rng.Range(0.6f, 1.2f));
                    var spin = new Vector3(rng.Range(-6f, 6f), rng.Range(-6f, 6f), rng.Range(-6f, 6f));
                    pool.Request(new FragmentPool.Spawn
                    {
                        Position = pos,
                        Rotation = rot,
                        Size = shrink,
                        Velocity = velocity,
                        AngularVelocity = spin,
                        Mass = mass,
                        Colour = renderer.EffectiveColour,
                        Texture = renderer.EffectiveTexture,
                        Transparent = renderer.IsTransparent,
                        Layer = FragmentLayer,
                        Lifetime = FragmentLifetime,
                        ShrinkTime = ShrinkTime,
                    });
                    made++;
                }
        Hide(target);
        return made;
    }

    /// <summary>Splits a box into about <paramref name="n"/> cells, as cube-like as its proportions allow.</summary>
    internal static (int X, int Y, int Z) Grid(Vector3 size, int n)
    {
        size = Vector3.Max(size, new Vector3(1e-3f));
        float edge = MathF.Cbrt(size.X * size.Y * size.Z / n);
        float ax = size.X / edge, ay = size.Y / edge, az = size.Z / edge;
        (int, int, int) best = (1, 1, 1);
        float bestScore = float.MaxValue;
        // Of the floor/ceiling choices per axis, the count nearest n wins; ties go to the most cube-like cells.
        for (int i = 0; i < 2; i++)
            for (int j = 0; j < 2; j++)
                for (int k = 0; k < 2; k++)
                {
                    int x = Around(ax, i), y = Around(ay, j), z = Around(az, k);
                    float score = MathF.Abs(x * y * z - n) * 10f + MathF.Abs(x - ax) + MathF.Abs(y - ay) + MathF.Abs(z - az);
                    if (score < bestScore) { bestScore = score; best = (x, y, z); }
                }
        return best;

        // The floor, then the ceiling, and never below one cell.
        static int Around(float v, int which) => Math.Max(1, (int)(which == 0 ? MathF.Floor(v) : MathF.Ceiling(v)));
    }

    private void Hide(SceneObject target)
    {
        target.GetComponentsInChildren(_renderers);
        foreach (var r in _renderers) r.Enabled = false;
        target.GetComponentsInChildren(_colliders);
        foreach (var c in _colliders) c.Enabled = false;
        _renderers.Clear();
        _colliders.Clear();
        if (target.GetComponent<RigidBody>() is { } rb) rb.IsKinematic = true;
    }
}
