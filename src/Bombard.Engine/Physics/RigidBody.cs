using System.Numerics;
using Bombard.Engine.Scene;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Bombard.Engine.Physics;

/// <summary>
/// Makes its object a simulated body. The object follows the body after every physics step; moving the object
/// yourself teleports the body on the next step. Colliders on the object and on children without a body of
/// their own make up its shape. A kinematic body is frozen in the simulation and follows its transform.
/// Deactivating the object parks the body (no shape, no motion); re-activating brings it back at rest.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _ccd;
    private float _linearDamping = 0.002f;
    private float _angularDamping = 0.005f;
    private float _friction = 0.5f;
    private float _restitution;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal BodyLink? Link { get; set; }
    internal JBody? Body => Link is { Parked: false } l ? l.Body : null;

    /// <summary>Mass in kilograms; the inertia keeps the distribution of the shapes.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = float.IsFinite(value) && value > 1e-4f ? value : 1e-4f;
            Link?.ApplyMass();
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            Link?.ApplyMotionType();
        }
    }

    /// <summary>Switching gravity wakes the body so that the change shows at once.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value) return;
            _useGravity = value;
            if (Body is { } b)
            {
                b.AffectedByGravity = value;
                if (b.MotionType == MotionType.Dynamic) { b.SetActivationState(true); WakePending = true; }
            }
        }
    }

    /// <summary>Continuous collision detection, for fast projectiles (pair it with zero damping).</summary>
    public bool Ccd
    {
        get => _ccd;
        set
        {
            _ccd = value;
            if (Body is { } b) b.EnableCcd = value;
        }
    }

    /// <summary>Fraction of the linear velocity lost per physics step (0 keeps a shot at full speed).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = Math.Clamp(value, 0f, 1f); ApplyDamping(); }
    }

    /// <summary>Fraction of the angular velocity lost per physics step.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = Math.Clamp(value, 0f, 1f); ApplyDamping(); }
    }

    /// <summary>A touch uses the larger friction of the two bodies.</summary>
    public float Friction
    {
        get => _friction;
        set { _friction = MathF.Max(0f, value); if (Body is { } b) b.Friction = _friction; }
    }

    /// <summary>Bounciness in [0, 1]; a touch uses the larger of the two.</summary>
    public float Restitution
    {
        get => _restitution;
        set { _restitution = Math.Clamp(value, 0f, 1f); if (Body is { } b) b.Restitution = _restitution; }
    }

    /// <summary>World velocity. Ignored while kinematic (the body follows its transform) or parked.</summary>
    public Vector3 Velocity
    {
        get => Body is { } b ? b.Velocity.ToNumerics() : _velocity;
        set
        {
            if (!IsFinite(value)) return;
            _velocity = value;
            if (Body is { MotionType: MotionType.Dynamic } b) b.Velocity = value.ToJ();
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? b.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            if (!IsFinite(value)) return;
            _angularVelocity = value;
            if (Body is { MotionType: MotionType.Dynamic } b) b.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>True when the simulation has put the body to sleep (or it is parked).</summary>
    public bool IsSleeping => Body is not { } b || (!b.IsActive && !WakePending);

    /// <summary>Jitter wakes a body on the next step; until then the request counts as awake.</summary>
    internal bool WakePending { get; set; }

    /// <summary>World position of the body (its object's position).</summary>
    public Vector3 Position => Body is { } b ? b.Position.ToNumerics() : Transform.Position;

    public void WakeUp()
    {
        if (Body is { MotionType: not MotionType.Static } b) { b.SetActivationState(true); WakePending = true; }
    }

    /// <summary>Changes the velocity at once, whatever the mass.</summary>
    public void AddVelocityChange(Vector3 delta) => Velocity += delta;

    /// <summary>An impulse through the centre of mass: the velocity changes by impulse / mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!IsFinite(impulse)) return;
        if (Body is { MotionType: MotionType.Dynamic } b) b.ApplyImpulse(impulse.ToJ());
        else if (Link is null) _velocity += impulse / _mass;
    }

    /// <summary>
    /// A push away from <paramref name="center"/>. The direction is taken from a centre lowered by
    /// <paramref name="upwardsModifier"/>, which lifts bodies; the strength falls linearly from
    /// <paramref name="force"/> at the centre to zero at <paramref name="radius"/>, and bodies beyond it get
    /// nothing. A radius of 0 means full strength at any distance. The push is an impulse, or a velocity
    /// change when <paramref name="velocityChange"/> is true.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier, bool velocityChange = false)
    {
        var push = ExplosionPush(Position, force, center, radius, upwardsModifier);
        if (push == Vector3.Zero) return;
        if (velocityChange) AddVelocityChange(push);
        else AddImpulse(push);
    }

    /// <summary>The explosion push a body at <paramref name="bodyPosition"/> gets (see <see cref="AddExplosionForce"/>).</summary>
    public static Vector3 ExplosionPush(Vector3 bodyPosition, float force, Vector3 center, float radius, float upwardsModifier)
    {
        if (!float.IsFinite(force) || !IsFinite(center) || !float.IsFinite(radius) || !float.IsFinite(upwardsModifier)) return Vector3.Zero;
        float scale = 1f;
        if (radius > 0f)
        {
            float dist = Vector3.Distance(bodyPosition, center);
            if (dist >= radius) return Vector3.Zero;
            scale = 1f - dist / radius;
        }
        var from = center - new Vector3(0f, upwardsModifier, 0f);
        var dir = bodyPosition - from;
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        return dir * (force * scale);
    }

    protected override void OnEnable() => PhysicsSystem.Of(World).EnableBody(this);

    protected override void OnDisable()
    {
        if (Owner.World is { } w) w.GetSystem<PhysicsSystem>()?.ParkBody(this);
    }

    protected override void OnDestroy()
    {
        if (Owner.World is { } w) w.GetSystem<PhysicsSystem>()?.RemoveBody(this);
    }

    protected override void AfterClone()
    {
        Link = null;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    /// <summary>Pushes every stored setting onto a fresh or revived Jitter body.</summary>
    internal void ApplySettings(JBody b)
    {
        b.AffectedByGravity = _useGravity;
        b.EnableCcd = _ccd;
        b.Damping = (_linearDamping, _angularDamping);
        b.Friction = _friction;
        b.Restitution = _restitution;
    }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal void ClearStoredVelocity()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    private void ApplyDamping()
    {
        if (Body is { } b) b.Damping = (_linearDamping, _angularDamping);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
