using System.Buffers;
using System.Numerics;
using Bombard.Engine.Physics;
using Bombard.Engine.Scene;

namespace Bombard.Gameplay;

/// <summary>
/// The plain cannon ball. It flies straight until it first touches something, then falls; every touch pushes
/// the bodies around it and gives the blocks there their reaction to it (glass breaks); once it has landed on the ground it goes back to the pool.
/// </summary>
public class BulletControl : Component, IContactHandler
{
    public float explosionRadius = 1.4f;
    public float explosionForce = 5f;
    public bool explosionReduceWithDist = true;
    public float explosionDy = 0.3f;
    public RigidBody? rigid;

    // One scratch list per thread: games on other threads query their own physics at the same time.
    [ThreadStatic] private static List<Collider>? _nearby;
    private static List<Collider> Nearby => _nearby ??= [];

    // One landing hands the ball back once: a bounce on the ground must not file it in the pool twice.
    private bool _recycleScheduled;

    // Gravity as the template launches the ball. A contact switches it on; a ball taken again from the
    // pool must fly straight again instead of dropping out of the muzzle.
    private bool _launchGravity;

    protected override void OnCreate()
    {
        rigid = GetComponent<RigidBody>();
        _launchGravity = rigid?.UseGravity ?? false;
    }

    protected override void OnEnable()
    {
        _recycleScheduled = false;
        if (rigid is not null) rigid.UseGravity = _launchGravity;
    }

    public virtual void OnContactBegin(in Contact contact)
    {
        if (rigid is not null) rigid.UseGravity = true;
        ExplodeAt(Transform.Position, Transform);
        if (contact.OtherObject?.Tag == "Plane" && !_recycleScheduled)
        {
            _recycleScheduled = true;
            Invoke(DestroyBullet, 1f);
        }
    }

    /// <summary>Pushes every body whose collider reaches into the sphere around <paramref name="explosionPos"/>, and gives the blocks there their reaction to the push (glass breaks).</summary>
    public virtual void ExplodeAt(Vector3 explosionPos, Transform parent)
    {
        if (World.GetSystem<PhysicsSystem>() is not { } physics) return;
        Nearby.Clear();
        physics.OverlapSphere(explosionPos, explosionRadius, Nearby);
        // A copy: breaking glass can set off another blast that fills the shared list again.
        int count = Nearby.Count;
        var hits = ArrayPool<Collider>.Shared.Rent(count);
        Nearby.CopyTo(hits);
        float radius = explosionReduceWithDist ? explosionRadius : 0f;
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (hits[i]?.Owner is not { } o || o.IsDestroyed) continue;
                o.GetComponentInParent<RigidBody>()?.AddExplosionForce(explosionForce, explosionPos, radius, explosionDy);
                o.GetComponent<EnemyControl>()?.Pushed();
            }
        }
        finally
        {
            ArrayPool<Collider>.Shared.Return(hits, clearArray: true);
        }
    }

    /// <summary>Back to the pool: stopped, at the origin, hidden.</summary>
    public void DestroyBullet()
    {
        if (Owner.IsDestroyed) return;
        ObjectPool.Instance.RecycleObj(Owner);
    }
}
