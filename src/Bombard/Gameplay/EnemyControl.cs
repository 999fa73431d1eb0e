using System.Buffers;
using System.Numerics;
using Bombard.App;
using Bombard.Engine.Effects;
using Bombard.Engine.Physics;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;

namespace Bombard.Gameplay;

/// <summary>
/// One block of a stage. Its kind picks, once, how it reacts to a hit (<see cref="BlockReaction"/>: plain knock,
/// glass shattering into its prepared pieces, bomb blast, stone shattering into fragments); the block carries
/// out those reactions and reports its death exactly once: when it falls off the platform, is thrown out of the
/// arena, breaks, shatters or is swallowed by the hole.
/// </summary>
public sealed class EnemyControl : Component, IContactHandler, ITriggerHandler
{
    /// <summary>Below this height a block has fallen off the platform.</summary>
    public const float FallHeight = -7.8f;

    /// <summary>
    /// A block falling (faster than <see cref="FallingSpeed"/>) this far below the platform top is past the
    /// dead plane with nothing under it but the abyss: it counts now instead of a second later at
    /// <see cref="FallHeight"/>, so the score and the clear follow the knock closely.
    /// </summary>
    public const float OffPlatformHeight = -2.5f;

    public const float FallingSpeed = 1f;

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

    /// <summary>Closing speed of a ball below which a stone block takes the knock whole instead of shattering.</summary>
    public const float ShatterSpeed = 14f;

    /// <summary>Share of a shattering hit's speed that reaches a stone touching the shattered one (less sideways and back).</summary>
    public const float ShatterCarry = 0.6f;

    /// <summary>Mass times closing speed of a block or ball landing on a stone that cracks it.</summary>
    public const float CrushMomentum = 12f;

    /// <summary>Gap between two stones under which they count as touching for the spread of a shatter.</summary>
    private const float TouchGap = 0.08f;

    public float MaxTime = 2f;
    public float curTime;
    public Vector3 lastPos;

    /// <summary>Radius of the mesh exploder made when the scene has none.</summary>
    public float exploderRadius = 1.6f;

    // A bomb blows once: two contacts in one step must not double the blast or the report.
    private bool _exploded;

    // Set off by a neighbour's blast and waiting for its own.
    private bool _chained;

    /// <summary>Seconds between a blast and that of a bomb in its reach.</summary>
    public const float ChainDelay = 0.15f;

    // One scratch list per thread: games on other threads query their own physics at the same time.
    [ThreadStatic] private static List<Collider>? _nearby;
    private static List<Collider> Nearby => _nearby ??= [];

    // Chosen from the kind when the block is created; a block hit before that (never in play) picks it then.
    private BlockReaction? _reaction;

    private BlockReaction Reaction => _reaction ??= BlockReaction.For(colliderType);

    // The stage this block belongs to, which knows the platform it stands on.
    internal EnemyGroup? Stage;

    // The platform's box for a block outside any stage, looked up once it exists.
    private PlatformBox? _platform;

    /// <summary>How many times the stuck-body check has reset this block's body.</summary>
    internal int StuckResets { get; private set; }

    protected override void AfterClone()
    {
        Dead = false;
        _exploded = false;
        _chained = false;
        Stage = null;
        _platform = null;
    }

    protected override void OnCreate()
    {
        Dead = false;
        body = GetComponent<RigidBody>();
        if (body is not null) body.IsKinematic = true;
        rend = GetComponent<MeshRenderer>();
        _reaction = BlockReaction.For(colliderType);
        _reaction.Created(this);
        lastPos = Transform.Position;
    }

    /// <summary>Glass: takes the prepared pieces below the pane, hidden ones included, and readies them.</summary>
    internal void GatherPieces()
    {
        elems = [.. Owner.GetComponentsInChildren<BrokenElem>(includeInactive: true)];
        foreach (var e in elems) e.OnStart();
    }

    protected override void OnStart()
    {
        if (Owner.Tag != "Exploder") Owner.Tag = "Cube";
        if (body is not null) body.IsKinematic = false;
    }

    protected override void OnUpdate()
    {
        var p = Transform.Position;
        if ((!Dead && (p.Y <= FallHeight || FallingOff(p))) || p.Y >= ArenaLimit || p.Z >= ArenaLimit || (rend is not null && !rend.Enabled))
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

    private bool FallingOff(Vector3 p)
    {
        if (body is not { IsKinematic: false } b) return false;
        var v = b.Velocity;
        if (p.Y <= OffPlatformHeight && v.Y < -FallingSpeed) return true;
        // Past the platform's edge and below its top, or flying away from it: nothing brings it back.
        if ((Stage is not null ? Stage.Platform : _platform ??= PlatformBox.Find()) is not { } found) return false;
        var (platform, box) = (found.Platform, found.Box);
        var centre = platform.Transform.Position;
        var half = Vector3.Abs(box.Size * platform.Transform.LossyScale) * 0.5f;
        float dx = MathF.Abs(p.X - centre.X) - half.X - EdgeMargin, dz = MathF.Abs(p.Z - centre.Z) - half.Z - EdgeMargin;
        if (dx <= 0f && dz <= 0f) return false;
        if (p.Y < centre.Y + half.Y) return true;
        bool awayX = dx > 0f && (p.X - centre.X) * v.X > 0f, awayZ = dz > 0f && (p.Z - centre.Z) * v.Z > 0f;
        return (dx <= 0f || awayX) && (dz <= 0f || awayZ);
    }

    /// <summary>How far past the platform's edge a block's centre must be before it counts as gone over it.</summary>
    private const float EdgeMargin = 0.3f;

    public void OnContactBegin(in Contact contact)
    {
        var other = contact.OtherObject;
        if (other is not null && other.Tag != "Bullet") Reaction.BodyContact(this, contact);
        if (other is null || !Touched(other)) return;
        PlayFeedback.Vibrate(20, 5);
        PlayFeedback.Spark(contact.Point);
        if (ClosingSpeed(contact) >= PlayFeel.StrongHitSpeed) PlayFeel.Impact(World, contact.Point);
        Reaction.BallContact(this, contact);
    }

    /// <summary>Speed at which the two sides of a contact close along its normal.</summary>
    internal static float ClosingSpeed(in Contact contact) => MathF.Abs(Vector3.Dot(contact.RelativeVelocity, contact.Normal));

    // A heavy block dropped or thrown onto a stone cracks it too, so a stone tower can be brought down on itself.
    internal void Crushed(in Contact contact)
    {
        if (Dead || contact.OtherObject.GetComponentInParent<RigidBody>() is not { IsKinematic: false } rb) return;
        if (contact.OtherObject.GetComponent<EnemyControl>() is null) return;
        float speed = ClosingSpeed(contact);
        if (speed * rb.Mass < CrushMomentum) return;
        var dir = contact.RelativeVelocity.LengthSquared() > 1e-6f ? Vector3.Normalize(-contact.RelativeVelocity) : Vector3.UnitZ;
        Shatter(dir, speed);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other?.Owner is not { } o || !Touched(o)) return;
        Reaction.BallTrigger(this);
    }

    /// <summary>Within the push around a ball that touched something.</summary>
    internal void Pushed() => Reaction.Pushed(this);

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
        // Boxes first, then hulls, as always (the order decides which shape is rebuilt in between).
        var comps = Owner.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is BoxCollider) comps[i].Enabled = false;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ConvexHullCollider) comps[i].Enabled = false;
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
            // A copy (a bomb in reach fills the shared list again), rented so a chain of blasts makes no garbage.
            int count = Nearby.Count;
            var hits = ArrayPool<Collider>.Shared.Rent(count);
            Nearby.CopyTo(hits);
            try
            {
                for (int i = 0; i < count; i++)
                {
                    if (hits[i]?.Owner is not { } o || o.IsDestroyed) continue;
                    if (o.GetComponent<RigidBody>() is not { } rb) continue;
                    rb.AddExplosionForce(BoomForce, centre, ForceDictance, 0.2f);
                    if (o.GetComponent<EnemyControl>() is not { } block || block == this) continue;
                    block.Reaction.Blasted(block);
                }
            }
            finally
            {
                ArrayPool<Collider>.Shared.Return(hits, clearArray: true);
            }
        }
        PlayFeel.Impact(World, centre);

        Owner.Tag = "Untagged";
        PlayFeedback.ReturnEffect(fx, 1f);
        World.Destroy(Owner);
        PlayFeedback.SendEnemyDie(World, Owner.Name);
    }

    /// <summary>A bomb set off by a neighbour's blast goes off <see cref="ChainDelay"/> later, once.</summary>
    internal void ChainBlast()
    {
        if (_exploded || _chained) return;
        _chained = true;
        Invoke(BoomEffect, ChainDelay);
    }

    /// <summary>
    /// Stone hit hard enough: reported at once and broken into fragments by the scene's mesh exploder; stones
    /// touching it take a share of the hit and break in turn while that share is still fast enough, so where
    /// the ball strikes decides how much of a stone build goes.
    /// </summary>
    public void OnExploder(in Contact collision)
    {
        var ball = collision.OtherObject?.Transform.Position ?? Transform.Position;
        var along = collision.RelativeVelocity;
        var dir = along.LengthSquared() > 1e-6f ? Vector3.Normalize(-along) : Transform.Position - ball;
        if (dir.LengthSquared() < 1e-6f) dir = Vector3.UnitZ;
        Shatter(Vector3.Normalize(dir), ClosingSpeed(collision));
    }

    /// <summary>Shatters this stone with a hit of <paramref name="speed"/> going along <paramref name="direction"/>, and passes the hit on.</summary>
    public void Shatter(Vector3 direction, float speed)
    {
        if (Dead || !Reaction.Shatters) return;
        DieEnemy();
        PlayFeedback.PlayEffect(boliMusicPath, 0.03f);
        var exploder = World.FindComponent<MeshExploder>();
        if (exploder is null)
        {
            // The play field normally carries one; make one rather than leave the stone standing.
            exploder = World.CreateObject("MeshExploder").AddComponent<MeshExploder>();
            exploder.Radius = exploderRadius;
        }
        // A reach just short of this block's own half size: the exploder takes this stone and no neighbour.
        float keep = exploder.Radius;
        exploder.ExplodeSelf = false;
        exploder.Explode(Transform.Position, 0.02f - HalfDiagonal(this), direction, 30);
        exploder.Radius = keep;
        Spread(direction, speed);
    }

    private void Spread(Vector3 direction, float speed)
    {
        if (Owner.Parent is not { } stage) return;
        // Rented: the hit passes on stone to stone, each shatter spreading in turn.
        var children = stage.Children;
        var around = ArrayPool<(EnemyControl Stone, float Speed)>.Shared.Rent(children.Count);
        int n = 0;
        try
        {
            for (int c = 0; c < children.Count; c++)
            {
                var child = children[c];
                if (child == Owner || child.GetComponent<EnemyControl>() is not { Dead: false } stone || !stone.Reaction.Shatters) continue;
                if (!Touching(this, stone)) continue;
                var offset = stone.Transform.Position - Transform.Position;
                float along = offset.LengthSquared() > 1e-6f ? MathF.Max(0f, Vector3.Dot(Vector3.Normalize(offset), direction)) : 0f;
                float passed = speed * ShatterCarry * (0.4f + 0.6f * along);
                if (passed >= ShatterSpeed) around[n++] = (stone, passed);
            }
            for (int i = 0; i < n; i++) around[i].Stone.Shatter(direction, around[i].Speed);
        }
        finally
        {
            ArrayPool<(EnemyControl, float)>.Shared.Return(around, clearArray: true);
        }
    }

    private static float HalfDiagonal(EnemyControl e) => 0.5f * SizeOf(e).Length();

    private static Vector3 SizeOf(EnemyControl e)
    {
        var size = e.GetComponent<BoxCollider>()?.Size ?? e.rend?.Size ?? Vector3.One;
        return Vector3.Abs(size * e.Transform.LossyScale);
    }

    // Boxes are near enough axis-aligned while a stone build still stands; a fallen stone seldom touches another.
    private static bool Touching(EnemyControl a, EnemyControl b)
    {
        var gap = Vector3.Abs(a.Transform.Position - b.Transform.Position) - 0.5f * (SizeOf(a) + SizeOf(b));
        return gap.X < TouchGap && gap.Y < TouchGap && gap.Z < TouchGap;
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
        // Indexed: walking the read-only list with foreach would box its enumerator on every break.
        var children = Owner.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Name.StartsWith("deco", StringComparison.Ordinal)) children[i].SetActive(false);
    }
}
