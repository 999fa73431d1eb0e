using System.Numerics;
using Bombard.Engine.Rendering;
using Bombard.Engine.Scene;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;
using World = Bombard.Engine.Scene.World;

namespace Bombard.Engine.Physics;

/// <summary>
/// The physics world: one Jitter2 world stepped only in the fixed step, on the main thread, deterministically
/// (same shots, same result, in any process). Before each step moved transforms teleport their bodies; after it
/// bodies write their poses back to their objects. Contact and trigger beginnings are collected during the step
/// and delivered afterwards, when objects may be changed freely.
/// </summary>
public sealed class PhysicsSystem : IWorldSystem, IDisposable
{
    private readonly World _scene;
    private readonly JWorld _world;
    private readonly List<BodyLink> _links = [];
    private readonly Dictionary<ulong, Collider> _shapes = [];
    private readonly HashSet<ulong> _sensors = [];
    private readonly List<Collider> _pending = [];
    private readonly uint[] _layerMasks = new uint[32];
    private bool _allLayersCollide = true;

    private List<PendingContact> _contacts = [];
    private List<PendingContact> _delivering = [];
    private readonly HashSet<Arbiter> _newArbiters = [];
    private readonly HashSet<(ulong, ulong)> _pairsThisStep = [];
    private readonly Dictionary<(ulong, ulong), long> _recentEnds = [];
    private long _stepIndex;

    /// <summary>
    /// A pair that separated at most this many steps ago and touches again counts as still touching: resting and
    /// rolling contacts flicker for a step or two, and a new "begin" each time would re-trigger game reactions.
    /// </summary>
    public int RecontactSteps { get; set; } = 6;

    private HashSet<(ulong Sensor, ulong Other)> _overlapNow = [];
    private HashSet<(ulong Sensor, ulong Other)> _overlapPrev = [];
    private readonly List<(ulong Sensor, ulong Other)> _triggerEvents = [];
    private readonly List<(Collider Sensor, Collider Other)> _triggerDelivering = [];

    private readonly List<IDynamicTreeProxy> _queryBuffer = [];
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private int _queryMask;
    private bool _disposed;

    public PhysicsSystem(World scene)
    {
        _scene = scene;
        _world = new JWorld
        {
            SubstepCount = 4,
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = true,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        Array.Fill(_layerMasks, uint.MaxValue);
        _world.BroadPhaseFilter = new LayerFilter(this, _world.BroadPhaseFilter);
        _world.NarrowPhaseFilter = new SensorFilter(this, _world.NarrowPhaseFilter);
        _rayFilter = RayFilter;
    }

    /// <summary>The world's physics, created on first use.</summary>
    public static PhysicsSystem Of(World world) => world.GetSystem<PhysicsSystem>() ?? world.AddSystem(new PhysicsSystem(world));

    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set
        {
            _world.Gravity = value.ToJ();
            WakeAll();
        }
    }

    /// <summary>Whether ray casts and sphere overlaps report trigger colliders (off: the aim ray passes through trigger volumes).</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>Bodies in the simulation, parked ones included (for soak checks).</summary>
    public int BodyCount => _links.Count;

    /// <summary>Milliseconds Jitter spent in its last step (all phases).</summary>
    public double LastStepMilliseconds { get; private set; }

    internal JWorld JitterWorld => _world;

    // ---- layers ----

    /// <summary>Lets colliders on layers <paramref name="a"/> and <paramref name="b"/> touch (true) or pass through each other.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(nameof(a), "layers are 0 to 31");
        if (collide)
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
        }
        else
        {
            _layerMasks[a] &= ~(1u << b);
            _layerMasks[b] &= ~(1u << a);
        }
        _allLayersCollide = Array.TrueForAll(_layerMasks, m => m == uint.MaxValue);
    }

    public bool GetLayerCollision(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && (_layerMasks[a] & (1u << b)) != 0;

    private bool LayersCollide(Collider a, Collider b) => (_layerMasks[a.Owner.Layer] & (1u << b.Owner.Layer)) != 0;

    // ---- the step ----

    void IWorldSystem.FixedStep(World world)
    {
        if (_disposed) return;
        ResolvePending();
        SyncTransformsToBodies();
        _newArbiters.Clear();
        _pairsThisStep.Clear();
        _stepIndex++;
        if (_recentEnds.Count > 0 && _stepIndex % 30 == 0) PruneRecentEnds();
        SampleProjectileVelocities();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        _world.Step(world.Clock.FixedDeltaTime, multiThread: false);
        LastStepMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        WriteBodiesToTransforms();
        CollectTriggerEvents();
        for (int i = 0; i < _links.Count; i++)
            if (_links[i].Rigid is { } rb) rb.WakePending = false;
    }

    /// <summary>
    /// Continuous collision resolves a fast body's impact inside the step, before the contact is reported; the
    /// speed it hit with is the one it had when the step began.
    /// </summary>
    private void SampleProjectileVelocities()
    {
        for (int i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            if (link.IsDynamic && link.Body.EnableCcd) link.PreStepVelocity = link.Body.Velocity.ToNumerics();
        }
    }

    private Vector3 ImpactVelocity(JBody body) =>
        body.Tag is BodyLink { IsDynamic: true } link && body.EnableCcd ? link.PreStepVelocity : body.Velocity.ToNumerics();

    private readonly List<(ulong, ulong)> _expired = [];

    private void PruneRecentEnds()
    {
        foreach (var (key, step) in _recentEnds)
            if (_stepIndex - step > RecontactSteps) _expired.Add(key);
        foreach (var key in _expired) _recentEnds.Remove(key);
        _expired.Clear();
    }

    private static (ulong, ulong) PairKey(Arbiter arb)
    {
        ulong a = arb.Body1.RigidBodyId, b = arb.Body2.RigidBodyId;
        return a < b ? (a, b) : (b, a);
    }

    private void OnEndCollide(BodyLink self, Arbiter arb)
    {
        if (arb.Body1 != self.Body) return;
        _recentEnds[PairKey(arb)] = _stepIndex;
    }

    void IWorldSystem.AfterFixedStep(World world)
    {
        if (_disposed) return;
        DeliverContacts();
        DeliverTriggers();
    }

    void IWorldSystem.Shutdown(World world) => Dispose();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
    }

    private void SyncTransformsToBodies()
    {
        for (int i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            if (link.Parked) continue;
            var t = link.Object.Transform;
            if (t.Version == link.SyncedVersion) continue;
            var cols = link.Colliders;
            for (int c = 0; c < cols.Count; c++)
                if (cols[c].Owner.Transform.LossyScale != cols[c].BuiltScale) { RebuildLinkShapes(link); break; }
            link.TeleportToTransform();
        }
    }

    private void WriteBodiesToTransforms()
    {
        for (int i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            if (!link.IsDynamic || !link.Body.IsActive) continue;
            var t = link.Object.Transform;
            var rot = link.Body.Orientation.ToNumerics();
            var pos = link.Body.Position.ToNumerics();
            if (link.Com != Vector3.Zero) pos -= Vector3.Transform(link.Com, rot);
            t.SetWorldPose(pos, rot);
            link.SyncedVersion = t.Version;
        }
    }

    /// <summary>FNV-1a over the bits of every body's position and orientation, in creation order.</summary>
    public ulong ComputeWorldHash()
    {
        ulong h = 14695981039346656037UL;
        foreach (var link in _links)
        {
            if (link.Parked || link.Removed) continue;
            var p = link.Body.Position;
            var q = link.Body.Orientation;
            Mix(ref h, p.X); Mix(ref h, p.Y); Mix(ref h, p.Z);
            Mix(ref h, q.X); Mix(ref h, q.Y); Mix(ref h, q.Z); Mix(ref h, q.W);
        }
        return h;

        static void Mix(ref ulong h, float f)
        {
            uint bits = BitConverter.SingleToUInt32Bits(f);
            for (int i = 0; i < 4; i++)
            {
                h ^= (bits >> (8 * i)) & 0xFF;
                h *= 1099511628211UL;
            }
        }
    }

    private void WakeAll()
    {
        foreach (var link in _links)
            if (link.IsDynamic) link.Body.SetActivationState(true);
    }

    // ---- bodies ----

    internal void EnableBody(RigidBody rb)
    {
        if (_disposed) return;
        var link = rb.Link;
        if (link is { Removed: false })
        {
            link.Parked = false;
        }
        else
        {
            link = CreateLink(rb.Owner, rb);
            rb.Link = link;
        }
        rb.ApplySettings(link.Body);
        CollectColliders(rb, link);
        link.ApplyMotionType();
        link.ApplyMass();
        link.TeleportToTransform();
        if (link.IsDynamic)
        {
            link.Body.Velocity = rb.StoredVelocity.ToJ();
            link.Body.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        }
    }

    internal void ParkBody(RigidBody rb)
    {
        if (_disposed || rb.Link is not { Removed: false, Parked: false } link) return;
        foreach (var c in link.Colliders) RemoveShapeOf(c);
        if (link.Body.MotionType != MotionType.Static)
        {
            link.Body.Velocity = default;
            link.Body.AngularVelocity = default;
        }
        link.Body.MotionType = MotionType.Static;
        link.Parked = true;
        rb.ClearStoredVelocity();
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.Link is not { Removed: false } link) return;
        rb.Link = null;
        RemoveLink(link);
    }

    private BodyLink CreateLink(SceneObject obj, RigidBody? rb)
    {
        var body = _world.CreateRigidBody();
        var link = new BodyLink(body, obj, rb);
        link.BeginHandler = arb => OnBeginCollide(link, arb);
        link.EndHandler = arb => OnEndCollide(link, arb);
        body.BeginCollide += link.BeginHandler;
        body.EndCollide += link.EndHandler;
        if (rb is null) body.MotionType = MotionType.Static;
        _links.Add(link);
        return link;
    }

    private void RemoveLink(BodyLink link)
    {
        link.Removed = true;
        _links.Remove(link);
        var orphans = link.Colliders.ToArray();
        foreach (var c in orphans)
        {
            UnmapShape(c);
            c.Link = null;
            c.Shape = null;
        }
        link.Colliders.Clear();
        if (!_disposed)
        {
            if (link.BeginHandler is not null) link.Body.BeginCollide -= link.BeginHandler;
            if (link.EndHandler is not null) link.Body.EndCollide -= link.EndHandler;
            _world.Remove(link.Body);
        }
        // Colliders that outlive their body fall back to the next body up, or stand alone.
        foreach (var c in orphans)
            if (c.IsActiveAndEnabled && !c.IsDestroyed) QueueCollider(c);
    }

    private readonly List<Collider> _collected = [];

    private void CollectColliders(RigidBody rb, BodyLink link)
    {
        rb.Owner.GetComponentsInChildren(_collected);
        foreach (var c in _collected)
        {
            if (!c.IsActiveAndEnabled || c.Link == link || NearestRigid(c.Owner) != rb) continue;
            if (c.Link is not null) DetachCollider(c);
            if (c.Pending) { _pending.Remove(c); c.Pending = false; }
            c.Link = link;
            link.Colliders.Add(c);
        }
        _collected.Clear();
        RebuildLinkShapes(link);
    }

    private static RigidBody? NearestRigid(SceneObject? obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o.GetComponent<RigidBody>() is { IsDestroyed: false } rb) return rb;
        return null;
    }

    // ---- colliders ----

    internal void QueueCollider(Collider c)
    {
        if (_disposed || c.Pending || c.Link is not null) return;
        var rb = NearestRigid(c.Owner);
        if (rb is null) { AttachStatic(c); return; }
        if (rb.Link is { Removed: false, Parked: false } link) { Attach(c, link); return; }
        // The body is being switched on in this same activation pass: it collects the collider itself.
        c.Pending = true;
        _pending.Add(c);
    }

    private void ResolvePending()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            c.Pending = false;
            if (!c.IsActiveAndEnabled || c.IsDestroyed || c.Link is not null) continue;
            var rb = NearestRigid(c.Owner);
            if (rb?.Link is { Removed: false, Parked: false } link) Attach(c, link);
            else AttachStatic(c);
        }
        _pending.Clear();
    }

    private void AttachStatic(Collider c)
    {
        var link = CreateLink(c.Owner, null);
        Attach(c, link);
        link.TeleportToTransform();
    }

    private void Attach(Collider c, BodyLink link)
    {
        c.Link = link;
        link.Colliders.Add(c);
        RebuildLinkShapes(link);
    }

    /// <summary>
    /// Builds every collider's shape of a body afresh. The body's origin is its centre of mass (Jitter's rule), so
    /// the shapes are laid out around the mass centre of the solid ones and the body sits that far from its object.
    /// </summary>
    private void RebuildLinkShapes(BodyLink link)
    {
        foreach (var c in link.Colliders) RemoveShapeOf(c);
        _built.Clear();
        var bodyT = link.Object.Transform;
        var inv = Quaternion.Inverse(bodyT.Rotation);
        JVector comSum = default;
        float massSum = 0f;
        foreach (var c in link.Colliders)
        {
            var scale = c.Owner.Transform.LossyScale;
            RigidBodyShape raw;
            try { raw = c.BuildShape(scale); }
            catch (Exception ex)
            {
                _scene.Log.Error($"collider on '{c.Owner.PathFromRoot()}' could not be built: {ex.Message}");
                continue;
            }
            var offset = Vector3.Zero;
            var rot = Quaternion.Identity;
            if (c.Owner != link.Object)
            {
                offset = Vector3.Transform(c.Owner.Transform.Position - bodyT.Position, inv);
                rot = Quaternion.Normalize(inv * c.Owner.Transform.Rotation);
            }
            if (link.Rigid is not null && !c.IsTrigger)
            {
                raw.CalculateMassInertia(out _, out JVector centre, out float mass);
                comSum += (offset + Vector3.Transform(centre.ToNumerics(), rot)).ToJ() * mass;
                massSum += mass;
            }
            c.BuiltScale = scale;
            _built.Add((c, raw, offset, rot));
        }
        var com = massSum > 1e-9f ? (comSum * (1f / massSum)).ToNumerics() : Vector3.Zero;
        if (com.LengthSquared() < 1e-10f) com = Vector3.Zero;
        bool comMoved = com != link.Com;
        link.Com = com;
        foreach (var (c, raw, offset, rot) in _built)
        {
            var local = offset - com;
            RigidBodyShape shape = local.LengthSquared() < 1e-12f && rot == Quaternion.Identity
                ? raw
                : new TransformedShape(raw, local.ToJ(), JMatrix.CreateFromQuaternion(rot.ToJ()));
            link.Body.AddShape(shape, link.Rigid is null ? MassInertiaUpdateMode.Preserve : MassInertiaUpdateMode.Update);
            c.Shape = shape;
            _shapes[shape.ShapeId] = c;
            if (c.IsTrigger) _sensors.Add(shape.ShapeId);
        }
        _built.Clear();
        link.ApplyMass();
        if (comMoved) link.TeleportToTransform();
    }

    private readonly List<(Collider C, RigidBodyShape Raw, Vector3 Offset, Quaternion Rot)> _built = [];

    private void RemoveShapeOf(Collider c)
    {
        if (c.Shape is null || c.Link is not { } link) return;
        UnmapShape(c);
        if (!link.Removed && !_disposed) link.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
        c.Shape = null;
    }

    private void UnmapShape(Collider c)
    {
        if (c.Shape is null) return;
        _shapes.Remove(c.Shape.ShapeId);
        _sensors.Remove(c.Shape.ShapeId);
    }

    internal void DetachCollider(Collider c)
    {
        if (c.Pending) { _pending.Remove(c); c.Pending = false; }
        if (c.Link is not { } link) return;
        RemoveShapeOf(c);
        link.Colliders.Remove(c);
        c.Link = null;
        if (_disposed) return;
        if (link.Rigid is null && link.Colliders.Count == 0) RemoveLink(link);
        else if (!link.Parked && !link.Removed) RebuildLinkShapes(link);
    }

    // ---- contacts ----

    private readonly record struct PendingContact(Collider A, Collider B, Vector3 Point, Vector3 Normal, Vector3 VelocityA, Vector3 VelocityB, ulong Low, ulong High);

    // The narrow phase raises new touches in an order that is not stable across processes; handlers that change
    // the world (a shatter, an explosion) must run in the same order every time, so contacts go out in id order.
    private static readonly Comparison<PendingContact> ContactOrder = static (x, y) =>
        x.Low != y.Low ? x.Low.CompareTo(y.Low) : x.High.CompareTo(y.High);

    private void OnBeginCollide(BodyLink self, Arbiter arb)
    {
        // Both bodies raise the event for the same arbiter: take it once, from Body1.
        if (arb.Body1 != self.Body) return;
        _newArbiters.Add(arb);
        ref ContactData cd = ref arb.Handle.Data;
        if (!_shapes.TryGetValue(cd.Key.Key1, out var c1) || !_shapes.TryGetValue(cd.Key.Key2, out var c2)) return;
        if (c1.Link?.Body != arb.Body1) (c1, c2) = (c2, c1);
        if (!PairIsNew(arb)) return;

        var (rel, normal) = FirstContact(ref cd);
        var point = arb.Body1.Position.ToNumerics() + rel;
        ulong k1 = cd.Key.Key1, k2 = cd.Key.Key2;
        _contacts.Add(new PendingContact(c1, c2, point, normal, ImpactVelocity(arb.Body1), ImpactVelocity(arb.Body2), Math.Min(k1, k2), Math.Max(k1, k2)));
    }

    /// <summary>
    /// True when this arbiter is the first touch between its two bodies: compound bodies have one arbiter per pair
    /// of shapes, and the pair is reported once, not again while any of them still touches.
    /// </summary>
    private bool PairIsNew(Arbiter arb)
    {
        var key = PairKey(arb);
        if (_pairsThisStep.Contains(key)) return false;
        if (_recentEnds.TryGetValue(key, out long ended) && _stepIndex - ended <= RecontactSteps)
        {
            _pairsThisStep.Add(key);
            return false;
        }
        foreach (var other in arb.Body1.Contacts)
        {
            if (other == arb) continue;
            bool samePair = (other.Body1 == arb.Body1 && other.Body2 == arb.Body2) || (other.Body1 == arb.Body2 && other.Body2 == arb.Body1);
            if (samePair && !_newArbiters.Contains(other)) return false;
        }
        _pairsThisStep.Add(key);
        return true;
    }

    private static (Vector3 Rel, Vector3 Normal) FirstContact(ref ContactData cd)
    {
        uint valid = cd.UsageMask & 0xF;
        if ((valid & 1) != 0 || valid == 0) return (cd.Contact0.RelativePosition1.ToNumerics(), cd.Contact0.Normal.ToNumerics());
        if ((valid & 2) != 0) return (cd.Contact1.RelativePosition1.ToNumerics(), cd.Contact1.Normal.ToNumerics());
        if ((valid & 4) != 0) return (cd.Contact2.RelativePosition1.ToNumerics(), cd.Contact2.Normal.ToNumerics());
        return (cd.Contact3.RelativePosition1.ToNumerics(), cd.Contact3.Normal.ToNumerics());
    }

    private void DeliverContacts()
    {
        if (_contacts.Count == 0) return;
        (_contacts, _delivering) = (_delivering, _contacts);
        _delivering.Sort(ContactOrder);
        foreach (var p in _delivering)
        {
            // Normal points from Body1 to Body2: it pushes B, and the opposite pushes A.
            var forA = new Contact { This = p.A, Other = p.B, OtherObject = p.B.Owner, Point = p.Point, Normal = -p.Normal, Velocity = p.VelocityA, OtherVelocity = p.VelocityB };
            var forB = new Contact { This = p.B, Other = p.A, OtherObject = p.A.Owner, Point = p.Point, Normal = p.Normal, Velocity = p.VelocityB, OtherVelocity = p.VelocityA };
            DeliverContact(p.A, forA);
            DeliverContact(p.B, forB);
        }
        _delivering.Clear();
    }

    private void DeliverContact(Collider side, in Contact contact)
    {
        var obj = side.Owner;
        CallContactHandlers(obj, contact);
        var bodyObj = side.AttachedRigidBody?.Owner;
        if (bodyObj is not null && bodyObj != obj) CallContactHandlers(bodyObj, contact);
    }

    private void CallContactHandlers(SceneObject obj, in Contact contact)
    {
        if (obj.World != _scene || !obj.IsLiveActive) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IContactHandler h || !comps[i].IsActiveAndEnabled) continue;
            try { h.OnContactBegin(in contact); }
            catch (Exception ex) { _scene.ReportException(ex, comps[i]); }
        }
    }

    // ---- triggers ----

    private void CollectTriggerEvents()
    {
        foreach (var p in _overlapNow)
            if (!_overlapPrev.Contains(p)) _triggerEvents.Add(p);
        // Pairs of resting bodies are not re-tested by the broad phase; they are still inside.
        foreach (var p in _overlapPrev)
        {
            if (_overlapNow.Contains(p)) continue;
            if (_shapes.TryGetValue(p.Sensor, out var s) && _shapes.TryGetValue(p.Other, out var o)
                && s.Link is { } sl && o.Link is { } ol && !sl.Body.IsActive && !ol.Body.IsActive)
                _overlapNow.Add(p);
        }
        (_overlapPrev, _overlapNow) = (_overlapNow, _overlapPrev);
        _overlapNow.Clear();
        // Set order is not stable across processes; deliver in id order so runs repeat exactly.
        _triggerEvents.Sort();
    }

    private void DeliverTriggers()
    {
        if (_triggerEvents.Count == 0) return;
        foreach (var (sid, oid) in _triggerEvents)
            if (_shapes.TryGetValue(sid, out var s) && _shapes.TryGetValue(oid, out var o))
                _triggerDelivering.Add((s, o));
        _triggerEvents.Clear();
        foreach (var (s, o) in _triggerDelivering)
        {
            CallTriggerHandlers(s, o);
            CallTriggerHandlers(o, s);
        }
        _triggerDelivering.Clear();
    }

    private void CallTriggerHandlers(Collider side, Collider other)
    {
        CallTriggerHandlersOn(side.Owner, other);
        var bodyObj = side.AttachedRigidBody?.Owner;
        if (bodyObj is not null && bodyObj != side.Owner) CallTriggerHandlersOn(bodyObj, other);
    }

    private void CallTriggerHandlersOn(SceneObject obj, Collider other)
    {
        if (obj.World != _scene || !obj.IsLiveActive) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ITriggerHandler h || !comps[i].IsActiveAndEnabled) continue;
            try { h.OnTriggerEnter(other); }
            catch (Exception ex) { _scene.ReportException(ex, comps[i]); }
        }
    }

    // ---- queries ----

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/> (may be infinite) on the layers
    /// in <paramref name="layerMask"/>. A ray that starts inside a collider hits it at distance 0 with a zero normal.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = ~0)
    {
        hit = default;
        if (_disposed) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !(maxDistance > 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        ResolvePending();
        var dir = direction / len;
        _queryMask = layerMask;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), _rayFilter, null, out proxy, out normal, out lambda)
            : _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayFilter, null, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape shape || !_shapes.TryGetValue(shape.ShapeId, out var collider)) return false;
        hit = new RaycastHit
        {
            Collider = collider,
            Object = collider.Owner,
            Point = origin + dir * lambda,
            Normal = normal.ToNumerics(),
            Distance = lambda,
        };
        return true;
    }

    /// <summary>A ray cast from <paramref name="camera"/> through a point of the window (pixels, top-left origin).</summary>
    public bool RaycastFromScreen(Camera camera, Vector2 screenPixels, float maxDistance, out RaycastHit hit, int layerMask = ~0)
    {
        var ray = camera.ScreenPointToRay(screenPixels);
        return Raycast(ray.Origin, ray.Direction, maxDistance, out hit, layerMask);
    }

    private bool RayFilter(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && _shapes.TryGetValue(s.ShapeId, out var c)
        && (_queryMask & (1 << c.Owner.Layer)) != 0 && (QueriesHitTriggers || !c.IsTrigger);

    /// <summary>Fills <paramref name="results"/> with every collider whose volume overlaps the sphere; returns their number.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~0)
    {
        results.Clear();
        if (_disposed || !(radius >= 0f) || !float.IsFinite(radius) || !float.IsFinite(center.X + center.Y + center.Z)) return 0;
        ResolvePending();
        _queryBuffer.Clear();
        var c = center.ToJ();
        var r = new JVector(radius);
        _world.DynamicTree.Query(_queryBuffer, new JBoundingBox(c - r, c + r));
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        foreach (var proxy in _queryBuffer)
        {
            if (proxy is not RigidBodyShape s || !_shapes.TryGetValue(s.ShapeId, out var col)) continue;
            if ((layerMask & (1 << col.Owner.Layer)) == 0 || (!QueriesHitTriggers && col.IsTrigger)) continue;
            var orientation = JQuaternion.Identity;
            // Distance is false when the two volumes overlap.
            if (!s.Distance(sphere, orientation, c, out _, out _, out _, out _)) results.Add(col);
        }
        _queryBuffer.Clear();
        // Tree order depends on insertion history; sort so that callers see a stable order.
        results.Sort(static (x, y) => x.Shape!.ShapeId.CompareTo(y.Shape!.ShapeId));
        return results.Count;
    }

    // ---- filters ----

    private sealed class LayerFilter(PhysicsSystem owner, IBroadPhaseFilter? inner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (!owner._allLayersCollide && a is RigidBodyShape sa && b is RigidBodyShape sb
                && owner._shapes.TryGetValue(sa.ShapeId, out var ca) && owner._shapes.TryGetValue(sb.ShapeId, out var cb)
                && !owner.LayersCollide(ca, cb))
                return false;
            return inner?.Filter(a, b) ?? true;
        }
    }

    private sealed class SensorFilter(PhysicsSystem owner, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pA, ref JVector pB, ref JVector normal, ref float penetration)
        {
            var sensors = owner._sensors;
            if (sensors.Count > 0)
            {
                bool sa = sensors.Contains(a.ShapeId), sb = sensors.Contains(b.ShapeId);
                if (sa || sb)
                {
                    if (sa) owner._overlapNow.Add((a.ShapeId, b.ShapeId));
                    if (sb) owner._overlapNow.Add((b.ShapeId, a.ShapeId));
                    return false;
                }
            }
            return inner?.Filter(a, b, ref pA, ref pB, ref normal, ref penetration) ?? true;
        }
    }
}
