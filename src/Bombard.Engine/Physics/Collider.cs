using System.Numerics;
using Bombard.Engine.Scene;
using Jitter2.Collision.Shapes;

namespace Bombard.Engine.Physics;

/// <summary>
/// A collision volume centred on its object's origin. It joins the rigid body on its object or the nearest one
/// above it (as a part of that body); without one it is a fixed, immovable collider that still follows its
/// transform when moved. Disabling the component removes the volume from the world.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    /// <summary>A trigger reports overlaps (<see cref="ITriggerHandler"/>) and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Rebuild();
        }
    }

    internal BodyLink? Link { get; set; }
    internal RigidBodyShape? Shape { get; set; }
    /// <summary>World scale the shape was built with; a change rebuilds it.</summary>
    internal Vector3 BuiltScale { get; set; }
    internal bool Pending { get; set; }

    /// <summary>The rigid body this collider is part of, if any.</summary>
    public RigidBody? AttachedRigidBody => Link?.Rigid;

    /// <summary>Builds the Jitter shape for the given world scale, centred on the origin.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>The size fields a shape is built from, to tell whether the last one built still fits.</summary>
    internal abstract Vector4 ShapeKey();

    private RigidBodyShape? _lastShape;
    private Vector3 _lastScale;
    private Vector4 _lastKey;

    /// <summary>
    /// The shape for <paramref name="scale"/>: the one built last time when neither the scale nor the size
    /// changed (a shard or a glass piece switched off and on again costs no new shape), else a new one.
    /// </summary>
    internal RigidBodyShape BuildShape(Vector3 scale)
    {
        var key = ShapeKey();
        // Only a shape no body holds any more can go on again (a removed body may keep its shapes).
        if (_lastShape is { RigidBody: null } last && _lastScale == scale && _lastKey == key) return last;
        var made = CreateShape(scale);
        _lastShape = made;
        _lastScale = scale;
        _lastKey = key;
        return made;
    }

    /// <summary>Rebuilds the shape after a size change (call after editing size fields at run time).</summary>
    public void Rebuild()
    {
        if (Owner?.World is not { } w || !IsActiveAndEnabled) return;
        var physics = PhysicsSystem.Of(w);
        physics.DetachCollider(this);
        physics.QueueCollider(this);
    }

    protected override void OnEnable() => PhysicsSystem.Of(World).QueueCollider(this);

    protected override void OnDisable()
    {
        if (Owner.World is { } w) w.GetSystem<PhysicsSystem>()?.DetachCollider(this);
    }

    protected override void OnDestroy()
    {
        if (Owner.World is { } w) w.GetSystem<PhysicsSystem>()?.DetachCollider(this);
    }

    protected override void AfterClone()
    {
        Link = null;
        Shape = null;
        Pending = false;
        // A shape belongs to one body: a copy builds its own.
        _lastShape = null;
    }

    protected static float Safe(float v) => float.IsFinite(v) ? MathF.Max(MathF.Abs(v), 1e-3f) : 1e-3f;
}
