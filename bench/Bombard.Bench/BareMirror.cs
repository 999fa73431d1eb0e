/*
 * Keeps a second Jitter world matched to the game's, so that a plain engine step can be timed on
 * the same scene. The caller runs Sync and then Step. Sync pairs bodies by reference, builds
 * missing ones with Create, carries the changing state over with Copy and drops those the game no
 * longer has. Create also fills the table of layers and triggers that the Layers and Sensors
 * filters read during a step. The game's world is only read here, while the bare one is owned and
 * disposed by this class.
 */
using Bombard.Engine.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Bombard.Bench;

/// <summary>
/// A bare Jitter2 world that holds the same bodies as the game's physics at every moment it is synced:
/// bodies appear and go with the game's (fragments, shards and balls included), and each sync copies every
/// body's pose, velocity, motion type and sleep into it. Stepping it once then costs what plain Jitter2 pays
/// for that exact scene, with the same settings, layers and trigger volumes; the sync itself is not timed.
/// </summary>
internal sealed class BareMirror : IDisposable
{
    private readonly JWorld _game;
    private readonly JWorld _bare;
    private readonly Dictionary<JBody, Mirrored> _map = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keyed by the id of the copied shape, not the game's, because the filters are handed shapes
    /// of the bare world.
    /// </summary>
    private readonly Dictionary<ulong, (int Layer, bool Sensor)> _shapeInfo = [];
    private readonly List<JBody> _gone = [];
    private readonly PhysicsSystem _physics;
    /// <summary>
    /// Number of the current sync. A body whose Seen differs from it after the walk was not met in
    /// the game's world.
    /// </summary>
    private int _stamp;

    /// <summary>
    /// Remembers how many shapes the game's body had when it was copied, which is how Sync notices
    /// that it must be rebuilt.
    /// </summary>
    private sealed class Mirrored(JBody body, int shapes)
    {
        public JBody Body { get; } = body;
        public int Shapes { get; } = shapes;
        public int Seen { get; set; }
    }

    public BareMirror(PhysicsSystem physics)
    {
        _physics = physics;
        _game = physics.JitterWorld;
        // These settings are read once, so a later change to the game's world does not reach the
        // bare one.
        _bare = new JWorld
        {
            SubstepCount = _game.SubstepCount,
            SolveMode = _game.SolveMode,
            AllowDeactivation = _game.AllowDeactivation,
            Gravity = _game.Gravity,
        };
        // The filter already in place is handed on as the inner one, so its own rules still apply
        // to pairs that these wrappers let through.
        _bare.BroadPhaseFilter = new Layers(this, _bare.BroadPhaseFilter);
        _bare.NarrowPhaseFilter = new Sensors(this, _bare.NarrowPhaseFilter);
    }

    public int Bodies => _map.Count;

    /// <summary>Dynamic bodies awake in the game's world right now.</summary>
    public int AwakeInGame
    {
        get
        {
            int n = 0;
            foreach (var b in _game.RigidBodies.Active)
                if (b.MotionType == Jitter2.Dynamics.MotionType.Dynamic) n++;
            return n;
        }
    }

    /// <summary>Makes the bare world hold what the game's holds now.</summary>
    public void Sync()
    {
        _stamp++;
        foreach (var b in _game.RigidBodies)
        {
            // The null body is the world's own and the bare world has one already, so it is not
            // mirrored.
            if (b == _game.NullBody) continue;
            if (!_map.TryGetValue(b, out var m) || m.Shapes != b.Shapes.Count)
            {
                // A body that went from, say, four shapes to three gets a new copy. The old copy
                // must leave first, or both would stand in the same place and collide.
                if (m is not null) _bare.Remove(m.Body);
                m = new Mirrored(Create(b), b.Shapes.Count);
                _map[b] = m;
            }
            m.Seen = _stamp;
            Copy(b, m.Body);
        }
        // With the stamp at 7, an entry last seen at 6 has left the game. Such keys are gathered
        // first and removed afterwards, and the list is emptied for the next sync.
        foreach (var (g, m) in _map)
            if (m.Seen != _stamp) _gone.Add(g);
        foreach (var g in _gone)
        {
            _bare.Remove(_map[g].Body);
            _map.Remove(g);
        }
        _gone.Clear();
    }

    /// <summary>One bare step of the synced scene, in milliseconds.</summary>
    public double Step(float dt)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // Single-threaded, with only this call between the two clock readings. The step moves the
        // bare bodies on by themselves, so Sync is needed before the next one to match the game
        // again.
        _bare.Step(dt, multiThread: false);
        return System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    private JBody Create(JBody g)
    {
        var b = _bare.CreateRigidBody();
        var link = g.Tag as BodyLink;
        foreach (var s in g.Shapes)
        {
            var c = Clone(s);
            // Preserve leaves the mass alone while shapes are added; a dynamic body gets the
            // game's mass once, after the loop.
            b.AddShape(c, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
            var col = link?.Colliders.Find(x => x.Shape == s);
            // The layer comes from the collider's owner, else from the linked object, else it is
            // 0. A shape with no collider counts as solid.
            _shapeInfo[c.ShapeId] = (col?.Owner.Layer ?? link?.Object.Layer ?? 0, col?.IsTrigger ?? false);
        }
        b.MotionType = g.MotionType;
        if (g.MotionType == Jitter2.Dynamics.MotionType.Dynamic && g.Shapes.Count > 0) b.SetMassInertia(g.Mass);
        b.Friction = g.Friction;
        b.Restitution = g.Restitution;
        b.Damping = g.Damping;
        b.EnableCcd = g.EnableCcd;
        b.AffectedByGravity = g.AffectedByGravity;
        b.DeactivationThreshold = g.DeactivationThreshold;
        b.DeactivationTime = g.DeactivationTime;
        return b;
    }

    /// <summary>
    /// Pose and velocity are written only where they differ, so a resting body that already matches
    /// is not disturbed. A change of motion type comes first, and a body turned dynamic takes the
    /// game's mass again.
    /// </summary>
    private static void Copy(JBody g, JBody b)
    {
        if (b.MotionType != g.MotionType)
        {
            b.MotionType = g.MotionType;
            if (g.MotionType == Jitter2.Dynamics.MotionType.Dynamic && g.Shapes.Count > 0) b.SetMassInertia(g.Mass);
        }
        if (b.Position != g.Position) b.Position = g.Position;
        if (b.Orientation != g.Orientation) b.Orientation = g.Orientation;
        if (g.MotionType != Jitter2.Dynamics.MotionType.Static)
        {
            if (b.Velocity != g.Velocity) b.Velocity = g.Velocity;
            if (b.AngularVelocity != g.AngularVelocity) b.AngularVelocity = g.AngularVelocity;
        }
        b.AffectedByGravity = g.AffectedByGravity;
        // Set last, so that the game's sleep state overrides whatever the writes above did to it.
        if (b.IsActive != g.IsActive && g.MotionType != Jitter2.Dynamics.MotionType.Static) b.SetActivationState(g.IsActive);
    }

    /// <summary>
    /// A transformed shape is cloned from the inside out. An unknown kind throws, since leaving it
    /// out would time a different scene.
    /// </summary>
    private static RigidBodyShape Clone(RigidBodyShape s) => s switch
    {
        BoxShape box => new BoxShape(box.Size),
        SphereShape sphere => new SphereShape(sphere.Radius),
        CylinderShape cyl => new CylinderShape(cyl.Height, cyl.Radius),
        PointCloudShape cloud => cloud.Clone(),
        TransformedShape t => new TransformedShape(Clone(t.OriginalShape), t.Translation, t.Transformation),
        _ => throw new NotSupportedException($"no bare copy of {s.GetType().Name}"),
    };

    private sealed class Layers(BareMirror owner, IBroadPhaseFilter? inner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            // A pair is refused only when both shapes are in the table and the game's layer matrix
            // forbids it; otherwise the inner filter decides, and with none the pair passes.
            if (a is RigidBodyShape sa && b is RigidBodyShape sb
                && owner._shapeInfo.TryGetValue(sa.ShapeId, out var ia) && owner._shapeInfo.TryGetValue(sb.ShapeId, out var ib)
                && !owner._physics.GetLayerCollision(ia.Layer, ib.Layer))
                return false;
            return inner?.Filter(a, b) ?? true;
        }
    }

    private sealed class Sensors(BareMirror owner, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pA, ref JVector pB, ref JVector normal, ref float penetration)
        {
            // One trigger in the pair is enough to refuse the contact. This happens in the narrow
            // phase, so finding the overlap is still part of the step's cost.
            if ((owner._shapeInfo.TryGetValue(a.ShapeId, out var ia) && ia.Sensor) || (owner._shapeInfo.TryGetValue(b.ShapeId, out var ib) && ib.Sensor))
                return false;
            return inner?.Filter(a, b, ref pA, ref pB, ref normal, ref penetration) ?? true;
        }
    }

    public void Dispose() => _bare.Dispose();
}
