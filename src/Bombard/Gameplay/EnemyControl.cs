using System.Numerics;
using Bombard.App;
using Bombard.Engine.Effects;
using Bombard.Engine.Physics;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;

namespace Bombard.Gameplay;

/// <summary>
/// One block of a stage. It decides how the block reacts to a ball (plain knock, glass shattering into its
/// prepared pieces, bomb blast, stone shattering into fragments) and reports its death exactly once: when it
/// falls off the platform, is thrown out of the arena, breaks, shatters or is swallowed by the hole.
/// </summary>
public sealed class EnemyControl : Component, IContactHandler, ITriggerHandler
{
    /// <summary>Below this height a block has fallen off the platform.</summary>
    public const float FallHeight = -7.8f;

    /// <summary>A block this high, or this far along z, has been thrown out of the arena.</summary>
    public const float ArenaLimit = 100f;

    public float BoomForce;
    public float ForceDictance;
    public float DesTime = 0.5f;
    public bool isDieEnemy;
    public ColliderType colliderType;
    public BrokenElem[] elems = [];
    public RigidBody? body;
    public bool bBreake;
    public MeshRenderer? rend;
    public string boliMusicPath = "BuildRes/music/boli_04";
    public string boombMusicPath = "BuildRes/music/zhadan_03";
    public string putongMusicPath = "BuildRes/music/zhuangji_01";
    public string luodiMusicPath = "BuildRes/music/luodi_05";

    public bool Dead { get; private set; }

    public float MaxTime = 2f;
    public float curTime;
    public Vector3 lastPos;

    /// <summary>Radius of the mesh exploder made when the scene has none.</summary>
    public float exploderRadius = 1.6f;

    // A bomb blows once: two contacts in one step must not double the blast or the report.
    private bool _exploded;

    private static readonly List<Collider> Nearby = [];

    /// <summary>How many times the stuck-body check has reset this block's body.</summary>
    internal int StuckResets { get; private set; }

    protected override void AfterClone()
    {
        Dead = false;
        _exploded = false;
    }

    protected override void OnCreate()
    {
        Dead = false;
        body = GetComponent<RigidBody>();
        if (body is not null) body.IsKinematic = true;
        rend = GetComponent<MeshRenderer>();
        if (colliderType == ColliderType.BoLi)
        {
            elems = [.. Owner.GetComponentsInChildren<BrokenElem>(includeInactive: true)];
            foreach (var e in elems) e.OnStart();
        }
        lastPos = Transform.Position;
    }

    protected override void OnStart()
    {
        if (Owner.Tag != "Exploder") Owner.Tag = "Cube";
        if (body is not null) body.IsKinematic = false;
    }

    protected override void OnUpdate()
    {
        var p = Transform.Position;
        if ((!Dead && p.Y <= FallHeight) || p.Y >= ArenaLimit || p.Z >= ArenaLimit || (rend is not null && !rend.Enabled))
        {
            DieEnemy();
            isDieEnemy = false;
        }

        // A body that reports speed but has not moved for a while is stuck in the solver: give it a fresh start.
        // A sleeping body keeps a tiny leftover velocity in our physics; it is at rest, not stuck.
        if (body is not null && !body.IsSleeping && body.Velocity != Vector3.Zero)
        {
            curTime += Time.DeltaTime;
            if (curTime > MaxTime)
            {
                if (Vector3.DistanceSquared(p, lastPos) <= 1e-10f)
                {
                    body.IsKinematic = true;
                    body.IsKinematic = false;
                    StuckResets++;
                }
                curTime = 0f;
                lastPos = p;
            }
        }
    }

    public void OnContactBegin(in Contact contact)
    {
        var other = contact.OtherObject;
        if (other is null || !Touched(other)) return;
        PlayFeedback.Vibrate(20, 5);
        PlayFeedback.Spark(contact.Point);
        switch (colliderType)
        {
            case ColliderType.PuTong: PlayFeedback.PlayEffect(putongMusicPath); break;
            case ColliderType.BoLi: BoLiEffect(); break;
            case ColliderType.Boom: BoomEffect(); break;
            case ColliderType.Exploder: OnExploder(contact); break;
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other?.Owner is not { } o || !Touched(o)) return;
        if (colliderType == ColliderType.Boom) BoomEffect();
        else if (colliderType == ColliderType.BoLi) BoLiEffect();
    }

    /// <summary>The common start of both contact kinds; true when the other object is a shot.</summary>
    private bool Touched(SceneObject other)
    {
        if (other.Tag == "DeadPlane" && Owner.Tag == "Cube") Owner.Tag = "Untagged";
        if (other.Tag != "Bullet") return false;
        GunControl.isStartFire = true;
        return true;
    }

    /// <summary>Reports the death once and removes the block three seconds after it first died.</summary>
    public void DieEnemy()
    {
        isDieEnemy = true;
        if (!Dead)
        {
            Dead = true;
            PlayFeedback.SendEnemyDie(World, Owner.Name);
        }
        World.Destroy(Owner, 3f);
    }

    /// <summary>Glass: the prepared pieces appear and fall, the pane itself vanishes; the next death test reports it.</summary>
    public void BoLiEffect()
    {
        bBreake = true;
        PlayFeedback.PlayEffect(boliMusicPath, 0.03f);
        var centre = Transform.Position;
        var carried = body?.Velocity ?? Vector3.Zero;
        foreach (var e in elems)
        {
            if (e is null || e.Owner.IsDestroyed || e.IsDestroyed) continue;
            bool fresh = !e.Released;
            e.Activate();
            // A little outward spread so the pane visibly bursts instead of dropping as a stack (once).
            if (fresh && e.body is { } b)
            {
                var away = e.Transform.Position - centre;
                b.Velocity = carried + (away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) * 1.6f : Vector3.UnitY);
            }
        }
        if (rend is not null) rend.Enabled = false;
        foreach (var c in Owner.GetComponents<BoxCollider>()) c.Enabled = false;
        foreach (var c in Owner.GetComponents<ConvexHullCollider>()) c.Enabled = false;
        HideDecoration();
        // The invisible pane must not keep tumbling and knocking the pieces about.
        if (body is not null) body.IsKinematic = true;
    }

    /// <summary>Bomb: blast effect, sound, an impulse on every body in reach; glass in reach breaks; the bomb is gone this frame.</summary>
    public void BoomEffect()
    {
        if (_exploded) return;
        _exploded = true;
        var centre = Transform.Position;
        var fx = PlayFeedback.TakeEffect("HuoPao3_baozha", centre, Transform.Rotation);
        if (fx is not null) centre = fx.Transform.Position;
        PlayFeedback.Vibrate(20, 5);
        PlayFeedback.PlayEffect(boombMusicPath, 0.5f);

        if (World.GetSystem<PhysicsSystem>() is { } physics)
        {
            Nearby.Clear();
            physics.OverlapSphere(centre, ForceDictance, Nearby);
            var hits = Nearby.ToArray();
            foreach (var c in hits)
            {
                if (c?.Owner is not { } o || o.IsDestroyed) continue;
                if (o.GetComponent<RigidBody>() is not { } rb) continue;
                rb.AddExplosionForce(BoomForce, centre, ForceDictance, 0.2f);
                if (o.GetComponent<EnemyControl>() is { colliderType: ColliderType.BoLi } glass) glass.BoLiEffect();
            }
        }

        Owner.Tag = "Untagged";
        if (fx is not null) World.Destroy(fx, 1f);
        World.Destroy(Owner);
        PlayFeedback.SendEnemyDie(World, Owner.Name);
    }

    /// <summary>Stone: reported at once, then the scene's mesh exploder breaks every stone block near the ball into fragments.</summary>
    public void OnExploder(in Contact collision)
    {
        DieEnemy();
        PlayFeedback.PlayEffect(boliMusicPath, 0.03f);
        var ball = collision.OtherObject?.Transform.Position ?? Transform.Position;
        var direction = ball.LengthSquared() > 1e-6f ? Vector3.Normalize(ball) : Vector3.UnitZ;
        var exploder = World.FindComponent<MeshExploder>();
        if (exploder is null)
        {
            // The play field normally carries one; make one rather than leave the stone standing.
            exploder = World.CreateObject("MeshExploder").AddComponent<MeshExploder>();
            exploder.Radius = exploderRadius;
        }
        exploder.Transform.Position = ball;
        exploder.ExplodeSelf = false;
        exploder.ForceDirection = direction;
        exploder.UseForceDirection = true;
        exploder.TargetFragments = 30;
        exploder.Explode();
    }

    /// <summary>Shrinks the block to nothing in three seconds.</summary>
    public void DoScale() => StartRoutine(ShrinkRoutine(3f));

    private System.Collections.IEnumerator ShrinkRoutine(float seconds)
    {
        var start = Transform.LocalScale;
        for (float t = 0; t < seconds; t += Time.DeltaTime)
        {
            Transform.LocalScale = start * (1f - t / seconds);
            yield return null;
        }
        Transform.LocalScale = Vector3.Zero;
    }

    private void HideDecoration()
    {
        foreach (var child in Owner.Children)
            if (child.Name.StartsWith("deco", StringComparison.Ordinal)) child.SetActive(false);
    }
}
