using System.Numerics;
using Bombard.Engine.Scene;
using Jitter2;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;
using World = Bombard.Engine.Scene.World;

namespace Bombard.Engine.Physics;

/// <summary>
/// The physics world: one Jitter2 world stepped only in the fixed step, on the main thread, deterministically
/// (same shots, same result, in any process). Before each step moved transforms teleport their bodies; after it
/// bodies write their poses back to their objects. Contact and trigger beginnings are collected during the step
/// and delivered afterwards, when objects may be changed freely.
/// </summary>
/// <remarks>
/// The class is split by concern: this file holds the step and the pose sync between bodies and objects;
/// <c>Bodies</c> creates, parks and removes bodies and attaches colliders to them, <c>Shapes</c> builds their
/// shapes, <c>Contacts</c> turns Jitter's arbiters into one contact per touching pair, <c>Triggers</c> reports
/// sensors, <c>Queries</c> answers ray casts and overlaps, and <c>Layers</c> keeps which layers touch.
/// </remarks>
public sealed partial class PhysicsSystem : IWorldSystem, IDisposable
{
    private readonly World _scene;
    private readonly JWorld _world;
    // Room for a big stage with its shards, glass pieces and balls: growing mid-collapse would allocate.
    private readonly List<BodyLink> _links = new(1024);
    private bool _disposed;

    public PhysicsSystem(World scene)
    {
        _scene = scene;
        _world = NewJitterWorld();
        _beginCollide = OnBeginCollide;
        _endCollide = OnEndCollide;
        Array.Fill(_layerMasks, uint.MaxValue);
        _world.BroadPhaseFilter = new LayerFilter(this, _world.BroadPhaseFilter);
        _world.NarrowPhaseFilter = new SensorFilter(this, _world.NarrowPhaseFilter);
        _rayFilter = RayFilter;
        JitterCapacity.ForWorld(_world);
    }

    /// <summary>
    /// Steps a small world of its own for a moment and throws it away, so the solver's code is compiled before
    /// the first frame needs it: a window start calls this on a worker while the window opens. It must have
    /// returned before any game world is made (the physics library numbers bodies and shapes process-wide).
    /// </summary>
    public static void WarmUp()
    {
        using var w = NewJitterWorld();
        var ground = w.CreateRigidBody();
        ground.AddShape(new Jitter2.Collision.Shapes.BoxShape(10f, 1f, 10f));
        ground.MotionType = Jitter2.Dynamics.MotionType.Static;
        for (int i = 0; i < 6; i++)
        {
            var b = w.CreateRigidBody();
            b.AddShape(i switch
            {
                0 => new Jitter2.Collision.Shapes.SphereShape(0.5f),
                1 => new Jitter2.Collision.Shapes.CylinderShape(1f, 0.5f),
                _ => new Jitter2.Collision.Shapes.BoxShape(1f),
            });
            b.Position = new JVector(0.1f * i, 1.2f + 1.05f * i, 0f);
            b.EnableCcd = i == 0;
        }
        for (int s = 0; s < 20; s++) w.Step(1f / 60f, multiThread: false);
    }

    /// <summary>The solver as the game runs it (the warm-up steps the same one).</summary>
    private static JWorld NewJitterWorld() => new()
    {
        SubstepCount = 4,
        SolveMode = SolveMode.Deterministic,
        AllowDeactivation = true,
        Gravity = new JVector(0f, -9.81f, 0f),
    };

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

    /// <summary>Bodies in the simulation, parked ones included (for soak checks).</summary>
    public int BodyCount => _links.Count;

    /// <summary>Milliseconds Jitter spent in its last step (all phases).</summary>
    public double LastStepMilliseconds { get; private set; }

    /// <summary>Managed bytes Jitter's own steps have allocated so far (its pools and sets growing; the benches report it).</summary>
    public long StepBytes { get; private set; }

    /// <summary>Jitter bodies made so far, fixed colliders' own bodies included (the benches report it).</summary>
    public long BodiesMade { get; private set; }

    internal JWorld JitterWorld => _world;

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
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        _world.Step(world.Clock.FixedDeltaTime, multiThread: false);
        StepBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        LastStepMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        WriteBodiesToTransforms();
        CollectTriggerEvents();
        for (int i = 0; i < _links.Count; i++)
            if (_links[i].Rigid is { } rb) rb.WakePending = false;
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
}
