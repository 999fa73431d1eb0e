using System.Numerics;
using Bombard.Engine.Physics;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;

namespace Bombard.Engine.Effects;

/// <summary>
/// Shatters every active object tagged "Exploder" within <see cref="Radius"/> of its position into about
/// <see cref="TargetFragments"/> small blocks of the same look. The fragments fly apart (along
/// <see cref="ForceDirection"/> when <see cref="UseForceDirection"/> is set, else away from the centre), collide with
/// the world but not with each other (they live on <see cref="FragmentLayer"/>), fade and are removed after
/// <see cref="FragmentLifetime"/> seconds. A shattered object is hidden (renderers and colliders off, body frozen),
/// not destroyed: its own components decide when it goes.
/// </summary>
public sealed class MeshExploder : Component
{
    public const string ExploderTag = "Exploder";

    private readonly List<SceneObject> _targets = [];
    private readonly List<SceneObject> _fragments = [];

    public float Radius { get; set; } = 3f;
    public int TargetFragments { get; set; } = 30;
    /// <summary>Whether the exploder's own object is shattered too (when it is tagged and in range).</summary>
    public bool ExplodeSelf { get; set; } = true;
    public Vector3 ForceDirection { get; set; } = Vector3.UnitZ;
    public bool UseForceDirection { get; set; }
    /// <summary>Speed given to the fragments, in units per second.</summary>
    public float Force { get; set; } = 6f;
    public float FragmentLifetime { get; set; } = 3f;
    public float FadeTime { get; set; } = 1f;
    public int FragmentLayer { get; set; } = 31;

    /// <summary>Fragments made by the last explosion.</summary>
    public int LastFragmentCount { get; private set; }

    /// <summary>Fragments made by this exploder that are still in the world.</summary>
    public int LiveFragmentCount => _fragments.Count(static f => !f.IsDestroyed);

    /// <summary>Removes every fragment still in the world (a new structure must not go up among the old one's shards).</summary>
    public void ClearFragments()
    {
        foreach (var f in _fragments)
            if (!f.IsDestroyed)
            {
                f.SetActive(false);
                f.World?.Destroy(f);
            }
        _fragments.Clear();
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

    /// <summary>Shatters every explodable object in range; returns how many were shattered.</summary>
    public int Explode()
    {
        var world = World;
        var physics = PhysicsSystem.Of(world);
        physics.SetLayerCollision(FragmentLayer, FragmentLayer, false);
        var center = Transform.Position;
        _targets.Clear();
        foreach (var o in world.FindWithTag(ExploderTag))
        {
            if (!o.ActiveInHierarchy || (!ExplodeSelf && o == Owner)) continue;
            var r = o.GetComponent<MeshRenderer>();
            if (r is null || !r.Enabled) continue;
            float reach = Radius + 0.5f * Vector3.Abs(r.Size * o.Transform.LossyScale).Length();
            if (Vector3.DistanceSquared(o.Transform.Position, center) <= reach * reach) _targets.Add(o);
        }
        LastFragmentCount = 0;
        _fragments.RemoveAll(static f => f.IsDestroyed);
        foreach (var o in _targets) LastFragmentCount += Shatter(o, center);
        _targets.Clear();
        return LastFragmentCount;
    }

    private int Shatter(SceneObject target, Vector3 center)
    {
        var world = World;
        var renderer = target.GetComponent<MeshRenderer>()!;
        var t = target.Transform;
        var size = Vector3.Abs(renderer.Size * t.LossyScale);
        var (nx, ny, nz) = Grid(size, Math.Clamp(TargetFragments, 1, 512));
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
                    var frag = world.CreateObject($"{target.Name}_piece");
                    frag.Layer = FragmentLayer;
                    frag.Transform.SetWorldPose(pos, rot);
                    var shrink = cell * rng.Range(0.75f, 0.95f);
                    frag.AddComponent(new MeshRenderer
                    {
                        Mesh = MeshShape.Box,
                        Size = shrink,
                        Color = renderer.EffectiveColour,
                        Texture = renderer.EffectiveTexture,
                        Transparent = renderer.IsTransparent,
                    });
                    frag.AddComponent(new BoxCollider { Size = shrink });
                    var rb = (RigidBody)frag.AddComponent(new RigidBody { Mass = mass });
                    var away = pos - center;
                    away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitY;
                    var dir = UseForceDirection && ForceDirection.LengthSquared() > 1e-8f
                        ? Vector3.Normalize(Vector3.Normalize(ForceDirection) + away * 0.5f)
                        : away;
                    var jitter = new Vector3(rng.Range(-1f, 1f), rng.Range(-0.2f, 1f), rng.Range(-1f, 1f)) * 0.35f;
                    rb.Velocity = inherited + (dir + jitter) * (Force * rng.Range(0.6f, 1.2f));
                    rb.AngularVelocity = new Vector3(rng.Range(-6f, 6f), rng.Range(-6f, 6f), rng.Range(-6f, 6f));
                    frag.AddComponent(new ExploderFragment { Lifetime = FragmentLifetime, FadeTime = FadeTime });
                    _fragments.Add(frag);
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
        foreach (int x in Around(ax))
            foreach (int y in Around(ay))
                foreach (int z in Around(az))
                {
                    float score = MathF.Abs(x * y * z - n) * 10f + MathF.Abs(x - ax) + MathF.Abs(y - ay) + MathF.Abs(z - az);
                    if (score < bestScore) { bestScore = score; best = (x, y, z); }
                }
        return best;

        static int[] Around(float v) => [Math.Max(1, (int)MathF.Floor(v)), Math.Max(1, (int)MathF.Ceiling(v))];
    }

    private static void Hide(SceneObject target)
    {
        foreach (var r in target.GetComponentsInChildren<MeshRenderer>()) r.Enabled = false;
        foreach (var c in target.GetComponentsInChildren<Collider>()) c.Enabled = false;
        if (target.GetComponent<RigidBody>() is { } rb) rb.IsKinematic = true;
    }
}
